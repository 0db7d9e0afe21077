/*
 * Defines a float colour for arithmetic and a byte colour for pixels, joined by implicit
 * conversions in both directions. Float channels pass through the operators unclamped; going to
 * bytes rounds and clamps them, so values outside 0..1 are lost there. Going from bytes to floats
 * and back returns the same bytes. The HSV pair works on the float type, and its text form is
 * delegated to ColorText.
 */
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Roomcraft.Engine;

/// <summary>
/// Linear RGBA colour with float channels, nominally 0..1 (values outside are kept, as tints and HDR use them).
/// <c>==</c> follows the engine's vector equality (squared distance below 9.9999994e-11); <see cref="Equals(Color)"/>
/// is exact, so hashing stays consistent.
/// </summary>
public struct Color : IEquatable<Color>
{
    public float R;
    public float G;
    public float B;
    public float A;

    public Color(float r, float g, float b, float a = 1f)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public static Color White => new(1f, 1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f, 1f);
    public static Color Clear => new(0f, 0f, 0f, 0f);
    public static Color Red => new(1f, 0f, 0f, 1f);
    /// <summary>
    /// Full-strength green, which matches the name "lime" in ColorText; parsing "green" there gives
    /// the half-strength 0x80 instead.
    /// </summary>
    public static Color Green => new(0f, 1f, 0f, 1f);
    public static Color Blue => new(0f, 0f, 1f, 1f);

    /// <summary>A slightly warm yellow (1, 0.92, 0.016), the engine's traditional value, not pure #FFFF00.</summary>
    public static Color Yellow => new(1f, 0.92156863f, 0.015686275f, 1f);

    /// <summary>
    /// Becomes byte 128, since 0.5 × 255 = 127.5 rounds up, so it is written as 808080 in hex.
    /// </summary>
    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1f);
    public static Color Grey => Gray;
    public static Color Cyan => new(0f, 1f, 1f, 1f);
    public static Color Magenta => new(1f, 0f, 1f, 1f);

    public readonly Color WithAlpha(float alpha) => new(R, G, B, alpha);

    /// <summary>Interpolates every channel; t is clamped to 0..1.</summary>
    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, Mathx.Clamp01(t));

    /// <summary>
    /// A t outside 0..1 extrapolates: from 0.2 to 0.6 at t = 1.5 gives 0.8. Lerp clamps t first and
    /// then relies on this.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t)
        => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Alpha is scaled along with the colour; follow with WithAlpha when only the brightness should
    /// change.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Color operator *(float k, Color a) => a * k;

    public static Color operator /(Color a, float k) => new(a.R / k, a.G / k, a.B / k, a.A / k);

    /// <summary>
    /// Alpha takes part too and nothing is clamped, so two opaque colours add up to alpha 2, and
    /// subtracting them leaves alpha 0.
    /// </summary>
    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    public static Color operator -(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);

    /// <summary>
    /// The tolerance is a distance of about 1e-5 over the four channels together, far finer than
    /// one byte step (1/255 ≈ 0.0039). Being approximate, it is not transitive: a == b and b == c
    /// do not guarantee a == c.
    /// </summary>
    public static bool operator ==(Color a, Color b) => (a.ToVector4() - b.ToVector4()).LengthSquared() < VectorExtensions.EqualitySquaredTolerance;

    public static bool operator !=(Color a, Color b) => !(a == b);

    /// <summary>True when no channel differs by more than <paramref name="tolerance"/>.</summary>
    public readonly bool ApproxEquals(Color other, float tolerance = 1e-3f)
        => MathF.Abs(R - other.R) <= tolerance && MathF.Abs(G - other.G) <= tolerance
        && MathF.Abs(B - other.B) <= tolerance && MathF.Abs(A - other.A) <= tolerance;

    /// <summary>
    /// Hash-based collections compare through this, so two colours that are == can still be
    /// separate dictionary keys.
    /// </summary>
    public readonly bool Equals(Color other) => R == other.R && G == other.G && B == other.B && A == other.A;

    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);

    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);

    public readonly Vector4 ToVector4() => new(R, G, B, A);

    public static Color FromVector4(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>Same text as <see cref="ColorText.ToColorText(Color)"/>.</summary>
    public override readonly string ToString() => ColorText.ToColorText(this);

    // ---- HSV --------------------------------------------------------------------------------------------------

    /// <summary>Hue, saturation and value, each 0..1 (hue 0 is red). Alpha is ignored.</summary>
    public static void RGBToHSV(Color rgb, out float h, out float s, out float v)
    {
        float max = MathF.Max(rgb.R, MathF.Max(rgb.G, rgb.B));
        float min = MathF.Min(rgb.R, MathF.Min(rgb.G, rgb.B));
        float delta = max - min;
        v = max;
        // The test keeps black from dividing 0 by 0.
        s = max > 0f ? delta / max : 0f;
        // With three equal channels the hue is undefined and the divisions below would be by zero,
        // so greys report hue 0.
        if (delta <= 0f)
        {
            h = 0f;
            return;
        }
        float sector;
        // Exact comparison works because max is a copy of one of the channels. Each branch
        // measures the offset from its own primary, at 0, 2 or 4 sixths of the wheel: (1, 0.5, 0)
        // gives sector 0.5, hence hue 1/12.
        if (max == rgb.R) sector = (rgb.G - rgb.B) / delta;
        else if (max == rgb.G) sector = 2f + (rgb.B - rgb.R) / delta;
        else sector = 4f + (rgb.R - rgb.G) / delta;
        h = sector / 6f;
        // The red branch goes negative when blue exceeds green: magenta gives -1, so -1/6 becomes
        // 5/6.
        if (h < 0f) h += 1f;
    }

    /// <summary>Opaque colour from hue, saturation and value (hue wraps; saturation and value are clamped to 0..1).</summary>
    public static Color HSVToRGB(float h, float s, float v)
    {
        s = Mathx.Clamp01(s);
        v = Mathx.Clamp01(v);
        // Keeps only the fraction, so -0.25 becomes 0.75 and a full turn of 1 becomes 0.
        h -= MathF.Floor(h);
        if (s <= 0f) return new Color(v, v, v, 1f);
        float scaled = h * 6f;
        int sector = (int)scaled;
        float f = scaled - sector;
        // p is the lowest channel, q falls and t rises across the sector. Hue 1/12 at full
        // saturation and value gives sector 0, f = 0.5, p = 0 and t = 0.5, so (1, 0.5, 0).
        float p = v * (1f - s), q = v * (1f - s * f), t = v * (1f - s * (1f - f));
        return sector switch
        {
            0 => new Color(v, t, p, 1f),
            1 => new Color(q, v, p, 1f),
            2 => new Color(p, v, t, 1f),
            3 => new Color(p, q, v, 1f),
            4 => new Color(t, p, v, 1f),
            _ => new Color(v, p, q, 1f),
        };
    }
}

/// <summary>RGBA colour with byte channels, as stored in pixels.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte R;
    public byte G;
    public byte B;
    public byte A;

    public Color32(byte r, byte g, byte b, byte a)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    /// <summary>Each channel ×255, rounded, clamped to 0..255.</summary>
    public static implicit operator Color32(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static implicit operator Color(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    /// <summary>
    /// Clamping comes before the cast because casting an out-of-range float to byte has no
    /// dependable result. 1.2 scales to 306 and gives 255; -0.1 gives 0.
    /// </summary>
    internal static byte ToByte(float channel)
    {
        float scaled = MathF.Round(channel * 255f, MidpointRounding.AwayFromZero);
        // NaN fails both comparisons and lands on 0.
        return scaled >= 255f ? (byte)255 : scaled > 0f ? (byte)scaled : (byte)0;
    }

    public readonly bool Equals(Color32 other) => R == other.R && G == other.G && B == other.B && A == other.A;

    public override readonly bool Equals(object? obj) => obj is Color32 c && Equals(c);

    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);

    /// <summary>
    /// Exact, unlike the tolerant == of Color.
    /// </summary>
    public static bool operator ==(Color32 a, Color32 b) => a.Equals(b);

    public static bool operator !=(Color32 a, Color32 b) => !a.Equals(b);

    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"RGBA({R}, {G}, {B}, {A})");
}
