using System.Numerics;
using Roomcraft.Engine;

namespace Roomcraft.Core.Entities;

/// <summary>
/// A partition between two parts of a room (kind WALL): an object released over it is pushed clear of it to the
/// nearer side and released again there; one that does not fit before the next partition drops to the foot.
/// A slanted face only nudges objects that lie low beside it.
/// </summary>
public class IEWallPartition : IEntity
{
    /// <summary>Gap left between a pushed object and the partition.</summary>
    public const float Clearance = 0.05f;

    public WallDirection wallDirection;

    /// <summary>The ends of the slanted face: y are world heights; the face runs sideways by point2.x − point1.x.</summary>
    [SerializeField] protected Vector2 point1;

    [SerializeField] protected Vector2 point2;

    public IEWallPartition? leftPartition;
    public IEWallPartition? rightPartition;

    /// <summary>point2 − point1, computed by Init.</summary>
    [NonSerializedField] public Vector2 lineDir;

    public Vector2 Point1
    {
        get => point1;
        set => point1 = value;
    }

    public Vector2 Point2
    {
        get => point2;
        set => point2 = value;
    }

    public Vector3 Position => Transform.Position;

    public override void Init()
    {
        id = ID.WALL;
        lineDir = point2 - point1;
    }

    public override bool OnHandleInteractee(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        if (interactee.Bottom < Bottom) return false;

        var lerp = LerpFunction.GetLerpFunction(EasingFunction.Linear, 0.1f);
        lerp.OnFinish += OnCharacterMoved;

        var p = interactee.Position;
        bool rightSide = p.X > Position.X;
        var target = rightSide
            ? interactee.PositionAfterSettingLeft(Right) + new Vector3(Clearance, 0f, 0f)
            : interactee.PositionAfterSettingRight(Left) - new Vector3(Clearance, 0f, 0f);

        var ground = BoundSystem?.mainGround;
        bool blockedRight = rightSide && rightPartition != null && target.X + (interactee.Right - p.X) >= rightPartition.Left;
        bool blockedLeft = !rightSide && leftPartition != null && target.X - (p.X - interactee.Left) <= leftPartition.Right;
        if (blockedRight || blockedLeft)
        {
            // No room between the two partitions: down to the foot.
            interactee.DropTo(Bottom, ground != null ? ground.GetZOrder(Bottom) : p.Z);
            return true;
        }

        bool lowBesideFace =
            (wallDirection == WallDirection.RIGHTFACING && rightSide && interactee.Bottom < point2.Y)
            || (wallDirection == WallDirection.LEFTFACING && !rightSide && interactee.Bottom < point2.Y);
        if (lowBesideFace)
        {
            float faceX = wallDirection == WallDirection.RIGHTFACING
                ? Left + GetXOnSideWall(interactee.Bottom)
                : Right + GetXOnSideWall(interactee.Bottom);
            float x = p.X;
            if (wallDirection == WallDirection.RIGHTFACING && interactee.Left < faceX) x = interactee.PositionAfterSettingLeft(faceX).X + Clearance;
            else if (wallDirection == WallDirection.LEFTFACING && interactee.Right > faceX) x = interactee.PositionAfterSettingRight(faceX).X - Clearance;
            float z = ground != null ? ground.GetZOrder(interactee.Bottom) : p.Z;
            interactee.MoveTo(new Vector3(x, p.Y, z), null, isLocal: false);
            return true;
        }

        interactee.MoveTo(target, lerp, isLocal: false);
        return true;
    }

    /// <summary>The slanted face's sideways offset at height <paramref name="bottom"/>.</summary>
    public float GetXOnSideWall(float bottom)
    {
        float span = point2.Y - point1.Y;
        float t = span == 0f ? 0f : Mathx.Clamp01((bottom - point1.Y) / span);
        return t * lineDir.X;
    }

    /// <summary>The push ended: the object is released again where it now stands.</summary>
    public void OnCharacterMoved(IObject obj)
    {
        if (obj != null) obj.OnReleased();
    }
}
