/*
 * Turns one analytics event at a time into JSON text, logs it, then appends it to the file whose
 * path is fixed at construction. LogEvent does the input and output and takes its text from
 * Format, which stamps the time. The log comes before the write, so an event whose write fails
 * still shows there.
 */
using System.Text;
using System.Text.Json;

namespace Roomcraft.Engine.Services;

/// <summary>
/// The desktop's analytics: each event is appended as one JSON line
/// (<c>{"time":"…","event":"…","parameters":{"name":value,…}}</c>) to a file in the data folder, and logged.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalyticsService
{
    private readonly Func<DateTime> utcNow;

    public JsonLinesAnalytics(string filePath, Func<DateTime>? utcNow = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        FilePath = filePath;
        this.utcNow = utcNow ?? (static () => DateTime.UtcNow);
    }

    public string FilePath { get; }

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        string line = Format(name ?? "", parameters);
        Log.Info($"Analytics event {line}");
        try
        {
            string? folder = Path.GetDirectoryName(FilePath);
            // A bare file name gives an empty folder, which CreateDirectory would reject with an
            // ArgumentException that the filter below lets through.
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            // Appending whole lines: at worst a crash cuts the last line, and every earlier event stays readable.
            File.AppendAllText(FilePath, line + "\n", new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning($"Cannot write analytics to '{FilePath}': {ex.Message}");
        }
    }

    private string Format(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        using var buffer = new MemoryStream();
        // The default writer does not indent and escapes line breaks inside strings, which keeps
        // an event on one line. Disposing it flushes the last bytes, so the buffer is read only
        // after this block.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("time", utcNow().ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            writer.WriteString("event", name);
            writer.WriteStartObject("parameters");
            foreach (var p in parameters)
            {
                string key = p.Name ?? "";
                // A boxed int does not match the long case, hence its own; otherwise 3 would be
                // written as "3".
                switch (p.Value)
                {
                    case long l:
                        writer.WriteNumber(key, l);
                        break;
                    case int i:
                        writer.WriteNumber(key, i);
                        break;
                    case double d when double.IsFinite(d):
                        writer.WriteNumber(key, d);
                        break;
                    // JSON has no NaN or infinity and WriteNumber throws on them, so they land
                    // here as text, as do strings and other types: NaN gives "NaN", true gives
                    // "True", null gives "".
                    default:
                        writer.WriteString(key, Convert.ToString(p.Value, System.Globalization.CultureInfo.InvariantCulture) ?? "");
                        break;
                }
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
