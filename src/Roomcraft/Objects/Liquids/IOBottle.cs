using Roomcraft.Characters;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Liquids;

/// <summary>
/// A bottle (kind BOTTLE): held over a glass it tilts and pours its colour into it; held to a character's mouth it
/// tilts and empties. While held it finds what is under its opening only.
/// </summary>
public class IOBottle : IOLiquidFiller
{
    /// <summary>The bottle's opening: its interactee shape while it is held.</summary>
    public Collider2D? openCollider;

    /// <summary>Full (in <see cref="IOLiquidFiller.liquidColor"/>) when it first joins a room, else empty.</summary>
    public bool fillAtStart;

    public override void Init()
    {
        base.Init();
        id = ID.BOTTLE;
        onReleaseFilter.AddInteractors(ID.CHARACTER_MOUTH, ID.GLASS);
        SetFillerPropertyBlock(fillAtStart ? 1f : 0f, liquidColor);
    }

    /// <summary>A mouth is hovered, and a glass while the bottle holds something.</summary>
    public override bool OnHoverEnter(IEntity interactor)
    {
        ArgumentNullException.ThrowIfNull(interactor);
        if (interactor is CharacterMouth) return true;
        if (interactor is IOGlass && !IsCarrierEmpty()) return true;
        return base.OnHoverEnter(interactor);
    }

    public override void SetDefaultInteracteeCollider() => TakeInteracteeShape(TouchCollider);

    public override void SetNewInteracteeCollider() => TakeInteracteeShape(openCollider);
}
