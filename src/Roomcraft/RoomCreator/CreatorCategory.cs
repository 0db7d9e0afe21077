using Roomcraft.Engine;
using Roomcraft.Engine.UI;

namespace Roomcraft.RoomCreator;

/// <summary>A category of the creator palette with its sub-categories; the one last opened is remembered at run time.</summary>
public class Category
{
    public CategoryName name = CategoryName.None;

    /// <summary>The sub-category shown when the category opens; the player's last choice.</summary>
    public subCategoryName lastLoadedSubcategory = subCategoryName.None;

    public List<SubCategory> subCategory = new();
}

/// <summary>A sub-category button: its name and icon.</summary>
public struct SubCategory
{
    public subCategoryName name;
    public Sprite? categoryIcon;
}

/// <summary>A theme view: its name, the icon of its tile and the catalogue entries whose items it shows.</summary>
public struct Themes
{
    public ThemeNames name;
    public Sprite? categoryIcon;
    public List<SceneCreatorPaletteData> paletteData;
}

/// <summary>The creator palette's table of categories, sub-categories and themes, with the looks of their buttons.</summary>
public class CreatorCategory : DataAsset
{
    /// <summary>Instantiated once per sub-category button.</summary>
    public Button? templateObject;

    /// <summary>Instantiated as the one tile of the theme view.</summary>
    public RectTransform? themeTemplate;

    public Color selectedCategoryIconColor = Color.White;
    public Color defaultCategoryIconColor = Color.White;

    /// <summary>Kept with the table; nothing reads it.</summary>
    public Color selectedThemedIconColor = Color.White;

    public Color selectedCategoryColor = Color.White;
    public Color defaultCategoryColor = Color.White;
    public Sprite? selectedCategoryImage;
    public Sprite? defaultCategoryImage;
    public Color selectedSubCategoryColor = Color.White;
    public Color defaultSubCategoryColor = Color.White;
    public Sprite? selectedSubCategoryImage;
    public Sprite? defaultSubCategoryImage;

    public List<Category> Categories = new();

    public List<Themes> themes = new();

    /// <summary>The first category of that name; an error when the table has none.</summary>
    public Category GetCategory(CategoryName category)
    {
        foreach (var c in Categories)
            if (c != null && c.name == category) return c;
        throw new KeyNotFoundException($"The creator's category table has no category {category}.");
    }

    /// <summary>The first theme whose name reads <paramref name="themeName"/>; an error when the table has none.</summary>
    public Themes GetTheme(string themeName)
    {
        foreach (var t in themes)
            if (string.Equals(t.name.ToString(), themeName, StringComparison.Ordinal)) return t;
        throw new KeyNotFoundException($"The creator's category table has no theme '{themeName}'.");
    }
}
