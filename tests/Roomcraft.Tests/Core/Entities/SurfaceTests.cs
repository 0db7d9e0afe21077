/*
 * Releases objects over the floor, a table top, a shelf, a flat bench and a counter, and checks
 * which one becomes their parent and at what height and depth they come to rest. The Drop helpers
 * spawn an object by its lower edge and release it in the same call; falls, bounces and pull-backs
 * then play out only as room.Step advances the frames. Parent checks can therefore follow a drop
 * directly, while checks on a moved object need enough steps first. One test assembles a second
 * small room of its own, and the last one asks two areas for a depth without releasing anything.
 */
using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Core;
using Roomcraft.Engine;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Core.Entities;

/// <summary>
/// Grounds and surfaces of the test room. The floor spans y −10 to −7 at depths 0 (front) to 5 (back); the table
/// top's band is y −7.25 to −7.15; the shelf's board is at y −4.2 (box −4.8 to −3.6, x 2.5 to 5.5, depth 15).
/// </summary>
public sealed class SurfaceTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case starts with a
    /// fresh room and Dispose tears it down. Objects moved or parented in one test cannot reach
    /// another.
    /// </summary>
    private readonly RoomFixture room = new();

    public void Dispose() => room.Dispose();

    /// <summary>A box of <paramref name="size"/> whose bottom is at <paramref name="bottom"/>.</summary>
    private T Drop<T>(string name, float x, float bottom, Vector2 size, Action<T>? setup = null) where T : IObject, new()
    {
        // Spawn takes the centre, so half the height is added: a lower edge of −3.9 with a height
        // of 0.8 gives a centre of −3.5. The setup has to go in with the spawn, because the
        // release follows at once and already depends on mounts and filters.
        var obj = room.Spawn(name, new Vector3(x, bottom + size.Y * 0.5f, 0f), size, setup);
        obj.OnReleased();
        return obj;
    }

    /// <summary>
    /// T is inferred as IOSimple from the declared type of setup, even when setup is null. Tests
    /// that need another type or a box that is not square must call the generic overload.
    /// </summary>
    private IOSimple Drop(string name, float x, float bottom, float size = 0.8f, Action<IOSimple>? setup = null) =>
        Drop(name, x, bottom, new Vector2(size, size), setup);

    /// <summary>
    /// The depth is 5 × (bottom + 10) / 3: −9.5 gives 2.5 / 3 = 0.8333 and −8 gives 10 / 3 =
    /// 3.3333. A floor-mounted object gets 10 more, hence 13.3333 for the same lower edge. No
    /// frames are stepped, so the floor has to settle the object within the release itself.
    /// </summary>
    [Theory]
    [InlineData(-9.5f, false, 0.8333f)]
    [InlineData(-8f, false, 3.3333f)]
    [InlineData(-7.2f, false, 4.6667f)]
    [InlineData(-8f, true, 13.3333f)]
    public void TheFloor_KeepsTheObjectsPlace_AndGivesTheDepthOfItsLowerEdge(float bottom, bool floorMount, float z)
    {
        var obj = Drop("toy", 13f, bottom, setup: o => o.isFloorMount = floorMount);
        Assert.Equal(bottom, obj.Bottom, 4);
        Assert.Equal(13f, obj.Position.X);
        Assert.Equal(z, obj.Position.Z, 3);
        // The floor does not become the parent; what lies on it hangs directly under the room's
        // system.
        Assert.Same(room.System.Transform, obj.Transform.Parent);
    }

    [Fact]
    public void AnObjectDraggedFromTheFloorToTheTable_StaysOnTheTable()
    {
        var apple = room.Object("apple");
        var tableTop = room.Find<IETableTop>("TableTop");
        var touch = RoomFixture.Middle(apple);
        // The finger ends lower than −7.2 by its height over the apple's lower edge plus 1.1. The
        // touch itself therefore stops beneath the table top's band, and the apple must still end
        // up on the table.
        float fingerBelowBottom = touch.Y - apple.Bottom + 1.1f;
        room.Drag(touch, new Vector2(-3.5f, -7.2f - fingerBelowBottom), frames: 30, holdFrames: 60);

        Assert.Same(tableTop, apple.Parent);
        Assert.Contains(apple, tableTop.childrenList);
        // Two more seconds' worth of frames would reveal a late second release or fall that takes
        // the apple off the table again.
        room.Step(120);
        Assert.Same(tableTop, apple.Parent);
        Assert.InRange(apple.Bottom, tableTop.Bottom - 1e-3f, tableTop.Top);
        Assert.Equal(tableTop.GetZOrder(apple.Bottom), apple.Position.Z, 3);
        // In front of the table itself, behind nothing that stands in front of it.
        Assert.True(apple.Position.Z < tableTop.Transform.Parent!.Position.Z);
        // Only the last handling entry counts, since others may come before it. Last throws when
        // there is no such entry, which also fails the test.
        Assert.Contains("apple handled By TableTop", room.Host.Log.Entries.Select(e => e.Message).Last(m => m.Contains("apple handled", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheTableTop_RaisesAnObjectReleasedBelowItsBand_AndRefusesAToyCar()
    {
        var tableTop = room.Find<IETableTop>("TableTop");
        // The lower edge starts 0.15 under the band's foot at −7.25 and must be lifted exactly to
        // that foot, not to the middle or the top.
        var low = Drop("low", -4f, -7.4f);
        room.Step(30);
        Assert.Same(tableTop, low.Parent);
        Assert.Equal(tableTop.Bottom, low.Bottom, 3);

        var car = room.Object("car");
        // The car's lower edge is put at −7.2, inside the band, so its height cannot be the reason
        // for the refusal.
        car.Position = new Vector3(-3.2f, -7.2f + 0.5f * car.Height, 0f);
        car.OnReleased();
        Assert.NotSame(tableTop, car.Parent);
        Assert.DoesNotContain(car, tableTop.childrenList);
    }

    [Fact]
    public void AnObjectReleasedAboveTheShelfsBoard_FallsOntoItWithABounce_AndTakesTheShelfsDepth()
    {
        var shelf = room.Find<IEShelf>("ShelfArea");
        var obj = Drop("toy", 4.8f, -3.9f);
        Assert.Same(shelf, obj.Parent);
        // The order matters: the toy starts at −3.9, which is already above the −4.15 that counts
        // as a bounce. Requiring a touch at −4.18 or lower first keeps the starting height from
        // passing as one.
        bool touched = false, bounced = false;
        for (int i = 0; i < 60; i++)
        {
            room.Step();
            touched |= obj.Bottom <= -4.2f + 0.02f;
            bounced |= touched && obj.Bottom > -4.2f + 0.05f;
        }
        Assert.True(bounced);
        Assert.Equal(-4.2f, obj.Bottom, 3);
        Assert.Equal(15f, obj.Position.Z, 3);
    }

    [Fact]
    public void TheShelf_PullsInAnObjectSlightlyPastItsEdge_AndDropsOneTooFarPastToItsObstructionsFoot()
    {
        var shelf = room.Find<IEShelf>("ShelfArea");
        // centre over the shelf (x 3), left edge 0.5 past the shelf's left edge (2.5)
        var inside = Drop<IOSimple>("inside", 3f, -4.0f, new Vector2(2f, 0.6f));
        room.Step(60);
        Assert.Same(shelf, inside.Parent);
        Assert.Equal(shelf.Left, inside.Left, 3);

        // left edge 0.7 past: refused, and the obstruction sends it to its own foot just in front of it
        var outside = Drop<IOSimple>("outside", 3f, -4.0f, new Vector2(2.4f, 0.6f));
        room.Step(90);
        Assert.NotSame(shelf, outside.Parent);
        var obstruct = shelf.obstructCollider!;
        Assert.Equal(obstruct.Bounds.Center.Y - obstruct.Bounds.Extents.Y, outside.Bottom, 3);
        // just in front of it: the floor it lands on gives it no other depth
        Assert.Equal(obstruct.Transform.Position.Z - 0.1f, outside.Position.Z, 3);
    }

    [Fact]
    public void AThingWiderThanTheShelf_IsCentredOnIt_AndStaysThereWhenReleasedAgain()
    {
        var shelf = room.Find<IEShelf>("ShelfArea");
        float middle = (shelf.Left + shelf.Right) / 2f;
        // 0.2 wider than the board and a little right of its middle: past both ends, well within the pull-in margin
        var wide = Drop<IOSimple>("wide", middle + 0.05f, -4.0f, new Vector2(shelf.Right - shelf.Left + 0.2f, 0.6f));
        room.Step(60);
        Assert.Same(shelf, wide.Parent);
        Assert.Equal(middle, (wide.Left + wide.Right) / 2f, 3);

        // Taken after settling. Both ends still stick out by 0.1, so a pull-in towards one edge
        // would show here as a shift on the second release.
        float x = wide.Position.X;
        wide.OnReleased();
        room.Step(60);
        Assert.Same(shelf, wide.Parent);
        Assert.Equal(x, wide.Position.X, 4);
    }

    [Fact]
    public void EachPlacementOnAFlatSurface_PushesTheEarlierObjectsBackFromWhereTheyAre_AndLeavesItsPicturesAlone()
    {
        // The bench's box spans y −3.1 to −2.9, so lower edges at −3.05 fall inside it. Arrivals
        // are placed at depth 5 − 0.5 = 4.5.
        var surface = room.Spawn<IEGroundSurface>("bench", new Vector3(-13f, -3f, 5f), new Vector2(3f, 0.2f), s => s.localZ = -0.5f);
        var picture = new SceneObject("cloth");
        picture.Transform.SetParent(surface.Transform, keepWorld: false);
        picture.Transform.LocalPosition = new Vector3(0f, 0f, -0.3f);
        var first = Drop("first", -13.5f, -3.05f);
        var second = Drop("second", -12.5f, -3.05f);
        room.Step(30);
        Assert.Equal(4.5f + IEGroundSurface.DepthSpread, first.Position.Z, 4);
        // The second is put down on its own place again and again: each placement adds to the depths already there.
        for (int i = 0; i < 4; i++)
        {
            second.OnReleased();
            room.Step(30);
        }

        Assert.Same(surface, second.Parent);
        Assert.Equal(4.5f, second.Position.Z, 4);
        // One push from the second object's first placement and four from its repeats make five
        // spreads. Recomputing the depths from scratch at each placement would leave only one.
        Assert.Equal(4.5f + 5f * IEGroundSurface.DepthSpread, first.Position.Z, 4);
        // The picture is a plain scene object under the bench, not a placed one, so it keeps 5 −
        // 0.3 = 4.7 through all the pushes.
        Assert.Equal(4.7f, picture.Transform.Position.Z, 4);
    }

    [Fact]
    public void AFlatSurface_CarriesEachArrivalOnItsTop_InFrontOfTheEarlierOnes()
    {
        var surface = room.Spawn<IEGroundSurface>("bench", new Vector3(-13f, -3f, 5f), new Vector2(3f, 0.2f), s => s.localZ = -0.5f);
        var first = Drop("first", -13.5f, -3.05f);
        room.Step(30);
        var second = Drop("second", -12.5f, -3.05f);
        room.Step(30);

        Assert.Same(surface, first.Parent);
        Assert.Same(surface, second.Parent);
        Assert.Equal(surface.Top, first.Bottom, 3);
        Assert.Equal(surface.Top, second.Bottom, 3);
        // The 1e-6 only allows for float rounding at depths near 4.5; the required gap is 0.0001.
        Assert.True(first.Position.Z - second.Position.Z >= 0.0001f - 1e-6f);

        // This box spans −3.3 to −2.5 and so overlaps the bench, but its lower edge is under the
        // bench's foot at −3.1, and that decides.
        var under = Drop("under", -13f, -3.3f);
        Assert.NotSame(surface, under.Parent);
    }

    [Fact]
    public void ASingleCounterSpot_RefusesASecondObject_UntilTheFirstLeaves()
    {
        var counter = room.Find<IECounterStandingSurface>("CounterTop");
        // The release filter must admit counter surfaces for both toys, so that the second one's
        // refusal comes from the taken spot and not from its filter.
        Action<IOSimple> standsOnCounters = o => o.onReleaseFilter.AddInteractors(ID.COUNTER_SURFACE);
        var first = Drop("first", 10.5f, -7.05f, setup: standsOnCounters);
        room.Step(40);
        Assert.Same(counter, first.Parent);
        Assert.Same(first, counter.child);
        Assert.Equal(0f, first.LocalPosition.X, 4);
        Assert.Equal(counter.Top + counter.localY, first.Bottom, 3);

        var second = Drop("second", 11.5f, -7.05f, setup: standsOnCounters);
        Assert.NotSame(counter, second.Parent);

        // Detaching the child has to clear the counter's own reference too, or the spot would stay
        // taken.
        first.SetParent(null);
        Assert.Null(counter.child);
        // The refused toy has been handled elsewhere, so it is put back over the counter before
        // the second try; 0.4 is half its height.
        second.Position = second.Position with { X = 11.5f, Y = -7.05f + 0.4f };
        second.OnReleased();
        Assert.Same(counter, second.Parent);
    }

    [Fact]
    public void TheFloor_PullsBackAnObjectFromBelowTheRoomAndReleasesItAgain_ButOnlySlidesOneFromTheSide()
    {
        var below = Drop<CountingObject>("below", 0f, -10.5f, new Vector2(0.8f, 0.8f));
        // Another object handled meanwhile does not change what happens to the first one.
        var inside = Drop<CountingObject>("inside", 2f, -9f, new Vector2(0.8f, 0.8f));
        // The left edge starts at −18.2, 0.2 outside the room. Sliding it in must not trigger
        // another release, whereas the object from below counts two: the one in Drop and one after
        // its pull-back.
        var side = Drop<CountingObject>("side", -17.8f, -9f, new Vector2(0.8f, 0.8f));
        room.Step(30);

        Assert.Equal(-10f, below.Bottom, 3);
        Assert.Equal(2, below.releases);
        Assert.Equal(1, inside.releases);
        Assert.Equal(-18f, side.Left, 3);
        Assert.Equal(1, side.releases);
    }

    [Fact]
    public void APullBackThatEndsAtTheOrigin_StillHappens()
    {
        // A room whose left limit is x -0.4 and whose top is above y 0: a box 0.8 wide at height 0 pulled back from
        // the left has its target exactly at x 0, y 0.
        var root = new SceneObject("Edge");
        // The room stays inactive while it is assembled, so the system first becomes active with
        // its area, camera and floor in place.
        root.SetActive(false);
        var area = root.AddComponent<BoxCollider2D>();
        area.Size = new Vector2(20f, 15f);
        // Gives x −0.4 to 19.6 and y −10 to 5.
        area.Offset = new Vector2(9.6f, -2.5f);
        var view = new SceneObject("Camera");
        view.Transform.SetParent(root.Transform, keepWorld: false);
        view.Transform.LocalPosition = new Vector3(9.6f, -5f, -50f);
        view.AddComponent<Engine.Camera>();
        var floorObject = new SceneObject("Floor");
        floorObject.Transform.SetParent(root.Transform, keepWorld: false);
        floorObject.Transform.LocalPosition = new Vector3(9.6f, -8.5f, 5f);
        floorObject.AddComponent<BoxCollider2D>();
        var floor = floorObject.AddComponent<IEMainGround>();
        floor.width = 20f;
        floor.height = 3f;
        floor.depth = 5f;
        var edge = root.AddComponent<Roomcraft.Core.Systems.InteractiveSystem>();
        root.SetActive(true);
        floor.SetISystem(edge);

        // Spawned unbound, because the toy belongs to the second room: it needs that room's parent
        // and system before the release. Its pull-back target equals the zero vector, so treating
        // zero as "no target" would leave it at x −0.5.
        var obj = room.Spawn<IOSimple>("toy", new Vector3(-0.5f, 0f, 0f), new Vector2(0.8f, 0.8f), bind: false);
        obj.Transform.SetParent(edge.Transform, keepWorld: true);
        obj.SetISystem(edge);
        obj.OnReleased();
        room.Step(30);

        Assert.Equal(-0.4f, obj.Left, 3);
        Assert.Equal(0f, obj.Position.Y, 3);
    }

    [Fact]
    public void AreasWithoutHeight_GiveTheirFrontDepth()
    {
        var flat = room.Spawn<IEGround>("flat", new Vector3(-14f, -2f, 6f), new Vector2(2f, 1f), g =>
        {
            g.width = 2f;
            g.height = 0f;
            g.depth = 4f;
        });
        var board = room.Spawn<IEShelf>("board", new Vector3(-14f, -1f, 6f), new Vector2(2f, 1f), s =>
        {
            s.width = 2f;
            s.height = 0f;
            s.depth = 4f;
        });
        // The front depth is the area's z less its depth, 6 − 4 = 2. Both heights asked for lie
        // 0.5 above the area's centre, where a slope divided by the zero height would not give a
        // finite depth.
        Assert.Equal(2f, flat.GetZOrder(-1.5f));
        Assert.Equal(2f, board.GetZOrder(-0.5f));
    }

    private sealed class CountingObject : IOSimple
    {
        public int releases;

        public override void OnReleased()
        {
            // Counted before the base call, and through the override, so releases that the room
            // triggers itself are included along with those made by the test.
            releases++;
            base.OnReleased();
        }
    }
}
