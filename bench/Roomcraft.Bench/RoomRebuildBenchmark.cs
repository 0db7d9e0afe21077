using System.Globalization;

namespace Roomcraft.Bench;

/// <summary>
/// Entering the Marigolds kitchen with a saved document of 300 props as the app enters it: the game booted headless,
/// the kitchen's home button pressed, the scene loader covering, leaving the home screen, loading the scene, building
/// the room (its entities bound, the scene's objects settled, the saved ones made and released) and uncovering, until
/// it logs the kitchen shown. Timed are the frames behind the loading screen, summed, on fresh games after a warm-up
/// entering on another.
/// </summary>
public sealed class RoomRebuildBenchmark : IBenchmarkCase
{
    private const int Runs = 5;
    private const int Items = 300;

    public string Name => "roomload";

    public string Description => $"enter the kitchen through the scene loader with a {Items}-item document";

    public void Run(BenchReport report)
    {
        using (var warm = new BootedGame())
        {
            warm.WriteKitchenDocument(Items);
            warm.Enter(BootedGame.Kitchen);
        }

        var times = new List<double>();
        RoomEntry? entry = null;
        MemoryUse memory = default;
        long heapBefore = 0;
        int restored = 0;
        for (int i = 0; i < Runs; i++)
        {
            using var game = new BootedGame();
            game.WriteKitchenDocument(Items);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            heapBefore = GC.GetTotalMemory(forceFullCollection: true);
            long before = MemoryUse.Allocated;
            entry = game.Enter(BootedGame.Kitchen);
            memory = MemoryUse.Since(before);
            times.Add(entry.WorkTime.TotalMilliseconds);
            restored = game.RestoredObjects().Count;
            if (restored < Items * 9 / 10) throw new InvalidOperationException($"{restored} of {Items} items came back.");
        }
        times.Sort();
        report.Add("entering", string.Create(CultureInfo.InvariantCulture,
            $"{entry} (last run); work median {times[Runs / 2]:F1} ms ({times[0]:F1}–{times[^1]:F1}); {restored} restored props alive; {memory.AllocatedBytes / 1048576.0:F1} MB allocated, the managed heap grew by {(memory.HeapAfterBytes - heapBefore) / 1048576.0:F1} MB (to {memory.HeapAfterBytes / 1048576.0:F1} MB)"),
            "< 30 frames behind the loading screen");
    }
}
