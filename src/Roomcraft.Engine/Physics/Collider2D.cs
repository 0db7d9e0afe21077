using System.Numerics;

namespace Roomcraft.Engine;

/// <summary>
/// A query-only 2D shape on a scene object: it takes part in the queries of <see cref="Physics2D"/> while it is
/// enabled and its object is active in the hierarchy, on its object's <see cref="SceneObject.Layer"/>.
/// The shape is defined in the object's local space (plus <see cref="Offset"/>) and follows the full world matrix,
/// so rotation, non-uniform and negative (mirrored) scale and sheared parents all apply; it lies at the object's world z.
/// </summary>
public abstract class Collider2D : Behaviour, ITransformWatcher
{
    [SerializeField] private Vector2 offset;
    [SerializeField] private bool isTrigger;

    // World shape cache, refreshed when the transform's world stamp or the shape version moves.
    private Transform? cachedTransform;
    private uint cachedStamp;
    private int cachedVersion = -1;
    private int shapeVersion;
    private Bounds bounds;
    internal Shape2D world;

    // Book-keeping of the world the collider is registered with.
    internal PhysicsWorld2D? registeredIn;
    internal int worldIndex = -1;
    internal int largeIndex = -1;
    internal bool gridPlaced;
    internal int cellMinX, cellMinY, cellMaxX, cellMaxY;
    internal bool refreshQueued;
    internal int queryMark;

    private protected Collider2D()
    {
    }

    /// <summary>Shift of the shape's centre in the object's local space (scaled and rotated with it).</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            if (offset == value) return;
            offset = value;
            ShapeChanged();
        }
    }

    /// <summary>A trigger is left out of queries whose <see cref="ContactFilter2D"/> does not ask for triggers.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set => isTrigger = value;
    }

    /// <summary>
    /// The world-space axis-aligned box around the shape: centre z is the object's world z, extents z is 0.
    /// It describes the shape whether or not the collider is enabled.
    /// </summary>
    public Bounds Bounds
    {
        get
        {
            EnsureWorld();
            return bounds;
        }
    }

    /// <summary>
    /// Whether the world point lies inside the shape (boundary included). False while the collider is disabled or
    /// its object inactive, as it is for the queries.
    /// </summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (!IsActiveAndEnabled) return false;
        EnsureWorld();
        return Geometry2D.Contains(in world, point);
    }

    /// <summary>The point of the shape nearest to <paramref name="position"/> (world); the position itself when inside.</summary>
    public Vector2 ClosestPoint(Vector2 position)
    {
        EnsureWorld();
        return Geometry2D.ClosestPoint(in world, position);
    }

    /// <summary>
    /// Takes the other collider's shape (not its offset, trigger flag or layer): the same kind copies exactly, a box
    /// gives a polygon its rectangle. Other pairs have no faithful copy and throw <see cref="ArgumentException"/>.
    /// </summary>
    public abstract void CopyShapeFrom(Collider2D other);

    private protected ArgumentException NoCopy(Collider2D other)
        => new($"A {GetType().Name} cannot take the shape of a {other.GetType().Name}.", nameof(other));

    /// <summary>Called by every setter that changes the shape.</summary>
    private protected void ShapeChanged()
    {
        shapeVersion++;
        registeredIn?.QueueRefresh(this);
    }

    void ITransformWatcher.WorldPoseChanged(Transform transform) => registeredIn?.QueueRefresh(this);

    internal Bounds CachedBounds => bounds;

    internal uint CachedStamp => cachedStamp;

    internal Transform CachedTransform => cachedTransform ??= Transform;

    /// <summary>Brings the world shape and bounds up to date with the transform and the shape fields.</summary>
    internal void EnsureWorld()
    {
        var t = cachedTransform ??= Transform;
        uint stamp = t.WorldStamp;
        if (stamp == cachedStamp && cachedVersion == shapeVersion) return;
        Matrix4x4 m = t.LocalToWorldMatrix;
        cachedStamp = stamp;
        cachedVersion = shapeVersion;
        BuildWorldShape(in m);
        bounds = ComputeBounds(in m);
    }

    /// <summary>Fills <see cref="world"/> from the local shape and the object's world matrix.</summary>
    private protected abstract void BuildWorldShape(in Matrix4x4 m);

    /// <summary>A local point of the object's plane (z = 0) to world x, y, with the row-vector matrix convention.</summary>
    private protected static Vector2 ToWorld(in Matrix4x4 m, Vector2 p)
        => new(p.X * m.M11 + p.Y * m.M21 + m.M41, p.X * m.M12 + p.Y * m.M22 + m.M42);

    private Bounds ComputeBounds(in Matrix4x4 m)
    {
        var b = new Bounds();
        switch (world.Kind)
        {
            case ShapeKind.Circle:
                b.Center = new Vector3(world.Center, m.M43);
                b.Extents = new Vector3(world.Radius, world.Radius, 0f);
                break;
            case ShapeKind.Polygon:
            {
                var pts = world.Points;
                int n = world.PathEnds[world.PathCount - 1];
                Vector2 min = pts[0], max = pts[0];
                for (int i = 1; i < n; i++)
                {
                    min = Vector2.Min(min, pts[i]);
                    max = Vector2.Max(max, pts[i]);
                }
                b.SetMinMax(new Vector3(min, m.M43), new Vector3(max, m.M43));
                break;
            }
            default:
                b.Center = new Vector3(ToWorld(in m, offset), m.M43);
                break;
        }
        return b;
    }

    protected internal override void OnEnable() => GameEngine.Current.Service<PhysicsWorld2D>().Add(this);

    protected internal override void OnDisable() => registeredIn?.Remove(this);

    protected internal override void OnDestroy() => registeredIn?.Remove(this);
}

/// <summary>A rectangle of <see cref="Size"/> centred on <see cref="Collider2D.Offset"/> in the object's local space.</summary>
public sealed class BoxCollider2D : Collider2D
{
    [SerializeField] private Vector2 size = Vector2.One;

    private readonly Vector2[] corners = new Vector2[4];
    private static readonly int[] OnePathOfFour = [4];

    /// <summary>Width and height in local units; the sign is ignored.</summary>
    public Vector2 Size
    {
        get => size;
        set
        {
            if (size == value) return;
            size = value;
            ShapeChanged();
        }
    }

    public override void CopyShapeFrom(Collider2D other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other is not BoxCollider2D box) throw NoCopy(other);
        Size = box.size;
    }

    private protected override void BuildWorldShape(in Matrix4x4 m)
    {
        Vector2 h = Vector2.Abs(size) * 0.5f, c = Offset;
        corners[0] = ToWorld(in m, new Vector2(c.X - h.X, c.Y - h.Y));
        corners[1] = ToWorld(in m, new Vector2(c.X + h.X, c.Y - h.Y));
        corners[2] = ToWorld(in m, new Vector2(c.X + h.X, c.Y + h.Y));
        corners[3] = ToWorld(in m, new Vector2(c.X - h.X, c.Y + h.Y));
        world.Kind = ShapeKind.Polygon;
        world.Points = corners;
        world.PathEnds = OnePathOfFour;
        world.PathCount = 1;
    }
}

/// <summary>
/// A circle of <see cref="Radius"/> around <see cref="Collider2D.Offset"/>. Under non-uniform scale it stays a circle
/// and takes the larger of the two world axis scales.
/// </summary>
public sealed class CircleCollider2D : Collider2D
{
    [SerializeField] private float radius = 0.5f;

    /// <summary>Radius in local units; the sign is ignored.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            if (radius == value) return;
            radius = value;
            ShapeChanged();
        }
    }

    public override void CopyShapeFrom(Collider2D other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other is not CircleCollider2D circle) throw NoCopy(other);
        Radius = circle.radius;
    }

    private protected override void BuildWorldShape(in Matrix4x4 m)
    {
        // Lengths of the object's x and y axes in the world plane: exact also under rotated, scaled parents.
        float sx = new Vector2(m.M11, m.M12).Length();
        float sy = new Vector2(m.M21, m.M22).Length();
        world.Kind = ShapeKind.Circle;
        world.Center = ToWorld(in m, Offset);
        world.Radius = MathF.Abs(radius) * MathF.Max(sx, sy);
    }
}

/// <summary>
/// One or more closed outlines of local points (plus <see cref="Collider2D.Offset"/>), convex or not. The area is
/// what the even-odd rule encloses, so a path inside another is a hole. Paths of fewer than three points add no area.
/// A new polygon is the unit square.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    [SerializeField] private Vector2[][] paths =
    [
        [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)],
    ];

    private Vector2[] worldPoints = [];
    private int[] worldEnds = [];

    /// <summary>The outline of a single-path polygon (path 0). Setting it makes the polygon that one path.</summary>
    public Vector2[] Points
    {
        get => PathCount > 0 ? GetPath(0) : [];
        set
        {
            WarnIfNoArea(0, value);
            paths = [Copy(value)];
            ShapeChanged();
        }
    }

    /// <summary>Number of paths. Growing adds empty paths; shrinking drops the last ones.</summary>
    public int PathCount
    {
        get => paths?.Length ?? 0;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            var old = paths ?? [];
            if (old.Length == value) return;
            var next = new Vector2[value][];
            for (int i = 0; i < value; i++) next[i] = i < old.Length ? old[i] ?? [] : [];
            paths = next;
            ShapeChanged();
        }
    }

    /// <summary>A copy of the points of path <paramref name="index"/>.</summary>
    public Vector2[] GetPath(int index)
    {
        if ((uint)index >= (uint)PathCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"The polygon has {PathCount} paths.");
        return Copy(paths[index]);
    }

    /// <summary>Replaces path <paramref name="index"/>; an index at or past <see cref="PathCount"/> adds paths up to it.</summary>
    public void SetPath(int index, Vector2[] points)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        WarnIfNoArea(index, points);
        if (index >= PathCount)
        {
            var old = paths ?? [];
            var next = new Vector2[index + 1][];
            for (int i = 0; i < next.Length; i++) next[i] = i < old.Length ? old[i] ?? [] : [];
            paths = next;
        }
        paths[index] = Copy(points);
        ShapeChanged();
    }

    public override void CopyShapeFrom(Collider2D other)
    {
        ArgumentNullException.ThrowIfNull(other);
        switch (other)
        {
            case PolygonCollider2D poly:
                if (ReferenceEquals(poly, this)) return;
                var src = poly.paths ?? [];
                var copy = new Vector2[src.Length][];
                for (int i = 0; i < src.Length; i++) copy[i] = Copy(src[i]);
                paths = copy;
                break;
            case BoxCollider2D box:
                Vector2 h = Vector2.Abs(box.Size) * 0.5f;
                paths = [[new(-h.X, -h.Y), new(h.X, -h.Y), new(h.X, h.Y), new(-h.X, h.Y)]];
                break;
            default:
                throw NoCopy(other);
        }
        ShapeChanged();
    }

    private void WarnIfNoArea(int index, Vector2[]? points)
    {
        if (points is { Length: > 0 and < 3 })
            Log.Warning($"Path {index} of the polygon collider on '{Name}' has {points.Length} points; it adds no area.");
    }

    private static Vector2[] Copy(Vector2[]? points) => points is null ? [] : (Vector2[])points.Clone();

    private protected override void BuildWorldShape(in Matrix4x4 m)
    {
        var src = paths ?? [];
        int total = 0, usable = 0;
        foreach (var p in src)
        {
            if (p is { Length: >= 3 })
            {
                total += p.Length;
                usable++;
            }
        }
        if (usable == 0)
        {
            world.Kind = ShapeKind.None;
            world.PathCount = 0;
            return;
        }
        if (worldPoints.Length < total) worldPoints = new Vector2[total];
        if (worldEnds.Length < usable) worldEnds = new int[usable];
        Vector2 c = Offset;
        int n = 0, k = 0;
        foreach (var p in src)
        {
            if (p is not { Length: >= 3 }) continue;
            foreach (var q in p) worldPoints[n++] = ToWorld(in m, q + c);
            worldEnds[k++] = n;
        }
        world.Kind = ShapeKind.Polygon;
        world.Points = worldPoints;
        world.PathEnds = worldEnds;
        world.PathCount = usable;
    }
}
