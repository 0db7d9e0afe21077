/*
 * Loads the localisation table from the game's packs once per supported language and checks that
 * each listed key has its own text in that language. A key newly used by the game has to be added
 * to Keys to be covered.
 */
using Roomcraft.Core;
using Roomcraft.Engine;
using Roomcraft.Plugin.Localisation;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Plugin.Localisation;

public sealed class ShippedLocalizationTests
{
    // Every key the game looks up, with the text it shows without a table.
    public static TheoryData<string, string> Keys => new()
    {
        { ExitDialog.MessageKey, ExitDialog.Message },
        { ExitDialog.YesKey, ExitDialog.Yes },
        { ExitDialog.NoKey, ExitDialog.No },
        { "loading", "Loading…" },
    };

    public static TheoryData<SystemLanguage> Languages => new()
    {
        SystemLanguage.English, SystemLanguage.French, SystemLanguage.German, SystemLanguage.Spanish, SystemLanguage.Italian,
    };

    [Theory, MemberData(nameof(Languages))]
    public void TheShippedTable_TranslatesEveryKeyTheGameUses(SystemLanguage language)
    {
        // The fixture owns the packs, so it must outlive the reads below.
        using var house = new HouseFixture();
        var csv = house.Packs.Load<TextAsset>("texts/Localization");
        Assert.NotNull(csv);
        Assert.DoesNotContain('\r', csv.Text);

        var manager = new LocalizationManager(null);
        manager.LoadData(csv, language);

        Assert.True(manager.isReady);
        foreach (var (key, english) in Keys.Select(row => ((string)row[0], (string)row[1])))
        {
            // Reads the current language's table directly, because GetText would hide a missing
            // translation behind the English text.
            string own = manager.localizationData_2!.Find<string>(LocalizationManager.TextColumn, key)
                ?? throw new Xunit.Sdk.XunitException($"'{key}' has no {language} text");
            // English must equal the built-in text, so the wording is the same with and without a
            // table.
            if (language == SystemLanguage.English) Assert.Equal(english, own);
        }
    }
}
