uniform vec4 _LightColor;
uniform float _BlendValue;
uniform float _LightToggle;

// The glow part keeps the lamp's own colour whatever the global light does (a lamp shines at night).
void main()
{
    applyMask();
    vec4 base = texture(texture0, fragTexCoord) * fragColor;
    vec3 litColour = base.rgb * u_lightTint.rgb;
    vec3 glow = base.rgb * _LightColor.rgb;
    finalColor = vec4(mix(litColour, glow, clamp(_BlendValue, 0.0, 1.0)), base.a * clamp(_LightToggle, 0.0, 1.0));
}
