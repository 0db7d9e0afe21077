using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Kitchen;

/// <summary>Where plates, pots, pans and stoves put what they take.</summary>
public static class FoodPlacement
{
    /// <summary>
    /// A place between <paramref name="min"/> and <paramref name="max"/>: <paramref name="current"/> when it lies there
    /// already (a thing released again where it was put, as a rebuilt room does), else a random one.
    /// </summary>
    public static float KeepOrPick(float current, float min, float max) =>
        current >= min && current <= max ? current : SeededRandom.Shared.Range(min, max);

    /// <summary>
    /// The local y, in its holder's space, that puts <paramref name="obj"/>'s lower edge on <paramref name="localBottom"/>
    /// at the local scale <paramref name="scale"/>.
    /// </summary>
    public static float LocalYForBottom(IObject obj, float localBottom, float scale)
    {
        var box = obj.MainCollider;
        if (box == null) return localBottom;
        return localBottom - scale * (box.Offset.Y - box.Size.Y * 0.5f);
    }
}
