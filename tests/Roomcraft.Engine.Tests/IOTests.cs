/*
 * Exercises the file layer on a real disk: atomic writes, moving bad files aside, reads that do
 * not throw, path guarding, the folder layout, and an in-memory registry of texts. xUnit builds a
 * new IOTests for each test, so each one starts with an empty ScratchFolder and an empty
 * MemoryLogSink. The constructor installs a logger writing to that sink through Log.Use, which
 * lets tests assert on what was logged, and Dispose ends that scope before removing the folder.
 */
using System.Text;

namespace Roomcraft.Engine.Tests;

/// <summary>A fresh folder under the temp path, removed afterwards.</summary>
internal sealed class ScratchFolder : IDisposable
{
    /// <summary>
    /// The GUID keeps parallel tests and leftovers of earlier runs apart. The folder exists once
    /// the constructor returns.
    /// </summary>
    public ScratchFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "roomcraft-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    /// <summary>
    /// Hides System.IO.Path inside this class, which is why the other members spell that name out
    /// in full.
    /// </summary>
    public string Path { get; }

    /// <summary>
    /// Only joins the names and creates nothing. Pass relative names: Path.Combine drops the folder
    /// when the second part is rooted.
    /// </summary>
    public string this[string relative] => System.IO.Path.Combine(Path, relative);

    /// <summary>
    /// Lists files and subfolders alike, so a stray temporary file shows up in the result. Sorted
    /// because the file system promises no order.
    /// </summary>
    public string[] FileNames(string? relative = null) =>
        Directory.GetFileSystemEntries(relative is null ? Path : this[relative]).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    /// <summary>
    /// A folder that is already gone raises DirectoryNotFoundException, which is an IOException, so
    /// that case passes quietly as well.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // Left for the OS temp cleaner; not worth failing a test over.
        }
    }
}

public sealed class IOTests : IDisposable
{
    private readonly ScratchFolder folder = new();
    private readonly MemoryLogSink logged = new();
    private readonly IDisposable logScope;

    public IOTests()
    {
        // Debug level lets minor entries through to the sink too, which gives the check for an
        // empty log its meaning.
        var logger = new Logger { MinimumLevel = LogLevel.Debug };
        logger.AddSink(logged);
        logScope = Log.Use(logger);
    }

    public void Dispose()
    {
        logScope.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void AtomicWrite_CreatesFolders_ReplacesContent_AndLeavesNoTemporaryFile()
    {
        // Neither "saves" nor "rooms" exists yet, so the first write has to create both.
        string target = folder["saves/rooms/room1.json"];

        AtomicFile.WriteAllText(target, "old");
        // "ü" takes two bytes in UTF-8 and "☕" three, so a write in another encoding would change
        // the bytes compared below.
        const string text = "{\"name\":\"Küche ☕\"}";
        AtomicFile.WriteAllText(target, text);

        // UTF-8 without a byte-order mark: the JSON reader and other tools expect plain UTF-8.
        Assert.Equal(Encoding.UTF8.GetBytes(text), File.ReadAllBytes(target));
        Assert.Equal(["room1.json"], folder.FileNames("saves/rooms"));

        // 255 and 254 never occur in valid UTF-8, so these bytes would not survive a detour
        // through text.
        byte[] bytes = [0, 1, 2, 255, 254];
        AtomicFile.WriteAllBytes(target, bytes);
        Assert.Equal(bytes, File.ReadAllBytes(target));
        Assert.Equal(["room1.json"], folder.FileNames("saves/rooms"));
    }

    [Fact]
    public void AtomicWrite_WhenRenameFails_Throws_KeepsWhatWasThere_AndLeavesNoTemporaryFile()
    {
        // A folder where the file should go makes the final rename fail, even for root.
        string target = folder["room1.json"];
        Directory.CreateDirectory(target);
        File.WriteAllText(Path.Combine(target, "inside.txt"), "keep me");
        File.WriteAllText(folder["other.json"], "untouched");

        // Recorded instead of using Assert.Throws, which accepts one exact type, while either of
        // two types is fine here.
        var error = Record.Exception(() => AtomicFile.WriteAllText(target, "new"));

        Assert.True(error is IOException or UnauthorizedAccessException, $"unexpected {error?.GetType().Name ?? "success"}");
        Assert.True(Directory.Exists(target));
        Assert.Equal("keep me", File.ReadAllText(Path.Combine(target, "inside.txt")));
        // The full listing proves that the failed write removed its temporary file and left the
        // neighbour in place.
        Assert.Equal(["other.json", "room1.json"], folder.FileNames());
    }

    [Fact]
    public void MoveAside_NumbersCopiesWhenTheNameIsTaken_AndKeepsEachContent()
    {
        string target = folder["prefs.json"];
        var moved = new List<string?>();
        // Each round writes the file anew because MoveAside takes it away. The third finds
        // ".corrupt" and ".corrupt.1" taken and so ends at ".corrupt.2".
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(target, "bad " + i);
            moved.Add(AtomicFile.MoveAside(target));
        }

        Assert.Equal([target + ".corrupt", target + ".corrupt.1", target + ".corrupt.2"], moved);
        Assert.False(File.Exists(target));
        for (int i = 0; i < 3; i++) Assert.Equal("bad " + i, File.ReadAllText(moved[i]!));

        File.WriteAllText(target, "other");
        // Numbering goes by the full new name: ".old" is still free, so it gets no number despite
        // the three ".corrupt" copies.
        Assert.Equal(target + ".old", AtomicFile.MoveAside(target, ".old"));
        Assert.Null(AtomicFile.MoveAside(folder["missing.json"]));
    }

    [Fact]
    public void TryReadAllText_IsFalseForMissingOrUnreadable_WithoutThrowing()
    {
        File.WriteAllText(folder["a.txt"], "hello");
        Directory.CreateDirectory(folder["dir"]);

        Assert.True(AtomicFile.TryReadAllText(folder["a.txt"], out string? text));
        Assert.Equal("hello", text);
        Assert.False(AtomicFile.TryReadAllText(folder["missing.txt"], out _));
        Assert.False(AtomicFile.TryReadAllText(folder["dir"], out _));
        // A NUL character or an empty path makes File methods throw ArgumentException, not
        // IOException, so the method has to turn that into false as well.
        Assert.False(AtomicFile.TryReadAllText(folder["a.txt\0x"], out _));
        Assert.False(AtomicFile.TryReadAllText("", out _));
    }

    /// <summary>
    /// Covers blank names, names that resolve to the root itself ("a/.."), climbs, rooted, drive
    /// and share paths, and forbidden characters. "a/b/../../../c" goes two levels down and three
    /// up, so it ends above the root. The rows have no platform condition: backslashes and drive
    /// letters must be refused on Linux too.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData(".")]
    [InlineData("./")]
    [InlineData("..")]
    [InlineData("../sibling/x.json")]
    [InlineData("a/../../b")]
    [InlineData("a/b/../../../c")]
    [InlineData("a/..")]
    [InlineData("a\\..\\..\\b")]
    [InlineData("/x")]
    [InlineData("/etc/passwd")]
    [InlineData("\\x")]
    [InlineData("C:\\x")]
    [InlineData("C:x")]
    [InlineData("c:/x")]
    [InlineData("\\\\server\\share")]
    [InlineData("//server/share")]
    [InlineData("a\0b")]
    [InlineData("a/b\nc")]
    [InlineData("a/b:stream")]
    [InlineData("a/b?.json")]
    public void PathGuard_RefusesNamesThatEscapeOrAreInvalid(string? relative)
    {
        string root = folder["Storage"];

        Assert.False(PathGuard.TryResolve(root, relative!, out string fullPath));
        Assert.Equal("", fullPath);
        Assert.Throws<UnauthorizedAccessException>(() => PathGuard.Resolve(root, relative!));
        Assert.Contains(logged.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Refused path", StringComparison.Ordinal));
        // The root was never created, so this shows that checking a name leaves the disk alone.
        Assert.False(Directory.Exists(root));
    }

    /// <summary>
    /// Empty and "." segments drop out, so "./a//b/" becomes a, b. Dots inside a longer name are
    /// harmless: "..a" and "b.." are ordinary names, and only a segment that is exactly ".."
    /// climbs.
    /// </summary>
    [Theory]
    [InlineData("a/b.json", new[] { "a", "b.json" })]
    [InlineData("CustomCharacters/123.json", new[] { "CustomCharacters", "123.json" })]
    [InlineData("a\\b", new[] { "a", "b" })]
    [InlineData("./a//b/", new[] { "a", "b" })]
    [InlineData("..a/b..", new[] { "..a", "b.." })]
    [InlineData("room 1.json", new[] { "room 1.json" })]
    public void PathGuard_AcceptsSubFolders_AndNormalisesSeparators(string relative, string[] parts)
    {
        string expected = Path.Combine([Path.GetFullPath(folder["Storage"]), .. parts]);

        // A trailing separator on the root must make no difference to the result.
        foreach (string root in new[] { folder["Storage"], folder["Storage"] + Path.DirectorySeparatorChar })
        {
            Assert.True(PathGuard.TryResolve(root, relative, out string fullPath));
            Assert.Equal(expected, fullPath);
            Assert.Equal(expected, PathGuard.Resolve(root, relative));
        }
        Assert.Empty(logged.Entries);
    }

    /// <summary>
    /// "..json" passes because dots matter only when they are the whole name. "a*" is refused
    /// everywhere, even where the file system would allow it.
    /// </summary>
    [Theory]
    [InlineData("123.json", true)]
    [InlineData("my room.json", true)]
    [InlineData("..json", true)]
    [InlineData("", false)]
    [InlineData(" ", false)]
    [InlineData(".", false)]
    [InlineData("..", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("C:x", false)]
    [InlineData("a\0b", false)]
    [InlineData("a*", false)]
    public void IsSafeFileName_AcceptsOnlyOnePlainSegment(string name, bool safe)
    {
        Assert.Equal(safe, PathGuard.IsSafeFileName(name));
    }

    [Fact]
    public void FileLocations_DeriveEverythingFromTheDataFolder_AndEnsureFoldersCreatesThem()
    {
        var locations = new FileLocations(folder["data"]);

        Assert.Equal(folder["data"], locations.DataFolder);
        Assert.Equal(Path.Combine(folder["data"], "Storage"), locations.StorageFolder);
        Assert.Equal(Path.Combine(folder["data"], "roomcraft.log"), locations.LogFile);
        Assert.Equal(Path.Combine(folder["data"], "preferences.json"), locations.PreferencesFile);
        // The streaming assets are the exception: they sit beside the program, whatever data
        // folder is given.
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "StreamingAssets"), locations.StreamingAssetsFolder);

        Assert.True(locations.EnsureFolders());
        Assert.True(Directory.Exists(locations.StorageFolder));

        var defaults = new FileLocations();
        // DoNotVerify returns the path even if the folder does not exist. An empty result means
        // the system knows none, and the default is then not checked.
        string appData = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (appData.Length > 0) Assert.Equal(Path.Combine(appData, "Roomcraft"), defaults.DataFolder);
        // Texts registered with one instance must not appear in another.
        Assert.NotSame(defaults.Resources, locations.Resources);
    }

    /// <summary>
    /// A plain file in the folder's place makes creating it fail without any permission tricks.
    /// EnsureFolders must answer false instead of throwing, and log an error that names the storage
    /// folder.
    /// </summary>
    [Fact]
    public void FileLocations_EnsureFolders_LogsAndReportsFailure()
    {
        File.WriteAllText(folder["blocker"], "a file where the data folder should be");
        var locations = new FileLocations(folder["blocker"]);

        Assert.False(locations.EnsureFolders());
        Assert.True(logged.Contains(LogLevel.Error, locations.StorageFolder));
    }

    [Fact]
    public void TextResources_LaterRegistrationReplaces_AndClearForgets()
    {
        var resources = new TextResources();
        resources.Register("Storage/CharacterPalette", "built-in");
        resources.Register("Storage/CharacterPalette", "from pack");

        Assert.True(resources.TryGet("Storage/CharacterPalette", out string? text));
        Assert.Equal("from pack", text);
        // Keys are case-sensitive, so the lower-case spelling finds nothing.
        Assert.False(resources.TryGet("storage/characterpalette", out _));

        resources.Clear();
        Assert.False(resources.TryGet("Storage/CharacterPalette", out _));
    }
}
