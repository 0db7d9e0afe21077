/*
 * Exercises the day-and-night object of a room by tapping it, calling its methods and feeding it
 * JSON records, then compares the global light, the camera background, the animator state and the
 * raised events. Most tests start from LightsRoom.Enter, which steps the room until it has settled
 * at day; two build RoomFixture themselves because they need the creation transition still
 * running. Frames advance when a test steps the room, so a transition is observed between steps.
 * TurnDayNight taps and waits for the end, while FromJSON is expected to take effect with no
 * stepping at all.
 */
using System.Numerics;
using Roomcraft.Core.Systems;
using Roomcraft.Engine;
using Roomcraft.Objects.Lights;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Objects.Lights;

/// <summary>
/// The sun and moon: a room that starts at day, the one-second transitions a tap runs, where it hangs in the view,
/// the lamps' curve, and its "DayNightData" record read back, good and bad.
/// </summary>
public sealed class DayNightTests
{
    private static readonly Color DayBackground = ColorOf("#bfe3f2");
    private static readonly Color NightBackground = ColorOf("#1a1f40");

    /// <summary>
    /// Throws on unreadable text, so a mistyped constant fails the class at once instead of
    /// comparing against a default colour.
    /// </summary>
    private static Color ColorOf(string html) => ColorText.TryParseHtml(html, out var c) ? c : throw new ArgumentException(html);

    private static bool Playing(IODayNight dayNight, string state) =>
        dayNight.SceneObject.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName(state);

    [Fact]
    public void ARoom_StartsAtDay_AndATapTurnsItToNightAndBack_InJustOverASecond()
    {
        using var room = LightsRoom.Enter();
        var dayNight = room.DayNight();
        Assert.Equal(IODayNight.Day, dayNight.state);
        Assert.Equal(Color.White, room.LightColor());
        LightsRoom.Near(DayBackground, room.Camera.BackgroundColor);
        Assert.Same(room.System, room.Find<SimpleLight>("CeilingGlow").System);
        // Collects the state passed by each OnModeChanged call; the check after the first turn
        // needs exactly one entry, so an event raised twice, or raised at the start as well as the
        // end, fails.
        var ends = new List<int>();
        dayNight.OnModeChanged += ends.Add;

        Assert.True(dayNight.OnTap(Vector2.Zero, 0));
        Assert.True(Playing(dayNight, "DayToNight"));
        // Thirty frames are half of the one-second transition: red runs from 1 to 0.4, so the
        // midpoint is 1 - 0.6 × 0.5 = 0.7, the centre of the range checked below.
        room.Step(30);
        Assert.True(dayNight.IsTransitioning);
        // Half-way the light has gone half the way; the background, on its in-cubic curve, is still mostly day.
        Assert.InRange(room.LightColor().R, 0.68f, 0.72f);
        Assert.False(dayNight.OnTap(Vector2.Zero, 0), "a second tap during the transition");
        Assert.True(room.StepUntil(() => !dayNight.IsTransitioning, 60));

        Assert.Equal(IODayNight.Night, dayNight.state);
        LightsRoom.Near(LightsRoom.Night, room.LightColor());
        LightsRoom.Near(NightBackground, room.Camera.BackgroundColor);
        Assert.Equal([IODayNight.Night], ends);

        room.TurnDayNight();
        Assert.Equal(IODayNight.Day, dayNight.state);
        Assert.True(Playing(dayNight, "NightToDay"));
        LightsRoom.Near(Color.White, room.LightColor());
        LightsRoom.Near(DayBackground, room.Camera.BackgroundColor);
    }

    /// <summary>
    /// The fixture is built directly because LightsRoom.Enter would step past the creation
    /// transition. Once initializedKey is set the object can take a tap, and six frames later
    /// IsTransitioning must still be true on behalf of the tapped transition: if the ending
    /// creation transition cleared it, the second tap would be accepted and two turns would
    /// overlap.
    /// </summary>
    [Fact]
    public void ATapDuringTheCreationTransition_StartsItsOwn_WhichStillRefusesTheNextTapAfterTheCreationOneEnds()
    {
        using var room = new RoomFixture(LightsRoom.Scene, LightsRoom.Scene, "playMode");
        var dayNight = room.DayNight();
        Assert.True(room.StepUntil(() => dayNight.initializedKey != Roomcraft.Core.Entities.IEntity.EMPTY, 10));

        Assert.True(dayNight.OnTap(Vector2.Zero, 0), "the creation transition holds no tap back");
        room.Step(6);

        Assert.True(dayNight.IsTransitioning);
        Assert.False(dayNight.OnTap(Vector2.Zero, 0));
    }

    [Fact]
    public void ATapOnTheInRoomSwitch_TurnsTheDayAndNight_ItShowsTheNight_AndTheSunAndMoonIsNeverPickedUp()
    {
        using var room = LightsRoom.Enter();
        var prop = room.Find<InSceneDayNightTransition>("DayNightSwitch");
        var animator = prop.SceneObject.GetComponent<Animator>()!;
        // The switch's animation name follows the state number: anim1 goes with day (1) and anim0
        // with night (0).
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("anim1"));

        room.TapOn(prop);
        Assert.True(room.StepUntil(() => !room.DayNight().IsTransitioning, 120));

        Assert.Equal(IODayNight.Night, room.DayNight().state);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("anim0"));

        // A drag that starts on the sun and moon scrolls the room: the touch goes on to the camera.
        float before = room.Camera.Transform.Position.X;
        var at = RoomHost.Middle(room.DayNight());
        room.Drag(at, at + new Vector2(-4f, 0f), frames: 10, holdFrames: 5);
        room.Step(30);
        // The camera must move by more than one unit for a four-unit drag, which separates real
        // scrolling from a small drift; had the sun and moon taken the touch, the camera would
        // have stayed.
        Assert.True(MathF.Abs(room.Camera.Transform.Position.X - before) > 1f, "the camera did not scroll");
    }

    /// <summary>
    /// Half the view is 5 × 16/9 = 8.889 wide. Fixed at the right with offset 2 gives 8.889 - 2 =
    /// 6.889; fixed at the left with offset 3 gives 3 - 8.889 = -5.889, even with the camera at 5.
    /// When not fixed, the camera limits are ±(18 - 8.889) = ±9.111, and they map to ±(8.889 - 1.5)
    /// = ±7.389, with the centre mapping to 0.
    /// </summary>
    [Theory]
    // fixAtOnePoint, left side, offset, camera x → local x; the view is 16/9 × 10 wide, the scroller's limits ±(18 − half the view).
    [InlineData(true, false, 2f, 0f, 8f / 9f * 10f - 2f)]
    [InlineData(true, true, 3f, 5f, 3f - 8f / 9f * 10f)]
    [InlineData(false, false, 0f, -9.1111f, 1.5f - 8f / 9f * 10f)]
    [InlineData(false, false, 0f, 9.1111f, 8f / 9f * 10f - 1.5f)]
    [InlineData(false, false, 0f, 0f, 0f)]
    public void TheSunAndMoon_StaysAtOneSide_OrCrossesTheViewAsTheCameraScrolls(bool fixAtOnePoint, bool left, float offset, float cameraX, float localX)
    {
        using var room = LightsRoom.Enter();
        var dayNight = room.DayNight();
        dayNight.fixAtOnePoint = fixAtOnePoint;
        dayNight.isLeftSide = left;
        dayNight.entityOffset = offset;
        dayNight.Init();
        var camera = room.Camera.Transform;
        camera.LocalPosition = new Vector3(cameraX, camera.LocalPosition.Y, camera.LocalPosition.Z);

        dayNight.UpdateDayNightEntityPosition();

        // The position is compared in local space because the sun and moon hang under the camera;
        // in world space the camera's own x would be added to each expected value.
        Assert.Equal(localX, dayNight.Transform.LocalPosition.X, 2);
        Assert.Equal(3.6f, dayNight.Transform.LocalPosition.Y, 3);
    }

    /// <summary>
    /// Equal limits leave a scene range of zero width, so the camera's share of the way across
    /// would be 0/0. The expected result is the left position, not NaN, which would make the object
    /// vanish from view.
    /// </summary>
    [Fact]
    public void TheSunAndMoon_WithEqualSceneLimits_StaysAtTheLeftPosition()
    {
        using var room = LightsRoom.Enter();
        var dayNight = room.DayNight();
        dayNight.xSceneLeftLimit = dayNight.xSceneRightLimit = 4f;

        dayNight.UpdateDayNightEntityPosition();

        Assert.Equal(dayNight.xCamLeftLimit, dayNight.Transform.LocalPosition.X, 4);
    }

    /// <summary>
    /// The rows agree with 1 - e^(-1.2x): 0.18 gives 1 - e^(-0.216) = 0.194 and 1 gives 1 -
    /// e^(-1.2) = 0.699. The fraction nears 1 without reaching it here, so lamps alone do not turn
    /// the night fully into day.
    /// </summary>
    [Theory]
    // illumination → how far the night light has moved towards the day light
    [InlineData(0f, 0f)]
    [InlineData(0.18f, 0.194f)]
    [InlineData(1f, 0.699f)]
    [InlineData(2f, 0.909f)]
    public void TheLampsIllumination_MovesTheNightLightAlongASaturatingCurve(float illumination, float fraction)
    {
        using var room = LightsRoom.Enter();
        room.TurnDayNight();
        var events = new List<(int, float)>();
        // Subscribed after the turn to night, so the events of that transition stay out of the
        // list and Assert.Single sees just the one from IlluminateScene, which is expected even
        // for an illumination of 0.
        room.DayNight().OnUpdatingGlobalLightEvent += (s, p) => events.Add((s, p));

        room.DayNight().IlluminateScene(illumination);

        // For 0.18 the red channel is 0.4 + 0.6 × 0.194 = 0.516; the event's progress is the same
        // fraction, not the colour value.
        LightsRoom.Near(LightsRoom.Night + (Color.White - LightsRoom.Night) * fraction, room.LightColor(), 1e-3f);
        var (state, progress) = Assert.Single(events);
        Assert.Equal(IODayNight.Night, state);
        Assert.Equal(fraction, progress, 3);
    }

    [Fact]
    public void TheIllumination_NeverDropsBelowZero_AndByDayOnlyTheComingNightChanges()
    {
        using var room = LightsRoom.Enter();
        var dayNight = room.DayNight();
        int events = 0;
        dayNight.OnUpdatingGlobalLightEvent += (_, _) => events++;

        // The order matters: -0.5 is held at 0 before 1 is added, giving 1. Without the floor the
        // sum would be 0.5. By day the value is stored, but the light stays white and no event is
        // raised until night uses it.
        dayNight.IlluminateScene(-0.5f);
        dayNight.IlluminateScene(1f);

        Assert.Equal(1f, dayNight.illuminateValue);
        Assert.Equal(Color.White, room.LightColor());
        Assert.Equal(0, events);

        room.TurnDayNight();
        LightsRoom.Near(dayNight.NightColorWith(1f), room.LightColor());
    }

    /// <summary>
    /// Progress is a fraction of the distance between the night and day reds. With both at 1 that
    /// distance is 0, and the event must carry 0 instead of the result of a division by zero,
    /// although green and blue still change.
    /// </summary>
    [Fact]
    public void WithEqualDayAndNightReds_TheLightEventCarriesProgressZero()
    {
        using var room = LightsRoom.Enter();
        var dayNight = room.DayNight();
        dayNight.NightTimeLightColor = new Color(1f, 0.3f, 0.3f, 1f);
        var progress = new List<float>();
        dayNight.OnUpdatingGlobalLightEvent += (_, p) => progress.Add(p);

        room.TurnDayNight();

        // Assert.All passes on an empty list, so this check is what proves that events were raised
        // at all.
        Assert.NotEmpty(progress);
        Assert.All(progress, p => Assert.Equal(0f, p));
    }

    /// <summary>
    /// The colour is stored as a string that itself holds JSON text, not as a nested object, so it
    /// has to be parsed a second time. The state, by contrast, is a plain number, 0 for night. Key
    /// order is part of the check.
    /// </summary>
    [Fact]
    public void ItsRecord_HoldsTheIlluminationTheLightAsAColourObjectAndTheState_InThatOrder()
    {
        using var room = LightsRoom.Enter();
        room.TurnDayNight();
        room.DayNight().IlluminateScene(0.5f);

        var record = room.System.ExportJSON()["DayNightData"];

        Assert.Equal(["illumination", "GlobalLightColor", "state"], record.Keys);
        Assert.Equal(0.5f, record["illumination"].AsFloat);
        Assert.True(record["GlobalLightColor"].IsString);
        Assert.True(ColorText.FromJsonText(record["GlobalLightColor"].Value, out var saved));
        LightsRoom.Near(room.LightColor(), saved);
        Assert.True(record["state"].IsNumber);
        Assert.Equal(0, record["state"].AsInt);
    }

    [Fact]
    public void ASavedNightRecord_BringsTheNightBackAtOnce_WithoutATransition_AndThePropsShowIt()
    {
        using var room = LightsRoom.Enter();
        var dayNight = room.DayNight();
        var light = new Color(0.5f, 0.55f, 0.75f, 1f);
        var heard = new List<int>();
        dayNight.OnUpdatingGlobalLightEvent += (s, _) => heard.Add(s);

        // The inner colour text contains quotation marks, so it goes through Quote to be escaped;
        // pasted in raw it would end the outer string early.
        dayNight.FromJSON(JSONNode.Parse($"{{\"illumination\":0.36,\"GlobalLightColor\":{Quote(ColorText.ToJsonText(light))},\"state\":0}}"));

        Assert.Equal(IODayNight.Night, dayNight.state);
        Assert.False(dayNight.IsTransitioning);
        Assert.Equal(light, room.LightColor());
        Assert.Equal(0.36f, dayNight.illuminateValue);
        // The saved light and the colour derived from illumination are kept apart. For 0.36 the
        // curve gives red 0.4 + 0.6 × 0.351 = 0.61, while the light in use stays at the saved 0.5.
        LightsRoom.Near(dayNight.NightColorWith(0.36f), dayNight.currentColor);
        Assert.Equal(NightBackground, room.Camera.BackgroundColor);
        Assert.True(Playing(dayNight, "DayToNight"));
        Assert.Equal([IODayNight.Night], heard);
        var prop = room.Find<InSceneDayNightTransition>("DayNightSwitch").SceneObject.GetComponent<Animator>()!;
        Assert.True(prop.GetCurrentAnimatorStateInfo(0).IsName("anim0"));
        var windows = room.Find<SpriteRenderer>("Window").SharedMaterial!;
        // The windows follow the light actually applied: its red of 0.5 lies 0.1 / 0.6 = 0.167 of
        // the way from night to day, so the toggle is 1 - 0.167 = 0.833.
        Assert.Equal(1f - (0.5f - 0.4f) / 0.6f, windows.GetFloat(BgBuildingLights.LightToggleId), 3);
    }

    /// <summary>
    /// The record arrives while the creation transition is still writing colours. Reading it has to
    /// stop that transition, otherwise the twenty frames that follow would carry the light and
    /// background back towards day.
    /// </summary>
    [Fact]
    public void ARecordReadWhileANewRoomStillTurnsToDay_KeepsItsSavedLight()
    {
        using var room = new RoomFixture(LightsRoom.Scene, LightsRoom.Scene, "playMode");
        var dayNight = room.DayNight();
        var dusk = new Color(0.7f, 0.72f, 0.85f, 1f);
        Assert.True(room.StepUntil(() => dayNight.initializedKey != Roomcraft.Core.Entities.IEntity.EMPTY, 10));

        dayNight.FromJSON(new JSONObject { ["illumination"] = 0f, ["GlobalLightColor"] = ColorText.ToJsonText(dusk), ["state"] = 0 });
        room.Step(20);

        Assert.Equal(dusk, room.LightColor());
        Assert.Equal(NightBackground, room.Camera.BackgroundColor);
    }

    /// <summary>
    /// An accepted text is a complete JSON object with r, g, b and a, all of them numbers, in any
    /// order. A valid HTML colour, an array, a missing alpha, a quoted number and an unclosed brace
    /// are each refused.
    /// </summary>
    public static TheoryData<string, bool> LightColours => new()
    {
        { "{\"r\":0.5,\"g\":0.5,\"b\":0.5,\"a\":1.0}", true },
        { "{\"a\":1,\"b\":0.5,\"g\":0.5,\"r\":0.5}", true },
        { "", false },
        { "#808080", false },
        { "not a colour", false },
        { "[0.5,0.5,0.5,1]", false },
        { "{\"r\":0.5,\"g\":0.5,\"b\":0.5}", false },
        { "{\"r\":\"0.5\",\"g\":0.5,\"b\":0.5,\"a\":1}", false },
        { "{\"r\":0.5,\"g\":0.5,\"b\":0.5,\"a\":1", false },
    };

    [Theory]
    [MemberData(nameof(LightColours))]
    public void ASavedLightColour_IsReadOnlyWhenItIsAColourObject_AnythingElseIsLoggedAndLeavesTheLight(string text, bool read)
    {
        using var room = LightsRoom.Enter();
        room.TurnDayNight();
        var before = room.LightColor();

        room.DayNight().FromJSON(new JSONObject { ["illumination"] = 0f, ["GlobalLightColor"] = text, ["state"] = 0 });

        Assert.Equal(read ? new Color(0.5f, 0.5f, 0.5f, 1f) : before, room.LightColor());
        bool logged = room.Host.Log.Contains(LogLevel.Warning, "\"GlobalLightColor\"");
        // Empty text is refused silently, as if no colour had been saved; other unreadable text
        // must leave a warning that names the key.
        Assert.Equal(!read && text.Length > 0, logged);
        Assert.Equal(IODayNight.Night, room.DayNight().state);
    }

    /// <summary>
    /// Two outcomes are covered. A record that is not an object is ignored, so the state stays day
    /// and illumination 0.4. An object is read even when its fields are missing or of the wrong
    /// type: those numbers become 0, and since 0 is the night state, the state turns to night while
    /// the light stays white for want of a readable colour.
    /// </summary>
    [Theory]
    [InlineData("null")]
    [InlineData("{}")]
    [InlineData("[1,2]")]
    [InlineData("{\"illumination\":\"lots\",\"GlobalLightColor\":7,\"state\":\"night\"}")]
    public void AMissingOrMalformedRecord_LeavesTheLight_AndReadsMissingNumbersAsZero(string record)
    {
        using var room = LightsRoom.Enter();
        var dayNight = room.DayNight();
        dayNight.IlluminateScene(0.4f);

        dayNight.FromJSON(JSONNode.Parse(record));

        Assert.Equal(Color.White, room.LightColor());
        bool read = record.StartsWith('{');
        Assert.Equal(read ? 0f : 0.4f, dayNight.illuminateValue);
        Assert.Equal(read ? IODayNight.Night : IODayNight.Day, dayNight.state);
    }

    private static string Quote(string text) => new JSONString(text).ToString();
}
