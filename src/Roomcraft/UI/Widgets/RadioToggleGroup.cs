using Roomcraft.Engine;
using Roomcraft.Engine.UI;

namespace Roomcraft.UI.Widgets;

/// <summary>Keeps exactly one toggle of its list on: switching one on switches the rest off; the current one cannot be switched off.</summary>
public sealed class RadioToggleGroup : Behaviour
{
    public List<Toggle> toggles = new();

    public Toggle? currentOn;

    [NonSerializedField] private bool switching;

    protected override void OnCreate()
    {
        if (toggles.Count == 0) return;
        foreach (var toggle in toggles)
            if (toggle != null) toggle.OnValueChanged.AddListener(OnToggleChanged);
        if (currentOn == null) SetCurrentToggle(toggles[0]);
    }

    /// <summary>Switches on <paramref name="toggle"/> and every other toggle of the list off.</summary>
    public void SetCurrentToggle(Toggle toggle)
    {
        // The toggles' own change events are this switching: they must not pick another toggle meanwhile.
        switching = true;
        try
        {
            foreach (var t in toggles)
                if (t != null) t.IsOn = t == toggle;
        }
        finally
        {
            switching = false;
        }
        currentOn = toggle;
    }

    private void OnToggleChanged(bool _)
    {
        if (switching) return;
        var switchedOn = toggles.FirstOrDefault(t => t != null && t != currentOn && t.IsOn);
        if (switchedOn != null) SetCurrentToggle(switchedOn);
        else if (currentOn != null && !currentOn.IsOn) currentOn.IsOn = true;
    }
}
