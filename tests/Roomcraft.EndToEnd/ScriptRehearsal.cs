using System.Globalization;
using System.Numerics;
using System.Text;
using Roomcraft.Boot;
using Roomcraft.Core;
using Roomcraft.Engine.UI;
using Roomcraft.Engine;
using Roomcraft.UI.Screens;
using Roomcraft.UI;

namespace Roomcraft.EndToEnd;

/// <summary>
/// Plays a visit on the headless engine (the whole app, booted as it starts) while writing the same visit as a script
/// for the real app. Points are found in the scene as it is, so the script follows the rooms wherever their things
/// stand; the rehearsal shows that the script does what it says before the window is opened. Waits that the real app
/// needs for the loading screen are written in game time (a window's frames are not all 1/60 s).
/// </summary>
internal sealed class ScriptRehearsal : IDisposable
{
    private const int MaxFrames = 3600;

    private readonly StringBuilder script = new();

    public ScriptRehearsal(string purpose)
    {
        Host = new HeadlessHost();
        new RoomcraftBoot().Boot(Host.Engine, new LaunchOptions());
        Comment(purpose);
        WaitScene("HomeScreen");
    }

    public HeadlessHost Host { get; }

    public string Script => script.ToString();

    public void Comment(string text) => script.Append("# ").Append(text).Append('\n');

    /// <summary>
    /// Until the scene is shown: it is active, its room is built and the loading screen has gone. The script waits
    /// for the log line of that moment, not for a time, because building a room takes frames as well as seconds and a
    /// slow machine runs fewer frames a second. Call it right after the command that starts the load.
    /// </summary>
    public void WaitScene(string scene)
    {
        int frames = 0;
        while (!Shown(scene))
        {
            if (++frames > MaxFrames) throw new InvalidOperationException($"{scene} was not shown within {MaxFrames} frames.");
            Host.Step();
        }
        Line($"waitlog \"{SceneBuilder.SceneShownMessage}{scene}\" 60", "until the room is built and the loading screen has gone");
        Host.Step(1);
    }

    /// <summary>Taps the home screen's button of a room.</summary>
    public void TapRoomButton(string room)
    {
        var menu = SceneObject.FindObjectOfType<HomeScreenMenu>() ?? throw new InvalidOperationException("The home screen has no menu.");
        var button = menu.buttons.FirstOrDefault(b => b.Name == room) ?? throw new InvalidOperationException($"No button for {room}.");
        var corners = new Vector3[4];
        button.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        var centre = new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
        Host.Tap(centre);
        Line($"tap {Px(centre)}", $"the {HomeScreenMenu.Label(room)} button");
    }

    /// <summary>Frames a held object's lift takes after its short delay (one step a frame).</summary>
    private const int LiftFrames = 12;

    /// <summary>Presses, moves in <paramref name="moves"/> steps, holds for <paramref name="hold"/> seconds and then
    /// <see cref="LiftFrames"/> frames, lets go.</summary>
    public void Drag(Vector2 from, Vector2 to, int moves, float hold, string what)
    {
        Comment(what);
        Host.PointerDown(0, from);
        Line($"down {Px(from)}");
        for (int i = 1; i <= moves; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)moves);
            Host.PointerMove(0, p);
            Line($"move {Px(p)}");
        }
        Host.Step((int)MathF.Ceiling(hold * 60f));
        Line(string.Create(CultureInfo.InvariantCulture, $"wait {hold:0.0#}s"));
        // A held object's lift runs in steps of one frame each: on a slow machine a second may not be enough.
        Host.Step(LiftFrames);
        Line($"wait {LiftFrames}", "the lift's steps, whatever the frame rate");
        Host.PointerUp(0, to);
        Line($"up {Px(to)}");
    }

    /// <summary>Puts the finger down at a logical screen point and keeps it there.</summary>
    public void Press(Vector2 at, string what)
    {
        Comment(what);
        Host.PointerDown(0, at);
        Line($"down {Px(at)}");
    }

    /// <summary>Moves the finger that is down in <paramref name="moves"/> even steps.</summary>
    public void MoveFinger(Vector2 from, Vector2 to, int moves)
    {
        for (int i = 1; i <= moves; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)moves);
            Host.PointerMove(0, p);
            Line($"move {Px(p)}");
        }
    }

    /// <summary>Lifts the finger that is down.</summary>
    public void Release(Vector2 at)
    {
        Host.PointerUp(0, at);
        Line($"up {Px(at)}");
    }

    /// <summary>
    /// Presses, holds for <paramref name="hold"/> seconds and the lift's frames (the held thing rises), then moves one
    /// step a frame through <paramref name="path"/> and lets go at its end: a stroke drawn at the finger's pace.
    /// </summary>
    public void Stroke(Vector2 from, IReadOnlyList<Vector2> path, float hold, string what)
    {
        Comment(what);
        Host.PointerDown(0, from);
        Line($"down {Px(from)}");
        Host.Step((int)MathF.Ceiling(hold * 60f));
        Line(string.Create(CultureInfo.InvariantCulture, $"wait {hold:0.0#}s"));
        Host.Step(LiftFrames);
        Line($"wait {LiftFrames}", "the lift's steps, whatever the frame rate");
        foreach (var p in path)
        {
            Host.PointerMove(0, p);
            Host.Step();
            Line($"move {Px(p)}");
        }
        Host.PointerUp(0, path[^1]);
        Host.Step();
        Line($"up {Px(path[^1])}");
    }

    /// <summary>Presses a key (Escape closes an open screen first).</summary>
    public void PressKey(Key key, string what)
    {
        Host.KeyPress(key);
        Line($"key {key}", what);
    }

    /// <summary>A tap at a logical screen point.</summary>
    public void Tap(Vector2 at, string what)
    {
        Host.Tap(at);
        Line($"tap {Px(at)}", what);
    }

    public void Wait(float seconds)
    {
        Host.Step((int)MathF.Ceiling(seconds * 60f));
        Line(string.Create(CultureInfo.InvariantCulture, $"wait {seconds:0.0#}s"));
    }

    public void Back(string to)
    {
        Host.KeyPress(Key.Escape);
        Line("key Escape", "back");
        WaitScene(to);
    }

    /// <summary>Written only: the headless engine draws no picture and is not quit.</summary>
    public void Screenshot(string path) => Line($"screenshot {path}");

    public void Quit() => Line("quit");

    private bool Shown(string scene) =>
        Host.Engine.Scenes.ActiveScene.Name == scene && SceneBuilder.Instance is { currentConfigData: not null, currGO: null };

    private void Line(string command, string? note = null)
    {
        script.Append(command);
        if (note != null) script.Append(' ', Math.Max(1, 28 - command.Length)).Append("# ").Append(note);
        script.Append('\n');
    }

    /// <summary>A logical screen point (origin bottom-left) as a script writes it: from the picture's top-left corner.</summary>
    private static string Px(Vector2 logical) =>
        string.Create(CultureInfo.InvariantCulture, $"{logical.X:0.#} {Screen.LogicalHeight - logical.Y:0.#}");

    public void Dispose() => Host.Dispose();
}
