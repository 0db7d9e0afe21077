using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Toys;

/// <summary>A toy car (kind TOYCAR): table tops, shelves and chairs treat it apart from other objects.</summary>
public class IOToyCar : IObject
{
    public override void Init()
    {
        base.Init();
        id = ID.TOYCAR;
        onReleaseFilter.AddInteractors(ID.GROUND, ID.WALL, ID.TRASH, ID.GIFTPACKINGAREA);
    }
}
