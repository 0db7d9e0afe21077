using Roomcraft.Core;
using Roomcraft.Objects.Holders;
using Roomcraft.Core.Entities;

namespace Roomcraft.Characters;

/// <summary>A piece of clothing (kind BODY_WEAR), a stack item that characters, hangers and other garments take.</summary>
public class BodyWear : IOStack
{
    /// <summary>Set while a hanger holds the garment.</summary>
    private bool isHanged;

    public bool IsHanged => isHanged;

    /// <summary>
    /// A garment falling from the wall onto a garment that lies on no other piles onto it, when that garment takes it
    /// (a hung one does not); otherwise it falls on.
    /// </summary>
    public override bool StacksOnFall(IObject falling) => falling is BodyWear && !IsStacked && OnHandleInteractee(falling);

    public override void Init()
    {
        base.Init();
        id = ID.BODY_WEAR;
        onReleaseFilter.RemoveInteractors(ID.CHARACTER_HAND);
        onReleaseFilter.AddInteractors(ID.CHARACTER, ID.BODYWEAR_HANGER, ID.BODY_WEAR);
    }

    /// <summary>Hung clothing takes nothing; otherwise the stacking rule.</summary>
    public override bool OnHandleInteractee(IObject interactee) => !isHanged && base.OnHandleInteractee(interactee);

    /// <summary>Called by the hanger that takes the garment.</summary>
    public void HangBodyWear() => isHanged = true;

    /// <summary>Called by the hanger the garment leaves.</summary>
    public void RemoveFromHanger() => isHanged = false;
}
