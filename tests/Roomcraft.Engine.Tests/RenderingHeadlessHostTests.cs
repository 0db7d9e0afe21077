/*
 * Checks the headless host as a test tool: injected drags, taps and key presses advance the engine
 * by whole frames, and each host has its own log and data folder. Pointer events are read from
 * recording sinks, which accept every event, and keys from a behaviour that notes their state on
 * each update.
 */
using System.Numerics;
using Roomcraft.Engine;
using static Roomcraft.Engine.Tests.RenderingCameraTests;

namespace Roomcraft.Engine.Tests;

public sealed class RenderingHeadlessHostTests
{
    [Fact]
    public void AnInjectedDragReachesThePointerSinkThatTookIt()
    {
        using var host = new HeadlessHost();
        var behind = new RecordingSink();
        var front = new RecordingSink();
        // The sink at 10 is added first, so the result shows that the lower number decides, not
        // the order of adding. The front sink returns true, which keeps the event from the one
        // behind.
        host.Engine.Input.AddSink(behind, 10);
        host.Engine.Input.AddSink(front, 0);
        int startFrame = host.Engine.Time.FrameCount;

        host.Drag(new Vector2(100, 200), new Vector2(500, 600), frames: 4);

        Assert.Empty(behind.Events);
        var events = front.Events;
        Assert.Equal(new[] { PointerPhase.Down, PointerPhase.Move, PointerPhase.Move, PointerPhase.Move, PointerPhase.Move, PointerPhase.Up },
            events.Select(e => e.Phase));
        Assert.Equal(new Vector2(100, 200), events[0].Position);
        // Four moves split the distance of (400, 400) into steps of (100, 100), so the first move
        // is already one step from the press and the fourth lands on the end point.
        Assert.Equal(new Vector2(200, 300), events[1].Position);
        Assert.Equal(new Vector2(100, 100), events[1].Delta);
        Assert.Equal(new Vector2(500, 600), events[4].Position);
        Assert.Equal(new Vector2(500, 600), events[5].Position);
        // One frame for the press, one per move, one for the release; each event in its own frame.
        Assert.Equal(startFrame + 6, host.Engine.Time.FrameCount);
        // Distinct times show that no two events shared a frame.
        Assert.Equal(events.Count, events.Select(e => e.Time).Distinct().Count());
        Assert.Equal(0, host.Engine.Input.PointerCount);
    }

    [Fact]
    public void ATapIsAPress_AndAReleaseAtOnePoint()
    {
        using var host = new HeadlessHost();
        var sink = new RecordingSink();
        host.Engine.Input.AddSink(sink, 0);
        host.Tap(new Vector2(960, 540));
        Assert.Equal(new[] { PointerPhase.Down, PointerPhase.Up }, sink.Events.Select(e => e.Phase));
        Assert.All(sink.Events, e => Assert.Equal(new Vector2(960, 540), e.Position));
    }

    [Fact]
    public void AKeyPressIsDownInOneFrame_AndUpInTheNext()
    {
        using var host = new HeadlessHost();
        var watcher = new SceneObject("watcher").AddComponent<KeyWatcher>();
        host.Step(); // Start runs before the first Update
        host.KeyPress(Key.Escape);
        // The plain step leaves one empty entry, which the filter drops. With the two frames of
        // the key press that makes the three updates counted below.
        Assert.Equal(new[] { "down held", "up" }, watcher.Frames.Where(f => f != "").ToArray());
        Assert.Equal(3, watcher.Frames.Count);
    }

    [Fact]
    public void TheHostHasItsOwnDataFolder_AndLog()
    {
        // Declared outside the using block so that the folder can be checked again after the host
        // is disposed.
        string folder;
        using (var host = new HeadlessHost())
        {
            folder = host.DataFolder;
            Assert.True(Directory.Exists(folder));
            Assert.Equal(Path.GetFullPath(folder), host.Engine.Files.DataFolder);
            Assert.Same(host.Engine, GameEngine.Current);
            Log.Warning("something to remember");
            Assert.True(host.Log.Contains(LogLevel.Warning, "something to remember"));
            Assert.Same(host.Render.Frame, host.Frame);
        }
        Assert.False(Directory.Exists(folder));

        // A folder passed in by the caller is created if needed but outlives the host, unlike the
        // host's own, so the test deletes it itself.
        var given = Path.Combine(Path.GetTempPath(), "roomcraft-given-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = new HeadlessHost(given))
            {
                File.WriteAllText(Path.Combine(host.DataFolder, "save.json"), "{}");
            }
            Assert.True(File.Exists(Path.Combine(given, "save.json")));
        }
        finally
        {
            Directory.Delete(given, recursive: true);
        }
    }

    private sealed class KeyWatcher : Behaviour
    {
        /// <summary>
        /// Holds one entry per Update, an empty string when no key state applies, so its length is
        /// also the number of updates.
        /// </summary>
        public readonly List<string> Frames = new();

        protected internal override void Update()
        {
            var parts = new List<string>();
            if (Input.GetKeyDown(Key.Escape)) parts.Add("down");
            if (Input.GetKey(Key.Escape)) parts.Add("held");
            if (Input.GetKeyUp(Key.Escape)) parts.Add("up");
            Frames.Add(string.Join(" ", parts));
        }
    }
}
