using System.Globalization;
using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Lights;

/// <summary>
/// A light switch or a lamp: a tap turns it on or off, switching the glows (<see cref="SimpleLight"/>) on it and its
/// children and adding its share of illumination to the room's day and night, or taking it back out. A fixed one
/// (<see cref="IObject.isStatic"/>: a wall switch, a ceiling lamp) lets drags pass to the camera; a movable lamp is
/// carried like any prop. While it is on and in play its share is counted in the room's illumination; whatever takes
/// it out of play (the trash, a bin, a combination, a merge, destruction) takes the share out with it.
/// </summary>
public class IOLightTap : IOSimple
{
    /// <summary>The sound of a light switch unless the template names another.</summary>
    public const string DefaultTapSound = "light tap on off 2";

    /// <summary>How much this lamp lights the room at night (0 to 0.5).</summary>
    public float illuminateValue = 0.18f;

    /// <summary>Played on every change of state; empty plays nothing.</summary>
    public string tapSound = DefaultTapSound;

    /// <summary>Off and on.</summary>
    public readonly int totalStates = 2;

    /// <summary>0 off, 1 on.</summary>
    [NonSerializedField] public int currentState;

    /// <summary>The glows on the switch and its children, found in Init.</summary>
    [NonSerializedField] public List<SimpleLight> lights = new();

    /// <summary>The effect plays while the lamp is on.</summary>
    public bool playEffectOnTap;

    /// <summary>May be put into a character's hand.</summary>
    public bool isHandleByCharacter;

    public ParticleSystem? effect;

    // Whether this lamp's share is in the room's illumination now.
    [NonSerializedField] private bool shareCounted;

    [NonSerializedField] private bool initialized;

    /// <summary>True while this lamp's illumination is counted in its room's (on, and in play).</summary>
    public bool IsShareCounted => shareCounted;

    // The decimal text the record holds (a number is read too).
    private static bool TryReadState(JSONNode saved, out int value)
    {
        value = 0;
        if (saved.IsNumber)
        {
            value = saved.AsInt;
            return true;
        }
        return saved.IsString && int.TryParse(saved.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    private IODayNight? DayNight => BoundSystem?.DayNightEntity as IODayNight;

    public override void Init()
    {
        base.Init();
        if (!isHandleByCharacter) onReleaseFilter.RemoveInteractors(ID.CHARACTER_HAND);
        lights = new List<SimpleLight>(SceneObject.GetComponentsInChildren<SimpleLight>(includeInactive: true));
        initialized = true;
        UpdateState(false);
    }

    /// <summary>A fixed switch does nothing in create mode; otherwise the tap turns the lamp on or off.</summary>
    public override bool OnTap(Vector2 worldPoint, int pointerId)
    {
        if (isStatic && BoundSystem is { IsCreateMode: true }) return false;
        currentState++;
        UpdateState(true);
        return true;
    }

    /// <summary>
    /// Shows the state: the tap sound (every time, on creation and loading too), the glows and the effect. Only a
    /// player's tap changes the room's illumination: a saved room's illumination already holds the lamps that were on.
    /// </summary>
    public void UpdateState(bool userTapped)
    {
        currentState = ((currentState % totalStates) + totalStates) % totalStates;
        if (!string.IsNullOrEmpty(tapSound)) ISystem?.Audio?.PlayOneShot(tapSound, 1f);
        if (currentState == 1)
        {
            if (userTapped) AddShare();
            else shareCounted = true;
            foreach (var light in lights)
                if (light != null) light.TurnOnnLight();
            if (playEffectOnTap && effect != null) effect.Play();
        }
        else
        {
            if (userTapped) WithdrawShare();
            else shareCounted = false;
            foreach (var light in lights)
                if (light != null) light.TurnOffLight();
            if (playEffectOnTap && effect != null) effect.Stop();
        }
    }

    /// <summary>
    /// The room creator's trash is about to swallow the lamp: one that is on puts out and leaves each of its glows and
    /// takes its share out of the room's illumination; one that is off is left as it is. The state stays.
    /// </summary>
    public void ToggleOnHandleByTrash()
    {
        if (currentState != 1) return;
        PutOutGlows();
        WithdrawShare();
    }

    /// <summary>The room's trash takes the lamp (a combination's ingredients go there too): it goes out first.</summary>
    public override bool OnDump()
    {
        ToggleOnHandleByTrash();
        return base.OnDump();
    }

    // ---- in play and out of it -------------------------------------------------------------------------------------

    protected override void OnEnable()
    {
        base.OnEnable();
        // A lamp that comes back into play while on (parked and brought back) counts again.
        if (currentState == 1 && !shareCounted && initialized) AddShare();
    }

    protected override void OnDisable()
    {
        // Deactivated (a merge, the trash's parking) or destroyed: the room no longer has this lamp's light.
        WithdrawShare();
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        WithdrawShare();
        base.OnDestroy();
    }

    private void AddShare()
    {
        var room = DayNight;
        if (room != null) room.IlluminateScene(illuminateValue);
        shareCounted = true;
    }

    private void WithdrawShare()
    {
        if (!shareCounted) return;
        shareCounted = false;
        var room = DayNight;
        if (room != null) room.IlluminateScene(-illuminateValue);
    }

    private void PutOutGlows()
    {
        foreach (var light in lights)
        {
            if (light == null) continue;
            light.TurnOffLight();
            light.DestroyLight();
        }
    }

    // ---- pointers ---------------------------------------------------------------------------------------------------

    /// <summary>A fixed switch stands where it is put (a ceiling lamp at the ceiling): the limits of held objects are not for it.</summary>
    protected override Vector3 OnPositionUpdate(Vector3 wanted) => isStatic ? wanted : base.OnPositionUpdate(wanted);

    /// <summary>A fixed switch is never held: the touch goes on to the camera.</summary>
    public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId) => isStatic ? null : base.OnPointerDown(worldPoint, pointerId);

    public override IObject? OnPointerDrag(Vector2 worldPoint, int pointerId) => isStatic ? null : base.OnPointerDrag(worldPoint, pointerId);

    public override IObject? OnPointerUp(Vector2 worldPoint, int pointerId) => isStatic ? null : base.OnPointerUp(worldPoint, pointerId);

    // ---- the room document ------------------------------------------------------------------------------------------

    /// <summary>The object's record plus "state", the decimal text of the state.</summary>
    public override JSONNode? ToJSON(JSONNode? node)
    {
        var saved = base.ToJSON(node);
        if (saved == null) return null;
        saved["state"] = currentState.ToString(CultureInfo.InvariantCulture);
        return saved;
    }

    /// <summary>A record with "state" sets it (without touching the room's illumination); one without keeps the switch as it is.</summary>
    public override void FromJSON(JSONNode? node)
    {
        if (node is null || node.IsNull) return;
        if (node.HasKey("state"))
        {
            if (TryReadState(node["state"], out int value))
            {
                currentState = value;
                UpdateState(false);
            }
            else
            {
                Log.Warning($"{Name}: the saved state '{node["state"].Value}' is not a number; the switch stays as it is.");
            }
        }
        base.FromJSON(node);
    }
}
