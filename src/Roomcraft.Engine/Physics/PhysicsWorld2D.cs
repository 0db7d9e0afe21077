using System.Numerics;

namespace Roomcraft.Engine;

/// <summary>
/// The 2D colliders of one engine and the queries over them; <see cref="Physics2D"/> is the static face of the
/// current engine's world. Colliders join when they are enabled on an active object and leave when disabled,
/// deactivated or destroyed; a collider whose destruction is pending is never hit.
/// <para>
/// Order of results, the same for every call: point, overlap and ray-intersection queries give the nearest collider
/// first, that is the smallest world z, and colliders at the same z by increasing instance id; ray casts give the
/// smallest distance along the ray first, then the smallest z, then the instance id. A result buffer that is too
/// small receives the first hits of that order. Queries that take a layer mask include triggers; queries that take
/// a <see cref="ContactFilter2D"/> include them only with <see cref="ContactFilter2D.useTriggers"/>.
/// </para>
/// </summary>
public sealed class PhysicsWorld2D : EngineService
{
    // Uniform grid over the bounds. Room objects are a unit or two across, so a cell of two units holds a handful;
    // floors and walls that would cover many cells sit in a short list that every query looks at.
    private const float CellSize = 2f;
    private const float InverseCellSize = 1f / CellSize;
    private const int MaxCellsPerCollider = 64;
    private const int MaxCellsPerQuery = 256;
    private const int CellLimit = 1 << 24;

    private sealed class Cell
    {
        public Collider2D[] Items = new Collider2D[4];
        public int Count;

        public void Add(Collider2D c)
        {
            if (Count == Items.Length) Array.Resize(ref Items, Count * 2);
            Items[Count++] = c;
        }

        public void Remove(Collider2D c)
        {
            for (int i = 0; i < Count; i++)
            {
                if (!ReferenceEquals(Items[i], c)) continue;
                Items[i] = Items[--Count];
                Items[Count] = null!;
                return;
            }
        }
    }

    private struct Hit
    {
        public Collider2D Collider;
        public float Z;
        public int Id;
        public float Distance;
        public Vector2 Point;
        public Vector2 Normal;
    }

    private static int CompareDepth(Hit a, Hit b)
    {
        int c = a.Z.CompareTo(b.Z);
        return c != 0 ? c : a.Id.CompareTo(b.Id);
    }

    private static int CompareAlongRay(Hit a, Hit b)
    {
        int c = a.Distance.CompareTo(b.Distance);
        return c != 0 ? c : CompareDepth(a, b);
    }

    // Cached delegates: sorting with a comparer object would wrap its method in a new delegate on every call.
    private static readonly Comparison<Hit> ByDepth = CompareDepth;
    private static readonly Comparison<Hit> AlongRay = CompareAlongRay;

    private Collider2D[] entries = new Collider2D[64];
    private int count;
    private readonly List<Collider2D> large = new();
    // Colliders that moved or changed shape since the last query; their transforms tell them (and so this world).
    private readonly List<Collider2D> refreshQueue = new();
    private readonly Dictionary<long, Cell> cells = new();
    private int queryMark;

    // Scratch of the running query; grown when needed, never shrunk, so steady queries allocate nothing.
    private Collider2D[] broad = new Collider2D[64];
    private int broadCount;
    private Hit[] hits = new Hit[64];
    private int hitCount;
    private readonly Vector2[] queryCorners = new Vector2[4];
    private static readonly int[] OnePathOfFour = [4];

    // ---- membership -------------------------------------------------------------------------------------------

    internal void Add(Collider2D c)
    {
        if (ReferenceEquals(c.registeredIn, this)) return;
        c.registeredIn?.Remove(c);
        if (count == entries.Length) Array.Resize(ref entries, count * 2);
        c.EnsureWorld();
        entries[count] = c;
        c.worldIndex = count++;
        c.registeredIn = this;
        c.CachedTransform.AddWatcher(c);
        Place(c);
    }

    internal void Remove(Collider2D c)
    {
        if (!ReferenceEquals(c.registeredIn, this)) return;
        Unplace(c);
        c.CachedTransform.RemoveWatcher(c);
        int i = c.worldIndex, last = --count;
        if (i != last)
        {
            entries[i] = entries[last];
            entries[i].worldIndex = i;
        }
        entries[last] = null!;
        c.registeredIn = null;
        c.worldIndex = -1;
    }

    /// <summary>Marks a registered collider for a refresh of its world shape and place before the next query.</summary>
    internal void QueueRefresh(Collider2D c)
    {
        if (c.refreshQueued) return;
        c.refreshQueued = true;
        refreshQueue.Add(c);
    }

    /// <summary>Refreshes the bounds of what moved or changed shape since the last query, and nothing else.</summary>
    private void Sync()
    {
        var queue = refreshQueue;
        if (queue.Count == 0) return;
        for (int i = 0; i < queue.Count; i++)
        {
            var c = queue[i];
            c.refreshQueued = false;
            if (!ReferenceEquals(c.registeredIn, this)) continue;
            // Reading the world values here is what makes the transform tell again at its next change.
            c.EnsureWorld();
            Place(c);
        }
        queue.Clear();
    }

    private static int CellOf(float v) => (int)Math.Clamp(MathF.Floor(v * InverseCellSize), -CellLimit, CellLimit);

    private static long Key(int x, int y) => ((long)x << 32) | (uint)y;

    private static bool Finite(Vector2 min, Vector2 max) => float.IsFinite(min.X) && float.IsFinite(min.Y) && float.IsFinite(max.X) && float.IsFinite(max.Y);

    private void Place(Collider2D c)
    {
        var b = c.CachedBounds;
        Vector2 min = new(b.Center.X - b.Extents.X, b.Center.Y - b.Extents.Y);
        Vector2 max = new(b.Center.X + b.Extents.X, b.Center.Y + b.Extents.Y);
        bool isLarge = true;
        int x0 = 0, y0 = 0, x1 = 0, y1 = 0;
        if (Finite(min, max))
        {
            x0 = CellOf(min.X);
            y0 = CellOf(min.Y);
            x1 = CellOf(max.X);
            y1 = CellOf(max.Y);
            isLarge = (long)(x1 - x0 + 1) * (y1 - y0 + 1) > MaxCellsPerCollider;
        }
        if (c.gridPlaced)
        {
            if (isLarge && c.largeIndex >= 0) return;
            if (!isLarge && c.largeIndex < 0 && c.cellMinX == x0 && c.cellMinY == y0 && c.cellMaxX == x1 && c.cellMaxY == y1) return;
            Unplace(c);
        }
        if (isLarge)
        {
            c.largeIndex = large.Count;
            large.Add(c);
        }
        else
        {
            for (int x = x0; x <= x1; x++)
            {
                for (int y = y0; y <= y1; y++)
                {
                    long key = Key(x, y);
                    if (!cells.TryGetValue(key, out var cell))
                    {
                        cell = new Cell();
                        cells.Add(key, cell);
                    }
                    cell.Add(c);
                }
            }
            c.cellMinX = x0;
            c.cellMinY = y0;
            c.cellMaxX = x1;
            c.cellMaxY = y1;
        }
        c.gridPlaced = true;
    }

    private void Unplace(Collider2D c)
    {
        if (!c.gridPlaced) return;
        if (c.largeIndex >= 0)
        {
            int i = c.largeIndex, last = large.Count - 1;
            if (i != last)
            {
                large[i] = large[last];
                large[i].largeIndex = i;
            }
            large.RemoveAt(last);
            c.largeIndex = -1;
        }
        else
        {
            for (int x = c.cellMinX; x <= c.cellMaxX; x++)
                for (int y = c.cellMinY; y <= c.cellMaxY; y++)
                    if (cells.TryGetValue(Key(x, y), out var cell)) cell.Remove(c);
        }
        c.gridPlaced = false;
    }

    // ---- broad phase -------------------------------------------------------------------------------------------

    private static bool BoundsMeet(in Bounds b, Vector2 min, Vector2 max)
    {
        const float e = Geometry2D.Epsilon;
        return b.Center.X - b.Extents.X <= max.X + e && b.Center.X + b.Extents.X >= min.X - e
            && b.Center.Y - b.Extents.Y <= max.Y + e && b.Center.Y + b.Extents.Y >= min.Y - e;
    }

    private void AddBroad(Collider2D c)
    {
        if (broadCount == broad.Length) Array.Resize(ref broad, broadCount * 2);
        broad[broadCount++] = c;
    }

    /// <summary>Colliders whose bounds meet the box, each once.</summary>
    private void Broadphase(Vector2 min, Vector2 max)
    {
        broadCount = 0;
        if (count == 0) return;
        if (!Finite(min, max))
        {
            BroadphaseAll();
            return;
        }
        int x0 = CellOf(min.X), y0 = CellOf(min.Y), x1 = CellOf(max.X), y1 = CellOf(max.Y);
        long span = (long)(x1 - x0 + 1) * (y1 - y0 + 1);
        if (span > MaxCellsPerQuery || span > count)
        {
            for (int i = 0; i < count; i++)
            {
                var c = entries[i];
                if (BoundsMeet(c.CachedBounds, min, max)) AddBroad(c);
            }
            return;
        }
        int mark = ++queryMark;
        for (int x = x0; x <= x1; x++)
        {
            for (int y = y0; y <= y1; y++)
            {
                if (!cells.TryGetValue(Key(x, y), out var cell)) continue;
                var items = cell.Items;
                for (int j = 0; j < cell.Count; j++)
                {
                    var c = items[j];
                    if (c.queryMark == mark) continue;
                    c.queryMark = mark;
                    if (BoundsMeet(c.CachedBounds, min, max)) AddBroad(c);
                }
            }
        }
        foreach (var c in large)
            if (BoundsMeet(c.CachedBounds, min, max)) AddBroad(c);
    }

    private void BroadphaseAll()
    {
        broadCount = 0;
        for (int i = 0; i < count; i++) AddBroad(entries[i]);
    }

    // ---- hits ------------------------------------------------------------------------------------------------------

    private void AddHit(Collider2D c, float distance, Vector2 point, Vector2 normal)
    {
        if (hitCount == hits.Length) Array.Resize(ref hits, hitCount * 2);
        hits[hitCount++] = new Hit
        {
            Collider = c,
            Z = c.CachedBounds.Center.Z,
            Id = c.InstanceId,
            Distance = distance,
            Point = point,
            Normal = normal,
        };
    }

    private int SortByDepth()
    {
        if (hitCount > 1) hits.AsSpan(0, hitCount).Sort(ByDepth);
        return hitCount;
    }

    private int SortAlongRay()
    {
        if (hitCount > 1) hits.AsSpan(0, hitCount).Sort(AlongRay);
        return hitCount;
    }

    private int CopyOut(Collider2D[] results, int n)
    {
        int k = Math.Min(n, results.Length);
        for (int i = 0; i < k; i++) results[i] = hits[i].Collider;
        return k;
    }

    private Collider2D[] CollidersArray(int n)
    {
        if (n == 0) return [];
        var result = new Collider2D[n];
        CopyOut(result, n);
        return result;
    }

    private int CopyOut(RaycastHit2D[] results, int n, float maxDistance)
    {
        int k = Math.Min(n, results.Length);
        bool limited = float.IsFinite(maxDistance) && maxDistance > 0f;
        for (int i = 0; i < k; i++)
        {
            ref var h = ref hits[i];
            results[i] = new RaycastHit2D(h.Collider, h.Point, h.Normal, h.Distance, limited ? h.Distance / maxDistance : 0f);
        }
        return k;
    }

    private RaycastHit2D[] HitsArray(int n, float maxDistance)
    {
        if (n == 0) return [];
        var result = new RaycastHit2D[n];
        CopyOut(result, n, maxDistance);
        return result;
    }

    private static bool Passes(Collider2D c, in ContactFilter2D filter) => c.IsActiveAndEnabled && filter.Accepts(c);

    // ---- point queries -----------------------------------------------------------------------------------------

    private int CollectPoint(Vector2 point, in ContactFilter2D filter)
    {
        Sync();
        Broadphase(point, point);
        hitCount = 0;
        for (int i = 0; i < broadCount; i++)
        {
            var c = broad[i];
            if (Passes(c, in filter) && Geometry2D.Contains(in c.world, point)) AddHit(c, 0f, point, Vector2.Zero);
        }
        return SortByDepth();
    }

    /// <summary>The nearest collider (smallest z, then lowest id) containing the point, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = Layers.Everything)
        => CollectPoint(point, ContactFilter2D.ForMask(layerMask)) > 0 ? hits[0].Collider : null;

    /// <summary>Every collider containing the point, nearest first.</summary>
    public Collider2D[] OverlapPointAll(Vector2 point, int layerMask = Layers.Everything)
        => CollidersArray(CollectPoint(point, ContactFilter2D.ForMask(layerMask)));

    /// <summary>The colliders containing the point, nearest first, into <paramref name="results"/>; returns how many were written.</summary>
    public int OverlapPointNonAlloc(Vector2 point, Collider2D[] results, int layerMask = Layers.Everything)
    {
        ArgumentNullException.ThrowIfNull(results);
        return CopyOut(results, CollectPoint(point, ContactFilter2D.ForMask(layerMask)));
    }

    // ---- overlap queries ------------------------------------------------------------------------------------------

    private int CollectShape(in Shape2D shape, Vector2 min, Vector2 max, in ContactFilter2D filter, Collider2D? self)
    {
        Broadphase(min, max);
        hitCount = 0;
        for (int i = 0; i < broadCount; i++)
        {
            var c = broad[i];
            if (ReferenceEquals(c, self) || !Passes(c, in filter)) continue;
            if (Geometry2D.Overlaps(in shape, in c.world)) AddHit(c, 0f, Vector2.Zero, Vector2.Zero);
        }
        return SortByDepth();
    }

    /// <summary>
    /// The colliders whose shapes overlap or touch <paramref name="collider"/>'s, nearest first, into
    /// <paramref name="results"/> (at most its length); returns how many were written. The collider is never in
    /// its own results; a disabled collider or one on an inactive object overlaps nothing.
    /// </summary>
    public int OverlapCollider(Collider2D collider, ContactFilter2D filter, Collider2D[] results)
    {
        ArgumentNullException.ThrowIfNull(collider);
        ArgumentNullException.ThrowIfNull(results);
        if (!collider.IsActiveAndEnabled) return 0;
        Sync();
        collider.EnsureWorld();
        var b = collider.CachedBounds;
        Vector2 min = new(b.Center.X - b.Extents.X, b.Center.Y - b.Extents.Y);
        Vector2 max = new(b.Center.X + b.Extents.X, b.Center.Y + b.Extents.Y);
        return CopyOut(results, CollectShape(in collider.world, min, max, in filter, collider));
    }

    /// <summary>Every collider overlapping the circle, nearest first.</summary>
    public Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = Layers.Everything)
    {
        Sync();
        float r = MathF.Abs(radius);
        var shape = new Shape2D { Kind = ShapeKind.Circle, Center = point, Radius = r };
        var ext = new Vector2(r);
        return CollidersArray(CollectShape(in shape, point - ext, point + ext, ContactFilter2D.ForMask(layerMask), null));
    }

    /// <summary>Every collider overlapping the box of <paramref name="size"/> centred on the point and turned by <paramref name="angle"/> degrees, nearest first.</summary>
    public Collider2D[] OverlapBoxAll(Vector2 point, Vector2 size, float angle, int layerMask = Layers.Everything)
    {
        Sync();
        Vector2 h = Vector2.Abs(size) * 0.5f;
        float rad = angle * Mathx.Deg2Rad;
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        Vector2 ax = new Vector2(cos, sin) * h.X, ay = new Vector2(-sin, cos) * h.Y;
        queryCorners[0] = point - ax - ay;
        queryCorners[1] = point + ax - ay;
        queryCorners[2] = point + ax + ay;
        queryCorners[3] = point - ax + ay;
        Vector2 min = queryCorners[0], max = queryCorners[0];
        for (int i = 1; i < 4; i++)
        {
            min = Vector2.Min(min, queryCorners[i]);
            max = Vector2.Max(max, queryCorners[i]);
        }
        var shape = new Shape2D { Kind = ShapeKind.Polygon, Points = queryCorners, PathEnds = OnePathOfFour, PathCount = 1 };
        return CollidersArray(CollectShape(in shape, min, max, ContactFilter2D.ForMask(layerMask), null));
    }

    // ---- ray casts -----------------------------------------------------------------------------------------------

    private static float Limit(float distance) => float.IsNaN(distance) || distance < 0f ? 0f : distance;

    private int CollectRay(Vector2 origin, Vector2 direction, float maxDistance, in ContactFilter2D filter)
    {
        Vector2 d = direction.LengthSquared() > 1e-24f && float.IsFinite(direction.X) && float.IsFinite(direction.Y)
            ? Vector2.Normalize(direction)
            : Vector2.Zero;
        Sync();
        if (d == Vector2.Zero || maxDistance == 0f)
        {
            Broadphase(origin, origin);
        }
        else if (float.IsFinite(maxDistance))
        {
            Vector2 end = origin + d * maxDistance;
            Broadphase(Vector2.Min(origin, end), Vector2.Max(origin, end));
        }
        else
        {
            BroadphaseAll();
        }
        hitCount = 0;
        for (int i = 0; i < broadCount; i++)
        {
            var c = broad[i];
            if (!Passes(c, in filter)) continue;
            var b = c.CachedBounds;
            Vector2 bmin = new(b.Center.X - b.Extents.X, b.Center.Y - b.Extents.Y);
            Vector2 bmax = new(b.Center.X + b.Extents.X, b.Center.Y + b.Extents.Y);
            if (!Geometry2D.RayHitsBox(origin, d, maxDistance, bmin, bmax)) continue;
            if (Geometry2D.Raycast(in c.world, origin, d, maxDistance, out float t, out Vector2 n)) AddHit(c, t, origin + d * t, n);
        }
        return SortAlongRay();
    }

    /// <summary>
    /// Casts a ray from <paramref name="origin"/> along <paramref name="direction"/> up to <paramref name="distance"/>
    /// (unlimited by default) and writes the hits into <paramref name="results"/> (at most its length), by distance,
    /// then z, then instance id; returns how many were written. A ray that starts inside a collider hits it at
    /// distance 0; a zero direction makes it a point query. A negative distance counts as 0.
    /// </summary>
    public int Raycast(Vector2 origin, Vector2 direction, ContactFilter2D filter, RaycastHit2D[] results, float distance = float.PositiveInfinity)
    {
        ArgumentNullException.ThrowIfNull(results);
        float max = Limit(distance);
        return CopyOut(results, CollectRay(origin, direction, max, in filter), max);
    }

    /// <summary>As the filter overload, on the layers of <paramref name="layerMask"/>, triggers included.</summary>
    public int Raycast(Vector2 origin, Vector2 direction, int layerMask, RaycastHit2D[] results, float distance = float.PositiveInfinity)
    {
        ArgumentNullException.ThrowIfNull(results);
        float max = Limit(distance);
        return CopyOut(results, CollectRay(origin, direction, max, ContactFilter2D.ForMask(layerMask)), max);
    }

    /// <summary>Every hit of the ray, by distance, then z, then instance id.</summary>
    public RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = Layers.Everything)
    {
        float max = Limit(distance);
        return HitsArray(CollectRay(origin, direction, max, ContactFilter2D.ForMask(layerMask)), max);
    }

    // ---- rays through depth --------------------------------------------------------------------------------------

    private int CollectRayIntersection(in Ray ray, float maxDistance, int layerMask)
    {
        hitCount = 0;
        Vector3 d = ray.Direction;
        if (MathF.Abs(d.Z) < 1e-6f) return 0; // parallel to every collider's plane
        Sync();
        var o = ray.Origin;
        var p0 = new Vector2(o.X, o.Y);
        var dxy = new Vector2(d.X, d.Y);
        bool straight = dxy.LengthSquared() < 1e-12f;
        if (straight) Broadphase(p0, p0);
        else BroadphaseAll();
        var filter = ContactFilter2D.ForMask(layerMask);
        for (int i = 0; i < broadCount; i++)
        {
            var c = broad[i];
            if (!Passes(c, in filter)) continue;
            float t = (c.CachedBounds.Center.Z - o.Z) / d.Z;
            if (MathF.Abs(t) > maxDistance) continue;
            Vector2 p = straight ? p0 : p0 + dxy * t;
            if (Geometry2D.Contains(in c.world, p)) AddHit(c, MathF.Abs(t), p, Vector2.Zero);
        }
        return SortByDepth();
    }

    /// <summary>
    /// Every collider that the ray passes through where it crosses that collider's depth, nearest first (smallest z,
    /// then instance id). For the touch ray (along +z) that is every collider containing the ray's x, y. The camera
    /// draws on both sides of its own depth, so the ray reaches both ways; <paramref name="distance"/> bounds how far
    /// from the origin, along the ray, a collider's depth may be. Hits carry no normal.
    /// </summary>
    public RaycastHit2D[] GetRayIntersectionAll(Ray ray, float distance = float.PositiveInfinity, int layerMask = Layers.Everything)
    {
        float max = Limit(distance);
        return HitsArray(CollectRayIntersection(in ray, max, layerMask), max);
    }

    /// <summary>The nearest hit of <see cref="GetRayIntersectionAll"/>, or no hit.</summary>
    public RaycastHit2D GetRayIntersection(Ray ray, float distance = float.PositiveInfinity, int layerMask = Layers.Everything)
    {
        float max = Limit(distance);
        if (CollectRayIntersection(in ray, max, layerMask) == 0) return default;
        var h = hits[0];
        return new RaycastHit2D(h.Collider, h.Point, h.Normal, h.Distance, float.IsFinite(max) && max > 0f ? h.Distance / max : 0f);
    }
}
