using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Taps;

/// <summary>An animated door (a bag's flap) that also saves and restores a fixed list of objects that are part of it.</summary>
public class IOBag : IOAnimatedDoor
{
    /// <summary>The objects that are part of the bag, in the order their records are saved.</summary>
    public List<IObject> childObjects = new();

    public override IEnumerable<IEntity> SavedPieces => childObjects.Where(static c => c != null);

    /// <summary>
    /// The tap-state keys and "children": element i is the record of child i, JSON null for a child that saves nothing
    /// or is gone, so every later record stays at its child's index.
    /// </summary>
    public override JSONNode? ToJSON(JSONNode? node)
    {
        var saved = base.ToJSON(node)!;
        saved["state"] = SavedState.Write(currentState);
        var children = new JSONArray();
        foreach (var child in childObjects)
            children.Add((child != null ? child.ToJSON(null) : null) ?? new JSONNull());
        saved["children"] = children;
        return saved;
    }

    /// <summary>
    /// Child i, bound to the bag's room, reads element i of "children" (a null element, or a child that is gone, is
    /// skipped and the next element still goes to the next child); then the saved state. A bag without children
    /// restores nothing.
    /// </summary>
    public override void FromJSON(JSONNode? node)
    {
        if (node is null || node.IsNull || childObjects.Count == 0) return;
        var children = node["children"];
        var sys = BoundSystem;
        int n = Math.Min(children.Count, childObjects.Count);
        for (int i = 0; i < n; i++)
        {
            var child = childObjects[i];
            if (child == null) continue;
            if (sys != null) child.SetISystem(sys);
            var element = children[i];
            if (element.IsNull) continue;
            child.FromJSON(element);
        }
        if (SavedState.TryRead(node["state"], Name, out int state))
        {
            currentState = state;
            UpdateState();
        }
    }
}
