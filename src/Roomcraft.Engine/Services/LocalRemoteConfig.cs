using System.Globalization;

namespace Roomcraft.Engine.Services;

/// <summary>
/// The desktop's remote configuration: the game's defaults, optionally overridden by a JSON object in a local
/// file (<c>{"CountryRussia": true}</c>). A missing file is no error; a malformed one is logged and ignored.
/// </summary>
public sealed class LocalRemoteConfig : IRemoteConfigService
{
    private readonly Dictionary<string, JSONNode> defaults = new(StringComparer.Ordinal);
    private readonly Dictionary<string, JSONNode> remote = new(StringComparer.Ordinal);

    public LocalRemoteConfig(string filePath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        FilePath = filePath;
    }

    public string FilePath { get; }

    public void SetDefaults(IReadOnlyDictionary<string, object> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        defaults.Clear();
        foreach (var (key, value) in values) defaults[key] = ToNode(value);
    }

    public void FetchAndActivate()
    {
        if (!File.Exists(FilePath)) return;
        if (!AtomicFile.TryReadAllText(FilePath, out string? text))
        {
            Log.Warning($"Cannot read remote configuration '{FilePath}'; keeping the defaults.");
            return;
        }
        if (!JSONNode.TryParse(text, out JSONNode? parsed) || parsed is not JSONObject values)
        {
            Log.Warning($"Remote configuration '{FilePath}' is not a JSON object; keeping the defaults.");
            return;
        }
        remote.Clear();
        foreach (var (key, value) in values) remote[key] = value;
        Log.Info($"Remote configuration read from '{FilePath}' ({remote.Count} values).");
    }

    public bool TryGetBool(string key, out bool value, out RemoteValueSource source)
    {
        JSONNode? node;
        if (remote.TryGetValue(key, out node)) source = RemoteValueSource.Remote;
        else if (defaults.TryGetValue(key, out node)) source = RemoteValueSource.Default;
        else
        {
            source = RemoteValueSource.Static;
            value = false;
            return true;
        }

        switch (node.Tag)
        {
            case JSONNodeKind.Bool:
                value = node.AsBool;
                return true;
            case JSONNodeKind.Number:
                value = node.AsDouble != 0d;
                return true;
            case JSONNodeKind.String when bool.TryParse(node.Value.Trim(), out bool parsed):
                value = parsed;
                return true;
            default:
                // The presence test of the JSON node would call any text true; a flag must not be guessed.
                value = false;
                return false;
        }
    }

    private static JSONNode ToNode(object value) => value switch
    {
        bool b => b,
        int i => i,
        long l => l,
        float f => f,
        double d => d,
        string s => s,
        JSONNode n => n,
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };
}
