using System.Collections;
using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Core.Systems;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Lights;

/// <summary>
/// The room's sun and moon, hanging under the room camera. It owns the room's global 2D light: a tap runs a
/// one-second transition that flips day and night, fades the camera's background between its day and night colours
/// and blends the light. At night the lamps that are on brighten the room: their summed illumination moves the night
/// light towards the day light along a saturating curve. Lamp glows, lit windows and in-room switches follow the light
/// through <see cref="OnUpdatingGlobalLightEvent"/>. Its record is the room document's "DayNightData".
/// </summary>
public class IODayNight : IObject, IRoomDayNight
{
    /// <summary>The state of the room by night.</summary>
    public const int Night = 0;

    /// <summary>The state of the room by day.</summary>
    public const int Day = 1;

    /// <summary>How fast the lamps' illumination saturates: the night light moves 1 − e^(−rate × illumination) of the way to the day light.</summary>
    public const float IlluminationCurveRate = 1.2f;

    /// <summary>The speed of the quick transition that turns a new room to day.</summary>
    public const float CreationTransitionSpeed = 20f;

    /// <summary>How far in from the view's edges the travelling entity stays.</summary>
    public const float ViewEdgeInset = 1.5f;

    /// <summary>The local depth of the travelling entity under the camera.</summary>
    public const float LocalDepth = 80f;

    private static readonly int DayToNightHash = Animator.StringToHash("DayToNight");
    private static readonly int NightToDayHash = Animator.StringToHash("NightToDay");

    /// <summary>The camera's background by day (read by the screenshot camera too).</summary>
    public Color BgDayColor = Color.White;

    /// <summary>The camera's background at night.</summary>
    public Color BgNightColor = new(0.12f, 0.14f, 0.3f, 1f);

    /// <summary>The entity stays at one side of the view instead of travelling across it with the camera.</summary>
    public bool fixAtOnePoint;

    /// <summary>With <see cref="fixAtOnePoint"/>: the left side of the view (else the right side).</summary>
    public bool isLeftSide;

    /// <summary>With <see cref="fixAtOnePoint"/>: the distance from the view's edge, 1.5 to 10.</summary>
    public float entityOffset = ViewEdgeInset;

    /// <summary>The global light by day.</summary>
    public Color dayTimeLightColor = Color.White;

    /// <summary>The global light at night with no lamp on.</summary>
    public Color NightTimeLightColor = new(0.55f, 0.6f, 0.85f, 1f);

    /// <summary>Plays "DayToNight" and "NightToDay"; the entity's own animator when none is set.</summary>
    public Animator? animator;

    /// <summary><see cref="Night"/> (0) or <see cref="Day"/> (1).</summary>
    [NonSerializedField] public int state;

    [NonSerializedField] private GlobalLight2D? globalLight2D;

    [NonSerializedField] public float cameraWidth;
    [NonSerializedField] public float xCamLeftLimit;
    [NonSerializedField] public float xCamRightLimit;
    [NonSerializedField] public float xSceneLeftLimit;
    [NonSerializedField] public float xSceneRightLimit;

    /// <summary>The camera's scroll fraction between the scene's ends, and the local x it gives.</summary>
    [NonSerializedField] public float t;

    [NonSerializedField] public float newLocalX;

    /// <summary>The night light with the lamps that are on.</summary>
    [NonSerializedField] public Color currentColor;

    /// <summary>The sum of the illumination values of the lamps that are on, never below 0.</summary>
    [NonSerializedField] public float illuminateValue;

    /// <summary>The transition a tap started, while it runs.</summary>
    [NonSerializedField] private Routine? transitionRoutine;

    // The quick transition that turns a new room to day, while it runs.
    [NonSerializedField] private Routine? creationRoutine;

    // The light's colour when the entity has no global light to keep it.
    private Color lightColor = Color.White;

    /// <summary>Raised with the state and the progress (0 at the night light, 1 at the day light) each time the light is set.</summary>
    public event Action<int, float>? OnUpdatingGlobalLightEvent;

    /// <summary>Raised with the new state when a transition ends.</summary>
    public event Action<int>? OnModeChanged;

    /// <summary>The global light this entity drives, or none.</summary>
    public GlobalLight2D? GlobalLight => globalLight2D != null ? globalLight2D : null;

    /// <summary>The global light's current colour.</summary>
    public Color GlobalLightColor => GlobalLight?.Color ?? lightColor;

    /// <summary>Where the current light stands between the night light (0) and the day light (1).</summary>
    public float LightProgress => ProgressOf(GlobalLightColor);

    /// <summary>True while a tap-started transition runs.</summary>
    public bool IsTransitioning => transitionRoutine != null;

    // ---- creation ---------------------------------------------------------------------------------------------------

    public override void Init()
    {
        base.Init();
        isStatic = true;
        globalLight2D = SceneObject.GetComponent<GlobalLight2D>();
        if (globalLight2D == null) Log.Warning($"{Name} has no global 2D light; the room's light does not change.");
        if (animator == null) animator = SceneObject.GetComponent<Animator>();
        if (!(entityOffset >= ViewEdgeInset && entityOffset <= 10f))
        {
            Log.Warning($"{Name}: entityOffset {entityOffset} is outside 1.5 … 10; clamped.");
            entityOffset = float.IsFinite(entityOffset) ? Mathx.Clamp(entityOffset, ViewEdgeInset, 10f) : ViewEdgeInset;
        }

        var sys = BoundSystem;
        cameraWidth = sys != null ? sys.cameraSize.X : 0f;
        float half = cameraWidth * 0.5f;
        if (fixAtOnePoint)
        {
            xCamLeftLimit = entityOffset - half;
            xCamRightLimit = half - entityOffset;
        }
        else
        {
            xCamLeftLimit = ViewEdgeInset - half;
            xCamRightLimit = half - ViewEdgeInset;
        }
        var scroller = sys?.ScrollingListner;
        xSceneLeftLimit = scroller != null ? scroller.LeftLimit : 0f;
        xSceneRightLimit = scroller != null ? scroller.RightLimit : 0f;

        UpdateDayNightEntityPosition();
        IlluminateScene(illuminateValue);
        creationRoutine = StartRoutine(UpdateDayNightTime(CreationTransitionSpeed));
    }

    // ---- the frame step ---------------------------------------------------------------------------------------------

    public override void IUpdate()
    {
        base.IUpdate();
        UpdateDayNightEntityPosition();
    }

    /// <summary>Fixed at one side of the view, or crossing it from left to right as the camera scrolls from the scene's left end to its right end.</summary>
    public void UpdateDayNightEntityPosition()
    {
        var local = Transform.LocalPosition;
        if (fixAtOnePoint)
        {
            Transform.LocalPosition = new Vector3(isLeftSide ? xCamLeftLimit : xCamRightLimit, local.Y, local.Z);
            return;
        }
        var camera = BoundSystem?.Camera;
        float cameraX = camera != null ? camera.Transform.LocalPosition.X : 0f;
        float span = xSceneRightLimit - xSceneLeftLimit;
        t = span == 0f ? 0f : Mathx.Clamp01((cameraX - xSceneLeftLimit) / span);
        newLocalX = xCamLeftLimit + t * (xCamRightLimit - xCamLeftLimit);
        Transform.LocalPosition = new Vector3(newLocalX, local.Y, LocalDepth);
    }

    // ---- light ------------------------------------------------------------------------------------------------------

    /// <summary>Adds <paramref name="value"/> (a lamp's share, positive or negative) to the illumination; at night the light follows at once.</summary>
    public void IlluminateScene(float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Warning($"{Name}: an illumination change of {value} is ignored.");
            return;
        }
        illuminateValue = MathF.Max(0f, illuminateValue + value);
        currentColor = NightColorWith(illuminateValue);
        if (state != Day) UpdateColor(currentColor);
    }

    /// <summary>The lamps' curve: 1 − e^(−1.2 x).</summary>
    public float GetExponentialCurveY(float x) => 1f - MathF.Exp(-IlluminationCurveRate * x);

    /// <summary>The night light moved towards the day light by the curve of <paramref name="illumination"/>, per channel including alpha.</summary>
    public Color NightColorWith(float illumination)
    {
        float a = Mathx.Clamp01(GetExponentialCurveY(illumination));
        return NightTimeLightColor + (dayTimeLightColor - NightTimeLightColor) * a;
    }

    /// <summary>Sets the global light's colour and raises the light event with the progress of <paramref name="color"/>.</summary>
    public void UpdateColor(Color color)
    {
        lightColor = color;
        var light = GlobalLight;
        if (light != null) light.Color = color;
        OnUpdatingGlobalLightEvent?.Invoke(state, ProgressOf(color));
    }

    // By the red channel: 0 at the night light, 1 at the day light; 0 when the two reds are equal.
    private float ProgressOf(Color color)
    {
        float night = NightTimeLightColor.R, day = dayTimeLightColor.R;
        if (day == night) return 0f;
        return Mathx.Clamp01((color.R - night) / (day - night));
    }

    // ---- transitions ------------------------------------------------------------------------------------------------

    /// <summary>
    /// One transition that flips day and night, lasting about 1/<paramref name="speed"/> seconds: the light blends
    /// linearly from where it is to the day light (or the night light with the lamps), the camera's background with
    /// an in-cubic curve.
    /// </summary>
    public IEnumerator UpdateDayNightTime(float speed) => Transition(speed, tapStarted: false);

    private IEnumerator Transition(float speed, bool tapStarted)
    {
        float dx = 0f;
        var start = GlobalLightColor;
        state = (state + 1) % 2;
        animator?.Play(state == Day ? NightToDayHash : DayToNightHash);
        while (true)
        {
            if (dx > 1f)
            {
                OnModeChanged?.Invoke(state);
                // Only the transition a tap started holds the handle: the creation transition ending under a tap's
                // transition leaves it, so a second tap is still refused.
                if (tapStarted) transitionRoutine = null;
                yield break;
            }
            dx += Time.DeltaTime * speed;
            float x = state == Day ? dx : 1f - dx;
            float e = Mathx.Clamp01(x * x * x);
            var camera = BoundSystem?.Camera;
            if (camera != null) camera.BackgroundColor = BgNightColor + (BgDayColor - BgNightColor) * e;
            var target = state == Day ? dayTimeLightColor : currentColor;
            UpdateColor(start + (target - start) * Mathx.Clamp01(dx));
            yield return null;
        }
    }

    // ---- pointers ---------------------------------------------------------------------------------------------------

    /// <summary>Begins a transition unless one a tap started is running; true when it began one.</summary>
    public override bool OnTap(Vector2 worldPoint, int pointerId)
    {
        if (transitionRoutine != null) return false;
        var routine = StartRoutine(Transition(1f, tapStarted: true));
        // A routine that could not run (the entity inactive) ends at once and holds nothing.
        transitionRoutine = routine.IsDone ? null : routine;
        return true;
    }

    /// <summary>Never picked up: the touch goes on to what lies behind (the camera scroller).</summary>
    public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId) => null;

    public override IObject? OnPointerDrag(Vector2 worldPoint, int pointerId) => null;

    public override IObject? OnPointerUp(Vector2 worldPoint, int pointerId) => null;

    // ---- the room document ------------------------------------------------------------------------------------------

    /// <summary>"illumination", "GlobalLightColor" (the colour JSON object as text) and "state".</summary>
    public override JSONNode? ToJSON(JSONNode? node)
    {
        node ??= new JSONObject();
        node["illumination"] = illuminateValue;
        node["GlobalLightColor"] = ColorText.ToJsonText(GlobalLightColor);
        node["state"] = state;
        return node;
    }

    /// <summary>
    /// Sets the saved light, illumination and state directly, without a transition. A "GlobalLightColor" that is
    /// not a colour is logged and leaves the light as it is; missing numbers read 0.
    /// </summary>
    public override void FromJSON(JSONNode? node)
    {
        if (node is null || node.IsNull) return;
        if (!node.IsObject)
        {
            Log.Warning($"{Name}: the day and night record is not an object; the room keeps its light.");
            return;
        }
        // The saved light is the room's light: the transition that turns a new room to day must not blend it away.
        if (creationRoutine is { IsDone: false }) creationRoutine.Stop();
        creationRoutine = null;

        Color? saved = null;
        string text = node["GlobalLightColor"].IsString ? node["GlobalLightColor"].Value : "";
        if (text.Length > 0)
        {
            if (TryParseLightColor(text, out var color)) saved = color;
            else Log.Warning($"{Name}: \"GlobalLightColor\" '{text}' is not a colour; the light is left as it is.");
        }

        float illumination = node["illumination"].AsFloat;
        illuminateValue = float.IsFinite(illumination) ? MathF.Max(0f, illumination) : 0f;
        currentColor = NightColorWith(illuminateValue);

        state = node["state"].AsInt != Night ? Day : Night;
        animator?.Play(state == Day ? NightToDayHash : DayToNightHash);
        var camera = BoundSystem?.Camera;
        if (camera != null) camera.BackgroundColor = state == Day ? BgDayColor : BgNightColor;

        // After the state, so that what follows the light (the in-room switches) hears the state the room comes back in.
        if (saved is Color light) UpdateColor(light);
    }

    /// <summary>The colour JSON object with the four number members "r", "g", "b" and "a"; anything else is no colour.</summary>
    public static bool TryParseLightColor(string? text, out Color color)
    {
        color = default;
        if (!JSONNode.TryParse(text, out var parsed) || parsed is not JSONObject obj) return false;
        Span<float> c = stackalloc float[4];
        ReadOnlySpan<string> keys = ["r", "g", "b", "a"];
        for (int i = 0; i < keys.Length; i++)
        {
            var member = obj[keys[i]];
            if (!member.IsNumber) return false;
            c[i] = member.AsFloat;
            if (!float.IsFinite(c[i])) return false;
        }
        color = new Color(c[0], c[1], c[2], c[3]);
        return true;
    }
}
