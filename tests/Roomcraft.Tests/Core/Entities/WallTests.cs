using System.Numerics;
using Roomcraft.Characters;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;
using Roomcraft.Objects.Holders;
using Roomcraft.Objects.Toys;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Core.Entities;

/// <summary>
/// Walls, tables and the touch wall of the entity model, in the free left part of the test room (x −18 to −12, in
/// front of the room's back wall, whose foot is y −7 at z 5). A wall spawned here is a 4 × 6 box at (−14, −2) with its
/// lower edge at −5, at z 19 (just in front of the back wall).
/// </summary>
public sealed class WallTests : IDisposable
{
    private const float WallZ = 19f;
    private readonly RoomFixture room = new();

    public void Dispose() => room.Dispose();

    private T Wall<T>(float depth = 10f, Action<T>? setup = null) where T : IEWall, new() =>
        room.Spawn<T>(typeof(T).Name, new Vector3(-14f, -2f, WallZ), Vector2.One, w =>
        {
            w.width = 4f;
            w.height = 6f;
            w.depth = depth;
            setup?.Invoke(w);
        });

    /// <summary>An object of <paramref name="size"/> whose lower edge is at <paramref name="bottom"/>.</summary>
    private T Thing<T>(string name, float x, float bottom, Vector2 size, Action<T>? setup = null) where T : IObject, new() =>
        room.Spawn(name, new Vector3(x, bottom + size.Y * 0.5f, 0f), size, setup);

    private IOSimple Cup(float x = -14f, float bottom = -1.4f, float height = 0.8f, Action<IOSimple>? setup = null) =>
        Thing("cup", x, bottom, new Vector2(0.8f, height), setup);

    [Theory]
    [InlineData(false, -2.4f, 19f - 12.5f)]
    [InlineData(true, -5f, 19f - 50f)]
    public void AWallMountedObject_HangsWhereItWasLetGo_ButAWallOnlyDropsItToItsFoot(bool wallOnly, float bottom, float z)
    {
        if (wallOnly) Wall<IEWallOnly>(depth: 50f);
        else Wall<IEWall>(depth: 50f);
        var picture = Thing<IOSimple>("picture", -14f, -2.4f, new Vector2(1f, 0.8f), p => p.isWallMount = true);

        picture.OnReleased();
        room.Step(90);

        Assert.Equal(-14f, picture.Position.X, 3);
        Assert.Equal(bottom, picture.Bottom, 3);
        Assert.Equal(z, picture.Position.Z, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AWallMountedObjectLetGoAcrossTheRoomsEnd_HangsWhollyInside_ItsBoxOffItsCentreOrNot(bool leftEnd)
    {
        var ground = room.System.mainGround!;
        float x = leftEnd ? ground.leftLimit + 0.1f : ground.rightLimit - 0.1f;
        var picture = Thing<IOSimple>("picture", x, -2.4f, new Vector2(1f, 0.8f), p => p.isWallMount = true);
        // Its box reaches further out than its middle: a picture drawn to one side of its pivot.
        var box = picture.MainCollider!;
        box.Offset = new Vector2(leftEnd ? -0.3f : 0.3f, 0f);

        picture.OnReleased();
        room.Step(30);

        if (leftEnd) Assert.Equal(ground.leftLimit, picture.Left, 3);
        else Assert.Equal(ground.rightLimit, picture.Right, 3);
        Assert.Equal(-2.4f, picture.Bottom, 3);
    }

    public static TheoryData<string, float, string, float, float> Below => new()
    {
        // what lies below the cup, the cup's height; then where it ends: its holder, lower edge and depth
        { "flat surface", 0.8f, "surface", -3.4f, 14.9f },
        // table tops and shelves are grounds: the falling object passes them
        { "table top", 0.8f, "room", -5f, 9f },
        { "nothing", 0.8f, "room", -5f, 9f },
        // a table top whose box reaches down past the wall's foot (y −5.5 to −3.5): where the cup lands it stands in
        // it, and the table top takes it there, at the depth of its height (14.7 + 0.3 × 0.5 / 2)
        { "deep table top", 0.8f, "top", -5f, 14.775f },
        // a wrapper standing across the wall's foot (y −6 to −4): the cup fits under |top − foot + 0.2| = 1.2 and
        // falls to the wrapper's foot, just in front of it; the room's back wall, behind, does not take it on
        { "wrapper", 0.8f, "room", -6f, 11.95f },
        { "wrapper", 1.4f, "room", -5f, 9f },
    };

    [Theory]
    [MemberData(nameof(Below))]
    public void AnObjectReleasedOverAWall_LandsOnTheFirstFlatSurfaceBelow_ElseAtTheWallsFoot(string below, float height, string holder, float bottom, float z)
    {
        var wall = Wall<IEWall>();
        IEntity? under = below switch
        {
            "flat surface" => room.Spawn<IEGroundSurface>("surface", new Vector3(-14f, -3.5f, 15f), new Vector2(3f, 0.2f), s => s.localZ = -0.1f),
            "table top" => room.Spawn<IETableTop>("top", new Vector3(-14f, -3.5f, 15f), Vector2.One, t => (t.width, t.height, t.depth) = (3f, 0.2f, 0.3f)),
            "deep table top" => room.Spawn<IETableTop>("top", new Vector3(-14f, -4.5f, 15f), Vector2.One, t => (t.width, t.height, t.depth) = (3f, 2f, 0.3f)),
            "wrapper" => room.Spawn<IOWrapper>("sofa", new Vector3(-14f, -5f, 12f), new Vector2(3f, 2f)),
            _ => null,
        };
        var cup = Cup(height: height);

        cup.OnReleased();
        room.Step(120);

        Assert.Same(holder == "room" ? room.System.Transform : under!.Transform, cup.Transform.Parent);
        Assert.Equal(bottom, cup.Bottom, 3);
        Assert.Equal(z, cup.Position.Z, 3);
        Assert.Equal(-14f, cup.Position.X, 3);
        if (holder == "surface") Assert.True(room.Host.Log.Contains("cup handled by surface"));
        Assert.True(room.Host.Log.Contains("cup handled By " + wall));
    }

    [Fact]
    public void AFloorMountedObject_FallsWithItsTopToTheWallsFoot()
    {
        // The room's own back wall, whose foot is the floor's back edge.
        var lamp = Cup(setup: c => c.isFloorMount = true);

        lamp.OnReleased();
        room.Step(120);

        Assert.Equal(-7f, lamp.Top, 3);
        Assert.Equal(room.System.mainGround!.GetZOrder(lamp.Bottom) + 10f, lamp.Position.Z, 3);
    }

    [Fact]
    public void ABallReleasedOverTheWall_StartsBouncingFromTheWallsFoot_InsteadOfDropping()
    {
        Wall<IEWall>();
        var ball = Thing<IOBall>("ball", -14f, -1.4f, new Vector2(0.8f, 0.8f));
        var before = ball.Position;

        ball.OnReleased();

        Assert.True(ball.simulate);
        Assert.Equal(-5f + 0.4f, ball.groundLevel, 4);
        Assert.Equal(new Vector3(before.X, before.Y, WallZ - 10f), ball.newPosition);
        // With no side boundaries the ball keeps to the room's scroll limits widened by half the camera, less the
        // farthest its box reaches however it has rolled (half its diagonal).
        var scroller = room.System.ScrollingListner!;
        float reach = 0.4f * MathF.Sqrt(2f);
        Assert.Equal(scroller.LeftLimit - room.System.cameraSize.X * 0.5f + reach, ball.leftLimit, 3);
        Assert.Equal(scroller.RightLimit + room.System.cameraSize.X * 0.5f - reach, ball.rightLimit, 3);

        // It falls, bounces ever lower and comes to lie on the wall's foot.
        bool bounced = false;
        float lowest = float.MaxValue;
        for (int i = 0; i < 600; i++)
        {
            room.Step();
            lowest = MathF.Min(lowest, ball.Bottom);
            bounced |= lowest <= -5f + 0.001f && ball.Bottom > -5f + 0.05f;
        }
        Assert.True(bounced);
        Assert.True(lowest >= -5f - 0.001f, $"the ball sank to {lowest}");
        Assert.Equal(-5f, ball.Bottom, 2);
    }

    [Fact]
    public void ABallFlungOverTheWall_BouncesOffTheRoomsEnds_AndStaysInside_UntilATouchStopsIt()
    {
        Wall<IEWall>();
        var ball = Thing<IOBall>("ball", -14f, -1.4f, new Vector2(0.8f, 0.8f));
        ball.direction = new Vector3(-0.6f, 0.2f, 0f);
        ball.OnReleased();

        // The ball rolls as it goes, so its square box turns: its round body reaches 0.4 from its centre.
        float left = float.MaxValue;
        for (int i = 0; i < 300; i++)
        {
            room.Step();
            left = MathF.Min(left, ball.Position.X - 0.4f);
        }
        Assert.True(left >= ball.leftLimit - 0.4f - 0.001f, $"the ball went past the room's end: {left}");
        Assert.True(ball.Position.X > ball.leftLimit + 0.1f, "the ball did not bounce back off the end");

        ball.OnPointerDown(new Vector2(ball.Position.X, ball.Position.Y), 0);
        Assert.False(ball.simulate);
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)] // a hung garment takes nothing: the falling one goes on down
    public void AGarmentFallingFromTheWall_StacksOnAGarmentBelowThatLiesOnNoOther(bool lowerLiesOnAnother, bool lowerHung, bool stacked)
    {
        Wall<IEWall>();
        var lower = Thing<Garment>("lower", -14f, -3.5f, new Vector2(1f, 0.4f));
        lower.Transform.Position = lower.Transform.Position with { Z = 15f };
        lower.IsStacked = lowerLiesOnAnother;
        if (lowerHung) lower.HangBodyWear();
        var upper = Thing<Garment>("upper", -14f, -1.4f, new Vector2(1f, 0.4f));

        upper.OnReleased();
        room.Step(120);

        Assert.Equal(stacked || lowerHung ? ["upper"] : [], lower.offered);
        // Stacked, its lower edge is on the garment's stack line (0: its middle); else it fell to the wall's foot.
        Assert.Equal(stacked ? lower.Transform.Position.Y : -5f, upper.Bottom, 3);
        Assert.Equal(stacked, ReferenceEquals(lower, upper.Parent));
    }

    /// <summary>Where the object rests, a release changes nothing: the place a rebuild of the room gives it again.</summary>
    private void AssertSettled(IObject obj)
    {
        var parent = obj.Transform.Parent;
        var position = obj.Transform.Position;
        obj.OnReleased();
        room.Step(120);
        Assert.Same(parent, obj.Transform.Parent);
        Assert.Equal(position.X, obj.Transform.Position.X, 3);
        Assert.Equal(position.Y, obj.Transform.Position.Y, 3);
        Assert.Equal(position.Z, obj.Transform.Position.Z, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnObjectFallingFromTheBackWall_LandsWithinTheRoomsEnds(bool leftEnd)
    {
        var ground = room.System.mainGround!;
        // 0.3 past the room's end, over the back wall
        float x = leftEnd ? ground.leftLimit + 0.1f : ground.rightLimit - 0.1f;
        var cup = Cup(x: x, bottom: -1.4f);

        cup.OnReleased();
        room.Step(120);

        if (leftEnd) Assert.Equal(ground.leftLimit, cup.Left, 3);
        else Assert.Equal(ground.rightLimit, cup.Right, 3);
        Assert.Equal(-7f, cup.Bottom, 3);
        Assert.Equal(5f, cup.Position.Z, 3);
        AssertSettled(cup);
    }

    /// <summary>A chair 1 × 3 on the floor in front of the back wall at x −14 (y −9.5 to −6.5), reaching above the wall's foot.</summary>
    private IOChair TallChair() =>
        room.Spawn<IOChair>("chair", new Vector3(-14f, -8f, 1f), new Vector2(1f, 3f), c => c.restPoint = new Vector3(0f, 0.1f, -0.1f));

    [Theory]
    // the cup's x: its middle over the chair (the wall's ray meets it), or beside it (only the landing overlaps it)
    [InlineData(-14f)]
    [InlineData(-13.2f)]
    public void AnObjectFallingFromTheBackWallOntoAFreeChair_SitsOnIt(float x)
    {
        var chair = TallChair();
        var cup = Cup(x: x, bottom: -1.4f);

        cup.OnReleased();
        room.Step(120);

        Assert.Same(chair, cup.Parent);
        Assert.Same(cup, chair.child);
    }

    [Theory]
    // where the cup is let go over the back wall: to its foot with nothing there, onto a free chair its ray meets, or
    // beside a free chair that only its landing overlaps (the landing is offered to the chair there)
    [InlineData("foot", -10f)]
    [InlineData("chair below", -14f)]
    [InlineData("chair where it lands", -13.2f)]
    public void ADropThatFallsFromTheWall_IsOneInteraction_HoweverItSettles(string where, float x)
    {
        if (where != "foot") TallChair();
        var cup = Cup(x: x, bottom: -1.4f);

        cup.OnReleased();
        room.Step(120);

        Assert.Equal(where != "foot", cup.Parent is IOChair);
        var events = room.Analytics.Named("CR_Interaction").Where(e => e.StartsWith("Interaction=", StringComparison.Ordinal));
        Assert.Equal(["Interaction=cup interacted with BackWall"], events);
    }

    [Fact]
    public void AnObjectFallingFromTheBackWallBesideATakenChair_StaysLoose_AndSitsDownWhenTheChairIsFreed()
    {
        var chair = TallChair();
        var sitter = Cup(x: -14f, bottom: -1.4f);
        sitter.OnReleased();
        room.Step(120);
        var cup = Cup(x: -13.2f, bottom: -1.4f);

        cup.OnReleased();
        room.Step(120);
        Assert.Same(room.System.Transform, cup.Transform.Parent);

        sitter.SetParent(null);
        room.Step(120);
        Assert.Same(chair, cup.Parent);
    }

    [Fact]
    public void TheSurfacesOnlyDrop_TakesASurfaceBelow_ElseDropsTheObjectToTheGivenHeight()
    {
        var wall = Wall<IEWall>();
        var cup = Cup();
        room.Host.Log.Clear();

        Assert.True(wall.HandleGroundBelow2(cup, -4.5f));
        room.Step(120);
        Assert.Equal(-4.5f, cup.Bottom, 3);
        Assert.Equal(9f, cup.Position.Z, 3);
        Assert.True(room.Host.Log.Contains("BT=-4.5"));

        var surface = room.Spawn<IEGroundSurface>("surface", new Vector3(-14f, -4.8f, 15f), new Vector2(3f, 0.2f));
        var second = Cup(x: -13.5f);
        wall.HandleGroundBelow2(second, -4.5f);
        room.Step(120);
        Assert.Same(surface, second.Parent);
        Assert.Equal(surface.Top, second.Bottom, 3);
    }

    [Theory]
    // lower edge, wrapper (none, not for tables, for tables), taken
    [InlineData(-4.5f, "", true)]
    [InlineData(-5.05f, "", false)]
    [InlineData(-3.4f, "", false)]
    [InlineData(-4.5f, "wrapper", false)]
    [InlineData(-4.5f, "table wrapper", true)]
    public void ATable_DropsWhatIsReleasedUnderItsTop_ToTheFloorInFrontOfIt(float bottom, string kind, bool taken)
    {
        // A table 3 × 2 at (−14, −4): lower edge −5, "under the top" below −4 + 1 − 0.5 = −3.5.
        var table = room.Spawn<IETable>("table", new Vector3(-14f, -4f, 10f), Vector2.One, t =>
        {
            (t.width, t.height, t.depth) = (3f, 2f, 2f);
            t.tableHalf = 1f;
        });
        IObject thing = kind == ""
            ? Cup(bottom: bottom)
            : Thing<IOWrapper>("sofa", -14f, bottom, new Vector2(0.8f, 0.8f), w => w.handleByTable = kind == "table wrapper");

        Assert.Equal(taken, table.OnHandleInteractee(thing));
        room.Step(60);
        Assert.Equal(taken ? -5f : bottom, thing.Bottom, 3);
        if (taken) Assert.Equal(8f, thing.Position.Z, 3);
    }

    [Fact]
    public void ATable_SavesItsTableTopsInOrder_AndRestoresAsManyAsItHas()
    {
        var (table, tops) = TableWithTwoTops(new Vector3(-14f, -2.5f, 10f));
        var apple = room.Spawn<IOSimple>("apple", new Vector3(-13f, -1.1f, 0f), new Vector2(0.8f, 0.8f),
            a => a.StampTemplateIdentity(Guid("templates/things/apple"), "templates/things/apple"));
        apple.OnReleased();
        Assert.Same(tops[1], apple.Parent);

        var saved = table.ToJSON(new JSONObject { ["ignored"] = 1 })!;
        Assert.Equal(["name", "children"], saved.Keys.ToArray());
        Assert.Equal(["TopA", "TopB"], saved["children"].Children.Select(c => c["name"].Value).ToArray());
        Assert.Empty(saved["children"][0]["children"].Children);
        Assert.Equal("apple", saved["children"][1]["children"][0]["name"].Value);

        // The same table lower down: the first entry is null (that top keeps what it was built with), a third
        // entry has no table top to go to.
        var (copy, copyTops) = TableWithTwoTops(new Vector3(-14f, -5f, 10f));
        var record = saved["children"][1].Clone();
        record["children"][0]["pos"] = JSONNode.FromVector3(new Vector3(-13f, -3.6f, 0f));
        copy.FromJSON(new JSONObject { ["children"] = new JSONArray { new JSONNull(), record, record.Clone() } });

        var restored = Assert.Single(copyTops[1].childrenList);
        Assert.Equal("apple", restored.Name);
        Assert.NotSame(apple, restored);
        Assert.Empty(copyTops[0].childrenList);
        Assert.Same(tops[1], apple.Parent);
        Assert.True(room.Host.Log.Contains("1 saved entries were not applied"));
    }

    private (IETable Table, IETableTop[] Tops) TableWithTwoTops(Vector3 at)
    {
        var table = room.Spawn<IETable>("table", at, Vector2.One, t => (t.width, t.height, t.depth) = (3f, 2f, 2f), bind: false);
        var a = room.Spawn<IETableTop>("TopA", at + new Vector3(-0.8f, 1.4f, -0.1f), Vector2.One, t => (t.width, t.height, t.depth) = (1.4f, 0.1f, 0.3f), table.Transform, bind: false);
        var b = room.Spawn<IETableTop>("TopB", at + new Vector3(0.8f, 1.4f, -0.1f), Vector2.One, t => (t.width, t.height, t.depth) = (1.4f, 0.1f, 0.3f), table.Transform, bind: false);
        table.SetISystem(room.System);
        a.SetISystem(room.System);
        b.SetISystem(room.System);
        return (table, [a, b]);
    }

    private string Guid(string path) => room.Engine.Service<AssetPacks>().Load<Template>(path)!.Guid;

    [Fact]
    public void ATouchWall_DropsObjectsToItsFoot_RefusesBalls_AndLetsAFingerScrollTheRoom()
    {
        var pillar = room.Spawn<IOObstructTouchWall>("pillar", new Vector3(-14f, -4f, 3f), Vector2.One, p => (p.width, p.height) = (1f, 6f));
        Assert.True(pillar.isStatic);
        var cup = Cup(bottom: -3f);
        Assert.True(pillar.OnHandleInteractee(cup));
        room.Step(60);
        Assert.Equal(-7f, cup.Bottom, 3);
        Assert.Equal(2f, cup.Position.Z, 3);
        Assert.False(pillar.OnHandleInteractee(Thing<IOBall>("ball", -14f, -3f, new Vector2(0.8f, 0.8f))));
        Assert.False(pillar.OnHandleInteractee(Cup(bottom: -7.5f)));

        var scroller = room.System.ScrollingListner!;
        scroller.ChangeCameraPosition(-20f);
        Assert.True(room.StepUntil(() => room.Camera.Transform.Position.X < -9f));
        float cameraX = scroller.camPosition.X;
        // Behind the wall: it would take a touch that the wall let through.
        var behind = room.Spawn<IOSimple>("behind", new Vector3(-14f, -4f, 4f), new Vector2(1f, 1f));
        var start = new Vector2(-14f, -4f);
        room.Down(start);
        Assert.Same(scroller, room.System.SelectedIObject);
        Assert.False(behind.IsSelected);
        for (int i = 1; i <= 10; i++) room.Move(start - new Vector2(0.3f * i, 0f));
        room.Up(start - new Vector2(3f, 0f));
        room.Step(30);

        Assert.Equal(new Vector3(-14f, -4f, 3f), pillar.Transform.Position);
        // Dragged left, the room follows the finger: the camera goes right.
        Assert.True(scroller.camPosition.X > cameraX + 1f, $"camera at {scroller.camPosition.X}, was {cameraX}");
    }

    /// <summary>A garment that records what is offered to it.</summary>
    private sealed class Garment : BodyWear
    {
        public readonly List<string> offered = new();

        public override bool OnHandleInteractee(IObject interactee)
        {
            offered.Add(interactee.Name);
            return base.OnHandleInteractee(interactee);
        }
    }
}
