/*
 * Takes screenshots in the ready-made kitchen room and follows them from capture through the
 * preview to saving or discarding. The constructor enters the room, points the platform gallery at
 * a temporary folder, assembles the widget from bare parts and attaches it to the room's system.
 * Tests go through Shoot and WaitForClose, which step the engine until the widget reaches the
 * wanted state, and then inspect the picture, the gallery files and the recorded analytics events.
 */
using System.Numerics;
using Roomcraft.Engine;
using Roomcraft.Engine.Services;
using Roomcraft.Engine.UI;
using Roomcraft.Objects.Lights;
using Roomcraft.Tests.Support;
using Roomcraft.UI.Widgets;

namespace Roomcraft.Tests.UI.Widgets;

public sealed class ScreenShotCameraTests : IDisposable
{
    private static readonly DateTime ShotTime = new(2026, 3, 7, 9, 5, 2);
    /// <summary>
    /// ShotTime as the widget writes it: month, day and year, then hours, minutes and seconds, each
    /// padded with zeros.
    /// </summary>
    private const string FileName = "ss_03-07-2026_09-05-02.png";

    private readonly RoomVisit room;
    private readonly ScreenShotCamera shooter;
    /// <summary>
    /// Only a path at this point. The folder is not created here, so saving has to create it, and
    /// one test puts a file in its place.
    /// </summary>
    private readonly string gallery = Path.Combine(Path.GetTempPath(), "roomcraft-gallery-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink log = new();

    public ScreenShotCameraTests()
    {
        room = new RoomVisit("Kitchen_Mrg").Enter();
        room.Engine.Logger.AddSink(log);
        room.Engine.Service<PlatformServices>().Gallery.Folder = gallery;

        var holder = new SceneObject("ScreenShotCamera");
        // Inactive until the parts below are assigned, so the widget does not become active half
        // built. It is attached to the room last, because that step needs the camera template.
        holder.SetActive(false);
        holder.AddComponent<RectTransform>();
        shooter = holder.AddComponent<ScreenShotCamera>();
        shooter.cameraTemplate = room.Packs.Load<SceneObject>("templates/ui/ScreenShotCameraRig")!.GetComponent<Camera>();
        shooter.ssBg = Part(holder, "Preview").AddComponent<RectTransform>();
        var picture = Part(shooter.ssBg.SceneObject, "Picture");
        picture.GetComponent<RectTransform>()!.SizeDelta = new Vector2(1000, 1000);
        shooter.displayImage = picture.AddComponent<RawImage>();
        shooter.alphaBg = Part(holder, "AlphaBg").AddComponent<Image>();
        shooter.cameraFlashImage = Part(holder, "Flash").AddComponent<Image>();
        holder.SetActive(true);
        shooter.SetUpScreenShotCamera(room.System);
    }

    /// <summary>
    /// The gallery exists only if a picture was saved, hence the check. It lies outside the room's
    /// data folder, so disposing the room does not remove it.
    /// </summary>
    public void Dispose()
    {
        room.Dispose();
        if (Directory.Exists(gallery)) Directory.Delete(gallery, recursive: true);
    }

    private static SceneObject Part(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.AddComponent<RectTransform>();
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// Returns once the preview is open and the shot itself has ended, so the picture can be read
    /// and a choice made straight away.
    /// </summary>
    private void Shoot()
    {
        shooter.TakeScreenShot();
        Assert.True(room.StepUntil(() => shooter.IsPreviewOpen && !shooter.IsTakingShot, 120), "the preview did not open");
    }

    private void WaitForClose() => Assert.True(room.StepUntil(() => !shooter.IsPreviewOpen, 120), "the preview did not close");

    private string[] Events() => room.Analytics.Named("Screenshot").ToArray();

    public static TheoryData<double, int> Heights => new()
    {
        { 11.52, 4096 },
        { 23.04, 2048 },
        { 36, 1310 },
        // A room too narrow for its picture, or none at all, is clamped to the largest texture.
        { 1, Graphics.MaxTextureSize },
        { 0, Graphics.MaxTextureSize },
        // And one too wide for a single row of pixels still gets one.
        { 1e9, 1 },
        { -3, 1 },
        { double.NaN, 1 },
    };

    /// <summary>
    /// The picture is 4096 wide, so its height is 4096 × 11.52 / width, rounded down: a width of 36
    /// gives 1310.72, hence 1310. The result is then held between 1 and the largest texture size,
    /// with negative and NaN widths ending at 1.
    /// </summary>
    [Theory, MemberData(nameof(Heights))]
    public void TheCaptureHeight_FollowsTheRoomsWidth_WithinTheTextureLimits(double width, int height)
    {
        Assert.Equal(height, ScreenShotCamera.CaptureHeight(width));
    }

    [Fact]
    public void TheCamera_StandsAtTheRoomsCentre_AndFollowsItsDayAndNight()
    {
        var camera = shooter.screenshotCamera!;
        var main = room.System.ScrollingListner!.MainCollider!;
        Assert.Equal(main.Bounds.Center.X, camera.Transform.Position.X, 3);
        Assert.Equal(room.Camera.Transform.Position.Y, camera.Transform.Position.Y, 3);
        Assert.Equal(ScreenShotCamera.CameraZ, camera.Transform.Position.Z);

        var dayNight = Assert.IsType<IODayNight>(room.System.DayNightEntity);
        // Setting the state alone is not relied on; UpdateColor is what passes the change on to
        // the camera's background.
        dayNight.state = IODayNight.Night;
        dayNight.UpdateColor(Color.Black);
        Assert.Equal(dayNight.BgNightColor, camera.BackgroundColor);

        // The picture is the room at night: headless, a target reads back as its camera's clear colour.
        Shoot();
        var night = dayNight.BgNightColor;
        var pixel = shooter.tex!.GetPixel(10, 10);
        Assert.Equal(night.R, pixel.R, 2);
        Assert.Equal(night.B, pixel.B, 2);

        // After the unload the camera no longer follows the room, so the change to day leaves the
        // night colour in place.
        shooter.OnSceneUnload();
        dayNight.state = IODayNight.Day;
        dayNight.UpdateColor(Color.White);
        Assert.Equal(dayNight.BgNightColor, camera.BackgroundColor);
    }

    [Fact]
    public void AShot_ReadsTheWholeRoomBack_ReleasesItsTarget_AndIgnoresASecondShotWhileThePreviewIsOpen()
    {
        Shoot();

        var picture = shooter.tex!;
        // 1310 rows match what CaptureHeight gives for a room 36 wide.
        Assert.Equal((4096, 1310), (picture.Width, picture.Height));
        Assert.Equal(TextureFormat.RGB24, picture.Format);
        Assert.Null(shooter.rt);
        Assert.Null(shooter.screenshotCamera!.TargetTexture);
        Assert.True(shooter.ssBg!.SceneObject.ActiveSelf);
        Assert.Same(picture, shooter.displayImage!.Texture);
        // Fitted into its 1000 × 1000 frame with the picture's proportions.
        Assert.Equal(new Vector2(1000, 1000 * 1310 / 4096f), shooter.displayImage.GetComponent<RectTransform>()!.SizeDelta);
        Assert.False(shooter.cameraFlashImage!.SceneObject.ActiveSelf);

        // With the preview open this call must start nothing: after thirty steps the same picture
        // is still held.
        shooter.TakeScreenShot();
        room.Step(30);
        Assert.False(shooter.IsTakingShot);
        Assert.Same(picture, shooter.tex);

        shooter.DiscardImage();
        // A second discard during the close is ignored, which the single event below confirms.
        shooter.DiscardImage();
        WaitForClose();
        Assert.Equal(["Feedback=Fail"], Events());
        Assert.False(EngineObject.Alive(picture));
        Assert.False(shooter.ssBg.SceneObject.ActiveSelf);
        Assert.False(Directory.Exists(gallery) && Directory.EnumerateFiles(gallery).Any());
    }

    [Fact]
    public void TwoPicturesSavedInOneSecond_AreBothKept()
    {
        // A fixed clock gives both pictures the same name, so the second has to take the " (2)"
        // suffix. In ordinal order the space sorts before the dot, which puts the suffixed name
        // first in the expected list.
        shooter.Now = () => ShotTime;
        Shoot();
        shooter.SaveImageToDevice();
        // Written at once, before the preview's close destroys the picture.
        Assert.True(File.Exists(Path.Combine(gallery, FileName)));
        WaitForClose();
        Shoot();
        shooter.SaveImageToDevice();
        WaitForClose();

        Assert.Equal(["ss_03-07-2026_09-05-02 (2).png", FileName], Directory.GetFiles(gallery).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        var saved = Texture2D.Decode(File.ReadAllBytes(Path.Combine(gallery, FileName)))!;
        Assert.Equal((4096, 1310), (saved.Width, saved.Height));
        Assert.Equal(["Feedback=Pass", "Feedback=Pass"], Events());
    }

    [Fact]
    public void AFailedWrite_IsLoggedAsAnError_AndStillCountsAsTheChoiceToSave()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(gallery)!);
        // A file at the gallery's path keeps the folder from being created, which makes the write
        // fail.
        File.WriteAllText(gallery, "a file where the folder should be");
        try
        {
            Shoot();
            shooter.SaveImageToDevice();
            WaitForClose();

            Assert.True(log.Contains(LogLevel.Error, "could not be saved to the gallery"), string.Join("\n", log.Entries.Select(e => e.Message)));
            Assert.Equal(["Feedback=Pass"], Events());
            Assert.Null(shooter.tex);
        }
        finally
        {
            // Dispose removes the gallery only if it is a directory, so this file has to be
            // deleted here.
            File.Delete(gallery);
        }
    }

    [Fact]
    public void TheFlash_TurnsWhite_ThenFadesAndHides()
    {
        var flash = shooter.cameraFlashImage!;
        shooter.TakeScreenShot();
        // Four steps in, the flash is showing and more than half opaque. It then has to hide
        // itself within the limit, with its alpha back at zero.
        room.Step(4);
        Assert.True(flash.SceneObject.ActiveSelf);
        Assert.True(flash.Color.A > 0.5f, $"alpha {flash.Color.A}");
        Assert.True(room.StepUntil(() => !flash.SceneObject.ActiveSelf, 60));
        Assert.Equal(0f, flash.Color.A, 3);
    }
}
