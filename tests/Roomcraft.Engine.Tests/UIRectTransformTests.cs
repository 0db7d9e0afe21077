/*
 * Checks how anchors, pivot, anchored position and size delta resolve to a rect, and how they
 * react to resizing, moving, copying and reparenting. Tests start from Parent, hang rects under it
 * with MakeRect, change one thing and compare the outcome with numbers worked out by hand.
 * Geometry is read straight after the change, with no layout pass in between; Step is needed only
 * to complete a Destroy. The two theories take their vectors as float arrays, which V converts.
 */
using System.Numerics;
using Roomcraft.Engine.UI;

namespace Roomcraft.Engine.Tests;

public class UIRectTransformTests : UIFixture
{
    private const float Eps = 1e-3f;

    /// <summary>A 200×100 parent with a centred pivot, its pivot at world (1000, 500).</summary>
    private static RectTransform Parent()
    {
        var o = new SceneObject("Parent");
        o.Transform.Position = new Vector3(1000, 500, 0);
        // The pivot keeps its centred default, so the rect covers world x 900 to 1100 and y 450 to
        // 550. Its local corners are (−100, −50) and (100, 50), which most expected values below
        // build on.
        var rt = o.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(200, 100);
        return rt;
    }

    /// <summary>
    /// Size is the anchor span plus the size delta, and the pivot sits at the anchored position
    /// from the point that lies at the pivot's fraction between the anchors. In the fourth row the
    /// width is 200 − 40 = 160 and the pivot is at (1100 − 5, 500 + 3) = (1095, 503). With pivot x
    /// at 1 the rect extends left from there, to 935.
    /// </summary>
    public static TheoryData<float[], float[], float[], float[], float[], float[], float[]> RectCases => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → local rect (x, y, w, h), world bottom-left + top-right
        { [0.5f, 0.5f], [0.5f, 0.5f], [0.5f, 0.5f], [0, 0], [50, 20], [-25, -10, 50, 20], [975, 490, 1025, 510] },
        { [0, 0], [1, 1], [0.5f, 0.5f], [0, 0], [-20, -10], [-90, -45, 180, 90], [910, 455, 1090, 545] },
        { [0, 1], [0, 1], [0, 1], [10, -5], [30, 40], [0, -40, 30, 40], [910, 505, 940, 545] },
        { [0, 0.5f], [1, 0.5f], [1, 0], [-5, 3], [-40, 10], [-160, 0, 160, 10], [935, 503, 1095, 513] },
        { [1, 0], [1, 0], [0.25f, 0.75f], [0, 0], [40, 20], [-10, -15, 40, 20], [1090, 435, 1130, 455] },
        { [0.25f, 0], [0.75f, 1], [0, 0], [4, 6], [10, -20], [0, 0, 110, 80], [954, 456, 1064, 536] },
    };

    [Theory]
    [MemberData(nameof(RectCases))]
    public void AnchorsPivot_AndSizeResolveToRect_AndCorners(float[] aMin, float[] aMax, float[] pivot, float[] pos, float[] size, float[] rect, float[] world)
    {
        var parent = Parent();
        var rt = MakeRect("Child", parent.Transform, V(aMin), V(aMax), V(pivot), V(pos), V(size));

        // Rect is relative to the pivot, so its x and y are minus the pivot times the size: 0.25 ×
        // 40 gives x = −10 in the fifth row.
        var r = rt.Rect;
        Assert.Equal(rect[0], r.X, Eps);
        Assert.Equal(rect[1], r.Y, Eps);
        Assert.Equal(rect[2], r.Width, Eps);
        Assert.Equal(rect[3], r.Height, Eps);

        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        AssertPoint(world[0], world[1], corners[0]); // bottom-left
        AssertPoint(world[0], world[3], corners[1]); // top-left
        AssertPoint(world[2], world[3], corners[2]); // top-right
        AssertPoint(world[2], world[1], corners[3]); // bottom-right

        rt.GetLocalCorners(corners);
        AssertPoint(rect[0], rect[1], corners[0]);
        AssertPoint(rect[0] + rect[2], rect[1] + rect[3], corners[2]);
        // The anchored position must read back as it was set, even though the transform's own
        // position depends on the parent's size as well.
        Assert.Equal(V(pos), rt.AnchoredPosition);
    }

    [Fact]
    public void AParentThatChangesSizeKeepsItsChildrensAnchoredPositions()
    {
        var parent = Parent();
        var topLeft = MakeRect("TopLeft", parent.Transform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(10, -10), new Vector2(20, 20));
        // Pivot (0, 0), position (5, 5) and size delta (−10, −10) leave a margin of 5 on all four
        // sides, whatever the parent's size.
        var stretched = MakeRect("Stretched", parent.Transform, Vector2.Zero, Vector2.One, new Vector2(0, 0), new Vector2(5, 5), new Vector2(-10, -10));
        var grandchild = MakeRect("Grandchild", stretched.Transform, new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(4, 4));

        // The resize comes after all three rects exist, so it has to reach the grandchild through
        // the stretched rect in between.
        parent.SizeDelta = new Vector2(400, 300);

        Assert.Equal(new Vector2(10, -10), topLeft.AnchoredPosition);
        var c = new Vector3[4];
        topLeft.GetWorldCorners(c);
        AssertPoint(1000 - 200 + 10, 500 + 150 - 10, c[1]); // still 10 in from the new top-left corner
        Assert.Equal(new Vector2(390, 290), stretched.Rect.Size);
        grandchild.GetWorldCorners(c);
        AssertPoint(1000 + 200 - 5, 500 + 150 - 5, c[2]); // follows the stretched parent's top-right corner
    }

    [Fact]
    public void MovingTheTransformMovesTheAnchoredPosition()
    {
        var parent = Parent();
        var rt = MakeRect("Child", parent.Transform, new Vector2(0, 0), new Vector2(0, 0), new Vector2(0.5f, 0.5f), new Vector2(30, 30), new Vector2(20, 20));

        rt.Transform.LocalPosition = new Vector3(-50, 0, 3);
        Assert.Equal(new Vector2(50, 50), rt.AnchoredPosition); // the anchor point is the parent's bottom-left, (-100, -50)
        Assert.Equal(3f, rt.AnchoredPosition3D.Z);

        // This is the parent's pivot, so the local position is (0, 0), which lies (100, 50) from
        // the bottom-left anchor.
        rt.Transform.Position = new Vector3(1000, 500, 0);
        Assert.Equal(new Vector2(100, 50), rt.AnchoredPosition);
    }

    [Fact]
    public void CopiesKeepTheirLayoutUnderANewParent_UnlessPlacedInTheWorld()
    {
        var small = Parent();
        var big = Parent();
        big.SizeDelta = new Vector2(600, 400);
        var cell = MakeRect("Cell", small.Transform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(12, -8), new Vector2(30, 30));

        // Given only a parent, the copy keeps its anchored position and moves with the anchor: the
        // bigger parent's top-left corner is at (700, 700), so the copy's corner lands at (712,
        // 692).
        var copy = EngineObject.Instantiate(cell, big.Transform);
        Assert.Equal(new Vector2(12, -8), copy.AnchoredPosition);
        var c = new Vector3[4];
        copy.GetWorldCorners(c);
        AssertPoint(1000 - 300 + 12, 500 + 200 - 8, c[1]);

        // Given a world position, the copy keeps that point instead, and its anchored position is
        // recomputed from the corner at (700, 700): (1000 − 700, 500 − 700) = (300, −200).
        var placed = EngineObject.Instantiate(cell, new Vector3(1000, 500, 0), Quaternion.Identity, big.Transform);
        Assert.Equal(new Vector3(1000, 500, 0), placed.Transform.Position);
        Assert.Equal(new Vector2(300, -200), placed.AnchoredPosition);
    }

    [Fact]
    public void ReparentingKeepsTheWorldPosition_OrTheLayoutAsAsked()
    {
        var a = Parent();
        var b = Parent();
        b.Transform.Position = new Vector3(0, 0, 0);
        b.SizeDelta = new Vector2(1000, 1000);
        var child = MakeRect("Child", a.Transform, new Vector2(1, 1), new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-20, -20), new Vector2(10, 10));
        var world = child.Transform.Position;

        // Passing true keeps the world position (1080, 530), so the anchored position changes to
        // suit the new parent, whose top-right corner is at (500, 500).
        child.Transform.SetParent(b.Transform, true);
        Assert.Equal(world, child.Transform.Position);

        child.Transform.SetParent(a.Transform, false);
        // The move that kept the world position changed this value and returning with false does
        // not restore it, so it is set again before the second case.
        child.AnchoredPosition = new Vector2(-20, -20);
        // Passing false keeps the layout instead: 20 in from b's corner at (500, 500) puts the
        // child at (480, 480).
        child.Transform.SetParent(b.Transform, false);
        Assert.Equal(new Vector2(-20, -20), child.AnchoredPosition);
        Assert.Equal(new Vector3(480, 480, 0), child.Transform.Position);
    }

    /// <summary>
    /// An inset moves both anchors of its axis to the chosen edge and leaves the other axis alone.
    /// For the left edge, the centred pivot of a 30 wide rect is 10 + 15 = 25 from that edge, while
    /// the height stays 20.
    /// </summary>
    public static TheoryData<string, float[], float[], float[]> EditCases => new()
    {
        // operation, expected anchorMin+anchorMax, anchoredPosition, sizeDelta (child starts centred, 40×20, pivot 0.5)
        { "offsets", [0.5f, 0.5f, 0.5f, 0.5f], [5, 5], [50, 30] },
        { "size with anchors", [0, 0, 1, 0.5f], [0, 0], [-120, 20] },
        { "left inset", [0, 0.5f, 0, 0.5f], [10 + 15, 0], [30, 20] },
        { "top inset", [0.5f, 1, 0.5f, 1], [0, -10 - 15], [40, 30] },
        { "right inset", [1, 0.5f, 1, 0.5f], [-10 - 15, 0], [30, 20] },
    };

    [Theory]
    [MemberData(nameof(EditCases))]
    public void SizeAndEdgeHelpers(string operation, float[] anchors, float[] pos, float[] size)
    {
        var parent = Parent();
        var rt = MakeRect("Child", parent.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(40, 20));
        switch (operation)
        {
            case "offsets":
                // The offsets are the lower-left and upper-right corners measured from their
                // anchors. From (−20, −10) to (30, 20) is 50×30, centred on (5, 5).
                rt.OffsetMin = new Vector2(-20, -10);
                rt.OffsetMax = new Vector2(30, 20);
                break;
            case "size with anchors":
                rt.AnchorMin = Vector2.Zero;
                rt.AnchorMax = new Vector2(1, 0.5f);
                rt.AnchoredPosition = Vector2.Zero;
                // The call takes the final size, not the delta. The anchors span 200×50, so 80
                // wide becomes 80 − 200 = −120 and 70 high becomes 70 − 50 = 20.
                rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 80);
                rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, 70);
                break;
            case "left inset":
                rt.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Left, 10, 30);
                break;
            case "top inset":
                rt.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, 10, 30);
                break;
            case "right inset":
                rt.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Right, 10, 30);
                break;
        }
        Assert.Equal(new Vector2(anchors[0], anchors[1]), rt.AnchorMin);
        Assert.Equal(new Vector2(anchors[2], anchors[3]), rt.AnchorMax);
        Assert.True(rt.AnchoredPosition.ApproxEqual(V(pos)), $"anchored {rt.AnchoredPosition}");
        Assert.True(rt.SizeDelta.ApproxEqual(V(size)), $"size delta {rt.SizeDelta}");
    }

    /// <summary>
    /// A report is due only when a rect's size really changes. The first assignment widens the
    /// stretched child; repeating the same value or moving the parent's pivot changes no size, and
    /// the child with a fixed size is never affected.
    /// </summary>
    [Fact]
    public void SizeChangesAreReportedToTheComponentsWhoseRectChanged()
    {
        var parent = Parent();
        var stretched = MakeRect("Stretched", parent.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var fixedSize = MakeRect("Fixed", parent.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(10, 10));
        var a = stretched.SceneObject.AddComponent<DimensionCounter>();
        var b = fixedSize.SceneObject.AddComponent<DimensionCounter>();

        parent.SizeDelta = new Vector2(300, 100);
        parent.SizeDelta = new Vector2(300, 100);
        parent.Pivot = new Vector2(0, 0);

        Assert.Equal(1, a.Changes);
        Assert.Equal(0, b.Changes);
    }

    [Fact]
    public void ARectTransformFollowsTheOrdinaryLifeCycle()
    {
        var parent = Parent();
        var rt = MakeRect("Child", parent.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(10, 10));
        Assert.True(rt.IsActiveAndEnabled);
        rt.SceneObject.SetActive(false);
        Assert.False(rt.IsActiveAndEnabled);
        EngineObject.Destroy(rt);
        // The component is looked up only after a Step, which lets the Destroy take effect. The
        // scene object outlives its RectTransform and is still reached through the destroyed
        // component.
        Step();
        Assert.Null(rt.SceneObject.GetComponent<RectTransform>());
    }

    private sealed class DimensionCounter : UIBehaviour
    {
        public int Changes;

        protected internal override void OnRectTransformDimensionsChange() => Changes++;
    }

    /// <summary>
    /// Reads the first two elements, so the array must hold at least two.
    /// </summary>
    private static Vector2 V(float[] v) => new(v[0], v[1]);

    /// <summary>
    /// Compares x and y only; a difference in z goes unnoticed.
    /// </summary>
    private static void AssertPoint(float x, float y, Vector3 p)
    {
        Assert.True(MathF.Abs(p.X - x) < Eps && MathF.Abs(p.Y - y) < Eps, $"expected ({x}, {y}), got ({p.X}, {p.Y})");
    }
}
