using System.Numerics;

namespace Roomcraft.Engine;

/// <summary>
/// A sprite whose pixels with alpha above <see cref="AlphaCutoff"/> form a mask. It draws no colour: renderers
/// with <see cref="SpriteMaskInteraction.VisibleInsideMask"/> show only where a mask that affects them covers,
/// those with <see cref="SpriteMaskInteraction.VisibleOutsideMask"/> only where none does. A mask affects every
/// masked renderer its camera draws, or, with <see cref="UseCustomRange"/>, those whose sorting order (the order of
/// their outermost sorting group, when they are in one) lies from <see cref="BackSortingOrder"/> to
/// <see cref="FrontSortingOrder"/>, both included, on any sorting layer.
/// </summary>
public sealed class SpriteMask : Renderer
{
    [SerializeField] private Sprite? sprite;
    [SerializeField] private float alphaCutoff = 0.2f;
    [SerializeField] private bool useCustomRange;
    [SerializeField] private int backSortingOrder;
    [SerializeField] private int frontSortingOrder;

    private readonly MaterialPropertyBlock cutoffBlock = new();

    public SpriteMask()
    {
        cutoffBlock.SetFloat(CutoffParameter, alphaCutoff);
    }

    /// <summary>The parameter of the mask quads' block that carries the cutoff.</summary>
    public const string CutoffParameter = "_Cutoff";

    public Sprite? Sprite
    {
        get => sprite;
        set => sprite = value;
    }

    /// <summary>Pixels with alpha above this (0..1) are inside the mask.</summary>
    public float AlphaCutoff
    {
        get => alphaCutoff;
        set => alphaCutoff = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>False: the mask affects every masked renderer. True: only those in the sorting-order range.</summary>
    public bool UseCustomRange
    {
        get => useCustomRange;
        set => useCustomRange = value;
    }

    public int BackSortingOrder
    {
        get => backSortingOrder;
        set => backSortingOrder = value;
    }

    public int FrontSortingOrder
    {
        get => frontSortingOrder;
        set => frontSortingOrder = value;
    }

    /// <summary>Whether a renderer whose (outermost) sorting order is <paramref name="sortingOrder"/> is affected.</summary>
    public bool Affects(int sortingOrder) =>
        !useCustomRange || (sortingOrder >= Math.Min(backSortingOrder, frontSortingOrder) && sortingOrder <= Math.Max(backSortingOrder, frontSortingOrder));

    protected override bool HasContent => sprite != null;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        renderWorld?.MaskChanged(+1);
    }

    protected internal override void OnDisable()
    {
        renderWorld?.MaskChanged(-1);
        base.OnDisable();
    }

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

    /// <summary>Never left out of a pass: the pass's mask channels follow its masks, in view or not.</summary>
    internal override bool GetCullBounds(out Vector2 min, out Vector2 max)
    {
        min = max = default;
        return false;
    }

    /// <summary>One mask quad; the render world gives it its channel (<see cref="DrawItem.IsMask"/>) afterwards.</summary>
    internal override void Emit(DrawPass pass, in CameraProjection projection)
    {
        var s = sprite!;
        if (cutoffBlock.GetFloat(CutoffParameter) != alphaCutoff) cutoffBlock.SetFloat(CutoffParameter, alphaCutoff);
        var m = Transform.LocalToWorldMatrix;
        float ppu = projection.PixelsPerUnit;
        var origin = projection.ToTarget(m.Translation);
        var ax = new Vector2(m.M11, m.M12) * ppu;
        var ay = new Vector2(m.M21, m.M22) * ppu;
        var size = s.WorldSize;
        float x0 = -s.Pivot.X * size.X, y0 = -s.Pivot.Y * size.Y, x1 = x0 + size.X, y1 = y0 + size.Y;
        s.GetUv(out var uvMin, out var uvMax);
        pass.Items.Add(new DrawItem
        {
            Texture = s.Texture,
            P0 = origin + ax * x0 + ay * y0,
            P1 = origin + ax * x0 + ay * y1,
            P2 = origin + ax * x1 + ay * y1,
            P3 = origin + ax * x1 + ay * y0,
            Uv0 = new Vector2(uvMin.X, uvMax.Y),
            Uv1 = new Vector2(uvMin.X, uvMin.Y),
            Uv2 = new Vector2(uvMax.X, uvMin.Y),
            Uv3 = new Vector2(uvMax.X, uvMax.Y),
            Color = Color.White,
            Properties = cutoffBlock,
            Clip = -1,
            IsMask = 1,
            Source = this,
        });
    }
}
