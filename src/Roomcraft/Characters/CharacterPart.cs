using Roomcraft.Characters.Palette;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Characters;

/// <summary>Base of the entities that make up a character (hands, hair, mouth).</summary>
public abstract class CharacterPart : IEntity
{
    /// <summary>The character the part belongs to.</summary>
    public PaletteObject? character;

    /// <summary>Binds the part to a (new) owner.</summary>
    public virtual void ReInitialize(PaletteObject owner) => character = owner;
}

/// <summary>A character's hand (kind CHARACTER_HAND): what it holds refuses drops; hover tools may land in it.</summary>
public class CharacterHand : CharacterPart
{
    public override void Init() => id = ID.CHARACTER_HAND;
}

/// <summary>A character's hair (kind CHARACTER_HAIR).</summary>
public class CharacterHair : CharacterPart
{
    public SpriteRenderer? backHair;

    public SpriteRenderer? frontHair;

    /// <summary>The colour of the front hair; white without one.</summary>
    public Color HairColor => frontHair != null ? frontHair.Color : Color.White;

    public override void Init() => id = ID.CHARACTER_HAIR;
}
