using System.Numerics;

namespace Roomcraft.Engine;

/// <summary>
/// Blits without a window (headless): a copy (no material, or "Hidden/BlitCopy") and the paint stamp
/// ("Hidden/Paint") run on the CPU pictures of the targets, pixel for pixel as the backend's shaders do, so that a
/// drawing surface paints and reads back the same way with or without a window. Blits through any other shader
/// change nothing.
/// </summary>
internal static class CpuBlit
{
    public static void Run(BlitCommand blit)
    {
        string? shader = blit.Material?.ShaderName;
        bool copy = shader is null or ShaderNames.BlitCopy;
        if (!copy && shader != ShaderNames.Paint) return;
        var destination = blit.Destination;
        int w = destination.Width, h = destination.Height;
        if (w <= 0 || h <= 0) return;
        var parameters = blit.Properties ?? blit.Material?.Parameters;
        // The paint shader reads the painted layer as "_BufferTex" when it is set, else its source.
        var (src, sw, sh) = copy ? PictureOf(blit.SourceTexture, blit.SourceTarget) : BufferOf(parameters, blit);
        var dst = new byte[w * h * 4];
        if (src != null) Resample(src, sw, sh, dst, w, h);
        if (!copy && parameters != null) Stamp(dst, w, h, parameters);
        destination.CpuPixels = dst;
    }

    private static (byte[]? Pixels, int Width, int Height) BufferOf(ShaderParameters? parameters, BlitCommand blit)
    {
        if (parameters?.GetRenderTexture("_BufferTex") is { } target) return PictureOf(null, target);
        if (parameters?.GetTexture("_BufferTex") is { } texture) return PictureOf(texture, null);
        return PictureOf(blit.SourceTexture, blit.SourceTarget);
    }

    private static (byte[]? Pixels, int Width, int Height) PictureOf(Texture2D? texture, RenderTexture? target)
    {
        if (target != null)
        {
            var px = target.CpuPixels;
            return px != null && px.Length == target.Width * target.Height * 4 ? (px, target.Width, target.Height) : (null, 0, 0);
        }
        if (texture != null) return (texture.RawPixels, texture.Width, texture.Height);
        return (null, 0, 0);
    }

    // Nearest sampling at each destination pixel's centre (an exact copy when the sizes agree).
    private static void Resample(byte[] src, int sw, int sh, byte[] dst, int w, int h)
    {
        if (sw == w && sh == h && src.Length == dst.Length)
        {
            Buffer.BlockCopy(src, 0, dst, 0, dst.Length);
            return;
        }
        if (sw <= 0 || sh <= 0) return;
        for (int y = 0; y < h; y++)
        {
            int sy = Math.Min(sh - 1, (int)((y + 0.5f) * sh / h));
            for (int x = 0; x < w; x++)
            {
                int sx = Math.Min(sw - 1, (int)((x + 0.5f) * sw / w));
                Buffer.BlockCopy(src, (sy * sw + sx) * 4, dst, (y * w + x) * 4, 4);
            }
        }
    }

    // The paint stamp of paint.frag.glsl (see docs/engine.md "Materials and lighting"), over the pixels it can reach.
    private static void Stamp(byte[] px, int w, int h, ShaderParameters p)
    {
        var bounds = VectorOr(p, "_SpriteBounds", new Vector4(-0.5f, 0.5f, 0f, 0f));
        float width = bounds.Y - bounds.X;
        if (width <= 0f) return;
        float height = width * h / w;
        float bottom = bounds.X * h / w;
        var position = VectorOr(p, "_BrushPosition", Vector4.Zero);
        var colour = VectorOr(p, "_BrushColor", Vector4.One);
        float opacity = p.HasFloat("_BrushOpacity") ? p.GetFloat("_BrushOpacity") : 1f;
        float rotation = p.HasFloat("_BrushRotation") ? p.GetFloat("_BrushRotation") : 0f;
        bool eraser = p.GetFloat("_UseEraser") > 0.5f;
        var trs = p.HasMatrix("_TRSMatrix") ? p.GetMatrix("_TRSMatrix") : Matrix4x4.Identity;
        float scale = StampScale(trs, p.GetFloat("_BrushScale"));
        var (brush, bw, bh) = p.GetRenderTexture("_BrushTex") is { } bt ? PictureOf(null, bt) : PictureOf(p.GetTexture("_BrushTex"), null);

        float r = rotation * MathF.PI / 180f, cos = MathF.Cos(r), sin = MathF.Sin(r);
        // Brush space of a surface offset d: b = scale * TRS(turn(d)); the stamp covers b in -0.5 .. 0.5.
        Vector2 ToBrush(Vector2 d)
        {
            var turned = new Vector2(cos * d.X + sin * d.Y, -sin * d.X + cos * d.Y);
            var b = Vector4.Transform(new Vector4(turned, 0f, 1f), trs);
            return new Vector2(b.X, b.Y) * scale;
        }

        // The pixels the stamp can reach: the stamp's corners taken back to the surface.
        var origin = ToBrush(Vector2.Zero);
        var ax = ToBrush(Vector2.UnitX) - origin;
        var ay = ToBrush(Vector2.UnitY) - origin;
        float det = ax.X * ay.Y - ay.X * ax.Y;
        if (MathF.Abs(det) < 1e-12f) return;
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var corner in new[] { new Vector2(-0.5f, -0.5f), new Vector2(0.5f, -0.5f), new Vector2(-0.5f, 0.5f), new Vector2(0.5f, 0.5f) })
        {
            var c = corner - origin;
            // Solve ax * dx + ay * dy = c.
            float dx = (c.X * ay.Y - ay.X * c.Y) / det, dy = (ax.X * c.Y - c.X * ax.Y) / det;
            float lx = position.X + dx * width, ly = position.Y + dy * width;
            minX = MathF.Min(minX, lx);
            maxX = MathF.Max(maxX, lx);
            minY = MathF.Min(minY, ly);
            maxY = MathF.Max(maxY, ly);
        }
        int x0 = Math.Clamp((int)MathF.Floor((minX - bounds.X) / width * w) - 1, 0, w);
        int x1 = Math.Clamp((int)MathF.Ceiling((maxX - bounds.X) / width * w) + 1, 0, w);
        int yTop0 = Math.Clamp((int)MathF.Floor((1f - (maxY - bottom) / height) * h) - 1, 0, h);
        int yTop1 = Math.Clamp((int)MathF.Ceiling((1f - (minY - bottom) / height) * h) + 1, 0, h);

        for (int row = yTop0; row < yTop1; row++)
        {
            float v = (row + 0.5f) / h;
            float ly = bottom + (1f - v) * height;
            for (int col = x0; col < x1; col++)
            {
                float u = (col + 0.5f) / w;
                float lx = bounds.X + u * width;
                var b = ToBrush(new Vector2((lx - position.X) / width, (ly - position.Y) / width)) + new Vector2(0.5f);
                if (b.X < 0f || b.Y < 0f || b.X > 1f || b.Y > 1f) continue;
                Vector4 stamp = Vector4.One;
                if (brush != null && bw > 0 && bh > 0)
                {
                    int sx = Math.Clamp((int)(b.X * bw), 0, bw - 1), sy = Math.Clamp((int)((1f - b.Y) * bh), 0, bh - 1);
                    int s = (sy * bw + sx) * 4;
                    stamp = new Vector4(brush[s], brush[s + 1], brush[s + 2], brush[s + 3]) / 255f;
                }
                float a = Math.Clamp(stamp.W * colour.W * opacity, 0f, 1f);
                int i = (row * w + col) * 4;
                var dst = new Vector4(px[i], px[i + 1], px[i + 2], px[i + 3]) / 255f;
                Vector4 result;
                if (eraser)
                {
                    result = new Vector4(dst.X, dst.Y, dst.Z, dst.W * (1f - a));
                }
                else
                {
                    var srcRgb = new Vector3(stamp.X * colour.X, stamp.Y * colour.Y, stamp.Z * colour.Z);
                    float oa = a + dst.W * (1f - a);
                    var rgb = oa > 0f ? (srcRgb * a + new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1f - a)) / oa : Vector3.Zero;
                    result = new Vector4(rgb, oa);
                }
                px[i] = ToByte(result.X);
                px[i + 1] = ToByte(result.Y);
                px[i + 2] = ToByte(result.Z);
                px[i + 3] = ToByte(result.W);
            }
        }
    }

    /// <summary>
    /// How "_BrushScale" sizes the stamp: with a scale s &gt; 0 the stamp is s surface widths wide and the matrix only
    /// shapes it (its own x-axis length divided out); without one the matrix alone sets the size.
    /// </summary>
    internal static float StampScale(Matrix4x4 trs, float brushScale)
    {
        if (brushScale <= 0f) return 1f;
        var axis = Vector4.Transform(new Vector4(1f, 0f, 0f, 0f), trs);
        float length = MathF.Sqrt(axis.X * axis.X + axis.Y * axis.Y);
        return length > 0f ? 1f / (length * brushScale) : 1f;
    }

    private static Vector4 VectorOr(ShaderParameters p, string name, Vector4 fallback)
    {
        if (p.HasColor(name)) return p.GetColor(name).ToVector4();
        if (p.HasVector(name)) return p.GetVector(name);
        return fallback;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
