/*
 * Covers drawing into render textures instead of the screen: cameras with a target, reading pixels
 * back to the CPU, blits, and the pool of temporary targets. Tests create a HeadlessHost, queue
 * work with calls such as camera.Render or Graphics.Blit, step a frame, then inspect host.Frame or
 * the texture that was read into. Timing is the main subject, since the same call behaves
 * differently inside a frame's Update phase, at the end of the frame and between frames. InUpdate
 * places a call inside the frame, while a plain call before or after Step runs between frames.
 */
using System.Numerics;
using Roomcraft.Engine;
using static Roomcraft.Engine.Tests.RenderKit;

namespace Roomcraft.Engine.Tests;

public sealed class OffscreenTests
{
    /// <summary>
    /// With the default OnDemand mode the camera draws nothing until Render is called, so a test
    /// decides which frame contains its pass. The host must exist before this is called.
    /// </summary>
    private static Camera TargetCamera(RenderTexture target, Color background, CameraRenderMode mode = CameraRenderMode.OnDemand)
    {
        var camera = AddCamera("Shot");
        camera.TargetTexture = target;
        camera.BackgroundColor = background;
        camera.RenderMode = mode;
        return camera;
    }

    /// <summary>Runs <paramref name="during"/> in the next frame's Update phase.</summary>
    private static void InUpdate(HeadlessHost host, Action during)
    {
        // The handler is disposed after a single step, so later steps in the same test do not run
        // the callback again.
        var handler = host.Engine.AddPhaseHandler(FramePhase.Update, 0, during);
        host.Step();
        handler.Dispose();
    }

    /// <summary>
    /// Both rows read an untouched target. RGBA32 stores alpha and returns 0 for it, while RGB24
    /// has no alpha channel and so reads as opaque, 255.
    /// </summary>
    [Theory]
    [InlineData(TextureFormat.RGBA32, 0, 0, 0, 0)]
    [InlineData(TextureFormat.RGB24, 0, 0, 0, 255)]
    public void ATargetNothingDrewIntoReadsBackTransparentBlackAtItsOwnSize(TextureFormat format, int r, int g, int b, int a)
    {
        using var host = new HeadlessHost();
        var target = new RenderTexture(96, 40);
        var picture = new Texture2D(4, 4, format);
        var request = Graphics.ReadPixels(target, picture);
        host.Step();
        Assert.True(request.IsDone);
        // The picture started as 4 by 4, so this shows that the read resizes the destination to
        // the size of the source.
        Assert.Equal((96, 40), (picture.Width, picture.Height));
        Assert.All(picture.GetPixels(), c => Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), (Color32)c));
    }

    [Fact]
    public void ACameraThatClearsItsTargetReadsBackAsItsBackgroundInsideItsViewport()
    {
        using var host = new HeadlessHost();
        var target = new RenderTexture(64, 32);
        var camera = TargetCamera(target, new Color(0.2f, 0.4f, 0.6f, 1f));
        // On a target 64 pixels wide the right half covers x from 32 to 63, so the sample at x 48
        // lies inside the viewport and the one at x 10 outside.
        camera.ViewportRect = new Rect(0.5f, 0f, 0.5f, 1f); // the right half
        camera.Render();
        var picture = new Texture2D(1, 1);
        InUpdate(host, () => Graphics.ReadPixels(target, picture));
        // The background channels scale to bytes as 0.2 × 255 = 51, 0.4 × 255 = 102 and 0.6 × 255
        // = 153.
        Assert.Equal(new Color32(51, 102, 153, 255), (Color32)picture.GetPixel(48, 10));
        // The clear is confined to the viewport, so the left half keeps the transparent black of a
        // fresh target.
        Assert.Equal(new Color32(0, 0, 0, 0), (Color32)picture.GetPixel(10, 10));
    }

    [Fact]
    public void AReadBackAskedForDuringAFrameIsDone_AfterItsPasses_AndOneAskedFor_AfterThemAtOnce()
    {
        using var host = new HeadlessHost();
        var target = new RenderTexture(8, 8);
        var camera = TargetCamera(target, Color.Red);
        var before = new Texture2D(1, 1);
        var after = new Texture2D(1, 1);
        ReadbackRequest? during = null;
        // Starts as true so that the assertion below fails if the callback never runs.
        bool doneInUpdate = true;
        // Render is called before the step, so the pass belongs to the same frame in which the
        // callback asks for the read.
        camera.Render();
        InUpdate(host, () =>
        {
            during = Graphics.ReadPixels(target, before);
            doneInUpdate = during.IsDone;
        });
        Assert.False(doneInUpdate);
        Assert.True(during!.IsDone);
        // The camera drew in that same frame, and the read came after it.
        Assert.Equal(Color.Red, before.GetPixel(3, 3));
        Assert.Same(target, Assert.Single(host.Frame.ReadBacks).Source);

        // No frame is running here, so there are no passes to wait for and the request is complete
        // when the call returns.
        var between = Graphics.ReadPixels(target, after);
        Assert.True(between.IsDone);
        Assert.Equal(Color.Red, after.GetPixel(3, 3));
    }

    [Fact]
    public void ARoutineWaitingAtTheEndOfTheFrameReadsThePictureOfThatFrameAtOnce()
    {
        using var host = new HeadlessHost();
        var target = new RenderTexture(8, 8);
        var camera = TargetCamera(target, Color.Blue);
        var picture = new Texture2D(1, 1, TextureFormat.RGB24);
        bool readAtOnce = false;
        var runner = new SceneObject("shooter").AddComponent<RoutineRunner>();
        runner.StartRoutine(Shoot());
        // The second step gives the routine room to get past its wait, whichever frame it first
        // runs in.
        host.Step(2);
        Assert.True(readAtOnce);
        Assert.Equal(Color.Blue, picture.GetPixel(0, 7));

        System.Collections.IEnumerator Shoot()
        {
            camera.Render();
            yield return WaitForEndOfFrame.Instance;
            // At this point the passes of the frame are over, so IsDone is already true on the
            // returned request.
            readAtOnce = Graphics.ReadPixels(target, picture).IsDone;
            // The target can go at once because the pixels have been copied into picture, which is
            // checked after the release.
            target.Release();
        }
    }

    [Fact]
    public void ReleasingATargetWithAReadBackWaitingReleasesIt_AfterTheRead()
    {
        using var host = new HeadlessHost();
        var target = new RenderTexture(8, 8);
        var camera = TargetCamera(target, Color.Green);
        var picture = new Texture2D(1, 1);
        camera.Render();
        InUpdate(host, () =>
        {
            Graphics.ReadPixels(target, picture);
            target.Release();
            // Release is deferred while a read is waiting, so the target still counts as created
            // here. Once the step ends the read has its pixels, and both the target and its CPU
            // pixels are gone.
            Assert.True(target.IsCreated);
        });
        Assert.Equal(Color.Green, picture.GetPixel(0, 0));
        Assert.False(target.IsCreated);
        Assert.Null(target.CpuPixels);
    }

    [Fact]
    public void BlitsAreQueuedInCallOrder_BeforeThePassesAdded_AfterThemWithTheMaterialsValuesOfTheCall()
    {
        using var host = new HeadlessHost();
        AddCamera("Main");
        var buffer = new RenderTexture(16, 16);
        var temp = RenderTexture.GetTemporary(16, 16);
        var brush = new Texture2D(2, 2);
        var paint = new Material(ShaderNames.Paint);
        // Holds the blit queued while a camera pass is being built. It also works as a guard, so a
        // later pass does not queue a second one and the count stays at three.
        BlitCommand? duringDraw = null;
        host.Render.CameraPassBuilt += (_, pass, _) =>
        {
            if (duringDraw != null) return;
            Graphics.Blit(brush, buffer);
            duringDraw = host.Frame.Blits[^1];
        };
        InUpdate(host, () =>
        {
            paint.SetVector("_BrushPosition", new Vector4(1, 2, 0, 0));
            Graphics.Blit(buffer, temp, paint);
            // Changing the material between the two blits shows that the first took a copy of its
            // values: it must still report (1, 2), not (5, 5).
            paint.SetVector("_BrushPosition", new Vector4(5, 5, 0, 0));
            Graphics.Blit(temp, buffer);
        });

        var blits = host.Frame.Blits;
        Assert.Equal(3, blits.Count);
        // PassIndex tells how many passes had been added when the blit was queued. The two from
        // Update have 0 and run before the camera's pass.
        Assert.Equal((buffer, temp, 0), (blits[0].SourceTarget, blits[0].Destination, blits[0].PassIndex));
        Assert.Same(paint, blits[0].Material);
        Assert.Equal(new Vector4(1, 2, 0, 0), blits[0].Properties!.GetVector("_BrushPosition"));
        Assert.Equal((temp, buffer, 0), (blits[1].SourceTarget, blits[1].Destination, blits[1].PassIndex));
        Assert.Null(blits[1].Material);
        Assert.Same(brush, blits[2].SourceTexture);
        Assert.Equal(1, blits[2].PassIndex); // asked for after the camera's pass was built
        Assert.Same(duringDraw, blits[2]);
        RenderTexture.ReleaseTemporary(temp);
    }

    [Fact]
    public void ABlitFromATargetIntoItselfIsSkippedWithAWarning()
    {
        using var host = new HeadlessHost();
        var buffer = new RenderTexture(4, 4);
        // Reading and writing one texture in a single blit is refused, so the command list stays
        // empty and the log carries the reason.
        InUpdate(host, () => Graphics.Blit(buffer, buffer));
        Assert.Empty(host.Frame.Blits);
        Assert.True(host.Log.Contains(LogLevel.Warning, "into itself"));
    }

    [Fact]
    public void AnOnDemandCameraDrawsIntoItsTargetInTheFrameOfEachRenderCallOnly()
    {
        using var host = new HeadlessHost();
        var target = new RenderTexture(8, 8);
        var camera = TargetCamera(target, Color.White);
        // Counts the passes of the latest frame aimed at this very texture, compared by reference.
        int Passes() => host.Frame.Passes.Count(p => ReferenceEquals(p.Target, target));

        host.Step();
        Assert.Equal(0, Passes());
        // A target nobody has drawn into has no CPU pixels yet.
        Assert.Null(target.CpuPixels);
        camera.Render();
        host.Step();
        Assert.Equal(1, Passes());
        // One Render call is good for one frame, so the request must not carry over into these
        // steps.
        host.Step(3);
        Assert.Equal(0, Passes());
        camera.Render();
        host.Step();
        Assert.Equal(1, Passes());
        // Never overrides an explicit Render call, so the request made next produces no pass.
        camera.RenderMode = CameraRenderMode.Never;
        camera.Render();
        host.Step();
        Assert.Equal(0, Passes());
    }

    [Fact]
    public void TemporaryTargetsArePooledBySize_AndBothFormatsAreSupported()
    {
        var a = RenderTexture.GetTemporary(33, 17);
        Assert.True(a.IsCreated);
        RenderTexture.ReleaseTemporary(a);
        var again = RenderTexture.GetTemporary(33, 17);
        var other = RenderTexture.GetTemporary(33, 17);
        // A released target is handed out again for the same size. While it is in use, a second
        // request for 33 by 17 has to get a different instance.
        Assert.Same(a, again);
        Assert.NotSame(a, other);
        Assert.Equal((33, 17), (other.Width, other.Height));
        RenderTexture.ReleaseTemporary(again);
        RenderTexture.ReleaseTemporary(other);
        Assert.True(RenderTexture.SupportsFormat(RenderTextureFormat.ARGB32));
        Assert.True(RenderTexture.SupportsFormat(RenderTextureFormat.Default));
    }

    /// <summary>
    /// An empty component, needed because routines are started on a Behaviour attached to a scene
    /// object.
    /// </summary>
    private sealed class RoutineRunner : Behaviour
    {
    }
}
