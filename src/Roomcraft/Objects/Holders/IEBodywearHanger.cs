using Roomcraft.Characters;
using Roomcraft.Core;
using Roomcraft.Core.Entities;

namespace Roomcraft.Objects.Holders;

/// <summary>A clothes hanger on a rail or a coat hook (kind BODYWEAR_HANGER): one garment hangs with its top edge at the hang point.</summary>
public class IEBodywearHanger : IEHangerBase
{
    public override void Init() => id = ID.BODYWEAR_HANGER;

    protected override bool Accepts(IObject interactee) => interactee.id == ID.BODY_WEAR && interactee is BodyWear;

    protected override void OnHung(IObject hung) => ((BodyWear)hung).HangBodyWear();

    protected override void OnUnhung(IObject left)
    {
        if (left is BodyWear garment) garment.RemoveFromHanger();
    }
}
