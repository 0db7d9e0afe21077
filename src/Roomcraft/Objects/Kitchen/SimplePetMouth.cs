using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Kitchen;

/// <summary>A pet's mouth (kind SIMPLE_PET_MOUTH): food dropped on it is swallowed, with a munch and a burst in the food's colour.</summary>
public class SimplePetMouth : IEntity
{
    /// <summary>Played once for each food eaten.</summary>
    public string eatingAudio = "";

    /// <summary>The burst made at the mouth; may be absent.</summary>
    public SceneObject? eatingEffect;

    /// <summary>Where the mouth opening is, from the entity's position.</summary>
    public Vector2 petMouthPos;

    public override void Init() => id = ID.SIMPLE_PET_MOUTH;

    /// <summary>Food shrinks into the mouth and is gone; anything else is refused.</summary>
    public override bool OnHandleInteractee(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        if (interactee is not IOEatable food) return false;
        var p = Transform.Position;
        food.ShrinkIntoMouth(new Vector3(p.X + petMouthPos.X, p.Y + petMouthPos.Y, p.Z - 0.5f));
        PlayEatingEffect(food.eatableColor);
        return true;
    }

    /// <summary>The munch once, and the burst (when there is one) at the mouth in <paramref name="color"/>.</summary>
    public void PlayEatingEffect(Color color)
    {
        if (!string.IsNullOrEmpty(eatingAudio)) ISystem?.Audio?.PlayOneShot(eatingAudio, 1f);
        if (eatingEffect == null) return;
        var burst = Instantiate(eatingEffect, Transform);
        burst.Transform.LocalPosition = new Vector3(petMouthPos.X, petMouthPos.Y, 0f);
        var effect = burst.GetComponent<ParticleSystem>();
        if (effect == null) return;
        effect.StartColor = color;
        effect.Play();
    }
}
