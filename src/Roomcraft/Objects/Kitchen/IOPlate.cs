using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;
using Roomcraft.Objects.Holders;
using Roomcraft.Objects.Taps;

namespace Roomcraft.Objects.Kitchen;

/// <summary>
/// A plate (kind SIMPLE_PLATE): a stack item that holds food at small offsets on its stack line, piles with other
/// plates and foams, while empty, under a running water tap. Its record keeps the food on it.
/// </summary>
public class IOPlate : IOStack
{
    /// <summary>How far to either side of the middle food may lie.</summary>
    public const float FoodSpread = 0.1f;

    /// <summary>The food on the plate, in arrival order.</summary>
    [NonSerializedField] public List<IOEatable> eatables = new();

    /// <summary>The foam, made the first time the plate is held under running water.</summary>
    [NonSerializedField] public ParticleSystem? foamEffect;

    public List<IOEatable> Eatables => eatables;

    public override bool CarriesObjects => true;

    /// <summary>Whether at least one food lies on the plate.</summary>
    public bool IsEatablePresent => eatables.Exists(static e => e != null);

    public override void Init()
    {
        base.Init();
        id = ID.SIMPLE_PLATE;
        eatables = new List<IOEatable>();
        onReleaseFilter.AddInteractors(ID.OVEN, ID.STOVE, ID.SIMPLE_PLATE, ID.WATERTAP);
    }

    /// <summary>
    /// Food goes onto the plate (onto the top plate of a pile); a plate is refused while food lies here; anything else
    /// follows the stacking rule.
    /// </summary>
    public override bool OnHandleInteractee(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        if (interactee is IOEatable food)
        {
            var above = StackedChild;
            if (above != null) return above.OnHandleInteractee(food);
            PlaceEatable(food);
            return true;
        }
        if (interactee is IOPlate && IsEatablePresent) return false;
        return base.OnHandleInteractee(interactee);
    }

    /// <summary>
    /// The food goes onto the stack line, a little to one side and in front (where it already lies within that, it stays
    /// there), under the plate.
    /// </summary>
    public void PlaceEatable(IOEatable food)
    {
        ArgumentNullException.ThrowIfNull(food);
        var now = Transform.InverseTransformPoint(food.Transform.Position);
        float x = FoodPlacement.KeepOrPick(now.X, -FoodSpread, FoodSpread);
        float z = FoodPlacement.KeepOrPick(now.Z, -0.1f, -0.05f);
        float worldY = food.PositionAfterSettingBottom(Transform.Position.Y + stackLine).Y;
        var world = Transform.TransformPoint(new Vector3(x, 0f, z));
        food.SetParent(this);
        var local = Transform.InverseTransformPoint(new Vector3(world.X, worldY, world.Z));
        food.MoveTo(new Vector3(x, local.Y, z), null, isLocal: true);
    }

    public override void OnChildAttached(IEntity child)
    {
        base.OnChildAttached(child);
        if (child is not IOEatable food || eatables.Contains(food)) return;
        eatables.Add(food);
        food.LocalRotationLerped = Quaternion.Identity;
    }

    public override void OnChildRemoved(IEntity child)
    {
        base.OnChildRemoved(child);
        if (child is not IOEatable food || !eatables.Remove(food)) return;
        food.LocalRotationLerped = Quaternion.Identity;
    }

    /// <summary>An empty plate held under a running water tap foams.</summary>
    public override bool OnHoverEnter(IEntity interactor)
    {
        ArgumentNullException.ThrowIfNull(interactor);
        if (interactor is IOWaterTap { CurrentState: 1 } && !IsEatablePresent)
        {
            if (foamEffect == null) foamEffect = Foam.Make(this, new Vector3(0f, stackLine, -0.1f));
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

    /// <summary>
    /// The stack item's record and "children": the record of each food on the plate in order (JSON null for one that
    /// gives none, so the places stay aligned).
    /// </summary>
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

    /// <summary>The pile on the plate, then each saved food made at its saved place (it lands on the plate) and given its record.</summary>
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
