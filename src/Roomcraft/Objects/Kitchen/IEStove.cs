using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;
using Roomcraft.Objects.Taps;

namespace Roomcraft.Objects.Kitchen;

/// <summary>
/// One cooking place of a stove (kind STOVE), fixed in its furniture: a pot or pan set on it lights the gas and cooks;
/// a tap on its on-off control turns the gas off and on again. It never moves. Its record keeps the utensil on it;
/// the gas is not kept (a utensil put back lights it again).
/// </summary>
public class IEStove : IObject
{
    /// <summary>The cooking place, in the stove's local space: the utensil's base point goes here.</summary>
    public Vector3 basePoint;

    /// <summary>The flame.</summary>
    public ParticleSystem? vfxStoveEffect;

    /// <summary>The on-off control: when set, only it answers taps.</summary>
    public Collider2D? OnOffTapCollider;

    /// <summary>The pot or pan on the stove, or none.</summary>
    [NonSerializedField] public IOUtensils? utensil;

    [NonSerializedField] public bool isGasOn;

    public override bool CarriesObjects => true;

    /// <summary>A wrapper carried in create mode keeps it bound, with the pot on it.</summary>
    public override bool StaysBoundInCreateMode => true;

    /// <summary>Fixed and unlit; with an on-off control, the touch shape is the control's.</summary>
    public override void Init()
    {
        isStatic = true;
        id = ID.STOVE;
        isGasOn = false;
        if (vfxStoveEffect != null) vfxStoveEffect.Stop();
        if (OnOffTapCollider != null) SetNewTouchCollider();
    }

    /// <summary>The touch collider moves to the on-off control and takes its shape.</summary>
    public void SetNewTouchCollider()
    {
        var touch = TouchCollider;
        if (touch == null || OnOffTapCollider == null || ReferenceEquals(touch, OnOffTapCollider)) return;
        touch.Transform.LocalPosition = OnOffTapCollider.Transform.LocalPosition;
        TouchShape.Copy(touch, OnOffTapCollider, Name);
    }

    /// <summary>Turns the gas off (the flame and the cooking stop) or on (the flame and the cooking start).</summary>
    public override bool OnTap(Vector2 worldPoint, int pointerId)
    {
        var pot = utensil != null ? utensil : null;
        if (isGasOn)
        {
            if (vfxStoveEffect != null) vfxStoveEffect.Stop();
            pot?.StopCooking();
            isGasOn = false;
        }
        else
        {
            if (vfxStoveEffect != null) vfxStoveEffect.Play();
            pot?.StartCooking();
            isGasOn = true;
        }
        return true;
    }

    /// <summary>A pot or pan, while none stands here, eases onto the cooking place; the gas lights when it arrives.</summary>
    public override bool OnHandleInteractee(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        if (utensil != null || interactee.id != ID.UTENSILS || interactee is not IOUtensils pot) return false;
        var lerp = LerpFunction.GetLerpFunction(EasingFunction.Get(EasingKind.EaseOutSine), 0.08f);
        lerp.OnFinish += OnUtensilPlaced;
        pot.SetParent(this);
        utensil = pot;
        float scale = pot.Transform.LocalScale.Y;
        var target = new Vector3(basePoint.X - pot.xOffset * pot.Transform.LocalScale.X, FoodPlacement.LocalYForBottom(pot, basePoint.Y, scale), basePoint.Z);
        pot.MoveTo(target, lerp, isLocal: true);
        return true;
    }

    /// <summary>The utensil has arrived: the flame lights and it starts cooking.</summary>
    public void OnUtensilPlaced(IObject placed)
    {
        if (utensil == null || !ReferenceEquals(placed, utensil)) return;
        if (vfxStoveEffect != null) vfxStoveEffect.Play();
        utensil.StartCooking();
        isGasOn = true;
    }

    /// <summary>
    /// Anything but a pot or pan put onto the cooking place (a dish the room's combinations make of the pot and what was
    /// in it) is let go there in the next frame, so it lands where a drop there puts it (the hob), and is kept there.
    /// </summary>
    public override void OnChildAttached(IEntity child)
    {
        base.OnChildAttached(child);
        if (child is IOUtensils || child is not IObject other) return;
        LateExec(() =>
        {
            if (other == null || !ReferenceEquals(other.Parent, this) || other.IsSelected) return;
            other.SetParent(null);
            other.OnReleased();
        });
    }

    /// <summary>The utensil taken away stops cooking and the gas goes off.</summary>
    public override void OnChildRemoved(IEntity child)
    {
        base.OnChildRemoved(child);
        if (child is not IOUtensils || utensil is null || !ReferenceEquals(child, utensil)) return;
        var pot = utensil;
        utensil = null;
        if (pot != null) pot.StopCooking();
        if (vfxStoveEffect != null) vfxStoveEffect.Stop();
        isGasOn = false;
    }

    /// <summary>The base keys, "name" always, and "children" with the utensil's record while one stands here.</summary>
    public override JSONNode? ToJSON(JSONNode? node)
    {
        var saved = base.ToJSON(node) ?? node ?? new JSONObject();
        saved["name"] = SceneObject.Name;
        var pot = utensil != null ? utensil : null;
        var record = pot?.ToJSON(null);
        if (record != null) saved["children"] = new JSONArray { record };
        return saved;
    }

    /// <summary>The saved utensil is made at its saved place, lands here again (lighting the gas) and reads its record.</summary>
    public override void FromJSON(JSONNode? node)
    {
        base.FromJSON(node);
        if (node is null || node.IsNull) return;
        var sys = BoundSystem;
        foreach (var element in node["children"].Children)
        {
            if (element.IsNull) continue;
            var made = sys?.GenerateIObject(element);
            if (made == null) continue;
            made.FromJSON(element);
        }
    }

    // A stove never follows a finger: a press on its control scrolls the room like the wall, a tap still reaches it.
    public override void IUpdate()
    {
    }

    public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId) => null;

    public override IObject? OnPointerDrag(Vector2 worldPoint, int pointerId) => null;

    public override IObject? OnPointerUp(Vector2 worldPoint, int pointerId) => null;
}
