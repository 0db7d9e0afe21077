using System.Collections;
using System.Numerics;
using Roomcraft.Characters;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Core.Hover;
using Roomcraft.Engine;
using Roomcraft.Objects.Holders;

namespace Roomcraft.Objects.Kitchen;

/// <summary>
/// A piece of food (kind EATABLE), a stack item. It cooks while a cooker keeps its routine going: every 1.4 s its state
/// steps from Raw to Cooking, Cooked and Burned and its picture darkens. Food with a cut picture piles up, each piece
/// showing its cut look; dragged over a character's mouth it opens the mouth. The cooking state is not saved: food
/// comes back Raw.
/// </summary>
public class IOEatable : IOStack, ISpriteChangeable
{
    /// <summary>Seconds of cooking from one state to the next.</summary>
    public const float CookingInterval = 1.4f;

    /// <summary>How long food takes to shrink into a mouth.</summary>
    public const float EatingDuration = 0.25f;

    bool ISpriteChangeable.ChangesInSteps => false;

    bool ISpriteChangeable.ChangeSprite()
    {
        ChangeSpriteOnStacked();
        return true;
    }

    /// <summary>The current cooking state (an <see cref="EatableState"/> value).</summary>
    [NonSerializedField] public int eatableState;

    /// <summary>The food's colour in eating effects.</summary>
    public Color eatableColor = Color.White;

    /// <summary>Shows the food; its colour carries the cooking tint. The object's own renderer when not set.</summary>
    public SpriteRenderer? eatableRenderer;

    /// <summary>The picture shown once the food is part of a pile; food without one does not pile.</summary>
    public Sprite? cuttingSprite;

    /// <summary>The running cooking routine, or none.</summary>
    [NonSerializedField] public Routine? prepareCoroutine;

    /// <summary>Set when the food has burned: it never cooks again.</summary>
    [NonSerializedField] public bool isCooked;

    /// <summary>Set once the food has started shrinking into a mouth.</summary>
    [NonSerializedField] private bool beingEaten;

    public Color EatableColor => eatableColor;

    /// <summary>Whether the food is shrinking into a mouth (out of reach of fingers and drops).</summary>
    public bool IsBeingEaten => beingEaten;

    public override void Init()
    {
        base.Init();
        id = ID.EATABLE;
        if (eatableRenderer == null) eatableRenderer = spriteRenderer;
        UpdateEatableState(EatableState.Raw);
        onReleaseFilter.AddInteractors(
            ID.CHARACTER_MOUTH, ID.SIMPLE_PLATE, ID.UTENSILS, ID.EATABLE, ID.SIMPLE_PET_MOUTH, ID.SANTA);
    }

    // ---- cooking ----------------------------------------------------------------------------------------------------

    /// <summary>Stores the state and tints the picture: each channel 1 − 0.55 × clamp01(state × 0.25).</summary>
    public void UpdateEatableState(int state)
    {
        eatableState = state;
        float t = Mathx.Clamp01(state * 0.25f);
        float c = 1f - 0.55f * t;
        if (eatableRenderer != null) eatableRenderer.Color = new Color(c, c, c, 1f);
    }

    /// <summary>Starts cooking afresh from the current state (a running routine stops first).</summary>
    public void StartPreparing()
    {
        if (prepareCoroutine != null) StopRoutine(prepareCoroutine);
        prepareCoroutine = StartRoutine(Prepare());
    }

    /// <summary>Stops cooking; the state stays.</summary>
    public void StopPreparing()
    {
        if (prepareCoroutine != null) StopRoutine(prepareCoroutine);
        prepareCoroutine = null;
    }

    private IEnumerator Prepare()
    {
        yield return null;
        float elapsed = 0f;
        float nextChange = CookingInterval;
        int counter = eatableState;
        if (counter >= EatableState.Burned)
        {
            prepareCoroutine = null;
            yield break;
        }
        while (true)
        {
            if (isCooked)
            {
                prepareCoroutine = null;
                yield break;
            }
            elapsed += Time.DeltaTime;
            if (elapsed > nextChange)
            {
                nextChange += CookingInterval;
                counter++;
                UpdateEatableState(counter);
                if (counter == EatableState.Burned) isCooked = true;
            }
            yield return null;
        }
    }

    // ---- cutting and piles ----------------------------------------------------------------------------------------------

    /// <summary>Shows the cut picture and fits the colliders to it, when the food has one.</summary>
    public virtual void ChangeSpriteOnStacked()
    {
        if (eatableRenderer == null || cuttingSprite == null) return;
        eatableRenderer.Sprite = cuttingSprite;
        SetColliderSize();
    }

    /// <summary>
    /// The main box takes the size of the shown picture's bounds, centred on the picture across and standing on the box's
    /// lower edge as it was (a piece cut where it lies stays on what it lies on, and comes back there); the touch and
    /// interactee colliders take copies of that box.
    /// </summary>
    public void SetColliderSize()
    {
        var box = MainCollider;
        var sprite = eatableRenderer != null ? eatableRenderer.Sprite : null;
        if (box == null || sprite == null) return;
        var bounds = sprite.Bounds;
        float bottom = box.Offset.Y - box.Size.Y * 0.5f;
        box.Size = new Vector2(bounds.Size.X, bounds.Size.Y);
        box.Offset = new Vector2(bounds.Center.X, bottom + bounds.Size.Y * 0.5f);
        Roomcraft.Objects.Taps.TouchShape.Copy(TouchCollider, box, Name);
        Roomcraft.Objects.Taps.TouchShape.Copy(InteracteeCollider, box, Name);
    }

    /// <summary>
    /// Food let go over this one: refused when the merge table pairs the two (the merge takes over), when it comes from
    /// below a loose food, when this food is in a hand, a basket or on a shelf, when it is not food or is food that does
    /// not pile; a pile passes it up to its top. Otherwise both show their cut pictures, with a poof, and it goes on top.
    /// </summary>
    public override bool OnHandleInteractee(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        var sys = BoundSystem;
        if (sys != null && sys.mergerSystem != null && sys.mergerSystem.CanMerge(interactee, this)) return false;
        if (interactee.Bottom < Bottom && !IsStacked) return false;
        if (Parent is CharacterHand or IOBasket or IEShelf) return false;
        if (interactee.id != ID.EATABLE) return false;
        if (interactee is IOEatable { cuttingSprite: null }) return false;
        // Only stack items pile (the stacking rule refuses the rest): nothing to poof for.
        if (interactee is not IOStack) return false;
        if (ReferenceEquals(interactee, this) || Transform.IsChildOf(interactee.Transform)) return false;
        var above = StackedChild;
        // The piece lying here, let go where it lies (a rebuilt room), is taken again without a poof.
        bool again = above != null && ReferenceEquals(above, interactee);
        if (above != null && !again) return above.OnHandleInteractee(interactee);

        var poof = sys?.mergerScriptable?.poofParticle;
        if (poof != null && !again && !SceneIsLoading)
        {
            var burst = Instantiate(poof, Transform.Position, Quaternion.Identity, Transform);
            var effect = burst.GetComponent<ParticleSystem>();
            if (effect != null) effect.Play();
        }
        if (interactee is IOEatable food) food.ChangeSpriteOnStacked();
        ChangeSpriteOnStacked();
        return base.OnHandleInteractee(interactee);
    }

    // ---- mouths -------------------------------------------------------------------------------------------------------

    /// <summary>Over a character's mouth the food opens it and hovers it.</summary>
    public override bool OnHoverEnter(IEntity interactor)
    {
        ArgumentNullException.ThrowIfNull(interactor);
        if (interactor is CharacterMouth mouth)
        {
            mouth.OpenMouth(this);
            return true;
        }
        return base.OnHoverEnter(interactor);
    }

    public override void OnHoverExit(IEntity interactor)
    {
        ArgumentNullException.ThrowIfNull(interactor);
        if (interactor is CharacterMouth mouth) mouth.CloseMouth(this);
        base.OnHoverExit(interactor);
    }

    /// <summary>
    /// A mouth eats the food: it goes to <paramref name="mouthPoint"/>, stops cooking and switches its colliders off (no
    /// finger can take it any more, nothing can be dropped on it), shrinks to nothing in <see cref="EatingDuration"/> and
    /// is destroyed. Once started it cannot be undone; a second call changes nothing.
    /// </summary>
    public void ShrinkIntoMouth(Vector3 mouthPoint)
    {
        if (beingEaten) return;
        beingEaten = true;
        StopPreparing();
        StopMove();
        ToggleAllColliders(false);
        Transform.Position = mouthPoint;
        Transform.TweenScale(Vector3.Zero, EatingDuration).OnComplete(DestroyGameObject);
    }
}
