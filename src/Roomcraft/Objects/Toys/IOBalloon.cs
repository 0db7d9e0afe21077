using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Toys;

/// <summary>A balloon: a butterfly that can also be hung on a wall, and that pops when tapped.</summary>
public class IOBalloon : IOButterfly
{
    /// <summary>The effect made where the balloon pops.</summary>
    public ParticleSystem? popVfx;

    /// <summary>A tap pops it.</summary>
    public bool popOnTap;

    public override void Init()
    {
        base.Init();
        onReleaseFilter.AddInteractors(ID.WALL);
    }

    /// <summary>Pops: the effect where it was, and the balloon is gone from the room. The tap goes on to what lies behind.</summary>
    public override bool OnTap(Vector2 worldPoint, int pointerId)
    {
        if (popVfx == null || !popOnTap) return false;
        var room = BoundSystem;
        Instantiate(popVfx.SceneObject, Transform.Position, Quaternion.Identity, room != null ? room.Transform : null);
        Destroy(SceneObject);
        return false;
    }
}
