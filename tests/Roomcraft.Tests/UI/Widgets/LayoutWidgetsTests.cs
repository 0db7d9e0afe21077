/*
 * Exercises the layout widgets on a headless engine: the grid, the fading carousel, the safe-area
 * fitter and the radio toggle group. Most objects come from Rect, which pins them to their
 * parent's top-left corner so that expected positions can be worked out by hand. Grid tests force
 * a rebuild and read positions or sizes at once, whereas the carousel needs engine time to finish
 * a page change. Widgets that read their settings on activation are built on an inactive object,
 * configured, and then switched on.
 */
using System.Numerics;
using Roomcraft.Engine;
using Roomcraft.Engine.UI;
using Roomcraft.Tests.Support;
using Roomcraft.UI.Widgets;
using static Roomcraft.UI.Widgets.CustomGridLayoutGroup;

namespace Roomcraft.Tests.UI.Widgets;

public sealed class LayoutWidgetsTests : IDisposable
{
    private const float Eps = 1e-3f;
    private readonly GameTestEngine game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// With both anchors on one point, SizeDelta is the rectangle's actual size, whatever the
    /// parent measures. A null parent makes it a root.
    /// </summary>
    private static RectTransform Rect(string name, Transform? parent, Vector2 size)
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent, false);
        var rt = o.AddComponent<RectTransform>();
        rt.Pivot = new Vector2(0, 1);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>Left and top of a child from its panel's top-left corner (y down).</summary>
    private static (float Left, float Top) TopLeft(RectTransform child)
    {
        // Corner 1 is the top left. The panel is an unmoved root with its pivot at its own top
        // left, so world coordinates serve as offsets from that corner; y is negated because it
        // points up in the world.
        var c = new Vector3[4];
        child.GetWorldCorners(c);
        return (c[1].X, -c[1].Y);
    }

    // ---- grid ---------------------------------------------------------------------------------------------------

    public static TheoryData<Corner, Axis, int, int, int> GridCells => new()
    {
        // corner, start axis, child, column, row (3 columns or 3 rows of 7 children)
        { Corner.UpperLeft, Axis.Horizontal, 4, 1, 1 },
        { Corner.LowerRight, Axis.Horizontal, 0, 2, 2 },
        { Corner.LowerRight, Axis.Horizontal, 1, 1, 2 },
        { Corner.LowerRight, Axis.Horizontal, 3, 2, 1 },
        { Corner.UpperRight, Axis.Vertical, 4, 1, 1 },
        { Corner.LowerLeft, Axis.Vertical, 0, 0, 2 },
    };

    /// <summary>
    /// Takes child 3 from the lower right along rows: seven children in three columns make three
    /// rows, and counting from the start corner child 3 is the first of the second row. Mirrored,
    /// that is column 2, row 1, so its left is 3 + 45 × 2 = 93 and its top 7 + 40 × 1 = 47.
    /// </summary>
    [Theory, MemberData(nameof(GridCells))]
    public void TheGrid_FillsFromItsStartCornerAlongItsStartAxis(Corner corner, Axis axis, int index, int column, int row)
    {
        var panel = Rect("Panel", null, new Vector2(400, 400));
        var grid = panel.SceneObject.AddComponent<CustomGridLayoutGroup>();
        grid.CellSize = new Vector2(40, 30);
        grid.Spacing = new Vector2(5, 10);
        grid.PadLeft = 3;
        grid.PadTop = 7;
        grid.ConstraintKind = axis == Axis.Horizontal ? Constraint.FixedColumnCount : Constraint.FixedRowCount;
        grid.ConstraintCount = 3;
        grid.StartCorner = corner;
        grid.StartAxis = axis;
        // The cells start at 1 × 1, so the final size check proves that the grid imposes its own
        // cell size.
        var cells = Enumerable.Range(0, 7).Select(i => Rect($"cell {i}", panel.Transform, Vector2.One)).ToArray();
        LayoutRebuilder.ForceRebuildLayoutImmediate(panel);

        var (left, top) = TopLeft(cells[index]);
        // One column is 45 wide, cell 40 plus spacing 5, and one row is 40 high, cell 30 plus
        // spacing 10; 3 and 7 are the paddings.
        Assert.Equal(3 + 45 * column, left, Eps);
        Assert.Equal(7 + 40 * row, top, Eps);
        Assert.Equal(new Vector2(40, 30), cells[index].SizeDelta);
    }

    [Fact]
    public void TheGridSizes_FollowTheConstraint_AndTheCountIsAtLeastOne()
    {
        var panel = Rect("Panel", null, new Vector2(400, 400));
        var grid = panel.SceneObject.AddComponent<CustomGridLayoutGroup>();
        grid.CellSize = new Vector2(10, 10);
        grid.PadLeft = 1;
        grid.PadRight = 2;
        for (int i = 0; i < 10; i++) Rect($"cell {i}", panel.Transform, Vector2.One);
        // A count below one is raised to one by the setter. The constraint kind is still the
        // default here, so the count plays no part in the first set of sizes.
        grid.ConstraintCount = -4;
        Assert.Equal(1, grid.ConstraintCount);

        LayoutRebuilder.ForceRebuildLayoutImmediate(panel);
        Assert.Equal(3 + 40f, grid.PreferredWidth, Eps); // ceil(√10) = 4 columns
        // The least width is the padding plus a single column.
        Assert.Equal(3 + 10f, grid.MinWidth, Eps);
        Assert.Equal(-1f, grid.FlexibleWidth);

        grid.ConstraintKind = Constraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        // An inactive child takes no cell. With all ten counted, three columns would need four
        // rows and the preferred height would be 40 instead of 30.
        panel.Transform.Children[9].SceneObject.SetActive(false);
        LayoutRebuilder.ForceRebuildLayoutImmediate(panel);
        Assert.Equal(3 + 30f, grid.PreferredWidth, Eps);
        Assert.Equal(30f, grid.PreferredHeight, Eps); // 9 active children: 3 rows
    }

    // ---- carousel -----------------------------------------------------------------------------------------------

    private FadeInOutScroll Carousel(int colours, int pages, int slots)
    {
        // The three numbers set the lengths of the background colours, the pages and the page
        // markers independently, so a test can make any of them the shortest or empty. The fields
        // are filled after the component is added, and the closing step lets it start with all of
        // them in place.
        var root = Rect("Carousel", null, new Vector2(800, 600));
        var scroll = root.SceneObject.AddComponent<FadeInOutScroll>();
        scroll.scrollBg = Rect("Bg", root.Transform, Vector2.One).SceneObject.AddComponent<Image>();
        scroll.displayImage = Rect("Picture", root.Transform, Vector2.One).SceneObject.AddComponent<Image>();
        scroll.displayText = Rect("Text", root.Transform, Vector2.One).SceneObject.AddComponent<Text>();
        scroll.selectedPage = Rect("Selected", root.Transform, Vector2.One).Transform;
        scroll.selectedPage.SceneObject.AddComponent<Image>();
        scroll.unselectedPageTransforms = Enumerable.Range(0, slots).Select(i => Rect($"slot {i}", root.Transform, Vector2.One).Transform).ToArray();
        scroll.displayData = Enumerable.Range(0, pages).Select(i => new FadeInOutScroll.DisplayData { textLocalizationKey = $"page{i}" }).ToArray();
        scroll.bgColors = Enumerable.Repeat(Color.White, colours).ToArray();
        game.Step();
        return scroll;
    }

    /// <summary>
    /// Presses, drags half the distance and releases after the other half, then runs half a second
    /// so that the page change is over before the caller looks. For dx = 80 the pointer goes from
    /// 500 to 540 to 580.
    /// </summary>
    private void Swipe(FadeInOutScroll scroll, float dx)
    {
        var e = new PointerEventData(null) { Position = new Vector2(500, 300) };
        scroll.OnPointerDown(e);
        e.Position += new Vector2(dx / 2, 0);
        scroll.OnDrag(e);
        // The direction is that of the last step before the release.
        e.Position += new Vector2(dx / 2, 0);
        scroll.OnPointerUp(e);
        game.Run(0.5f);
    }

    [Fact]
    public void TheCarousel_WrapsRoundBothWays_AndFadesTheNewPageIn()
    {
        // The index goes from 0 back to 3, forward to 0 again, and then to 1. Both ends of the
        // list are crossed, once in each direction.
        var scroll = Carousel(colours: 4, pages: 4, slots: 4);
        Assert.Equal("page0 ", scroll.displayText!.Value);
        Assert.Same(scroll.unselectedPageTransforms[0], scroll.selectedPage!.Parent);

        Swipe(scroll, dx: 80); // a swipe to the right goes back a page
        Assert.Equal(3, scroll.currentIndex);
        Assert.Same(scroll.unselectedPageTransforms[3], scroll.selectedPage.Parent);
        Assert.Equal("page3 ", scroll.displayText.Value);
        Assert.Equal(1f, scroll.displayImage!.Color.A, Eps);
        Assert.False(scroll.IsChanging);

        Swipe(scroll, dx: -80);
        Swipe(scroll, dx: 0); // a release without movement steps forward
        Assert.Equal(1, scroll.currentIndex);
    }

    [Fact]
    public void ASwipeDuringAPageChange_IsIgnored()
    {
        var scroll = Carousel(4, 4, 4);
        var e = new PointerEventData(null) { Position = new Vector2(500, 300) };
        // Two presses and releases without movement, each of which would step forward, with no
        // engine time in between. The second falls into the first one's change, so the index ends
        // at 1 and not at 2.
        scroll.OnPointerDown(e);
        scroll.OnPointerUp(e);
        scroll.OnPointerDown(e);
        scroll.OnPointerUp(e);
        game.Run(0.5f);

        Assert.Equal(1, scroll.currentIndex);
    }

    /// <summary>
    /// The page count is the smallest of the three lengths: 6 colours, 2 pages and 4 markers give
    /// 2. Any empty list gives 0.
    /// </summary>
    public static TheoryData<int, int, int, int> Bounds => new()
    {
        // colours, pages, slots → pages stepped through
        { 0, 3, 3, 0 },
        { 3, 0, 3, 0 },
        { 6, 2, 4, 2 },
        { 2, 5, 5, 2 },
        { 5, 5, 3, 3 },
    };

    [Theory, MemberData(nameof(Bounds))]
    public void TheCarousel_StaysWithinItsShortestList(int colours, int pages, int slots, int expectedPages)
    {
        var scroll = Carousel(colours, pages, slots);
        Assert.Equal(expectedPages, scroll.PageCount);

        var seen = new HashSet<int>();
        // Seven swipes forward are more than the largest count, so each case wraps at least once;
        // with three pages the index runs 1, 2, 0, 1, 2, 0, 1. With no pages it has to remain at
        // 0.
        for (int i = 0; i < 7; i++)
        {
            Swipe(scroll, dx: -80);
            seen.Add(scroll.currentIndex);
        }

        if (expectedPages == 0) Assert.Equal([0], seen);
        else Assert.Equal(Enumerable.Range(0, expectedPages).ToHashSet(), seen);
    }

    [Fact]
    public void APageText_LocalisesEachPart_AndEndsWithASpace()
    {
        // No table in this run: each part is its own default.
        Assert.Equal("Tap the door ", FadeInOutScroll.PageText("Tap the door"));
        // The tilde separates the parts, and the spaces around it do not add to the single space
        // after each part.
        Assert.Equal("A B ", FadeInOutScroll.PageText("A ~ B"));
    }

    // ---- safe area ----------------------------------------------------------------------------------------------

    public static TheoryData<ExtendedSafeArea.SafeAreaType, Vector2, Vector2> SafeAreas => new()
    {
        { ExtendedSafeArea.SafeAreaType.FullScreen, new Vector2(0.1f, 0.05f), new Vector2(0.9f, 1f) },
        { ExtendedSafeArea.SafeAreaType.Width, new Vector2(0.1f, 0.2f), new Vector2(0.9f, 0.8f) },
        { ExtendedSafeArea.SafeAreaType.Height, new Vector2(0.2f, 0.05f), new Vector2(0.8f, 1f) },
    };

    /// <summary>
    /// Anchors are the safe rectangle as fractions of the screen: x runs from 200 / 2000 = 0.1 to
    /// 1800 / 2000 = 0.9, y from 50 / 1000 = 0.05 to 1000 / 1000 = 1. An axis outside the chosen
    /// type keeps the 0.2 and 0.8 set beforehand.
    /// </summary>
    [Theory, MemberData(nameof(SafeAreas))]
    public void TheSafeArea_SetsTheAnchorsOfItsAxes(ExtendedSafeArea.SafeAreaType type, Vector2 min, Vector2 max)
    {
        var area = new Rect(200, 50, 1600, 950);
        var size = new Vector2(2000, 1000);
        var panel = Rect("Panel", null, Vector2.Zero);
        panel.AnchorMin = new Vector2(0.2f);
        panel.AnchorMax = new Vector2(0.8f);
        // Inactive while the two sources are assigned. The anchors are checked without a step
        // after activation, so the fitting must happen on activation itself.
        panel.SceneObject.SetActive(false);
        var safe = panel.SceneObject.AddComponent<ExtendedSafeArea>();
        safe.safeAreaType = type;
        safe.SafeAreaSource = () => area;
        safe.ScreenSizeSource = () => size;
        panel.SceneObject.SetActive(true);

        Assert.Equal(min, panel.AnchorMin);
        Assert.Equal(max, panel.AnchorMax);
        Assert.True(game.Log.Contains("New safe area applied to Panel: x=200, y=50, w=1600, h=950 on full extents w=2000, h=1000"));
    }

    [Fact]
    public void TheSafeArea_WaitsWhileTheWindowHasNoSize_AndFitsTheWholeScreenLater()
    {
        // The lambda below captures this variable, so assigning it later changes the size that the
        // component reads.
        var size = Vector2.Zero;
        var panel = Rect("Panel", null, Vector2.Zero);
        panel.SceneObject.SetActive(false);
        var safe = panel.SceneObject.AddComponent<ExtendedSafeArea>();
        safe.ScreenSizeSource = () => size;
        panel.SceneObject.SetActive(true);
        game.Step(2);

        // With a zero size nothing is applied: the remembered area is still empty and the anchors
        // are those Rect gave. Dividing by that size would give no usable fractions.
        Assert.Equal(new Rect(0, 0, 0, 0), safe._lastSafeArea);
        Assert.Equal(new Vector2(0, 1), panel.AnchorMin);

        size = new Vector2(Screen.Width, Screen.Height);
        // One step is enough for the component to notice the new size, so it keeps looking after a
        // first failed try.
        game.Step();
        Assert.Equal(Vector2.Zero, panel.AnchorMin);
        Assert.Equal(Vector2.One, panel.AnchorMax);
    }

    [Fact]
    public void TheSafeArea_WithoutARectangle_LogsAndStaysIdle()
    {
        // A plain object without a RectTransform, made directly because Rect would add one.
        var o = new SceneObject("NoRect");
        o.AddComponent<ExtendedSafeArea>();
        game.Step();

        Assert.True(game.Log.Contains(LogLevel.Error, "RectTransform component is missing."));
    }

    // ---- radio toggles ------------------------------------------------------------------------------------------

    [Fact]
    public void RadioToggles_KeepExactlyOneOn()
    {
        var root = new SceneObject("Radio");
        root.SetActive(false);
        var toggles = Enumerable.Range(0, 3).Select(i => Rect($"toggle {i}", root.Transform, Vector2.One).SceneObject.AddComponent<Toggle>()).ToList();
        // All three are on before the group becomes active, so the group has to settle the
        // conflict: the first in the list stays on and the others go off.
        foreach (var t in toggles) t.IsOn = true;
        var group = root.AddComponent<RadioToggleGroup>();
        group.toggles = toggles;
        root.SetActive(true);

        Assert.Same(toggles[0], group.currentOn);
        Assert.Equal([true, false, false], toggles.Select(t => t.IsOn));

        toggles[2].IsOn = true;
        Assert.Same(toggles[2], group.currentOn);
        Assert.Equal([false, false, true], toggles.Select(t => t.IsOn));

        toggles[2].IsOn = false; // the only one on comes back on
        Assert.Same(toggles[2], group.currentOn);
        Assert.Equal([false, false, true], toggles.Select(t => t.IsOn));

        // Choosing through the group has the same effect as switching the toggle on: the previous
        // one goes off.
        group.SetCurrentToggle(toggles[1]);
        Assert.Equal([false, true, false], toggles.Select(t => t.IsOn));
    }

    [Fact]
    public void RadioToggles_WithAnEmptyList_DoNothing()
    {
        // The list is left as the component creates it, and activation has to cope with no toggle
        // to select.
        var root = new SceneObject("Radio");
        var group = root.AddComponent<RadioToggleGroup>();
        Assert.Null(group.currentOn);
    }
}
