namespace Roomcraft.Engine.UI;

/// <summary>Something with a size the layout asks for: minimum, preferred and flexible, per axis. Negative means "no opinion".</summary>
public interface ILayoutElement
{
    /// <summary>Called before the widths are read, children first.</summary>
    void CalculateLayoutInputHorizontal();

    /// <summary>Called before the heights are read, children first (after the widths were set).</summary>
    void CalculateLayoutInputVertical();

    float MinWidth { get; }

    float PreferredWidth { get; }

    float FlexibleWidth { get; }

    float MinHeight { get; }

    float PreferredHeight { get; }

    float FlexibleHeight { get; }

    /// <summary>Among the elements of one object, the highest priority with an opinion wins.</summary>
    int LayoutPriority { get; }
}

/// <summary>Something that sets rectangles: widths first, then heights.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();

    void SetLayoutVertical();
}

/// <summary>A controller of its children's rectangles.</summary>
public interface ILayoutGroup : ILayoutController
{
}

/// <summary>A controller of its own rectangle; it runs before the groups on the same object.</summary>
public interface ILayoutSelfController : ILayoutController
{
}

/// <summary>A child that can ask its layout group to leave it alone.</summary>
public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}

/// <summary>Which properties of a rectangle a layout controller sets.</summary>
[Flags]
public enum DrivenTransformProperties
{
    None = 0,
    AnchoredPositionX = 1 << 1,
    AnchoredPositionY = 1 << 2,
    AnchorMinX = 1 << 8,
    AnchorMinY = 1 << 9,
    AnchorMaxX = 1 << 10,
    AnchorMaxY = 1 << 11,
    SizeDeltaX = 1 << 12,
    SizeDeltaY = 1 << 13,
    PivotX = 1 << 14,
    PivotY = 1 << 15,
    AnchoredPosition = AnchoredPositionX | AnchoredPositionY,
    AnchorMin = AnchorMinX | AnchorMinY,
    AnchorMax = AnchorMaxX | AnchorMaxY,
    Anchors = AnchorMin | AnchorMax,
    SizeDelta = SizeDeltaX | SizeDeltaY,
    Pivot = PivotX | PivotY,
}

/// <summary>
/// The record of what a layout controller drives, kept so layout code can say so. The engine has no editor that
/// would lock the driven fields, so it changes nothing by itself.
/// </summary>
public struct DrivenRectTransformTracker
{
    private int count;

    /// <summary>Rectangles recorded since the last <see cref="Clear"/>.</summary>
    public readonly int Count => count;

    public void Add(object driver, RectTransform rectTransform, DrivenTransformProperties properties) => count++;

    public void Clear() => count = 0;
}

/// <summary>Paddings of a layout group, in canvas units.</summary>
public sealed class RectOffset
{
    [SerializeField] private float left;
    [SerializeField] private float right;
    [SerializeField] private float top;
    [SerializeField] private float bottom;

    public RectOffset()
    {
    }

    public RectOffset(float left, float right, float top, float bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    public float Left { get => left; set => left = value; }

    public float Right { get => right; set => right = value; }

    public float Top { get => top; set => top = value; }

    public float Bottom { get => bottom; set => bottom = value; }

    public float Horizontal => left + right;

    public float Vertical => top + bottom;

    public override string ToString() => $"RectOffset (l:{left} r:{right} t:{top} b:{bottom})";
}

/// <summary>Reads the layout sizes of a rectangle from the layout elements on its object.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => GetLayoutProperty(rect, static e => e.MinWidth, 0f);

    public static float GetPreferredWidth(RectTransform rect) =>
        MathF.Max(GetLayoutProperty(rect, static e => e.MinWidth, 0f), GetLayoutProperty(rect, static e => e.PreferredWidth, 0f));

    public static float GetFlexibleWidth(RectTransform rect) => GetLayoutProperty(rect, static e => e.FlexibleWidth, 0f);

    public static float GetMinHeight(RectTransform rect) => GetLayoutProperty(rect, static e => e.MinHeight, 0f);

    public static float GetPreferredHeight(RectTransform rect) =>
        MathF.Max(GetLayoutProperty(rect, static e => e.MinHeight, 0f), GetLayoutProperty(rect, static e => e.PreferredHeight, 0f));

    public static float GetFlexibleHeight(RectTransform rect) => GetLayoutProperty(rect, static e => e.FlexibleHeight, 0f);

    /// <summary>The value of the highest-priority enabled element with an opinion (the largest among equals), else the default.</summary>
    public static float GetLayoutProperty(RectTransform rect, Func<ILayoutElement, float> property, float defaultValue)
        => GetLayoutProperty(rect, property, defaultValue, out _);

    public static float GetLayoutProperty(RectTransform rect, Func<ILayoutElement, float> property, float defaultValue, out ILayoutElement? source)
    {
        source = null;
        if (rect == null) return defaultValue;
        float value = defaultValue;
        int best = int.MinValue;
        foreach (var c in rect.SceneObject.Components)
        {
            if (c is not ILayoutElement e || !LayoutRebuilder.IsLive(c)) continue;
            int priority = e.LayoutPriority;
            if (priority < best) continue;
            float v = property(e);
            if (v < 0f) continue;
            if (priority > best)
            {
                value = v;
                best = priority;
                source = e;
            }
            else if (v > value)
            {
                value = v;
                source = e;
            }
        }
        return value;
    }
}

/// <summary>Marks rectangles whose layout must be worked out again; the canvas system does it in the layout step.</summary>
public static class LayoutRebuilder
{
    /// <summary>
    /// Marks the layout around <paramref name="rect"/>: the topmost enabled layout group above it (or the rectangle
    /// itself when it controls its own layout) is laid out again in the frame's layout step.
    /// </summary>
    public static void MarkLayoutForRebuild(RectTransform? rect)
    {
        if (rect == null || rect.SceneObject.IsDormant) return;
        var engine = GameEngine.CurrentOrNull;
        if (engine == null) return;
        var root = rect;
        while (true)
        {
            var parent = root.ParentRect;
            if (parent == null || !HasLive<ILayoutGroup>(parent)) break;
            root = parent;
        }
        if (ReferenceEquals(root, rect) && !HasLive<ILayoutController>(root)) return;
        engine.Service<CanvasSystem>().QueueLayout(root);
    }

    /// <summary>Lays out <paramref name="root"/> and its subtree now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform? root)
    {
        if (root == null || root.SceneObject.IsDormant) return;
        Rebuild(root);
    }

    internal static void Rebuild(RectTransform root)
    {
        if (!root.SceneObject.ActiveInHierarchy) return;
        Calculate(root, static e => e.CalculateLayoutInputHorizontal());
        Control(root, static c => c.SetLayoutHorizontal());
        Calculate(root, static e => e.CalculateLayoutInputVertical());
        Control(root, static c => c.SetLayoutVertical());
    }

    /// <summary>Children first, so a group sees its children's sizes; subtrees without layout are skipped.</summary>
    private static void Calculate(RectTransform rect, Action<ILayoutElement> step)
    {
        var elements = Live<ILayoutElement>(rect);
        if (elements.Count == 0 && !HasLive<ILayoutGroup>(rect)) return;
        foreach (var child in rect.Transform.Children.ToArray())
        {
            var c = RectTransform.Of(child);
            if (c != null && child.SceneObject.ActiveInHierarchy) Calculate(c, step);
        }
        foreach (var e in elements) Run(e, step);
    }

    /// <summary>Own-size controllers first, then groups; then the children a controller placed.</summary>
    private static void Control(RectTransform rect, Action<ILayoutController> step)
    {
        var controllers = Live<ILayoutController>(rect);
        if (controllers.Count == 0) return;
        foreach (var c in controllers)
            if (c is ILayoutSelfController) Run(c, step);
        foreach (var c in controllers)
            if (c is not ILayoutSelfController) Run(c, step);
        foreach (var child in rect.Transform.Children.ToArray())
        {
            var c = RectTransform.Of(child);
            if (c != null && child.SceneObject.ActiveInHierarchy) Control(c, step);
        }
    }

    private static void Run<T>(T target, Action<T> step)
    {
        try
        {
            step(target);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Layout of {target?.GetType().Name} failed");
        }
    }

    internal static bool IsLive(Component c) => c is not Behaviour b || b.IsActiveAndEnabled;

    private static bool HasLive<T>(RectTransform rect) where T : class
    {
        foreach (var c in rect.SceneObject.Components)
            if (c is T && IsLive(c)) return true;
        return false;
    }

    private static List<T> Live<T>(RectTransform rect) where T : class
    {
        var list = new List<T>();
        foreach (var c in rect.SceneObject.Components)
            if (c is T t && IsLive(c)) list.Add(t);
        return list;
    }
}

/// <summary>Questions about the canvas system's work in the current frame.</summary>
public static class CanvasUpdateRegistry
{
    /// <summary>True while the layout step is laying rectangles out; marks made then take effect next frame.</summary>
    public static bool IsRebuildingLayout() => GameEngine.CurrentOrNull?.TryGetService<CanvasSystem>()?.IsRebuildingLayout ?? false;
}
