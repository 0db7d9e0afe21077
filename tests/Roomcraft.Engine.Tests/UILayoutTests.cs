/*
 * Builds small rect trees, runs a layout pass and checks where the children end up. Panel makes
 * the root, Child or MakeRect hangs rects under it, and a group or fitter component supplies the
 * rules. Results are read after Step, or after LayoutRebuilder.ForceRebuildLayoutImmediate for the
 * grid sizes. AssertBox compares them in y-down coordinates from the panel's top-left corner.
 * RecordingGroup stands in for the built-in groups where call order and queueing matter rather
 * than geometry.
 */
using System.Numerics;
using Roomcraft.Engine.UI;

namespace Roomcraft.Engine.Tests;

public class UILayoutTests : UIFixture
{
    private const float Eps = 1e-3f;

    /// <summary>A root rectangle (no canvas needed for layout) with its top-left corner at the world origin.</summary>
    private static RectTransform Panel(Vector2 size)
    {
        var o = new SceneObject("Panel");
        var rt = o.AddComponent<RectTransform>();
        // With the pivot at the top-left, that corner stays at the origin when SizeDelta changes,
        // so a test can resize the panel and keep measuring from the same point.
        rt.Pivot = new Vector2(0, 1);
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>
    /// A value left at −1 adds nothing to the group's totals. The rect starts at 7×7, so a child
    /// the group left alone is easy to tell from one it laid out.
    /// </summary>
    private static RectTransform Child(RectTransform parent, string name, float minW = -1, float prefW = -1, float flexW = -1, float minH = -1, float prefH = -1, float flexH = -1)
    {
        var rt = MakeRect(name, parent.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(7, 7));
        var e = rt.SceneObject.AddComponent<LayoutElement>();
        e.MinWidth = minW;
        e.PreferredWidth = prefW;
        e.FlexibleWidth = flexW;
        e.MinHeight = minH;
        e.PreferredHeight = prefH;
        e.FlexibleHeight = flexH;
        return rt;
    }

    /// <summary>Left and top of a child, measured from the panel's top-left corner (y down).</summary>
    private static (float Left, float Top, float Width, float Height) Box(RectTransform child)
    {
        var c = new Vector3[4];
        child.GetWorldCorners(c);
        // Corners run bottom-left, top-left, top-right, bottom-right. World y points up, so an
        // upper edge at y = −34 is returned as Top 34. The differences are true sizes only while
        // the rect is unrotated.
        return (c[1].X, -c[1].Y, c[2].X - c[1].X, c[1].Y - c[0].Y);
    }

    private static void AssertBox(RectTransform child, float left, float top, float width, float height)
    {
        var b = Box(child);
        Assert.True(MathF.Abs(b.Left - left) < Eps && MathF.Abs(b.Top - top) < Eps && MathF.Abs(b.Width - width) < Eps && MathF.Abs(b.Height - height) < Eps,
            $"{child.Name}: expected ({left}, {top}, {width}×{height}), got ({b.Left}, {b.Top}, {b.Width}×{b.Height})");
    }

    /// <summary>
    /// Each top is the previous top plus that child's height plus the spacing: 10, then 10 + 20 + 4
    /// = 34, then 34 + 30 + 4 = 68. Padding is given as left, right, top, bottom, so the width is
    /// 100 − 5 − 5 = 90.
    /// </summary>
    [Fact]
    public void AVerticalGroupStacksChildrenInsideItsPadding()
    {
        var panel = Panel(new Vector2(100, 300));
        var group = panel.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectOffset(5, 5, 10, 10);
        group.Spacing = 4;
        group.ChildForceExpandHeight = false;
        var a = Child(panel, "a", prefH: 20);
        var b = Child(panel, "b", prefH: 30);
        var c = Child(panel, "c", prefH: 40);
        Step();

        AssertBox(a, 5, 10, 90, 20);
        AssertBox(b, 5, 34, 90, 30);
        AssertBox(c, 5, 68, 90, 40);
        Assert.Equal(5 + 5, group.PreferredWidth, Eps);
        Assert.Equal(10 + 20 + 4 + 30 + 4 + 40 + 10, group.PreferredHeight, Eps);
    }

    /// <summary>
    /// Together the two children take 40×40 of the 100×200 panel, leaving 60 across and 160 down.
    /// The alignment puts none of that, half of it (30, 80) or all of it (60, 160) before the
    /// children.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.MiddleCenter, 30, 80)]
    [InlineData(TextAnchor.LowerRight, 60, 160)]
    public void ChildrenThatDoNotFillTheGroupFollowItsAlignment(TextAnchor alignment, float left, float top)
    {
        var panel = Panel(new Vector2(100, 200));
        var group = panel.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.ChildAlignment = alignment;
        // Both expansions are off because children stretched over the free space would leave
        // nothing to align.
        group.ChildForceExpandWidth = false;
        group.ChildForceExpandHeight = false;
        var a = Child(panel, "a", prefW: 40, prefH: 20);
        var b = Child(panel, "b", prefW: 40, prefH: 20);
        Step();

        AssertBox(a, left, top, 40, 20);
        AssertBox(b, left, top + 20, 40, 20);
    }

    [Fact]
    public void AHorizontalGroupSharesFreeSpaceByFlexibility_AndShrinksTowardsMinimumSizes()
    {
        var panel = Panel(new Vector2(200, 50));
        var group = panel.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.ChildForceExpandWidth = false;
        group.Spacing = 10;
        var a = Child(panel, "a", minW: 20, prefW: 40);
        var b = Child(panel, "b", minW: 20, prefW: 40, flexW: 1);
        var c = Child(panel, "c", minW: 20, prefW: 40, flexW: 3);
        Step();

        // Preferred 3×40 + 2×10 = 140; the 60 left over goes 1:3 to b and c.
        AssertBox(a, 0, 0, 40, 50);
        // b gets 40 + 60 × 1/4 = 55 and c gets 40 + 60 × 3/4 = 85, so c starts at 50 + 55 + 10 =
        // 115 and ends exactly at 200.
        AssertBox(b, 50, 0, 55, 50);
        AssertBox(c, 115, 0, 85, 50);

        // Between the minimum (80) and preferred (140) totals the sizes are interpolated.
        panel.SizeDelta = new Vector2(110, 50);
        Step();
        // 110 lies halfway from 80 to 140, so each child is 20 + 0.5 × (40 − 20) = 30 wide and c
        // starts at 2 × (30 + 10) = 80. Flexibility has no effect here, as no space is left over.
        AssertBox(a, 0, 0, 30, 50);
        AssertBox(c, 80, 0, 30, 50);
    }

    [Fact]
    public void ChildrenThatIgnoreLayout_OrAreInactiveAreLeftOut_UntilTheyComeBack()
    {
        var panel = Panel(new Vector2(100, 100));
        var group = panel.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.ChildForceExpandHeight = false;
        var a = Child(panel, "a", prefH: 10);
        var ignored = Child(panel, "ignored", prefH: 10);
        ignored.SceneObject.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        var hidden = Child(panel, "hidden", prefH: 10);
        var b = Child(panel, "b", prefH: 10);
        hidden.SceneObject.SetActive(false);
        Step();
        AssertBox(a, 0, 0, 100, 10);
        AssertBox(b, 0, 10, 100, 10);
        Assert.Equal(new Vector2(7, 7), ignored.SizeDelta);

        // Nothing is marked by hand, so activation itself has to queue the panel. The child
        // returns to its sibling place between a and b, which pushes b from 10 to 20.
        hidden.SceneObject.SetActive(true);
        Step();
        AssertBox(hidden, 0, 10, 100, 10);
        AssertBox(b, 0, 20, 100, 10);
    }

    /// <summary>
    /// Expected columns and rows count from the upper left whatever the start corner. For
    /// LowerRight and Horizontal, index 3 opens the second row filled: 3 / 3 = 1 row up from bottom
    /// row 2 gives row 1, and 3 % 3 = 0 steps from the right gives column 2.
    /// </summary>
    public static TheoryData<GridCorner, GridAxis, int, int, int> GridCases => new()
    {
        // corner, axis, child index → column, row (3 columns, 7 children: 3 rows)
        { GridCorner.UpperLeft, GridAxis.Horizontal, 0, 0, 0 },
        { GridCorner.UpperLeft, GridAxis.Horizontal, 4, 1, 1 },
        { GridCorner.UpperLeft, GridAxis.Horizontal, 6, 0, 2 },
        { GridCorner.LowerRight, GridAxis.Horizontal, 0, 2, 2 },
        { GridCorner.LowerRight, GridAxis.Horizontal, 1, 1, 2 },
        { GridCorner.LowerRight, GridAxis.Horizontal, 3, 2, 1 },
        { GridCorner.UpperRight, GridAxis.Vertical, 0, 2, 0 },
        { GridCorner.UpperRight, GridAxis.Vertical, 4, 1, 1 },
        { GridCorner.LowerLeft, GridAxis.Vertical, 2, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(GridCases))]
    public void AGridFillsFromItsStartCornerAlongItsStartAxis(GridCorner corner, GridAxis axis, int index, int column, int row)
    {
        var panel = Panel(new Vector2(400, 400));
        var grid = panel.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(40, 30);
        grid.Spacing = new Vector2(5, 10);
        grid.Padding = new RectOffset(3, 0, 7, 0);
        // Fixing three cells along the start axis makes seven cells take ceil(7 / 3) = 3 lines, so
        // both axes give a 3×3 frame and one position formula serves every case.
        grid.Constraint = axis == GridAxis.Horizontal ? GridConstraint.FixedColumnCount : GridConstraint.FixedRowCount;
        grid.ConstraintCount = 3;
        grid.StartCorner = corner;
        grid.StartAxis = axis;
        var cells = Enumerable.Range(0, 7).Select(i => MakeRect($"cell {i}", panel.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(1, 1))).ToArray();
        Step();

        // One step is cell size plus spacing, 40 + 5 = 45 across and 30 + 10 = 40 down, after the
        // left padding of 3 and the top padding of 7.
        AssertBox(cells[index], 3 + 45 * column, 7 + 40 * row, 40, 30);
    }

    [Fact]
    public void GridSizesFollowTheConstraint()
    {
        var panel = Panel(new Vector2(400, 400));
        var grid = panel.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(10, 10);
        for (int i = 0; i < 10; i++) MakeRect($"cell {i}", panel.Transform, new Vector2(0.5f), Vector2.Zero, Vector2.One);
        grid.ConstraintCount = 0;
        Assert.Equal(1, grid.ConstraintCount);

        grid.Constraint = GridConstraint.Flexible;
        // Lays out the panel at once, without a Step, so the sizes read below reflect the
        // constraint just set.
        LayoutRebuilder.ForceRebuildLayoutImmediate(panel);
        Assert.Equal(40f, grid.PreferredWidth, Eps); // ceil(√10) = 4 columns
        Assert.Equal(10f, grid.MinWidth, Eps);
        Assert.Equal(10f, grid.PreferredHeight, Eps); // 400 wide fits all ten in one row

        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        LayoutRebuilder.ForceRebuildLayoutImmediate(panel);
        Assert.Equal(30f, grid.PreferredWidth, Eps);
        Assert.Equal(40f, grid.PreferredHeight, Eps); // 4 rows
    }

    [Fact]
    public void AContentSizeFitterSizesAListToItsRows()
    {
        var panel = Panel(new Vector2(100, 100));
        // The anchors span the panel's top edge and the size delta is zero, so the content starts
        // 100 wide and 0 high. Its height then comes from the fitter alone.
        var content = MakeRect("Content", panel.Transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var group = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 2;
        group.Padding = new RectOffset(0, 0, 4, 4);
        group.ChildForceExpandHeight = false;
        var fitter = content.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < 5; i++) Child(content, $"row {i}", prefH: 20);
        Step();
        Assert.Equal(4 + 5 * 20 + 4 * 2 + 4, content.Rect.Height, Eps);
        Assert.Equal(100f, content.Rect.Width, Eps); // unconstrained horizontally: the anchors still stretch it

        // The fitter now overrides the stretched width. The rows state no minimum width and the
        // side padding is 0, so 100 shrinks to 0.
        fitter.HorizontalFit = ContentSizeFitter.FitMode.MinSize;
        Step();
        Assert.Equal(0f, content.Rect.Width, Eps);
    }

    [Fact]
    public void AFitterOnATextTakesItsMeasuredSize()
    {
        var font = UITestFont.Create();
        var panel = Panel(new Vector2(500, 500));
        var text = MakeRect("Label", panel.Transform, new Vector2(0, 1), new Vector2(0, 0), new Vector2(100, 10)).SceneObject.AddComponent<Text>();
        text.Font = font;
        text.FontSize = 20;
        text.Value = "abc de";
        var fitter = text.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        Step();
        // At size 20 the test font gives 20 per letter and 10 for the space, so the width is 60 +
        // 10 + 40 = 110, and one line is 20 high.
        Assert.Equal(new Vector2(3 * 20 + 10 + 2 * 20, 20), text.RectTransform.Rect.Size);

        text.Value = "abc de\nf";
        Step();
        Assert.Equal(40f, text.RectTransform.Rect.Height, Eps);
    }

    [Fact]
    public void CustomGroupsGetTheLayoutCallsInOrderDuringTheLayoutStep()
    {
        var panel = Panel(new Vector2(100, 100));
        var custom = panel.SceneObject.AddComponent<RecordingGroup>();
        var child = MakeRect("child", panel.Transform, new Vector2(0.5f), Vector2.Zero, Vector2.One);
        var childElement = child.SceneObject.AddComponent<RecordingGroup>();
        // Both groups write to the same lists, so the log shows the order between parent and
        // child. The swap has to come before Step, or the child's calls would land in its own
        // list.
        childElement.Log = custom.Log;
        childElement.RebuildingSeen = custom.RebuildingSeen;
        Step();
        // Inputs are gathered child first, because a parent's wishes can depend on its children,
        // and sizes are applied parent first, because a child's space depends on its parent. The
        // whole horizontal round precedes the vertical one, so heights can depend on final widths.
        Assert.Equal(["child:CalcH", "Panel:CalcH", "Panel:SetH", "child:SetH", "child:CalcV", "Panel:CalcV", "Panel:SetV", "child:SetV"], custom.Log);
        // Assert.All accepts an empty list, so this relies on the log check above, which proves
        // that calls were noted.
        Assert.All(custom.RebuildingSeen, Assert.True);
        Assert.False(CanvasUpdateRegistry.IsRebuildingLayout());

        custom.Log.Clear();
        Step();
        Assert.Empty(custom.Log); // nothing marked, nothing laid out

        LayoutRebuilder.MarkLayoutForRebuild(child); // marks the topmost group above it
        Assert.Empty(custom.Log);
        Step();
        Assert.Contains("Panel:SetV", custom.Log);
    }

    /// <summary>
    /// The first SetH marks the panel again in mid-pass. That mark must not rerun the current pass,
    /// so SetH is logged once, and must not be lost, so the panel stays queued and the second Step
    /// logs it again.
    /// </summary>
    [Fact]
    public void MarksMade_WhileLayingOutWaitForTheNextLayoutStep()
    {
        var panel = Panel(new Vector2(100, 100));
        var custom = panel.SceneObject.AddComponent<RecordingGroup>();
        custom.MarkAgainOnce = true;
        Step();
        int calls = custom.Log.Count(e => e == "Panel:SetH");
        Assert.Equal(1, calls);
        Assert.True(Canvases.IsQueuedForLayout(panel));
        Step();
        Assert.Equal(2, custom.Log.Count(e => e == "Panel:SetH"));
    }

    /// <summary>A layout group written against the interfaces alone, as game code may do.</summary>
    private sealed class RecordingGroup : UIBehaviour, ILayoutElement, ILayoutGroup
    {
        public List<string> Log { get; set; } = new();

        public List<bool> RebuildingSeen { get; set; } = new();

        public bool MarkAgainOnce;

        private void Note(string what)
        {
            Log.Add($"{Name}:{what}");
            RebuildingSeen.Add(CanvasUpdateRegistry.IsRebuildingLayout());
        }

        public void CalculateLayoutInputHorizontal() => Note("CalcH");

        public void CalculateLayoutInputVertical() => Note("CalcV");

        public void SetLayoutHorizontal()
        {
            Note("SetH");
            if (!MarkAgainOnce) return;
            // Cleared before marking, so the pass that this mark causes does not queue another.
            MarkAgainOnce = false;
            LayoutRebuilder.MarkLayoutForRebuild(GetComponent<RectTransform>());
        }

        public void SetLayoutVertical() => Note("SetV");

        public float MinWidth => 0;
        public float PreferredWidth => 0;
        public float FlexibleWidth => -1;
        public float MinHeight => 0;
        public float PreferredHeight => 0;
        public float FlexibleHeight => -1;
        public int LayoutPriority => 0;

        /// <summary>
        /// Queues the object's rect as soon as the component is enabled, so the first Step has work
        /// to do without the test marking anything.
        /// </summary>
        protected internal override void OnEnable() => LayoutRebuilder.MarkLayoutForRebuild(GetComponent<RectTransform>());
    }
}
