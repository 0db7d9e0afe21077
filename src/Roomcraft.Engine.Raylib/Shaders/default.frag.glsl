void main()
{
    applyMask();
    finalColor = lit(texture(texture0, fragTexCoord) * fragColor);
}
