using System.Numerics;

namespace Roomcraft.Engine;

internal enum ShapeKind : byte
{
    /// <summary>No area (a polygon without a usable path): never hit.</summary>
    None,
    Circle,

    /// <summary>One or more closed paths of world points; the area is what the even-odd rule encloses.</summary>
    Polygon,
}

/// <summary>
/// A shape in world space, as the narrow phase sees it. Boxes are four-point polygons (a box under a sheared parent
/// is a parallelogram, so it is not kept as centre and half size). Arrays are owned by whoever built the shape.
/// </summary>
internal struct Shape2D
{
    public ShapeKind Kind;
    public Vector2 Center;
    public float Radius;
    public Vector2[] Points;

    /// <summary>End index (exclusive) into <see cref="Points"/> of each path; path k starts where path k − 1 ends.</summary>
    public int[] PathEnds;

    public int PathCount;
}

/// <summary>
/// Narrow-phase tests on world shapes. Boundaries count as inside, and shapes that touch overlap, within
/// <see cref="Epsilon"/> world units: two boxes side by side on a shared edge overlap, like their bounds do.
/// </summary>
internal static class Geometry2D
{
    public const float Epsilon = 1e-5f;
    private const float EpsilonSq = Epsilon * Epsilon;

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    public static float PointSegmentDistanceSq(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float len = ab.LengthSquared();
        float t = len > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(p, a + ab * t);
    }

    public static Vector2 ClosestOnSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float len = ab.LengthSquared();
        float t = len > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f) : 0f;
        return a + ab * t;
    }

    /// <summary>The segments cross or come within <see cref="Epsilon"/> of each other.</summary>
    public static bool SegmentsTouch(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        float d1 = Cross(b - a, c - a), d2 = Cross(b - a, d - a);
        float d3 = Cross(d - c, a - c), d4 = Cross(d - c, b - c);
        if (((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0))) return true;
        return PointSegmentDistanceSq(c, a, b) <= EpsilonSq || PointSegmentDistanceSq(d, a, b) <= EpsilonSq
            || PointSegmentDistanceSq(a, c, d) <= EpsilonSq || PointSegmentDistanceSq(b, c, d) <= EpsilonSq;
    }

    public static bool Contains(in Shape2D s, Vector2 p) => s.Kind switch
    {
        ShapeKind.Circle => Vector2.DistanceSquared(p, s.Center) <= Sq(s.Radius + Epsilon),
        ShapeKind.Polygon => PolygonContains(in s, p, includeEdges: true),
        _ => false,
    };

    /// <summary>Even-odd rule over every path, so a path inside another cuts a hole; concave paths need nothing special.</summary>
    private static bool PolygonContains(in Shape2D s, Vector2 p, bool includeEdges)
    {
        bool inside = false;
        var pts = s.Points;
        int start = 0;
        for (int k = 0; k < s.PathCount; k++)
        {
            int end = s.PathEnds[k];
            Vector2 a = pts[end - 1];
            for (int i = start; i < end; i++)
            {
                Vector2 b = pts[i];
                if (includeEdges && PointSegmentDistanceSq(p, a, b) <= EpsilonSq) return true;
                if ((a.Y > p.Y) != (b.Y > p.Y))
                {
                    float x = a.X + (p.Y - a.Y) * (b.X - a.X) / (b.Y - a.Y);
                    if (p.X < x) inside = !inside;
                }
                a = b;
            }
            start = end;
        }
        return inside;
    }

    public static bool Overlaps(in Shape2D a, in Shape2D b)
    {
        if (a.Kind == ShapeKind.None || b.Kind == ShapeKind.None) return false;
        if (a.Kind == ShapeKind.Circle)
        {
            if (b.Kind == ShapeKind.Circle) return Vector2.DistanceSquared(a.Center, b.Center) <= Sq(a.Radius + b.Radius + Epsilon);
            return CirclePolygon(a.Center, a.Radius, in b);
        }
        if (b.Kind == ShapeKind.Circle) return CirclePolygon(b.Center, b.Radius, in a);
        return PolygonPolygon(in a, in b);
    }

    private static bool CirclePolygon(Vector2 c, float r, in Shape2D poly)
    {
        // Centre inside, or the rim reaches an edge; a polygon wholly inside the circle has its edges within r too.
        if (PolygonContains(in poly, c, includeEdges: true)) return true;
        float reach = Sq(r + Epsilon);
        var pts = poly.Points;
        int start = 0;
        for (int k = 0; k < poly.PathCount; k++)
        {
            int end = poly.PathEnds[k];
            Vector2 prev = pts[end - 1];
            for (int i = start; i < end; i++)
            {
                if (PointSegmentDistanceSq(c, prev, pts[i]) <= reach) return true;
                prev = pts[i];
            }
            start = end;
        }
        return false;
    }

    private static bool PolygonPolygon(in Shape2D a, in Shape2D b)
    {
        // Either some edges meet, or (no boundary meets the other) one area holds a whole path of the other.
        // Edge tests rather than convex separation, so concave outlines and holes are exact.
        var pa = a.Points;
        var pb = b.Points;
        int sa = 0;
        for (int ka = 0; ka < a.PathCount; ka++)
        {
            int ea = a.PathEnds[ka];
            Vector2 a0 = pa[ea - 1];
            for (int i = sa; i < ea; i++)
            {
                Vector2 a1 = pa[i];
                float minX = MathF.Min(a0.X, a1.X) - Epsilon, maxX = MathF.Max(a0.X, a1.X) + Epsilon;
                float minY = MathF.Min(a0.Y, a1.Y) - Epsilon, maxY = MathF.Max(a0.Y, a1.Y) + Epsilon;
                int sb = 0;
                for (int kb = 0; kb < b.PathCount; kb++)
                {
                    int eb = b.PathEnds[kb];
                    Vector2 b0 = pb[eb - 1];
                    for (int j = sb; j < eb; j++)
                    {
                        Vector2 b1 = pb[j];
                        if (!(MathF.Max(b0.X, b1.X) < minX || MathF.Min(b0.X, b1.X) > maxX || MathF.Max(b0.Y, b1.Y) < minY || MathF.Min(b0.Y, b1.Y) > maxY)
                            && SegmentsTouch(a0, a1, b0, b1)) return true;
                        b0 = b1;
                    }
                    sb = eb;
                }
                a0 = a1;
            }
            sa = ea;
        }
        int s = 0;
        for (int k = 0; k < a.PathCount; k++)
        {
            if (PolygonContains(in b, pa[s], includeEdges: false)) return true;
            s = a.PathEnds[k];
        }
        s = 0;
        for (int k = 0; k < b.PathCount; k++)
        {
            if (PolygonContains(in a, pb[s], includeEdges: false)) return true;
            s = b.PathEnds[k];
        }
        return false;
    }

    /// <summary>
    /// First point where the ray (unit <paramref name="dir"/>, or zero for a point query) meets the shape within
    /// <paramref name="maxDistance"/>. A ray that starts inside hits at distance 0 with the normal facing back along it.
    /// </summary>
    public static bool Raycast(in Shape2D s, Vector2 origin, Vector2 dir, float maxDistance, out float distance, out Vector2 normal)
    {
        distance = 0f;
        normal = -dir;
        if (s.Kind == ShapeKind.None) return false;
        if (Contains(in s, origin)) return true;
        if (dir == Vector2.Zero) return false;
        return s.Kind == ShapeKind.Circle
            ? RayCircle(s.Center, s.Radius, origin, dir, maxDistance, ref distance, ref normal)
            : RayPolygon(in s, origin, dir, maxDistance, ref distance, ref normal);
    }

    private static bool RayCircle(Vector2 c, float r, Vector2 o, Vector2 d, float maxDistance, ref float distance, ref Vector2 normal)
    {
        Vector2 m = o - c;
        float b = Vector2.Dot(m, d);
        float cc = m.LengthSquared() - r * r;
        if (b > 0f) return false; // outside and heading away
        float disc = b * b - cc;
        if (disc < 0f) return false;
        float t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        if (t > maxDistance) return false;
        distance = t;
        Vector2 n = o + d * t - c;
        normal = n.LengthSquared() > 0f ? Vector2.Normalize(n) : -d;
        return true;
    }

    private static bool RayPolygon(in Shape2D s, Vector2 o, Vector2 d, float maxDistance, ref float distance, ref Vector2 normal)
    {
        float best = float.PositiveInfinity;
        Vector2 bestNormal = -d;
        var pts = s.Points;
        int start = 0;
        for (int k = 0; k < s.PathCount; k++)
        {
            int end = s.PathEnds[k];
            Vector2 a = pts[end - 1];
            for (int i = start; i < end; i++)
            {
                Vector2 b = pts[i];
                Vector2 e = b - a;
                Vector2 ao = a - o;
                float denom = Cross(d, e);
                float elen = e.Length();
                if (MathF.Abs(denom) > 1e-7f * elen)
                {
                    float t = Cross(ao, e) / denom;
                    float u = Cross(ao, d) / denom;
                    float slack = elen > 0f ? Epsilon / elen : 0f;
                    if (t >= 0f && u >= -slack && u <= 1f + slack && t < best)
                    {
                        best = t;
                        Vector2 n = new(-e.Y, e.X);
                        n = Vector2.Normalize(n);
                        bestNormal = Vector2.Dot(n, d) > 0f ? -n : n;
                    }
                }
                else if (MathF.Abs(Cross(ao, d)) <= Epsilon)
                {
                    // Grazing along the edge: the nearer end point ahead is where the ray meets it.
                    float ta = Vector2.Dot(ao, d), tb = Vector2.Dot(b - o, d);
                    float t = ta < 0f ? tb : tb < 0f ? ta : MathF.Min(ta, tb);
                    if (t >= 0f && t < best)
                    {
                        best = t;
                        bestNormal = -d;
                    }
                }
                a = b;
            }
            start = end;
        }
        if (best > maxDistance) return false;
        distance = best;
        normal = bestNormal;
        return true;
    }

    /// <summary>The shape's point nearest to <paramref name="p"/>; <paramref name="p"/> itself when inside.</summary>
    public static Vector2 ClosestPoint(in Shape2D s, Vector2 p)
    {
        switch (s.Kind)
        {
            case ShapeKind.Circle:
            {
                Vector2 d = p - s.Center;
                float len = d.Length();
                return len <= s.Radius ? p : s.Center + d * (s.Radius / len);
            }
            case ShapeKind.Polygon:
            {
                if (PolygonContains(in s, p, includeEdges: true)) return p;
                var pts = s.Points;
                Vector2 best = p;
                float bestSq = float.PositiveInfinity;
                int start = 0;
                for (int k = 0; k < s.PathCount; k++)
                {
                    int end = s.PathEnds[k];
                    Vector2 a = pts[end - 1];
                    for (int i = start; i < end; i++)
                    {
                        Vector2 q = ClosestOnSegment(p, a, pts[i]);
                        float dsq = Vector2.DistanceSquared(p, q);
                        if (dsq < bestSq)
                        {
                            bestSq = dsq;
                            best = q;
                        }
                        a = pts[i];
                    }
                    start = end;
                }
                return best;
            }
            default:
                return p;
        }
    }

    /// <summary>Slab test of a ray against a box, to skip shapes before the exact test.</summary>
    public static bool RayHitsBox(Vector2 o, Vector2 d, float maxDistance, Vector2 min, Vector2 max)
    {
        float t0 = 0f, t1 = maxDistance;
        for (int axis = 0; axis < 2; axis++)
        {
            float oa = axis == 0 ? o.X : o.Y, da = axis == 0 ? d.X : d.Y;
            float lo = (axis == 0 ? min.X : min.Y) - Epsilon, hi = (axis == 0 ? max.X : max.Y) + Epsilon;
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < lo || oa > hi) return false;
                continue;
            }
            float inv = 1f / da;
            float ta = (lo - oa) * inv, tb = (hi - oa) * inv;
            if (ta > tb) (ta, tb) = (tb, ta);
            if (ta > t0) t0 = ta;
            if (tb < t1) t1 = tb;
            if (t0 > t1) return false;
        }
        return true;
    }

    private static float Sq(float v) => v * v;
}
