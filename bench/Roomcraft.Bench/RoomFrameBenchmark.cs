using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Bench;

/// <summary>
/// One frame of the Marigolds kitchen rebuilt from a 300-item document, with one prop held by a finger that keeps
/// moving, so that every frame it follows the finger and looks for something to hover among the props under it.
/// </summary>
public sealed class RoomFrameBenchmark : IBenchmarkCase
{
    public string Name => "roomframe";

    public string Description => $"a frame of the kitchen with {MarigoldsRoom.Items} items and one held";

    public void Run(BenchReport report)
    {
        using var room = new MarigoldsRoom();
        room.Enter();
        room.Host.Step(120);
        var host = room.Host;

        // A restored prop of the back row in the middle of the view, held where it stands: it rises 1.1 above the
        // finger after the hold, so the finger goes that much lower and the prop stays among the crowd on the floor.
        var held = room.System.RegisteredObjects
            .Where(o => !string.IsNullOrEmpty(o.PrefabGuid))
            .OrderByDescending(o => MathF.Round(o.Bottom, 1))
            .ThenBy(o => MathF.Abs(o.Transform.Position.X - room.System.Camera!.Transform.Position.X))
            .First();
        var grip = new Vector2((held.Left + held.Right) / 2f, (held.Top + held.Bottom) / 2f);
        var over = room.ToScreen(grip - new Vector2(0f, 1.1f));
        host.PointerDown(0, room.ToScreen(grip));
        for (int i = 1; i <= 20; i++) host.PointerMove(0, Vector2.Lerp(room.ToScreen(grip), over, i / 20f));
        host.Step(60);
        if (!held.IsSelected) throw new InvalidOperationException($"{held.Name} is not held.");

        int frame = 0;
        long before = MemoryUse.Allocated;
        var stats = FrameTimer.Measure(() =>
        {
            frame++;
            host.Engine.Input.QueuePointerMove(0, over + new Vector2((frame & 1) == 0 ? 3f : -3f, 0f));
            host.Engine.Step(HeadlessHost.DefaultFrameTime);
        });
        var memory = MemoryUse.Since(before);
        report.Add("room frame", stats.ToString(), "< 1000 µs median");
        int under = room.System.RegisteredObjects.Count(o => !ReferenceEquals(o, held) && o.IsOverlapAABB(held));
        report.Add("objects in the room", $"{room.System.RegisteredObjects.Count} registered; {held.Name} held over {under} of them; managed heap {memory.HeapAfterBytes / 1048576.0:F1} MB after");
    }
}
