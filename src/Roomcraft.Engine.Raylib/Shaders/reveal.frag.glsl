uniform sampler2D _NewTex;
uniform float _NewTex_FlipY;
uniform vec4 _Color_MainTex;
uniform vec4 _Color_NewTex;
uniform vec4 _MaskPos;
uniform float _MaskSize;

// The new paper shows inside a circle of radius _MaskSize (local units) around _MaskPos, with a soft rim.
void main()
{
    applyMask();
    vec4 oldPaper = texture(texture0, fragTexCoord) * _Color_MainTex;
    vec4 newPaper = texture(_NewTex, flipUv(fragUv, _NewTex_FlipY)) * _Color_NewTex;
    float inside = 0.0;
    if (_MaskSize > 0.0)
    {
        float rim = max(0.02, _MaskSize * 0.05);
        inside = 1.0 - smoothstep(_MaskSize - rim, _MaskSize, distance(fragLocal, _MaskPos.xy));
    }
    finalColor = lit(mix(oldPaper, newPaper, inside) * fragColor);
}
