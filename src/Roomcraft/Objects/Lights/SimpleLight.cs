using System.Collections;
using Roomcraft.Core;
using Roomcraft.Core.Systems;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Lights;

/// <summary>
/// The glow of a lamp, on the lamp's glow sprite (not an entity). A switch or a door turns it on and off; while on it
/// draws in its own colour at full night and fades to white with a blend of 0.2 by full day, following the room's
/// day and night. It writes its two shader parameters through its renderer's property block, so glows sharing one
/// material need no copies of it.
/// </summary>
public class SimpleLight : Behaviour
{
    /// <summary>The shader parameter of the glow's colour.</summary>
    public const string LightColorId = "_LightColor";

    /// <summary>The shader parameter of how far the picture is drawn in the glow's colour.</summary>
    public const string BlendValueId = "_BlendValue";

    /// <summary>The blend of a glow by full day (and of one that never heard the room's light).</summary>
    public const float DayBlendValue = 0.2f;

    /// <summary>The glow's colour at full night.</summary>
    public Color onStateColor = new(1f, 0.86f, 0.55f, 1f);

    /// <summary>The glow's blend at full night.</summary>
    public float onStateBlendValue = 1f;

    /// <summary>The glow sprite is hidden while the lamp is off.</summary>
    public bool disableSpriteOnToggleState;


    [NonSerializedField] public Color offStateColor = Color.White;
    [NonSerializedField] public float offStateBlendValue;
    [NonSerializedField] public LightState lightState = LightState.OFF;
    [NonSerializedField] public float currValue = DayBlendValue;
    [NonSerializedField] public Color currColor = Color.White;
    [NonSerializedField] public bool isLightInitialized;

    [NonSerializedField] private SpriteRenderer? lightSpriteRenderer;
    [NonSerializedField] private MaterialPropertyBlock? block;
    [NonSerializedField] private InteractiveSystem? system;

    // The day and night whose light event this glow hears, kept so that it can leave it.
    private IODayNight? dayNight;

    /// <summary>The room the glow was initialised for, or none.</summary>
    public InteractiveSystem? System => system != null ? system : null;

    /// <summary>True while the glow hears the room's light event.</summary>
    public bool IsSubscribed => dayNight != null;

    protected override void Start() => StartRoutine(StartUp());

    private IEnumerator StartUp()
    {
        if (isLightInitialized) yield break;
        if (disableSpriteOnToggleState)
        {
            var sprite = SceneObject.GetComponent<SpriteRenderer>();
            if (sprite != null) sprite.Enabled = false;
        }
        while (SceneBuilder.IsSceneLoading()) yield return null;
        if (!isLightInitialized) Init(RoomOf(this));
    }

    /// <summary>Initialises the glow for <paramref name="iSystem"/>: it hears that room's light (and takes its present level), and starts off.</summary>
    public void Init(InteractiveSystem? iSystem)
    {
        system = iSystem != null ? iSystem : null;
        DestroyLight();
        var room = system?.DayNightEntity as IODayNight;
        if (room != null)
        {
            room.OnUpdatingGlobalLightEvent += UpdateLightDataBasedOnSurroundingLight;
            dayNight = room;
        }
        lightState = LightState.OFF;
        InitLightData();
        isLightInitialized = true;
        // A glow that starts after the room's light was last set takes that light now, not at the next change.
        if (room != null) UpdateLightDataBasedOnSurroundingLight(room.state, room.LightProgress);
    }

    /// <summary>A new property block holding what the glow's own sprite renderer has now.</summary>
    public void InitLightData()
    {
        block = new MaterialPropertyBlock();
        lightSpriteRenderer = SceneObject.GetComponent<SpriteRenderer>();
        if (lightSpriteRenderer != null) lightSpriteRenderer.GetPropertyBlock(block);
    }

    /// <summary>Shows the glow in its present colour and blend.</summary>
    public void TurnOnnLight()
    {
        EnsureInitialized();
        if (disableSpriteOnToggleState && lightSpriteRenderer != null) lightSpriteRenderer.Enabled = true;
        Apply(currColor, currValue);
        lightState = LightState.ONN;
    }

    /// <summary>Puts the glow out: white with no blend (hidden too when the sprite goes with the state).</summary>
    public void TurnOffLight()
    {
        EnsureInitialized();
        if (disableSpriteOnToggleState && lightSpriteRenderer != null) lightSpriteRenderer.Enabled = false;
        Apply(offStateColor, offStateBlendValue);
        lightState = LightState.OFF;
    }

    /// <summary>The room's light changed: <paramref name="t"/> 0 is full night, 1 full day.</summary>
    public void UpdateLightDataBasedOnSurroundingLight(int state, float t)
    {
        t = float.IsFinite(t) ? Mathx.Clamp01(t) : 0f;
        currValue = onStateBlendValue + (DayBlendValue - onStateBlendValue) * t;
        currColor = onStateColor + (Color.White - onStateColor) * t;
        if (lightState == LightState.ONN) Apply(currColor, currValue);
    }

    /// <summary>Leaves the room's light event.</summary>
    public void DestroyLight()
    {
        if (dayNight is not null) dayNight.OnUpdatingGlobalLightEvent -= UpdateLightDataBasedOnSurroundingLight;
        dayNight = null;
    }

    protected override void OnDestroy() => DestroyLight();

    private void EnsureInitialized()
    {
        if (block == null && !isLightInitialized) Init(RoomOf(this));
        else if (block == null) InitLightData();
    }

    private void Apply(Color color, float blend)
    {
        if (block == null) return;
        block.SetColor(LightColorId, color);
        block.SetFloat(BlendValueId, blend);
        if (lightSpriteRenderer != null) lightSpriteRenderer.SetPropertyBlock(block);
    }

    /// <summary>The room a light belongs to: the one it stands in, else the room the scene loader shows.</summary>
    internal static InteractiveSystem? RoomOf(Component component)
    {
        var own = component.SceneObject.GetComponentInParent<InteractiveSystem>(includeInactive: true);
        if (own != null) return own;
        var shown = SceneBuilder.Instance?.sceneDelegate?.iSystem;
        return shown != null ? shown : null;
    }
}
