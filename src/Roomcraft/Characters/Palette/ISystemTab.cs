using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Core.Systems;
using Roomcraft.Engine;

namespace Roomcraft.Characters.Palette;

/// <summary>
/// A room's character record (its scene tab): which characters stand in the room and their state there, by
/// <see cref="PaletteObject.PreferredGuid"/>. All tabs live in one table shared by every room.
/// </summary>
public class ISystemTab : ICharacterRecord
{
    public const string SYSTEM_TABS_FILE = "SystemTabs.json";

    private sealed class Shared
    {
        public readonly Dictionary<string, ISystemTab> Tabs = new(StringComparer.Ordinal);
        public readonly List<string> Order = new();
    }

    /// <summary>The scene record of each character standing in the room.</summary>
    public JSONObject characters = new();

    /// <summary>The "Objects" member, kept for the portal's tab.</summary>
    public JSONNode portalObj = new JSONObject();

    /// <summary>The tab's id in the table; empty for a tab outside it.</summary>
    public string Id { get; private set; } = "";

    /// <summary>The room the tab was last fetched for.</summary>
    public InteractiveSystem? ISystem { get; set; }

    /// <summary>The tab of a room id, made and entered on first use; an empty id gives a fresh tab outside the table.</summary>
    public static ISystemTab GetSystemTab(string? sceneId)
    {
        if (string.IsNullOrEmpty(sceneId)) return new ISystemTab();
        var shared = PerEngine.State<Shared>();
        if (!shared.Tabs.TryGetValue(sceneId, out var tab))
        {
            tab = new ISystemTab { Id = sceneId };
            shared.Tabs.Add(sceneId, tab);
            shared.Order.Add(sceneId);
        }
        return tab;
    }

    /// <summary>The tab of the room's id, which now belongs to that room.</summary>
    public static ISystemTab GetSystemTab(InteractiveSystem iSystem)
    {
        ArgumentNullException.ThrowIfNull(iSystem);
        var tab = GetSystemTab(iSystem.sceneId);
        tab.ISystem = iSystem;
        return tab;
    }

    /// <summary>Enters a character into a tab, taking it out of the first other tab that holds it.</summary>
    public static void AddObjectTo(PaletteObject character, ISystemTab? tab)
    {
        ArgumentNullException.ThrowIfNull(character);
        if (tab == null) return;
        string key = character.PreferredGuid;
        tab.characters[key] = new JSONObject();
        var shared = PerEngine.State<Shared>();
        foreach (string id in shared.Order)
        {
            var other = shared.Tabs[id];
            if (ReferenceEquals(other, tab) || !other.characters.HasKey(key)) continue;
            other.characters.Remove(key);
            Log.Info("Removed character " + character + " from " + id);
            break;
        }
    }

    /// <summary>The character's state in this room, under its key.</summary>
    public void SaveObjectData(PaletteObject character)
    {
        ArgumentNullException.ThrowIfNull(character);
        characters[character.PreferredGuid] = character.ToJSON(new JSONObject()) ?? new JSONObject();
    }

    /// <summary>
    /// Places the characters saved in the tab into its room and lists them. The characters are made by the
    /// character database; until it makes them, the list stays empty.
    /// </summary>
    public List<PaletteObject> ApplyPlacement() => new();

    void ICharacterRecord.SaveObjectData(IObject character)
    {
        if (character is PaletteObject known) SaveObjectData(known);
        else Log.Warning($"A room's character record keeps characters only; {character.Name} is not one.");
    }

    List<IObject> ICharacterRecord.ApplyPlacement() => ApplyPlacement().Cast<IObject>().ToList();
}
