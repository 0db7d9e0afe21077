using Roomcraft.Engine;

namespace Roomcraft.RoomCreator;

/// <summary>The creator palette's scrolling grid of cells.</summary>
public class CreatorContent : Behaviour
{
    /// <summary>The palette that owns the grid.</summary>
    [NonSerializedField] public SceneCreatorPalette? palette;

    /// <summary>The cells of the current sub-category or theme.</summary>
    [NonSerializedField] public List<PaletteWrapper>? wrappers;
}
