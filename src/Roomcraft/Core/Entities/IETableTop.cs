using System.Numerics;
using Roomcraft.Engine;

namespace Roomcraft.Core.Entities;

/// <summary>A table top: objects stand on it at the depth of their height and are kept ordered by depth.</summary>
public class IETableTop : IEGround
{
    public override bool CarriesObjects => true;

    /// <summary>The objects standing on the table top, deepest first.</summary>
    [NonSerializedField] public List<IObject> childrenList = new();

    public override void Init()
    {
        base.Init();
        childrenList = new List<IObject>();
    }

    public override bool OnHandleInteractee(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        if (interactee.id is ID.CHAIR or ID.TOYCAR or ID.CHARACTER) return false;
        if (interactee is IOSimpleAdvanced advanced && !advanced.isHandleByTable) return false;
        if (interactee is IOWrapper wrapper && !wrapper.handleByTable) return false;

        var p = interactee.Position;
        if (interactee.Bottom < Bottom)
        {
            float raise = Bottom - interactee.Bottom;
            interactee.MoveTo(new Vector3(p.X, p.Y + raise, GetZOrder(interactee.Bottom + raise)), null, isLocal: false);
        }
        else
        {
            interactee.Position = new Vector3(p.X, p.Y, GetZOrder(interactee.Bottom));
        }

        interactee.SetParent(this);
        AddOrdered(childrenList, interactee);
        return true;
    }

    /// <summary>Adds the object, sorts the list deepest first and gives each object the sibling index of its place.</summary>
    internal static void AddOrdered(List<IObject> list, IObject obj)
    {
        list.RemoveAll(static o => o == null);
        list.Add(obj);
        list.Sort(static (a, b) => a.CompareTo(b));
        for (int i = 0; i < list.Count; i++) list[i].Transform.SetSiblingIndex(i);
    }

    public override void OnChildRemoved(IEntity child)
    {
        if (child is IObject obj) childrenList.Remove(obj);
    }

    /// <summary>Rebuilds the saved children; a wrapper marked for tables is taken directly.</summary>
    public override void FromJSON(JSONNode? node)
    {
        if (node is null || node.IsNull) return;
        var sys = BoundSystem;
        if (sys == null) return;
        foreach (var element in node["children"].Children)
        {
            sys.RestoreCarried(this, element, made =>
            {
                if (made is IOWrapper { handleByTable: true }) OnHandleInteractee(made);
            });
        }
    }
}
