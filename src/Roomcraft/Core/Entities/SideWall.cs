using System.Numerics;
using Roomcraft.Engine;

namespace Roomcraft.Core.Entities;

/// <summary>
/// A slanted side wall at one end of a room (kind WALL): an object released over it is set back on the wall's
/// floor line, and the room's outermost walls keep it inside their edges.
/// </summary>
public class SideWall : IEntity
{
    public WallDirection wallDirection;

    /// <summary>The ends of the floor line: x are world x positions; the line rises by point2.y − point1.y from the wall's lower edge.</summary>
    public Vector2 point1;

    public Vector2 point2;

    public bool isExtremeLeftWall;
    public bool isExtremeRightWall;

    /// <summary>point2 − point1, computed by Init.</summary>
    [NonSerializedField] public Vector2 lineDir;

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

        var p = interactee.Position;
        float x = p.X;
        if (isExtremeLeftWall && interactee.Left < Left) x = interactee.PositionAfterSettingLeft(Left).X;
        if (isExtremeRightWall && interactee.Right > Right) x = interactee.PositionAfterSettingRight(Right).X;

        float reference = wallDirection == WallDirection.RIGHTFACING ? interactee.Left : interactee.Right;
        float line = Bottom + GetYOnSideWall(reference);
        float y = interactee.Bottom > line ? interactee.PositionAfterSettingBottom(line).Y + 0.05f : p.Y;

        var ground = BoundSystem?.mainGround;
        float z = ground != null ? ground.GetZOrder(MathF.Min(line, interactee.Bottom)) : p.Z;
        interactee.MoveTo(new Vector3(x, y, z), null, isLocal: false);
        return true;
    }

    /// <summary>The floor line's height above the wall's lower edge at world <paramref name="x"/>.</summary>
    public float GetYOnSideWall(float x)
    {
        float span = point2.X - point1.X;
        float t = span == 0f ? 0f : Mathx.Clamp01((x - point1.X) / span);
        return t * lineDir.Y;
    }
}
