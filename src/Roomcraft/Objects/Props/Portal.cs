using System.Collections;
using System.Numerics;
using Roomcraft.Characters.Palette;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Props;

/// <summary>
/// A way into another room (kind PORTAL): <see cref="OpenRandomScene"/>, bound to an event of the room (a door's
/// opening), opens <see cref="sceneName"/> in play mode with its own configuration record, and the characters inside
/// the portal go along through the character tab "Portal". It takes no finger and no tap.
/// </summary>
public class Portal : IObject
{
    /// <summary>The character tab that carries characters from one room to the next.</summary>
    public const string PortalTab = "Portal";

    /// <summary>The engine scene to open.</summary>
    public string sceneName = "";

    /// <summary>The room's save identity in the record ("sceneId").</summary>
    public string sceneID = "";

    /// <summary>The world of the room ("worldName").</summary>
    public IslandNames islanName = IslandNames.None;

    /// <summary>The content group ("bundleName").</summary>
    public string bundleName = "Bundle_1";

    public override void Init() => id = ID.PORTAL;

    public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId) => null;

    public override IObject? OnPointerDrag(Vector2 worldPoint, int pointerId) => null;

    public override IObject? OnPointerUp(Vector2 worldPoint, int pointerId) => null;

    /// <summary>The characters inside the portal.</summary>
    public List<PaletteObject> Travellers() =>
        SceneObject.GetComponentsInChildren<PaletteObject>(true).Where(c => !ReferenceEquals(c.SceneObject, SceneObject)).ToList();

    /// <summary>Sends the characters inside along, then opens the target room with the portal's record.</summary>
    public virtual void OpenRandomScene()
    {
        if (Travellers().Count > 0) SaveTeleporter(sceneName);
        GameManager.LoadScene(sceneName, SceneRecord());
    }

    /// <summary>
    /// The configuration record the target room is opened with; a door of a town's room leads to a room of the same
    /// town, so the town of the current record ("townName") goes along (a name that is no town is logged and left out).
    /// </summary>
    public JSONObject SceneRecord()
    {
        var record = new JSONObject();
        record[MB_JSONHelper.PLAY_MODE] = true;
        MB_JSONHelper.SetSceneIDName(record, sceneID);
        MB_JSONHelper.SetBundleName(record, bundleName);
        MB_JSONHelper.SetWorldName(record, islanName);
        var current = SceneBuilder.Instance?.currentConfigData;
        if (current != null && current.HasKey(MB_JSONHelper.TOWN_NAME))
        {
            string town = current[MB_JSONHelper.TOWN_NAME].Value;
            if (Enum.IsDefined(typeof(TownNames), town)) MB_JSONHelper.SetTownName(record, Enum.Parse<TownNames>(town));
            else Log.Warning($"{Name}: the room's town '{town}' is no town; the room behind the door is opened without one.");
        }
        MB_JSONHelper.SetNextSceneType(record, GameManager.SceneType.GAME_SCENE);
        return record;
    }

    /// <summary>
    /// Moves each character inside the portal out of this room's list into the "Portal" tab, with its state there and
    /// its full record in the character store. The scene names are not used.
    /// </summary>
    public virtual void SaveTeleporter(string scenenames)
    {
        var sys = BoundSystem;
        foreach (var character in Travellers())
        {
            var tab = ISystemTab.GetSystemTab(PortalTab);
            sys?.gameplay.paletteObjects.Remove(character);
            ISystemTab.AddObjectTo(character, tab);
            tab.SaveObjectData(character);
            var store = sys?.gameplay.palette?.CharacterStore;
            if (store != null) store.SaveCharacterState(character);
            else Log.Warning($"{Name}: no character store to keep {character.Name} in.");
        }
    }

    /// <summary>
    /// Brings a character that came through the portal out into this room: the camera turns to the portal, the
    /// character stands at it; once the room has loaded, the room lists it and its tab holds it.
    /// </summary>
    public virtual IEnumerator OnSceneLoad(PaletteObject character)
    {
        ArgumentNullException.ThrowIfNull(character);
        var sys = BoundSystem;
        if (sys == null) yield break;
        var at = Transform.Position;
        var scroller = sys.ScrollingListner;
        if (scroller != null) scroller.ChangeCameraPosition(sys.Transform.InverseTransformPoint(at).X);
        character.Transform.SetParent(sys.Transform, keepWorld: true);
        var p = character.Transform.Position;
        character.Transform.Position = new Vector3(at.X, at.Y, p.Z);
        while (SceneBuilder.IsSceneLoading()) yield return null;
        if (!sys.gameplay.paletteObjects.Contains(character)) sys.gameplay.paletteObjects.Add(character);
        ISystemTab.AddObjectTo(character, ISystemTab.GetSystemTab(sys.sceneId));
    }
}
