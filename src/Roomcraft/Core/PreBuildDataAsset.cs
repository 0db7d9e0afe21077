using System.Collections;
using Roomcraft.Engine;

namespace Roomcraft.Core;

/// <summary>Base of the game's data assets.</summary>
public abstract class PreBuildDataAsset : DataAsset
{
    /// <summary>Work done while the packs are built; nothing while the game runs, so it ends at once.</summary>
    public virtual IEnumerator PreBuildForExport(WorldAssetManager manager)
    {
        yield break;
    }
}
