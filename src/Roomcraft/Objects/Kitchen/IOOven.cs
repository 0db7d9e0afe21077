using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;
using Roomcraft.Objects.Taps;

namespace Roomcraft.Objects.Kitchen;

/// <summary>
/// An oven: a basket that cooks the food inside. With a door, food goes in while the door is open and cooks while it
/// is closed; without one it takes and cooks food whenever it is on. Its record is a basket's.
/// </summary>
public class IOOven : IOBasket
{
    /// <summary>The door, or none for an oven without one.</summary>
    public IOAnimatedDoor? ovenDoor;

    /// <summary>Plays while the oven cooks something; may be absent.</summary>
    public ParticleSystem? cookingParticle;

    /// <summary>Whether the oven takes food: authored for an oven without a door, the door's state (open) otherwise.</summary>
    public bool isOn;

    /// <summary>The flame of an oven without a door, burning while it is on.</summary>
    public ParticleSystem? flameVfx;

    /// <summary>The food in the oven, in arrival order; none before Init.</summary>
    [NonSerializedField] public List<IOEatable>? eatables;

    public override void Init()
    {
        base.Init();
        onReleaseFilter.AddInteractors(ID.EATABLE);
        if (cookingParticle != null) cookingParticle.Stop();
        eatables = new List<IOEatable>();
        if (isOn && ovenDoor == null && flameVfx != null) flameVfx.Play();
        if (ovenDoor != null)
        {
            ovenDoor.OnTapped -= OvenStateChanged;
            ovenDoor.OnTapped += OvenStateChanged;
        }
    }

    protected override void OnDestroy()
    {
        if (ovenDoor is not null) ovenDoor.OnTapped -= OvenStateChanged;
        base.OnDestroy();
    }

    /// <summary>
    /// Food that fits goes in while the oven is on. A room being rebuilt puts back what the oven held whether it is on or
    /// not (behind a closed door), so it comes back in its place.
    /// </summary>
    public override bool OnHandleInteractee(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        bool restoring = BoundSystem is { IsRoomBuilding: true };
        if ((!isOn && !restoring) || interactee is not IOEatable food) return false;
        if (!base.OnHandleInteractee(interactee)) return false;
        if (eatables != null && !eatables.Contains(food)) eatables.Add(food);
        return true;
    }

    /// <summary>Food put back into the oven by a rebuild is listed too, so that closing the door cooks it.</summary>
    public override void OnChildAttached(IEntity child)
    {
        base.OnChildAttached(child);
        if (child is IOEatable food && eatables != null && !eatables.Contains(food)) eatables.Add(food);
    }

    /// <summary>Without a door, food that has arrived starts cooking at once.</summary>
    public override void OnObjectPlaced(IObject obj)
    {
        base.OnObjectPlaced(obj);
        if (ovenDoor != null || obj is not IOEatable food) return;
        if (cookingParticle != null) cookingParticle.Play();
        food.StartPreparing();
    }

    /// <summary>The door opened (the oven takes food, the cooking stops) or closed (what is inside cooks).</summary>
    public void OvenStateChanged(int doorState)
    {
        if (eatables == null) return;
        isOn = doorState == 1;
        if (isOn) StopCooking();
        else StartCooking();
    }

    public void StartCooking()
    {
        if (eatables == null) return;
        if (cookingParticle != null && eatables.Count > 0) cookingParticle.Play();
        foreach (var food in eatables)
            if (food != null) food.StartPreparing();
    }

    public void StopCooking()
    {
        if (cookingParticle != null) cookingParticle.Stop();
        if (eatables == null) return;
        foreach (var food in eatables)
            if (food != null) food.StopPreparing();
    }

    /// <summary>Food taken out stops cooking; an oven without a door stops its steam with the last one.</summary>
    public override void OnChildRemoved(IEntity removed)
    {
        base.OnChildRemoved(removed);
        if (removed is not IOEatable food || eatables == null || !eatables.Remove(food)) return;
        food.StopPreparing();
        if (ovenDoor == null && isOn && eatables.Count == 0 && cookingParticle != null) cookingParticle.Stop();
    }
}
