void main()
{
    finalColor = texture(texture0, fragTexCoord);
}
