/*
 * Pins down how script text turns into commands, through three entry points: Parse for text in
 * memory, Load for a file on disk, and TryLoad, which gives false and log lines instead of an
 * exception. Valid single lines go through ParseOne and are compared as commands, while bad lines
 * are checked through the exception's Errors list and its message. File cases write real files
 * into a scratch folder. The tests share no state beyond the fixed Folder path.
 */
using System.Numerics;
using Roomcraft.Engine;

namespace Roomcraft.Engine.Tests;

/// <summary>The script text format: each command, bad lines with their numbers, comments and paths.</summary>
public sealed class InputScriptParserTests
{
    /// <summary>
    /// Base for relative screenshot paths. These tests do not create it, so parsing has to work
    /// from the path alone.
    /// </summary>
    private static readonly string Folder = Path.Combine(Path.GetTempPath(), "roomcraft-scripts");

    /// <summary>
    /// Assert.Single also fails when the line yields no command, so a line swallowed as a comment
    /// cannot pass unnoticed.
    /// </summary>
    private static ScriptCommand ParseOne(string line)
    {
        var script = InputScript.Parse(line, Folder);
        return Assert.Single(script.Lines).Command;
    }

    /// <summary>
    /// Y is flipped against a logical height of 1080: 200 becomes 880 and 540.25 becomes 539.75.
    /// Command words and the seconds suffix match in either case, an omitted pointer id is 0, and a
    /// # inside quotes does not start a comment. The expected commands go through Assert.Equal, so
    /// they need value equality.
    /// </summary>
    public static TheoryData<string, ScriptCommand> Commands => new()
    {
        { "wait 30", new ScriptCommand.WaitFrames(30) },
        { "wait 0", new ScriptCommand.WaitFrames(0) },
        { "wait 1.5s", new ScriptCommand.WaitSeconds(1.5) },
        { "WAIT 2S", new ScriptCommand.WaitSeconds(2) },
        // The script reads from the top-left; the engine's logical origin is bottom-left.
        { "down 100 200", new ScriptCommand.Pointer(PointerPhase.Down, new Vector2(100, 880), 0) },
        { "move 1920 0 2", new ScriptCommand.Pointer(PointerPhase.Move, new Vector2(1920, 1080), 2) },
        { "up 0 1080 1", new ScriptCommand.Pointer(PointerPhase.Up, new Vector2(0, 0), 1) },
        { "tap 960.5 540.25", new ScriptCommand.Tap(new Vector2(960.5f, 539.75f)) },
        { "drag 100 100 300 500", new ScriptCommand.Drag(new Vector2(100, 980), new Vector2(300, 580), InputScript.DefaultDragFrames) },
        { "drag 100 100 300 500 4", new ScriptCommand.Drag(new Vector2(100, 980), new Vector2(300, 580), 4) },
        { "key Escape", new ScriptCommand.KeyPress(Key.Escape) },
        { "key f11", new ScriptCommand.KeyPress(Key.F11) },
        { "key Alpha1", new ScriptCommand.KeyPress(Key.Alpha1) },
        { "waitscene Kitchen_Mrg", new ScriptCommand.WaitScene("Kitchen_Mrg", InputScript.DefaultTimeout) },
        { "waitscene Home 5", new ScriptCommand.WaitScene("Home", 5) },
        { "waitscene Home 2.5s", new ScriptCommand.WaitScene("Home", 2.5) },
        { "waitlog \"Room saved\" 10", new ScriptCommand.WaitLog("Room saved", 10) },
        { "waitlog \"# not a comment\"", new ScriptCommand.WaitLog("# not a comment", InputScript.DefaultTimeout) },
        { "   tap 10 20   # the play button", new ScriptCommand.Tap(new Vector2(10, 1060)) },
        { "quit", new ScriptCommand.Quit() },
    };

    [Theory]
    [MemberData(nameof(Commands))]
    public void EachCommandParsesToItsLogicalMeaning(string line, ScriptCommand expected)
    {
        Assert.Equal(expected, ParseOne(line));
    }

    /// <summary>
    /// The reason is matched as a fragment, so the wording around it may change. Fragments that
    /// quote the bad argument, such as X '2000', also prove which argument was blamed.
    /// </summary>
    [Theory]
    [InlineData("tapp 1 2", "unknown command 'tapp'")]
    [InlineData("wait", "wait takes")]
    [InlineData("wait 1.5", "not a whole number of frames")]
    [InlineData("wait -3", "not a whole number of frames")]
    [InlineData("wait soons", "not a number of seconds")]
    [InlineData("down 2000 10", "X '2000'")]
    [InlineData("down 10 -1", "Y '-1'")]
    [InlineData("move 10 10 -1", "pointer id '-1'")]
    [InlineData("up 10 ten", "Y 'ten'")]
    [InlineData("tap 1", "tap takes X Y")]
    [InlineData("tap 1 2 3", "tap takes X Y")]
    [InlineData("drag 1 2 3 4 0", "number of frames '0'")]
    [InlineData("drag 1 2 3", "drag takes")]
    [InlineData("key Esc", "'Esc' is not a key name")]
    [InlineData("key 5", "'5' is not a key name")]
    [InlineData("key None", "'None' is not a key name")]
    [InlineData("screenshot", "screenshot takes")]
    [InlineData("screenshot \"\"", "screenshot needs a file name, not ''")]
    [InlineData("screenshot \"  \"", "screenshot needs a file name")]
    [InlineData("screenshot shots/", "screenshot needs a file name, not 'shots/'")]
    [InlineData("waitscene", "waitscene takes")]
    [InlineData("waitscene \"\"", "non-empty scene name")]
    [InlineData("waitscene Home soon", "'soon' is not a number of seconds")]
    [InlineData("waitlog Room saved", "'saved' is not a number of seconds")]
    [InlineData("waitlog \"Room saved 3", "quoted argument is not closed")]
    [InlineData("quit now", "quit takes no arguments")]
    public void ABadLineIsRefusedWithItsReason(string line, string reason)
    {
        var ex = Assert.Throws<InputScriptException>(() => InputScript.Parse(line, Folder, "bad.txt"));
        var error = Assert.Single(ex.Errors);
        Assert.Equal(1, error.Line);
        Assert.Contains(reason, error.Message);
        Assert.StartsWith("Script bad.txt line 1: ", ex.Message);
    }

    [Fact]
    public void EveryBadLineIsReportedWithItsNumber_AndGoodLinesKeepTheirs()
    {
        const string text = "# a scripted visit\n\nwait 30\r\ntap 1\n  # indented comment\nkey Nope\nquit\n";

        var ex = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, Folder, "visit.txt"));
        Assert.Equal(new[] { 4, 6 }, ex.Errors.Select(e => e.Line));
        Assert.Equal(2, ex.Message.Split('\n').Length);
        Assert.Contains("visit.txt line 6: 'Nope'", ex.Message);

        var good = InputScript.Parse("# a scripted visit\n\nwait 30\r\ntap 1 2 # here\n  # indented comment\nquit", Folder);
        // Text loses the trailing comment and the carriage return, while Number still counts the
        // skipped lines.
        Assert.Equal(new[] { (3, "wait 30"), (4, "tap 1 2"), (6, "quit") }, good.Lines.Select(l => (l.Number, l.Text)));
        Assert.Empty(InputScript.Parse("# nothing but a comment\n\n", Folder).Lines);
    }

    [Fact]
    public void ScreenshotsResolveAgainstTheScriptsFolder_UnlessAbsolute()
    {
        using var scratch = new ScratchFolder();
        var absolute = Path.Combine(scratch.Path, "elsewhere", "b.png");
        // The absolute path is quoted because a temp folder may contain spaces, which would
        // otherwise split it into several arguments.
        File.WriteAllText(scratch["visit.txt"], $"screenshot shots/a.png\nscreenshot \"{absolute}\"\nscreenshot \"with space.png\"\n");

        var script = InputScript.Load(scratch["visit.txt"]);

        Assert.Equal("visit.txt", script.Name);
        Assert.Equal(
            new[] { Path.Combine(scratch.Path, "shots", "a.png"), absolute, Path.Combine(scratch.Path, "with space.png") },
            script.Lines.Select(l => ((ScriptCommand.Screenshot)l.Command).Path));
        // Text parsed from memory has no file of its own, so the folder argument is the base.
        Assert.Equal(Path.Combine(Folder, "x.png"), ((ScriptCommand.Screenshot)ParseOne("screenshot x.png")).Path);
    }

    [Fact]
    public void AMissingFileIsAnErrorThatTryLoadLogs()
    {
        using var scratch = new ScratchFolder();
        var missing = scratch["missing.txt"];
        var ex = Assert.Throws<InputScriptException>(() => InputScript.Load(missing));
        Assert.Equal(0, Assert.Single(ex.Errors).Line);
        Assert.StartsWith("Script missing.txt: cannot be read", ex.Message);

        File.WriteAllText(scratch["bad.txt"], "tap 1\nwait x\n");
        var logger = new Logger();
        var sink = new MemoryLogSink();
        logger.AddSink(sink);
        // TryLoad reports through the static Log, so the test's own logger is put in force around
        // these calls and its sink collects their lines.
        using (Log.Use(logger))
        {
            Assert.False(InputScript.TryLoad(missing, out var none));
            Assert.Null(none);
            Assert.False(InputScript.TryLoad(scratch["bad.txt"], out _));
        }
        // One error line each, so that a log reader sees every bad line.
        Assert.All(sink.Entries, e => Assert.Equal(LogLevel.Error, e.Level));
        // Three entries from two calls: one for the unreadable file and two for bad.txt, in line
        // order.
        Assert.Collection(sink.Entries,
            e => Assert.StartsWith("Script missing.txt: cannot be read", e.Message),
            e => Assert.StartsWith("Script bad.txt line 1: tap takes X Y", e.Message),
            e => Assert.StartsWith("Script bad.txt line 2: 'x' is not", e.Message));
    }
}
