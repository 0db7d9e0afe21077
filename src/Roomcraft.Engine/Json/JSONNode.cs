using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;

namespace Roomcraft.Engine;

/// <summary>What a <see cref="JSONNode"/> holds.</summary>
public enum JSONNodeKind
{
    Object,
    Array,
    String,
    Number,
    Bool,
    Null,

    /// <summary>A <see cref="JSONLazyCreator"/> standing for a key or index that is not there (yet).</summary>
    Missing,
}

/// <summary>
/// A JSON value in memory, read leniently so that savers and loaders never have to test for absence first:
/// <list type="bullet">
/// <item>A missing key, a key read on a node that is not an object, and an array index out of range all read as a
/// <see cref="JSONLazyCreator"/> placeholder. It equals <c>null</c>, reads as 0, false and "", and yields further
/// placeholders; assigning into it creates the object (or array) in its parent, so
/// <c>root["a"]["b"] = 1</c> builds <c>{"a":{"b":1}}</c>.</item>
/// <item>Assigning <c>null</c>, a placeholder or a JSON null stores a JSON null.</item>
/// <item>Numbers and booleans convert from text ("12", "1.5", "TRUE"); unreadable text reads 0.</item>
/// </list>
/// Nodes carry no parent link, so a node may be stored in two places; use <see cref="Clone"/> for an independent copy.
/// </summary>
public abstract class JSONNode
{
    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 256,
    };

    public abstract JSONNodeKind Tag { get; }

    public bool IsObject => Tag == JSONNodeKind.Object;
    public bool IsArray => Tag == JSONNodeKind.Array;
    public bool IsString => Tag == JSONNodeKind.String;
    public bool IsNumber => Tag == JSONNodeKind.Number;
    public bool IsBool => Tag == JSONNodeKind.Bool;

    /// <summary>True for JSON null and for a placeholder of a missing key: both compare equal to <c>null</c>.</summary>
    public bool IsNull => Tag is JSONNodeKind.Null or JSONNodeKind.Missing;

    // ---- structure (no-ops on values; containers override) ----------------------------------------------------

    /// <summary>The member under <paramref name="key"/>, or a placeholder when there is none. Setting stores null for null-equal nodes.</summary>
    [AllowNull]
    public virtual JSONNode this[string key]
    {
        get => new JSONLazyCreator(this, key);
        set { }
    }

    /// <summary>The element at <paramref name="index"/>, or a placeholder when out of range.</summary>
    [AllowNull]
    public virtual JSONNode this[int index]
    {
        get => new JSONLazyCreator(this, index);
        set { }
    }

    public virtual int Count => 0;

    /// <summary>Values of an object's members in order, or an array's elements.</summary>
    public virtual IEnumerable<JSONNode> Children => [];

    /// <summary>An object's keys in insertion order; empty for anything else.</summary>
    public virtual IEnumerable<string> Keys => [];

    public virtual bool HasKey(string key) => false;

    /// <summary>Sets the member (objects; an existing key keeps its place) or appends (arrays).</summary>
    public virtual void Add(string key, JSONNode? item)
    {
    }

    /// <summary>Appends (arrays) or adds under a new unique key (objects).</summary>
    public virtual void Add(JSONNode? item)
    {
    }

    /// <summary>Removes the member and returns it; null when there was none.</summary>
    public virtual JSONNode? Remove(string key) => null;

    /// <summary>Removes the element (or member) at the position and returns it; null when out of range.</summary>
    public virtual JSONNode? Remove(int index) => null;

    /// <summary>Removes this exact node (by reference) and returns it; null when it is not a child.</summary>
    /// <remarks>
    /// Generic so that a node typed as a subclass picks this overload: nodes convert implicitly to both string and
    /// int, which would otherwise make <c>Remove(someObject)</c> ambiguous.
    /// </remarks>
    public JSONNode? Remove<T>(T node) where T : JSONNode => RemoveNode(node);

    private protected virtual JSONNode? RemoveNode(JSONNode node) => null;

    // ---- conversions ------------------------------------------------------------------------------------------

    /// <summary>The text of a string, the invariant text of a number, "true"/"false"; "" for null, placeholders and containers.</summary>
    public virtual string Value
    {
        get => "";
        set { }
    }

    public virtual double AsDouble => 0d;

    public float AsFloat => (float)AsDouble;

    public virtual int AsInt => ToInt(AsDouble);

    public virtual long AsLong => ToLong(AsDouble);

    /// <summary>
    /// The presence test the game's saves rely on, not a numeric truth test: a number is always true (0 too),
    /// a text is true unless it is empty or "false" in any letter case, a boolean is itself, an object or array is
    /// true, and JSON null or a missing key is false.
    /// </summary>
    public virtual bool AsBool => false;

    /// <summary>This node as an array, or null when it is not one.</summary>
    public virtual JSONArray? AsArray => this as JSONArray;

    /// <summary>This node as an object, or null when it is not one.</summary>
    public virtual JSONObject? AsObject => this as JSONObject;

    /// <summary>Whether the node reads true under the presence test of <see cref="AsBool"/>; false for a null reference.</summary>
    public static bool IsPresent([NotNullWhen(true)] JSONNode? node) => node is not null && node.AsBool;

    public static implicit operator JSONNode(string? value) => value is null ? new JSONNull() : new JSONString(value);
    public static implicit operator JSONNode(int value) => new JSONNumber(value);
    public static implicit operator JSONNode(long value) => new JSONNumber(value);
    public static implicit operator JSONNode(float value) => new JSONNumber(value);
    public static implicit operator JSONNode(double value) => new JSONNumber(value);
    public static implicit operator JSONNode(bool value) => new JSONBool(value);

    /// <summary>The node's <see cref="Value"/>; "" for null and missing nodes, never a null string.</summary>
    public static implicit operator string(JSONNode? node) => node?.Value ?? "";
    public static implicit operator int(JSONNode? node) => node?.AsInt ?? 0;
    public static implicit operator long(JSONNode? node) => node?.AsLong ?? 0L;
    public static implicit operator float(JSONNode? node) => node?.AsFloat ?? 0f;
    public static implicit operator double(JSONNode? node) => node?.AsDouble ?? 0d;

    /// <summary>The presence test of <see cref="AsBool"/>.</summary>
    public static implicit operator bool(JSONNode? node) => node is not null && node.AsBool;

    // ---- equality ---------------------------------------------------------------------------------------------

    /// <summary>
    /// Null-equal nodes (JSON null, placeholders, null references) equal each other; strings, numbers and booleans
    /// compare by value; objects and arrays by identity.
    /// </summary>
    public static bool operator ==(JSONNode? a, JSONNode? b)
    {
        if (ReferenceEquals(a, b)) return true;
        bool aNull = a is null || a.IsNull;
        bool bNull = b is null || b.IsNull;
        if (aNull || bNull) return aNull && bNull;
        return a!.ValueEquals(b!);
    }

    public static bool operator !=(JSONNode? a, JSONNode? b) => !(a == b);

    public override bool Equals(object? obj) => obj is null ? IsNull : obj is JSONNode node && this == node;

    public override int GetHashCode() => IsNull ? 0 : ValueHash();

    private protected virtual bool ValueEquals(JSONNode other) => ReferenceEquals(this, other);

    private protected virtual int ValueHash() => RuntimeHelpers.GetHashCode(this);

    // ---- copying and text -------------------------------------------------------------------------------------

    /// <summary>A deep copy sharing nothing with this node.</summary>
    public abstract JSONNode Clone();

    /// <summary>Compact JSON text, invariant culture.</summary>
    public override string ToString()
    {
        var sb = new StringBuilder();
        WriteTo(sb, -1, 0);
        return sb.ToString();
    }

    /// <summary>Indented JSON text: one member or element per line, <paramref name="indent"/> spaces per level.</summary>
    public string ToString(int indent)
    {
        var sb = new StringBuilder();
        WriteTo(sb, Math.Max(0, indent), 0);
        return sb.ToString();
    }

    /// <summary>Appends the JSON text; a negative indent writes the compact form.</summary>
    internal abstract void WriteTo(StringBuilder sb, int indent, int level);

    // ---- parsing ----------------------------------------------------------------------------------------------

    /// <summary>
    /// Parses JSON text (comments and trailing commas allowed). Duplicate keys keep the last value in the first
    /// key's place.
    /// </summary>
    /// <exception cref="FormatException">The text is not well-formed JSON; the message gives the line and position.</exception>
    public static JSONNode Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        byte[] utf8 = Encoding.UTF8.GetBytes(text);
        var reader = new Utf8JsonReader(utf8, ReaderOptions);
        try
        {
            return Read(ref reader);
        }
        catch (JsonException ex)
        {
            throw new FormatException($"Malformed JSON at line {ex.LineNumber + 1}, byte {ex.BytePositionInLine + 1}: {ex.Message}", ex);
        }
    }

    /// <summary>Like <see cref="Parse"/>, but false instead of an exception (also for a null text).</summary>
    public static bool TryParse(string? text, [NotNullWhen(true)] out JSONNode? node)
    {
        node = null;
        if (text is null) return false;
        try
        {
            node = Parse(text);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    private static JSONNode Read(ref Utf8JsonReader reader)
    {
        // An explicit stack rather than recursion: the reader's depth limit is the only limit.
        var open = new Stack<JSONNode>();
        string? pendingKey = null;
        JSONNode? root = null;

        while (reader.Read())
        {
            JSONNode node;
            switch (reader.TokenType)
            {
                case JsonTokenType.PropertyName:
                    pendingKey = ReadString(ref reader);
                    continue;
                case JsonTokenType.EndObject:
                case JsonTokenType.EndArray:
                    open.Pop();
                    continue;
                case JsonTokenType.StartObject:
                    node = new JSONObject();
                    break;
                case JsonTokenType.StartArray:
                    node = new JSONArray();
                    break;
                case JsonTokenType.String:
                    node = new JSONString(ReadString(ref reader));
                    break;
                case JsonTokenType.Number:
                    node = ReadNumber(ref reader);
                    break;
                case JsonTokenType.True:
                    node = new JSONBool(true);
                    break;
                case JsonTokenType.False:
                    node = new JSONBool(false);
                    break;
                case JsonTokenType.Null:
                    node = new JSONNull();
                    break;
                default:
                    continue;
            }

            if (open.Count == 0) root = node;
            else if (open.Peek() is JSONObject obj) obj.Set(pendingKey ?? "", node);
            else ((JSONArray)open.Peek()).Append(node);

            if (node is JSONObject or JSONArray) open.Push(node);
        }
        return root ?? throw new FormatException("Malformed JSON: the text holds no value.");
    }

    private static string ReadString(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString() ?? "";
        }
        catch (InvalidOperationException)
        {
            // An escaped lone surrogate ("\ud800"), as a cut-off emoji leaves behind. The reader refuses it, but a
            // .NET string can hold it, so keep the text instead of losing the whole document.
            return UnescapeKeepingSurrogates(reader.ValueSpan);
        }
    }

    // The reader has already checked the escapes, so every backslash starts a complete one.
    private static string UnescapeKeepingSurrogates(ReadOnlySpan<byte> raw)
    {
        var sb = new StringBuilder(raw.Length);
        while (raw.Length > 0)
        {
            int backslash = raw.IndexOf((byte)'\\');
            if (backslash < 0)
            {
                sb.Append(Encoding.UTF8.GetString(raw));
                break;
            }
            sb.Append(Encoding.UTF8.GetString(raw[..backslash]));
            byte kind = raw[backslash + 1];
            if (kind == (byte)'u')
            {
                sb.Append((char)int.Parse(Encoding.ASCII.GetString(raw.Slice(backslash + 2, 4)), NumberStyles.HexNumber, CultureInfo.InvariantCulture));
                raw = raw[(backslash + 6)..];
                continue;
            }
            sb.Append(kind switch
            {
                (byte)'n' => '\n',
                (byte)'r' => '\r',
                (byte)'t' => '\t',
                (byte)'b' => '\b',
                (byte)'f' => '\f',
                _ => (char)kind, // quote, backslash, slash
            });
            raw = raw[(backslash + 2)..];
        }
        return sb.ToString();
    }

    private static JSONNumber ReadNumber(ref Utf8JsonReader reader)
    {
        if (reader.TryGetInt64(out long integer)) return new JSONNumber(integer);
        if (reader.TryGetDouble(out double number) && double.IsFinite(number)) return new JSONNumber(number);
        throw new FormatException(
            $"Malformed JSON: the number at byte {reader.TokenStartIndex + 1} is out of range.");
    }

    // ---- vectors and rotations --------------------------------------------------------------------------------

    /// <summary>[x, y] or {"x":..,"y":..}; missing or unreadable components read 0, anything else reads zero.</summary>
    public Vector2 ReadVector2()
    {
        Span<float> c = stackalloc float[2];
        ReadComponents(c);
        return new Vector2(c[0], c[1]);
    }

    /// <summary>[x, y, z] or {"x":..,"y":..,"z":..}; missing or unreadable components read 0.</summary>
    public Vector3 ReadVector3()
    {
        Span<float> c = stackalloc float[3];
        ReadComponents(c);
        return new Vector3(c[0], c[1], c[2]);
    }

    /// <summary>[x, y, z, w] or {"x":..,"y":..,"z":..,"w":..}; a missing, incomplete or zero quaternion reads identity.</summary>
    public Quaternion ReadQuaternion()
    {
        Span<float> c = stackalloc float[4];
        if (ReadComponents(c) < 4) return Quaternion.Identity;
        var q = new Quaternion(c[0], c[1], c[2], c[3]);
        float lengthSq = q.LengthSquared();
        return float.IsFinite(lengthSq) && lengthSq > 1e-12f ? q : Quaternion.Identity;
    }

    /// <summary>Writes [x, y] (or the x, y members of an object); on a placeholder, creates the array.</summary>
    public JSONNode WriteVector2(Vector2 v)
    {
        Span<float> c = [v.X, v.Y];
        return WriteComponents(c);
    }

    /// <summary>Writes [x, y, z] (or the x, y, z members of an object); on a placeholder, creates the array.</summary>
    public JSONNode WriteVector3(Vector3 v)
    {
        Span<float> c = [v.X, v.Y, v.Z];
        return WriteComponents(c);
    }

    /// <summary>Writes [x, y, z, w] (or the members of an object); on a placeholder, creates the array.</summary>
    public JSONNode WriteQuaternion(Quaternion q)
    {
        Span<float> c = [q.X, q.Y, q.Z, q.W];
        return WriteComponents(c);
    }

    public static JSONArray FromVector2(Vector2 v) => new() { v.X, v.Y };

    public static JSONArray FromVector3(Vector3 v) => new() { v.X, v.Y, v.Z };

    public static JSONArray FromQuaternion(Quaternion q) => new() { q.X, q.Y, q.Z, q.W };

    private static readonly string[] ComponentNames = ["x", "y", "z", "w"];

    // Fills the span from an array or object, 0 where a component is absent; returns how many were readable numbers.
    private int ReadComponents(Span<float> components)
    {
        components.Clear();
        JSONNode source = this is JSONLazyCreator lazy ? lazy.Target : this;
        if (source is not (JSONArray or JSONObject)) return 0;
        int found = 0;
        for (int i = 0; i < components.Length; i++)
        {
            JSONNode item = source is JSONArray array ? array[i] : source[ComponentNames[i]];
            if (TryReadNumber(item, out float value))
            {
                components[i] = value;
                found++;
            }
        }
        return found;
    }

    private static bool TryReadNumber(JSONNode node, out float value)
    {
        value = 0f;
        if (node is JSONNumber) value = node.AsFloat;
        else if (node is JSONString s && double.TryParse(s.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out double d)) value = (float)d;
        else return false;
        if (float.IsFinite(value)) return true;
        value = 0f;
        return false;
    }

    private JSONNode WriteComponents(ReadOnlySpan<float> components)
    {
        switch (this)
        {
            case JSONArray array:
                array.Clear();
                foreach (float c in components) array.Append(new JSONNumber(c));
                return array;
            case JSONObject obj:
                for (int i = 0; i < components.Length; i++) obj.Set(ComponentNames[i], new JSONNumber(components[i]));
                return obj;
            case JSONLazyCreator lazy:
                if (lazy.Target is JSONArray or JSONObject) return lazy.Target.WriteComponents(components);
                var created = new JSONArray();
                foreach (float c in components) created.Append(new JSONNumber(c));
                return lazy.Materialize(created);
            default:
                // A string, number or boolean cannot become a vector in place.
                return this;
        }
    }

    // ---- shared helpers ---------------------------------------------------------------------------------------

    /// <summary>What a container actually stores for an assigned value: JSON null for anything null-equal.</summary>
    internal static JSONNode Stored(JSONNode? value) => value switch
    {
        null => new JSONNull(),
        JSONLazyCreator lazy => lazy.Target is JSONLazyCreator ? new JSONNull() : lazy.Target,
        _ => value,
    };

    internal static int ToInt(double value) => double.IsNaN(value) ? 0 : (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    internal static long ToLong(double value) => double.IsNaN(value) ? 0 : (long)Math.Clamp(value, long.MinValue, long.MaxValue);

    internal static void NewLine(StringBuilder sb, int indent, int level)
    {
        sb.Append('\n');
        sb.Append(' ', indent * level);
    }
}

/// <summary>Presence test as an extension, for readable conditions on optional keys.</summary>
public static class JSONNodeExtensions
{
    /// <inheritdoc cref="JSONNode.IsPresent(JSONNode?)"/>
    public static bool IsTrue([NotNullWhen(true)] this JSONNode? node) => JSONNode.IsPresent(node);
}
