using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Roomcraft.Engine;

namespace Roomcraft.Bench;

/// <summary>
/// One named benchmark. Every public implementation with a parameterless constructor in this assembly is a case:
/// adding a case is adding a file.
/// </summary>
public interface IBenchmarkCase
{
    /// <summary>The name given on the command line (lower case, no spaces).</summary>
    string Name { get; }

    string Description { get; }

    void Run(BenchReport report);
}

/// <summary>Per-frame cost of a repeated action.</summary>
public readonly record struct FrameStats(int Frames, double MedianMicroseconds, double P95Microseconds, double MeanMicroseconds, double AllocatedBytesPerFrame)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"median {MedianMicroseconds:F1} µs, p95 {P95Microseconds:F1} µs, mean {MeanMicroseconds:F1} µs, {AllocatedBytesPerFrame:F0} B allocated per frame ({Frames} frames)");
}

public static class FrameTimer
{
    /// <summary>The least warm-up time, whatever the count of warm-up frames.</summary>
    public static readonly TimeSpan MinimumWarmup = TimeSpan.FromSeconds(2);

    /// <summary>
    /// Runs <paramref name="frame"/> unmeasured <paramref name="warmup"/> times and for at least
    /// <see cref="MinimumWarmup"/>, then measures each of <paramref name="frames"/> runs.
    /// </summary>
    public static FrameStats Measure(Action frame, int warmup = 240, int frames = 600)
    {
        // The JIT's optimising tier waits until methods stop being compiled for the first time, then counts calls:
        // a short frame run a few hundred times would still be measured half unoptimised (half a second was not
        // always enough for the first case of a run).
        long warmupStart = Stopwatch.GetTimestamp();
        for (int i = 0; i < warmup || Stopwatch.GetElapsedTime(warmupStart) < MinimumWarmup; i++) frame();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var times = new double[frames];
        long allocated = 0;
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            frame();
            long t1 = Stopwatch.GetTimestamp();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            times[i] = (t1 - t0) * 1_000_000.0 / Stopwatch.Frequency;
        }
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        return new FrameStats(frames, Percentile(sorted, 0.5), Percentile(sorted, 0.95), times.Average(), allocated / (double)frames);
    }

    internal static double Percentile(double[] sorted, double p)
    {
        double rank = p * (sorted.Length - 1);
        int lo = (int)Math.Floor(rank), hi = (int)Math.Ceiling(rank);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (rank - lo);
    }
}

/// <summary>
/// Times one part of the engine's frame: the phase handlers at <c>order</c> of a phase (an engine service's step),
/// bracketed by handlers just before and after it. Keeps the most recent frames' times and allocations, so it can
/// run through a <see cref="FrameTimer.Measure"/> and be read for the measured frames afterwards. The engine copies
/// the handlers of a phase that has more than one every frame, so time whole frames with no timer attached.
/// </summary>
public sealed class PhaseTimer : IDisposable
{
    private readonly IDisposable before;
    private readonly IDisposable after;
    private readonly double[] times;
    private readonly long[] bytes;
    private long startTicks, startBytes;
    private int recorded;

    public PhaseTimer(GameEngine engine, FramePhase phase, int order, int capacity = 4096)
    {
        times = new double[capacity];
        bytes = new long[capacity];
        before = engine.AddPhaseHandler(phase, order - 1, () =>
        {
            startBytes = GC.GetAllocatedBytesForCurrentThread();
            startTicks = Stopwatch.GetTimestamp();
        });
        after = engine.AddPhaseHandler(phase, order + 1, () =>
        {
            long end = Stopwatch.GetTimestamp();
            int slot = recorded++ % times.Length;
            times[slot] = (end - startTicks) * 1_000_000.0 / Stopwatch.Frequency;
            bytes[slot] = GC.GetAllocatedBytesForCurrentThread() - startBytes;
        });
    }

    /// <summary>Statistics over the last <paramref name="frames"/> frames recorded.</summary>
    public FrameStats Last(int frames)
    {
        frames = Math.Min(frames, Math.Min(recorded, times.Length));
        var window = new double[frames];
        long allocated = 0;
        for (int i = 0; i < frames; i++)
        {
            int slot = (recorded - frames + i) % times.Length;
            window[i] = times[slot];
            allocated += bytes[slot];
        }
        var sorted = (double[])window.Clone();
        Array.Sort(sorted);
        return new FrameStats(frames, FrameTimer.Percentile(sorted, 0.5), FrameTimer.Percentile(sorted, 0.95), window.Average(), allocated / (double)frames);
    }

    public void Dispose()
    {
        before.Dispose();
        after.Dispose();
    }
}

/// <summary>Collects a case's results and prints them as they come.</summary>
public sealed class BenchReport
{
    public List<(string Case, string Metric, string Result, string Target)> Rows { get; } = new();

    public string CurrentCase { get; internal set; } = "";

    public void Add(string metric, string result, string target = "")
    {
        Rows.Add((CurrentCase, metric, result, target));
        Console.WriteLine($"  {metric}: {result}" + (target.Length > 0 ? $"  (target {target})" : ""));
    }
}

public static class Program
{
    /// <summary>The first argument that starts this program in a child role of a case (a process to measure).</summary>
    public const string ChildRole = "child";

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == ChildRole) return ChildRoles.Run(args[1..]);
        var cases = Assembly.GetExecutingAssembly().GetTypes()
            .Where(t => t is { IsClass: true, IsAbstract: false } && typeof(IBenchmarkCase).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null)
            .Select(t => (IBenchmarkCase)Activator.CreateInstance(t)!)
            .OrderBy(c => c.Name, StringComparer.Ordinal)
            .ToList();

        if (args.Length == 0 || args[0] is "list" or "--help" or "-h")
        {
            Console.WriteLine("Usage: dotnet run -c Release --project bench/Roomcraft.Bench -- <case>... | all");
            foreach (var c in cases) Console.WriteLine($"  {c.Name,-12} {c.Description}");
            return args.Length == 0 ? 2 : 0;
        }

        var chosen = args.Contains("all") ? cases : new List<IBenchmarkCase>();
        if (chosen.Count == 0)
        {
            foreach (var name in args)
            {
                var c = cases.FirstOrDefault(x => string.Equals(x.Name, name, StringComparison.OrdinalIgnoreCase));
                if (c == null)
                {
                    Console.Error.WriteLine($"Unknown benchmark '{name}'. Known: {string.Join(", ", cases.Select(x => x.Name))}");
                    return 2;
                }
                chosen.Add(c);
            }
        }

#if DEBUG
        Console.WriteLine("Warning: a Debug build; numbers are only meaningful with -c Release.");
#endif
        Console.WriteLine($"{Environment.ProcessorCount} logical processors, {System.Runtime.InteropServices.RuntimeInformation.OSDescription}, .NET {Environment.Version}");
        var report = new BenchReport();
        foreach (var c in chosen)
        {
            Console.WriteLine($"{c.Name}: {c.Description}");
            report.CurrentCase = c.Name;
            c.Run(report);
        }
        return 0;
    }
}
