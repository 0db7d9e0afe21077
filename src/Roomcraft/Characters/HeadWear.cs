using Roomcraft.Core;
using Roomcraft.Core.Entities;

namespace Roomcraft.Characters;

/// <summary>A hat, cap or crown (kind HEAD_WEAR): characters, babies and head-wear hangers take it, a hand does not.</summary>
public class HeadWear : IOSimple
{
    public override void Init()
    {
        base.Init();
        id = ID.HEAD_WEAR;
        onReleaseFilter.RemoveInteractors(ID.CHARACTER_HAND);
        onReleaseFilter.AddInteractors(ID.CHARACTER, ID.HEADWEAR_HANGER, ID.BABY_CHARACTER);
    }
}
