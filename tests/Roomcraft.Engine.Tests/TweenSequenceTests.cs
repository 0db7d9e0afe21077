/*
 * Checks how a Sequence places tweens, pauses, callbacks and other sequences on one timeline and
 * drives them from a single play head. The tests build a sequence from linear tweens on the fields
 * x, y, z and w, advance the engine to an absolute time with RunTo, then compare the fields and
 * the callback log. Mark writes to that log, stamping each entry with the engine's time. A
 * sequence must be fully built before the first frame runs, because it takes no more tweens once
 * it has started.
 */
using System.Numerics;

namespace Roomcraft.Engine.Tests;

public sealed class TweenSequenceTests : IDisposable
{
    /// <summary>
    /// The test times are multiples of this step, so RunTo can stop on them; a time between two
    /// frames would be overshot.
    /// </summary>
    private const float Frame = 0.05f;
    private readonly TweenTestEngine run = new();
    private readonly List<string> events = new();
    private float x, y, z, w;

    public void Dispose() => run.Dispose();

    private Tween X(float end, float duration) => Tweens.To(() => x, v => x = v, end, duration).SetEase(Ease.Linear);

    private Tween Y(float end, float duration) => Tweens.To(() => y, v => y = v, end, duration).SetEase(Ease.Linear);

    private Tween Z(float end, float duration) => Tweens.To(() => z, v => z = v, end, duration).SetEase(Ease.Linear);

    private Tween W(float end, float duration) => Tweens.To(() => w, v => w = v, end, duration).SetEase(Ease.Linear);

    /// <summary>
    /// Time counts from the creation of the engine, not from the last call, so successive calls
    /// need rising targets and a time already reached runs no frame. The tolerance of 1e-4 stops a
    /// sum of frames that falls slightly short of the target from costing an extra frame.
    /// </summary>
    private void RunTo(float seconds)
    {
        while (run.Engine.Time.CurrentTime < seconds - 1e-4f) run.Step(1, Frame);
    }

    private void Mark(string name) => events.Add($"{name}@{run.Engine.Time.CurrentTime:0.00}");

    /// <summary>
    /// Append goes to the current end, Join starts together with the last appended tween, and
    /// Insert uses an absolute time without moving that end. The joined and inserted tweens finish
    /// early, so the length is 1 + 0.5 + 1 = 2.5. The callbacks are deliberately added out of time
    /// order.
    /// </summary>
    private Sequence Timeline()
        => Tweens.Sequence()
            .Append(X(1f, 1f))                  // 0 .. 1
            .AppendInterval(0.5f)               // 1 .. 1.5
            .Append(Y(1f, 1f))                  // 1.5 .. 2.5
            .Join(Z(1f, 0.5f))                  // 1.5 .. 2
            .Insert(0.25f, W(1f, 0.5f))         // 0.25 .. 0.75
            .AppendCallback(() => Mark("end"))  // 2.5
            .InsertCallback(0.75f, () => Mark("mid"))
            .InsertCallback(0f, () => Mark("zero"));

    [Theory]
    [InlineData(0.5f, 0.5f, 0f, 0f, 0.5f)]
    [InlineData(1.2f, 1f, 0f, 0f, 1f)]
    [InlineData(1.8f, 1f, 0.3f, 0.6f, 1f)]
    [InlineData(2.5f, 1f, 1f, 1f, 1f)]
    public void AppendJoinInsert_AndIntervalsPlaceTweensOnTheTimeline(float time, float ex, float ey, float ez, float ew)
    {
        // At 1.8 s, Y is 0.3 s into its 1 s and Z 0.3 s into its 0.5 s, giving 0.3 and 0.6, while
        // X and W hold their end values.
        var seq = Timeline();
        Assert.Equal(2.5f, seq.Duration, 1e-5f);
        RunTo(time);
        Assert.Equal(ex, x, 1e-3f);
        Assert.Equal(ey, y, 1e-3f);
        Assert.Equal(ez, z, 1e-3f);
        Assert.Equal(ew, w, 1e-3f);
    }

    [Fact]
    public void TimelineCallbacksFire_WhenThePlayHeadReachesThem()
    {
        // The callback at 0 fires with the first advance, not on creation, hence the stamp 0.05.
        // At 2.5 s the timeline's own callback comes before OnComplete in the same frame. Running
        // on to 3 s also shows that nothing fires twice.
        var seq = Timeline().OnComplete(() => Mark("complete"));
        RunTo(3f);
        Assert.Equal(new[] { "zero@0.05", "mid@0.75", "end@2.50", "complete@2.50" }, events);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void PrependAndPrependIntervalPushEverythingLater()
    {
        // Each prepend shifts what is already there, so the last one comes first: the pause takes
        // 0 to 0.25, Y 0.25 to 0.75 and X 0.75 to 1.75. At 0.5 s, Y is therefore half done.
        var seq = Tweens.Sequence().Append(X(1f, 1f)).Prepend(Y(1f, 0.5f)).PrependInterval(0.25f);
        Assert.Equal(1.75f, seq.Duration, 1e-5f);
        RunTo(0.5f);
        Assert.Equal(0.5f, y, 1e-3f);
        Assert.Equal(0f, x);
        RunTo(1.25f);
        Assert.Equal(1f, y, 1e-3f);
        Assert.Equal(0.5f, x, 1e-3f);
    }

    [Fact]
    public void EachTweenReadsItsStartValue_WhenThePlayHeadReachesIt()
    {
        // The second tween starts at 1 s, when x is 5, so its relative end is 6. Had it read its
        // start on creation, when x was 0, it would end on 1.
        Tweens.Sequence().Append(X(5f, 1f)).Append(X(1f, 1f).SetRelative());
        RunTo(0.5f);
        Assert.Equal(2.5f, x, 1e-3f); // the second tween has not touched x yet
        RunTo(1.5f);
        Assert.Equal(5.5f, x, 1e-3f);
        RunTo(2f);
        Assert.Equal(6f, x, 1e-3f);
    }

    [Fact]
    public void ASequenceOwnsItsTweens()
    {
        // The inserted tween must not run by itself: x stays 0 until the play head reaches 1 s,
        // and only the sequence counts as playing.
        var inside = X(1f, 1f);
        var seq = Tweens.Sequence().Insert(1f, inside);
        RunTo(0.5f);
        Assert.Equal(0f, x);
        Assert.Equal(1, Tweens.PlayingCount);
        Assert.True(inside.IsNested);

        // Kill and Pause on a nested tween are refused with a warning. At 1.5 s it is half done,
        // which shows that neither call took effect.
        inside.Kill();
        inside.Pause();
        Assert.True(inside.IsActive);
        Assert.True(run.LogSink.Contains(LogLevel.Warning, "through its sequence"));
        RunTo(1.5f);
        Assert.Equal(0.5f, x, 1e-3f);

        // Ending the sequence ends the tweens it owns too.
        seq.Kill();
        Assert.False(inside.IsActive);
    }

    [Fact]
    public void AStartedSequenceTakesNoMoreTweens()
    {
        // One frame is enough to start the sequence. The refused Append leaves both sides
        // unchanged: the late tween stays independent and the duration stays 1.
        var seq = Tweens.Sequence().Append(X(1f, 1f));
        run.Step(1, Frame);
        var late = Y(1f, 1f);
        seq.Append(late);
        Assert.False(late.IsNested);
        Assert.Equal(1f, seq.Duration);
        Assert.True(run.LogSink.Contains(LogLevel.Warning, "sequence cannot be changed"));
    }

    [Fact]
    public void NestedSequencesPlayOnTheOuterTimeline()
    {
        // The inner sequence sits at 0.5 to 1.5 as if it were one tween, so its closing callback
        // fires at 1.5 on the outer clock and Y follows from there to 2.5.
        var inner = Tweens.Sequence().Append(X(1f, 1f)).AppendCallback(() => Mark("inner"));
        var outer = Tweens.Sequence().AppendInterval(0.5f).Append(inner).Append(Y(1f, 1f)).AppendCallback(() => Mark("outer"));
        Assert.Equal(2.5f, outer.Duration, 1e-5f);
        RunTo(1f);
        Assert.Equal(0.5f, x, 1e-3f);
        Assert.Equal(0f, y);
        RunTo(2f);
        Assert.Equal(1f, x);
        Assert.Equal(0.5f, y, 1e-3f);
        RunTo(3f);
        Assert.Equal(new[] { "inner@1.50", "outer@2.50" }, events);
    }

    [Fact]
    public void RestartLoopsRewindEveryTweenToItsFirstStartValue()
    {
        // The guiding hand: wait, then move from where it stands to the end, over and over.
        var hand = new SceneObject("hand").Transform;
        // The start differs from the origin, so a rewind to a default position would be noticed.
        // One cycle lasts 0.6 + 1.5 = 2.1 s.
        hand.LocalPosition = new Vector3(1, 0, 0);
        int starts = 0, loops = 0;
        var arrivals = new List<Vector3>();
        Tweens.Sequence()
            .AppendInterval(0.6f)
            .Append(hand.TweenLocalMove(new Vector3(4, 0, 0), 1.5f).SetEase(Ease.InOutQuad).OnComplete(() => arrivals.Add(hand.LocalPosition)))
            .InsertCallback(0f, () => Mark("cycle"))
            .SetLoops(-1)
            .OnStart(() => starts++)
            .OnStepComplete(() => loops++);
        RunTo(2.1f);
        // The move arrived at the end of the loop, and the new loop put the hand back at once.
        Assert.Equal(new[] { new Vector3(4, 0, 0) }, arrivals);
        Assert.Equal(new Vector3(1, 0, 0), hand.LocalPosition);
        RunTo(2.3f);
        Assert.Equal(new Vector3(1, 0, 0), hand.LocalPosition);
        // This is 0.75 s into the second move, half its length. InOutQuad gives 0.5 there, so X is
        // 1 + 3 * 0.5 = 2.5; the start value is the same as in the first cycle.
        RunTo(2.1f + 0.6f + 0.75f);
        Assert.Equal(2.5f, hand.LocalPosition.X, 1e-3f);
        // Three cycles end at 2.1, 4.2 and 6.3 s, and the fourth has just begun. OnStart belongs
        // to the whole run and fires once, but the nested OnComplete and the callback at 0 fire
        // again in each cycle.
        RunTo(6.35f);
        Assert.Equal(1, starts);
        Assert.Equal(3, loops);
        Assert.Equal(3, arrivals.Count);
        Assert.Equal(new[] { "cycle@0.05", "cycle@2.10", "cycle@4.20", "cycle@6.30" }, events);
    }

    [Theory]
    [InlineData(1.5f, 10f, 5f, false)]
    [InlineData(2.5f, 10f, 5f, false)]
    [InlineData(3.5f, 5f, 0f, false)]
    [InlineData(4.0f, 0f, 0f, true)]
    public void YoyoLoopsPlayTheTimelineBackwards(float time, float ex, float ey, bool complete)
    {
        // The second loop runs the 2 s timeline in reverse, so 2.5 s corresponds to position 1.5,
        // with X at 10 and Y at 5. At 3.5 s the position is 0.5: Y is back at 0 and X is half way
        // back.
        var seq = Tweens.Sequence().Append(X(10f, 1f)).Append(Y(10f, 1f)).SetLoops(2, LoopType.Yoyo).SetAutoKill(false);
        RunTo(time);
        Assert.Equal(ex, x, 1e-3f);
        Assert.Equal(ey, y, 1e-3f);
        Assert.Equal(complete, seq.IsComplete);
    }

    [Theory]
    [InlineData(true, "zero@0.00 mid@0.00 end@0.00 complete@0.00")]
    [InlineData(false, "")]
    public void CompletingASequencePassesItsCallbacksOnly_WhenAsked(bool withCallbacks, string expected)
    {
        // No frame runs before Complete, so callbacks that fire carry the time 0.00. They come in
        // timeline order, with OnComplete last, and all four values jump to their ends either way.
        var seq = Timeline().OnComplete(() => Mark("complete"));
        seq.Complete(withCallbacks);
        Assert.Equal((1f, 1f, 1f, 1f), (x, y, z, w));
        Assert.Equal(expected, string.Join(" ", events));
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void ASequenceDiesSilentlyWithTheTargetOfATweenInIt()
    {
        var button = new SceneObject("play").Transform;
        var seq = Tweens.Sequence()
            .Append(button.TweenPunchScale(new Vector3(0.15f), 0.7f, 2, 1f))
            .Join(button.TweenPunchRotation(new Vector3(0, 0, 25), 1f, 3, 0.75f))
            .AppendInterval(2.2f)
            .SetLoops(-1)
            .OnKill(() => Mark("kill"));
        // Both punches are under way at 0.5 s and the sequence loops without end, so only the
        // destroyed target can stop it. One more frame lets that take effect, and the OnKill
        // callback must not run.
        RunTo(0.5f);
        EngineObject.Destroy(button.SceneObject);
        run.Step(1, Frame);
        Assert.False(seq.IsActive);
        Assert.Empty(events);
    }
}
