/*
 * AddData builds one stopped effect per interactor kind, so a hover only looks one up by id, plays
 * it and stops it on exit. Init must run first, because the hover table is reached through the
 * room it stores.
 */
using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Core.Systems;
using Roomcraft.Engine;

namespace Roomcraft.Core.Hover;

/// <summary>Plays "anim1" and the effect of the hovered kind; a kind without an effect is refused.</summary>
public class AnimationVfxHoverAction : HoverAction
{
    public Animator? animator;

    /// <summary>
    /// Local to this action's object, under which the effects are placed.
    /// </summary>
    public Vector3 particleSpawnPos;

    [NonSerializedField] public Dictionary<int, ParticleSystem> vfxData = new();

    [NonSerializedField] public ParticleSystem? currentVfx;

    public override void Init(InteractiveSystem? interactiveSystem, IOHover hoverObject)
    {
        base.Init(interactiveSystem, hoverObject);
        if (animator == null) animator = SceneObject.GetComponent<Animator>();
    }

    /// <summary>
    /// Without a room or hover table the dictionary is empty, and OnEnter then returns false.
    /// </summary>
    public override void AddData(ID.HoverID entityID) => vfxData = MakeEffects(entityID, particleSpawnPos);

    public override bool OnEnter(IObject interactee, IEntity interactor)
    {
        currentVfx = vfxData.TryGetValue(interactor.id, out var effect) ? effect : null;
        // Runs before the effect check, so a refused kind starts the clip too.
        if (animator != null) animator.Play("anim1", -1, 0f);
        if (currentVfx == null) return false;
        currentVfx.Play();
        return true;
    }

    public override bool OnHover(IObject interactee, IEntity interactor) => true;

    public override void OnExit(IObject interactee, IEntity interactor)
    {
        if (animator != null) animator.Play("anim0");
        // Null after a refused enter, which StopEffect tolerates.
        StopEffect(currentVfx);
    }
}
