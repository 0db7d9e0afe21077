namespace Roomcraft.Engine.Services;

/// <summary>Where a remote-configuration value came from.</summary>
public enum RemoteValueSource
{
    /// <summary>Neither a default nor a fetched value: the built-in false, 0 or "".</summary>
    Static,
    Default,
    Remote,
}

/// <summary>Remote configuration: defaults set by the game, replaced by fetched values once they are activated.</summary>
public interface IRemoteConfigService
{
    void SetDefaults(IReadOnlyDictionary<string, object> defaults);

    /// <summary>Fetches and activates the values. A source that cannot be read is logged and the values so far stay.</summary>
    void FetchAndActivate();

    /// <summary>The key's value as a boolean; false (with the source) when it cannot be read as one.</summary>
    bool TryGetBool(string key, out bool value, out RemoteValueSource source);
}
