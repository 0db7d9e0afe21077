using System.Collections;
using Roomcraft.Core;
using Roomcraft.Core.Systems;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Lights;

/// <summary>
/// Lit windows on a background sprite: the sprite's shared material fades in ("_LightToggle" 1) as night falls and
/// out by day, so every sprite sharing that material changes together. It hears the room's light for the room's
/// lifetime.
/// </summary>
public class BgBuildingLights : Behaviour
{
    /// <summary>The shader parameter of the lit windows' opacity.</summary>
    public const string LightToggleId = "_LightToggle";


    [NonSerializedField] private SpriteRenderer? spriteRenderer;

    private IODayNight? dayNight;

    /// <summary>True once the windows hear a room's light event.</summary>
    public bool IsSubscribed => dayNight != null;

    protected override void Start() => StartRoutine(StartUp());

    private IEnumerator StartUp()
    {
        spriteRenderer = SceneObject.GetComponent<SpriteRenderer>();
        while (SceneBuilder.IsSceneLoading()) yield return null;
        Init(SimpleLight.RoomOf(this));
    }

    /// <summary>Hears the light event of <paramref name="iSystem"/>'s day and night and takes its present light.</summary>
    public void Init(InteractiveSystem? iSystem)
    {
        spriteRenderer ??= SceneObject.GetComponent<SpriteRenderer>();
        var room = iSystem != null ? iSystem.DayNightEntity as IODayNight : null;
        if (room == null || ReferenceEquals(room, dayNight)) return;
        room.OnUpdatingGlobalLightEvent += UpdateLightData;
        dayNight = room;
        // Windows that start after the room's light was last set (a saved night room) show that light now.
        UpdateLightData(room.state, room.LightProgress);
    }

    /// <summary>"_LightToggle" = 1 − <paramref name="t"/> on the shared material: lit at full night, dark by full day.</summary>
    public void UpdateLightData(int state, float t)
    {
        var shared = spriteRenderer != null ? spriteRenderer.SharedMaterial : null;
        if (shared == null) return;
        shared.SetFloat(LightToggleId, 1f - (float.IsFinite(t) ? Mathx.Clamp01(t) : 0f));
    }
}
