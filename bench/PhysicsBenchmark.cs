/*
 * Populates a room from a seeded generator, then passes a series of queries as lambdas to Measure,
 * which warms each one up, times it and prints a line. The plain scan goes first because its time
 * is the divisor for the two overlap ratios printed at the end. The queries share the probe, the
 * query points, the result buffers and the running total. They also share the scene, so colliders
 * shifted by the moving case stay shifted for the ray casts after it.
 */
using System.Diagnostics;
using System.Numerics;
using Roomcraft.Engine;

namespace Roomcraft.Bench;

/// <summary>
/// Collider queries on a headless engine holding 2,000 colliders spread over a long room (boxes, circles and concave
/// polygons, turned and scaled, a few floors and walls that span the room). Reports microseconds per query and bytes
/// allocated per query, and the ratio to a plain scan of every collider's bounds (the least a grid-less query costs).
/// Run it from a bench host: <c>PhysicsBenchmark.Run(Console.Out)</c>.
/// </summary>
public static class PhysicsBenchmark
{
    private const int ColliderCount = 2000;
    private const int Queries = 20000;

    public static void Run(TextWriter output)
    {
        string folder = Path.Combine(Path.GetTempPath(), "roomcraft-bench-" + Guid.NewGuid().ToString("N"));
        using var engine = new GameEngine(new EngineOptions { DataFolder = folder, LogToConsole = false, LogToFile = false });
        try
        {
            // The fixed seed gives the same colliders and points each run. Adding, removing or
            // reordering a draw changes everything drawn after it.
            var random = new Random(7);
            var colliders = Populate(random);
            // Created after Populate and left out of its list, so neither the scan nor the moves
            // touch the probe.
            var probeObject = new SceneObject("probe");
            var probe = probeObject.AddComponent<BoxCollider2D>();
            probe.Size = new Vector2(1.5f, 1.5f);
            // The length is a power of two so that "i & 255" can cycle through the points cheaply:
            // query 300 uses point 44. Change the mask along with the length.
            var points = new Vector2[256];
            for (int i = 0; i < points.Length; i++) points[i] = new Vector2(R(random, -100f, 100f), R(random, -10f, 10f));

            var results = new Collider2D[100];
            var hits = new RaycastHit2D[25];
            // Populate makes half the colliders triggers, so they have to be let in here.
            var filter = new ContactFilter2D { useTriggers = true };
            int touchable = Layers.GetMask("Layer_Touchable");
            // Collects each query's count and is printed at the end, so the results are used and
            // the work can't be optimised away. Warm-up calls add to it too.
            int found = 0;

            output.WriteLine($"Physics queries against {ColliderCount} colliders ({Queries} queries each)");

            double scan = Measure(output, "plain scan of all bounds (reference)", i =>
            {
                var p = points[i & 255];
                int n = 0;
                foreach (var c in colliders)
                {
                    var b = c.Bounds;
                    // Box against box: they overlap when the centres are no further apart on each
                    // axis than the half sizes together. The 0.75 is half the probe's 1.5, so a
                    // half width of 1 reaches to 1.75.
                    if (MathF.Abs(b.Center.X - p.X) <= b.Extents.X + 0.75f && MathF.Abs(b.Center.Y - p.Y) <= b.Extents.Y + 0.75f) n++;
                }
                found += n;
            });

            double overlap = Measure(output, "OverlapCollider, nothing moving", i =>
            {
                // Moving the probe is part of the timed query, as it is in the next case.
                probeObject.Transform.Position = new Vector3(points[i & 255], 0f);
                found += Physics2D.OverlapCollider(probe, filter, results);
            });

            double moving = Measure(output, "OverlapCollider, 20 colliders moved per query", i =>
            {
                for (int k = 0; k < 20; k++)
                {
                    // Each query takes the next 20 colliders and wraps round: query 99 moves 1980
                    // to 1999, and query 100 starts again at 0.
                    var t = colliders[(i * 20 + k) % colliders.Count].Transform;
                    t.Position += new Vector3((i & 1) == 0 ? 0.05f : -0.05f, 0f, 0f);
                }
                probeObject.Transform.Position = new Vector3(points[i & 255], 0f);
                found += Physics2D.OverlapCollider(probe, filter, results);
            });

            Measure(output, "touch query (zero-direction ray, one layer, buffer)", i =>
                found += Physics2D.Raycast(points[i & 255], Vector2.Zero, touchable, hits, 500f));

            Measure(output, "ray cast 5 units down (buffer of 25)", i =>
                found += Physics2D.Raycast(points[i & 255], -Vector2.UnitY, Layers.Everything, hits, 5f));

            // Below 1 means the overlap query was faster than scanning the bounds.
            output.WriteLine($"overlap query / plain scan: {overlap / scan:0.00}; with moves: {moving / scan:0.00}");
            output.WriteLine($"(checksum {found})");
        }
        finally
        {
            try
            {
                if (Directory.Exists(folder)) Directory.Delete(folder, true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static List<Collider2D> Populate(Random random)
    {
        // A U shape, 1.2 wide and 0.8 high, with corners listed counter-clockwise; the notch in
        // its top edge makes it concave.
        Vector2[] u =
        [
            new(-0.6f, -0.4f), new(0.6f, -0.4f), new(0.6f, 0.4f), new(0.2f, 0.4f),
            new(0.2f, 0f), new(-0.2f, 0f), new(-0.2f, 0.4f), new(-0.6f, 0.4f),
        ];
        var list = new List<Collider2D>(ColliderCount);
        for (int i = 0; i < ColliderCount; i++)
        {
            var o = new SceneObject("c" + i);
            if (i % 3 == 0) o.LayerName = "Layer_Touchable";
            else o.LayerName = "Layer_Interactable";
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
                // Remainder 0 gives a circle, 1 the polygon, and 2 and 3 both fall to the default,
                // so about half the colliders are boxes.
                switch (i % 4)
                {
                    case 0:
                        c = o.AddComponent<CircleCollider2D>();
                        ((CircleCollider2D)c).Radius = R(random, 0.25f, 1f);
                        break;
                    case 1:
                        c = o.AddComponent<PolygonCollider2D>();
                        ((PolygonCollider2D)c).Points = u;
                        break;
                    default:
                        c = o.AddComponent<BoxCollider2D>();
                        ((BoxCollider2D)c).Size = new Vector2(R(random, 0.5f, 2f), R(random, 0.5f, 2f));
                        break;
                }
            }
            // Combined with the switch above, the circles are triggers and the polygons are not,
            // while the boxes are split between the two.
            c.IsTrigger = i % 2 == 0;
            list.Add(c);
        }
        return list;
    }

    private static double Measure(TextWriter output, string name, Action<int> query)
    {
        // Warm-up long enough for the JIT's optimising tier, the grid cells and the scratch buffers.
        var warm = Stopwatch.StartNew();
        // Warm-up runs for a set time, not a set count, so the index is wrapped to stay in the
        // range the measured loop uses.
        for (int i = 0; warm.ElapsedMilliseconds < 500; i++) query(i % Queries);
        // Collects the warm-up's garbage now, so that it is less likely to trigger a collection
        // inside the timed loop.
        GC.Collect();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Queries; i++) query(i);
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        // Total milliseconds become microseconds per query: 40 ms over 20,000 queries is 2.00.
        double us = sw.Elapsed.TotalMilliseconds * 1000.0 / Queries;
        output.WriteLine($"  {name,-55} {us,8:0.00} µs/query {bytes / (double)Queries,8:0.0} B/query");
        return us;
    }

    /// <summary>
    /// Takes exactly one draw, scaled from 0 to 1 onto the range: 0.25 between -10 and 10 gives -5.
    /// </summary>
    private static float R(Random random, float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
}
