using System.Collections;

namespace Roomcraft.Engine.Tests;

/// <summary>
/// One headless engine per test, with its log captured and a journal that recording behaviours write to.
/// The engine is current on the test's thread for the whole test.
/// </summary>
public abstract class EngineFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly ScratchFolder folder = new();

    protected EngineFixture()
    {
        Engine = new GameEngine(new EngineOptions { DataFolder = folder.Path, LogToConsole = false });
        Logged = new MemoryLogSink();
        Engine.Logger.AddSink(Logged);
        Journal.Begin();
    }

    protected GameEngine Engine { get; }

    protected MemoryLogSink Logged { get; }

    /// <summary>What the recording behaviours did so far, as "object:Callback".</summary>
    protected static List<string> Events => Journal.Entries;

    protected void Step(int frames = 1, float seconds = Frame)
    {
        for (int i = 0; i < frames; i++) Engine.Step(seconds);
    }

    /// <summary>The journal entries since the last call, and a fresh start for the next.</summary>
    protected static string[] TakeEvents()
    {
        var taken = Journal.Entries.ToArray();
        Journal.Entries.Clear();
        return taken;
    }

    protected static SceneObject Make(string name, Transform? parent = null, bool active = true)
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent, false);
        if (!active) o.SetActive(false);
        return o;
    }

    public void Dispose()
    {
        Journal.End();
        Engine.Dispose();
        folder.Dispose();
        GC.SuppressFinalize(this);
    }
}

/// <summary>A per-thread list the recording behaviours append to (tests run one engine per thread).</summary>
public static class Journal
{
    [ThreadStatic] private static List<string>? entries;

    public static List<string> Entries => entries ??= new List<string>();

    public static void Begin() => entries = new List<string>();

    public static void End() => entries = null;

    public static void Add(string entry) => Entries.Add(entry);
}

/// <summary>
/// Writes its life-cycle callbacks to the <see cref="Journal"/> as "object:Callback" (per-frame ones only when
/// asked) and counts them. Hooks let a test act from inside a callback.
/// </summary>
public class Recorder : Behaviour
{
    public bool RecordFrames;

    public int Creates { get; private set; }
    public int Enables { get; private set; }
    public int Starts { get; private set; }
    public int Updates { get; private set; }
    public int LateUpdates { get; private set; }
    public int FixedUpdates { get; private set; }
    public int Disables { get; private set; }
    public int Destroys { get; private set; }

    /// <summary>Sum of Time.DeltaTime seen in Update and in FixedUpdate.</summary>
    public double UpdateTime { get; private set; }
    public double FixedTime { get; private set; }

    public Action<Recorder>? WhenUpdate { get; set; }
    public Action<Recorder>? WhenLateUpdate { get; set; }
    public Action<Recorder>? WhenDestroy { get; set; }
    public Action<Recorder>? WhenDisable { get; set; }

    protected virtual string Label => SceneObject.Name;

    private void Note(string what) => Journal.Add($"{Label}:{what}");

    protected internal override void OnCreate()
    {
        Creates++;
        Note("OnCreate");
    }

    protected internal override void OnEnable()
    {
        Enables++;
        Note("OnEnable");
    }

    protected internal override void Start()
    {
        Starts++;
        Note("Start");
    }

    protected internal override void Update()
    {
        Updates++;
        UpdateTime += Time.DeltaTime;
        if (RecordFrames) Note("Update");
        WhenUpdate?.Invoke(this);
    }

    protected internal override void LateUpdate()
    {
        LateUpdates++;
        if (RecordFrames) Note("LateUpdate");
        WhenLateUpdate?.Invoke(this);
    }

    protected internal override void FixedUpdate()
    {
        FixedUpdates++;
        FixedTime += Time.DeltaTime;
        if (RecordFrames) Note("FixedUpdate");
    }

    protected internal override void OnDisable()
    {
        Disables++;
        Note("OnDisable");
        WhenDisable?.Invoke(this);
    }

    protected internal override void OnDestroy()
    {
        Destroys++;
        Note("OnDestroy");
        WhenDestroy?.Invoke(this);
    }

    protected internal override void OnApplicationPause(bool paused) => Note(paused ? "Pause" : "Resume");

    protected internal override void OnApplicationQuit() => Note("Quit");

    /// <summary>A routine that writes "object:tag n" on each of its steps, one frame apart.</summary>
    public IEnumerator Ticks(string tag, int steps)
    {
        for (int i = 1; i <= steps; i++)
        {
            Journal.Add($"{Label}:{tag} {i}");
            yield return null;
        }
    }
}

/// <summary>A second recording type, so that two recorders on one object tell themselves apart.</summary>
public sealed class OtherRecorder : Recorder
{
    protected override string Label => SceneObject.Name + "+";
}
