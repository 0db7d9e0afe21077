using System.Numerics;

namespace Roomcraft.Engine;

/// <summary>One hit of a ray query. A default value is "no hit" and reads as false.</summary>
public readonly struct RaycastHit2D
{
    internal RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance, float fraction)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
        Fraction = fraction;
    }

    /// <summary>The collider hit; null for no hit.</summary>
    public Collider2D? Collider { get; }

    /// <summary>World point where the ray met the shape (the origin for a ray that starts inside).</summary>
    public Vector2 Point { get; }

    /// <summary>Unit normal of the surface hit, facing back along the ray; minus the direction for a start inside.</summary>
    public Vector2 Normal { get; }

    /// <summary>Distance from the origin along the ray.</summary>
    public float Distance { get; }

    /// <summary><see cref="Distance"/> as a part of the query's maximum distance; 0 when that was unlimited.</summary>
    public float Fraction { get; }

    public Transform? Transform => Collider?.Transform;

    public static implicit operator bool(RaycastHit2D hit) => hit.Collider is not null;
}
