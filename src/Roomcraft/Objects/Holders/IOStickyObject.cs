using Roomcraft.Core;
using Roomcraft.Core.Entities;

namespace Roomcraft.Objects.Holders;

/// <summary>A note, sticker or photo (kind STICKYOBJECT) that sticks to a sticky board where it is let go.</summary>
public class IOStickyObject : IOSimple
{
    public override void Init()
    {
        base.Init();
        id = ID.STICKYOBJECT;
        onReleaseFilter.AddInteractors(ID.STICKYBOARD);
    }
}
