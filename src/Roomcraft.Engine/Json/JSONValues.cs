using System.Globalization;
using System.Text;

namespace Roomcraft.Engine;

/// <summary>A JSON string. Numbers and booleans read from its text; unreadable text reads 0.</summary>
public sealed class JSONString : JSONNode
{
    private string text;

    public JSONString(string value) => text = value ?? "";

    public override JSONNodeKind Tag => JSONNodeKind.String;

    public override string Value
    {
        get => text;
        set => text = value ?? "";
    }

    public override double AsDouble
        => double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && double.IsFinite(d) ? d : 0d;

    public override int AsInt
        => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) ? i : ToInt(AsDouble);

    public override long AsLong
        => long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long l) ? l : ToLong(AsDouble);

    /// <summary>Presence test: true unless the text is empty or "false" in any letter case ("0" and "no" are true).</summary>
    public override bool AsBool => text.Length != 0 && !text.Equals("false", StringComparison.OrdinalIgnoreCase);

    public override JSONNode Clone() => new JSONString(text);

    private protected override bool ValueEquals(JSONNode other) => other is JSONString s && s.text == text;

    private protected override int ValueHash() => text.GetHashCode(StringComparison.Ordinal);

    internal override void WriteTo(StringBuilder sb, int indent, int level) => WriteEscaped(sb, text);

    /// <summary>Quoted JSON string: quote, backslash, control characters and lone surrogates escaped; all else kept as it is.</summary>
    internal static void WriteEscaped(StringBuilder sb, string value)
    {
        sb.Append('"');
        int runStart = 0;
        for (int i = 0; i < value.Length; i++)
        {
            char c = value[i];
            if (c >= 0x20 && c != '"' && c != '\\' && !char.IsSurrogate(c)) continue;
            if (char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]))
            {
                i++; // a proper pair is written as it is
                continue;
            }
            sb.Append(value, runStart, i - runStart);
            runStart = i + 1;
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                default:
                    // Control characters, and lone surrogates, which UTF-8 cannot carry raw.
                    sb.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
                    break;
            }
        }
        sb.Append(value, runStart, value.Length - runStart);
        sb.Append('"');
    }
}

/// <summary>
/// A JSON number. Integers are kept exactly as 64-bit values; a float is stored as the double its shortest text
/// names, so 0.1f writes "0.1" rather than "0.100000001490116".
/// </summary>
public sealed class JSONNumber : JSONNode
{
    private double number;
    private long integer;
    private bool isInteger;

    public JSONNumber(long value) => SetInteger(value);

    public JSONNumber(int value) => SetInteger(value);

    public JSONNumber(double value) => SetDouble(value);

    public JSONNumber(float value) => SetDouble(ShortestDouble(value));

    public override JSONNodeKind Tag => JSONNodeKind.Number;

    /// <summary>The invariant text of the number; setting parses invariant text and leaves the number as it is on failure.</summary>
    public override string Value
    {
        get
        {
            var sb = new StringBuilder();
            WriteTo(sb, -1, 0);
            return sb.ToString();
        }
        set
        {
            if (long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out long l)) SetInteger(l);
            else if (double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && double.IsFinite(d)) SetDouble(d);
        }
    }

    public override double AsDouble => isInteger ? integer : number;

    public override int AsInt => isInteger ? (int)Math.Clamp(integer, int.MinValue, int.MaxValue) : ToInt(number);

    public override long AsLong => isInteger ? integer : ToLong(number);

    /// <summary>Presence test: a number is always true, also 0.</summary>
    public override bool AsBool => true;

    public override JSONNode Clone() => isInteger ? new JSONNumber(integer) : new JSONNumber(number);

    private protected override bool ValueEquals(JSONNode other)
        => other is JSONNumber n && (isInteger && n.isInteger ? integer == n.integer : AsDouble == n.AsDouble);

    private protected override int ValueHash() => AsDouble.GetHashCode();

    internal override void WriteTo(StringBuilder sb, int indent, int level)
    {
        if (isInteger)
        {
            sb.Append(CultureInfo.InvariantCulture, $"{integer}");
        }
        else if (!double.IsFinite(number))
        {
            // JSON has no NaN or infinity; a file with one would not load again, so write a safe 0.
            sb.Append('0');
        }
        else if (number == Math.Floor(number) && Math.Abs(number) < 1e18)
        {
            sb.Append(CultureInfo.InvariantCulture, $"{(long)number}");
        }
        else
        {
            sb.Append(CultureInfo.InvariantCulture, $"{number:R}");
        }
    }

    private void SetInteger(long value)
    {
        integer = value;
        number = value;
        isInteger = true;
    }

    private void SetDouble(double value)
    {
        number = value;
        isInteger = false;
    }

    private static double ShortestDouble(float value)
    {
        if (!float.IsFinite(value)) return value;
        Span<char> buffer = stackalloc char[32];
        value.TryFormat(buffer, out int written, "R", CultureInfo.InvariantCulture);
        return double.Parse(buffer[..written], NumberStyles.Float, CultureInfo.InvariantCulture);
    }
}

/// <summary>A JSON boolean.</summary>
public sealed class JSONBool : JSONNode
{
    private bool value;

    public JSONBool(bool value) => this.value = value;

    public override JSONNodeKind Tag => JSONNodeKind.Bool;

    /// <summary>"true" or "false"; setting accepts those in any letter case and leaves the value alone otherwise.</summary>
    public override string Value
    {
        get => value ? "true" : "false";
        set
        {
            if (bool.TryParse(value, out bool parsed)) this.value = parsed;
        }
    }

    public override double AsDouble => value ? 1d : 0d;

    public override bool AsBool => value;

    public override JSONNode Clone() => new JSONBool(value);

    private protected override bool ValueEquals(JSONNode other) => other is JSONBool b && b.value == value;

    private protected override int ValueHash() => value.GetHashCode();

    internal override void WriteTo(StringBuilder sb, int indent, int level) => sb.Append(value ? "true" : "false");
}

/// <summary>JSON null. Equals <c>null</c>, reads as "", 0 and false.</summary>
public sealed class JSONNull : JSONNode
{
    public override JSONNodeKind Tag => JSONNodeKind.Null;

    public override JSONNode Clone() => new JSONNull();

    internal override void WriteTo(StringBuilder sb, int indent, int level) => sb.Append("null");
}
