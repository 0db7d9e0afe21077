namespace Roomcraft.Core.Systems;

/// <summary>A control of a room mode that slides in and out of view (the room creator's trash).</summary>
public interface IVisibilityToggle
{
    void ToggleVisibility(Palette.State state);
}
