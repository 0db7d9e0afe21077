/*
 * Turns the tool's hover calls into picture changes on the entity below it, and lets
 * ChangeSprite's result decide whether the hover goes on.
 */
using Roomcraft.Characters;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;
using Roomcraft.Objects.Props;
using Roomcraft.Objects;

namespace Roomcraft.Core.Hover;

/// <summary>Food under the tool shows its cut picture; a statue is carved one step per <see cref="timeToChangeSprite"/> of hovering.</summary>
public class SpriteChangeHoverAction : HoverAction
{
    public float timeToChangeSprite = 1f;

    [NonSerializedField] public float timer;

    public override bool OnEnter(IObject interactee, IEntity interactor) => interactor is ISpriteChangeable;

    public override bool OnHover(IObject interactee, IEntity interactor)
    {
        if (interactor is not ISpriteChangeable changeable) return false;
        // Without steps, a change is tried on each call until false ends the hover.
        if (!changeable.ChangesInSteps) return changeable.ChangeSprite();
        timer += Time.DeltaTime;
        // With an interval of 1 and frames of 0.4, the third call reaches 1.2 and changes the
        // picture; the reset drops the extra 0.2.
        if (timer <= timeToChangeSprite) return true;
        timer = 0f;
        return changeable.ChangeSprite();
    }

    public override void OnExit(IObject interactee, IEntity interactor)
    {
        if (interactor is ISpriteChangeable { ChangesInSteps: true }) timer = 0f;
    }
}
