using System.Collections;
using System.Numerics;
using Roomcraft.Characters;
using Roomcraft.Characters.Palette;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Core.Systems;
using Roomcraft.Engine;
using Roomcraft.Objects.Lights;
using Roomcraft.Plugin.Analytics;

namespace Roomcraft.RoomCreator;

/// <summary>
/// The room creator's trash bin (kind TRASH). In create mode it slides in at the screen's left edge once objects have
/// been held for a moment; an object held close to it is pulled to its mouth, and let go there it arcs in, shrinks and
/// is destroyed. Characters and babies are never destroyed: they are thrown back into the room, also out of furniture
/// that goes in. While an object hovers the bin the camera stops scrolling sideways.
/// </summary>
public class IETrash : IEntity, IVisibilityToggle
{
    public const float ShowAfterHolding = 0.85f;

    /// <summary>The bin's picture, tilted by the hover factor.</summary>
    public SpriteRenderer? trashCan;

    /// <summary>The glow behind the bin, coloured and scaled by the hover factor.</summary>
    public SpriteRenderer? alphaSpriteRenderer;

    /// <summary>The glow's colour at full hover.</summary>
    public Color onHoverColor = new(1f, 0.85f, 0.3f, 0.9f);

    /// <summary>The throw's height over its duration.</summary>
    public AnimationCurve? yCurve;

    public string trashVisibleSound = "trash transition";

    public string interactSound = "trash interaction";

    [NonSerializedField] public float hideXPos;
    [NonSerializedField] public float showXPos;

    /// <summary>Seconds objects have been held while the bin is hidden; short holds add up.</summary>
    [NonSerializedField] public float entityHoldTimer;

    /// <summary>The hover factor, 0 … 1.</summary>
    [NonSerializedField] public float a;

    /// <summary>The slide factor, 0 hidden … 1 shown.</summary>
    [NonSerializedField] public float visibility;

    /// <summary>The camera position remembered when an object starts hovering.</summary>
    [NonSerializedField] public Vector3 cameraPos;

    /// <summary>The glow's colour at rest (invisible).</summary>
    public Color normalColor = new(1f, 1f, 1f, 0f);

    /// <summary>The latest throw; null when none runs.</summary>
    [NonSerializedField] public Routine? throwRoutine;

    /// <summary>How many throws are running; the bin stays while any does.</summary>
    [NonSerializedField] public int throwCount;

    public float squaredHoverEnterDistance = 10f;

    public float squaredSnapDistance = 2f;

    /// <summary>Point, relative to the bin, that a snapped object is pulled to.</summary>
    public Vector3 offsetPos = new(0f, 0.75f, 0.5f);

    public Vector3 startAlphaSize = new(0.75f, 0.75f, 1f);

    public Vector3 endAlphaSize = new(0.95f, 0.95f, 0.95f);

    [NonSerializedField] public Palette.State IsShowing = Palette.State.Hidden;

    private bool sliding;

    public Vector3 Position => Transform.Position;

    public Vector3 LocalPosition => Transform.LocalPosition;

    /// <summary>Whether a throw is running.</summary>
    public bool IsThrowing => throwCount > 0;

    /// <summary>
    /// Kind TRASH. A bin under the room camera settles at the screen's left edge and slides in and out from then on; a
    /// bin placed in the room stays where it is.
    /// </summary>
    public override void Init()
    {
        id = ID.TRASH;
        var sys = BoundSystem;
        var camera = sys?.Camera;
        if (sys == null || camera == null || Transform.Parent != camera.Transform || sliding) return;
        float x0 = -sys.cameraSize.X * 0.5f;
        Transform.LocalPosition = new Vector3(x0 + 0.8f, -4.5f, 3f);
        hideXPos = x0 - 1f;
        showXPos = x0 + 1f;
        sliding = true;
        StartRoutine(Slide());
    }

    private IEnumerator Slide()
    {
        while (true)
        {
            float target = IsShowing == Palette.State.Visible ? 1f : 0f;
            visibility += (target - visibility) * Mathx.Clamp01(12f * Time.DeltaTime);
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(hideXPos + (showXPos - hideXPos) * visibility, p.Y, p.Z);
            yield return null;
        }
    }

    public void ToggleVisibility(Palette.State state)
    {
        bool appearing = state == Palette.State.Visible && IsShowing != Palette.State.Visible;
        IsShowing = state;
        if (appearing && !string.IsNullOrEmpty(trashVisibleSound)) BoundSystem?.Audio?.PlayOneShot(trashVisibleSound, 1f);
    }

    /// <summary>The bin's looks from the hover factor; it shows after objects were held a while and hides when nothing is.</summary>
    public override void IEUpdate()
    {
        float dt = Time.DeltaTime;
        float h = Mathx.Clamp01(a);
        if (trashCan != null) trashCan.Transform.LocalEulerAngles = new Vector3(0f, 0f, -25f * h);
        if (alphaSpriteRenderer != null)
        {
            alphaSpriteRenderer.Color = normalColor + (onHoverColor - normalColor) * h;
            alphaSpriteRenderer.Transform.LocalScale = startAlphaSize + (endAlphaSize - startAlphaSize) * h;
        }

        var sys = BoundSystem;
        var selected = sys?.SelectedIObject;
        if (sys != null && !GameManager.IsTutorialModeActive)
        {
            if (selected != null && selected is not IOScrollingObject && selected is not SceneCreatorPalette && IsShowing == Palette.State.Hidden)
            {
                entityHoldTimer += dt;
                if (entityHoldTimer > ShowAfterHolding)
                {
                    ToggleVisibility(Palette.State.Visible);
                    entityHoldTimer = 0f;
                }
            }
            else if (selected == null && IsShowing == Palette.State.Visible && !IsThrowing)
            {
                IsShowing = Palette.State.Hidden;
            }
        }

        if (sys == null || selected == null || selected is IOScrollingObject)
        {
            if (!IsThrowing) a = MathF.Max(a - 5f * dt, 0f);
        }
        else if (PlanarSquaredDistance(selected.Position) <= squaredSnapDistance)
        {
            a = MathF.Min(a + 5f * dt, 1f);
        }
        else
        {
            a = MathF.Max(a - 5f * dt, 0f);
        }
    }

    /// <summary>Accepts an object close enough to the bin; the camera then stops scrolling sideways.</summary>
    public override bool OnHoverEnterInteractee(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        if (PlanarSquaredDistance(interactee.Position) > squaredHoverEnterDistance) return false;
        var scroller = BoundSystem?.ScrollingListner;
        if (scroller != null)
        {
            cameraPos = scroller.camPosition;
            scroller.lockX = true;
        }
        return true;
    }

    /// <summary>The object left the bin: the camera goes back to where it was and scrolls again.</summary>
    public override void OnHoverInteracteeExit(IObject interactee)
    {
        var scroller = BoundSystem?.ScrollingListner;
        if (scroller == null) return;
        scroller.ChangeCameraPosition(cameraPos.X);
        scroller.lockX = false;
    }

    public bool IsCloseToEnterArea(Vector2 point) => PlanarSquaredDistance(new Vector3(point, 0f)) <= squaredHoverEnterDistance;

    /// <summary>Whether the touch point lies within the snap distance of the bin (squared, x and y only).</summary>
    public bool IsCloseToSnapArea(Vector2 point) => PlanarSquaredDistance(new Vector3(point, 0f)) <= squaredSnapDistance;

    /// <summary>In create mode an object whose touch point is close to the bin is pulled to its mouth.</summary>
    public override bool SnapsHeld(IObject held, Vector2 touchPoint, out Vector3 snapPoint)
    {
        snapPoint = Position + offsetPos;
        var sys = BoundSystem;
        return sys != null && sys.IsCreateMode && IsCloseToSnapArea(touchPoint);
    }

    /// <summary>An object let go close to the bin goes in (characters come back out); the deletion is reported.</summary>
    public override bool OnHandleInteractee(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        if (PlanarSquaredDistance(interactee.Position) > squaredSnapDistance || SceneBuilder.IsSceneLoading()) return false;
        string name = interactee.SceneObject.Name;
        RecycleOrDestroy(interactee);
        if (alphaSpriteRenderer != null) alphaSpriteRenderer.Color = normalColor;
        string townMode = BoundSystem?.townMode ?? "CR";
        new AnalyticsManager.Builder(townMode == "PR" ? EventName.PR_ObjectDeleted : EventName.CR_ObjectDeleted)
            .Add(ParameterName.Entity, name).Send();
        return true;
    }

    /// <summary>
    /// Palette objects (characters, babies) beneath the object are thrown back into the room first; a palette object
    /// itself is thrown back; anything else is thrown in.
    /// </summary>
    public void RecycleOrDestroy(IObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        foreach (var inside in obj.SceneObject.GetComponentsInChildren<PaletteObject>(includeInactive: true))
            if (!ReferenceEquals(inside, obj)) ThrowBack(inside);
        if (obj is PaletteObject palette)
        {
            ThrowBack(palette);
            return;
        }
        throwRoutine = StartRoutine(Throw(obj));
    }

    /// <summary>Detaches the palette object, puts it into its idle state and tweens it out to the right, where it is let go.</summary>
    private void ThrowBack(PaletteObject thing)
    {
        thing.SetParent(null);
        if (thing is BabyCharacter baby) baby.ChangeStateToIdle();
        else thing.ChangeStateTo("Stand");
        var bin = Position;
        var to = new Vector3(bin.X + SeededRandom.Shared.Range(6f, 12f), bin.Y - 5f, bin.Z + 1f);
        thing.Transform.TweenMove(to, 0.3f).OnComplete(() =>
        {
            if (thing != null && thing.SceneObject != null) thing.OnReleased();
        });
    }

    private IEnumerator Throw(IObject obj)
    {
        throwCount++;
        try
        {
            var lightSwitch = obj.SceneObject.GetComponentInChildren<IOLightTap>(includeInactive: true);
            if (lightSwitch != null) lightSwitch.ToggleOnHandleByTrash();
            obj.Transform.SetParent(Transform, true);
            var start = obj.Transform.LocalPosition;
            start.Z = -0.5f;
            var end = new Vector3(0f, 0.5f, -0.5f);
            var startScale = obj.Transform.LocalScale;
            BoundSystem?.Audio?.PlayOneShot(interactSound, 1f);
            float t = 0f;
            while (t <= 1f)
            {
                if (obj == null || obj.SceneObject == null) yield break;
                a = 1f;
                t += 1.7f * Time.DeltaTime;
                float e = Easing.Evaluate(EasingKind.EaseInBack, 0f, 1f, t);
                obj.Transform.LocalScale = startScale + (Vector3.Zero - startScale) * e;
                float y = start.Y + 0.5f * (yCurve?.Evaluate(t) ?? 0f);
                float x = start.X + (end.X - start.X) * Mathx.Clamp01(e);
                obj.Transform.LocalPosition = new Vector3(x, y, -0.5f);
                yield return null;
            }
            if (obj != null && obj.SceneObject != null) obj.DestroyGameObject();
        }
        finally
        {
            throwCount--;
            if (throwCount == 0) throwRoutine = null;
        }
    }

    private float PlanarSquaredDistance(Vector3 point)
    {
        var p = Transform.Position;
        float dx = point.X - p.X, dy = point.Y - p.Y;
        return dx * dx + dy * dy;
    }
}
