using System.Collections;
using Roomcraft.Engine;

namespace Roomcraft.Core;

/// <summary>
/// Opens the game's asset packs once at start-up, merges their catalogues into one table from GUID to path and
/// answers every look-up by GUID or by path. Lives on the persistent loader object; the scene loader starts it.
/// </summary>
public sealed class AssetLoader : SingleInstanceComponent<AssetLoader>
{
    public const string FailedToLoadMessage = "Failed to load assetbundle";

    /// <summary>The pack files to load, in load order.</summary>
    public string[] requiredAssetBundles = [];

    /// <summary>The merge table every room takes (typed by its base until the merge table defines its class).</summary>
    public Roomcraft.Core.Systems.MergerScriptable? mergerDataAsset;

    /// <summary>The open packs by name, in the order they were recorded.</summary>
    public readonly Dictionary<string, AssetPack> loadedAssetBundles = new(StringComparer.Ordinal);

    /// <summary>The catalogues found, in load order.</summary>
    public readonly List<WorldAssetManager> managers = new();

    /// <summary>GUID to path over every catalogue; the first catalogue that lists a GUID wins.</summary>
    public readonly Dictionary<string, string> guidToPathLookUpTable = new(StringComparer.Ordinal);

    private readonly HashSet<AssetPack> catalogued = new();
    private bool initialized;

    public static AssetLoader? instance => Current;

    /// <summary>False until the load routine has finished; look-ups before that find nothing.</summary>
    [NonSerializedField] public bool AllBundlesLoaded;

    /// <summary>Makes this the loader and starts loading the packs (the scene loader calls it once, on creation).</summary>
    public void Init()
    {
        if (initialized) return;
        initialized = true;
        if (!ClaimInstance(persistent: false)) return;
        guidToPathLookUpTable.Clear();
        managers.Clear();
        loadedAssetBundles.Clear();
        foreach (var pack in Packs.Opened) loadedAssetBundles.TryAdd(pack.Name, pack);
        StartRoutine(LoadAll(requiredAssetBundles ?? []));
    }

    private static AssetPacks Packs => GameEngine.Current.Service<AssetPacks>();

    private IEnumerator LoadAll(string[] names)
    {
        yield return null;
        foreach (string name in names)
        {
            if (string.IsNullOrWhiteSpace(name)) continue;
            try
            {
                Load(BareName(name));
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Asset pack '{name}' could not be loaded");
            }
        }
        foreach (var manager in managers)
            foreach (var (guid, path) in manager.GetGuidToPathLookDictionary())
                guidToPathLookUpTable.TryAdd(guid, path);
        AllBundlesLoaded = true;
    }

    private void Load(string name)
    {
        if (loadedAssetBundles.TryGetValue(name, out var open))
        {
            // The boot opens every pack before the boot scene (the scenes live in packs): such a pack is not opened
            // again, but its catalogue still joins the table here, in the order of the list.
            if (!open.IsScenePack) AddCatalogue(open);
            return;
        }
        var pack = Packs.Open(name);
        if (pack == null)
        {
            Log.Error($"{FailedToLoadMessage} {name}");
            return;
        }
        // A pack of scenes stays open so that its scenes load by name; it has no catalogue.
        if (pack.IsScenePack) return;
        AddCatalogue(pack);
        loadedAssetBundles[pack.Name] = pack;
    }

    private void AddCatalogue(AssetPack pack)
    {
        if (!catalogued.Add(pack)) return;
        Log.Info("trying to add manager");
        var manager = pack.Load<WorldAssetManager>(pack.Name);
        if (manager == null) return;
        managers.Add(manager);
        Log.Info("manager added");
    }

    private static string BareName(string name) =>
        name.EndsWith(AssetPack.FileExtension, StringComparison.OrdinalIgnoreCase) ? name[..^AssetPack.FileExtension.Length] : name;

    // ---- look-ups -----------------------------------------------------------------------------------------

    /// <summary>The path of a shipped asset, or "" for a GUID that no catalogue lists.</summary>
    public static string GetPathByGuid(string? guid)
    {
        var loader = instance;
        if (loader == null || string.IsNullOrEmpty(guid)) return "";
        return loader.guidToPathLookUpTable.TryGetValue(guid, out var path) ? path : "";
    }

    /// <summary>
    /// A shipped asset by GUID (the template itself: callers instantiate it), else a user-made asset of that
    /// identity (a new, configured instance), else null.
    /// </summary>
    public static T? LoadAssetByGUID<T>(string? guid) where T : class
    {
        string path = GetPathByGuid(guid);
        if (path.Length > 0) return LoadAssetByPath<T>(path);
        var custom = CustomAssetManager.Instance;
        return custom != null && !string.IsNullOrEmpty(guid) ? custom.LoadCustomAsset<T>(guid, false) : null;
    }

    /// <summary><paramref name="defaultAsset"/> for an empty GUID, for "none" and when the look-up finds nothing alive.</summary>
    public static T? LoadAssetByGUID<T>(string? guid, T? defaultAsset) where T : class
    {
        if (string.IsNullOrEmpty(guid) || guid == "none") return defaultAsset;
        var found = LoadAssetByGUID<T>(guid);
        return IsLive(found) ? found : defaultAsset;
    }

    /// <summary>For a component type, that component of the template at the path; any other type, the asset itself.</summary>
    public static T? LoadAssetByPath<T>(string? path) where T : class
    {
        if (typeof(Component).IsAssignableFrom(typeof(T)))
            return LoadAssetFromPath<SceneObject>(path)?.GetComponent<T>();
        return LoadAssetFromPath<T>(path);
    }

    /// <summary>The asset at the path from the first loaded pack that holds the path; null when its type differs.</summary>
    public static T? LoadAssetFromPath<T>(string? path) where T : class
    {
        var loader = instance;
        if (loader == null || string.IsNullOrEmpty(path)) return null;
        foreach (var pack in loader.loadedAssetBundles.Values)
            if (pack.IsOpen && pack.Contains(path)) return pack.Load<T>(path);
        return null;
    }

    /// <summary>A saved mannequin by its storage path (the character creator).</summary>
    public static T? LoadMannequinByGuid<T>(string? guid) where T : class
    {
        var custom = CustomAssetManager.Instance;
        return custom != null && !string.IsNullOrEmpty(guid) ? custom.LoadCustomAsset<T>(guid, true) : null;
    }

    private static bool IsLive(object? asset) => asset is EngineObject engineObject ? Alive(engineObject) : asset != null;
}
