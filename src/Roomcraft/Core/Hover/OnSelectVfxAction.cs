/*
 * Ties a particle effect to the tool's pick-up and release events, which Init subscribes to,
 * rather than to hovering. The hover methods accept everything and do nothing else, so this action
 * never makes the tool refuse an entity.
 */
using Roomcraft.Characters;
using Roomcraft.Core.Entities;
using Roomcraft.Core.Systems;
using Roomcraft.Engine;

namespace Roomcraft.Core.Hover;

/// <summary>An effect that plays from the pick-up to the drop (and on in a character's hand when so set).</summary>
public class OnSelectVfxAction : HoverAction
{
    public ParticleSystem? vfxEffect;

    public bool playOnCharacterHand;

    public override void Init(InteractiveSystem? interactiveSystem, IOHover hoverObject)
    {
        base.Init(interactiveSystem, hoverObject);
        hoverObject.OnAfterEntitySelect += Selected;
        hoverObject.OnAfterEntityReleased += Released;
    }

    private void Selected()
    {
        if (vfxEffect != null) vfxEffect.Play();
    }

    private void Released(IEntity? landedOn)
    {
        // Raised once the release is resolved, so landedOn is the tool's parent at that point;
        // null or a kind other than CHARACTER_HAND falls through to the stop.
        if (playOnCharacterHand && landedOn != null && landedOn.id == ID.CHARACTER_HAND) return;
        StopEffect(vfxEffect);
    }

    public override bool OnEnter(IObject interactee, IEntity interactor) => true;

    public override bool OnHover(IObject interactee, IEntity interactor) => true;

    public override void OnExit(IObject interactee, IEntity interactor) { }
}
