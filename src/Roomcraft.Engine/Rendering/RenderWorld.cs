using System.Numerics;
using System.Runtime.InteropServices;

namespace Roomcraft.Engine;

/// <summary>
/// The renderers of one engine and the frame's draw list. In the Draw phase (order 0) it rebuilds
/// <see cref="Frame"/>: one pass per camera that draws this frame, in depth order, holding the visible renderers
/// the camera sees, sorted by sorting layer, sorting order, then farther z first, then creation order, with sorting
/// groups kept together as units. Draw orders 100..999 belong to later stages (screen-space UI at 100); the
/// backend presents at 1000.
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
        if (entries.Length < renderers.Count) entries = new Entry[Math.Max(renderers.Count, entries.Length * 2)];

        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsVisible) continue;
            var so = r.SceneObject;
            if ((mask & (1 << so.Layer)) == 0) continue;
            float z = r.Transform.Position.Z;
            if (!(z >= zNear && z <= zFar)) continue;
            var own = new UnitKey(r.SortingLayerIndex, r.SortingOrder, z, r.InstanceId);
            ref var e = ref entries[n++];
            e.Renderer = i;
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

        var span = entries.AsSpan(0, n);
        EntrySort.Sort(span, new EntryComparer(pathPool));
        if (enabledMasks > 0) CollectMasks(span);
        var tints = Engine.TryGetService<Lighting2D>()?.TintsByRank();
        for (int i = 0; i < n; i++)
        {
            var r = renderers[span[i].Renderer];
            int start = pass.Items.Count;
            try
            {
                r.Emit(pass, projection);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Drawing {r.GetType().Name} on '{r.Name}' failed");
            }
            if (pass.Items.Count > start) Decorate(pass, r, span[i].Top, start, tints, projection);
        }
        passMasks.Clear();
    }

    // ---- light, masks and local frames of the emitted quads -----------------------------------------------------

    /// <summary>
    /// The pass's sprite masks, each with one of the four mask channels: masks with the same range share a channel
    /// (they affect the same renderers); a fifth distinct range shares a channel with an earlier one.
    /// </summary>
    private void CollectMasks(Span<Entry> span)
    {
        passMasks.Clear();
        maskRanges.Clear();
        foreach (ref readonly var e in span)
        {
            if (renderers[e.Renderer] is not SpriteMask mask) continue;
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

        public static int Compare(in UnitKey a, in UnitKey b)
        {
            if (a.LayerAndOrder != b.LayerAndOrder) return a.LayerAndOrder < b.LayerAndOrder ? -1 : 1;
            // Farther (greater z) draws first.
            if (a.Z != b.Z) return a.Z > b.Z ? -1 : 1;
            return a.Id.CompareTo(b.Id);
        }
    }

    private struct Entry
    {
        public UnitKey Top;
        public int PathStart;
        public int PathLength;
        public int Renderer;
    }

    private readonly struct EntryComparer(UnitKey[] pool)
    {
        public int Compare(in Entry a, in Entry b)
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
    /// Introspective sort of the frame's entries. The framework's span sort boxes a struct comparer and makes a
    /// delegate on every call; this one allocates nothing.
    /// </summary>
    private static class EntrySort
    {
        private const int InsertionLimit = 16;

        public static void Sort(Span<Entry> items, EntryComparer comparer)
        {
            if (items.Length < 2) return;
            int depthLimit = 2 * (BitOperations.Log2((uint)items.Length) + 1);
            IntroSort(items, depthLimit, comparer);
        }

        private static void IntroSort(Span<Entry> items, int depthLimit, EntryComparer c)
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

        private static int Partition(Span<Entry> a, EntryComparer c)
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

        private static void InsertionSort(Span<Entry> a, EntryComparer c)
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

        private static void HeapSort(Span<Entry> a, EntryComparer c)
        {
            int n = a.Length;
            for (int i = n / 2 - 1; i >= 0; i--) SiftDown(a, i, n, c);
            for (int end = n - 1; end > 0; end--)
            {
                Swap(a, 0, end);
                SiftDown(a, 0, end, c);
            }
        }

        private static void SiftDown(Span<Entry> a, int i, int n, EntryComparer c)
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

        private static void Swap(Span<Entry> a, int i, int j) => (a[i], a[j]) = (a[j], a[i]);
    }
}
