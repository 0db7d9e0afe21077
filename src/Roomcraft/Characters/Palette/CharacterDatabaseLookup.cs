using Roomcraft.Core;
using Roomcraft.Engine;

namespace Roomcraft.Characters.Palette;

/// <summary>
/// The character look-up the palette's pages need of the database: a character made from its template (or taken
/// from the custom-character store) and restored from its latest saved record. The database's own look-up, with
/// its cache, takes precedence over this one wherever it exists.
/// </summary>
public static class CharacterDatabaseLookup
{
    public static T? GetCharacterByGuid<T>(this CharacterDatabase database, string guid) where T : class
    {
        ArgumentNullException.ThrowIfNull(database);
        // Only shipped GUIDs and "CustomCharacters/<file>" names reach the look-up: a key from a saved file must not
        // lead the custom-asset store anywhere else in storage.
        var loaded = IsCharacterKey(guid) ? AssetLoader.LoadAssetByGUID<PaletteObject>(guid) : null;
        if (loaded == null)
        {
            Log.Warning(guid + " Not found");
            return null;
        }
        // A shipped template is copied; the custom-asset store hands out a ready instance of its own.
        var character = loaded;
        if (string.IsNullOrEmpty(loaded.CustomizedGuid))
        {
            var made = EngineObject.Instantiate(loaded.SceneObject);
            made.Name = loaded.SceneObject.Name;
            character = made.GetComponent<PaletteObject>()!;
            var info = Template.Of(loaded.SceneObject);
            character.StampTemplateIdentity(info?.Guid ?? guid, info?.AssetPath ?? "");
        }
        character.SceneObject.SetActive(false);
        character.Transform.SetParent(null, keepWorld: true);
        JSONNode record = database.characterStatesData.HasKey(guid) ? database.characterStatesData[guid] : new JSONObject();
        character.FromJSON(record);
        return character as T;
    }

    public const string CustomCharactersFolder = "CustomCharacters/";

    /// <summary>A GUID a pack lists, or "CustomCharacters/" and a plain file name (no "..", no separators).</summary>
    public static bool IsCharacterKey(string? guid)
    {
        if (string.IsNullOrEmpty(guid) || guid == "null") return false;
        if (AssetLoader.GetPathByGuid(guid).Length > 0) return true;
        if (!guid.StartsWith(CustomCharactersFolder, StringComparison.Ordinal)) return false;
        string name = guid[CustomCharactersFolder.Length..];
        return name.Length > 0 && name != "." && name != ".." && Path.GetFileName(name) == name
            && name.IndexOfAny(['/', '\\']) < 0 && !name.Contains("..", StringComparison.Ordinal);
    }
}
