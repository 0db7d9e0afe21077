/*
 * Checks the physics queries against colliders placed by hand, where each expected list can be
 * worked out from positions and sizes. The tests build colliders with the helpers of
 * PhysicsTestScene, call the static Physics2D queries and compare both the members and the order
 * of the results. Overlap results are ordered by z and then by id, ray hits by distance first,
 * with z and id breaking ties. Later tests switch colliders off, copy them, and compare a random
 * crowd with a plain scan of all colliders. xUnit creates the class anew for each test case and
 * disposes it afterwards, so no case sees the colliders of another.
 */
using System.Numerics;
using static Roomcraft.Engine.Tests.PhysicsTestScene;

namespace Roomcraft.Engine.Tests;

/// <summary>Queries of the physics world: filters, result order, buffers, ray casts, the touch ray and membership.</summary>
public sealed class PhysicsQueryTests : IDisposable
{
    /// <summary>
    /// Most tests never name this field, yet it has to exist before they run: the helpers that
    /// create colliders and the queries that find them are static and are given no scene.
    /// </summary>
    private readonly PhysicsTestScene scene = new();

    public void Dispose() => scene.Dispose();

    // ---- filters -------------------------------------------------------------------------------------------------

    public static TheoryData<string, string[]> FilterCases => new()
    {
        { "default", ["solid", "touch"] },
        { "triggers", ["solid", "trigger", "touch", "touch trigger"] },
        { "touchable", ["touch"] },
        { "touchable and triggers", ["touch", "touch trigger"] },
        { "no filter", ["solid", "trigger", "touch", "touch trigger"] },
        { "empty mask", [] },
    };

    /// <summary>
    /// Each case sends one filter through an overlap query and a ray cast and expects the same
    /// names from both. The name "default" has no branch in the switch, so it tests a new filter as
    /// it stands: every layer used here passes, triggers do not.
    /// </summary>
    [Theory]
    [MemberData(nameof(FilterCases))]
    public void ContactFiltersPickLayers_AndTriggers(string filterName, string[] expected)
    {
        var found = FilterFixture(out var probe);
        var filter = new ContactFilter2D();
        switch (filterName)
        {
            case "triggers":
                filter.useTriggers = true;
                break;
            case "touchable":
                filter.SetLayerMask(Mask(Touchable));
                break;
            case "touchable and triggers":
                filter.SetLayerMask(Mask(Touchable));
                filter.useTriggers = true;
                break;
            case "no filter":
                // The mask is emptied first so that NoFilter has something to lift. Had the zero
                // mask survived, the result would be empty, as in the "empty mask" case, instead
                // of all four boxes.
                filter.SetLayerMask(0);
                filter = filter.NoFilter();
                break;
            case "empty mask":
                // Triggers are allowed here, so only the mask can account for the empty result.
                filter.SetLayerMask(0);
                filter.useTriggers = true;
                break;
        }
        // Eight slots for at most four matches, so the buffer never cuts the result short. Only
        // the first n entries are filled, and Take(n) keeps null entries away from the dictionary
        // lookup.
        var results = new Collider2D[8];
        int n = Physics2D.OverlapCollider(probe, filter, results);
        Assert.Equal(expected, results.Take(n).Select(c => found[c]));
        // Above the probe: the ray meets the four boxes at one distance, so z orders them.
        var hits = new RaycastHit2D[8];
        // The probe reaches up to y 0.25 and the boxes to y 0.5, so a ray at y 0.4 misses the
        // probe. It meets all four left faces at x −0.5, a distance of 4.5.
        n = Physics2D.Raycast(new Vector2(-5f, 0.4f), Vector2.UnitX, filter, hits, 10f);
        Assert.Equal(expected, hits.Take(n).Select(h => found[h.Collider!]));
    }

    [Fact]
    public void LayerMaskQueriesIncludeTriggers()
    {
        // Overloads that take a plain layer mask return triggers unasked, whereas a new
        // ContactFilter2D leaves them out. The probe also covers the origin, but its layer is
        // outside the mask.
        var found = FilterFixture(out _);
        int touchable = Mask(Touchable);
        Assert.Equal(["touch", "touch trigger"], Physics2D.OverlapPointAll(Vector2.Zero, touchable).Select(c => found[c]));
        Assert.Equal(["touch", "touch trigger"], Physics2D.RaycastAll(new Vector2(-5f, 0f), Vector2.UnitX, 10f, touchable).Select(h => found[h.Collider!]));
        Assert.Equal(["touch", "touch trigger"], Physics2D.OverlapCircleAll(Vector2.Zero, 0.1f, touchable).Select(c => found[c]));
        // Without a mask the probe counts too: four boxes and the probe make five.
        Assert.Equal(5, Physics2D.OverlapPointAll(Vector2.Zero).Length);
    }

    /// <summary>Four boxes over the origin on two layers, solid and trigger, in z order, and a probe behind them.</summary>
    private static Dictionary<Collider2D, string> FilterFixture(out Collider2D probe)
    {
        // The z values rise from 1 to 4 in the order the expected lists use, so those lists check
        // the sorting as well as the filtering.
        var found = new Dictionary<Collider2D, string>
        {
            [Box(new Vector3(0f, 0f, 1f), Vector2.One)] = "solid",
            [Box(new Vector3(0f, 0f, 2f), Vector2.One, trigger: true)] = "trigger",
            [Box(new Vector3(0f, 0f, 3f), Vector2.One, layer: Touchable)] = "touch",
            [Box(new Vector3(0f, 0f, 4f), Vector2.One, layer: Touchable, trigger: true)] = "touch trigger",
        };
        // The probe has a third layer, so neither touchable masks nor the default layer pick it.
        // It is also in the dictionary, so an unwanted probe in a result shows up by name rather
        // than as a missing key.
        probe = Box(new Vector3(0f, 0f, 5f), new Vector2(0.5f, 0.5f), layer: Interactable);
        found[probe] = "probe";
        return found;
    }

    // ---- result order and buffers ----------------------------------------------------------------------------------

    [Fact]
    public void OverlapResultsComeNearestZFirst_ThenById_AndAShortBufferKeepsTheNearest()
    {
        // Created in a shuffled z order; two share z −1.
        var far = Box(new Vector3(0f, 0f, 5f), Vector2.One);
        var mid = Box(new Vector3(0.1f, 0f, 2f), Vector2.One);
        var nearA = Box(new Vector3(0.2f, 0f, -1f), Vector2.One);
        var zero = Circle(new Vector3(0f, 0.1f, 0f), 0.5f);
        var nearB = Box(new Vector3(0f, 0.2f, -1f), Vector2.One);
        var probe = Box(new Vector3(0f, 0f, -3f), new Vector2(0.2f, 0.2f));
        // By z this is −1, −1, 0, 2, 5. The tie at −1 goes to nearA, which was created before
        // nearB and has the lower id.
        Collider2D[] order = [nearA, nearB, zero, mid, far];

        var results = new Collider2D[10];
        int n = Physics2D.OverlapCollider(probe, new ContactFilter2D(), results);
        Assert.Equal(order, results.Take(n)); // never the probe itself, though it is nearest
        // With five matches and three slots the query returns the number written, 3, and the slots
        // hold the front of the full order, not whichever matches were found first.
        var three = new Collider2D[3];
        Assert.Equal(3, Physics2D.OverlapCollider(probe, new ContactFilter2D(), three));
        Assert.Equal(order.Take(3), three);

        // A point query has no collider of its own to leave out, so the probe at z −3 now leads
        // the list. The point lies inside all six shapes.
        Assert.Equal(order.Prepend(probe), Physics2D.OverlapPointAll(new Vector2(0.05f, 0.05f)));
        Assert.Same(probe, Physics2D.OverlapPoint(new Vector2(0.05f, 0.05f)));
        var two = new Collider2D[2];
        Assert.Equal(2, Physics2D.OverlapPointNonAlloc(new Vector2(0.05f, 0.05f), two));
        Assert.Equal([probe, nearA], two);
        // An empty buffer is allowed and gives a count of zero, although six colliders contain the
        // point.
        Assert.Equal(0, Physics2D.OverlapPointNonAlloc(new Vector2(0.05f, 0.05f), []));
    }

    // ---- ray casts --------------------------------------------------------------------------------------------------

    [Fact]
    public void RayHitsComeByDistanceWithPointsNormals_AndFractions()
    {
        var c8 = Box(new Vector3(8f, 0f, -5f), Vector2.One); // created first and nearest in z: distance still rules
        var c2 = Box(new Vector3(2f, 0f, 5f), Vector2.One);
        var c5 = Circle(new Vector3(5f, 0f, 0f), 0.5f);

        var hits = Physics2D.RaycastAll(Vector2.Zero, new Vector2(3f, 0f), 10f); // the direction need not be unit length
        Assert.Equal([c2, c5, c8], hits.Select(h => h.Collider));
        // Distances are in world units even though the direction has length 3: the near surfaces
        // lie half a unit before the centres at 2, 5 and 8. Each fraction is the distance divided
        // by the maximum of 10, so 1.5 gives 0.15.
        Assert.Equal([1.5f, 4.5f, 7.5f], hits.Select(h => h.Distance));
        Assert.Equal([0.15f, 0.45f, 0.75f], hits.Select(h => h.Fraction));
        Assert.All(hits, h => Assert.Equal(-Vector2.UnitX, h.Normal));
        Assert.Equal(new Vector2(4.5f, 0f), hits[1].Point);
        Assert.Same(c5.Transform, hits[1].Transform);
        Assert.True(hits[0]);

        Assert.Equal([c2, c5], Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX, 5f).Select(h => h.Collider));
        Assert.Equal([c2, c5], Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX, 4.5f).Select(h => h.Collider)); // reaching the surface is a hit
        Assert.Empty(Physics2D.RaycastAll(Vector2.Zero, -Vector2.UnitX));
        Assert.Equal(0f, Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX)[0].Fraction); // unlimited: no fraction

        var one = new RaycastHit2D[1];
        // Three colliders lie on the path, but the single slot receives the nearest one and the
        // count is 1.
        Assert.Equal(1, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, Layers.Everything, one));
        Assert.Same(c2, one[0].Collider);
    }

    [Fact]
    public void ARayStartingInsideHitsAtDistanceZero()
    {
        // This box spans x 1 to 3 and y −1 to 1, so the ray starts within it. No surface is
        // crossed on entry, so the hit reports the start point itself and a normal opposite to the
        // direction.
        var inside = Box(new Vector3(2f, 0f, 0f), new Vector2(2f, 2f));
        // The ray runs at y 0.5, exactly along the top edge of this box, and that still counts as
        // a hit.
        var ahead = Box(new Vector3(6f, 0f, 0f), Vector2.One);
        var hits = Physics2D.RaycastAll(new Vector2(2.5f, 0.5f), Vector2.UnitX, 10f);
        Assert.Equal([inside, ahead], hits.Select(h => h.Collider));
        Assert.Equal(0f, hits[0].Distance);
        Assert.Equal(new Vector2(2.5f, 0.5f), hits[0].Point);
        Assert.Equal(-Vector2.UnitX, hits[0].Normal);
    }

    [Fact]
    public void RaysMeetTurned_AndRoundShapesOnTheirSurface()
    {
        var diamond = Box(new Vector3(3f, 0f, 0f), Vector2.One, 45f);
        var circle = Circle(new Vector3(0f, 3f, 0f), 0.5f);
        var u = Shape("u", new Vector3(0f, -5f, 0f));

        var hit = Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX).Single();
        Assert.Same(diamond, hit.Collider);
        // A unit box turned by 45° points a corner at the ray. Half its diagonal is √0.5, about
        // 0.707, so the hit comes at about 2.293.
        Assert.Equal(3f - MathF.Sqrt(0.5f), hit.Distance, 4);

        hit = Physics2D.RaycastAll(new Vector2(0.3f, 0f), Vector2.UnitY).Single();
        Assert.Same(circle, hit.Collider);
        // The ray passes 0.3 beside the centre of a circle of radius 0.5. Half the chord is √(0.25
        // − 0.09) = 0.4, so the surface is met at 2.6, with the normal pointing from the centre to
        // the hit.
        Assert.Equal(3f - MathF.Sqrt(0.25f - 0.09f), hit.Distance, 4);
        Assert.Equal(Vector2.Normalize(hit.Point - new Vector2(0f, 3f)), hit.Normal);

        // Straight down into the U's notch: the ray passes the open top and meets the notch's floor at y −5.
        hit = Physics2D.RaycastAll(Vector2.Zero, -Vector2.UnitY, 20f).Single();
        Assert.Same(u, hit.Collider);
        Assert.Equal(5f, hit.Distance, 4);
        Assert.Equal(Vector2.UnitY, hit.Normal);

        // Along a 45° line from the lower left: the first hit on the U is its left arm's outer side.
        hit = Physics2D.RaycastAll(new Vector2(-3f, -5.5f), new Vector2(1f, 1f), 3f).Single();
        // The line gains 1.5 on both axes, a path of about 2.12 and within the 3 allowed, and so
        // meets x −1.5 at y −4. The comparison has a tolerance because the diagonal direction
        // brings rounding.
        Assert.True(Vector2.Distance(new Vector2(-1.5f, -4f), hit.Point) < 1e-4f);
        Assert.Equal(-Vector2.UnitX, hit.Normal);
    }

    [Fact]
    public void RayTiesInDistanceGoByZ_ThenId_AndAZeroDirectionIsAPointQuery()
    {
        var back = Box(new Vector3(3f, 0f, 2f), Vector2.One, layer: Touchable);
        var front = Box(new Vector3(3f, 0.2f, -2f), Vector2.One, layer: Touchable);
        var frontLater = Box(new Vector3(3f, -0.2f, -2f), Vector2.One, layer: Touchable);
        var other = Box(new Vector3(3f, 0f, -9f), Vector2.One);
        // All four left faces are at x 2.5, so distance decides nothing. The z values −9, −2, −2,
        // 2 give the order, and front precedes frontLater by its lower id.
        Assert.Equal([other, front, frontLater, back], Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX).Select(h => h.Collider));

        // The touch query: a ray of zero direction against one layer returns what contains the point.
        var hits = Physics2D.RaycastAll(new Vector2(3.1f, 0f), Vector2.Zero, 500f, Mask(Touchable));
        Assert.Equal([front, frontLater, back], hits.Select(h => h.Collider));
        Assert.All(hits, h => Assert.Equal(0f, h.Distance));
        // The boxes end at x 3.5, so the point is outside them. The length of 500 does not make a
        // ray without direction reach anything.
        Assert.Empty(Physics2D.RaycastAll(new Vector2(5f, 0f), Vector2.Zero, 500f));
    }

    [Fact]
    public void RayCastsHonourTheLayerMask_AndTheFilter()
    {
        var plain = Box(new Vector3(2f, 0f, 0f), Vector2.One);
        var touch = Box(new Vector3(4f, 0f, 0f), Vector2.One, layer: Touchable);
        var trigger = Box(new Vector3(6f, 0f, 0f), Vector2.One, trigger: true);
        var hits = new RaycastHit2D[4];

        Assert.Equal(1, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, Mask(Touchable), hits));
        Assert.Same(touch, hits[0].Collider);
        // The plain mask lets the trigger through, while the new filter below drops it until
        // useTriggers is set.
        Assert.Equal([plain, trigger], Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX, 10f, Mask("Default")).Select(h => h.Collider));

        var filter = new ContactFilter2D();
        Assert.Equal(2, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, filter, hits));
        // The buffer is reused between calls, so only the entries covered by the returned count
        // are compared.
        Assert.Equal([plain, touch], hits.Take(2).Select(h => h.Collider));
        filter.SetLayerMask(Mask("Default"));
        filter.useTriggers = true;
        Assert.Equal(2, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, filter, hits, 10f));
        Assert.Equal([plain, trigger], hits.Take(2).Select(h => h.Collider));
        Assert.Equal(1, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, filter, hits, 5f)); // the trigger's face is at 5.5
    }

    // ---- the touch ray -----------------------------------------------------------------------------------------------

    [Fact]
    public void TheTouchRayThroughAScreenPointFindsEverythingUnderItNearestFirst()
    {
        var camObject = Place("camera", new Vector3(3f, 2f, -10f));
        camObject.Tag = Camera.MainCameraTag;
        var camera = camObject.AddComponent<Camera>();
        camera.OrthographicSize = 5f; // 1080 pixels over 10 units: 108 pixels per unit

        // The offsets are counted from the screen centre at (960, 540): 108 pixels are one unit
        // and 54 are half a unit. Added to the camera position (3, 2), they give (4, 2.5).
        var ray = camera.ScreenPointToRay(new Vector2(960f + 108f, 540f + 54f));
        Assert.Equal(new Vector3(4f, 2.5f, -10f), ray.Origin);
        Assert.Equal(Vector3.UnitZ, ray.Direction);

        var at0 = Box(new Vector3(4f, 2.5f, 0f), Vector2.One, layer: Touchable);
        var at5 = Circle(new Vector3(4.2f, 2.5f, 5f), 0.5f, layer: Touchable);
        var atMinus5 = Box(new Vector3(3.8f, 2.5f, -5f), Vector2.One, layer: Touchable);
        var plain = Box(new Vector3(4f, 2.7f, 1f), Vector2.One);
        var behindCamera = Box(new Vector3(4f, 2.5f, -45f), Vector2.One, layer: Touchable); // a held object at the drag depth
        Box(new Vector3(6f, 2.5f, 0f), Vector2.One, layer: Touchable); // not under the point

        var all = Physics2D.GetRayIntersectionAll(ray);
        // The order follows z, not the distance from the ray's origin: the box at z −45 lies 35
        // units behind the camera and still comes first. An unlimited query therefore reaches
        // behind the origin as well.
        Assert.Equal([behindCamera, atMinus5, at0, plain, at5], all.Select(h => h.Collider));
        Assert.All(all, h => Assert.Equal(new Vector2(4f, 2.5f), h.Point));
        Assert.Equal([behindCamera, atMinus5, at0, at5], Physics2D.GetRayIntersectionAll(ray, float.PositiveInfinity, Mask(Touchable)).Select(h => h.Collider));
        // Ten units from z −10 end exactly at z 0, and at0 is still included. The circle at z 5
        // and the box 35 units behind the origin drop out.
        Assert.Equal([atMinus5, at0], Physics2D.GetRayIntersectionAll(ray, 10f, Mask(Touchable)).Select(h => h.Collider));

        var nearest = Physics2D.GetRayIntersection(ray, float.PositiveInfinity, Mask(Touchable));
        Assert.True(nearest);
        Assert.Same(behindCamera, nearest.Collider);
        // The corner pixel maps to about (−5.9, −3), where nothing stands. A miss is a hit value
        // that converts to false, so it can be tested without a null check.
        Assert.False(Physics2D.GetRayIntersection(camera.ScreenPointToRay(new Vector2(0f, 0f))));
    }

    [Fact]
    public void ATiltedRayMeetsEachColliderWhereItCrossesThatDepth()
    {
        var near = Box(new Vector3(0f, 0f, 0f), new Vector2(0.5f, 0.5f));
        var far = Box(new Vector3(1f, 0f, 1f), new Vector2(0.5f, 0.5f));
        var missed = Box(new Vector3(0f, 0f, 1f), new Vector2(0.5f, 0.5f));
        // The ray moves one unit in x for each unit of depth, so at z 1 it is at x 1. That is
        // inside far and outside missed, which reaches only to x 0.25.
        var ray = new Ray(new Vector3(0f, 0f, 0f), new Vector3(1f, 0f, 1f));
        var hits = Physics2D.GetRayIntersectionAll(ray);
        Assert.Equal([near, far], hits.Select(h => h.Collider));
        Assert.True(Vector2.Distance(new Vector2(1f, 0f), hits[1].Point) < 1e-4f);
        Assert.DoesNotContain(missed, hits.Select(h => h.Collider));
        Assert.Empty(Physics2D.GetRayIntersectionAll(new Ray(Vector3.Zero, Vector3.UnitX))); // never crosses a depth
    }

    // ---- membership: what is switched off is never hit -----------------------------------------------------------------

    [Theory]
    [InlineData("collider disabled")]
    [InlineData("object inactive")]
    [InlineData("parent inactive")]
    [InlineData("destroy pending")]
    [InlineData("destroyed")]
    [InlineData("component destroyed")]
    public void CollidersThatAreOffAreNeverHit(string how)
    {
        var parent = Place("parent", Vector3.Zero);
        var child = Place("child", new Vector3(2f, 0f, 0f), 0f, null, parent.Transform);
        var collider = child.AddComponent<CircleCollider2D>();
        var probe = Box(new Vector3(2f, 0f, 1f), Vector2.One);
        var ray = new Ray(new Vector3(2f, 0f, -10f), Vector3.UnitZ);
        // Proves the setup before anything is switched off; otherwise a collider that was never
        // found would pass the checks below.
        Assert.True(IsHit());

        switch (how)
        {
            case "collider disabled":
                collider.Enabled = false;
                break;
            case "object inactive":
                child.SetActive(false);
                break;
            case "parent inactive":
                parent.SetActive(false);
                break;
            case "destroy pending":
                // The frame is deliberately not ended here: a collider must vanish from the
                // queries as soon as its destruction is requested, not only once EndFrame has run.
                EngineObject.Destroy(child);
                break;
            case "destroyed":
                EngineObject.Destroy(child);
                scene.EndFrame();
                break;
            case "component destroyed":
                EngineObject.Destroy(collider);
                scene.EndFrame();
                break;
        }
        Assert.False(collider.OverlapPoint(new Vector2(2f, 0f)));
        Assert.Equal(0, Physics2D.OverlapCollider(collider, new ContactFilter2D().NoFilter(), new Collider2D[4])); // switched off, it overlaps nothing
        Assert.False(IsHit());

        // States that can be undone are undone, and the collider must then be found again by every
        // query. The three destroy cases stop here.
        switch (how)
        {
            case "collider disabled":
                collider.Enabled = true;
                break;
            case "object inactive":
                child.SetActive(true);
                break;
            case "parent inactive":
                parent.SetActive(true);
                break;
            default:
                return; // destroyed for good
        }
        Assert.True(IsHit());

        // Asks four kinds of query about the same collider and requires one common answer, so a
        // switch that reaches only some of them fails here. It looks for this collider rather than
        // counting results, because the probe stays active and is found as well.
        bool IsHit()
        {
            bool point = Physics2D.OverlapPointAll(new Vector2(2f, 0f)).Contains(collider);
            var buffer = new Collider2D[4];
            int n = Physics2D.OverlapCollider(probe, new ContactFilter2D().NoFilter(), buffer);
            bool overlap = buffer.Take(n).Contains(collider);
            // The cast to object makes the operator compare references, whatever equality the
            // collider type may define.
            bool ray2D = Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX).Any(h => h.Collider == (object)collider);
            bool touch = Physics2D.GetRayIntersectionAll(ray).Any(h => h.Collider == (object)collider);
            Assert.True(point == overlap && overlap == ray2D && ray2D == touch, $"queries disagree: {point} {overlap} {ray2D} {touch}");
            return point;
        }
    }

    [Fact]
    public void CopiesOfAColliderTakePartOnTheirOwn()
    {
        var original = Shape("holed", new Vector3(0f, 0f, 0f));
        var copy = EngineObject.Instantiate(original.SceneObject, new Vector3(10f, 0f, 0f), Quaternion.Identity).GetComponent<PolygonCollider2D>()!;
        Assert.Equal(2, copy.PathCount);
        Assert.Same(copy, Physics2D.OverlapPoint(new Vector2(11.5f, 0f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(10f, 0f)));
        ((PolygonCollider2D)original).Points = Square(0.2f);
        // The point is 1.5 from the copy's centre, within its ring between 1 and 2. Shrinking the
        // original to a small square leaves that ring intact, so the two do not share their paths.
        Assert.Same(copy, Physics2D.OverlapPoint(new Vector2(11.5f, 0f)));
    }

    // ---- the grid against a plain scan ------------------------------------------------------------------------------------

    [Fact]
    public void GridQueriesAgreeWithTestingEveryColliderAlso_AfterMoves()
    {
        // The fixed seed makes a failure repeatable. All values come from this one sequence, so
        // adding, removing or reordering a draw changes everything after it.
        var random = new Random(20240611);
        var all = new List<Collider2D>();
        for (int i = 0; i < 400; i++)
        {
            // Rounding leaves only eleven possible depths for 400 colliders, so many share a z and
            // the order by id is tested too.
            var pos = new Vector3(R(-30f, 30f), R(-10f, 10f), MathF.Round(R(-5f, 5f)));
            var o = Place("c" + i, pos, R(0f, 360f), new Vector2(R(0.3f, 2f) * Sign(), R(0.3f, 2f) * Sign()));
            Collider2D c = (i % 4) switch
            {
                0 => o.AddComponent<CircleCollider2D>(),
                1 => o.AddComponent<PolygonCollider2D>(),
                _ => o.AddComponent<BoxCollider2D>(),
            };
            if (c is PolygonCollider2D p) p.Points = UShape;
            // Of the indices 2, 52, 102 and so on, only 2, 102, 202 and 302 are boxes, since the
            // others have i % 4 equal to 0 and become circles. That makes four wide floors among
            // the small shapes.
            if (c is BoxCollider2D b) b.Size = i % 50 == 2 ? new Vector2(60f, 3f) : new Vector2(R(0.2f, 3f), R(0.2f, 3f)); // a few floors
            all.Add(c);
        }

        // The first round queries the colliders where they were placed, the second after the moves
        // at the end of the first.
        for (int round = 0; round < 2; round++)
        {
            for (int q = 0; q < 150; q++)
            {
                var p = new Vector2(R(-35f, 35f), R(-12f, 12f));
                Assert.Equal(Expected(c => c.OverlapPoint(p)), Physics2D.OverlapPointAll(p));

                var d = new Vector2(R(-1f, 1f), R(-1f, 1f));
                float dist = R(0f, 20f);
                var hits = Physics2D.RaycastAll(p, d, dist);
                // Compared as sets because ray hits are sorted by distance, not in the order of
                // the list. The loop below checks the sorting separately, and allows equal
                // distances.
                Assert.Equal(
                    all.Where(c => HitByRay(c, p, Vector2.Normalize(d), dist)).ToHashSet(),
                    hits.Select(h => h.Collider!).ToHashSet());
                for (int i = 1; i < hits.Length; i++) Assert.True(hits[i - 1].Distance <= hits[i].Distance);

                var probe = all[random.Next(all.Count)];
                var buffer = new Collider2D[all.Count];
                int n = Physics2D.OverlapCollider(probe, new ContactFilter2D(), buffer);
                Assert.Equal(Expected(c => c != probe && ShapesOverlap(probe, c)), buffer.Take(n));
            }
            // Move half of them, some far across the grid, and ask again.
            foreach (var c in all.Where((_, i) => i % 2 == 0))
                c.Transform.Position += new Vector3(R(-20f, 20f), R(-5f, 5f), 0f);
        }

        // Builds the reference answer by testing every collider and sorting by z and then id, the
        // order the overlap queries promise. The results are compared as sequences, so a wrong
        // order fails as well as a wrong member.
        Collider2D[] Expected(Func<Collider2D, bool> test)
            => all.Where(test).OrderBy(c => c.Bounds.Center.Z).ThenBy(c => c.InstanceId).ToArray();
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        float Sign() => random.Next(4) == 0 ? -1f : 1f;
    }

    private static Shape2D WorldShape(Collider2D c)
    {
        // The read matters for its effect: without it, a collider that has just moved could be
        // tested with the shape from its old position.
        _ = c.Bounds; // brings the world shape up to date
        return c.world;
    }

    /// <summary>
    /// Expects a unit direction so that distance is in world units; the caller normalizes it, while
    /// RaycastAll is given the raw one.
    /// </summary>
    private static bool HitByRay(Collider2D c, Vector2 origin, Vector2 direction, float distance)
    {
        var s = WorldShape(c);
        return Geometry2D.Raycast(in s, origin, direction, distance, out _, out _);
    }

    private static bool ShapesOverlap(Collider2D a, Collider2D b)
    {
        Shape2D sa = WorldShape(a), sb = WorldShape(b);
        return Geometry2D.Overlaps(in sa, in sb);
    }
}
