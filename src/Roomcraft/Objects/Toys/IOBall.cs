using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Toys;

/// <summary>
/// A ball: an ordinary object that bounce areas may also take, that rolls while it is dragged and that bounces off the
/// floor, the ceiling and the room's ends once a wall lets it go, until a touch stops it.
/// </summary>
public class IOBall : IOSimple
{
    /// <summary>Degrees in a radian: a ball rolls as one of radius 1.</summary>
    public const float RollDegreesPerUnit = 57.29578f;

    public override bool Bounces => true;

    /// <summary>Zero side boundaries make the ball use the room's scroll limits.</summary>
    public override void StartBounce(float groundLevel, float zOrder) => SetUpSimulation(groundLevel, zOrder, 0f, 0f);

    /// <summary>The y change added per physics step while bouncing (negative: a fall).</summary>
    public float gravity = -0.012f;

    /// <summary>The share of its speed the ball loses per step.</summary>
    public float friction = 0.01f;

    /// <summary>The share of its speed the ball keeps when it hits the floor, the ceiling or a side.</summary>
    public float elasticity = 0.6f;

    /// <summary>The highest the ball's place may go while it bounces: the top of the camera's view less the ball's upper half.</summary>
    [NonSerializedField] public float ceilingHeight = float.MaxValue;

    /// <summary>Raised on each floor contact of the bounce.</summary>
    [NonSerializedField] public Action? OnGroundHit;

    /// <summary>The two positions of the bounce integrator.</summary>
    [NonSerializedField] public Vector3 newPosition;

    [NonSerializedField] public Vector3 oldPosition;

    /// <summary>The last move of the drag.</summary>
    [NonSerializedField] public Vector3 direction;

    [NonSerializedField] public bool simulate;

    /// <summary>Limits of the ball's centre while it bounces (world units).</summary>
    [NonSerializedField] public float groundLevel;

    [NonSerializedField] public float leftLimit;

    [NonSerializedField] public float rightLimit;

    /// <summary>Half the main collider's size.</summary>
    [NonSerializedField] public Vector2 colliderSize;

    public override void Init()
    {
        base.Init();
        onReleaseFilter.AddInteractors(ID.BOUNCEAREA);
        var box = MainCollider;
        if (box != null) colliderSize = box.Size * 0.5f;
        var camera = BoundSystem?.Camera;
        if (camera != null)
            ceilingHeight = camera.Transform.Position.Y + BoundSystem!.cameraSize.Y * 0.5f - Extents().Top;
        newPosition = oldPosition = Transform.Position;
    }

    /// <summary>
    /// Starts the bounce from the ball's place: on <paramref name="ground"/> at depth <paramref name="zOrder"/>, between
    /// the side boundaries (0 takes the room's scroll limits widened by half the camera).
    /// </summary>
    public void SetUpSimulation(float ground, float zOrder, float leftBoundary, float rightBoundary)
    {
        var sys = BoundSystem;
        var scroller = sys?.ScrollingListner;
        float halfCamera = sys != null ? sys.cameraSize.X * 0.5f : 0f;
        var p = Transform.Position;
        // The limits are for the ball's place, measured from its edges (scale and pivot included), so a scaled ball or
        // one whose pivot is not its centre keeps its whole body inside the room. It rolls, so its box may stand turned
        // any way: the room's ends keep it by the farthest its box can reach from its place, and the ground and the
        // ceiling by its edges as it stands unturned, so that it rests on the ground rather than above or in it.
        var edges = Extents();
        float reach = BounceReach();
        leftLimit = leftBoundary != 0f || scroller == null ? leftBoundary : scroller.LeftLimit - halfCamera + reach;
        rightLimit = rightBoundary != 0f || scroller == null ? rightBoundary : scroller.RightLimit + halfCamera - reach;
        groundLevel = ground + edges.Bottom;
        newPosition = new Vector3(p.X, p.Y, zOrder);
        oldPosition = newPosition - direction;
        simulate = true;
    }

    /// <summary>How far the main box reaches from the ball's place to each side, as if the ball were not turned.</summary>
    private (float Left, float Right, float Bottom, float Top) Extents()
    {
        var box = MainCollider;
        if (box == null) return (colliderSize.X, colliderSize.X, colliderSize.Y, colliderSize.Y);
        var scale = Transform.LossyScale;
        var half = box.Size * 0.5f;
        float x0 = (box.Offset.X - half.X) * scale.X, x1 = (box.Offset.X + half.X) * scale.X;
        float y0 = (box.Offset.Y - half.Y) * scale.Y, y1 = (box.Offset.Y + half.Y) * scale.Y;
        return (-MathF.Min(x0, x1), MathF.Max(x0, x1), -MathF.Min(y0, y1), MathF.Max(y0, y1));
    }

    /// <summary>The farthest the main box reaches from the ball's place, turned any way.</summary>
    private float BounceReach()
    {
        var box = MainCollider;
        if (box == null) return colliderSize.Length();
        var scale = Transform.LossyScale;
        var half = box.Size * 0.5f;
        float x = (MathF.Abs(box.Offset.X) + half.X) * MathF.Abs(scale.X), y = (MathF.Abs(box.Offset.Y) + half.Y) * MathF.Abs(scale.Y);
        return MathF.Sqrt(x * x + y * y);
    }

    /// <summary>
    /// A holder that takes the ball (a basket, a seat, a shelf) ends its bounce: the bounce moves it in the room's space,
    /// and would carry it out of what holds it.
    /// </summary>
    public override void SetParent(IEntity? parentEntity, Transform? parentTransform = null)
    {
        if (parentEntity != null) simulate = false;
        base.SetParent(parentEntity, parentTransform);
    }

    public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId)
    {
        simulate = false;
        return base.OnPointerDown(worldPoint, pointerId);
    }

    /// <summary>Every move rolls the ball: a turn about its own z of the distance moved sideways, as a ball of radius 1.</summary>
    protected override void OnMoved(Vector2 move)
    {
        direction = new Vector3(move.X, move.Y, 0f);
        if (move.X != 0f) Transform.Rotate(new Vector3(0f, 0f, -move.X * RollDegreesPerUnit));
        base.OnMoved(move);
    }

    protected override void FixedUpdate()
    {
        if (simulate) SimulateBounce();
    }

    /// <summary>One step of the bounce: a Verlet step with gravity and friction, kept off the floor, the ceiling and the sides.</summary>
    public void SimulateBounce()
    {
        float k = 1f - friction;
        var step = new Vector3((newPosition.X - oldPosition.X) * k, gravity + (newPosition.Y - oldPosition.Y) * k, (newPosition.Z - oldPosition.Z) * k);
        oldPosition = newPosition;
        newPosition += step;
        if (newPosition.Y <= groundLevel)
        {
            newPosition.Y = groundLevel;
            oldPosition.Y = groundLevel + step.Y * elasticity;
            OnGroundHit?.Invoke();
        }
        else if (newPosition.Y >= ceilingHeight)
        {
            newPosition.Y = ceilingHeight;
            oldPosition.Y = ceilingHeight + step.Y * elasticity;
        }
        if (newPosition.X <= leftLimit)
        {
            newPosition.X = leftLimit;
            oldPosition.X = leftLimit + step.X * elasticity;
        }
        else if (newPosition.X >= rightLimit)
        {
            newPosition.X = rightLimit;
            oldPosition.X = rightLimit + step.X * elasticity;
        }
        // Shown after the limits, so the ball is never drawn in the floor or past the room's end.
        Position = newPosition;
    }
}
