using Roomcraft.Core;
using Roomcraft.Objects.Holders;
using Roomcraft.Objects;

namespace Roomcraft.Characters;

/// <summary>A piece of clothing (kind BODY_WEAR), a stack item that characters, hangers and other garments take.</summary>
public class BodyWear : IOStack
{
    public override void Init()
    {
        base.Init();
        id = ID.BODY_WEAR;
        onReleaseFilter.RemoveInteractors(ID.CHARACTER_HAND);
        onReleaseFilter.AddInteractors(ID.CHARACTER, ID.BODYWEAR_HANGER, ID.BODY_WEAR);
    }
}
