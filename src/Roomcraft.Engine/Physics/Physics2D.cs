using System.Numerics;

namespace Roomcraft.Engine;

/// <summary>
/// Queries over the colliders of the current engine (its <see cref="PhysicsWorld2D"/>). Results come nearest first:
/// point, overlap and ray-intersection queries by increasing world z, then instance id; ray casts by distance, then z,
/// then instance id. Buffers that are too small keep the first hits of that order. Layer-mask overloads include
/// triggers; <see cref="ContactFilter2D"/> overloads include them only when the filter asks.
/// </summary>
public static class Physics2D
{
    private static PhysicsWorld2D World => GameEngine.Current.Service<PhysicsWorld2D>();

    /// <inheritdoc cref="PhysicsWorld2D.OverlapPoint"/>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = Layers.Everything) => World.OverlapPoint(point, layerMask);

    /// <inheritdoc cref="PhysicsWorld2D.OverlapPointAll"/>
    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = Layers.Everything) => World.OverlapPointAll(point, layerMask);

    /// <inheritdoc cref="PhysicsWorld2D.OverlapPointNonAlloc"/>
    public static int OverlapPointNonAlloc(Vector2 point, Collider2D[] results, int layerMask = Layers.Everything)
        => World.OverlapPointNonAlloc(point, results, layerMask);

    /// <inheritdoc cref="PhysicsWorld2D.OverlapCollider"/>
    public static int OverlapCollider(Collider2D collider, ContactFilter2D filter, Collider2D[] results)
        => World.OverlapCollider(collider, filter, results);

    /// <inheritdoc cref="PhysicsWorld2D.OverlapCircleAll"/>
    public static Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = Layers.Everything)
        => World.OverlapCircleAll(point, radius, layerMask);

    /// <inheritdoc cref="PhysicsWorld2D.OverlapBoxAll"/>
    public static Collider2D[] OverlapBoxAll(Vector2 point, Vector2 size, float angle, int layerMask = Layers.Everything)
        => World.OverlapBoxAll(point, size, angle, layerMask);

    /// <inheritdoc cref="PhysicsWorld2D.Raycast(Vector2, Vector2, ContactFilter2D, RaycastHit2D[], float)"/>
    public static int Raycast(Vector2 origin, Vector2 direction, ContactFilter2D filter, RaycastHit2D[] results, float distance = float.PositiveInfinity)
        => World.Raycast(origin, direction, filter, results, distance);

    /// <inheritdoc cref="PhysicsWorld2D.Raycast(Vector2, Vector2, int, RaycastHit2D[], float)"/>
    public static int Raycast(Vector2 origin, Vector2 direction, int layerMask, RaycastHit2D[] results, float distance = float.PositiveInfinity)
        => World.Raycast(origin, direction, layerMask, results, distance);

    /// <inheritdoc cref="PhysicsWorld2D.RaycastAll"/>
    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = Layers.Everything)
        => World.RaycastAll(origin, direction, distance, layerMask);

    /// <inheritdoc cref="PhysicsWorld2D.GetRayIntersectionAll"/>
    public static RaycastHit2D[] GetRayIntersectionAll(Ray ray, float distance = float.PositiveInfinity, int layerMask = Layers.Everything)
        => World.GetRayIntersectionAll(ray, distance, layerMask);

    /// <inheritdoc cref="PhysicsWorld2D.GetRayIntersection"/>
    public static RaycastHit2D GetRayIntersection(Ray ray, float distance = float.PositiveInfinity, int layerMask = Layers.Everything)
        => World.GetRayIntersection(ray, distance, layerMask);
}
