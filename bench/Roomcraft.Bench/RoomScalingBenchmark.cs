using System.Globalization;
using Roomcraft.Engine;

namespace Roomcraft.Bench;

/// <summary>
/// How the kitchen scales with what it holds: for saved documents of 100, 300, 1,000 and 3,000 props, the game booted
/// headless, the kitchen entered from its home button through the scene loader (frames and time to enter), then an
/// idle frame, a frame with one prop held among the crowd, and a save. Each size on a fresh game, after a warm-up
/// entering of the smallest on another.
/// </summary>
public sealed class RoomScalingBenchmark : IBenchmarkCase
{
    private static readonly int[] Sizes = [100, 300, 1_000, 3_000];

    public string Name => "rooms";

    public string Description => $"the kitchen with {string.Join(", ", Sizes)} items: entering through the loader, idle and held frames, save";

    public void Run(BenchReport report)
    {
        using (var warm = new BootedGame())
        {
            warm.WriteKitchenDocument(Sizes[0]);
            warm.Enter(BootedGame.Kitchen);
        }

        foreach (int items in Sizes)
        {
            using var game = new BootedGame();
            game.WriteKitchenDocument(items);
            var entry = game.Enter(BootedGame.Kitchen);
            // Props the room merges or swaps on the way (a pair that makes a third) do not all come back as saved.
            int restored = game.RestoredObjects().Count;
            if (restored < items * 9 / 10) throw new InvalidOperationException($"{restored} of {items} items came back.");
            report.Add($"{items} items: entering", $"{entry}; {restored} restored props alive",
                items == 300 ? "< 30 frames behind the loading screen" : items == 3_000 ? "< 300 frames behind the loading screen" : "");

            game.Host.Step(120);
            var idle = FrameTimer.Measure(() => game.Engine.Step(Roomcraft.Engine.HeadlessHost.DefaultFrameTime));
            report.Add($"{items} items: idle frame", idle.ToString());

            var (held, finger) = game.HoldAProp();
            int frame = 0;
            var holding = FrameTimer.Measure(() =>
            {
                frame++;
                game.Engine.Input.QueuePointerMove(0, finger + new System.Numerics.Vector2((frame & 1) == 0 ? 3f : -3f, 0f));
                game.Engine.Step(Roomcraft.Engine.HeadlessHost.DefaultFrameTime);
            });
            if (!held.IsSelected) throw new InvalidOperationException($"{held.Name} was let go.");
            report.Add($"{items} items: held frame", holding.ToString(), items == 3_000 ? "< 400 µs median" : "");

            // The held prop's hover query on its own, as a frame asks it: the prop moved by the sway, then its
            // interactee shape overlapped with every collider of the room (triggers included).
            var probe = held.InteracteeCollider ?? throw new InvalidOperationException($"{held.Name} has no interactee collider.");
            var filter = new ContactFilter2D { useTriggers = true };
            var hits = new Collider2D[64];
            var moved = held.Transform;
            var home = moved.Position;
            int query = 0, found = 0;
            var hover = FrameTimer.Measure(() =>
            {
                query++;
                moved.Position = home + new System.Numerics.Vector3((query & 1) == 0 ? 0.03f : -0.03f, 0f, 0f);
                found += Physics2D.OverlapCollider(probe, filter, hits);
            }, warmup: 2_000, frames: 5_000);
            moved.Position = home;
            report.Add($"{items} items: hover query", string.Create(CultureInfo.InvariantCulture,
                $"median {hover.MedianMicroseconds:F2} µs, p95 {hover.P95Microseconds:F2} µs per query, {found / (double)query:F1} colliders met"));
            game.Host.PointerUp(0, finger);
            game.Host.Step(60);

            game.Save();
            int saved = game.SavedItems(BootedGame.Kitchen);
            if (saved < restored) throw new InvalidOperationException($"The save holds {saved} records, fewer than the {restored} props restored.");
            var save = FrameTimer.Measure(game.Save, warmup: 20, frames: items >= 3_000 ? 60 : 200);
            long bytes = new FileInfo(game.DocumentPath(BootedGame.Kitchen)).Length;
            report.Add($"{items} items: save", string.Create(CultureInfo.InvariantCulture,
                $"median {save.MedianMicroseconds / 1000:F2} ms, p95 {save.P95Microseconds / 1000:F2} ms, {save.AllocatedBytesPerFrame / 1024:F0} KB allocated per save; {bytes / 1024.0:F0} KB written"),
                items == 1_000 ? "< 5 ms median" : "");
        }
    }
}
