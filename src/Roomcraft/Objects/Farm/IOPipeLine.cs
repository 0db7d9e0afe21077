using System.Collections;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Farm;

/// <summary>
/// A broken water pipe (kind WATER_PIPE) that leaks: each repair step (a wrench dropped on it) shows the next repair
/// picture and lowers the leak, at most one step a second; after the last step the water runs ("anim1", its positional
/// sound) and every ground sprinkler it feeds turns on. Nothing is saved: the pipe is broken again when the room is
/// entered again.
/// </summary>
public class IOPipeLine : IObject
{
    protected Animator? pipeFixAnimator;

    protected Routine? fixPipeRoutine;

    /// <summary>The leak's emission rate at start-up.</summary>
    [NonSerializedField] public float initialEmittedParticles;

    /// <summary>Repair steps done.</summary>
    [NonSerializedField] public int index;

    /// <summary>One picture per repair step.</summary>
    public List<Sprite> pipeSprites = new();

    public SpriteRenderer? pipe;

    public List<GroundSprinkler> waterSprinkler = new();

    public ParticleSystem? waterParticles;

    /// <summary>The running water, heard where the pipe is.</summary>
    public AudioSource? AudioSource3d;

    public bool IsRepairing => fixPipeRoutine != null;

    public bool IsRunning => index >= pipeSprites.Count && pipeSprites.Count > 0 && fixPipeRoutine == null;

    public override void Init()
    {
        base.Init();
        id = ID.WATER_PIPE;
        pipeFixAnimator = SceneObject.GetComponent<Animator>();
        pipeFixAnimator?.Play("anim0");
        if (waterParticles != null) initialEmittedParticles = waterParticles.Emission.RateOverTime;
        AudioSource3d?.Stop();
    }

    /// <summary>One repair step, unless the pipe is repaired or a step is still running.</summary>
    public void FixPipeLine()
    {
        if (index < pipeSprites.Count && fixPipeRoutine == null) fixPipeRoutine = StartRoutine(Fix());
    }

    public IEnumerator Fix()
    {
        if (pipe != null && pipeSprites[index] != null) pipe.Sprite = pipeSprites[index];
        index++;
        Log.Info($"{Name}: repair step {index} of {pipeSprites.Count}");
        DecreaseEmissionRate();
        yield return new WaitForSeconds(1f);
        if (index == pipeSprites.Count)
        {
            if (waterParticles != null) waterParticles.Emission.RateOverTime = 0f;
            pipeFixAnimator?.Play("anim1");
            AudioSource3d?.Play();
            StartRoutine(StartWater());
        }
        fixPipeRoutine = null;
    }

    public void DecreaseEmissionRate()
    {
        if (waterParticles == null || pipeSprites.Count == 0) return;
        waterParticles.Emission.RateOverTime -= initialEmittedParticles / pipeSprites.Count;
    }

    public IEnumerator StartWater()
    {
        foreach (var sprinkler in waterSprinkler)
            if (sprinkler != null) sprinkler.Startsprinkler(true);
        yield return null;
    }

    /// <summary>A wrench dropped on the pipe does one repair step; the pipe keeps nothing, so the wrench lands below.</summary>
    public override bool OnHandleInteractee(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        // A wrench that a rebuild of the room puts back where it was left is no repair.
        if (interactee is IOWrench && BoundSystem is not { IsRoomBuilding: true }) FixPipeLine();
        return false;
    }

    public override JSONNode? ToJSON(JSONNode? node) => node;
}
