using System.Diagnostics.CodeAnalysis;
using System.Text;

namespace Roomcraft.Engine;

/// <summary>
/// Stands for a key or index that is not there. It equals <c>null</c>, reads as "", 0 and false, writes as
/// <c>null</c>, and reading through it gives further placeholders. The first write into it (a key, an index,
/// <see cref="Add(JSONNode?)"/>, a vector or <see cref="Value"/>) creates the node in its parent, creating the
/// parent first if that is a placeholder too; from then on it forwards everything to the created node.
/// </summary>
public sealed class JSONLazyCreator : JSONNode
{
    private readonly JSONNode? parent;
    private readonly string? key;
    private readonly int index;
    private JSONNode? created;

    internal JSONLazyCreator(JSONNode? parent, string key)
    {
        this.parent = parent;
        this.key = key;
    }

    internal JSONLazyCreator(JSONNode? parent, int index)
    {
        this.parent = parent;
        this.index = index;
    }

    /// <summary>The created node, or this placeholder while nothing was written.</summary>
    internal JSONNode Target => created ?? this;

    public override JSONNodeKind Tag => created?.Tag ?? JSONNodeKind.Missing;

    [AllowNull]
    public override JSONNode this[string key]
    {
        get => created is null ? new JSONLazyCreator(this, key) : created[key];
        set => (created ?? Materialize(new JSONObject()))[key] = value;
    }

    [AllowNull]
    public override JSONNode this[int index]
    {
        get => created is null ? new JSONLazyCreator(this, index) : created[index];
        set => (created ?? Materialize(new JSONArray()))[index] = value;
    }

    public override int Count => created?.Count ?? 0;

    public override IEnumerable<JSONNode> Children => created?.Children ?? [];

    public override IEnumerable<string> Keys => created?.Keys ?? [];

    public override bool HasKey(string key) => created?.HasKey(key) ?? false;

    public override void Add(string key, JSONNode? item) => (created ?? Materialize(new JSONObject())).Add(key, item);

    public override void Add(JSONNode? item) => (created ?? Materialize(new JSONArray())).Add(item);

    public override JSONNode? Remove(string key) => created?.Remove(key);

    public override JSONNode? Remove(int index) => created?.Remove(index);

    private protected override JSONNode? RemoveNode(JSONNode node) => created?.Remove(node);

    /// <summary>"" while missing; setting it creates a string.</summary>
    public override string Value
    {
        get => created?.Value ?? "";
        set
        {
            if (created is null) Materialize(new JSONString(value));
            else created.Value = value;
        }
    }

    public override double AsDouble => created?.AsDouble ?? 0d;

    public override int AsInt => created?.AsInt ?? 0;

    public override long AsLong => created?.AsLong ?? 0L;

    /// <summary>A missing key is absent: false.</summary>
    public override bool AsBool => created?.AsBool ?? false;

    public override JSONArray? AsArray => created as JSONArray;

    public override JSONObject? AsObject => created as JSONObject;

    /// <summary>A copy of the created node, or a detached placeholder while nothing was written.</summary>
    public override JSONNode Clone() => created?.Clone() ?? new JSONLazyCreator(null, "");

    private protected override bool ValueEquals(JSONNode other)
        => created is not null && (created == (other is JSONLazyCreator lazy ? lazy.Target : other));

    private protected override int ValueHash() => created?.GetHashCode() ?? 0;

    internal override void WriteTo(StringBuilder sb, int indent, int level)
    {
        if (created is null) sb.Append("null");
        else created.WriteTo(sb, indent, level);
    }

    /// <summary>
    /// Puts <paramref name="node"/> into the parent in this placeholder's place and forwards to it from now on.
    /// If another placeholder already created a container of the same kind under the same key, that one is adopted
    /// instead, so two placeholders for one key never overwrite each other's members.
    /// </summary>
    internal JSONNode Materialize(JSONNode node)
    {
        if (created is not null) return created;
        JSONNode? owner = parent is JSONLazyCreator lazyParent ? lazyParent.created ?? lazyParent : parent;
        if (key is not null)
        {
            if (owner is JSONObject obj && (node is JSONObject or JSONArray)
                && obj.HasKey(key) && obj[key] is var existing && existing.Tag == node.Tag)
            {
                created = existing;
                return existing;
            }
            if (owner is not null) owner[key] = node;
        }
        else if (owner is JSONArray array)
        {
            // Appending rather than setting by index: elements added since this placeholder was read stay intact.
            array.Add(node);
        }
        else if (owner is not null)
        {
            owner[index] = node;
        }
        created = node;
        return node;
    }
}
