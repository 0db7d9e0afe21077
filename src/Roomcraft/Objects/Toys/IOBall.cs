using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Toys;

/// <summary>A ball: an ordinary object that bounce areas may also take, and that bounces when a wall lets it go.</summary>
public class IOBall : IOSimple
{
    public override bool Bounces => true;

    /// <summary>Zero side boundaries make the ball use the room's scroll limits.</summary>
    public override void StartBounce(float groundLevel, float zOrder) => SetUpSimulation(groundLevel, zOrder, 0f, 0f);

    /// <summary>The y change added per physics step while bouncing (negative: a fall).</summary>
    public float gravity = -0.012f;

    /// <summary>The share of its speed the ball loses per step.</summary>
    public float friction = 0.01f;

    /// <summary>The share of its speed the ball keeps when it hits the floor, the ceiling or a side.</summary>
    public float elasticity = 0.6f;

    /// <summary>The highest the ball's place may go while it bounces.</summary>
    public float ceilingHeight = 1000f;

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
        // The limits are for the ball's place, measured from its drawn edges, so a scaled ball or one whose pivot is
        // not its centre still keeps its whole body inside the room and rests on the ground rather than in it.
        float toLeft = Width > 0f ? p.X - Left : colliderSize.X;
        float toRight = Width > 0f ? Right - p.X : colliderSize.X;
        float toBottom = Height > 0f ? p.Y - Bottom : colliderSize.Y;
        leftLimit = leftBoundary != 0f || scroller == null ? leftBoundary : scroller.LeftLimit - halfCamera + toLeft;
        rightLimit = rightBoundary != 0f || scroller == null ? rightBoundary : scroller.RightLimit + halfCamera - toRight;
        groundLevel = ground + toBottom;
        newPosition = new Vector3(p.X, p.Y, zOrder);
        oldPosition = newPosition - direction;
        simulate = true;
    }

    public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId)
    {
        simulate = false;
        return base.OnPointerDown(worldPoint, pointerId);
    }

    protected override void OnMoved(Vector2 move)
    {
        direction = new Vector3(move.X, move.Y, 0f);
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
