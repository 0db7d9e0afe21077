namespace Roomcraft.Engine.Services;

/// <summary>Where a remote-configuration value came from.</summary>
public enum RemoteValueSource
{
    /// <summary>Neither a default nor a fetched value: the built-in false, 0 or "".</summary>
    Static,
    Default,
    Remote,
}

/// <summary>The outcome of the service's dependency check: only <see cref="Available"/> lets it start.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableUpdaterequired,
    UnavailableOther,
}

/// <summary>How an asynchronous operation of the service ended.</summary>
public enum RemoteTaskOutcome
{
    Completed,
    Canceled,
    Faulted,
}

/// <summary>The state of the latest fetch.</summary>
public enum LastFetchStatus
{
    Success,
    Failure,
    Pending,
}

/// <summary>Why the latest fetch failed.</summary>
public enum FetchFailureReason
{
    Invalid,
    Throttled,
    Error,
}

/// <summary>What the service knows of its latest fetch.</summary>
public readonly record struct RemoteFetchInfo(
    LastFetchStatus LastFetchStatus,
    FetchFailureReason LastFetchFailureReason,
    DateTime ThrottledEndTime,
    DateTime FetchTime);

/// <summary>One remote-configuration value with its source; a <see cref="RemoteValueSource.Static"/> value holds nothing.</summary>
public readonly struct RemoteValue
{
    private readonly JSONNode? node;

    public RemoteValue(JSONNode? node, RemoteValueSource source)
    {
        this.node = node;
        Source = source;
    }

    public RemoteValueSource Source { get; }

    /// <summary>The value as text ("" for a static value).</summary>
    public string StringValue => node == null ? "" : node.Tag == JSONNodeKind.String ? node.Value : node.ToString();

    /// <summary>
    /// The value as a boolean: true or false, a number (non-zero is true) or the text "true"/"false" in any case;
    /// false for a static value.
    /// </summary>
    /// <exception cref="FormatException">The value is anything else.</exception>
    public bool BooleanValue
    {
        get
        {
            if (node == null) return false;
            switch (node.Tag)
            {
                case JSONNodeKind.Bool:
                    return node.AsBool;
                case JSONNodeKind.Number:
                    return node.AsDouble != 0d;
                case JSONNodeKind.String when bool.TryParse(node.Value.Trim(), out bool parsed):
                    return parsed;
                default:
                    // The presence test of a JSON node would call any text true; a flag must not be guessed.
                    throw new FormatException($"The remote value {StringValue} cannot be read as a boolean.");
            }
        }
    }
}

/// <summary>
/// The platform's analytics and remote-configuration service as the game starts it: a dependency check, remote
/// defaults, a fetch, its information and the activation of what it fetched. Each asynchronous operation reports
/// through its callback; every callback but the dependency check's is delivered on the main thread.
/// </summary>
public interface IRemoteConfigService
{
    /// <summary>Checks (and where it can, fixes) what the service needs; the result may arrive on a thread of its own.</summary>
    void CheckAndFixDependencies(Action<DependencyStatus> done);

    /// <summary>Sets the values that stand until fetched values are activated.</summary>
    void SetDefaults(IReadOnlyDictionary<string, object> defaults, Action<RemoteTaskOutcome> done);

    /// <summary>Fetches the values; a fetch younger than <paramref name="cacheExpiration"/> is reused.</summary>
    void Fetch(TimeSpan cacheExpiration, Action<RemoteTaskOutcome> done);

    /// <summary>The latest fetch's information.</summary>
    RemoteFetchInfo Info { get; }

    /// <summary>Makes the fetched values the current ones; reports whether anything changed.</summary>
    void Activate(Action<bool> done);

    /// <summary>The key's current value: the activated one, else the default, else a static empty value.</summary>
    RemoteValue GetValue(string key);
}
