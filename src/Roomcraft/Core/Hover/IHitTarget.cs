namespace Roomcraft.Core.Hover;

/// <summary>Something a hover tool's animation hits (a target).</summary>
public interface IHitTarget
{
    void GetHit();
}
