using Roomcraft.Core;
using Roomcraft.Core.Entities;

namespace Roomcraft.Objects.Gifts;

/// <summary>The dustbin's lid (kind DUSTBIN_TOP): put on a bin it closes it; lifted off, it opens it again.</summary>
public class IODustbinTop : IOSimple
{
    public string dustbinLidSound = "sfx_bin lid";

    public override void Init()
    {
        base.Init();
        id = ID.DUSTBIN_TOP;
        onReleaseFilter.AddInteractors(ID.DUSTBIN);
    }

    public void PlayLidSound()
    {
        if (!string.IsNullOrEmpty(dustbinLidSound)) ISystem?.Audio?.PlayOneShot(dustbinLidSound, 1f);
    }
}
