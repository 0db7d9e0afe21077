using Roomcraft.Characters.Palette;
using Roomcraft.Core.Entities;

namespace Roomcraft.Characters;

/// <summary>Base of the entities that make up a character (hands, hair, mouth).</summary>
public abstract class CharacterPart : IEntity
{
    /// <summary>The character the part belongs to.</summary>
    public PaletteObject? character;

    /// <summary>Binds the part to a (new) owner.</summary>
    public virtual void ReInitialize(PaletteObject owner) => character = owner;
}
