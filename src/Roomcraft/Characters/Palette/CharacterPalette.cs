using System.Collections;
using System.Numerics;
using Roomcraft.Core;
using PaletteState = Roomcraft.Core.Palette.State;
using Roomcraft.Core.Systems;
using Roomcraft.Engine;

namespace Roomcraft.Characters.Palette;

/// <summary>The character palette of a room (kind CHARACTER_PALETTE).</summary>
public class CharacterPalette : RoomPalette
{
    /// <summary>The store of characters, made anew at every room load.</summary>
    [NonSerializedField] public CharacterDatabase? database;

    /// <summary>The play-mode handler the palette works for.</summary>
    [NonSerializedField] public GameSystemHandler? CurrentGameSystem;

    public override void Init()
    {
        base.Init();
        id = ID.CHARACTER_PALETTE;
    }

    /// <summary>
    /// Joins the room, makes its database, settles under the room camera and hands the room's record and itself to
    /// the play-mode handler.
    /// </summary>
    public override IEnumerator OnSceneLoaded(InteractiveSystem? system, JSONNode? configData)
    {
        SetISystem(system);
        database = new CharacterDatabase(this, configData);
        yield return null;
        if (system == null) yield break;
        var camera = system.Camera;
        if (camera != null)
        {
            Transform.SetParent(camera.Transform, keepWorld: false);
            Transform.LocalPosition = new Vector3(0f, 0f, 10f);
        }
        CurrentGameSystem = system.gameplay;
        system.gameplay.SetCharacterPalette(ISystemTab.GetSystemTab(system), this);
    }

    /// <summary>Puts itself away, forgets the play-mode handler and leaves the room.</summary>
    public override void OnSceneUnload()
    {
        if (IsShowing == PaletteState.Visible) TogglePalette(PaletteState.Hidden);
        CurrentGameSystem = null;
        SceneObject.SetActive(false);
        SetISystem(null);
    }

    /// <summary>Opens a hidden palette and puts an open one away; the expression palette does the opposite.</summary>
    public override void TogglePalette()
    {
        base.TogglePalette();
        CurrentGameSystem?.ToggleAnimationPalette();
    }

    /// <summary>Whether the object is among the characters placed in the room (false without a play-mode handler).</summary>
    public bool IsObjectInCurrentScene(PaletteObject character) =>
        CurrentGameSystem != null && CurrentGameSystem.paletteObjects.Contains(character);

    /// <summary>Whether a character of that key is placed in the room (false without a play-mode handler).</summary>
    public bool IsObjectInCurrentScene(string guid) =>
        CurrentGameSystem != null && CurrentGameSystem.paletteObjects.Any(o => o is PaletteObject p && p.PreferredGuid == guid);

    /// <summary>The characters taken out of the palette are stored in its database.</summary>
    public override ICharacterStore? CharacterStore => database;
}
