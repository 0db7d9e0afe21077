uniform sampler2D _OverlayTex;
uniform float _OverlayTex_FlipY;
uniform sampler2D _BorderTex;
uniform float _BorderTex_FlipY;
uniform float _BaseOpacity;
uniform float _OverlayOpacity;
uniform float _BorderOpacity;
uniform vec4 u_localBounds;  // x, y, width, height of the renderer's quads in its local units

void main()
{
    applyMask();
    vec4 base = texture(texture0, fragTexCoord);
    base.a *= _BaseOpacity;
    // The layer covers the renderer's own rectangle (v = 0 at its top), whatever part of an atlas its sprite is.
    vec2 uv = u_localBounds.z > 0.0 && u_localBounds.w > 0.0
        ? vec2((fragLocal.x - u_localBounds.x) / u_localBounds.z, 1.0 - (fragLocal.y - u_localBounds.y) / u_localBounds.w)
        : fragUv;
    vec4 paint = texture(_OverlayTex, flipUv(uv, _OverlayTex_FlipY));
    paint.a *= _OverlayOpacity;
    vec4 border = texture(_BorderTex, flipUv(uv, _BorderTex_FlipY));
    border.a *= _BorderOpacity;
    finalColor = lit(over(over(base, paint), border) * fragColor);
}
