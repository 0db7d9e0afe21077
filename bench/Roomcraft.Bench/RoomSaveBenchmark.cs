using System.Globalization;

namespace Roomcraft.Bench;

/// <summary>
/// Saving the Marigolds kitchen rebuilt from a 300-item document, as a pause of the app saves it: the document made
/// from the room (items, camera, papers, scene items) and written to the data folder through the atomic file store.
/// </summary>
public sealed class RoomSaveBenchmark : IBenchmarkCase
{
    public string Name => "roomsave";

    public string Description => $"save the kitchen with {MarigoldsRoom.Items} items";

    public void Run(BenchReport report)
    {
        using var room = new MarigoldsRoom();
        room.Enter();
        room.Host.Step(120);
        room.Save();
        int saved = room.SavedItems();
        if (saved < MarigoldsRoom.Items) throw new InvalidOperationException($"The save holds {saved} records, fewer than {MarigoldsRoom.Items}.");

        long before = MemoryUse.Allocated;
        var stats = FrameTimer.Measure(room.Save, warmup: 50, frames: 200);
        var memory = MemoryUse.Since(before);
        long bytes = new FileInfo(room.DocumentPath).Length;
        report.Add("save", stats.ToString().Replace("per frame", "per save", StringComparison.Ordinal).Replace(" frames)", " saves)", StringComparison.Ordinal), "< 20 ms");
        report.Add("document", string.Create(CultureInfo.InvariantCulture, $"{saved} records, {bytes / 1024.0:F0} KB; managed heap {memory.HeapAfterBytes / 1048576.0:F1} MB after"));
    }
}
