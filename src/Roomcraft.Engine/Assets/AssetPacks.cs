namespace Roomcraft.Engine;

/// <summary>
/// The engine's open asset packs, in the order they were opened. Look-ups by GUID or path go through them in
/// that order and the first pack that has the asset wins. Obtain it with <c>engine.Service&lt;AssetPacks&gt;()</c>.
/// </summary>
public sealed class AssetPacks : EngineService, IAssetResolver
{
    private readonly List<AssetPack> opened = new();

    public IReadOnlyList<AssetPack> Opened => opened;

    /// <summary>The streaming-assets folder of the engine.</summary>
    public string Folder => Engine.Files.StreamingAssetsFolder;

    /// <summary>
    /// Opens every pack file ("*.pack") of a folder (the streaming-assets folder by default) in name order; a pack
    /// that is already open is kept, a damaged one is logged and skipped. Returns the packs opened now.
    /// </summary>
    public IReadOnlyList<AssetPack> OpenAll(string? folder = null)
    {
        folder ??= Folder;
        var result = new List<AssetPack>();
        if (!Directory.Exists(folder))
        {
            Log.Warning($"No asset packs: folder '{folder}' does not exist.");
            return result;
        }
        foreach (var file in Directory.GetFiles(folder, "*" + AssetPack.FileExtension).OrderBy(Path.GetFileNameWithoutExtension, StringComparer.Ordinal))
        {
            var pack = OpenFile(file);
            if (pack != null) result.Add(pack);
        }
        return result;
    }

    /// <summary>
    /// Opens a pack of the streaming-assets folder by name ("core" or "core.pack"), or returns it when it is open
    /// already. A missing or damaged pack is logged and gives null.
    /// </summary>
    public AssetPack? Open(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        var bare = name.EndsWith(AssetPack.FileExtension, StringComparison.OrdinalIgnoreCase) ? name[..^AssetPack.FileExtension.Length] : name;
        var open = Get(bare);
        if (open != null) return open;
        if (!PathGuard.TryResolve(Folder, name, out var path))
        {
            Log.Error($"Asset pack name '{name}' leaves the streaming-assets folder; refused.");
            return null;
        }
        if (!File.Exists(path) && !name.EndsWith(AssetPack.FileExtension, StringComparison.OrdinalIgnoreCase)) path += AssetPack.FileExtension;
        return OpenFile(path);
    }

    private AssetPack? OpenFile(string path)
    {
        var full = Path.GetFullPath(path);
        var same = opened.FirstOrDefault(p => p.FilePath == full);
        if (same != null) return same;
        if (!AssetPack.TryOpen(full, out var pack, out var error))
        {
            Log.Error($"Failed to open asset pack: {error}");
            return null;
        }
        return Add(pack!);
    }

    /// <summary>Adds a pack opened elsewhere; a pack of the same name already open is kept instead.</summary>
    public AssetPack Add(AssetPack pack)
    {
        var existing = Get(pack.Name);
        if (existing != null)
        {
            if (!ReferenceEquals(existing, pack))
            {
                Log.Warning($"Asset pack {pack.Name} is open already ({existing.FilePath}); {pack.FilePath} is not added.");
                pack.Unload(false);
            }
            return existing;
        }
        pack.Owner = this;
        opened.Add(pack);
        return pack;
    }

    public AssetPack? Get(string name) => opened.FirstOrDefault(p => p.Name == name);

    internal void Forget(AssetPack pack) => opened.Remove(pack);

    // ---- look-up ------------------------------------------------------------------------------------------

    public bool Contains(string path) => opened.Any(p => p.Contains(path));

    public AssetInfo? FindByGuid(string guid)
    {
        foreach (var p in opened)
            if (p.FindByGuid(guid) is { } info) return info;
        return null;
    }

    /// <summary>The asset at a path from the first pack that holds the path; null when it is of another type.</summary>
    public T? Load<T>(string path) where T : class
    {
        foreach (var p in opened)
            if (p.Contains(path)) return p.Load<T>(path);
        return null;
    }

    public T? LoadByGuid<T>(string guid) where T : class => LoadByGuid(guid, typeof(T)) as T;

    public object? LoadByGuid(string guid, Type type)
    {
        foreach (var p in opened)
            if (p.FindByGuid(guid) != null) return p.LoadByGuid(guid, type);
        return null;
    }

    public AssetLookup Resolve(string reference, Type type)
    {
        foreach (var p in opened)
        {
            if (p.FindByGuid(reference) is not { } info) continue;
            return p.Load(info, type) is EngineObject asset
                ? new AssetLookup(asset, info.Guid, null)
                : AssetLookup.Missing($"asset {reference} ('{info.Path}' in {p.Name}) is not a {type.Name}");
        }
        return AssetLookup.Missing($"no open pack has an asset with GUID {reference}");
    }

    public string? GuidOf(EngineObject asset) => AssetPack.InfoOf(asset)?.Guid;

    // ---- scenes -------------------------------------------------------------------------------------------

    /// <summary>
    /// Registers every scene of the build list (carried by the packs) with the scene manager, by name in build
    /// order. Loading one instantiates its roots from the open pack that holds it. Returns the number registered.
    /// </summary>
    public int RegisterBuildScenes(SceneManager scenes)
    {
        // Every content folder (the game's, a test folder) carries its own build list; they join in pack order,
        // each name once.
        int added = 0;
        foreach (var pack in opened)
        {
            foreach (var name in pack.BuildScenes)
            {
                if (scenes.IsInBuild(name)) continue;
                var sceneName = name;
                scenes.Register(sceneName, _ => BuildScene(sceneName));
                added++;
            }
        }
        return added;
    }

    private void BuildScene(string name)
    {
        var pack = opened.Where(p => p.FindScene(name) != null).OrderByDescending(p => p.IsScenePack).FirstOrDefault();
        if (pack == null)
        {
            Log.Error($"Scene '{name}' is in the build list but no open pack holds it.");
            return;
        }
        // The roots are read fresh for this load, so they come to life as they are (authored names, no copy).
        foreach (var root in pack.ReadSceneRoots(pack.FindScene(name)!)) Instantiator.BringToLife(root);
    }

    // ---- releasing ----------------------------------------------------------------------------------------

    /// <summary>
    /// Drops every cached asset that nothing else holds. The work happens in a later frame; the operation
    /// completes then. Assets still referenced stay the same instances.
    /// </summary>
    public AsyncOperation UnloadUnusedAssets()
    {
        var op = new AsyncOperation();
        int askedAt = Engine.Time.FrameCount;
        IDisposable? handler = null;
        handler = Engine.AddPhaseHandler(FramePhase.Scenes, int.MaxValue, () =>
        {
            if (Engine.Time.FrameCount <= askedAt) return;
            handler?.Dispose();
            int released = ReleaseUnused();
            Log.Debug($"Unused assets released: {released}.");
            op.Complete();
        });
        return op;
    }

    /// <summary>Releases now what nothing holds; the count released. Tools and tests; the game uses <see cref="UnloadUnusedAssets"/>.</summary>
    public int ReleaseUnused()
    {
        foreach (var p in opened) p.BeginRelease();
        Collect();
        int released = 0;
        foreach (var p in opened) released += p.EndRelease();
        return released;
    }

    private static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    protected internal override void OnDetach()
    {
        foreach (var p in opened.ToArray()) p.Unload(false);
        opened.Clear();
    }
}
