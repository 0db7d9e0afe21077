using Roomcraft.Characters;
using Roomcraft.Core;
using Roomcraft.Core.Entities;

namespace Roomcraft.Objects.Holders;

/// <summary>A hat peg (kind HEADWEAR_HANGER): one piece of head wear hangs with its position at the hang point.</summary>
public class IEHeadWearHanger : IEHangerBase
{
    public override void Init() => id = ID.HEADWEAR_HANGER;

    protected override bool HangsByTop => false;

    protected override bool Accepts(IObject interactee) => interactee.id == ID.HEAD_WEAR && interactee is HeadWear;
}
