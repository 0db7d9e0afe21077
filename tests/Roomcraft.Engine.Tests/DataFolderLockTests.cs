/*
 * Runs GameEngine instances against a scratch folder and judges them by the files they leave.
 * Start opens an engine on the shared Data path, Put plants files, and Snapshot reads the folder
 * back so that names and contents are compared in one go. An engine sweeps while it starts, so
 * whatever it should find must be planted before Start is called.
 */
namespace Roomcraft.Engine.Tests;

/// <summary>One running engine per data folder, and what it clears up when it takes the folder.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    /// <summary>
    /// 32 lower-case hex digits, the shape that the sweep looks for before ".tmp".
    /// </summary>
    private const string Guid32 = "0123456789abcdef0123456789abcdef";

    private readonly ScratchFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The data folder lies below the scratch folder, which leaves room beside it for files that no
    /// engine should touch.
    /// </summary>
    private string Data => folder["data"];

    private GameEngine Start() => new(new EngineOptions { DataFolder = Data, LogToConsole = false, ProductName = "Tester" });

    [Fact]
    public void ASecondEngineOnAHeldFolderRefusesIt_AndLeavesEveryFileOfTheFirstAsItWas()
    {
        using var first = Start();
        Log.Info("the first engine's line");
        first.Prefs.SetString("owner", "first");
        first.Prefs.Save();
        // A save of the first engine that is half-way through its write: not the second's to sweep.
        string writing = Path.Combine(Data, "Storage", "room.json." + Guid32 + ".tmp");
        Directory.CreateDirectory(Path.GetDirectoryName(writing)!);
        File.WriteAllText(writing, "half");
        // Taken after the log line, the save and the half-written file exist, but before the
        // second engine starts, since starting is when a sweep would happen.
        var before = Snapshot();

        using (var second = Start())
        {
            Assert.Equal(DataFolderLockState.InUse, second.DataFolderState);
            Assert.False(second.OwnsDataFolder);
            // The refused engine does not see the value that the first one has just saved.
            Assert.Equal("", second.Prefs.GetString("owner"));
            Log.Error("the second engine's line");
            second.Prefs.SetString("owner", "second");
            Assert.False(second.Prefs.Save());
            // Pausing and quitting are moments when an engine could write its state, so both
            // happen before the folder is compared.
            second.SetPaused(true);
            second.Quit();
        }

        first.MakeCurrent();
        Assert.True(first.OwnsDataFolder);
        Assert.Equal(before, Snapshot());
        Assert.DoesNotContain("second", string.Concat(before.Values));
    }

    [Fact]
    public void TheFolderIsFreeAgainOnceTheEngineHoldingItEnds()
    {
        // At the end of this block refused is disposed before first. The folder must be free after
        // both have gone, so the next engine gets Held.
        using (var first = Start())
        {
            Assert.Equal(DataFolderLockState.Held, first.DataFolderState);
            using var refused = Start();
            Assert.Equal(DataFolderLockState.InUse, refused.DataFolderState);
        }

        using var next = Start();
        Assert.Equal(DataFolderLockState.Held, next.DataFolderState);
        next.Prefs.SetInt("runs", 2);
        // Save succeeds for the holder, where it returned false for an engine that was refused.
        Assert.True(next.Prefs.Save());
    }

    [Fact]
    public void AFolderThatCannotBeLockedStillRunsTheGame_AndSaysWhy()
    {
        // A file where the data folder should be: nothing can be made there, also when running as root.
        File.WriteAllText(folder["blocked"], "");
        using var engine = new GameEngine(new EngineOptions { DataFolder = Path.Combine(folder["blocked"], "data"), LogToConsole = false });

        Assert.Equal(DataFolderLockState.Unavailable, engine.DataFolderState);
        // OwnsDataFolder is true here although no lock was taken. It turns false for InUse, so it
        // must not be read as proof that a lock is held.
        Assert.True(engine.OwnsDataFolder);
    }

    [Fact]
    public void TakingTheFolderSweepsTheTemporaryFilesOfInterruptedSaves_AndNothingElse()
    {
        // These cover the data folder itself, Storage, and folders nested below it, so the sweep
        // has to go down into Storage.
        string[] stale =
        [
            "preferences.json." + Guid32 + ".tmp",
            "Storage/CharacterPalette.json." + Guid32 + ".tmp",
            "Storage/custom_rooms/r1.json." + Guid32 + ".tmp",
            "Storage/premade_rooms/deep/Kitchen.json." + Guid32 + ".tmp",
        ];
        // Each name misses the sweep for its own reason: no temporary name at all, a folder
        // outside Storage, a finished save, no hex part, upper-case digits, or something after
        // ".tmp".
        string[] kept =
        [
            "analytics.jsonl",
            "gallery/shot.png." + Guid32 + ".tmp",
            "Storage/custom_rooms/r1.json",
            "Storage/custom_rooms/notes.tmp",
            "Storage/custom_rooms/r1.json.0123456789ABCDEF0123456789ABCDEF.tmp",
            "Storage/custom_rooms/r1.json." + Guid32 + ".tmp.bak",
        ];
        foreach (var name in stale.Concat(kept)) Put(Path.Combine(Data, name));
        // What a write really leaves behind when it is killed before its rename.
        Put(AtomicFile.TemporaryPathFor(Path.Combine(Data, "Storage", "custom_rooms", "r2.json")));
        // The name fits the pattern, but the file lies beside the data folder, out of the sweep's
        // reach.
        Put(folder["outside." + Guid32 + ".tmp"]);

        // Starting is enough to sweep. The engine is disposed at once because ReadAllText below
        // does not share the log with a writer.
        using (Start())
        {
        }

        // The engine adds its lock and log files itself. The ordinal sort matches the order of
        // Snapshot's keys.
        Assert.Equal(kept.Append("roomcraft.lock").Append("roomcraft.log").Order(StringComparer.Ordinal), Snapshot().Keys);
        Assert.True(File.Exists(folder["outside." + Guid32 + ".tmp"]));
        // The extra one is the file named by TemporaryPathFor: 4 + 1 = 5.
        Assert.Contains($"[I] Removed {stale.Length + 1} temporary file(s) left by interrupted saves.", File.ReadAllText(Path.Combine(Data, "roomcraft.log")));
    }

    /// <summary>
    /// A match needs a non-empty name, a dot, exactly 32 lower-case hex digits and a lower-case
    /// ".tmp". The refused rows break one part at a time: nothing before the dot, no dot, upper
    /// case, 31 digits, a "g", or a dash for the dot.
    /// </summary>
    [Theory]
    [InlineData("room.json." + Guid32 + ".tmp", true)]
    [InlineData("a." + Guid32 + ".tmp", true)]
    [InlineData(".hidden." + Guid32 + ".tmp", true)]
    [InlineData("." + Guid32 + ".tmp", false)]
    [InlineData(Guid32 + ".tmp", false)]
    [InlineData("room.json.0123456789ABCDEF0123456789ABCDEF.tmp", false)]
    [InlineData("room.json.0123456789abcdef0123456789abcde.tmp", false)]
    [InlineData("room.json.0123456789abcdef0123456789abcdeg.tmp", false)]
    [InlineData("room.json-" + Guid32 + ".tmp", false)]
    [InlineData("room.json." + Guid32 + ".TMP", false)]
    [InlineData("notes.tmp", false)]
    [InlineData("", false)]
    public void OnlyNamesOfExactlyTheAtomicWritePatternAreTemporaryFiles(string name, bool temporary) =>
        Assert.Equal(temporary, AtomicFile.IsTemporaryFileName(name));

    private static void Put(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, path);
    }

    /// <summary>Every file under the data folder ('/' separators) with its content.</summary>
    private SortedDictionary<string, string> Snapshot()
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in Directory.GetFiles(Data, "*", SearchOption.AllDirectories))
        {
            // The lock file is empty and cannot be opened while it is held.
            if (Path.GetFileName(file) == "roomcraft.lock")
            {
                files["roomcraft.lock"] = "";
                continue;
            }
            // The engine may still have a file such as its log open for writing, so the reader has
            // to allow that or opening would fail.
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            files[Path.GetRelativePath(Data, file).Replace('\\', '/')] = new StreamReader(stream).ReadToEnd();
        }
        return files;
    }
}
