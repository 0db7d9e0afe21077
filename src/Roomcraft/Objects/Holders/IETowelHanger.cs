using Roomcraft.Core;
using Roomcraft.Core.Entities;

namespace Roomcraft.Objects.Holders;

/// <summary>A towel rail or hook (kind TOWELHANGER): one towel hangs open with its top edge at the hang point.</summary>
public class IETowelHanger : IEHangerBase
{
    public override void Init() => id = ID.TOWELHANGER;

    protected override bool Accepts(IObject interactee) => interactee.id == ID.TOWEL && interactee is IOTowel;

    protected override void OnHung(IObject hung) => ((IOTowel)hung).HangTowel();

    protected override void OnUnhung(IObject left)
    {
        if (left is IOTowel towel) towel.RemoveFromHanger();
    }
}
