/*
 * Checks how a ScrollRect moves its content: gliding, stopping at a touch, elastic and clamped
 * edges, normalised positions and a shifted drag start. A test builds an overlay canvas, puts one
 * or two lists on it with MakeList and steps a frame before it moves anything. It then sets a
 * velocity or position, or drives the pointer through the fixture's helpers, and reads the outcome
 * through Y. Simulated time advances in Step, which the pointer helpers also call, so frame counts
 * are part of the expected numbers.
 */
using System.Numerics;
using Roomcraft.Engine.UI;

namespace Roomcraft.Engine.Tests;

public class UIScrollTests : UIFixture
{
    /// <summary>
    /// MakeList anchors the list to the canvas's bottom-left, so this is both its position and the
    /// screen point to press. The list spans y 340 to 740 here, and a drag 200 down ends on its
    /// lower edge.
    /// </summary>
    private static readonly Vector2 Centre = new(960, 540);

    /// <summary>A 300×400 vertical list at the screen centre; its 1200-high content starts with its top at the view's top.</summary>
    private static ScrollRect MakeList<T>(Transform canvas, Vector2 centre, MovementType movement = MovementType.Elastic) where T : ScrollRect, new()
    {
        var view = MakeRect("List", canvas, Vector2.Zero, centre, new Vector2(300, 400));
        // The content has no graphic of its own, so this image is what a press on the list can
        // hit.
        view.SceneObject.AddComponent<Image>();
        view.SceneObject.AddComponent<RectMask2D>();
        var content = MakeRect("Content", view.Transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 1200));
        var scroll = view.SceneObject.AddComponent<T>();
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.MovementType = movement;
        return scroll;
    }

    /// <summary>
    /// Zero means the tops line up, and the value grows as the content moves up. The far end is
    /// 1200 - 400 = 800; a negative value means the content is pulled below the view's top.
    /// </summary>
    private static float Y(ScrollRect s) => s.Content!.AnchoredPosition.Y;

    [Fact]
    public void AFlingGlidesWithTheDecelerationRate_AndStops()
    {
        var canvas = OverlayCanvas();
        var scroll = MakeList<ScrollRect>(canvas.Transform, Centre);
        Step();
        scroll.Velocity = new Vector2(0, 1000);

        Step(60);
        Assert.Equal(135f, scroll.Velocity.Y, 0.5f); // 13.5% of the speed is left after one second
        Step(600);
        // An exact zero: decay alone would still leave a tiny speed after eleven seconds, so the
        // glide has to cut off at some point.
        Assert.Equal(0f, scroll.Velocity.Y);
        // Gliding from 1000 units/s with 13.5% kept per second covers about 1000 / ln(1/0.135) ≈ 499 units.
        Assert.InRange(Y(scroll), 480f, 500f);

        // The list rests near 499, so this short glide stays well short of 800 and no edge can
        // stop it in place of StopMovement.
        scroll.Velocity = new Vector2(0, 300);
        Step(5);
        float before = Y(scroll);
        scroll.StopMovement();
        Step(10);
        Assert.Equal(before, Y(scroll));
    }

    [Fact]
    public void ATouchStopsAGlidingList()
    {
        var canvas = OverlayCanvas();
        var scroll = MakeList<ScrollRect>(canvas.Transform, Centre);
        Step();
        scroll.Velocity = new Vector2(0, 800);
        Step(3);
        Press(Centre);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        // Read after the press has had its frame, so the ten further frames must add nothing while
        // the pointer is still held.
        float y = Y(scroll);
        Step(10);
        Assert.Equal(y, Y(scroll));
    }

    [Fact]
    public void PulledPastItsEdgeAnElasticListLagsThePointer_AndSpringsBackWithoutOvershooting()
    {
        var canvas = OverlayCanvas();
        var scroll = MakeList<ScrollRect>(canvas.Transform, Centre);
        Step();

        // Five moves of 40 units each, with the pointer left down so the pull can be measured
        // before the spring starts.
        Drag(Centre, Centre - new Vector2(0, 200), steps: 5, release: false);
        float pulled = Y(scroll);
        Assert.InRange(pulled, -159f, -20f); // the pointer moved 200 (160 of them after the drag began)
        Release(Centre - new Vector2(0, 200));

        for (int i = 0; i < 120; i++)
        {
            Step();
            // The spring starts from a negative position, so anything above zero in any frame
            // would be an overshoot, even if the list settled correctly later.
            Assert.True(Y(scroll) <= 0f, $"frame {i}: {Y(scroll)} is past the edge");
        }
        Assert.Equal(0f, Y(scroll), 1e-3f);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void AClampedListNeverLeavesItsBounds()
    {
        var canvas = OverlayCanvas();
        var scroll = MakeList<ScrollRect>(canvas.Transform, Centre, MovementType.Clamped);
        Step();

        Drag(Centre, Centre - new Vector2(0, 200), steps: 5, release: false);
        // Checked while the pointer is still down, so it proves the drag itself was held back
        // rather than corrected after release.
        Assert.Equal(0f, Y(scroll));
        Release(Centre - new Vector2(0, 200));

        // Unbounded, this glide would cover about 5000 / ln(1/0.135) ≈ 2500 units, far more than
        // the 800 available, so it must reach the lower edge.
        scroll.Velocity = new Vector2(0, 5000);
        for (int i = 0; i < 120; i++)
        {
            Step();
            Assert.InRange(Y(scroll), 0f, 800f);
        }
        Assert.Equal(800f, Y(scroll), 1e-3f); // the content's bottom on the view's bottom
    }

    [Fact]
    public void NormalisedPositionsMoveTheContent_AndAreReported()
    {
        var canvas = OverlayCanvas();
        var scroll = MakeList<ScrollRect>(canvas.Transform, Centre);
        var reported = new List<Vector2>();
        scroll.OnValueChanged.AddListener(reported.Add);
        Step();
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 1e-4f);
        Assert.Empty(reported);

        scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(800f, Y(scroll), 1e-3f);
        // One is the top and zero the bottom, so Y = (1 - 0.25) × 800 = 600. The content moves at
        // once, without a frame.
        scroll.VerticalNormalizedPosition = 0.25f;
        Assert.Equal(600f, Y(scroll), 1e-3f);
        Step();
        // Two assignments before one step give a single report carrying the last position.
        Assert.Equal([new Vector2(0f, 0.25f)], reported);

        scroll.HorizontalNormalizedPosition = 1f; // horizontal scrolling is off, and there is nothing to scroll
        Assert.Equal(0f, scroll.Content!.AnchoredPosition.X);
    }

    [Fact]
    public void ADerivedListCanShiftTheStartOfTheCurrentDrag()
    {
        var canvas = OverlayCanvas();
        var plain = MakeList<ScrollRect>(canvas.Transform, new Vector2(400, 540));
        // MakeList returns the base type whatever T is, so the cast is needed to read Shifts.
        var shifting = (ShiftingScroll)MakeList<ShiftingScroll>(canvas.Transform, new Vector2(1400, 540));
        // Without inertia nothing glides after the release, and the final gap between the lists
        // comes from the shift alone.
        plain.Inertia = false;
        shifting.Inertia = false;
        Step();
        // Halfway is Y = 400, which leaves room for both the drag and the extra 50 before either
        // edge.
        plain.VerticalNormalizedPosition = 0.5f;
        shifting.VerticalNormalizedPosition = 0.5f;
        Step();

        Drag(new Vector2(400, 540), new Vector2(400, 640), steps: 5);
        Drag(new Vector2(1400, 540), new Vector2(1400, 640), steps: 5);

        Assert.Equal(1, shifting.Shifts);
        Assert.Equal(Y(plain) + 50f, Y(shifting), 0.5f);
    }

    /// <summary>Like a recycling list: while dragged, it moves the content and shifts the drag's start to match (once, here).</summary>
    private sealed class ShiftingScroll : ScrollRect
    {
        public int Shifts;

        protected internal override void OnCreate()
        {
            base.OnCreate();
            OnValueChanged.AddListener(_ =>
            {
                // Reports from outside a drag are ignored. The counter stops the shift repeating
                // on later reports, which would add 50 each time.
                if (!IsDragging || Shifts > 0) return;
                Shifts++;
                // Only the start moves here; the content picks up the 50 when a later pointer move
                // of the same drag is measured from it.
                ContentStartPosition += new Vector2(0, 50);
            });
        }
    }
}
