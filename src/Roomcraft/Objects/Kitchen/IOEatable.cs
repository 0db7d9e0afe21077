using Roomcraft.Core;
using Roomcraft.Core.Hover;
using Roomcraft.Engine;
using Roomcraft.Objects.Holders;

namespace Roomcraft.Objects.Kitchen;

/// <summary>A piece of food (kind EATABLE), a stack item; food with a cut picture shows it once it is part of a pile.</summary>
public class IOEatable : IOStack, ISpriteChangeable
{
    bool ISpriteChangeable.ChangesInSteps => false;

    bool ISpriteChangeable.ChangeSprite()
    {
        ChangeSpriteOnStacked();
        return true;
    }

    /// <summary>The picture shown once the food is part of a pile; food without one does not pile.</summary>
    public Sprite? cuttingSprite;

    public override void Init()
    {
        base.Init();
        id = ID.EATABLE;
    }

    /// <summary>Shows the cut picture, when the food has one.</summary>
    public virtual void ChangeSpriteOnStacked()
    {
        if (spriteRenderer != null && cuttingSprite != null) spriteRenderer.Sprite = cuttingSprite;
    }
}
