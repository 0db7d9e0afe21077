/*
 * Covers four props that react to taps or hits, each spawned into the shared room. The blocker and
 * the pop-up are tested against a Behind object deeper at the same point, whose count tells
 * whether a tap got past them. The notifier is driven by switching its object on and off, with a
 * Listener on the parent counting the calls. The target is hit directly and its animation and
 * particles are checked.
 */
using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;
using Roomcraft.Objects.Props;
using Roomcraft.Tests.Objects.Taps;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Objects.Props;

/// <summary>The props that answer taps: the tap blocker, the pop-up decoration, the notifier and the target.</summary>
public sealed class TapPropTests : TestRoomTests
{
    private static readonly Vector2 At = new(0f, -3f);

    // Taps offered to it are counted and, unless told otherwise, taken.
    private sealed class Behind : IOSimple
    {
        public int taps;

        /// <summary>
        /// Returning true takes the tap, so the count rises by one for each tap that gets past the
        /// prop in front.
        /// </summary>
        public override bool OnTap(Vector2 worldPoint, int pointerId)
        {
            taps++;
            return true;
        }
    }

    private Behind Back() => room.Spawn<Behind>("behind", new Vector3(At.X, At.Y, 3f), Vector2.One, b => b.isStatic = true);

    [Fact]
    public void TheTapBlocker_TakesTheTap_SoNothingBehindItHearsIt_AndIsNeverLifted()
    {
        var behind = Back();
        // The id is set before the checks to show that the blocker keeps the one it was given,
        // while its static state and empty release filter come without being asked for.
        var blocker = room.Spawn<IOObstructTapInput>("blocker", new Vector3(At.X, At.Y, 1f), new Vector2(2f, 2f), b => b.id = ID.WALL);
        room.Step();

        room.Host.Tap(room.Screen(At));
        room.Step();

        Assert.Equal(0, behind.taps);
        Assert.True(blocker.isStatic);
        Assert.Equal(ID.WALL, blocker.id);
        Assert.Empty(blocker.onReleaseFilter.interactors);
        Assert.False(blocker.InteracteeCollider!.Enabled);
        Assert.Null(blocker.OnPointerDown(At, 0));
    }

    [Fact]
    public void APopUpDecoration_GrowsStaysAndShrinks_AndWhileItShows_TapsGoToWhatIsBehind()
    {
        var behind = Back();
        var picture = new SceneObject("Picture");
        var pop = room.Spawn<PlayTweenOnTap>("pop", new Vector3(At.X, At.Y, 1f), Vector2.One, p =>
        {
            picture.Transform.SetParent(p.Transform, keepWorld: false);
            // Starting at zero scale, the picture is invisible until the tap makes it grow to 1.
            picture.Transform.LocalScale = Vector3.Zero;
            p.scaleTransform = picture.Transform;
        });
        room.Step();
        Assert.True(pop.isStatic);

        room.Host.Tap(room.Screen(At));
        Assert.Equal(0, behind.taps);
        // The seconds are turned into whole steps and the cast cuts off any fraction, so a few
        // spare steps make sure the phase has ended.
        room.Step((int)(PlayTweenOnTap.GrowSeconds / RoomFixture.Dt) + 2);
        Assert.Equal(1f, picture.Transform.LocalScale.X, 3);

        room.Host.Tap(room.Screen(At));
        // The pop-up is fully grown and still showing, so it declines this tap and the object
        // behind gets its first one.
        Assert.Equal(1, behind.taps);
        room.Step((int)((PlayTweenOnTap.ShowSeconds + PlayTweenOnTap.ShrinkSeconds) / RoomFixture.Dt) + 4);
        Assert.Equal(0f, picture.Transform.LocalScale.X, 3);
        Assert.False(pop.IsPlaying);

        room.Host.Tap(room.Screen(At));
        // Once shrunk, the pop-up takes taps again: the count behind stays at 1 and a new round
        // starts playing.
        Assert.Equal(1, behind.taps);
        Assert.True(pop.IsPlaying);
    }

    // Counts the notifications it is sent.
    private sealed class Listener : Behaviour
    {
        public int heard;

        public void PartyTime() => heard++;
    }

    [Fact]
    public void TheNotifier_CallsItsMethodUpItsPath_WhenSwitchedOnAndOff_WithoutLeavingTheRoom()
    {
        var holder = room.Spawn<IOSimple>("holder", new Vector3(4f, -3f, 0f), Vector2.One);
        var listener = holder.SceneObject.AddComponent<Listener>();
        var light = new SceneObject("Light");
        // The object is switched off before the notifier is added, so the method name and the
        // system are in place by the time the first switch-on sends its call.
        light.SetActive(false);
        light.Transform.SetParent(holder.Transform, keepWorld: false);
        light.AddComponent<BoxCollider2D>();
        var notifier = light.AddComponent<NotifyOnTap>();
        notifier.Callback_Function = nameof(Listener.PartyTime);
        notifier.SetISystem(room.System);
        // Taken before the toggling, this number shows that switching off and on neither removes
        // an entity from the room's list nor adds one.
        int registered = room.System.RegisteredEntities.Count;

        light.SetActive(true);
        Assert.Equal(1, listener.heard);
        light.SetActive(false);
        Assert.Equal(2, listener.heard);
        Assert.Equal(registered, room.System.RegisteredEntities.Count);

        light.SetActive(true);
        Assert.Equal(3, listener.heard);
        // The light is on when its holder is destroyed. The count must stay at 3, because going
        // away with the parent is not a switch-off to report.
        EngineObject.Destroy(holder.SceneObject);
        room.Step();
        Assert.Equal(3, listener.heard);
        Assert.DoesNotContain(room.Host.Log.Entries, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void ANotifierNamingAMethodNobodyHas_OnlyReportsIt()
    {
        var light = new SceneObject("Light");
        light.SetActive(false);
        light.Transform.SetParent(room.System.Transform, keepWorld: false);
        light.AddComponent<NotifyOnTap>().Callback_Function = "NoSuchThing";

        // A name that matches no method must end up as an error entry in the log and must not
        // throw out of SetActive, which would fail the test here.
        light.SetActive(true);

        Assert.Contains(room.Host.Log.Entries, e => e.Level >= LogLevel.Error && e.Message.Contains("NoSuchThing"));
    }

    [Fact]
    public void TheTarget_PlaysItsHit()
    {
        var target = room.Spawn<IOTargetPractice>("target", new Vector3(5f, -3f, 0f), Vector2.One, t =>
        {
            t.animator = TapRig.Animator(t.SceneObject, 2);
            t.hitVfx = new SceneObject("Hit").AddComponent<ParticleSystem>();
        });
        room.Step();
        // No id is given in the set-up above, so the target has assigned its own.
        Assert.Equal(ID.TARGET_PRACTICE, target.id);

        target.GetHit();
        room.Step();

        Assert.Equal("anim1", TapRig.Playing(target.animator!, 2));
        Assert.True(target.hitVfx!.IsPlaying);
    }
}
