using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Engine;
using Roomcraft.Engine.UI;

namespace Roomcraft.UI.Screens;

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

    /// <summary>The town of the worlds among <see cref="roomScenes"/>: their records name it with the world.</summary>
    public TownNames townName = TownNames.Roomcraft;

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
            if (label != null) label.Value = Label(room);
            string scene = room;
            button.OnClick.AddListener(() => OpenRoom(scene));
            buttons.Add(button);
        }
    }

    /// <summary>What a button says: the room's own name, without the town's mark of a world ("Kitchen_Mrg" → "Kitchen").</summary>
    public static string Label(string sceneName)
    {
        int mark = sceneName.IndexOf('_', StringComparison.Ordinal);
        return mark > 0 ? sceneName[..mark] : sceneName;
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
    public void OpenRoom(string sceneName) =>
        GameManager.LoadScene(sceneName, RoomRecord(sceneName, SceneBuilder.Instance?.currentConfigData, townName));

    /// <summary>
    /// The record of a room opened from here, as a room tile builds it: the current record's slot, or the ready-made
    /// rooms' slot when it has none (missing or empty alike), play mode, the room's save identity (slot + scene), and
    /// for a scene that is a world (an <see cref="IslandNames"/> member) the world and <paramref name="town"/>; then
    /// the room type.
    /// </summary>
    public static JSONObject RoomRecord(string sceneName, JSONNode? current, TownNames town = TownNames.Roomcraft)
    {
        string? slot = MB_JSONHelper.GetSlotID(current);
        if (string.IsNullOrEmpty(slot)) slot = TownType.PremadeTown;
        var record = new JSONObject();
        MB_JSONHelper.SetSlotID(record, slot);
        record[MB_JSONHelper.PLAY_MODE] = true;
        MB_JSONHelper.SetSceneIDName(record, slot + sceneName);
        // Exact member names only, as the record's readers parse them.
        if (Enum.IsDefined(typeof(IslandNames), sceneName))
        {
            MB_JSONHelper.SetWorldName(record, Enum.Parse<IslandNames>(sceneName));
            MB_JSONHelper.SetTownName(record, town);
        }
        MB_JSONHelper.SetNextSceneType(record, GameManager.SceneType.GAME_SCENE);
        return record;
    }
}
