using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;
using Roomcraft.Engine.UI;
using Roomcraft.Objects.Kitchen;

namespace Roomcraft.Objects.Gifts;

/// <summary>
/// The gift-giving figure (kind SANTA). A timer over its head fills over <see cref="delayBetweenGifts"/> seconds; once
/// full, its sign shows that a gift is ready, and a tap makes it hold out one of its gifts. Taking the gift starts the
/// next wait. Before that a tap only makes it laugh. It eats food let go into its mouth.
/// </summary>
public class IOSanta : IObject
{
    public const string EatingState = "Santa_eating";
    public const string LaughState = "Santa_Laghting";
    public const string LaughState1 = "Santa_Laghting 1";
    public const string GivingState = "Santa_Giving Gift";
    public const string IdleState = "Santa_Idle";

    /// <summary>Seconds food takes to shrink away in the mouth.</summary>
    public const float EatingDuration = 0.5f;

    /// <summary>The templates of the gifts it gives.</summary>
    public IObject[] gifts = [];

    /// <summary>Where a gift is held out.</summary>
    public Transform? giftParent;

    /// <summary>The sign that shows a gift is ready.</summary>
    public Transform? giftReadyTransform;

    /// <summary>The small world canvas of the timer.</summary>
    public Canvas? canvas;

    /// <summary>Its fill shows the waiting time.</summary>
    public Image? timerImage;

    public string sfxSantaLaugh = "sfx_santa laugh";

    public string sfxSantaGift = "sfx_santa gift";

    /// <summary>The gift being held out, or none.</summary>
    [NonSerializedField] public IObject? gift;

    [NonSerializedField] public Animator? animator;

    /// <summary>The game time at which the next gift is ready; 0 at start, so the first is ready at once.</summary>
    [NonSerializedField] public float nextGiftTimer;

    public int delayBetweenGifts = 45;

    [NonSerializedField] private bool readyShown;

    /// <summary>Whether the wait is over.</summary>
    public bool IsGiftReady => Time.CurrentTime >= nextGiftTimer;

    public override void Init()
    {
        base.Init();
        id = ID.SANTA;
        onReleaseFilter.AddInteractors(ID.WALL);
        animator = SceneObject.GetComponentInChildren<Animator>(includeInactive: true);
        var sys = BoundSystem;
        if (canvas != null && sys != null) canvas.WorldCamera = sys.Camera;
        if (giftReadyTransform != null) giftReadyTransform.SceneObject.SetActive(false);
        readyShown = false;
    }

    public override void IUpdate()
    {
        base.IUpdate();
        float now = Time.CurrentTime;
        if (now >= nextGiftTimer)
        {
            if (readyShown) return;
            readyShown = true;
            if (canvas != null) canvas.SceneObject.SetActive(false);
            if (giftReadyTransform != null) giftReadyTransform.SceneObject.SetActive(true);
        }
        else if (timerImage != null && delayBetweenGifts > 0)
        {
            timerImage.FillAmount = Mathx.Clamp01(1f - (nextGiftTimer - now) / delayBetweenGifts);
        }
    }

    /// <summary>The gift held out stays upright while the arm that holds it moves (after the animation's step).</summary>
    protected override void LateUpdate()
    {
        if (gift != null && ReferenceEquals(gift.Parent, this)) gift.Transform.Rotation = Quaternion.Identity;
    }

    /// <summary>Food whose position lies in the mouth area is eaten: it goes out of reach and shrinks away.</summary>
    public override bool OnHandleInteractee(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        if (interactee is not IOEatable food) return false;
        // A room being rebuilt puts its food back where it was left, uneaten.
        if (BoundSystem is { IsRoomBuilding: true }) return false;
        var mouth = InteracteeCollider;
        var p = food.Transform.Position;
        if (mouth == null || !mouth.OverlapPoint(new Vector2(p.X, p.Y))) return false;
        // Eaten food is out of play at once: no finger can take it, nothing is let go onto it, no save writes it.
        food.ToggleAllColliders(false);
        food.SetParent(this);
        food.Transform.TweenScale(Vector3.Zero, EatingDuration).OnComplete(food.DestroyGameObject);
        if (!HoldsGift) PlayAnimation(EatingState);
        return true;
    }

    public override bool OnTap(Vector2 worldPoint, int pointerId)
    {
        if (IsGiftReady)
        {
            InstantiateGift();
        }
        else
        {
            if (!string.IsNullOrEmpty(sfxSantaLaugh)) ISystem?.Audio?.PlayOneShot(sfxSantaLaugh, 1f);
            PlayAnimation(SeededRandom.Shared.Value < 0.5f ? LaughState1 : LaughState);
        }
        return true;
    }

    private bool HoldsGift => giftParent != null && giftParent.ChildCount > 0;

    /// <summary>Holds out one of the gifts, when there are any and none is held out yet. The timer waits until it is taken.</summary>
    public void InstantiateGift()
    {
        if (gifts.Length == 0 || giftParent == null || HoldsGift) return;
        var sys = BoundSystem;
        if (sys == null) return;
        var template = gifts[SeededRandom.Shared.Range(0, gifts.Length)];
        var made = template != null ? MakeFromTemplate(template.SceneObject, giftParent.Position, Quaternion.Identity, giftParent) : null;
        if (made == null)
        {
            Log.Warning($"{Name}: a gift template holds no object; nothing is given.");
            return;
        }
        if (!string.IsNullOrEmpty(sfxSantaGift)) ISystem?.Audio?.PlayOneShot(sfxSantaGift, 1f);
        PlayAnimation(GivingState);
        gift = made;
        made.SetISystem(sys);
        made.SetParent(this, giftParent);
        made.LocalPosition = Vector3.Zero;
    }

    /// <summary>The child took the gift: the figure is idle again and the next wait starts.</summary>
    public override void OnChildRemoved(IEntity child)
    {
        if (gift != null && ReferenceEquals(child, gift))
        {
            gift.Transform.LocalScale = Vector3.One;
            // Taken upright, whatever the arm's pose: a tilted box would not stand where it is put.
            gift.Transform.Rotation = Quaternion.Identity;
            gift = null;
            PlayAnimation(IdleState);
            ResetGiftTimer();
        }
        base.OnChildRemoved(child);
    }

    public void ResetGiftTimer()
    {
        if (canvas != null) canvas.SceneObject.SetActive(true);
        if (giftReadyTransform != null) giftReadyTransform.SceneObject.SetActive(false);
        readyShown = false;
        nextGiftTimer = Time.CurrentTime + delayBetweenGifts;
        if (timerImage != null) timerImage.FillAmount = 0f;
    }

    public void PlayAnimation(string name)
    {
        if (animator != null) animator.Play(name, 0, 0f);
    }
}
