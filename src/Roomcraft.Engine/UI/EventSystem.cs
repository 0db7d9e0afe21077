using System.Numerics;

namespace Roomcraft.Engine.UI;

/// <summary>
/// Routes pointers to the UI. It is a pointer sink at priority <see cref="SinkPriority"/>, in front of the room:
/// a press over a raycast target is the UI's (the room never sees that pointer), any other press goes on to the
/// sinks behind. For the pointers it holds it sends down, up, click, enter, exit, potential drag, begin drag, drag
/// and end drag to the handler interfaces of the hit object and its ancestors. It keeps the selected object, and
/// follows the hovering mouse in the input phase.
/// </summary>
public sealed class EventSystem : EngineService, IPointerSink
{
    public const int SinkPriority = 0;

    /// <summary>Presses closer together in time than this count as one multi-click.</summary>
    public const double MultiClickTime = 0.3;

    private const int MousePointerId = 0;

    private readonly Dictionary<int, PointerEventData> pointers = new();
    private readonly Dictionary<int, SceneObject?> lastPress = new();
    private readonly List<RaycastResult> hits = new();
    private SceneObject? selected;
    private bool selecting;
    private Vector2 lastMouse;
    private bool mouseSeen;
    private IDisposable? hoverHandle;

    /// <summary>The event system of the engine running on this thread.</summary>
    public static EventSystem? Current => GameEngine.CurrentOrNull?.Service<EventSystem>();

    /// <summary>Logical pixels a pointer must move before a drag begins.</summary>
    public int PixelDragThreshold { get; set; } = 10;

    /// <summary>False lets every pointer through to the room.</summary>
    public bool SendPointerEvents { get; set; } = true;

    public SceneObject? CurrentSelectedGameObject => EngineObject.Alive(selected) ? selected : null;

    /// <summary>True while selection callbacks run (selecting again from them is refused).</summary>
    public bool AlreadySelecting => selecting;

    protected internal override void OnAttach()
    {
        Engine.Input.AddSink(this, SinkPriority);
        hoverHandle = Engine.AddPhaseHandler(FramePhase.Input, 0, ProcessHover);
        Engine.Service<CanvasSystem>();
    }

    protected internal override void OnDetach()
    {
        Engine.Input.RemoveSink(this);
        hoverHandle?.Dispose();
        hoverHandle = null;
    }

    // ---- selection -------------------------------------------------------------------------------------------

    public void SetSelectedGameObject(SceneObject? obj) => SetSelectedGameObject(obj, new BaseEventData(this));

    /// <summary>Makes <paramref name="obj"/> the selected object: the old one gets a deselect, the new one a select.</summary>
    public void SetSelectedGameObject(SceneObject? obj, BaseEventData? data)
    {
        if (selecting)
        {
            Log.Error($"Selecting '{obj?.Name ?? "nothing"}' while a selection change is running; ignored.");
            return;
        }
        if (!EngineObject.Alive(obj)) obj = null;
        var old = CurrentSelectedGameObject;
        if (ReferenceEquals(old, obj)) return;
        data ??= new BaseEventData(this);
        selecting = true;
        try
        {
            if (old != null) ExecuteEvents.Execute(old, data, ExecuteEvents.DeselectHandler);
            selected = obj;
            if (obj != null) ExecuteEvents.Execute(obj, data, ExecuteEvents.SelectHandler);
        }
        finally
        {
            selecting = false;
        }
    }

    // ---- queries --------------------------------------------------------------------------------------------

    /// <summary>Every raycast target under a screen point, top-most first.</summary>
    public void RaycastAll(Vector2 screenPosition, List<RaycastResult> results) => Engine.Service<CanvasSystem>().Raycast(screenPosition, results);

    public void RaycastAll(PointerEventData data, List<RaycastResult> results) => RaycastAll(data.Position, results);

    /// <summary>Whether the pointer (0 is the mouse, also while it only hovers) is over a UI raycast target.</summary>
    public bool IsPointerOverUI(int pointerId = MousePointerId)
    {
        Vector2 position;
        if (Engine.Input.TryGetPointer(pointerId, out var state)) position = state.Position;
        else if (pointerId == MousePointerId) position = Engine.Input.MousePosition;
        else return false;
        RaycastAll(position, hits);
        return hits.Count > 0;
    }

    /// <summary>The event data of a pointer the UI knows, or null.</summary>
    public PointerEventData? GetPointerData(int pointerId) => pointers.TryGetValue(pointerId, out var d) ? d : null;

    // ---- pointer sink -------------------------------------------------------------------------------------------

    public bool OnPointerEvent(in PointerEvent e)
    {
        switch (e.Phase)
        {
            case PointerPhase.Down:
                return Press(e);
            case PointerPhase.Move:
                Move(e);
                return true;
            case PointerPhase.Up:
                Release(e, cancelled: false);
                return true;
            default:
                Release(e, cancelled: true);
                return true;
        }
    }

    private PointerEventData Data(int id)
    {
        if (!pointers.TryGetValue(id, out var d))
        {
            d = new PointerEventData(this) { PointerId = id };
            pointers[id] = d;
        }
        return d;
    }

    private RaycastResult First(Vector2 position)
    {
        RaycastAll(position, hits);
        return hits.Count > 0 ? hits[0] : default;
    }

    private bool Press(in PointerEvent e)
    {
        var data = Data(e.PointerId);
        data.Reset();
        data.Position = e.Position;
        data.Delta = Vector2.Zero;
        var hit = SendPointerEvents ? First(e.Position) : default;
        data.PointerCurrentRaycast = hit;
        var over = hit.SceneObject;
        // A press anywhere else, the room included, takes the selection away (an input field loses focus).
        DeselectIfSelectionChanged(over, data);
        if (over == null)
        {
            HandleEnterExit(data, null);
            return false;
        }

        HandleEnterExit(data, over);
        data.EligibleForClick = true;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = e.Position;
        data.PointerPressRaycast = hit;

        var pressed = ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.PointerDownHandler)
                      ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        double now = Engine.Time.UnscaledTimeExact;
        lastPress.TryGetValue(e.PointerId, out var previous);
        if (pressed != null && ReferenceEquals(pressed, previous) && now - data.ClickTime < MultiClickTime) data.ClickCount++;
        else data.ClickCount = 1;
        lastPress[e.PointerId] = pressed;
        data.ClickTime = now;
        data.PointerPress = pressed;
        data.RawPointerPress = over;

        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (data.PointerDrag != null) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.InitializePotentialDragHandler);
        return true;
    }

    private void Move(in PointerEvent e)
    {
        if (!pointers.TryGetValue(e.PointerId, out var data)) return;
        data.Position = e.Position;
        data.Delta = e.Delta;
        var hit = First(e.Position);
        data.PointerCurrentRaycast = hit;
        HandleEnterExit(data, hit.SceneObject);

        if (data.PointerDrag != null && !data.Dragging && ShouldStartDrag(data))
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.BeginDragHandler);
            data.Dragging = true;
        }
        if (!data.Dragging || data.PointerDrag == null) return;
        if (!ReferenceEquals(data.PointerPress, data.PointerDrag))
        {
            // The drag takes the pointer away from what was pressed: that press ends here and is no click.
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.DragHandler);
    }

    private bool ShouldStartDrag(PointerEventData data)
    {
        if (!data.UseDragThreshold) return true;
        float threshold = PixelDragThreshold;
        return (data.Position - data.PressPosition).LengthSquared() >= threshold * threshold;
    }

    private void Release(in PointerEvent e, bool cancelled)
    {
        if (!pointers.TryGetValue(e.PointerId, out var data)) return;
        data.Position = e.Position;
        data.Delta = e.Delta;
        SceneObject? over = null;
        if (!cancelled)
        {
            var hit = First(e.Position);
            data.PointerCurrentRaycast = hit;
            over = hit.SceneObject;
        }
        ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
        if (!cancelled)
        {
            var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
            if (data.PointerPress != null && ReferenceEquals(data.PointerPress, clickHandler) && data.EligibleForClick)
                ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerClickHandler);
        }
        if (data.PointerDrag != null && data.Dragging) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDragHandler);

        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.Dragging = false;
        data.PointerDrag = null;
        // A finger leaves the screen; the mouse stays where it is and keeps hovering.
        HandleEnterExit(data, cancelled || e.PointerId != MousePointerId ? null : over);
    }

    private void DeselectIfSelectionChanged(SceneObject? over, BaseEventData data)
    {
        var handler = ExecuteEvents.GetEventHandler<ISelectHandler>(over);
        if (!ReferenceEquals(handler, CurrentSelectedGameObject)) SetSelectedGameObject(null, data);
    }

    /// <summary>Exit for the objects the pointer left and enter for those it came into, up to their common ancestor.</summary>
    private static void HandleEnterExit(PointerEventData data, SceneObject? target)
    {
        if (!EngineObject.Alive(target)) target = null;
        if (target == null || data.PointerEnter == null || !EngineObject.Alive(data.PointerEnter))
        {
            foreach (var h in data.Hovered.ToArray()) ExecuteEvents.Execute(h, data, ExecuteEvents.PointerExitHandler);
            data.Hovered.Clear();
            data.PointerEnter = null;
            if (target == null) return;
        }
        if (ReferenceEquals(data.PointerEnter, target)) return;
        var common = CommonAncestor(data.PointerEnter, target);
        if (data.PointerEnter != null)
        {
            for (var t = data.PointerEnter.Transform; t != null; t = t.Parent)
            {
                if (common != null && ReferenceEquals(t.SceneObject, common)) break;
                ExecuteEvents.Execute(t.SceneObject, data, ExecuteEvents.PointerExitHandler);
                data.Hovered.Remove(t.SceneObject);
            }
        }
        data.PointerEnter = target;
        for (var t = target.Transform; t != null; t = t.Parent)
        {
            if (common != null && ReferenceEquals(t.SceneObject, common)) break;
            ExecuteEvents.Execute(t.SceneObject, data, ExecuteEvents.PointerEnterHandler);
            data.Hovered.Add(t.SceneObject);
        }
    }

    private static SceneObject? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        if (a == null || b == null) return null;
        for (var t = a.Transform; t != null; t = t.Parent)
            if (b.Transform.IsChildOf(t)) return t.SceneObject;
        return null;
    }

    /// <summary>The mouse, while not pressed, enters and leaves what it hovers over.</summary>
    private void ProcessHover()
    {
        var input = Engine.Input;
        var pos = input.MousePosition;
        if (pos != lastMouse) mouseSeen = true;
        lastMouse = pos;
        if (!mouseSeen || !SendPointerEvents || input.IsPointerDown(MousePointerId)) return;
        var data = Data(MousePointerId);
        data.Position = pos;
        var hit = First(pos);
        data.PointerCurrentRaycast = hit;
        HandleEnterExit(data, hit.SceneObject);
    }
}
