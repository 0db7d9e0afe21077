using Roomcraft.Engine;

namespace Roomcraft.Core.Entities;

/// <summary>
/// A table seen from the side (kind WALL): objects released under its top fall to the floor in front of it. It saves
/// the table tops below it, which carry what stands on the table.
/// </summary>
public class IETable : IEWall
{
    /// <summary>A wrapper carried in create mode keeps it bound to the room.</summary>
    public override bool StaysBoundInCreateMode => true;

    /// <summary>A table's record holds its tops.</summary>
    public override IEnumerable<IEntity> SavedPieces => SceneObject.GetComponentsInChildren<IETableTop>(includeInactive: true);

    /// <summary>Height above the table's position up to which a released object counts as being under the table.</summary>
    public float tableHalf;

    public override bool OnHandleInteractee(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        if (interactee is IOWrapper { handleByTable: false }) return false;
        float underTop = Transform.Position.Y + tableHalf - 0.5f;
        if (!(interactee.Bottom < underTop && interactee.Bottom > Bottom)) return false;
        var target = interactee.PositionAfterSettingBottom(Bottom) with { Z = FootZ };
        interactee.MoveTo(target, lerpFunction, isLocal: false);
        return true;
    }

    /// <summary>"name" and "children": each table top below the table in child order, in its own saved form. The given node is not used.</summary>
    public override JSONNode? ToJSON(JSONNode? node)
    {
        var saved = new JSONObject { ["name"] = SceneObject.Name };
        var children = new JSONArray();
        foreach (var top in TableTops()) children.Add(top.ToJSON(null) ?? new JSONNull());
        saved["children"] = children;
        return saved;
    }

    /// <summary>Gives element i of "children" to the i-th table top; entries beyond the table tops are not applied.</summary>
    public override void FromJSON(JSONNode? node)
    {
        if (node is null || node.IsNull) return;
        var children = node["children"];
        var tops = TableTops();
        var sys = BoundSystem;
        int n = Math.Min(children.Count, tops.Length);
        for (int i = 0; i < n; i++)
        {
            var element = children[i];
            if (sys != null) tops[i].SetISystem(sys);
            // A null entry is a table top that had nothing to save: it keeps what it was built with.
            if (element.IsNull) continue;
            tops[i].FromJSON(element);
        }
        if (children.Count > tops.Length)
            Log.Warning($"{Name} has {tops.Length} table tops; {children.Count - tops.Length} saved entries were not applied.");
    }

    private IETableTop[] TableTops() => SceneObject.GetComponentsInChildren<IETableTop>(includeInactive: true);
}
