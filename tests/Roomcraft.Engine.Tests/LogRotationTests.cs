/*
 * Runs FileLogSink against a small size limit in a scratch folder, then reads back the current
 * file and the ".1" file. A sink or engine is disposed before its files are inspected, so
 * everything is written and the files are closed. Messages drops everything up to the first "] "
 * of a line, so the tests can compare plain messages.
 */
namespace Roomcraft.Engine.Tests;

/// <summary>The log file stays under its size and keeps the file before it.</summary>
public sealed class LogRotationTests : IDisposable
{
    private const long Limit = 1000;

    private readonly ScratchFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string LogPath => folder["roomcraft.log"];

    private string PreviousPath => folder["roomcraft.log.1"];

    [Fact]
    public void WritingPastTheSizeMovesTheFileToDot1_AndKeepsOnlyTheLatestLinesInOrder()
    {
        // Each line takes at least 25 bytes: 19 of message, 5 for " [I] " and a line end. The 120
        // lines therefore need 3000 bytes or more, while two files hold at most 2000, so the
        // oldest lines must be dropped.
        var written = Enumerable.Range(0, 120).Select(i => $"line {i:000} of the run").ToArray();
        using (var sink = new FileLogSink(LogPath, Limit))
            foreach (var line in written) sink.Write(LogLevel.Info, line);

        Assert.Equal(["roomcraft.log", "roomcraft.log.1"], folder.FileNames());
        Assert.InRange(new FileInfo(LogPath).Length, 1, Limit);
        // The lower bound shows that a file is moved only once it is at least half full.
        Assert.InRange(new FileInfo(PreviousPath).Length, Limit / 2, Limit);
        // The previous file then the current one hold the last lines written, none lost between them, none twice.
        var kept = Messages(PreviousPath).Concat(Messages(LogPath)).ToArray();
        // Comparing with the tail of the same length makes a gap, a repeat or a swapped line fail.
        Assert.Equal(written[^kept.Length..], kept);
        Assert.True(kept.Length < written.Length / 2, "Older files than the previous one must be gone.");
    }

    /// <summary>
    /// A file of exactly 1000 bytes already counts as full and is moved, as is one of 6000; one of
    /// 500 is appended to.
    /// </summary>
    [Theory]
    [InlineData(Limit, true)]
    [InlineData(Limit + 5000, true)]
    [InlineData(Limit / 2, false)]
    public void ARunThatStartsWithAnOverSizeFileMovesItAsideFirst(long existing, bool moved)
    {
        // The newline takes the last byte, so the file is exactly `existing` bytes long and ends
        // in a complete line.
        string old = new string('x', (int)existing - 1) + "\n";
        File.WriteAllText(LogPath, old);
        File.WriteAllText(PreviousPath, "the run before last");

        using (var sink = new FileLogSink(LogPath, Limit))
            sink.Write(LogLevel.Info, "new run");

        if (moved)
        {
            Assert.Equal(old, File.ReadAllText(PreviousPath));
            Assert.Equal(["new run"], Messages(LogPath));
        }
        else
        {
            Assert.Equal("the run before last", File.ReadAllText(PreviousPath));
            Assert.StartsWith(old, File.ReadAllText(LogPath), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void ALineLongerThanTheSizeIsWrittenWholeIntoAFreshFile()
    {
        string huge = new('y', (int)Limit * 2);
        using (var sink = new FileLogSink(LogPath, Limit))
        {
            sink.Write(LogLevel.Info, "before");
            sink.Write(LogLevel.Error, huge);
        }

        // The 2000 character message exceeds the limit even in an empty file, so the limit gives
        // way rather than the line being cut.
        Assert.Equal(["before"], Messages(PreviousPath));
        Assert.Equal([huge], Messages(LogPath));
    }

    [Fact]
    public void TheEngineKeepsItsLogUnderTheSizeItWasGiven()
    {
        File.WriteAllText(LogPath, new string('z', (int)Limit) + "\n");
        using (var engine = new GameEngine(new EngineOptions { DataFolder = folder.Path, LogToConsole = false, LogFileMaxBytes = Limit }))
            for (int i = 0; i < 100; i++) Log.Info($"entry {i}");

        Assert.Contains("[I] entry 99", File.ReadAllText(LogPath));
        Assert.InRange(new FileInfo(LogPath).Length, 1, Limit);
        // The z file is moved aside at the start. The entries then need at least 1390 bytes, which
        // forces a second move that replaces it.
        Assert.DoesNotContain("zzz", File.ReadAllText(LogPath) + File.ReadAllText(PreviousPath));
    }

    /// <summary>The messages of a log file, without the time and level in front.</summary>
    private static string[] Messages(string path) =>
        File.ReadAllLines(path).Select(l => l[(l.IndexOf("] ", StringComparison.Ordinal) + 2)..]).ToArray();
}
