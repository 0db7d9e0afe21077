namespace Roomcraft.Core;

/// <summary>One row of the sound table: a key and the path of its clip in the asset packs.</summary>
public sealed class SoundContainer
{
    public string clipName = "";
    public string clipPath = "";
}

/// <summary>The sound table: effect keys to clip paths.</summary>
public sealed class SoundDataScriptable : PreBuildDataAsset
{
    public List<SoundContainer> soundData = new();

    /// <summary>The clip path of the first row with exactly this key; "" when no row has it.</summary>
    public string GetSoundPath(string? key)
    {
        if (soundData == null || key == null) return "";
        foreach (var row in soundData)
            if (row != null && string.Equals(row.clipName, key, StringComparison.Ordinal)) return row.clipPath ?? "";
        return "";
    }
}
