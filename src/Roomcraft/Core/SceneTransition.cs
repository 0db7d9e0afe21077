using System.Collections;
using Roomcraft.Engine;

namespace Roomcraft.Core;

/// <summary>
/// The loading screen: it covers the screen while scenes change. Its animator's "EnterLoop" and "ExitLoop"
/// triggers play the cover in and out; animation events at the ends of those clips call <see cref="OnEnterFinish"/>
/// and <see cref="OnExitFinish"/>.
/// </summary>
public sealed class SceneTransition : Behaviour
{
    public const string EnterTrigger = "EnterLoop";
    public const string ExitTrigger = "ExitLoop";

    /// <summary>A template made a child of the screen when it is created (optional).</summary>
    public SceneObject? loadingPanel;

    /// <summary>Real seconds after which a wait for an end event gives up, so a broken animation cannot stop a load.</summary>
    public float finishTimeout = 5f;

    [NonSerializedField] public Animator? animator;
    [NonSerializedField] public bool enterFinished;
    [NonSerializedField] public bool exitFinished;

    protected override void OnCreate()
    {
        SceneObject.DontDestroyOnLoad(this);
        animator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>(includeInactive: true);
        if (loadingPanel != null) Instantiate(loadingPanel, Transform);
    }

    /// <summary>Plays the enter animation and waits for its end event.</summary>
    public IEnumerator OnEnter()
    {
        enterFinished = false;
        return Play(EnterTrigger, () => enterFinished, "enter");
    }

    /// <summary>Animation event at the end of the enter animation.</summary>
    public void OnEnterFinish() => enterFinished = true;

    /// <summary>Plays the exit animation and waits for its end event.</summary>
    public IEnumerator OnExit()
    {
        exitFinished = false;
        return Play(ExitTrigger, () => exitFinished, "exit");
    }

    /// <summary>Animation event at the end of the exit animation.</summary>
    public void OnExitFinish() => exitFinished = true;

    private IEnumerator Play(string trigger, Func<bool> finished, string what)
    {
        if (animator == null)
        {
            Log.Warning($"Loading screen '{Name}' has no animator: its {what} animation is skipped.");
            yield break;
        }
        animator.SetTrigger(trigger);
        float started = Time.UnscaledTime;
        while (!finished())
        {
            if (!Alive(this)) yield break;
            if (Time.UnscaledTime - started >= finishTimeout)
            {
                Log.Warning($"Loading screen '{Name}': the {what} animation did not report its end within {finishTimeout:0.#} s; the load goes on.");
                yield break;
            }
            yield return null;
        }
    }
}
