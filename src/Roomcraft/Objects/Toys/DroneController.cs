using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Systems;
using Roomcraft.Engine;
using Roomcraft.Engine.UI;
using Roomcraft.UI.Widgets;

namespace Roomcraft.Objects.Toys;

/// <summary>
/// The room's drone controls, one per room, held by the room's system and made by its first drone: the joystick that
/// slides up from the bottom of the screen while a drone flies and back down when it lands, and which drone it steers.
/// Only one drone flies at a time.
/// </summary>
public class DroneController : IDroneControl
{
    /// <summary>Anchored y of the joystick hidden below the screen's edge; shown, it stands as far above it.</summary>
    public const float HiddenY = -150f;

    /// <summary>How far the joystick slides between hidden and shown.</summary>
    public const float SlideHeight = 300f;

    /// <summary>Rate of the slide, per second.</summary>
    public const float SlideRate = 8f;

    /// <summary>Where the joystick should be.</summary>
    public Palette.State isDroneControllerShowing = Palette.State.Hidden;

    /// <summary>Eased toward <see cref="isDroneControllerShowing"/>: 0 hidden, 1 shown.</summary>
    public float controllerVisibility;

    /// <summary>The drone being steered, or none.</summary>
    public IODrone? currentDrone;

    /// <summary>The joystick's rectangle.</summary>
    public RectTransform? droneControllerTransform;

    /// <summary>The joystick, made on first use.</summary>
    public Joystick? joystick;

    public readonly InteractiveSystem iSystem;

    public DroneController(InteractiveSystem iSystem)
    {
        ArgumentNullException.ThrowIfNull(iSystem);
        this.iSystem = iSystem;
    }

    /// <summary>
    /// The room's joystick, made from <paramref name="template"/> the first time: under the canvas below the room's
    /// camera (one is made there when the room has none), at the bottom of the screen, hidden below its edge.
    /// </summary>
    public Joystick? GetDroneController(Joystick? template)
    {
        if (joystick != null) return joystick;
        if (template == null) return null;
        var canvas = FindOrMakeCanvas();
        if (canvas == null) return null;
        var made = EngineObject.Instantiate(template.SceneObject, new Vector3(-200f, 0f, 0f), Quaternion.Identity, canvas.Transform);
        joystick = made.GetComponent<Joystick>();
        droneControllerTransform = made.GetComponent<RectTransform>();
        if (droneControllerTransform != null) droneControllerTransform.AnchoredPosition = new Vector2(0f, HiddenY);
        return joystick;
    }

    private Canvas? FindOrMakeCanvas()
    {
        var camera = iSystem.Camera;
        if (camera == null) return null;
        var canvas = camera.SceneObject.GetComponentInChildren<Canvas>(includeInactive: true);
        if (canvas != null) return canvas;
        var holder = new SceneObject("Drone Controls");
        holder.SetActive(false);
        holder.Transform.SetParent(camera.Transform, keepWorld: false);
        holder.AddComponent<RectTransform>();
        canvas = holder.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        holder.AddComponent<CanvasScaler>();
        holder.SetActive(true);
        return canvas;
    }

    /// <summary>
    /// Hands the joystick to <paramref name="drone"/> (<see cref="Palette.State.Visible"/>) or takes it away. The drone
    /// steered so far is landed first when it is another drone, or still flying: a drone that has just landed itself is
    /// not released a second time.
    /// </summary>
    public void ToggleDroneController(Palette.State state, IODrone drone)
    {
        isDroneControllerShowing = state;
        var previous = currentDrone;
        if (previous != null && (previous.isFlying || !ReferenceEquals(previous, drone))) previous.ToggleDroneState(false);
        currentDrone = state == Palette.State.Visible ? drone : null;
    }

    /// <summary>Once a frame, after the room's objects: the joystick slides toward where it should be.</summary>
    public void UpdateDroneControllerPosition()
    {
        var rect = droneControllerTransform;
        if (rect == null) return;
        controllerVisibility += ((float)isDroneControllerShowing - controllerVisibility) * Mathx.Clamp01(SlideRate * Time.DeltaTime);
        rect.AnchoredPosition = rect.AnchoredPosition with { Y = Mathx.Clamp01(controllerVisibility) * SlideHeight + HiddenY };
    }
}
