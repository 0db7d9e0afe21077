using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Core.Systems;

/// <summary>One combination row: a pair of templates and what the pair becomes.</summary>
[Serializable]
public class IComboSetup
{
    public IEntity? interactee;
    public IEntity? interactor;

    /// <summary>The product; its template carries an <see cref="IObject"/>.</summary>
    public IEntity? preparedObj;
}

/// <summary>
/// The room's combinations: a released object and an entity under it whose templates form a row become the row's
/// prepared object; the pair goes into the room's trash.
/// </summary>
public class IComboSystem : Behaviour
{
    public List<IComboSetup> combinations = new();

    /// <summary>The room's sound for a pair that becomes its product; none when empty.</summary>
    public string combineSound = "";

    [NonSerializedField] public InteractiveSystem? iSystem;

    public void Init(InteractiveSystem system)
    {
        combinations ??= new List<IComboSetup>();
        iSystem = system;
    }

    /// <summary>
    /// True when a row matched the pair (by template GUIDs, in either order) and its product was made; the first
    /// matching row wins. A row whose product is not an object is logged and nothing changes.
    /// </summary>
    public bool HandleCombination(IObject interactee, IEntity interactor)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        ArgumentNullException.ThrowIfNull(interactor);
        string e = interactee.PrefabGuid, r = interactor.PrefabGuid;
        // Entities of the scene have no template GUID: an empty GUID names no template and matches no row.
        if (string.IsNullOrEmpty(e) || string.IsNullOrEmpty(r)) return false;
        foreach (var row in combinations)
        {
            if (row == null) continue;
            string a = TemplateGuid(row.interactor), b = TemplateGuid(row.interactee);
            if (a.Length == 0 || b.Length == 0) continue;
            if (!((a == e && b == r) || (a == r && b == e))) continue;
            return Combine(row, interactee, interactor);
        }
        return false;
    }

    /// <summary>The GUID a row's template stands for: its authored one, else the template's own.</summary>
    internal static string TemplateGuid(IEntity? template)
    {
        if (template == null) return "";
        if (!string.IsNullOrEmpty(template.PrefabGuid)) return template.PrefabGuid;
        return Template.Of(template.SceneObject)?.Guid ?? "";
    }

    private bool Combine(IComboSetup row, IObject interactee, IEntity interactor)
    {
        var source = row.preparedObj != null ? row.preparedObj.SceneObject : null;
        if (source == null || source.GetComponent<IObject>() == null)
        {
            Log.Error($"Content error: the combination of {interactee.Name} and {interactor.Name} names a product that is not an object; nothing is combined.");
            return false;
        }
        var sys = iSystem;
        var made = Instantiate(source);
        // Named as its template, as the room's rebuild names it, so that its record reads the same after a return.
        made.Name = source.Name;
        var product = made.GetComponent<IObject>()!;
        var info = Template.Of(source);
        if (info != null) product.StampTemplateIdentity(info.Guid, info.AssetPath);
        var holder = interactor.Parent;
        if (holder != null)
        {
            product.SetParent(holder);
            product.LocalPosition = interactor.Transform.LocalPosition;
        }
        else
        {
            if (sys != null) made.Transform.SetParent(sys.Transform, keepWorld: true);
            made.Transform.Position = interactor.Transform.Position;
        }
        product.SetISystem(sys);
        if (!string.IsNullOrEmpty(combineSound)) sys?.Audio?.PlayOneShot(combineSound, 1f);
        var trash = sys?.Trash;
        if (trash != null)
        {
            trash.Dump(interactee);
            if (interactor is IObject other) trash.Dump(other);
        }
        // A product standing loose in the room settles where it was put, with the depth a release there gives (the
        // one it is given again when the room is rebuilt), not its ingredient's.
        if (holder == null) product.OnReleased();
        return true;
    }
}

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
    /// The product entity for the pair, or none; the pair is deactivated when a product is made. A row whose
    /// template is missing or is not an object is logged and leaves the pair as it was.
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
        interactee.SceneObject.SetActive(false);
        interactor.SceneObject.SetActive(false);
        return product;
    }
}

/// <summary>The invisible entity that takes objects out of play.</summary>
public class TrashSystem : IEntity
{
    /// <summary>The objects dumped so far in this room, in dumping order.</summary>
    [NonSerializedField] public List<IObject> list = new();

    public override void Init() => list = new List<IObject>();

    /// <summary>An object that animates away by itself does so; any other is parked, inactive, under the trash.</summary>
    public void Dump(IObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.OnDump()) return;
        obj.SetParent(this);
        obj.SceneObject.SetActive(false);
        list.Add(obj);
    }
}
