using System.Globalization;
using System.Numerics;
using Roomcraft.Engine;

namespace Roomcraft.Bench;

/// <summary>
/// Frame cost of the tweening service: 500 tweens running at once on the headless engine (moves, scales, rotations,
/// colour fades and plain values, all looping so that none ends), against the same engine frame with no tweens.
/// </summary>
public sealed class TweenBenchmark : IBenchmarkCase
{
    private const int TweenCount = 500;
    private const int WarmUpFrames = 300;
    private const int MeasuredFrames = 3000;

    public string Name => "tweens";

    public string Description => $"{TweenCount} running tweens against an engine frame without any";

    public void Run(BenchReport report)
    {
        using var host = new HeadlessHost();

        var empty = FrameTimer.Measure(() => host.Step(), WarmUpFrames, MeasuredFrames);
        report.Add("engine frame, no tweens", empty.ToString());

        // A mix like a busy room: moves, scales, rotations, colour fades and plain values, all endless so none ends.
        var random = new SeededRandom(7);
        float[] values = new float[TweenCount / 5];
        long buildBytes = 0;
        for (int i = 0; i < TweenCount; i++)
        {
            var obj = new SceneObject("item " + i);
            var t = obj.Transform;
            float d = random.Range(0.5f, 2f);
            var sprite = i % 5 == 3 ? obj.AddComponent<SpriteRenderer>() : null;
            long before = GC.GetAllocatedBytesForCurrentThread();
            Tween tween = (i % 5) switch
            {
                0 => t.TweenMove(new Vector3(random.Range(-5f, 5f), random.Range(-3f, 3f), 0f), d),
                1 => t.TweenScale(random.Range(0.5f, 1.5f), d).SetEase(Ease.OutBack),
                2 => t.TweenRotate(new Vector3(0f, 0f, random.Range(0f, 360f)), d),
                3 => sprite!.TweenColor(new Color(1f, 0.5f, 0.2f, 0.5f), d).SetEase(Ease.InOutSine),
                _ => Plain(values, i / 5, d),
            };
            tween.SetLoops(-1, LoopType.Yoyo);
            buildBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        host.Step(); // every tween reads its start value

        var busy = FrameTimer.Measure(() => host.Step(), WarmUpFrames, MeasuredFrames);
        report.Add($"engine frame, {TweenCount} running tweens", busy.ToString(), "500 running tweens");
        report.Add("tweens alone", string.Create(CultureInfo.InvariantCulture,
            $"{busy.MedianMicroseconds - empty.MedianMicroseconds:F1} µs per frame (median), {busy.MeanMicroseconds - empty.MeanMicroseconds:F1} µs (mean), " +
            $"{busy.AllocatedBytesPerFrame - empty.AllocatedBytesPerFrame:F1} B allocated per frame; {Tweens.PlayingCount} playing"));
        report.Add("building one tween", string.Create(CultureInfo.InvariantCulture, $"{(double)buildBytes / TweenCount:F0} B allocated on average"));
    }

    private static Tween Plain(float[] values, int slot, float duration)
        => Tweens.To(() => values[slot], v => values[slot] = v, 1f, duration).SetEase(Ease.OutElastic);
}
