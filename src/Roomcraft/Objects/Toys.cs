using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects;

/// <summary>A toy car (kind TOYCAR): table tops, shelves and chairs treat it apart from other objects.</summary>
public class IOToyCar : IObject
{
    public override void Init()
    {
        base.Init();
        id = ID.TOYCAR;
        onReleaseFilter.AddInteractors(ID.GROUND, ID.WALL, ID.TRASH, ID.GIFTPACKINGAREA);
    }
}

/// <summary>A ball: an ordinary object that bounce areas may also take, and that bounces when a wall lets it go.</summary>
public class IOBall : IOSimple
{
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
        leftLimit = leftBoundary != 0f || scroller == null ? leftBoundary : scroller.LeftLimit - halfCamera + colliderSize.X;
        rightLimit = rightBoundary != 0f || scroller == null ? rightBoundary : scroller.RightLimit + halfCamera - colliderSize.X;
        groundLevel = ground + colliderSize.Y;
        var p = Transform.Position;
        newPosition = new Vector3(p.X, p.Y, zOrder);
        oldPosition = newPosition - direction;
        simulate = true;
    }
}
