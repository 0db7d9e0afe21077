using System.Numerics;
using Roomcraft.Engine;
using Roomcraft.Objects.Lights;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Objects.Lights;

/// <summary>
/// The test room with a day and night: the sun and moon under the camera (night light (0.4, 0.45, 0.7)), a window with
/// lit windows, a wall switch (illumination 0.3) whose glow hangs from the ceiling, and an in-room day-and-night
/// switch; movable lamps (illumination 0.18) come from <see cref="Lamp"/>. Entered in play mode and settled at day.
/// </summary>
internal static class LightsRoom
{
    public const string Scene = "LightsRoom";
    public const string Lamp = "templates/lights/lamp";

    public static readonly Color Night = new(0.4f, 0.45f, 0.7f, 1f);

    /// <summary>The room entered in <paramref name="mode"/>, to the end of entering and of the transition that turns it to day.</summary>
    public static RoomFixture Enter(string mode = "playMode")
    {
        var room = new RoomFixture(Scene, Scene, mode);
        Assert.True(room.StepUntil(() => room.Enter.IsDone), "entering the lights room did not end");
        room.Step(10);
        return room;
    }

    public static IODayNight DayNight(this RoomHost room) => Assert.IsType<IODayNight>(room.System.DayNightEntity);

    public static IOLightTap WallSwitch(this RoomHost room) => room.Find<IOLightTap>("WallSwitch");

    public static IOLightTap NewLamp(this RoomHost room, float x = 2f)
    {
        var lamp = Assert.IsType<IOLightTap>(room.Make(Lamp, new Vector3(x, -7.8f, 0f)));
        room.Step(5);
        return lamp;
    }

    /// <summary>A tap at the middle of the entity's main box, and the frames of its effect.</summary>
    public static void TapOn(this RoomHost room, Roomcraft.Core.Entities.IEntity entity, int frames = 2)
    {
        var at = RoomHost.Middle(entity);
        room.Down(at);
        room.Step();
        room.Up(at);
        room.Step(frames);
    }

    /// <summary>Taps the sun and moon and lets its one-second transition end.</summary>
    public static void TurnDayNight(this RoomHost room)
    {
        Assert.True(room.DayNight().OnTap(Vector2.Zero, 0), "the sun and moon refused the tap");
        Assert.True(room.StepUntil(() => !room.DayNight().IsTransitioning, 120), "the transition did not end");
    }

    public static Color LightColor(this RoomHost room) => room.DayNight().GlobalLight!.Color;

    /// <summary>The glow's colour and blend as its renderer draws them.</summary>
    public static (Color Colour, float Blend) Drawn(SimpleLight light)
    {
        var block = light.SceneObject.GetComponent<SpriteRenderer>()!.PropertyBlock;
        Assert.NotNull(block);
        return (block.GetColor(SimpleLight.LightColorId), block.GetFloat(SimpleLight.BlendValueId));
    }

    public static void Near(Color expected, Color actual, float tolerance = 2e-3f) =>
        Assert.True(expected.ApproxEquals(actual, tolerance), $"expected {expected}, got {actual}");
}
