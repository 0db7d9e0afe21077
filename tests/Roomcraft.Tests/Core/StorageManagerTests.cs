/*
 * Tests StorageManager against real files in the folders of a GameTestEngine, which is created for
 * each test and disposed after it. Writes go to the storage folder; reads try that folder first,
 * then a packaged resource, then for asynchronous reads the shipped streaming copy, and at last
 * the caller's default. Names are checked before the disk is touched, so several tests compare the
 * list of all files before and after a call. Files are often planted past StorageManager, with
 * GameTestEngine.Put or File, so that a read is not checked against its own writer alone.
 */
using System.Text;
using Roomcraft.Core;
using Roomcraft.Engine;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Core;

public sealed class StorageManagerTests : IDisposable
{
    private readonly GameTestEngine game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Registers a packaged text under its resource name, which begins with "Storage/" and has no
    /// file extension.
    /// </summary>
    private void Resource(string name, string text) => game.Engine.Files.Resources.Register(name, text);

    [Fact]
    public void Write_OnAFreshInstallation_CreatesTheFolders_AndWritesUtf8WithoutByteOrderMark()
    {
        Assert.False(Directory.Exists(game.Storage()));

        StorageManager.Write("CustomCharacters/girls/3f2a.json", "{\"name\":\"Zoë\"}");

        byte[] bytes = File.ReadAllBytes(game.Storage("CustomCharacters/girls/3f2a.json"));
        Assert.Equal("{\"name\":\"Zoë\"}", Encoding.UTF8.GetString(bytes));
        // 0xEF is the first byte of the UTF-8 byte order mark; the text itself begins with a
        // brace.
        Assert.NotEqual(0xEF, bytes[0]);
        Assert.Equal("{\"name\":\"Zoë\"}", StorageManager.ReadNow("CustomCharacters/girls/3f2a.json", null));

        // The byte overload must not pass through a text encoding: 0xFF never occurs in UTF-8 and
        // would not survive it.
        StorageManager.Write("photo_SavedScreen.png", new byte[] { 0x89, 0x50, 0, 0xFF });
        Assert.Equal(new byte[] { 0x89, 0x50, 0, 0xFF }, StorageManager.ReadBytesNow("photo_SavedScreen.png"));
        Assert.Null(StorageManager.ReadBytesNow("missing.png"));
    }

    /// <summary>
    /// Writing is always plain UTF-8, but a file from elsewhere may carry a mark. The mark then
    /// selects the encoding and does not appear in the text, where it would upset a JSON parser.
    /// </summary>
    [Fact]
    public void ReadNow_HonoursAByteOrderMark()
    {
        Directory.CreateDirectory(game.Storage());
        File.WriteAllText(game.Storage("utf16.json"), "{\"a\":\"ü\"}", Encoding.Unicode);
        File.WriteAllText(game.Storage("utf8bom.json"), "{\"a\":\"ü\"}", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        Assert.Equal("{\"a\":\"ü\"}", StorageManager.ReadNow("utf16.json", null));
        Assert.Equal("{\"a\":\"ü\"}", StorageManager.ReadNow("utf8bom.json", null));
    }

    /// <summary>
    /// Each row takes away one more source, so the next in line has to answer. A null default is
    /// allowed and comes back as null.
    /// </summary>
    [Theory]
    [InlineData(true, true, "default", "storage")]
    [InlineData(false, true, "default", "resource")]
    [InlineData(false, false, "default", "default")]
    [InlineData(false, false, null, null)]
    public void ReadNow_FallsBackFromStorageToPackagedResourceToDefault(bool inStorage, bool asResource, string? defaultData, string? expected)
    {
        if (inStorage) GameTestEngine.Put(game.Storage("custom_rooms/kitchen.json"), "storage");
        if (asResource) Resource("Storage/custom_rooms/kitchen", "resource");
        // The shipped streaming copy is for asynchronous reads only.
        GameTestEngine.Put(game.Streaming("custom_rooms/kitchen.json"), "streaming");

        Assert.Equal(expected, StorageManager.ReadNow("custom_rooms/kitchen.json", defaultData));
    }

    /// <summary>
    /// The extension is cut from the last part of the path alone. Cutting at the last dot of the
    /// whole name would turn "rooms.v2/kitchen" into "rooms" and miss the resource.
    /// </summary>
    [Fact]
    public void ReadNow_NamesThePackagedResourceWithoutTheExtensionOnly()
    {
        Resource("Storage/rooms.v2/kitchen", "dotted folder");
        Resource("Storage/CharacterPalette", "palette");

        Assert.Equal("dotted folder", StorageManager.ReadNow("rooms.v2/kitchen", null));
        Assert.Equal("palette", StorageManager.ReadNow("CharacterPalette.json", null));
    }

    /// <summary>
    /// The same order as ReadNow with the streaming copy put in before the default. The result is
    /// delivered in the data property of the returned object, once its routine has run.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, "storage")]
    [InlineData(false, true, true, "resource")]
    [InlineData(false, false, true, "streaming")]
    [InlineData(false, false, false, "default")]
    public void Read_AsARoutine_AlsoFallsBackToTheStreamingCopy(bool inStorage, bool asResource, bool inStreaming, string expected)
    {
        if (inStorage) GameTestEngine.Put(game.Storage("FavouritesTab.json"), "storage");
        if (asResource) Resource("Storage/FavouritesTab", "resource");
        if (inStreaming) GameTestEngine.Put(game.Streaming("FavouritesTab.json"), "streaming");

        var read = StorageManager.Read("FavouritesTab.json", "default");
        // Until the routine runs, data holds the default, so a caller who looks too early gets
        // that and not null.
        Assert.Equal("default", read.data);

        var host = new SceneObject("reader").AddComponent<RoutineHost>();
        var routine = host.StartRoutine(read.Read());
        game.Step();

        Assert.True(routine.IsDone);
        Assert.Equal(expected, read.data);
    }

    /// <summary>
    /// A write goes to a temporary file beside the target first, so a failure leaves the old
    /// content whole. The long name makes that first step fail while the target's own name is still
    /// valid.
    /// </summary>
    [Fact]
    public void FailedWrite_LeavesTheOldFileAndNoTemporaryFile()
    {
        // 235 characters is a legal name, but the temporary file beside it would exceed the 255 a folder allows.
        string name = new string('r', 230) + ".json";
        GameTestEngine.Put(game.Storage(name), "old room");

        // The failure reaches the caller as an exception, unlike a refused name, which is only
        // logged.
        Assert.ThrowsAny<IOException>(() => StorageManager.Write(name, "new room"));

        Assert.Equal("old room", File.ReadAllText(game.Storage(name)));
        // The complete list of files, so a leftover temporary file under any name would show.
        Assert.Equal(["data/Storage/" + name], game.AllFiles());
    }

    /// <summary>
    /// A player's broken file may still be worth saving, so it is renamed rather than deleted, and
    /// the caller gets the parsed default. With the old name free, the next save cannot destroy the
    /// damaged text.
    /// </summary>
    [Fact]
    public void ReadJsonNow_KeepsACorruptFileAside_UsesTheDefault_AndNeverOverwritesIt()
    {
        GameTestEngine.Put(game.Storage("custom_rooms/kitchen.json"), "{\"items\":[{\"name\":\"cup\"");

        var node = StorageManager.ReadJsonNow("custom_rooms/kitchen.json", "{\"items\":[]}");

        Assert.Equal("{\"items\":[]}", node!.ToString());
        Assert.False(File.Exists(game.Storage("custom_rooms/kitchen.json")));
        Assert.Equal("{\"items\":[{\"name\":\"cup\"", File.ReadAllText(game.Storage("custom_rooms/kitchen.json.corrupt")));
        Assert.True(game.Log.Contains(LogLevel.Error, "custom_rooms/kitchen.json"));

        // The room saves again over the default; a second breakage is kept beside the first.
        StorageManager.Write("custom_rooms/kitchen.json", "not json either");
        // The name ending in .corrupt is taken by now, so the second broken file gets .corrupt.1
        // and the first keeps its content.
        StorageManager.ReadJsonNow("custom_rooms/kitchen.json", "{}");

        Assert.Equal("{\"items\":[{\"name\":\"cup\"", File.ReadAllText(game.Storage("custom_rooms/kitchen.json.corrupt")));
        Assert.Equal("not json either", File.ReadAllText(game.Storage("custom_rooms/kitchen.json.corrupt.1")));
    }

    /// <summary>
    /// The source is chosen before parsing: a broken resource leads to the default, and an empty
    /// file in storage does too. With nothing found and no default the result is null.
    /// </summary>
    [Theory]
    [InlineData(null, null, "{}", "{}")]
    [InlineData(null, null, null, null)]
    [InlineData("{\"a\":1}", "{\"a\":2}", "{}", "{\"a\":1}")]
    [InlineData(null, "{\"a\":2}", "{}", "{\"a\":2}")]
    [InlineData(null, "{broken", "{\"d\":0}", "{\"d\":0}")]
    [InlineData("", null, "{\"d\":0}", "{\"d\":0}")]
    public void ReadJsonNow_ParsesWhatReadNowFinds(string? storage, string? resource, string? defaultText, string? expected)
    {
        if (storage != null) GameTestEngine.Put(game.Storage("SystemTabs.json"), storage);
        if (resource != null) Resource("Storage/SystemTabs", resource);

        Assert.Equal(expected, StorageManager.ReadJsonNow("SystemTabs.json", defaultText)?.ToString());
        // A packaged resource stays registered and unchanged even if it does not parse; the
        // renaming applies to files in storage.
        Assert.Equal(resource, game.Engine.Files.Resources.TryGet("Storage/SystemTabs", out string? kept) ? kept : null);
    }

    /// <summary>
    /// Names that must not reach the disk: rooted paths, paths that climb out with "..", also from
    /// within a folder, drive prefixes, blank names and a wildcard. Both kinds of slash appear,
    /// because both separate folders here.
    /// </summary>
    public static TheoryData<string> RefusedNames => new()
    {
        "/etc/x.json",
        "\\x.json",
        "../x.json",
        "..\\x.json",
        "custom_rooms/../../x.json",
        "custom_rooms\\..\\..\\x.json",
        "C:\\x.json",
        "C:x.json",
        "",
        "   ",
        "name?.json",
    };

    /// <summary>
    /// Goes through the reading, writing and deleting calls with each name. None of them throws:
    /// reads give the default or null, queries and deletions give false, and writes do nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(RefusedNames))]
    public void NamesThatLeaveTheStorageFolder_AreRefusedWithoutTouchingTheDisk(string name)
    {
        // "../x.json" from the storage folder would be this file.
        GameTestEngine.Put(Path.Combine(game.DataFolder, "x.json"), "sentinel");
        // A file inside the folder as well, since a blank name given to EraseEverything must be
        // refused and not be taken for the storage folder itself.
        GameTestEngine.Put(game.Storage("keep.json"), "keep");
        string[] before = game.AllFiles();

        StorageManager.Write(name, "evil");
        StorageManager.Write(name, new byte[] { 1 });
        Assert.Equal("default", StorageManager.ReadNow(name, "default"));
        Assert.Equal("{}", StorageManager.ReadJsonNow(name, "{}")!.ToString());
        Assert.Null(StorageManager.ReadBytesNow(name));
        Assert.False(StorageManager.IsFileExist(name));
        Assert.False(StorageManager.Delete(name));
        StorageManager.EraseEverything(name);

        Assert.Equal(before, game.AllFiles());
        Assert.Equal("sentinel", File.ReadAllText(Path.Combine(game.DataFolder, "x.json")));
        Assert.Contains(game.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Refused path", StringComparison.Ordinal));
    }

    /// <summary>
    /// On systems where a backslash is an ordinary character in file names, an unconverted name
    /// would create one oddly named file. Looking it up with slashes proves that real folders were
    /// made.
    /// </summary>
    [Fact]
    public void Backslashes_SeparateFolders_AsSlashesDo()
    {
        StorageManager.Write("BodyWear\\shoes\\a1.json", "{}");

        Assert.True(File.Exists(game.Storage("BodyWear/shoes/a1.json")));
        Assert.True(StorageManager.IsFileExist("BodyWear/shoes/a1.json"));
        Assert.True(StorageManager.Delete("BodyWear\\shoes\\a1.json"));
        Assert.False(File.Exists(game.Storage("BodyWear/shoes/a1.json")));
    }

    /// <summary>
    /// Callers may pass on a path they built from ExternalLocation or InternalLocation. It is
    /// accepted if it stays below one of them, and "..\" or "../" inside it does not help to get
    /// out.
    /// </summary>
    [Fact]
    public void FullPaths_AreTakenAsTheyAre_OnlyInsideTheStorageAndStreamingFolders()
    {
        GameTestEngine.Put(game.Storage("custom_rooms/r1.json"), "room");
        GameTestEngine.Put(game.Streaming("shipped.json"), "shipped");
        GameTestEngine.Put(Path.Combine(game.DataFolder, "outside.json"), "outside");

        Assert.True(StorageManager.IsFileExist(StorageManager.ExternalLocation + "custom_rooms/r1.json"));
        Assert.True(StorageManager.IsFileExist(StorageManager.InternalLocation + "shipped.json"));
        // A relative name is also looked for among the shipped files if the storage folder does
        // not have it.
        Assert.True(StorageManager.IsFileExist("shipped.json"));
        Assert.False(StorageManager.IsFileExist(Path.Combine(game.DataFolder, "outside.json")));
        Assert.False(StorageManager.IsFileExist(StorageManager.ExternalLocation + "../outside.json"));

        // Shipped files are read-only: a full path there is refused.
        Assert.False(StorageManager.Delete(StorageManager.InternalLocation + "shipped.json"));
        Assert.False(StorageManager.Delete(Path.Combine(game.DataFolder, "outside.json")));
        Assert.True(StorageManager.Delete(StorageManager.ExternalLocation + "custom_rooms/r1.json"));
        // The line before has deleted this file, so the short name now finds nothing and gives
        // false.
        Assert.False(StorageManager.Delete("custom_rooms/r1.json"));

        Assert.Equal(["data/outside.json", "streaming/Storage/shipped.json"], game.AllFiles());
    }

    /// <summary>
    /// Without an argument the call clears the files directly in the storage folder and leaves the
    /// subfolders, such as saved rooms and characters, as they are.
    /// </summary>
    [Fact]
    public void EraseEverything_DeletesTheTopLevelFilesOnly()
    {
        StorageManager.EraseEverything(); // no folder yet: nothing happens

        StorageManager.Write("CharacterPalette.json", "{}");
        StorageManager.Write("building.json", "{}");
        StorageManager.Write("custom_rooms/r1.json", "{}");
        StorageManager.Write("CustomCharacters/c1", "{}");

        StorageManager.EraseEverything();

        Assert.Equal(["data/Storage/CustomCharacters/c1", "data/Storage/custom_rooms/r1.json"], game.AllFiles());
    }

    /// <summary>
    /// With a folder named, files at every depth below it go, while the folders themselves stay. A
    /// relative name and the full path must have the same effect.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EraseEverythingBelowAFolder_IsRecursive_AndKeepsTheFolders(bool fullPath)
    {
        StorageManager.Write("CharacterPalette.json", "{}");
        StorageManager.Write("custom_rooms/r1.json", "{}");
        StorageManager.Write("custom_rooms/deep/r2.png", new byte[] { 1 });
        StorageManager.Write("CustomCharacters/c1", "{}");
        GameTestEngine.Put(Path.Combine(game.DataFolder, "outside.json"), "outside");

        StorageManager.EraseEverything(fullPath ? StorageManager.ExternalLocation + "custom_rooms" : "custom_rooms");

        Assert.Equal(["data/Storage/CharacterPalette.json", "data/Storage/CustomCharacters/c1", "data/outside.json"], game.AllFiles());
        Assert.True(Directory.Exists(game.Storage("custom_rooms/deep")));

        // The remaining steps concern full paths, so the run with the relative name ends here.
        if (!fullPath) return;
        // The storage folder given by its full path is cleared at all depths, unlike the call
        // without an argument, which stops at the top level.
        StorageManager.EraseEverything(StorageManager.ExternalLocation);
        StorageManager.EraseEverything(game.DataFolder); // outside the storage folder: refused
        // A folder that does not exist is not an error.
        StorageManager.EraseEverything(StorageManager.ExternalLocation + "no_such_folder");
        Assert.Equal(["data/outside.json"], game.AllFiles());
        Assert.True(Directory.Exists(game.Storage("CustomCharacters")));
    }

    /// <summary>
    /// A single file at the top level still counts as empty, and files in subfolders do not count
    /// at all: one file and three rooms give true, two files alone give false.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, true)]
    [InlineData(0, 0, true)]
    [InlineData(1, 0, true)]
    [InlineData(1, 3, true)]
    [InlineData(2, 0, false)]
    [InlineData(3, 1, false)]
    public void IsStorageEmpty_MeansFewerThanTwoTopLevelFiles(int topLevelFiles, int filesInSubFolders, bool expected)
    {
        // A count of -1 leaves the storage folder out altogether, which must count as empty and
        // not throw; 0 creates the folder with nothing in it.
        if (topLevelFiles >= 0) Directory.CreateDirectory(game.Storage());
        for (int i = 0; i < topLevelFiles; i++) StorageManager.Write($"top{i}.json", "{}");
        for (int i = 0; i < filesInSubFolders; i++) StorageManager.Write($"custom_rooms/r{i}.json", "{}");

        Assert.Equal(expected, StorageManager.IsStorageEmpty());
    }
}
