namespace Roomcraft.Engine;

/// <summary>The kinds of asset a pack holds, as written in its catalogue.</summary>
public static class AssetKinds
{
    public const string Template = "template";
    public const string Scene = "scene";
    public const string Sprite = "sprite";
    public const string Texture = "texture";
    public const string Audio = "audio";
    public const string Font = "font";
    public const string Data = "data";
    public const string Text = "text";
}

/// <summary>One row of a pack's catalogue.</summary>
public sealed record AssetInfo(string Name, string Guid, string Path, string Kind)
{
    /// <summary>The row as the pack stores it, with the kind's own keys (file, rectangle, type…).</summary>
    public JSONObject Row { get; init; } = new();

    /// <summary>The archive entry that holds the asset's data.</summary>
    public string File => Row["file"].Value;
}

/// <summary>A pack file that is missing or damaged.</summary>
public sealed class AssetPackException : Exception
{
    public AssetPackException(string message, Exception? inner = null) : base(message, inner)
    {
    }
}
