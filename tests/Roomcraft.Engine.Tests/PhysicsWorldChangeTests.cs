/*
 * Checks Physics2D queries against a brute-force scan after the scene has changed. The constructor
 * fills the room, then the theory runs Check once as a baseline and alternates Change and Check
 * for three rounds. Change returns the places it disturbed, and Check queries there and at random
 * points. The list of colliders, the list of group parents and the seeded random source are shared
 * by these steps, so an extra random draw anywhere alters the room and the changes that follow it.
 */
using System.Numerics;
using static Roomcraft.Engine.Tests.PhysicsTestScene;

namespace Roomcraft.Engine.Tests;

/// <summary>
/// The physics world refreshes only the colliders that moved or changed shape. A room of about 2,500 colliders
/// (loose ones, and groups under turned, scaled and mirrored parents) is changed in one way per case, three times in a
/// row, and after each change every kind of query at the changed colliders' old and new places, and elsewhere, must
/// answer exactly what a scan of every live collider answers, in the documented order.
/// </summary>
public sealed class PhysicsWorldChangeTests : IDisposable
{
    /// <summary>
    /// 60 groups of 20 give 1,200 grouped colliders; with 1,200 loose ones, four floors and the
    /// probe the room holds 2,405.
    /// </summary>
    private const int Groups = 60;
    private const int PerGroup = 20;
    private const int Loose = 1_200;

    private static readonly string[] Shapes = ["small-box", "small-circle", "small-u", "triangle", "box", "circle", "holed"];

    /// <summary>
    /// xUnit creates a new instance of the class for each theory case, so a case starts with a
    /// fresh room and never sees another's changes.
    /// </summary>
    private readonly PhysicsTestScene scene = new();
    /// <summary>
    /// The fixed seed makes a failing case repeat with the same room, picks and points.
    /// </summary>
    private readonly Random random = new(2024);
    private readonly List<Transform> parents = new();
    /// <summary>
    /// The scan knows just what is in this list. A collider put into the world but not added here
    /// would show up as a wrong answer of the engine.
    /// </summary>
    private readonly List<Collider2D> all = new();
    private readonly BoxCollider2D probe;

    public PhysicsWorldChangeTests()
    {
        for (int g = 0; g < Groups; g++)
        {
            // Every fifth group, 12 of the 60, gets a negative x scale and so starts out mirrored.
            var parent = Place($"group {g}", new Vector3(Next(-60f, 60f), Next(-8f, 8f), Next(-3f, 3f)), Next(0f, 360f),
                new Vector2(Next(0.5f, 1.6f) * (g % 5 == 0 ? -1f : 1f), Next(0.5f, 1.6f)));
            parents.Add(parent.Transform);
            for (int i = 0; i < PerGroup; i++)
            {
                // Position, angle and scale are local to the parent, so these children inherit its
                // turn, stretch and mirroring.
                var o = Place($"g{g} c{i}", new Vector3(Next(-3f, 3f), Next(-3f, 3f), Next(-1f, 1f)), Next(0f, 360f),
                    new Vector2(Next(0.6f, 1.4f), Next(0.6f, 1.4f)), parent.Transform);
                Add(o, i);
            }
        }
        for (int i = 0; i < Loose; i++)
            Add(Place($"loose {i}", new Vector3(Next(-65f, 65f), Next(-10f, 10f), Next(-4f, 4f)), Next(0f, 360f)), i);
        // Floors and walls that span many cells sit in the world's short list of large colliders.
        for (int i = 0; i < 4; i++)
        {
            // The floors lie at y -11, -4, 3 and 10, tilted by 0, 2, 4 and 6 degrees, at depths 5
            // to 8. At 140 wide they reach past the room's sides at x -65 and 65.
            var floor = Box(new Vector3(0f, -11f + i * 7f, 5f + i), new Vector2(140f, 1f), degrees: i * 2f);
            floor.SceneObject.Name = $"floor {i}";
            all.Add(floor);
        }
        var probeObject = Place("probe", Vector3.Zero, 20f);
        probe = probeObject.AddComponent<BoxCollider2D>();
        probe.Size = new Vector2(1.3f, 0.7f);
        // The probe is a collider of the world like any other: the other queries meet it where it was last put.
        all.Add(probe);
        scene.EndFrame();
    }

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Maps a draw from 0 to 1 onto the range: for Next(-3f, 3f) a draw of 0.25 gives -1.5.
    /// </summary>
    private float Next(float min, float max) => min + (float)random.NextDouble() * (max - min);

    private void Add(SceneObject o, int i)
    {
        // The cycles of 7 shapes, 4 for the layer and 9 for triggers share no factor, so the loose
        // colliders cover all combinations within 252 steps. Index 13, for example, is a "holed"
        // polygon on the touchable layer (13 % 4 = 1) and a trigger (13 % 9 = 4).
        var c = AddShape(o, Shapes[i % Shapes.Length]);
        if (i % 4 == 1) o.LayerName = Touchable;
        if (i % 9 == 4) c.IsTrigger = true;
        all.Add(c);
    }

    // ---- the changes ---------------------------------------------------------------------------------------------

    public static TheoryData<string> Changes => new(
        "moved directly",
        "moved through a parent",
        "parent turned and scaled",
        "parent mirrored",
        "child turned inside a stretched parent",
        "moved under another parent",
        "moved twice with no query between, parent and child",
        "bounds read between the move and the query",
        "moved far outside the room and back",
        "grown into a floor and shrunk back",
        "shape changed",
        "destroyed, queried before and after the frame",
        "disabled and re-enabled",
        "object deactivated and reactivated",
        "parent deactivated and reactivated");

    [Theory]
    [MemberData(nameof(Changes))]
    public void EveryQuery_AfterAChangeAnswersAsAScanOfEveryCollider(string change)
    {
        // A baseline with no changed places: if this fails, the fault is not in how changes are
        // tracked.
        Check("before any change", []);
        // The rounds build on each other. Nothing is reset between them, so later rounds change a
        // scene that already holds earlier changes.
        for (int round = 0; round < 3; round++)
        {
            var touched = Change(change, round);
            Check($"{change}, round {round + 1}", touched);
            // Destruction is checked twice: while it is merely requested, and after the frame has
            // carried it out. Destroyed colliders are then dropped from the list by their
            // comparison with null, and the old places are queried again to find leftovers.
            if (change.StartsWith("destroyed", StringComparison.Ordinal))
            {
                scene.EndFrame();
                all.RemoveAll(c => c == null);
                Check($"{change}, round {round + 1}, after the frame", touched);
            }
        }
    }

    /// <summary>Applies one change to a few dozen colliders; returns the places worth querying (old and new centres).</summary>
    private List<Vector2> Change(string change, int round)
    {
        var places = new List<Vector2>();
        // The name prefixes keep the floors and the probe out of the pick; "g" matches the grouped
        // colliders.
        var some = Pick(all.Where(c => c.SceneObject.Name.StartsWith("g", StringComparison.Ordinal) || c.SceneObject.Name.StartsWith("loose", StringComparison.Ordinal)).ToList(), 30);
        var someParents = Pick(parents, 4);
        // AddRange runs the selection at once, so Before stores the old centres as long as it is
        // called ahead of the change. After skips colliders that compare equal to null.
        void Before(IEnumerable<Collider2D> cs) => places.AddRange(cs.Select(Centre));
        void After(IEnumerable<Collider2D> cs) => places.AddRange(cs.Where(c => c != null).Select(Centre));
        // The list is taken before the change, so Before and After look at the same colliders
        // whatever happens to the hierarchy in between.
        var inGroups = someParents.SelectMany(p => p.GetComponentsInChildren<Collider2D>(true)).ToList();

        switch (change)
        {
            case "moved directly":
                Before(some);
                foreach (var c in some) c.Transform.Position += new Vector3(Next(-3f, 3f), Next(-2f, 2f), Next(-0.5f, 0.5f));
                After(some);
                break;
            case "moved through a parent":
                Before(inGroups);
                foreach (var p in someParents) p.Position += new Vector3(Next(-5f, 5f), Next(-3f, 3f), 0f);
                After(inGroups);
                break;
            case "parent turned and scaled":
                Before(inGroups);
                foreach (var p in someParents)
                {
                    p.Rotate(new Vector3(0f, 0f, Next(10f, 80f)));
                    // The new scale replaces the old one and is positive, so a group that was
                    // mirrored is turned back by this.
                    p.LocalScale = new Vector3(Next(0.4f, 2f), Next(0.4f, 2f), 1f);
                }
                After(inGroups);
                break;
            case "parent mirrored":
                Before(inGroups);
                foreach (var p in someParents) p.LocalScale = new Vector3(-p.LocalScale.X, p.LocalScale.Y, 1f);
                After(inGroups);
                break;
            case "child turned inside a stretched parent":
            {
                // The turn touches these 20 children, but the stretch moves the whole groups, so
                // After records all of them.
                var children = inGroups.Take(20).ToList();
                Before(children);
                foreach (var p in someParents) p.LocalScale = new Vector3(2.5f, 0.5f, 1f);
                foreach (var c in children) c.Transform.Rotate(new Vector3(0f, 0f, 45f));
                After(inGroups);
                break;
            }
            case "moved under another parent":
                Before(some);
                // Seven shares no factor with the 60 parents, so the 30 colliders go to 30
                // different ones, and the round shifts the targets by one: i = 9 in round 1 gives
                // 64 % 60 = 4. Even indices keep their world placement while odd ones keep their
                // local values and jump with the new parent.
                for (int i = 0; i < some.Count; i++) some[i].Transform.SetParent(parents[(i * 7 + round) % parents.Count], keepWorld: i % 2 == 0);
                After(some);
                break;
            case "moved twice with no query between, parent and child":
            {
                Before(inGroups);
                // Parent and child changes are interleaved on purpose of order: children 0 to 9
                // move between the parent's move and its turn, and 10 to 19 are rescaled after
                // both. The next query has to see the combined result.
                foreach (var p in someParents) p.Position += new Vector3(2f, 1f, 0f);
                foreach (var c in inGroups.Take(10)) c.Transform.LocalPosition += new Vector3(0.7f, -0.4f, 0f);
                foreach (var p in someParents) p.Rotate(new Vector3(0f, 0f, 30f));
                foreach (var c in inGroups.Skip(10).Take(10)) c.Transform.LocalScale = new Vector3(1.5f, 0.7f, 1f);
                After(inGroups);
                break;
            }
            case "bounds read between the move and the query":
                // Reading bounds refreshes the collider before the world is asked. If the world
                // noticed moves by a stale collider cache alone, these reads would hide the move
                // from it.
                Before(inGroups);
                foreach (var p in someParents) p.Position += new Vector3(-3f, 2f, 0f);
                // Something else brings the colliders' own caches up to date first (game code reading bounds).
                foreach (var c in inGroups) _ = c.Bounds;
                foreach (var c in inGroups) _ = c.Transform.Position;
                After(inGroups);
                break;
            case "moved far outside the room and back":
            {
                var far = some.Take(15).ToList();
                var back = some.Skip(15).ToList();
                Before(some);
                foreach (var c in far) c.Transform.Position = new Vector3(1e4f + Next(0f, 10f), -1e4f, 0f);
                foreach (var c in back) c.Transform.Position = new Vector3(Next(-60f, 60f), Next(-8f, 8f), 0f);
                // This adds a query point amid the far colliders. It is entry 30 of 61 places, and
                // Check's even sampling takes it at i = 20, since 20 * 61 / 40 = 30.
                places.Add(new Vector2(1e4f + 5f, -1e4f));
                After(some);
                break;
            }
            case "grown into a floor and shrunk back":
                Before(some);
                foreach (var (c, i) in some.Select((c, i) => (c, i)))
                {
                    // Growing and shrinking alternate through the pick, so both kinds of change
                    // reach the world before the same check; the round swaps which indices grow.
                    bool grow = (i + round) % 2 == 0;
                    switch (c)
                    {
                        case BoxCollider2D box: box.Size = grow ? new Vector2(40f, 6f) : new Vector2(0.5f, 0.5f); break;
                        case CircleCollider2D circle: circle.Radius = grow ? 12f : 0.25f; break;
                        case PolygonCollider2D poly: poly.Points = grow ? Square(15f) : Square(0.3f); break;
                    }
                }
                After(some);
                break;
            case "shape changed":
                Before(some);
                foreach (var c in some)
                {
                    c.Offset = new Vector2(Next(-1f, 1f), Next(-1f, 1f));
                    switch (c)
                    {
                        case BoxCollider2D box: box.Size = new Vector2(Next(0.2f, 3f), Next(0.2f, 3f)); break;
                        case CircleCollider2D circle: circle.Radius = Next(0.1f, 1.5f); break;
                        // PathCount is one past the last path, so this adds a path and leaves the
                        // existing ones in place.
                        case PolygonCollider2D poly: poly.SetPath(poly.PathCount, Square(Next(0.1f, 0.4f))); break;
                    }
                }
                After(some);
                break;
            case "destroyed, queried before and after the frame":
                Before(some.Concat(inGroups));
                // Three ways to go are mixed: ten whole objects, ten colliders whose objects stay,
                // and one parent with everything under it.
                foreach (var c in some.Take(10)) EngineObject.Destroy(c.SceneObject);
                foreach (var c in some.Skip(10).Take(10)) EngineObject.Destroy(c);
                foreach (var p in someParents.Take(1)) EngineObject.Destroy(p.SceneObject);
                // What stays moves too, in the same frame as the destructions.
                foreach (var c in some.Skip(20)) c.Transform.Position += new Vector3(1f, 0f, 0f);
                // The frame has not ended yet, so the request flag is what tells a dying parent.
                // It must leave the list now, or a later round could pick it.
                parents.RemoveAll(p => p.DestroyRequested);
                After(some.Skip(20));
                break;
            case "disabled and re-enabled":
                Before(some);
                foreach (var c in some) c.Enabled = !c.Enabled;
                // These ten move right after their state was flipped, so a collider that was just
                // disabled moves while out of the world.
                foreach (var c in some.Take(10)) c.Transform.Position += new Vector3(0f, 1.5f, 0f);
                After(some);
                break;
            case "object deactivated and reactivated":
                Before(some);
                foreach (var c in some) c.SceneObject.SetActive(!c.SceneObject.ActiveSelf);
                // An inactive object moved while out of the world comes back where it now is.
                foreach (var c in some.Take(10)) c.Transform.Position += new Vector3(-2f, 0f, 0f);
                After(some);
                break;
            case "parent deactivated and reactivated":
                Before(inGroups);
                foreach (var p in someParents) p.SceneObject.SetActive(!p.SceneObject.ActiveSelf);
                foreach (var p in someParents.Take(2)) p.Position += new Vector3(0f, -2f, 0f);
                After(inGroups);
                break;
            default:
                // Reached when a name is listed in Changes but has no case here, so such an entry
                // can't pass by doing nothing.
                throw new ArgumentException(change);
        }
        return places;
    }

    /// <summary>
    /// OrderBy draws one key per element, so a pick uses as many random numbers as the list is
    /// long. The result has no repeats, is in random order, and is shorter than n when the list is.
    /// </summary>
    private List<T> Pick<T>(List<T> from, int n) => from.OrderBy(_ => random.Next()).Take(n).ToList();

    /// <summary>
    /// Uses the centre of the bounds, not the transform's position, because an offset or an uneven
    /// outline puts the collider elsewhere.
    /// </summary>
    private static Vector2 Centre(Collider2D c)
    {
        var b = c.Bounds;
        return new Vector2(b.Center.X, b.Center.Y);
    }

    // ---- the queries and what a scan says they should answer ----------------------------------------------------------

    private void Check(string when, List<Vector2> places)
    {
        // Up to 40 of the changed places, evenly taken, and 15 anywhere.
        var changed = places.Count <= 40 ? places : Enumerable.Range(0, 40).Select(i => places[i * places.Count / 40]).ToList();
        // ToList matters: a lazy sequence would draw new random points each time it was walked,
        // and the answers and the scan would then be about different places.
        var points = changed.Concat(Enumerable.Range(0, 15).Select(_ => new Vector2(Next(-65f, 65f), Next(-11f, 11f)))).ToList();
        // Triggers must be let through because the scan does not filter them out.
        var filter = new ContactFilter2D { useTriggers = true };
        int touchable = Mask(Touchable);
        // Three slots are few enough to fill up, which tests that a full buffer holds the first
        // hits in order. The 4,096 slots further down exceed the number of colliders, so
        // OverlapCollider is not cut short.
        var buffer = new Collider2D[3];
        var hitBuffer = new RaycastHit2D[64];
        var wide = new Collider2D[4096];
        var dir = Vector2.Normalize(new Vector2(1f, -0.6f));

        // Every query first, then the scan: the scan reads every collider's world shape, which the world must not need.
        var answers = new List<Dictionary<string, Collider2D[]>>();
        foreach (var p in points)
        {
            // Moving the probe for each point gives the world a fresh change to pick up before
            // each set of queries.
            probe.Transform.Position = new Vector3(p, 0f);
            var one = Physics2D.OverlapPoint(p, touchable);
            int few = Physics2D.OverlapPointNonAlloc(p, buffer);
            int rays = Physics2D.Raycast(p, dir, Layers.Everything, hitBuffer, 6f);
            // The buffers are reused for the next point, so their hits are copied out with ToArray
            // here; a lazy sequence would later read another point's results.
            var answer = new Dictionary<string, Collider2D[]>
            {
                ["OverlapPointAll"] = Physics2D.OverlapPointAll(p),
                ["OverlapPoint on a layer"] = one is null ? [] : [one],
                ["OverlapPointNonAlloc into 3"] = buffer.Take(few).ToArray(),
                ["OverlapCircleAll"] = Physics2D.OverlapCircleAll(p, 0.8f),
                ["OverlapBoxAll on a layer"] = Physics2D.OverlapBoxAll(p, new Vector2(1.4f, 0.6f), 35f, touchable),
                ["Raycast"] = hitBuffer.Take(rays).Select(h => h.Collider!).ToArray(),
                ["RaycastAll unlimited on a layer"] = Physics2D.RaycastAll(p + new Vector2(0f, 3f), -Vector2.UnitY, float.PositiveInfinity, touchable).Select(h => h.Collider!).ToArray(),
                ["GetRayIntersectionAll"] = Physics2D.GetRayIntersectionAll(new Ray(new Vector3(p, -20f), Vector3.UnitZ), 40f).Select(h => h.Collider!).ToArray(),
            };
            int overlapping = Physics2D.OverlapCollider(probe, filter, wide);
            answer["OverlapCollider"] = wide.Take(overlapping).ToArray();
            answers.Add(answer);
        }

        // The probe is left out because it moves with each point, which would make its bounds
        // stored in the next step stale. It is appended again wherever the scan needs it.
        var live = all.Where(c => c != null && c.IsActiveAndEnabled && !ReferenceEquals(c, probe)).ToList();
        var boxes = live.Select(c => (C: c, B: c.Bounds)).ToArray();
        var failures = new List<string>();
        // The limit is tested between points, so the last point can still push the count above
        // five.
        for (int i = 0; i < points.Count && failures.Count < 5; i++)
        {
            var p = points[i];
            // Puts the probe back where it was when this point was queried, so the scan judges the
            // same scene.
            probe.Transform.Position = new Vector3(p, 0f);
            // What may meet a box around the point (the probe, where it now is, always may): each kind of query then
            // tests the exact shapes of these.
            var near = boxes.Where(x => Meets(x.B, p, 1.2f)).Select(x => x.C).Append(probe).ToList();
            // This list serves four of the expected answers: all hits, the first on a layer, the
            // first three, and those within the depth ray's reach.
            var pointScan = ByDepth(near.Where(c => c.OverlapPoint(p)));
            var disc = new Shape2D { Kind = ShapeKind.Circle, Center = p, Radius = 0.8f };
            var turned = TurnedBox(p, new Vector2(1.4f, 0.6f), 35f);
            // The probe's shape is read straight from its field below, without World, so it has to
            // be brought up to date after the move.
            probe.EnsureWorld();
            // The keys must equal those used for the answers, since they are looked up by name.
            // The two ray queries scan all live colliders and not just the near ones, because a
            // ray leaves the neighbourhood of its point.
            var expected = new Dictionary<string, IEnumerable<Collider2D>>
            {
                ["OverlapPointAll"] = pointScan,
                ["OverlapPoint on a layer"] = pointScan.Where(c => OnLayer(c, touchable)).Take(1),
                ["OverlapPointNonAlloc into 3"] = pointScan.Take(3),
                ["OverlapCircleAll"] = ByDepth(near.Where(c => Geometry2D.Overlaps(in disc, in World(c)))),
                ["OverlapBoxAll on a layer"] = ByDepth(near.Where(c => OnLayer(c, touchable) && Geometry2D.Overlaps(in turned, in World(c)))),
                ["OverlapCollider"] = ByDepth(near.Where(c => !ReferenceEquals(c, probe) && Geometry2D.Overlaps(in probe.world, in World(c)))),
                ["Raycast"] = AlongRay(live.Append(probe), p, dir, 6f, Layers.Everything).Take(hitBuffer.Length),
                ["RaycastAll unlimited on a layer"] = AlongRay(live.Append(probe), p + new Vector2(0f, 3f), -Vector2.UnitY, float.PositiveInfinity, touchable),
                ["GetRayIntersectionAll"] = pointScan.Where(c => MathF.Abs(c.Bounds.Center.Z + 20f) <= 40f),
            };
            foreach (var (query, scan) in expected) Compare(failures, when, query, p, scan, answers[i][query]);
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>
    /// The reach has to exceed the farthest any shape tested at the point extends from it: 0.8 for
    /// the disc, about 0.76 for the turned box and about 0.74 for the probe. The 1.2 passed in
    /// covers them; a larger query shape would need more, or the scan would miss hits.
    /// </summary>
    private static bool Meets(in Bounds b, Vector2 p, float reach) =>
        MathF.Abs(b.Center.X - p.X) <= b.Extents.X + reach && MathF.Abs(b.Center.Y - p.Y) <= b.Extents.Y + reach;

    /// <summary>
    /// Refreshes the shape before returning a reference to it, so callers get current data without
    /// copying the struct.
    /// </summary>
    private static ref Shape2D World(Collider2D c)
    {
        c.EnsureWorld();
        return ref c.world;
    }

    /// <summary>
    /// The mask has one bit per layer: layer 3 is tested against 1 &lt;&lt; 3 = 8.
    /// </summary>
    private static bool OnLayer(Collider2D c, int mask) => (mask & (1 << c.SceneObject.Layer)) != 0;

    /// <summary>
    /// Sorts by ascending z of the bounds' centre. The instance id settles ties, so equal depths
    /// still give one definite order.
    /// </summary>
    private static List<Collider2D> ByDepth(IEnumerable<Collider2D> hits) =>
        hits.OrderBy(c => c.Bounds.Center.Z).ThenBy(c => c.InstanceId).ToList();

    /// <summary>
    /// The expected ray hits: the bounds are tested first, then the exact shape, which supplies the
    /// distance t. Hits are ordered by distance, then depth, then instance id, so colliders struck
    /// at the same distance compare predictably.
    /// </summary>
    private static List<Collider2D> AlongRay(IEnumerable<Collider2D> live, Vector2 origin, Vector2 dir, float max, int mask)
    {
        var hits = new List<(Collider2D C, float T)>();
        foreach (var c in live)
        {
            if (!OnLayer(c, mask)) continue;
            var b = c.Bounds;
            var min = new Vector2(b.Center.X - b.Extents.X, b.Center.Y - b.Extents.Y);
            var maxB = new Vector2(b.Center.X + b.Extents.X, b.Center.Y + b.Extents.Y);
            if (!Geometry2D.RayHitsBox(origin, dir, max, min, maxB)) continue;
            if (Geometry2D.Raycast(in World(c), origin, dir, max, out float t, out _)) hits.Add((c, t));
        }
        return hits.OrderBy(h => h.T).ThenBy(h => h.C.Bounds.Center.Z).ThenBy(h => h.C.InstanceId).Select(h => h.C).ToList();
    }

    /// <summary>
    /// The two vectors are half the box's sides after the turn. For a size of (1.4, 0.6) at 0
    /// degrees they are (0.7, 0) and (0, 0.3), giving corners from (-0.7, -0.3) counter-clockwise
    /// around the centre. The single path ends after point 4.
    /// </summary>
    private static Shape2D TurnedBox(Vector2 centre, Vector2 size, float degrees)
    {
        float rad = degrees * Mathx.Deg2Rad;
        var ax = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * size.X * 0.5f;
        var ay = new Vector2(-MathF.Sin(rad), MathF.Cos(rad)) * size.Y * 0.5f;
        return new Shape2D { Kind = ShapeKind.Polygon, Points = [centre - ax - ay, centre + ax - ay, centre + ax + ay, centre - ax + ay], PathEnds = [4], PathCount = 1 };
    }

    /// <summary>
    /// Compares names in sequence, so a wrong order fails just as a missing hit does. This works
    /// because each object has its own name and a single collider.
    /// </summary>
    private static void Compare(List<string> failures, string when, string query, Vector2 at, IEnumerable<Collider2D> expected, IEnumerable<Collider2D> actual)
    {
        var e = expected.Select(c => c.SceneObject.Name).ToList();
        var a = actual.Select(c => c.SceneObject.Name).ToList();
        if (!e.SequenceEqual(a))
            failures.Add($"{when}: {query} at ({at.X:0.###}, {at.Y:0.###}) answered [{string.Join(", ", a)}], a scan says [{string.Join(", ", e)}]");
    }
}
