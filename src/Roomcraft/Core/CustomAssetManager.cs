using Roomcraft.Engine;

namespace Roomcraft.Core;

/// <summary>
/// Keeps the user-made assets (custom characters and their body wear): each is a JSON file in the storage folder,
/// named by its own identity and rebuilt from the shipped template the file names.
/// </summary>
public sealed class CustomAssetManager : SingleInstanceComponent<CustomAssetManager>
{
    /// <summary>The key of the shipped template a user-made asset is built on.</summary>
    public const string PrefabGuidKey = "PrefabGuid";

    /// <summary>The key of the shipped mannequin a saved mannequin is built on.</summary>
    public const string MannequinGuidKey = "MannequinGuid";

    public static CustomAssetManager? Instance => Current;

    protected override void OnCreate() => ClaimInstance(persistent: false);

    /// <summary>Writes the asset's JSON, with the GUID of its template under "PrefabGuid", to its storage file.</summary>
    public void SaveCustomizable(ICustomizable? customizable)
    {
        if (customizable == null) return;
        var (templateGuid, file, data) = customizable.GetCustomizableData();
        if (data is null)
        {
            Log.Error($"User-made asset '{file}' gave no data to save; its file is left as it was.");
            return;
        }
        if (data.HasKey(PrefabGuidKey)) data.Remove(PrefabGuidKey);
        data.Add(PrefabGuidKey, templateGuid ?? "");
        StorageManager.Write(file, data.ToString());
    }

    /// <summary>Deletes the storage file of a user-made asset.</summary>
    public void DestroyCustomizable(string customizedGuid) => StorageManager.Delete(customizedGuid);

    /// <summary>How many user-made assets a chain may hold (each built on the next); a longer one is refused like a cycle.</summary>
    public const int MaxChainDepth = 8;

    // The assets being built right now, outermost first: a user-made asset may be built on another one, through
    // AssetLoader.LoadAssetByGUID, which comes back here.
    private readonly List<(string Guid, bool Mannequin)> building = new();
    private bool chainRefused;

    /// <summary>
    /// A new instance of the user-made asset stored at <paramref name="guid"/>, configured from its file; null when
    /// the file is missing, empty or unreadable, or its template cannot be found or is not user-made. The template
    /// may be another user-made asset; one that is built on itself, directly or through others, is refused (logged).
    /// </summary>
    public T? LoadCustomAsset<T>(string guid, bool loadMannequin) where T : class
    {
        var key = (guid, loadMannequin);
        if (building.Contains(key) || building.Count >= MaxChainDepth)
        {
            string chain = string.Join(" -> ", building.Select(b => b.Guid).Append(guid));
            Log.Error(building.Contains(key)
                ? $"User-made asset '{guid}' is built on itself ({chain}); it is not loaded."
                : $"User-made asset '{building[0].Guid}' is built on a chain of more than {MaxChainDepth} user-made assets ({chain}); it is not loaded.");
            chainRefused = true;
            return null;
        }
        building.Add(key);
        try
        {
            return Build<T>(guid, loadMannequin);
        }
        finally
        {
            building.RemoveAt(building.Count - 1);
            if (building.Count == 0) chainRefused = false;
        }
    }

    private T? Build<T>(string guid, bool loadMannequin) where T : class
    {
        string? text = StorageManager.ReadNow(guid, null);
        if (string.IsNullOrEmpty(text)) return null;
        if (!JSONNode.TryParse(text, out var node) || node is not JSONObject)
        {
            Log.Error($"User-made asset '{guid}' is not a JSON object; it is not loaded.");
            return null;
        }
        string baseGuid = node[loadMannequin ? MannequinGuidKey : PrefabGuidKey].Value;
        if (string.IsNullOrEmpty(baseGuid)) return null;
        // A shipped template comes back as the template itself; a user-made one as a new instance of its own.
        bool shipped = AssetLoader.GetPathByGuid(baseGuid).Length > 0;
        var template = AssetLoader.LoadAssetByGUID<T>(baseGuid);
        if (template is not EngineObject original || !Alive(original))
        {
            // A refused chain said why already, once.
            if (!chainRefused) Log.Warning($"User-made asset '{guid}': its template {baseGuid} is neither in the packs nor a user-made asset.");
            return null;
        }
        // That new instance becomes this asset: a copy of it would leave the instance standing in the scene.
        var copy = shipped ? Instantiate(original) : original;
        var customizable = copy switch
        {
            ICustomizable c => c,
            SceneObject so => so.GetComponent<ICustomizable>(),
            Component c => c.GetComponent<ICustomizable>(),
            _ => null,
        };
        if (customizable == null)
        {
            // A copy that cannot take the file's look would stand in the scene as a plain template: it goes.
            Log.Warning($"User-made asset '{guid}': template {baseGuid} is not a user-made kind; the copy is removed.");
            Destroy(copy is Component component ? component.SceneObject : copy);
            return null;
        }
        customizable.SetCustomizableData(guid, node);
        return copy as T;
    }
}
