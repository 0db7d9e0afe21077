using System.Numerics;

namespace Roomcraft.Engine.UI;

/// <summary>
/// The rectangle of a UI object, placed from its parent's rectangle: anchors (fractions of the parent rectangle),
/// a pivot (fraction of its own rectangle), an anchored position (pivot relative to the anchor reference point) and
/// a size delta (size beyond the anchors' span). It sits next to the object's <see cref="Engine.Transform"/> and
/// keeps the transform's local x and y in step: writing the transform's position moves the anchored position, a
/// parent that changes size keeps the anchored position and moves the transform. Units are those of the canvas:
/// logical pixels for screen overlays, world units for camera and world canvases.
/// </summary>
public sealed class RectTransform : Behaviour
{
    public enum Edge { Left = 0, Right = 1, Top = 2, Bottom = 3 }

    public enum Axis { Horizontal = 0, Vertical = 1 }

    /// <summary>A new object named <paramref name="name"/> under <paramref name="parent"/> with a rect between two anchors.</summary>
    public static RectTransform CreateChild(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 sizeDelta, Vector2 anchoredPosition = default)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        var rect = o.AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.SizeDelta = sizeDelta;
        rect.AnchoredPosition = anchoredPosition;
        return rect;
    }

    [SerializeField] private Vector2 anchorMin = new(0.5f, 0.5f);
    [SerializeField] private Vector2 anchorMax = new(0.5f, 0.5f);
    [SerializeField] private Vector2 anchoredPosition;
    [SerializeField] private Vector2 sizeDelta = new(100f, 100f);
    [SerializeField] private Vector2 pivot = new(0.5f, 0.5f);

    // The transform's local x/y as this rectangle last saw or wrote it. Copied with the object, so a copy whose
    // transform was placed afresh (Instantiate at a position) is told apart from one that keeps its layout.
    [SerializeField] private Vector2 placedLocal;

    private bool placed;
    private Vector2 placedRef;
    private Vector2 knownSize;
    private bool sizeKnown;
    internal Transform? knownParent;

    // ---- values ---------------------------------------------------------------------------------------------

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set
        {
            if (value != anchorMin) ChangeGeometry(value, anchorMax, sizeDelta, pivot, null);
        }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set
        {
            if (value != anchorMax) ChangeGeometry(anchorMin, value, sizeDelta, pivot, null);
        }
    }

    /// <summary>The pivot's offset from the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Sync();
            return anchoredPosition;
        }
        set
        {
            Sync();
            if (value == anchoredPosition) return;
            anchoredPosition = value;
            Place();
        }
    }

    /// <summary>The anchored position with the transform's local z.</summary>
    public Vector3 AnchoredPosition3D
    {
        get
        {
            var a = AnchoredPosition;
            return new Vector3(a.X, a.Y, Transform.LocalPosition.Z);
        }
        set
        {
            var l = Transform.LocalPosition;
            if (l.Z != value.Z) Transform.LocalPosition = new Vector3(l.X, l.Y, value.Z);
            AnchoredPosition = new Vector2(value.X, value.Y);
        }
    }

    /// <summary>Size beyond the span of the anchors: the whole size for point anchors.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set
        {
            if (value != sizeDelta) ChangeGeometry(anchorMin, anchorMax, value, pivot, null);
        }
    }

    public Vector2 Pivot
    {
        get => pivot;
        set
        {
            if (value != pivot) ChangeGeometry(anchorMin, anchorMax, sizeDelta, value, null);
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get
        {
            var a = AnchoredPosition;
            return a - sizeDelta * pivot;
        }
        set
        {
            var offset = value - OffsetMin;
            ChangeGeometry(anchorMin, anchorMax, sizeDelta - offset, pivot, anchoredPosition + offset * (Vector2.One - pivot));
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get
        {
            var a = AnchoredPosition;
            return a + sizeDelta * (Vector2.One - pivot);
        }
        set
        {
            var offset = value - OffsetMax;
            ChangeGeometry(anchorMin, anchorMax, sizeDelta + offset, pivot, anchoredPosition + offset * pivot);
        }
    }

    /// <summary>The rectangle in this object's local space: its origin is the pivot.</summary>
    public Rect Rect
    {
        get
        {
            var size = ParentSize() * (anchorMax - anchorMin) + sizeDelta;
            return new Rect(-pivot * size, size);
        }
    }

    /// <summary>The rectangle of the parent object, or null at the top of a UI tree.</summary>
    public RectTransform? ParentRect => Transform.Parent?.SceneObject.GetComponent<RectTransform>();

    // ---- operations --------------------------------------------------------------------------------------------

    /// <summary>Sets the size along one axis, keeping the anchors (the size delta takes the difference).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        int i = (int)axis;
        var parent = ParentSize();
        var d = sizeDelta;
        Set(ref d, i, size - Get(parent, i) * (Get(anchorMax, i) - Get(anchorMin, i)));
        SizeDelta = d;
    }

    /// <summary>
    /// Pins the rectangle to one edge of the parent: both anchors on that edge along the edge's axis, the given
    /// distance from it and the given size.
    /// </summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool end = edge is Edge.Top or Edge.Right;
        float anchor = end ? 1f : 0f;
        var aMin = anchorMin;
        var aMax = anchorMax;
        Set(ref aMin, axis, anchor);
        Set(ref aMax, axis, anchor);
        var d = sizeDelta;
        Set(ref d, axis, size);
        Sync();
        var a = anchoredPosition;
        float p = Get(pivot, axis);
        Set(ref a, axis, end ? -inset - size * (1f - p) : inset + size * p);
        ChangeGeometry(aMin, aMax, d, pivot, a);
    }

    /// <summary>Fills four corners (bottom-left, top-left, top-right, bottom-right) in local space.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners == null || corners.Length < 4)
        {
            Log.Error("GetLocalCorners needs an array of four points.");
            return;
        }
        var r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0);
        corners[1] = new Vector3(r.XMin, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.YMin, 0);
    }

    /// <summary>Fills four corners (bottom-left, top-left, top-right, bottom-right) in world space.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners == null || corners.Length < 4)
        {
            Log.Error("GetWorldCorners needs an array of four points.");
            return;
        }
        SyncChain();
        GetLocalCorners(corners);
        var m = Transform.LocalToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    /// <summary>Brings the transforms of this rectangle and its ancestors up to date with their layout now.</summary>
    public void ForceUpdateRectTransforms() => SyncChain();

    /// <summary>The rectangle of an object, or null when it has none.</summary>
    public static RectTransform? Of(Transform? t) => t?.SceneObject.GetComponent<RectTransform>();

    // ---- life cycle --------------------------------------------------------------------------------------------

    protected internal override void OnCreate()
    {
        knownParent = Transform.Parent;
        Sync();
        knownSize = Rect.Size;
        sizeKnown = true;
    }

    protected internal override void OnEnable()
    {
        GameEngine.Current.Service<CanvasSystem>();
        LayoutRebuilder.MarkLayoutForRebuild(this);
    }

    protected internal override void OnDisable() => LayoutRebuilder.MarkLayoutForRebuild(this);

    // ---- keeping the transform in step -------------------------------------------------------------------------

    private Vector2 ParentSize()
    {
        var p = ParentRect;
        return p == null ? Vector2.Zero : p.Rect.Size;
    }

    /// <summary>Where the pivot sits when the anchored position is zero, in the parent's local space.</summary>
    private Vector2 AnchorReference()
    {
        var p = ParentRect;
        if (p == null) return Vector2.Zero;
        var pr = p.Rect;
        return pr.Min + pr.Size * (anchorMin + (anchorMax - anchorMin) * pivot);
    }

    /// <summary>
    /// Reconciles the anchored position with the transform: a transform moved from outside gives the anchored
    /// position; otherwise the anchored position places the transform (after a parent changed its rectangle).
    /// </summary>
    internal void Sync()
    {
        var t = Transform;
        var local = t.LocalPosition;
        var xy = new Vector2(local.X, local.Y);
        var reference = AnchorReference();
        if (xy != placedLocal)
        {
            anchoredPosition = xy - reference;
            placedLocal = xy;
        }
        else if (!placed || reference != placedRef)
        {
            var target = reference + anchoredPosition;
            if (target != xy)
            {
                t.LocalPosition = new Vector3(target.X, target.Y, local.Z);
                var back = t.LocalPosition;
                placedLocal = new Vector2(back.X, back.Y);
            }
        }
        placedRef = reference;
        placed = true;
    }

    internal void SyncChain()
    {
        ParentRect?.SyncChain();
        Sync();
    }

    private void Place()
    {
        var t = Transform;
        var reference = AnchorReference();
        var target = reference + anchoredPosition;
        var local = t.LocalPosition;
        if (local.X != target.X || local.Y != target.Y) t.LocalPosition = new Vector3(target.X, target.Y, local.Z);
        var back = t.LocalPosition;
        placedLocal = new Vector2(back.X, back.Y);
        placedRef = reference;
        placed = true;
    }

    /// <summary>
    /// Applies new anchors, size and pivot (and optionally an anchored position) as one change: children take in
    /// pending transform moves first, then follow the new rectangle; size changes are reported.
    /// </summary>
    internal void ChangeGeometry(Vector2 newAnchorMin, Vector2 newAnchorMax, Vector2 newSizeDelta, Vector2 newPivot, Vector2? newAnchored)
    {
        Sync();
        PrepareChildren(this);
        anchorMin = newAnchorMin;
        anchorMax = newAnchorMax;
        sizeDelta = newSizeDelta;
        pivot = newPivot;
        if (newAnchored.HasValue) anchoredPosition = newAnchored.Value;
        Place();
        AfterRectChange();
    }

    /// <summary>Children (and those below stretched ones) read their transforms before the parent rectangle changes.</summary>
    private static void PrepareChildren(RectTransform rt)
    {
        var children = rt.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = Of(children[i]);
            if (c == null) continue;
            c.Sync();
            if (c.anchorMin != c.anchorMax) PrepareChildren(c);
        }
    }

    /// <summary>Children follow this rectangle; a change of size is reported here and below.</summary>
    internal void AfterRectChange()
    {
        var size = Rect.Size;
        bool resized = !sizeKnown || size != knownSize;
        knownSize = size;
        sizeKnown = true;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = Of(children[i]);
            if (c == null) continue;
            c.Sync();
            var cs = c.Rect.Size;
            if (!c.sizeKnown || cs != c.knownSize) c.AfterRectChange();
        }
        if (resized && IsActiveAndEnabled) UIBehaviour.Broadcast(SceneObject, static u => u.OnRectTransformDimensionsChange());
    }

    /// <summary>The object moved to another parent: the old and new parents hear of it, the rectangle follows the new one.</summary>
    internal void OnParentChanged()
    {
        var old = knownParent;
        knownParent = Transform.Parent;
        Sync();
        AfterRectChange();
        UIBehaviour.Broadcast(SceneObject, static u => u.OnTransformParentChanged());
        if (old != null && !old.DestroyRequested) UIBehaviour.Broadcast(old.SceneObject, static u => u.OnTransformChildrenChanged());
        if (knownParent != null) UIBehaviour.Broadcast(knownParent.SceneObject, static u => u.OnTransformChildrenChanged());
        LayoutRebuilder.MarkLayoutForRebuild(this);
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }
}
