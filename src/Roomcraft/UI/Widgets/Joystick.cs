using System.Numerics;
using Roomcraft.Engine;
using Roomcraft.Engine.UI;

namespace Roomcraft.UI.Widgets;

/// <summary>
/// An on-screen stick: a round base and a knob that a finger (the mouse is pointer 0) pushes from the centre. It gives
/// the push as a direction with both parts from −1 to 1, and its horizontal part on its own; the knob springs back to
/// the centre when the finger lets go.
/// </summary>
public sealed class Joystick : UIBehaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler, IInitializePotentialDragHandler
{
    /// <summary>The knob: moved inside the base as far as <see cref="handleRange"/> of its radius.</summary>
    public RectTransform? handle;

    /// <summary>How far the knob travels, as a share of the base's radius.</summary>
    public float handleRange = 0.6f;

    /// <summary>A push shorter than this share of the radius counts as none.</summary>
    public float deadZone = 0.08f;

    [NonSerializedField] private Vector2 input;
    [NonSerializedField] private int pointerId = NoPointer;

    private const int NoPointer = int.MinValue;

    /// <summary>The push: x to the right, y up, each from −1 to 1, no longer than 1.</summary>
    public Vector2 Direction => input;

    public float Horizontal => input.X;

    public float Vertical => input.Y;

    /// <summary>True while a finger holds the stick.</summary>
    public bool IsHeld => pointerId != NoPointer;

    public void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (IsHeld && eventData.PointerId != pointerId) return;
        pointerId = eventData.PointerId;
        Push(eventData);
    }

    /// <summary>The stick answers the first movement, with no drag threshold.</summary>
    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        eventData.UseDragThreshold = false;
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.PointerId == pointerId) Push(eventData);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.PointerId == pointerId) Release();
    }

    protected override void OnDisable() => Release();

    private void Release()
    {
        pointerId = NoPointer;
        input = Vector2.Zero;
        if (handle != null) handle.AnchoredPosition = Vector2.Zero;
    }

    private void Push(PointerEventData eventData)
    {
        var rect = GetComponent<RectTransform>();
        if (rect == null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, eventData.Position, eventData.PressEventCamera, out var local)) return;
        var area = rect.Rect;
        var radius = area.Size * 0.5f;
        if (radius.X <= 0f || radius.Y <= 0f) return;
        var centre = area.Position + radius;
        var push = (local - centre) / radius;
        float length = push.Length();
        if (length > 1f) push /= length;
        input = length < deadZone ? Vector2.Zero : push;
        if (handle != null) handle.AnchoredPosition = push * radius * handleRange;
    }
}
