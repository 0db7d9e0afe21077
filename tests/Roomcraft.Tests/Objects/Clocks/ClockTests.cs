/*
 * Sets a hand-driven clock as the engine's clock, places clock templates in a test room and
 * compares what they show with the time set. The constructor installs the clock before a test
 * places anything, and a test changes the time through clock.Now. Frames and clock time are
 * separate: room.Step drives blinking and updates, but the time of day moves only when a test sets
 * it. Place instantiates a template and returns the wanted component from it.
 */
using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Engine;
using Roomcraft.Engine.UI;
using Roomcraft.Objects.Clocks;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Objects.Clocks;

/// <summary>
/// The room clocks read the device clock (a standing clock here): the digital labels' texts, the blinking colon of the
/// twelve-hour clock and the analogue clock's hands, made from the party pack's templates in the test room.
/// </summary>
public sealed class ClockTests : IDisposable
{
    private readonly RoomFixture room = new();
    private readonly ManualClock clock = new(new DateTime(2026, 6, 1, 9, 5, 0, DateTimeKind.Local));

    public ClockTests() => room.Engine.Clock = clock;

    public void Dispose() => room.Dispose();

    private T Place<T>(string template) where T : Component
    {
        var made = EngineObject.Instantiate(room.Packs.Load<Template>(template)!.Root, new Vector3(0f, -5f, 10f), Quaternion.Identity, room.System.Transform);
        return made.GetComponentInChildren<T>(true)!;
    }

    /// <summary>
    /// The minute clock counts 0 to 23 with no leading zero, while the twelve-hour clock pads the
    /// hour and turns 0 into 12 and 13 into 01. Without the colon, a space takes its place, so the
    /// text keeps its length.
    /// </summary>
    public static TheoryData<int, int, string, string, string> Times => new()
    {
        // hour, minute, the minute clock, the twelve-hour clock with its colon, and without it
        { 9, 5, "9:05", "09 : 05", "09   05" },
        { 12, 0, "12:00", "12 : 00", "12   00" },
        { 0, 0, "0:00", "12 : 00", "12   00" },
        { 0, 7, "0:07", "12 : 07", "12   07" },
        { 13, 30, "13:30", "01 : 30", "01   30" },
        { 23, 59, "23:59", "11 : 59", "11   59" },
    };

    [Theory]
    [MemberData(nameof(Times))]
    public void TheDigitalClocks_ShowTwoDigitMinutes_AndTheTwelveHourClockReads12AtNoonAndMidnight(
        int hour, int minute, string minuteClock, string withColon, string withoutColon)
    {
        clock.Now = new DateTime(2026, 6, 1, hour, minute, 0, DateTimeKind.Local);
        var digital = Place<IEClock>("templates/party/clocks/digital-clock");
        var blinking = Place<TimeClock>("templates/party/clocks/blinking-clock");
        room.Step(3);

        Assert.Equal(minuteClock, digital.timer!.Value);
        Assert.Equal(minuteClock, IEClock.TimeText(clock.Now));
        // Each getTime call flips the colon, so these three calls depend on their order. The three
        // steps before them are far short of the second after which the label first asks for its
        // text, so the first call here still gets the colon.
        Assert.Equal(withColon, blinking.getTime());
        Assert.Equal(withoutColon, blinking.getTime());
        Assert.Equal(withColon, blinking.getTime());
    }

    [Fact]
    public void TheTwelveHourLabel_FirstShowsTheTimeAfterASecond_ThenBlinksEvery0_75Seconds()
    {
        var blinking = Place<TimeClock>("templates/party/clocks/blinking-clock");
        var label = blinking.label!;
        // Sixty frames make a second and 45 make 0.75 s, so the label changes near frames 60, 105,
        // 150 and 195. The checks fall at frames 50, 65, 110, 155 and 200, a few frames clear of
        // each change.
        room.Step(50);
        Assert.Equal("", label.Value);
        room.Step(15);
        Assert.Equal("09 : 05", label.Value);
        room.Step(45);
        Assert.Equal("09   05", label.Value);
        room.Step(45);
        Assert.Equal("09 : 05", label.Value);
        // The new minute appears with the next blink, which shows that the time is read afresh for
        // each text.
        clock.Now = clock.Now.AddMinutes(1);
        room.Step(45);
        Assert.Equal("09   06", label.Value);
    }

    [Theory]
    [InlineData(13, 30, 15, -90f, -180f, -45f)]
    [InlineData(9, 5, 0, 0f, -30f, -272.5f)]
    [InlineData(0, 0, 59, -354f, 0f, 0f)]
    public void TheWallClocksHands_TurnSixDegreesASecondAndAMinute_AndThirtyAnHour(int h, int m, int s, float second, float minute, float hour)
    {
        clock.Now = new DateTime(2026, 6, 1, h, m, s, DateTimeKind.Local);
        var wall = (IOAnalogClock)room.Make("templates/party/clocks/wall-clock", new Vector3(0f, -4f, 19f));
        room.Step(2);

        Assert.Equal(ID.CLOCK, wall.id);
        Assert.Empty(wall.onReleaseFilter.interactors);
        // Both sides go through Turn because -90 and 270 are the same angle, and the transform may
        // report either.
        Assert.Equal(Turn(second), Turn(wall.secTransform!.LocalEulerAngles.Z), 2);
        Assert.Equal(Turn(minute), Turn(wall.minutesTransform!.LocalEulerAngles.Z), 2);
        Assert.Equal(Turn(hour), Turn(wall.hoursTransform!.LocalEulerAngles.Z), 2);

        // A finger cannot take it: the touch goes to what lies behind.
        var at = RoomFixture.Middle(wall);
        Assert.Null(wall.OnPointerDown(at, 0));
        room.Drag(at, at + new Vector2(3f, -2f));
        room.Step(10);
        // The clock was made at x 0 and the drag went 3 units right, so any hold on it would show
        // here.
        Assert.Equal(0f, wall.Transform.Position.X, 3);
    }

    // The same angle in 0 … 360.
    private static float Turn(float degrees) => ((degrees % 360f) + 360f) % 360f;
}
