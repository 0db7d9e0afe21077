namespace Roomcraft.Core.Systems;

/// <summary>One kind a hover tool reacts to and the particle effect of that pair ("none" for no effect).</summary>
[Serializable]
public class InteractorHoverData
{
    public ID.HoverID id = ID.HoverID.Default;
    public string particleEffectPath = "none";
}

/// <summary>The kinds one hover tool reacts to.</summary>
[Serializable]
public class HoverData
{
    public ID.HoverID interacteeID = ID.HoverID.Default;
    public List<InteractorHoverData> interactorHoverData = new();
}

/// <summary>The game's hover table: for each tool kind, the kinds of entity it reacts to.</summary>
public class HoverDataScriptable : PreBuildDataAsset
{
    public List<HoverData> hoverData = new();

    /// <summary>The interactor kinds of the first entry for the tool kind, in list order; empty when there is none.</summary>
    public List<int> GetInteractorsID(ID.HoverID interacteeID)
    {
        var result = new List<int>();
        var entry = hoverData?.FirstOrDefault(h => h != null && h.interacteeID == interacteeID);
        if (entry?.interactorHoverData == null) return result;
        foreach (var row in entry.interactorHoverData)
            if (row != null) result.Add((int)row.id);
        return result;
    }
}
