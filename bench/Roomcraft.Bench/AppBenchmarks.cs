using System.Diagnostics;
using System.Globalization;
using Roomcraft.Boot;
using Roomcraft.Core;
using Roomcraft.Engine;

namespace Roomcraft.Bench;

/// <summary>
/// The real app's start, in its window (under a display; xvfb-run for a machine without one): process start to the
/// home screen shown and to its first button taking a tap, the app as a child process playing a script that waits for
/// the home screen, taps the kitchen's button and waits for the kitchen. Several runs, each on a new data folder.
/// </summary>
public sealed class AppStartBenchmark : IBenchmarkCase
{
    private const int Runs = 7;

    /// <summary>The splash's designed pause (its scene's SplashTitle seconds).</summary>
    private const double SplashPause = 1.5;

    public string Name => "appstart";

    public string Description => "the real app in its window: process start to the home screen taking a tap (needs a display)";

    public void Run(BenchReport report)
    {
        if (AppProcess.NoDisplay is { } why)
        {
            report.Add("skipped", why);
            return;
        }
        // Where the kitchen's button is: from the same game booted headless (the layout does not depend on the window).
        string button;
        System.Numerics.Vector2 centre;
        using (var game = new BootedGame())
        {
            game.HomeButtonCentre(out centre);
            button = game.FirstHomeButton;
        }
        string script = string.Create(CultureInfo.InvariantCulture, $"""
            waitlog "{SceneBuilder.SceneShownMessage}{GameManager.HomeScreenScene}" 60
            tap {centre.X:F0} {Screen.LogicalHeight - centre.Y:F0}
            waitlog "{SceneBuilder.SceneShownMessage}{button}" 120
            quit
            """);

        var shown = new List<double>();
        var tapped = new List<double>();
        for (int i = 0; i < Runs; i++)
        {
            using var app = AppProcess.App(script);
            var home = app.WaitForLine(TimeSpan.FromSeconds(90), SceneBuilder.SceneShownMessage + GameManager.HomeScreenScene);
            // The loader's first line of the load the tap started names the room's record.
            var tap = app.WaitForLine(TimeSpan.FromSeconds(30), "currentConfigData", button);
            int code = app.WaitForExit(TimeSpan.FromMinutes(3));
            if (home == null || tap == null || code != 0)
                throw new InvalidOperationException($"Run {i + 1}: the home screen was not shown or took no tap (exit code {code}).\n{app.Output}");
            shown.Add(home.Value.TotalSeconds);
            tapped.Add(tap.Value.TotalSeconds);
        }
        report.Add("process start to the home screen shown", Distribution.Of(shown, "s"));
        report.Add($"process start to the home screen taking a tap ({button}'s button)", Distribution.Of(tapped, "s"),
            string.Create(CultureInfo.InvariantCulture, $"< {SplashPause + 0.5:F1} s (the splash's {SplashPause} s + 0.5 s)"));
    }
}

/// <summary>
/// Resident memory of the app in the kitchen (opened with --scene, its shipped document): the real app in its window
/// (under a display), and the game on the headless engine as a process of its own. Sampled every 100 ms for 2.5 s from
/// half a second after the kitchen is shown.
/// </summary>
public sealed class AppMemoryBenchmark : IBenchmarkCase
{
    private const int Runs = 3;

    public string Name => "appmemory";

    public string Description => "resident memory of the app in the kitchen, in its window (needs a display) and headless";

    public void Run(BenchReport report)
    {
        string shownLine = SceneBuilder.SceneShownMessage + BootedGame.Kitchen;
        if (AppProcess.NoDisplay is { } why)
        {
            report.Add("window: skipped", why);
        }
        else
        {
            var samples = new List<double>();
            for (int i = 0; i < Runs; i++)
            {
                using var app = AppProcess.App($"""
                    waitlog "{shownLine}" 120
                    wait 4s
                    quit
                    """, "--scene", BootedGame.Kitchen);
                samples.Add(Sample(app, shownLine));
                app.WaitForExit(TimeSpan.FromMinutes(2));
            }
            report.Add("window: resident in the kitchen", Distribution.Of(samples, "MB", "F0"), "< 250 MB");
        }

        var headless = new List<double>();
        var heaps = new List<double>();
        for (int i = 0; i < Runs; i++)
        {
            using var child = AppProcess.Child(ChildRoles.HeadlessKitchen);
            headless.Add(Sample(child, shownLine));
            child.WaitForExit(TimeSpan.FromMinutes(2));
            var heap = child.Output.Split('\n').FirstOrDefault(l => l.StartsWith("heap ", StringComparison.Ordinal));
            if (heap != null) heaps.Add(double.Parse(heap[5..], CultureInfo.InvariantCulture) / 1048576.0);
        }
        report.Add("headless: resident in the kitchen", Distribution.Of(headless, "MB", "F0"));
        if (heaps.Count > 0) report.Add("headless: managed heap after a full collection", Distribution.Of(heaps, "MB", "F0"));
    }

    /// <summary>The largest resident size over 2.5 s, from half a second after the room was shown.</summary>
    private static double Sample(AppProcess process, string shownLine)
    {
        var at = process.WaitForLine(TimeSpan.FromSeconds(120), shownLine)
                 ?? throw new InvalidOperationException($"The kitchen was not shown.\n{process.Output}");
        Thread.Sleep(500);
        long peak = 0;
        var until = Stopwatch.GetTimestamp() + (long)(2.5 * Stopwatch.Frequency);
        while (Stopwatch.GetTimestamp() < until)
        {
            if (process.ResidentBytes() is { } rss) peak = Math.Max(peak, rss);
            Thread.Sleep(100);
        }
        if (peak == 0) throw new InvalidOperationException($"No resident size could be read (the kitchen was shown {at.TotalSeconds:F1} s after the start).");
        return peak / 1048576.0;
    }
}

/// <summary>What this program does when a case starts it as a child process.</summary>
internal static class ChildRoles
{
    public const string HeadlessKitchen = "headless-kitchen";

    public static int Run(string[] args)
    {
        switch (args.FirstOrDefault())
        {
            case HeadlessKitchen:
                return HeadlessKitchenRun();
            default:
                Console.Error.WriteLine($"Unknown child role '{string.Join(' ', args)}'.");
                return 2;
        }
    }

    /// <summary>
    /// The game booted headless as the app boots it with --scene Kitchen_Mrg; once the kitchen is shown, frames paced at
    /// 60 Hz for 4 s while the parent samples, then the managed heap after a full collection.
    /// </summary>
    private static int HeadlessKitchenRun()
    {
        using var host = new HeadlessHost();
        host.Engine.Logger.AddSink(new ConsoleLogSink());
        new RoomcraftBoot().Boot(host.Engine, new LaunchOptions { DataDir = host.DataFolder, Scene = BootedGame.Kitchen });
        string shown = SceneBuilder.SceneShownMessage + BootedGame.Kitchen;
        for (int i = 0; i < 20000 && !host.Log.Contains(shown); i++) host.Engine.Step(HeadlessHost.DefaultFrameTime);
        if (!host.Log.Contains(shown))
        {
            Console.Error.WriteLine("The kitchen was never shown.");
            return 1;
        }
        var clock = Stopwatch.StartNew();
        int frame = 0;
        while (clock.Elapsed < TimeSpan.FromSeconds(4))
        {
            host.Engine.Step(HeadlessHost.DefaultFrameTime);
            frame++;
            var wait = TimeSpan.FromSeconds(frame / 60.0) - clock.Elapsed;
            if (wait > TimeSpan.Zero) Thread.Sleep(wait);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"heap {GC.GetTotalMemory(forceFullCollection: true)}"));
        return 0;
    }
}
