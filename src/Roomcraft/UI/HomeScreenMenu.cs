using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Engine;
using Roomcraft.Engine.UI;

namespace Roomcraft.UI;

/// <summary>The home scene's plain menu: one button per room of its list that the build holds.</summary>
public sealed class HomeScreenMenu : Behaviour
{
    /// <summary>The button copied for each room; its label is the first text below it.</summary>
    public Button? buttonTemplate;

    /// <summary>Where the buttons go: one under the other from its top edge.</summary>
    public RectTransform? buttonParent;

    /// <summary>Gap between two buttons, in canvas units.</summary>
    public float spacing = 30f;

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
            Place(button.GetComponent<RectTransform>(), buttons.Count);
            var label = button.GetComponentInChildren<Text>();
            if (label != null) label.Value = room;
            string scene = room;
            button.OnClick.AddListener(() => OpenRoom(scene));
            buttons.Add(button);
        }
    }

    // Placed by hand rather than by a layout group, so that the list stays as simple as the menu it serves.
    private void Place(RectTransform? rect, int index)
    {
        if (rect == null) return;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = new Vector2(0f, -index * (rect.SizeDelta.Y + spacing));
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
