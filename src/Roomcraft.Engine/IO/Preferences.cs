using System.Globalization;
using System.Text.Json;

namespace Roomcraft.Engine;

/// <summary>
/// Small typed key/value store for settings and flags, kept in memory and written to one JSON file on
/// <see cref="Save"/> (the engine also saves at pause and quit). A key holds an int, a float or a string;
/// reading it as another type gives the default, except that an int reads as a float.
/// </summary>
public sealed class Preferences
{
    private const int FormatVersion = 1;

    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    /// <param name="persistent">False keeps the values in memory only: the file is neither read nor written (an
    /// instance that found its data folder in use by another).</param>
    public Preferences(string filePath, bool persistent = true)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        FilePath = filePath;
        IsPersistent = persistent;
        if (persistent) Load();
    }

    public string FilePath { get; }

    public bool IsPersistent { get; }

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(Key(key), out object? value) && value is int i ? i : defaultValue;

    public void SetInt(string key, int value) => values[Key(key)] = value;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(Key(key), out object? value)
            ? value switch
            {
                float f => f,
                int i => i,
                _ => defaultValue,
            }
            : defaultValue;

    public void SetFloat(string key, float value) => values[Key(key)] = value;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(Key(key), out object? value) && value is string s ? s : defaultValue;

    public void SetString(string key, string value) => values[Key(key)] = value ?? "";

    public bool HasKey(string key) => values.ContainsKey(Key(key));

    public void DeleteKey(string key) => values.Remove(Key(key));

    public void DeleteAll() => values.Clear();

    /// <summary>
    /// Writes every entry now, atomically. Returns false (logged) when the file cannot be written, and without a
    /// word when the preferences are not persistent; nothing is lost from memory.
    /// </summary>
    public bool Save()
    {
        if (!IsPersistent) return false;
        try
        {
            AtomicFile.WriteAllBytes(FilePath, Serialize());
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"Cannot save preferences to '{FilePath}': {ex.Message}");
            return false;
        }
    }

    private static string Key(string key) => key ?? throw new ArgumentNullException(nameof(key));

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        if (!AtomicFile.TryReadAllText(FilePath, out string? text))
        {
            Log.Warning($"Cannot read preferences '{FilePath}'; starting with defaults.");
            return;
        }

        string? problem = Parse(text, values);
        if (problem is null) return;

        values.Clear();
        string? aside = AtomicFile.MoveAside(FilePath);
        Log.Warning(aside is null
            ? $"Preferences '{FilePath}' are unreadable ({problem}) and could not be moved aside; starting with defaults."
            : $"Preferences '{FilePath}' are unreadable ({problem}); kept as '{aside}', starting with defaults.");
    }

    // File shape: { "version": 1, "entries": { "<key>": { "type": "int" | "float" | "string", "value": ... } } }.
    // The type is stored because JSON numbers alone cannot tell 5 from 5.0f.
    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", FormatVersion);
            writer.WriteStartObject("entries");
            foreach (var (key, value) in values.OrderBy(pair => pair.Key, StringComparer.Ordinal))
            {
                writer.WriteStartObject(key);
                switch (value)
                {
                    case int i:
                        writer.WriteString("type", "int");
                        writer.WriteNumber("value", i);
                        break;
                    case float f when float.IsFinite(f):
                        writer.WriteString("type", "float");
                        writer.WriteNumber("value", f);
                        break;
                    case float f:
                        // JSON has no NaN or infinity; keep them as text rather than fail the whole save.
                        writer.WriteString("type", "float");
                        writer.WriteString("value", f.ToString(CultureInfo.InvariantCulture));
                        break;
                    case string s:
                        writer.WriteString("type", "string");
                        writer.WriteString("value", s);
                        break;
                }
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>Fills <paramref name="into"/>; returns what is wrong with the text, or null when it is all valid.</summary>
    private static string? Parse(string text, Dictionary<string, object> into)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException ex)
        {
            return "not JSON: " + ex.Message;
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "not a JSON object";
            if (!root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object)
                return "no \"entries\" object";

            foreach (var entry in entries.EnumerateObject())
            {
                object? value = ReadEntry(entry.Value);
                if (value is null) return $"entry \"{entry.Name}\" is malformed";
                into[entry.Name] = value;
            }
        }
        return null;
    }

    private static object? ReadEntry(JsonElement entry)
    {
        if (entry.ValueKind != JsonValueKind.Object
            || !entry.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String
            || !entry.TryGetProperty("value", out var value))
            return null;

        switch (type.GetString())
        {
            case "int" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i):
                return i;
            case "float" when value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float f) && float.IsFinite(f):
                return f;
            case "float" when value.ValueKind == JsonValueKind.String
                && float.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float special)
                && !float.IsFinite(special):
                return special;
            case "string" when value.ValueKind == JsonValueKind.String:
                return value.GetString();
            default:
                return null;
        }
    }
}
