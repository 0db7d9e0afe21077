using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Systems;
using Roomcraft.Engine;
using Roomcraft.Engine.UI;

namespace Roomcraft.UI.Widgets;

/// <summary>
/// The screenshot button that slides in at the screen's edge, and the off-screen camera it makes in each room. The
/// app controller holds it for the whole run.
/// </summary>
public sealed class ScreenShotCamera : Behaviour
{
    /// <summary>Depth of the off-screen camera in a room.</summary>
    public const float CameraZ = -36f;

    public Button? cameraButton;

    /// <summary>The template of the off-screen camera.</summary>
    public Camera? cameraTemplate;

    [NonSerializedField] public RectTransform? rectTransform;

    /// <summary>The camera made in the current room.</summary>
    [NonSerializedField] public Camera? screenshotCamera;

    /// <summary>The button's requested state.</summary>
    [NonSerializedField] public Palette.State isShowing = Palette.State.Hidden;

    /// <summary>The button's slide position.</summary>
    [NonSerializedField] public float visibility;

    /// <summary>The current room's system.</summary>
    [NonSerializedField] public InteractiveSystem? iSystem;

    protected override void OnCreate()
    {
        rectTransform = cameraButton != null ? cameraButton.GetComponent<RectTransform>() : null;
        visibility = (int)isShowing;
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

    /// <summary>Binds a room that has become active: remembers its system and makes the off-screen camera there.</summary>
    public void SetUpScreenShotCamera(InteractiveSystem system)
    {
        iSystem = system;
        if (cameraTemplate == null || system == null) return;
        // At the room camera's place; the scroller and the day-and-night light refine this once rooms have them.
        var roomCamera = system.GetComponentInChildren<Camera>(includeInactive: true);
        var at = roomCamera != null ? roomCamera.Transform.Position : Vector3.Zero;
        screenshotCamera = Instantiate(cameraTemplate, new Vector3(at.X, at.Y, CameraZ), Quaternion.Identity);
    }

    /// <summary>Leaves the room: the camera goes with the room's scene.</summary>
    public void OnSceneUnload()
    {
        iSystem = null;
    }
}
