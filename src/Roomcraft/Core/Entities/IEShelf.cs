using System.Numerics;
using Roomcraft.Engine;

namespace Roomcraft.Core.Entities;

/// <summary>
/// A shelf: objects dropped above its board fall onto it with a bounce and take the shelf's own depth; lower ones
/// keep their height and take the depth of it. It may keep objects inside its box and block the ones it refuses.
/// </summary>
public class IEShelf : IEGround
{
    public override bool CarriesObjects => true;

    /// <summary>Margin of the fit test.</summary>
    public const float boundaryOffset = 0.6f;

    /// <summary>Height of the board above the shelf's own position.</summary>
    public float baseLine;

    /// <summary>Objects must lie within the box (with a margin) and are pulled inside it.</summary>
    public bool keepInsideColliderArea;

    /// <summary>The area that stops objects the shelf refuses; may be absent.</summary>
    public BoxCollider2D? obstructCollider;

    /// <summary>Distance from the box's lower edge to the board, computed by Init.</summary>
    [NonSerializedField] public float newHeight;

    [NonSerializedField] public List<IObject> childrenList = new();

    protected LerpFunction? lerpFunction;

    public event Action<IObject?>? OnChildAdded;

    public event Action<IObject?>? OnChildDetached;

    public Vector3 Position => Transform.Position;

    public override void Init()
    {
        base.Init();
        lerpFunction = LerpFunction.GetGroundHitFunction();
        newHeight = height * 0.5f + baseLine;
        childrenList = new List<IObject>();
    }

    public override bool OnHandleInteractee(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        if (interactee.id is ID.CHARACTER or ID.BABY_CHARACTER && !handleCharacter) return false;
        if (interactee.id is ID.CHAIR or ID.TOYCAR) return false;
        if (interactee is IOSimpleAdvanced advanced && !advanced.isHandleByTable) return false;
        if (interactee is IOWrapper wrapper && !wrapper.handleByTable) return false;
        var p = interactee.Position;
        if (p.X < Left || p.X > Right) return false;
        if (keepInsideColliderArea
            && (interactee.Left < Left - boundaryOffset || interactee.Right > Right + boundaryOffset || interactee.Bottom < Bottom - boundaryOffset * 0.7f))
            return false;

        float x = p.X;
        if (keepInsideColliderArea)
        {
            // A thing wider than the board is centred on it: pulling in its left edge would push out its right one,
            // and each release would move it back the other way.
            if (interactee.Width >= Right - Left) x = p.X + (Left + Right) / 2f - (interactee.Left + interactee.Right) / 2f;
            else if (interactee.Left < Left) x = interactee.PositionAfterSettingLeft(Left).X;
            else if (interactee.Right > Right) x = interactee.PositionAfterSettingRight(Right).X;
        }

        float board = Transform.Position.Y + baseLine;
        Vector3 target;
        LerpFunction? lerp = null;
        if (interactee.Bottom > board)
        {
            target = new Vector3(x, interactee.PositionAfterSettingBottom(board).Y, Transform.Position.Z);
            lerp = lerpFunction;
        }
        else if (interactee.Bottom < Bottom)
        {
            float raise = Bottom - interactee.Bottom;
            target = new Vector3(x, p.Y + raise, GetZOrder(interactee.Bottom + raise));
        }
        else
        {
            target = new Vector3(x, p.Y, GetZOrder(interactee.Bottom));
        }

        interactee.MoveTo(target, lerp, isLocal: false);
        interactee.SetParent(this);
        IETableTop.AddOrdered(childrenList, interactee);
        return true;
    }

    /// <summary>From the shelf's z − depth at the box's lower edge to the shelf's own z at the board.</summary>
    public override float GetZOrder(float bottom)
    {
        float z = Transform.Position.Z;
        if (!(newHeight > 0f)) return z - depth;
        return z - depth + depth * (bottom - Bottom) / newHeight;
    }

    /// <summary>Drops a refused object to the foot of <see cref="obstructCollider"/>, just in front of it.</summary>
    public override bool OnObstructInteractee(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        if (interactee.IsBelow(Bottom) || obstructCollider == null) return false;
        if (interactee.PassesObstructions) return false;
        var b = obstructCollider.Bounds;
        interactee.SettleTo(b.Center.Y - b.Extents.Y, obstructCollider.Transform.Position.Z - 0.1f);
        return true;
    }

    public override void OnChildAttached(IEntity child) => OnChildAdded?.Invoke(child as IObject);

    public override void OnChildRemoved(IEntity child)
    {
        OnChildDetached?.Invoke(child as IObject);
        if (child is IObject obj) childrenList.Remove(obj);
    }
}
