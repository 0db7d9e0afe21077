using System.Numerics;

namespace Roomcraft.Engine;

/// <summary>
/// One glyph of a baked font, in baked pixels: <see cref="AtlasRect"/> is its box in the atlas with the origin at
/// the atlas's top-left corner (rows counted down, like <see cref="Texture2D.RawPixels"/>); <see cref="Offset"/>
/// goes from the pen position on the baseline to the box's top-left corner (x right, y down); <see cref="Advance"/>
/// moves the pen to the next glyph.
/// </summary>
public readonly record struct Glyph(int Codepoint, Rect AtlasRect, Vector2 Offset, float Advance);

/// <summary>
/// A font baked into an atlas at <see cref="BakedSize"/> pixels (by the pack builder from a TTF file). Metrics
/// are in baked pixels; a text of size s scales them by s / BakedSize. Measuring needs no graphics device.
/// </summary>
public sealed class Font : EngineObject
{
    private readonly Dictionary<int, Glyph> glyphs;
    private readonly Dictionary<long, float> kerning;

    public Font(string familyName, float bakedSize, float ascent, float descent, float lineGap, Texture2D atlas, IEnumerable<Glyph> glyphs, IDictionary<long, float>? kerning = null)
    {
        Name = familyName;
        FamilyName = familyName;
        BakedSize = bakedSize;
        Ascent = ascent;
        Descent = descent;
        LineGap = lineGap;
        Atlas = atlas;
        this.glyphs = glyphs.ToDictionary(g => g.Codepoint);
        this.kerning = kerning != null ? new Dictionary<long, float>(kerning) : new Dictionary<long, float>();
    }

    public string FamilyName { get; }

    /// <summary>The TTF file the atlas was baked from (shipped alongside it; the engine itself never reads it).</summary>
    public byte[]? FontFile { get; init; }

    public float BakedSize { get; }

    /// <summary>Height above the baseline, baked pixels (positive).</summary>
    public float Ascent { get; }

    /// <summary>Depth below the baseline, baked pixels (positive).</summary>
    public float Descent { get; }

    public float LineGap { get; }

    public float LineHeight => Ascent + Descent + LineGap;

    public Texture2D Atlas { get; }

    public int GlyphCount => glyphs.Count;

    public bool TryGetGlyph(int codepoint, out Glyph glyph) => glyphs.TryGetValue(codepoint, out glyph);

    /// <summary>Extra advance between two codepoints, baked pixels (usually negative or 0).</summary>
    public float GetKerning(int left, int right) => kerning.TryGetValue(((long)left << 32) | (uint)right, out var k) ? k : 0f;

    public static long KerningKey(int left, int right) => ((long)left << 32) | (uint)right;
}
