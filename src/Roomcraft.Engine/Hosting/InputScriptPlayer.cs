using System.Numerics;

namespace Roomcraft.Engine;

public enum InputScriptState
{
    Playing,

    /// <summary>Every command ran (or the script quit the app).</summary>
    Finished,

    /// <summary>A command failed (a time-out, a screenshot not written); <see cref="InputScriptPlayer.Failure"/> says why.</summary>
    Failed,
}

/// <summary>
/// Plays an <see cref="InputScript"/> into one engine. The host calls <see cref="BeforeFrame"/> before each
/// <see cref="GameEngine.Step"/>: the player runs commands until one needs a frame, queuing raw input that the frame's
/// input phase then delivers exactly as it delivers the mouse's. Waits are measured in frames or in unscaled game time,
/// so a script plays the same in a window and on the headless host.
/// </summary>
public sealed class InputScriptPlayer : IDisposable
{
    /// <summary>The app's exit code when its script failed.</summary>
    public const int FailedExitCode = 3;

    // A wait of 1.5 s at 60 frames a second is 90 frames, although float frame times add up to a hair less.
    private const double TimeEpsilon = 1e-6;

    private readonly GameEngine engine;
    private readonly Func<string, bool>? screenshot;
    private readonly LogWatch logWatch = new();
    private readonly IEnumerator<bool> steps;
    private bool watching;

    /// <param name="screenshot">Writes the last picture to a path, false when it could not; null on a host without pictures.</param>
    public InputScriptPlayer(GameEngine engine, InputScript script, Func<string, bool>? screenshot = null)
    {
        this.engine = engine;
        this.screenshot = screenshot;
        Script = script;
        steps = Play();
        engine.Logger.AddSink(logWatch);
        watching = true;
        Write(LogLevel.Info, $"Playing script {script.Name} ({script.Lines.Count} commands)");
    }

    public InputScript Script { get; }

    public InputScriptState State { get; private set; }

    /// <summary>Why the script failed, with its line; null unless <see cref="State"/> is Failed.</summary>
    public string? Failure { get; private set; }

    /// <summary>The line of the command playing (or the last one played).</summary>
    public ScriptLine? CurrentLine { get; private set; }

    /// <summary>
    /// Runs commands until one needs the next frame to run (then that frame must be stepped) or the script ends.
    /// Does nothing once the script finished or failed.
    /// </summary>
    public void BeforeFrame()
    {
        if (State != InputScriptState.Playing) return;
        if (steps.MoveNext()) return;
        if (State == InputScriptState.Playing)
        {
            State = InputScriptState.Finished;
            Write(LogLevel.Info, $"Script {Script.Name} finished");
        }
        StopWatching();
    }

    private double Now => engine.Time.UnscaledTimeExact;

    private IEnumerator<bool> Play()
    {
        var input = engine.Input;
        foreach (var line in Script.Lines)
        {
            CurrentLine = line;
            Write(LogLevel.Info, $"Script {Script.Name} line {line.Number}: {line.Text}");
            switch (line.Command)
            {
                case ScriptCommand.WaitFrames w:
                    for (int i = 0; i < w.Frames; i++) yield return true;
                    break;

                case ScriptCommand.WaitSeconds w:
                {
                    double end = Now + w.Seconds - TimeEpsilon;
                    while (Now < end) yield return true;
                    break;
                }

                case ScriptCommand.Pointer p:
                    switch (p.Phase)
                    {
                        case PointerPhase.Down: input.QueuePointerDown(p.PointerId, p.Position); break;
                        case PointerPhase.Move: input.QueuePointerMove(p.PointerId, p.Position); break;
                        default: input.QueuePointerUp(p.PointerId, p.Position); break;
                    }
                    yield return true;
                    break;

                case ScriptCommand.Tap t:
                    input.QueuePointerDown(0, t.Position);
                    yield return true;
                    input.QueuePointerUp(0, t.Position);
                    yield return true;
                    break;

                case ScriptCommand.Drag d:
                    input.QueuePointerDown(0, d.From);
                    yield return true;
                    for (int i = 1; i <= d.Frames; i++)
                    {
                        input.QueuePointerMove(0, Vector2.Lerp(d.From, d.To, i / (float)d.Frames));
                        yield return true;
                    }
                    input.QueuePointerUp(0, d.To);
                    yield return true;
                    break;

                case ScriptCommand.KeyPress k:
                    input.QueueKeyDown(k.Key);
                    yield return true;
                    input.QueueKeyUp(k.Key);
                    yield return true;
                    break;

                case ScriptCommand.Screenshot s:
                    if (screenshot == null)
                    {
                        Write(LogLevel.Info, $"Screenshot {s.Path} left out: this host draws no picture");
                    }
                    else if (!screenshot(s.Path))
                    {
                        Fail($"the screenshot {s.Path} could not be written");
                        yield break;
                    }
                    break;

                case ScriptCommand.WaitScene w:
                {
                    double deadline = Now + w.Timeout;
                    while (engine.Scenes.ActiveScene.Name != w.Scene)
                    {
                        if (Now >= deadline)
                        {
                            Fail($"the active scene was still '{engine.Scenes.ActiveScene.Name}', not '{w.Scene}', after {w.Timeout:0.###} s");
                            yield break;
                        }
                        yield return true;
                    }
                    break;
                }

                case ScriptCommand.WaitLog w:
                {
                    // Watched from here on: lines written before the command do not count.
                    logWatch.Watch(w.Text);
                    double deadline = Now + w.Timeout;
                    while (!logWatch.Seen)
                    {
                        if (Now >= deadline)
                        {
                            logWatch.Watch(null);
                            Fail($"no log line containing '{w.Text}' was written within {w.Timeout:0.###} s");
                            yield break;
                        }
                        yield return true;
                    }
                    logWatch.Watch(null);
                    break;
                }

                case ScriptCommand.Quit:
                    State = InputScriptState.Finished;
                    Write(LogLevel.Info, $"Script {Script.Name} quits the app");
                    // As when the window is closed: to the background first, so that the game saves, then quit. An
                    // app already in the background (its window lost the focus) saved then, before what the script
                    // has played since: it comes back first, so that going to the background saves all of it.
                    if (engine.IsPaused) engine.SetPaused(false);
                    engine.SetPaused(true);
                    engine.Quit();
                    yield break;
            }
        }
    }

    private void Fail(string reason)
    {
        State = InputScriptState.Failed;
        Failure = CurrentLine is { } line ? $"Script {Script.Name} line {line.Number} ({line.Text}): {reason}" : $"Script {Script.Name}: {reason}";
        Write(LogLevel.Error, Failure);
    }

    private void Write(LogLevel level, string message) => engine.Logger.Write(level, message);

    private void StopWatching()
    {
        if (!watching) return;
        watching = false;
        engine.Logger.RemoveSink(logWatch);
    }

    public void Dispose() => StopWatching();

    /// <summary>Notes whether a line containing the watched text went through the engine's log.</summary>
    private sealed class LogWatch : ILogSink
    {
        private readonly object gate = new();
        private string? text;
        private bool seen;

        public bool Seen
        {
            get { lock (gate) return seen; }
        }

        public void Watch(string? fragment)
        {
            lock (gate)
            {
                text = fragment;
                seen = false;
            }
        }

        public void Write(LogLevel level, string message)
        {
            lock (gate)
            {
                if (text != null && !seen && message.Contains(text, StringComparison.Ordinal)) seen = true;
            }
        }
    }
}
