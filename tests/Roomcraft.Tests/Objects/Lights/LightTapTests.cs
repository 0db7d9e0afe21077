/*
 * Checks how switches and lamps feed the room's light: a lit one adds its share to the
 * day-and-night object's illuminateValue, and at night the light is NightColorWith of that sum.
 * Taps go through the room's pointer input or straight to OnTap where the return value matters.
 * TakeOut starts each way a lamp can leave play, and its caller steps the room until the lamp is
 * gone and then checks the sum. The last tests read lamp records, which restore the state and glow
 * but leave the sum alone.
 */
using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Core.Systems;
using Roomcraft.Engine;
using Roomcraft.Objects.Lights;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Objects.Lights;

/// <summary>
/// Switches and lamps: their share of the room's light through a day and a night, a lamp that leaves play by every
/// way there is, the fixed switch under the finger, and what their records bring back.
/// </summary>
public sealed class LightTapTests
{
    /// <summary>
    /// These only mirror the illumination set on the lamp template and the wall switch; they
    /// configure nothing, so a change there has to be repeated here.
    /// </summary>
    private const float LampShare = 0.18f;
    private const float SwitchShare = 0.3f;

    [Fact]
    public void DayToNightAndBack_WithALampOn_TheLampBrightensOnlyTheNight_AndItsGlowFollows()
    {
        using var room = LightsRoom.Enter();
        var dayNight = room.DayNight();
        var lamp = room.NewLamp();
        var glow = lamp.lights.Single();

        room.TapOn(lamp);
        Assert.Equal(1, lamp.currentState);
        Assert.Equal(LampShare, dayNight.illuminateValue, 5);
        // By day the share is counted but the light stays white, which is why the sum and the
        // colour are checked separately.
        Assert.Equal(Color.White, room.LightColor());
        Assert.Equal(0.2f, LightsRoom.Drawn(glow).Blend, 3);

        room.TurnDayNight();
        var lampLit = dayNight.NightColorWith(LampShare);
        LightsRoom.Near(lampLit, room.LightColor());
        Assert.True(room.LightColor().R > LightsRoom.Night.R + 0.1f);
        // LightProgress is the light's fraction of the way from night red to day red: about 0.194
        // for a single lamp, so both sides come to about 0.806.
        Assert.Equal(1f - (lampLit.R - LightsRoom.Night.R) / (1f - LightsRoom.Night.R), 1f - dayNight.LightProgress, 3);
        Assert.InRange(LightsRoom.Drawn(glow).Blend, 0.8f, 0.9f);

        room.TapOn(room.WallSwitch());
        // Shares are added before the curve is applied: 0.18 + 0.3 = 0.48 gives a fraction of
        // about 0.438. Adding the two separate effects, 0.194 and 0.302, would make the room too
        // bright.
        LightsRoom.Near(dayNight.NightColorWith(LampShare + SwitchShare), room.LightColor());
        Assert.True(room.Find<SimpleLight>("CeilingGlow").lightState == LightState.ONN);

        room.TurnDayNight();
        LightsRoom.Near(Color.White, room.LightColor());
        Assert.Equal(0.2f, LightsRoom.Drawn(glow).Blend, 3);
        Assert.Equal(LampShare + SwitchShare, dayNight.illuminateValue, 5);

        room.TapOn(room.WallSwitch());
        room.TapOn(lamp);
        Assert.Equal(0f, dayNight.illuminateValue, 5);
        Assert.Equal(LightState.OFF, glow.lightState);
        Assert.Equal(Color.White, room.LightColor());
    }

    /// <summary>Ways a lamp leaves play; each one gets the room and the lamp.</summary>
    public static TheoryData<string> WaysOut => new() { "the room's trash", "a combination", "a merge", "destruction", "the creator's trash", "a bin" };

    /// <summary>
    /// Two lamps are lit so the sum is 0.36 and must fall to 0.18. With a single lamp, a share
    /// removed twice would be hidden by the floor at zero; here it would show as 0 instead of 0.18.
    /// Switching the other lamp off afterwards must then land on exactly 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(WaysOut))]
    public void ALitLampThatLeavesPlayAtNight_TakesItsShareOfLightWithIt_AndOnlyItsShare(string way)
    {
        using var room = LightsRoom.Enter();
        var dayNight = room.DayNight();
        var lamp = room.NewLamp(2f);
        var other = room.NewLamp(-2f);
        room.TapOn(lamp);
        room.TapOn(other);
        room.TurnDayNight();
        LightsRoom.Near(dayNight.NightColorWith(2 * LampShare), room.LightColor());

        TakeOut(room, lamp, way);
        // The local variable is never reassigned, so the comparison with null becomes true through
        // the engine's equality for destroyed objects. The second condition covers a lamp that is
        // only made inactive, and the limit of 240 frames leaves time for ways out that take a
        // while.
        Assert.True(room.StepUntil(() => lamp == null || !lamp.SceneObject.ActiveInHierarchy, 240), $"{way} did not take the lamp");
        room.Step(5);

        Assert.Equal(LampShare, dayNight.illuminateValue, 4);
        LightsRoom.Near(dayNight.NightColorWith(LampShare), room.LightColor());

        room.TapOn(other);
        Assert.Equal(0f, dayNight.illuminateValue, 4);
        LightsRoom.Near(LightsRoom.Night, room.LightColor());
        Assert.Equal(0f, room.System.ExportJSON()["DayNightData"]["illumination"].AsFloat, 4);
    }

    /// <summary>
    /// Starts the chosen way out and returns without waiting for it to finish. The case labels must
    /// match the strings in WaysOut, and an unknown one throws so that a new entry cannot pass
    /// without doing anything.
    /// </summary>
    private static void TakeOut(RoomFixture room, IOLightTap lamp, string way)
    {
        switch (way)
        {
            case "the room's trash":
                room.System.Trash!.Dump(lamp);
                break;
            case "a combination":
            {
                var partner = room.Make("templates/things/apple", lamp.Transform.Position + new Vector3(3f, 0f, 0f));
                // The recipe refers to the loaded templates, whereas the lamp and apple handed to
                // HandleCombination are instances made from them, so the match has to work from
                // instance to template.
                room.System.ComboSystem!.combinations.Add(new IComboSetup
                {
                    interactee = room.Packs.Load<SceneObject>(LightsRoom.Lamp)!.GetComponent<IOLightTap>(),
                    interactor = room.Packs.Load<SceneObject>("templates/things/apple")!.GetComponent<IOSimple>(),
                    preparedObj = room.Packs.Load<SceneObject>("templates/things/ball")!.GetComponent<IOSimple>(),
                });
                Assert.True(room.System.ComboSystem.HandleCombination(lamp, partner));
                break;
            }
            case "a merge":
            {
                var partner = room.Spawn<IOSimple>("partner", lamp.Transform.Position + new Vector3(0f, 0.1f, 0f), new Vector2(0.6f, 0.6f), o => o.mergerID = ID.MergeID.CHEESE);
                // The lamp is given a merge id so that it and the partner fit the single rule
                // below, BREAD with CHEESE.
                lamp.MergeId = ID.MergeID.BREAD;
                room.System.mergerScriptable = new MergerScriptable
                {
                    mergerItems = [new MergeItems { A = ID.MergeID.BREAD, B = ID.MergeID.CHEESE, path = "templates/things/ball" }],
                };
                Assert.NotNull(room.System.mergerSystem!.OnMergerSystem(lamp, partner));
                break;
            }
            case "destruction":
                EngineObject.Destroy(lamp.SceneObject);
                break;
            case "the creator's trash":
                // This call already darkens the glow and ends its subscription, yet currentState
                // stays 1. The destruction that follows therefore meets a lamp that still reads as
                // on, and must not take its share away a second time.
                lamp.ToggleOnHandleByTrash();
                Assert.Equal(LightState.OFF, lamp.lights.Single().lightState);
                Assert.False(lamp.lights.Single().IsSubscribed);
                Assert.Equal(1, lamp.currentState);
                EngineObject.Destroy(lamp.SceneObject);
                break;
            case "a bin":
            {
                var bin = room.Spawn<Bin>("bin", lamp.Transform.Position + new Vector3(0f, 1.5f, -1f), new Vector2(1.5f, 1.5f));
                // Goes through a real drag and release, so the lamp is destroyed by
                // Bin.OnHandleInteractee and not by a direct call.
                room.Drag(RoomHost.Middle(lamp), RoomHost.Middle(bin) - new Vector2(0f, 1.1f), frames: 10, holdFrames: 20);
                break;
            }
            default:
                throw new ArgumentException(way);
        }
    }

    /// <summary>A stand-in for a dustbin: it destroys what is dropped into it.</summary>
    private sealed class Bin : IEntity
    {
        public override void Init() => id = ID.DUSTBIN;

        public override bool OnHandleInteractee(IObject interactee)
        {
            // Destroys the whole scene object, so the lamp's components go with it; returning true
            // reports the drop as handled.
            Destroy(interactee.SceneObject);
            return true;
        }
    }

    /// <summary>
    /// The wall switch is lit first to keep the sum at 0.3. At 0 the floor would hide a wrong
    /// subtraction, while here it would show as 0.3 - 0.18 = 0.12. Both trash paths run on the same
    /// lamp, and neither may change the light.
    /// </summary>
    [Fact]
    public void ALampThatIsOff_LeavesTheRoomsLightAlone_WhicheverWayItGoes()
    {
        using var room = LightsRoom.Enter();
        room.TapOn(room.WallSwitch());
        room.TurnDayNight();
        var lamp = room.NewLamp();
        var light = room.LightColor();

        lamp.ToggleOnHandleByTrash();
        room.System.Trash!.Dump(lamp);
        Assert.True(room.StepUntil(() => lamp == null, 240));

        Assert.Equal(SwitchShare, room.DayNight().illuminateValue, 5);
        Assert.Equal(light, room.LightColor());
    }

    /// <summary>
    /// Deactivating a lit lamp withdraws its share and activating it adds the share once more,
    /// giving 0.18 and not 0.36. IsShareCounted tells whether the share is currently in the sum.
    /// </summary>
    [Fact]
    public void AParkedLampThatComesBack_CountsAgain()
    {
        using var room = LightsRoom.Enter();
        var lamp = room.NewLamp();
        room.TapOn(lamp);

        lamp.SceneObject.SetActive(false);
        room.Step();
        Assert.Equal(0f, room.DayNight().illuminateValue);
        lamp.SceneObject.SetActive(true);
        room.Step();

        Assert.Equal(LampShare, room.DayNight().illuminateValue, 5);
        Assert.True(lamp.IsShareCounted);
    }

    /// <summary>
    /// Two rooms are entered because the mode is chosen on entry. In play mode a drag across the
    /// switch must scroll the camera and leave its state at 0, so the press alone may not toggle
    /// it.
    /// </summary>
    [Fact]
    public void AFixedSwitch_LetsADragScrollTheRoom_TapsToggleItInPlayMode_AndNotInCreateMode()
    {
        using (var room = LightsRoom.Enter())
        {
            var wall = room.WallSwitch();
            float before = room.Camera.Transform.Position.X;
            room.Drag(RoomHost.Middle(wall), RoomHost.Middle(wall) + new Vector2(-4f, 0f), frames: 10, holdFrames: 5);
            room.Step(30);
            Assert.True(MathF.Abs(room.Camera.Transform.Position.X - before) > 1f, "the camera did not scroll");
            Assert.Equal(0, wall.currentState);

            room.TapOn(wall);
            Assert.Equal(1, wall.currentState);
            Assert.Equal(SwitchShare, room.DayNight().illuminateValue, 5);
        }
        using (var room = LightsRoom.Enter("createMode"))
        {
            var wall = room.WallSwitch();
            // OnTap is called directly because the return value is the point: false means the
            // fixed switch declines the tap, whereas the movable lamp accepts it in the same mode.
            Assert.False(wall.OnTap(RoomHost.Middle(wall), 0));
            Assert.Equal(0, wall.currentState);
            var lamp = room.NewLamp();
            Assert.True(lamp.OnTap(RoomHost.Middle(lamp), 0), "a movable lamp still switches in create mode");
        }
    }

    /// <summary>
    /// The flag is set in the spawn callback and decides whether the release filter matches
    /// CHARACTER_HAND; GROUND matches either way, so a lamp can always be put down.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALamp_GoesIntoACharactersHandOnlyWhenItsTemplateSaysSo(bool handled)
    {
        using var room = LightsRoom.Enter();
        var lamp = room.Spawn<IOLightTap>("hand lamp", new Vector3(0f, -7f, 0f), new Vector2(0.5f, 0.5f), l => l.isHandleByCharacter = handled);

        Assert.Equal(handled, lamp.onReleaseFilter.IsMatch(ID.CHARACTER_HAND));
        Assert.True(lamp.onReleaseFilter.IsMatch(ID.GROUND));
    }

    /// <summary>
    /// A state of 3 is brought to 1, and a bare number is read as well as a string, though the lamp
    /// writes a string back. Illumination stays 0 because the day-and-night record stores the sum
    /// itself: with 0.18 saved there, counting the lamp again on load would give 0.36.
    /// </summary>
    [Theory]
    // the record's "state" → the lamp's state and glow after reading it
    [InlineData("\"1\"", 1)]
    [InlineData("\"0\"", 0)]
    [InlineData("\"3\"", 1)]
    [InlineData("1", 1)]
    public void ALampsRecord_SetsItsStateWithoutTouchingTheIllumination(string saved, int state)
    {
        using var room = LightsRoom.Enter();
        var lamp = room.NewLamp();

        lamp.FromJSON(JSONNode.Parse("{\"state\":" + saved + "}"));

        Assert.Equal(state, lamp.currentState);
        Assert.Equal(state == 1 ? LightState.ONN : LightState.OFF, lamp.lights.Single().lightState);
        Assert.Equal(0f, room.DayNight().illuminateValue);
        Assert.Equal(state.ToString(), lamp.ToJSON(null)!["state"].Value);
        Assert.True(lamp.ToJSON(null)!["state"].IsString);
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("{\"state\":\"on\"}")]
    public void ALampsRecordWithoutAReadableState_KeepsTheLampAsItIs(string record)
    {
        using var room = LightsRoom.Enter();
        var lamp = room.NewLamp();
        // The lamp is switched on first so that keeping its state can be told apart from falling
        // back to 0.
        room.TapOn(lamp);

        lamp.FromJSON(JSONNode.Parse(record));

        Assert.Equal(1, lamp.currentState);
        Assert.Equal(LightState.ONN, lamp.lights.Single().lightState);
        // Only the second record contains "on", so a missing state must be silent and an
        // unreadable one must log a warning.
        Assert.Equal(record.Contains("on"), room.Host.Log.Contains(LogLevel.Warning, "is not a number"));
    }
}
