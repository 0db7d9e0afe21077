using System.Numerics;

namespace Roomcraft.Engine;

/// <summary>
/// A rectangle of a texture shown in the world: its pixel rectangle (origin at the texture's bottom-left), its
/// pivot (0..1 of the rectangle) and its pixels per world unit (256 by default).
/// </summary>
public sealed class Sprite : EngineObject
{
    public const float DefaultPixelsPerUnit = 256f;

    public Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = DefaultPixelsPerUnit, Vector4 border = default)
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : DefaultPixelsPerUnit;
        Border = border;
        Name = texture.Name;
    }

    /// <summary>A sprite covering a whole texture with a centred pivot.</summary>
    public static Sprite Create(Texture2D texture, float pixelsPerUnit = DefaultPixelsPerUnit) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = DefaultPixelsPerUnit) =>
        new(texture, rect, pivot, pixelsPerUnit);

    public Texture2D Texture { get; }

    /// <summary>Pixel rectangle in the texture, origin bottom-left.</summary>
    public Rect Rect { get; }

    /// <summary>Pivot as a fraction of the rectangle (0.5, 0.5 is the centre).</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>Local bounds in world units around the pivot (z extent 0).</summary>
    public Bounds Bounds
    {
        get
        {
            var size = WorldSize;
            var center = new Vector2((0.5f - Pivot.X) * size.X, (0.5f - Pivot.Y) * size.Y);
            return new Bounds(new Vector3(center, 0), new Vector3(size, 0));
        }
    }

    /// <summary>Texture coordinates of the rectangle: u left to right, v from the top row (0) down (1).</summary>
    public void GetUv(out Vector2 min, out Vector2 max)
    {
        float w = Texture.Width, h = Texture.Height;
        min = new Vector2(Rect.X / w, 1f - (Rect.Y + Rect.Height) / h);
        max = new Vector2((Rect.X + Rect.Width) / w, 1f - Rect.Y / h);
    }
}
