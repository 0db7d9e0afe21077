using System.Diagnostics;
using System.Globalization;
using System.Reflection;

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
    /// <summary>Runs <paramref name="frame"/> <paramref name="warmup"/> times unmeasured, then measures each of <paramref name="frames"/> runs.</summary>
    public static FrameStats Measure(Action frame, int warmup = 240, int frames = 600)
    {
        for (int i = 0; i < warmup; i++) frame();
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

    private static double Percentile(double[] sorted, double p)
    {
        double rank = p * (sorted.Length - 1);
        int lo = (int)Math.Floor(rank), hi = (int)Math.Ceiling(rank);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (rank - lo);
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
    public static int Main(string[] args)
    {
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
