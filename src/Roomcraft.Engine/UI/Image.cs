/*
 * Draws a sprite, or a plain colour without one, by turning a rectangle into textured quads. The
 * setters compare, store and mark the graphic dirty; the mesh is only built later, when the base
 * class's GetMesh finds it out of date and calls PopulateMesh. That picks the sprite to show,
 * converts sprite pixels to canvas units and hands over to the sliced, tiled, filled or stretched
 * builder. The layout getters use the same conversion, so a change that affects size must also
 * mark the layout dirty. Positions have y up while texture v grows downwards, so the builders pair
 * a low y with a high v.
 */
using System.Numerics;

namespace Roomcraft.Engine.UI;

/// <summary>
/// Without a sprite only Filled keeps its own drawing; the other types give one plain rectangle.
/// </summary>
public enum ImageType { Simple = 0, Sliced = 1, Tiled = 2, Filled = 3 }

/// <summary>
/// The method decides how the stored fill origin is read: 1 means Right for Horizontal, Top for
/// Vertical and TopLeft for Radial90.
/// </summary>
public enum FillMethod { Horizontal = 0, Vertical = 1, Radial90 = 2, Radial180 = 3, Radial360 = 4 }

/// <summary>Fill origins of <see cref="FillMethod.Horizontal"/>.</summary>
public enum OriginHorizontal { Left = 0, Right = 1 }

/// <summary>Fill origins of <see cref="FillMethod.Vertical"/>.</summary>
public enum OriginVertical { Bottom = 0, Top = 1 }

/// <summary>Fill origins of <see cref="FillMethod.Radial90"/>: the corner the fan turns around.</summary>
public enum Origin90 { BottomLeft = 0, TopLeft = 1, TopRight = 2, BottomRight = 3 }

/// <summary>Fill origins of <see cref="FillMethod.Radial180"/>: the edge whose middle the fan turns around.</summary>
public enum Origin180 { Bottom = 0, Left = 1, Top = 2, Right = 3 }

/// <summary>Fill origins of <see cref="FillMethod.Radial360"/>: where the sweep starts around the centre.</summary>
public enum Origin360 { Bottom = 0, Right = 1, Top = 2, Left = 3 }

/// <summary>
/// Draws a sprite (or a plain colour when it has none) in its rectangle: stretched, nine-sliced by the sprite's
/// borders, tiled, or partly filled along an axis or around a centre.
/// </summary>
public class Image : Graphic, ILayoutElement
{
    /// <summary>
    /// Most quads a tiled image may add. A grid of 128 by 128 tiles is exactly at the limit and is
    /// still tiled.
    /// </summary>
    private const int MaxTiles = 16384;

    [SerializeField] private Sprite? sprite;
    [SerializeField] private ImageType type;
    [SerializeField] private bool preserveAspect;
    [SerializeField] private bool fillCenter = true;
    [SerializeField] private FillMethod fillMethod = FillMethod.Radial360;
    [SerializeField] private float fillAmount = 1f;
    [SerializeField] private bool fillClockwise = true;
    /// <summary>
    /// Kept as a plain number because its meaning depends on the fill method. A value the method
    /// doesn't know acts like 0, as it ends in the fallback branch.
    /// </summary>
    [SerializeField] private int fillOrigin;
    /// <summary>
    /// Divides sizes through PixelsPerUnitFor, so the setter keeps it at 0.01 or more.
    /// </summary>
    [SerializeField] private float pixelsPerUnitMultiplier = 1f;

    /// <summary>
    /// Wins over the sprite field while not null; unlike the fields above it isn't marked for
    /// serialization.
    /// </summary>
    private Sprite? overrideSprite;
    /// <summary>
    /// Stays set after the first warning, so repeated mesh rebuilds, during a resize for instance,
    /// don't flood the log.
    /// </summary>
    private bool tooManyTilesLogged;

    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            if (ReferenceEquals(sprite, value)) return;
            sprite = value;
            // The layout is marked too, because the preferred size comes from the sprite.
            SetAllDirty();
        }
    }

    /// <summary>Shown instead of <see cref="Sprite"/> while set (sprite-swap transitions use it).</summary>
    public Sprite? OverrideSprite
    {
        get => overrideSprite ?? sprite;
        set
        {
            if (ReferenceEquals(overrideSprite, value)) return;
            overrideSprite = value;
            SetAllDirty();
        }
    }

    /// <summary>
    /// Marks the layout as well as the mesh, since sliced and tiled images prefer the size of their
    /// borders and the others that of the whole sprite.
    /// </summary>
    public ImageType Type
    {
        get => type;
        set
        {
            if (type == value) return;
            type = value;
            SetAllDirty();
        }
    }

    /// <summary>Keeps the sprite's aspect inside the rectangle (simple and filled images).</summary>
    public bool PreserveAspect
    {
        get => preserveAspect;
        set
        {
            if (preserveAspect == value) return;
            preserveAspect = value;
            // Only the mesh is marked: PreferredSize doesn't look at this switch.
            SetVerticesDirty();
        }
    }

    /// <summary>Draws the centre of a sliced image.</summary>
    public bool FillCenter
    {
        get => fillCenter;
        set
        {
            if (fillCenter == value) return;
            fillCenter = value;
            SetVerticesDirty();
        }
    }

    /// <summary>
    /// A real change resets the origin to 0, because the old number would name a different side or
    /// corner. Set the method first and FillOrigin after it; in the other order the origin is lost.
    /// </summary>
    public FillMethod FillMethod
    {
        get => fillMethod;
        set
        {
            if (fillMethod == value) return;
            fillMethod = value;
            fillOrigin = 0;
            SetVerticesDirty();
        }
    }

    /// <summary>The filled part, 0..1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set
        {
            // Clamped before the comparison, so setting 1.5 on an already full image causes no
            // rebuild.
            float v = Mathx.Clamp01(value);
            if (fillAmount == v) return;
            fillAmount = v;
            SetVerticesDirty();
        }
    }

    /// <summary>Radial fills turn clockwise (else counter-clockwise) from their origin.</summary>
    public bool FillClockwise
    {
        get => fillClockwise;
        set
        {
            if (fillClockwise == value) return;
            fillClockwise = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Where the fill starts: a value of the origin enumeration that fits the fill method.</summary>
    public int FillOrigin
    {
        get => fillOrigin;
        set
        {
            if (fillOrigin == value) return;
            fillOrigin = value;
            SetVerticesDirty();
        }
    }

    /// <summary>
    /// A larger value makes borders, tiles and the preferred size smaller: 2 halves them. A
    /// stretched image keeps filling its rectangle, but its preferred size still changes, hence the
    /// layout is marked too.
    /// </summary>
    public float PixelsPerUnitMultiplier
    {
        get => pixelsPerUnitMultiplier;
        set
        {
            float v = MathF.Max(0.01f, value);
            if (pixelsPerUnitMultiplier == v) return;
            pixelsPerUnitMultiplier = v;
            SetAllDirty();
        }
    }

    /// <summary>
    /// Follows the override, so the texture matches the sprite whose coordinates PopulateMesh uses.
    /// </summary>
    public override Texture2D? MainTexture => OverrideSprite?.Texture;

    /// <summary>Sprite pixels per canvas unit.</summary>
    public float PixelsPerUnit
    {
        get
        {
            var s = OverrideSprite;
            // This walks up the parents to find the canvas on each read. PopulateMesh doesn't need
            // it, as it is given the reference value by its caller.
            float reference = Canvas?.ReferencePixelsPerUnit ?? CanvasScaler.DefaultReferencePixelsPerUnit;
            return PixelsPerUnitFor(s, reference);
        }
    }

    /// <summary>
    /// Sprite pixels covered by one canvas unit. A sprite with 200 pixels per unit on a canvas with
    /// reference 100 and multiplier 1 gives 2, so 64 sprite pixels become 32 canvas units. Without
    /// a sprite, 100 is assumed.
    /// </summary>
    private float PixelsPerUnitFor(Sprite? s, float reference)
    {
        float spritePpu = s?.PixelsPerUnit ?? 100f;
        return spritePpu / reference * pixelsPerUnitMultiplier;
    }

    /// <summary>Sizes the rectangle to the sprite's own size (anchors brought together first).</summary>
    public void SetNativeSize()
    {
        var s = OverrideSprite;
        if (s == null) return;
        var rt = RectTransform;
        float ppu = PixelsPerUnit;
        // The maximum anchor moves onto the minimum one, so that the size delta set next is the
        // full size and not an addition to a stretched span.
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(s.Rect.Width / ppu, s.Rect.Height / ppu);
        SetAllDirty();
    }

    // ---- layout element ----------------------------------------------------------------------------------------

    public virtual void CalculateLayoutInputHorizontal() { }

    /// <summary>
    /// Both calculation steps are empty because nothing is cached: the preferred sizes are worked
    /// out whenever they are read.
    /// </summary>
    public virtual void CalculateLayoutInputVertical() { }

    public virtual float MinWidth => 0f;

    public virtual float PreferredWidth => PreferredSize(0);

    public virtual float FlexibleWidth => -1f;

    public virtual float MinHeight => 0f;

    public virtual float PreferredHeight => PreferredSize(1);

    public virtual float FlexibleHeight => -1f;

    public virtual int LayoutPriority => 0;

    /// <summary>
    /// Axis 0 is the width, 1 the height. Sliced and tiled images ask only for room for their two
    /// borders on that axis, since the part between can take any size: borders of 10 and 10 pixels
    /// at 2 pixels per unit give 10, and no borders give 0.
    /// </summary>
    private float PreferredSize(int axis)
    {
        var s = OverrideSprite;
        if (s == null) return 0f;
        float ppu = PixelsPerUnit;
        if (type is ImageType.Sliced or ImageType.Tiled)
        {
            var b = s.Border;
            return (axis == 0 ? b.X + b.Z : b.Y + b.W) / ppu;
        }
        return (axis == 0 ? s.Rect.Width : s.Rect.Height) / ppu;
    }

    // ---- mesh ------------------------------------------------------------------------------------------------

    internal override void PopulateMesh(UIMesh target, float referencePixelsPerUnit)
    {
        var s = OverrideSprite;
        var rect = RectTransform.Rect;
        Vector2 uvMin = Vector2.Zero, uvMax = Vector2.One;
        // Without a sprite the coordinates stay at the full 0..1 range.
        if (s != null) s.GetUv(out uvMin, out uvMax);
        float ppu = PixelsPerUnitFor(s, referencePixelsPerUnit);
        // Sliced and Tiled need a sprite, so without one they are turned into Simple here; the
        // null-forgiving uses of the sprite below rely on that.
        switch (s == null ? (type == ImageType.Filled ? ImageType.Filled : ImageType.Simple) : type)
        {
            // A sprite without borders has nothing to slice and falls to the default branch, where
            // the aspect setting applies as well.
            case ImageType.Sliced when s!.Border != Vector4.Zero:
                Sliced(target, s, rect, ppu);
                break;
            case ImageType.Tiled:
                Tiled(target, s!, rect, ppu, uvMin, uvMax);
                break;
            case ImageType.Filled:
                Filled(target, AspectRect(rect, s), uvMin, uvMax);
                break;
            default:
                target.AddRect(AspectRect(rect, s), uvMin, uvMax);
                break;
        }
    }

    /// <summary>
    /// Shrinks one side to the sprite's ratio and shares out the space left over by the pivot. A
    /// 200 by 100 sprite in a 100 by 100 rectangle becomes 50 high, and a pivot of 0.5 moves it up
    /// by 25. The offset must be computed before the new height or width is stored, because it
    /// needs the old one.
    /// </summary>
    private Rect AspectRect(Rect r, Sprite? s)
    {
        if (!preserveAspect || s == null || s.Rect.Height <= 0f || r.Height <= 0f) return r;
        float spriteRatio = s.Rect.Width / s.Rect.Height;
        float rectRatio = r.Width / r.Height;
        var pivot = RectTransform.Pivot;
        if (spriteRatio > rectRatio)
        {
            float h = r.Width / spriteRatio;
            r.Y += (r.Height - h) * pivot.Y;
            r.Height = h;
        }
        else
        {
            float w = r.Height * spriteRatio;
            r.X += (r.Width - w) * pivot.X;
            r.Width = w;
        }
        return r;
    }

    private void Sliced(UIMesh target, Sprite s, Rect r, float ppu)
    {
        // Borders: left, bottom, right, top in sprite pixels; in canvas units they shrink to fit a small rectangle.
        var b = s.Border / ppu;
        float sx = b.X + b.Z, sy = b.Y + b.W;
        // Each axis shrinks by itself. Borders of 20 and 20 in a width of 30 are scaled by 0.75 to
        // 15 each, which leaves no middle column. The texture coordinates below keep the full
        // borders, so the corners are squeezed, not cut off.
        if (sx > r.Width && sx > 0f)
        {
            float k = r.Width / sx;
            b.X *= k;
            b.Z *= k;
        }
        if (sy > r.Height && sy > 0f)
        {
            float k = r.Height / sy;
            b.Y *= k;
            b.W *= k;
        }
        s.GetUv(out var uvMin, out var uvMax);
        float tw = s.Texture.Width, th = s.Texture.Height;
        // Four cut lines per axis bound three columns and three rows. Positions use the scaled
        // borders in canvas units, texture coordinates the sprite's own border pixels divided by
        // the texture size.
        Span<float> xs = stackalloc float[] { r.XMin, r.XMin + b.X, r.XMax - b.Z, r.XMax };
        Span<float> ys = stackalloc float[] { r.YMin, r.YMin + b.Y, r.YMax - b.W, r.YMax };
        Span<float> us = stackalloc float[] { uvMin.X, uvMin.X + s.Border.X / tw, uvMax.X - s.Border.Z / tw, uvMax.X };
        // v counts down from the top row: the bottom of the rectangle is the largest v.
        Span<float> vs = stackalloc float[] { uvMax.Y, uvMax.Y - s.Border.Y / th, uvMin.Y + s.Border.W / th, uvMin.Y };
        for (int y = 0; y < 3; y++)
        {
            for (int x = 0; x < 3; x++)
            {
                if (x == 1 && y == 1 && !fillCenter) continue;
                var cell = Rect.MinMaxRect(xs[x], ys[y], xs[x + 1], ys[y + 1]);
                // Drops cells without area, such as those of a missing border or of a middle
                // squeezed away above.
                if (cell.Width <= 0f || cell.Height <= 0f) continue;
                // AddRect wants the left/top texture corner first. The top of row y is the entry
                // at y + 1, which holds the smaller v.
                target.AddRect(cell, new Vector2(us[x], vs[y + 1]), new Vector2(us[x + 1], vs[y]));
            }
        }
    }

    /// <summary>
    /// Lays tiles from the bottom-left corner; those at the right and top are cut to what is left
    /// of the rectangle.
    /// </summary>
    private void Tiled(UIMesh target, Sprite s, Rect r, float ppu, Vector2 uvMin, Vector2 uvMax)
    {
        float tileW = s.Rect.Width / ppu, tileH = s.Rect.Height / ppu;
        if (tileW <= 0f || tileH <= 0f || r.Width <= 0f || r.Height <= 0f) return;
        // Counts cut tiles as whole ones: a width of 250 with tiles of 100 needs 3 columns. The
        // product is a double, so a tiny tile can't overflow an integer before the limit is
        // checked.
        double count = Math.Ceiling(r.Width / tileW) * Math.Ceiling(r.Height / tileH);
        if (count > MaxTiles)
        {
            if (!tooManyTilesLogged) Log.Warning($"Tiled image '{Name}' would need {count} tiles; it is drawn stretched instead.");
            tooManyTilesLogged = true;
            target.AddRect(r, uvMin, uvMax);
            return;
        }
        // The small tolerance keeps rounding in the repeated additions from adding a sliver of a
        // tile at the far edge; the inner loop does the same.
        for (float y = r.YMin; y < r.YMax - 1e-5f; y += tileH)
        {
            float h = MathF.Min(tileH, r.YMax - y);
            // A cut tile keeps its bottom rows: v runs from the bottom (uvMax.Y) upwards.
            float vTop = uvMax.Y - (uvMax.Y - uvMin.Y) * (h / tileH);
            for (float x = r.XMin; x < r.XMax - 1e-5f; x += tileW)
            {
                float w = MathF.Min(tileW, r.XMax - x);
                // The texture is cut in the same proportion as the tile, so a half-width tile
                // shows the left half of the sprite at its normal scale.
                float uRight = uvMin.X + (uvMax.X - uvMin.X) * (w / tileW);
                target.AddRect(new Rect(x, y, w, h), new Vector2(uvMin.X, vTop), new Vector2(uRight, uvMax.Y));
            }
        }
    }

    private void Filled(UIMesh target, Rect r, Vector2 uvMin, Vector2 uvMax)
    {
        float amount = fillAmount;
        // Past these checks the amount lies strictly between 0 and 1 and the rectangle has area,
        // which Uv relies on when it divides by width and height.
        if (amount <= 0f || r.Width <= 0f || r.Height <= 0f) return;
        if (amount >= 1f)
        {
            target.AddRect(r, uvMin, uvMax);
            return;
        }
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                float w = r.Width * amount;
                // Position and texture are cut by the same share, so the picture is uncovered, not
                // squeezed: at 0.25 a 200 wide image shows 50 units holding a quarter of the
                // sprite.
                float du = (uvMax.X - uvMin.X) * amount;
                if (fillOrigin == (int)OriginHorizontal.Right)
                    target.AddRect(new Rect(r.XMax - w, r.Y, w, r.Height), new Vector2(uvMax.X - du, uvMin.Y), uvMax);
                else
                    target.AddRect(new Rect(r.X, r.Y, w, r.Height), uvMin, new Vector2(uvMin.X + du, uvMax.Y));
                return;
            }
            case FillMethod.Vertical:
            {
                float h = r.Height * amount;
                // A fill from the top keeps the smallest v and cuts at the lower end; one from the
                // bottom keeps the largest v and cuts at the upper end.
                float dv = (uvMax.Y - uvMin.Y) * amount;
                if (fillOrigin == (int)OriginVertical.Top)
                    target.AddRect(new Rect(r.X, r.YMax - h, r.Width, h), uvMin, new Vector2(uvMax.X, uvMin.Y + dv));
                else
                    target.AddRect(new Rect(r.X, r.Y, r.Width, h), new Vector2(uvMin.X, uvMax.Y - dv), uvMax);
                return;
            }
            default:
                Radial(target, r, uvMin, uvMax, amount);
                return;
        }
    }

    /// <summary>
    /// The pie slice swept from the origin, as a fan of triangles around its centre. Angles are measured in a space
    /// where every 90° of the sweep covers a square (the whole rectangle for 90°, each half for 180°, each quadrant
    /// for 360°), so on any rectangle the sweep passes its corners at the same amounts as on a square.
    /// </summary>
    private void Radial(UIMesh target, Rect r, Vector2 uvMin, Vector2 uvMax, float amount)
    {
        var space = new Rect(0f, 0f, 1f, 1f);
        // A half turn spans two squares: one above the other when the centre is on the left or
        // right edge, side by side when it is on the bottom or top edge.
        if (fillMethod == FillMethod.Radial180)
            space = (Origin180)fillOrigin is Origin180.Left or Origin180.Right ? new Rect(0f, 0f, 1f, 2f) : new Rect(0f, 0f, 2f, 1f);
        RadialSetup(space, out var centre, out float clockwiseStart, out float total);
        float sweep = amount * total;
        float dir = fillClockwise ? -1f : 1f;
        // Counter-clockwise runs over the same range from its other end.
        float start = fillClockwise ? clockwiseStart : clockwiseStart - total;
        // Radial90 from the bottom left at 0.5 runs clockwise from 90° to 45°, or
        // counter-clockwise from 0° to 45°; both stop on the diagonal.
        float end = start + dir * sweep;

        // Outline of the slice in sweep order: where the start ray meets the edge, the corners
        // passed on the way, then where the end ray meets it. Without the corners, the triangles
        // would cut straight across them.
        var points = new List<Vector2> { RayToEdge(space, centre, start) };
        Span<Vector2> corners = stackalloc Vector2[] { new(space.XMin, space.YMin), new(space.XMin, space.YMax), new(space.XMax, space.YMax), new(space.XMax, space.YMin) };
        var between = new List<(float Along, Vector2 P)>(4);
        foreach (var c in corners)
        {
            var d = c - centre;
            // For a 90° fill the centre is itself a corner and has no direction from there.
            if (d.LengthSquared() < 1e-12f) continue;
            float angle = MathF.Atan2(d.Y, d.X) * Mathx.Rad2Deg;
            // Degrees turned from the start until the corner is reached, whichever way the sweep
            // goes. Clockwise from 90°, a corner at 45° is reached after 45.
            float along = Mathx.Repeat((angle - start) * dir, 360f);
            // A corner at either end of the sweep is left out, because the ray point there already
            // covers it.
            if (along > 1e-3f && along < sweep - 1e-3f) between.Add((along, c));
        }
        // The corners were visited in a fixed order around the rectangle, but the fan needs them
        // in the order the sweep meets them.
        between.Sort(static (a, b) => a.Along.CompareTo(b.Along));
        foreach (var (_, p) in between) points.Add(p);
        points.Add(RayToEdge(space, centre, end));

        var c0 = ToRect(space, r, centre);
        var uvC = Uv(r, c0, uvMin, uvMax);
        // Each neighbouring pair forms a triangle with the centre. Half of a 360° fill from the
        // top has four points and so three triangles. AddTriangle evens out the winding, so both
        // directions can share this loop.
        for (int i = 0; i + 1 < points.Count; i++)
        {
            var a = ToRect(space, r, points[i]);
            var b = ToRect(space, r, points[i + 1]);
            target.AddTriangle(c0, a, b, uvC, Uv(r, a, uvMin, uvMax), Uv(r, b, uvMin, uvMax));
        }
    }

    /// <summary>
    /// Scales each axis separately, so corners land on corners: the diagonal of the unit square
    /// becomes the diagonal of a 200 by 100 rectangle, though its angle is no longer 45°.
    /// </summary>
    private static Vector2 ToRect(Rect space, Rect r, Vector2 p) =>
        new(r.X + (p.X - space.X) / space.Width * r.Width, r.Y + (p.Y - space.Y) / space.Height * r.Height);

    /// <summary>Centre of the fan, the clockwise start direction (degrees, counter-clockwise from +x) and the full sweep.</summary>
    private void RadialSetup(Rect r, out Vector2 centre, out float clockwiseStart, out float total)
    {
        switch (fillMethod)
        {
            // The centre is the origin corner, and the clockwise start runs along one of its two
            // edges: from the bottom left it points up (90°) and turns to the right (0°).
            case FillMethod.Radial90:
                total = 90f;
                (centre, clockwiseStart) = (Origin90)fillOrigin switch
                {
                    Origin90.TopLeft => (new Vector2(r.XMin, r.YMax), 0f),
                    Origin90.TopRight => (new Vector2(r.XMax, r.YMax), -90f),
                    Origin90.BottomRight => (new Vector2(r.XMax, r.YMin), 180f),
                    _ => (new Vector2(r.XMin, r.YMin), 90f),
                };
                return;
            // The start ray runs along the edge that holds the centre, and the half turn crosses
            // the rectangle to the other end of that edge: from the left edge, from up through
            // right to down.
            case FillMethod.Radial180:
                total = 180f;
                (centre, clockwiseStart) = (Origin180)fillOrigin switch
                {
                    Origin180.Left => (new Vector2(r.XMin, r.Center.Y), 90f),
                    Origin180.Top => (new Vector2(r.Center.X, r.YMax), 0f),
                    Origin180.Right => (new Vector2(r.XMax, r.Center.Y), 270f),
                    _ => (new Vector2(r.Center.X, r.YMin), 180f),
                };
                return;
            // The centre is the same for each origin here; only the direction of the first ray
            // differs.
            default:
                total = 360f;
                centre = r.Center;
                clockwiseStart = (Origin360)fillOrigin switch
                {
                    Origin360.Right => 0f,
                    Origin360.Top => 90f,
                    Origin360.Left => 180f,
                    _ => 270f,
                };
                return;
        }
    }

    /// <summary>Where a ray from <paramref name="from"/> (inside or on the rectangle) leaves it.</summary>
    private static Vector2 RayToEdge(Rect r, Vector2 from, float degrees)
    {
        float a = degrees * Mathx.Deg2Rad;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        // In floats the cosine of 90° isn't exactly 0. For a centre on the left edge, a tiny
        // negative x would count as leaving at once, giving a distance of 0 and collapsing the
        // point onto the centre.
        if (MathF.Abs(d.X) < 1e-6f) d.X = 0f;
        if (MathF.Abs(d.Y) < 1e-6f) d.Y = 0f;
        // Each axis gives the distance to the side the ray is heading for; the smaller one is the
        // side it meets first.
        float t = float.PositiveInfinity;
        if (d.X > 0f) t = MathF.Min(t, (r.XMax - from.X) / d.X);
        else if (d.X < 0f) t = MathF.Min(t, (r.XMin - from.X) / d.X);
        if (d.Y > 0f) t = MathF.Min(t, (r.YMax - from.Y) / d.Y);
        else if (d.Y < 0f) t = MathF.Min(t, (r.YMin - from.Y) / d.Y);
        if (!float.IsFinite(t)) t = 0f;
        var p = from + d * t;
        // Takes off rounding errors that would put the point slightly outside the rectangle.
        return new Vector2(Mathx.Clamp(p.X, r.XMin, r.XMax), Mathx.Clamp(p.Y, r.YMin, r.YMax));
    }

    /// <summary>
    /// Texture coordinates of a point by its place in the rectangle. The v ends are swapped because
    /// v grows downwards: with v from 0 to 1, a point a quarter of the way up gets 0.75.
    /// </summary>
    private static Vector2 Uv(Rect r, Vector2 p, Vector2 uvMin, Vector2 uvMax)
    {
        float fx = (p.X - r.XMin) / r.Width;
        float fy = (p.Y - r.YMin) / r.Height;
        return new Vector2(Mathx.LerpUnclamped(uvMin.X, uvMax.X, fx), Mathx.LerpUnclamped(uvMax.Y, uvMin.Y, fy));
    }
}
