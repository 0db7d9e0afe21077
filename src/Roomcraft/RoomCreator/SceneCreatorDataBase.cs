/*
 * Builds the cells of the creator palette's grid from rows of the catalogue. A request for a
 * sub-category or a theme first joins the matching lists of the entries into one flat list of
 * rows, then a GenerateWrappers overload wraps each row in a cell and deals the cells out to the
 * column containers in turn. Item rows need nothing but the row itself, while paper rows also need
 * a swatch template, which is loaded once per request and shared by the cells. Nothing is cached,
 * so each request returns a fresh list that the caller may change without touching the catalogue.
 */
using Roomcraft.Core;
using Roomcraft.Engine;
using AssetLoader = Roomcraft.Core.AssetLoader;

namespace Roomcraft.RoomCreator;

/// <summary>
/// The creator palette's catalogue: turns a chosen sub-category or theme into the grid's cells, in the palette's
/// catalogue order. Item cells fill three columns row by row; colour papers fill six.
/// </summary>
public class SceneCreatorDataBase
{
    /// <summary>The palette's ordered catalogue (the palette's own list).</summary>
    public List<SceneCreatorPaletteData> sceneCreatorPaletteData;

    /// <summary>The palette the cells are made for.</summary>
    public SceneCreatorPalette sceneCreatorPalette;

    public SceneCreatorDataBase(SceneCreatorPalette palette)
    {
        ArgumentNullException.ThrowIfNull(palette);
        sceneCreatorPalette = palette;
        // Takes the reference once. SceneCreatorPalette.SetWorld gives the palette a new list
        // instead of sorting the old one, so an instance made before that call keeps serving the
        // earlier order.
        sceneCreatorPaletteData = palette.sceneCreatorPaletteData;
    }

    /// <summary>New, unloaded cells for the sub-category; none for a value that lists nothing.</summary>
    public List<PaletteWrapper> GetWrappers(subCategoryName subCategory)
    {
        // The paper rows come from all entries, but the swatch template comes from the first one
        // alone, so the catalogue's order also decides which template is used. An empty catalogue
        // gives a null GUID and no rows.
        var first = sceneCreatorPaletteData.Count > 0 ? sceneCreatorPaletteData[0] : null;
        switch (subCategory)
        {
            case subCategoryName.WallPaper:
                return GenerateWrappers(Papers(d => d.wallpaperContainers), first?.wallPaperTemplateGuid);
            case subCategoryName.FloorPaper:
                return GenerateWrappers(Papers(d => d.floorPaperContainers), first?.floorPaperTemplateGuid);
            case subCategoryName.ColorPaper:
                return GenerateWrappers(Papers(d => d.flatPaperConatiners), first?.colorPaperTemplateGuid);
        }
        var lists = ItemLists(subCategory);
        if (lists == null) return new List<PaletteWrapper>();
        var rows = new List<IEntityContainer>();
        // Entries are the outer loop, so one pack's items stay together: for Cupboard, two entries
        // A and B give A's shelves, A's cupboards, B's shelves, then B's cupboards.
        foreach (var entry in sceneCreatorPaletteData)
        {
            if (entry == null) continue;
            foreach (var list in lists)
            {
                var items = list(entry);
                if (items != null) rows.AddRange(items);
            }
        }
        return GenerateWrappers(rows);
    }

    /// <summary>New, unloaded cells of every item of the theme's entries, in the theme's own order.</summary>
    public List<PaletteWrapper> GetThemedWrappers(Themes theme)
    {
        var rows = new List<IEntityContainer>();
        // Reads the theme's entries, not the ordered catalogue, so SetWorld has no influence here.
        // A missing list adds nothing, and a theme without entries gives an empty result.
        if (theme.paletteData != null)
            foreach (var entry in theme.paletteData)
                if (entry?.allItemContainers != null) rows.AddRange(entry.allItemContainers);
        return GenerateWrappers(rows);
    }

    /// <summary>The entry lists a sub-category shows, per entry in this order; null for none.</summary>
    private static Func<SceneCreatorPaletteData, List<IEntityContainer>>[]? ItemLists(subCategoryName subCategory) => subCategory switch
    {
        subCategoryName.Bed => [d => d.bedContainers],
        subCategoryName.Cupboard => [d => d.shelfContainers, d => d.cupboardContainers],
        subCategoryName.Light => [d => d.lightContainers],
        subCategoryName.BedroomExtra => [d => d.wallDecorContainers, d => d.floorDecorContainers],
        subCategoryName.Table => [d => d.tableContainers],
        subCategoryName.Chair => [d => d.chairContainers],
        subCategoryName.Shelf => [d => d.shelfContainers],
        subCategoryName.InteriorExtra => [d => d.interiorExtraContainers],
        subCategoryName.Fridge => [d => d.fridgeContainers],
        subCategoryName.Stove => [d => d.stoveContainers],
        subCategoryName.Utensils => [d => d.crockeryContainers, d => d.kitchenExtraContainers],
        subCategoryName.KitchenExtra => [d => d.kitchenExtraContainers],
        subCategoryName.BathTub => [d => d.bathTubContainers],
        subCategoryName.Basin => [d => d.basinContainers],
        subCategoryName.Toilet => [d => d.toiletContainers],
        subCategoryName.BathroomExtra => [d => d.bathroomExtraContainers],
        subCategoryName.FloorDecor => [d => d.floorDecorContainers, d => d.interiorExtraContainers],
        subCategoryName.WallDecor => [d => d.wallDecorContainers],
        subCategoryName.Toy => [d => d.toyContainers],
        subCategoryName.Cloth => [d => d.clothContainers],
        subCategoryName.Food => [d => d.foodContainers],
        subCategoryName.OutDoorItem => [d => d.outdoorItemContainers],
        _ => null,
    };

    /// <summary>
    /// Joins one paper list of every entry in catalogue order, skipping null entries and lists; a
    /// paper listed by two entries appears twice.
    /// </summary>
    private List<BgContainer> Papers(Func<SceneCreatorPaletteData, List<BgContainer>> list)
    {
        var rows = new List<BgContainer>();
        foreach (var entry in sceneCreatorPaletteData)
        {
            var papers = entry != null ? list(entry) : null;
            if (papers != null) rows.AddRange(papers);
        }
        return rows;
    }

    /// <summary>Item cells: cell k in column k mod 3.</summary>
    private List<PaletteWrapper> GenerateWrappers(List<IEntityContainer> rows)
    {
        var cells = new List<PaletteWrapper>(rows.Count);
        var columns = sceneCreatorPalette.ChildContents;
        int index = 0;
        foreach (var row in rows)
        {
            cells.Add(new EntityPaletteWrapper(sceneCreatorPalette.CreatorContent, Column(columns, index), row));
            index = (index + 1) % 3;
        }
        return cells;
    }

    /// <summary>Paper cells: colour papers in six columns, the others in three.</summary>
    private List<PaletteWrapper> GenerateWrappers(List<BgContainer> rows, string? templateGuid)
    {
        var template = AssetLoader.LoadAssetByGUID<IOCustomBgPaper>(templateGuid);
        // A missing template does not stop the build: the cells are still made, with a null
        // template. The warning is kept for requests that do have papers to show.
        if (template == null && rows.Count > 0)
            Log.Warning($"Creator catalogue: the swatch template {templateGuid} is in no pack; its papers cannot load.");
        // The layout follows the loaded template's paper type, not the requested sub-category, so
        // without a template even colour papers are dealt into three columns.
        bool colour = template != null && template.bgPaperType == BgPaperType.ColorPaper;
        var columns = colour ? sceneCreatorPalette.colorChildContents : sceneCreatorPalette.ChildContents;
        int count = colour ? 6 : 3;
        var cells = new List<PaletteWrapper>(rows.Count);
        int index = 0;
        foreach (var row in rows)
        {
            cells.Add(new BgPaletteWrapper(sceneCreatorPalette.CreatorContent, Column(columns, index), row, template));
            // Wraps to the first column after the last: with six columns, the seventh paper (index
            // 6) lands in column 0 again.
            index = (index + 1) % count;
        }
        return cells;
    }

    /// <summary>
    /// A palette with fewer containers than the layout expects gives null instead of throwing: with
    /// two containers, index 2 yields a cell without a parent column.
    /// </summary>
    private static Transform? Column(List<Transform> columns, int index) => index < columns.Count ? columns[index] : null;
}
