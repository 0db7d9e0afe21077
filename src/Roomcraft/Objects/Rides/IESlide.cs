using System.Collections;
using System.Numerics;
using Roomcraft.Characters;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Rides;

/// <summary>
/// A slide (kind SLIDE) for one rider at a time: a rider let go on it is carried to the top, slides down to the foot
/// (untouchable on the way) and, when it is a character, stands up on what lies under the foot.
/// </summary>
public class IESlide : IEntity
{
    /// <summary>Share of the way the move to the top goes each frame.</summary>
    public const float ClimbStep = 0.1f;

    /// <summary>The top of the slide.</summary>
    public Transform? moveFrom;

    /// <summary>The foot of the slide, in the same local space as the rider under <see cref="content"/>.</summary>
    public Transform? moveTo;

    /// <summary>What the rider hangs under.</summary>
    public Transform? content;

    /// <summary>Share of the slide covered per second, before the easing.</summary>
    public float speed = 1f;

    /// <summary>Played as the slide starts.</summary>
    public string slideAudio = "";

    /// <summary>Takes characters only.</summary>
    public bool onlyCharacter;

    /// <summary>The rider, or none: the slide is free.</summary>
    [NonSerializedField] public IObject? obj;

    // The slide down has begun: the rider is past the point where taking it off frees the slide.
    private bool sliding;

    public override void Init() => id = ID.SLIDE;

    /// <summary>Takes one rider, unless one rides already or it takes characters only and this is none; the rider goes up to the top.</summary>
    public override bool OnHandleInteractee(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        if (obj != null) return false;
        if (onlyCharacter && interactee.id != ID.CHARACTER) return false;
        interactee.SetParent(this, content);
        obj = interactee;
        sliding = false;
        var lerp = LerpFunction.GetLerpFunction(EasingFunction.Linear, ClimbStep);
        lerp.OnFinish += CharacterPlaced;
        var top = moveFrom != null ? moveFrom.Position : interactee.Transform.Position;
        interactee.MoveTo(top, lerp, isLocal: false);
        return true;
    }

    /// <summary>The rider has reached the top: down it goes.</summary>
    public void CharacterPlaced(IObject character)
    {
        if (!ReferenceEquals(character, obj)) return;
        StartRoutine(StartSliding(character));
    }

    /// <summary>From the top to the foot, eased in and out, with the rider's colliders off so that nothing can take it on the way.</summary>
    public IEnumerator StartSliding(IObject character)
    {
        sliding = true;
        var start = character.LocalPosition;
        var end = moveTo != null ? moveTo.LocalPosition : start;
        character.ToggleAllColliders(false);
        if (!string.IsNullOrEmpty(slideAudio)) ISystem?.Audio?.PlayOneShot(slideAudio, 1f);
        float dx = 0f;
        while (dx <= 1f)
        {
            dx += Time.DeltaTime * speed;
            float a = Mathx.Clamp01(Easing.Evaluate(EasingKind.EaseInOutQuad, 0f, 1f, Mathx.Clamp01(dx)));
            if (!EngineObject.Alive(character)) yield break;
            character.LocalPosition = start + (end - start) * a;
            yield return null;
        }
        character.ToggleAllColliders(true);
        OnSlideEnded(character);
    }

    /// <summary>At the foot: a character stands up and is let go there, so the floor takes it; the slide is free again.</summary>
    public void OnSlideEnded(IObject character)
    {
        ArgumentNullException.ThrowIfNull(character);
        obj = null;
        sliding = false;
        if (character is not CharacterBehaviour rider) return;
        rider.SetParent(null);
        rider.ChangeStateTo("Stand");
        rider.OnReleased();
    }

    /// <summary>A rider taken off on its way to the top frees the slide (the slide down, once begun, ends by itself).</summary>
    public override void OnChildRemoved(IEntity child)
    {
        base.OnChildRemoved(child);
        if (!sliding && obj != null && ReferenceEquals(child, obj)) obj = null;
    }
}
