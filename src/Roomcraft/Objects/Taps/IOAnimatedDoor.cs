using System.Collections;
using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Taps;

/// <summary>
/// A door or lid in front of compartments (its <see cref="Slots"/>), stepped by taps like any tap-state object: state 0
/// is closed, 1 open. While it is closed, the compartments and everything in them can be neither touched nor dropped
/// onto, and what is dropped onto the door stops in front of it.
/// </summary>
public class IOAnimatedDoor : IOSimpleTap
{
    /// <summary>The name of the child that keeps the closed touch shape.</summary>
    public const string CloseShapeName = "Close Door Touch Collider";

    /// <summary>Also plays "anim" + the state on <see cref="anotherAnim"/> on each tap.</summary>
    public bool playAnotherAnimation;

    public Animator? anotherAnim;

    /// <summary>The compartments behind the door.</summary>
    public List<SceneObject> Slots = new();

    /// <summary>The touch shape of the open door.</summary>
    public PolygonCollider2D? openDoorTouchCollider;

    /// <summary>The touch shape of the closed door: a copy of the touch shape the door was made with.</summary>
    [NonSerializedField] public PolygonCollider2D? closeDoorTouchCollider;

    /// <summary>Seconds after closing before the compartments are switched off (and the idle picture comes back).</summary>
    public float closeDuration;

    /// <summary>Seconds after opening before the compartments are switched on.</summary>
    public float openDuration;

    public string openDoorSound = "";

    public string closeDoorSound = "";

    public string DefaultOpen = "wooddooropen";

    public string DefaultClose = "wooddoorclose";

    /// <summary>Shown while closed.</summary>
    public SceneObject? idleAnimObj;

    /// <summary>Shown while open.</summary>
    public SceneObject? stillObj;

    /// <summary>False: the door's own main collider is switched with the compartments.</summary>
    public bool obstructHandle = true;

    private CompartmentSchedule? schedule;
    private Routine? idleRoutine;

    private CompartmentSchedule Schedule => schedule ??= new CompartmentSchedule(this, () => currentState, SwitchSlots);

    protected override void OnCreate()
    {
        base.OnCreate();
        var holder = new SceneObject(CloseShapeName);
        holder.SetActive(false);
        holder.Transform.SetParent(Transform, keepWorld: false);
        holder.Transform.LocalPosition = Vector3.Zero;
        closeDoorTouchCollider = holder.AddComponent<PolygonCollider2D>();
        TouchShape.Copy(closeDoorTouchCollider, TouchCollider, Name);
    }

    /// <summary>The tap-state set-up, the door's sounds, and, for a door that starts closed, its compartments switched off at once.</summary>
    public override void Init()
    {
        base.Init();
        var audio = ISystem?.Audio;
        closeDoorSound = audio?.GetAudioKey(string.IsNullOrEmpty(closeDoorSound) ? DefaultClose : closeDoorSound, DefaultClose) ?? "";
        openDoorSound = audio?.GetAudioKey(string.IsNullOrEmpty(openDoorSound) ? DefaultOpen : openDoorSound, DefaultOpen) ?? "";
        if (currentState == 0)
        {
            TouchShape.Copy(TouchCollider, closeDoorTouchCollider, Name);
            Schedule.ApplyNow();
        }
    }

    protected override void OnDestroy()
    {
        schedule?.Detach();
        base.OnDestroy();
    }

    /// <summary>A door never follows a finger.</summary>
    public override void IUpdate()
    {
    }

    /// <summary>The state, then the touch shape of the state and its one compartment step, after the state's delay.</summary>
    public override void UpdateState()
    {
        base.UpdateState();
        if (currentState == 0)
        {
            TouchShape.Copy(TouchCollider, closeDoorTouchCollider, Name);
            Schedule.Schedule(0, closeDuration);
        }
        else if (currentState == 1)
        {
            TouchShape.Copy(TouchCollider, openDoorTouchCollider, Name);
            Schedule.Schedule(1, openDuration);
        }
    }

    public override bool OnTap(Vector2 worldPoint, int pointerId)
    {
        base.OnTap(worldPoint, pointerId);
        if (playAnotherAnimation && anotherAnim != null) anotherAnim.Play(AnimName(currentState));
        if (idleAnimObj != null && stillObj != null)
        {
            if (idleRoutine != null) StopRoutine(idleRoutine);
            idleRoutine = null;
            if (currentState != 0)
            {
                idleAnimObj.SetActive(false);
                stillObj.SetActive(true);
            }
            else
            {
                idleRoutine = StartRoutine(ShowIdleWhenClosed());
            }
        }
        return true;
    }

    private IEnumerator ShowIdleWhenClosed()
    {
        yield return new WaitForSeconds(closeDuration);
        idleRoutine = null;
        if (currentState != 0 || idleAnimObj == null || stillObj == null) yield break;
        stillObj.SetActive(false);
        idleAnimObj.SetActive(true);
    }

    /// <summary>
    /// An object released over the closed door whose lower edge is not below the door's stops in front of it, at its
    /// lower edge; the open door, and what the rebuild puts back into the compartments, pass.
    /// </summary>
    public override bool OnObstructInteractee(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        if (interactee.IsBelow(Bottom) || currentState == 1) return false;
        float z = Transform.Position.Z;
        if (CompartmentSchedule.IsPutBackBehind(this, interactee, z)) return false;
        interactee.SettleTo(Bottom, z - 1f);
        return true;
    }

    /// <summary>Hooks for the door's animation clips.</summary>
    public void PlayDoorOpenSound()
    {
        if (!string.IsNullOrEmpty(openDoorSound)) ISystem?.Audio?.PlayOneShot(openDoorSound, 1f);
    }

    public void PlayDoorCloseSound()
    {
        if (!string.IsNullOrEmpty(closeDoorSound)) ISystem?.Audio?.PlayOneShot(closeDoorSound, 1f);
    }

    public void PlayIdleAnimationSound(string sound)
    {
    }

    /// <summary>
    /// Open (state 1) switches the compartments on, any other state off: each slot's own collider, the colliders of every
    /// active object in it and, for a door that does not obstruct, the door's own main collider.
    /// </summary>
    private void SwitchSlots(int state, bool animate)
    {
        if (state is not (0 or 1)) return;
        bool on = state == 1;
        foreach (var slot in Slots)
        {
            if (slot == null) continue;
            var own = slot.GetComponent<Collider2D>();
            if (own != null) own.Enabled = on;
            foreach (var obj in slot.GetComponentsInChildren<IObject>())
            {
                if (ReferenceEquals(obj, this)) continue;
                obj.ToggleAllColliders(on);
                var probe = obj.InteracteeCollider;
                if (probe != null) probe.Enabled = on;
            }
            if (!obstructHandle && MainCollider != null) MainCollider.Enabled = on;
        }
    }
}
