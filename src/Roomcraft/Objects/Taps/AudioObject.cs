namespace Roomcraft.Objects.Taps;

/// <summary>The sound of one state of a tap-state object: a key of the sound table, whether it loops, its volume.</summary>
public sealed class AudioObject
{
    /// <summary>A key of the room's sound service; empty plays nothing.</summary>
    public string Key = "";

    public bool loop;

    public float volume = 1f;

    public bool Loop => loop;
}
