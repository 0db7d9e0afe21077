using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Holders;

/// <summary>
/// A holder that is carried about (kind OBJECTHOLD): a plate stand, a knife block. It holds one object whose
/// <see cref="IOSimple.holderId"/> is its <see cref="holderType"/> at its hold point.
/// </summary>
public class IObjectHolder : IOSimple
{
    /// <summary>The kind of object it holds, compared with the offered object's holder id.</summary>
    public ID.HoverID holderType = 0;

    /// <summary>Where the held object goes, in the holder's local space.</summary>
    public Vector3 holdPoint;

    /// <summary>The held object, or none; a template may author one.</summary>
    public IObject? holdObject;

    /// <summary>The held object's top edge goes to the hold point, not its bottom edge.</summary>
    public bool setAtTop;

    /// <summary>Whether a live object is held.</summary>
    public bool IsObjectPresent => holdObject != null;

    public override bool CarriesObjects => true;

    public override void Init()
    {
        base.Init();
        id = ID.OBJECTHOLD;
        var held = holdObject != null ? holdObject : null;
        if (held == null) return;
        held.SetISystem(BoundSystem);
        held.SetParent(this);
    }

    public override bool OnHandleInteractee(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        if (interactee is IOSimple simple && simple.holderId != holderType) return false;
        // What it holds, let go where it is held, is taken again.
        if (IsObjectPresent && !ReferenceEquals(holdObject, interactee)) return false;
        var p = Transform.TransformPoint(holdPoint);
        float y = setAtTop ? interactee.PositionAfterSettingTop(p.Y).Y : interactee.PositionAfterSettingBottom(p.Y).Y;
        var target = new Vector3(Transform.Position.X + holdPoint.X, y, p.Z);
        // Held first and moved in the holder's space, so it stays in the holder if that is picked up while it still moves.
        interactee.SetParent(this);
        interactee.MoveTo(Transform.InverseTransformPoint(target), null, true);
        holdObject = interactee;
        return true;
    }

    /// <summary>Only the held object leaving empties the holder.</summary>
    public override void OnChildRemoved(IEntity child)
    {
        base.OnChildRemoved(child);
        if (holdObject is not null && ReferenceEquals(child, holdObject)) holdObject = null;
    }

    /// <summary>The base keys, "name" and, while an object is held, "objectGuid" (its template's GUID) and "child" (its record).</summary>
    public override JSONNode? ToJSON(JSONNode? node)
    {
        var saved = base.ToJSON(node);
        if (saved == null) return null;
        saved["name"] = SceneObject.Name;
        var held = holdObject != null ? holdObject : null;
        var record = held?.ToJSON(null);
        if (held != null && record != null)
        {
            saved["objectGuid"] = held.PrefabGuid;
            saved["child"] = record;
        }
        return saved;
    }

    /// <summary>
    /// With a saved "objectGuid": the held object made from that template reads "child"; any other held object goes
    /// and one is made from "child", offered to the holder and given its record. Without one, an authored held object stays.
    /// </summary>
    public override void FromJSON(JSONNode? node)
    {
        base.FromJSON(node);
        if (node is null || node.IsNull || !node.HasKey("objectGuid")) return;
        var record = node["child"];
        var held = holdObject != null ? holdObject : null;
        if (held != null && string.Equals(held.PrefabGuid, node["objectGuid"].Value, StringComparison.Ordinal))
        {
            held.FromJSON(record);
            return;
        }
        if (held != null)
        {
            holdObject = null;
            held.DestroyGameObject();
        }
        var made = BoundSystem?.GenerateIObject(record);
        if (made == null) return;
        if (!ReferenceEquals(holdObject, made)) OnHandleInteractee(made);
        made.FromJSON(record);
    }
}
