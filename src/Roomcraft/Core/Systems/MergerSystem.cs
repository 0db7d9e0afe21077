using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Core.Systems;

/// <summary>The room's merges: a pair of merge kinds in the table becomes the row's product, with a burst.</summary>
public class MergerSystem : Behaviour
{
    [NonSerializedField] public InteractiveSystem? iSystem;

    public void Init(InteractiveSystem system) => iSystem = system;

    private MergeItems? RowFor(IEntity interactee, IEntity interactor)
    {
        var table = iSystem?.mergerScriptable;
        if (table?.mergerItems == null) return null;
        foreach (var row in table.mergerItems)
        {
            if (row == null) continue;
            if ((row.A == interactee.MergeId && row.B == interactor.MergeId) || (row.B == interactee.MergeId && row.A == interactor.MergeId)) return row;
        }
        return null;
    }

    /// <summary>Whether the table has a row for the pair (no side effect).</summary>
    public bool CanMerge(IEntity interactee, IEntity interactor)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        ArgumentNullException.ThrowIfNull(interactor);
        return RowFor(interactee, interactor) != null;
    }

    /// <summary>
    /// The product entity for the pair, or none; the pair is deactivated and leaves what held it when a product is made.
    /// A row whose template is missing or is not an object is logged and leaves the pair as it was.
    /// </summary>
    public IEntity? OnMergerSystem(IEntity interactee, IEntity interactor)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        ArgumentNullException.ThrowIfNull(interactor);
        var row = RowFor(interactee, interactor);
        var sys = iSystem;
        if (row == null || sys == null) return null;
        var template = AssetLoader.LoadAssetByPath<SceneObject>(row.path);
        if (template == null)
        {
            Log.Info("prefab not found :  " + row.path);
            return null;
        }
        if (template.GetComponent<IObject>() == null)
        {
            Log.Error($"Content error: the merge product '{row.path}' is not an object; nothing is merged.");
            return null;
        }
        var made = Instantiate(template, interactor.Transform.Position, System.Numerics.Quaternion.Identity, sys.Transform);
        made.Name = template.Name;
        var product = made.GetComponent<IObject>();
        if (product == null) return null;
        var info = Template.Of(template);
        product.StampTemplateIdentity(info?.Guid ?? "", info?.AssetPath ?? row.path);
        var poof = sys.mergerScriptable?.poofParticle;
        if (poof != null)
        {
            var burst = Instantiate(poof, made.Transform.Position, System.Numerics.Quaternion.Identity, made.Transform);
            burst.GetComponent<ParticleSystem>()?.Play();
        }
        product.SetISystem(sys);
        PutAway(interactee);
        PutAway(interactor);
        return product;
    }

    // Out of play and out of its holder: a chair, the dispenser, a container or a surface is free again at once.
    private static void PutAway(IEntity entity)
    {
        entity.SceneObject.SetActive(false);
        if (entity is IObject obj && obj.Parent != null) obj.SetParent(null);
    }
}
