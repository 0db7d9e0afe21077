using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;
using Roomcraft.Objects.Taps;

namespace Roomcraft.Objects.Kitchen;

/// <summary>
/// A pot or pan (kind UTENSILS): it holds food at its base point (shrinking food that is too wide), cooks it while it
/// stands on a lit stove and foams under a running water tap. Its record keeps the food in it.
/// </summary>
public class IOUtensils : IOSimple
{
    /// <summary>How far to either side of the base point food may lie.</summary>
    public const float FoodSpread = 0.1f;

    /// <summary>Where food sits, in the utensil's local space.</summary>
    public Vector3 basePoint;

    /// <summary>Plays while the utensil cooks something; may be absent.</summary>
    public ParticleSystem? cookingParticle;

    /// <summary>The widest food that fits unscaled.</summary>
    public float utensilWidth = 1f;

    /// <summary>The foam, made the first time the utensil is held under running water.</summary>
    [NonSerializedField] public ParticleSystem? foamEffect;

    /// <summary>The food in the utensil, in arrival order.</summary>
    [NonSerializedField] public List<IOEatable> eatables = new();

    /// <summary>Whether the utensil stands on a lit stove.</summary>
    [NonSerializedField] public bool isCooking;

    /// <summary>The base point's x: stoves line the utensil up by it.</summary>
    public float xOffset => basePoint.X;

    public override bool CarriesObjects => true;

    public override void Init()
    {
        base.Init();
        id = ID.UTENSILS;
        onReleaseFilter.AddInteractors(ID.STOVE, ID.WATERTAP);
        eatables = new List<IOEatable>();
        if (cookingParticle != null) cookingParticle.Stop();
    }

    /// <summary>
    /// Food goes in at the base point, a little to one side (where it already lies within that, it stays there), shrunk
    /// to fit when it is too wide. Anything that is not food is refused.
    /// </summary>
    public override bool OnHandleInteractee(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        // Only food that cooks goes in: a hover tool of the food kind is left to the room's combinations.
        if (interactee.id != ID.EATABLE || interactee is not IOEatable food) return false;
        float s = HandleScaling(food);
        var now = Transform.InverseTransformPoint(food.Transform.Position);
        float x = FoodPlacement.KeepOrPick(now.X, basePoint.X - FoodSpread, basePoint.X + FoodSpread);
        food.SetParent(this);
        float y = FoodPlacement.LocalYForBottom(food, basePoint.Y, s);
        food.MoveTo(new Vector3(x, y, basePoint.Z), null, isLocal: true);
        if (!eatables.Contains(food)) eatables.Add(food);
        return true;
    }

    /// <summary>
    /// 1 for an object narrower than <see cref="utensilWidth"/>; else the object is eased to the scale
    /// utensilWidth / (width + 0.1), which is returned.
    /// </summary>
    public float HandleScaling(IObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        float width = obj.Width;
        if (width < utensilWidth) return 1f;
        float s = utensilWidth / (width + 0.1f);
        obj.LocalScaleLerped = new Vector3(s, s, 1f);
        return s;
    }

    /// <summary>The utensil stands on a lit stove: everything in it cooks.</summary>
    public void StartCooking()
    {
        isCooking = true;
        if (cookingParticle != null && eatables.Count > 0) cookingParticle.Play();
        foreach (var food in eatables)
            if (food != null) food.StartPreparing();
    }

    public void StopCooking()
    {
        isCooking = false;
        if (cookingParticle != null) cookingParticle.Stop();
        foreach (var food in eatables)
            if (food != null) food.StopPreparing();
    }

    public override void OnChildAttached(IEntity child)
    {
        base.OnChildAttached(child);
        if (child.id != ID.EATABLE || !isCooking || child is not IOEatable food) return;
        if (cookingParticle != null) cookingParticle.Play();
        food.StartPreparing();
    }

    /// <summary>Food taken out stops cooking and gets its own size back; with the last one the steam stops.</summary>
    public override void OnChildRemoved(IEntity child)
    {
        base.OnChildRemoved(child);
        if (child is not IOEatable food || !eatables.Remove(food)) return;
        food.StopPreparing();
        food.LocalScaleLerped = Vector3.One;
        if (eatables.Count == 0 && cookingParticle != null) cookingParticle.Stop();
    }

    /// <summary>The utensil held under a running water tap foams, with food in it or not.</summary>
    public override bool OnHoverEnter(IEntity interactor)
    {
        ArgumentNullException.ThrowIfNull(interactor);
        if (interactor is IOWaterTap { CurrentState: 1 })
        {
            if (foamEffect == null) foamEffect = Foam.Make(this, basePoint);
            if (foamEffect != null) foamEffect.Play();
            return true;
        }
        return base.OnHoverEnter(interactor);
    }

    public override void OnHoverExit(IEntity interactor)
    {
        ArgumentNullException.ThrowIfNull(interactor);
        if (interactor is IOWaterTap && foamEffect != null) foamEffect.Stop();
        base.OnHoverExit(interactor);
    }

    /// <summary>The base keys and "children": the record of each food in it, in order (JSON null for one that gives none).</summary>
    public override JSONNode? ToJSON(JSONNode? node)
    {
        var saved = base.ToJSON(node);
        if (saved == null) return null;
        var children = new JSONArray();
        foreach (var food in eatables)
        {
            // Food put away (the pair of a merge is hidden where it stood) is out of play and not kept.
            if (food == null || !food.SceneObject.ActiveSelf) continue;
            children.Add(food.ToJSON(null) ?? new JSONNull());
        }
        saved["children"] = children;
        return saved;
    }

    /// <summary>Each saved food made at its saved place (it lands in the utensil again) and given its record.</summary>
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
}
