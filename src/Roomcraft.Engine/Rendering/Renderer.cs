using System.Numerics;

namespace Roomcraft.Engine;

/// <summary>The project's sorting layers, drawn in list order ("Default" first).</summary>
public static class SortingLayers
{
    private static readonly object Gate = new();
    private static readonly List<string> Names = new() { "Default" };

    /// <summary>Replaces the list (the game sets its own at start-up). "Default" is kept first when missing.</summary>
    public static void Define(params string[] names)
    {
        lock (Gate)
        {
            Names.Clear();
            foreach (var n in names)
                if (!string.IsNullOrEmpty(n) && !Names.Contains(n)) Names.Add(n);
            if (!Names.Contains("Default")) Names.Insert(0, "Default");
        }
    }

    public static IReadOnlyList<string> All
    {
        get
        {
            lock (Gate) return Names.ToArray();
        }
    }

    /// <summary>Drawing rank of a layer; an unknown name is appended at the end (and logged once).</summary>
    public static int IndexOf(string name)
    {
        if (string.IsNullOrEmpty(name)) return 0;
        lock (Gate)
        {
            int i = Names.IndexOf(name);
            if (i >= 0) return i;
            Names.Add(name);
            Log.Warning($"Sorting layer '{name}' is not in the project's list; it is drawn last.");
            return Names.Count - 1;
        }
    }
}

/// <summary>How a renderer is seen through sprite masks.</summary>
public enum SpriteMaskInteraction : byte { None, VisibleInsideMask, VisibleOutsideMask }

/// <summary>Base of everything that draws in the world: sorting layer and order, material and bounds.</summary>
public abstract class Renderer : Behaviour
{
    [SerializeField] private string sortingLayerName = "Default";
    [SerializeField] private int sortingOrder;
    [SerializeField] private Material? sharedMaterial;
    [SerializeField] private SpriteMaskInteraction maskInteraction;

    internal int sortingLayerIndex = -1;
    private MaterialPropertyBlock? propertyBlock;

    public string SortingLayerName
    {
        get => sortingLayerName;
        set
        {
            sortingLayerName = string.IsNullOrEmpty(value) ? "Default" : value;
            sortingLayerIndex = -1;
        }
    }

    /// <summary>Rank of the sorting layer in the project list.</summary>
    public int SortingLayerIndex => sortingLayerIndex >= 0 ? sortingLayerIndex : sortingLayerIndex = SortingLayers.IndexOf(sortingLayerName);

    public int SortingOrder
    {
        get => sortingOrder;
        set => sortingOrder = value;
    }

    /// <summary>The shared material (null draws with the default sprite shader).</summary>
    public Material? SharedMaterial
    {
        get => sharedMaterial;
        set => sharedMaterial = value;
    }

    /// <summary>The renderer's own material: the shared one is copied on first access, as the conventional engines do.</summary>
    public Material Material
    {
        get
        {
            if (sharedMaterial == null) sharedMaterial = new Material(Material.DefaultSpriteShader);
            else if (!ownsMaterial) sharedMaterial = new Material(sharedMaterial);
            ownsMaterial = true;
            return sharedMaterial;
        }
        set
        {
            sharedMaterial = value;
            ownsMaterial = false;
        }
    }

    private bool ownsMaterial;

    public SpriteMaskInteraction MaskInteraction
    {
        get => maskInteraction;
        set => maskInteraction = value;
    }

    /// <summary>Per-renderer parameters laid over the material (null when none were set).</summary>
    public MaterialPropertyBlock? PropertyBlock => propertyBlock;

    public bool HasPropertyBlock => propertyBlock is { IsEmpty: false };

    /// <summary>Copies this renderer's parameters into <paramref name="block"/>.</summary>
    public void GetPropertyBlock(MaterialPropertyBlock block)
    {
        if (propertyBlock == null) block.Clear();
        else block.CopyFrom(propertyBlock);
    }

    /// <summary>Sets this renderer's parameters from <paramref name="block"/> (copied; null clears them).</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block == null)
        {
            propertyBlock = null;
            return;
        }
        propertyBlock ??= new MaterialPropertyBlock();
        propertyBlock.CopyFrom(block);
    }

    /// <summary>World-space bounds of what the renderer draws.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Whether it draws anything right now (enabled, active, has content).</summary>
    public bool IsVisible => IsActiveAndEnabled && HasContent;

    protected abstract bool HasContent { get; }

    /// <summary>Adds the renderer's quads to a pass; positions come from the camera's world-to-target mapping.</summary>
    internal abstract void Emit(DrawPass pass, in CameraProjection projection);
}

/// <summary>World-to-target mapping of one camera for one pass.</summary>
public readonly struct CameraProjection
{
    public CameraProjection(Vector2 cameraPosition, float pixelsPerUnit, Vector2 targetCentre)
    {
        CameraPosition = cameraPosition;
        PixelsPerUnit = pixelsPerUnit;
        TargetCentre = targetCentre;
    }

    public Vector2 CameraPosition { get; }

    public float PixelsPerUnit { get; }

    public Vector2 TargetCentre { get; }

    public Vector2 ToTarget(Vector3 world) => new((world.X - CameraPosition.X) * PixelsPerUnit + TargetCentre.X, (world.Y - CameraPosition.Y) * PixelsPerUnit + TargetCentre.Y);
}

public enum SpriteDrawMode : byte { Simple, Sliced, Tiled }

/// <summary>Draws a sprite with a tint, flips, sorting and an optional material.</summary>
public sealed class SpriteRenderer : Renderer
{
    [SerializeField] private Sprite? sprite;
    [SerializeField] private Color color = new(1, 1, 1, 1);
    [SerializeField] private bool flipX;
    [SerializeField] private bool flipY;
    [SerializeField] private SpriteDrawMode drawMode;
    [SerializeField] private Vector2 size = Vector2.One;

    public Sprite? Sprite
    {
        get => sprite;
        set => sprite = value;
    }

    public Color Color
    {
        get => color;
        set => color = value;
    }

    public bool FlipX
    {
        get => flipX;
        set => flipX = value;
    }

    public bool FlipY
    {
        get => flipY;
        set => flipY = value;
    }

    public SpriteDrawMode DrawMode
    {
        get => drawMode;
        set => drawMode = value;
    }

    /// <summary>Size in world units for sliced and tiled drawing.</summary>
    public Vector2 Size
    {
        get => size;
        set => size = value;
    }

    protected override bool HasContent => sprite != null && color.A > 0f;

    public override Bounds Bounds
    {
        get
        {
            if (sprite == null) return new Bounds(Transform.Position, Vector3.Zero);
            var local = sprite.Bounds;
            var m = Transform.LocalToWorldMatrix;
            var min = local.Min;
            var max = local.Max;
            var b = new Bounds(Vector3.Transform(new Vector3(min.X, min.Y, 0), m), Vector3.Zero);
            b.Encapsulate(Vector3.Transform(new Vector3(min.X, max.Y, 0), m));
            b.Encapsulate(Vector3.Transform(new Vector3(max.X, max.Y, 0), m));
            b.Encapsulate(Vector3.Transform(new Vector3(max.X, min.Y, 0), m));
            return b;
        }
    }

    internal override void Emit(DrawPass pass, in CameraProjection projection)
    {
        var s = sprite!;
        var m = Transform.LocalToWorldMatrix;
        var size = s.WorldSize;
        float x0 = -s.Pivot.X * size.X, y0 = -s.Pivot.Y * size.Y;
        float x1 = x0 + size.X, y1 = y0 + size.Y;
        s.GetUv(out var uvMin, out var uvMax);
        float u0 = uvMin.X, u1 = uvMax.X, vTop = uvMin.Y, vBottom = uvMax.Y;
        if (flipX) (u0, u1) = (u1, u0);
        if (flipY) (vTop, vBottom) = (vBottom, vTop);
        var item = new DrawItem
        {
            Texture = s.Texture,
            P0 = projection.ToTarget(Vector3.Transform(new Vector3(x0, y0, 0), m)),
            P1 = projection.ToTarget(Vector3.Transform(new Vector3(x0, y1, 0), m)),
            P2 = projection.ToTarget(Vector3.Transform(new Vector3(x1, y1, 0), m)),
            P3 = projection.ToTarget(Vector3.Transform(new Vector3(x1, y0, 0), m)),
            Uv0 = new Vector2(u0, vBottom),
            Uv1 = new Vector2(u0, vTop),
            Uv2 = new Vector2(u1, vTop),
            Uv3 = new Vector2(u1, vBottom),
            Color = color,
            Material = SharedMaterial,
            Properties = HasPropertyBlock ? PropertyBlock : null,
            Clip = -1,
            MaskInteraction = (byte)MaskInteraction,
            Source = this,
        };
        pass.Items.Add(item);
    }
}

/// <summary>Sorts its object's subtree as one unit among the other renderers.</summary>
public sealed class SortingGroup : Behaviour
{
    [SerializeField] private string sortingLayerName = "Default";
    [SerializeField] private int sortingOrder;

    internal int sortingLayerIndex = -1;

    public string SortingLayerName
    {
        get => sortingLayerName;
        set
        {
            sortingLayerName = string.IsNullOrEmpty(value) ? "Default" : value;
            sortingLayerIndex = -1;
        }
    }

    public int SortingLayerIndex => sortingLayerIndex >= 0 ? sortingLayerIndex : sortingLayerIndex = SortingLayers.IndexOf(sortingLayerName);

    public int SortingOrder
    {
        get => sortingOrder;
        set => sortingOrder = value;
    }
}
