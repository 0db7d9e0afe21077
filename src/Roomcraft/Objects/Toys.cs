using Roomcraft.Core;
using Roomcraft.Core.Entities;

namespace Roomcraft.Objects;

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

/// <summary>A ball: an ordinary object that bounce areas may also take.</summary>
public class IOBall : IOSimple
{
    public override void Init()
    {
        base.Init();
        onReleaseFilter.AddInteractors(ID.BOUNCEAREA);
    }
}
