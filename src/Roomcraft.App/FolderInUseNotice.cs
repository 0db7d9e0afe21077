/*
 * Builds a small scene in code, a camera for the backdrop and a canvas with a box of three labels,
 * then runs itself from the frame loop. Show must be called with the engine up and before the host
 * starts running frames. From then on, Update adds up the elapsed time, looks for a dismissal and
 * asks the application to quit. The countdown label and the time shown so far are the state that
 * Show and Update share through ShowCountdown.
 */
using System.Globalization;
using System.Numerics;
using Roomcraft.Engine;
using Roomcraft.Engine.UI;

namespace Roomcraft.App;

/// <summary>
/// What a second window shows when another running game holds the data folder: a short message, for
/// <see cref="Seconds"/> or until a click or Esc, then the app quits. It is built from the shipped font only; the
/// game itself never starts, so nothing reads or writes the saves.
/// </summary>
internal sealed class FolderInUseNotice : Behaviour
{
    public const float Seconds = 8f;

    private const string FontPath = "fonts/fredoka";

    private static readonly Color Sky = new(0.55f, 0.80f, 0.95f);
    private static readonly Color Paper = new(1f, 0.97f, 0.9f);
    private static readonly Color Orange = new(0.95f, 0.45f, 0.2f);
    private static readonly Color Ink = new(0.25f, 0.25f, 0.35f);

    private Text? countdown;
    private float shownFor;
    /// <summary>
    /// Starts at -1, which no countdown value equals, so the first ShowCountdown writes its text.
    /// </summary>
    private int secondsShown = -1;

    public static void Show(string productName)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        cameraObject.AddComponent<Camera>().BackgroundColor = Sky;

        // The normal boot does not run on this path, so the packs are opened here before the font
        // is loaded from them.
        var packs = GameEngine.Current.Service<AssetPacks>();
        packs.OpenAll();
        var font = packs.Load<Font>(FontPath);
        if (font == null) Log.Warning($"The font {FontPath} is not in the packs; the notice shows without its words.");

        var root = new SceneObject("Folder In Use");
        // Inactive until the canvas, scaler and notice are all attached and the render mode is
        // set.
        root.SetActive(false);
        root.AddComponent<Canvas>().RenderMode = RenderMode.ScreenSpaceOverlay;
        root.AddComponent<CanvasScaler>();
        var notice = root.AddComponent<FolderInUseNotice>();
        root.SetActive(true);

        // Both anchors sit at the centre, so the size is absolute. The labels' anchors split the
        // 640 height into bands of 192, 256 and 192.
        var box = Rect("Box", root.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(1300f, 640f));
        box.SceneObject.AddComponent<Image>().Color = Paper;
        Label(box, font, "Title", $"{productName} is already open", 96f, Orange, new Vector2(0f, 0.7f), Vector2.One);
        Label(box, font, "Message", $"Another {productName} window uses the same saves.\nPlay in that one, or close it and start again.",
            52f, Ink, new Vector2(0f, 0.3f), new Vector2(1f, 0.7f));
        notice.countdown = Label(box, font, "Countdown", "", 40f, Ink.WithAlpha(0.7f), Vector2.Zero, new Vector2(1f, 0.3f));
        notice.ShowCountdown();
    }

    protected override void Update()
    {
        shownFor += Time.UnscaledDeltaTime;
        var input = GameEngine.Current.Input;
        // Acts on the release, not the press. A press on the letterbox bars queues no pointer
        // events, so it dismisses nothing.
        bool dismissed = input.BackPressed || input.FrameEvents.Any(e => e.Phase == PointerPhase.Up);
        if (dismissed || shownFor >= Seconds)
        {
            Application.Quit();
            return;
        }
        ShowCountdown();
    }

    private void ShowCountdown()
    {
        // Rounds up: 0.5 s in, 7.5 s remain and it reads 8; at 7.2 s it reads 1. Update quits at 8
        // s, so 0 is not shown.
        int left = (int)MathF.Ceiling(Seconds - shownFor);
        if (countdown == null || left == secondsShown) return;
        secondsShown = left;
        countdown.Value = string.Create(CultureInfo.InvariantCulture, $"Click or press Esc to close (it closes by itself in {left} s).");
    }

    private static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 size) =>
        RectTransform.CreateChild(name, parent, anchorMin, anchorMax, size);

    /// <summary>
    /// The anchors stretch each label across the box, so the negative width is subtracted: 1300 -
    /// 120 = 1180.
    /// </summary>
    private static Text Label(RectTransform box, Font? font, string name, string text, float size, Color color, Vector2 anchorMin, Vector2 anchorMax)
    {
        // Inset from the box's sides so that wrapped lines keep a margin.
        var label = Rect(name, box.Transform, anchorMin, anchorMax, new Vector2(-120f, 0f)).SceneObject.AddComponent<Text>();
        label.Font = font;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = TextAnchor.MiddleCenter;
        label.RaycastTarget = false;
        label.Value = text;
        return label;
    }
}
