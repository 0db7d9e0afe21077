using System.Numerics;
using Roomcraft.Engine;
using Roomcraft.Engine.Raylib;
using static Roomcraft.Engine.Tests.RenderKit;

namespace Roomcraft.Engine.Tests;

public sealed class RenderingCameraTests
{
    public static TheoryData<string, Vector3, float, Rect, (int W, int H)?, Vector3, Vector3, Vector2> ConversionCases => new()
    {
        // because, camera position, orthographic size, viewport rect, target, world point, expected screen point, expected viewport point
        { "centred", new(0, 0, -10), 5f, new Rect(0, 0, 1, 1), null, new(1, 2, 0), new(1068, 756, 10), new(1068f / 1920f, 0.7f) },
        { "moved camera", new(2, 1, -10), 5f, new Rect(0, 0, 1, 1), null, new(0, 0, 0), new(744, 432, 10), new(744f / 1920f, 0.4f) },
        { "zoomed", new(0, 0, -10), 2.7f, new Rect(0, 0, 1, 1), null, new(1, 1, 3), new(1160, 740, 13), new(1160f / 1920f, 740f / 1080f) },
        { "right half viewport", new(0, 0, -10), 5f, new Rect(0.5f, 0, 0.5f, 1), null, new(1, 0, 0), new(1548, 540, 10), new(0.6125f, 0.5f) },
        { "render target", new(0, 0, -10), 5f, new Rect(0, 0, 1, 1), (512, 256), new(1, 1, 0), new(281.6f, 153.6f, 10), new(0.55f, 0.6f) },
    };

    [Theory]
    [MemberData(nameof(ConversionCases))]
    public void CameraConversionsAgreeWithEachOther_AndWithTheDrawing(string because, Vector3 position, float size, Rect viewport,
        (int W, int H)? target, Vector3 world, Vector3 expectedScreen, Vector2 expectedViewport)
    {
        using var host = new HeadlessHost();
        var camera = AddCamera(position: position, size: size);
        camera.ViewportRect = viewport;
        if (target is { } t) camera.TargetTexture = new RenderTexture(t.W, t.H);

        var screen = camera.WorldToScreenPoint(world);
        Assert.True(Vector3.Distance(expectedScreen, screen) < 1e-2f, $"{because}: screen {screen}, expected {expectedScreen}");
        var vp = camera.WorldToViewportPoint(world);
        AssertNear(expectedViewport, new Vector2(vp.X, vp.Y), 1e-4f);
        Assert.True(Vector3.Distance(world, camera.ScreenToWorldPoint(screen)) < 1e-4f, because);
        Assert.True(Vector3.Distance(world, camera.ViewportToWorldPoint(vp)) < 1e-4f, because);
        Assert.True(Vector3.Distance(screen, camera.ViewportToScreenPoint(camera.ScreenToViewportPoint(screen))) < 1e-3f, because);
        // What is drawn at a world point is where the screen conversion puts it (taps land on what is seen).
        AssertNear(new Vector2(screen.X, screen.Y), camera.Projection.ToTarget(world), 1e-2f);
    }

    [Fact]
    public void ADrawnSpriteSitsWhereTheCameraSays()
    {
        using var host = new HeadlessHost();
        var camera = AddCamera(position: new Vector3(-3, 2, -10), size: 3);
        camera.ViewportRect = new Rect(0.25f, 0.25f, 0.5f, 0.5f);
        var r = AddSprite("s");
        r.Transform.Position = new Vector3(-2, 2.5f, 0);
        host.Step();
        var pass = host.Frame.Passes[0];
        var item = Assert.Single(pass.Items);
        var centre = (item.P0 + item.P2) / 2f;
        var expected = camera.WorldToScreenPoint(r.Transform.Position);
        AssertNear(new Vector2(expected.X, expected.Y), centre, 1e-2f);
        Assert.Equal(new Rect(480, 270, 960, 540), pass.Viewport);
    }

    // Window sizes against points in window pixels (origin top-left): the logical point (origin bottom-left) and
    // whether the point is on the picture or on a letterbox bar.
    [Theory]
    [InlineData(1920, 1080, 960, 540, 960, 540, true)]
    [InlineData(1920, 1080, 0, 0, 0, 1080, true)]
    [InlineData(960, 540, 959, 539, 1918, 2, true)]
    [InlineData(1000, 800, 500, 400, 960, 540, true)]
    [InlineData(1000, 800, 500, 118.75f, 960, 1080, true)]       // top edge of the picture
    [InlineData(1000, 800, 500, 50, 960, 1212, false)]           // top bar
    [InlineData(1000, 800, 500, 681.25f, 960, 0, false)]         // just below the picture: the bottom bar
    [InlineData(2000, 1080, 40, 0, 0, 1080, true)]
    [InlineData(2000, 1080, 20, 500, -20, 580, false)]           // left bar
    [InlineData(2000, 1080, 1960, 500, 1920, 580, false)]        // right bar
    [InlineData(800, 1200, 400, 600, 960, 540, true)]
    [InlineData(800, 1200, 400, 100, 960, 1740, false)]
    public void TheLetterboxMapsWindowPointsToTheLogicalScreen(int windowW, int windowH, float x, float y, float logicalX, float logicalY, bool inside)
    {
        var mapping = new ScreenMapping(windowW, windowH);
        var window = new Vector2(x, y);
        AssertNear(new Vector2(logicalX, logicalY), mapping.WindowToLogical(window), 1e-2f);
        Assert.Equal(inside, mapping.IsInside(window));
        AssertNear(window, mapping.LogicalToWindow(mapping.WindowToLogical(window)), 1e-2f);
        Assert.Equal(16f / 9f, mapping.ViewportWidth / mapping.ViewportHeight, 3);
    }

    [Fact]
    public void TheMouseIsPointerZero_AndAPressOnTheBarsIsIgnored()
    {
        using var host = new HeadlessHost();
        var sink = new RecordingSink();
        host.Engine.Input.AddSink(sink, 0);
        var tracker = new PointerTracker();
        var mapping = new ScreenMapping(1000, 800); // bars of 118.75 window pixels above and below

        void Frame(float x, float y, bool pressed = false, bool released = false, bool held = false)
        {
            tracker.Update(host.Engine.Input, mapping, new Vector2(x, y), pressed, released, held);
            host.Step();
        }

        Frame(500, 50, pressed: true, held: true);   // on the top bar
        Frame(500, 60, held: true);
        Frame(500, 60, released: true);
        Assert.Empty(sink.Events);

        Frame(500, 400, pressed: true, held: true);
        Frame(500, 20, held: true);                   // dragged up past the picture: held to its edge
        Frame(500, 20, released: true);
        Assert.Equal(new[] { PointerPhase.Down, PointerPhase.Move, PointerPhase.Up }, sink.Events.Select(e => e.Phase));
        Assert.All(sink.Events, e => Assert.Equal(0, e.PointerId));
        AssertNear(new Vector2(960, 540), sink.Events[0].Position, 1e-2f);
        AssertNear(new Vector2(960, 1080), sink.Events[1].Position, 1e-2f);

        // A press and release between two frames is still a tap; a release the window never reported ends the press.
        sink.Events.Clear();
        Frame(250, 300, pressed: true, released: true);
        Frame(250, 300, pressed: true, held: true);
        Frame(260, 300);
        Assert.Equal(new[] { PointerPhase.Down, PointerPhase.Up, PointerPhase.Down, PointerPhase.Move, PointerPhase.Up }, sink.Events.Select(e => e.Phase));
        Assert.False(tracker.IsDown);

        // Hovering moves the mouse position without pointer events.
        sink.Events.Clear();
        Frame(750, 400);
        Assert.Empty(sink.Events);
        AssertNear(new Vector2(1440, 540), host.Engine.Input.MousePosition, 1e-2f);
    }

    internal sealed class RecordingSink : IPointerSink
    {
        public readonly List<PointerEvent> Events = new();

        public bool OnPointerEvent(in PointerEvent e)
        {
            Events.Add(e);
            return true;
        }
    }
}
