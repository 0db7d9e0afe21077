using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;
using Roomcraft.UI.Widgets;

namespace Roomcraft.Objects.Toys;

/// <summary>
/// A toy drone (kind DRONE): a tap sends it flying and the next tap lands it. While it flies, the room's joystick steers
/// it and it banks against the stick; it takes no finger then (taps still reach it). Landed, it is an ordinary object.
/// </summary>
public class IODrone : IOSimple
{
    /// <summary>The highest and lowest world y of a flying drone.</summary>
    public const float TopY = -1.5f;

    public const float BottomY = -10.5f;

    /// <summary>The steepest bank, degrees either way.</summary>
    public const float MaxBank = 8f;

    /// <summary>The joystick widget's template.</summary>
    public Joystick? joystickTemplate;

    /// <summary>World units per second at full stick.</summary>
    public float flyingSpeed = 12f;

    [NonSerializedField] public bool isFlying;

    /// <summary>The drone's own state machine ("anim0" landed, "anim1" flying), found at Init.</summary>
    [NonSerializedField] public Animator? animator;

    /// <summary>The current bank, degrees.</summary>
    [NonSerializedField] public float angle;

    [NonSerializedField] public float rotSmoothDampVelocity;

    /// <summary>Seconds the bank takes to settle.</summary>
    public float angleSettleTime = 0.38f;

    /// <summary>The room's joystick.</summary>
    [NonSerializedField] public Joystick? joystick;

    /// <summary>
    /// Its own kind and filter in place of the common object's: grounds, walls, surfaces, the room's bounds, chairs,
    /// baskets, bins and the trash.
    /// </summary>
    public override void Init()
    {
        IsRemovedFromPalette = true;
        id = ID.DRONE;
        onReleaseFilter.AddInteractors(ID.GROUND, ID.WALL, ID.GROUNDSURFACE, ID.BOUNDARIES, ID.CHAIR, ID.BASKET, ID.DUSTBIN, ID.TRASH);
        animator = SceneObject.GetComponent<Animator>();
        var sys = BoundSystem;
        if (sys == null) return;
        sys.droneController ??= new DroneController(sys);
        if (sys.droneController is DroneController controller) joystick = controller.GetDroneController(joystickTemplate);
    }

    private DroneController? Controller => BoundSystem?.droneController as DroneController;

    /// <summary>A tap takes off or lands, and hands the joystick over or takes it away.</summary>
    public override bool OnTap(Vector2 worldPoint, int pointerId)
    {
        ToggleDroneState(!isFlying);
        Controller?.ToggleDroneController(isFlying ? Palette.State.Visible : Palette.State.Hidden, this);
        return true;
    }

    /// <summary>
    /// Takes off or lands. Taking off, it leaves whatever held it and stops the move its last drop started; landing,
    /// it is released as after a drop, so it falls onto whatever takes it.
    /// </summary>
    public void ToggleDroneState(bool value)
    {
        isFlying = value;
        if (animator != null) animator.Play(value ? "anim1" : "anim0");
        if (value)
        {
            StopMove();
            if (Parent != null) SetParent(null);
        }
        else
        {
            angle = 0f;
            rotSmoothDampVelocity = 0f;
            LocalRotation = Quaternion.Identity;
            OnReleased();
        }
    }

    /// <summary>While flying it takes no finger: a drag there moves the room, a tap still lands it.</summary>
    public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId) => isFlying ? null : base.OnPointerDown(worldPoint, pointerId);

    public override void IUpdate()
    {
        if (!isFlying)
        {
            base.IUpdate();
            return;
        }
        float dt = Time.DeltaTime;
        float h = joystick != null ? joystick.Horizontal : 0f;
        angle = Mathx.Clamp(Mathx.SmoothDamp(angle - h, 0f, ref rotSmoothDampVelocity, angleSettleTime, float.PositiveInfinity, dt), -MaxBank, MaxBank);
        Transform.LocalEulerAngles = new Vector3(0f, 0f, angle);

        var d = joystick != null ? joystick.Direction : Vector2.Zero;
        var p = Transform.Position;
        float x = p.X + d.X * dt * flyingSpeed;
        var scroller = BoundSystem?.ScrollingListner;
        if (scroller != null && scroller.MainCollider != null)
        {
            // The whole drone stays over the room, so that it lands inside it wherever it is brought down.
            float half = MathF.Min(Width * 0.5f, (scroller.Right - scroller.Left) * 0.5f);
            x = Mathx.Clamp(x, scroller.Left + half, scroller.Right - half);
        }
        float y = Mathx.Clamp(p.Y + d.Y * dt * flyingSpeed, BottomY, TopY);
        Position = new Vector3(x, y, p.Z);
    }
}
