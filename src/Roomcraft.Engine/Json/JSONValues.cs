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
/// A JSON number. Integers are kept exactly as 64-bit values; a float is kept as it is and written in its shortest
/// round-trip text, and reads as the double that text names, so 0.1f writes "0.1" and reads 0.1 rather than
/// 0.100000001490116. Numbers are written with the invariant culture; integral values as integers.
/// </summary>
public sealed class JSONNumber : JSONNode
{
    private enum Kind : byte { Integer, Double, Float }

    private long integer;
    private double number;
    private float single;
    private Kind kind;
    // For a float: whether number already holds the double its shortest text names (worked out on first read).
    private bool numberKnown;

    public JSONNumber(long value) => SetInteger(value);

    public JSONNumber(int value) => SetInteger(value);

    public JSONNumber(double value) => SetDouble(value);

    public JSONNumber(float value)
    {
        single = value;
        kind = Kind.Float;
    }

    public override JSONNodeKind Tag => JSONNodeKind.Number;

    /// <summary>The invariant text of the number; setting parses invariant text and leaves the number as it is on failure.</summary>
    public override string Value
    {
        get
        {
            Span<char> buffer = stackalloc char[MaxChars];
            return new string(buffer[..Format(buffer)]);
        }
        set
        {
            if (long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out long l)) SetInteger(l);
            else if (double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && double.IsFinite(d)) SetDouble(d);
        }
    }

    public override double AsDouble => kind switch
    {
        Kind.Integer => integer,
        Kind.Double => number,
        _ => FloatAsDouble(),
    };

    public override int AsInt => kind == Kind.Integer ? (int)Math.Clamp(integer, int.MinValue, int.MaxValue) : ToInt(AsDouble);

    public override long AsLong => kind == Kind.Integer ? integer : ToLong(AsDouble);

    /// <summary>Presence test: a number is always true, also 0.</summary>
    public override bool AsBool => true;

    public override JSONNode Clone() => kind switch
    {
        Kind.Integer => new JSONNumber(integer),
        Kind.Double => new JSONNumber(number),
        _ => new JSONNumber(single),
    };

    private protected override bool ValueEquals(JSONNode other)
        => other is JSONNumber n && (kind == Kind.Integer && n.kind == Kind.Integer ? integer == n.integer : AsDouble == n.AsDouble);

    private protected override int ValueHash() => AsDouble.GetHashCode();

    // The longest text written: a sign, 17 digits, a point, "E-308"; with room to spare.
    private const int MaxChars = 32;

    internal override void WriteTo(StringBuilder sb, int indent, int level)
    {
        Span<char> buffer = stackalloc char[MaxChars];
        sb.Append(buffer[..Format(buffer)]);
    }

    /// <summary>Writes the number's text into <paramref name="into"/>; returns its length.</summary>
    private int Format(Span<char> into)
    {
        int written;
        switch (kind)
        {
            case Kind.Integer:
                integer.TryFormat(into, out written, default, CultureInfo.InvariantCulture);
                return written;
            case Kind.Float:
                // JSON has no NaN or infinity; a file with one would not load again, so write a safe 0.
                if (!float.IsFinite(single)) return Zero(into);
                // Past 2^24 a whole float's shortest text is not its exact value: write the double that text names,
                // as a whole number when it is one, so that the file reads back as it always did.
                if (MathF.Abs(single) >= 16777216f) return FormatDouble(into, FloatAsDouble());
                if (single == MathF.Floor(single)) return Whole(into, single);
                // The shortest text that reads back as this float (the runtime's default format): the same digits as
                // the shortest text of the double it names, so no double is needed here.
                single.TryFormat(into, out written, default, CultureInfo.InvariantCulture);
                return written;
            default:
                return FormatDouble(into, number);
        }
    }

    private static int FormatDouble(Span<char> into, double value)
    {
        if (!double.IsFinite(value)) return Zero(into);
        if (value == Math.Floor(value) && Math.Abs(value) < 1e18) return Whole(into, value);
        // The default format is the shortest round-trip text, as "R" is, and quicker.
        value.TryFormat(into, out int written, default, CultureInfo.InvariantCulture);
        return written;
    }

    private static int Zero(Span<char> into)
    {
        into[0] = '0';
        return 1;
    }

    private static int Whole(Span<char> into, double value)
    {
        ((long)value).TryFormat(into, out int written, default, CultureInfo.InvariantCulture);
        return written;
    }

    /// <summary>The double that the float's shortest text names (what a file with that text reads back as).</summary>
    private double FloatAsDouble()
    {
        if (numberKnown) return number;
        if (!float.IsFinite(single))
        {
            number = single;
        }
        else
        {
            Span<char> buffer = stackalloc char[MaxChars];
            single.TryFormat(buffer, out int written, default, CultureInfo.InvariantCulture);
            number = double.Parse(buffer[..written], NumberStyles.Float, CultureInfo.InvariantCulture);
        }
        numberKnown = true;
        return number;
    }

    private void SetInteger(long value)
    {
        integer = value;
        number = value;
        kind = Kind.Integer;
    }

    private void SetDouble(double value)
    {
        number = value;
        kind = Kind.Double;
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
