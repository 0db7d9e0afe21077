using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;
using Roomcraft.Objects.Taps;

namespace Roomcraft.Objects.Doors;

/// <summary>
/// A drawer: closed (0) or open (1), toggled by a tap, with its animation "anim0" or "anim1". Open, it is drawn above
/// its furniture (its sorting group lifted) and its compartments take touches and drops; a touch on the open drawer
/// itself moves the camera. Closed, it stops what is dropped onto it.
/// </summary>
public class IODrawer : IOSimple
{
    /// <summary>A wrapper carried in create mode keeps it bound to the room.</summary>
    public override bool StaysBoundInCreateMode => true;

    /// <summary>The compartments in the drawer.</summary>
    public List<SceneObject> slot = new();

    /// <summary>The touch shape of the open drawer.</summary>
    public PolygonCollider2D? openDoorTouchCollider;

    /// <summary>The touch shape of the closed drawer: a copy of the one it was made with.</summary>
    [NonSerializedField] public PolygonCollider2D? closeDoorTouchCollider;

    public float closeDuration;

    public float openDuration;

    public bool ObstructHandle = true;

    public BoxCollider2D? obstructCollider;

    /// <summary>The drawer's sorting group; the one on its own object when not set.</summary>
    public SortingGroup? sortingGroup;

    [NonSerializedField] public int originalSortingOrder;

    [NonSerializedField] public Animator? animator;

    [NonSerializedField] public int currentState;

    /// <summary>Raised at the end of every state update.</summary>
    public event Action? OnTapped;

    private readonly DoorCompartments compartments = new();
    private CompartmentSchedule? schedule;

    public int CurrentState => currentState;

    private CompartmentSchedule Schedule => schedule ??= new CompartmentSchedule(this, () => currentState, ApplyStep);

    /// <summary>The closed touch shape kept, static, its sorting order noted; a drawer starts closed, its compartments off at once.</summary>
    public override void Init()
    {
        var holder = new SceneObject(IOAnimatedDoor.CloseShapeName);
        holder.Transform.SetParent(Transform, keepWorld: false);
        holder.Transform.LocalPosition = Vector3.Zero;
        holder.SetActive(false);
        closeDoorTouchCollider = holder.AddComponent<PolygonCollider2D>();
        TouchShape.Copy(closeDoorTouchCollider, TouchCollider, Name);
        base.Init();
        isStatic = true;
        animator = SceneObject.GetComponent<Animator>();
        if (sortingGroup == null) sortingGroup = SceneObject.GetComponent<SortingGroup>();
        originalSortingOrder = sortingGroup != null ? sortingGroup.SortingOrder : 0;
        Schedule.ApplyNow();
    }

    protected override void OnDestroy()
    {
        schedule?.Detach();
        base.OnDestroy();
    }

    /// <summary>Open, a touch on the drawer moves the camera; closed, the drawer takes none.</summary>
    public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId)
    {
        if (currentState != 1) return null;
        var scroller = BoundSystem?.ScrollingListner;
        return scroller != null ? scroller.OnPointerDown(worldPoint, pointerId) : null;
    }

    public override IObject? OnPointerDrag(Vector2 worldPoint, int pointerId) => null;

    public override IObject? OnPointerUp(Vector2 worldPoint, int pointerId) => null;

    public override bool OnTap(Vector2 worldPoint, int pointerId)
    {
        currentState++;
        UpdateState();
        return true;
    }

    /// <summary>Applies the state: its animation, its touch shape, the one compartment step of the state after its delay, and <see cref="OnTapped"/>.</summary>
    public void UpdateState()
    {
        currentState = ((currentState % 2) + 2) % 2;
        animator?.Play(IOSimpleTap.AnimName(currentState));
        if (currentState == 0)
        {
            TouchShape.Copy(TouchCollider, closeDoorTouchCollider, Name);
            Schedule.Schedule(0, closeDuration);
        }
        else
        {
            TouchShape.Copy(TouchCollider, openDoorTouchCollider, Name);
            Schedule.Schedule(1, openDuration);
        }
        OnTapped?.Invoke();
    }

    /// <summary>As a door's, without the wall: the closed drawer drops what is released over it to its area's lower edge, in front.</summary>
    public override bool OnObstructInteractee(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        var area = obstructCollider;
        if (area == null) return false;
        var b = area.Bounds;
        float bottom = b.Center.Y - b.Extents.Y;
        if (interactee.IsBelow(bottom) || interactee.PassesObstructions) return false;
        if (!ObstructHandle || currentState != 0) return false;
        float z = area.Transform.Position.Z;
        if (CompartmentSchedule.IsPutBackBehind(this, interactee, z)) return false;
        interactee.SettleTo(bottom, z - 0.1f);
        return true;
    }

    public override JSONNode? ToJSON(JSONNode? node)
    {
        var saved = base.ToJSON(node) ?? node ?? new JSONObject();
        saved["name"] = SceneObject.Name;
        saved["state"] = SavedState.Write(currentState);
        return saved;
    }

    public override void FromJSON(JSONNode? node)
    {
        if (node is not null && SavedState.TryRead(node["state"], Name, out int state))
        {
            currentState = state;
            UpdateState();
        }
        base.FromJSON(node);
    }

    // Closed: the compartments off and the sorting order back to its own; open: on, and each compartment lifts the
    // drawer 2 orders above its own.
    private void ApplyStep(int state, bool animate)
    {
        for (int i = 0; i < slot.Count; i++)
        {
            var compartment = slot[i];
            if (compartment == null) continue;
            if (state == 0)
            {
                compartments.Close(compartment, animate);
                if (sortingGroup != null) sortingGroup.SortingOrder = originalSortingOrder;
            }
            else
            {
                compartments.Open(compartment, animate);
                if (sortingGroup != null) sortingGroup.SortingOrder = originalSortingOrder + 2 * (i + 1);
            }
        }
        if (!animate) OnTapped?.Invoke();
    }
}
