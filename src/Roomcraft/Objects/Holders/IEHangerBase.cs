using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Holders;

/// <summary>
/// A fixed hanger (a rail's hook, a peg): holds one object of its kind at its hang point. Its record is only "child",
/// the held object's; an empty hanger saves nothing of its own.
/// </summary>
public abstract class IEHangerBase : IEntity
{
    /// <summary>Where the held object hangs, in the hanger's local space: its top edge (or, for head wear, its position) at y.</summary>
    public Vector3 hangPoint;

    /// <summary>The held object, or none.</summary>
    [NonSerializedField] public IObject? child;

    public override bool CarriesObjects => true;

    /// <summary>A wrapped hanger still takes things while its furniture is carried in create mode.</summary>
    public override bool StaysBoundInCreateMode => true;

    /// <summary>Whether a live object hangs here.</summary>
    public bool IsChildPresent => child != null;

    /// <summary>Whether the object is of the kind and class this hanger holds.</summary>
    protected abstract bool Accepts(IObject interactee);

    /// <summary>Marks the object hung; nothing by default.</summary>
    protected virtual void OnHung(IObject hung) { }

    /// <summary>Clears the mark of the object that left; nothing by default.</summary>
    protected virtual void OnUnhung(IObject left) { }

    /// <summary>Whether the object's top edge goes to the hang point (else its position does).</summary>
    protected virtual bool HangsByTop => true;

    public override bool OnHandleInteractee(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        // What hangs here, let go where it hangs, is taken again.
        if ((IsChildPresent && !ReferenceEquals(child, interactee)) || !Accepts(interactee)) return false;
        interactee.SetParent(this);
        OnHung(interactee);
        float y = HangsByTop ? interactee.PositionAfterSettingTop(hangPoint.Y).Y : hangPoint.Y;
        interactee.MoveTo(new Vector3(hangPoint.X, y, hangPoint.Z), null, true);
        child = interactee;
        return true;
    }

    /// <summary>Only the held object leaving empties the hanger.</summary>
    public override void OnChildRemoved(IEntity leaving)
    {
        base.OnChildRemoved(leaving);
        if (child is null || !ReferenceEquals(leaving, child)) return;
        var left = child;
        child = null;
        if (left != null) OnUnhung(left);
    }

    /// <summary>{"child": the held object's record}; with nothing held, the node it was given.</summary>
    public override JSONNode? ToJSON(JSONNode? node)
    {
        var held = child != null ? child : null;
        var record = held?.ToJSON(null);
        if (record == null) return node;
        return new JSONObject { ["child"] = record };
    }

    /// <summary>Makes the saved child at its saved place, where it lands on this hanger again, and lets it read its record.</summary>
    public override void FromJSON(JSONNode? node)
    {
        base.FromJSON(node);
        if (node is null || node.IsNull) return;
        var record = node["child"];
        if (!record.IsObject) return;
        var made = BoundSystem?.GenerateIObject(record);
        if (made == null) return;
        made.FromJSON(record);
    }
}
