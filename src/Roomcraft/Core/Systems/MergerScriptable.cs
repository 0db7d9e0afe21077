using Roomcraft.Engine;

namespace Roomcraft.Core.Systems;

/// <summary>One merge row: two merge kinds and the path of the product's template.</summary>
[Serializable]
public class MergeItems
{
    public ID.MergeID A;
    public ID.MergeID B;
    public string path = "";
}

/// <summary>The app-wide merge table and the burst shown where a product appears.</summary>
public class MergerScriptable : PreBuildDataAsset
{
    public List<MergeItems> mergerItems = new();

    /// <summary>The burst effect's template.</summary>
    public SceneObject? poofParticle;
}
