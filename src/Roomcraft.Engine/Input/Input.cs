using System.Numerics;

namespace Roomcraft.Engine;

public enum PointerPhase : byte
{
    Down,
    Move,
    Up,

    /// <summary>The pointer was taken away (focus lost, app paused); handle like Up but never as a tap.</summary>
    Cancel,
}

/// <summary>One pointer event in logical screen pixels (1920×1080, origin bottom-left, y up).</summary>
public readonly record struct PointerEvent(int PointerId, PointerPhase Phase, Vector2 Position, Vector2 Delta, double Time);

/// <summary>A pointer currently down.</summary>
public struct PointerState
{
    public int PointerId;
    public Vector2 Position;
    public Vector2 PressPosition;
    public Vector2 Delta;
    public double PressTime;
}

/// <summary>
/// Receives pointer events in priority order (lower first). A sink that returns true for a Down owns that
/// pointer: it alone receives its moves and its Up. The UI sits in front of the room.
/// </summary>
public interface IPointerSink
{
    bool OnPointerEvent(in PointerEvent e);
}

/// <summary>Keys the game and the UI read.</summary>
public enum Key
{
    None = 0,
    Escape, Enter, KeypadEnter, Backspace, Delete, Tab, Space,
    Left, Right, Up, Down, Home, End, PageUp, PageDown,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
}

/// <summary>
/// Input of one engine: the backend (or a test) queues raw events at any time; the frame's input phase turns
/// them into this frame's events, key states and pointer routing.
/// </summary>
public sealed class InputState
{
    private enum RawKind : byte { PointerDown, PointerMove, PointerUp, PointerCancel, KeyDown, KeyUp, Text }

    private readonly record struct Raw(RawKind Kind, int Id, Vector2 Position, Key Key, char Char);

    private readonly GameEngine engine;
    private readonly object gate = new();
    private List<Raw> queue = new();
    private List<Raw> swap = new();
    private readonly List<PointerEvent> frameEvents = new();
    private readonly Dictionary<int, PointerState> pointers = new();
    private readonly Dictionary<int, IPointerSink?> owners = new();
    private readonly List<(int Priority, int Order, IPointerSink Sink)> sinks = new();
    private readonly HashSet<Key> held = new();
    private readonly HashSet<Key> down = new();
    private readonly HashSet<Key> up = new();
    private readonly List<char> text = new();
    private int sinkOrder;

    internal InputState(GameEngine engine) => this.engine = engine;

    /// <summary>The pointer events delivered this frame, in order.</summary>
    public IReadOnlyList<PointerEvent> FrameEvents => frameEvents;

    /// <summary>Characters typed this frame.</summary>
    public IReadOnlyList<char> TextInput => text;

    /// <summary>Position of pointer 0 (the mouse) in logical screen pixels, also while not pressed.</summary>
    public Vector2 MousePosition { get; private set; }

    public int PointerCount => pointers.Count;

    public IEnumerable<PointerState> Pointers => pointers.Values;

    public bool TryGetPointer(int id, out PointerState state) => pointers.TryGetValue(id, out state);

    public bool IsPointerDown(int id) => pointers.ContainsKey(id);

    public bool GetKey(Key key) => held.Contains(key);

    /// <summary>True in the frame the key went down.</summary>
    public bool GetKeyDown(Key key) => down.Contains(key);

    public bool GetKeyUp(Key key) => up.Contains(key);

    /// <summary>Esc, the device's back key, went down this frame.</summary>
    public bool BackPressed => down.Contains(Key.Escape);

    /// <summary>Set false to drop pointer input (pointers down are cancelled).</summary>
    public bool Enabled { get; set; } = true;

    // ---- sinks ------------------------------------------------------------------------------------------

    public void AddSink(IPointerSink sink, int priority)
    {
        RemoveSink(sink);
        sinks.Add((priority, sinkOrder++, sink));
        sinks.Sort((a, b) => a.Priority != b.Priority ? a.Priority.CompareTo(b.Priority) : a.Order.CompareTo(b.Order));
    }

    public void RemoveSink(IPointerSink sink)
    {
        sinks.RemoveAll(s => ReferenceEquals(s.Sink, sink));
        foreach (var k in owners.Where(kv => ReferenceEquals(kv.Value, sink)).Select(kv => kv.Key).ToList()) owners[k] = null;
    }

    /// <summary>The sink that owns a pointer (null when no sink took its Down).</summary>
    public IPointerSink? OwnerOf(int pointerId) => owners.TryGetValue(pointerId, out var s) ? s : null;

    // ---- raw events (any thread) --------------------------------------------------------------------------

    public void QueuePointerDown(int id, Vector2 logicalPosition) => Enqueue(new Raw(RawKind.PointerDown, id, logicalPosition, Key.None, '\0'));

    public void QueuePointerMove(int id, Vector2 logicalPosition) => Enqueue(new Raw(RawKind.PointerMove, id, logicalPosition, Key.None, '\0'));

    public void QueuePointerUp(int id, Vector2 logicalPosition) => Enqueue(new Raw(RawKind.PointerUp, id, logicalPosition, Key.None, '\0'));

    public void QueuePointerCancel(int id) => Enqueue(new Raw(RawKind.PointerCancel, id, default, Key.None, '\0'));

    public void QueueKeyDown(Key key) => Enqueue(new Raw(RawKind.KeyDown, 0, default, key, '\0'));

    public void QueueKeyUp(Key key) => Enqueue(new Raw(RawKind.KeyUp, 0, default, key, '\0'));

    public void QueueText(char c) => Enqueue(new Raw(RawKind.Text, 0, default, Key.None, c));

    /// <summary>Moves the mouse without pressing (hover only).</summary>
    public void QueueMouseHover(Vector2 logicalPosition) => Enqueue(new Raw(RawKind.PointerMove, -1, logicalPosition, Key.None, '\0'));

    private void Enqueue(Raw raw)
    {
        lock (gate) queue.Add(raw);
    }

    /// <summary>Cancels every pointer that is down (pause, focus loss, input switched off).</summary>
    public void CancelAllPointers()
    {
        foreach (var id in pointers.Keys.ToList()) QueuePointerCancel(id);
    }

    // ---- the frame's input phase ---------------------------------------------------------------------------

    internal void BeginFrame()
    {
        frameEvents.Clear();
        down.Clear();
        up.Clear();
        text.Clear();
        lock (gate)
        {
            (queue, swap) = (swap, queue);
        }
        double now = engine.Time.UnscaledTimeExact;
        foreach (var raw in swap)
        {
            switch (raw.Kind)
            {
                case RawKind.KeyDown:
                    if (held.Add(raw.Key)) down.Add(raw.Key);
                    break;
                case RawKind.KeyUp:
                    if (held.Remove(raw.Key)) up.Add(raw.Key);
                    break;
                case RawKind.Text:
                    text.Add(raw.Char);
                    break;
                case RawKind.PointerDown:
                    if (!Enabled) break;
                    if (raw.Id == 0) MousePosition = raw.Position;
                    if (pointers.ContainsKey(raw.Id)) Dispatch(new PointerEvent(raw.Id, PointerPhase.Up, pointers[raw.Id].Position, Vector2.Zero, now));
                    pointers[raw.Id] = new PointerState { PointerId = raw.Id, Position = raw.Position, PressPosition = raw.Position, PressTime = now };
                    Dispatch(new PointerEvent(raw.Id, PointerPhase.Down, raw.Position, Vector2.Zero, now));
                    break;
                case RawKind.PointerMove:
                    if (raw.Id <= 0) MousePosition = raw.Position;
                    if (raw.Id < 0) break;
                    if (pointers.TryGetValue(raw.Id, out var p))
                    {
                        var delta = raw.Position - p.Position;
                        if (delta == Vector2.Zero) break;
                        p.Delta = delta;
                        p.Position = raw.Position;
                        pointers[raw.Id] = p;
                        Dispatch(new PointerEvent(raw.Id, PointerPhase.Move, raw.Position, delta, now));
                    }
                    break;
                case RawKind.PointerUp:
                case RawKind.PointerCancel:
                    if (pointers.TryGetValue(raw.Id, out var q))
                    {
                        var pos = raw.Kind == RawKind.PointerUp ? raw.Position : q.Position;
                        if (raw.Id == 0 && raw.Kind == RawKind.PointerUp) MousePosition = pos;
                        pointers.Remove(raw.Id);
                        Dispatch(new PointerEvent(raw.Id, raw.Kind == RawKind.PointerUp ? PointerPhase.Up : PointerPhase.Cancel, pos, pos - q.Position, now));
                        owners.Remove(raw.Id);
                    }
                    break;
            }
        }
        swap.Clear();
        if (!Enabled && pointers.Count > 0)
        {
            foreach (var (id, s) in pointers.ToList())
            {
                pointers.Remove(id);
                Dispatch(new PointerEvent(id, PointerPhase.Cancel, s.Position, Vector2.Zero, now));
                owners.Remove(id);
            }
        }
    }

    private void Dispatch(in PointerEvent e)
    {
        frameEvents.Add(e);
        if (e.Phase == PointerPhase.Down)
        {
            owners[e.PointerId] = null;
            foreach (var s in sinks.ToArray())
            {
                bool taken;
                try
                {
                    taken = s.Sink.OnPointerEvent(e);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, "Pointer handler failed");
                    taken = false;
                }
                if (taken)
                {
                    owners[e.PointerId] = s.Sink;
                    break;
                }
            }
            return;
        }
        if (owners.TryGetValue(e.PointerId, out var owner) && owner != null)
        {
            try
            {
                owner.OnPointerEvent(e);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "Pointer handler failed");
            }
        }
    }
}

/// <summary>Static access to the running engine's input.</summary>
public static class Input
{
    public static InputState State => GameEngine.Current.Input;

    public static Vector2 MousePosition => State.MousePosition;

    public static bool GetKey(Key key) => State.GetKey(key);

    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);

    public static int TouchCount => State.PointerCount;
}

/// <summary>The fixed logical screen the game draws into and its mapping to the window.</summary>
public static class Screen
{
    public const int LogicalWidth = 1920;
    public const int LogicalHeight = 1080;

    public static int Width => LogicalWidth;

    public static int Height => LogicalHeight;

    /// <summary>The area not covered by notches or bars; the whole logical screen on a desktop.</summary>
    public static Rect SafeArea => new(0, 0, LogicalWidth, LogicalHeight);

    public static float Dpi => 96f;
}

/// <summary>Letterboxed mapping between a window of any size and the 16:9 logical screen.</summary>
public readonly struct ScreenMapping
{
    public ScreenMapping(int windowWidth, int windowHeight)
    {
        WindowWidth = Math.Max(1, windowWidth);
        WindowHeight = Math.Max(1, windowHeight);
        Scale = Math.Min(WindowWidth / (float)Screen.LogicalWidth, WindowHeight / (float)Screen.LogicalHeight);
        ViewportWidth = Screen.LogicalWidth * Scale;
        ViewportHeight = Screen.LogicalHeight * Scale;
        OffsetX = (WindowWidth - ViewportWidth) * 0.5f;
        OffsetY = (WindowHeight - ViewportHeight) * 0.5f;
    }

    public int WindowWidth { get; }

    public int WindowHeight { get; }

    /// <summary>Window pixels per logical pixel.</summary>
    public float Scale { get; }

    public float OffsetX { get; }

    public float OffsetY { get; }

    public float ViewportWidth { get; }

    public float ViewportHeight { get; }

    /// <summary>A window pixel (origin top-left, y down) to logical screen pixels (origin bottom-left, y up).</summary>
    public Vector2 WindowToLogical(Vector2 window)
    {
        float x = (window.X - OffsetX) / Scale;
        float yDown = (window.Y - OffsetY) / Scale;
        return new Vector2(x, Screen.LogicalHeight - yDown);
    }

    public Vector2 LogicalToWindow(Vector2 logical)
    {
        return new Vector2(logical.X * Scale + OffsetX, (Screen.LogicalHeight - logical.Y) * Scale + OffsetY);
    }

    /// <summary>Whether a window pixel lies on the game picture (not on the letterbox bars).</summary>
    public bool IsInside(Vector2 window) =>
        window.X >= OffsetX && window.X < OffsetX + ViewportWidth && window.Y >= OffsetY && window.Y < OffsetY + ViewportHeight;
}
