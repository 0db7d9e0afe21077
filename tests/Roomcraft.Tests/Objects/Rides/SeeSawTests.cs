/*
 * Seats riders on a see-saw and follows its tilt step by step, then checks how its seats are saved
 * and read back. The number of seated riders decides the motion: one tilts the plank to that side,
 * two make it rock between both angles, and none leaves it where it is. A running motion is held
 * in activeRoutine, which is null again once the plank has come to rest. The riding tests use the
 * playground's template through RideFixture, while the record tests build an open see-saw that
 * also seats toys.
 */
using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;
using Roomcraft.Objects.Rides;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Objects.Rides;

/// <summary>
/// The playground's see-saw (a 4.8 plank on its stand, tilting 14° to a lone rider's side) at x −12 in the test room,
/// ridden by stand-ins.
/// </summary>
public sealed class SeeSawTests : IDisposable
{
    private readonly RideFixture rides = new();

    public void Dispose() => rides.Dispose();

    private RoomFixture Room => rides.Room;

    private IOSeeSaw SeeSaw() => rides.Ride<IOSeeSaw>("seesaw", new Vector3(-12f, -8.4f, 2f));

    /// <summary>
    /// Gives signed degrees, positive when the left side is down: a raw angle of 346 comes back as
    /// -14.
    /// </summary>
    private static float Tilt(IOSeeSaw s) => RideFixture.Tilt(s.Transform);

    [Theory]
    [InlineData("left", 14f)]
    [InlineData("right", -14f)]
    public void ALoneRider_TiltsTheSeeSawToTheirSide_WithinASecond_AndItStaysThere(string side, float angle)
    {
        var seesaw = SeeSaw();
        Assert.Equal((14f, -14f), (seesaw.leftAngle, seesaw.rightAngle));

        rides.Seat(rides.Rider(), side == "left" ? seesaw.leftChair! : seesaw.rightChair!);
        Assert.Equal(1, seesaw.childCount);
        // Seat has already run 15 steps, so the plank has had 75 in all to reach its angle.
        Room.Step(60);

        Assert.Equal(angle, Tilt(seesaw), 1);
        Assert.Null(seesaw.activeRoutine);
        // Another 60 steps at the same angle show that the plank rests there and does not swing
        // back.
        Room.Step(60);
        Assert.Equal(angle, Tilt(seesaw), 1);
    }

    [Fact]
    public void TwoRiders_RockTheSeeSawBetweenBothAngles_UntilOneLeaves_ThenItTiltsToTheOther()
    {
        var seesaw = SeeSaw();
        var right = rides.Rider("right");
        rides.Seat(right, seesaw.rightChair!);
        Room.Step(60);
        // Riders are 0.8 wide and are made at x positions at least 1 apart, so they do not overlap
        // while they stand on the floor.
        rides.Seat(rides.Rider("left", -16f), seesaw.leftChair!);
        Assert.Equal(2, seesaw.childCount);

        // Each bound starts at the far end of the float range, so the first sample replaces both.
        // The right rider has already brought the plank to -14, which makes a high of 14 the proof
        // that it rocks.
        float low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i < 60 * 4; i++)
        {
            Room.Step();
            low = MathF.Min(low, Tilt(seesaw));
            high = MathF.Max(high, Tilt(seesaw));
        }
        Assert.Equal(-14f, low, 0);
        Assert.Equal(14f, high, 0);

        // The right rider gets off: the see-saw goes down on the left and stops there.
        right.SetParent(null);
        Assert.Equal(1, seesaw.childCount);
        // The rocking may be at any angle when the right rider leaves, so this allows more time
        // than a tilt from level needs.
        Room.Step(150);
        Assert.Equal(14f, Tilt(seesaw), 1);
        Assert.Null(seesaw.activeRoutine);
    }

    [Fact]
    public void TheLastRiderLeaving_FreezesTheTilt_AndTheNextLoneRiderTiltsFromThere_InLessThanASecond()
    {
        var seesaw = SeeSaw();
        var first = rides.Rider("first");
        // An empty see-saw stands level, half way between its two tilts: a lone rider's side goes down from there.
        rides.Seat(first, seesaw.rightChair!);
        first.SetParent(null);
        // Only the 15 steps of Seat have passed, so the plank is caught part of the way down. The
        // range below rules out both a level plank and a finished tilt.
        float frozen = Tilt(seesaw);
        Assert.InRange(frozen, -13f, -0.5f);
        Assert.Equal(0, seesaw.childCount);
        Room.Step(60);
        Assert.Equal(frozen, Tilt(seesaw), 3);

        rides.Seat(rides.Rider("second", -16f), seesaw.rightChair!);
        int frames = 0;
        // Adding 14 gives the distance to the right-hand angle: at -5 it is 9 and the loop goes
        // on, at -13.96 it is 0.04 and the loop ends. The cap of 120 keeps a stuck plank from
        // looping for ever, and the 15 steps inside Seat are not counted.
        while (MathF.Abs(Tilt(seesaw) + 14f) > 0.05f && frames < 120)
        {
            Room.Step();
            frames++;
        }
        Assert.True(frames < 50, $"took {frames} frames from a partial tilt");
    }

    [Fact]
    public void ARiderTakenOffOnItsWayToTheSeat_IsNeverCounted_SoTwoLaterRidersStillRock()
    {
        var seesaw = SeeSaw();
        var hasty = rides.Rider("hasty");
        // The rider is handed to the chair directly, because Seat would wait until it had settled.
        // After two steps it is still on its way.
        Assert.True(hasty.OnHandleInteractor(seesaw.rightChair!));
        Room.Step(2);
        hasty.SetParent(null);
        Room.Step(30);
        Assert.Equal(0, seesaw.childCount);

        // The left rider sits first and sends the plank towards 14, so a low of -14 later on shows
        // it swinging over to the other side. A count left behind by the hasty rider would already
        // show in the check for 2.
        rides.Seat(rides.Rider("left", -16f), seesaw.leftChair!);
        rides.Seat(rides.Rider("right", -15f), seesaw.rightChair!);

        Assert.Equal(2, seesaw.childCount);
        float low = float.MaxValue;
        for (int i = 0; i < 60 * 3; i++)
        {
            Room.Step();
            low = MathF.Min(low, Tilt(seesaw));
        }
        Assert.Equal(-14f, low, 0);
    }

    // ---- its record ---------------------------------------------------------------------------------------------------

    /// <summary>A see-saw whose seats take anything, its seats 0.8 wide at ±2 along a 5-unit plank at x −4.</summary>
    private IOSeeSaw OpenSeeSaw(float x = -4f) =>
        Room.Spawn<IOSeeSaw>("open see-saw", new Vector3(x, -8.6f, 2f), new Vector2(5f, 0.4f), s =>
        {
            s.isStatic = true;
            (s.leftAngle, s.rightAngle) = (10f, -10f);
            // The seats are made inside the set-up callback as children of the plank, so they tilt
            // with it. With the default x of -4 they stand at -6 and -2.
            s.leftChair = Room.Spawn<IOChair>("left seat", new Vector3(x - 2f, -8.2f, 1.9f), new Vector2(0.8f, 0.5f), c => c.isStatic = true, s.Transform, bind: false);
            s.rightChair = Room.Spawn<IOChair>("right seat", new Vector3(x + 2f, -8.2f, 1.9f), new Vector2(0.8f, 0.5f), c => c.isStatic = true, s.Transform, bind: false);
        });

    [Fact]
    public void ASeeSawsRecord_KeepsASeatWithoutARecordAsNull_SoWhatSatOnTheRightComesBackThere()
    {
        var seesaw = OpenSeeSaw();
        var teddy = Room.Make("templates/things/teddy-bear", new Vector3(-16f, -9.6f, 0f));
        Room.Step(10);
        rides.Seat(teddy, seesaw.rightChair!);

        // A see-saw of the scene writes no loose record (no template could make it again); it is saved as a scene item.
        Assert.Null(seesaw.ToJSON(null));
        var record = seesaw.ToJSON(new JSONObject())!;

        Assert.Equal("open see-saw", record["name"].Value);
        Assert.True(record["children"][0].IsNull);
        Assert.Equal("teddy-bear", record["children"][1]["child"]["name"].Value);
        // The second see-saw stands 10 units away, so the teddy can only find its seat by its
        // place in the children array, not by its saved position.
        var again = OpenSeeSaw(x: 6f);
        again.FromJSON(record);
        Room.Step(30);
        Assert.False(again.leftChair!.ISChild);
        Assert.Equal("teddy-bear", again.rightChair!.child!.Name);
        Assert.Equal(1, again.childCount);
    }

    [Theory]
    // the "children" of a saved see-saw, which seats hold a teddy once it is read
    [InlineData("[T]", "left")]
    [InlineData("[null, T]", "right")]
    [InlineData("[T, T]", "left right")]
    [InlineData("[]", "")]
    public void ASeeSawsSavedChildren_GoToTheLeftSeatThenTheRight_AndNullHoldsNothing(string children, string seated)
    {
        var seesaw = OpenSeeSaw();
        var teddy = Room.Record("templates/things/teddy-bear", new Vector3(-4f, -9f, 0f)).ToString();

        // Each T becomes a seat record around the same teddy, so "[null, T]" reads as an empty
        // left seat followed by a right seat with a child.
        seesaw.FromJSON(JSONNode.Parse("{\"children\":" + children.Replace("T", "{\"child\":" + teddy + "}") + "}"));
        Room.Step(30);

        // An empty seat gives null, which is filtered out before joining. Two empty seats
        // therefore give the empty text that the last case expects.
        var holding = new[] { seesaw.leftChair!.ISChild ? "left" : null, seesaw.rightChair!.ISChild ? "right" : null };
        Assert.Equal(seated, string.Join(" ", holding.Where(h => h != null)));
    }
}
