/*
 * Sizes and places children as equal cells in rows and columns. The two CalculateLayoutInput
 * methods report the room the grid wants, and the two SetLayout methods then apply it: the
 * horizontal one sets anchors and cell size, the vertical one sets both coordinates of each child.
 * The horizontal input pass must come first, because the base class collects m_RectChildren there
 * and the other passes read that list. The vertical passes also read the rectangle's current size,
 * so the width must be settled before them.
 */
using System.Numerics;
using Roomcraft.Engine;
using Roomcraft.Engine.UI;

namespace Roomcraft.UI.Widgets;

/// <summary>A grid of equal cells inside float paddings, filled from a chosen corner along a chosen axis.</summary>
public class CustomGridLayoutGroup : CustomLayoutGroup
{
    /// <summary>
    /// The numbers matter: SetLayoutVertical reads an odd value as right and a value of 2 or more
    /// as lower.
    /// </summary>
    public enum Corner { UpperLeft = 0, UpperRight = 1, LowerLeft = 2, LowerRight = 3 }

    public enum Axis { Horizontal = 0, Vertical = 1 }

    public enum Constraint { Flexible = 0, FixedColumnCount = 1, FixedRowCount = 2 }

    [SerializeField] protected Corner m_StartCorner = Corner.UpperLeft;
    [SerializeField] protected Axis m_StartAxis = Axis.Horizontal;
    [SerializeField] protected Vector2 m_CellSize = new(100f, 100f);
    [SerializeField] protected Vector2 m_Spacing = Vector2.Zero;
    [SerializeField] protected Constraint m_Constraint = Constraint.Flexible;
    /// <summary>
    /// Divides the child count in several places, which is why its property never stores less than
    /// 1.
    /// </summary>
    [SerializeField] protected int m_ConstraintCount = 2;

    public Corner StartCorner { get => m_StartCorner; set => SetProperty(ref m_StartCorner, value); }
    public Axis StartAxis { get => m_StartAxis; set => SetProperty(ref m_StartAxis, value); }
    public Vector2 CellSize { get => m_CellSize; set => SetProperty(ref m_CellSize, value); }
    public Vector2 Spacing { get => m_Spacing; set => SetProperty(ref m_Spacing, value); }
    public Constraint ConstraintKind { get => m_Constraint; set => SetProperty(ref m_Constraint, value); }

    /// <summary>Rows or columns of a fixed constraint; at least 1.</summary>
    public int ConstraintCount { get => m_ConstraintCount; set => SetProperty(ref m_ConstraintCount, Math.Max(1, value)); }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int n = m_RectChildren.Count;
        int minColumns, preferredColumns;
        switch (m_Constraint)
        {
            case Constraint.FixedColumnCount:
                minColumns = preferredColumns = m_ConstraintCount;
                break;
            case Constraint.FixedRowCount:
                // The 0.001 keeps float error in an exact division from adding a column: 6
                // children in 2 rows give 2.999, hence 3, while 7 give 3.499, hence 4.
                minColumns = preferredColumns = (int)MathF.Ceiling(n / (float)m_ConstraintCount - 0.001f);
                break;
            default:
                minColumns = 1;
                // Aims at a roughly square grid: 10 children prefer 4 columns.
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n));
                break;
        }
        // Each column brings one gap, and the last gap is taken off again: 3 columns of 100 with
        // spacing 10 need 330 - 10 = 320, plus the pads.
        SetLayoutInputForAxis(
            PadHorizontal + (m_CellSize.X + m_Spacing.X) * minColumns - m_Spacing.X,
            PadHorizontal + (m_CellSize.X + m_Spacing.X) * preferredColumns - m_Spacing.X,
            -1f, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int n = m_RectChildren.Count;
        int rows;
        switch (m_Constraint)
        {
            case Constraint.FixedColumnCount:
                rows = (int)MathF.Ceiling(n / (float)m_ConstraintCount - 0.001f);
                break;
            case Constraint.FixedRowCount:
                rows = m_ConstraintCount;
                break;
            default:
                float width = RectTransform.Rect.Width;
                // One spacing is added because n columns have only n - 1 gaps. A width of 320
                // without pads, cells of 100 and spacing 10 give 330.001 / 110, hence 3 columns;
                // without the addition it would be 2. At least one column remains however narrow
                // the rectangle is.
                int columns = Math.Max(1, (int)MathF.Floor((width - PadHorizontal + m_Spacing.X + 0.001f) / (m_CellSize.X + m_Spacing.X)));
                rows = (int)MathF.Ceiling(n / (float)columns);
                break;
        }
        float height = PadVertical + (m_CellSize.Y + m_Spacing.Y) * rows - m_Spacing.Y;
        SetLayoutInputForAxis(height, height, -1f, 1);
    }

    public override void SetLayoutHorizontal()
    {
        // Drives the anchors and the size; the positions follow in the vertical pass.
        foreach (var child in m_RectChildren)
        {
            m_Tracker.Add(this, child, DrivenTransformProperties.Anchors | DrivenTransformProperties.AnchoredPosition | DrivenTransformProperties.SizeDelta);
            child.AnchorMin = new Vector2(0f, 1f);
            child.AnchorMax = new Vector2(0f, 1f);
            child.SizeDelta = m_CellSize;
        }
    }

    public override void SetLayoutVertical()
    {
        int n = m_RectChildren.Count;
        // Besides saving work, this keeps the clamps below valid, since Math.Clamp with a minimum
        // of 1 and a maximum of 0 throws.
        if (n == 0) return;
        var r = RectTransform.Rect;
        int columns, rows;
        if (m_Constraint == Constraint.FixedColumnCount)
        {
            columns = m_ConstraintCount;
            rows = n > columns ? (int)MathF.Ceiling(n / (float)columns) : 1;
        }
        else if (m_Constraint == Constraint.FixedRowCount)
        {
            rows = m_ConstraintCount;
            columns = n > rows ? (int)MathF.Ceiling(n / (float)rows) : 1;
        }
        else
        {
            // Cells that take up no room would mean dividing by zero or less, so the count is
            // treated as unlimited and later cut down to the number of children.
            columns = m_CellSize.X + m_Spacing.X <= 0f ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((r.Width - PadHorizontal + m_Spacing.X + 0.001f) / (m_CellSize.X + m_Spacing.X)));
            rows = m_CellSize.Y + m_Spacing.Y <= 0f ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((r.Height - PadVertical + m_Spacing.Y + 0.001f) / (m_CellSize.Y + m_Spacing.Y)));
        }

        // cellsPerLine decides where a line breaks, while the actual counts describe the block
        // that is aligned and mirrored. With 2 children and room for 5 columns, cellsPerLine is 5
        // but actualColumns is 2, so the block is centred on two cells rather than five.
        int cellsPerLine, actualColumns, actualRows;
        if (m_StartAxis == Axis.Horizontal)
        {
            cellsPerLine = columns;
            actualColumns = Math.Clamp(columns, 1, n);
            actualRows = Math.Clamp(rows, 1, (int)MathF.Ceiling(n / (float)cellsPerLine));
        }
        else
        {
            cellsPerLine = rows;
            actualRows = Math.Clamp(rows, 1, n);
            actualColumns = Math.Clamp(columns, 1, (int)MathF.Ceiling(n / (float)cellsPerLine));
        }

        // Size of the cell block without pads: 5 children in 3 columns of 100 with spacing 10 take
        // 320 by 210.
        var required = new Vector2(
            actualColumns * m_CellSize.X + (actualColumns - 1) * m_Spacing.X,
            actualRows * m_CellSize.Y + (actualRows - 1) * m_Spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        bool right = (int)m_StartCorner % 2 == 1;
        bool bottom = (int)m_StartCorner / 2 == 1;

        for (int i = 0; i < n; i++)
        {
            // The remainder is the place within a line and the quotient is the line. For a
            // vertical start axis the two swap: with 2 cells per line, child 2 gets (0, 1) and
            // becomes (1, 0), the top of the second column.
            int x = i % cellsPerLine, y = i / cellsPerLine;
            if (m_StartAxis == Axis.Vertical) (x, y) = (y, x);
            // Mirrors the index inside the block, so with 3 columns the first child moves from
            // column 0 to column 2.
            if (right) x = actualColumns - 1 - x;
            if (bottom) y = actualRows - 1 - y;
            SetChildAlongAxis(m_RectChildren[i], 0, start.X + (m_CellSize.X + m_Spacing.X) * x, m_CellSize.X);
            SetChildAlongAxis(m_RectChildren[i], 1, start.Y + (m_CellSize.Y + m_Spacing.Y) * y, m_CellSize.Y);
        }
    }
}
