using System.Numerics;

namespace Roomcraft.Engine.UI;

/// <summary>
/// The UI of one engine: the enabled canvases, the layout step and the drawing of canvases.
/// <list type="bullet">
/// <item>Layout phase (order 0): root canvases size themselves to the screen or their camera, then the marked
/// layout roots are laid out, shallowest first.</item>
/// <item>Draw phase (order <see cref="OverlayDrawOrder"/>): screen overlays go into one overlay pass of
/// <see cref="DrawList"/> (or of <see cref="OwnDrawList"/> when no renderer supplies a list).</item>
/// <item>Camera and world canvases are drawn by <see cref="EmitCameraCanvases"/>, which the world renderer calls
/// after it has built each camera's pass (its CameraPassBuilt hook), so they lie over that camera's world items.</item>
/// </list>
/// </summary>
public sealed class CanvasSystem : EngineService
{
    public const int LayoutOrder = 0;
    public const int OverlayDrawOrder = 100;

    private readonly List<Canvas> canvases = new();
    private readonly List<RectTransform> layoutQueue = new();
    private readonly HashSet<RectTransform> queued = new(ReferenceEqualityComparer.Instance);
    private readonly List<RectTransform> nextLayoutQueue = new();
    private readonly List<IDisposable> handles = new();

    /// <summary>The frame's draw list the overlay pass goes into; null uses <see cref="OwnDrawList"/>, cleared each frame.</summary>
    public DrawList? DrawList { get; set; }

    /// <summary>The list used while no renderer supplies one (headless tests read it).</summary>
    public DrawList OwnDrawList { get; } = new();

    /// <summary>The overlay pass of the last frame, or null when no overlay canvas drew.</summary>
    public DrawPass? OverlayPass { get; private set; }

    /// <summary>True while the layout step is laying rectangles out.</summary>
    public bool IsRebuildingLayout { get; private set; }

    /// <summary>The enabled canvases, nested ones included, in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    protected internal override void OnAttach()
    {
        handles.Add(Engine.AddPhaseHandler(FramePhase.Layout, LayoutOrder, UpdateCanvases));
        handles.Add(Engine.AddPhaseHandler(FramePhase.Draw, OverlayDrawOrder, DrawOverlay));
        Engine.ParentChanged += OnParentChanged;
        Engine.SiblingOrderChanged += OnSiblingOrderChanged;
        Engine.Service<EventSystem>();
        // The overlay joins the world renderer's frame, and camera canvases draw inside their camera's pass.
        var world = Engine.Service<RenderWorld>();
        DrawList = world.Frame;
        world.CameraPassBuilt += EmitCameraCanvases;
    }

    protected internal override void OnDetach()
    {
        foreach (var h in handles) h.Dispose();
        handles.Clear();
        Engine.ParentChanged -= OnParentChanged;
        Engine.SiblingOrderChanged -= OnSiblingOrderChanged;
        if (Engine.TryGetService<RenderWorld>() is { } world) world.CameraPassBuilt -= EmitCameraCanvases;
    }

    internal void Register(Canvas c)
    {
        if (!canvases.Contains(c)) canvases.Add(c);
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);

    // ---- hierarchy notifications ---------------------------------------------------------------------------

    private void OnParentChanged(Transform t)
    {
        if (t.DestroyRequested) return;
        var rt = RectTransform.Of(t);
        if (rt != null)
        {
            rt.OnParentChanged();
            return;
        }
        UIBehaviour.Broadcast(t.SceneObject, static u => u.OnTransformParentChanged());
        if (t.Parent != null) UIBehaviour.Broadcast(t.Parent.SceneObject, static u => u.OnTransformChildrenChanged());
    }

    private void OnSiblingOrderChanged(Transform t)
    {
        if (t.Parent != null && !t.DestroyRequested) UIBehaviour.Broadcast(t.Parent.SceneObject, static u => u.OnTransformChildrenChanged());
    }

    // ---- layout ----------------------------------------------------------------------------------------------

    internal void QueueLayout(RectTransform root)
    {
        if (IsRebuildingLayout)
        {
            // Marks made by the layout itself are honoured in the next layout step, never inside this one.
            if (!nextLayoutQueue.Contains(root)) nextLayoutQueue.Add(root);
            return;
        }
        if (queued.Add(root)) layoutQueue.Add(root);
    }

    /// <summary>Whether <paramref name="root"/> waits for the layout step.</summary>
    public bool IsQueuedForLayout(RectTransform root) => queued.Contains(root) || nextLayoutQueue.Contains(root);

    /// <summary>Sizes the root canvases and lays out what is marked; the layout step of the frame.</summary>
    public void UpdateCanvases()
    {
        if (IsRebuildingLayout) return;
        foreach (var c in canvases.ToArray())
        {
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                c.Drive();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Sizing canvas '{c.Name}' failed");
            }
        }
        if (layoutQueue.Count > 0)
        {
            var batch = layoutQueue.ToArray();
            layoutQueue.Clear();
            queued.Clear();
            Array.Sort(batch, static (a, b) => Depth(a).CompareTo(Depth(b)));
            IsRebuildingLayout = true;
            try
            {
                foreach (var root in batch)
                    if (EngineObject.Alive(root)) LayoutRebuilder.Rebuild(root);
            }
            finally
            {
                IsRebuildingLayout = false;
            }
        }
        foreach (var r in nextLayoutQueue)
            if (queued.Add(r)) layoutQueue.Add(r);
        nextLayoutQueue.Clear();
    }

    /// <summary>Lays out what is marked now, when anything is (views that need their content's size call it).</summary>
    public void UpdatePendingLayout()
    {
        if (layoutQueue.Count > 0) UpdateCanvases();
    }

    private static int Depth(RectTransform rt)
    {
        int d = 0;
        for (var t = rt.Transform.Parent; t != null; t = t.Parent) d++;
        return d;
    }

    // ---- drawing --------------------------------------------------------------------------------------------

    private void DrawOverlay()
    {
        var list = DrawList;
        if (list == null)
        {
            list = OwnDrawList;
            list.Clear();
        }
        OverlayPass = null;
        var units = OverlayUnits();
        if (units.Count == 0) return;
        var pass = list.NewPass();
        pass.Camera = null;
        foreach (var u in units) EmitUnit(u, pass, OverlayProjection);
        OverlayPass = pass;
    }

    /// <summary>Emits every screen overlay canvas into <paramref name="pass"/> (logical screen pixels).</summary>
    public void BuildOverlayPass(DrawPass pass)
    {
        foreach (var u in OverlayUnits()) EmitUnit(u, pass, OverlayProjection);
    }

    /// <summary>
    /// Emits the camera-space canvases bound to <paramref name="camera"/> and the world-space canvases it sees
    /// into that camera's pass, after its world items, in canvas sorting order. The world renderer calls this
    /// once per camera pass it builds.
    /// </summary>
    public void EmitCameraCanvases(Camera camera, DrawPass pass, CameraProjection projection)
    {
        if (camera == null || pass == null) return;
        foreach (var u in CameraUnits(camera, forRaycast: false)) EmitUnit(u, pass, projection);
    }

    /// <summary>The projection of a camera onto its target, as the world renderer builds it.</summary>
    public static CameraProjection ProjectionOf(Camera camera)
    {
        var p = camera.Transform.Position;
        var centre = camera.WorldToScreenPoint(p);
        return new CameraProjection(new Vector2(p.X, p.Y), camera.PixelsPerUnit, new Vector2(centre.X, centre.Y));
    }

    private static readonly CameraProjection OverlayProjection = new(Vector2.Zero, 1f, Vector2.Zero);

    private List<Canvas> OverlayUnits()
    {
        var result = new List<Canvas>();
        foreach (var c in canvases)
            if (IsUnit(c) && c.IsOverlay) result.Add(c);
        result.Sort(CompareUnits);
        return result;
    }

    private List<Canvas> CameraUnits(Camera camera, bool forRaycast)
    {
        var result = new List<Canvas>();
        foreach (var c in canvases)
        {
            if (!IsUnit(c)) continue;
            var root = c.RootCanvas;
            switch (root.RenderMode)
            {
                case RenderMode.ScreenSpaceCamera:
                    if (ReferenceEquals(root.WorldCamera, camera) && Canvas.IsUsable(camera)) result.Add(c);
                    break;
                case RenderMode.WorldSpace:
                    if (forRaycast ? ReferenceEquals(root.EventCamera, camera) : Layers.Contains(camera.CullingMask, root.SceneObject.Layer))
                        result.Add(c);
                    break;
            }
        }
        result.Sort(CompareUnits);
        return result;
    }

    private static bool IsUnit(Canvas c)
    {
        if (!c.IsActiveAndEnabled) return false;
        return c.OverrideSorting || c.IsRootCanvas;
    }

    /// <summary>Sorting layer, then order, then farther first (greater z), then creation order.</summary>
    private static int CompareUnits(Canvas a, Canvas b)
    {
        int c = a.SortingLayerIndex.CompareTo(b.SortingLayerIndex);
        if (c != 0) return c;
        c = a.SortingOrder.CompareTo(b.SortingOrder);
        if (c != 0) return c;
        c = b.Transform.Position.Z.CompareTo(a.Transform.Position.Z);
        if (c != 0) return c;
        return a.InstanceId.CompareTo(b.InstanceId);
    }

    private sealed class MaskNode(RectMask2D mask, MaskNode? parent)
    {
        public readonly RectMask2D Mask = mask;
        public readonly MaskNode? Parent = parent;
        public bool ClipKnown;
        public Rect Clip;
        public bool Empty;
        public int ClipIndex = -1;
    }

    private struct WalkState
    {
        public float Alpha;
        public bool Blocks;
        public MaskNode? Masks;
    }

    /// <summary>The groups above a unit that starts below the root (a nested canvas with its own sorting).</summary>
    private static WalkState InitialState(Canvas unit)
    {
        var state = new WalkState { Alpha = 1f, Blocks = true };
        var chain = new List<SceneObject>();
        for (var t = unit.Transform.Parent; t != null; t = t.Parent) chain.Add(t.SceneObject);
        for (int i = chain.Count - 1; i >= 0; i--) ApplyGroups(chain[i], ref state);
        return state;
    }

    private static void ApplyGroups(SceneObject so, ref WalkState state)
    {
        foreach (var c in so.Components)
        {
            if (c is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
            if (g.IgnoreParentGroups)
            {
                state.Alpha = g.Alpha;
                state.Blocks = g.BlocksRaycasts;
            }
            else
            {
                state.Alpha *= g.Alpha;
                state.Blocks &= g.BlocksRaycasts;
            }
        }
    }

    private static void ApplyMasks(SceneObject so, ref WalkState state)
    {
        foreach (var c in so.Components)
            if (c is RectMask2D m && m.IsActiveAndEnabled) state.Masks = new MaskNode(m, state.Masks);
    }

    private static bool Skip(SceneObject so, bool isUnitRoot)
    {
        if (!so.ActiveSelf || so.DestroyRequested) return true;
        if (isUnitRoot) return false;
        var nested = so.GetComponent<Canvas>();
        return nested != null && nested.IsActiveAndEnabled && nested.OverrideSorting;
    }

    private void EmitUnit(Canvas unit, DrawPass pass, in CameraProjection projection)
    {
        float ppu = unit.ReferencePixelsPerUnit;
        var state = InitialState(unit);
        EmitTree(unit.Transform, state, pass, projection, ppu, true);
    }

    private void EmitTree(Transform t, WalkState state, DrawPass pass, in CameraProjection projection, float ppu, bool isUnitRoot)
    {
        var so = t.SceneObject;
        if (Skip(so, isUnitRoot)) return;
        RectTransform.Of(t)?.Sync();
        ApplyGroups(so, ref state);
        ApplyMasks(so, ref state);
        var comps = so.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.IsActiveAndEnabled) EmitGraphic(g, state, pass, projection, ppu);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) EmitTree(children[i], state, pass, projection, ppu, false);
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is InputField field && field.IsActiveAndEnabled) EmitCaret(field, state, pass, projection);
    }

    private void EmitGraphic(Graphic g, in WalkState state, DrawPass pass, in CameraProjection projection, float ppu)
    {
        if (!g.CanDraw) return;
        var tint = g.CurrentTint;
        var baseColor = g.Color;
        if (state.Alpha * tint.A * baseColor.A <= 0f) return;
        var mesh = g.GetMesh(ppu);
        if (mesh.QuadCount == 0) return;
        int clip = -1;
        Rect clipRect = default;
        if (state.Masks != null)
        {
            if (!ResolveClip(state.Masks, pass, projection, out clip, out clipRect)) return;
        }
        var m = g.Transform.LocalToWorldMatrix;
        var texture = g.MainTexture;
        var target = g.MainTarget;
        var quads = mesh.Quads;
        for (int i = 0; i < quads.Count; i++)
        {
            var q = quads[i];
            var p0 = projection.ToTarget(Vector3.Transform(new Vector3(q.P0, 0f), m));
            var p1 = projection.ToTarget(Vector3.Transform(new Vector3(q.P1, 0f), m));
            var p2 = projection.ToTarget(Vector3.Transform(new Vector3(q.P2, 0f), m));
            var p3 = projection.ToTarget(Vector3.Transform(new Vector3(q.P3, 0f), m));
            if (clip >= 0 && !Bounds(p0, p1, p2, p3).Overlaps(clipRect)) continue;
            var color = q.OwnColor ? q.Color.WithAlpha(q.Color.A * baseColor.A) : baseColor;
            color *= tint;
            color.A *= state.Alpha;
            pass.Items.Add(new DrawItem
            {
                Texture = target == null ? texture : null,
                SourceTarget = target,
                P0 = p0,
                P1 = p1,
                P2 = p2,
                P3 = p3,
                Uv0 = q.Uv0,
                Uv1 = q.Uv1,
                Uv2 = q.Uv2,
                Uv3 = q.Uv3,
                Color = color,
                Material = g.Material,
                Clip = clip,
                Source = g,
            });
        }
    }

    private static void EmitCaret(InputField field, in WalkState state, DrawPass pass, in CameraProjection projection)
    {
        if (!field.TryGetCaret(out var space, out var r, out var color)) return;
        int clip = -1;
        if (state.Masks != null && !ResolveClip(state.Masks, pass, projection, out clip, out _)) return;
        var m = space.LocalToWorldMatrix;
        color.A *= state.Alpha;
        pass.Items.Add(new DrawItem
        {
            P0 = projection.ToTarget(Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m)),
            P1 = projection.ToTarget(Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), m)),
            P2 = projection.ToTarget(Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m)),
            P3 = projection.ToTarget(Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), m)),
            Uv0 = new Vector2(0f, 1f),
            Uv1 = Vector2.Zero,
            Uv2 = new Vector2(1f, 0f),
            Uv3 = Vector2.One,
            Color = color,
            Clip = clip,
            Source = field,
        });
    }

    /// <summary>The clip rectangle of a mask chain in target pixels, added to the pass once; false when nothing shows.</summary>
    private static bool ResolveClip(MaskNode node, DrawPass pass, in CameraProjection projection, out int index, out Rect rect)
    {
        if (!node.ClipKnown)
        {
            var corners = new Vector3[4];
            node.Mask.RectTransform.GetWorldCorners(corners);
            var own = Bounds(projection.ToTarget(corners[0]), projection.ToTarget(corners[1]), projection.ToTarget(corners[2]), projection.ToTarget(corners[3]));
            if (node.Parent != null)
            {
                ResolveClip(node.Parent, pass, projection, out _, out var outer);
                own = node.Parent.Empty ? default : Intersect(own, outer);
                node.Empty = node.Parent.Empty;
            }
            node.Empty |= own.Width <= 0f || own.Height <= 0f;
            node.Clip = own;
            node.ClipKnown = true;
        }
        rect = node.Clip;
        if (node.Empty)
        {
            index = -1;
            return false;
        }
        if (node.ClipIndex < 0)
        {
            node.ClipIndex = pass.Clips.Count;
            pass.Clips.Add(node.Clip);
        }
        index = node.ClipIndex;
        return true;
    }

    private static Rect Bounds(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return x1 <= x0 || y1 <= y0 ? default : Rect.MinMaxRect(x0, y0, x1, y1);
    }

    // ---- raycasts -------------------------------------------------------------------------------------------

    private struct Hit
    {
        public RaycastResult Result;
        public int Unit;
        public int Order;
    }

    /// <summary>
    /// Every raycast target under a screen point, top-most first: overlays above camera canvases, later cameras
    /// above earlier ones, and within a canvas what is drawn later above what is drawn earlier. Canvas groups that
    /// do not block and rect masks that clip the point leave graphics out.
    /// </summary>
    public void Raycast(Vector2 screen, List<RaycastResult> results)
    {
        results.Clear();
        var hits = new List<Hit>();
        int unitRank = 0;
        foreach (var cam in Engine.Service<CameraRegistry>().Sorted())
        {
            if (!cam.IsActiveAndEnabled || cam.TargetTexture != null) continue;
            var vp = cam.ScreenToViewportPoint(new Vector3(screen, 0f));
            bool inside = vp.X >= 0f && vp.X < 1f && vp.Y >= 0f && vp.Y < 1f;
            foreach (var u in CameraUnits(cam, forRaycast: true))
            {
                if (inside) RaycastUnit(u, cam, screen, unitRank, hits);
                unitRank++;
            }
        }
        foreach (var u in OverlayUnits())
        {
            RaycastUnit(u, null, screen, unitRank, hits);
            unitRank++;
        }
        hits.Sort(static (a, b) => a.Unit != b.Unit ? b.Unit.CompareTo(a.Unit) : b.Order.CompareTo(a.Order));
        foreach (var h in hits) results.Add(h.Result);
    }

    private void RaycastUnit(Canvas unit, Camera? cam, Vector2 screen, int rank, List<Hit> hits)
    {
        int order = 0;
        RaycastTree(unit.Transform, InitialState(unit), unit, cam, screen, rank, ref order, hits, true);
    }

    private void RaycastTree(Transform t, WalkState state, Canvas unit, Camera? cam, Vector2 screen, int rank, ref int order, List<Hit> hits, bool isUnitRoot)
    {
        var so = t.SceneObject;
        if (Skip(so, isUnitRoot)) return;
        RectTransform.Of(t)?.Sync();
        ApplyGroups(so, ref state);
        ApplyMasks(so, ref state);
        var comps = so.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
            order++;
            if (!g.RaycastTarget || !state.Blocks) continue;
            if (!HitTest(g.RectTransform, screen, cam, out var local, out var world)) continue;
            if (!InsideMasks(state.Masks, screen, cam)) continue;
            if (!g.IsRaycastLocationValid(local)) continue;
            hits.Add(new Hit
            {
                Unit = rank,
                Order = order,
                Result = new RaycastResult
                {
                    SceneObject = so,
                    Graphic = g,
                    Canvas = unit,
                    Camera = cam,
                    ScreenPosition = screen,
                    WorldPosition = world,
                    Depth = order,
                    SortingLayer = unit.SortingLayerIndex,
                    SortingOrder = unit.SortingOrder,
                },
            });
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) RaycastTree(children[i], state, unit, cam, screen, rank, ref order, hits, false);
    }

    private static bool HitTest(RectTransform rt, Vector2 screen, Camera? cam, out Vector2 local, out Vector3 world)
    {
        if (!RectTransformUtility.ScreenPointToWorldPointInRectangle(rt, screen, cam, out world))
        {
            local = default;
            return false;
        }
        var l = rt.Transform.InverseTransformPoint(world);
        local = new Vector2(l.X, l.Y);
        return rt.Rect.Contains(local);
    }

    private static bool InsideMasks(MaskNode? node, Vector2 screen, Camera? cam)
    {
        for (var n = node; n != null; n = n.Parent)
            if (!HitTest(n.Mask.RectTransform, screen, cam, out _, out _)) return false;
        return true;
    }
}

/// <summary>Conversions between screen points and UI rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// Where the view ray through a screen point meets the rectangle's plane. <paramref name="cam"/> is the camera
    /// of the rectangle's canvas; null for screen overlays, whose world space is the logical screen.
    /// </summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector3 worldPoint)
    {
        worldPoint = default;
        if (rect == null) return false;
        rect.SyncChain();
        Vector3 origin;
        if (cam == null) origin = new Vector3(screenPoint.X, screenPoint.Y, -1e4f);
        else origin = cam.ScreenToWorldPoint(new Vector3(screenPoint, 0f));
        var dir = Vector3.UnitZ;
        var t = rect.Transform;
        var normal = t.Forward;
        float denom = Vector3.Dot(dir, normal);
        if (MathF.Abs(denom) < 1e-6f) return false;
        float d = Vector3.Dot(t.Position - origin, normal) / denom;
        worldPoint = origin + dir * d;
        return true;
    }

    /// <summary>A screen point in the rectangle's local space (its pivot is the origin).</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector2 localPoint)
    {
        localPoint = default;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, cam, out var world)) return false;
        var l = rect.Transform.InverseTransformPoint(world);
        localPoint = new Vector2(l.X, l.Y);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? cam = null)
        => ScreenPointToLocalPointInRectangle(rect, screenPoint, cam, out var p) && rect.Rect.Contains(p);

    /// <summary>A world point on the screen; for overlays (no camera) the world is the screen.</summary>
    public static Vector2 WorldToScreenPoint(Camera? cam, Vector3 worldPoint)
    {
        if (cam == null) return new Vector2(worldPoint.X, worldPoint.Y);
        var s = cam.WorldToScreenPoint(worldPoint);
        return new Vector2(s.X, s.Y);
    }
}
