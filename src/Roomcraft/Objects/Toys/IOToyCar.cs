using Roomcraft.Core;
using Roomcraft.Core.Entities;

namespace Roomcraft.Objects.Toys;

/// <summary>A toy car (kind TOYCAR): table tops, shelves and chairs treat it apart from other objects.</summary>
public class IOToyCar : IObject
{
    /// <summary>Holders do not stop the car in front of themselves; it drives past.</summary>
    public override bool PassesObstructions => true;

    /// <summary>Its seats are saved with the car.</summary>
    public override bool OwnsPieces => true;

    public override void Init()
    {
        base.Init();
        id = ID.TOYCAR;
        onReleaseFilter.AddInteractors(ID.GROUND, ID.WALL, ID.TRASH, ID.GIFTPACKINGAREA);
    }
}
