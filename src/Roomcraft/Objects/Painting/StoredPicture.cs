using Roomcraft.Core;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Painting;

/// <summary>
/// Pictures kept as PNG files in the storage folder, named by a new GUID (36 characters, hyphenated, lower case)
/// and a fixed suffix. Only such a bare name is ever read or written: a saved name with a folder, "..", or any
/// other shape is refused, so a room document cannot point a picture at another file.
/// </summary>
public static class StoredPicture
{
    /// <summary>The suffix of a photo's file.</summary>
    public const string PhotoSuffix = "_SavedScreen.png";

    /// <summary>The suffix of a drawing board's painted layer.</summary>
    public const string PaintingSuffix = "_Painting.png";

    /// <summary>A new file name with the suffix.</summary>
    public static string NewName(string suffix) => Guid.NewGuid().ToString("D") + suffix;

    /// <summary>Whether <paramref name="name"/> is a GUID in its 36-character hyphenated form followed by the suffix, and nothing else.</summary>
    public static bool IsValidName(string? name, string suffix)
    {
        if (string.IsNullOrEmpty(name) || name.Length != 36 + suffix.Length) return false;
        if (!name.EndsWith(suffix, StringComparison.Ordinal)) return false;
        return Guid.TryParseExact(name.AsSpan(0, 36), "D", out _);
    }

    /// <summary>Writes the picture as PNG under the name.</summary>
    public static void Write(string name, Texture2D picture) => StorageManager.Write(name, picture.EncodeToPNG());

    /// <summary>
    /// The picture of a stored file; null (logged) for a refused name, a missing file or one that is not a picture.
    /// <paramref name="what"/> names the owner in the log.
    /// </summary>
    public static Texture2D? Read(string? name, string suffix, string what)
    {
        if (!IsValidName(name, suffix))
        {
            Log.Error($"{what}: the saved picture name '{name}' is not a stored picture's name; it is not read.");
            return null;
        }
        var bytes = StorageManager.ReadBytesNow(name!);
        if (bytes == null)
        {
            Log.Warning($"{what}: the picture '{name}' is not in the storage folder.");
            return null;
        }
        var texture = Texture2D.Decode(bytes, name!);
        if (texture == null) Log.Warning($"{what}: the picture '{name}' cannot be decoded.");
        return texture;
    }
}
