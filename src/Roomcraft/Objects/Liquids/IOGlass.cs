using Roomcraft.Characters;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Liquids;

/// <summary>
/// A glass (kind GLASS): bottles pour into it, a drinks dispenser fills it in its colour (on its tray or held under its
/// tap), and held to a character's mouth it tilts and empties. While held it finds what is under its opening only.
/// </summary>
public class IOGlass : IOLiquidFiller
{
    /// <summary>The glass's opening: its interactee shape while it is held.</summary>
    public Collider2D? openCollider;

    /// <summary>Full (in <see cref="IOLiquidFiller.liquidColor"/>) when it first joins a room, else empty.</summary>
    public bool fillAtStart;

    public override void Init()
    {
        base.Init();
        id = ID.GLASS;
        onReleaseFilter.AddInteractors(ID.CHARACTER_MOUTH, ID.LIQUIDFILLER);
        SetFillerPropertyBlock(fillAtStart ? 1f : 0f, liquidColor);
    }

    /// <summary>Over a dispenser the two main boxes count; anything else must be under the opening.</summary>
    public override bool IsOverlapAABB(IEntity other)
    {
        ArgumentNullException.ThrowIfNull(other);
        return other is IELiquidDispenser ? MainBoxesOverlap(other) : base.IsOverlapAABB(other);
    }

    /// <summary>A mouth is hovered; a dispenser the glass overlaps starts pouring.</summary>
    public override bool OnHoverEnter(IEntity interactor)
    {
        ArgumentNullException.ThrowIfNull(interactor);
        if (interactor is CharacterMouth) return true;
        if (interactor is IELiquidDispenser dispenser && IsOverlapAABB(dispenser))
        {
            dispenser.TogglePourAnimation(true);
            return true;
        }
        return base.OnHoverEnter(interactor);
    }

    /// <summary>Under a dispenser the glass fills in its colour; elsewhere it pours as every container does.</summary>
    public override bool OnHover(IEntity interactor)
    {
        if (interactor is IELiquidDispenser dispenser)
        {
            FillCarrier(dispenser.liquidColor);
            return true;
        }
        return base.OnHover(interactor);
    }

    public override void OnHoverExit(IEntity interactor)
    {
        if (interactor is IELiquidDispenser dispenser) dispenser.TogglePourAnimation(false);
        base.OnHoverExit(interactor);
    }

    public override void SetDefaultInteracteeCollider() => TakeInteracteeShape(TouchCollider);

    public override void SetNewInteracteeCollider() => TakeInteracteeShape(openCollider);
}
