using Roomcraft.Engine;

namespace Roomcraft.Core;

/// <summary>
/// Reads and writes the named keys of the scene configuration record: the JSON object handed with a scene name to
/// the scene change, kept by the loader and the back history, never written to storage.
/// </summary>
public static class MB_JSONHelper
{
    public const string SCENE_ID = "sceneId";
    public const string WORLD_NAME = "worldName";
    public const string TOWN_NAME = "townName";
    public const string BUNDLE_NAME = "bundleName";
    public const string NEXT_SCENE_TYPE = "nextSceneType";
    public const string SLOT_ID = "slotID";

    // Plain keys that openers set and rooms read directly on the record.
    public const string PLAY_MODE = "playMode";
    public const string CREATE_MODE = "createMode";
    public const string CHARACTER_CREATOR = "CharacterCreator";
    public const string SHOW_INTERSTITIAL = "showInterstitial";

    public static void SetSceneIDName(JSONNode record, string sceneId) => Replace(record, SCENE_ID, sceneId);

    public static void SetSlotID(JSONNode record, string slotId) => Replace(record, SLOT_ID, slotId);

    public static void SetBundleName(JSONNode record, string bundleName) => Replace(record, BUNDLE_NAME, bundleName);

    public static void SetWorldName(JSONNode record, IslandNames world) => Replace(record, WORLD_NAME, world.ToString());

    public static void SetTownName(JSONNode record, TownNames town) => Replace(record, TOWN_NAME, town.ToString());

    public static void SetNextSceneType(JSONNode record, GameManager.SceneType type) => Replace(record, NEXT_SCENE_TYPE, type.ToString());

    /// <summary>The room's save identity, or null when the record has none.</summary>
    public static string? GetSceneIDName(JSONNode? record) => GetText(record, SCENE_ID);

    /// <summary>
    /// The storage slot (<see cref="TownType"/>), or null when the record has none. Callers treat null and ""
    /// alike (<see cref="string.IsNullOrEmpty"/>): both mean "no slot".
    /// </summary>
    public static string? GetSlotID(JSONNode? record) => GetText(record, SLOT_ID);

    /// <summary>The content group of the scene, or null when the record has none.</summary>
    public static string? GetBundleName(JSONNode? record) => GetText(record, BUNDLE_NAME);

    /// <summary>The world named by "worldName" (exact member name); <see cref="IslandNames.None"/> when missing or unknown.</summary>
    public static IslandNames GetWorldName(JSONNode? record) => ParseName(GetText(record, WORLD_NAME), IslandNames.None);

    /// <summary>The town named by "townName" (exact member name); the first town when missing or unknown.</summary>
    public static TownNames GetTownName(JSONNode? record) => ParseName(GetText(record, TOWN_NAME), TownNames.Roomcraft);

    /// <summary>
    /// GAME_SCENE, SCENE_SELECTION or CHARACTER_CREATOR when "nextSceneType" holds exactly that name; NONE for
    /// anything else, a missing key and "PRE_SCENE_SELECTION" too.
    /// </summary>
    public static GameManager.SceneType GetNextSceneType(JSONNode? record) => GetText(record, NEXT_SCENE_TYPE) switch
    {
        nameof(GameManager.SceneType.GAME_SCENE) => GameManager.SceneType.GAME_SCENE,
        nameof(GameManager.SceneType.SCENE_SELECTION) => GameManager.SceneType.SCENE_SELECTION,
        nameof(GameManager.SceneType.CHARACTER_CREATOR) => GameManager.SceneType.CHARACTER_CREATOR,
        _ => GameManager.SceneType.NONE,
    };

    // Remove first, then add: the key moves to the end and appears once, with the new value.
    private static void Replace(JSONNode record, string key, string value)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (record.HasKey(key)) record.Remove(key);
        record.Add(key, value);
    }

    private static string? GetText(JSONNode? record, string key)
    {
        if (record is null || !record.HasKey(key)) return null;
        JSONNode value = record[key];
        return value.IsNull ? null : value.Value;
    }

    // Names only, case-sensitive: Enum.TryParse would also take numbers, comma lists and other letter cases.
    private static T ParseName<T>(string? text, T fallback) where T : struct, Enum
        => text != null && Enum.IsDefined(typeof(T), text) ? Enum.Parse<T>(text) : fallback;
}
