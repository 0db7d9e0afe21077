using Roomcraft.Engine;
using Roomcraft.Engine.UI;

namespace Roomcraft.RoomCreator;

/// <summary>A category button of the creator palette; its click passes it to the palette.</summary>
public class EntityCategory : Component
{
    public CategoryName category = CategoryName.None;

    /// <summary>The button's background.</summary>
    public Image? buttonImage;

    /// <summary>The button's icon.</summary>
    public Image? iconImage;
}
