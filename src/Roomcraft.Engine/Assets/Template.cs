using System.Runtime.CompilerServices;

namespace Roomcraft.Engine;

/// <summary>
/// A template loaded from a pack: a dormant tree of scene objects that never runs a life cycle. Copies are made
/// with <c>EngineObject.Instantiate(template.Root)</c>.
/// </summary>
public sealed class Template : EngineObject
{
    private static readonly ConditionalWeakTable<SceneObject, Template> ByRoot = new();

    public Template(SceneObject root, string guid = "", string assetPath = "")
    {
        ArgumentNullException.ThrowIfNull(root);
        if (!root.IsDormant) throw new ArgumentException("A template's root must be dormant.", nameof(root));
        Root = root;
        Guid = guid;
        AssetPath = assetPath;
        Name = root.Name;
        ByRoot.AddOrUpdate(root, this);
    }

    public SceneObject Root { get; }

    /// <summary>32 lower-case hex digits, or empty for a template made in code.</summary>
    public string Guid { get; }

    public string AssetPath { get; }

    /// <summary>The template whose root is <paramref name="root"/>, if any.</summary>
    public static Template? Of(SceneObject root) => ByRoot.TryGetValue(root, out var t) ? t : null;

    private protected override void RequestDestroy(float delay) => DestroyNow();

    private protected override void DestroyNow()
    {
        DestroyRequested = true;
        EngineObject.DestroyImmediate(Root);
    }
}
