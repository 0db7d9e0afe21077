namespace Roomcraft.Engine;

/// <summary>
/// The types that documents refer to by GUID rather than by value: templates, sprites, textures, audio clips,
/// fonts, text assets and every <see cref="DataAsset"/> subclass (animation clips and controllers among them).
/// Another asset type joins with <see cref="Register"/>, and a pack loads its kind through
/// <see cref="AssetPack.RegisterLoader"/>.
/// </summary>
public static class AssetTypes
{
    private static readonly object Gate = new();
    private static Type[] types = [typeof(Template), typeof(Sprite), typeof(Texture2D), typeof(AudioClip), typeof(Font), typeof(TextAsset), typeof(DataAsset)];

    public static void Register(Type type)
    {
        if (!typeof(EngineObject).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not an engine object.", nameof(type));
        lock (Gate)
        {
            if (!types.Contains(type)) types = [.. types, type];
        }
    }

    public static bool IsAsset(Type type)
    {
        foreach (var t in Volatile.Read(ref types))
            if (t.IsAssignableFrom(type) || type.IsAssignableFrom(t) && type != typeof(EngineObject) && type != typeof(object)) return true;
        return false;
    }
}
