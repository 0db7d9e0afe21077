using Roomcraft.Engine;

namespace Roomcraft.Core.Hover;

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

    /// <summary>
    /// A new map from interactor kind to particle-effect template for the tool kind: "none" paths are left out, the
    /// first row of a kind wins, and a row whose template does not load is logged and left out.
    /// </summary>
    public Dictionary<int, ParticleSystem> GetInteractorVfxData(ID.HoverID id)
    {
        var result = new Dictionary<int, ParticleSystem>();
        var entry = hoverData?.FirstOrDefault(h => h != null && h.interacteeID == id);
        if (entry?.interactorHoverData == null) return result;
        foreach (var row in entry.interactorHoverData)
        {
            if (row == null || row.particleEffectPath == "none" || result.ContainsKey((int)row.id)) continue;
            var effect = GetParticleEffect(row.particleEffectPath);
            if (effect == null)
            {
                Log.Error($"Content error: the hover effect of {id} over {row.id} ('{row.particleEffectPath}') is not a particle effect; it is left out.");
                continue;
            }
            result.Add((int)row.id, effect);
        }
        return result;
    }

    /// <summary>The particle effect of the template at the path; none for an empty path or one that does not load.</summary>
    public ParticleSystem? GetParticleEffect(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var template = AssetLoader.LoadAssetByPath<SceneObject>(path);
        return template != null ? template.GetComponent<ParticleSystem>() : null;
    }
}
