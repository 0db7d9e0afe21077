/*
 * Keeps named child nodes in one ordered dictionary that serves lookup by key and by position.
 * Writes by key, and appends without one, go through Stored and then Set, while a write to an
 * existing position replaces that slot directly. Reading something absent returns a
 * JSONLazyCreator holding this object and the key or index, and leaves the dictionary unchanged.
 * Cloning and text output both recurse through the children in the stored order.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;

namespace Roomcraft.Engine;

/// <summary>A JSON object that keeps its keys in insertion order; replacing a key's value keeps its place.</summary>
public sealed class JSONObject : JSONNode, IEnumerable<KeyValuePair<string, JSONNode>>
{
    /// <summary>
    /// Ordinal comparison makes keys case-sensitive: "Name" and "name" are two members.
    /// </summary>
    private readonly OrderedDictionary<string, JSONNode> members = new(StringComparer.Ordinal);

    public override JSONNodeKind Tag => JSONNodeKind.Object;

    [AllowNull]
    public override JSONNode this[string key]
    {
        // A missing key gives a non-null placeholder, so test for presence with HasKey.
        get => members.TryGetValue(key, out JSONNode? node) ? node : new JSONLazyCreator(this, key);
        set => Set(key, Stored(value));
    }

    /// <summary>The value at a position in key order; setting out of range adds under the index's text as key.</summary>
    [AllowNull]
    public override JSONNode this[int index]
    {
        get => (uint)index < (uint)members.Count ? members.GetAt(index).Value : new JSONLazyCreator(this, index);
        set
        {
            // The cast turns a negative index into a huge value, so one comparison checks both
            // ends. With two members, index 5 goes to key "5": appended at position 2, or replaced
            // in place if that key exists.
            if ((uint)index < (uint)members.Count) members.SetAt(index, Stored(value));
            else Set(index.ToString(CultureInfo.InvariantCulture), Stored(value));
        }
    }

    public override int Count => members.Count;

    public override IEnumerable<JSONNode> Children => members.Values;

    public override IEnumerable<string> Keys => members.Keys;

    public override bool HasKey(string key) => members.ContainsKey(key);

    public override void Add(string key, JSONNode? item) => Set(key, Stored(item));

    /// <summary>Adds under a fresh unique key, so nothing already stored is replaced.</summary>
    public override void Add(JSONNode? item) => Set(GuidText.NewCompact(), Stored(item));

    public override JSONNode? Remove(string key) => members.Remove(key, out JSONNode? node) ? node : null;

    public override JSONNode? Remove(int index)
    {
        // Out of range returns null; a successful removal moves later members down one position.
        if ((uint)index >= (uint)members.Count) return null;
        JSONNode node = members.GetAt(index).Value;
        members.RemoveAt(index);
        return node;
    }

    private protected override JSONNode? RemoveNode(JSONNode node)
    {
        for (int i = 0; i < members.Count; i++)
        {
            // Matches the instance itself, since another member may hold an equal value; only the
            // first match is removed.
            if (ReferenceEquals(members.GetAt(i).Value, node)) return Remove(i);
        }
        return null;
    }

    public override bool AsBool => true;

    public override JSONNode Clone()
    {
        var copy = new JSONObject();
        // Children are cloned too, so the copy shares no nodes with this object.
        foreach (KeyValuePair<string, JSONNode> pair in members) copy.members.Add(pair.Key, pair.Value.Clone());
        return copy;
    }

    /// <summary>Key/value pairs in insertion order, without allocating.</summary>
    public OrderedDictionary<string, JSONNode>.Enumerator GetEnumerator() => members.GetEnumerator();

    IEnumerator<KeyValuePair<string, JSONNode>> IEnumerable<KeyValuePair<string, JSONNode>>.GetEnumerator() => members.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => members.GetEnumerator();

    // Stores an already normalised node; existing keys keep their position.
    internal void Set(string key, JSONNode node)
    {
        ArgumentNullException.ThrowIfNull(key);
        members[key] = node;
    }

    internal override void WriteTo(StringBuilder sb, int indent, int level)
    {
        if (members.Count == 0)
        {
            sb.Append("{}");
            return;
        }
        sb.Append('{');
        bool first = true;
        foreach (KeyValuePair<string, JSONNode> pair in members)
        {
            if (!first) sb.Append(',');
            first = false;
            // A negative indent means compact output: {"a":1} on one line, without the space after
            // the colon.
            if (indent >= 0) NewLine(sb, indent, level + 1);
            JSONString.WriteEscaped(sb, pair.Key);
            sb.Append(indent >= 0 ? ": " : ":");
            pair.Value.WriteTo(sb, indent, level + 1);
        }
        if (indent >= 0) NewLine(sb, indent, level);
        sb.Append('}');
    }
}
