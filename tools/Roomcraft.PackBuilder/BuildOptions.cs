namespace Roomcraft.PackBuilder;

/// <summary>What one build reads and writes.</summary>
public sealed class BuildOptions
{
    /// <summary>The content folder: build.json, packs/*/pack.json with the asset sources, art/, sounds/, package.json.</summary>
    public required string ContentFolder { get; init; }

    /// <summary>Where the pack files go (one "name.pack" per pack).</summary>
    public required string OutputFolder { get; init; }

    /// <summary>Assemblies whose component and data-asset types the content may use (the game's).</summary>
    public IReadOnlyList<string> Assemblies { get; init; } = [];

    /// <summary>Rebuild every pack even when its inputs did not change.</summary>
    public bool Force { get; init; }

    /// <summary>Run "npm ci" when the content's node_modules are missing or older than the lock file.</summary>
    public bool RestoreNpm { get; init; } = true;

    /// <summary>Progress lines (errors are returned, not written here).</summary>
    public TextWriter Output { get; init; } = TextWriter.Null;
}

/// <summary>A content mistake: the file (relative to the content folder's parent), the field, and what is wrong.</summary>
public sealed record BuildError(string File, string Field, string Message)
{
    public override string ToString() => string.IsNullOrEmpty(Field) ? $"{File}: error: {Message}" : $"{File}: error: {Field}: {Message}";
}

public sealed class BuildResult
{
    public List<BuildError> Errors { get; } = new();

    /// <summary>Packs written by this build.</summary>
    public List<string> Built { get; } = new();

    /// <summary>Packs whose inputs did not change (their files were left untouched).</summary>
    public List<string> UpToDate { get; } = new();

    public bool Success => Errors.Count == 0;
}
