using System.Globalization;

namespace Roomcraft.Engine.Services;

/// <summary>
/// The desktop's remote configuration: the game's defaults, optionally overridden by a JSON object in a local
/// file (<c>{"CountryRussia": true}</c>) that a fetch reads and an activation puts in force. The dependency check
/// always reports available and every operation answers at once, on the caller's thread. A missing file is a
/// server that holds no values; a file that cannot be read or is not a JSON object is logged and the values
/// fetched so far stay (at the first start: none, so the defaults stand).
/// </summary>
public sealed class LocalRemoteConfig : IRemoteConfigService
{
    private readonly Dictionary<string, JSONNode> defaults = new(StringComparer.Ordinal);
    private readonly Dictionary<string, JSONNode> fetched = new(StringComparer.Ordinal);
    private readonly Dictionary<string, JSONNode> active = new(StringComparer.Ordinal);
    private readonly Func<DateTime> utcNow;
    private bool fetchedPending;

    public LocalRemoteConfig(string filePath, Func<DateTime>? utcNow = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        FilePath = filePath;
        this.utcNow = utcNow ?? (static () => DateTime.UtcNow);
    }

    public string FilePath { get; }

    public RemoteFetchInfo Info { get; private set; } = new(LastFetchStatus.Pending, FetchFailureReason.Invalid, default, default);

    public void CheckAndFixDependencies(Action<DependencyStatus> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        done(DependencyStatus.Available);
    }

    public void SetDefaults(IReadOnlyDictionary<string, object> values, Action<RemoteTaskOutcome> done)
    {
        ArgumentNullException.ThrowIfNull(values);
        ArgumentNullException.ThrowIfNull(done);
        defaults.Clear();
        foreach (var (key, value) in values) defaults[key] = ToNode(value);
        done(RemoteTaskOutcome.Completed);
    }

    public void Fetch(TimeSpan cacheExpiration, Action<RemoteTaskOutcome> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        DateTime now = utcNow();
        if (Info.LastFetchStatus == LastFetchStatus.Success && now - Info.FetchTime < cacheExpiration)
        {
            done(RemoteTaskOutcome.Completed);
            return;
        }
        ReadFile();
        fetchedPending = true;
        Info = new RemoteFetchInfo(LastFetchStatus.Success, FetchFailureReason.Invalid, default, now);
        done(RemoteTaskOutcome.Completed);
    }

    public void Activate(Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (!fetchedPending)
        {
            done(false);
            return;
        }
        fetchedPending = false;
        active.Clear();
        foreach (var (key, value) in fetched) active[key] = value;
        done(true);
    }

    public RemoteValue GetValue(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (active.TryGetValue(key, out JSONNode? node)) return new RemoteValue(node, RemoteValueSource.Remote);
        if (defaults.TryGetValue(key, out node)) return new RemoteValue(node, RemoteValueSource.Default);
        return new RemoteValue(null, RemoteValueSource.Static);
    }

    private void ReadFile()
    {
        if (!File.Exists(FilePath))
        {
            fetched.Clear();
            return;
        }
        if (!AtomicFile.TryReadAllText(FilePath, out string? text))
        {
            Log.Warning($"Cannot read remote configuration '{FilePath}'; keeping the values so far (at first the defaults).");
            return;
        }
        if (!JSONNode.TryParse(text, out JSONNode? parsed) || parsed is not JSONObject values)
        {
            Log.Warning($"Remote configuration '{FilePath}' is not a JSON object; keeping the values so far (at first the defaults).");
            return;
        }
        fetched.Clear();
        foreach (var (key, value) in values) fetched[key] = value;
        Log.Info($"Remote configuration read from '{FilePath}' ({fetched.Count} values).");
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
