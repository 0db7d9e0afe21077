/*
 * Keeps JSON elements in one list and answers reads outside it with placeholders instead of
 * exceptions. Public writes pass through Stored, which turns null and unwritten placeholders into
 * JSON null and unwraps written ones, so the list holds no placeholder. Append skips that step;
 * the parser and the vector writers use it for nodes they have just built.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Text;

namespace Roomcraft.Engine;

/// <summary>A JSON array. Setting an index out of range, or setting by key, appends.</summary>
public sealed class JSONArray : JSONNode, IEnumerable<JSONNode>
{
    private readonly List<JSONNode> items = [];

    public override JSONNodeKind Tag => JSONNodeKind.Array;

    [AllowNull]
    public override JSONNode this[int index]
    {
        // The unsigned cast turns -1 into 4294967295, so one comparison rejects negative and too
        // large indexes.
        get => (uint)index < (uint)items.Count ? items[index] : new JSONLazyCreator(this, index);
        set
        {
            // No gap is filled: setting index 7 of a two-element array stores the value at index
            // 2.
            if ((uint)index < (uint)items.Count) items[index] = Stored(value);
            else items.Add(Stored(value));
        }
    }

    /// <summary>Reading by key gives a placeholder (an array has no members); setting by key appends.</summary>
    [AllowNull]
    public override JSONNode this[string key]
    {
        // A write through this placeholder appends as well: on an empty array, array["a"]["b"] = 1
        // gives [{"b":1}].
        get => new JSONLazyCreator(this, key);
        set => items.Add(Stored(value));
    }

    public override int Count => items.Count;

    public override IEnumerable<JSONNode> Children => items;

    public override void Add(JSONNode? item) => items.Add(Stored(item));

    /// <summary>Appends; an array has no keys, so the key is not kept.</summary>
    public override void Add(string key, JSONNode? item) => items.Add(Stored(item));

    public override JSONNode? Remove(int index)
    {
        if ((uint)index >= (uint)items.Count) return null;
        JSONNode node = items[index];
        items.RemoveAt(index);
        return node;
    }

    private protected override JSONNode? RemoveNode(JSONNode node)
    {
        // Compares references because == matches numbers and strings by value and could pick
        // another, equal element.
        int index = items.FindIndex(item => ReferenceEquals(item, node));
        return index >= 0 ? Remove(index) : null;
    }

    public override bool AsBool => true;

    public override JSONNode Clone()
    {
        var copy = new JSONArray();
        copy.items.Capacity = items.Count;
        foreach (JSONNode item in items) copy.items.Add(item.Clone());
        return copy;
    }

    public List<JSONNode>.Enumerator GetEnumerator() => items.GetEnumerator();

    IEnumerator<JSONNode> IEnumerable<JSONNode>.GetEnumerator() => items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => items.GetEnumerator();

    internal void Append(JSONNode node) => items.Add(node);

    internal void Clear() => items.Clear();

    internal override void WriteTo(StringBuilder sb, int indent, int level)
    {
        if (items.Count == 0)
        {
            sb.Append("[]");
            return;
        }
        sb.Append('[');
        for (int i = 0; i < items.Count; i++)
        {
            if (i > 0) sb.Append(',');
            // With indent 2 at level 0, elements start after two spaces and the closing bracket
            // after none.
            if (indent >= 0) NewLine(sb, indent, level + 1);
            items[i].WriteTo(sb, indent, level + 1);
        }
        if (indent >= 0) NewLine(sb, indent, level);
        sb.Append(']');
    }
}
