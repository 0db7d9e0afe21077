using System.Globalization;

namespace Roomcraft.Bench;

/// <summary>
/// Entering the Marigolds kitchen with a saved document of 300 props: the room binds its entities, settles the
/// scene's objects, makes one saved object per frame, releases them one per frame and enters play mode. Timed are the
/// frames of the entering, summed, on a fresh engine after a warm-up entering on another.
/// </summary>
public sealed class RoomRebuildBenchmark : IBenchmarkCase
{
    private const int Runs = 5;

    public string Name => "roomload";

    public string Description => $"rebuild the kitchen from a {MarigoldsRoom.Items}-item document";

    public void Run(BenchReport report)
    {
        using (var warm = new MarigoldsRoom()) warm.Enter();

        var times = new List<double>();
        int frames = 0;
        MemoryUse memory = default;
        long heapBefore = 0;
        for (int i = 0; i < Runs; i++)
        {
            using var room = new MarigoldsRoom();
            GC.Collect();
            GC.WaitForPendingFinalizers();
            heapBefore = GC.GetTotalMemory(forceFullCollection: true);
            long before = MemoryUse.Allocated;
            var (time, n) = room.Enter();
            memory = MemoryUse.Since(before);
            times.Add(time.TotalMilliseconds);
            frames = n;
            int restored = room.System.RegisteredObjects.Count(o => !string.IsNullOrEmpty(o.PrefabGuid));
            if (restored != MarigoldsRoom.Items) throw new InvalidOperationException($"{restored} of {MarigoldsRoom.Items} items came back.");
        }
        times.Sort();
        report.Add("rebuild", string.Create(CultureInfo.InvariantCulture,
            $"median {times[Runs / 2]:F1} ms ({times[0]:F1}–{times[^1]:F1}) over {frames} frames, {times[Runs / 2] * 1000 / MarigoldsRoom.Items:F0} µs per item; {memory.AllocatedBytes / 1048576.0:F1} MB allocated, the managed heap grew by {(memory.HeapAfterBytes - heapBefore) / 1048576.0:F1} MB (to {memory.HeapAfterBytes / 1048576.0:F1} MB)"));
    }
}
