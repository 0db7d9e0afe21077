using Roomcraft.Core;

namespace Roomcraft.Objects.Farm;

/// <summary>The wrench: an ordinary prop that a broken water pipe also takes a drop of; each drop is one repair step.</summary>
public class IOWrench : Roomcraft.Core.Entities.IOSimple
{
    public override void Init()
    {
        base.Init();
        onReleaseFilter.AddInteractors(ID.WATER_PIPE);
    }
}
