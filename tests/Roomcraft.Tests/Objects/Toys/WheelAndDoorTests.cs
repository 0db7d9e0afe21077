using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;
using Roomcraft.Objects.Toys;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Objects.Toys;

/// <summary>
/// The winch of a cage in the test room, in front of its back wall: a 1 × 1 handwheel centred at (−14, −4) that a finger
/// turns by going round it, and the cage door standing at (−11, −6.8), 1.2 × 1, that it winds up by 1.2 on its rope; the
/// cage's floor is the room floor's back edge (y −7).
/// </summary>
public sealed class WheelAndDoorTests : IDisposable
{
    private static readonly Vector2 WheelCentre = new(-14f, -4f);
    private readonly RoomFixture room = new();

    public void Dispose() => room.Dispose();

    private RotatingWheel Wheel(float startDegrees = 0f, Transform? parent = null) =>
        room.Spawn<RotatingWheel>("wheel", new Vector3(WheelCentre, 10f), Vector2.One, w =>
        {
            w.isStatic = true;
            w.Transform.LocalRotation = Mathx.EulerZ(startDegrees);
        }, parent);

    /// <summary>A finger on the wheel at <paramref name="fromDegrees"/> round <paramref name="centre"/>, going <paramref name="sweep"/> degrees round it in 10° steps.</summary>
    private void GoRound(Vector2 centre, float fromDegrees, float sweep, float radius = 0.4f)
    {
        Vector2 At(float degrees) => centre + radius * new Vector2(MathF.Cos(degrees * Mathx.Deg2Rad), MathF.Sin(degrees * Mathx.Deg2Rad));
        room.Down(At(fromDegrees));
        int steps = (int)MathF.Ceiling(MathF.Abs(sweep) / 10f);
        for (int i = 1; i <= steps; i++) room.Move(At(fromDegrees + sweep * i / steps));
        room.Up(At(fromDegrees + sweep));
    }

    [Theory]
    // the wheel's own turn at the start, where the finger starts round it, how far it goes (degrees, + counter-clockwise)
    [InlineData(0f, 0f, 90f)]
    [InlineData(90f, 45f, 90f)]
    [InlineData(200f, 180f, -90f)]
    [InlineData(-45f, 300f, 170f)]
    [InlineData(30f, 90f, -170f)]
    public void AWheel_TurnsAsFarAndTheWayTheFingerGoesRoundIt_FromAnyStartingAngle(float start, float finger, float sweep)
    {
        var wheel = Wheel(start);
        float turned = 0f;
        var directions = new HashSet<int>();
        wheel.OnRotateEvent += (dir, angle) =>
        {
            directions.Add(dir);
            turned += dir * angle;
        };

        GoRound(WheelCentre, finger, sweep);

        Assert.Equal(sweep, turned * Mathx.Rad2Deg, 1);
        Assert.Equal([MathF.Sign(sweep)], directions);
        Assert.Equal(Mathx.WrapDegrees(start + sweep), Mathx.WrapDegrees(Mathx.AngleZ(wheel.Transform.LocalRotation)), 1);
        Assert.Equal(WheelCentre, RoomFixture.Xy(wheel.Transform.Position));
    }

    [Fact]
    public void AWheelMovedWithWhatCarriesIt_StillTurnsTheWayTheFingerGoesRoundItsNewCentre()
    {
        var carrier = room.Spawn<IOWrapper>("winch", new Vector3(WheelCentre, 11f), new Vector2(2f, 2f), w => w.isStatic = true);
        var wheel = Wheel(parent: carrier.Transform);
        room.Step();
        // The winch moves after the wheel first joined the room.
        carrier.Transform.Position += new Vector3(3f, 1.5f, 0f);
        float turned = 0f;
        wheel.OnRotateEvent += (dir, angle) => turned += dir * angle;

        GoRound(WheelCentre + new Vector2(3f, 1.5f), 0f, 120f);

        Assert.Equal(120f, turned * Mathx.Rad2Deg, 1);
    }

    [Fact]
    public void AWheelBlockedOneWay_TurnsTheOtherWayOnly()
    {
        var wheel = Wheel();
        wheel.canRotate = RotateDirection.AntiClockwise;
        int events = 0;
        wheel.OnRotateEvent += (_, _) => events++;

        GoRound(WheelCentre, 90f, -60f);
        Assert.Equal(0, events);
        Assert.Equal(0f, Mathx.AngleZ(wheel.Transform.LocalRotation), 3);

        GoRound(WheelCentre, 90f, 60f);
        Assert.Equal(60f, Mathx.AngleZ(wheel.Transform.LocalRotation), 1);
    }

    // ---- the cage door --------------------------------------------------------------------------------------------

    private const float DoorDown = -6.8f;
    private const float DoorUp = DoorDown + 1.2f;

    private (IOJailDoor Door, RotatingWheel Wheel, Transform Spool, SpriteRenderer Rope, BoxCollider2D Cage) Cage()
    {
        var wheel = Wheel();
        var spool = new SceneObject("spool").Transform;
        var rope = new SceneObject("rope").AddComponent<SpriteRenderer>();
        var cage = new SceneObject("cage").AddComponent<BoxCollider2D>();
        cage.Transform.Position = new Vector3(-11f, -6.2f, 4.6f);
        cage.Size = new Vector2(1.6f, 1.6f);
        // Standing at the floor's back edge, a little in front of it, as a hutch stands in a room.
        var door = room.Spawn<IOJailDoor>("door", new Vector3(-11f, DoorDown, 4.55f), new Vector2(1.2f, 1f), d =>
        {
            d.SceneObject.GetComponent<BoxCollider2D>()!.Offset = new Vector2(0f, 0.5f);
            d.isStatic = true;
            d.rotatingWheel = wheel;
            d.upYPosition = DoorUp;
            d.rope = spool;
            d.ropeRenderer = rope;
            d.obstructCollider = cage;
        });
        return (door, wheel, spool, rope, cage);
    }

    public static TheoryData<float[], float, RotateDirection> Winding => new()
    {
        // the turns of the wheel one after the other (degrees, + counter-clockwise), the door's height then, the way the wheel may turn
        { [], DoorDown, RotateDirection.AntiClockwise },
        { [90f], DoorDown + MathF.PI / 2f * 0.25f, RotateDirection.Both },
        { [-90f], DoorDown, RotateDirection.AntiClockwise },
        { [720f], DoorUp, RotateDirection.Clockwise },
        { [720f, 90f], DoorUp, RotateDirection.Clockwise },
        { [720f, -90f], DoorUp - MathF.PI / 2f * 0.25f, RotateDirection.Both },
    };

    [Theory]
    [MemberData(nameof(Winding))]
    public void TurningTheWheel_WindsTheDoorUpAndDown_WithinItsRange_AndLetsTheWheelTurnOnlyTheWayThatMovesIt(float[] turns, float height, RotateDirection way)
    {
        var (door, wheel, _, _, _) = Cage();

        foreach (float sweep in turns) GoRound(WheelCentre, 0f, sweep);
        room.Step(60);

        Assert.Equal(height, door.newPosition.Y, 3);
        Assert.Equal(height, door.Transform.Position.Y, 3);
        Assert.Equal(way, wheel.canRotate);
    }

    [Fact]
    public void EachTurn_ScrollsTheRopeAndTurnsTheSpool_AsFarAsItMovesTheDoor()
    {
        var (door, _, spool, rope, _) = Cage();
        Assert.Equal(ShaderNames.Scroll, rope.Material.ShaderName);

        GoRound(WheelCentre, 0f, 90f);

        float step = MathF.PI / 2f * 0.25f;
        Assert.Equal(step, rope.Material.GetVector(IOJailDoor.RopeOffsetParameter).Y, 3);
        Assert.Equal(90f, Mathx.AngleZ(spool.LocalRotation), 1);
        // The door eases there: part of the way after a few frames, all of it soon after.
        room.Step(3);
        Assert.InRange(door.Transform.Position.Y, DoorDown + 0.01f, DoorDown + step - 0.01f);
        room.Step(60);
        Assert.Equal(DoorDown + step, door.Transform.Position.Y, 3);
    }

    [Theory]
    // the lower edge of what is let go over the door, whether the door brings it down to the cage's floor
    [InlineData(-6.5f, true)]
    [InlineData(-6.9f, false)]
    public void SomethingLetGoOverTheDoor_ComesDownToTheCagesFloor_WhereItStaysAsAReleaseThereLeavesIt(float bottom, bool caged)
    {
        var (door, _, _, _, cage) = Cage();
        var toy = room.Spawn<IOSimple>("toy", new Vector3(-11f, bottom + 0.2f, 0f), new Vector2(0.4f, 0.4f));

        Assert.Equal(caged, door.OnObstructInteractee(toy));
        room.Step(90);

        if (!caged) return;
        Assert.Equal(cage.Bounds.Min.Y, toy.Bottom, 3);
        Assert.Equal(-11f, toy.Transform.Position.X, 3);
        Assert.Equal(cage.Transform.Position.Z - 0.1f, toy.Transform.Position.Z, 3);
        // Released again where it landed (a rebuild of the room does the same), it stays there.
        var landed = RoomFixture.Xy(toy.Transform.Position);
        toy.OnReleased();
        room.Step(60);
        Assert.True(Vector2.Distance(landed, RoomFixture.Xy(toy.Transform.Position)) < 1e-3f, $"moved from {landed} to {toy.Transform.Position}");
    }

    [Fact]
    public void TouchingTheDoor_ScrollsTheRoom_AndNeverLiftsIt()
    {
        var (door, _, _, _, _) = Cage();
        float camera = room.Camera.Transform.Position.X;
        var at = RoomFixture.Middle(door);

        room.Down(at);
        for (int i = 1; i <= 10; i++) room.Move(at + new Vector2(0.3f * i, 0f));
        room.Up(at + new Vector2(3f, 0f));
        room.Step(30);

        Assert.False(door.IsSelected);
        Assert.True(room.Camera.Transform.Position.X < camera - 1f, "dragging the door to the right moved the view to the left");
        Assert.Equal(DoorDown, door.Transform.Position.Y, 3);
    }
}
