/*
 * Plays whole scripts on a headless host and checks what the game sees and on which frame. Run
 * parses the text and has the host play it to its end, so a test sets up its scene first and
 * afterwards asserts on the player's State and Failure, the frame count and the events caught by
 * the recording sink. The expected counts rest on the host running 60 frames to a second. Host and
 * sink are instance fields, which xUnit makes afresh for each test case.
 */
using System.Globalization;
using Roomcraft.Engine;
using static Roomcraft.Engine.Tests.RenderingCameraTests;

namespace Roomcraft.Engine.Tests;

/// <summary>Scripts played on the headless host: what reaches the game, frame by frame.</summary>
public sealed class InputScriptPlayerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly RecordingSink sink = new();

    /// <summary>
    /// The Journal is static, so Begin here needs its End in Dispose.
    /// </summary>
    public InputScriptPlayerTests()
    {
        Journal.Begin();
        host.Engine.Input.AddSink(sink, 0);
    }

    public void Dispose()
    {
        Journal.End();
        host.Dispose();
    }

    private int Frames => host.Engine.Time.FrameCount;

    private InputScriptPlayer Run(string text, Func<string, bool>? screenshot = null) =>
        host.RunScript(InputScript.Parse(text, host.DataFolder, "test.txt"), screenshot);

    /// <summary>
    /// Formats with the invariant culture so that a fraction prints the same on differing machines.
    /// </summary>
    private string[] Delivered() => sink.Events
        .Select(e => string.Create(CultureInfo.InvariantCulture, $"{e.Phase} {e.PointerId} {e.Position.X},{e.Position.Y}"))
        .ToArray();

    /// <summary>
    /// The drag goes from 100,980 to 500,780 in 4 moves, which is +100 and -50 a frame. Down and Up
    /// add a frame each, which makes 6, and Up repeats the last position.
    /// </summary>
    [Theory]
    [InlineData("drag 100 100 500 300 4", 6, "Down 0 100,980|Move 0 200,930|Move 0 300,880|Move 0 400,830|Move 0 500,780|Up 0 500,780")]
    [InlineData("tap 960 40", 2, "Down 0 960,1040|Up 0 960,1040")]
    [InlineData("down 10 20 1\nmove 30 40 1\nup 30 40 1", 3, "Down 1 10,1060|Move 1 30,1040|Up 1 30,1040")]
    public void PointerCommandsReachTheSinkInLogicalCoordinatesOneEventAFrame(string script, int frames, string expected)
    {
        var player = Run(script);

        Assert.Equal(InputScriptState.Finished, player.State);
        Assert.Equal(expected.Split('|'), Delivered());
        Assert.Equal(frames, Frames);
        // Distinct times prove that no two events shared a frame.
        Assert.Equal(sink.Events.Count, sink.Events.Select(e => e.Time).Distinct().Count());
        Assert.Equal(0, host.Engine.Input.PointerCount);
    }

    /// <summary>
    /// At 60 frames a second 1.5 s is 90 frames, and 0.25 s with 5 more frames is 15 + 5 = 20. A
    /// wait of 0 costs no frame.
    /// </summary>
    [Theory]
    [InlineData("wait 30", 30)]
    [InlineData("wait 0", 0)]
    [InlineData("wait 1.5s", 90)]
    [InlineData("wait 0.25s\nwait 5", 20)]
    public void WaitCountsFrames_OrSecondsOfGameTime(string script, int frames)
    {
        Assert.Equal(InputScriptState.Finished, Run(script).State);
        Assert.Equal(frames, Frames);
    }

    [Fact]
    public void WaitingSecondsGoesOn_WhileTheGameIsFrozen()
    {
        // Scaled time stands still at 0, so the wait has to count unscaled time to end at all.
        host.Engine.Time.TimeScale = 0;
        Run("wait 1s");
        Assert.Equal(60, Frames);
    }

    [Fact]
    public void AKeyIsDownInOneFrame_AndUpInTheNext()
    {
        var frames = new List<string>();
        // Writes one entry a frame. The key takes two frames, pressed and released, between two
        // waits of one frame, which gives four entries.
        new SceneObject("keys").AddComponent<Recorder>().WhenUpdate = _ =>
            frames.Add((Input.GetKeyDown(Key.Escape) ? "down " : "") + (Input.GetKey(Key.Escape) ? "held " : "") + (Input.GetKeyUp(Key.Escape) ? "up" : ""));

        Run("wait 1\nkey Escape\nwait 1");

        Assert.Equal(new[] { "", "down held ", "up", "" }, frames);
    }

    [Fact]
    public void WaitsceneGoesOnInTheFrame_AfterTheSceneBecameActive()
    {
        int loadedAt = -1;
        host.Engine.Scenes.Register("Room", _ => new SceneObject("table"));
        host.Engine.Scenes.LoadFrames = 20;
        host.Engine.SceneLoaded += _ => loadedAt = Frames;
        host.Engine.Scenes.LoadSceneAsync("Room", LoadSceneMode.Single);

        var player = Run("waitscene Room 5\ntap 1 1");

        Assert.Equal(InputScriptState.Finished, player.State);
        Assert.Equal(20, loadedAt);
        Assert.Equal(new[] { "Down 0 1,1079", "Up 0 1,1079" }, Delivered());
        // The tap takes two frames, so a total of 20 + 2 shows that no frame is lost between the
        // load and the next command.
        Assert.Equal(loadedAt + 2, Frames);
    }

    [Fact]
    public void WaitsceneFailsOnItsTimeOut_AndNothing_AfterItRuns()
    {
        var player = Run("# first line\nwaitscene Nowhere 0.5\ntap 1 1");

        Assert.Equal(InputScriptState.Failed, player.State);
        Assert.Equal(30, Frames);
        Assert.Empty(sink.Events);
        Assert.Equal("Script test.txt line 2 (waitscene Nowhere 0.5): the active scene was still 'Untitled', not 'Nowhere', after 0.5 s", player.Failure);
        Assert.True(host.Log.Contains(LogLevel.Error, player.Failure!));
    }

    [Theory]
    [InlineData(10, InputScriptState.Finished, 10)]
    [InlineData(-1, InputScriptState.Failed, 30)]
    public void WaitlogWaitsForALineWritten_AfterItStarted(int logAtFrame, InputScriptState state, int frames)
    {
        // The same text logged earlier (and the player's own line naming the command) must not count.
        Log.Info("Kitchen saved");
        new SceneObject("saver").AddComponent<Recorder>().WhenUpdate = r =>
        {
            // A log line counts when it contains the text. With -1 nothing is logged here, and the
            // wait runs out after 30 frames.
            if (r.Updates == logAtFrame) Log.Info("Room Kitchen saved to disk");
        };

        var player = Run("waitlog \"Kitchen saved\" 0.5");

        Assert.Equal(state, player.State);
        Assert.Equal(frames, Frames);
        if (state == InputScriptState.Failed) Assert.Contains("no log line containing 'Kitchen saved' was written within 0.5 s", player.Failure);
    }

    [Fact]
    public void QuitSendsTheAppToTheBackground_ThenQuits_AndEndsTheScript()
    {
        new SceneObject("app").AddComponent<Recorder>();

        var player = Run("down 5 5\nquit\ntap 9 9\nwait 50");

        Assert.Equal(InputScriptState.Finished, player.State);
        // The one frame is that of down; quit ends the script without another.
        Assert.Equal(1, Frames);
        // The pointer held down is cancelled by going to the background; nothing after quit is played.
        Assert.Equal(new[] { "Down 0 5,1075", "Cancel 0 5,1075" }, Delivered());
        Assert.Equal(new[] { "app:Pause", "app:Quit" }, Journal.Entries.Where(e => e is "app:Pause" or "app:Quit"));
        Assert.True(host.Engine.IsPaused);
        Assert.True(host.Engine.HasQuit);
    }

    [Fact]
    public void ScreenshotsGoToTheHost_AndOneNotWrittenFailsTheScript()
    {
        using var scratch = new ScratchFolder();
        File.WriteAllText(scratch["visit.txt"], "wait 3\nscreenshot shots/one.png\nscreenshot two.png\ntap 1 1\n");
        var taken = new List<(string Path, int Frame)>();

        var player = host.RunScript(scratch["visit.txt"], path =>
        {
            taken.Add((path, Frames));
            return taken.Count == 1;
        });

        // Both pictures show frame 3: a screenshot uses up no frame here.
        Assert.Equal(new[] { (Path.Combine(scratch.Path, "shots", "one.png"), 3), (scratch["two.png"], 3) }, taken);
        Assert.Equal(InputScriptState.Failed, player.State);
        Assert.Contains("line 3", player.Failure);
        Assert.Empty(sink.Events);

        // Without a picture to take, the script notes it and goes on.
        Assert.Equal(InputScriptState.Finished, Run("screenshot x.png\ntap 1 1").State);
        Assert.Equal(2, sink.Events.Count);
    }
}
