using Roomcraft.Core;
using Roomcraft.Core.Systems;
using Roomcraft.Engine;

namespace Roomcraft.RoomCreator;

/// <summary>The create-mode palette of a room (kind CREATOR_PALETTE); dragged objects hide and show it.</summary>
public class SceneCreatorPalette : RoomPalette
{
    /// <summary>The catalogue: set on the palette's template, ordered for the room by <see cref="SetWorld"/>.</summary>
    public List<SceneCreatorPaletteData> sceneCreatorPaletteData = new();

    /// <summary>The grid the cells are shown in.</summary>
    public CreatorContent? CreatorContent;

    /// <summary>The grid's three column containers of item and paper cells.</summary>
    public List<Transform> ChildContents = new();

    /// <summary>The grid's six column containers of colour papers.</summary>
    public List<Transform> colorChildContents = new();

    /// <summary>The world the catalogue is ordered for.</summary>
    [NonSerializedField] public IslandNames _islandName = IslandNames.None;

    /// <summary>The town the catalogue is ordered for.</summary>
    [NonSerializedField] public TownNames currTownName = TownNames.Roomcraft;

    public override void Init()
    {
        base.Init();
        id = ID.CREATOR_PALETTE;
    }

    /// <summary>
    /// Orders the catalogue for the room: entries of a pack whose name is part of the room's pack name come first (the
    /// later ones first), then entries of a town whose name is part of the room's town name, then every entry of
    /// another town. Names are compared as texts, so a room of "PreSchool" also puts "School" first.
    /// </summary>
    public override void SetWorld(IslandNames world, TownNames town)
    {
        sceneCreatorPaletteData = OrderCatalogue(sceneCreatorPaletteData, world, town);
        _islandName = world;
        currTownName = town;
    }

    /// <summary>The catalogue in the order a room of that world and town shows it; each entry at most once.</summary>
    public static List<SceneCreatorPaletteData> OrderCatalogue(IReadOnlyList<SceneCreatorPaletteData> catalogue, IslandNames world, TownNames town)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        string worldText = world.ToString(), townText = town.ToString();
        var ordered = new List<SceneCreatorPaletteData>(catalogue.Count);
        var placed = new HashSet<SceneCreatorPaletteData>(ReferenceEqualityComparer.Instance);
        foreach (var entry in catalogue)
        {
            if (entry == null) continue;
            if (worldText.Contains(entry.IslandName.ToString(), StringComparison.Ordinal))
            {
                ordered.Insert(0, entry);
                placed.Add(entry);
            }
            else if (townText.Contains(entry.TownNames.ToString(), StringComparison.Ordinal))
            {
                ordered.Add(entry);
                placed.Add(entry);
            }
        }
        foreach (var entry in catalogue)
            if (entry != null && !placed.Contains(entry) && entry.TownNames != town) ordered.Add(entry);
        return ordered;
    }
}
