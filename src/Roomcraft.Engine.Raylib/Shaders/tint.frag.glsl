uniform vec4 _Tint;

void main()
{
    applyMask();
    finalColor = lit(texture(texture0, fragTexCoord) * fragColor * _Tint);
}
