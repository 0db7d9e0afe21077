/*
 * Pins down how the creator palette orders its packs for a room, and which cells a sub-category or
 * theme yields. The ordering test fills a palette with Catalogue, calls SetWorld and reads the
 * order back as a string of one-letter names. The cell tests start from TwoPacks, whose containers
 * carry guids that spell out pack and list, so the result of GetWrappers or GetThemedWrappers
 * shows where each cell came from. The last test works on a CreatorCategory table alone and needs
 * no palette.
 */
using Roomcraft.Core;
using Roomcraft.Engine;
using Roomcraft.RoomCreator;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.RoomCreator;

/// <summary>The creator catalogue: its order for a room's world and town, and the cells of a sub-category or theme.</summary>
public sealed class CatalogueTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so each case has its own engine,
    /// alive while its SceneObjects are built and disposed after it.
    /// </summary>
    private readonly GameTestEngine engine = new();

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// World and town are what SetWorld orders by; the label is there so that an expected order can
    /// be written as a string.
    /// </summary>
    private static SceneCreatorPaletteData Entry(string label, IslandNames island, TownNames town) =>
        new() { Name = label, islandName = island, townName = town };

    /// <summary>Seven entries: two packs whose names hold others', a pack with no world, and packs of three towns.</summary>
    private static List<SceneCreatorPaletteData> Catalogue() =>
    [
        Entry("A", IslandNames.Apartment, TownNames.Roomcraft),
        Entry("B", IslandNames.Apartment_01, TownNames.Roomcraft),
        Entry("C", IslandNames.School, TownNames.SchoolTown),
        Entry("D", IslandNames.PreSchool, TownNames.SchoolTown),
        Entry("E", IslandNames.Kitchen_Mrg, TownNames.Marigolds),
        Entry("F", IslandNames.None, TownNames.Marigolds),
        Entry("G", IslandNames.Garden, TownNames.Roomcraft),
    ];

    /// <summary>
    /// Three groups are joined: packs whose world name is held in the room's world name, in reverse
    /// order; then the rest of the room's town; then what remains, both in catalogue order. For
    /// Apartment_01 in Roomcraft that is B A, then G, then C D E F. Hall_Mrg matches no pack, so
    /// its list begins at once with the town's E F.
    /// </summary>
    [Theory]
    // "Apartment_01" holds "Apartment": both come first, the later entry before the earlier.
    [InlineData(IslandNames.Apartment_01, TownNames.Roomcraft, "B A G C D E F")]
    // "PreSchool" holds "School".
    [InlineData(IslandNames.PreSchool, TownNames.SchoolTown, "D C A B E F G")]
    // No world: only the entry without a world goes first, then the town's.
    [InlineData(IslandNames.None, TownNames.Marigolds, "F E A B C D G")]
    // The room's own pack of another town is listed once, at the front.
    [InlineData(IslandNames.Kitchen_Mrg, TownNames.Roomcraft, "E A B G C D F")]
    [InlineData(IslandNames.Hall_Mrg, TownNames.Marigolds, "E F A B C D G")]
    public void TheCatalogue_PutsTheRoomsPacksFirst_ThenItsTown_ThenTheOtherTowns(IslandNames world, TownNames town, string expected)
    {
        var palette = new SceneObject("palette").AddComponent<SceneCreatorPalette>();
        palette.sceneCreatorPaletteData = Catalogue();

        palette.SetWorld(world, town);

        // SetWorld returns nothing that is used here: the new order is read from the same member
        // that was filled, and all seven entries must still be in it.
        Assert.Equal(expected, string.Join(" ", palette.sceneCreatorPaletteData.Select(e => e.Name)));
        Assert.Equal(world, palette._islandName);
        Assert.Equal(town, palette.currTownName);
    }

    /// <summary>
    /// Makes a palette with three columns and two packs, x and y, in which every container list has
    /// exactly one item, together with the database that reads it.
    /// </summary>
    private static (SceneCreatorPalette Palette, SceneCreatorDataBase Catalogue) TwoPacks()
    {
        var root = new SceneObject("palette");
        var palette = root.AddComponent<SceneCreatorPalette>();
        for (int i = 0; i < 3; i++)
        {
            var column = new SceneObject("column " + i);
            column.Transform.SetParent(root.Transform);
            // The column goes into ChildContents as well as under the root, because the layout
            // test finds a cell's column by its index in that list.
            palette.ChildContents.Add(column.Transform);
        }
        foreach (string pack in new[] { "x", "y" })
        {
            var e = Entry(pack, IslandNames.None, TownNames.Roomcraft);
            // Reflection fills each public field of this list type, so a list added to the entry
            // later is given an item without a change here.
            foreach (var field in typeof(SceneCreatorPaletteData).GetFields().Where(f => f.FieldType == typeof(List<IEntityContainer>)))
            {
                // The guid is the pack, a dash and the field name without "Containers":
                // shelfContainers of pack x becomes "x-shelf". Renaming a field therefore changes
                // the strings the tests expect.
                string kind = field.Name.Replace("Containers", "", StringComparison.Ordinal);
                field.SetValue(e, new List<IEntityContainer> { new($"{pack}/{kind}", $"{pack}-{kind}") });
            }
            palette.sceneCreatorPaletteData.Add(e);
        }
        return (palette, new SceneCreatorDataBase(palette));
    }

    /// <summary>
    /// A sub-category may join several lists, and one list may serve several: shelf appears under
    /// Cupboard and Shelf, floorDecor under BedroomExtra and FloorDecor. Entries are the outer
    /// loop, so x gives both its lists before y gives any. None and a number outside the enum give
    /// no cells instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(subCategoryName.Bed, "x-bed y-bed")]
    [InlineData(subCategoryName.Cupboard, "x-shelf x-cupboard y-shelf y-cupboard")]
    [InlineData(subCategoryName.BedroomExtra, "x-wallDecor x-floorDecor y-wallDecor y-floorDecor")]
    [InlineData(subCategoryName.Utensils, "x-crockery x-kitchenExtra y-crockery y-kitchenExtra")]
    [InlineData(subCategoryName.FloorDecor, "x-floorDecor x-interiorExtra y-floorDecor y-interiorExtra")]
    [InlineData(subCategoryName.Shelf, "x-shelf y-shelf")]
    [InlineData(subCategoryName.BathroomExtra, "x-bathroomExtra y-bathroomExtra")]
    [InlineData(subCategoryName.OutDoorItem, "x-outdoorItem y-outdoorItem")]
    [InlineData(subCategoryName.None, "")]
    [InlineData((subCategoryName)99, "")]
    public void ASubCategory_ListsItsEntriesLists_EntryByEntry(subCategoryName sub, string expected)
    {
        var (_, catalogue) = TwoPacks();

        var cells = catalogue.GetWrappers(sub);

        Assert.Equal(expected, string.Join(" ", cells.Cast<EntityPaletteWrapper>().Select(c => c.container.guid)));
        // A cell takes over the world of its entry, which TwoPacks sets to None. For the rows
        // without cells this check passes with nothing to look at.
        Assert.All(cells, c => Assert.Equal(IslandNames.None, c.worldName));
    }

    /// <summary>
    /// Cell i belongs in column i modulo 3, so seven toys fill two rows and the seventh starts a
    /// third row in column 0.
    /// </summary>
    [Fact]
    public void ItemCells_FillThreeColumnsRowByRow()
    {
        var (palette, catalogue) = TwoPacks();
        // The lists are replaced after the database was made, so this passes only if GetWrappers
        // reads the entries when it is called. Emptying the second pack's list leaves exactly
        // seven cells.
        palette.sceneCreatorPaletteData[0].toyContainers = Enumerable.Range(0, 7).Select(i => new IEntityContainer("", "toy" + i)).ToList();
        palette.sceneCreatorPaletteData[1].toyContainers = [];

        var cells = catalogue.GetWrappers(subCategoryName.Toy).Cast<EntityPaletteWrapper>().ToList();

        Assert.Equal([0, 1, 2, 0, 1, 2, 0], cells.Select(c => palette.ChildContents.IndexOf(c.parentTransform!)));
    }

    [Fact]
    public void ATheme_ShowsItsEntriesWholeItemLists_InTheThemesOwnOrder_AndAnEmptyThemeNothing()
    {
        var (palette, catalogue) = TwoPacks();
        // The theme names the packs as y, x, the reverse of the palette's own order, so a result
        // that followed the palette would fail.
        var theme = new Themes { name = ThemeNames.Garden, paletteData = [palette.sceneCreatorPaletteData[1], palette.sceneCreatorPaletteData[0]] };

        var cells = catalogue.GetThemedWrappers(theme);

        Assert.Equal("y-allItem x-allItem", string.Join(" ", cells.Cast<EntityPaletteWrapper>().Select(c => c.container.guid)));
        Assert.Empty(catalogue.GetThemedWrappers(new Themes { name = ThemeNames.Garden, paletteData = [] }));
    }

    /// <summary>
    /// With two Kitchen categories the first one wins. The theme text must match the whole name and
    /// its case: "Apartment_01" is not taken for Apartment, which stands before it, and "apartment"
    /// finds nothing. A miss throws, so callers never get null for it.
    /// </summary>
    [Fact]
    public void TheCategoryTable_FindsByNameAndThemeText_AndSaysWhenItHasNone()
    {
        var table = new CreatorCategory();
        var kitchen = new Category { name = CategoryName.Kitchen, lastLoadedSubcategory = subCategoryName.Fridge };
        table.Categories = [new Category { name = CategoryName.BGPaper }, kitchen, new Category { name = CategoryName.Kitchen }];
        table.themes = [new Themes { name = ThemeNames.Apartment }, new Themes { name = ThemeNames.Apartment_01 }];

        Assert.Same(kitchen, table.GetCategory(CategoryName.Kitchen));
        Assert.Equal(ThemeNames.Apartment_01, table.GetTheme("Apartment_01").name);
        Assert.Throws<KeyNotFoundException>(() => table.GetCategory(CategoryName.OutDoor));
        Assert.Throws<KeyNotFoundException>(() => table.GetTheme("apartment"));
    }
}
