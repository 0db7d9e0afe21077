using Roomcraft.Core;
using Roomcraft.Engine;

namespace Roomcraft.Characters;

/// <summary>A character's hand (kind CHARACTER_HAND): what it holds refuses drops; hover tools may land in it.</summary>
public class CharacterHand : CharacterPart
{
    public override void Init() => id = ID.CHARACTER_HAND;
}
