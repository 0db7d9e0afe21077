/*
 * Entering a field only accepts the hover by the field's id; the digging happens in OnHover, which
 * picks the call by the field's type. Both kinds of ground end in PlayDig, and leaving a harvest
 * field resets it.
 */
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Farm;

/// <summary>
/// The shovel (kind SHOVEL): held over a soil patch it prepares it, over a harvest field it digs it, playing its dig
/// ("anim0") when the ground gives.
/// </summary>
public class IOShovel : IOFarmTool
{
    public const string DigState = "anim0";

    public Animator? animator;

    public override void Init()
    {
        base.Init();
        id = ID.SHOVEL;
        onReleaseFilter.RemoveInteractors(ID.DUSTBIN);
        onReleaseFilter.AddInteractors(ID.HARVESTFIELD, ID.LADLE_STAND, ID.GROWABLEFIELD);
        // An animator that is already set is kept; only a null one is looked up.
        if (animator == null) animator = SceneObject.GetComponentInChildren<Animator>();
    }

    public override bool OnHoverEnter(IEntity interactor)
    {
        ArgumentNullException.ThrowIfNull(interactor);
        if (interactor.id is ID.HARVESTFIELD or ID.GROWABLEFIELD)
        {
            Log.Info("shovel on hover enter");
            return true;
        }
        return base.OnHoverEnter(interactor);
    }

    public override bool OnHover(IEntity interactor)
    {
        if (interactor is IOHarvestField harvest)
        {
            Log.Debug("shovel on hover");
            // The dig is handed over as a callback, so the field decides when it plays; a patch
            // instead answers with a bool.
            harvest.HarvestField(PlayDig);
            return true;
        }
        if (interactor is IGrowingField field)
        {
            if (field.PrepareField()) PlayDig();
            return true;
        }
        return base.OnHover(interactor);
    }

    public override void OnHoverExit(IEntity interactor)
    {
        base.OnHoverExit(interactor);
        Log.Info("shovel on hover exit");
        if (interactor is IOHarvestField harvest) harvest.ResetHarvestField();
    }

    /// <summary>
    /// Without an animator this does nothing, and the field calls still run.
    /// </summary>
    private void PlayDig() => animator?.Play(DigState, 0, 0f);
}
