using Roomcraft.Engine;

namespace Roomcraft.Core.Entities;

/// <summary>A basket (kind BASKET): a container that drops the objects it refuses in front of its obstruction area.</summary>
public class IOBasket : IOContainer
{
    /// <summary>A wrapper carried in create mode keeps it bound to the room.</summary>
    public override bool StaysBoundInCreateMode => true;

    /// <summary>The area that stops objects the basket refuses; may be absent.</summary>
    public BoxCollider2D? obstructCollider;

    public override void Init()
    {
        base.Init();
        id = ID.BASKET;
        onReleaseFilter.AddInteractors(
            ID.GROUND, ID.WALL, ID.GROUNDSURFACE, ID.CHARACTER_HAND, ID.BOUNDARIES, ID.SIMPLE, ID.BASKET, ID.TRASH);
    }

    public override bool OnObstructInteractee(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        // What this basket stopped stands on its own lower edge: a hair below it through the arithmetic is still on it.
        if (interactee.IsBelow(Bottom) || interactee.PassesObstructions || obstructCollider == null) return false;
        var b = obstructCollider.Bounds;
        interactee.SettleTo(b.Center.Y - b.Extents.Y, obstructCollider.Transform.Position.Z - 0.1f);
        return true;
    }
}
