using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;
using Roomcraft.Engine.UI;

namespace Roomcraft.Core.Systems;

/// <summary>
/// Turns the room's pointer events into calls on the room's objects. A new touch goes to the touchable objects
/// under the finger in the physics query's order (nearest first), the camera scroller last, until one takes it;
/// later events of that finger go to the object that took it. It keeps one record per finger (ten slots),
/// recognises taps, lets a dragged object scroll the camera near the screen's edge, and releases held objects on
/// demand. A plain object owned by the room's <see cref="InteractiveSystem"/>.
/// </summary>
public class IInputSystem
{
    public const int PointerSlots = 10;

    /// <summary>Longest press that still counts as a tap (seconds of real time).</summary>
    public const float TapMaxSeconds = 0.25f;

    /// <summary>Largest summed squared movement (screen pixels²) of a tap.</summary>
    public const float TapMaxSquaredDistance = 10f;

    /// <summary>Length of the touch ray (a point query: its direction is zero).</summary>
    public const float TouchRayLength = 500f;

    public enum TouchStatus
    {
        Down = 0,
        Dragged = 1,
        Up = 2,
    }

    /// <summary>One finger's state.</summary>
    public class PointerEvent
    {
        /// <summary>The finger's latest event.</summary>
        public PointerEventData? eventData;

        /// <summary>The object that holds the finger, or none.</summary>
        public IObject? iObject;

        public TouchStatus status;
        public Vector2 startScreenPos;
        public Vector2 currentScreenPos;
        public Vector2 startWorldPos;
        public Vector2 currentWorldPos;

        /// <summary>Sum of the squared pointer deltas of every drag and release since the press.</summary>
        public float dragDistance;

        public int startFrame;
        public int lastDragFrame;

        /// <summary>Real time (unscaled seconds) of the press: what decides a tap.</summary>
        public double startTime;
    }

    protected readonly InteractiveSystem iSystem;

    /// <summary>The room's touch-collider map itself (shared), so that later registrations are seen at once.</summary>
    protected readonly SortedList<int, IObject> listeners;

    protected readonly PointerEvent?[] pointerEvents = new PointerEvent?[PointerSlots];

    protected PointerEvent? lastPointerEvent;

    /// <summary>The event being processed; set only while one of the three event operations runs.</summary>
    protected PointerEventData? currentEventData;

    protected readonly Camera? camera;

    protected readonly Vector2 zeroVector = Vector2.Zero;

    /// <summary>The hits of the latest touch query.</summary>
    protected RaycastHit2D[] raycastHits = new RaycastHit2D[10];

    private readonly int touchableMask = Layers.GetMask(Layer.Touchable);

    public IInputSystem(InteractiveSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        iSystem = system;
        listeners = system.TouchColliderMap;
        camera = system.Camera;
    }

    /// <summary>The number of fingers that are down or dragging.</summary>
    public int noOFTouches
    {
        get
        {
            int n = 0;
            foreach (var record in pointerEvents)
                if (record != null && record.status != TouchStatus.Up) n++;
            return n;
        }
    }

    /// <summary>The record written last (none after an event of a finger without a record).</summary>
    public PointerEvent? LastPointerEvent => lastPointerEvent;

    public static int SlotOf(int pointerId) => Math.Clamp(pointerId, 0, PointerSlots - 1);

    // ---- queries --------------------------------------------------------------------------------------------------

    /// <summary>The touchable objects under <paramref name="worldPoint"/>, nearest first, then the camera scroller.</summary>
    public virtual IEnumerable<IObject> OverlappingListeners(Vector2 worldPoint)
    {
        raycastHits = Physics2D.RaycastAll(worldPoint, zeroVector, TouchRayLength, touchableMask);
        var hits = raycastHits;
        for (int i = 0; i < hits.Length; i++)
        {
            var collider = hits[i].Collider;
            if (collider is null) continue;
            if (listeners.TryGetValue(collider.InstanceId, out var obj) && obj != null) yield return obj;
        }
        var scroller = iSystem.ScrollingListner;
        if (scroller != null) yield return scroller;
    }

    public PointerEvent? GetPointerEvent(int pointerId) => pointerEvents[SlotOf(pointerId)];

    public IObject? GetPointerEventListener(int pointerId)
    {
        var record = GetPointerEvent(pointerId);
        return record?.iObject != null ? record.iObject : null;
    }

    public PointerEventData? GetPointerEventData(int pointerId)
    {
        var record = GetPointerEvent(pointerId);
        return record?.eventData != null && record.eventData.PointerId == pointerId ? record.eventData : null;
    }

    /// <summary>The world point of the finger's latest event, through the room camera.</summary>
    public Vector2 GetCurrentWorldPosition(int pointerId)
    {
        var data = GetPointerEvent(pointerId)?.eventData;
        return data == null ? Vector2.Zero : ToWorld(data.Position);
    }

    protected Vector2 ToWorld(Vector2 screen)
    {
        if (camera == null) return screen;
        var w = camera.ScreenToWorldPoint(screen);
        return new Vector2(w.X, w.Y);
    }

    // ---- events ---------------------------------------------------------------------------------------------------

    /// <summary>A new touch: offered to each object under the finger until one takes it, the scroller last.</summary>
    public IObject? OnPointerDown(PointerEventData e)
    {
        ArgumentNullException.ThrowIfNull(e);
        currentEventData = e;
        var w = ToWorld(e.Position);
        IObject? taker = null;
        foreach (var candidate in OverlappingListeners(w))
        {
            if (candidate == null) continue;
            taker = candidate.OnPointerDown(w, e.PointerId);
            if (taker != null) break;
        }
        Record(e, TouchStatus.Down, w, taker, forced: false);
        currentEventData = null;
        return taker;
    }

    /// <summary>A move: to the finger's owner; when it declines, to the objects under the finger.</summary>
    public IObject? OnDrag(PointerEventData e)
    {
        ArgumentNullException.ThrowIfNull(e);
        currentEventData = e;
        var w = ToWorld(e.Position);
        var owner = GetPointerEventListener(e.PointerId);
        IObject? result = owner != null ? owner.OnPointerDrag(w, e.PointerId) : null;
        if (result == null)
        {
            foreach (var candidate in OverlappingListeners(w))
            {
                if (candidate == null) continue;
                result = candidate.OnPointerDrag(w, e.PointerId);
                if (result != null) break;
            }
        }
        Record(e, TouchStatus.Dragged, w, result, forced: false);
        currentEventData = null;
        return result;
    }

    /// <summary>A release: to the finger's owner; when it declines, to the objects under the finger. A quick still press is a tap.</summary>
    public IObject? OnPointerUp(PointerEventData e) => OnPointerUp(e, forced: false);

    /// <summary>
    /// A release; <paramref name="forced"/> marks one the player did not make (a cancelled pointer, a pause, a mode
    /// switch), which is never a tap.
    /// </summary>
    public IObject? OnPointerUp(PointerEventData e, bool forced)
    {
        ArgumentNullException.ThrowIfNull(e);
        currentEventData = e;
        var w = ToWorld(e.Position);
        var owner = GetPointerEventListener(e.PointerId);
        IObject? result = owner != null ? owner.OnPointerUp(w, e.PointerId) : null;
        if (result == null)
        {
            foreach (var candidate in OverlappingListeners(w))
            {
                if (candidate == null) continue;
                result = candidate.OnPointerUp(w, e.PointerId);
                if (result != null) break;
            }
        }
        Record(e, TouchStatus.Up, w, null, forced);
        currentEventData = null;
        return result;
    }

    /// <summary>While an event is processed, asks the scroller to scroll toward the finger near the screen's edge.</summary>
    public void AutoScroll()
    {
        var e = currentEventData;
        var scroller = iSystem.ScrollingListner;
        if (e == null || scroller == null || camera == null) return;
        var v = camera.ScreenToViewportPoint(new Vector3(e.Position, 0f));
        scroller.AutoScroll(new Vector2(v.X - 0.5f, v.Y - 0.5f), e.PointerId);
    }

    /// <summary>Releases every held object, slot by slot (the app goes to the background).</summary>
    public void ReleaseAllPointers() => ReleasePointers(static _ => true);

    /// <summary>Releases the pointers that hold a wrapper (before switching from create to play mode).</summary>
    public void ReleaseStaticPointers() => ReleasePointers(static o => o is IOWrapper);

    private void ReleasePointers(Func<IObject, bool> which)
    {
        for (int slot = 0; slot < PointerSlots; slot++)
        {
            var record = pointerEvents[slot];
            if (record?.iObject == null || record.eventData == null || !which(record.iObject)) continue;
            OnPointerUp(record.eventData, forced: true);
        }
    }

    // ---- records ----------------------------------------------------------------------------------------------------

    private void Record(PointerEventData e, TouchStatus status, Vector2 w, IObject? obj, bool forced)
    {
        int slot = SlotOf(e.PointerId);
        if (status == TouchStatus.Down) pointerEvents[slot] = new PointerEvent();
        var stored = pointerEvents[slot];
        var record = stored ?? new PointerEvent();
        record.eventData = e;
        record.iObject = obj;
        record.status = status;
        int frame = Time.FrameCount;
        if (status == TouchStatus.Down)
        {
            record.startWorldPos = record.currentWorldPos = w;
            record.startScreenPos = record.currentScreenPos = e.Position;
            record.startFrame = record.lastDragFrame = frame;
            record.startTime = Time.UnscaledTime;
        }
        else
        {
            record.dragDistance += e.Delta.X * e.Delta.X + e.Delta.Y * e.Delta.Y;
            if (status == TouchStatus.Dragged)
            {
                record.currentWorldPos = w;
                record.currentScreenPos = e.Position;
                record.lastDragFrame = frame;
            }
            else if (!forced && stored != null && IsTap(record))
            {
                lastPointerEvent = stored;
                Tap(record);
                return;
            }
        }
        lastPointerEvent = stored;
    }

    // Real time, not frames times the last frame's length: a long press over one slow frame is no tap.
    private static bool IsTap(PointerEvent record) =>
        Time.UnscaledTime - record.startTime < TapMaxSeconds && record.dragDistance < TapMaxSquaredDistance;

    private void Tap(PointerEvent record)
    {
        int pointerId = record.eventData?.PointerId ?? 0;
        foreach (var candidate in OverlappingListeners(record.startWorldPos))
        {
            if (candidate != null && candidate.OnTap(record.startWorldPos, pointerId)) break;
        }
    }
}
