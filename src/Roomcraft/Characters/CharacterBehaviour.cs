using Roomcraft.Characters.Palette;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Characters;

/// <summary>The play-time character (kind CHARACTER). Its posture follows what takes it: a bed, a chair, a slide, a trampoline.</summary>
public class CharacterBehaviour : PaletteObject, ISleeper
{
    Transform? ISleeper.HeadTransform => headTransform;

    Animator? ISleeper.SleepAnimator => animator;

    /// <summary>Kept by the character records, never by the room's document or a carrier's record.</summary>
    public override bool SavedByOwnRecords => true;

    /// <summary>The character's state machine.</summary>
    public Animator? animator;

    /// <summary>The head: beds lay it on their sleep point.</summary>
    public Transform? headTransform;

    /// <summary>The named posture the character is in ("Stand", "Sit", "Sleep", "Trampoline").</summary>
    [NonSerializedField] protected string? currentState;

    /// <summary>The bed the character lies in, or none; the bed clears it when the character leaves.</summary>
    public IEBed? CurrentBed { get; set; }

    public string? CurrentStateName => currentState;

    public override void Init()
    {
        base.Init();
        id = ID.CHARACTER;
        onReleaseFilter.Reset();
        onReleaseFilter.AddInteractors(
            ID.CHARACTER_PALETTE, ID.WALL, ID.GROUND, ID.OBSTRUCTWALL, ID.CHAIR, ID.BED, ID.TRAMPOLINE, ID.SLIDE,
            ID.BOUNDARIES, ID.CHARACTER_SCAN_MACHINE, ID.COUNTER_SURFACE, ID.PORTAL, ID.TRASH, ID.GROUNDSURFACE,
            ID.TOYCAR, ID.HOVER_ANIM);
        ChangeStateTo("Stand");
    }

    /// <summary>Switches the character to the named posture.</summary>
    public override void ChangeStateTo(string stateName) => currentState = stateName;

    /// <summary>Offers the character to <paramref name="interactor"/>; when taken, the posture follows the taker's kind.</summary>
    public override bool OnHandleInteractor(IEntity interactor)
    {
        ArgumentNullException.ThrowIfNull(interactor);
        if (!interactor.OnHandleInteractee(this)) return false;
        switch (interactor.id)
        {
            case ID.BED:
                CurrentBed = interactor as IEBed;
                ChangeStateTo("Sleep");
                break;
            case ID.CHAIR:
            case ID.SLIDE:
                if (animator != null) animator.Play("Idle");
                ChangeStateTo("Sit");
                break;
            case ID.TRAMPOLINE:
                ChangeStateTo("Trampoline");
                break;
        }
        return true;
    }
}
