/*
 * Checks which kinds and effects a hover tool gets from the hover table, and how its actions
 * start, go on, refuse and stop. Some tests drag or hold a tool through the HouseFixture, so that
 * the tool itself finds its target and runs its actions in order. Others put an action on the
 * system's object and call OnEnter, OnHover and OnExit by hand, which isolates it from the tool's
 * own overlap search. In a real hover the actions depend on one another: a refusal by one of them
 * ends the hover for those that started before it.
 */
using System.Numerics;
using Roomcraft.Characters;
using Roomcraft.Core.Entities;
using Roomcraft.Core.Hover;
using Roomcraft.Core;
using Roomcraft.Engine;
using Roomcraft.Objects.Kitchen;
using Roomcraft.Objects.Props;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Core.Hover;

/// <summary>Hover tools: what the hover table gives them, and their actions while they are dragged over things.</summary>
public sealed class HoverToolTests : IDisposable
{
    private const string Scissors = "templates/house/tools/scissors";

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case starts in its own
    /// freshly entered house, which Dispose then closes.
    /// </summary>
    private readonly HouseFixture house = new HouseFixture().Enter();

    public void Dispose() => house.Dispose();

    /// <summary>
    /// The clip list is replaced after the tool has been made, on the sound action found among the
    /// tool and its children. Tests that check the audio source depend on this clip.
    /// </summary>
    private IOHover MakeScissors(Vector3 at)
    {
        var tool = (IOHover)house.Make(Scissors, at);
        var sound = tool.SceneObject.GetComponentInChildren<SoundHoverAction>()!;
        // The room's sound service has no snip yet; the clip comes straight from the pack.
        sound.hoverAudioClipList = [house.Packs.Load<AudioClip>("sounds/house/snip")!];
        return tool;
    }

    /// <summary>Holds the tool so that its box covers the lower part of <paramref name="target"/>.</summary>
    private void HoldOver(IOHover tool, IEntity target) => house.Hold(tool, new Vector2((target.Left + target.Right) * 0.5f, target.Bottom - 0.5f));

    /// <summary>
    /// The order of the actions matters to the tests below, which take the effect action from index
    /// 1: sound comes first, effects second. Of the three kinds the tool can hover, hair alone ends
    /// up with an effect, and the row whose path is no particle effect leaves an error in the log
    /// and no key in vfxData.
    /// </summary>
    [Fact]
    public void ATool_TakesItsKindsFromTheFirstEntryOfItsKind_AndItsEffectsFromTheRowsThatHaveOne()
    {
        var tool = MakeScissors(new Vector3(0f, -9f, 0f));

        Assert.Equal(ID.SCISSOR, tool.id);
        Assert.Equal([ID.CHARACTER_HAIR, ID.EATABLE, ID.SIMPLE_PLATE], tool.interactorIDs);
        Assert.True(tool.onReleaseFilter.IsMatch(ID.EATABLE));
        Assert.True(tool.onReleaseFilter.IsMatch(ID.GROUND));
        Assert.False(tool.onReleaseFilter.IsMatch(ID.SCULPTURE));
        Assert.Equal([typeof(SoundHoverAction), typeof(VfxHoverAction)], tool.hoverActions!.Select(a => a.GetType()));
        var vfx = (VfxHoverAction)tool.hoverActions![1];
        Assert.Equal([ID.CHARACTER_HAIR], vfx.vfxData.Keys);
        // The effect hangs under the action's transform and so travels with the tool.
        Assert.Same(vfx.Transform, vfx.vfxData[ID.CHARACTER_HAIR].Transform.Parent);
        Assert.True(house.Host.Log.Contains(LogLevel.Error, "'templates/house/effects/nothing-here') is not a particle effect"));
    }

    /// <summary>
    /// The first row expects the hair's colour unchanged, the second expects black where the hair
    /// is white. Components are compared to two decimals.
    /// </summary>
    [Theory]
    [InlineData(0.545f, 0.353f, 0.169f, 0.545f, 0.353f, 0.169f)]
    [InlineData(1f, 1f, 1f, 0f, 0f, 0f)]
    public void ScissorsOverHair_SnipInTheHairsColour_BlackForWhiteHair_WithTheirSoundUntilTheyLeave(float r, float g, float b, float er, float eg, float eb)
    {
        var wig = house.Find<CharacterHair>("Wig");
        // Recoloured before the tool is held over the wig, because the hover is what passes the
        // colour on to the effect.
        house.Find<SpriteRenderer>("Wig").Color = new Color(r, g, b, 1f);
        var tool = MakeScissors(new Vector3(4f, -9f, 0f));
        var vfx = (VfxHoverAction)tool.hoverActions![1];
        var audio = tool.SceneObject.GetComponent<AudioSource>()!;

        // The pointer is held half a unit below the wig's lower edge, so it is the tool's box and
        // not the pointer that meets the hair.
        HoldOver(tool, wig);

        Assert.Same(wig, tool.HoverInteractor);
        var snips = vfx.vfxData[ID.CHARACTER_HAIR];
        Assert.True(snips.IsPlaying);
        var start = snips.StartColor;
        Assert.Equal(er, start.R, 2);
        Assert.Equal(eg, start.G, 2);
        Assert.Equal(eb, start.B, 2);
        Assert.True(audio.IsPlaying);

        // Drags away in ten steps of 0.4, ending 4 units to the right of the wig, then lets 20
        // frames pass so that the hover can end.
        for (int i = 1; i <= 10; i++) house.Move(new Vector2(wig.Right + 0.4f * i, wig.Bottom - 0.5f));
        house.Step(20);

        Assert.Null(tool.HoverInteractor);
        Assert.False(snips.IsPlaying);
        Assert.False(audio.IsPlaying);
    }

    /// <summary>
    /// Food is among the scissors' kinds, so the hover is tried, but vfxData has no key for it. The
    /// clip on the audio source proves that the sound action had been entered; the silence
    /// afterwards therefore comes from its being stopped, not from its never having begun.
    /// </summary>
    [Fact]
    public void AHoverThatALaterActionRefuses_StopsWhatTheEarlierActionsStarted()
    {
        var pancake = house.Make("templates/house/food/pancake", new Vector3(8f, -9f, 0f));
        var tool = MakeScissors(new Vector3(4f, -9f, 0f));
        var audio = tool.SceneObject.GetComponent<AudioSource>()!;

        HoldOver(tool, pancake);

        // The sound action accepted and put its clip on, then the effect action found no effect for food.
        Assert.NotNull(audio.Clip);
        Assert.Null(tool.HoverInteractor);
        Assert.False(audio.IsPlaying);
    }

    /// <summary>
    /// The tool's right edge is −14 + 0.5 = −13.5, exactly the left edge of the first probe, and
    /// shared edges do not count as overlap. The second probe starts at −13.75 and reaches 0.25
    /// inside. These values are exact in binary, so the edges can be compared without a tolerance.
    /// </summary>
    [Fact]
    public void AnEntityTouchingTheToolsBoxEdge_IsNotOverlapped()
    {
        var tool = house.Spawn<IOHover>("comb", new Vector3(-14f, -3f, 0f), new Vector2(1f, 1f));
        var touching = house.Spawn<ProbeEntity>("touching", new Vector3(-13f, -3f, 0f), new Vector2(1f, 0.5f));
        var into = house.Spawn<ProbeEntity>("into", new Vector3(-13.25f, -3f, 0f), new Vector2(1f, 0.5f));

        Assert.Equal(touching.Left, tool.InteracteeCollider!.Bounds.Center.X + tool.InteracteeCollider.Bounds.Extents.X);
        Assert.False(tool.IsOverlapAABB(touching));
        Assert.True(tool.IsOverlapAABB(into));
    }

    /// <summary>
    /// Three sprites allow two changes, from index 0 to 2. Each change needs its own full stretch
    /// of hovering, and once the last sprite is reached the next stretch ends with OnHover
    /// returning false and the index left at 2.
    /// </summary>
    [Fact]
    public void CarvingAStatue_TakesMoreThanTheChangeTimeOfHovering_PerStep_AndEndsWhenItIsFinished()
    {
        var block = house.Packs.Load<Sprite>("sprites/house/bun")!;
        var statue = house.Spawn<IOSculpture>("statue", new Vector3(10f, -9f, 0f), new Vector2(1f, 1f), s =>
        {
            s.isCompletedAtStart = false;
            s.spritesToChange = [block, block, block];
        });
        var carve = house.System.SceneObject.AddComponent<SpriteChangeHoverAction>();
        var tool = house.Spawn<IOHover>("chisel", new Vector3(12f, -9f, 0f), new Vector2(1f, 1f));

        // Steps one frame per OnHover call and returns the number of frames until the sprite
        // changed, the negative number if the action ended the hover instead, or 0 if neither
        // happened within 199 frames. The ranges of 60 to 61 leave room for rounding in the summed
        // frame times.
        int HoverUntilChanged()
        {
            int before = statue.currentIndex;
            for (int frames = 1; frames < 200; frames++)
            {
                house.Step();
                if (!carve.OnHover(tool, statue)) return -frames;
                if (statue.currentIndex != before) return frames;
            }
            return 0;
        }

        Assert.True(carve.OnEnter(tool, statue));
        Assert.InRange(HoverUntilChanged(), 60, 61);
        house.Step(30);
        // About half a change's worth of hovering, which OnExit must throw away. If it were kept,
        // the next change would come after some 30 frames and miss the range of 60 to 61.
        for (int i = 0; i < 30; i++) carve.OnHover(tool, statue);
        carve.OnExit(tool, statue);
        Assert.Equal(0f, carve.timer);
        Assert.Equal(1, statue.currentIndex);
        Assert.InRange(HoverUntilChanged(), 60, 61);
        Assert.Equal(2, statue.currentIndex);
        Assert.InRange(HoverUntilChanged(), -61, -60);
        Assert.Equal(2, statue.currentIndex);
    }

    /// <summary>
    /// No frame is stepped between the calls, so the cut cannot depend on a timer. The bin is
    /// refused on entering and on hovering alike.
    /// </summary>
    [Fact]
    public void TheSpriteAction_CutsFoodAtOnce_AndRefusesAnythingElse()
    {
        var pancake = (IOEatable)house.Make("templates/house/food/pancake", new Vector3(8f, -9f, 0f));
        var action = house.System.SceneObject.AddComponent<SpriteChangeHoverAction>();
        var tool = house.Spawn<IOHover>("knife", new Vector3(12f, -9f, 0f), new Vector2(1f, 1f));
        var bin = house.Find<Roomcraft.RoomCreator.IETrash>("Bin");

        Assert.True(action.OnEnter(tool, pancake));
        Assert.True(action.OnHover(tool, pancake));
        Assert.Same(pancake.cuttingSprite, pancake.GetSprite());
        Assert.False(action.OnEnter(tool, bin));
        Assert.False(action.OnHover(tool, bin));
    }

    /// <summary>
    /// The effect outlives the release in one case: the flag is set and the tool lands on a hand.
    /// Letting go elsewhere, or landing on a hand without the flag, stops it.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void ASelectionEffect_PlaysWhileHeld_AndGoesOnInAHandOnlyWhenSoSet(bool playOnCharacterHand, bool dropOnHand, bool stillPlaying)
    {
        var hand = house.Spawn<GrippingHand>("hand", new Vector3(-8f, -6f, 0f), new Vector2(1.5f, 1.5f));
        var effect = EngineObject.Instantiate(house.Packs.Load<SceneObject>("templates/house/effects/snips")!).GetComponent<ParticleSystem>()!;
        OnSelectVfxAction? action = null;
        // The action is added during setup, so that it is there when the tool gathers its
        // hoverActions.
        var tool = house.Spawn<IOHover>("brush", new Vector3(-12f, -9f, 0f), new Vector2(0.6f, 0.6f), t =>
        {
            action = t.SceneObject.AddComponent<OnSelectVfxAction>();
            action.vfxEffect = effect;
            action.playOnCharacterHand = playOnCharacterHand;
        });
        Assert.Same(action, Assert.Single(tool.hoverActions!));
        var landed = new List<IEntity?>();
        tool.OnAfterEntityReleased += landed.Add;

        tool.OnPointerDown(new Vector2(-12f, -8.7f), 0);
        Assert.True(effect.IsPlaying);
        // Moved directly onto the hand, so that the release at the tool's position finds it;
        // otherwise the release reports null as the place it landed.
        if (dropOnHand) tool.Transform.Position = hand.Transform.Position;
        tool.OnPointerUp(HouseFixture.Xy(tool.Transform.Position), 0);

        Assert.Equal(dropOnHand ? hand : null, Assert.Single(landed));
        Assert.Equal(stillPlaying, effect.IsPlaying);
    }

    /// <summary>
    /// The drip waits for the turn: after 14 frames nothing flows, after 34 the spout stands at 90
    /// degrees and drips in dripColor. On release the drip stops at once, before another frame,
    /// while the turn back to 0 is given 30 frames.
    /// </summary>
    [Fact]
    public void APouringTool_TurnsAndDripsOncePickedUp_AndStopsAndTurnsBackBeforeItIsLetGo()
    {
        var drip = EngineObject.Instantiate(house.Packs.Load<SceneObject>("templates/house/effects/snips")!).GetComponent<ParticleSystem>()!;
        RotateOnSelectHoverAction? pour = null;
        var tool = house.Spawn<IOHover>("bottle", new Vector3(-12f, -9f, 0f), new Vector2(0.6f, 0.6f), t =>
        {
            // The action sits on a child of the tool, and its own transform is the one whose angle
            // is checked.
            var spout = new SceneObject("spout");
            spout.Transform.SetParent(t.Transform, keepWorld: false);
            pour = spout.AddComponent<RotateOnSelectHoverAction>();
            pour.fromRotate = 0f;
            pour.toRotate = 90f;
            pour.dripColor = Color.Blue;
            pour.vfx_effect = drip;
        });

        house.Down(new Vector2(-12f, -9f));
        house.Step(14);
        Assert.False(drip.IsPlaying);
        house.Step(20);
        Assert.Equal(90f, pour!.Transform.EulerAngles.Z, 1);
        Assert.True(drip.IsPlaying);
        Assert.Equal(Color.Blue, drip.StartColor);

        house.Up(new Vector2(-12f, -9f));
        Assert.False(drip.IsPlaying);
        house.Step(30);
        Assert.Equal(0f, pour.Transform.EulerAngles.Z, 1);
    }

    /// <summary>
    /// An empty sound list still has to be accepted, since a refusal would end the hover for the
    /// tool's other actions too. Init is called by hand because the action is on the system's
    /// object and not on the tool.
    /// </summary>
    [Fact]
    public void AToolWithoutSounds_HoversInSilence()
    {
        var quiet = house.System.SceneObject.AddComponent<SoundHoverAction>();
        quiet.hoverSounds = [];
        var tool = house.Spawn<IOHover>("mirror", new Vector3(12f, -9f, 0f), new Vector2(1f, 1f));
        quiet.Init(house.System, tool);

        Assert.True(quiet.OnEnter(tool, house.Find<CharacterHair>("Wig")));
        Assert.True(quiet.OnHover(tool, house.Find<CharacterHair>("Wig")));
    }

    /// <summary>
    /// The case without a hit comes first, because an effect that was already playing would hide a
    /// wrong one. OnExit makes the action let go of its target, so a late animation event hits
    /// nothing until the target is entered again.
    /// </summary>
    [Fact]
    public void TheAnimationEvent_HitsTheTargetOnlyWhileItIsHovered()
    {
        var hit = EngineObject.Instantiate(house.Packs.Load<SceneObject>("templates/house/effects/snips")!).GetComponent<ParticleSystem>()!;
        var target = house.Spawn<IOTargetPractice>("target", new Vector3(10f, -8f, 0f), new Vector2(1f, 1f), t => t.hitVfx = hit);
        var swing = house.System.SceneObject.AddComponent<AnimationHoverAction>();
        var tool = house.Spawn<IOHover>("bat", new Vector3(12f, -9f, 0f), new Vector2(1f, 1f));

        Assert.True(swing.OnEnter(tool, target));
        swing.OnExit(tool, target);
        swing.AnimationCallback();
        Assert.False(hit.IsPlaying);

        swing.OnEnter(tool, target);
        swing.AnimationCallback();
        Assert.True(hit.IsPlaying);
    }

    /// <summary>A hand that takes what is dropped on it.</summary>
    private sealed class GrippingHand : CharacterHand
    {
        /// <summary>
        /// Returning true accepts the drop; taking the tool as a child is what puts it in the hand.
        /// </summary>
        public override bool OnHandleInteractee(IObject interactee)
        {
            interactee.SetParent(this);
            return true;
        }
    }
}
