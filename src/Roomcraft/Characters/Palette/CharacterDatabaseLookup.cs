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
        var loaded = AssetLoader.LoadAssetByGUID<PaletteObject>(guid);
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
}
