using System.Numerics;
using Roomcraft.Characters;
using Roomcraft.Core.Systems;
using Roomcraft.Engine;
using Roomcraft.Objects;

namespace Roomcraft.Core.Entities;

/// <summary>
/// One reaction of a hover tool, on the tool's object or a descendant: it hears the tool start hovering an entity
/// (and may refuse), each hover step (and may end it) and the end of the hover.
/// </summary>
public abstract class HoverAction : Behaviour
{
    /// <summary>The tool's room.</summary>
    [NonSerializedField] public InteractiveSystem? iSystem;

    /// <summary>The tool that owns the action.</summary>
    [NonSerializedField] public IOHover? hoverEntity;

    public virtual void Init(InteractiveSystem? interactiveSystem, IOHover hoverObject)
    {
        iSystem = interactiveSystem;
        hoverEntity = hoverObject;
    }

    /// <summary>Called at set-up with the tool's kind.</summary>
    public virtual void AddData(ID.HoverID entityID) { }

    /// <summary>The tool (<paramref name="interactee"/>) starts hovering <paramref name="interactor"/>; true accepts.</summary>
    public abstract bool OnEnter(IObject interactee, IEntity interactor);

    /// <summary>The hover goes on; false ends it.</summary>
    public abstract bool OnHover(IObject interactee, IEntity interactor);

    public abstract void OnExit(IObject interactee, IEntity interactor);

    /// <summary>
    /// The tool's effect per interactor kind from the hover table, each made under this action's object at
    /// <paramref name="spawnPosition"/> and stopped.
    /// </summary>
    protected Dictionary<int, ParticleSystem> MakeEffects(ID.HoverID entityID, Vector3 spawnPosition)
    {
        var made = new Dictionary<int, ParticleSystem>();
        var table = iSystem?.hoverDataScriptable;
        if (table == null) return made;
        foreach (var (kind, template) in table.GetInteractorVfxData(entityID))
        {
            var copy = Instantiate(template.SceneObject, Transform);
            copy.Transform.LocalPosition = spawnPosition;
            var effect = copy.GetComponent<ParticleSystem>()!;
            effect.Stop();
            made.Add(kind, effect);
        }
        return made;
    }

    protected static void StopEffect(ParticleSystem? effect)
    {
        if (effect != null) effect.Stop();
    }
}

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
        if (currInteractor is IOTargetPractice target && target != null) target.GetHit();
    }
}

/// <summary>Plays "anim1" and the effect of the hovered kind; a kind without an effect is refused.</summary>
public class AnimationVfxHoverAction : HoverAction
{
    public Animator? animator;

    public Vector3 particleSpawnPos;

    [NonSerializedField] public Dictionary<int, ParticleSystem> vfxData = new();

    [NonSerializedField] public ParticleSystem? currentVfx;

    public override void Init(InteractiveSystem? interactiveSystem, IOHover hoverObject)
    {
        base.Init(interactiveSystem, hoverObject);
        if (animator == null) animator = SceneObject.GetComponent<Animator>();
    }

    public override void AddData(ID.HoverID entityID) => vfxData = MakeEffects(entityID, particleSpawnPos);

    public override bool OnEnter(IObject interactee, IEntity interactor)
    {
        currentVfx = vfxData.TryGetValue(interactor.id, out var effect) ? effect : null;
        if (animator != null) animator.Play("anim1", -1, 0f);
        if (currentVfx == null) return false;
        currentVfx.Play();
        return true;
    }

    public override bool OnHover(IObject interactee, IEntity interactor) => true;

    public override void OnExit(IObject interactee, IEntity interactor)
    {
        if (animator != null) animator.Play("anim0");
        StopEffect(currentVfx);
    }
}

/// <summary>
/// Plays the effect of the hovered kind; a kind without one is refused. Scissors over hair throw snippets of the
/// hair's colour (black for white hair).
/// </summary>
public class VfxHoverAction : HoverAction
{
    // How close to white a hair colour must be to count as white.
    private const float WhiteTolerance = 9.9999994e-11f;

    public Vector3 particleSpawnPos;

    public bool changeColorOverLife;

    public Gradient colorGradient = new();

    [NonSerializedField] public Dictionary<int, ParticleSystem> vfxData = new();

    [NonSerializedField] public ParticleSystem? currentVfx;

    public override void AddData(ID.HoverID entityID) => vfxData = MakeEffects(entityID, particleSpawnPos);

    public override bool OnEnter(IObject interactee, IEntity interactor)
    {
        currentVfx = vfxData.TryGetValue(interactor.id, out var effect) ? effect : null;
        if (currentVfx == null) return false;
        if (interactor is CharacterHair hair)
        {
            if (hoverEntity != null && hoverEntity.id == ID.SCISSOR)
            {
                var c = hair.HairColor;
                float dr = c.R - 1f, dg = c.G - 1f, db = c.B - 1f, da = c.A - 1f;
                bool white = dr * dr + dg * dg + db * db + da * da < WhiteTolerance;
                currentVfx.StartColor = white ? new Color(0f, 0f, 0f, 1f) : c;
            }
            if (changeColorOverLife)
            {
                currentVfx.ColorOverLifetime.Enabled = true;
                currentVfx.ColorOverLifetime.Color = colorGradient;
            }
        }
        currentVfx.Play();
        return true;
    }

    public override bool OnHover(IObject interactee, IEntity interactor) => true;

    public override void OnExit(IObject interactee, IEntity interactor) => StopEffect(currentVfx);
}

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
        if (playOnCharacterHand && landedOn is CharacterHand hand && hand != null) return;
        StopEffect(vfxEffect);
    }

    public override bool OnEnter(IObject interactee, IEntity interactor) => true;

    public override bool OnHover(IObject interactee, IEntity interactor) => true;

    public override void OnExit(IObject interactee, IEntity interactor) { }
}

/// <summary>Tilts the tool to <see cref="toRotate"/> degrees while it hovers, back to <see cref="fromRotate"/> after.</summary>
public class RotateHoverAction : HoverAction
{
    public float fromRotate;

    public float toRotate;

    [NonSerializedField] public Quaternion fromRotation = Quaternion.Identity;

    [NonSerializedField] public Quaternion toRotation = Quaternion.Identity;

    public override void Init(InteractiveSystem? interactiveSystem, IOHover hoverObject)
    {
        base.Init(interactiveSystem, hoverObject);
        fromRotation = AboutZ(fromRotate);
        toRotation = AboutZ(toRotate);
    }

    private static Quaternion AboutZ(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * (MathF.PI / 180f));

    public override bool OnEnter(IObject interactee, IEntity interactor)
    {
        interactee.LocalRotationLerped = toRotation;
        return true;
    }

    public override bool OnHover(IObject interactee, IEntity interactor) => true;

    public override void OnExit(IObject interactee, IEntity interactor) => interactee.LocalRotationLerped = fromRotation;
}

/// <summary>
/// A pouring tool: once picked up it turns to <see cref="toRotate"/> and then drips in <see cref="dripColor"/>; before
/// it is let go the drip stops and it turns back to <see cref="fromRotate"/>.
/// </summary>
public class RotateOnSelectHoverAction : HoverAction
{
    public float fromRotate;

    public float toRotate;

    public Color dripColor = Color.White;

    public ParticleSystem? vfx_effect;

    public override void Init(InteractiveSystem? interactiveSystem, IOHover hoverObject)
    {
        base.Init(interactiveSystem, hoverObject);
        hoverObject.OnAfterEntitySelect += Selected;
        hoverObject.OnBeforeEntityReleased += Releasing;
    }

    private void Selected()
    {
        if (vfx_effect != null) vfx_effect.StartColor = dripColor;
        // A turn still under way from the last drop gives way to this one.
        Tweens.Kill(Transform);
        Transform.TweenRotate(new Vector3(0f, 0f, toRotate), 0.5f).OnComplete(() =>
        {
            if (vfx_effect != null) vfx_effect.Play();
        });
    }

    private void Releasing()
    {
        StopEffect(vfx_effect);
        Tweens.Kill(Transform);
        Transform.TweenRotate(new Vector3(0f, 0f, fromRotate), 0.4f);
    }

    public override bool OnEnter(IObject interactee, IEntity interactor) => true;

    public override bool OnHover(IObject interactee, IEntity interactor) => true;

    public override void OnExit(IObject interactee, IEntity interactor) { }
}

/// <summary>
/// A sound while the tool hovers: one of <see cref="hoverSounds"/> once, or with <see cref="playAudioInLoop"/> one
/// of their clips on <see cref="audioPlayer"/> until the hover ends.
/// </summary>
public class SoundHoverAction : HoverAction
{
    public List<string> hoverSounds = new() { "default" };

    public bool playAudioInLoop;

    public AudioSource? audioPlayer;

    [NonSerializedField] public List<AudioClip> hoverAudioClipList = new();

    public override void Init(InteractiveSystem? interactiveSystem, IOHover hoverObject)
    {
        base.Init(interactiveSystem, hoverObject);
        hoverAudioClipList = new List<AudioClip>();
        if (!playAudioInLoop) return;
        var sound = interactiveSystem?.Audio;
        if (sound == null) return;
        foreach (var name in hoverSounds)
        {
            var clip = sound.GetAudioClip(name);
            if (clip != null) hoverAudioClipList.Add(clip);
        }
    }

    public override bool OnEnter(IObject interactee, IEntity interactor)
    {
        if (!playAudioInLoop)
        {
            // An empty list is a tool without a sound, not a fault.
            if (hoverSounds.Count == 0) return true;
            string name = hoverSounds[SeededRandom.Shared.Range(0, hoverSounds.Count)];
            if (!string.IsNullOrEmpty(name)) iSystem?.Audio?.PlayOneShot(name, 1f);
        }
        else if (audioPlayer != null && hoverAudioClipList.Count > 0)
        {
            audioPlayer.Clip = hoverAudioClipList[SeededRandom.Shared.Range(0, hoverAudioClipList.Count)];
            audioPlayer.Play();
        }
        return true;
    }

    public override bool OnHover(IObject interactee, IEntity interactor) => true;

    public override void OnExit(IObject interactee, IEntity interactor)
    {
        if (playAudioInLoop && audioPlayer != null) audioPlayer.Stop();
    }
}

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
