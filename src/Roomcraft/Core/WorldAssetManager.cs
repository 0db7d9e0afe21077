using Roomcraft.Engine;

namespace Roomcraft.Core;

/// <summary>One catalogue row: an asset of a pack by name, GUID and path inside the pack.</summary>
public sealed class AssetContainer
{
    public string name = "";
    public string guid = "";
    public string path = "";
}

/// <summary>A labelled list of catalogue rows.</summary>
public class AssetHandler
{
    public string type = "";
    public List<AssetContainer> assetContainers = new();
}

/// <summary>The templates' list of a catalogue.</summary>
public sealed class PrefabAssetHandler : AssetHandler
{
}

/// <summary>
/// The catalogue of one pack, stored in the pack under the pack's own name. The pack builder writes it from the
/// pack's contents (the "catalogueAsset" of the pack description).
/// </summary>
public sealed class WorldAssetManager : DataAsset
{
    public AssetHandler? sceneHandler;
    public PrefabAssetHandler? prefabHandler;
    public AssetHandler? spriteHandler;
    public AssetHandler? soundHandler;

    /// <summary>May be missing.</summary>
    public AssetHandler? miscHandler;

    /// <summary>May be missing or empty.</summary>
    public AssetHandler? shopContentHandler;

    public const string DuplicateKeyMessage = "Duplicate key : ";

    /// <summary>
    /// GUID to path over the lists in look-up order: templates, scenes, sprites, sounds, then the shop list when it
    /// has rows and the miscellaneous list when it exists. A GUID met again (or a row without one) keeps the first
    /// row and is logged.
    /// </summary>
    public Dictionary<string, string> GetGuidToPathLookDictionary()
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        Add(table, prefabHandler);
        Add(table, sceneHandler);
        Add(table, spriteHandler);
        Add(table, soundHandler);
        if (shopContentHandler?.assetContainers is { Count: > 0 }) Add(table, shopContentHandler);
        if (miscHandler?.assetContainers != null) Add(table, miscHandler);
        return table;
    }

    private void Add(Dictionary<string, string> table, AssetHandler? handler)
    {
        if (handler?.assetContainers == null) return;
        foreach (var row in handler.assetContainers)
        {
            try
            {
                if (row == null)
                {
                    Log.Warning($"Catalogue {Name}: an empty row in its '{handler.type}' list is skipped.");
                    continue;
                }
                if (string.IsNullOrEmpty(row.guid) || !table.TryAdd(row.guid, row.path ?? ""))
                    Log.Warning(DuplicateKeyMessage + row.guid);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Catalogue {Name}: a row of its '{handler.type}' list could not be read");
            }
        }
    }
}
