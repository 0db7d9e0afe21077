using System.Numerics;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Painting;

/// <summary>
/// The brush a drawing board paints with: a data asset shared by every board that names it. Chalks change its
/// colour, scale and eraser flag while they paint, so it keeps the last chalk's values.
/// </summary>
public sealed class Brush : DataAsset
{
    public const string TRSMatrix = "_TRSMatrix";
    public const string BrushColor = "_BrushColor";
    public const string BrushTex = "_BrushTex";
    public const string SpriteBounds = "_SpriteBounds";
    public const string BrushPosition = "_BrushPosition";
    public const string BrushScale = "_BrushScale";
    public const string BrushRotation = "_BrushRotation";
    public const string BrushOpacity = "_BrushOpacity";
    public const string UseEraser = "_UseEraser";

    /// <summary>Side in pixels of the round stamp made when no brush texture is authored.</summary>
    public const int RoundStampSize = 64;

    /// <summary>The material of the paint pass; made with the paint shader on first use.</summary>
    [NonSerializedField] public Material? paintMaterial;

    public float brushScale = 0.05f;

    /// <summary>Degrees, anticlockwise.</summary>
    public float brushRotation;

    /// <summary>The stamp; without one a soft round dot.</summary>
    public Texture2D? brushTexture;

    public Color brushColor = Color.White;

    public float brushOpacity = 1f;

    /// <summary>The paint pass's material (the paint shader), made on first use.</summary>
    public Material PaintMaterial => paintMaterial ??= new Material(ShaderNames.Paint) { Name = "Paint" };

    /// <summary>The stamp in use: the authored texture, else a soft round dot made once.</summary>
    public Texture2D Stamp => brushTexture ??= MakeRoundStamp(RoundStampSize);

    /// <summary>Sets the stamp's values on the paint material for one stamp at <paramref name="brushPosition"/>.</summary>
    public void UpdateBrush(Vector2 spriteBounds, Vector2 brushPosition, Matrix4x4 trs)
    {
        var m = PaintMaterial;
        m.SetMatrix(TRSMatrix, trs);
        m.SetColor(BrushColor, brushColor);
        m.SetTexture(BrushTex, Stamp);
        m.SetVector(SpriteBounds, new Vector4(spriteBounds.X, spriteBounds.Y, 0f, 0f));
        m.SetVector(BrushPosition, new Vector4(brushPosition.X, brushPosition.Y, 0f, 0f));
        m.SetFloat(BrushScale, brushScale);
        m.SetFloat(BrushRotation, brushRotation);
        m.SetFloat(BrushOpacity, brushOpacity);
    }

    /// <summary>With true the stamp clears what is painted under it instead of painting.</summary>
    public void ToggleEraser(bool value) => PaintMaterial.SetFloat(UseEraser, value ? 1f : 0f);

    /// <summary>A white disc with a soft rim of a tenth of its radius, transparent around it.</summary>
    public static Texture2D MakeRoundStamp(int size)
    {
        var rgba = new byte[size * size * 4];
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r)) / r;
                float a = Math.Clamp((1f - d) / 0.1f, 0f, 1f);
                int i = (y * size + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)MathF.Round(a * 255f);
            }
        }
        var texture = Texture2D.FromRgba(size, size, rgba);
        texture.Name = "RoundStamp";
        return texture;
    }
}
