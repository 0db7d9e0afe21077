using System.Numerics;
using System.Runtime.InteropServices;

namespace Roomcraft.Engine;

/// <summary>
/// The renderers of one engine and the frame's draw list. In the Draw phase (order 0) it rebuilds
/// <see cref="Frame"/>: one pass per camera that draws this frame, in depth order, holding the visible renderers
/// the camera sees, sorted by sorting layer, sorting order, then farther z first, then creation order, with sorting
/// groups kept together as units. Draw orders 100..999 belong to later stages (screen-space UI at 100); the
/// backend presents at 1000.
/// <para>
/// What lies wholly outside the part of the target a camera draws into is left out: sprites by their drawn
/// rectangle (rotation, scale and shear included) and, over the view's edge, the pieces of tiled and sliced ones;
/// particles one by one; renderers whose shader works in their local frame only as a whole; sprite masks always take
/// part; quads that camera-pass listeners add are left as they are. Each camera keeps the order of its last pass
/// and sorts again only the renderers whose sort keys changed and those that came into the pass, merged into the
/// rest.
/// </para>
/// </summary>
public sealed class RenderWorld : EngineService
{
    public const int DrawOrder = 0;

    /// <summary>Where the screen-space UI adds its pass.</summary>
    public const int ScreenUiDrawOrder = 100;

    /// <summary>Where a window backend executes and presents the draw list.</summary>
    public const int PresentDrawOrder = 1000;

    private readonly List<Renderer> renderers = new();
    private readonly List<Action<Camera, DrawPass, CameraProjection>> passListeners = new();
    private Action<Camera, DrawPass, CameraProjection>[] listenerSnapshot = [];
    private bool listenersDirty;
    private Camera[] cameraBuffer = new Camera[4];
    private Entry[] entries = new Entry[256];
    private UnitKey[] pathPool = new UnitKey[64];
    private SortingGroup[] chain = new SortingGroup[8];
    private IDisposable? drawHandler;
    private int enabledGroups;
    private int enabledMasks;
    private readonly List<(SpriteMask Mask, int Channel)> passMasks = new();
    private readonly List<(bool Custom, int Back, int Front)> maskRanges = new();
    private bool warnedMaskChannels;
    private int hierarchyStamp = 1;
    private int frameStamp;
    private int passStamp;
    private int[] fresh = new int[256];
    private int[] merged = new int[256];
    private int[] order = new int[256];
    private int[] entryOfSlot = new int[256];
    // Single quads made while the renderers are walked, by entry; each is cleared when it has gone into the pass.
    private DrawItem[] staging = new DrawItem[256];

    /// <summary>The draw list of the current frame (rebuilt every Draw phase).</summary>
    public DrawList Frame { get; } = new();

    /// <summary>The renderers that are enabled on active objects, in no particular order.</summary>
    public IReadOnlyList<Renderer> Renderers => renderers;

    /// <summary>
    /// Raised after each camera's pass was filled, with the camera's projection, so that later stages can add
    /// camera-space content to the same pass.
    /// </summary>
    public event Action<Camera, DrawPass, CameraProjection> CameraPassBuilt
    {
        add
        {
            passListeners.Add(value);
            listenersDirty = true;
        }
        remove
        {
            passListeners.Remove(value);
            listenersDirty = true;
        }
    }

    protected internal override void OnAttach()
    {
        drawHandler = Engine.AddPhaseHandler(FramePhase.Draw, DrawOrder, Build);
        Engine.ParentChanged += OnParentChanged;
        // It follows every frame from here on, so that it knows when the frame's passes have run.
        Engine.Service<OffscreenRendering>();
    }

    protected internal override void OnDetach()
    {
        drawHandler?.Dispose();
        drawHandler = null;
        Engine.ParentChanged -= OnParentChanged;
    }

    internal void Add(Renderer r)
    {
        if (r.renderSlot >= 0) return;
        r.renderSlot = renderers.Count;
        r.renderWorld = this;
        renderers.Add(r);
    }

    internal void Remove(Renderer r)
    {
        int slot = r.renderSlot;
        if (slot < 0 || slot >= renderers.Count || !ReferenceEquals(renderers[slot], r)) return;
        int last = renderers.Count - 1;
        if (slot != last)
        {
            var moved = renderers[last];
            renderers[slot] = moved;
            moved.renderSlot = slot;
        }
        renderers.RemoveAt(last);
        r.renderSlot = -1;
        r.renderWorld = null;
    }

    internal void MaskChanged(int delta) => enabledMasks = Math.Max(0, enabledMasks + delta);

    internal void GroupChanged(int delta)
    {
        enabledGroups = Math.Max(0, enabledGroups + delta);
        hierarchyStamp++;
    }

    private void OnParentChanged(Transform t) => hierarchyStamp++;

    // ---- the frame's build ------------------------------------------------------------------------------------

    /// <summary>Clears and rebuilds <see cref="Frame"/> from the cameras that draw this frame.</summary>
    public void Build()
    {
        Frame.Clear();
        Engine.TryGetService<OffscreenRendering>()?.BeginFrame(Frame);
        frameStamp++;
        var sorted = Engine.Service<CameraRegistry>().Sorted();
        int count = sorted.Count;
        if (cameraBuffer.Length < count) cameraBuffer = new Camera[Math.Max(count, cameraBuffer.Length * 2)];
        // A listener may enable or disable cameras; iterate over this frame's snapshot.
        for (int i = 0; i < count; i++) cameraBuffer[i] = sorted[i];
        for (int i = 0; i < count; i++)
        {
            var camera = cameraBuffer[i];
            cameraBuffer[i] = null!;
            if (!camera.ConsumeRender()) continue;
            var pass = Frame.NewPass();
            var projection = camera.Projection;
            FillPass(pass, camera, projection);
            RaisePassBuilt(camera, pass, projection);
        }
    }

    private void FillPass(DrawPass pass, Camera camera, in CameraProjection projection)
    {
        var target = camera.TargetTexture;
        pass.Camera = camera;
        pass.Target = target;
        pass.TargetWidth = target?.Width ?? Screen.LogicalWidth;
        pass.TargetHeight = target?.Height ?? Screen.LogicalHeight;
        pass.ClearColor = camera.ClearFlags == CameraClearFlags.SolidColor;
        pass.Background = camera.BackgroundColor;
        var vp = camera.ViewportRect;
        pass.Viewport = new Rect(vp.X * pass.TargetWidth, vp.Y * pass.TargetHeight, vp.Width * pass.TargetWidth, vp.Height * pass.TargetHeight);

        int mask = camera.CullingMask;
        float camZ = camera.Transform.Position.Z;
        float zNear = camZ + camera.NearClipPlane, zFar = camZ + camera.FarClipPlane;
        bool groups = enabledGroups > 0;
        int n = 0, pathCount = 0;
        if (entries.Length < renderers.Count)
        {
            entries = new Entry[Math.Max(renderers.Count, entries.Length * 2)];
            staging = new DrawItem[entries.Length];
        }
        var view = VisibleRect(pass, projection, out var worldMin, out var worldMax);
        int stamp = ++passStamp;

        if (entryOfSlot.Length < renderers.Count) entryOfSlot = new int[Math.Max(renderers.Count, entryOfSlot.Length * 2)];
        for (int i = 0; i < renderers.Count; i++)
        {
            entryOfSlot[i] = -1;
            var r = renderers[i];
            // What the renderer itself holds first (it is in the cache by then), its object's layer last.
            if (!r.IsVisible) continue;
            float z = r.WorldZ;
            if (!(z >= zNear && z <= zFar)) continue;
            // Masks always take part (their channels stay as they are); what has no bounds is culled quad by quad.
            bool straddles = false;
            if (r.GetCullBounds(out var min, out var max))
            {
                if (max.X < worldMin.X || min.X > worldMax.X || max.Y < worldMin.Y || min.Y > worldMax.Y) continue;
                straddles = min.X < worldMin.X || max.X > worldMax.X || min.Y < worldMin.Y || max.Y > worldMax.Y;
            }
            if ((mask & (1 << r.SceneObject.Layer)) == 0) continue;
            var own = new UnitKey(r.SortingLayerIndex, r.SortingOrder, z, r.InstanceId);
            // While the renderer is at hand (the list is walked in its own order), a single quad is made now.
            int staged = Stage(r, in projection, ref staging[n]);
            if (staged < 0) continue;
            entryOfSlot[i] = n;
            ref var e = ref entries[n++];
            e.Renderer = i;
            e.Straddles = straddles;
            e.Staged = staged > 0;
            var group = groups ? GroupOf(r) : null;
            if (group == null)
            {
                e.Top = own;
                e.PathStart = 0;
                e.PathLength = 0;
                continue;
            }
            // The path runs from the outermost group down to the renderer: the outermost is the entry's top unit.
            int depth = 0;
            for (var g = group; g != null; g = ParentGroupOf(g))
            {
                if (depth == chain.Length) Array.Resize(ref chain, depth * 2);
                chain[depth++] = g;
            }
            e.Top = KeyOf(chain[depth - 1]);
            int need = pathCount + depth;
            if (pathPool.Length < need) Array.Resize(ref pathPool, Math.Max(need, pathPool.Length * 2));
            e.PathStart = pathCount;
            e.PathLength = depth;
            for (int k = depth - 2; k >= 0; k--) pathPool[pathCount++] = KeyOf(chain[k]);
            pathPool[pathCount++] = own;
        }
        Array.Clear(chain);

        var sequence = Order(camera, n, stamp);
        if (enabledMasks > 0) CollectMasks(sequence);
        var tints = Engine.TryGetService<Lighting2D>()?.TintsByRank();
        for (int i = 0; i < sequence.Length; i++)
        {
            int index = sequence[i];
            ref readonly var e = ref entries[index];
            if (e.Staged)
            {
                AddStaged(pass, ref staging[index], e.Top, tints);
                continue;
            }
            var r = renderers[e.Renderer];
            int start = pass.Items.Count;
            // The quads of a renderer in a local frame all stay: its shader measures itself against all of them.
            bool ownFrame = UsesObjectFrame(r);
            pass.CullRect = ownFrame ? CullRect.Everything : view;
            try
            {
                r.Emit(pass, projection);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Drawing {r.GetType().Name} on '{r.Name}' failed");
            }
            // The pieces of a sprite over the view's edge (tiles, slices) are culled one by one.
            if (e.Straddles && pass.Items.Count - start > 1 && !ownFrame) CullQuads(pass, start, in view);
            if (pass.Items.Count > start) Decorate(pass, r, e.Top, start, tints, projection);
        }
        passMasks.Clear();
        // Listeners add camera-space content as it is.
        pass.CullRect = CullRect.Everything;
    }

    // ---- culling ----------------------------------------------------------------------------------------------------

    // A quad this close to the drawn part (target pixels) is kept: filtering may reach that far.
    private const float CullMargin = 1f;

    /// <summary>
    /// The part of the pass's target that is drawn (its viewport inside the target), widened by the margin, in target
    /// pixels; and the same in world units (the camera does not turn, so it is a world rectangle too).
    /// </summary>
    private static CullRect VisibleRect(DrawPass pass, in CameraProjection projection, out Vector2 worldMin, out Vector2 worldMax)
    {
        var vp = pass.Viewport;
        float x0 = Math.Max(vp.X, 0f) - CullMargin, y0 = Math.Max(vp.Y, 0f) - CullMargin;
        float x1 = Math.Min(vp.X + vp.Width, pass.TargetWidth) + CullMargin, y1 = Math.Min(vp.Y + vp.Height, pass.TargetHeight) + CullMargin;
        var a = projection.ToWorld(new Vector2(x0, y0));
        var b = projection.ToWorld(new Vector2(x1, y1));
        worldMin = new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y));
        worldMax = new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        // A degenerate projection culls nothing rather than everything.
        if (!(worldMax.X >= worldMin.X && worldMax.Y >= worldMin.Y) || !float.IsFinite(worldMin.X + worldMin.Y + worldMax.X + worldMax.Y))
        {
            worldMin = new Vector2(float.NegativeInfinity);
            worldMax = new Vector2(float.PositiveInfinity);
            return CullRect.Everything;
        }
        return new CullRect(x0, y0, x1, y1);
    }

    private static bool UsesObjectFrame(Renderer r) => r.SharedMaterial is { } m && ShaderNames.UsesObjectFrame(m.ShaderName);

    /// <summary>Drops the quads from <paramref name="start"/> on that lie wholly outside the drawn rectangle.</summary>
    private static void CullQuads(DrawPass pass, int start, in CullRect view)
    {
        var items = CollectionsMarshal.AsSpan(pass.Items);
        int kept = start;
        for (int i = start; i < items.Length; i++)
        {
            ref readonly var q = ref items[i];
            if (!view.Meets(q.P0, q.P1, q.P2, q.P3)) continue;
            if (kept != i) items[kept] = items[i];
            kept++;
        }
        if (kept < items.Length) pass.Items.RemoveRange(kept, items.Length - kept);
    }

    // ---- the order of a pass ----------------------------------------------------------------------------------------

    /// <summary>Forgets every camera's last order, so that the next passes sort in full (for checks of the order).</summary>
    internal void ForgetOrders()
    {
        foreach (var c in Engine.Service<CameraRegistry>().Cameras) c.passOrder = null;
    }

    /// <summary>
    /// The pass's entries (indices into <see cref="entries"/>) in draw order. The camera's order of its last pass is
    /// kept for the renderers still in it whose keys did not change; the others are sorted among themselves and merged
    /// in. Because every key ends in a unique instance id the order is total, so this is the order a full sort gives.
    /// </summary>
    private ReadOnlySpan<int> Order(Camera camera, int n, int stamp)
    {
        if (fresh.Length < n)
        {
            int size = Math.Max(n, fresh.Length * 2);
            fresh = new int[size];
            merged = new int[size];
            order = new int[size];
        }
        var comparer = new IndexComparer(entries, pathPool);
        var last = camera.passOrder ??= new PassOrder();
        int kept = 0, added = 0;
        bool same = last.Count == n;
        int slots = renderers.Count;
        for (int k = 0; k < last.Count; k++)
        {
            // Found by its slot in the renderer list, checked by reference (a removal moves another into its slot).
            int slot = last.Slots[k];
            int j = slot < slots && ReferenceEquals(renderers[slot], last.Renderers[k]) ? entryOfSlot[slot] : -1;
            if (j < 0)
            {
                same = false;
                continue;
            }
            if (!last.SameKey(k, in entries[j], pathPool))
            {
                same = false;
                continue;
            }
            entries[j].Kept = stamp;
            order[kept++] = j;
        }
        if (same && kept == n) return order.AsSpan(0, n);

        for (int j = 0; j < n; j++)
            if (entries[j].Kept != stamp) fresh[added++] = j;
        var news = fresh.AsSpan(0, added);
        IndexSort.Sort(news, comparer);
        // Merge the kept run (still in order: its keys are those it was sorted by) with the sorted new ones.
        int a = 0, b = 0, m = 0;
        while (a < kept && b < added)
            merged[m++] = comparer.Compare(fresh[b], order[a]) < 0 ? fresh[b++] : order[a++];
        while (a < kept) merged[m++] = order[a++];
        while (b < added) merged[m++] = fresh[b++];
        (order, merged) = (merged, order);
        last.Remember(order.AsSpan(0, n), entries, renderers, pathPool);
        return order.AsSpan(0, n);
    }

    /// <summary>A camera's last order: its renderers in draw order with the keys they were sorted by.</summary>
    internal sealed class PassOrder
    {
        public Renderer[] Renderers = new Renderer[64];
        public int[] Slots = new int[64];
        private UnitKey[] tops = new UnitKey[64];
        private int[] pathStarts = new int[64];
        private int[] pathLengths = new int[64];
        private UnitKey[] paths = new UnitKey[64];
        public int Count;

        public bool SameKey(int k, in Entry e, UnitKey[] pool)
        {
            if (!tops[k].SameAs(e.Top) || pathLengths[k] != e.PathLength) return false;
            int p = pathStarts[k];
            for (int i = 0; i < e.PathLength; i++)
                if (!paths[p + i].SameAs(pool[e.PathStart + i])) return false;
            return true;
        }

        public void Remember(ReadOnlySpan<int> sequence, Entry[] entries, List<Renderer> renderers, UnitKey[] pool)
        {
            int n = sequence.Length;
            if (Renderers.Length < n)
            {
                int size = Math.Max(n, Renderers.Length * 2);
                Renderers = new Renderer[size];
                Slots = new int[size];
                tops = new UnitKey[size];
                pathStarts = new int[size];
                pathLengths = new int[size];
            }
            else
            {
                // No references to renderers that left are kept beyond the count.
                Array.Clear(Renderers, n, Math.Max(0, Count - n));
            }
            int pathCount = 0;
            for (int i = 0; i < n; i++)
            {
                ref readonly var e = ref entries[sequence[i]];
                Renderers[i] = renderers[e.Renderer];
                Slots[i] = e.Renderer;
                tops[i] = e.Top;
                pathStarts[i] = pathCount;
                pathLengths[i] = e.PathLength;
                if (e.PathLength == 0) continue;
                if (paths.Length < pathCount + e.PathLength) Array.Resize(ref paths, Math.Max(pathCount + e.PathLength, paths.Length * 2));
                Array.Copy(pool, e.PathStart, paths, pathCount, e.PathLength);
                pathCount += e.PathLength;
            }
            Count = n;
        }
    }

    // ---- light, masks and local frames of the emitted quads -----------------------------------------------------

    /// <summary>
    /// The pass's sprite masks, each with one of the four mask channels: masks with the same range share a channel
    /// (they affect the same renderers); a fifth distinct range shares a channel with an earlier one.
    /// </summary>
    private void CollectMasks(ReadOnlySpan<int> sequence)
    {
        passMasks.Clear();
        maskRanges.Clear();
        foreach (int index in sequence)
        {
            if (renderers[entries[index].Renderer] is not SpriteMask mask) continue;
            var range = mask.UseCustomRange ? (true, Math.Min(mask.BackSortingOrder, mask.FrontSortingOrder), Math.Max(mask.BackSortingOrder, mask.FrontSortingOrder)) : (false, 0, 0);
            int channel = maskRanges.IndexOf(range);
            if (channel < 0)
            {
                channel = maskRanges.Count;
                maskRanges.Add(range);
            }
            if (channel >= MaskChannelCount && !warnedMaskChannels)
            {
                warnedMaskChannels = true;
                Log.Warning($"More than {MaskChannelCount} sprite-mask ranges in one camera; masks beyond that share a channel and reveal for each other.");
            }
            passMasks.Add((mask, channel % MaskChannelCount));
        }
    }

    /// <summary>How many independent mask channels one pass has.</summary>
    public const int MaskChannelCount = 4;

    private void Decorate(DrawPass pass, Renderer r, in UnitKey top, int start, Color?[]? tints, in CameraProjection projection)
    {
        var items = CollectionsMarshal.AsSpan(pass.Items)[start..];
        if (r is SpriteMask mask)
        {
            int channel = 0;
            foreach (var (m, c) in passMasks)
                if (ReferenceEquals(m, mask)) channel = c;
            for (int i = 0; i < items.Length; i++) items[i].IsMask = (byte)(1 + channel);
            return;
        }
        // Lighting and mask ranges follow the unit the renderer sorts as: its outermost sorting group, if any.
        int rank = (int)(top.LayerAndOrder >> 32);
        int order = (int)(uint)top.LayerAndOrder ^ int.MinValue;
        Color? tint = tints != null && rank < tints.Length ? tints[rank] : null;
        byte channels = 0;
        bool masked = r.MaskInteraction != SpriteMaskInteraction.None;
        if (masked)
            foreach (var (m, c) in passMasks)
                if (m.Affects(order)) channels |= (byte)(1 << c);
        int frame = 0;
        for (int i = 0; i < items.Length; i++)
        {
            ref var item = ref items[i];
            if (tint.HasValue) item.LightTint = tint;
            if (masked) item.MaskChannels = channels;
            if (item.Material is { } material && ShaderNames.UsesObjectFrame(material.ShaderName))
            {
                if (frame == 0) frame = AddFrame(pass, r, items, projection);
                item.Frame = frame;
            }
        }
    }

    /// <summary>1 when the renderer's one quad was made into <paramref name="into"/>, 0 when it is emitted later, −1 when it failed.</summary>
    private static int Stage(Renderer r, in CameraProjection projection, ref DrawItem into)
    {
        // Kept out of the walk over the renderers: a handler there would slow every step of it.
        try
        {
            return r.TryStageQuad(in projection, ref into) ? 1 : 0;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Drawing {r.GetType().Name} on '{r.Name}' failed");
            return -1;
        }
    }

    /// <summary>A staged quad into the pass, lit and masked as <see cref="Decorate"/> would; its slot is cleared.</summary>
    private void AddStaged(DrawPass pass, ref DrawItem quad, in UnitKey top, Color?[]? tints)
    {
        var items = pass.Items;
        int at = items.Count;
        // Written straight into the list: a DrawItem is large.
        CollectionsMarshal.SetCount(items, at + 1);
        ref var item = ref CollectionsMarshal.AsSpan(items)[at];
        item = quad;
        quad = default;
        int rank = (int)(top.LayerAndOrder >> 32);
        if (tints != null && rank < tints.Length && tints[rank] is { } tint) item.LightTint = tint;
        if (item.MaskInteraction != 0)
        {
            int order = (int)(uint)top.LayerAndOrder ^ int.MinValue;
            byte channels = 0;
            foreach (var (m, c) in passMasks)
                if (m.Affects(order)) channels |= (byte)(1 << c);
            item.MaskChannels = channels;
        }
    }

    /// <summary>Adds the renderer's local frame to the pass; 1 + its index, or 0 when its transform is degenerate.</summary>
    private static int AddFrame(DrawPass pass, Renderer r, Span<DrawItem> items, in CameraProjection projection)
    {
        var m = r.Transform.LocalToWorldMatrix;
        float ppu = projection.PixelsPerUnit;
        var origin = projection.ToTarget(m.Translation);
        var toTarget = new Matrix3x2(m.M11 * ppu, m.M12 * ppu, m.M21 * ppu, m.M22 * ppu, origin.X, origin.Y);
        if (!Matrix3x2.Invert(toTarget, out var toLocal)) return 0;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (ref readonly var item in items)
        {
            if (item.Material is not { } material || !ShaderNames.UsesObjectFrame(material.ShaderName)) continue;
            foreach (var p in (ReadOnlySpan<Vector2>)[item.P0, item.P1, item.P2, item.P3])
            {
                var l = Vector2.Transform(p, toLocal);
                min = Vector2.Min(min, l);
                max = Vector2.Max(max, l);
            }
        }
        pass.Frames.Add(new ObjectFrame(toLocal, new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y)));
        return pass.Frames.Count;
    }

    private UnitKey KeyOf(SortingGroup g)
    {
        if (g.frameKeyStamp != frameStamp)
        {
            g.frameKey = new UnitKey(g.SortingLayerIndex, g.SortingOrder, g.Transform.Position.Z, g.InstanceId);
            g.frameKeyStamp = frameStamp;
        }
        return g.frameKey;
    }

    /// <summary>The nearest enabled sorting group on the renderer's object or an ancestor.</summary>
    private SortingGroup? GroupOf(Renderer r)
    {
        if (r.cachedGroupStamp != hierarchyStamp)
        {
            r.cachedGroup = FindGroup(r.Transform);
            r.cachedGroupStamp = hierarchyStamp;
        }
        return r.cachedGroup;
    }

    private SortingGroup? ParentGroupOf(SortingGroup g)
    {
        if (g.cachedParentStamp != hierarchyStamp)
        {
            g.cachedParentGroup = g.Transform.parent is { } p ? FindGroup(p) : null;
            g.cachedParentStamp = hierarchyStamp;
        }
        return g.cachedParentGroup;
    }

    private static SortingGroup? FindGroup(Transform? t)
    {
        for (; t != null; t = t.parent)
        {
            var comps = t.SceneObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is SortingGroup { IsActiveAndEnabled: true } g) return g;
        }
        return null;
    }

    private void RaisePassBuilt(Camera camera, DrawPass pass, in CameraProjection projection)
    {
        if (passListeners.Count == 0) return;
        if (listenersDirty)
        {
            listenerSnapshot = passListeners.ToArray();
            listenersDirty = false;
        }
        foreach (var l in listenerSnapshot)
        {
            try
            {
                l(camera, pass, projection);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "Camera pass listener failed");
            }
        }
    }

    // ---- sort keys --------------------------------------------------------------------------------------------

    /// <summary>What one sorting unit (a renderer or a sorting group) sorts by, packed for quick comparison.</summary>
    internal readonly struct UnitKey
    {
        // Sorting-layer rank in the high half, sorting order (sign flipped to sort as unsigned) in the low half.
        public readonly long LayerAndOrder;
        public readonly float Z;
        public readonly int Id;

        public UnitKey(int layerRank, int order, float z, int id)
        {
            LayerAndOrder = ((long)layerRank << 32) | (uint)(order ^ int.MinValue);
            Z = z;
            Id = id;
        }

        /// <summary>The same key, bit for bit (a NaN depth equals itself).</summary>
        public bool SameAs(in UnitKey o) => LayerAndOrder == o.LayerAndOrder && Id == o.Id && BitConverter.SingleToInt32Bits(Z) == BitConverter.SingleToInt32Bits(o.Z);

        public static int Compare(in UnitKey a, in UnitKey b)
        {
            if (a.LayerAndOrder != b.LayerAndOrder) return a.LayerAndOrder < b.LayerAndOrder ? -1 : 1;
            // Farther (greater z) draws first.
            if (a.Z != b.Z) return a.Z > b.Z ? -1 : 1;
            return a.Id.CompareTo(b.Id);
        }
    }

    internal struct Entry
    {
        public UnitKey Top;
        public int PathStart;
        public int PathLength;
        public int Renderer;

        // The pass stamp when the entry kept its place from the camera's last order.
        public int Kept;

        // Its bounds reach over the edge of the view: some of its quads may lie outside.
        public bool Straddles;

        // Its one quad was made while the renderers were walked and waits in the staging quads.
        public bool Staged;
    }

    /// <summary>Compares entries by their indices into the pass's entries.</summary>
    private readonly struct IndexComparer(Entry[] entries, UnitKey[] pool)
    {
        public int Compare(int x, int y) => Compare(in entries[x], in entries[y]);

        private int Compare(in Entry a, in Entry b)
        {
            int c = UnitKey.Compare(a.Top, b.Top);
            if (c != 0) return c;
            // Same outermost group: walk down both paths to where they part.
            int n = Math.Min(a.PathLength, b.PathLength);
            for (int i = 0; i < n; i++)
            {
                c = UnitKey.Compare(pool[a.PathStart + i], pool[b.PathStart + i]);
                if (c != 0) return c;
            }
            return a.PathLength.CompareTo(b.PathLength);
        }
    }

    /// <summary>
    /// Introspective sort of indices of the frame's entries. The framework's span sort boxes a struct comparer and makes a
    /// delegate on every call; this one allocates nothing.
    /// </summary>
    private static class IndexSort
    {
        private const int InsertionLimit = 16;

        public static void Sort(Span<int> items, IndexComparer comparer)
        {
            if (items.Length < 2) return;
            int depthLimit = 2 * (BitOperations.Log2((uint)items.Length) + 1);
            IntroSort(items, depthLimit, comparer);
        }

        private static void IntroSort(Span<int> items, int depthLimit, IndexComparer c)
        {
            while (items.Length > InsertionLimit)
            {
                if (depthLimit-- == 0)
                {
                    HeapSort(items, c);
                    return;
                }
                int p = Partition(items, c);
                // Recurse into the smaller side, loop on the larger: stack depth stays logarithmic.
                if (p < items.Length - p)
                {
                    IntroSort(items[..p], depthLimit, c);
                    items = items[(p + 1)..];
                }
                else
                {
                    IntroSort(items[(p + 1)..], depthLimit, c);
                    items = items[..p];
                }
            }
            InsertionSort(items, c);
        }

        private static int Partition(Span<int> a, IndexComparer c)
        {
            int hi = a.Length - 1, mid = hi >> 1;
            // Median of three to the middle, then used as the pivot from the end.
            if (c.Compare(a[mid], a[0]) < 0) Swap(a, 0, mid);
            if (c.Compare(a[hi], a[0]) < 0) Swap(a, 0, hi);
            if (c.Compare(a[hi], a[mid]) < 0) Swap(a, mid, hi);
            Swap(a, mid, hi - 1);
            var pivot = a[hi - 1];
            int left = 0, right = hi - 1;
            while (left < right)
            {
                while (c.Compare(a[++left], pivot) < 0) { }
                while (c.Compare(pivot, a[--right]) < 0) { }
                if (left >= right) break;
                Swap(a, left, right);
            }
            if (left != hi - 1) Swap(a, left, hi - 1);
            return left;
        }

        private static void InsertionSort(Span<int> a, IndexComparer c)
        {
            for (int i = 1; i < a.Length; i++)
            {
                var x = a[i];
                int j = i - 1;
                while (j >= 0 && c.Compare(x, a[j]) < 0)
                {
                    a[j + 1] = a[j];
                    j--;
                }
                a[j + 1] = x;
            }
        }

        private static void HeapSort(Span<int> a, IndexComparer c)
        {
            int n = a.Length;
            for (int i = n / 2 - 1; i >= 0; i--) SiftDown(a, i, n, c);
            for (int end = n - 1; end > 0; end--)
            {
                Swap(a, 0, end);
                SiftDown(a, 0, end, c);
            }
        }

        private static void SiftDown(Span<int> a, int i, int n, IndexComparer c)
        {
            var x = a[i];
            while (true)
            {
                int child = 2 * i + 1;
                if (child >= n) break;
                if (child + 1 < n && c.Compare(a[child], a[child + 1]) < 0) child++;
                if (c.Compare(x, a[child]) >= 0) break;
                a[i] = a[child];
                i = child;
            }
            a[i] = x;
        }

        private static void Swap(Span<int> a, int i, int j) => (a[i], a[j]) = (a[j], a[i]);
    }
}
