using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Toys;

/// <summary>
/// A cage door wound up and down by a wheel: each turn of the wheel moves the door's target height, scrolls the rope and
/// turns its spool; the door eases to its target. Touching the door scrolls the room; things let go over the cage come
/// down to its floor in front of the bars.
/// </summary>
public class IOJailDoor : IObject
{
    /// <summary>Seconds the door takes to ease to its target.</summary>
    public const float SmoothTime = 0.175f;

    /// <summary>The material parameter of the rope's picture offset (see the scroll shader).</summary>
    public const string RopeOffsetParameter = "_Offset";

    /// <summary>The wheel that drives the door.</summary>
    public RotatingWheel? rotatingWheel;

    /// <summary>The rope's picture; its texture offset scrolls as the rope winds.</summary>
    public SpriteRenderer? ropeRenderer;

    /// <summary>Local y units per radian of wheel turn.</summary>
    public float moveSpeed = 0.25f;

    /// <summary>The highest local y of the door.</summary>
    public float upYPosition;

    /// <summary>The rope's spool.</summary>
    public Transform? rope;

    /// <summary>The cage area: what is let go over the door comes down to its bottom.</summary>
    public BoxCollider2D? obstructCollider;

    /// <summary>The velocity of the easing.</summary>
    [NonSerializedField] public Vector3 currVel;

    /// <summary>The local position the door eases to.</summary>
    [NonSerializedField] public Vector3 newPosition;

    /// <summary>The lowest local y: where the door stood at Init.</summary>
    [NonSerializedField] public float downYPosition;

    private bool subscribed;

    public override void Init()
    {
        base.Init();
        newPosition = Transform.LocalPosition;
        if (rotatingWheel != null && !subscribed)
        {
            rotatingWheel.OnRotateEvent += JailMovement;
            subscribed = true;
        }
        downYPosition = Transform.LocalPosition.Y;
        if (rotatingWheel != null) rotatingWheel.canRotate = RotateDirection.AntiClockwise;
        if (ropeRenderer != null && ropeRenderer.Material.ShaderName != ShaderNames.Scroll) ropeRenderer.Material = new Material(ShaderNames.Scroll);
    }

    protected override void OnDestroy()
    {
        if (rotatingWheel != null && subscribed) rotatingWheel.OnRotateEvent -= JailMovement;
        subscribed = false;
        base.OnDestroy();
    }

    /// <summary>One turn of the wheel: the target height moves (within the door's range), the rope scrolls, the spool turns.</summary>
    public void JailMovement(int dir, float deltaAngle)
    {
        float step = dir * deltaAngle * moveSpeed;
        float y = newPosition.Y + step;
        if (rotatingWheel != null)
        {
            rotatingWheel.canRotate = y < downYPosition ? RotateDirection.AntiClockwise
                : y > upYPosition ? RotateDirection.Clockwise
                : RotateDirection.Both;
        }
        newPosition.Y = Mathx.Clamp(y, downYPosition, upYPosition);
        if (ropeRenderer != null)
        {
            var material = ropeRenderer.Material;
            var offset = material.GetVector(RopeOffsetParameter);
            material.SetVector(RopeOffsetParameter, offset with { Y = offset.Y + step });
        }
        if (rope != null) rope.Rotate(new Vector3(0f, 0f, dir * deltaAngle * Mathx.Rad2Deg));
    }

    public override void IUpdate()
    {
        base.IUpdate();
        var local = Transform.LocalPosition;
        if (local == newPosition) return;
        Transform.LocalPosition = Mathx.SmoothDamp(local, newPosition, ref currVel, SmoothTime, float.PositiveInfinity, Time.DeltaTime);
    }

    /// <summary>
    /// Something let go over the door comes down to the cage's floor, just in front of it, and is released again where it
    /// lands (as any drop that nothing keeps). Refused without a cage area, or for something whose foot is not above
    /// the door's.
    /// </summary>
    public override bool OnObstructInteractee(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        if (obstructCollider == null || !(interactee.Bottom > Bottom)) return false;
        var area = obstructCollider.Bounds;
        interactee.SettleTo(area.Center.Y - area.Extents.Y, obstructCollider.Transform.Position.Z - 0.1f);
        return true;
    }

    /// <summary>Touching the door scrolls the room.</summary>
    public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId) =>
        BoundSystem?.ScrollingListner?.OnPointerDown(worldPoint, pointerId);
}
