uniform vec4 _Offset;        // x, y: how far the picture has slid, in shares of the picture (positive: right, up)
uniform vec4 u_localBounds;  // x, y, width, height of the renderer's quads in its local units

// The picture slides through its own rectangle and wraps round. The sprite's part of the texture follows from how the
// texture coordinate changes with the place in the rectangle (both change linearly over a sprite drawn whole), so an
// atlas sprite wraps inside its own cell.
void main()
{
    applyMask();
    vec2 size = max(u_localBounds.zw, vec2(1e-6));
    vec2 f = (fragLocal - u_localBounds.xy) / size;
    vec2 dfx = dFdx(f), dfy = dFdy(f);
    vec2 dux = dFdx(fragTexCoord), duy = dFdy(fragTexCoord);
    // Texture units per share of the rectangle, along each axis, from the screen direction that changes it most.
    float ax = abs(dfx.x) >= abs(dfy.x) ? (abs(dfx.x) > 1e-8 ? dux.x / dfx.x : 0.0) : duy.x / dfy.x;
    float ay = abs(dfx.y) >= abs(dfy.y) ? (abs(dfx.y) > 1e-8 ? dux.y / dfx.y : 0.0) : duy.y / dfy.y;
    vec2 a = vec2(ax, ay);
    vec2 origin = fragTexCoord - a * f;
    vec2 uv = origin + a * fract(f - _Offset.xy);
    finalColor = lit(texture(texture0, uv) * fragColor);
}
