/*
 * Checks how a single glow looks for a given room light, through the colour and blend that
 * LightsRoom.Drawn reads back. The first tests call the glow's update by hand with a chosen
 * progress, while the later ones let a room's day and night drive it through its subscription. A
 * glow has to be turned on before its look follows the light, so tests of that look call
 * TurnOnnLight first.
 */
using System.Numerics;
using Roomcraft.Engine;
using Roomcraft.Objects.Lights;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Objects.Lights;

/// <summary>A lamp's glow: on and off, its look between full night and full day, and the room's light it hears.</summary>
public sealed class SimpleLightTests
{
    private static readonly Color OnColour = ColorOf("#ffd080");

    /// <summary>
    /// A colour that can't be parsed throws, so a mistyped literal stops the tests instead of
    /// giving them a wrong colour to compare with.
    /// </summary>
    private static Color ColorOf(string html) => ColorText.TryParseHtml(html, out var c) ? c : throw new ArgumentException(html);

    /// <summary>
    /// Progress runs from 0 at night to 1 by day, and the blend falls in a straight line as 1 − 0.8
    /// × progress: at 0.5 that is 0.6. The colour moves the same way towards white, so #ffd080 has
    /// its green go from 208 to 231.5 of 255 at the halfway point.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 0.6f)]
    [InlineData(1f, 0.2f)]
    public void AGlowThatIsOn_DrawsItsOwnColourAtNight_FadingToWhiteWithBlend02ByDay(float progress, float blend)
    {
        using var room = LightsRoom.Enter();
        var glow = room.NewLamp().lights.Single();
        glow.TurnOnnLight();

        glow.UpdateLightDataBasedOnSurroundingLight(0, progress);

        var (colour, drawn) = LightsRoom.Drawn(glow);
        LightsRoom.Near(OnColour + (Color.White - OnColour) * progress, colour);
        Assert.Equal(blend, drawn, 4);
        Assert.Equal(LightState.ONN, glow.lightState);
    }

    [Fact]
    public void AGlowThatIsOff_IsHidden_AndDrawsWhiteWithoutBlend_WhateverTheLight()
    {
        using var room = LightsRoom.Enter();
        var glow = room.NewLamp().lights.Single();
        var sprite = glow.SceneObject.GetComponent<SpriteRenderer>()!;
        // Turned on first, so that the hidden sprite below is the work of TurnOffLight and not
        // just the state a new lamp starts in.
        glow.TurnOnnLight();
        Assert.True(sprite.Enabled);

        glow.TurnOffLight();
        // Progress 0 is full night, where a lit glow would draw with blend 1; the 0 expected below
        // shows that being off wins.
        glow.UpdateLightDataBasedOnSurroundingLight(0, 0f);

        Assert.False(sprite.Enabled);
        Assert.Equal(LightState.OFF, glow.lightState);
        var (colour, blend) = LightsRoom.Drawn(glow);
        Assert.Equal(Color.White, colour);
        Assert.Equal(0f, blend);
    }

    [Fact]
    public void AGlow_DrawsWithItsMaterialAsset_SharedByEveryGlowOfThatAsset()
    {
        using var room = LightsRoom.Enter();
        var a = room.NewLamp(1f).lights.Single().SceneObject.GetComponent<SpriteRenderer>()!;
        var b = room.NewLamp(3f).lights.Single().SceneObject.GetComponent<SpriteRenderer>()!;

        Assert.Equal(ShaderNames.LampLight, a.SharedMaterial!.ShaderName);
        Assert.Same(a.SharedMaterial, b.SharedMaterial);
    }

    [Fact]
    public void AGlow_FollowsTheRoomsLightThroughANight_AndStopsHearingItOnceDestroyed()
    {
        using var room = LightsRoom.Enter();
        var glow = room.NewLamp().lights.Single();
        glow.TurnOnnLight();
        Assert.True(glow.IsSubscribed);
        Assert.Equal(0.2f, LightsRoom.Drawn(glow).Blend, 3);

        room.TurnDayNight();
        Assert.Equal(1f, LightsRoom.Drawn(glow).Blend, 3);
        LightsRoom.Near(OnColour, LightsRoom.Drawn(glow).Colour);

        // Destroyed while its blend is 1. The next turn brings back day, which would lower a
        // listening glow to 0.2, so a blend still at 1 proves that it no longer hears the room.
        glow.DestroyLight();
        room.TurnDayNight();
        Assert.False(glow.IsSubscribed);
        Assert.Equal(1f, LightsRoom.Drawn(glow).Blend, 3);
    }

    [Fact]
    public void AGlowTurnedOnAfterNightFell_TakesTheNightLook_NotTheStartUpOne()
    {
        using var room = LightsRoom.Enter();
        room.TurnDayNight();
        var glow = room.Spawn<Roomcraft.Core.Entities.IOSimple>("late lamp", new Vector3(0f, -7f, 0f), new Vector2(0.5f, 0.5f)).SceneObject;
        var child = new SceneObject("Glow");
        child.Transform.SetParent(glow.Transform, keepWorld: false);
        child.AddComponent<SpriteRenderer>();
        var light = child.AddComponent<SimpleLight>();
        // Red differs from the white of the start-up look, so both colour and blend can tell which
        // look was taken.
        light.onStateColor = Color.Red;

        light.TurnOnnLight();

        Assert.Same(room.System, light.System);
        Assert.Equal(1f, LightsRoom.Drawn(light).Blend, 3);
        Assert.Equal(Color.Red, LightsRoom.Drawn(light).Colour);
    }

    [Fact]
    public void AGlowInARoomWithoutDayAndNight_KeepsItsStartUpLookWhenOn()
    {
        using var room = new RoomFixture();
        var holder = new SceneObject("Glow");
        holder.Transform.SetParent(room.System.Transform, keepWorld: false);
        holder.AddComponent<SpriteRenderer>();
        var light = holder.AddComponent<SimpleLight>();
        // These frames let the light start up before it is turned on; it must count as initialized
        // even with no day and night to subscribe to.
        room.Step(3);

        light.TurnOnnLight();

        Assert.True(light.isLightInitialized);
        Assert.False(light.IsSubscribed);
        Assert.Equal((Color.White, 0.2f), LightsRoom.Drawn(light));
    }
}
