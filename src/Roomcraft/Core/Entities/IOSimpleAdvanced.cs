using Roomcraft.Engine;

namespace Roomcraft.Core.Entities;

/// <summary>A draggable object that owns a list of child entities, binds them to its room and saves them with itself.</summary>
public class IOSimpleAdvanced : IOSimple
{
    public override bool OwnsPieces => true;

    public override IEnumerable<IEntity> SavedPieces => iEntityChildren;

    /// <summary>The entities the object owns, in the order their records are saved.</summary>
    public List<IEntity> iEntityChildren = new();

    /// <summary>Table tops and shelves take the object only when set.</summary>
    public bool isHandleByTable;

    public override void Init()
    {
        base.Init();
        onReleaseFilter.RemoveInteractors(ID.CHARACTER_HAND, ID.BASKET, ID.CHAIR);
        var sys = BoundSystem;
        if (sys == null) return;
        foreach (var entity in iEntityChildren)
            if (entity != null) entity.SetISystem(sys);
    }

    /// <summary>The base keys (a new node when the base gives none), then "children": element i is the record of child i, JSON null when it has none.</summary>
    public override JSONNode? ToJSON(JSONNode? node)
    {
        var saved = base.ToJSON(node) ?? new JSONObject();
        saved["children"] = IOWrapper.ChildrenRecords(iEntityChildren);
        return saved;
    }

    /// <summary>Child i reads element i of "children"; a missing or null element reads as an empty node.</summary>
    public override void FromJSON(JSONNode? node)
    {
        base.FromJSON(node);
        if (node is null || node.IsNull) return;
        var children = node["children"];
        var sys = BoundSystem;
        for (int i = 0; i < iEntityChildren.Count; i++)
        {
            var entity = iEntityChildren[i];
            if (entity == null) continue;
            if (sys != null) entity.SetISystem(sys);
            var element = children[i];
            entity.FromJSON(element.IsNull ? new JSONObject() : element);
        }
    }
}
