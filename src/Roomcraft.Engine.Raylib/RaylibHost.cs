using RL = Raylib_cs.Raylib;
using RlConfigFlags = Raylib_cs.ConfigFlags;
using RlKey = Raylib_cs.KeyboardKey;
using RlTraceLogLevel = Raylib_cs.TraceLogLevel;

namespace Roomcraft.Engine.Raylib;

public sealed record RaylibHostOptions
{
    public const int DefaultWidth = 1600;
    public const int DefaultHeight = 900;

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    public bool Fullscreen { get; init; }

    public string Title { get; init; } = "Roomcraft";
}

/// <summary>
/// The desktop window around one engine: opens a resizable window that keeps the 16:9 picture letterboxed, runs
/// the frame loop at the engine's target frame rate, feeds mouse and keyboard into the engine's input, executes
/// the draw list at the end of the Draw phase and presents it. F11 toggles full screen. Closing the window pauses
/// and quits the engine; minimising it or losing focus pauses it.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    private readonly GameEngine engine;
    private readonly RaylibHostOptions options;
    private readonly RaylibInput input = new();
    private RaylibRenderer? renderer;
    private IDisposable? presentHandler;
    private InputScriptPlayer? script;
    private int targetFps;
    private bool hadFocus;
    private bool windowPaused;
    private bool disposed;

    public RaylibHost(GameEngine engine, RaylibHostOptions? options = null)
    {
        this.engine = engine;
        this.options = options ?? new RaylibHostOptions();
    }

    public bool IsOpen { get; private set; }

    /// <summary>Frames run by <see cref="RunFrame"/> so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Window size in window pixels (the letterbox mapping works from it).</summary>
    public ScreenMapping Mapping => new(RL.GetScreenWidth(), RL.GetScreenHeight());

    /// <summary>Opens the window; false (with a log line) when there is no display to open it on.</summary>
    public bool Open()
    {
        if (IsOpen) return true;
        RL.SetTraceLogLevel(RlTraceLogLevel.Warning);
        RL.SetConfigFlags(RlConfigFlags.ResizableWindow);
        RL.InitWindow(Math.Max(64, options.Width), Math.Max(64, options.Height), options.Title);
        if (!RL.IsWindowReady())
        {
            Log.Error("The window could not be opened (no display?).");
            return false;
        }
        IsOpen = true;
        // Esc is the game's back key, not a way out.
        RL.SetExitKey(RlKey.Null);
        RL.SetWindowMinSize(320, 180);
        if (options.Fullscreen) RL.ToggleBorderlessWindowed();
        targetFps = engine.Time.TargetFrameRate;
        RL.SetTargetFPS(targetFps);
        renderer = new RaylibRenderer();
        engine.Service<RenderWorld>();
        presentHandler = engine.AddPhaseHandler(FramePhase.Draw, RenderWorld.PresentDrawOrder, Present);
        return true;
    }

    /// <summary>
    /// Plays a script from the next frame on, its screenshots taken from this window. The run ends when the script
    /// ends, quits or fails.
    /// </summary>
    public InputScriptPlayer PlayScript(InputScript inputScript)
    {
        script?.Dispose();
        script = new InputScriptPlayer(engine, inputScript, SaveScreenshot);
        return script;
    }

    /// <summary>
    /// Runs one frame: window events, input (the mouse's, then the script's), <see cref="GameEngine.Step"/> (which
    /// draws and presents). False once the window was closed, the game quit or the script ended; the engine has then
    /// been paused and quit.
    /// </summary>
    public bool RunFrame()
    {
        if (!IsOpen) return false;
        if (RL.WindowShouldClose())
        {
            Shutdown();
            return false;
        }
        if (RL.IsKeyPressed(RlKey.F11)) RL.ToggleBorderlessWindowed();
        UpdatePause();
        input.Poll(engine.Input, Mapping);
        if (script != null)
        {
            script.BeforeFrame();
            if (script.State != InputScriptState.Playing || engine.QuitRequested)
            {
                Shutdown();
                return false;
            }
        }
        if (engine.Time.TargetFrameRate != targetFps)
        {
            targetFps = engine.Time.TargetFrameRate;
            RL.SetTargetFPS(targetFps);
        }
        // The first frame has no measured time yet.
        float dt = FrameCount == 0 ? 1f / Math.Max(1, targetFps) : RL.GetFrameTime();
        engine.Step(dt);
        FrameCount++;
        if (engine.QuitRequested)
        {
            Shutdown();
            return false;
        }
        return true;
    }

    /// <summary>
    /// Runs until the window closes, the game quits or the script ends, or for <paramref name="maxFrames"/> frames;
    /// the window stays open afterwards, so that <see cref="SaveScreenshot"/> still reads the last picture.
    /// </summary>
    public void Run(int? maxFrames = null)
    {
        while (RunFrame())
        {
            if (maxFrames is { } max && FrameCount >= max)
            {
                Shutdown();
                break;
            }
        }
        if (script is { State: InputScriptState.Playing })
            Log.Warning($"Script {script.Script.Name} did not finish: the run ended at line {script.CurrentLine?.Number}.");
    }

    /// <summary>Pauses, then quits the engine, as when the player closes the window.</summary>
    public void Shutdown()
    {
        engine.SetPaused(true);
        engine.Quit();
    }

    /// <summary>Writes the last logical 1920×1080 picture to a PNG file; false (logged) when it cannot.</summary>
    public bool SaveScreenshot(string path)
    {
        if (renderer == null) return false;
        try
        {
            var rgba = renderer.ReadScreen();
            var png = Texture2D.FromRgba(Screen.LogicalWidth, Screen.LogicalHeight, rgba).EncodeToPNG();
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(full, png);
            Log.Info($"Screenshot written to {full}");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Screenshot '{path}' could not be written: {ex.Message}");
            return false;
        }
    }

    private void UpdatePause()
    {
        // Without a window manager (a virtual display) a window may never get focus: only losing it pauses.
        bool focused = RL.IsWindowFocused();
        if (focused) hadFocus = true;
        bool paused = RL.IsWindowMinimized() || (hadFocus && !focused);
        if (paused == windowPaused) return;
        windowPaused = paused;
        if (paused) input.Cancel();
        engine.SetPaused(paused);
    }

    private void Present()
    {
        if (renderer == null) return;
        var frame = engine.Service<RenderWorld>().Frame;
        RL.BeginDrawing();
        try
        {
            renderer.Execute(frame);
            renderer.Present(Mapping);
        }
        finally
        {
            RL.EndDrawing();
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        presentHandler?.Dispose();
        presentHandler = null;
        script?.Dispose();
        script = null;
        renderer?.Dispose();
        renderer = null;
        if (IsOpen) RL.CloseWindow();
        IsOpen = false;
    }
}
