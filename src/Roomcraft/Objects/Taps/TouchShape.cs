using Roomcraft.Engine;

namespace Roomcraft.Objects.Taps;

/// <summary>Copies touch shapes between the colliders of doors and lids: their closed and open shapes.</summary>
public static class TouchShape
{
    /// <summary>
    /// Gives <paramref name="destination"/> the shape and offset of <paramref name="source"/>: between colliders of one
    /// kind, or a box's rectangle into a polygon. Another pair (a polygon into a box) cannot be copied: the destination
    /// keeps its shape and a warning names the owner, whose template needs a polygon touch collider.
    /// </summary>
    public static bool Copy(Collider2D? destination, Collider2D? source, string owner)
    {
        if (destination == null || source == null || ReferenceEquals(destination, source)) return false;
        if (destination.GetType() != source.GetType() && !(destination is PolygonCollider2D && source is BoxCollider2D))
        {
            Log.Warning($"{owner}: a {source.GetType().Name} shape cannot be copied onto its {destination.GetType().Name}; the touch shape stays as it is.");
            return false;
        }
        destination.CopyShapeFrom(source);
        destination.Offset = source.Offset;
        return true;
    }
}
