using System.IO.Compression;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;

namespace Roomcraft.Engine;

/// <summary>Loads one asset of a kind that the engine does not know itself (see <see cref="AssetPack.RegisterLoader"/>).</summary>
public delegate EngineObject? AssetKindLoader(AssetPack pack, AssetInfo info);

/// <summary>
/// One pack file: a zip archive with a catalogue ("catalogue.json": name, GUID, path and kind of every asset)
/// and the assets' data. Assets load on first use and are shared: loading the same asset again gives the same
/// object until it is released (<see cref="AssetPacks.UnloadUnusedAssets"/>, <see cref="Unload"/>).
/// </summary>
public sealed class AssetPack : IAssetResolver
{
    public const string CatalogueEntry = "catalogue.json";
    public const string FileExtension = ".pack";
    public const int FormatVersion = 1;

    private static readonly ConditionalWeakTable<EngineObject, AssetInfo> Identity = new();
    private static readonly Dictionary<string, (Type Type, AssetKindLoader Loader)> ExtraKinds = new(StringComparer.Ordinal);

    private readonly ZipArchive zip;
    private readonly Dictionary<string, AssetInfo> byPath = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AssetInfo> byGuid = new(StringComparer.Ordinal);
    private readonly List<AssetInfo> catalogue = new();
    private readonly Dictionary<string, EngineObject> loaded = new(StringComparer.Ordinal);
    private Dictionary<string, WeakReference<EngineObject>>? releasing;
    private bool closed;

    private AssetPack(string filePath, ZipArchive zip, JSONNode cat)
    {
        FilePath = filePath;
        this.zip = zip;
        var fileName = Path.GetFileName(filePath);
        Name = cat["name"].IsString && cat["name"].Value.Length > 0 ? cat["name"].Value
            : fileName.EndsWith(FileExtension, StringComparison.OrdinalIgnoreCase) ? fileName[..^FileExtension.Length] : fileName;
        IsScenePack = cat["scenePack"].AsBool;
        InputHash = cat["inputHash"].Value;
        BuildScenes = cat["buildScenes"] is JSONArray scenes ? scenes.Children.Select(s => s.Value).Where(s => s.Length > 0).ToArray() : [];
        foreach (var row in cat["assets"].Children)
        {
            var info = new AssetInfo(row["name"].Value, row["guid"].Value, row["path"].Value, row["kind"].Value) { Row = row as JSONObject ?? new JSONObject() };
            if (info.Guid.Length == 0 || info.Path.Length == 0)
            {
                Log.Warning($"Pack {Name}: a catalogue row without GUID or path is skipped.");
                continue;
            }
            if (!byGuid.TryAdd(info.Guid, info))
            {
                Log.Warning($"Pack {Name}: GUID {info.Guid} is listed twice; the first row ({byGuid[info.Guid].Path}) is kept.");
                continue;
            }
            byPath.TryAdd(info.Path, info);
            catalogue.Add(info);
        }
    }

    public string Name { get; }

    public string FilePath { get; }

    /// <summary>A pack of scenes (loaded through the scene list, not by asset look-up).</summary>
    public bool IsScenePack { get; }

    /// <summary>The scene names of the build list, in build order (the same in every pack of a build).</summary>
    public IReadOnlyList<string> BuildScenes { get; }

    /// <summary>The builder's hash of the pack's sources (unchanged sources give an unchanged pack).</summary>
    public string InputHash { get; }

    public IReadOnlyList<AssetInfo> Catalogue => catalogue;

    public bool IsOpen => !closed;

    /// <summary>The set of registries this pack was opened by (for references into other packs).</summary>
    internal AssetPacks? Owner { get; set; }

    // ---- opening ------------------------------------------------------------------------------------------

    /// <summary>Opens a pack file; a missing or damaged file throws <see cref="AssetPackException"/> with the reason.</summary>
    public static AssetPack Open(string path)
    {
        if (!File.Exists(path)) throw new AssetPackException($"Asset pack '{path}' does not exist.");
        FileStream? stream = null;
        ZipArchive? zip = null;
        try
        {
            stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            zip = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: false);
            var entry = zip.GetEntry(CatalogueEntry) ?? throw new AssetPackException($"Asset pack '{path}' has no catalogue.");
            JSONNode cat;
            using (var reader = new StreamReader(entry.Open(), Encoding.UTF8)) cat = JSONNode.Parse(reader.ReadToEnd());
            if (cat is not JSONObject || cat["assets"] is not JSONArray) throw new AssetPackException($"Asset pack '{path}' has a catalogue without an asset list.");
            int format = cat["format"].AsInt;
            if (format > FormatVersion) throw new AssetPackException($"Asset pack '{path}' has format {format}; this build reads up to {FormatVersion}.");
            return new AssetPack(Path.GetFullPath(path), zip, cat);
        }
        catch (Exception ex) when (ex is not AssetPackException)
        {
            zip?.Dispose();
            stream?.Dispose();
            throw new AssetPackException($"Asset pack '{path}' is damaged: {ex.Message}", ex);
        }
        catch
        {
            zip?.Dispose();
            stream?.Dispose();
            throw;
        }
    }

    public static bool TryOpen(string path, out AssetPack? pack, out string error)
    {
        try
        {
            pack = Open(path);
            error = "";
            return true;
        }
        catch (AssetPackException ex)
        {
            pack = null;
            error = ex.Message;
            return false;
        }
    }

    /// <summary>Lets a pack load assets of another kind (written by a content tool of that kind).</summary>
    public static void RegisterLoader(string kind, Type assetType, AssetKindLoader loader)
    {
        AssetTypes.Register(assetType);
        lock (ExtraKinds) ExtraKinds[kind] = (assetType, loader);
    }

    // ---- look-up ------------------------------------------------------------------------------------------

    public bool Contains(string path) => !string.IsNullOrEmpty(path) && byPath.ContainsKey(path);

    public AssetInfo? Find(string path) => !string.IsNullOrEmpty(path) && byPath.TryGetValue(path, out var i) ? i : null;

    public AssetInfo? FindByGuid(string guid) => !string.IsNullOrEmpty(guid) && byGuid.TryGetValue(guid, out var i) ? i : null;

    /// <summary>The asset at a path as a <typeparamref name="T"/>; null when there is none or it is of another type.</summary>
    public T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    public T? LoadByGuid<T>(string guid) where T : class => LoadByGuid(guid, typeof(T)) as T;

    public object? Load(string path, Type type) => Find(path) is { } info ? Load(info, type) : null;

    public object? LoadByGuid(string guid, Type type) => FindByGuid(guid) is { } info ? Load(info, type) : null;

    /// <summary>The type an asset of a catalogue row loads as (null for scenes and unknown kinds).</summary>
    public static Type? AssetTypeOf(AssetInfo info) => info.Kind switch
    {
        AssetKinds.Template => typeof(Template),
        AssetKinds.Sprite => typeof(Sprite),
        AssetKinds.Texture => typeof(Texture2D),
        AssetKinds.Audio => typeof(AudioClip),
        AssetKinds.Font => typeof(Font),
        AssetKinds.Text => typeof(TextAsset),
        AssetKinds.Data => TypeRegistry.DataAssets.TryResolve(info.Row["type"].Value, out var t, out _) ? t : null,
        _ => ExtraType(info.Kind),
    };

    private static Type? ExtraType(string kind)
    {
        lock (ExtraKinds) return ExtraKinds.TryGetValue(kind, out var e) ? e.Type : null;
    }

    public object? Load(AssetInfo info, Type type)
    {
        if (closed) return null;
        var assetType = AssetTypeOf(info);
        if (assetType == null) return null;
        bool wantsRoot = info.Kind == AssetKinds.Template && type.IsAssignableFrom(typeof(SceneObject)) && !type.IsAssignableFrom(typeof(Template));
        if (!wantsRoot && !type.IsAssignableFrom(assetType)) return null;
        var asset = GetOrLoad(info);
        if (asset == null) return null;
        if (wantsRoot) return ((Template)asset).Root;
        return type.IsInstanceOfType(asset) ? asset : null;
    }

    /// <summary>The catalogue row of an asset loaded from any pack, or null.</summary>
    public static AssetInfo? InfoOf(EngineObject asset)
    {
        if (Identity.TryGetValue(asset, out var info)) return info;
        if (asset is SceneObject so && Template.Of(so) is { } t && Identity.TryGetValue(t, out info)) return info;
        return null;
    }

    private EngineObject? GetOrLoad(AssetInfo info)
    {
        if (loaded.TryGetValue(info.Guid, out var cached) && EngineObject.Alive(cached)) return cached;
        if (releasing != null && releasing.TryGetValue(info.Guid, out var weak) && weak.TryGetTarget(out var held) && EngineObject.Alive(held))
        {
            loaded[info.Guid] = held;
            return held;
        }
        try
        {
            var made = LoadNew(info);
            if (made != null && !loaded.ContainsKey(info.Guid)) Remember(info, made);
            return made ?? (loaded.TryGetValue(info.Guid, out var early) ? early : null);
        }
        catch (Exception ex)
        {
            Log.Error($"Pack {Name}: asset '{info.Path}' could not be loaded: {ex.Message}");
            loaded.Remove(info.Guid);
            return null;
        }
    }

    private void Remember(AssetInfo info, EngineObject asset)
    {
        loaded[info.Guid] = asset;
        Identity.AddOrUpdate(asset, info);
    }

    private EngineObject? LoadNew(AssetInfo info)
    {
        var row = info.Row;
        switch (info.Kind)
        {
            case AssetKinds.Texture:
            {
                // A pack's picture never changes: a window backend may let its CPU pixels go after the upload.
                var texture = Texture2D.Decode(ReadBytes(info.File), info.Name);
                if (texture != null) texture.KeepPixels = false;
                return texture;
            }
            case AssetKinds.Sprite:
            {
                var tex = LoadByGuid<Texture2D>(row["texture"].Value);
                if (tex == null)
                {
                    Log.Error($"Pack {Name}: sprite '{info.Path}' has no texture.");
                    return null;
                }
                var r = row["rect"];
                var rect = new Rect(r[0].AsFloat, r[1].AsFloat, r[2].AsFloat, r[3].AsFloat);
                var pivot = row.HasKey("pivot") ? new Vector2(row["pivot"][0].AsFloat, row["pivot"][1].AsFloat) : new Vector2(0.5f, 0.5f);
                float ppu = row.HasKey("pixelsPerUnit") ? row["pixelsPerUnit"].AsFloat : Sprite.DefaultPixelsPerUnit;
                var b = row["border"];
                var border = b is JSONArray { Count: 4 } ? new Vector4(b[0].AsFloat, b[1].AsFloat, b[2].AsFloat, b[3].AsFloat) : Vector4.Zero;
                return new Sprite(tex, rect, pivot, ppu, border) { Name = info.Name };
            }
            case AssetKinds.Audio:
            {
                var clip = Wav.Decode(ReadBytes(info.File), info.Name, out var error);
                if (clip == null) Log.Error($"Pack {Name}: sound '{info.Path}': {error}");
                return clip;
            }
            case AssetKinds.Text:
                return new TextAsset(info.Name, ReadBytes(info.File));
            case AssetKinds.Font:
                return LoadFont(info);
            case AssetKinds.Template:
            {
                var ctx = new ReadContext($"{Name}:{info.Path}", this);
                var root = SceneObjectDocument.Read(ReadJson(info.File), ctx, TemplateRootKeys);
                return root == null ? null : new Template(root, info.Guid, info.Path);
            }
            case AssetKinds.Data:
                return LoadData(info);
            default:
            {
                AssetKindLoader? loader;
                lock (ExtraKinds) loader = ExtraKinds.TryGetValue(info.Kind, out var e) ? e.Loader : null;
                return loader?.Invoke(this, info);
            }
        }
    }

    internal static readonly IReadOnlySet<string> TemplateRootKeys = new HashSet<string>(StringComparer.Ordinal) { "$guid" };

    private DataAsset? LoadData(AssetInfo info)
    {
        if (!TypeRegistry.DataAssets.TryResolve(info.Row["type"].Value, out var type, out var error))
        {
            Log.Error($"Pack {Name}: data asset '{info.Path}': {error}");
            return null;
        }
        var doc = ReadJson(info.File);
        var asset = (DataAsset)Activator.CreateInstance(type!, nonPublic: true)!;
        asset.Name = info.Name;
        asset.Guid = info.Guid;
        asset.AssetPath = info.Path;
        // Cached before its fields are read, so that data assets referring to each other meet the same instance.
        Remember(info, asset);
        DataAssetDocument.ReadInto(asset, doc, new ReadContext($"{Name}:{info.Path}", this));
        return asset;
    }

    private Font? LoadFont(AssetInfo info)
    {
        var m = ReadJson(info.File);
        var atlas = Texture2D.Decode(ReadBytes(info.Row["atlas"].Value), info.Name + " atlas");
        if (atlas == null) return null;
        atlas.MipMaps = true;
        atlas.KeepPixels = false;
        var glyphs = new List<Glyph>();
        foreach (var g in m["glyphs"].Children)
            glyphs.Add(new Glyph(g[0].AsInt, new Rect(g[1].AsFloat, g[2].AsFloat, g[3].AsFloat, g[4].AsFloat), new Vector2(g[5].AsFloat, g[6].AsFloat), g[7].AsFloat));
        var kerning = new Dictionary<long, float>();
        foreach (var k in m["kerning"].Children) kerning[Font.KerningKey(k[0].AsInt, k[1].AsInt)] = k[2].AsFloat;
        var ttf = info.Row["ttf"].Value;
        return new Font(m["family"].Value, m["size"].AsFloat, m["ascent"].AsFloat, m["descent"].AsFloat, m["lineGap"].AsFloat, atlas, glyphs, kerning)
        {
            Name = info.Name,
            FontFile = ttf.Length > 0 ? ReadBytes(ttf) : null,
        };
    }

    /// <summary>The bytes of an archive entry (for loaders of other kinds).</summary>
    public byte[] ReadBytes(string entryName)
    {
        if (closed) throw new InvalidOperationException($"Pack {Name} is unloaded.");
        var entry = zip.GetEntry(entryName) ?? throw new InvalidDataException($"entry '{entryName}' is missing");
        using var s = entry.Open();
        using var ms = new MemoryStream((int)Math.Min(entry.Length, int.MaxValue));
        s.CopyTo(ms);
        return ms.ToArray();
    }

    public JSONNode ReadJson(string entryName) => JSONNode.Parse(Encoding.UTF8.GetString(ReadBytes(entryName)));

    // ---- scenes -------------------------------------------------------------------------------------------

    public AssetInfo? FindScene(string name) => catalogue.FirstOrDefault(a => a.Kind == AssetKinds.Scene && a.Name == name);

    /// <summary>A scene's root objects as dormant trees (a scene is a list of root documents).</summary>
    public IReadOnlyList<SceneObject> ReadSceneRoots(AssetInfo scene)
    {
        var doc = ReadJson(scene.File);
        var ctx = new ReadContext($"{Name}:{scene.Path}", this);
        var roots = new List<SceneObject>();
        foreach (var r in doc["roots"].Children)
        {
            var root = SceneObjectDocument.Read(r, ctx);
            if (root != null) roots.Add(root);
        }
        return roots;
    }

    // ---- references between assets -----------------------------------------------------------------------

    AssetLookup IAssetResolver.Resolve(string reference, Type type)
    {
        if (FindByGuid(reference) is { } info)
        {
            var asset = Load(info, type) as EngineObject;
            return asset != null ? new AssetLookup(asset, info.Guid, null) : AssetLookup.Missing($"asset {reference} ('{info.Path}') is not a {type.Name}");
        }
        if (Owner != null) return Owner.Resolve(reference, type);
        return AssetLookup.Missing($"no asset with GUID {reference}");
    }

    string? IAssetResolver.GuidOf(EngineObject asset) => InfoOf(asset)?.Guid;

    // ---- releasing ----------------------------------------------------------------------------------------

    /// <summary>The number of assets held by the pack's cache.</summary>
    public int LoadedCount => loaded.Count;

    /// <summary>
    /// Closes the file. With <paramref name="unloadAllLoadedObjects"/> every asset loaded from it is destroyed
    /// (references to them read as null); without, loaded assets stay usable but nothing more can be loaded.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (closed) return;
        closed = true;
        if (unloadAllLoadedObjects)
        {
            foreach (var a in loaded.Values) EngineObject.DestroyImmediate(a);
            if (releasing != null)
                foreach (var w in releasing.Values)
                    if (w.TryGetTarget(out var a)) EngineObject.DestroyImmediate(a);
        }
        loaded.Clear();
        releasing = null;
        zip.Dispose();
        Owner?.Forget(this);
        Owner = null;
    }

    /// <summary>First half of releasing unused assets: the cache holds them only weakly.</summary>
    internal void BeginRelease()
    {
        releasing ??= new Dictionary<string, WeakReference<EngineObject>>(StringComparer.Ordinal);
        foreach (var (guid, asset) in loaded) releasing[guid] = new WeakReference<EngineObject>(asset);
        loaded.Clear();
    }

    /// <summary>Second half, after a collection: what survived is held again; the count of released assets.</summary>
    internal int EndRelease()
    {
        if (releasing == null) return 0;
        int released = 0;
        foreach (var (guid, weak) in releasing)
        {
            if (weak.TryGetTarget(out var asset) && EngineObject.Alive(asset)) loaded.TryAdd(guid, asset);
            else released++;
        }
        releasing = null;
        return released;
    }

    public override string ToString() => $"Pack {Name} ({catalogue.Count} assets)";
}
