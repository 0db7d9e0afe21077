uniform float _ClipThreshold;
uniform vec4 _Tint;
uniform vec4 u_localBounds;  // x, y, width, height of the renderer's quads in its local units

// Filled from the bottom of the renderer's own rectangle: the level tilts with the container.
void main()
{
    applyMask();
    float level = u_localBounds.w > 0.0 ? (fragLocal.y - u_localBounds.y) / u_localBounds.w : 0.0;
    if (_ClipThreshold <= 0.0 || level > _ClipThreshold) discard;
    vec4 t = texture(texture0, fragTexCoord);
    finalColor = lit(vec4(t.rgb * _Tint.rgb, t.a * fragColor.a));
}
