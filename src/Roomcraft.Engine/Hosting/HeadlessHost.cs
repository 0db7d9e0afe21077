using System.Numerics;

namespace Roomcraft.Engine;

/// <summary>
/// An engine without a window, for tests and tools: its own data folder, the log kept in memory, frames stepped
/// with a fixed time step and pointer and key input injected as a player would give it. The draw list is built
/// every frame exactly as with a window.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultFrameTime = 1f / 60f;

    private readonly bool ownsDataFolder;
    private bool disposed;

    /// <param name="dataFolder">Where saves go; null makes a temporary folder that is deleted on <see cref="Dispose"/>.</param>
    public HeadlessHost(string? dataFolder = null)
    {
        ownsDataFolder = dataFolder == null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "roomcraft-host-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Engine = new GameEngine(new EngineOptions
        {
            DataFolder = DataFolder,
            LogToConsole = false,
            Headless = true,
        });
        Log = new MemoryLogSink();
        Engine.Logger.AddSink(Log);
        Render = Engine.Service<RenderWorld>();
        Engine.MakeCurrent();
    }

    public GameEngine Engine { get; }

    /// <summary>Everything logged by the engine since the host was made.</summary>
    public MemoryLogSink Log { get; }

    public string DataFolder { get; }

    public RenderWorld Render { get; }

    /// <summary>The draw list of the last frame.</summary>
    public DrawList Frame => Render.Frame;

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds each.</summary>
    public void Step(int frames = 1, float dt = DefaultFrameTime)
    {
        Engine.MakeCurrent();
        for (int i = 0; i < frames; i++) Engine.Step(dt);
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds, at most <paramref name="maxFrames"/>; whether it holds at
    /// the end. The condition is tested before each frame, so one that already holds runs none.
    /// </summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (int i = 0; i < maxFrames && !condition(); i++) Step();
        return condition();
    }

    /// <summary>Presses pointer <paramref name="id"/> at a logical screen point and runs the frame that delivers it.</summary>
    public void PointerDown(int id, Vector2 logical)
    {
        Engine.MakeCurrent();
        Engine.Input.QueuePointerDown(id, logical);
        Step();
    }

    public void PointerMove(int id, Vector2 logical)
    {
        Engine.MakeCurrent();
        Engine.Input.QueuePointerMove(id, logical);
        Step();
    }

    public void PointerUp(int id, Vector2 logical)
    {
        Engine.MakeCurrent();
        Engine.Input.QueuePointerUp(id, logical);
        Step();
    }

    /// <summary>A press and a release of pointer 0 at one point, one frame apart.</summary>
    public void Tap(Vector2 logical)
    {
        PointerDown(0, logical);
        PointerUp(0, logical);
    }

    /// <summary>
    /// Pointer 0 goes down at <paramref name="from"/>, moves to <paramref name="to"/> in <paramref name="frames"/>
    /// even steps (one frame each) and is released there.
    /// </summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        frames = Math.Max(1, frames);
        PointerDown(0, from);
        for (int i = 1; i <= frames; i++) PointerMove(0, Vector2.Lerp(from, to, i / (float)frames));
        PointerUp(0, to);
    }

    /// <summary>The key goes down in the next frame and up in the frame after.</summary>
    public void KeyPress(Key key)
    {
        Engine.MakeCurrent();
        Engine.Input.QueueKeyDown(key);
        Step();
        Engine.Input.QueueKeyUp(key);
        Step();
    }

    /// <summary>
    /// Plays a script file to its end, a frame of <see cref="DefaultFrameTime"/> whenever a command needs one, and
    /// returns the player (its state and failure). A file that cannot be read or has bad lines throws
    /// <see cref="InputScriptException"/>.
    /// </summary>
    /// <param name="screenshot">Takes the script's screenshots; without one they are left out (nothing is drawn here).</param>
    public InputScriptPlayer RunScript(string path, Func<string, bool>? screenshot = null) => RunScript(InputScript.Load(path), screenshot);

    public InputScriptPlayer RunScript(InputScript script, Func<string, bool>? screenshot = null)
    {
        Engine.MakeCurrent();
        using var player = new InputScriptPlayer(Engine, script, screenshot);
        while (true)
        {
            player.BeforeFrame();
            if (player.State != InputScriptState.Playing || Engine.QuitRequested) break;
            Engine.Step(DefaultFrameTime);
        }
        return player;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Engine.Dispose();
        if (!ownsDataFolder) return;
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A file still held open elsewhere; the temp folder is cleaned by the system later.
        }
    }
}
