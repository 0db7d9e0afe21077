using Roomcraft.Engine;
using Roomcraft.Engine.UI;

namespace Roomcraft.RoomCreator;

/// <summary>Marks a sub-category button with its sub-category.</summary>
public class EntitySubCategory : Component
{
    public subCategoryName subCategory = subCategoryName.None;

    public Image? buttonImage;
}
