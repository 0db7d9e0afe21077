/*
 * Covers the logging stack from the static Log front, through a Logger that filters by level, to
 * its memory, console and file sinks. Log.Use makes a logger current for the calling thread until
 * the returned handle is disposed; other tests call the Logger or a sink directly. Files live in a
 * scratch folder that goes away with the test instance. Tests that read a log while its sink is
 * open must go through ReadShared.
 */
namespace Roomcraft.Engine.Tests;

public sealed class LoggingTests : IDisposable
{
    private readonly ScratchFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData(LogLevel.Debug, new[] { LogLevel.Debug, LogLevel.Info, LogLevel.Warning, LogLevel.Error })]
    [InlineData(LogLevel.Info, new[] { LogLevel.Info, LogLevel.Warning, LogLevel.Error })]
    [InlineData(LogLevel.Warning, new[] { LogLevel.Warning, LogLevel.Error })]
    [InlineData(LogLevel.Error, new[] { LogLevel.Error })]
    public void Sinks_ReceiveEntriesAtAndAboveTheMinimumLevel(LogLevel minimum, LogLevel[] expected)
    {
        var sink = new MemoryLogSink();
        var logger = new Logger { MinimumLevel = minimum };
        logger.AddSink(sink);

        // The scope ends before the assertions, so the test's logger doesn't stay current on a
        // thread that other tests may use.
        using (Log.Use(logger))
        {
            Log.Debug("d");
            Log.Info("i");
            Log.Warning("w");
            Log.Error("e");
        }

        Assert.Equal(expected, sink.Entries.Select(e => e.Level));
        // The expected messages come from the level names: Warning gives "W", then "w", which is
        // what Log.Warning was sent above.
        Assert.Equal(expected.Select(l => l.ToString()[..1].ToLowerInvariant()), sink.Entries.Select(e => e.Message));
    }

    [Fact]
    public void DefaultMinimumLevel_IsInfo()
    {
        Assert.Equal(LogLevel.Info, new Logger().MinimumLevel);
    }

    [Fact]
    public void Use_RestoresThePreviousLogger_AndCurrentIsPerThread()
    {
        var before = Log.Current;
        var outer = new Logger();
        var inner = new Logger();

        using (Log.Use(outer))
        {
            var restoreInner = Log.Use(inner);
            Assert.Same(inner, Log.Current);
            restoreInner.Dispose();
            // The second Dispose must do nothing; the current logger has to stay at outer rather
            // than move on to an earlier one.
            restoreInner.Dispose();
            Assert.Same(outer, Log.Current);

            Logger? seenByOtherThread = null;
            // A new thread starts with Log.Default even though its creator is inside a Use scope.
            // Code that starts threads must call Use there too if it wants the same logger.
            var thread = new Thread(() => seenByOtherThread = Log.Current);
            thread.Start();
            // Join makes sure the other thread has stored its value before it is read.
            thread.Join();
            Assert.Same(Log.Default, seenByOtherThread);
        }

        Assert.Same(before, Log.Current);
    }

    [Fact]
    public void Exception_LogsContextTypeMessageAndStackAtErrorLevel()
    {
        var sink = new MemoryLogSink();
        var logger = new Logger();
        logger.AddSink(sink);
        Exception caught;
        // The exception is really thrown, because .NET fills in the stack trace only on a throw,
        // and the stack text is checked below.
        try
        {
            ThrowForTest();
            // Not reached, as ThrowForTest always throws; it lets the compiler accept that
            // `caught` is assigned afterwards.
            return;
        }
        catch (InvalidOperationException ex)
        {
            caught = ex;
        }

        using (Log.Use(logger))
        {
            Log.Exception(caught, "Loading room 3");
            Log.Exception(caught);
        }

        // Single with a predicate also proves that only one of the two entries carries the context
        // prefix.
        var (level, message) = Assert.Single(sink.Entries, e => e.Message.StartsWith("Loading room 3: ", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Error, level);
        Assert.Contains("System.InvalidOperationException: the wall fell", message, StringComparison.Ordinal);
        Assert.Contains(nameof(ThrowForTest), message, StringComparison.Ordinal);
        // Without a context the entry starts directly with the exception type, with no stray
        // separator in front.
        Assert.StartsWith("System.InvalidOperationException", sink.Entries[1].Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AFailingSink_DoesNotStopTheOthers_AndARemovedSinkHearsNothingMore()
    {
        var first = new MemoryLogSink();
        var last = new MemoryLogSink();
        var logger = new Logger();
        logger.AddSink(first);
        // The failing sink sits between the two others, so the last one gets its entries only if
        // the logger carries on after the exception.
        logger.AddSink(new ThrowingSink());
        logger.AddSink(last);

        logger.Write(LogLevel.Info, "one");
        Assert.True(logger.RemoveSink(first));
        logger.Write(LogLevel.Info, "two");

        Assert.Equal(["one"], first.Entries.Select(e => e.Message));
        Assert.Equal(["one", "two"], last.Entries.Select(e => e.Message));
    }

    [Fact]
    public void ConsoleSink_PrefixesEachLine_AndSendsWarningsAndErrorsToTheErrorStream()
    {
        // A fixed line end keeps the expected text the same on every platform.
        var output = new StringWriter { NewLine = "\n" };
        var error = new StringWriter { NewLine = "\n" };
        var sink = new ConsoleLogSink(output, error);

        sink.Write(LogLevel.Debug, "a");
        sink.Write(LogLevel.Info, "b");
        sink.Write(LogLevel.Warning, "c");
        sink.Write(LogLevel.Error, "d");

        Assert.Equal("[D] a\n[I] b\n", output.ToString());
        Assert.Equal("[W] c\n[E] d\n", error.ToString());
    }

    [Fact]
    public void FileSink_CreatesTheFolder_FlushesEachLine_AndAppendsAcrossRuns()
    {
        // Neither subfolder exists yet, so the sink has to create both levels.
        string path = folder["logs/today/roomcraft.log"];
        using (var firstRun = new FileLogSink(path))
            firstRun.Write(LogLevel.Info, "first run");

        using var secondRun = new FileLogSink(path);
        // The umlaut checks the encoding: ReadShared decodes as UTF-8, so another encoding would
        // not give the same text back.
        secondRun.Write(LogLevel.Warning, "Küche");

        // Read while the sink is still open: what a crash right now would leave behind.
        string[] lines = ReadShared(path).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith(" [I] first run", lines[0], StringComparison.Ordinal);
        Assert.EndsWith(" [W] Küche", lines[1].TrimEnd('\r'), StringComparison.Ordinal);
    }

    [Fact]
    public void FileSink_OnAnUnwritablePath_GoesQuietWithoutThrowing()
    {
        // A file where a folder is needed fails on every platform, also when running as root.
        File.WriteAllText(folder["blocker"], "");
        var sink = new FileLogSink(Path.Combine(folder["blocker"], "logs", "roomcraft.log"));
        var logger = new Logger();
        logger.AddSink(sink);

        logger.Write(LogLevel.Error, "nobody hears this");
        // Opening, writing and disposing must all pass without an exception, although no file was
        // ever opened.
        sink.Dispose();

        Assert.False(sink.IsOpen);
        Assert.Equal("", File.ReadAllText(folder["blocker"]));
    }

    [Fact]
    public void DisposingTheLogger_ClosesItsSinks_AndLaterEntriesGoNowhere()
    {
        string path = folder["roomcraft.log"];
        var file = new FileLogSink(path);
        var memory = new MemoryLogSink();
        var logger = new Logger();
        logger.AddSink(file);
        logger.AddSink(memory);

        logger.Write(LogLevel.Info, "before");
        logger.Flush();
        logger.Dispose();
        // A disposed logger accepts the call and drops the entry; the memory sink, which has no
        // file to close, must not receive it either.
        logger.Write(LogLevel.Error, "after");

        Assert.False(file.IsOpen);
        Assert.Equal(["before"], memory.Entries.Select(e => e.Message));
        Assert.EndsWith(" [I] before", File.ReadAllText(path).TrimEnd(), StringComparison.Ordinal);
    }

    [Fact]
    public void ConcurrentWriters_ProduceWholeLines()
    {
        // Keep this at ten or fewer, since the pattern below allows a single digit for the thread
        // number.
        const int threads = 4;
        const int perThread = 500;
        string path = folder["roomcraft.log"];
        var memory = new MemoryLogSink();
        var logger = new Logger();
        logger.AddSink(memory);
        using var file = new FileLogSink(path);
        logger.AddSink(file);

        var workers = Enumerable.Range(0, threads)
            .Select(t => new Thread(() =>
            {
                for (int i = 0; i < perThread; i++) logger.Write(LogLevel.Info, $"thread {t} line {i} end");
            }))
            .ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());

        Assert.Equal(threads * perThread, memory.Entries.Count);
        string[] lines = ReadShared(path).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The count catches lost or split lines and the pattern catches mixed ones: 4 threads of
        // 500 give 2000 lines.
        Assert.Equal(threads * perThread, lines.Length);
        Assert.All(lines, line => Assert.Matches(@" \[I\] thread \d line \d+ end\r?$", line));
    }

    /// <summary>
    /// A method of its own, so that its name can be looked for in the logged stack trace.
    /// </summary>
    private static void ThrowForTest() => throw new InvalidOperationException("the wall fell");

    private static string ReadShared(string path)
    {
        // The sink still holds the file open for writing. On Windows an open that doesn't share
        // write access would fail, so File.ReadAllText can't be used here.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Fails on every write, to stand for a sink whose disk has gone.
    /// </summary>
    private sealed class ThrowingSink : ILogSink
    {
        public void Write(LogLevel level, string message) => throw new IOException("disk gone");
    }
}
