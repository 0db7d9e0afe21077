using System.Globalization;

namespace Roomcraft.Engine;

/// <summary>Colours to and from the text forms the game stores: HTML hex, the colour JSON object, and debug text.</summary>
public static class ColorText
{
    private static readonly Dictionary<string, Color32> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = new(0xFF, 0x00, 0x00, 0xFF),
        ["cyan"] = new(0x00, 0xFF, 0xFF, 0xFF),
        ["blue"] = new(0x00, 0x00, 0xFF, 0xFF),
        ["darkblue"] = new(0x00, 0x00, 0xA0, 0xFF),
        ["lightblue"] = new(0xAD, 0xD8, 0xE6, 0xFF),
        ["purple"] = new(0x80, 0x00, 0x80, 0xFF),
        ["yellow"] = new(0xFF, 0xFF, 0x00, 0xFF),
        ["lime"] = new(0x00, 0xFF, 0x00, 0xFF),
        ["fuchsia"] = new(0xFF, 0x00, 0xFF, 0xFF),
        ["white"] = new(0xFF, 0xFF, 0xFF, 0xFF),
        ["silver"] = new(0xC0, 0xC0, 0xC0, 0xFF),
        ["grey"] = new(0x80, 0x80, 0x80, 0xFF),
        ["black"] = new(0x00, 0x00, 0x00, 0xFF),
        ["orange"] = new(0xFF, 0xA5, 0x00, 0xFF),
        ["brown"] = new(0xA5, 0x2A, 0x2A, 0xFF),
        ["maroon"] = new(0x80, 0x00, 0x00, 0xFF),
        ["green"] = new(0x00, 0x80, 0x00, 0xFF),
        ["olive"] = new(0x80, 0x80, 0x00, 0xFF),
        ["navy"] = new(0x00, 0x00, 0x80, 0xFF),
        ["teal"] = new(0x00, 0x80, 0x80, 0xFF),
        ["aqua"] = new(0x00, 0xFF, 0xFF, 0xFF),
        ["magenta"] = new(0xFF, 0x00, 0xFF, 0xFF),
    };

    /// <summary>
    /// Reads "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" (hex digits in either case) or one of the named colours
    /// (any letter case). Anything else, including hex without the '#', gives false and <see cref="Color.Clear"/>.
    /// </summary>
    public static bool TryParseHtml(string? text, out Color color)
    {
        color = Color.Clear;
        if (string.IsNullOrEmpty(text)) return false;
        if (text[0] != '#')
        {
            if (!Named.TryGetValue(text, out Color32 named)) return false;
            color = named;
            return true;
        }

        ReadOnlySpan<char> hex = text.AsSpan(1);
        Span<byte> channels = stackalloc byte[4];
        channels[3] = 0xFF;
        switch (hex.Length)
        {
            case 3:
            case 4:
                for (int i = 0; i < hex.Length; i++)
                {
                    int n = HexValue(hex[i]);
                    if (n < 0) return false;
                    channels[i] = (byte)(n * 17); // 0xA → 0xAA
                }
                break;
            case 6:
            case 8:
                for (int i = 0; i < hex.Length / 2; i++)
                {
                    int hi = HexValue(hex[2 * i]), lo = HexValue(hex[2 * i + 1]);
                    if (hi < 0 || lo < 0) return false;
                    channels[i] = (byte)(hi * 16 + lo);
                }
                break;
            default:
                return false;
        }
        color = new Color32(channels[0], channels[1], channels[2], channels[3]);
        return true;
    }

    /// <summary>"RRGGBBAA": eight upper-case hex digits, no '#'; each channel ×255, rounded and clamped to 0..255.</summary>
    public static string ToHtmlRgba(Color color)
    {
        Color32 c = color;
        return string.Create(8, c, static (span, c) =>
        {
            WriteHex(span, c.R);
            WriteHex(span[2..], c.G);
            WriteHex(span[4..], c.B);
            WriteHex(span[6..], c.A);
        });
    }

    /// <summary>"RRGGBB", like <see cref="ToHtmlRgba"/> without alpha.</summary>
    public static string ToHtmlRgb(Color color)
    {
        Color32 c = color;
        return string.Create(6, c, static (span, c) =>
        {
            WriteHex(span, c.R);
            WriteHex(span[2..], c.G);
            WriteHex(span[4..], c.B);
        });
    }

    /// <summary>The colour JSON object <c>{"r":1.0,"g":0.5,"b":0.0,"a":1.0}</c>, invariant culture; non-finite channels write 0.0.</summary>
    public static string ToJsonText(Color color)
        => $"{{\"r\":{Number(color.R)},\"g\":{Number(color.G)},\"b\":{Number(color.B)},\"a\":{Number(color.A)}}}";

    /// <summary>
    /// Reads the colour JSON object. Missing members read 0; text that is not a JSON object gives false and
    /// <see cref="Color.Clear"/>.
    /// </summary>
    public static bool FromJsonText(string? text, out Color color)
    {
        color = Color.Clear;
        if (!JSONNode.TryParse(text, out JSONNode? node) || node is not JSONObject obj) return false;
        color = new Color(obj["r"].AsFloat, obj["g"].AsFloat, obj["b"].AsFloat, obj["a"].AsFloat);
        return true;
    }

    /// <summary>Debug text "RGBA(1.000, 0.500, 0.000, 1.000)", three decimals, invariant culture.</summary>
    public static string ToColorText(Color c)
        => string.Create(CultureInfo.InvariantCulture, $"RGBA({c.R:F3}, {c.G:F3}, {c.B:F3}, {c.A:F3})");

    private static string Number(float value)
    {
        if (!float.IsFinite(value)) return "0.0";
        string s = value.ToString("R", CultureInfo.InvariantCulture);
        // Keep the value recognisably a float: "1" becomes "1.0", exponent forms stay valid JSON as they are.
        return s.AsSpan().IndexOfAny('.', 'E') >= 0 ? s : s + ".0";
    }

    private static int HexValue(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    private static void WriteHex(Span<char> span, byte value)
    {
        const string digits = "0123456789ABCDEF";
        span[0] = digits[value >> 4];
        span[1] = digits[value & 0xF];
    }
}
