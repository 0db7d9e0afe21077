using Roomcraft.Characters.Palette;
using Roomcraft.Core;

namespace Roomcraft.Characters;

/// <summary>The play-time character (kind CHARACTER).</summary>
public class CharacterBehaviour : PaletteObject
{
    public override void Init()
    {
        base.Init();
        id = ID.CHARACTER;
    }
}
