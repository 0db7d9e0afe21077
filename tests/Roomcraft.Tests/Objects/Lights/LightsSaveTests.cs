/*
 * Checks that a room's lights survive being saved, left and rebuilt. The test sets up lamp, switch
 * and time of day, takes a Lights snapshot, then compares it with one taken after re-entering and
 * another after a restart. Finally it reads the saved document to confirm where each state is
 * stored.
 */
using System.Numerics;
using Roomcraft.Engine;
using Roomcraft.Objects.Lights;
using Roomcraft.Tests.Core.Rooms;

namespace Roomcraft.Tests.Objects.Lights;

/// <summary>The day and night, a movable lamp and a wall switch saved with the room, left, and rebuilt: in play and create mode, and after a restart.</summary>
public sealed class LightsSaveTests
{
    /// <summary>What a player sees of the room's lights.</summary>
    private sealed record Lights(int Day, float Illumination, string Light, string Background, int Lamp, string LampGlow, int Wall, string WallGlow, float Windows)
    {
        /// <summary>
        /// Objects are looked up afresh on each call because re-entering rebuilds them. Floats are
        /// rounded and colours turned into text so that the record's exact equality is not upset by
        /// tiny differences.
        /// </summary>
        public static Lights Of(SavedRoom room)
        {
            var dayNight = room.DayNight();
            var lamp = room.System.SceneObject.GetComponentsInChildren<IOLightTap>().Single(l => l.SceneObject.Name == "lamp");
            var wall = room.WallSwitch();
            return new Lights(
                dayNight.state, MathF.Round(dayNight.illuminateValue, 4), Text(room.LightColor()), Text(room.Camera.BackgroundColor),
                lamp.currentState, Glow(lamp.lights.Single()), wall.currentState, Glow(wall.lights.Single()),
                MathF.Round(room.Find<SpriteRenderer>("Window").SharedMaterial!.GetFloat(BgBuildingLights.LightToggleId), 3));
        }

        private static string Text(Color c) => ColorText.ToHtmlRgba(c);

        private static string Glow(SimpleLight light)
        {
            var (colour, blend) = LightsRoom.Drawn(light);
            return $"{light.lightState} {Text(colour)} {blend:0.000}";
        }
    }

    [Theory]
    [InlineData("playMode", true)]
    [InlineData("playMode", false)]
    [InlineData("createMode", true)]
    public void TheRoomsLights_ComeBackAsTheyWereLeft(string mode, bool night)
    {
        var room = new SavedRoom("custom_rooms/lights", LightsRoom.Scene).Enter(mode);
        // The variable is reassigned by Restart, which a using declaration would not allow, so the
        // finally block disposes whichever room is current.
        try
        {
            var lamp = room.Drop(LightsRoom.Lamp, new Vector3(2f, -7.6f, 0f));
            room.TapOn(lamp);
            if (mode == "playMode") room.TapOn(room.WallSwitch());
            if (night) room.TurnDayNight();
            room.Step(10);
            var before = Lights.Of(room);
            // The switch refuses taps in create mode, leaving the lamp's 0.18; in play mode it
            // adds 0.3.
            Assert.Equal(mode == "playMode" ? 0.48f : 0.18f, before.Illumination, 4);

            room.Leave();
            room.Enter(mode);
            room.Step(30);
            Assert.Equal(before, Lights.Of(room));

            room.Leave();
            room = room.Restart().Enter(mode);
            room.Step(30);
            Assert.Equal(before, Lights.Of(room));

            var saved = HouseDocument(room);
            // Movable things are found by name in the items list, fixed ones by key under
            // SceneItems.
            Assert.Equal("1", saved["items"].Children.Single(r => r["name"].Value == "lamp")["state"].Value);
            Assert.Equal(night ? 0 : 1, saved["DayNightData"]["state"].AsInt);
            Assert.Equal(mode == "playMode" ? "1" : "0", saved["SceneItems"]["WallSwitch"]["state"].Value);
        }
        finally
        {
            room.Dispose();
        }
    }

    private static JSONNode HouseDocument(SavedRoom room) => JSONNode.Parse(File.ReadAllText(room.DocumentPath));
}
