using System.Collections;
using System.Numerics;
using Roomcraft.Characters.Palette;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;
using Roomcraft.Objects.Painting;
using Roomcraft.Objects.Toys;

namespace Roomcraft.Objects.Gifts;

/// <summary>
/// The packing table's top (kind GIFTPACKINGAREA): whatever is let go over it falls or slides onto it and, as soon as it
/// lands, is wrapped with a poof into a gift box that holds it. Boxes rest on it unpacked; a toy car carrying a character
/// and the advanced objects are refused. It keeps the boxes on it in its record ("children").
/// </summary>
public class IOPackingArea : IEntity
{
    /// <summary>How far above its resting place a let-go object must be to fall with a bounce instead of sliding.</summary>
    public const float FallHeight = 1.25f;

    /// <summary>The box templates a packed thing is wrapped in (authored with empty gift lists).</summary>
    public IOGiftBox[] giftBoxes = [];

    /// <summary>The effect played where a thing is wrapped.</summary>
    public ParticleSystem? vfxPoof;

    /// <summary>y: the height above the area's position where things rest; z: added to the area's z.</summary>
    public Vector3 restPoint;

    public string packSound = "sfx_santa gift";

    [NonSerializedField] public LerpFunction? groundHitLerpFunction;

    [NonSerializedField] public LerpFunction? simpleLerpFunction;

    public override bool CarriesObjects => true;

    public override bool StaysBoundInCreateMode => true;

    /// <summary>The world height where the lower edge of what rests on the area lies.</summary>
    public float RestLine => Transform.Position.Y + restPoint.Y;

    public override void Init()
    {
        id = ID.GIFTPACKINGAREA;
        groundHitLerpFunction = LerpFunction.GetGroundHitFunction();
        simpleLerpFunction = LerpFunction.GetLerpFunction(EasingFunction.Linear, 0.125f);
        groundHitLerpFunction.OnFinish += EntityPlaced;
        simpleLerpFunction.OnFinish += EntityPlaced;
        if (vfxPoof != null) vfxPoof.Stop();
    }

    public override bool OnHandleInteractee(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        if (interactee is IOSimpleAdvanced) return false;
        if (interactee is IOToyCar && interactee.SceneObject.GetComponentsInChildren<PaletteObject>(true).Length > 0) return false;
        var target = interactee.PositionAfterSettingBottom(RestLine) with { Z = Transform.Position.Z + restPoint.Z };
        bool falls = interactee.Transform.Position.Y - target.Y > FallHeight;
        interactee.SetParent(this);
        if (BoundSystem is { IsRoomBuilding: true })
        {
            // A room being rebuilt puts back what was left in it, where it was and unpacked.
            interactee.Transform.Position = target;
            return true;
        }
        interactee.MoveTo(target, falls ? groundHitLerpFunction : simpleLerpFunction, isLocal: false);
        return true;
    }

    /// <summary>A thing has come to rest on the area: anything but a gift box is packed.</summary>
    public void EntityPlaced(IObject interactee)
    {
        if (interactee == null || !EngineObject.Alive(interactee) || interactee is IOGiftBox) return;
        if (!ReferenceEquals(interactee.Parent, this)) return;
        StartRoutine(Packing(interactee));
    }

    private IEnumerator Packing(IObject item)
    {
        var p = item.Transform.Position;
        if (vfxPoof != null)
        {
            vfxPoof.Transform.Position = new Vector3(p.X, p.Y, -0.25f);
            vfxPoof.Play();
        }
        if (!string.IsNullOrEmpty(packSound)) BoundSystem?.Audio?.PlayOneShot(packSound, 1f);
        var sys = BoundSystem;
        var template = giftBoxes.Length > 0 ? giftBoxes[SeededRandom.Shared.Range(0, giftBoxes.Length)] : null;
        var box = template != null ? MakeBox(template, p) : null;
        if (box != null)
        {
            box.PackGift(item.PrefabGuid);
            // A photo's picture travels in the box with it.
            if (item is IOPhoto) box.SetItemNode(item);
        }
        else
        {
            Log.Warning($"{Name} has no gift box to pack {item.Name} in.");
        }
        // The packed thing leaves play before the box is let go, so that nothing of it (a toy car's seat) takes the box.
        item.SceneObject.SetActive(false);
        item.DestroyGameObject();
        if (box != null && sys != null)
        {
            box.Transform.Position = box.PositionAfterSettingBottom(RestLine);
            box.SetISystem(sys);
            box.OnReleased();
        }
        yield return null;
    }

    private IOGiftBox? MakeBox(IOGiftBox template, Vector3 at) =>
        IObject.MakeFromTemplate(template.SceneObject, at, Quaternion.Identity, Transform) as IOGiftBox;

    /// <summary>The record of the boxes on the area, as a surface writes what stands on it.</summary>
    public override JSONNode? ToJSON(JSONNode? node)
    {
        node ??= new JSONObject();
        node["name"] = SceneObject.Name;
        var children = new JSONArray();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var obj = Transform.GetChild(i).GetComponent<IObject>();
            if (obj == null || !obj.IsActiveAndEnabled || obj.SavedByOwnRecords) continue;
            var record = obj.ToJSON(null);
            if (record != null) children.Add(record);
        }
        AddKeptRecords(children);
        node["children"] = children;
        return node;
    }

    public override void FromJSON(JSONNode? node)
    {
        if (node is null || node.IsNull) return;
        var sys = BoundSystem;
        if (sys == null) return;
        foreach (var element in node["children"].Children) sys.RestoreCarried(this, element);
    }
}
