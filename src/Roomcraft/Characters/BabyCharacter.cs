using Roomcraft.Characters.Palette;
using Roomcraft.Core;

namespace Roomcraft.Characters;

/// <summary>A baby (kind BABY_CHARACTER).</summary>
public class BabyCharacter : PaletteObject
{
    public override void Init()
    {
        base.Init();
        id = ID.BABY_CHARACTER;
    }
}
