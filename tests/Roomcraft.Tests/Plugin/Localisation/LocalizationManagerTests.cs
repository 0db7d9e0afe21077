/*
 * Loads small "~"-separated tables into a LocalizationManager and checks look-ups, fallbacks and
 * the errors logged for malformed input. Most tests go through Load, which builds a manager with a
 * stub asset loader and reads the table for a given language; the results are then read with
 * GetText, GetFont or GetSprite. Language detection is tested apart from any manager, through
 * SystemLanguages.Detect.
 */
using Roomcraft.Core;
using Roomcraft.Engine;
using Roomcraft.Plugin.Localisation;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Plugin.Localisation;

public sealed class LocalizationManagerTests
{
    // Block 0 is English, block 1 French, block 2 German; "Font" cells are paths resolved by the test loader.
    private const string Table =
        "Language~English~~French~~German\n" +
        "2~Text~Font\n" +
        "hello~Hello~fonts/en~Bonjour~~Hallo~fonts/de\n" +
        "only_en~Only English~~~~~\n" +
        "use_default~English~~####~~####~\n" +
        "   ~ignored~~~~~\n" +
        "Case~Upper~~Haut~~Oben~\n";

    /// <summary>
    /// One shared instance, because the font test compares by reference.
    /// </summary>
    private static readonly Font EnglishFont = TestFont("en");

    /// <summary>
    /// The stub loader resolves "fonts/en" and returns null for other paths, so the German cell
    /// "fonts/de" stands for an asset that cannot be loaded.
    /// </summary>
    private static LocalizationManager Load(string csv, SystemLanguage language)
    {
        var manager = new LocalizationManager(null, (column, path) => path == "fonts/en" ? EnglishFont : null);
        manager.LoadData(new TextAsset("Localization", csv), language);
        return manager;
    }

    public static TheoryData<SystemLanguage, string, string> Lookups => new()
    {
        { SystemLanguage.French, "hello", "Bonjour" },
        { SystemLanguage.German, "hello", "Hallo" },
        { SystemLanguage.English, "hello", "Hello" },
        // A language the header lacks reads block 0 (here English).
        { SystemLanguage.Japanese, "hello", "Hello" },
        // An empty cell in the current language shows the English text.
        { SystemLanguage.French, "only_en", "Only English" },
        // "####" asks for the caller's default, not the English text.
        { SystemLanguage.French, "use_default", "default" },
        { SystemLanguage.English, "use_default", "English" },
        // Keys are case-sensitive; a key missing from both tables gives the default.
        { SystemLanguage.French, "case", "default" },
        { SystemLanguage.French, "Case", "Haut" },
        { SystemLanguage.French, "missing", "default" },
        // A key of spaces only is skipped.
        { SystemLanguage.English, "", "default" },
    };

    /// <summary>
    /// For French, "only_en" has an empty cell and gives "Only English", while "use_default" holds
    /// "####" and gives "default" although English has a text.
    /// </summary>
    [Theory, MemberData(nameof(Lookups))]
    public void GetText_FallsBackFromTheDeviceLanguageToEnglishToTheDefault(SystemLanguage language, string key, string expected)
    {
        var manager = Load(Table, language);

        Assert.True(manager.isReady);
        Assert.Equal(expected, manager.GetText(key, "default"));
    }

    [Fact]
    public void EnglishSharesOneTable_AndLanguageNamesMatchInAnyCase()
    {
        // With English as the current language, both table references must point to one object
        // rather than two equal copies.
        var english = Load(Table, SystemLanguage.English);
        Assert.Same(english.localizationData_2, english.defLocalizationData);

        // "French" occurs just in the header row, so the replacement changes the language name and
        // leaves the cells alone.
        var lowerCaseHeader = Load(Table.Replace("French", "fReNcH"), SystemLanguage.French);
        Assert.Equal("Bonjour", lowerCaseHeader.GetText("hello", "default"));
    }

    [Fact]
    public void Fonts_FallBackToEnglish_AndAPathThatLoadsNothingStoresNothingUsable()
    {
        var german = Load(Table, SystemLanguage.German);
        var fallback = TestFont("fallback");

        // "fonts/de" loads nothing, so the English font is used.
        Assert.Same(EnglishFont, german.GetFont("hello", fallback));
        // The "only_en" row has no font path in either the German or the English block, so the
        // caller's own fallback comes back.
        Assert.Same(fallback, german.GetFont("only_en", fallback));
        // The table has no sprite column; the look-up returns the given default, here null,
        // instead of throwing.
        Assert.Null(german.GetSprite("hello", null));
    }

    [Fact]
    public void WindowsLineEnds_AreReadLikeLineFeeds()
    {
        // "German" is the last header cell, so a leftover carriage return would make it
        // "German\r". The name would then not match, block 0 would be read, and "Case" would give
        // "Upper" instead of "Oben".
        var manager = Load(Table.Replace("\n", "\r\n"), SystemLanguage.German);

        Assert.True(manager.isReady);
        Assert.Equal("Oben", manager.GetText("Case", "default"));
        Assert.Equal("Hallo", manager.GetText("hello", "default"));
    }

    public static TheoryData<string, string> Malformed => new()
    {
        { "Language~English", "1 line" },
        { "Language~English\nmany~Text\nkey~value", "line 2" },
        { "Language~English\n2~Text~Text\nkey~a~b", "line 2" },
        { "Language~English\n1~Text\nfirst~one\nkey~a\nkey~b", "line 5" },
        { "Language~English~French\n1~Text\nfine~a~b\nshort~only English", "line 4" },
    };

    [Theory, MemberData(nameof(Malformed))]
    public void AMalformedTable_IsLoggedWithItsLine_AndEveryTextKeepsItsDefault(string csv, string where)
    {
        var sink = new MemoryLogSink();
        var logger = new Logger();
        logger.AddSink(sink);
        LocalizationManager manager;
        // The logger is swapped in just for the load, which is where the error must be reported.
        using (Log.Use(logger)) manager = Load(csv, SystemLanguage.French);

        Assert.False(manager.isReady);
        // Three of these tables do contain "key", so getting the default shows that rows read
        // before the error are not served.
        Assert.Equal("default", manager.GetText("key", "default"));
        Assert.True(sink.Contains(LogLevel.Error, where), string.Join("\n", sink.Entries.Select(e => e.Message)));
    }

    [Fact]
    public void WithoutATable_NothingIsReadyOrLogged_AndTheStaticLookUpIsGuarded()
    {
        var sink = new MemoryLogSink();
        var logger = new Logger();
        logger.AddSink(sink);
        using (Log.Use(logger))
        {
            // LoadData is not called here, so the manager has no table at all.
            var manager = new LocalizationManager(null);
            Assert.False(manager.isReady);
            Assert.Equal("Yes", manager.GetText("yes", "Yes"));
            // No plugin has started in this test: the shared look-up gives the default.
            Assert.Equal("Do you want to exit?", LocalizationManager.Text(ExitDialog.MessageKey, ExitDialog.Message));
        }
        Assert.Empty(sink.Entries);
    }

    /// <summary>
    /// The first value is the UI culture, the second the LANG variable. The culture wins when both
    /// are given, as "de" does over "fr_FR.UTF-8", and a script tag outweighs the region, so
    /// "zh-Hans-HK" is Simplified.
    /// </summary>
    public static TheoryData<string, string?, SystemLanguage> DeviceLanguages => new()
    {
        { "fr-CA", null, SystemLanguage.French },
        { "de", "fr_FR.UTF-8", SystemLanguage.German },
        { "zh-Hant-TW", null, SystemLanguage.ChineseTraditional },
        { "zh-Hans-HK", null, SystemLanguage.ChineseSimplified },
        { "zh-CN", null, SystemLanguage.ChineseSimplified },
        { "hr-HR", null, SystemLanguage.SerboCroatian },
        { "nb-NO", null, SystemLanguage.Norwegian },
        // Without a UI culture the locale of the environment counts.
        { "", "es_ES.UTF-8", SystemLanguage.Spanish },
        { "", "de_AT@euro", SystemLanguage.German },
        { "", "C", SystemLanguage.Unknown },
        { "", null, SystemLanguage.Unknown },
    };

    [Theory, MemberData(nameof(DeviceLanguages))]
    public void TheDeviceLanguage_ComesFromTheUICultureThenTheLocale(string culture, string? lang, SystemLanguage expected)
    {
        // The lookup function answers for LANG alone and gives null for other names, so the real
        // environment of the machine cannot affect the result.
        Assert.Equal(expected, SystemLanguages.Detect(culture, name => name == "LANG" ? lang : null));
    }

    /// <summary>
    /// No glyphs and a one-pixel texture are enough, since these fonts are compared by reference
    /// and not drawn.
    /// </summary>
    private static Font TestFont(string name) =>
        new(name, 10f, 8f, 2f, 0f, new Texture2D(1, 1), Array.Empty<Glyph>());
}
