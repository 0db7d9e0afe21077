using Roomcraft.Core;
using Roomcraft.Core.Systems;
using Roomcraft.Engine;

namespace Roomcraft.RoomCreator;

/// <summary>The create-mode palette of a room (kind CREATOR_PALETTE); dragged objects hide and show it.</summary>
public class SceneCreatorPalette : RoomPalette
{
    public override void Init()
    {
        base.Init();
        id = ID.CREATOR_PALETTE;
    }

    /// <summary>The world the palette's catalogue is ordered for.</summary>
    [NonSerializedField] public IslandNames worldName = IslandNames.None;

    /// <summary>The town the palette's catalogue is ordered for.</summary>
    [NonSerializedField] public TownNames townName = TownNames.Roomcraft;

    /// <summary>Orders the palette's catalogue for the room's world and town.</summary>
    public override void SetWorld(IslandNames world, TownNames town)
    {
        worldName = world;
        townName = town;
    }
}
