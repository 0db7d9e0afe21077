using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Farm;

/// <summary>
/// The watering can: held, it tilts by <see cref="angle"/> and pours; it waters every soil patch it hovers, each
/// frame, until it leaves it.
/// </summary>
public class WateringCan : IOFarmTool
{
    public ParticleSystem? sprinkleEffect;

    /// <summary>The tilt while held, in degrees.</summary>
    public float angle = 40f;

    [NonSerializedField] public Sprinkler sprinkler = new();

    public override void Init()
    {
        base.Init();
        onReleaseFilter.RemoveInteractors(ID.DUSTBIN);
        onReleaseFilter.AddInteractors(ID.GROWABLEFIELD);
        sprinkleEffect?.Stop();
        sprinkler = new Sprinkler();
    }

    public override bool OnHoverEnter(IEntity interactor)
    {
        ArgumentNullException.ThrowIfNull(interactor);
        if (interactor is IGrowingField field && !field.IsPlantReady())
        {
            sprinkler.AddField(field);
            return true;
        }
        return base.OnHoverEnter(interactor);
    }

    /// <summary>Waters the fields it hovers and keeps hovering, also once the plant is complete.</summary>
    public override bool OnHover(IEntity interactor)
    {
        sprinkler.Watering();
        return base.OnHover(interactor);
    }

    public override void OnHoverExit(IEntity interactor)
    {
        if (interactor is IGrowingField field) sprinkler.RemoveField(field);
        base.OnHoverExit(interactor);
    }

    protected override void OnPickedUp()
    {
        Tilt(angle);
        sprinkleEffect?.Play();
    }

    protected override void OnLetGo()
    {
        Tilt(0f);
        sprinkleEffect?.Stop();
    }
}
