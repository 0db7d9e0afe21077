/*
 * Checks the quads that the UI emits: their order, corners, texture coordinates, colours and clip
 * rectangles. A test builds a canvas, reads the Overlay pass and picks a graphic's items from it
 * with ItemsOf; after a change it reads Overlay again, because a pass it already holds describes
 * the earlier state. The fill tests skip the pass and take the mesh straight from the image
 * through Filled and Quads. Cross is the base of the geometry helpers, which measure area, winding
 * and whether a point is covered.
 */
using System.Numerics;
using Roomcraft.Engine.UI;

namespace Roomcraft.Engine.Tests;

public class UIDrawingTests : UIFixture
{
    /// <summary>
    /// Boxes placed here directly under a canvas are centred on (960, 540), so a 200×200 box spans
    /// 860 to 1060 by 440 to 640. The expected corners below are worked out that way.
    /// </summary>
    private static readonly Vector2 Centre = new(960, 540);

    [Fact]
    public void OverlaysDrawInOnePassParentsBeneathChildrenInSiblingOrder()
    {
        var back = OverlayCanvas("Back");
        var front = OverlayCanvas("Front");
        front.SortingOrder = 1;
        var panel = Box("Panel", back.Transform, Centre, new Vector2(400, 400));
        var first = Box("First", panel.Transform, new Vector2(100, 100), new Vector2(50, 50));
        var second = Box("Second", panel.Transform, new Vector2(120, 100), new Vector2(50, 50));
        var top = Box("Top", front.Transform, Centre, new Vector2(10, 10));
        // Second was created after First; moving it to the front of the sibling list makes it draw
        // earlier, and therefore beneath.
        second.Transform.SetAsFirstSibling();

        var pass = Overlay;

        Assert.Null(pass.Camera);
        // Two canvases still share a single pass. Sorting order puts everything from Front after
        // the items of Back.
        Assert.Same(pass, Assert.Single(Canvases.DrawList!.Passes));
        Assert.Equal(new object[] { panel, second, first, top }, pass.Items.Select(i => i.Source!));
        // Corners run bottom-left, top-left, top-right, bottom-right. For a 400×400 box round the
        // centre that is 760 to 1160 by 340 to 740.
        var p = pass.Items[0];
        Assert.Equal(new Vector2(760, 340), p.P0);
        Assert.Equal(new Vector2(760, 740), p.P1);
        Assert.Equal(new Vector2(1160, 740), p.P2);
        Assert.Equal(new Vector2(1160, 340), p.P3);
    }

    [Fact]
    public void ARectMaskClipsWhatIsDrawn_AndWhereThePointerHits()
    {
        var canvas = OverlayCanvas();
        var view = Box("View", canvas.Transform, Centre, new Vector2(200, 200));
        view.SceneObject.AddComponent<RectMask2D>();
        var inside = Box("Inside", view.Transform, new Vector2(100, 100), new Vector2(20, 20));
        // Child positions count from the view's bottom-left corner at (860, 440). Across is
        // therefore centred on x 1060, the view's right edge, and spans 1040 to 1080; Outside
        // begins at 1240 and never touches the view.
        var across = Box("Across", view.Transform, new Vector2(200, 100), new Vector2(40, 40));
        var outside = Box("Outside", view.Transform, new Vector2(400, 100), new Vector2(40, 40));
        var pass = Overlay;

        var clipped = ItemsOf(pass, across).Single();
        // The quad is not cut. It refers to a rectangle in the pass's clip list by index, and
        // equal indices mean that graphics share a clip.
        Assert.Equal(Rect.MinMaxRect(860, 440, 1060, 640), pass.Clips[clipped.Clip]);
        Assert.Equal(clipped.Clip, ItemsOf(pass, inside).Single().Clip);
        Assert.Empty(ItemsOf(pass, outside));
        Assert.Equal(clipped.Clip, ItemsOf(pass, view).Single().Clip); // its own graphic is inside it anyway

        var hits = new List<RaycastResult>();
        Events.RaycastAll(new Vector2(1070, 540), hits); // on the part of "Across" outside the view
        Assert.Empty(hits);
        Events.RaycastAll(new Vector2(1250, 540), hits); // on "Outside"
        Assert.Empty(hits);
        Events.RaycastAll(new Vector2(1050, 540), hits);
        // Hits are listed from the top down, so the child comes before the view it lies on.
        Assert.Equal(["Across", "View"], hits.Select(h => h.SceneObject!.Name));
    }

    [Fact]
    public void NestedMasksClipToTheirOverlap()
    {
        var canvas = OverlayCanvas();
        var outer = MakeRect("Outer", canvas.Transform, Vector2.Zero, Centre, new Vector2(200, 200));
        outer.SceneObject.AddComponent<RectMask2D>();
        var outerImage = outer.SceneObject.AddComponent<Image>();
        // Anchored at the outer rectangle's bottom-left corner, inner is centred on (1060, 540)
        // and spans 960 to 1160 by 515 to 565. Only its left half lies within outer, which ends at
        // x 1060.
        var inner = MakeRect("Inner", outer.Transform, Vector2.Zero, new Vector2(200, 100), new Vector2(200, 50));
        inner.SceneObject.AddComponent<RectMask2D>();
        var image = inner.SceneObject.AddComponent<Image>();
        // Centred on inner's bottom-left corner, the child lies partly within the overlap, so it
        // is still emitted instead of being dropped.
        var child = Box("Child", inner.Transform, Vector2.Zero, new Vector2(50, 50));
        var pass = Overlay;
        var item = ItemsOf(pass, child).Single();
        Assert.Equal(Rect.MinMaxRect(960, 515, 1060, 565), pass.Clips[item.Clip]);
        // A mask's own image gets the combined clip too, while the outer image keeps the full
        // outer rectangle.
        Assert.Equal(item.Clip, ItemsOf(pass, image).Single().Clip);
        Assert.Equal(Rect.MinMaxRect(860, 440, 1060, 640), pass.Clips[ItemsOf(pass, outerImage).Single().Clip]);
    }

    [Fact]
    public void CanvasGroupsMultiplyAlpha_AndCanIgnoreTheGroupsAbove()
    {
        var canvas = OverlayCanvas();
        var outer = Box("Outer", canvas.Transform, Centre, new Vector2(400, 400));
        outer.Color = new Color(1, 1, 1, 0.8f);
        outer.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var middle = Box("Middle", outer.Transform, new Vector2(200, 200), new Vector2(200, 200));
        middle.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var own = Box("Own", middle.Transform, new Vector2(100, 100), new Vector2(50, 50));
        var ownGroup = own.SceneObject.AddComponent<CanvasGroup>();
        ownGroup.Alpha = 0.9f;
        var pass = Overlay;
        // Outer is 0.8 × 0.5 = 0.4. Middle is 1 × 0.5 × 0.5 = 0.25, as groups multiply but a
        // parent graphic's own colour does not pass down. Own is 0.25 × 0.9 = 0.225.
        Assert.Equal(0.4f, ItemsOf(pass, outer).Single().Color.A, 1e-5f);
        Assert.Equal(0.25f, ItemsOf(pass, middle).Single().Color.A, 1e-5f);
        Assert.Equal(0.225f, ItemsOf(pass, own).Single().Color.A, 1e-5f);

        ownGroup.IgnoreParentGroups = true;
        Assert.Equal(0.9f, ItemsOf(Overlay, own).Single().Color.A, 1e-5f);

        // At zero alpha the outer image is left out of the pass altogether, but Own ignores the
        // groups above and stays.
        outer.SceneObject.GetComponent<CanvasGroup>()!.Alpha = 0f;
        pass = Overlay;
        Assert.Empty(ItemsOf(pass, outer));
        Assert.Single(ItemsOf(pass, own));
        var hits = new List<RaycastResult>();
        // The point (1110, 690) is inside Outer, which reaches 1160 by 740, and beyond Middle,
        // which ends at 1060 by 640, so Outer is the only candidate.
        Events.RaycastAll(Centre + new Vector2(150, 150), hits); // a transparent group still blocks
        Assert.Equal(["Outer"], hits.Select(h => h.SceneObject!.Name));
    }

    /// <summary>
    /// Amounts at which the filled area is known: a radial sweep reaches a corner of the rectangle at every quarter
    /// of its range (and its centre diagonals at every eighth of a full turn).
    /// </summary>
    public static TheoryData<FillMethod, int, bool, float> FillCases()
    {
        var data = new TheoryData<FillMethod, int, bool, float>();
        // Radial amounts must stay on these points, because between them the swept area does not
        // grow in step with the angle and the simple product of amount and size would no longer
        // hold.
        foreach (bool clockwise in new[] { true, false })
        {
            for (int origin = 0; origin < 4; origin++)
            {
                foreach (var amount in new[] { 0.125f, 0.25f, 0.5f, 0.875f }) data.Add(FillMethod.Radial360, origin, clockwise, amount);
                foreach (var amount in new[] { 0.25f, 0.5f, 0.75f }) data.Add(FillMethod.Radial180, origin, clockwise, amount);
                data.Add(FillMethod.Radial90, origin, clockwise, 0.5f);
            }
        }
        // Linear fills grow evenly, so any amount will do here. Direction is passed as true merely
        // to fill the parameter.
        foreach (var amount in new[] { 0.1f, 0.3f, 0.85f })
        {
            data.Add(FillMethod.Horizontal, (int)OriginHorizontal.Left, true, amount);
            data.Add(FillMethod.Horizontal, (int)OriginHorizontal.Right, true, amount);
            data.Add(FillMethod.Vertical, (int)OriginVertical.Bottom, true, amount);
            data.Add(FillMethod.Vertical, (int)OriginVertical.Top, true, amount);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(FillCases))]
    public void AFilledImageCoversItsFillAmountOfTheRectangle(FillMethod method, int origin, bool clockwise, float amount)
    {
        var image = Filled(method, origin, clockwise, amount, new Vector2(200, 100));
        var quads = Quads(image);
        // An eighth of the 200×100 rectangle, for example, must come to 2500. The sum also catches
        // overlapping pieces, which would count twice.
        Assert.Equal(amount * 200 * 100, quads.Sum(Area), 1e-1f);
        // Every triangle lies inside the rectangle and is wound like the quads.
        foreach (var q in quads)
        {
            // Mesh corners are relative to the pivot in the middle, hence limits of ±100 and ±50
            // with a little room for rounding.
            foreach (var p in new[] { q.P0, q.P1, q.P2, q.P3 })
                Assert.True(p.X >= -100.001f && p.X <= 100.001f && p.Y >= -50.001f && p.Y <= 50.001f, $"{p} is outside");
            // Bottom-left, top-left, top-right runs clockwise with y up, which makes the cross
            // product negative. Zero is allowed for a collapsed triangle.
            Assert.True(Cross(q.P0, q.P1, q.P2) <= 1e-4f, "wound the other way");
        }
    }

    /// <summary>
    /// The four last numbers are two points given as fractions of the rectangle from its
    /// bottom-left corner: one that must be filled and one that must stay empty.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Radial360, (int)Origin360.Top, true, 0.75f, 0.75f, 0.25f, 0.75f)] // a quarter clockwise from the top: top-right
    [InlineData(FillMethod.Radial360, (int)Origin360.Top, false, 0.25f, 0.75f, 0.75f, 0.75f)] // counter-clockwise: top-left
    [InlineData(FillMethod.Radial90, (int)Origin90.BottomLeft, true, 0.2f, 0.9f, 0.9f, 0.2f)] // from the top edge round to the right
    [InlineData(FillMethod.Radial180, (int)Origin180.Bottom, true, 0.1f, 0.3f, 0.9f, 0.3f)] // from the left round the top
    [InlineData(FillMethod.Horizontal, (int)OriginHorizontal.Right, true, 0.9f, 0.5f, 0.1f, 0.5f)]
    [InlineData(FillMethod.Vertical, (int)OriginVertical.Top, true, 0.5f, 0.9f, 0.5f, 0.1f)]
    public void TheFillStartsAtItsOrigin(FillMethod method, int origin, bool clockwise, float inX, float inY, float outX, float outY)
    {
        // A full-circle fill shows one quarter and the other methods one half, so the two points
        // fall clearly on opposite sides of the fill's edge.
        var image = Filled(method, origin, clockwise, method == FillMethod.Radial360 ? 0.25f : 0.5f, new Vector2(100, 100));
        var quads = Quads(image);
        // Fractions become coordinates round the pivot: 0.75 of 100 less 50 is 25.
        Assert.True(Covers(quads, new Vector2(inX * 100 - 50, inY * 100 - 50)), "the filled side is empty");
        Assert.False(Covers(quads, new Vector2(outX * 100 - 50, outY * 100 - 50)), "the empty side is filled");
    }

    [Fact]
    public void ASlicedImageKeepsItsBorders_AndTextureCorners()
    {
        var canvas = OverlayCanvas();
        var texture = new Texture2D(40, 40);
        // The vector gives the sprite a border of 10 pixels on all four sides, which splits it
        // into a three by three grid.
        var sprite = new Sprite(texture, new Rect(0, 0, 40, 40), new Vector2(0.5f), 100f, new Vector4(10, 10, 10, 10));
        var image = Box("Panel", canvas.Transform, Centre, new Vector2(300, 100));
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
        var items = ItemsOf(Overlay, image);
        Assert.Equal(9, items.Count);
        var bottomLeft = items[0];
        Assert.Equal(new Vector2(810, 490), bottomLeft.P0);
        Assert.Equal(new Vector2(820, 500), bottomLeft.P2); // a 10-pixel corner: sprite pixels at the reference 100 per unit
        // V runs downwards, so the bottom of the sprite is at 1. The border takes 10 of 40 pixels,
        // which puts the inner corner at u 0.25 and v 1 − 0.25 = 0.75.
        Assert.Equal(new Vector2(0, 1), bottomLeft.Uv0);
        Assert.Equal(new Vector2(0.25f, 0.75f), bottomLeft.Uv2);

        image.FillCenter = false;
        Assert.Equal(8, ItemsOf(Overlay, image).Count);
        image.SetNativeSize();
        Assert.Equal(new Vector2(40, 40), image.RectTransform.SizeDelta);
    }

    [Fact]
    public void TiledImagesRepeatTheSprite_AndCutTheLastTiles_AndAspectKeptImagesFitInside()
    {
        var canvas = OverlayCanvas();
        var sprite = new Sprite(new Texture2D(40, 20), new Rect(0, 0, 40, 20), new Vector2(0.5f), 100f);
        var tiled = Box("Tiled", canvas.Transform, Centre, new Vector2(100, 30));
        tiled.Sprite = sprite;
        tiled.Type = ImageType.Tiled;
        var kept = Box("Kept", canvas.Transform, Centre, new Vector2(100, 100));
        kept.Sprite = sprite;
        kept.PreserveAspect = true;
        var pass = Overlay;

        var tiles = ItemsOf(pass, tiled);
        Assert.Equal(3 * 2, tiles.Count); // 40×20 tiles over 100×30
        // Columns are 40, 40 and 20 wide and rows 20 and 10 high. Tiles are emitted so that the
        // top-right one comes last.
        var corner = tiles[^1]; // top-right: 20 wide, 10 high
        Assert.Equal(new Vector2(20, 10), corner.P2 - corner.P0);
        Assert.Equal(new Vector2(0.5f, 0.5f), corner.Uv2); // half the sprite across, its lower half up

        var item = Assert.Single(ItemsOf(pass, kept));
        Assert.Equal(new Vector2(910, 515), item.P0); // 100×50, centred on the pivot
        Assert.Equal(new Vector2(1010, 565), item.P2);
    }

    [Fact]
    public void ARawImageShowsARenderTargetThroughItsUvRectangle()
    {
        var canvas = OverlayCanvas();
        var raw = MakeRect("Video", canvas.Transform, Vector2.Zero, Centre, new Vector2(160, 90)).SceneObject.AddComponent<RawImage>();
        var target = new RenderTexture(320, 180);
        raw.Texture = target;
        raw.UvRect = new Rect(0.5f, 0f, 0.5f, 0.25f);
        var item = ItemsOf(Overlay, raw).Single();
        Assert.Same(target, item.SourceTarget);
        Assert.Null(item.Texture);
        // The rectangle starts at u 0.5, v 0 and is 0.5 by 0.25 in size, counted from the bottom.
        // Turned to downward v, its lower edge is at 1 and its upper edge at 0.75.
        Assert.Equal(new Vector2(0.5f, 1f), item.Uv0); // bottom-left of the picture's lower-right quarter-height strip
        Assert.Equal(new Vector2(1f, 0.75f), item.Uv2);

        // An unsupported texture type does not throw: the property ends up null and an error is
        // logged.
        raw.Texture = new Material("x");
        Assert.Null(raw.Texture);
        Assert.True(Logged.Contains(LogLevel.Error, "cannot show a Material"));
    }

    [Fact]
    public void TheSampleCanvasLaysOutItsList_AndClipsItToTheViewport()
    {
        var parts = UiTestCanvas.Build(UITestFont.Create(), rows: 12);
        var pass = Overlay;
        Assert.NotEmpty(ItemsOf(pass, parts.Title));
        Assert.NotEmpty(ItemsOf(pass, parts.Fill));

        var corners = new Vector3[4];
        // The graphics in Rows are children of the row rectangles, so the parent is what gets
        // measured. Corner 1 is the top-left one, and its height is saved because the same array
        // is filled again for the next row.
        parts.Rows[0].SceneObject.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        float firstTop = corners[1].Y;
        parts.Rows[1].SceneObject.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        Assert.Equal(firstTop - 80f, corners[1].Y, 1e-3f); // 70 high and 10 apart
        // Padding of 10 at both ends, twelve rows of 70 and eleven gaps of 10 make 970.
        Assert.Equal(10 + 12 * 70 + 11 * 10 + 10, parts.Scroll.Content!.Rect.Height, 1e-3f);

        Assert.NotEmpty(ItemsOf(pass, parts.Rows[0]));
        Assert.Empty(ItemsOf(pass, parts.Rows[11])); // below the viewport

        // Zero scrolls to the bottom and swaps which end of the list is visible.
        parts.Scroll.VerticalNormalizedPosition = 0f;
        pass = Overlay;
        Assert.Empty(ItemsOf(pass, parts.Rows[0]));
        Assert.NotEmpty(ItemsOf(pass, parts.Rows[11]));
    }

    private Image Filled(FillMethod method, int origin, bool clockwise, float amount, Vector2 size)
    {
        var canvas = OverlayCanvas();
        // Placed in the middle of its canvas with a centred pivot, so the mesh coordinates run
        // from minus half to plus half the size.
        var image = MakeRect("Fill", canvas.Transform, new Vector2(0.5f), Vector2.Zero, size).SceneObject.AddComponent<Image>();
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = amount;
        return image;
    }

    private static List<UIQuad> Quads(Graphic g)
    {
        var mesh = g.GetMesh(100f);
        return Enumerable.Range(0, mesh.QuadCount).Select(i => mesh[i]).ToList();
    }

    /// <summary>
    /// Twice the signed area of the triangle: positive when a, b, c turn counter-clockwise with y
    /// up, negative when clockwise, zero when they lie on one line.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    /// <summary>Area of a quad as the two triangles the backend draws (P0 P1 P2 and P0 P2 P3).</summary>
    private static float Area(UIQuad q) => MathF.Abs(Cross(q.P0, q.P1, q.P2)) * 0.5f + MathF.Abs(Cross(q.P0, q.P2, q.P3)) * 0.5f;

    private static bool Covers(List<UIQuad> quads, Vector2 p) => quads.Any(q => InTriangle(p, q.P0, q.P1, q.P2) || InTriangle(p, q.P0, q.P2, q.P3));

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        // The point is inside when it is on the same side of all three edges, whichever way the
        // triangle is wound; points on an edge count as inside. Collapsed triangles are rejected
        // because their zero cross products could otherwise claim points they do not cover.
        float d1 = Cross(a, b, p), d2 = Cross(b, c, p), d3 = Cross(c, a, p);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos) && MathF.Abs(Cross(a, b, c)) > 1e-6f;
    }
}
