using Roomcraft.Engine;

namespace Roomcraft.Plugin.Localisation;

/// <summary>
/// Every text the game shows by key, in the device language, else in English, else the caller's default. Built once
/// by <see cref="PluginManager.Init"/> from the shipped CSV and never changed during the run.
/// </summary>
public sealed class LocalizationManager
{
    public const string TextColumn = "Text";
    public const string English = nameof(SystemLanguage.English);

    /// <summary>A translation that asks for the caller's default text.</summary>
    public const string UseDefault = "####";

    /// <summary>The current language's table.</summary>
    public LocalizationData? localizationData_2;

    /// <summary>The English table; the same object as <see cref="localizationData_2"/> when the current language is English.</summary>
    public LocalizationData? defLocalizationData;

    /// <summary>True only when the table exists and both languages were built without error.</summary>
    public bool isReady;

    /// <summary>The language of the current table.</summary>
    public string Language { get; private set; } = "";

    /// <summary>Loads <paramref name="csv"/> for the device language; without a table every look-up gives its default.</summary>
    public LocalizationManager(TextAsset? csv, Func<string, string, object?>? loadResource = null)
    {
        this.loadResource = loadResource;
        if (csv != null) LoadData(csv, SystemLanguage.Unknown);
    }

    private readonly Func<string, string, object?>? loadResource;

    /// <summary>
    /// Builds the tables for <paramref name="language"/> (<see cref="SystemLanguage.Unknown"/>: the device language)
    /// and English. A malformed table is logged with its line and leaves the manager not ready.
    /// </summary>
    public void LoadData(TextAsset csv, SystemLanguage language)
    {
        ArgumentNullException.ThrowIfNull(csv);
        isReady = false;
        if (language == SystemLanguage.Unknown) language = SystemLanguages.Current;
        Language = language.ToString();
        try
        {
            var lines = LocalizationData.SplitLines(csv.Text);
            localizationData_2 = NewTable();
            localizationData_2.Build(lines, Language);
            if (language == SystemLanguage.English) defLocalizationData = localizationData_2;
            else
            {
                defLocalizationData = NewTable();
                defLocalizationData.Build(lines, English);
            }
            isReady = true;
        }
        catch (Exception ex)
        {
            localizationData_2 = defLocalizationData = null;
            Log.Exception(ex, $"The localisation table '{csv.Name}' could not be read; texts stay in their defaults");
        }
    }

    /// <summary>The text of <paramref name="key"/>; "####" in the current language gives <paramref name="defaultText"/>.</summary>
    public string GetText(string key, string defaultText)
    {
        string? text = Lookup<string>(key, TextColumn);
        return text == null || text == UseDefault ? defaultText : text;
    }

    public Font? GetFont(string key, Font? defaultFont) => Lookup<Font>(key, LocalizationData.FontColumn) ?? defaultFont;

    public Sprite? GetSprite(string key, Sprite? defaultSprite) => Lookup<Sprite>(key, LocalizationData.SpriteColumn) ?? defaultSprite;

    /// <summary>The run's text of <paramref name="key"/>; the default before the plugin starts or without a table.</summary>
    public static string Text(string key, string defaultText) =>
        PluginManager.Instance?.Localization?.GetText(key, defaultText) ?? defaultText;

    private T? Lookup<T>(string key, string column) where T : class
    {
        if (!isReady || key == null) return null;
        return localizationData_2?.Find<T>(column, key) ?? defLocalizationData?.Find<T>(column, key);
    }

    private LocalizationData NewTable() => loadResource != null ? new LocalizationData { LoadResource = loadResource } : new LocalizationData();
}
