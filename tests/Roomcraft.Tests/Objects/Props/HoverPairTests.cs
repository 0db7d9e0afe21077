/*
 * Carries a wand over a cake with pointer moves and watches both ends of the pairing. The wand, an
 * IOHoverDrag, names the kind it works on in interactorID; the cake, an IOHoverModify, runs its
 * Change routine while the wand is over it. Frosting counts the frames of that routine, so a
 * rising or resting count tells whether the change is running.
 */
using System.Collections;
using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Engine;
using Roomcraft.Objects.Props;
using Roomcraft.Tests.Objects.Taps;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Objects.Props;

/// <summary>An operator carried over the thing it works on: its effect and animation, and the change it runs there.</summary>
public sealed class HoverPairTests : TestRoomTests
{
    private const int Wand = ID.HOVER_ANIM;
    private const int Cake = ID.SIMPLE_PLATE;

    // A change that runs for as long as it is let run.
    private sealed class Frosting : IOHoverModify
    {
        /// <summary>
        /// Goes up once per resumed frame of Change, so two readings some steps apart show whether
        /// the routine still runs.
        /// </summary>
        public int frames;

        public override IEnumerator Change()
        {
            // The loop has no end of its own, so a count that stops rising proves that the routine
            // was stopped from outside.
            while (true)
            {
                frames++;
                yield return null;
            }
        }
    }

    private IOHoverDrag MakeWand(bool regular = true) =>
        room.Spawn<IOHoverDrag>("wand", new Vector3(-4f, -3f, 0f), new Vector2(0.6f, 0.6f), w =>
        {
            w.selfID = Wand;
            w.interactorID = Cake;
            w.canInteractWithRegularElements = regular;
            w.playEffectOnEnter = w.playAnimationOnEnter = true;
            w.particleEffect = new SceneObject("Sparkles").AddComponent<ParticleSystem>();
            // Started on purpose: the effect has to be silent after the first step, which shows
            // that the wand stops it when it starts up.
            w.particleEffect.Play();
            w.animator = TapRig.Animator(w.SceneObject, 2);
        });

    private Frosting MakeCake(int kind = Cake) =>
        room.Spawn<Frosting>("cake", new Vector3(3f, -3f, 1f), new Vector2(1.5f, 3f), c =>
        {
            c.selfID = kind;
            c.isStatic = true;
        });

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheWand_WorksOnItsOneKind_AndOnRegularHoldersOnlyWhenAllowed(bool regular)
    {
        var wand = MakeWand(regular);
        room.Step();
        Assert.Equal(Wand, wand.id);
        Assert.False(wand.particleEffect!.IsPlaying);
        Assert.True(wand.onReleaseFilter.IsMatch(Cake));
        // The ground stands for a regular holder here, so it matches exactly when the flag allows
        // it, while the cake's kind matches in both cases.
        Assert.Equal(regular, wand.onReleaseFilter.IsMatch(ID.GROUND));
    }

    [Fact]
    public void HeldOverTheCake_TheWandSparklesAndPlays_AndTheCakeChanges_UntilItIsTakenAway()
    {
        var wand = MakeWand();
        var cake = MakeCake();
        room.Step();
        Assert.Equal(Cake, cake.id);
        Assert.Null(cake.OnPointerDown(Vector2.Zero, 0));

        room.Down(new Vector2(-4f, -3f));
        // Twenty small moves cover the 7 units from x -4 to x 3, 0.35 at a time, so the wand is
        // dragged across instead of jumping.
        for (int i = 1; i <= 20; i++) room.Move(Vector2.Lerp(new Vector2(-4f, -3f), new Vector2(3f, -3f), i / 20f));
        room.Step(20);
        Assert.Same(cake, wand.HoverInteractor);
        Assert.True(wand.particleEffect!.IsPlaying);
        Assert.Equal("anim1", TapRig.Playing(wand.animator!, 2));
        int changed = cake.frames;
        // Twenty steps have passed over the cake, so more than five changed frames leaves room for
        // a late start.
        Assert.True(changed > 5);

        room.Move(new Vector2(-4f, -3f));
        room.Step(20);
        Assert.Null(wand.HoverInteractor);
        Assert.False(wand.particleEffect.IsPlaying);
        Assert.Equal("anim0", TapRig.Playing(wand.animator!, 2));
        int stopped = cake.frames;
        room.Step(10);
        // The count is read after the exit and again ten steps later; equal readings mean that the
        // change has ended, not just slowed.
        Assert.Equal(stopped, cake.frames);
        room.Up(new Vector2(-4f, -3f));
    }

    [Fact]
    public void OverAThingOfAnotherKind_TheWandDoesNothing()
    {
        var wand = MakeWand();
        var other = MakeCake(ID.GLASS);
        room.Step();

        room.Down(new Vector2(-4f, -3f));
        for (int i = 1; i <= 20; i++) room.Move(Vector2.Lerp(new Vector2(-4f, -3f), new Vector2(3f, -3f), i / 20f));
        room.Step(20);

        // Regular holders are allowed for this wand, so the check rules out this one thing and
        // doesn't demand that there is no interactor.
        Assert.NotSame(other, wand.HoverInteractor);
        Assert.False(wand.particleEffect!.IsPlaying);
        Assert.Equal(0, other.frames);
        room.Up(new Vector2(3f, -3f));
    }

    [Fact]
    public void TheBaseChange_WaitsAFrameAndEnds()
    {
        var plain = room.Spawn<IOHoverModify>("plain", new Vector3(6f, -3f, 0f), Vector2.One);
        room.Step();
        // Enter and exit are called directly, without a wand, to look at the base routine alone.
        // The exit at the end comes after the change has finished and must cope with that.
        plain.HoverEnterDetected();
        Assert.True(plain.IsChanging);
        room.Step(2);
        Assert.False(plain.IsChanging);
        plain.HoverExitDetected();
    }
}
