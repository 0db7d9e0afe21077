using Roomcraft.Core;
using Roomcraft.Objects.Holders;
using Roomcraft.Core.Entities;

namespace Roomcraft.Characters;

/// <summary>A piece of clothing (kind BODY_WEAR), a stack item that characters, hangers and other garments take.</summary>
public class BodyWear : IOStack
{
    /// <summary>A garment falling from the wall onto a garment that carries none yet piles onto it.</summary>
    public override bool StacksOnFall(IObject falling)
    {
        if (falling is not BodyWear || IsStacked) return false;
        OnHandleInteractee(falling);
        return true;
    }

    public override void Init()
    {
        base.Init();
        id = ID.BODY_WEAR;
        onReleaseFilter.RemoveInteractors(ID.CHARACTER_HAND);
        onReleaseFilter.AddInteractors(ID.CHARACTER, ID.BODYWEAR_HANGER, ID.BODY_WEAR);
    }
}
