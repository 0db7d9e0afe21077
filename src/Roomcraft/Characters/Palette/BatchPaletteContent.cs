using Roomcraft.Engine;

namespace Roomcraft.Characters.Palette;

/// <summary>The character palette's pager: it owns the pages (<see cref="Batch"/>) and counts the characters of the page on screen.</summary>
public class BatchPaletteContent : Behaviour
{
    /// <summary>The number of slots of the page on screen.</summary>
    [NonSerializedField] public int currentCount;
}
