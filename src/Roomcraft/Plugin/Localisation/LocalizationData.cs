using System.Globalization;
using Roomcraft.Core;
using Roomcraft.Engine;

namespace Roomcraft.Plugin.Localisation;

/// <summary>
/// One language's table of the localisation CSV: per column ("Text", "Font", "Sprite", …) the values by key.
/// </summary>
/// <remarks>
/// The file is cut into lines at "\n"; one carriage return at the end of a line is dropped, so a table saved with
/// Windows line ends reads like one with plain line feeds. Cells are cut at "~" with no quoting.
/// </remarks>
public sealed class LocalizationData
{
    public const char separator = '~';
    public static readonly char[] trimChars = [' ', '"'];

    public const string FontColumn = "Font";
    public const string SpriteColumn = "Sprite";

    /// <summary>Column name → (key → value): a string, or a <see cref="Font"/> or <see cref="Sprite"/> for their columns.</summary>
    public readonly Dictionary<string, Dictionary<string, object>> data = new(StringComparer.Ordinal);

    /// <summary>Loads a "Font" or "Sprite" cell's resource by its path; null when nothing loads.</summary>
    public Func<string, string, object?> LoadResource { get; init; } = DefaultLoad;

    /// <summary>The language's count in the header: 0 for the label, −1 when the header does not name it.</summary>
    public int LanguageCount { get; private set; } = -1;

    /// <summary>Builds the table of <paramref name="language"/>; throws <see cref="FormatException"/> naming the line at fault.</summary>
    public void Build(IReadOnlyList<string> lines, string language)
    {
        ArgumentNullException.ThrowIfNull(lines);
        data.Clear();
        if (lines.Count < 2) throw new FormatException($"the table needs a language line and a column line, it has {lines.Count} line(s)");

        LanguageCount = FindLanguage(lines[0].Split(separator), language);

        var header = lines[1].Split(separator);
        if (!int.TryParse(header[0].Trim(trimChars), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < 1)
            throw new FormatException($"line 2: the column count '{header[0]}' is not a positive number");
        if (header.Length < n + 1) throw new FormatException($"line 2: {n} column names expected, {header.Length - 1} found");
        var columns = new string[n];
        for (int j = 0; j < n; j++)
        {
            columns[j] = header[j + 1].Trim(trimChars);
            if (data.ContainsKey(columns[j])) throw new FormatException($"line 2: the column '{columns[j]}' is named twice");
            data[columns[j]] = new Dictionary<string, object>(StringComparer.Ordinal);
        }

        int start = n * Math.Max(LanguageCount - 1, 0) + 1;
        for (int i = 2; i < lines.Count; i++)
        {
            var cells = lines[i].Split(separator);
            string key = cells[0].Trim();
            if (key.Length == 0) continue;
            if (cells.Length < start + n)
                throw new FormatException($"line {i + 1} ('{key}'): {start + n} cells needed for {language}, {cells.Length} found");
            for (int j = 0; j < n; j++)
            {
                string cell = cells[start + j].Trim(trimChars);
                if (cell.Length == 0) continue;
                var column = data[columns[j]];
                if (column.ContainsKey(key))
                    throw new FormatException($"line {i + 1}: the key '{key}' has a second '{columns[j]}' value");
                object? value = columns[j] is FontColumn or SpriteColumn ? LoadResource(columns[j], cell) : cell;
                // A path that loads nothing stores nothing usable: the look-up falls back to English, then the default.
                column[key] = value ?? Missing.Value;
            }
        }
    }

    /// <summary>The stored value of the wanted kind, or null.</summary>
    public T? Find<T>(string column, string key) where T : class =>
        data.TryGetValue(column, out var values) && values.TryGetValue(key, out var value) ? value as T : null;

    /// <summary>Cuts a table's text into lines at "\n", dropping one "\r" at the end of each.</summary>
    public static List<string> SplitLines(string text)
    {
        var lines = new List<string>(text.Split('\n'));
        for (int i = 0; i < lines.Count; i++)
            if (lines[i].EndsWith('\r')) lines[i] = lines[i][..^1];
        return lines;
    }

    private static int FindLanguage(string[] cells, string language)
    {
        string wanted = language.ToLowerInvariant();
        int count = 0;
        foreach (var cell in cells)
        {
            if (cell.Length == 0) continue;
            if (cell.ToLowerInvariant() == wanted) return count;
            count++;
        }
        return -1;
    }

    private static object? DefaultLoad(string column, string path) => column == FontColumn
        ? AssetLoader.LoadAssetByPath<Font>(path)
        : AssetLoader.LoadAssetByPath<Sprite>(path);

    /// <summary>The stand-in stored for a resource that did not load.</summary>
    private sealed class Missing
    {
        public static readonly Missing Value = new();
    }
}
