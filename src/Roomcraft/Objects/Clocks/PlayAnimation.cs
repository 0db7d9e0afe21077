using System.Collections;
using Roomcraft.Core;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Clocks;

/// <summary>Plays its animation's state "anim0" once the room has finished loading.</summary>
public class PlayAnimation : Behaviour
{
    public Animator? animator;

    protected override void Start() => StartRoutine(PlayAnimationAfterLoading());

    private IEnumerator PlayAnimationAfterLoading()
    {
        while (SceneBuilder.IsSceneLoading()) yield return null;
        if (animator != null) animator.Play("anim0", 0, 0f);
    }
}
