/*
 * Arranges UI children in a row, a column or a grid, and lets objects override their layout sizes
 * or fit themselves to their content. Each group works in steps per axis: a calculate step stores
 * minimum, preferred and flexible totals, and a set step uses the rectangle's current size to
 * place the children. The horizontal calculate step must come first because it collects the child
 * list that the other steps share. Widths must be settled before the vertical steps, since a
 * flexible grid derives its row count from the current width. Property changes and lifecycle
 * callbacks do no layout themselves; they mark the rectangle through LayoutRebuilder.
 */
using System.Numerics;

namespace Roomcraft.Engine.UI;

/// <summary>
/// Base of the layout groups: collects the active children that do not ignore layout, keeps the totals it
/// reports as a layout element, and places children along an axis from the top-left corner of its rectangle.
/// </summary>
public abstract class LayoutGroup : UIBehaviour, ILayoutElement, ILayoutGroup
{
    [SerializeField] private RectOffset padding = new();
    [SerializeField] private TextAnchor childAlignment = TextAnchor.UpperLeft;

    /// <summary>
    /// Records which child properties this group drives. It is emptied when a new pass collects the
    /// children and when the group is disabled, and the set steps fill it again.
    /// </summary>
    protected DrivenRectTransformTracker tracker;
    /// <summary>
    /// In the three totals X holds the width and Y the height. The row, column and grid
    /// calculations include the padding in the minimum and preferred totals, but not in the
    /// flexible one.
    /// </summary>
    private Vector2 totalMinSize;
    private Vector2 totalPreferredSize;
    private Vector2 totalFlexibleSize;
    /// <summary>
    /// Rebuilt by CalculateLayoutInputHorizontal and kept until its next run, so the vertical and
    /// set steps work on the same children in the same order.
    /// </summary>
    private readonly List<RectTransform> rectChildren = new();

    public RectOffset Padding
    {
        get => padding;
        // A null value becomes a new RectOffset, because the layout code reads the padding without
        // a null check.
        set => SetProperty(ref padding, value ?? new RectOffset());
    }

    public TextAnchor ChildAlignment
    {
        get => childAlignment;
        set => SetProperty(ref childAlignment, value);
    }

    /// <summary>
    /// Reading this can change the object: a missing RectTransform is added on first use.
    /// </summary>
    public RectTransform RectTransform => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>The children laid out in the current pass.</summary>
    protected List<RectTransform> RectChildren => rectChildren;

    // ---- layout element ------------------------------------------------------------------------------------

    /// <summary>Collects the children; derived groups then compute their horizontal totals.</summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        rectChildren.Clear();
        foreach (var child in Transform.Children)
        {
            var rt = RectTransform.Of(child);
            if (rt == null || !child.SceneObject.ActiveInHierarchy) continue;
            // A child without a live ignorer is included. With ignorers, one that answers false is
            // enough to keep the child: of two ignorers answering true and false, the second wins
            // whatever their order. The child is left out only when all its live ignorers answer
            // true.
            bool include = true;
            foreach (var c in child.SceneObject.Components)
            {
                if (c is not ILayoutIgnorer ignorer || !LayoutRebuilder.IsLive(c)) continue;
                include = false;
                if (!ignorer.IgnoreLayout)
                {
                    include = true;
                    break;
                }
            }
            if (include) rectChildren.Add(rt);
        }
        // The set steps register each child again, so clearing here keeps children that have left
        // the group from staying recorded as driven.
        tracker.Clear();
    }

    /// <summary>
    /// Works on the children gathered by the horizontal step, so it must run after it.
    /// </summary>
    public abstract void CalculateLayoutInputVertical();

    public virtual float MinWidth => GetTotalMinSize(0);

    public virtual float PreferredWidth => GetTotalPreferredSize(0);

    public virtual float FlexibleWidth => GetTotalFlexibleSize(0);

    public virtual float MinHeight => GetTotalMinSize(1);

    public virtual float PreferredHeight => GetTotalPreferredSize(1);

    public virtual float FlexibleHeight => GetTotalFlexibleSize(1);

    public virtual int LayoutPriority => 0;

    // ---- layout controller -----------------------------------------------------------------------------------

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    // ---- helpers for derived groups --------------------------------------------------------------------------

    protected float GetTotalMinSize(int axis) => axis == 0 ? totalMinSize.X : totalMinSize.Y;

    protected float GetTotalPreferredSize(int axis) => axis == 0 ? totalPreferredSize.X : totalPreferredSize.Y;

    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? totalFlexibleSize.X : totalFlexibleSize.Y;

    /// <summary>
    /// Replaces all three totals of one axis and leaves the other axis alone. Axis 0 means width;
    /// any other value is treated as height.
    /// </summary>
    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        if (axis == 0)
        {
            totalMinSize.X = totalMin;
            totalPreferredSize.X = totalPreferred;
            totalFlexibleSize.X = totalFlexible;
        }
        else
        {
            totalMinSize.Y = totalMin;
            totalPreferredSize.Y = totalPreferred;
            totalFlexibleSize.Y = totalFlexible;
        }
    }

    /// <summary>The alignment along an axis as 0, 0.5 or 1 (left to right, top to bottom).</summary>
    protected float GetAlignmentOnAxis(int axis) => axis == 0 ? (int)childAlignment % 3 * 0.5f : (int)childAlignment / 3 * 0.5f;

    /// <summary>Where content of <paramref name="requiredSpaceWithoutPadding"/> starts along an axis, from the leading padding.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? padding.Horizontal : padding.Vertical);
        float available = axis == 0 ? RectTransform.Rect.Width : RectTransform.Rect.Height;
        // Negative when the content is larger than the rectangle. Start alignment then still
        // begins at the padding, while centre and end alignment shift the content back past it.
        float surplus = available - required;
        // With a width of 200, padding of 10 on both sides and content of 100, the surplus is 80;
        // centred content starts at 10 + 80 * 0.5 = 50.
        return (axis == 0 ? padding.Left : padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child at a distance from the left (x) or top (y) edge, keeping its size on that axis.</summary>
    protected void SetChildAlongAxis(RectTransform rect, int axis, float pos)
    {
        if (rect == null) return;
        // The current SizeDelta is passed on as the size, so the child is still re-anchored to the
        // top-left corner and registered as driven on this axis.
        SetChildAlongAxis(rect, axis, pos, axis == 0 ? rect.SizeDelta.X : rect.SizeDelta.Y);
    }

    /// <summary>Places and sizes a child along an axis, anchored at the top-left corner of this rectangle.</summary>
    protected void SetChildAlongAxis(RectTransform rect, int axis, float pos, float size)
    {
        if (rect == null) return;
        // Only the properties of the given axis are claimed, plus the anchors, which both axes
        // need. A child is therefore fully driven only after both axes have been set.
        tracker.Add(this, rect, axis == 0
            ? DrivenTransformProperties.Anchors | DrivenTransformProperties.AnchoredPositionX | DrivenTransformProperties.SizeDeltaX
            : DrivenTransformProperties.Anchors | DrivenTransformProperties.AnchoredPositionY | DrivenTransformProperties.SizeDeltaY);
        var sd = rect.SizeDelta;
        var ap = rect.AnchoredPosition;
        var pivot = rect.Pivot;
        if (axis == 0)
        {
            sd.X = size;
            // The anchored position refers to the pivot, not the edge: pos 10, size 100 and pivot
            // 0.5 give 60.
            ap.X = pos + size * pivot.X;
        }
        else
        {
            sd.Y = size;
            // Y grows upwards while pos is measured down from the top, hence the signs. With pos
            // 10, size 40 and pivot 0.5 the result is -30, which puts the top edge at -10.
            ap.Y = -pos - size * (1f - pivot.Y);
        }
        // Both anchors on one point make SizeDelta equal to the real size. The other axis keeps
        // the SizeDelta and AnchoredPosition read above, so the two axes can be set one after the
        // other.
        rect.ChangeGeometry(new Vector2(0f, 1f), new Vector2(0f, 1f), sd, pivot, ap);
    }

    /// <summary>True when the parent has no enabled layout group (so this group's own size change must relayout it).</summary>
    protected bool IsRootLayoutGroup
    {
        get
        {
            var parent = Transform.Parent;
            if (parent == null) return true;
            // Looks at the direct parent only; a group further up the hierarchy does not count.
            foreach (var c in parent.SceneObject.Components)
                if (c is ILayoutGroup && LayoutRebuilder.IsLive(c)) return false;
            return true;
        }
    }

    /// <summary>Sets a property and, when it changed, marks the layout.</summary>
    protected void SetProperty<T>(ref T field, T value)
    {
        // Assigning an equal value stops here, so it does not cause another layout.
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetDirty();
    }

    /// <summary>Marks this group's layout for the next layout step.</summary>
    protected void SetDirty()
    {
        // Changes made while the group is detached, dormant or inactive are stored but not marked;
        // OnEnable marks the layout later, so they still take effect.
        if (!IsAttached || SceneObject.IsDormant || !IsActive()) return;
        LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }

    protected internal override void OnCreate()
    {
        // Creates the rectangle up front, so later steps find one to lay out.
        if (GetComponent<RectTransform>() == null) SceneObject.AddComponent<RectTransform>();
    }

    protected internal override void OnEnable() => SetDirty();

    protected internal override void OnDisable()
    {
        tracker.Clear();
        // Calls the rebuilder directly because the activity check in SetDirty could suppress the
        // mark just when the group is being switched off.
        LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }

    protected internal override void OnRectTransformDimensionsChange()
    {
        // Under a live parent group the mark is skipped, since the size change normally comes from
        // that parent's own layout.
        if (IsRootLayoutGroup) SetDirty();
    }

    protected internal override void OnTransformChildrenChanged() => SetDirty();

    protected internal override void OnDidApplyAnimationProperties() => SetDirty();
}

/// <summary>Lays the children out in one row or one column.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [SerializeField] private float spacing;
    [SerializeField] private bool childForceExpandWidth = true;
    [SerializeField] private bool childForceExpandHeight = true;
    [SerializeField] private bool childControlWidth = true;
    [SerializeField] private bool childControlHeight = true;

    /// <summary>Gap between neighbouring children.</summary>
    public float Spacing
    {
        get => spacing;
        set => SetProperty(ref spacing, value);
    }

    /// <summary>Children share the free width even when they are not flexible.</summary>
    public bool ChildForceExpandWidth
    {
        get => childForceExpandWidth;
        set => SetProperty(ref childForceExpandWidth, value);
    }

    public bool ChildForceExpandHeight
    {
        get => childForceExpandHeight;
        set => SetProperty(ref childForceExpandHeight, value);
    }

    /// <summary>The group sets the children's widths from their layout sizes (else it only places them).</summary>
    public bool ChildControlWidth
    {
        get => childControlWidth;
        set => SetProperty(ref childControlWidth, value);
    }

    public bool ChildControlHeight
    {
        get => childControlHeight;
        set => SetProperty(ref childControlHeight, value);
    }

    /// <summary>Totals along an axis: summed along the group's direction, the largest child across it.</summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float combinedPadding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        bool controlSize = axis == 0 ? childControlWidth : childControlHeight;
        bool forceExpand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float totalMin = combinedPadding, totalPreferred = combinedPadding, totalFlexible = 0f;
        // True when the axis runs across the group's direction: for a row that is axis 1, for a
        // column axis 0.
        bool across = isVertical ^ (axis == 1);
        var children = RectChildren;
        foreach (var child in children)
        {
            GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            if (across)
            {
                // Across the direction the children do not add up, so the largest one decides. The
                // totals start at the padding, which is also what an empty group reports.
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                // Adds one gap per child, which is one too many; the last gap is taken off after
                // the loop. Three children of 50 with spacing 10 and padding 20 give 20 + 180 - 10
                // = 190.
                totalMin += min + spacing;
                totalPreferred += preferred + spacing;
                totalFlexible += flexible;
            }
        }
        // An empty group added no gap, so subtracting one would push its total below the padding.
        if (!across && children.Count > 0)
        {
            totalMin -= spacing;
            totalPreferred -= spacing;
        }
        // Keeps preferred from falling below minimum, so the range that SetChildrenAlongAxis
        // divides by is never negative.
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    /// <summary>Sizes and places the children along an axis.</summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        // The size comes from the rectangle as it is now, so the rectangle's own size on this axis
        // must be set before its children are placed.
        var r = RectTransform.Rect;
        float size = axis == 0 ? r.Width : r.Height;
        bool controlSize = axis == 0 ? childControlWidth : childControlHeight;
        bool forceExpand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float alignment = GetAlignmentOnAxis(axis);
        bool across = isVertical ^ (axis == 1);
        var children = RectChildren;
        if (across)
        {
            float inner = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            foreach (var child in children)
            {
                GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
                // A flexible child may fill the inner space, any other stops at its preferred
                // size. With inner 180, minimum 50 and preferred 100 the slot is 180 or 100. With
                // inner 40 the inflexible child keeps its minimum of 50 and overflows.
                float required = Mathx.Clamp(inner, min, flexible > 0f ? size : preferred);
                float start = GetStartOffset(axis, required);
                if (controlSize)
                {
                    SetChildAlongAxis(child, axis, start, required);
                }
                else
                {
                    // The child keeps its own size and is aligned inside its slot: a child of 60
                    // centred in a slot of 180 moves in by 60. Without forced expansion the slot
                    // equals the child and nothing moves.
                    float own = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                    SetChildAlongAxis(child, axis, start + (required - own) * alignment);
                }
            }
            return;
        }

        float pos = axis == 0 ? Padding.Left : Padding.Top;
        float flexMultiplier = 0f;
        // Space left once every child has its preferred size; zero or less means the children get
        // no flexible share.
        float surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0f)
        {
            // With nothing flexible the whole block is moved by the alignment; this branch also
            // avoids a division by zero. Otherwise the surplus is split by flexible weight: size
            // 300, preferred 200 and a flexible total of 2 give 50 per unit of weight.
            if (GetTotalFlexibleSize(axis) == 0f)
                pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            else
                flexMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        float minToPreferred = 0f;
        // Shows how far the group has grown from minimum (0) to preferred (1). With totals 100 and
        // 200 and a size of 150 it is 0.5, so a child with sizes 40 and 80 gets 60. Equal totals
        // skip the division by zero and leave the factor at 0.
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            minToPreferred = Mathx.Clamp01((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)));
        foreach (var child in children)
        {
            GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            float childSize = Mathx.LerpUnclamped(min, preferred, minToPreferred) + flexible * flexMultiplier;
            if (controlSize)
            {
                SetChildAlongAxis(child, axis, pos, childSize);
            }
            else
            {
                // When the child keeps its own size, only its position inside the slot depends on
                // the alignment.
                float own = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                SetChildAlongAxis(child, axis, pos + (childSize - own) * alignment);
            }
            // Advances by the slot and not by the child's own size, so a child smaller than its
            // slot does not pull the next ones closer.
            pos += childSize + spacing;
        }
    }

    /// <summary>
    /// Used by both the calculate and the set step, so the totals and the placement rest on the
    /// same size rules.
    /// </summary>
    private static void GetChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand, out float min, out float preferred, out float flexible)
    {
        if (!controlSize)
        {
            // An uncontrolled child counts with its present size as both minimum and preferred, so
            // it is neither shrunk nor grown.
            min = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
            preferred = min;
            flexible = 0f;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Raises a weight below 1 to 1 and keeps larger ones: a child with 3 still gets three
        // times the share of one with 0. It also raises the group's own flexible total.
        if (forceExpand) flexible = MathF.Max(flexible, 1f);
    }
}

/// <summary>Lays the children out left to right.</summary>
public class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        // The base call collects the children, so it must come before the totals are computed from
        // them.
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, false);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, false);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, false);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, false);
}

/// <summary>Lays the children out top to bottom.</summary>
public class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        // Must run first, since the width total below is taken from the freshly collected
        // children.
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, true);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, true);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, true);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, true);
}

/// <summary>
/// The numbers matter: SetCellsAlongAxis reads value % 2 as right and value / 2 as lower, so
/// renumbering the members would move the cells.
/// </summary>
public enum GridCorner { UpperLeft = 0, UpperRight = 1, LowerLeft = 2, LowerRight = 3 }

public enum GridAxis { Horizontal = 0, Vertical = 1 }

public enum GridConstraint { Flexible = 0, FixedColumnCount = 1, FixedRowCount = 2 }

/// <summary>Lays the children out in a grid of equal cells.</summary>
public class GridLayoutGroup : LayoutGroup
{
    [SerializeField] private GridCorner startCorner = GridCorner.UpperLeft;
    [SerializeField] private GridAxis startAxis = GridAxis.Horizontal;
    [SerializeField] private Vector2 cellSize = new(100f, 100f);
    [SerializeField] private Vector2 spacing = Vector2.Zero;
    [SerializeField] private GridConstraint constraint = GridConstraint.Flexible;
    /// <summary>
    /// Read only under the two fixed constraints; the flexible one derives its counts from the
    /// rectangle.
    /// </summary>
    [SerializeField] private int constraintCount = 2;

    /// <summary>The corner the first child goes into.</summary>
    public GridCorner StartCorner
    {
        get => startCorner;
        set => SetProperty(ref startCorner, value);
    }

    /// <summary>Fill rows first (horizontal) or columns first (vertical).</summary>
    public GridAxis StartAxis
    {
        get => startAxis;
        set => SetProperty(ref startAxis, value);
    }

    public Vector2 CellSize
    {
        get => cellSize;
        set => SetProperty(ref cellSize, value);
    }

    public Vector2 Spacing
    {
        get => spacing;
        set => SetProperty(ref spacing, value);
    }

    public GridConstraint Constraint
    {
        get => constraint;
        set => SetProperty(ref constraint, value);
    }

    /// <summary>Columns or rows of a fixed constraint; at least 1.</summary>
    public int ConstraintCount
    {
        get => constraintCount;
        // The count is used as a divisor when columns and rows are worked out, so zero and
        // negative values are raised to 1.
        set => SetProperty(ref constraintCount, Math.Max(1, value));
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int n = RectChildren.Count;
        int minColumns, preferredColumns;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                minColumns = preferredColumns = constraintCount;
                break;
            case GridConstraint.FixedRowCount:
                // The small subtraction keeps a rounding error from adding a column: 6 children in
                // 3 rows give 2 columns, while 7 still give 3.
                minColumns = preferredColumns = (int)MathF.Ceiling(n / (float)constraintCount - 0.001f);
                break;
            default:
                minColumns = 1;
                // Prefers a roughly square grid: 10 children have a root of about 3.16, so 4
                // columns.
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n));
                break;
        }
        // Each column brings one gap and the extra one is taken off: 3 columns of 100 with spacing
        // 10 need 330 - 10 = 320, plus the padding.
        SetLayoutInputForAxis(
            Padding.Horizontal + (cellSize.X + spacing.X) * minColumns - spacing.X,
            Padding.Horizontal + (cellSize.X + spacing.X) * preferredColumns - spacing.X,
            -1f, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int n = RectChildren.Count;
        int rows;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                rows = (int)MathF.Ceiling(n / (float)constraintCount - 0.001f);
                break;
            case GridConstraint.FixedRowCount:
                rows = constraintCount;
                break;
            default:
            {
                // Uses the current width, so this height is right only after the grid's own width
                // has been set for the pass.
                float width = RectTransform.Rect.Width;
                // The last column needs no gap, so one spacing is added to the space before
                // dividing. Width 340, padding 20, cells of 100 and spacing 10 give 330 / 110 = 3
                // columns. The 0.001 keeps an exact fit from rounding down, and a grid that is too
                // narrow still gets one column.
                int columns = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
                rows = (int)MathF.Ceiling(n / (float)columns);
                break;
            }
        }
        float h = Padding.Vertical + (cellSize.Y + spacing.Y) * rows - spacing.Y;
        // Once the column count is known the height is settled, so minimum and preferred are the
        // same.
        SetLayoutInputForAxis(h, h, -1f, 1);
    }

    public override void SetLayoutHorizontal() => SetCellsAlongAxis(0);

    public override void SetLayoutVertical() => SetCellsAlongAxis(1);

    /// <summary>
    /// Cell positions depend on both the width and the height of the rectangle, so the axis 0 call
    /// only sizes the cells and the axis 1 call works out the positions for both axes.
    /// </summary>
    private void SetCellsAlongAxis(int axis)
    {
        var children = RectChildren;
        if (axis == 0)
        {
            // Widths first: every cell is anchored top-left at the cell size; positions follow with the heights.
            foreach (var child in children)
            {
                tracker.Add(this, child, DrivenTransformProperties.Anchors | DrivenTransformProperties.AnchoredPosition | DrivenTransformProperties.SizeDelta);
                child.ChangeGeometry(new Vector2(0f, 1f), new Vector2(0f, 1f), cellSize, child.Pivot, null);
            }
            return;
        }

        int n = children.Count;
        var r = RectTransform.Rect;
        float width = r.Width, height = r.Height;
        int columns, rows;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = constraintCount;
                // Rounds up so that a partly filled last row counts: 5 children in 3 columns take
                // 2 rows.
                rows = n > columns ? (int)MathF.Ceiling(n / (float)columns) : 1;
                break;
            case GridConstraint.FixedRowCount:
                rows = constraintCount;
                columns = n > rows ? (int)MathF.Ceiling(n / (float)rows) : 1;
                break;
            default:
                // A cell plus gap of zero or less cannot be divided by meaningfully, so the count
                // becomes unlimited here and is cut down to the number of children below.
                columns = cellSize.X + spacing.X <= 0f ? int.MaxValue
                    : Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
                rows = cellSize.Y + spacing.Y <= 0f ? int.MaxValue
                    : Math.Max(1, (int)MathF.Floor((height - Padding.Vertical + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));
                break;
        }

        int perLine, actualColumns, actualRows;
        if (startAxis == GridAxis.Horizontal)
        {
            // perLine keeps the full line length for indexing, while the actual counts are limited
            // to what the children occupy. Two children with room for five columns give 2 actual
            // columns, so the alignment centres those two and not five cells.
            perLine = columns;
            actualColumns = Math.Clamp(columns, 1, Math.Max(1, n));
            actualRows = Math.Clamp(rows, 1, Math.Max(1, (int)MathF.Ceiling(n / (float)perLine)));
        }
        else
        {
            perLine = rows;
            actualRows = Math.Clamp(rows, 1, Math.Max(1, n));
            actualColumns = Math.Clamp(columns, 1, Math.Max(1, (int)MathF.Ceiling(n / (float)perLine)));
        }

        // Gaps lie only between cells, and the padding is left out because GetStartOffset adds it.
        var required = new Vector2(actualColumns * cellSize.X + (actualColumns - 1) * spacing.X, actualRows * cellSize.Y + (actualRows - 1) * spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        // Splits the corner into two flags: LowerRight, 3, gives 1 and 1; LowerLeft, 2, gives 0
        // and 1.
        int cornerX = (int)startCorner % 2, cornerY = (int)startCorner / 2;
        for (int i = 0; i < n; i++)
        {
            int x, y;
            if (startAxis == GridAxis.Horizontal)
            {
                // With 3 per line, child 5 lands in column 2, row 1 when filling rows, and in
                // column 1, row 2 when filling columns.
                x = i % perLine;
                y = i / perLine;
            }
            else
            {
                x = i / perLine;
                y = i % perLine;
            }
            // Mirrors the index within the occupied columns: with 3 columns, the first child moves
            // from column 0 to column 2.
            if (cornerX == 1) x = actualColumns - 1 - x;
            if (cornerY == 1) y = actualRows - 1 - y;
            SetChildAlongAxis(children[i], 0, start.X + (cellSize.X + spacing.X) * x, cellSize.X);
            SetChildAlongAxis(children[i], 1, start.Y + (cellSize.Y + spacing.Y) * y, cellSize.Y);
        }
    }
}

/// <summary>Overrides the layout sizes of its object, or takes it out of its group's layout.</summary>
public class LayoutElement : UIBehaviour, ILayoutElement, ILayoutIgnorer
{
    [SerializeField] private bool ignoreLayout;
    /// <summary>
    /// The sizes start at -1, so a new element overrides nothing until a value is set.
    /// </summary>
    [SerializeField] private float minWidth = -1f;
    [SerializeField] private float minHeight = -1f;
    [SerializeField] private float preferredWidth = -1f;
    [SerializeField] private float preferredHeight = -1f;
    [SerializeField] private float flexibleWidth = -1f;
    [SerializeField] private float flexibleHeight = -1f;
    /// <summary>
    /// One above the 0 that the layout groups report by default.
    /// </summary>
    [SerializeField] private int layoutPriority = 1;

    public bool IgnoreLayout
    {
        get => ignoreLayout;
        // LayoutGroup reads this while collecting children, so a change shows only in the next
        // layout pass, which the setter requests.
        set => Set(ref ignoreLayout, value);
    }

    /// <summary>Negative values leave the size to the other elements.</summary>
    public float MinWidth
    {
        get => minWidth;
        set => Set(ref minWidth, value);
    }

    public float MinHeight
    {
        get => minHeight;
        set => Set(ref minHeight, value);
    }

    public float PreferredWidth
    {
        get => preferredWidth;
        set => Set(ref preferredWidth, value);
    }

    public float PreferredHeight
    {
        get => preferredHeight;
        set => Set(ref preferredHeight, value);
    }

    public float FlexibleWidth
    {
        get => flexibleWidth;
        set => Set(ref flexibleWidth, value);
    }

    public float FlexibleHeight
    {
        get => flexibleHeight;
        set => Set(ref flexibleHeight, value);
    }

    public int LayoutPriority
    {
        get => layoutPriority;
        set => Set(ref layoutPriority, value);
    }

    /// <summary>
    /// Nothing to compute: the properties return the stored values directly.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal() { }

    public virtual void CalculateLayoutInputVertical() { }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetDirty();
    }

    private void SetDirty()
    {
        // A change on an inactive element is only stored; OnEnable marks the layout when it
        // becomes active.
        if (!IsAttached || SceneObject.IsDormant || !IsActive()) return;
        LayoutRebuilder.MarkLayoutForRebuild(GetComponent<RectTransform>());
    }

    protected internal override void OnEnable() => SetDirty();

    /// <summary>
    /// Skips the checks in SetDirty so that the layout is redone without this element's overrides.
    /// </summary>
    protected internal override void OnDisable() => LayoutRebuilder.MarkLayoutForRebuild(GetComponent<RectTransform>());

    protected internal override void OnTransformParentChanged() => SetDirty();

    protected internal override void OnDidApplyAnimationProperties() => SetDirty();
}

/// <summary>Sizes its own rectangle to the layout size of its content, per axis.</summary>
public class ContentSizeFitter : UIBehaviour, ILayoutSelfController
{
    public enum FitMode { Unconstrained = 0, MinSize = 1, PreferredSize = 2 }

    [SerializeField] private FitMode horizontalFit = FitMode.Unconstrained;
    [SerializeField] private FitMode verticalFit = FitMode.Unconstrained;

    /// <summary>
    /// Holds at most the fitter's own rectangle, with the size of each fitted axis.
    /// </summary>
    private DrivenRectTransformTracker tracker;

    public FitMode HorizontalFit
    {
        get => horizontalFit;
        set
        {
            if (horizontalFit == value) return;
            horizontalFit = value;
            SetDirty();
        }
    }

    public FitMode VerticalFit
    {
        get => verticalFit;
        set
        {
            if (verticalFit == value) return;
            verticalFit = value;
            SetDirty();
        }
    }

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    public virtual void SetLayoutHorizontal()
    {
        // Cleared only in the horizontal step, which must therefore run before the vertical one;
        // the other order would drop the record of the driven height.
        tracker.Clear();
        Fit(0);
    }

    public virtual void SetLayoutVertical() => Fit(1);

    private void Fit(int axis)
    {
        var mode = axis == 0 ? horizontalFit : verticalFit;
        // Returns before the tracker is touched, so an unconstrained axis is neither resized nor
        // recorded as driven.
        if (mode == FitMode.Unconstrained) return;
        var rt = RectTransform;
        tracker.Add(this, rt, axis == 0 ? DrivenTransformProperties.SizeDeltaX : DrivenTransformProperties.SizeDeltaY);
        // Asks for the layout size of the fitter's own rectangle, so a layout group on the same
        // object supplies its totals here. Those must be calculated before this step.
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        // The cast relies on axis 0 and 1 matching the numeric values of RectTransform.Axis.
        rt.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }

    protected void SetDirty()
    {
        if (!IsAttached || SceneObject.IsDormant || !IsActive()) return;
        LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }

    protected internal override void OnCreate()
    {
        if (GetComponent<RectTransform>() == null) SceneObject.AddComponent<RectTransform>();
    }

    protected internal override void OnEnable() => SetDirty();

    protected internal override void OnDisable()
    {
        tracker.Clear();
        // Marks directly, without the activity checks of SetDirty, so the layout is also redone
        // when the fitter goes away.
        LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }

    /// <summary>
    /// Marks on every size change, also below a parent group, where a LayoutGroup would leave it to
    /// the parent.
    /// </summary>
    protected internal override void OnRectTransformDimensionsChange() => SetDirty();
}
