using Roomcraft.Core;
using Roomcraft.Core.Hover;
using Roomcraft.Engine;

namespace Roomcraft.Characters;

/// <summary>A character's hair (kind CHARACTER_HAIR).</summary>
public class CharacterHair : CharacterPart, IHairColour
{
    public SpriteRenderer? backHair;

    public SpriteRenderer? frontHair;

    /// <summary>The colour of the front hair; white without one.</summary>
    public Color HairColor => frontHair != null ? frontHair.Color : Color.White;

    public override void Init() => id = ID.CHARACTER_HAIR;
}
