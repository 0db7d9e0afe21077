using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Core.Hover;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Props;

/// <summary>A target that the weapon tools hit (kind TARGET_PRACTICE).</summary>
public class IOTargetPractice : IObject, IHitTarget
{
    public Animator? animator;

    public ParticleSystem? hitVfx;

    public override void Init()
    {
        base.Init();
        id = ID.TARGET_PRACTICE;
    }

    /// <summary>Plays the hit.</summary>
    public void GetHit()
    {
        if (animator != null) animator.Play("anim1");
        if (hitVfx != null) hitVfx.Play();
    }
}
