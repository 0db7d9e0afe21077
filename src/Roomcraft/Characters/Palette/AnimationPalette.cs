using System.Collections;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Core.Systems;
using Roomcraft.Engine;

namespace Roomcraft.Characters.Palette;

/// <summary>The expression palette of a room. Its kind is PALETTE (1002); the separate expression-palette number is unused.</summary>
public class AnimationPalette : RoomPalette
{
    /// <summary>The play-mode handler the palette works for.</summary>
    [NonSerializedField] public GameSystemHandler? CurrentGameSystem;

    public override void Init()
    {
        base.Init();
        id = ID.PALETTE;
    }

    /// <summary>Joins the room, settles under the room camera and records the play-mode handler.</summary>
    public override IEnumerator OnSceneLoaded(InteractiveSystem? system, JSONNode? configData)
    {
        SetISystem(system);
        if (system == null) yield break;
        var camera = system.Camera;
        if (camera != null) Transform.SetParent(camera.Transform, keepWorld: false);
        CurrentGameSystem = system.gameplay;
        yield break;
    }

}
