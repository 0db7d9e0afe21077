using System.Collections;
using System.Globalization;
using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Systems;
using Roomcraft.Engine;
using Roomcraft.Engine.Services;
using Roomcraft.Engine.UI;
using Roomcraft.Objects.Lights;
using Roomcraft.Plugin.Analytics;

namespace Roomcraft.UI.Widgets;

/// <summary>
/// The in-room camera: its button slides in at the screen's edge in play mode; a tap renders the whole scrollable room
/// into a large picture, flashes the screen white and shows the picture in a preview, from which the player saves it
/// to the gallery or discards it. The app controller holds it for the whole run; each room gets its own off-screen
/// camera, which follows the room's day and night.
/// </summary>
public sealed class ScreenShotCamera : Behaviour
{
    /// <summary>Depth of the off-screen camera in a room.</summary>
    public const float CameraZ = -36f;

    /// <summary>Width of the picture in pixels.</summary>
    public const int CaptureWidth = 4096;

    /// <summary>The room width, in units, whose picture is square.</summary>
    public const double SquareRoomWidth = 11.52;

    public const float FlashIn = 0.1f;
    public const float FlashOut = 0.25f;
    public const float PreviewScale = 0.075f;
    public const float PreviewTime = 0.5f;

    public const string AlbumName = "Roomcraft ScreenShots";
    public const string FileNameFormat = "ss_{0:MM-dd-yyyy_HH-mm-ss}.png";
    public const string FeedbackSaved = "Pass";
    public const string FeedbackDiscarded = "Fail";

    public Button? cameraButton;

    /// <summary>The template of the off-screen camera.</summary>
    public Camera? cameraTemplate;

    /// <summary>The preview panel.</summary>
    public RectTransform? ssBg;

    /// <summary>The dimming background behind the preview.</summary>
    public Image? alphaBg;

    /// <summary>The picture inside the preview.</summary>
    public RawImage? displayImage;

    /// <summary>The full-screen white image of the flash.</summary>
    public Image? cameraFlashImage;

    public Button? saveButton;
    public Button? discardButton;

    [NonSerializedField] public RectTransform? rectTransform;

    /// <summary>The camera made in the current room.</summary>
    [NonSerializedField] public Camera? screenshotCamera;

    /// <summary>A shot is requested.</summary>
    [NonSerializedField] public bool takeScreenShot;

    [NonSerializedField] public RenderTexture? rt;

    /// <summary>The captured picture, kept while the preview is open.</summary>
    [NonSerializedField] public Texture2D? tex;

    /// <summary>The button's requested state.</summary>
    [NonSerializedField] public Palette.State isShowing = Palette.State.Hidden;

    /// <summary>The button's slide position.</summary>
    [NonSerializedField] public float visibility;

    /// <summary>The current room's system.</summary>
    [NonSerializedField] public InteractiveSystem? iSystem;

    [NonSerializedField] private Routine? shotRoutine;
    [NonSerializedField] private IODayNight? dayNight;
    [NonSerializedField] private bool previewOpen;
    [NonSerializedField] private bool answered;
    [NonSerializedField] private Vector2 pictureBox;

    /// <summary>The local time the file name is made from; the clock's by default.</summary>
    public Func<DateTime> Now { get; set; } = static () => DateTime.Now;

    protected override void OnCreate()
    {
        rectTransform = cameraButton != null ? cameraButton.GetComponent<RectTransform>() : null;
        visibility = (int)isShowing;
        if (cameraButton != null) cameraButton.OnClick.AddListener(TakeScreenShot);
        if (saveButton != null) saveButton.OnClick.AddListener(SaveImageToDevice);
        if (discardButton != null) discardButton.OnClick.AddListener(DiscardImage);
        var picture = displayImage != null ? displayImage.GetComponent<RectTransform>() : null;
        if (picture != null) pictureBox = picture.SizeDelta;
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        ReleaseTarget();
        if (tex != null) Destroy(tex);
        tex = null;
    }

    /// <summary>The world position of the off-screen camera.</summary>
    public Vector3 Position
    {
        get => screenshotCamera != null ? screenshotCamera.Transform.Position : Vector3.Zero;
        set
        {
            if (screenshotCamera != null) screenshotCamera.Transform.Position = value;
        }
    }

    /// <summary>True while a shot is being taken.</summary>
    public bool IsTakingShot => shotRoutine != null;

    /// <summary>True from the preview's appearance until it has closed after the player saved or discarded.</summary>
    public bool IsPreviewOpen => previewOpen;

    /// <summary>Start-up hook of the app controller's first frame.</summary>
    public void Init()
    {
    }

    /// <summary>Slides the button toward its requested state.</summary>
    public void UIUpdate()
    {
        visibility += ((int)isShowing - visibility) * Math.Clamp(8f * Time.DeltaTime, 0f, 1f);
        if (rectTransform != null) rectTransform.AnchoredPosition = new Vector2(visibility * 200f - 100f, rectTransform.AnchoredPosition.Y);
    }

    /// <summary>Sets the slide target (Hidden while the tutorial runs); the button takes touches only when asked to be Visible.</summary>
    public void ToggleButtonVisibility(Palette.State state)
    {
        isShowing = GameManager.IsTutorialModeActive ? Palette.State.Hidden : state;
        if (cameraButton != null && state is Palette.State.NA or Palette.State.Hidden or Palette.State.Visible)
            cameraButton.Interactable = state == Palette.State.Visible;
    }

    public bool IsShowing => isShowing == Palette.State.Visible;

    public void ToggleCameraButtonInteraction(bool value)
    {
        if (cameraButton != null) cameraButton.Interactable = value;
    }

    /// <summary>
    /// Binds a room that has become active: follows its day and night and makes the off-screen camera at the camera
    /// scroller's centre, at the height of the room's camera.
    /// </summary>
    public void SetUpScreenShotCamera(InteractiveSystem system)
    {
        Unsubscribe();
        iSystem = system;
        if (system == null) return;
        dayNight = system.DayNightEntity as IODayNight;
        if (dayNight != null) dayNight.OnUpdatingGlobalLightEvent += OnRoomLight;
        if (cameraTemplate == null) return;
        // In world units: a room's root need not stand at the origin. Across, the middle of the scroll area (the room
        // camera's place without one); up, the room camera's height.
        var roomCamera = system.Camera ?? system.GetComponentInChildren<Camera>(includeInactive: true);
        var main = system.ScrollingListner?.MainCollider;
        var at = roomCamera != null
            ? roomCamera.Transform.Position
            : system.Transform.TransformPoint(new Vector3(system.CameraPosition, 0f));
        float x = main != null ? main.Bounds.Center.X : at.X;
        float y = at.Y;
        screenshotCamera = Instantiate(cameraTemplate, new Vector3(x, y, CameraZ), Quaternion.Identity);
        // A room that opens at night is photographed at night before its light changes again.
        if (dayNight != null) OnRoomLight(dayNight.state, 0f);
    }

    /// <summary>Leaves the room: stops following its day and night; the camera goes with the room's scene.</summary>
    public void OnSceneUnload()
    {
        Unsubscribe();
        iSystem = null;
    }

    /// <summary>The camera button: ignored while a shot runs, while the preview is open and during the tutorial.</summary>
    public void TakeScreenShot()
    {
        if (shotRoutine != null || previewOpen || GameManager.IsTutorialModeActive) return;
        GameManager.Existing?.ToggleBackButtonInteraction(false);
        takeScreenShot = true;
        shotRoutine = StartRoutine(ShotRoutine());
    }

    /// <summary>The picture's height for a room <paramref name="roomWidth"/> units wide: 1 … the largest texture size.</summary>
    public static int CaptureHeight(double roomWidth)
    {
        double height = CaptureWidth / (roomWidth / SquareRoomWidth);
        if (double.IsNaN(height)) return 1;
        return (int)Math.Clamp(Math.Truncate(height), 1.0, Graphics.MaxTextureSize);
    }

    /// <summary>The preview's save button: the picture goes to the gallery and the preview closes.</summary>
    public void SaveImageToDevice()
    {
        if (!previewOpen || answered) return;
        string fileName = string.Format(CultureInfo.InvariantCulture, FileNameFormat, Now());
        if (tex != null)
        {
            // Encoded now, while the picture still exists: closing the preview destroys it.
            byte[] png = tex.EncodeToPNG();
            GameEngine.Current.Service<PlatformServices>().Gallery.Save(png, AlbumName, fileName);
        }
        // The player chose to save; a failed write is the gallery's to log.
        new AnalyticsManager.Builder(EventName.ScreenShot).Add(ParameterName.Feedback, FeedbackSaved).Send();
        ClosePreview();
    }

    /// <summary>The preview's discard button.</summary>
    public void DiscardImage()
    {
        if (!previewOpen || answered) return;
        new AnalyticsManager.Builder(EventName.ScreenShot).Add(ParameterName.Feedback, FeedbackDiscarded).Send();
        ClosePreview();
    }

    private IEnumerator ShotRoutine()
    {
        // 1. The flash, and a target the size of the whole room.
        if (cameraFlashImage != null) cameraFlashImage.SceneObject.SetActive(true);
        var flash = Tweens.Sequence();
        if (cameraFlashImage != null)
        {
            var image = cameraFlashImage;
            flash.Append(image.TweenColor(new Color(1f, 1f, 1f, 1f), FlashIn));
            flash.Append(image.TweenFade(0f, FlashOut));
        }
        else flash.AppendInterval(FlashIn + FlashOut);

        var camera = screenshotCamera != null && screenshotCamera.IsAlive ? screenshotCamera : null;
        if (camera != null && (rt == null || !rt.IsAlive))
        {
            var main = iSystem != null ? iSystem.ScrollingListner?.MainCollider : null;
            double width = main != null ? main.Bounds.Size.X : SquareRoomWidth;
            int height = CaptureHeight(width);
            Log.Info($"Screenshot of a room {width.ToString(CultureInfo.InvariantCulture)} units wide: {CaptureWidth} x {height}");
            rt = new RenderTexture(CaptureWidth, height, 24, RenderTextureFormat.ARGB32) { Name = "Screenshot" };
            rt.Create();
            camera.TargetTexture = rt;
            camera.Enabled = false;
        }
        if (takeScreenShot && camera != null)
        {
            takeScreenShot = false;
            camera.Enabled = true;
            camera.Render();
            yield return new WaitForEndOfFrame();
        }
        takeScreenShot = false;

        // 2. The read-back; the target goes as soon as its pixels are in the picture.
        if (rt != null && rt.IsAlive)
        {
            if (tex != null) Destroy(tex);
            tex = new Texture2D(rt.Width, rt.Height, TextureFormat.RGB24) { Name = "Screenshot", MipMaps = false };
            yield return Graphics.ReadPixels(rt, tex);
            if (camera != null && camera.IsAlive) camera.TargetTexture = null;
            ReleaseTarget();
        }

        // 3.–4. The flash ends.
        yield return flash.WaitForCompletion();
        if (cameraFlashImage != null) cameraFlashImage.SceneObject.SetActive(false);
        yield return null;

        // 5. The preview grows out of the middle.
        if (tex != null) yield return StartRoutine(ShowPreview());
        GameManager.Existing?.ToggleBackButtonInteraction(true);
        shotRoutine = null;
    }

    private IEnumerator ShowPreview()
    {
        previewOpen = true;
        answered = false;
        if (ssBg != null) ssBg.Transform.LocalScale = new Vector3(PreviewScale);
        if (displayImage != null)
        {
            displayImage.Texture = tex;
            FitPicture(displayImage.GetComponent<RectTransform>());
        }
        if (alphaBg != null) alphaBg.SceneObject.SetActive(true);
        if (ssBg != null)
        {
            ssBg.SceneObject.SetActive(true);
            ssBg.Transform.TweenScale(1f, PreviewTime).SetTarget(ssBg.Transform);
        }
        yield return null;
    }

    // The picture keeps its proportions inside the preview's frame, whatever the room's width.
    private void FitPicture(RectTransform? picture)
    {
        if (picture == null || tex == null || pictureBox.X <= 0f || pictureBox.Y <= 0f) return;
        float scale = MathF.Min(pictureBox.X / tex.Width, pictureBox.Y / tex.Height);
        picture.SizeDelta = new Vector2(tex.Width * scale, tex.Height * scale);
    }

    private void ClosePreview()
    {
        answered = true;
        if (ssBg == null)
        {
            Closed();
            return;
        }
        Tweens.Kill(ssBg.Transform);
        ssBg.Transform.TweenScale(PreviewScale, PreviewTime).SetTarget(ssBg.Transform).OnComplete(Closed);
    }

    private void Closed()
    {
        if (ssBg != null && ssBg.IsAlive) ssBg.SceneObject.SetActive(false);
        if (alphaBg != null && alphaBg.IsAlive) alphaBg.SceneObject.SetActive(false);
        if (displayImage != null && displayImage.IsAlive) displayImage.Texture = null;
        if (tex != null) Destroy(tex);
        tex = null;
        previewOpen = false;
    }

    private void OnRoomLight(int state, float progress)
    {
        if (dayNight == null || screenshotCamera == null || !screenshotCamera.IsAlive) return;
        screenshotCamera.BackgroundColor = state == IODayNight.Day ? dayNight.BgDayColor : dayNight.BgNightColor;
    }

    private void Unsubscribe()
    {
        if (dayNight is not null) dayNight.OnUpdatingGlobalLightEvent -= OnRoomLight;
        dayNight = null;
    }

    private void ReleaseTarget()
    {
        if (rt == null) return;
        rt.Release();
        Destroy(rt);
        rt = null;
    }
}
