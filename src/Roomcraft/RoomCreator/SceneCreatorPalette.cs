using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.RoomCreator;

/// <summary>The create-mode palette of a room (kind CREATOR_PALETTE); dragged objects hide and show it.</summary>
public class SceneCreatorPalette : IObject
{
    [NonSerializedField] public Palette.State IsShowing = Palette.State.Hidden;

    /// <summary>The state the palette had before a drag hid it.</summary>
    [NonSerializedField] public Palette.State PreviousToggleState = Palette.State.Hidden;

    public override void Init()
    {
        base.Init();
        id = ID.CREATOR_PALETTE;
    }

    /// <summary>The world the palette's catalogue is ordered for.</summary>
    [NonSerializedField] public IslandNames worldName = IslandNames.None;

    /// <summary>The town the palette's catalogue is ordered for.</summary>
    [NonSerializedField] public TownNames townName = TownNames.Roomcraft;

    public void TogglePalette(Palette.State state) => IsShowing = state;

    /// <summary>Orders the palette's catalogue for the room's world and town.</summary>
    public void SetWorld(IslandNames world, TownNames town)
    {
        worldName = world;
        townName = town;
    }
}
