using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;
using Roomcraft.Objects.Toys;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Objects.Toys;

/// <summary>
/// The toy car on the test room's floor (y −10 … −7, the room's ends at x ±18): a 1.2 × 0.6 car standing at y −9.4 with a
/// passenger seat on its back half, flung by a finger, coasting, turning and saving what rides in its seats.
/// </summary>
public sealed class ToyCarTests : IDisposable
{
    private readonly RoomFixture room = new();

    public void Dispose() => room.Dispose();

    /// <summary>A car at <paramref name="x"/> with <paramref name="seats"/> seats (0.4 × 0.4, on its top) and two wheels.</summary>
    private IOToyCar Car(float x = -4f, int seats = 1, Action<IOToyCar>? setup = null) =>
        room.Spawn<IOToyCar>("car", new Vector3(x, -9.7f, 0f), new Vector2(1.2f, 0.6f), car =>
        {
            car.SceneObject.GetComponent<BoxCollider2D>()!.Offset = new Vector2(0f, 0.3f);
            for (int i = 0; i < seats; i++)
            {
                var seat = room.Spawn<IOChair>("seat" + i, new Vector3(x - 0.3f + 0.6f * i, -9.1f, -0.05f), new Vector2(0.4f, 0.4f),
                    s => (s.isStatic, s.obstructHandle) = (true, false), parent: car.Transform, bind: false);
                car.childObjects.Add(seat);
            }
            foreach (float wx in new[] { -0.4f, 0.4f })
            {
                var wheel = new SceneObject("wheel");
                wheel.Transform.SetParent(car.Transform, keepWorld: false);
                wheel.Transform.LocalPosition = new Vector3(wx, 0.15f, 0f);
                car.wheelTransforms.Add(wheel.Transform);
            }
            car.isWheelPresent = true;
            car.wheelRadius = 0.15f;
            setup?.Invoke(car);
        });

    private IObject Teddy(Vector3 at) => room.Make("templates/things/teddy-bear", at);

    /// <summary>Presses the car's middle and moves the finger <paramref name="moves"/> times by <paramref name="step"/>, then lets go.</summary>
    private void Fling(IObject car, float step, int moves)
    {
        var at = RoomFixture.Middle(car);
        room.Down(at);
        for (int i = 1; i <= moves; i++) room.Move(at + new Vector2(step * i, 0f));
        room.Up(at + new Vector2(step * moves, 0f));
    }

    [Fact]
    public void ACarCarryingASeatHolder_DrivesOffWhenFlung_WithItsPassenger_WheelsTurningAndFacingItsWay()
    {
        var car = Car();
        var seat = (IOChair)car.childObjects[0];
        var teddy = Teddy(new Vector3(-10f, -9.6f, 0f));
        room.Step(30);
        Assert.True(teddy.OnHandleInteractor(seat));
        room.Step(20);
        Assert.Same(seat, teddy.Parent);
        car.Transform.LocalScale = car.leftDirScale;
        var wheel = car.wheelTransforms[0];

        Fling(car, 0.4f, 4);
        Assert.True(car.moveVehicle, "the floor took the car, so it may coast");
        Assert.True(car.dragVelocity > 1f, $"a flick to the right gives speed to the right ({car.dragVelocity})");
        float released = car.Transform.Position.X;
        float speed = car.dragVelocity;

        room.Step(60);

        float gone = car.Transform.Position.X - released;
        Assert.True(gone > 0.5f, $"the car drove only {gone}");
        Assert.True(car.dragVelocity < speed * 0.25f, "friction slows it");
        Assert.Equal(car.rightDirScale, car.Transform.LocalScale);
        Assert.True(Mathx.AngleZ(wheel.LocalRotation) is < -1f or > 1f, "the wheels turned");
        // The passenger rides along in its seat.
        Assert.Same(seat, teddy.Parent);
        Assert.Equal(seat.Transform.Position.X, teddy.Transform.Position.X, 2);

        // A new touch ends the coast at once.
        var stopped = RoomFixture.Middle(car);
        room.Down(stopped);
        Assert.Equal(0f, car.dragVelocity);
        room.Up(stopped);
    }

    public static TheoryData<int, bool> Takers => new()
    {
        // the kind of the holder that takes the car where it is let go, whether it then coasts
        { Roomcraft.Core.ID.GROUND, true },
        { Roomcraft.Core.ID.WALL, false },
    };

    [Theory]
    [MemberData(nameof(Takers))]
    public void ACar_CoastsOnlyWhenTheFloorTookIt(int kind, bool coasts)
    {
        var car = Car();
        // A holder in front of the room's own floor, where the car is let go.
        room.Spawn<ProbeEntity>("holder", new Vector3(-2f, -9f, -1f), new Vector2(6f, 2f), p => (p.kind, p.takes) = (kind, true));

        Fling(car, 0.4f, 4);
        float released = car.Transform.Position.X;
        room.Step(40);

        Assert.Equal(coasts, car.moveVehicle);
        Assert.Equal(coasts, car.Transform.Position.X - released > 0.3f);
    }

    public static TheoryData<float, int, float, float> Flicks => new()
    {
        // sideways step of each move, moves; the speed the car keeps (between)
        { 0f, 0, 0f, 0f },
        { 0.2f, 2, 1f, 10f },
        { -0.2f, 8, -20f, -1f },
        { 4f, 8, 25f, 25f },
    };

    [Theory]
    [MemberData(nameof(Flicks))]
    public void AFlicksSpeed_IsTheMeanOfItsLastFiveSamples_CappedAt25_AndNoneWithoutAMove(float step, int moves, float low, float high)
    {
        var car = Car(x: 0f);

        Fling(car, step, moves);

        Assert.InRange(car.dragVelocities.Count, 0, IOToyCar.MaxDragSamples);
        Assert.InRange(car.dragVelocity, low, high);
    }

    [Fact]
    public void ACoastingCar_StopsAtTheLimitInsideTheRoomsEnd_AndStaysThere()
    {
        var car = Car(x: 14f);
        Assert.Equal(18f - 0.6f - 1.25f, car.rightLimit, 3);
        Assert.Equal(-18f + 0.6f + 1.25f, car.leftLimit, 3);
        car.moveVehicle = true;
        car.dragVelocity = 25f;

        float furthest = float.MinValue;
        for (int i = 0; i < 120; i++)
        {
            room.Step();
            furthest = MathF.Max(furthest, car.Transform.Position.X);
        }

        Assert.Equal(car.rightLimit, furthest, 4);
        Assert.Equal(car.rightLimit, car.Transform.Position.X, 4);
    }

    [Theory]
    // the car's facing before, a sideways move, its facing after
    [InlineData(-1f, 0.1f, 1f)]
    [InlineData(-1f, 0.07f, -1f)]
    [InlineData(1f, -0.1f, -1f)]
    [InlineData(1f, 0.1f, 1f)]
    [InlineData(1f, -0.07f, 1f)]
    public void ACar_TurnsToFaceItsWay_OnlyOnAMoveLongerThanTheThreshold(float before, float move, float after)
    {
        var car = Car(x: 0f);
        car.Transform.LocalScale = new Vector3(before, 1f, 1f);

        car.Position += new Vector3(move, 0f, 0f);

        Assert.Equal(after, car.Transform.LocalScale.X);
    }

    // ---- what its seats carry ----------------------------------------------------------------------------------------

    [Fact]
    public void ACarsRecord_KeepsASeatWithoutARecordAsNull_SoEachPassengerComesBackToItsOwnSeat()
    {
        var car = Car(seats: 2);
        var back = (IOChair)car.childObjects[1];
        var teddy = Teddy(new Vector3(-10f, -9.6f, 0f));
        room.Step(30);
        Assert.True(teddy.OnHandleInteractor(back));
        room.Step(20);

        // A car of the scene writes no loose record (no template could make it again); it is saved as a scene item.
        Assert.Null(car.ToJSON(null));
        var record = car.ToJSON(new JSONObject())!;

        Assert.True(record["children"][0].IsNull);
        Assert.Equal("teddy-bear", record["children"][1]["child"]["name"].Value);

        var again = Car(x: 4f, seats: 2);
        again.FromJSON(record);
        room.Step(30);
        Assert.False(((IOChair)again.childObjects[0]).ISChild);
        Assert.Equal("teddy-bear", ((IOChair)again.childObjects[1]).child!.Name);
    }

    public static TheoryData<string, string> OldRecords => new()
    {
        // the "children" of a saved car, which seats hold a teddy once it is read (0: the front seat, 1: the back one)
        { "[T]", "0" },
        { "[null, T]", "1" },
        { "[T, T, T]", "01" },
        { "[]", "" },
    };

    [Theory]
    [MemberData(nameof(OldRecords))]
    public void ACarsSavedChildren_GoToItsSeatsInOrder_NullHoldsNothing_AndExtraOnesAreIgnored(string children, string seated)
    {
        var car = Car(seats: 2);
        var teddy = room.Record("templates/things/teddy-bear", new Vector3(-4f, -9f, 0f)).ToString();
        var record = JSONNode.Parse("{\"children\":" + children.Replace("T", "{\"child\":" + teddy + "}") + "}");

        car.FromJSON(record);
        room.Step(30);

        var holding = string.Concat(Enumerable.Range(0, 2).Where(i => ((IOChair)car.childObjects[i]).ISChild).Select(i => i.ToString()));
        Assert.Equal(seated, holding);
        Assert.Equal(seated.Length, car.SceneObject.GetComponentsInChildren<IObject>().Count(o => o.Name == "teddy-bear"));
        // Extra records make nothing at all.
        Assert.Equal(seated.Length + 1, room.System.SceneObject.GetComponentsInChildren<IObject>().Count(o => o.Name == "teddy-bear"));
    }
}
