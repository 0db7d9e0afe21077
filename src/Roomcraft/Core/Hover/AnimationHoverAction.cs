using Roomcraft.Characters;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;
using Roomcraft.Objects;

namespace Roomcraft.Core.Hover;

/// <summary>Plays "anim1" while the tool hovers and "anim0" when it leaves; an animation event can hit a target.</summary>
public class AnimationHoverAction : HoverAction
{
    public Animator? animator;

    [NonSerializedField] public IEntity? currInteractor;

    public override bool OnEnter(IObject interactee, IEntity interactor)
    {
        if (animator != null) animator.Play("anim1", -1, 0f);
        currInteractor = interactor;
        return true;
    }

    public override bool OnHover(IObject interactee, IEntity interactor) => true;

    public override void OnExit(IObject interactee, IEntity interactor)
    {
        if (animator != null) animator.Play("anim0");
        currInteractor = null;
    }

    /// <summary>Bound to an event of the "anim1" clip: the hovered target takes a hit.</summary>
    public void AnimationCallback()
    {
        if (currInteractor is IHitTarget target && EngineObject.Alive(currInteractor)) target.GetHit();
    }
}
