using System.Numerics;
using System.Text;
using RL = Raylib_cs.Raylib;
using RlKey = Raylib_cs.KeyboardKey;
using RlMouseButton = Raylib_cs.MouseButton;

namespace Roomcraft.Engine.Raylib;

/// <summary>
/// Turns the window's mouse and keyboard into engine input: the left button is pointer 0 (in logical pixels through
/// the letterbox mapping; a press on the bars is ignored), keys go to the key queue and typed text to the text queue.
/// </summary>
internal sealed class RaylibInput
{
    private static readonly (RlKey From, Key To)[] KeyMap = BuildKeyMap();

    private readonly PointerTracker pointer = new();

    private static (RlKey, Key)[] BuildKeyMap()
    {
        var map = new List<(RlKey, Key)>
        {
            (RlKey.Escape, Key.Escape), (RlKey.Enter, Key.Enter), (RlKey.KpEnter, Key.KeypadEnter),
            (RlKey.Backspace, Key.Backspace), (RlKey.Delete, Key.Delete), (RlKey.Tab, Key.Tab), (RlKey.Space, Key.Space),
            (RlKey.Left, Key.Left), (RlKey.Right, Key.Right), (RlKey.Up, Key.Up), (RlKey.Down, Key.Down),
            (RlKey.Home, Key.Home), (RlKey.End, Key.End), (RlKey.PageUp, Key.PageUp), (RlKey.PageDown, Key.PageDown),
            (RlKey.LeftShift, Key.LeftShift), (RlKey.RightShift, Key.RightShift),
            (RlKey.LeftControl, Key.LeftControl), (RlKey.RightControl, Key.RightControl),
            (RlKey.LeftAlt, Key.LeftAlt), (RlKey.RightAlt, Key.RightAlt),
        };
        for (int i = 0; i < 12; i++) map.Add((RlKey.F1 + i, Key.F1 + i));
        for (int i = 0; i < 26; i++) map.Add((RlKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) map.Add((RlKey.Zero + i, Key.Alpha0 + i));
        return map.ToArray();
    }

    /// <summary>Queues what happened since the last poll (the window polls in EndDrawing).</summary>
    public void Poll(InputState input, in ScreenMapping mapping)
    {
        PollPointer(input, mapping);
        foreach (var (from, to) in KeyMap)
        {
            if (RL.IsKeyPressed(from)) input.QueueKeyDown(to);
            if (RL.IsKeyReleased(from)) input.QueueKeyUp(to);
        }
        Span<char> utf16 = stackalloc char[2];
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            if (!Rune.TryCreate(c, out var rune)) continue;
            int n = rune.EncodeToUtf16(utf16);
            for (int i = 0; i < n; i++) input.QueueText(utf16[i]);
        }
    }

    private void PollPointer(InputState input, in ScreenMapping mapping)
    {
        bool pressed = RL.IsMouseButtonPressed(RlMouseButton.Left);
        bool released = RL.IsMouseButtonReleased(RlMouseButton.Left);
        bool held = RL.IsMouseButtonDown(RlMouseButton.Left);
        pointer.Update(input, mapping, RL.GetMousePosition(), pressed, released, held);
    }

    /// <summary>Forgets a press the engine cancelled (pause, focus loss).</summary>
    public void Cancel() => pointer.Cancel();
}

/// <summary>
/// The mouse as pointer 0: a press on the picture starts it (a press on the letterbox bars is ignored), moves while
/// held follow it, the release ends it. Positions are logical pixels held to the picture, so a drag past the bars
/// stays on screen.
/// </summary>
internal sealed class PointerTracker
{
    private Vector2 lastLogical = new(float.NaN, float.NaN);

    public bool IsDown { get; private set; }

    /// <param name="window">Mouse position in window pixels (origin top-left).</param>
    /// <param name="pressed">The button went down since the last update.</param>
    /// <param name="released">The button went up since the last update.</param>
    /// <param name="held">The button is down now.</param>
    public void Update(InputState input, in ScreenMapping mapping, Vector2 window, bool pressed, bool released, bool held)
    {
        var logical = ToLogical(mapping, window);
        bool moved = logical != lastLogical;
        lastLogical = logical;

        if (pressed && !IsDown && mapping.IsInside(window))
        {
            input.QueuePointerDown(0, logical);
            IsDown = true;
            moved = false;
        }
        if (IsDown)
        {
            if (moved) input.QueuePointerMove(0, logical);
            // A release can be missed (let go outside a window that lost the grab): a button no longer held ends the press.
            if (released || !held)
            {
                input.QueuePointerUp(0, logical);
                IsDown = false;
            }
        }
        else if (moved && mapping.IsInside(window))
        {
            input.QueueMouseHover(logical);
        }
    }

    public void Cancel() => IsDown = false;

    public static Vector2 ToLogical(in ScreenMapping mapping, Vector2 window)
    {
        var p = mapping.WindowToLogical(window);
        return new Vector2(Math.Clamp(p.X, 0f, Screen.LogicalWidth), Math.Clamp(p.Y, 0f, Screen.LogicalHeight));
    }
}
