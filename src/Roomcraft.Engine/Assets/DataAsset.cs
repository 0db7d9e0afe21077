namespace Roomcraft.Engine;

/// <summary>
/// Base of typed data documents shipped in packs (tables of sounds, merges, screens, animation clips…).
/// One loaded instance is shared by everything that references it; its values may change at run time.
/// </summary>
public abstract class DataAsset : EngineObject
{
    /// <summary>The asset's GUID in its pack (32 lower-case hex digits), or empty for one made in code.</summary>
    public string Guid { get; internal set; } = "";

    /// <summary>The asset's path in its pack.</summary>
    public string AssetPath { get; internal set; } = "";

    /// <summary>Called after the fields were read from the document.</summary>
    protected internal virtual void OnLoaded() { }
}
