using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Core.Entities;

/// <summary>
/// Side walls, partitions and obstruct areas in the free left part of the test room. The floor gives a lower edge
/// at height b the depth 5 × (b + 10) / 3; the back wall drops what reaches it to y −7 at z 5.
/// </summary>
public sealed class ObstructionTests : IDisposable
{
    private readonly RoomFixture room = new();

    public void Dispose() => room.Dispose();

    private static float FloorZ(float bottom) => 5f * (bottom + 10f) / 3f;

    private T Box<T>(string name, float x, float bottom, Vector2 size, Action<T>? setup = null) where T : IObject, new() =>
        room.Spawn(name, new Vector3(x, bottom + size.Y * 0.5f, 0f), size, setup);

    public static TheoryData<WallDirection, bool, bool, float, float, float, float, float> SideWallCases => new()
    {
        // A side wall over x −17 to −13 whose floor line rises from −7 at x −17 to −5 at x −13.
        // direction, outermost left, outermost right, object x, lower edge -> x, lower edge, depth
        // the left edge (x −15) is the reference: line −6, the object comes down onto it plus 0.05
        { WallDirection.RIGHTFACING, false, false, -14.6f, -5.7f, -14.6f, -5.95f, FloorZ(-6f) },
        // below the line it keeps its height and takes that height's depth
        { WallDirection.RIGHTFACING, false, false, -14.6f, -6.5f, -14.6f, -6.5f, FloorZ(-6.5f) },
        // facing left, the right edge (x −14.2) is the reference: line −5.6
        { WallDirection.LEFTFACING, false, false, -14.6f, -5.3f, -14.6f, -5.55f, FloorZ(-5.6f) },
        // the outermost walls pull an object back inside their edge
        { WallDirection.RIGHTFACING, true, false, -16.9f, -5.7f, -16.6f, -6.95f, FloorZ(-7f) },
        { WallDirection.LEFTFACING, false, true, -13.1f, -4.7f, -13.4f, -4.95f, FloorZ(-5f) },
    };

    [Theory]
    [MemberData(nameof(SideWallCases))]
    public void ASideWall_SetsObjectsBackOnItsFloorLine(WallDirection direction, bool extremeLeft, bool extremeRight, float x, float bottom, float endX, float endBottom, float endZ)
    {
        var wall = room.Spawn<SideWall>("side wall", new Vector3(-15f, -4f, 12f), new Vector2(4f, 6f), w =>
        {
            w.wallDirection = direction;
            (w.point1, w.point2) = (new Vector2(-17f, 0f), new Vector2(-13f, 2f));
            (w.isExtremeLeftWall, w.isExtremeRightWall) = (extremeLeft, extremeRight);
        });
        var toy = Box<IOSimple>("toy", x, bottom, new Vector2(0.8f, 0.8f));

        toy.OnReleased();
        float lowest = toy.Bottom;
        for (int i = 0; i < 40; i++)
        {
            room.Step();
            lowest = MathF.Min(lowest, toy.Bottom);
        }

        Assert.True(room.Host.Log.Contains("toy handled By " + wall));
        Assert.Equal(endX, toy.Position.X, 3);
        Assert.Equal(endBottom, toy.Bottom, 3);
        Assert.Equal(endZ, toy.Position.Z, 3);
        // Set down, not dropped: it never goes below where it ends.
        Assert.True(lowest >= endBottom - 1e-3f);
        Assert.Equal(1f, wall.GetYOnSideWall(-15f), 4);
        Assert.False(wall.OnHandleInteractee(Box<IOSimple>("low", -15f, -7.2f, new Vector2(0.8f, 0.8f))));
    }

    public static TheoryData<string, float, float, float, float, float, int> PartitionCases => new()
    {
        // A partition over x −14.3 to −13.7 and y −7 to −1.
        // case, object x, lower edge -> x, lower edge, depth, releases
        // pushed clear to the nearer side, 0.05 away, and released again there: the back wall drops it, and it is
        // released once more where it lands
        { "right", -13.9f, -4f, -13.25f, -7f, 5f, 3 },
        { "left", -14.1f, -4f, -14.75f, -7f, 5f, 3 },
        // the next partition (left edge −13.2) leaves no room on the right: down to the foot
        { "neighbour", -13.9f, -4f, -13.9f, -7f, 5f, 1 },
        // low beside a slanted face (from the left edge at −7 out by 1 at −5): nudged off it, not released again
        { "face", -13.6f, -6f, -13.35f, -6f, FloorZ(-6f), 1 },
    };

    [Theory]
    [MemberData(nameof(PartitionCases))]
    public void APartition_PushesObjectsClearOfIt(string kind, float x, float bottom, float endX, float endBottom, float endZ, int releases)
    {
        var partition = room.Spawn<IEWallPartition>("partition", new Vector3(-14f, -4f, 12f), new Vector2(0.6f, 6f), p =>
        {
            p.wallDirection = WallDirection.FRONTFACING;
            if (kind != "face") return;
            p.wallDirection = WallDirection.RIGHTFACING;
            (p.Point1, p.Point2) = (new Vector2(0f, -7f), new Vector2(1f, -5f));
        });
        if (kind == "neighbour")
            partition.rightPartition = room.Spawn<IEWallPartition>("next", new Vector3(-12.9f, -4f, 12f), new Vector2(0.6f, 6f));
        var toy = Box<CountingToy>("toy", x, bottom, new Vector2(0.8f, 0.8f));

        toy.OnReleased();
        room.Step(120);

        Assert.True(room.Host.Log.Contains("toy handled By " + partition));
        Assert.Equal(endX, toy.Position.X, 3);
        Assert.Equal(endBottom, toy.Bottom, 3);
        Assert.Equal(endZ, toy.Position.Z, 3);
        Assert.Equal(releases, toy.releases);
        Assert.False(partition.OnHandleInteractee(Box<IOSimple>("low", -14f, -7.2f, new Vector2(0.8f, 0.8f))));
    }

    public static TheoryData<string, float, float, float, float> AreaCases => new()
    {
        // An area over x −16 to −12 and y −5 to −3; a wrapper 1 × 1 at (x, y).
        // handled sides, x, y -> the position it is sent to
        { "LR", -15f, -4f, -17.5f, -4f },
        { "LR", -12.5f, -4f, -10.5f, -4f },
        { "TB", -14f, -3.4f, -14f, -1.5f },
        { "TB", -14f, -4.6f, -14f, -6.5f },
        { "", -14f, -3.2f, -14f, -6.5f },
        { "LRTB", -15.8f, -3.5f, -17.5f, -3.5f },
        { "L", -12.5f, -4f, -17.5f, -4f },
        { "T", -14f, -4.9f, -14f, -1.5f },
    };

    [Theory]
    [MemberData(nameof(AreaCases))]
    public void AnObstructArea_SendsAWrapperOutThroughTheNearestHandledSide(string sides, float x, float y, float endX, float endY)
    {
        var area = room.Spawn<IEObstructArea>("area", new Vector3(-14f, -4f, 8f), new Vector2(4f, 2f), a =>
        {
            a.handleLeft = sides.Contains('L');
            a.handleRight = sides.Contains('R');
            a.handleTop = sides.Contains('T');
            a.handleBottom = sides.Contains('B');
        });
        var wrapper = room.Spawn<IOWrapper>("sofa", new Vector3(x, y, 0f), Vector2.One);

        Assert.Equal(new Vector3(endX, endY, 0f), area.Distance(wrapper));
    }

    [Fact]
    public void AWrapperDroppedInAnObstructArea_LeavesOneUnitClear_AndIsReleasedAgainThere()
    {
        var area = room.Spawn<IEObstructArea>("area", new Vector3(-14f, -4f, 8f), new Vector2(4f, 2f), a => (a.handleLeft, a.handleRight) = (true, true));
        var sofa = room.Spawn<CountingWrapper>("sofa", new Vector3(-15f, -4f, 0f), Vector2.One);

        sofa.OnReleased();
        room.Step(120);

        Assert.True(room.Host.Log.Contains("sofa handled By " + area));
        Assert.Equal(area.Left - 1f, sofa.Right, 3);
        // Released again out of the area, it went on to the back wall, and was released once more at its foot.
        Assert.Equal(3, sofa.releases);
        Assert.Equal(-7f, sofa.Bottom, 3);

        Assert.False(area.OnHandleInteractee(room.Spawn<IOSimple>("toy", new Vector3(-14f, -4f, 0f), Vector2.One)));
        Assert.False(area.OnHandleInteractee(room.Spawn<IOWrapper>("low", new Vector3(-14f, -5.2f, 0f), Vector2.One)));
    }

    private sealed class CountingToy : IOSimple
    {
        public int releases;

        public override void OnReleased()
        {
            releases++;
            base.OnReleased();
        }
    }

    private sealed class CountingWrapper : IOWrapper
    {
        public int releases;

        public override void OnReleased()
        {
            releases++;
            base.OnReleased();
        }
    }
}
