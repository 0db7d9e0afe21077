using Roomcraft.Core;
using Roomcraft.Engine;

namespace Roomcraft.RoomCreator;

/// <summary>One item row of the catalogue: the object template an item cell shows and spawns.</summary>
public struct IEntityContainer
{
    /// <summary>The template's path, for the reader of the catalogue.</summary>
    public string path;

    /// <summary>The template's GUID, loaded by the cell.</summary>
    public string guid;

    public IEntityContainer(string path, string guid)
    {
        this.path = path;
        this.guid = guid;
    }
}

/// <summary>One paper row of the catalogue: the paper's sprite (none for a plain colour), its pack and its tint.</summary>
public struct BgContainer
{
    /// <summary>The sprite's path, for the reader of the catalogue.</summary>
    public string spritePath;

    /// <summary>The paper sprite's GUID; empty for a plain colour.</summary>
    public string spriteGuid;

    /// <summary>The room pack that supplies the paper.</summary>
    public IslandNames worldName;

    /// <summary>The paper's tint.</summary>
    public Color color;

    public BgContainer(string spritePath, string spriteGuid, IslandNames worldName, Color color)
    {
        this.spritePath = spritePath;
        this.spriteGuid = spriteGuid;
        this.worldName = worldName;
        this.color = color;
    }
}

/// <summary>
/// One entry of the room creator's catalogue: a room pack's papers (with the swatch templates that show them) and its
/// furniture and props, list by list. The creator palette orders the entries for the open room
/// (<see cref="SceneCreatorPalette.SetWorld"/>); the first entry's swatch templates serve every paper cell.
/// </summary>
public class SceneCreatorPaletteData : PreBuildDataAsset
{
    /// <summary>The plain white sprite: the paper of a background nobody has papered.</summary>
    public static string whiteSpriteGuid = "92a23066e6eaf8e4fa4ecfb508e57456";

    public IslandNames islandName = IslandNames.None;
    public TownNames townName = TownNames.Roomcraft;

    public string wallPaperTemplateGuid = "";
    public string floorPaperTemplateGuid = "";
    public string colorPaperTemplateGuid = "";

    public List<BgContainer> wallpaperContainers = new();
    public List<BgContainer> floorPaperContainers = new();
    public List<BgContainer> flatPaperConatiners = new();

    public List<IEntityContainer> bedContainers = new();
    public List<IEntityContainer> cupboardContainers = new();
    public List<IEntityContainer> shelfContainers = new();
    public List<IEntityContainer> chairContainers = new();
    public List<IEntityContainer> tableContainers = new();
    public List<IEntityContainer> fridgeContainers = new();
    public List<IEntityContainer> stoveContainers = new();
    public List<IEntityContainer> crockeryContainers = new();
    public List<IEntityContainer> foodContainers = new();
    public List<IEntityContainer> bathTubContainers = new();
    public List<IEntityContainer> basinContainers = new();
    public List<IEntityContainer> toiletContainers = new();
    public List<IEntityContainer> bathroomExtraContainers = new();
    public List<IEntityContainer> wallDecorContainers = new();
    public List<IEntityContainer> floorDecorContainers = new();
    public List<IEntityContainer> lightContainers = new();
    public List<IEntityContainer> clothContainers = new();
    public List<IEntityContainer> interiorExtraContainers = new();
    public List<IEntityContainer> kitchenExtraContainers = new();
    public List<IEntityContainer> toyContainers = new();

    /// <summary>Kept with the catalogue; no grid shows it.</summary>
    public List<IEntityContainer> bathroomContainers = new();

    public List<IEntityContainer> outdoorItemContainers = new();

    /// <summary>The pack's whole item list, shown by its theme view.</summary>
    public List<IEntityContainer> allItemContainers = new();

    /// <summary>Kept with the catalogue; nothing reads it.</summary>
    public List<string> allEntityGuids = new();

    public IslandNames IslandName => islandName;

    public TownNames TownNames => townName;
}
