using Roomcraft.Engine;

namespace Roomcraft.Core.Entities;

/// <summary>What a bed needs of someone it puts to sleep (a character or a baby).</summary>
public interface ISleeper
{
    /// <summary>The head, which the bed lays on its sleep point.</summary>
    Transform? HeadTransform { get; }

    /// <summary>The sleeper's state machine, whose own offset the bed allows for when it lays the sleeper down.</summary>
    Animator? SleepAnimator { get; }

    /// <summary>The bed the sleeper lies in, or none; the bed clears it when the sleeper leaves.</summary>
    IEBed? CurrentBed { get; set; }
}
