using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Core.Systems;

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
        // The combination ends the drop: the product takes the place of the one that lay there, with nothing more.
        return true;
    }
}
