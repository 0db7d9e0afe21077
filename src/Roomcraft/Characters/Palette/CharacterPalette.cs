using Roomcraft.Core;
using PaletteState = Roomcraft.Core.Palette.State;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Characters.Palette;

/// <summary>The character palette of a room (kind CHARACTER_PALETTE).</summary>
public class CharacterPalette : IObject
{
    [NonSerializedField] public PaletteState IsShowing = PaletteState.Hidden;

    /// <summary>The camera's vertical offset, following the palette's slide.</summary>
    [NonSerializedField] public float camOffsetY;

    public override void Init()
    {
        base.Init();
        id = ID.CHARACTER_PALETTE;
    }

    /// <summary>Opens a hidden palette and puts an open one away.</summary>
    public void TogglePalette() => IsShowing = IsShowing == PaletteState.Visible ? PaletteState.Hidden : PaletteState.Visible;

    public void TogglePalette(PaletteState state) => IsShowing = state;

    /// <summary>The palette's slide, stepped by the play-mode handler each frame.</summary>
    public void UpdatePositions() { }
}
