using System.Globalization;
using System.Numerics;
using Roomcraft.Engine;

namespace Roomcraft.Bench;

/// <summary>
/// Collider queries on a headless engine holding 2,000 colliders spread over a long room (boxes, circles and concave
/// polygons, turned and scaled, a few floors and walls that span the room). Reports microseconds per query and bytes
/// allocated per query, and the ratio to a plain scan of every collider's bounds (the least a grid-less query costs).
/// </summary>
public sealed class PhysicsBenchmark : IBenchmarkCase
{
    private const int ColliderCount = 2000;
    private const int Queries = 20000;

    public string Name => "physics";

    public string Description => $"collider queries against {ColliderCount} colliders ({Queries} queries each)";

    public void Run(BenchReport report)
    {
        using var host = new HeadlessHost();
        var random = new Random(7);
        var colliders = Populate(random);
        var probeObject = new SceneObject("probe");
        var probe = probeObject.AddComponent<BoxCollider2D>();
        probe.Size = new Vector2(1.5f, 1.5f);
        var points = new Vector2[256];
        for (int i = 0; i < points.Length; i++) points[i] = new Vector2(R(random, -100f, 100f), R(random, -10f, 10f));

        var results = new Collider2D[100];
        var hits = new RaycastHit2D[25];
        var filter = new ContactFilter2D { useTriggers = true };
        int touchable = Layers.GetMask("Layer_Touchable");
        long found = 0;

        var scan = Measure(i =>
        {
            var p = points[i & 255];
            int n = 0;
            foreach (var c in colliders)
            {
                var b = c.Bounds;
                if (MathF.Abs(b.Center.X - p.X) <= b.Extents.X + 0.75f && MathF.Abs(b.Center.Y - p.Y) <= b.Extents.Y + 0.75f) n++;
            }
            found += n;
        });
        Add(report, "plain scan of all bounds (reference)", scan, "");

        var overlap = Measure(i =>
        {
            probeObject.Transform.Position = new Vector3(points[i & 255], 0f);
            found += Physics2D.OverlapCollider(probe, filter, results);
        });
        Add(report, "OverlapCollider, nothing moving", overlap, "2,000 colliders");

        var moving = Measure(i =>
        {
            // Each collider moves once a round of the list, one way in even rounds and back in odd ones, so that
            // the room stays as it was however long the warm-up runs.
            int round = i * 20 / colliders.Count;
            for (int k = 0; k < 20; k++)
            {
                var t = colliders[(i * 20 + k) % colliders.Count].Transform;
                t.Position += new Vector3((round & 1) == 0 ? 0.05f : -0.05f, 0f, 0f);
            }
            probeObject.Transform.Position = new Vector3(points[i & 255], 0f);
            found += Physics2D.OverlapCollider(probe, filter, results);
        });
        Add(report, "OverlapCollider, 20 colliders moved per query", moving, "2,000 colliders");

        var touch = Measure(i => found += Physics2D.Raycast(points[i & 255], Vector2.Zero, touchable, hits, 500f));
        Add(report, "touch query (zero-direction ray, one layer, buffer)", touch, "");

        var ray = Measure(i => found += Physics2D.Raycast(points[i & 255], -Vector2.UnitY, Layers.Everything, hits, 5f));
        Add(report, "ray cast 5 units down (buffer of 25)", ray, "");

        report.Add("overlap / plain scan", string.Create(CultureInfo.InvariantCulture,
            $"{overlap.MeanMicroseconds / scan.MeanMicroseconds:0.00} still, {moving.MeanMicroseconds / scan.MeanMicroseconds:0.00} with moves (means; checksum {found})"));
    }

    private static void Add(BenchReport report, string metric, FrameStats stats, string target) =>
        report.Add(metric, string.Create(CultureInfo.InvariantCulture,
            $"median {stats.MedianMicroseconds:F2} µs, p95 {stats.P95Microseconds:F2} µs, mean {stats.MeanMicroseconds:F2} µs, {stats.AllocatedBytesPerFrame:F1} B allocated per query"), target);

    /// <summary>Times each of <see cref="Queries"/> calls of <paramref name="query"/> (given a running index) alone.</summary>
    /// <remarks>The timer's warm-up time (no count: queries take microseconds) also fills the grid cells and scratch buffers.</remarks>
    private static FrameStats Measure(Action<int> query)
    {
        int next = 0;
        return FrameTimer.Measure(() => query(next++), warmup: 0, frames: Queries);
    }

    private static List<Collider2D> Populate(Random random)
    {
        Vector2[] u =
        [
            new(-0.6f, -0.4f), new(0.6f, -0.4f), new(0.6f, 0.4f), new(0.2f, 0.4f),
            new(0.2f, 0f), new(-0.2f, 0f), new(-0.2f, 0.4f), new(-0.6f, 0.4f),
        ];
        var list = new List<Collider2D>(ColliderCount);
        for (int i = 0; i < ColliderCount; i++)
        {
            var o = new SceneObject("c" + i);
            o.LayerName = i % 3 == 0 ? "Layer_Touchable" : "Layer_Interactable";
            o.Transform.Position = new Vector3(R(random, -100f, 100f), R(random, -10f, 10f), R(random, -5f, 5f));
            o.Transform.LocalRotation = Mathx.EulerZ(i % 5 == 0 ? R(random, 0f, 360f) : 0f);
            o.Transform.LocalScale = new Vector3(i % 7 == 0 ? -1f : 1f, R(random, 0.8f, 1.5f), 1f);
            Collider2D c;
            if (i < 10)
            {
                // Floors and walls: wider than a screen.
                var box = o.AddComponent<BoxCollider2D>();
                box.Size = new Vector2(60f, 4f);
                c = box;
            }
            else
            {
                switch (i % 4)
                {
                    case 0:
                        var circle = o.AddComponent<CircleCollider2D>();
                        circle.Radius = R(random, 0.25f, 1f);
                        c = circle;
                        break;
                    case 1:
                        var polygon = o.AddComponent<PolygonCollider2D>();
                        polygon.Points = u;
                        c = polygon;
                        break;
                    default:
                        var box = o.AddComponent<BoxCollider2D>();
                        box.Size = new Vector2(R(random, 0.5f, 2f), R(random, 0.5f, 2f));
                        c = box;
                        break;
                }
            }
            c.IsTrigger = i % 2 == 0;
            list.Add(c);
        }
        return list;
    }

    private static float R(Random random, float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
}
