namespace Roomcraft.Engine.UI;

/// <summary>How a toggle's graphic appears and disappears.</summary>
public enum ToggleTransition { None = 0, Fade = 1 }

/// <summary>
/// A switch: a click flips <see cref="IsOn"/>, which shows or hides its graphic (the check mark) and raises
/// <see cref="OnValueChanged"/>, also when set from code. In a <see cref="ToggleGroup"/> switching one on switches
/// the others off, and the last one on cannot be switched off unless the group allows it.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    [SerializeField] private bool isOn = true;
    [SerializeField] private ToggleTransition toggleTransition = ToggleTransition.Fade;
    [SerializeField] private Graphic? graphic;
    [SerializeField] private ToggleGroup? group;

    /// <summary>Raised with the new value whenever it changes.</summary>
    public EngineEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => isOn;
        set => Set(value, sendCallback: true);
    }

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, sendCallback: false);

    public ToggleTransition ToggleTransition
    {
        get => toggleTransition;
        set => toggleTransition = value;
    }

    /// <summary>The graphic shown while on.</summary>
    public Graphic? Graphic
    {
        get => graphic;
        set
        {
            graphic = value;
            PlayEffect(instant: true);
        }
    }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (ReferenceEquals(group, value)) return;
            group?.UnregisterToggle(this);
            group = value;
            if (group != null && IsActive())
            {
                group.RegisterToggle(this);
                if (isOn) group.NotifyToggleOn(this);
            }
            PlayEffect(instant: true);
        }
    }

    internal void Set(bool value, bool sendCallback)
    {
        bool before = isOn;
        isOn = value;
        if (group != null && group.IsActive() && IsActive())
        {
            // The last toggle on stays on unless the group allows switching everything off.
            if (isOn || (!group.AnyTogglesOn() && !group.AllowSwitchOff))
            {
                isOn = true;
                group.NotifyToggleOn(this, sendCallback);
            }
        }
        if (isOn == before) return;
        PlayEffect(toggleTransition == ToggleTransition.None);
        if (sendCallback) OnValueChanged.Invoke(isOn);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActive() || !IsInteractable()) return;
        IsOn = !isOn;
    }

    private void PlayEffect(bool instant)
    {
        graphic?.CrossFadeAlpha(isOn ? 1f : 0f, instant ? 0f : 0.1f, true);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (group != null)
        {
            group.RegisterToggle(this);
            if (isOn && group.IsActive()) group.NotifyToggleOn(this, sendCallback: true);
        }
        PlayEffect(instant: true);
    }

    protected internal override void OnDisable()
    {
        group?.UnregisterToggle(this);
        base.OnDisable();
    }
}

/// <summary>Keeps at most one of its toggles on, and exactly one unless switching all off is allowed.</summary>
public class ToggleGroup : UIBehaviour
{
    [SerializeField] private bool allowSwitchOff;

    private readonly List<Toggle> toggles = new();

    public bool AllowSwitchOff
    {
        get => allowSwitchOff;
        set => allowSwitchOff = value;
    }

    /// <summary>The enabled toggles of the group, in the order they joined.</summary>
    public IReadOnlyList<Toggle> Toggles => toggles;

    internal void RegisterToggle(Toggle t)
    {
        if (!toggles.Contains(t)) toggles.Add(t);
    }

    internal void UnregisterToggle(Toggle t) => toggles.Remove(t);

    /// <summary>Switches every other toggle off because <paramref name="toggle"/> is on.</summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        if (!toggles.Contains(toggle))
        {
            Log.Warning($"Toggle '{toggle.Name}' is not in group '{Name}'.");
            return;
        }
        foreach (var t in toggles.ToArray())
            if (!ReferenceEquals(t, toggle) && t.IsOn) t.Set(false, sendCallback);
    }

    public bool AnyTogglesOn()
    {
        foreach (var t in toggles)
            if (t.IsOn) return true;
        return false;
    }

    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(static t => t.IsOn).ToArray();

    public Toggle? GetFirstActiveToggle() => toggles.FirstOrDefault(static t => t.IsOn);

    /// <summary>Switches all toggles off, even when the group does not allow it.</summary>
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool old = allowSwitchOff;
        allowSwitchOff = true;
        try
        {
            foreach (var t in toggles.ToArray()) t.Set(false, sendCallback);
        }
        finally
        {
            allowSwitchOff = old;
        }
    }

    /// <summary>Exactly one on (the first) unless switching off is allowed; never more than one.</summary>
    public void EnsureValidState()
    {
        if (!allowSwitchOff && !AnyTogglesOn() && toggles.Count > 0)
        {
            toggles[0].IsOn = true;
            return;
        }
        var on = GetFirstActiveToggle();
        if (on != null) NotifyToggleOn(on);
    }

    protected internal override void OnEnable() => EnsureValidState();

    // Toggles that were enabled after the group join it by then.
    protected internal override void Start() => EnsureValidState();
}
