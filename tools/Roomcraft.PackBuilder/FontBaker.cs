/*
 * Turns a font file into one PNG atlas of white glyphs, a JSON table of metrics and the font's own
 * bytes. Bake measures the wanted characters first, then assigns each a box, and draws only once
 * the page height is known. The glyph and place lists share an index, so their order must stay the
 * same between those passes.
 */
using Roomcraft.Engine;
using SkiaSharp;

namespace Roomcraft.PackBuilder;

/// <summary>A font baked into a white-on-transparent glyph atlas with its metrics, so that the game needs no font library.</summary>
internal sealed record BakedFont(JSONObject Metrics, byte[] AtlasPng, byte[] Ttf);

internal static class FontBaker
{
    /// <summary>Printable ASCII, the Latin-1 letters and signs, and the common typographic punctuation.</summary>
    public static IEnumerable<int> DefaultCharacters()
    {
        for (int c = 0x20; c <= 0x7E; c++) yield return c;
        // Starting at 0xA0 leaves out 0x7F to 0x9F, which are control codes with nothing to draw.
        for (int c = 0xA0; c <= 0xFF; c++) yield return c;
        // Each char becomes its code point directly, which holds only for characters that are not
        // surrogate pairs.
        foreach (var c in "‘’‚“”„…–—•€™‹›") yield return c;
    }

    public static BakedFont Bake(string ttfFile, float size, string? family, IEnumerable<int> characters)
    {
        const int padding = 2;
        const int pageWidth = 1024;
        var ttf = File.ReadAllBytes(ttfFile);
        using var typeface = SKTypeface.FromFile(ttfFile) ?? throw new InvalidDataException("not a font file SkiaSharp can read");
        using var font = new SKFont(typeface, size) { Subpixel = true, Edging = SKFontEdging.Antialias, Hinting = SKFontHinting.None };
        font.GetFontMetrics(out var m);

        var glyphs = new List<(int Cp, ushort Id, float Advance, SKRect Bounds)>();
        // A repeated code point is baked once; one that is not a valid Unicode scalar value makes
        // ConvertFromUtf32 throw.
        foreach (var cp in characters.Distinct())
        {
            var text = char.ConvertFromUtf32(cp);
            var ids = font.GetGlyphs(text);
            if (ids.Length != 1 || ids[0] == 0) continue; // the font lacks it
            var widths = font.GetGlyphWidths(ids, out var bounds);
            glyphs.Add((cp, ids[0], widths[0], bounds[0]));
        }

        // Shelf packing into one page as tall as needed.
        var places = new (int X, int Y, int W, int H)[glyphs.Count];
        int x = padding, y = padding, shelf = 0;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var b = glyphs[i].Bounds;
            // Padding on both sides also absorbs the fraction lost when the offset is floored:
            // bounds from 1.3 to 9.6 give a width of 9 + 4 = 13, and the ink lies from 2.3 to 10.6
            // inside the box.
            int w = b.IsEmpty ? 0 : (int)MathF.Ceiling(b.Width) + 2 * padding;
            int h = b.IsEmpty ? 0 : (int)MathF.Ceiling(b.Height) + 2 * padding;
            if (x + w > pageWidth)
            {
                x = padding;
                y += shelf + padding;
                shelf = 0;
            }
            places[i] = (x, y, w, h);
            x += w + padding;
            shelf = Math.Max(shelf, h);
        }
        // A used height of 300 becomes 512.
        int height = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)(y + shelf + padding));

        var info = new SKImageInfo(pageWidth, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
        var rows = new JSONArray();
        for (int i = 0; i < glyphs.Count; i++)
        {
            var (cp, _, advance, b) = glyphs[i];
            var (px, py, w, h) = places[i];
            // Offset: from the pen on the baseline to the box's top-left (y down), padding included.
            float ox = MathF.Floor(b.Left) - padding, oy = MathF.Floor(b.Top) - padding;
            if (w > 0) canvas.DrawText(char.ConvertFromUtf32(cp), px - ox, py - oy, SKTextAlign.Left, font, paint);
            // A glyph without ink, such as the space, still gets a row, because its advance moves
            // the pen.
            rows.Add(new JSONArray { cp, px, py, w, h, w > 0 ? ox : 0f, w > 0 ? oy : 0f, advance });
        }
        canvas.Flush();
        // Reading back as straight alpha keeps edge pixels white: half coverage is stored as
        // 128,128,128,128 and comes out as 255,255,255,128.
        var straight = new SKImageInfo(pageWidth, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(straight);
        surface.ReadPixels(straight, bitmap.GetPixels(), pageWidth * 4, 0, 0);
        var png = Texture2D.FromRgba(pageWidth, height, bitmap.Bytes).EncodeToPNG();

        // Skia's y axis points down, so ascent is negative there and its sign is flipped here.
        var metrics = new JSONObject
        {
            ["family"] = string.IsNullOrEmpty(family) ? typeface.FamilyName : family,
            ["size"] = size,
            ["ascent"] = -m.Ascent,
            ["descent"] = m.Descent,
            ["lineGap"] = m.Leading,
            ["glyphs"] = rows,
            // The fonts used so far carry their kerning in GPOS only, which SkiaSharp does not expose.
            ["kerning"] = new JSONArray(),
        };
        return new BakedFont(metrics, png, ttf);
    }
}
