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

    public void TogglePalette(Palette.State state) => IsShowing = state;
}
