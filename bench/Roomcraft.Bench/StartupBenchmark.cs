using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Roomcraft.Boot;
using Roomcraft.Core;
using Roomcraft.Engine.UI;
using Roomcraft.Engine;
using Roomcraft.UI.Screens;
using Roomcraft.UI;

namespace Roomcraft.Bench;

/// <summary>
/// The game's start on a headless engine with the shipped packs: a new engine, the boot (packs opened, scenes
/// registered, the boot scene loaded), then frames until the first in which a tap on a home-screen button would reach
/// the button (the home scene active, the loading screen gone, the button first under the point). The first start of
/// the process pays for the JIT, as the app's does; the starts after it show the work itself.
/// </summary>
public sealed class StartupBenchmark : IBenchmarkCase
{
    private const int Starts = 6;

    public string Name => "startup";

    public string Description => "new engine, boot, frames until the home screen's buttons take a tap";

    public void Run(BenchReport report)
    {
        var times = new List<double>();
        for (int i = 0; i < Starts; i++)
        {
            var (time, frames, homeAt, memory) = Once();
            times.Add(time.TotalMilliseconds);
            if (i == 0)
            {
                report.Add("first start (JIT included)", string.Create(CultureInfo.InvariantCulture, $"{time.TotalMilliseconds:F0} ms, {frames} frames ({frames / 60.0:F2} s of game time at 60 Hz, the home scene active from frame {homeAt}); {memory}"), "< 1000 ms");
            }
            else if (i == Starts - 1)
            {
                var later = times.Skip(1).Order().ToArray();
                report.Add($"later starts (median of {later.Length})", string.Create(CultureInfo.InvariantCulture, $"{later[later.Length / 2]:F0} ms ({later[0]:F0}–{later[^1]:F0}), {frames} frames; {memory}"), "< 1000 ms");
            }
        }
    }

    private static (TimeSpan Time, int Frames, int HomeAt, MemoryUse Memory) Once()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = MemoryUse.Allocated;
        long t0 = Stopwatch.GetTimestamp();
        var host = new HeadlessHost();
        new RoomcraftBoot().Boot(host.Engine, new LaunchOptions());
        int frames = 0, homeAt = -1;
        while (!HomeTakesATap(host))
        {
            if (++frames > 6000) throw new InvalidOperationException("The home screen never took a tap.");
            host.Engine.Step(HeadlessHost.DefaultFrameTime);
            if (homeAt < 0 && host.Engine.Scenes.ActiveScene.Name == "HomeScreen") homeAt = frames;
        }
        var time = Stopwatch.GetElapsedTime(t0);
        var memory = MemoryUse.Since(before);
        host.Dispose();
        return (time, frames, homeAt, memory);
    }

    private static readonly List<RaycastResult> Hits = new();

    private static bool HomeTakesATap(HeadlessHost host)
    {
        if (host.Engine.Scenes.ActiveScene.Name != "HomeScreen" || SceneBuilder.Instance is not { currGO: null }) return false;
        var menu = SceneObject.FindObjectOfType<HomeScreenMenu>();
        if (menu == null || menu.buttons.Count == 0) return false;
        var button = menu.buttons[0];
        if (!button.IsActiveAndEnabled || !button.Interactable) return false;
        var corners = new Vector3[4];
        button.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        var centre = new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
        Hits.Clear();
        host.Engine.Service<EventSystem>().RaycastAll(centre, Hits);
        return Hits.Count > 0 && Hits[0].SceneObject is { } top && top.Transform.IsChildOf(button.Transform);
    }
}
