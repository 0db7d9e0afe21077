/*
 * Builds small scenes, steps a headless host and checks which cameras make a pass, in what order,
 * and which renderers end up in it. A test creates the host first, adds cameras and sprites
 * through the RenderKit helpers, calls host.Step() to produce a frame, then reads
 * host.Frame.Passes. Order(pass) gives the names of the drawn items joined by spaces, so one
 * string comparison covers both the choice and the order. Changes made to the scene show up in the
 * frame of the next step, so the passes are read again after it.
 */
using System.Numerics;
using Roomcraft.Engine;
using static Roomcraft.Engine.Tests.RenderKit;

namespace Roomcraft.Engine.Tests;

public sealed class RenderingPassTests
{
    /// <summary>
    /// The camera stands at z -10 with clip distances 0 to 20, so it covers world z -10 to 10 with
    /// both ends included; -11 and 10.5 fall just outside.
    /// </summary>
    [Theory]
    [InlineData(-11f, false)]
    [InlineData(-10f, true)] // camera z + near: the near edge is drawn
    [InlineData(0f, true)]
    [InlineData(10f, true)]  // camera z + far
    [InlineData(10.5f, false)]
    public void OnlyRenderersInsideTheClipRangeAreDrawn(float z, bool drawn)
    {
        using var host = new HeadlessHost();
        var camera = AddCamera(position: new Vector3(0, 0, -10));
        camera.NearClipPlane = 0f;
        camera.FarClipPlane = 20f;
        AddSprite("probe", z: z);
        host.Step();
        // The camera makes its pass even when nothing is in range, so index 0 is valid in the
        // false cases too and Order yields an empty string.
        Assert.Equal(drawn ? "probe" : "", Order(host.Frame.Passes[0]));
    }

    [Fact]
    public void TheCullingMaskPicksLayersPerCamera()
    {
        using var host = new HeadlessHost();
        int water = Layers.NameToLayer("Water");
        var world = AddCamera("World");
        // Clears only the UI bit, so the world camera still takes "plain" on its default layer and
        // "wet" on Water.
        world.CullingMask = Layers.Everything & ~(1 << Layers.UI);
        var ui = AddCamera("UI");
        // The greater depth puts this pass after the world camera's, which is what the indexes 0
        // and 1 below rely on.
        ui.Depth = 1;
        ui.CullingMask = 1 << Layers.UI;
        ui.ClearFlags = CameraClearFlags.Nothing;
        AddSprite("plain");
        AddSprite("wet").SceneObject.Layer = water;
        AddSprite("button").SceneObject.Layer = Layers.UI;
        host.Step();
        Assert.Equal(2, host.Frame.Passes.Count);
        Assert.Equal("plain wet", Order(host.Frame.Passes[0]));
        Assert.Equal("button", Order(host.Frame.Passes[1]));

        // The mask is read again for the next frame: with the Water bit alone, "plain" drops out
        // and "wet" stays.
        world.CullingMask = 1 << water;
        host.Step();
        Assert.Equal("wet", Order(host.Frame.Passes[0]));
    }

    [Fact]
    public void CamerasMakePassesInDepthOrderWithTheirTarget_AndClearColour()
    {
        using var host = new HeadlessHost();
        // Creation order is front, back, offscreen while the depths are 5, -1 and 2, so the
        // expected back, offscreen, front can only come from sorting by depth.
        var front = AddCamera("Front");
        front.Depth = 5;
        front.ClearFlags = CameraClearFlags.Nothing;
        var back = AddCamera("Back");
        back.Depth = -1;
        back.BackgroundColor = new Color(0.2f, 0.4f, 0.6f);
        var shot = new RenderTexture(256, 128);
        var offscreen = AddCamera("Offscreen");
        offscreen.Depth = 2;
        offscreen.TargetTexture = shot;
        AddSprite("thing");
        host.Step();

        var passes = host.Frame.Passes;
        Assert.Equal(new[] { back, offscreen, front }, passes.Select(p => p.Camera));
        Assert.True(passes[0].ClearColor);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f), passes[0].Background);
        Assert.False(passes[2].ClearColor);
        Assert.Null(passes[0].Target);
        Assert.Same(shot, passes[1].Target);
        Assert.Equal((256, 128), (passes[1].TargetWidth, passes[1].TargetHeight));
        // A camera without a target texture takes the logical screen size, where the offscreen one
        // takes its texture's 256 by 128.
        Assert.Equal((Screen.LogicalWidth, Screen.LogicalHeight), (passes[0].TargetWidth, passes[0].TargetHeight));
        // Drawing the sprite into one camera's pass does not use it up for the others.
        Assert.All(passes, p => Assert.Equal("thing", Order(p)));
    }

    [Fact]
    public void OnDemand_AndNeverCamerasDrawOnly_WhenAsked()
    {
        using var host = new HeadlessHost();
        var always = AddCamera("Always");
        var onDemand = AddCamera("OnDemand");
        onDemand.RenderMode = CameraRenderMode.OnDemand;
        var never = AddCamera("Never");
        never.RenderMode = CameraRenderMode.Never;
        // An explicit request must not override Never, so the first frame holds only the "Always"
        // camera.
        never.Render();

        host.Step();
        Assert.Equal(new[] { always }, host.Frame.Passes.Select(p => p.Camera));
        onDemand.Render();
        onDemand.Render(); // asked twice in one frame: drawn once
        host.Step();
        Assert.Equal(new[] { always, onDemand }, host.Frame.Passes.Select(p => p.Camera));
        // The frame that serves a request also uses it up; without a new Render() call the
        // on-demand camera is gone again.
        host.Step();
        Assert.Equal(new[] { always }, host.Frame.Passes.Select(p => p.Camera));

        always.Enabled = false;
        host.Step();
        Assert.Empty(host.Frame.Passes);
    }

    [Fact]
    public void RenderersJoin_WhenEnabled_AndLeave_WhenDisabledDeactivated_OrDestroyed()
    {
        using var host = new HeadlessHost();
        AddCamera();
        var a = AddSprite("a");
        var b = AddSprite("b");
        var c = AddSprite("c");
        var world = host.Render;
        // Renderers register as soon as they are added: the count is already 3 before any step.
        Assert.Equal(3, world.Renderers.Count);

        a.Enabled = false;
        b.SceneObject.SetActive(false);
        host.Step();
        Assert.Equal(new Renderer[] { c }, world.Renderers);
        Assert.Equal("c", Order(host.Frame.Passes[0]));

        a.Enabled = true;
        b.SceneObject.SetActive(true);
        EngineObject.Destroy(c.SceneObject);
        host.Step(); // c still draws this frame: destruction is at the end of the frame
        host.Step();
        Assert.Equal(2, world.Renderers.Count);
        Assert.Equal("a b", Order(host.Frame.Passes[0]));
    }

    [Fact]
    public void RenderersWithoutContentDrawNothing()
    {
        using var host = new HeadlessHost();
        AddCamera();
        // Two ways of having nothing to draw: a colour with alpha 0 here, and a missing sprite
        // below.
        AddSprite("clear").Color = new Color(1, 1, 1, 0);
        var empty = AddSprite("empty");
        empty.Sprite = null;
        AddSprite("shown");
        host.Step();
        Assert.Equal("shown", Order(host.Frame.Passes[0]));
    }

    [Fact]
    public void EachCameraPassIsAnnounced_AfterItIsFilled_AndAFailingListenerIsLogged()
    {
        using var host = new HeadlessHost();
        var main = AddCamera("Main");
        var second = AddCamera("Second", position: new Vector3(3, 2, -10), size: 2);
        second.Depth = 1;
        AddSprite("thing");
        var seen = new List<(Camera Camera, int Items, CameraProjection Projection)>();
        // The failing listener is registered first on purpose. A plain multicast call would stop
        // at its exception and the second listener would hear nothing, so this shows that
        // listeners are shielded from one another.
        host.Render.CameraPassBuilt += (_, _, _) => throw new InvalidOperationException("listener broke");
        host.Render.CameraPassBuilt += (camera, pass, projection) =>
        {
            seen.Add((camera, pass.Items.Count, projection));
            // The count is recorded before this item is added, hence 1 for both cameras; the added
            // item must still be last when the finished frame is read.
            pass.Items.Add(new DrawItem { Clip = -1, Color = Color.White, Source = "canvas" });
        };
        host.Step();

        Assert.Equal(new[] { main, second }, seen.Select(s => s.Camera));
        Assert.All(seen, s => Assert.Equal(1, s.Items));
        Assert.All(host.Frame.Passes, p => Assert.Equal("canvas", p.Items[^1].Source));
        Assert.Equal(new Vector2(3, 2), seen[1].Projection.CameraPosition);
        // The orthographic size is half the visible height, so size 2 shows 4 units over 1080
        // pixels: 270 pixels per unit.
        Assert.Equal(1080f / 4f, seen[1].Projection.PixelsPerUnit, 3);
        Assert.True(host.Log.Contains(LogLevel.Error, "listener broke"));
    }

    [Fact]
    public void AFailingRendererIsLogged_AndTheOthersStillDraw()
    {
        using var host = new HeadlessHost();
        AddCamera();
        AddSprite("a");
        // Created between "a" and "c", so "c" in the result proves that the pass went on after the
        // exception.
        var bad = new SceneObject("bad").AddComponent<ThrowingRenderer>();
        AddSprite("c");
        host.Step();
        Assert.Equal("a c", Order(host.Frame.Passes[0]));
        Assert.True(host.Log.Contains(LogLevel.Error, "ThrowingRenderer"));
        Assert.True(bad.Emitted);
    }

    /// <summary>
    /// Reports content so that it is not passed over as empty, then fails while drawing.
    /// </summary>
    private sealed class ThrowingRenderer : Renderer
    {
        public bool Emitted;

        public override Bounds Bounds => default;

        protected override bool HasContent => true;

        internal override void Emit(DrawPass pass, in CameraProjection projection)
        {
            // Set before the throw, so the test can tell a renderer that failed from one that was
            // never asked to draw.
            Emitted = true;
            throw new InvalidOperationException("cannot draw");
        }
    }
}
