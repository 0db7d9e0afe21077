using Roomcraft.Characters.Palette;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Characters;

/// <summary>A baby (kind BABY_CHARACTER): it stands or sleeps.</summary>
public class BabyCharacter : PaletteObject, ISleeper
{
    Transform? ISleeper.HeadTransform => headTransform;

    Animator? ISleeper.SleepAnimator => animator;

    /// <summary>Kept by the character records, never by the room's document or a carrier's record.</summary>
    public override bool SavedByOwnRecords => true;

    /// <summary>The head: beds lay it on their sleep point.</summary>
    public Transform? headTransform;

    /// <summary>The baby's state machine.</summary>
    public Animator? animator;

    [NonSerializedField] protected string? currentState;

    /// <summary>The bed the baby lies in, or none; the bed clears it when the baby leaves.</summary>
    public IEBed? CurrentBed { get; set; }

    public string? CurrentStateName => currentState;

    public override void Init()
    {
        base.Init();
        id = ID.BABY_CHARACTER;
        onReleaseFilter.AddInteractors(
            ID.CHARACTER_PALETTE, ID.WALL, ID.GROUND, ID.CHAIR, ID.BED, ID.TRAMPOLINE, ID.SLIDE, ID.BOUNDARIES,
            ID.CHARACTER_SCAN_MACHINE, ID.COUNTER_SURFACE, ID.CHARACTER_HAND, ID.TRASH);
        ChangeStateTo("Stand");
    }

    public override void ChangeStateTo(string stateName) => currentState = stateName;

    /// <summary>Back to standing, as the trash leaves a baby it throws back into the room.</summary>
    public void ChangeStateToIdle() => ChangeStateTo("Stand");

    /// <summary>Offers the baby to <paramref name="interactor"/>; a bed that takes it puts it to sleep.</summary>
    public override bool OnHandleInteractor(IEntity interactor)
    {
        ArgumentNullException.ThrowIfNull(interactor);
        if (!interactor.OnHandleInteractee(this)) return false;
        if (interactor.id == ID.BED)
        {
            CurrentBed = interactor as IEBed;
            ChangeStateTo("Sleep");
        }
        return true;
    }
}
