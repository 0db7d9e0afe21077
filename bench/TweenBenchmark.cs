/*
 * Measures how much 500 endless tweens add to an engine step and prints the results to the
 * console. One engine serves both measurements, so the empty one has to run before any tween is
 * built. Measure produces both sets of figures, and their difference is reported as the tweens'
 * own cost. The engine works in a uniquely named temporary folder, which is deleted at the end.
 */
#:project ../src/Roomcraft.Engine/Roomcraft.Engine.csproj

// Frame cost of the tweening service: 500 tweens running at once on the headless engine.
// Run: dotnet run -c Release bench/TweenBenchmark.cs
using System.Diagnostics;
using System.Numerics;
using Roomcraft.Engine;

const int TweenCount = 500;
const int WarmUpFrames = 300;
const int MeasuredFrames = 3000;
const float FrameTime = 1f / 60f;

string folder = Path.Combine(Path.GetTempPath(), "roomcraft-tween-bench-" + Guid.NewGuid().ToString("N"));
try
{
    using var engine = new GameEngine(new EngineOptions { DataFolder = folder, LogToConsole = false, LogToFile = false });

    var empty = Measure(engine, "engine frame, no tweens");

    // A mix like a busy room: moves, scales, rotations, colour fades and plain values, all endless so none ends.
    var random = new SeededRandom(7);
    // One slot per plain-value tween: every fifth index reaches the default arm, and i / 5 numbers
    // them, so i = 499 gets slot 99 of 100.
    float[] values = new float[TweenCount / 5];
    long buildBytes = 0;
    for (int i = 0; i < TweenCount; i++)
    {
        var obj = new SceneObject("item " + i);
        var t = obj.Transform;
        float d = random.Range(0.5f, 2f);
        var sprite = i % 5 == 3 ? obj.AddComponent<SpriteRenderer>() : null;
        // Read after the object and its renderer exist, so buildBytes counts only the tween, its
        // easing and its loop setup.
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
    engine.Step(FrameTime); // every tween reads its start value

    var busy = Measure(engine, $"{TweenCount} running tweens");
    Console.WriteLine($"tweens alone: {busy.MicrosPerFrame - empty.MicrosPerFrame:0.0} µs per frame, " +
                      $"{busy.BytesPerFrame - empty.BytesPerFrame:0.0} bytes allocated per frame; playing: {Tweens.PlayingCount}; " +
                      $"building one tween allocates {(double)buildBytes / TweenCount:0} bytes on average");
}
finally
{
    // The engine is already disposed here, because its using scope ends with the outer try block.
    // A folder that cannot be deleted is left behind without failing the run.
    try
    {
        Directory.Delete(folder, recursive: true);
    }
    catch (IOException)
    {
    }
    catch (UnauthorizedAccessException)
    {
    }
}

static Tween Plain(float[] values, int slot, float duration)
    => Tweens.To(() => values[slot], v => values[slot] = v, 1f, duration).SetEase(Ease.OutElastic);

static (double MicrosPerFrame, double BytesPerFrame) Measure(GameEngine engine, string label)
{
    for (int i = 0; i < WarmUpFrames; i++) engine.Step(FrameTime);
    GC.Collect();
    GC.WaitForPendingFinalizers();
    // Allocated before bytesBefore is read, so the array does not count towards the frames' bytes.
    var times = new double[MeasuredFrames];
    long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
    var clock = new Stopwatch();
    for (int i = 0; i < MeasuredFrames; i++)
    {
        clock.Restart();
        engine.Step(FrameTime);
        times[i] = clock.Elapsed.TotalMicroseconds;
    }
    long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
    // Sorting turns the percentiles into index lookups: of 3000 times, the median is at 1500 and
    // the 99th percentile at 2970.
    Array.Sort(times);
    double mean = times.Average();
    double median = times[MeasuredFrames / 2];
    double p99 = times[(int)(MeasuredFrames * 0.99)];
    double perFrame = (double)bytes / MeasuredFrames;
    Console.WriteLine($"{label}: mean {mean:0.0} µs, median {median:0.0} µs, 99th percentile {p99:0.0} µs per frame; {perFrame:0.0} bytes allocated per frame");
    return (mean, perFrame);
}
