using Roomcraft.Core.Entities;

namespace Roomcraft.Characters.Palette;

/// <summary>Base of the characters and of the palette's placeholders.</summary>
public abstract class PaletteObject : IObject
{
    /// <summary>The key under which a character is stored in the character tabs and the character database.</summary>
    public string PreferredGuid = "";
}
