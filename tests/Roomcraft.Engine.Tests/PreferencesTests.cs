/*
 * Tests how Preferences keeps typed values in memory and in a JSON file. The constructor prepares
 * a scratch folder and sends log output to a memory sink until Dispose, so tests can assert on
 * what was logged. To see what reached the disk, tests open a second Preferences on the same path
 * instead of asking the one that wrote it. The cases cover round trips, reads as another type,
 * unreadable files and a save that fails.
 */
namespace Roomcraft.Engine.Tests;

public sealed class PreferencesTests : IDisposable
{
    private readonly ScratchFolder folder = new();
    private readonly MemoryLogSink logged = new();
    private readonly IDisposable logScope;
    private readonly string file;

    public PreferencesTests()
    {
        // The level is lowered to Debug so that the check for an empty log also notices minor
        // messages.
        var logger = new Logger { MinimumLevel = LogLevel.Debug };
        logger.AddSink(logged);
        logScope = Log.Use(logger);
        file = folder["data/preferences.json"];
    }

    /// <summary>
    /// Ending the log scope stops this test's sink from receiving what later tests log.
    /// </summary>
    public void Dispose()
    {
        logScope.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void ValuesAndTheirTypes_SurviveSaveAndANewInstance()
    {
        var prefs = new Preferences(file);
        prefs.SetInt("Coins", 42);
        prefs.SetFloat("Volume", 0.1f);
        prefs.SetFloat("Whole", 5f);
        prefs.SetString("Name", "Zoë \"the\" \\ builder\n");
        // The second write changes both value and type under one key, so the later integer read
        // must give its default and not the old 1.
        prefs.SetInt("Replaced", 1);
        prefs.SetString("Replaced", "now text");
        prefs.SetInt("Gone", 7);
        prefs.DeleteKey("Gone");
        // Setting and deleting work in memory; the file first appears with Save.
        Assert.False(File.Exists(file));

        Assert.True(prefs.Save());
        var reloaded = new Preferences(file);

        Assert.Equal(42, reloaded.GetInt("Coins"));
        Assert.Equal(0.1f, reloaded.GetFloat("Volume"));
        Assert.Equal("Zoë \"the\" \\ builder\n", reloaded.GetString("Name"));
        Assert.Equal("now text", reloaded.GetString("Replaced"));
        Assert.Equal(-1, reloaded.GetInt("Replaced", -1));
        Assert.False(reloaded.HasKey("Gone"));
        // 5f is written as the JSON number 5; it must come back as a float, not turn into an int.
        Assert.Equal(5f, reloaded.GetFloat("Whole"));
        Assert.Equal(-1, reloaded.GetInt("Whole", -1));
        Assert.Empty(logged.Entries);

        reloaded.DeleteAll();
        reloaded.Save();
        Assert.False(new Preferences(file).HasKey("Coins"));
        // The folder holds just the one file, so saving left no temporary file and loading moved
        // nothing aside.
        Assert.Equal(["preferences.json"], folder.FileNames("data"));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.MaxValue)]
    [InlineData(float.Epsilon)]
    [InlineData(-0.0f)]
    public void UnusualFloats_RoundTrip(float value)
    {
        var prefs = new Preferences(file);
        prefs.SetFloat("f", value);
        // An entry written after the unusual number shows that the number did not spoil the rest
        // of the file.
        prefs.SetInt("after", 3);

        Assert.True(prefs.Save());
        var reloaded = new Preferences(file);

        // Comparing bits tells -0.0 from 0.0, which compare equal as floats. The default of 1 is
        // none of the tested values, so a lost entry fails too.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(reloaded.GetFloat("f", 1f)));
        Assert.Equal(3, reloaded.GetInt("after"));
    }

    [Theory]
    [InlineData("int", "float", 5f)]
    [InlineData("int", "string", "fallback")]
    [InlineData("float", "int", -1)]
    [InlineData("float", "string", "fallback")]
    [InlineData("string", "int", -1)]
    [InlineData("string", "float", -1f)]
    [InlineData("missing", "int", -1)]
    [InlineData("missing", "float", -1f)]
    [InlineData("missing", "string", "fallback")]
    public void ReadingAsAnotherType_GivesTheDefault_ExceptIntAsFloat(string written, string read, object expected)
    {
        var prefs = new Preferences(file);
        // "missing" matches no case, so the key stays unset and the read must fall back to the
        // default.
        switch (written)
        {
            case "int": prefs.SetInt("k", 5); break;
            case "float": prefs.SetFloat("k", 5.5f); break;
            case "string": prefs.SetString("k", "5"); break;
        }

        // The result is an object, so each branch boxes its own type: an int 5 returned where 5f
        // is expected would fail the comparison. The stored string "5" is likewise not parsed into
        // a number.
        object actual = read switch
        {
            "int" => prefs.GetInt("k", -1),
            "float" => prefs.GetFloat("k", -1f),
            _ => prefs.GetString("k", "fallback"),
        };

        Assert.Equal(expected, actual);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{\"version\":1}")]
    [InlineData("{\"entries\":{\"a\":{\"type\":\"int\",\"value\":\"x\"}}}")]
    [InlineData("{\"entries\":{\"a\":{\"type\":\"int\",\"value\":1.5}}}")]
    [InlineData("{\"entries\":{\"a\":{\"type\":\"bool\",\"value\":true}}}")]
    [InlineData("{\"entries\":{\"ok\":{\"type\":\"int\",\"value\":1},\"a\":3}}")]
    public void UnreadableFile_IsMovedAsideAndLogged_AndTheStoreStartsEmpty(string content)
    {
        // WriteAllText does not create missing folders, so the parent is made first.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, content);

        var prefs = new Preferences(file);

        // In the last case "ok" is a valid entry next to a bad one. It must be absent as well,
        // because one bad entry rejects the whole file.
        Assert.False(prefs.HasKey("ok"));
        Assert.False(prefs.HasKey("a"));
        Assert.False(File.Exists(file));
        Assert.Equal(content, File.ReadAllText(file + ".corrupt"));
        Assert.True(logged.Contains(LogLevel.Warning, file + ".corrupt"));

        // Saving afterwards writes a fresh file and keeps the player's old one.
        prefs.SetInt("Coins", 1);
        prefs.Save();
        Assert.Equal(1, new Preferences(file).GetInt("Coins"));
        Assert.Equal(content, File.ReadAllText(file + ".corrupt"));
    }

    [Fact]
    public void FailedSave_IsLogged_AndKeepsTheValuesInMemory()
    {
        // A folder at the file's own path makes the write fail without needing special
        // permissions.
        Directory.CreateDirectory(file);
        var prefs = new Preferences(file);
        prefs.SetInt("Coins", 9);

        // The failure is reported by the return value and the log, not by an exception, and the
        // value set before stays readable.
        Assert.False(prefs.Save());

        Assert.True(logged.Contains(LogLevel.Error, file));
        Assert.Equal(9, prefs.GetInt("Coins"));
    }
}
