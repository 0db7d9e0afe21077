using Roomcraft.Core;
using PaletteState = Roomcraft.Core.Palette.State;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Characters.Palette;

/// <summary>The expression palette of a room. Its kind is PALETTE (1002); the separate expression-palette number is unused.</summary>
public class AnimationPalette : IObject
{
    [NonSerializedField] public PaletteState IsShowing = PaletteState.Hidden;

    public override void Init()
    {
        base.Init();
        id = ID.PALETTE;
    }

    public void TogglePalette(PaletteState state) => IsShowing = state;

    /// <summary>The palette's slide, stepped by the play-mode handler each frame.</summary>
    public void UpdatePositions() { }
}
