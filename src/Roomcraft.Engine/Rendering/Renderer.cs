using System.Numerics;

namespace Roomcraft.Engine;

/// <summary>The rank of a named sorting layer, looked up again only when the project's list changes.</summary>
internal struct SortingLayerRank
{
    private int index;
    private int version; // 0: not looked up (the list's versions start at 1)

    public int Of(string name)
    {
        int v = SortingLayers.Version;
        if (version != v)
        {
            index = SortingLayers.IndexOf(name);
            version = v;
        }
        return index;
    }
}

/// <summary>The project's sorting layers, drawn in list order ("Default" first).</summary>
public static class SortingLayers
{
    private static readonly object Gate = new();
    private static readonly List<string> Names = new() { "Default" };
    private static int version = 1;

    /// <summary>Changes whenever the list changes, so that cached ranks can be refreshed.</summary>
    internal static int Version => Volatile.Read(ref version);

    /// <summary>Replaces the list (the game sets its own at start-up). "Default" is kept first when missing.</summary>
    public static void Define(params string[] names)
    {
        lock (Gate)
        {
            Names.Clear();
            foreach (var n in names)
                if (!string.IsNullOrEmpty(n) && !Names.Contains(n)) Names.Add(n);
            if (!Names.Contains("Default")) Names.Insert(0, "Default");
            Interlocked.Increment(ref version);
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
            Interlocked.Increment(ref version);
            Log.Warning($"Sorting layer '{name}' is not in the project's list; it is drawn last.");
            return Names.Count - 1;
        }
    }
}

/// <summary>How a renderer is seen through sprite masks.</summary>
public enum SpriteMaskInteraction : byte { None, VisibleInsideMask, VisibleOutsideMask }

/// <summary>Base of everything that draws in the world: sorting layer and order, material and bounds.</summary>
public abstract class Renderer : Behaviour, ITransformWatcher
{
    [SerializeField] private string sortingLayerName = "Default";
    [SerializeField] private int sortingOrder;
    [SerializeField] private Material? sharedMaterial;
    [SerializeField] private SpriteMaskInteraction maskInteraction;

    private SortingLayerRank sortingLayerRank;
    private MaterialPropertyBlock? propertyBlock;

    // Bookkeeping of the render world: slot in its list and the cached enclosing sorting group.
    internal int renderSlot = -1;
    internal RenderWorld? renderWorld;
    internal SortingGroup? cachedGroup;
    internal int cachedGroupStamp;

    // Bumped when the transform tells that the world pose may have changed: caches of what the pose gives compare it.
    private protected int poseVersion;
    private Transform? watched;
    private int zVersion = -1;
    private float worldZ;

    public string SortingLayerName
    {
        get => sortingLayerName;
        set
        {
            sortingLayerName = string.IsNullOrEmpty(value) ? "Default" : value;
            sortingLayerRank = default;
        }
    }

    /// <summary>Rank of the sorting layer in the project list.</summary>
    public int SortingLayerIndex => sortingLayerRank.Of(sortingLayerName);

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

    /// <summary>
    /// For a renderer that emits exactly one quad needing no local frame: writes what <see cref="Emit"/> would add into
    /// <paramref name="into"/> and returns true, so that the render world can make it while it walks its renderers
    /// and place it later; false for everything else (it is emitted in draw order).
    /// </summary>
    internal virtual bool TryStageQuad(in CameraProjection projection, ref DrawItem into) => false;

    /// <summary>
    /// The world x, y box around everything the renderer would emit now, for leaving it out of cameras that cannot see
    /// it; false when it must never be left out. <see cref="Bounds"/> unless a renderer knows a quicker answer.
    /// </summary>
    internal virtual bool GetCullBounds(out Vector2 min, out Vector2 max)
    {
        var b = Bounds;
        min = new Vector2(b.Center.X - b.Extents.X, b.Center.Y - b.Extents.Y);
        max = new Vector2(b.Center.X + b.Extents.X, b.Center.Y + b.Extents.Y);
        return true;
    }

    /// <summary>The world z the renderer sorts and clips by (its transform's), kept while the transform stands still.</summary>
    internal float WorldZ
    {
        get
        {
            if (zVersion != poseVersion)
            {
                zVersion = poseVersion;
                worldZ = Transform.Position.Z;
            }
            return worldZ;
        }
    }

    void ITransformWatcher.WorldPoseChanged(Transform transform) => poseVersion++;

    /// <summary>Joins the engine's render world. Renderers that override this call the base.</summary>
    protected internal override void OnEnable()
    {
        GameEngine.Current.Service<RenderWorld>().Add(this);
        // What was cached before may be out of date: the transform told no one while nothing watched it.
        poseVersion++;
        watched = Transform;
        watched.AddWatcher(this);
    }

    /// <summary>Leaves the render world. Renderers that override this call the base.</summary>
    protected internal override void OnDisable()
    {
        renderWorld?.Remove(this);
        watched?.RemoveWatcher(this);
        watched = null;
    }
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

    /// <summary>The same mapping, value for value.</summary>
    internal bool SameAs(in CameraProjection o) => CameraPosition == o.CameraPosition && PixelsPerUnit == o.PixelsPerUnit && TargetCentre == o.TargetCentre;

    public Vector2 ToTarget(Vector3 world) => new((world.X - CameraPosition.X) * PixelsPerUnit + TargetCentre.X, (world.Y - CameraPosition.Y) * PixelsPerUnit + TargetCentre.Y);

    /// <summary>A target pixel back to the world plane (z 0).</summary>
    public Vector3 ToWorld(Vector2 target) => new((target.X - TargetCentre.X) / PixelsPerUnit + CameraPosition.X, (target.Y - TargetCentre.Y) / PixelsPerUnit + CameraPosition.Y, 0f);
}

public enum SpriteDrawMode : byte { Simple, Sliced, Tiled }

/// <summary>Draws a sprite with a tint, flips, sorting and an optional material.</summary>
public sealed class SpriteRenderer : Renderer
{
    // More tiles than this along one axis are stretched instead (a tiny tile over a huge size).
    private const int MaxTilesPerAxis = 256;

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

    /// <summary>Mirrors the picture about the sprite's pivot, horizontally.</summary>
    public bool FlipX
    {
        get => flipX;
        set => flipX = value;
    }

    /// <summary>Mirrors the picture about the sprite's pivot, vertically.</summary>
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

    /// <summary>The local rectangle drawn, around the pivot (flips mirror it about the pivot).</summary>
    private Rect LocalRect(Sprite s)
    {
        var extent = drawMode == SpriteDrawMode.Simple ? s.WorldSize : size;
        float x0 = -s.Pivot.X * extent.X, y0 = -s.Pivot.Y * extent.Y;
        if (flipX) x0 = -(x0 + extent.X);
        if (flipY) y0 = -(y0 + extent.Y);
        return new Rect(x0, y0, extent.X, extent.Y);
    }

    public override Bounds Bounds
    {
        get
        {
            if (sprite == null) return new Bounds(Transform.Position, Vector3.Zero);
            var r = LocalRect(sprite);
            var m = Transform.LocalToWorldMatrix;
            var b = new Bounds(Vector3.Transform(new Vector3(r.X, r.Y, 0), m), Vector3.Zero);
            b.Encapsulate(Vector3.Transform(new Vector3(r.X, r.Y + r.Height, 0), m));
            b.Encapsulate(Vector3.Transform(new Vector3(r.X + r.Width, r.Y + r.Height, 0), m));
            b.Encapsulate(Vector3.Transform(new Vector3(r.X + r.Width, r.Y, 0), m));
            return b;
        }
    }

    // The culling box and what it was made from: the pose's version and the fields that shape the drawn rectangle
    // (compared rather than trusted to setters, since animations may write the fields themselves).
    private int cullVersion = -1;
    private Sprite? cullSprite;
    private SpriteDrawMode cullMode;
    private Vector2 cullSize;
    private bool cullFlipX, cullFlipY;
    private Vector2 cullMin, cullMax;

    internal override bool GetCullBounds(out Vector2 min, out Vector2 max)
    {
        if (cullVersion != poseVersion || !ReferenceEquals(cullSprite, sprite) || cullMode != drawMode || cullSize != size || cullFlipX != flipX || cullFlipY != flipY)
        {
            cullVersion = poseVersion;
            cullSprite = sprite;
            cullMode = drawMode;
            cullSize = size;
            cullFlipX = flipX;
            cullFlipY = flipY;
            WorldRectBox(out cullMin, out cullMax);
        }
        min = cullMin;
        max = cullMax;
        return true;
    }

    private void WorldRectBox(out Vector2 min, out Vector2 max)
    {
        var r = LocalRect(sprite!);
        var m = Transform.LocalToWorldMatrix;
        // The rectangle's corners through the affine world matrix: origin plus multiples of the two axes.
        var o = new Vector2(m.M41, m.M42);
        var ax = new Vector2(m.M11, m.M12);
        var ay = new Vector2(m.M21, m.M22);
        var x0 = ax * r.X;
        var x1 = ax * (r.X + r.Width);
        var y0 = ay * r.Y;
        var y1 = ay * (r.Y + r.Height);
        min = o + Vector2.Min(x0, x1) + Vector2.Min(y0, y1);
        max = o + Vector2.Max(x0, x1) + Vector2.Max(y0, y1);
    }

    /// <summary>One stretch of an axis: local positions and the texture pixels (from the texture's left or bottom) shown there.</summary>
    private struct Segment
    {
        public float P0, P1, T0, T1;
    }

    /// <summary>
    /// The last simple quad and what placed it: the pose's version, the sprite, the flips and the camera's mapping.
    /// Colour, material and the rest are taken fresh every time. Made when the sprite is first drawn (a renderer that
    /// is never drawn stays small).
    /// </summary>
    private sealed class PlacedQuad
    {
        public int Version = -1;
        public Sprite? Sprite;
        public bool FlipX, FlipY;
        public CameraProjection Projection;
        public DrawItem Item;
    }

    private PlacedQuad? placed;

    internal override bool TryStageQuad(in CameraProjection projection, ref DrawItem into)
    {
        if (drawMode != SpriteDrawMode.Simple) return false;
        var material = SharedMaterial;
        if (material != null && ShaderNames.UsesObjectFrame(material.ShaderName)) return false;
        into = PlaceQuad(in projection).Item;
        into.Color = color;
        into.Material = material;
        into.Properties = HasPropertyBlock ? PropertyBlock : null;
        into.MaskInteraction = (byte)MaskInteraction;
        return true;
    }

    /// <summary>Brings the simple quad's corners, texture coordinates and texture up to date (kept while still).</summary>
    private PlacedQuad PlaceQuad(in CameraProjection projection)
    {
        var s = sprite!;
        var q = placed ??= new PlacedQuad();
        if (q.Version == poseVersion && ReferenceEquals(q.Sprite, s) && q.FlipX == flipX && q.FlipY == flipY && q.Projection.SameAs(projection))
            return q;
        var m = Transform.LocalToWorldMatrix;
        float ppu = projection.PixelsPerUnit;
        var origin = projection.ToTarget(m.Translation);
        var ax = new Vector2(m.M11, m.M12) * ppu;
        var ay = new Vector2(m.M21, m.M22) * ppu;
        var size = s.WorldSize;
        float x0 = -s.Pivot.X * size.X, y0 = -s.Pivot.Y * size.Y;
        s.GetUv(out var uvMin, out var uvMax);
        float u0 = uvMin.X, u1 = uvMax.X, vTop = uvMin.Y, vBottom = uvMax.Y;
        float x1 = x0 + size.X, y1 = y0 + size.Y;
        // A flip mirrors the corners about the pivot; each corner keeps its texture coordinate.
        if (flipX) (x0, x1, u0, u1) = (-x1, -x0, u1, u0);
        if (flipY) (y0, y1, vBottom, vTop) = (-y1, -y0, vTop, vBottom);
        q.Item = new DrawItem { Texture = s.Texture, Clip = -1, Source = this };
        SetCorners(ref q.Item, origin, ax, ay, x0, y0, x1, y1, u0, vBottom, u1, vTop);
        q.Version = poseVersion;
        q.Sprite = s;
        q.FlipX = flipX;
        q.FlipY = flipY;
        q.Projection = projection;
        return q;
    }

    internal override void Emit(DrawPass pass, in CameraProjection projection)
    {
        var s = sprite!;
        if (drawMode == SpriteDrawMode.Simple)
        {
            var q = PlaceQuad(in projection).Item;
            q.Color = color;
            q.Material = SharedMaterial;
            q.Properties = HasPropertyBlock ? PropertyBlock : null;
            q.MaskInteraction = (byte)MaskInteraction;
            pass.Items.Add(q);
            return;
        }

        var m = Transform.LocalToWorldMatrix;
        // The local plane maps affinely to target pixels: origin plus x and y axes.
        float ppu = projection.PixelsPerUnit;
        var origin = projection.ToTarget(m.Translation);
        var ax = new Vector2(m.M11, m.M12) * ppu;
        var ay = new Vector2(m.M21, m.M22) * ppu;
        var item = new DrawItem
        {
            Texture = s.Texture,
            Color = color,
            Material = SharedMaterial,
            Properties = HasPropertyBlock ? PropertyBlock : null,
            Clip = -1,
            MaskInteraction = (byte)MaskInteraction,
            Source = this,
        };
        Span<Segment> xs = stackalloc Segment[MaxTilesPerAxis + 2];
        Span<Segment> ys = stackalloc Segment[MaxTilesPerAxis + 2];
        var border = s.Border; // left, bottom, right, top
        var rect = s.Rect;
        bool tiled = drawMode == SpriteDrawMode.Tiled;
        int nx = BuildAxis(xs, size.X, s.Pivot.X, rect.X, rect.X + rect.Width, border.X, border.Z, s.PixelsPerUnit, tiled, flipX);
        int ny = BuildAxis(ys, size.Y, s.Pivot.Y, rect.Y, rect.Y + rect.Height, border.Y, border.W, s.PixelsPerUnit, tiled, flipY);
        float tw = s.Texture.Width, th = s.Texture.Height;
        for (int j = 0; j < ny; j++)
        {
            var y = ys[j];
            float vBottom = 1f - y.T0 / th, vTop = 1f - y.T1 / th;
            for (int i = 0; i < nx; i++)
            {
                var x = xs[i];
                AddQuad(pass, ref item, origin, ax, ay, x.P0, y.P0, x.P1, y.P1, x.T0 / tw, vBottom, x.T1 / tw, vTop);
            }
        }
    }

    private static void AddQuad(DrawPass pass, ref DrawItem item, Vector2 origin, Vector2 ax, Vector2 ay,
        float x0, float y0, float x1, float y1, float u0, float vBottom, float u1, float vTop)
    {
        SetCorners(ref item, origin, ax, ay, x0, y0, x1, y1, u0, vBottom, u1, vTop);
        pass.Items.Add(item);
    }

    private static void SetCorners(ref DrawItem item, Vector2 origin, Vector2 ax, Vector2 ay,
        float x0, float y0, float x1, float y1, float u0, float vBottom, float u1, float vTop)
    {
        item.P0 = origin + ax * x0 + ay * y0;
        item.P1 = origin + ax * x0 + ay * y1;
        item.P2 = origin + ax * x1 + ay * y1;
        item.P3 = origin + ax * x1 + ay * y0;
        item.Uv0 = new Vector2(u0, vBottom);
        item.Uv1 = new Vector2(u0, vTop);
        item.Uv2 = new Vector2(u1, vTop);
        item.Uv3 = new Vector2(u1, vBottom);
    }

    /// <summary>
    /// Splits one axis of a sliced or tiled sprite into stretches: the two borders keep their size (shrunk together
    /// when the length is too short for them) and the centre is stretched (sliced) or repeated and cut (tiled).
    /// </summary>
    private static int BuildAxis(Span<Segment> into, float length, float pivot, float px0, float px1, float borderLow, float borderHigh,
        float ppu, bool tiled, bool flip)
    {
        float start = -pivot * length;
        float low = Math.Max(0f, borderLow) / ppu, high = Math.Max(0f, borderHigh) / ppu;
        if (low + high > length && low + high > 0f)
        {
            float k = length / (low + high);
            low *= k;
            high *= k;
        }
        int n = 0;
        float cLow = px0 + Math.Max(0f, borderLow), cHigh = px1 - Math.Max(0f, borderHigh);
        if (low > 0f) into[n++] = new Segment { P0 = start, P1 = start + low, T0 = px0, T1 = cLow };
        float centreStart = start + low, centreLength = length - low - high;
        if (centreLength > 0f)
        {
            float tile = (cHigh - cLow) / ppu;
            if (!tiled || tile <= 0f)
            {
                into[n++] = new Segment { P0 = centreStart, P1 = centreStart + centreLength, T0 = cLow, T1 = cHigh };
            }
            else
            {
                int count = (int)MathF.Ceiling(centreLength / tile - 1e-4f);
                if (count > MaxTilesPerAxis)
                {
                    count = MaxTilesPerAxis;
                    tile = centreLength / count;
                }
                for (int i = 0; i < count; i++)
                {
                    float p0 = centreStart + i * tile;
                    float p1 = Math.Min(p0 + tile, centreStart + centreLength);
                    float frac = (p1 - p0) / tile;
                    into[n++] = new Segment { P0 = p0, P1 = p1, T0 = cLow, T1 = cLow + (cHigh - cLow) * frac };
                }
            }
        }
        if (high > 0f) into[n++] = new Segment { P0 = start + length - high, P1 = start + length, T0 = cHigh, T1 = px1 };
        if (flip)
        {
            for (int i = 0; i < n; i++)
            {
                var g = into[i];
                into[i] = new Segment { P0 = -g.P1, P1 = -g.P0, T0 = g.T1, T1 = g.T0 };
            }
        }
        return n;
    }
}

/// <summary>
/// Sorts its object's subtree as one unit among the other renderers, by the group's layer, order and z; inside,
/// the members (renderers and nested groups) sort among themselves by the same rules.
/// </summary>
public sealed class SortingGroup : Behaviour
{
    [SerializeField] private string sortingLayerName = "Default";
    [SerializeField] private int sortingOrder;

    private SortingLayerRank sortingLayerRank;

    // Render-world bookkeeping: the enclosing group (cached per hierarchy stamp) and this frame's sort key.
    internal SortingGroup? cachedParentGroup;
    internal int cachedParentStamp;
    internal RenderWorld.UnitKey frameKey;
    internal int frameKeyStamp;

    public string SortingLayerName
    {
        get => sortingLayerName;
        set
        {
            sortingLayerName = string.IsNullOrEmpty(value) ? "Default" : value;
            sortingLayerRank = default;
        }
    }

    public int SortingLayerIndex => sortingLayerRank.Of(sortingLayerName);

    public int SortingOrder
    {
        get => sortingOrder;
        set => sortingOrder = value;
    }

    protected internal override void OnEnable() => GameEngine.Current.Service<RenderWorld>().GroupChanged(+1);

    protected internal override void OnDisable() => GameEngine.CurrentOrNull?.TryGetService<RenderWorld>()?.GroupChanged(-1);
}
