uniform float _Cutoff;
uniform vec4 u_maskWrite;  // 1 in the channel this mask writes

void main()
{
    if (texture(texture0, fragTexCoord).a <= _Cutoff) discard;
    finalColor = u_maskWrite;
}
