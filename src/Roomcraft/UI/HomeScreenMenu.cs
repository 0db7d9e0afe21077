using Roomcraft.Core;
using Roomcraft.Engine;
using Roomcraft.Engine.UI;

namespace Roomcraft.UI;

/// <summary>The home scene's plain menu: one button per room of its list that the build holds.</summary>
public sealed class HomeScreenMenu : Behaviour
{
    /// <summary>The button copied for each room; its label is the first text below it.</summary>
    public Button? buttonTemplate;

    /// <summary>Where the buttons go (a layout group lines them up).</summary>
    public RectTransform? buttonParent;

    /// <summary>Room scene names in the order shown; names not in the build get no button.</summary>
    public List<string> roomScenes = new();

    [NonSerializedField] public List<Button> buttons = new();

    protected override void Start()
    {
        if (buttonTemplate == null || buttonParent == null)
        {
            Log.Error($"Home menu '{Name}' has no button template or no place for buttons; it shows no rooms.");
            return;
        }
        var scenes = GameEngine.Current.Scenes;
        foreach (string room in roomScenes)
        {
            if (string.IsNullOrEmpty(room) || !scenes.IsInBuild(room)) continue;
            var button = Instantiate(buttonTemplate, buttonParent.Transform);
            button.Name = room;
            var label = button.GetComponentInChildren<Text>();
            if (label != null) label.Value = room;
            string scene = room;
            button.OnClick.AddListener(() => OpenRoom(scene));
            buttons.Add(button);
        }
    }

    /// <summary>Opens a room in play mode, in the current record's slot.</summary>
    public void OpenRoom(string sceneName) => GameManager.LoadScene(sceneName, RoomRecord(sceneName, SceneBuilder.Instance?.currentConfigData));

    /// <summary>
    /// The record of a room opened from here: the current record's slot, or the ready-made rooms' slot when it has
    /// none (missing or empty alike), play mode, the room's save identity (slot + scene) and the room type.
    /// </summary>
    public static JSONObject RoomRecord(string sceneName, JSONNode? current)
    {
        string? slot = MB_JSONHelper.GetSlotID(current);
        if (string.IsNullOrEmpty(slot)) slot = TownType.PremadeTown;
        var record = new JSONObject();
        MB_JSONHelper.SetSlotID(record, slot);
        record[MB_JSONHelper.PLAY_MODE] = true;
        MB_JSONHelper.SetSceneIDName(record, slot + sceneName);
        MB_JSONHelper.SetNextSceneType(record, GameManager.SceneType.GAME_SCENE);
        return record;
    }
}
