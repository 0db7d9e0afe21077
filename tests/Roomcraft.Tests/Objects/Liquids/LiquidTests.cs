using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;
using Roomcraft.Objects.Liquids;
using Roomcraft.Tests.Objects.Kitchen;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Objects.Liquids;

/// <summary>
/// Glasses, bottles and the endless teapot of the test pack on the test room's floor, held by a finger over one
/// another, over a mouth standing in for a character's and under the room's drinks dispenser. The glass (a 0.4 × 0.6 box
/// hanging below its opening, pouring tilt 60°, speed 0.4) starts empty; the bottle (0.3 × 1, tilt −60°, speed 0.2) full
/// of white; the teapot pours brown for ever. They stand on the free floor in the camera's view (a finger near the
/// screen's edge would scroll the room).
/// </summary>
public sealed class LiquidTests : IDisposable
{
    private readonly RoomFixture room = new();

    public LiquidTests() => KitchenRig.UseKitchenTables(room);

    public void Dispose() => room.Dispose();

    private T Make<T>(string name, float x) where T : IObject => KitchenRig.Make<T>(room, name, x);

    private static float Tilt(IObject o) => Mathx.DeltaAngle(0f, Mathx.AngleZ(o.LocalRotation));

    // ---- the tilt -------------------------------------------------------------------------------------------------------

    public static TheoryData<float, float, bool> Tilts() => new()
    {
        // turned (degrees about z, as the rotation reports it, 0 … 360), the pouring tilt, pours
        { 0f, -60f, false },   // upright: the turn read as 360 − 0 is no tilt of −60 (it was taken for one)
        { 359f, -60f, false },
        { 300f, -60f, true },
        { 307f, -60f, true },  // within 7° of it
        { 308f, -60f, false },
        { 290f, -60f, true },  // past it
        { 0f, 60f, false },
        { 355f, 60f, false },  // turned a little the other way: far from 60 (it was taken for past it)
        { 53f, 60f, true },
        { 52f, 60f, false },
        { 75f, 60f, true },
        { 0f, 0f, false },     // no pouring tilt: never pours
    };

    [Theory]
    [MemberData(nameof(Tilts))]
    public void AContainerPours_OnlyWithinSevenDegreesOfItsTilt_ReadAsASignedTurn(float turned, float tilt, bool pours) =>
        Assert.Equal(pours, IOLiquidFiller.IsTiltedToPour(turned, tilt));

    // ---- pouring ----------------------------------------------------------------------------------------------------------

    [Fact]
    public void ABottleHeldOverAGlass_TiltsThenPoursItsColour_AtEachOnesSpeed_AndStraightensWhenTheGlassIsFull()
    {
        // The glass on the shelf, so the finger stays in the middle of the screen (near an edge the room scrolls and the
        // held bottle moves twice a frame).
        var glass = KitchenRig.Make<IOGlass>(room, "glass", 0f, new Vector3(3.2f, -4.0f, 0f));
        var bottle = Make<IOBottle>("bottle", 5.5f);
        Assert.True(glass.IsCarrierEmpty());
        Assert.True(bottle.IsCarrierFull());

        // The bottle's opening over the glass's middle.
        KitchenRig.Hold(room, bottle, RoomHost.Middle(glass));
        Assert.Same(glass, bottle.HoverInteractor);
        // It tilts first and pours only once within 7° of its tilt.
        Assert.True(room.StepUntil(() => glass.GetFilledValue() > 0f, 240), $"never poured, tilted {Tilt(bottle)}");
        Assert.True(Tilt(bottle) <= -53f, $"poured at {Tilt(bottle)}");

        float glassBefore = glass.GetFilledValue(), bottleBefore = bottle.GetFilledValue();
        room.Step(6);
        float dt = RoomFixture.Dt;
        Assert.Equal(glassBefore + 6 * dt * glass.fillerSpeed, glass.GetFilledValue(), 3);
        Assert.Equal(bottleBefore - 6 * dt * bottle.fillerSpeed, bottle.GetFilledValue(), 3);
        // The glass takes the bottle's own colour.
        Assert.Equal(bottle.liquidColor, glass.GetLiquidColor());

        Assert.True(room.StepUntil(glass.IsCarrierFull, 240));
        Assert.True(room.StepUntil(() => MathF.Abs(Tilt(bottle)) < 1f, 90), $"still tilted {Tilt(bottle)}");
        Assert.Equal(0.5f, bottle.GetFilledValue(), 1);
        room.Up(RoomHost.Xy(bottle.Transform.Position));
        room.Step(60);
        Assert.Equal(0.5f, bottle.GetFilledValue(), 1);
    }

    [Fact]
    public void AGlassHeldToAMouth_TiltsAndEmpties_WithItsDrinkAndPourSoundsOnceAHover()
    {
        var glass = Make<IOGlass>("glass", 3.5f);
        glass.SetFillerPropertyBlock(1f, glass.liquidColor);
        var mouth = KitchenRig.Mouth(room, new Vector3(5.5f, -7.5f, 0f));
        room.Step();

        KitchenRig.Hold(room, glass, RoomHost.Middle(mouth));
        Assert.Same(mouth, glass.HoverInteractor);
        Assert.True(glass.GetFilledValue() < 1f);
        float soundsFrom = glass.nextDrinkSoundTime;
        Assert.True(soundsFrom > Time.CurrentTime, "the drink sound has not played");
        Assert.True(room.StepUntil(glass.IsCarrierEmpty, 120));
        // Once a hover: the next play waits for the hover's end.
        Assert.Equal(soundsFrom, glass.nextDrinkSoundTime);
        Assert.Equal(soundsFrom, glass.nextPourSoundTime);
        Assert.True(room.StepUntil(() => MathF.Abs(Tilt(glass)) < 1f, 90), "an empty glass straightens up");
    }

    [Fact]
    public void TheTeapot_PoursForEver_IntoAGlass_AndNeverReportsFullOrEmpty()
    {
        var glass = Make<IOGlass>("glass", 3.5f);
        var teapot = Make<IOBottle>("teapot", 5.5f);
        Assert.False(teapot.IsCarrierFull() || teapot.IsCarrierEmpty());
        float level = teapot.GetFilledValue();

        KitchenRig.Hold(room, teapot, RoomHost.Middle(glass));
        Assert.True(room.StepUntil(glass.IsCarrierFull, 240));
        Assert.Equal(teapot.liquidColor, glass.GetLiquidColor());
        Assert.Equal(level, teapot.GetFilledValue());
        Assert.False(teapot.IsCarrierFull() || teapot.IsCarrierEmpty());

        // Saved levels mean nothing to it.
        teapot.FromJSON(JSONNode.Parse("{\"fillValue\":0,\"R\":1,\"G\":0,\"B\":0}"));
        Assert.Equal(level, teapot.GetFilledValue());
        Assert.False(teapot.IsCarrierEmpty());
    }

    // ---- the dispenser ----------------------------------------------------------------------------------------------------

    [Fact]
    public void AGlassHeldUnderTheDispenser_FillsInItsColour_WhileTheDispenserPours_AndKeepsItsLevelWhenTakenAway()
    {
        using var room = new RoomFixture("FurnitureRoom", "FurnitureRoom", "playMode");
        room.Step(30);
        var dispenser = room.Find<IELiquidDispenser>("Dispenser");
        var pour = dispenser.juiceFillAnimator!;
        var glass = KitchenRig.Make<IOGlass>(room, "glass", 0f, new Vector3(dispenser.Transform.Position.X - 3f, -8.4f, 0f));

        var finger = KitchenRig.Hold(room, glass, new Vector2(dispenser.Transform.Position.X, dispenser.Top - 0.2f));
        Assert.Same(dispenser, glass.HoverInteractor);
        Assert.True(pour.GetCurrentAnimatorStateInfo(0).IsName("anim1"), "the dispenser does not pour");
        Assert.True(glass.GetFilledValue() > 0f);
        Assert.Equal(dispenser.liquidColor, glass.GetLiquidColor());

        // Taken away half full: the pouring stops and the glass keeps what it has.
        KitchenRig.MoveHeld(room, glass, finger, new Vector2(dispenser.Transform.Position.X - 3f, -6f));
        Assert.Null(glass.HoverInteractor);
        Assert.True(pour.GetCurrentAnimatorStateInfo(0).IsName("anim0"), "the dispenser still pours");
        float kept = glass.GetFilledValue();
        room.Step(20);
        Assert.Equal(kept, glass.GetFilledValue());
    }

    // ---- saved levels -----------------------------------------------------------------------------------------------------

    public static TheoryData<string, float, (float, float, float)> SavedLevels() => new()
    {
        // the record read, the level and colour it leaves
        { "{\"fillValue\":0,\"R\":1,\"G\":0.5,\"B\":0}", 0f, (1f, 0.5f, 0f) },      // 0 is a level, not "nothing saved"
        { "{\"fillValue\":0.25,\"R\":0,\"G\":0,\"B\":1}", 0.25f, (0f, 0f, 1f) },
        { "{\"R\":1,\"G\":1,\"B\":1}", 1f, (0.2f, 0.6f, 1f) },                        // no level: it stays as it was
        { "{\"fillValue\":\"full\",\"R\":1,\"G\":1,\"B\":1}", 1f, (0.2f, 0.6f, 1f) }, // not a number: it stays, with a warning
    };

    [Theory]
    [MemberData(nameof(SavedLevels))]
    public void ASavedLevel_ComesBackWithItsColourAtAlphaOne_AndWhatIsNoLevelLeavesTheGlassAsItWas(string record, float level, (float R, float G, float B) rgb)
    {
        var glass = Make<IOGlass>("glass", 3.5f);
        glass.SetFillerPropertyBlock(1f, new Color(0.2f, 0.6f, 1f, 0.4f));

        glass.FromJSON(JSONNode.Parse(record));

        Assert.Equal(level, glass.GetFilledValue());
        var c = glass.GetLiquidColor();
        Assert.Equal(rgb, (c.R, c.G, c.B));
        if (JSONNode.Parse(record).HasKey("fillValue") && level != 1f) Assert.Equal(1f, c.A);
        bool warned = room.Host.Log.Entries.Any(e => e.Level == LogLevel.Warning);
        Assert.Equal(record.Contains("full"), warned);
    }

    [Fact]
    public void AGlassRecord_HoldsItsLevelAndColour_WithoutAlpha_AndANewNode()
    {
        var glass = Make<IOGlass>("glass", 3.5f);
        glass.SetFillerPropertyBlock(0.5f, new Color(1f, 0.5f, 0.25f, 0.3f));
        var given = new JSONObject { ["x"] = 1 };

        var saved = glass.ToJSON(given)!;

        Assert.NotSame(given, saved);
        Assert.Equal(0.5f, saved["fillValue"].AsFloat);
        Assert.Equal((1f, 0.5f, 0.25f), (saved["R"].AsFloat, saved["G"].AsFloat, saved["B"].AsFloat));
        Assert.False(saved.HasKey("A") || saved.HasKey("x"));
        Assert.Equal("glass", saved["name"].Value);
    }

    // ---- the water gun and the carrier --------------------------------------------------------------------------------------

    [Theory]
    [InlineData(true, -1f)]
    [InlineData(false, 1f)]
    public void AWaterGun_SpraysInAHand_MirroredInTheLeftOne_AndStopsWhenItLeaves(bool leftHand, float scaleX)
    {
        var gun = room.Spawn<IOWaterGun>("gun", new Vector3(-14f, -8.5f, 0f), new Vector2(0.5f, 0.3f), g =>
        {
            var spray = new SceneObject("spray");
            spray.Transform.SetParent(g.Transform, keepWorld: false);
            g.watereffect = spray.AddComponent<ParticleSystem>();
        });
        room.Step();
        Assert.False(gun.watereffect!.IsPlaying);

        gun.TriggerOnParticleEffect(leftHand);
        room.Step(20);
        Assert.Equal(scaleX, gun.Transform.LocalScale.X, 3);
        Assert.True(gun.watereffect.IsPlaying);

        gun.TriggerOffParticleEffect();
        Assert.False(gun.watereffect.IsEmitting);
    }

    [Fact]
    public void ALiquidCarrier_StartsWithItsLiquidHidden()
    {
        var carrier = room.Spawn<IOLiquidCarrier>("jug", new Vector3(-14f, -8.5f, 0f), new Vector2(0.5f, 0.5f), c =>
        {
            var filler = new SceneObject("filler");
            filler.Transform.SetParent(c.Transform, keepWorld: false);
            filler.AddComponent<SpriteRenderer>();
        });
        room.Step();
        Assert.NotNull(carrier.filler);
        Assert.Equal(new Color(0f, 0f, 0f, 0f), carrier.filler!.Color);
    }
}
