using System.Collections.Concurrent;
using System.Reflection;

namespace Roomcraft.Engine;

/// <summary>The steps of one frame, in the order they run.</summary>
public enum FramePhase
{
    Input,
    Fixed,
    Update,
    Routines,
    Tweens,
    Animation,
    LateUpdate,
    Layout,
    Draw,
    EndOfFrame,
    Destroy,
    Scenes,
}

public sealed class EngineOptions
{
    /// <summary>The product's name as the player sees it (<see cref="Application.ProductName"/>); the app sets it.</summary>
    public string ProductName { get; init; } = "Game";

    /// <summary>Where saves, preferences and the log go; null for the platform's per-user location.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Where the asset packs are read from; null for "StreamingAssets" beside the executable.</summary>
    public string? StreamingAssetsFolder { get; init; }

    public IClock? Clock { get; init; }

    public LogLevel LogLevel { get; init; } = LogLevel.Info;

    public bool LogToConsole { get; init; } = true;

    public bool LogToFile { get; init; } = true;

    /// <summary>The size the log file is kept under; past it the file becomes "roomcraft.log.1" (0: never).</summary>
    public long LogFileMaxBytes { get; init; } = FileLogSink.DefaultMaxBytes;

    /// <summary>No window: nothing is presented, but the draw list is still built.</summary>
    public bool Headless { get; init; } = true;
}

/// <summary>A piece of the engine that lives once per engine and steps in a phase of the frame.</summary>
public abstract class EngineService
{
    protected internal GameEngine Engine { get; internal set; } = null!;

    /// <summary>Called once when the service is attached to an engine.</summary>
    protected internal virtual void OnAttach() { }

    protected internal virtual void OnDetach() { }
}

/// <summary>
/// One running engine: objects, scenes, time, input, routines and the frame loop. One engine is current per
/// thread; game code reaches it through the static facades (<see cref="Time"/>, <see cref="Input"/>, …).
/// </summary>
public sealed class GameEngine : IDisposable
{
    [ThreadStatic] private static GameEngine? current;

    private readonly GameEngine? previous;
    private readonly Logger? previousLogger;
    private readonly List<Behaviour?> updaters = new();
    private readonly List<Behaviour?> lateUpdaters = new();
    private readonly List<Behaviour?> fixedUpdaters = new();
    private readonly List<Behaviour> startQueue = new();
    private readonly List<EngineObject> destroyQueue = new();
    private readonly List<(EngineObject Obj, double Due)> delayedDestroys = new();
    private readonly SortedList<(int Phase, int Order, int Seq), Action> phaseHandlers = new();
    private readonly Dictionary<Type, EngineService> services = new();
    private readonly DataFolderLock? folderLock;
    private int handlerSeq;
    private int nullSlots;
    private double fixedAccumulator;
    private bool disposed;

    public GameEngine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        previous = current;
        current = this;

        Logger = new Logger { MinimumLevel = Options.LogLevel };
        if (Options.LogToConsole) Logger.AddSink(new ConsoleLogSink());
        Files = new FileLocations(Options.DataFolder, Options.StreamingAssetsFolder);
        // The lock comes before anything is written: a second instance on the folder must not touch the log,
        // the preferences or the saves of the first.
        DataFolderState = DataFolderLock.TryAcquire(Files.LockFile, out folderLock, out string? lockProblem);
        if (Options.LogToFile && OwnsDataFolder)
        {
            try
            {
                Directory.CreateDirectory(Files.DataFolder);
                Logger.AddSink(new FileLogSink(Files.LogFile, Options.LogFileMaxBytes));
            }
            catch (Exception ex)
            {
                Console.Error.WriteLine($"No log file in {Files.DataFolder}: {ex.Message}");
            }
        }
        previousLogger = Log.Current;
        Log.Current = Logger;
        switch (DataFolderState)
        {
            case DataFolderLockState.InUse:
                Log.Error($"The data folder '{Files.DataFolder}' is in use by another running {Options.ProductName}; nothing is written to it from here.");
                break;
            case DataFolderLockState.Unavailable:
                Log.Warning($"The data folder '{Files.DataFolder}' cannot be locked ({lockProblem}); another instance could write to it at the same time.");
                break;
            default:
                SweepTemporaryFiles();
                break;
        }

        Clock = Options.Clock ?? SystemClock.Instance;
        Time = new TimeState();
        Input = new InputState(this);
        Routines = new RoutineScheduler(this);
        Timers = new TimerScheduler(this);
        Scenes = new SceneManager(this);
        Prefs = new Preferences(Files.PreferencesFile, persistent: OwnsDataFolder);
    }

    /// <summary>
    /// Whether this engine holds its data folder. <see cref="DataFolderLockState.InUse"/>: another running instance
    /// does, and this engine writes nothing there (no log file, preferences kept in memory); its host should say so
    /// and quit without starting the game.
    /// </summary>
    public DataFolderLockState DataFolderState { get; }

    /// <summary>False when another running instance holds the data folder (see <see cref="DataFolderState"/>).</summary>
    public bool OwnsDataFolder => DataFolderState != DataFolderLockState.InUse;

    // What a write killed before its rename leaves (see AtomicFile): nothing else writes here yet, and with the
    // lock held no other instance does.
    private void SweepTemporaryFiles()
    {
        int removed = AtomicFile.SweepTemporaryFiles(Files.DataFolder, recursive: false)
            + AtomicFile.SweepTemporaryFiles(Files.StorageFolder, recursive: true);
        if (removed > 0) Log.Info($"Removed {removed} temporary file(s) left by interrupted saves.");
    }

    /// <summary>The engine running on this thread.</summary>
    public static GameEngine Current => current ?? throw new InvalidOperationException("No engine is running on this thread.");

    public static GameEngine? CurrentOrNull => current;

    public EngineOptions Options { get; }

    public Logger Logger { get; }

    public FileLocations Files { get; }

    public Preferences Prefs { get; }

    public IClock Clock { get; set; }

    public TimeState Time { get; }

    public InputState Input { get; }

    public RoutineScheduler Routines { get; }

    public TimerScheduler Timers { get; }

    public SceneManager Scenes { get; }

    public bool IsPaused { get; private set; }

    /// <summary>Set by <see cref="Application.Quit"/>; the host ends its loop.</summary>
    public bool QuitRequested { get; private set; }

    public bool HasQuit { get; private set; }

    /// <summary>Raised after a scene was loaded (its objects built and awake).</summary>
    public event Action<Scene>? SceneLoaded;

    public event Action<Scene>? SceneUnloaded;

    /// <summary>Raised after a transform moved to another parent (for caches of hierarchy-derived data).</summary>
    public event Action<Transform>? ParentChanged;

    /// <summary>Raised after a transform's sibling order changed.</summary>
    public event Action<Transform>? SiblingOrderChanged;

    /// <summary>Raised after an object's layer changed.</summary>
    public event Action<SceneObject>? LayerChanged;

    // ---- services and phases -------------------------------------------------------------------------------

    /// <summary>The engine's instance of a service, created and attached on first use.</summary>
    public T Service<T>() where T : EngineService, new()
    {
        if (services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = new T { Engine = this };
        services[typeof(T)] = made;
        made.OnAttach();
        return made;
    }

    public T? TryGetService<T>() where T : EngineService => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public bool HasService<T>() where T : EngineService => services.ContainsKey(typeof(T));

    /// <summary>Runs <paramref name="handler"/> every frame in <paramref name="phase"/>; lower order first.</summary>
    public IDisposable AddPhaseHandler(FramePhase phase, int order, Action handler)
    {
        var key = ((int)phase, order, handlerSeq++);
        phaseHandlers.Add(key, handler);
        return new Unsubscribe(() => phaseHandlers.Remove(key));
    }

    private sealed class Unsubscribe(Action action) : IDisposable
    {
        private Action? action = action;

        public void Dispose()
        {
            action?.Invoke();
            action = null;
        }
    }

    private void RunPhase(FramePhase phase)
    {
        if (phaseHandlers.Count == 0) return;
        int p = (int)phase;
        // Handlers may add or remove handlers; run over a snapshot of this phase.
        var keys = phaseHandlers.Keys;
        int lo = 0, hi = keys.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Phase < p) lo = mid + 1;
            else hi = mid;
        }
        if (lo >= keys.Count || keys[lo].Phase != p) return;
        int end = lo;
        while (end < keys.Count && keys[end].Phase == p) end++;
        var values = phaseHandlers.Values;
        if (end - lo == 1)
        {
            SafeRun(values[lo]);
            return;
        }
        // A handler may add or remove handlers: run over a copy, kept in a reused buffer (no allocation per frame).
        int count = end - lo;
        var batch = RentBatch(count);
        for (int i = 0; i < count; i++) batch[i] = values[lo + i];
        try
        {
            for (int i = 0; i < count; i++) SafeRun(batch[i]);
        }
        finally
        {
            Array.Clear(batch, 0, count);
            ReturnBatch(batch);
        }
    }

    private readonly Stack<Action[]> batchPool = new();

    private Action[] RentBatch(int count)
    {
        // Phases nest (a handler may step routines that run another phase's work), so each run gets its own buffer.
        while (batchPool.Count > 0)
        {
            var b = batchPool.Pop();
            if (b.Length >= count) return b;
        }
        return new Action[Math.Max(8, count)];
    }

    private void ReturnBatch(Action[] batch) => batchPool.Push(batch);

    private static void SafeRun(Action a)
    {
        try
        {
            a();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "Engine step failed");
        }
    }

    // ---- the frame -------------------------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="seconds"/> of real time.</summary>
    public void Step(float seconds)
    {
        if (disposed) throw new ObjectDisposedException(nameof(GameEngine));
        var prevEngine = current;
        current = this;
        var prevLog = Log.Current;
        Log.Current = Logger;
        try
        {
            StepInternal(seconds);
        }
        finally
        {
            current = prevEngine ?? this;
            Log.Current = prevLog ?? Logger;
        }
    }

    private void StepInternal(float seconds)
    {
        float raw = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        float clamped = Math.Min(raw, TimeState.MaxDeltaTime);
        Time.UnscaledDeltaTime = clamped;
        Time.DeltaTime = clamped * Time.TimeScale;
        Time.FrameCount++;
        Time.CurrentTimeExact += Time.DeltaTime;
        Time.UnscaledTimeExact += clamped;

        // 1. input
        Input.BeginFrame();
        RunPhase(FramePhase.Input);

        // 2. fixed steps at 50 Hz
        fixedAccumulator += Time.DeltaTime;
        float fixedDt = Time.FixedDeltaTime;
        int steps = 0;
        while (fixedAccumulator >= fixedDt - 1e-9 && steps < 8)
        {
            // A component's Start comes before its first FixedUpdate too, or new components miss this frame's steps.
            if (steps == 0) RunStarts();
            fixedAccumulator -= fixedDt;
            steps++;
            Time.FixedTimeExact += fixedDt;
            Time.InFixedStep = true;
            try
            {
                RunList(fixedUpdaters, static b => b.FixedUpdate(), "FixedUpdate");
                RunPhase(FramePhase.Fixed);
                Routines.StepFixed();
            }
            finally
            {
                Time.InFixedStep = false;
            }
        }
        if (steps == 8) fixedAccumulator = 0;

        // 3. Start, then Update in creation order
        RunStarts();
        RunList(updaters, static b => b.Update(), "Update");
        RunPhase(FramePhase.Update);

        // 4. routines and delayed calls
        Routines.StepFrame();
        Timers.Step();
        RunPhase(FramePhase.Routines);

        // 5./6. tweens, animators and particles
        RunPhase(FramePhase.Tweens);
        RunPhase(FramePhase.Animation);

        // 7. LateUpdate
        RunList(lateUpdaters, static b => b.LateUpdate(), "LateUpdate");
        RunPhase(FramePhase.LateUpdate);

        // 8./9. layout and drawing
        RunPhase(FramePhase.Layout);
        RunPhase(FramePhase.Draw);

        // 10. end of frame
        Routines.StepEndOfFrame();
        RunPhase(FramePhase.EndOfFrame);

        // 11. deferred destroys
        ProcessDestroys();
        RunPhase(FramePhase.Destroy);

        // 12. scenes
        Scenes.Progress();
        RunPhase(FramePhase.Scenes);

        CompactLists();
    }

    private void RunStarts()
    {
        if (startQueue.Count == 0) return;
        // Components enabled during this pass start next frame.
        var batch = startQueue.ToArray();
        startQueue.Clear();
        if (batch.Length > 1) Array.Sort(batch, static (a, b) => a.InstanceId.CompareTo(b.InstanceId));
        foreach (var b in batch)
        {
            if (b.startDelivered || b.DestroyRequested) continue;
            if (!b.enableDelivered)
            {
                b.startQueued = false; // queued again when it is enabled
                continue;
            }
            b.startDelivered = true;
            b.startQueued = false;
            try
            {
                b.Start();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Start of {b.GetType().Name} on '{b.Name}' failed");
            }
        }
    }

    private static void RunList(List<Behaviour?> list, Action<Behaviour> call, string what)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (b is null || !b.enableDelivered || !b.startDelivered || b.DestroyRequested) continue;
            try
            {
                call(b);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{what} of {b.GetType().Name} on '{b.Name}' failed");
            }
        }
    }

    private void CompactLists()
    {
        if (nullSlots < 64) return;
        // Empty slots only: a destroyed behaviour also compares equal to null but is unregistered by its own destroy.
        updaters.RemoveAll(static b => b is null);
        lateUpdaters.RemoveAll(static b => b is null);
        fixedUpdaters.RemoveAll(static b => b is null);
        nullSlots = 0;
    }

    // ---- registration and life cycle ------------------------------------------------------------------------------

    [Flags]
    private enum Hooks : byte { None = 0, Update = 1, LateUpdate = 2, FixedUpdate = 4 }

    private static readonly ConcurrentDictionary<Type, Hooks> HookCache = new();

    private static Hooks HooksOf(Type t) => HookCache.GetOrAdd(t, static type =>
    {
        var h = Hooks.None;
        if (Overrides(type, nameof(Behaviour.Update))) h |= Hooks.Update;
        if (Overrides(type, nameof(Behaviour.LateUpdate))) h |= Hooks.LateUpdate;
        if (Overrides(type, nameof(Behaviour.FixedUpdate))) h |= Hooks.FixedUpdate;
        return h;
    });

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }

    internal void Register(Component c)
    {
        if (c is not Behaviour b) return;
        var hooks = HooksOf(b.GetType());
        if ((hooks & Hooks.Update) != 0) updaters.Add(b);
        if ((hooks & Hooks.LateUpdate) != 0) lateUpdaters.Add(b);
        if ((hooks & Hooks.FixedUpdate) != 0) fixedUpdaters.Add(b);
    }

    private void Unregister(Component c)
    {
        if (c is not Behaviour b) return;
        var hooks = HooksOf(b.GetType());
        if ((hooks & Hooks.Update) != 0) RemoveFrom(updaters, b);
        if ((hooks & Hooks.LateUpdate) != 0) RemoveFrom(lateUpdaters, b);
        if ((hooks & Hooks.FixedUpdate) != 0) RemoveFrom(fixedUpdaters, b);
    }

    private void RemoveFrom(List<Behaviour?> list, Behaviour b)
    {
        // Lists are in creation order: find by binary search on the instance id.
        int lo = 0, hi = list.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            var m = list[mid];
            if (m is null)
            {
                // Nulls break the ordering search locally; fall back to a scan.
                int idx = list.IndexOf(b);
                if (idx >= 0)
                {
                    list[idx] = null;
                    nullSlots++;
                }
                return;
            }
            int cmp = m.InstanceId.CompareTo(b.InstanceId);
            if (cmp == 0)
            {
                list[mid] = null;
                nullSlots++;
                return;
            }
            if (cmp < 0) lo = mid + 1;
            else hi = mid - 1;
        }
        int at = list.IndexOf(b);
        if (at >= 0)
        {
            list[at] = null;
            nullSlots++;
        }
    }

    /// <summary>OnCreate (once), then OnEnable when asked and the component is enabled.</summary>
    internal void DeliverCreate(Component c, bool enable)
    {
        if (c is not Behaviour b || b.DestroyRequested) return;
        if (!b.createDelivered)
        {
            b.createDelivered = true;
            try
            {
                b.OnCreate();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"OnCreate of {b.GetType().Name} on '{b.Name}' failed");
            }
        }
        if (enable && b.Enabled && !b.enableDelivered && !b.DestroyRequested && b.SceneObject.ActiveInHierarchy) DeliverEnable(b);
    }

    private void DeliverEnable(Behaviour b)
    {
        b.enableDelivered = true;
        try
        {
            b.OnEnable();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"OnEnable of {b.GetType().Name} on '{b.Name}' failed");
        }
        if (!b.startDelivered && !b.startQueued && b.enableDelivered)
        {
            b.startQueued = true;
            startQueue.Add(b);
        }
    }

    private static void DeliverDisable(Behaviour b)
    {
        if (!b.enableDelivered) return;
        b.enableDelivered = false;
        try
        {
            b.OnDisable();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"OnDisable of {b.GetType().Name} on '{b.Name}' failed");
        }
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (!b.SceneObject.ActiveInHierarchy) return;
        if (b.Enabled)
        {
            if (!b.createDelivered) DeliverCreate(b, enable: true);
            else if (!b.enableDelivered) DeliverEnable(b);
        }
        else
        {
            DeliverDisable(b);
        }
    }

    /// <summary>An object's active-in-hierarchy changed: deliver create/enable or disable over the affected subtree.</summary>
    internal void OnHierarchyActiveChanged(SceneObject root, bool active)
    {
        if (active)
        {
            ActivateTree(root);
        }
        else
        {
            var affected = new HashSet<SceneObject>();
            DeactivateTree(root, affected);
            Routines.StopAllOn(affected);
        }
    }

    private void ActivateTree(SceneObject o)
    {
        if (!o.ActiveSelf || o.DestroyRequested) return;
        // Components added by a callback during this walk got their life cycle already.
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Behaviour b && !b.DestroyRequested)
            {
                if (!b.createDelivered) DeliverCreate(b, enable: true);
                else if (b.Enabled && !b.enableDelivered && o.ActiveInHierarchy) DeliverEnable(b);
            }
        }
        if (!o.ActiveInHierarchy) return; // a callback deactivated it again
        var children = o.Transform.children;
        for (int i = 0; i < children.Count; i++) ActivateTree(children[i].SceneObject);
    }

    private static void DeactivateTree(SceneObject o, HashSet<SceneObject> affected)
    {
        affected.Add(o);
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b) DeliverDisable(b);
        var children = o.Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i].SceneObject;
            if (c.ActiveSelf) DeactivateTree(c, affected);
        }
    }

    /// <summary>Brings a freshly built tree to life: registers it and runs OnCreate/OnEnable over its active part.</summary>
    internal void BringToLife(SceneObject root)
    {
        RegisterTree(root);
        if (root.ActiveInHierarchy) ActivateTree(root);
    }

    private void RegisterTree(SceneObject o)
    {
        o.dormant = false;
        foreach (var c in o.components) Register(c);
        foreach (var child in o.Transform.children) RegisterTree(child.SceneObject);
    }

    // ---- destruction ------------------------------------------------------------------------------------------

    internal void RequestDestroy(EngineObject obj, float delay)
    {
        if (obj.DestroyRequested) return;
        if (delay > 0f && float.IsFinite(delay))
        {
            delayedDestroys.Add((obj, Time.CurrentTimeExact + delay));
            return;
        }
        MarkDead(obj);
        destroyQueue.Add(obj);
    }

    private static void MarkDead(EngineObject obj)
    {
        switch (obj)
        {
            case SceneObject so:
                MarkTreeDead(so);
                break;
            default:
                obj.DestroyRequested = true;
                break;
        }
    }

    private static void MarkTreeDead(SceneObject so)
    {
        so.DestroyRequested = true;
        foreach (var c in so.components) c.DestroyRequested = true;
        foreach (var child in so.Transform.children) MarkTreeDead(child.SceneObject);
    }

    private void ProcessDestroys()
    {
        if (delayedDestroys.Count > 0)
        {
            double now = Time.CurrentTimeExact;
            for (int i = 0; i < delayedDestroys.Count; i++)
            {
                var (obj, due) = delayedDestroys[i];
                if (now + 1e-7 < due) continue;
                delayedDestroys.RemoveAt(i--);
                if (obj.DestroyRequested) continue;
                MarkDead(obj);
                destroyQueue.Add(obj);
            }
        }
        // Destroy callbacks may destroy more: the queue is drained to the end.
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            switch (destroyQueue[i])
            {
                case SceneObject so:
                    FinishDestroy(so);
                    break;
                case Component c:
                    FinishDestroy(c);
                    break;
            }
        }
        destroyQueue.Clear();
    }

    internal void DestroyObjectNow(SceneObject so)
    {
        if (so.IsDormant) return;
        MarkTreeDead(so);
        FinishDestroy(so);
    }

    internal void DestroyComponentNow(Component c)
    {
        c.DestroyRequested = true;
        FinishDestroy(c);
    }

    private void FinishDestroy(SceneObject so)
    {
        if (so.destroyFinished || so.IsDormant) return;
        var affected = new List<SceneObject>();
        CollectTree(so, affected);
        foreach (var o in affected) o.destroyFinished = true;
        // Disable what was running (parent first), then destroy callbacks, then detach.
        foreach (var o in affected)
        {
            if (!o.ActiveSelfChainIgnoringDeath()) continue;
            // A disable callback may add or remove components; walk a copy.
            foreach (var c in o.components.ToArray())
                if (c is Behaviour b) DeliverDisable(b);
        }
        var set = new HashSet<SceneObject>(affected, ReferenceEqualityComparer.Instance);
        Routines.StopAllOn(set);
        foreach (var o in affected)
        {
            foreach (var c in o.components.ToArray())
            {
                if (c.destroyFinished) continue;
                c.destroyFinished = true;
                if (c is Behaviour b)
                {
                    Timers.Cancel(b, null);
                    DeliverDestroy(b);
                }
                Unregister(c);
            }
        }
        var t = so.Transform;
        if (t.parent is not null)
        {
            t.parent.children.Remove(t);
            t.parent = null;
        }
        else
        {
            so.scene?.RemoveRoot(so);
        }
    }

    private static void CollectTree(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        foreach (var c in o.Transform.children) CollectTree(c.SceneObject, into);
    }

    private void FinishDestroy(Component c)
    {
        if (!c.IsAttached || c.destroyFinished) return;
        var owner = c.SceneObject;
        if (!owner.components.Contains(c)) return;
        c.destroyFinished = true;
        if (c is Behaviour b)
        {
            DeliverDisable(b);
            Routines.StopAll(b);
            Timers.Cancel(b, null);
            DeliverDestroy(b);
        }
        Unregister(c);
        owner.RemoveComponent(c);
    }

    // A component that never heard OnCreate (its object was never active) hears no OnDestroy either.
    private static void DeliverDestroy(Behaviour b)
    {
        if (!b.createDelivered) return;
        try
        {
            b.OnDestroy();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"OnDestroy of {b.GetType().Name} on '{b.Name}' failed");
        }
    }

    // ---- look-ups -------------------------------------------------------------------------------------------

    internal T[] FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var found = new List<(int Id, T C)>();
        foreach (var scene in Scenes.AllScenesWithPersistent())
            foreach (var root in scene.roots)
                Collect(root, includeInactive, found);
        found.Sort(static (a, b) => a.Id.CompareTo(b.Id));
        var result = new T[found.Count];
        for (int i = 0; i < result.Length; i++) result[i] = found[i].C;
        return result;

        static void Collect(SceneObject o, bool inactive, List<(int, T)> found)
        {
            if (o.DestroyRequested || (!inactive && !o.ActiveSelf)) return;
            foreach (var c in o.components)
            {
                if (c is not T t || c.DestroyRequested) continue;
                if (!inactive && c is Behaviour { Enabled: false }) continue;
                found.Add((c.InstanceId, t));
            }
            foreach (var child in o.Transform.children) Collect(child.SceneObject, inactive, found);
        }
    }

    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        var all = FindObjectsOfType<T>(includeInactive);
        return all.Length > 0 ? all[0] : null;
    }

    internal SceneObject? FindObject(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        int slash = nameOrPath.IndexOf('/');
        foreach (var scene in Scenes.AllScenesWithPersistent())
        {
            foreach (var root in scene.roots)
            {
                if (root.DestroyRequested || !root.ActiveSelf) continue;
                if (slash >= 0)
                {
                    var head = nameOrPath[..slash];
                    if (root.Name != head) continue;
                    var t = root.Transform.Find(nameOrPath[(slash + 1)..]);
                    if (t != null && t.SceneObject.ActiveInHierarchy) return t.SceneObject;
                    continue;
                }
                var hit = FindActiveByName(root, nameOrPath);
                if (hit != null) return hit;
            }
        }
        return null;

        static SceneObject? FindActiveByName(SceneObject o, string name)
        {
            if (!o.ActiveSelf || o.DestroyRequested) return null;
            if (o.Name == name) return o;
            foreach (var c in o.Transform.children)
            {
                var r = FindActiveByName(c.SceneObject, name);
                if (r != null) return r;
            }
            return null;
        }
    }

    internal SceneObject? FindWithTag(string tag)
    {
        foreach (var scene in Scenes.AllScenesWithPersistent())
            foreach (var root in scene.roots)
            {
                var r = Find(root);
                if (r != null) return r;
            }
        return null;

        SceneObject? Find(SceneObject o)
        {
            if (!o.ActiveSelf || o.DestroyRequested) return null;
            if (o.Tag == tag) return o;
            foreach (var c in o.Transform.children)
            {
                var r = Find(c.SceneObject);
                if (r != null) return r;
            }
            return null;
        }
    }

    // ---- notifications ---------------------------------------------------------------------------------------

    internal void OnParentChanged(Transform t, bool wasRoot) => ParentChanged?.Invoke(t);

    internal void OnSiblingOrderChanged(Transform t) => SiblingOrderChanged?.Invoke(t);

    internal void OnLayerChanged(SceneObject o) => LayerChanged?.Invoke(o);

    internal void RaiseSceneLoaded(Scene s) => SceneLoaded?.Invoke(s);

    internal void RaiseSceneUnloaded(Scene s) => SceneUnloaded?.Invoke(s);

    // ---- application events --------------------------------------------------------------------------------------

    /// <summary>The app goes to the background (true) or comes back (false): pointers are cancelled, preferences saved.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        var prevEngine = current;
        current = this;
        try
        {
            if (paused)
            {
                Input.CancelAllPointers();
                Input.BeginFrame(); // deliver the cancels now, before anyone saves
            }
            foreach (var b in AllLiveBehaviours()) SafeCall(b, x => x.OnApplicationPause(paused), "OnApplicationPause");
            if (paused) SavePrefs();
        }
        finally
        {
            current = prevEngine ?? this;
        }
    }

    /// <summary>Quits: OnApplicationQuit on every live behaviour, then preferences are saved.</summary>
    public void Quit()
    {
        if (HasQuit) return;
        HasQuit = true;
        QuitRequested = true;
        var prevEngine = current;
        current = this;
        try
        {
            foreach (var b in AllLiveBehaviours()) SafeCall(b, x => x.OnApplicationQuit(), "OnApplicationQuit");
            SavePrefs();
        }
        finally
        {
            current = prevEngine ?? this;
        }
    }

    internal void RequestQuit() => QuitRequested = true;

    private void SavePrefs()
    {
        try
        {
            Prefs.Save();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "Saving preferences failed");
        }
    }

    private List<Behaviour> AllLiveBehaviours()
    {
        var list = new List<Behaviour>();
        foreach (var scene in Scenes.AllScenesWithPersistent())
            foreach (var root in scene.roots) Collect(root);
        list.Sort(static (a, b) => a.InstanceId.CompareTo(b.InstanceId));
        return list;

        void Collect(SceneObject o)
        {
            if (o.DestroyRequested || !o.ActiveSelf) return;
            foreach (var c in o.components)
                if (c is Behaviour { IsActiveAndEnabled: true } b) list.Add(b);
            foreach (var child in o.Transform.children) Collect(child.SceneObject);
        }
    }

    private static void SafeCall(Behaviour b, Action<Behaviour> call, string what)
    {
        try
        {
            call(b);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{what} of {b.GetType().Name} on '{b.Name}' failed");
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        foreach (var s in services.Values.ToArray())
        {
            try
            {
                s.OnDetach();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "Service shut-down failed");
            }
        }
        disposed = true;
        Logger.Flush();
        if (ReferenceEquals(current, this)) current = previous;
        if (ReferenceEquals(Log.Current, Logger)) Log.Current = previousLogger;
        Logger.Dispose();
        // Last, once the log file is closed: the next instance may take the folder from here on.
        folderLock?.Dispose();
    }

    /// <summary>Makes this engine the current one of the calling thread (hosts that run several, like tests).</summary>
    public void MakeCurrent()
    {
        current = this;
        Log.Current = Logger;
    }
}

internal static class SceneObjectLifeExtensions
{
    /// <summary>Active flags up the chain, ignoring destruction marks (used while tearing a tree down).</summary>
    public static bool ActiveSelfChainIgnoringDeath(this SceneObject o)
    {
        if (o.IsDormant) return false;
        for (var t = o.Transform; t is not null; t = t.parent)
            if (!t.SceneObject.ActiveSelf) return false;
        return true;
    }
}

/// <summary>Static access to the application's state and its exit.</summary>
public static class Application
{
    public static bool IsPlaying => GameEngine.CurrentOrNull != null;

    public static string PersistentDataPath => GameEngine.Current.Files.DataFolder;

    public static string StreamingAssetsPath => GameEngine.Current.Files.StreamingAssetsFolder;

    public static string Version { get; set; } = "1.0.0";

    /// <summary>The running engine's <see cref="EngineOptions.ProductName"/>.</summary>
    public static string ProductName => GameEngine.Current.Options.ProductName;

    public static int TargetFrameRate
    {
        get => GameEngine.Current.Time.TargetFrameRate;
        set => GameEngine.Current.Time.TargetFrameRate = value;
    }

    /// <summary>Seconds of inactivity before the screen may sleep; kept for the game to set, not used on a desktop.</summary>
    public static int SleepTimeout { get; set; } = -1;

    public static void Quit() => GameEngine.Current.RequestQuit();
}
