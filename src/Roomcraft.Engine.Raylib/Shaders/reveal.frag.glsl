uniform sampler2D _NewTex;
uniform float _NewTex_FlipY;
uniform vec4 _Color_MainTex;
uniform vec4 _Color_NewTex;
uniform vec4 _MaskPos;
uniform float _MaskSize;
uniform vec4 _PaperSize;

// A paper of a size (x, y of the main paper, z, w of the new one, in local units) repeats across the quad from the
// local origin; a size of 0 stretches the picture over the quad.
vec2 paperUv(vec2 quadUv, vec2 size)
{
    return size.x > 0.0 && size.y > 0.0 ? vec2(fragLocal.x / size.x, -fragLocal.y / size.y) : quadUv;
}

// The new paper shows inside a circle of radius _MaskSize (local units) around _MaskPos, with a soft rim.
void main()
{
    applyMask();
    vec4 oldPaper = texture(texture0, paperUv(fragTexCoord, _PaperSize.xy)) * _Color_MainTex;
    vec4 newPaper = texture(_NewTex, paperUv(flipUv(fragUv, _NewTex_FlipY), _PaperSize.zw)) * _Color_NewTex;
    float inside = 0.0;
    if (_MaskSize > 0.0)
    {
        float rim = max(0.02, _MaskSize * 0.05);
        inside = 1.0 - smoothstep(_MaskSize - rim, _MaskSize, distance(fragLocal, _MaskPos.xy));
    }
    finalColor = lit(mix(oldPaper, newPaper, inside) * fragColor);
}
