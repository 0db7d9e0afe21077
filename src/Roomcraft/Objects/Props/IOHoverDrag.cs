using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Props;

/// <summary>
/// A carried "operator" that works on one kind of thing: held over it, it sparkles and plays its animation and tells
/// an <see cref="IOHoverModify"/> that it is being worked on; taken away, it stops.
/// </summary>
public class IOHoverDrag : IOSimple
{
    /// <summary>Its own kind.</summary>
    public int selfID = ID.SIMPLE;

    /// <summary>The one kind it works on.</summary>
    public int interactorID;

    /// <summary>May it be let go onto what any prop may be let go onto?</summary>
    public bool canInteractWithRegularElements = true;

    public bool playEffectOnEnter;

    public ParticleSystem? particleEffect;

    public bool playAnimationOnEnter;

    public Animator? animator;

    public override void Init()
    {
        base.Init();
        id = selfID;
        if (!canInteractWithRegularElements) onReleaseFilter.Reset();
        onReleaseFilter.AddInteractors(interactorID);
        if (playEffectOnEnter && particleEffect != null) particleEffect.Stop();
    }

    public override bool OnHoverEnter(IEntity interactor)
    {
        ArgumentNullException.ThrowIfNull(interactor);
        if (interactor.id != interactorID) return false;
        if (interactor is IOHoverModify modify) modify.HoverEnterDetected();
        StartSelfChange(interactor);
        return true;
    }

    public override void OnHoverExit(IEntity interactor)
    {
        ArgumentNullException.ThrowIfNull(interactor);
        if (interactor.id != interactorID) return;
        if (interactor is IOHoverModify modify) modify.HoverExitDetected();
        StopSelfChange(interactor);
    }

    public virtual void StartSelfChange(IEntity interactor)
    {
        if (playEffectOnEnter && particleEffect != null) particleEffect.Play();
        if (playAnimationOnEnter && animator != null) animator.Play("anim1");
    }

    public virtual void StopSelfChange(IEntity interactor)
    {
        if (playEffectOnEnter && particleEffect != null) particleEffect.Stop();
        if (playAnimationOnEnter && animator != null) animator.Play("anim0");
    }
}
