uniform sampler2D _OverlayTex;
uniform float _OverlayTex_FlipY;
uniform sampler2D _BorderTex;
uniform float _BorderTex_FlipY;
uniform float _BaseOpacity;
uniform float _OverlayOpacity;
uniform float _BorderOpacity;

void main()
{
    applyMask();
    vec4 base = texture(texture0, fragTexCoord);
    base.a *= _BaseOpacity;
    vec4 paint = texture(_OverlayTex, flipUv(fragUv, _OverlayTex_FlipY));
    paint.a *= _OverlayOpacity;
    vec4 border = texture(_BorderTex, flipUv(fragUv, _BorderTex_FlipY));
    border.a *= _BorderOpacity;
    finalColor = lit(over(over(base, paint), border) * fragColor);
}
