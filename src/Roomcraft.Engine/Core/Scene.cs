namespace Roomcraft.Engine;

/// <summary>A loaded scene: a named list of root objects.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> roots = new();

    internal Scene(string name, int buildIndex, int handle)
    {
        Name = name;
        BuildIndex = buildIndex;
        Handle = handle;
    }

    public string Name { get; }

    /// <summary>Index in the build's scene list, or −1 for scenes that are not in it (the persistent scene).</summary>
    public int BuildIndex { get; }

    /// <summary>Unique per loaded instance of a scene.</summary>
    public int Handle { get; }

    public bool IsLoaded { get; internal set; }

    public bool IsValid => IsLoaded;

    public int RootCount => roots.Count;

    public SceneObject[] GetRootObjects() => roots.Where(r => !r.DestroyRequested).ToArray();

    public void GetRootObjects(List<SceneObject> results)
    {
        results.Clear();
        foreach (var r in roots)
            if (!r.DestroyRequested) results.Add(r);
    }

    internal void AddRoot(SceneObject o)
    {
        o.scene = this;
        roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o)
    {
        roots.Remove(o);
        if (ReferenceEquals(o.scene, this)) o.scene = null;
    }

    internal int IndexOfRoot(SceneObject o) => roots.IndexOf(o);

    internal void MoveRoot(SceneObject o, int index)
    {
        if (!roots.Remove(o)) return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), o);
    }

    public override string ToString() => $"Scene {Name} ({BuildIndex})";
}

/// <summary>Something that can be waited for by polling.</summary>
public class AsyncOperation
{
    public bool IsDone { get; internal set; }

    public float Progress { get; internal set; }

    /// <summary>Raised once, when the operation completes.</summary>
    public event Action<AsyncOperation>? Completed;

    internal void Complete()
    {
        if (IsDone) return;
        IsDone = true;
        Progress = 1f;
        var c = Completed;
        Completed = null;
        c?.Invoke(this);
    }

    /// <summary>An operation that is already done.</summary>
    public static AsyncOperation Done()
    {
        var op = new AsyncOperation();
        op.Complete();
        return op;
    }
}

public enum LoadSceneMode
{
    /// <summary>Unloads every loaded scene (but the persistent objects) before loading.</summary>
    Single,

    /// <summary>Loads beside the loaded scenes.</summary>
    Additive,
}

/// <summary>Builds the content of a scene into the scene being loaded (new objects land there).</summary>
public delegate void SceneContentBuilder(Scene scene);

/// <summary>
/// The registry of named scenes with their build indices, and the loaded scenes. Loads and unloads are
/// asynchronous: requested at any time, carried out in the frame's scene phase, polled through their operation.
/// </summary>
public sealed class SceneManager
{
    private sealed record Entry(string Name, int BuildIndex, SceneContentBuilder Builder);

    private sealed class Pending
    {
        public required AsyncOperation Op;
        public Entry? Load;
        public Scene? Unload;
        public LoadSceneMode Mode;
        public int FramesLeft;
    }

    private readonly GameEngine engine;
    private readonly List<Entry> build = new();
    private readonly Dictionary<string, Entry> byName = new(StringComparer.Ordinal);
    private readonly List<Scene> loaded = new();
    private readonly List<Pending> pending = new();
    private Scene? active;
    private Scene? loadingInto;
    private int nextHandle = 1;

    internal SceneManager(GameEngine engine)
    {
        this.engine = engine;
        Persistent = new Scene("DontDestroyOnLoad", -1, nextHandle++) { IsLoaded = true };
        // Objects made before any scene is loaded go to an untitled scene that is active from the start.
        active = new Scene("Untitled", -1, nextHandle++) { IsLoaded = true };
        loaded.Add(active);
    }

    /// <summary>The scene of the objects kept across scene changes.</summary>
    public Scene Persistent { get; }

    /// <summary>Frames a load takes at least (a real engine spreads loading over frames; callers must poll).</summary>
    public int LoadFrames { get; set; } = 1;

    public Scene ActiveScene => active ?? Persistent;

    public IReadOnlyList<Scene> LoadedScenes => loaded;

    public int SceneCountInBuild => build.Count;

    /// <summary>Adds a scene to the build list (next build index), or replaces the builder of a known name.</summary>
    public int Register(string name, SceneContentBuilder builder)
    {
        if (byName.TryGetValue(name, out var old))
        {
            var e = old with { Builder = builder };
            build[old.BuildIndex] = e;
            byName[name] = e;
            return old.BuildIndex;
        }
        var entry = new Entry(name, build.Count, builder);
        build.Add(entry);
        byName[name] = entry;
        return entry.BuildIndex;
    }

    public bool IsInBuild(string name) => name != null && byName.ContainsKey(name);

    public int GetBuildIndex(string name) => byName.TryGetValue(name, out var e) ? e.BuildIndex : -1;

    public string? GetNameByBuildIndex(int index) => index >= 0 && index < build.Count ? build[index].Name : null;

    public Scene? GetSceneByName(string name) => loaded.FirstOrDefault(s => s.Name == name && s.IsLoaded);

    public Scene? GetSceneByBuildIndex(int index) => loaded.FirstOrDefault(s => s.BuildIndex == index && s.IsLoaded);

    /// <summary>Where objects created right now go: the scene being built, else the active scene.</summary>
    internal Scene SceneForNewObjects => loadingInto ?? ActiveScene;

    public bool SetActiveScene(Scene scene)
    {
        if (scene == null || !scene.IsLoaded || ReferenceEquals(scene, Persistent)) return false;
        active = scene;
        return true;
    }

    /// <summary>Starts loading a scene of the build; the result is done in a later frame. Unknown names log and return null.</summary>
    public AsyncOperation? LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Additive)
    {
        if (!byName.TryGetValue(name ?? "", out var entry))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it has not been added to the build.");
            return null;
        }
        var op = new AsyncOperation();
        pending.Add(new Pending { Op = op, Load = entry, Mode = mode, FramesLeft = Math.Max(0, LoadFrames - 1) });
        return op;
    }

    public AsyncOperation? LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Additive)
    {
        var name = GetNameByBuildIndex(buildIndex);
        if (name == null)
        {
            Log.Error($"Scene with build index {buildIndex} couldn't be loaded because it is not in the build.");
            return null;
        }
        return LoadSceneAsync(name, mode);
    }

    /// <summary>Loads a scene now (tools, tests and the start scene).</summary>
    public Scene? LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!byName.TryGetValue(name ?? "", out var entry))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it has not been added to the build.");
            return null;
        }
        return DoLoad(entry, mode);
    }

    public AsyncOperation? UnloadSceneAsync(Scene scene)
    {
        if (scene == null || !scene.IsLoaded || ReferenceEquals(scene, Persistent))
        {
            Log.Warning($"Unloading {scene?.Name ?? "a null scene"} is not possible: it is not a loaded scene.");
            return null;
        }
        var op = new AsyncOperation();
        pending.Add(new Pending { Op = op, Unload = scene });
        return op;
    }

    public AsyncOperation? UnloadSceneAsync(string name)
    {
        var s = GetSceneByName(name);
        if (s == null)
        {
            Log.Warning($"Scene '{name}' is not loaded and cannot be unloaded.");
            return null;
        }
        return UnloadSceneAsync(s);
    }

    internal void MakePersistent(SceneObject root)
    {
        if (ReferenceEquals(root.scene, Persistent)) return;
        root.scene?.RemoveRoot(root);
        Persistent.AddRoot(root);
    }

    /// <summary>The frame's scene phase: carries out the requested loads and unloads.</summary>
    internal void Progress()
    {
        if (pending.Count == 0) return;
        var batch = pending.ToArray();
        pending.Clear();
        foreach (var p in batch)
        {
            if (p.FramesLeft > 0)
            {
                p.FramesLeft--;
                p.Op.Progress = 0.5f;
                pending.Add(p);
                continue;
            }
            if (p.Load != null) DoLoad(p.Load, p.Mode);
            else if (p.Unload != null) DoUnload(p.Unload);
            p.Op.Complete();
        }
    }

    private Scene DoLoad(Entry entry, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
            foreach (var s in loaded.ToArray()) DoUnload(s);
        var scene = new Scene(entry.Name, entry.BuildIndex, nextHandle++) { IsLoaded = true };
        loaded.Add(scene);
        var previous = loadingInto;
        loadingInto = scene;
        try
        {
            entry.Builder(scene);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Building scene {entry.Name} failed");
        }
        finally
        {
            loadingInto = previous;
        }
        if (mode == LoadSceneMode.Single || active == null || !active.IsLoaded) active = scene;
        engine.RaiseSceneLoaded(scene);
        return scene;
    }

    private void DoUnload(Scene scene)
    {
        if (!scene.IsLoaded) return;
        // Destroy callbacks may make new objects in this scene; they go with it, or they would be left alive in
        // no loaded scene. A few rounds at most: what still appears after that is destroyed at the end of the frame.
        for (int round = 0; scene.roots.Count > 0; round++)
        {
            if (round == 8)
            {
                Log.Error($"Unloading scene {scene.Name}: its objects keep making new ones while being destroyed.");
                foreach (var root in scene.roots) EngineObject.Destroy(root);
                break;
            }
            foreach (var root in scene.roots.ToArray()) engine.DestroyObjectNow(root);
        }
        scene.roots.Clear();
        scene.IsLoaded = false;
        loaded.Remove(scene);
        if (ReferenceEquals(active, scene)) active = loaded.FirstOrDefault();
        engine.RaiseSceneUnloaded(scene);
    }

    internal IEnumerable<Scene> AllScenesWithPersistent()
    {
        foreach (var s in loaded) yield return s;
        yield return Persistent;
    }
}
