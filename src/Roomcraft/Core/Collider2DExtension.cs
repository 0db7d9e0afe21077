using Roomcraft.Engine;

namespace Roomcraft.Core;

public static class Collider2DExtension
{
    /// <summary>
    /// Copies the source's shape onto the destination by the source's class (a box its size, a polygon its paths, a
    /// circle its radius; another class no shape), then the source's offset.
    /// </summary>
    /// <exception cref="ArgumentException">The destination is of another class than the source.</exception>
    public static void CopyFrom(this Collider2D destination, Collider2D source)
    {
        ArgumentNullException.ThrowIfNull(destination);
        ArgumentNullException.ThrowIfNull(source);
        switch (source)
        {
            case BoxCollider2D box:
                Expect<BoxCollider2D>(destination, source).Size = box.Size;
                break;
            case PolygonCollider2D polygon:
                Expect<PolygonCollider2D>(destination, source).CopyShapeFrom(polygon);
                break;
            case CircleCollider2D circle:
                Expect<CircleCollider2D>(destination, source).Radius = circle.Radius;
                break;
        }
        destination.Offset = source.Offset;
    }

    /// <summary>A box takes the sprite's bounds in its local space as size and offset; other colliders are left alone.</summary>
    public static void ClampToSprite(this Collider2D collider, Sprite? sprite, System.Numerics.Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(collider);
        if (collider is not BoxCollider2D box || sprite == null) return;
        var bounds = sprite.Bounds;
        box.Size = new System.Numerics.Vector2(bounds.Size.X, bounds.Size.Y);
        box.Offset = new System.Numerics.Vector2(bounds.Center.X, bounds.Center.Y);
    }

    /// <summary>
    /// Whether the world bounds meet on x and on y (touching edges count), with the first collider spanning the
    /// depths −999 to 999: only the other's depth range matters.
    /// </summary>
    public static bool IsOverlapping(this Collider2D collider, Collider2D other)
    {
        ArgumentNullException.ThrowIfNull(collider);
        ArgumentNullException.ThrowIfNull(other);
        var a = collider.Bounds;
        var b = other.Bounds;
        return a.Min.X <= b.Max.X && a.Max.X >= b.Min.X
            && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y
            && -999f <= b.Max.Z && 999f >= b.Min.Z;
    }

    private static T Expect<T>(Collider2D destination, Collider2D source) where T : Collider2D =>
        destination as T ?? throw new ArgumentException(
            $"A {source.GetType().Name} shape cannot be copied onto a {destination.GetType().Name}; make the copy of the source's class.",
            nameof(destination));
}
