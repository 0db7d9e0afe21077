/*
 * Checks how a single float tween turns elapsed time into a value: ease curves, delays, loops,
 * relative ends, time scale and its place within a frame. Each test creates tweens through the
 * static Tweens class on a captured local, steps a private test engine by hand, then reads the
 * local and the tween's state. Step without a duration advances 0.1 s per frame, so Step(5)
 * reaches the middle of a 1 s tween. Tweens must be created and configured before the first step,
 * since that step already moves them.
 */
namespace Roomcraft.Engine.Tests;

public sealed class TweenEaseAndTimingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so this engine exists before
    /// the test body makes its first tween and is disposed after it. No stepped time carries over
    /// from one case to the next.
    /// </summary>
    private readonly TweenTestEngine run = new();

    public void Dispose() => run.Dispose();

    // The standard curves from 0 to 1, sampled at a time of a 1 s tween (in steps of 0.05 s).
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutQuint, 0.25f, 0.015625f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)]
    [InlineData(Ease.InCirc, 0.5f, 0.1339746f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.InOutCirc, 0.25f, 0.0669873f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InOutElastic, 0.25f, 0.0119694f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.0996818f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)]
    [InlineData(Ease.Spring, 0.5f, 1.0510158f)]
    [InlineData(Ease.Spring, 0.2f, 0.5572999f)]
    public void EachEaseFollowsItsCurve_AndLandsOnTheEndValue(Ease ease, float time, float expected)
    {
        // Starting at 2 and ending at 6 makes the test cover both offset and range: a curve value
        // e must appear as 2 + 4e. OutBack at 0.5 s gives 2 + 4 * 1.0877 = 6.35, so values beyond
        // the end must not be clamped.
        float value = 2f;
        var tween = Tweens.To(() => value, v => value = v, 6f, 1f).SetEase(ease);
        // The quotient is rounded because a plain cast truncates, and a float division landing
        // just under a whole number would lose a frame. Here 0.2 s becomes 4 steps.
        run.Step((int)MathF.Round(time / 0.05f), 0.05f);
        Assert.Equal(2f + 4f * expected, value, 1e-4f);

        // Another 2 s runs well past the end. The comparison has no tolerance because the last
        // update must land exactly on 6, whatever rounding the curve brings. A finished tween is
        // no longer active by default, yet IsComplete can still be read from it.
        run.Step(40, 0.05f);
        Assert.Equal(6f, value);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void TheDefaultEaseIsOutQuad()
    {
        // With no SetEase call, half the time gives 1 - (1 - 0.5)² = 0.75, where a linear tween
        // would give 0.5.
        float value = 0f;
        var tween = Tweens.To(() => value, v => value = v, 1f, 1f);
        Assert.Equal(Ease.OutQuad, tween.Ease);
        run.Step(5);
        Assert.Equal(0.75f, value, 1e-4f);
    }

    [Theory]
    [InlineData(Ease.OutBack, 3f, float.NaN, 0.5f, 1.25f)]
    [InlineData(Ease.InBack, 0f, float.NaN, 0.5f, 0.125f)]      // no overshoot: a plain cubic
    [InlineData(Ease.OutElastic, 1f, 0.3f, 0.5f, 1.015625f)]    // the standard shape
    [InlineData(Ease.OutElastic, 2f, 0.5f, 0.2f, 1.4567727f)]
    [InlineData(Ease.OutElastic, 2f, 0.5f, 0.1f, 1.6691306f)]
    public void BackAndElasticTakeTheirOwnParameters(Ease ease, float p1, float p2, float time, float expected)
    {
        // NaN in p2 marks a case with a single parameter, and it takes IsNaN to detect it because
        // NaN never equals itself. For OutBack with overshoot 3 at half time, 1 + 4 * (-0.5)³ + 3
        // * (-0.5)² = 1.25.
        float value = 0f;
        var tween = Tweens.To(() => value, v => value = v, 1f, 1f);
        if (float.IsNaN(p2)) tween.SetEase(ease, p1);
        else tween.SetEase(ease, p1, p2);
        run.Step((int)MathF.Round(time / 0.05f), 0.05f);
        Assert.Equal(expected, value, 1e-4f);
    }

    [Fact]
    public void ACustomCurveMapsProgress()
    {
        float value = 0f;
        // A curve that holds, then jumps: progress below 0.5 stays at 0.
        Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(t => t < 0.5f ? 0f : t);
        // The samples at 0.4 and 0.6 stay clear of the jump at 0.5, where accumulated frame times
        // could fall on either side. The curve's result scales the change directly, so 0.6 becomes
        // 6.
        run.Step(4);
        Assert.Equal(0f, value);
        run.Step(2);
        Assert.Equal(6f, value, 1e-4f);
    }

    [Fact]
    public void ADelayHoldsTheStart_AndTheStartValueIsRead_WhenItEnds()
    {
        // Four frames reach 0.4 s, still inside the 0.5 s delay, so neither the setter nor OnStart
        // may have run. The fifth frame ends the delay and reads 5 as the start. Half a second
        // later the value is 5 + (10 - 5) * 0.5 = 7.5; a start read at creation would give 5.
        float value = 0f;
        int starts = 0;
        Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => starts++);
        run.Step(4);
        Assert.Equal(0f, value);
        Assert.Equal(0, starts);
        value = 5f; // moved by someone else during the delay
        run.Step(1);
        Assert.Equal(1, starts);
        Assert.Equal(5f, value, 1e-4f);
        run.Step(5);
        Assert.Equal(7.5f, value, 1e-4f);
        run.Step(5);
        Assert.Equal(10f, value);
    }

    // Linear 0 → 10 over 1 s.
    [Theory]
    [InlineData(LoopType.Restart, 3, 1.5f, 5f, 1, false)]
    [InlineData(LoopType.Restart, 3, 2.25f, 2.5f, 2, false)]
    [InlineData(LoopType.Restart, 3, 3.0f, 10f, 3, true)]
    [InlineData(LoopType.Yoyo, 2, 1.25f, 7.5f, 1, false)]
    [InlineData(LoopType.Yoyo, 2, 2.0f, 0f, 2, true)]
    [InlineData(LoopType.Yoyo, 3, 3.0f, 10f, 3, true)]
    [InlineData(LoopType.Incremental, 3, 1.5f, 15f, 1, false)]
    [InlineData(LoopType.Incremental, 3, 3.0f, 30f, 3, true)]
    [InlineData(LoopType.Restart, 0, 1.0f, 10f, 1, true)]       // 0 loops plays once
    public void LoopsRepeatTheChange(LoopType type, int loops, float time, float expected, int completedLoops, bool complete)
    {
        // Yoyo at 1.25 s is a quarter of the way back, 10 - 2.5 = 7.5, while Incremental at 1.5 s
        // has gained one full change plus half, 10 + 5 = 15. The last loop stays where it ends, so
        // Restart finishes on 10 instead of jumping back to 0. SetAutoKill(false) keeps the
        // finished tween from being killed before its state is read.
        float value = 0f;
        var tween = Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetLoops(loops, type).SetAutoKill(false);
        run.Step((int)MathF.Round(time / 0.05f), 0.05f);
        Assert.Equal(expected, value, 1e-3f);
        Assert.Equal(completedLoops, tween.CompletedLoops);
        Assert.Equal(complete, tween.IsComplete);
    }

    [Fact]
    public void EndlessLoopsNeverComplete_AndReportEveryLoop()
    {
        // 100 frames of 0.1 s make 10 s, or 20 loops of 0.5 s. OnStepComplete counts forward and
        // backward passes alike, while OnComplete stays silent because a count of -1 has no last
        // loop.
        float value = 0f;
        int steps = 0, completes = 0;
        var tween = Tweens.To(() => value, v => value = v, 1f, 0.5f).SetLoops(-1, LoopType.Yoyo)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);
        run.Step(100);
        Assert.Equal(20, steps);
        Assert.Equal(0, completes);
        Assert.True(tween.IsPlaying);
        Assert.Equal(1, Tweens.PlayingCount);
    }

    [Fact]
    public void ARelativeEndIsAddedToTheStartValue()
    {
        // The end of 2 is a distance here: 3 + 2 = 5, and the second incremental loop adds 2 more.
        // Both samples fall on loop boundaries, so the default ease does not affect them.
        float value = 3f;
        Tweens.To(() => value, v => value = v, 2f, 1f).SetRelative().SetLoops(2, LoopType.Incremental);
        run.Step(10);
        Assert.Equal(5f, value, 1e-4f);
        run.Step(10);
        Assert.Equal(7f, value, 1e-4f);
    }

    [Fact]
    public void UnscaledTweensIgnoreTheTimeScale()
    {
        // Four frames of 0.1 s at half speed advance the scaled tween by 0.2 and the unscaled one
        // by 0.4. At scale 0 the scaled tween stands still, and two more frames take the other to
        // 0.6.
        float scaled = 0f, real = 0f;
        Tweens.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        Tweens.To(() => real, v => real = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(unscaled: true);
        run.Engine.Time.TimeScale = 0.5f;
        run.Step(4);
        Assert.Equal(0.2f, scaled, 1e-4f);
        Assert.Equal(0.4f, real, 1e-4f);
        run.Engine.Time.TimeScale = 0f;
        run.Step(2);
        Assert.Equal(0.2f, scaled, 1e-4f);
        Assert.Equal(0.6f, real, 1e-4f);
    }

    [Fact]
    public void TweensAdvanceInCreationOrder_SoTheLaterOneWins()
    {
        // In the first frame the first tween writes 1, which the second reads as its start. Half
        // way the second gives 1 + (-10 - 1) * 0.5 = -4.5. Starting from 0 it would give -5, so
        // the result reveals the order of reading as well as of writing.
        float value = 0f;
        Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear);
        Tweens.To(() => value, v => value = v, -10f, 1f).SetEase(Ease.Linear);
        run.Step(5);
        // The second started from the first one's value of the same frame (1) and is applied after it.
        Assert.Equal(-4.5f, value, 1e-4f);
    }

    private sealed class Watcher : Behaviour
    {
        /// <summary>
        /// The default returns 0 so that the component can be updated before a test assigns its own
        /// getter.
        /// </summary>
        public Func<float> Read = () => 0f;
        /// <summary>
        /// Entries are added in call order, so the list shows both which phase ran first and what
        /// the tween had written by then.
        /// </summary>
        public readonly List<(string Phase, float Value)> Seen = new();

        protected internal override void Update() => Seen.Add(("Update", Read()));

        protected internal override void LateUpdate() => Seen.Add(("LateUpdate", Read()));
    }

    [Fact]
    public void TweensMove_AfterUpdate_AndRoutines_AndBeforeLateUpdate()
    {
        // In each frame Update sees the value of the frame before and LateUpdate the new one.
        // Values are rounded to four digits because the tuples are compared exactly.
        float value = 0f;
        var watcher = new SceneObject("watcher").AddComponent<Watcher>();
        watcher.Read = () => value;
        var fromRoutine = new List<float>();
        run.Engine.Routines.StartUnhosted(Record());
        Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear);
        run.Step(2);
        Assert.Equal(new[] { ("Update", 0f), ("LateUpdate", 0.1f), ("Update", 0.1f), ("LateUpdate", 0.2f) },
            watcher.Seen.Select(s => (s.Phase, MathF.Round(s.Value, 4))));
        // The routine resumed in the second frame, before that frame's tweens.
        Assert.Equal(new[] { 0.1f }, fromRoutine.Select(v => MathF.Round(v, 4)));

        IEnumerator<object?> Record()
        {
            // Two yields are needed: the read then falls in the second frame, where 0.1 means that
            // frame's tweens have not run yet and 0.2 would mean they had.
            yield return null;
            yield return null;
            fromRoutine.Add(value);
        }
    }
}
