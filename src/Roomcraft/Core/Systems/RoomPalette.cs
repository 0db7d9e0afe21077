using System.Collections;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Core.Systems;

/// <summary>
/// Base of the palettes a room mode makes under the room camera (the character palette and the expression palette of
/// play mode, the creator palette of create mode): what the mode handlers, the camera scroller, the scene loader and
/// dragged objects ask of a palette.
/// </summary>
public abstract class RoomPalette : IObject
{
    /// <summary>Whether the palette is shown.</summary>
    [NonSerializedField] public Palette.State IsShowing = Palette.State.Hidden;

    /// <summary>The state the palette had before a drag put it away.</summary>
    [NonSerializedField] public Palette.State PreviousToggleState = Palette.State.Hidden;

    /// <summary>How far the palette moves the room camera up or down while it slides (the character palette does).</summary>
    [NonSerializedField] public float camOffsetY;

    /// <summary>Opens a hidden palette and puts an open one away.</summary>
    public virtual void TogglePalette() => TogglePalette(IsShowing == Palette.State.Visible ? Palette.State.Hidden : Palette.State.Visible);

    public virtual void TogglePalette(Palette.State state) => IsShowing = state;

    /// <summary>The palette's slide, stepped by the mode handler each frame.</summary>
    public virtual void UpdatePositions() { }

    /// <summary>Set-up when the room is entered: joins the room and settles under its camera.</summary>
    public virtual IEnumerator OnSceneLoaded(InteractiveSystem? system, JSONNode? configData)
    {
        SetISystem(system);
        yield break;
    }

    /// <summary>The room is being left.</summary>
    public virtual void OnSceneUnload() { }

    /// <summary>Orders what the palette offers for the room's world and town (the creator palette's catalogue).</summary>
    public virtual void SetWorld(IslandNames world, TownNames town) { }

    /// <summary>Where the characters taken out of the palette are stored; none for palettes that hold no characters.</summary>
    public virtual ICharacterStore? CharacterStore => null;
}
