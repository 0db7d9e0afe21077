using System.Numerics;
using Roomcraft.Characters;
using Roomcraft.Core.Entities;
using Roomcraft.Core.Systems;
using Roomcraft.Engine;
using Roomcraft.Objects.Kitchen;
using Roomcraft.Objects.Props;
using Roomcraft.Objects;

namespace Roomcraft.Core.Hover;

/// <summary>Food under the tool shows its cut picture; a statue is carved one step per <see cref="timeToChangeSprite"/> of hovering.</summary>
public class SpriteChangeHoverAction : HoverAction
{
    public float timeToChangeSprite = 1f;

    [NonSerializedField] public float timer;

    public override bool OnEnter(IObject interactee, IEntity interactor) => interactor is IOEatable or IOSculpture;

    public override bool OnHover(IObject interactee, IEntity interactor)
    {
        switch (interactor)
        {
            case IOEatable food:
                food.ChangeSpriteOnStacked();
                return true;
            case IOSculpture sculpture:
                timer += Time.DeltaTime;
                if (timer <= timeToChangeSprite) return true;
                timer = 0f;
                return sculpture.ChangeSprite();
            default:
                return false;
        }
    }

    public override void OnExit(IObject interactee, IEntity interactor)
    {
        if (interactor is IOSculpture) timer = 0f;
    }
}
