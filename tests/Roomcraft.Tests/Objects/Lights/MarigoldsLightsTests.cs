/*
 * Plays the day and night of three Marigolds rooms through a finger's taps and drags, then reads
 * back the light, the sprites and the lamps' states. Each test gets its room from Enter, already
 * entered, and owns it until it is disposed. After an action it steps frames before reading,
 * because the change to night runs over several frames. The lamp test also leaves and enters the
 * same SavedRoom again, so its last checks depend on what leaving stored.
 */
using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;
using Roomcraft.Objects.Lights;
using Roomcraft.Tests.Core.Rooms;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Objects.Lights;

/// <summary>
/// The day and night of the Marigolds rooms with the real packs: each room's sun and moon and its switch on the wall,
/// the night views of its windows, what stays unlit, and the rooms' lamps kept through leaving and coming back.
/// </summary>
public sealed class MarigoldsLightsTests
{
    public static TheoryData<string> Rooms => new(["Kitchen_Mrg", "Bedroom_Mrg", "Hall_Mrg"]);

    private static SavedRoom Enter(string scene) => new SavedRoom(TownType.PremadeTown + scene, scene).Enter();

    [Theory]
    [MemberData(nameof(Rooms))]
    public void EachRoom_TurnsToNightFromItsWallSwitch_WithItsWindowsAtNight_AndOnlyTheRoomInTheLight(string scene)
    {
        using var room = Enter(scene);
        var dayNight = room.DayNight();
        Assert.Same(room.Camera.Transform, dayNight.Transform.Parent);
        var light = dayNight.GlobalLight!;
        Assert.Equal([SortingLayer.Lighting], light.TargetSortingLayers);
        // Passing true takes in inactive objects as well, so a hidden sun or moon on a tinted
        // layer would also fail.
        Assert.All(dayNight.SceneObject.GetComponentsInChildren<SpriteRenderer>(true), r => Assert.Equal(SortingLayer.NoLighting, r.SortingLayerName));
        Assert.Equal(IODayNight.Day, dayNight.state);
        var dial = room.Find<InSceneDayNightTransition>("DayNightSwitch");
        // This list is kept through the tap: the same two renderers must go from alpha 0 by day to
        // alpha 1 at night.
        var views = dial.SceneObject.GetComponentsInChildren<SpriteRenderer>().Where(r => r.SceneObject.Name.StartsWith("NightView", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, views.Count);
        Assert.All(views, v => Assert.Equal(0f, v.Color.A, 3));
        // Each night view lies exactly on a window of the room, the size of its picture.
        var windows = room.System.SceneObject.GetComponentsInChildren<SpriteRenderer>().Where(r => r.SceneObject.Name.StartsWith("Window", StringComparison.Ordinal)).ToList();
        foreach (var view in views)
        {
            Assert.Contains(windows, w => Vector2.Distance(RoomHost.Xy(w.Transform.Position), RoomHost.Xy(view.Transform.Position)) < 1e-3f
                && w.Sprite!.Rect.Size == view.Sprite!.Rect.Size);
        }

        room.TapOn(dial);
        Assert.True(room.StepUntil(() => !dayNight.IsTransitioning, 120));
        // Thirty further frames, half a second, pass after the transition's flag clears, so the
        // values below are read at rest.
        room.Step(30);

        Assert.Equal(IODayNight.Night, dayNight.state);
        Assert.Equal(dayNight.NightTimeLightColor, room.LightColor());
        var lighting = room.Engine.Service<Lighting2D>();
        Assert.Equal(dayNight.NightTimeLightColor, lighting.TintOf(SortingLayer.Lighting));
        // Null means that the layer has no tint at all, which is how the sun, the moon and
        // anything else on NoLighting keep their own colours at night.
        Assert.Null(lighting.TintOf(SortingLayer.NoLighting));
        Assert.All(views, v => Assert.Equal(1f, v.Color.A, 3));
        var lit = room.System.SceneObject.GetComponentsInChildren<BgBuildingLights>();
        Assert.Equal(2, lit.Length);
        Assert.All(lit, l => Assert.Equal(1f, l.SceneObject.GetComponent<SpriteRenderer>()!.SharedMaterial!.GetFloat(BgBuildingLights.LightToggleId), 3));
        // Nothing too dark for a child: the darkest channel of the night light keeps more than half of the picture.
        Assert.True(new[] { room.LightColor().R, room.LightColor().G, room.LightColor().B }.Min() > 0.55f, $"the night light {room.LightColor()} is too dark");
    }

    public static TheoryData<string, string> Lamps => new()
    {
        // room, the lamp a child turns on at night
        { "Bedroom_Mrg", "bedside-lamp" },
        { "Bedroom_Mrg", "LightSwitch" },
        { "Hall_Mrg", "CeilingLamp1" },
        { "Hall_Mrg", "CeilingLamp2" },
    };

    [Theory]
    [MemberData(nameof(Lamps))]
    public void ALampTurnedOnAtNight_LightsTheRoom_AndIsOnAgainWhenTheRoomIsEnteredAgain(string scene, string name)
    {
        var room = Enter(scene);
        try
        {
            room.TurnDayNight();
            var lamp = room.Find<IOLightTap>(name);
            // Taken before the tap, as this is the baseline twice: the lamp must raise red above
            // it by more than 0.05, and turning the lamp off at the end must return to it.
            var night = room.LightColor();

            room.TapOn(lamp);

            Assert.Equal(1, lamp.currentState);
            Assert.True(room.LightColor().R > night.R + 0.05f, "the lamp does not light the room");
            Assert.All(lamp.lights, l => Assert.Equal(LightState.ONN, l.lightState));
            // Every light of the lamp must be in the ONN state, but just one of them has to have
            // its sprite showing.
            Assert.Contains(lamp.lights, l => l.SceneObject.GetComponent<SpriteRenderer>()!.Enabled);
            var light = room.LightColor();
            float illumination = room.DayNight().illuminateValue;

            room.Leave();
            room.Enter();
            room.Step(30);

            // The lamp is looked up again, so the checks read the room as it is now entered and
            // not an object held from before leaving.
            lamp = room.Find<IOLightTap>(name);
            Assert.Equal(1, lamp.currentState);
            Assert.All(lamp.lights, l => Assert.Equal(LightState.ONN, l.lightState));
            Assert.Equal(IODayNight.Night, room.DayNight().state);
            Assert.Equal(illumination, room.DayNight().illuminateValue, 4);
            LightsRoom.Near(light, room.LightColor(), 1e-4f);

            room.TapOn(lamp);
            // Turning the restored lamp off must take away exactly what it gave. Had its share
            // been added twice on entering, the room would stay brighter than the night measured
            // at the start.
            LightsRoom.Near(night, room.LightColor(), 1e-4f);
        }
        finally
        {
            room.Dispose();
        }
    }

    [Fact]
    public void TheBedsideLamp_IsCarriedLikeAnyProp_AndStaysLitWhereItIsPut()
    {
        using var room = Enter("Bedroom_Mrg");
        var lamp = room.Find<IOLightTap>("bedside-lamp");
        Assert.False(lamp.IsStatic);
        room.TapOn(lamp);
        var from = RoomHost.Middle(lamp);
        var to = from + new Vector2(-3f, -1.5f);

        room.Down(from);
        for (int i = 1; i <= 20; i++) room.Move(Vector2.Lerp(from, to, i / 20f));
        room.Step(30);
        room.Up(to);
        room.Step(60);

        // The lamp was turned on by a tap before the drag, so a state of 1 here also shows that
        // picking it up and putting it down did not count as another tap.
        Assert.Equal(1, lamp.currentState);
        // The finger goes 3 units left; asking for more than 2 leaves room for where the lamp
        // settles.
        Assert.True(lamp.Transform.Position.X < from.X - 2f, "the lamp did not move");
        Assert.Equal(0.25f, room.DayNight().illuminateValue, 4);
    }
}
