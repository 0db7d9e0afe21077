using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Characters;

/// <summary>
/// A character's mouth (kind CHARACTER_MOUTH): glasses, bottles and food held over it react to it; food hovering over
/// it opens it (<see cref="OpenMouth"/>) and closes it again when it leaves (<see cref="CloseMouth"/>).
/// </summary>
public class CharacterMouth : CharacterPart
{
    /// <summary>Played when the mouth opens.</summary>
    public string openMouthAudio = "";

    /// <summary>The mouth's picture.</summary>
    public SpriteRenderer? characterMouth;

    /// <summary>The open mouth.</summary>
    public Sprite? openMouth;

    /// <summary>The picture the mouth had when it opened, shown again when it closes.</summary>
    [NonSerializedField] public Sprite? normalCharacterMouth;

    public override void Init() => id = ID.CHARACTER_MOUTH;

    /// <summary>Food comes over the mouth: the mouth opens, with its sound once.</summary>
    public virtual void OpenMouth(IObject eatable)
    {
        if (characterMouth != null)
        {
            normalCharacterMouth = characterMouth.Sprite;
            if (openMouth != null) characterMouth.Sprite = openMouth;
        }
        if (!string.IsNullOrEmpty(openMouthAudio)) ISystem?.Audio?.PlayOneShot(openMouthAudio, 1f);
    }

    /// <summary>The food left: the picture from before it came is shown again.</summary>
    public virtual void CloseMouth(IObject eatable)
    {
        if (characterMouth != null && normalCharacterMouth != null) characterMouth.Sprite = normalCharacterMouth;
    }
}
