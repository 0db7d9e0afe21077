/*
 * Drives tweens frame by frame on a test engine and checks their control calls, callback order,
 * look-up by target or id, and what happens when targets are destroyed or callbacks throw. One
 * step advances 0.1 seconds, so a linear tween from 0 to 10 over one second gains 1 per frame, and
 * the expected values can be read off the frame count. Most tests tween the value field; those
 * that care about callbacks use Recorded, which writes each one into events in the order it fires.
 */
using System.Collections;
using System.Numerics;

namespace Roomcraft.Engine.Tests;

public sealed class TweenControlTests : IDisposable
{
    private readonly TweenTestEngine run = new();
    private readonly List<string> events = new();
    private float value;

    public void Dispose() => run.Dispose();

    /// <summary>
    /// The linear ease keeps the value in proportion to the elapsed time, and every callback leaves
    /// one word in events, so a whole run can be compared as one string.
    /// </summary>
    private Tween Recorded(float duration = 1f)
        => Tweens.To(() => value, v => value = v, 10f, duration).SetEase(Ease.Linear)
            .OnStart(() => events.Add("start"))
            .OnUpdate(() => events.Add("update"))
            .OnStepComplete(() => events.Add("step"))
            .OnComplete(() => events.Add("complete"))
            .OnKill(() => events.Add("kill"));

    [Fact]
    public void CallbacksFireInOrderFrameByFrame()
    {
        // Each loop of 0.2 seconds takes two frames. The step callback ends each loop, complete
        // and kill follow only after the last one, and the fifth frame stays empty because the
        // tween is gone.
        Recorded(0.2f).SetLoops(2);
        for (int frame = 1; frame <= 5; frame++)
        {
            run.Step();
            events.Add("|");
        }
        Assert.Equal("start update | update step | update | update step complete kill | |", string.Join(" ", events));
    }

    /// <summary>
    /// Complete is called before any frame has run. With callbacks the skipped ones, start
    /// included, are made up for in order; without them only kill fires, because the tween is still
    /// removed. Later frames add nothing in either case.
    /// </summary>
    [Theory]
    [InlineData(true, "start update step complete kill")]
    [InlineData(false, "kill")]
    public void CompleteJumpsToTheEndWith_OrWithoutCallbacks(bool withCallbacks, string expected)
    {
        var tween = Recorded();
        tween.Complete(withCallbacks);
        Assert.Equal(10f, value);
        Assert.Equal(expected, string.Join(" ", events));
        Assert.False(tween.IsActive);
        run.Step(5);
        Assert.Equal(expected, string.Join(" ", events));
    }

    [Fact]
    public void CompleteWithoutAutoKillKeepsTheTweenForARestart()
    {
        var tween = Recorded().SetAutoKill(false);
        run.Step(3);
        tween.Complete(withCallbacks: true);
        // A second call on a finished tween does nothing, so complete is counted once.
        tween.Complete(withCallbacks: true);
        Assert.Equal(1, events.Count(e => e == "complete"));
        Assert.True(tween.IsActive);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsPlaying);

        tween.Restart();
        // Restart writes the start value at once, before the next frame. The later count shows
        // that it does not fire the start callback again.
        Assert.Equal(0f, value);
        run.Step(5);
        Assert.Equal(5f, value, 1e-4f);
        Assert.Equal(1, events.Count(e => e == "start"));
    }

    [Fact]
    public void AnEndlessTweenCompletesAtTheEndOfItsCurrentLoop()
    {
        var tween = Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        // After 1.3 seconds the first loop is over and the value has come back from 10 to 7. This
        // loop ends at 0, so Complete goes there and not to the end value of 10.
        run.Step(13); // in the second loop, going back
        tween.Complete();
        Assert.Equal(0f, value);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void KillStopsWhereItIs_AndAKilledTweenNeverCallsBack()
    {
        var tween = Recorded();
        run.Step(3);
        tween.Kill();
        Assert.Equal(3f, value, 1e-4f);
        run.Step(20);
        // Each of these calls meets a tween that is already dead, so none may move the value or
        // add an event, and kill appears just once.
        tween.Complete(withCallbacks: true);
        tween.Restart();
        tween.Kill(complete: true);
        Assert.Equal(3f, value, 1e-4f);
        Assert.Equal("start update update update kill", string.Join(" ", events));
        Assert.False(tween.IsActive);
        Assert.False(tween.IsPlaying);
    }

    [Fact]
    public void KillWithCompleteEndsOnTheEndValueWithItsCallbacks()
    {
        var tween = Recorded();
        run.Step(3);
        // Three frames gave three updates; the jump to the end adds a fourth, then step, complete
        // and kill.
        tween.Kill(complete: true);
        Assert.Equal(10f, value);
        Assert.Equal("start update update update update step complete kill", string.Join(" ", events));
    }

    [Fact]
    public void ATweenKilledFromItsOwnCallbackStopsAtOnce()
    {
        Tween? tween = null;
        int updates = 0;
        // The callback needs the tween it belongs to, hence the variable declared beforehand. The
        // first loop ends in frame 10, after that frame's update, and the kill there prevents both
        // other loops and the completion.
        tween = Tweens.To(() => value, v => value = v, 10f, 1f).SetLoops(3)
            .OnUpdate(() => updates++)
            .OnStepComplete(() => tween!.Kill())
            .OnComplete(() => events.Add("complete"));
        run.Step(30);
        Assert.Equal(10, updates);
        Assert.Empty(events);
    }

    [Fact]
    public void PausePlayRestart_AndGoto()
    {
        var tween = Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        // Seven frames are 0.7 seconds. The delay takes 0.5 of them, which leaves 0.2 seconds of
        // movement and a value of 2.
        run.Step(7);
        Assert.Equal(2f, value, 1e-4f);
        tween.Pause();
        run.Step(3);
        Assert.Equal(2f, value, 1e-4f);
        Assert.False(tween.IsPlaying);
        Assert.Equal(0, Tweens.PlayingCount);
        tween.Play();
        run.Step(1);
        Assert.Equal(3f, value, 1e-4f);

        // Goto counts from the end of the delay: 0.75 seconds give 7.5, and Elapsed leaves the
        // delay out as well.
        tween.Goto(0.75f);
        Assert.Equal(7.5f, value, 1e-4f);
        Assert.Equal(0.75f, tween.Elapsed, 1e-4f);
        run.Step(2);
        Assert.Equal(7.5f, value, 1e-4f); // Goto pauses unless told to play

        // Without the delay the two frames below already move the value to 2; with it the value
        // would still be 0. Restart also sets the paused tween going again.
        tween.Restart(includeDelay: false);
        Assert.Equal(0f, value);
        run.Step(2);
        Assert.Equal(2f, value, 1e-4f);

        // A time beyond the duration of one second is held at the end, so the value is 10 and not
        // 50.
        tween.Goto(5f, andPlay: true);
        Assert.Equal(10f, value);
        Assert.False(tween.IsActive); // reached the end: auto-killed
    }

    [Fact]
    public void KillComplete_AndQueryByTarget_OrId()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        var moveA = a.TweenMove(new Vector3(10, 0, 0), 1f);
        var scaleA = a.TweenScale(2f, 1f);
        var moveB = b.TweenMove(new Vector3(10, 0, 0), 1f).SetId("fade");
        run.Step(2);
        Assert.True(Tweens.IsTweening(a));
        Assert.True(Tweens.IsTweening("fade"));
        Assert.Equal(3, Tweens.PlayingCount);

        // The result counts the tweens affected. Tweens made through a transform have that
        // transform as their target, so both of a's finish and b's is left alone.
        Assert.Equal(2, Tweens.Complete(a));
        Assert.Equal(new Vector3(10, 0, 0), a.Position);
        Assert.Equal(new Vector3(2f), a.LocalScale);
        Assert.False(moveA.IsActive || scaleA.IsActive);
        Assert.False(Tweens.IsTweening(a));

        Assert.Equal(1, Tweens.Kill("fade"));
        Assert.False(moveB.IsActive);
        // The kill by id has already removed b's only tween, so the target finds nothing.
        Assert.Equal(0, Tweens.Kill(b));
        Assert.Equal(0, Tweens.PlayingCount);

        float x = 0f;
        // These two have neither target nor id, and KillAll still reaches them.
        Tweens.To(() => x, v => x = v, 1f, 1f);
        Tweens.To(() => x, v => x = v, 1f, 1f);
        Assert.Equal(2, Tweens.KillAll());
        Assert.Equal(0, Tweens.PlayingCount);
    }

    [Fact]
    public void KillByTargetWithCompleteRunsTheCompletionStep_AndSparesWhatItStarts()
    {
        var music = new object();
        float volume = 1f;
        Tween? fadeIn = null;
        // The completion step starts a new tween on the same target while the kill by that target
        // is still at work. The kill must count and end only the fade-out; otherwise the fade-in
        // would die as soon as it was made.
        Tweens.To(() => volume, v => volume = v, 0f, 1f).SetEase(Ease.InQuad).SetTarget(music)
            .OnComplete(() => fadeIn = Tweens.To(() => volume, v => volume = v, 0.8f, 1f).SetEase(Ease.OutCubic).SetTarget(music));
        run.Step(3);
        Assert.Equal(1, Tweens.Kill(music, complete: true));
        Assert.Equal(0f, volume);
        Assert.True(fadeIn is { IsActive: true });
        run.Step(10);
        Assert.Equal(0.8f, volume, 1e-4f);
    }

    [Fact]
    public void ATweenDiesSilentlyWithItsDestroyedTarget()
    {
        var obj = new SceneObject("toy");
        var renderer = obj.AddComponent<SpriteRenderer>();
        var move = obj.Transform.TweenMove(new Vector3(5, 0, 0), 1f).OnComplete(() => events.Add("complete")).OnKill(() => events.Add("kill"));
        var fade = renderer.TweenFade(0f, 1f).OnKill(() => events.Add("kill"));
        var other = new SceneObject("other").Transform.TweenMove(new Vector3(5, 0, 0), 1f);
        run.Step(2);
        // Taken before the destruction, to show that the tween writes nothing more to its target
        // afterwards.
        var where = obj.Transform.Position;

        EngineObject.Destroy(obj);
        fade.Kill(complete: true); // destroyed this frame already: no completion either
        run.Step(1);
        Assert.False(move.IsActive);
        Assert.False(fade.IsActive);
        Assert.True(other.IsActive);
        Assert.Equal(where, obj.Transform.Position);
        Assert.Empty(events);
    }

    /// <summary>
    /// Only the component is destroyed. The fade has the renderer as its target and dies with it,
    /// while the move belongs to the transform, which lives on.
    /// </summary>
    [Fact]
    public void ADestroyedComponentTargetKillsItsTweensOnly()
    {
        var obj = new SceneObject("lamp");
        var renderer = obj.AddComponent<SpriteRenderer>();
        var fade = renderer.TweenFade(0f, 1f);
        var move = obj.Transform.TweenMoveX(3f, 1f);
        EngineObject.Destroy(renderer);
        run.Step(1);
        Assert.False(fade.IsActive);
        Assert.True(move.IsActive);
    }

    [Fact]
    public void AFailingCallbackIsLogged_AndKillsOnlyItsTween()
    {
        float other = 0f;
        var failing = Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear)
            .OnUpdate(() => { if (value > 2.5f) throw new InvalidOperationException("boom"); })
            .OnKill(() => events.Add("kill"));
        var healthy = Tweens.To(() => other, v => other = v, 10f, 1f).SetEase(Ease.Linear);
        // The third frame sets the value to 3 and then throws, so the tween ends there without its
        // kill callback. The healthy tween still runs all five frames.
        run.Step(5);
        Assert.False(failing.IsActive);
        Assert.Equal(3f, value, 1e-4f);
        Assert.True(healthy.IsActive);
        Assert.Equal(5f, other, 1e-4f);
        Assert.Empty(events);
        Assert.True(run.LogSink.Contains(LogLevel.Error, "boom"));

        // Also when the callback runs from a call of game code.
        var second = Tweens.To(() => other, v => other = v, 1f, 1f).OnComplete(() => throw new InvalidOperationException("bang"));
        // The exception must not reach the caller of Complete; it ends in the log, as it does
        // during a frame.
        second.Complete(withCallbacks: true);
        Assert.False(second.IsActive);
        Assert.True(run.LogSink.Contains(LogLevel.Error, "bang"));
    }

    [Fact]
    public void ARoutineWaitsForCompletion_OrForTheKill()
    {
        var done = new List<(string, int)>();
        var tween = Tweens.To(() => value, v => value = v, 10f, 0.5f);
        var killed = Tweens.To(() => value, v => { }, 10f, 5f);
        run.Engine.Routines.StartUnhosted(Wait(tween, "complete"));
        run.Engine.Routines.StartUnhosted(Wait(killed, "killed"));
        run.Step(3);
        killed.Kill();
        run.Step(3);
        // Completed in frame 5, seen by the routine the frame after; the kill in between frames is seen in frame 4.
        Assert.Equal(new[] { ("killed", 4), ("complete", 6) }, done);

        // Waits once and then notes the frame in which the routine resumed; a kill must release
        // the wait just as a completion does.
        IEnumerator Wait(Tween t, string name)
        {
            yield return t.WaitForCompletion();
            done.Add((name, Time.FrameCount));
        }
    }

    /// <summary>
    /// The first tween lasts a single frame, and its completion makes the second within that same
    /// step. Had the new one advanced at once, it would read 0.1 after the first frame and 0.2
    /// after the second.
    /// </summary>
    [Fact]
    public void ATweenMadeDuringTheTweenStepStartsTheNextFrame()
    {
        float second = 0f;
        Tweens.To(() => value, v => value = v, 1f, 0.1f)
            .OnComplete(() => Tweens.To(() => second, v => second = v, 1f, 1f).SetEase(Ease.Linear));
        run.Step(1);
        Assert.Equal(0f, second);
        run.Step(1);
        Assert.Equal(0.1f, second, 1e-4f);
    }
}
