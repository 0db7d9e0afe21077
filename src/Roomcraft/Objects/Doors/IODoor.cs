using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;
using Roomcraft.Objects.Lights;
using Roomcraft.Objects.Taps;

namespace Roomcraft.Objects.Doors;

/// <summary>
/// A door fixed on a piece of furniture: closed (0) or open (1), toggled by a tap, with its animation "anim0" or
/// "anim1". The compartments behind it (its <see cref="slot"/> list) take touches and drops a moment after it opens and
/// stop a moment after it closes; a closed door stops what is dropped onto it; lamps inside follow its animation.
/// </summary>
public class IODoor : IOSimple
{
    /// <summary>A wrapper carried in create mode keeps it bound to the room.</summary>
    public override bool StaysBoundInCreateMode => true;

    /// <summary>Lamps inside, switched by <see cref="TurnOnLights"/> and <see cref="TurnOffLights"/> (hooks for the animation).</summary>
    public List<SimpleLight> lights = new();

    /// <summary>The compartments behind the door.</summary>
    public List<SceneObject> slot = new();

    /// <summary>The touch shape of the open door.</summary>
    public BoxCollider2D? openDoorTouchCollider;

    /// <summary>Seconds after closing before the compartments are switched off.</summary>
    public float closeDuration;

    /// <summary>Seconds after opening before the compartments are switched on.</summary>
    public float openDuration;

    /// <summary>The closed door stops what is dropped onto it.</summary>
    public bool ObstructHandle = true;

    /// <summary>The area that stops dropped objects while closed.</summary>
    public BoxCollider2D? obstructCollider;

    /// <summary>The door's animation state machine, taken from its own object.</summary>
    [NonSerializedField] public Animator? animator;

    [NonSerializedField] public int currentState;

    /// <summary>Raised with the door at the end of every state update.</summary>
    public event Action<IODoor>? OnTapped;

    private readonly DoorCompartments compartments = new();
    private CompartmentSchedule? schedule;

    public int CurrentState => currentState;

    private CompartmentSchedule Schedule => schedule ??= new CompartmentSchedule(this, () => currentState, ApplyStep);

    /// <summary>Static, its lamps off; a door starts closed, so its compartments are switched off at once.</summary>
    public override void Init()
    {
        base.Init();
        isStatic = true;
        animator = SceneObject.GetComponent<Animator>();
        TurnOffLights();
        Schedule.ApplyNow();
    }

    protected override void OnDestroy()
    {
        schedule?.Detach();
        base.OnDestroy();
    }

    public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId) => null;

    public override IObject? OnPointerDrag(Vector2 worldPoint, int pointerId) => null;

    public override IObject? OnPointerUp(Vector2 worldPoint, int pointerId) => null;

    public override bool OnTap(Vector2 worldPoint, int pointerId)
    {
        currentState++;
        UpdateState();
        return true;
    }

    /// <summary>
    /// Applies the state: its animation, its touch shape (closed: the door's own box), the one compartment step of the
    /// state after its delay, and <see cref="OnTapped"/>.
    /// </summary>
    public void UpdateState()
    {
        currentState = ((currentState % 2) + 2) % 2;
        animator?.Play(IOSimpleTap.AnimName(currentState));
        if (currentState == 0)
        {
            TouchShape.Copy(TouchCollider, MainCollider, Name);
            Schedule.Schedule(0, closeDuration);
        }
        else
        {
            TouchShape.Copy(TouchCollider, openDoorTouchCollider, Name);
            Schedule.Schedule(1, openDuration);
        }
        OnTapped?.Invoke(this);
    }

    public void TurnOnLights()
    {
        foreach (var light in lights)
            if (light != null) light.TurnOnnLight();
    }

    public void TurnOffLights()
    {
        foreach (var light in lights)
            if (light != null) light.TurnOffLight();
    }

    /// <summary>Whether the entity's box lies strictly inside the door's.</summary>
    public bool IsOverlappingEntity(IEntity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        return entity.Left > Left && entity.Right < Right && entity.Top < Top && entity.Bottom > Bottom;
    }

    /// <summary>
    /// The closed door stops an object released over its obstruct area (not below the area's lower edge, not a wrapper):
    /// a wall-mounted door hands it to the wall behind it when that wall reaches lower, any other door drops it to the
    /// area's lower edge just in front of it. What the rebuild puts back into the compartments passes.
    /// </summary>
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
        if (isWallMount)
        {
            foreach (var candidate in interactee.GetCastedInteractors())
            {
                if (candidate is not IEWall wall || !(wall.Bottom < bottom)) continue;
                wall.OnHandleInteractee(interactee);
                return true;
            }
        }
        interactee.SettleTo(bottom, z - 0.1f);
        return true;
    }

    /// <summary>The base keys, "name" always and "state" as decimal text.</summary>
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

    // The step of a state for every compartment; applied at once (when the door starts, or a room is built), the door's
    // listeners hear the state too.
    private void ApplyStep(int state, bool animate)
    {
        foreach (var compartment in slot)
        {
            if (compartment == null) continue;
            if (state == 0) compartments.Close(compartment, animate);
            else compartments.Open(compartment, animate);
        }
        if (!animate) OnTapped?.Invoke(this);
    }
}
