/*
 * Checks the shipped creator data itself, so a failure here may call for a change to an asset and
 * not to code. The constructor opens the packs under StreamingAssets into the host's AssetPacks
 * service, and the tests load the palette entries and the category table through it. Items are
 * followed by guid from the entry's rows to the templates and sprites they stand for.
 */
using Roomcraft.Core.Entities;
using Roomcraft.Engine;
using Roomcraft.RoomCreator;

namespace Roomcraft.Tests.RoomCreator;

/// <summary>The shipped catalogue: every row loads what it names, every shipped furniture and prop is in it, and the table is whole.</summary>
public sealed class CreatorContentTests : IDisposable
{
    /// <summary>
    /// Only the entries named here are examined, so a new palette entry has to be added to this
    /// list to be covered.
    /// </summary>
    private static readonly string[] Entries = ["data/creator/marigolds", "data/creator/garden", "data/creator/playground", "data/creator/party"];

    private readonly HeadlessHost host = new();

    /// <summary>
    /// Field initialisers run before this body, so the host already exists when Packs asks its
    /// engine for the service.
    /// </summary>
    public CreatorContentTests() => Packs.OpenAll(Path.Combine(AppContext.BaseDirectory, "StreamingAssets"));

    public void Dispose() => host.Dispose();

    private AssetPacks Packs => host.Engine.Service<AssetPacks>();

    /// <summary>
    /// A path that does not load throws with that path as its message; otherwise a missing entry
    /// would just make the catalogue shorter and the checks weaker.
    /// </summary>
    private List<SceneCreatorPaletteData> Catalogue() => Entries.Select(e => Packs.Load<SceneCreatorPaletteData>(e) ?? throw new InvalidOperationException(e)).ToList();

    [Fact]
    public void EveryItemRow_IsAnObjectTemplate_WithAMainColliderOfRealSize()
    {
        // Bad rows are gathered first so that one run names them all. A guid that loads nothing
        // passes through as null and is listed like a missing component. Each side must be at
        // least 0.1: a box of 2 by 0.05 is reported.
        var bad = new List<string>();
        foreach (var entry in Catalogue())
            foreach (var row in entry.allItemContainers)
            {
                var root = Packs.LoadByGuid<Template>(row.guid)?.Root;
                var obj = root?.GetComponent<IObject>();
                var box = root?.GetComponent<BoxCollider2D>();
                if (obj == null || box == null || box.Size.X < 0.1f || box.Size.Y < 0.1f) bad.Add(row.path);
            }
        Assert.Empty(bad);
    }

    [Fact]
    public void EachPack_HasItsPapersAndSwatches_AndEveryFurnitureAndPropIsListed()
    {
        // The guids of all entries go into one set, so an item may be listed by any of them, not
        // just by the entry of its own pack.
        var listed = Catalogue().SelectMany(e => e.allItemContainers).Select(r => r.guid).ToHashSet();
        foreach (var entry in Catalogue())
        {
            Assert.True(entry.wallpaperContainers.Count >= 8, entry.Name);
            Assert.True(entry.floorPaperContainers.Count >= 6, entry.Name);
            Assert.True(entry.flatPaperConatiners.Count >= 6, entry.Name);
            Assert.All(entry.wallpaperContainers.Concat(entry.floorPaperContainers), p => Assert.NotNull(Packs.LoadByGuid<Sprite>(p.spriteGuid)));
            Assert.All(entry.flatPaperConatiners, p => Assert.Equal("", p.spriteGuid));
            // Each template must carry the paper type its field stands for, which catches two
            // guids that have been swapped although both load.
            foreach (var (guid, kind) in new[] { (entry.wallPaperTemplateGuid, BgPaperType.WallPaper), (entry.floorPaperTemplateGuid, BgPaperType.FloorPaper), (entry.colorPaperTemplateGuid, BgPaperType.ColorPaper) })
                Assert.Equal(kind, Packs.LoadByGuid<Template>(guid)!.Root.GetComponent<IOCustomBgPaper>()!.bgPaperType);
        }
        // Looks only at the marigolds pack and at two folders in it; templates without an IObject
        // on the root are left out, as they need no row.
        var furniture = Packs.Opened.Where(p => p.Name == "marigolds").SelectMany(p => p.Catalogue)
            .Where(a => a.Kind == AssetKinds.Template && (a.Path.StartsWith("templates/furniture/", StringComparison.Ordinal) || a.Path.StartsWith("templates/props/food/", StringComparison.Ordinal)))
            .Select(a => a.Path).Where(path => Packs.Load<Template>(path)!.Root.GetComponent<IObject>() != null).ToList();
        // Assert.All passes on an empty list, so without this line a renamed folder would turn the
        // next check into nothing.
        Assert.NotEmpty(furniture);
        Assert.All(furniture, path => Assert.Contains(Packs.Load<Template>(path)!.Guid, listed));
    }

    [Fact]
    public void TheCategoryTable_GivesEverySubCategoryAnIcon_AndOpensEachCategoryOnOneOfItsOwn()
    {
        var table = Packs.Load<CreatorCategory>("data/creator/categories")!;

        Assert.Equal(7, table.Categories.Count);
        foreach (var category in table.Categories)
        {
            Assert.NotEmpty(category.subCategory);
            // The sub-category a category opens on must be one of its own.
            Assert.Contains(category.lastLoadedSubcategory, category.subCategory.Select(s => s.name));
            Assert.All(category.subCategory, s => Assert.NotNull(s.categoryIcon));
        }
        Assert.All(table.themes, t => Assert.NotEmpty(t.paletteData));
        // Same, not equal: the theme must refer to the very object that loading the path gives.
        Assert.Same(Packs.Load<SceneCreatorPaletteData>("data/creator/party"), table.GetTheme("BirthdayParty").paletteData[0]);
    }
}
