using System.Numerics;
using Roomcraft.Engine;
using SkiaSharp;
using Svg.Skia;

namespace Roomcraft.PackBuilder;

/// <summary>A sprite source read and checked: where its SVG comes from, its size in pixels and its sprite values.</summary>
internal sealed class SpriteSource
{
    public required SourceAsset Asset { get; init; }

    public required string SvgText { get; init; }

    /// <summary>The files the picture came from (for the input hash and messages).</summary>
    public required string Origin { get; init; }

    public float PixelsPerUnit { get; init; } = Sprite.DefaultPixelsPerUnit;

    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);

    public Vector4 Border { get; init; }

    /// <summary>Requested size: world units (<see cref="Width"/>, <see cref="Height"/>) or pixels (<see cref="Pixels"/>).</summary>
    public float? Width { get; init; }

    public float? Height { get; init; }

    public float? Pixels { get; init; }
}

/// <summary>A rasterised sprite, then its place in an atlas page.</summary>
internal sealed class RasterSprite
{
    public required SpriteSource Source { get; init; }

    public required int W { get; init; }

    public required int H { get; init; }

    public required byte[] Rgba { get; init; }

    public int Page { get; set; }

    public int X { get; set; }

    /// <summary>Top row of the sprite in its page (rows counted down).</summary>
    public int Top { get; set; }
}

internal sealed class AtlasPage
{
    public required int Width { get; init; }

    public required int Height { get; init; }

    public required byte[] Rgba { get; init; }
}

/// <summary>Sprite sources to pictures: the project's SVG files and icons of npm icon sets, rasterised with Svg.Skia.</summary>
internal sealed class Art
{
    private static readonly HashSet<string> SpriteKeys = new(StringComparer.Ordinal)
    {
        "$guid", "svg", "icon", "iconSet", "width", "height", "pixels", "pixelsPerUnit", "pivot", "border",
    };

    private readonly ContentIndex index;
    private readonly Npm npm;

    public Art(ContentIndex index, Npm npm)
    {
        this.index = index;
        this.npm = npm;
    }

    public SpriteSource? Read(SourceAsset a)
    {
        var doc = a.Doc!;
        bool ok = true;
        foreach (var key in doc.Keys)
        {
            if (SpriteKeys.Contains(key)) continue;
            index.Error(a.DisplayPath, key, "unknown key of a sprite");
            ok = false;
        }
        string? svg = null, origin = null;
        if (doc.HasKey("svg") == doc.HasKey("icon"))
        {
            index.Error(a.DisplayPath, "svg", "a sprite needs a source: \"svg\" (a file under content/art) or \"icon\" (a name of an icon set)");
            return null;
        }
        if (doc.HasKey("svg"))
        {
            var rel = doc["svg"].Value;
            if (!PathGuard.TryResolve(index.ContentFolder, rel, out var file) || !File.Exists(file) || !rel.EndsWith(".svg", StringComparison.OrdinalIgnoreCase))
            {
                index.Error(a.DisplayPath, "svg", $"no SVG file '{rel}' in the content folder");
                return null;
            }
            svg = File.ReadAllText(file);
            origin = file;
        }
        else
        {
            var set = doc.HasKey("iconSet") ? doc["iconSet"].Value : "fluent-emoji-flat";
            var name = doc["icon"].Value;
            svg = npm.IconSvg(set, name, out origin, out var error);
            if (svg == null)
            {
                index.Error(a.DisplayPath, "icon", error);
                return null;
            }
        }
        float? Num(string key)
        {
            if (!doc.HasKey(key)) return null;
            if (!doc[key].IsNumber || doc[key].AsFloat <= 0)
            {
                index.Error(a.DisplayPath, key, "expected a positive number");
                ok = false;
                return null;
            }
            return doc[key].AsFloat;
        }
        var width = Num("width");
        var height = Num("height");
        var pixels = Num("pixels");
        var ppu = Num("pixelsPerUnit") ?? Sprite.DefaultPixelsPerUnit;
        if ((width.HasValue ? 1 : 0) + (height.HasValue ? 1 : 0) + (pixels.HasValue ? 1 : 0) > 1)
        {
            index.Error(a.DisplayPath, "width", "give one of width, height (world units) or pixels (the longer side)");
            ok = false;
        }
        var pivot = ReadVector(a, doc, "pivot", 2, new Vector4(0.5f, 0.5f, 0, 0), ref ok);
        var border = ReadVector(a, doc, "border", 4, Vector4.Zero, ref ok);
        if (!ok) return null;
        return new SpriteSource
        {
            Asset = a,
            SvgText = svg!,
            Origin = origin!,
            PixelsPerUnit = ppu,
            Width = width,
            Height = height,
            Pixels = pixels,
            Pivot = new Vector2(pivot.X, pivot.Y),
            Border = border,
        };
    }

    private Vector4 ReadVector(SourceAsset a, JSONNode doc, string key, int count, Vector4 fallback, ref bool ok)
    {
        if (!doc.HasKey(key)) return fallback;
        var n = doc[key];
        if (n is not JSONArray arr || arr.Count != count || arr.Children.Any(c => !c.IsNumber))
        {
            index.Error(a.DisplayPath, key, $"expected a list of {count} numbers");
            ok = false;
            return fallback;
        }
        return new Vector4(arr[0].AsFloat, arr[1].AsFloat, count > 2 ? arr[2].AsFloat : 0, count > 3 ? arr[3].AsFloat : 0);
    }

    /// <summary>Draws the SVG at the size the source asks for (its own size in pixels when it asks none).</summary>
    public RasterSprite? Rasterise(SpriteSource s)
    {
        using var svg = new SKSvg();
        SKPicture? picture;
        try
        {
            picture = svg.FromSvg(s.SvgText);
        }
        catch (Exception ex)
        {
            index.Error(s.Asset.DisplayPath, "svg", $"the SVG cannot be read: {ex.Message}");
            return null;
        }
        if (picture == null || picture.CullRect.Width <= 0 || picture.CullRect.Height <= 0)
        {
            index.Error(s.Asset.DisplayPath, "svg", "the SVG has no size (give it a viewBox)");
            return null;
        }
        var cull = picture.CullRect;
        float aspect = cull.Height / cull.Width;
        float wPx = s.Width.HasValue ? s.Width.Value * s.PixelsPerUnit
            : s.Height.HasValue ? s.Height.Value * s.PixelsPerUnit / aspect
            : s.Pixels.HasValue ? (aspect <= 1 ? s.Pixels.Value : s.Pixels.Value / aspect)
            : cull.Width;
        int w = Math.Max(1, (int)MathF.Round(wPx));
        int h = Math.Max(1, (int)MathF.Round(wPx * aspect));
        if (w > 4096 || h > 4096)
        {
            index.Error(s.Asset.DisplayPath, "width", $"{w}×{h} pixels is larger than an atlas page");
            return null;
        }
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(w / cull.Width, h / cull.Height);
        canvas.Translate(-cull.Left, -cull.Top);
        canvas.DrawPicture(picture);
        canvas.Flush();
        // Pictures are drawn premultiplied; PNG pages hold straight alpha.
        var unpremul = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(unpremul);
        surface.ReadPixels(unpremul, bitmap.GetPixels(), w * 4, 0, 0);
        var rgba = bitmap.Bytes;
        return new RasterSprite { Source = s, W = w, H = h, Rgba = rgba };
    }

    /// <summary>
    /// Shelf packing: sprites by height (tallest first) into rows of pages of at most <paramref name="size"/>
    /// pixels, <paramref name="padding"/> pixels apart; each page is cut to the power-of-two size it needs.
    /// </summary>
    public static List<AtlasPage> Pack(List<RasterSprite> sprites, int size, int padding)
    {
        var order = sprites.OrderByDescending(s => s.H).ThenByDescending(s => s.W).ThenBy(s => s.Source.Asset.Path, StringComparer.Ordinal).ToList();
        var pageSizes = new List<(int W, int H)>();
        int page = -1, x = 0, y = 0, shelf = 0, usedW = 0;
        foreach (var s in order)
        {
            if (page < 0 || x + s.W + padding > size)
            {
                // next shelf
                y += shelf;
                x = 0;
                shelf = 0;
            }
            if (page < 0 || y + s.H + padding > size)
            {
                if (page >= 0) pageSizes.Add((usedW, y));
                page++;
                x = 0;
                y = 0;
                shelf = 0;
                usedW = 0;
            }
            s.Page = page;
            s.X = x + padding;
            s.Top = y + padding;
            x += s.W + padding;
            shelf = Math.Max(shelf, s.H + padding);
            usedW = Math.Max(usedW, x + padding);
        }
        if (page >= 0) pageSizes.Add((usedW, y + shelf + padding));
        var pages = new List<AtlasPage>();
        for (int p = 0; p < pageSizes.Count; p++)
        {
            int pw = (int)Math.Min(size, System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(4, pageSizes[p].W)));
            int ph = (int)Math.Min(size, System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(4, pageSizes[p].H)));
            var rgba = new byte[pw * ph * 4];
            foreach (var s in order.Where(s => s.Page == p))
            {
                for (int row = 0; row < s.H; row++)
                    Buffer.BlockCopy(s.Rgba, row * s.W * 4, rgba, ((s.Top + row) * pw + s.X) * 4, s.W * 4);
                Extrude(rgba, pw, ph, s.X, s.Top, s.W, s.H, padding / 2);
            }
            pages.Add(new AtlasPage { Width = pw, Height = ph, Rgba = rgba });
        }
        return pages;
    }

    /// <summary>
    /// Repeats a sprite's edge pixels into the padding around it: bilinear sampling at the edge then reads the
    /// sprite's own colour instead of the transparent gap, so opaque sprites drawn stretched or tiled keep hard edges.
    /// Half the padding is used on each side, so neighbours never overlap.
    /// </summary>
    internal static void Extrude(byte[] rgba, int pageW, int pageH, int x, int top, int w, int h, int extra)
    {
        if (extra <= 0 || w <= 0 || h <= 0) return;
        for (int e = 1; e <= extra; e++)
        {
            // Rows above and below, then columns left and right (which also fills the corners).
            if (top - e >= 0) Buffer.BlockCopy(rgba, (top * pageW + x) * 4, rgba, ((top - e) * pageW + x) * 4, w * 4);
            if (top + h - 1 + e < pageH) Buffer.BlockCopy(rgba, ((top + h - 1) * pageW + x) * 4, rgba, ((top + h - 1 + e) * pageW + x) * 4, w * 4);
        }
        for (int row = Math.Max(0, top - extra); row < Math.Min(pageH, top + h + extra); row++)
        {
            int line = row * pageW;
            for (int e = 1; e <= extra; e++)
            {
                if (x - e >= 0) Buffer.BlockCopy(rgba, (line + x) * 4, rgba, (line + x - e) * 4, 4);
                if (x + w - 1 + e < pageW) Buffer.BlockCopy(rgba, (line + x + w - 1) * 4, rgba, (line + x + w - 1 + e) * 4, 4);
            }
        }
    }
}
