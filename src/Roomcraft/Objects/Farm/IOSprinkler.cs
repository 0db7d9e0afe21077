using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Farm;

/// <summary>
/// The hand sprinkler: held, it tilts and sprays; over a soil patch it waters the plant until it is complete, over a
/// harvest field it waters the seed.
/// </summary>
public class IOSprinkler : IOFarmTool
{
    public const float HeldTilt = 40f;

    public ParticleSystem? sprinkleEffect;

    public override void Init()
    {
        base.Init();
        onReleaseFilter.RemoveInteractors(ID.DUSTBIN);
        onReleaseFilter.AddInteractors(ID.HARVESTFIELD, ID.GROWABLEFIELD);
        sprinkleEffect?.Stop();
    }

    public override bool OnHoverEnter(IEntity interactor)
    {
        ArgumentNullException.ThrowIfNull(interactor);
        if (interactor is IOHarvestField)
        {
            Log.Info("sprinkler on hover enter");
            return true;
        }
        if (interactor is IGrowingField field && !field.IsPlantReady()) return true;
        return base.OnHoverEnter(interactor);
    }

    /// <summary>Waters one frame; over a patch the hover ends by itself on the frame the plant is complete.</summary>
    public override bool OnHover(IEntity interactor)
    {
        if (interactor is IOHarvestField harvest)
        {
            Log.Debug("sprinkler on hover");
            harvest.StartGrowing();
            return true;
        }
        if (interactor is IEGrowableField field) return !field.CultivateGrowable();
        return base.OnHover(interactor);
    }

    protected override void OnPickedUp()
    {
        Tilt(HeldTilt);
        sprinkleEffect?.Play();
    }

    protected override void OnLetGo()
    {
        Tilt(0f);
        sprinkleEffect?.Stop();
    }
}
