using System.Collections;
using Roomcraft.Core;
using PaletteState = Roomcraft.Core.Palette.State;
using Roomcraft.Core.Entities;
using Roomcraft.Core.Systems;
using Roomcraft.Engine;

namespace Roomcraft.Characters.Palette;

/// <summary>The expression palette of a room. Its kind is PALETTE (1002); the separate expression-palette number is unused.</summary>
public class AnimationPalette : IObject
{
    [NonSerializedField] public PaletteState IsShowing = PaletteState.Hidden;

    /// <summary>The play-mode handler the palette works for.</summary>
    [NonSerializedField] public GameSystemHandler? CurrentGameSystem;

    public override void Init()
    {
        base.Init();
        id = ID.PALETTE;
    }

    /// <summary>Joins the room, settles under the room camera and records the play-mode handler.</summary>
    public IEnumerator OnSceneLoaded(InteractiveSystem? system, JSONNode? configData)
    {
        SetISystem(system);
        if (system == null) yield break;
        var camera = system.Camera;
        if (camera != null) Transform.SetParent(camera.Transform, keepWorld: false);
        CurrentGameSystem = system.gameplay;
        yield break;
    }

    public void TogglePalette(PaletteState state) => IsShowing = state;

    /// <summary>The palette's slide, stepped by the play-mode handler each frame.</summary>
    public void UpdatePositions() { }
}
