using System.Runtime.CompilerServices;
using Roomcraft.Engine;

namespace Roomcraft.RoomCreator;

/// <summary>
/// The papers' pictures as whole textures. The reveal material samples its papers over the background's own 0..1
/// quad, so a sprite that sits in an atlas page is copied out once into a texture of its own.
/// </summary>
public static class PaperTexture
{
    private static readonly ConditionalWeakTable<Sprite, Texture2D> Copies = new();
    private static readonly ConditionalWeakTable<Sprite, Sprite> WholeSprites = new();

    /// <summary>The sprite's picture as a texture of its own that repeats (a copy out of its atlas page); white for none.</summary>
    public static Texture2D Of(Sprite? sprite)
    {
        if (sprite == null) return Texture2D.White;
        return Copies.GetValue(sprite, Copy);
    }

    /// <summary>The sprite's size in world units.</summary>
    public static System.Numerics.Vector2 SizeOf(Sprite sprite) => new(sprite.Rect.Width / sprite.PixelsPerUnit, sprite.Rect.Height / sprite.PixelsPerUnit);

    /// <summary>A sprite of the same size and pivot whose texture is the picture alone.</summary>
    public static Sprite Whole(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        if (CoversTexture(sprite)) return sprite;
        return WholeSprites.GetValue(sprite, s =>
        {
            var texture = Of(s);
            var made = Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), s.Pivot, s.PixelsPerUnit);
            made.Name = s.Name;
            return made;
        });
    }

    private static bool CoversTexture(Sprite sprite)
    {
        var r = sprite.Rect;
        return (int)r.X == 0 && (int)r.Y == 0 && (int)r.Width == sprite.Texture.Width && (int)r.Height == sprite.Texture.Height;
    }

    private static Texture2D Copy(Sprite sprite)
    {
        var source = sprite.Texture;
        var r = sprite.Rect;
        int x0 = Math.Clamp((int)r.X, 0, source.Width - 1), y0 = Math.Clamp((int)r.Y, 0, source.Height - 1);
        int w = Math.Clamp((int)r.Width, 1, source.Width - x0), h = Math.Clamp((int)r.Height, 1, source.Height - y0);
        var from = source.RawPixels;
        var to = new byte[w * h * 4];
        // Rows are stored top first; the rectangle counts from the bottom.
        int topRow = source.Height - (y0 + h);
        for (int row = 0; row < h; row++)
            Buffer.BlockCopy(from, ((topRow + row) * source.Width + x0) * 4, to, row * w * 4, w * 4);
        var copy = Texture2D.FromRgba(w, h, to);
        copy.Name = sprite.Name;
        copy.FilterMode = source.FilterMode;
        copy.WrapMode = TextureWrapMode.Repeat;
        copy.KeepPixels = false;
        return copy;
    }
}
