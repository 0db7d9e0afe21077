namespace Roomcraft.Engine;

/// <summary>A mistake in a content document: which document, which field (a dotted path), and what is wrong.</summary>
public readonly record struct ContentProblem(string Document, string Field, string Message)
{
    public override string ToString() => string.IsNullOrEmpty(Field) ? $"{Document}: {Message}" : $"{Document}: {Field}: {Message}";
}

/// <summary>What an asset look-up found: the asset (at run time), its GUID, or why there is none.</summary>
public readonly record struct AssetLookup(EngineObject? Asset, string? Guid, string? Problem)
{
    public static AssetLookup Missing(string problem) => new(null, null, problem);
}

/// <summary>Resolves asset references in documents and names the GUID of an asset when writing.</summary>
public interface IAssetResolver
{
    /// <summary>
    /// Looks up a reference (a GUID; the pack builder also takes an asset path) for a field of type
    /// <paramref name="type"/> (Template for template references, whatever the field holds).
    /// </summary>
    AssetLookup Resolve(string reference, Type type);

    /// <summary>The GUID of a loaded asset, or null when it is not an asset of any pack.</summary>
    string? GuidOf(EngineObject asset);
}

/// <summary>
/// The settings and findings of one document read. At build time (<see cref="Strict"/>) every problem is an error
/// for the builder to report; at run time each is logged as a warning and the field keeps its default.
/// </summary>
public sealed class ReadContext
{
    private readonly List<ContentProblem> problems = new();

    public ReadContext(string document, IAssetResolver? assets = null, bool strict = false)
    {
        Document = document;
        Assets = assets;
        Strict = strict;
    }

    /// <summary>The name used in messages (the file or the asset path).</summary>
    public string Document { get; }

    public IAssetResolver? Assets { get; }

    public bool Strict { get; }

    /// <summary>Write the resolved GUID back over each asset reference (the builder turns paths into GUIDs this way).</summary>
    public bool RewriteAssetReferences { get; init; }

    public IReadOnlyList<ContentProblem> Problems => problems;

    public bool HasProblems => problems.Count > 0;

    public void Report(string field, string message)
    {
        var p = new ContentProblem(Document, field, message);
        problems.Add(p);
        if (!Strict) Log.Warning($"Content problem, skipped: {p}");
    }
}

/// <summary>Where a value sits in its document, so that a reader can replace it (an asset path by its GUID).</summary>
public readonly struct NodeSite
{
    private readonly JSONNode? parent;
    private readonly string? key;
    private readonly int index;

    public NodeSite(JSONNode parent, string key)
    {
        this.parent = parent;
        this.key = key;
        index = -1;
    }

    public NodeSite(JSONNode parent, int index)
    {
        this.parent = parent;
        key = null;
        this.index = index;
    }

    public void Replace(JSONNode value)
    {
        if (parent is JSONObject o && key != null) o[key] = value;
        else if (parent is JSONArray a && index >= 0 && index < a.Count) a[index] = value;
    }
}
