using System.Collections;
using Roomcraft.Engine;

namespace Roomcraft.Plugin.Rating;

/// <summary>
/// The rating prompt's timer: after 180 seconds of play in rooms it asks for the prompt, as soon as nobody is
/// touching the room. The timer pauses outside rooms and resumes from at most 150 seconds.
/// </summary>
/// <remarks>
/// The prompt screen, the app controller's "shown this run" flag, the tutorial and the room's touch count come
/// with later subsystems; until then they plug in through <see cref="IsPromptBlocked"/>,
/// <see cref="CanShowNow"/> and <see cref="PromptDue"/>.
/// </remarks>
public sealed class LovingTheGame : Behaviour
{
    /// <summary>Integer preference: 1 once the player rated the app.</summary>
    public const string RateTheAppKey = "RATE_THE_APP";

    /// <summary>The scene in which the prompt never appears.</summary>
    public const string CharacterCreatorScene = "CharacterCreator";

    /// <summary>Resume point after <see cref="StopTimer"/>.</summary>
    public const float MaxResumeSeconds = 150f;

    /// <summary>Seconds of room play before the prompt is due.</summary>
    public float timeToDisplay = 180f;

    /// <summary>The room's interactive system, set by the room when it starts (typed as its base until the room system exists).</summary>
    [NonSerializedField] public Behaviour? interactiveSystem;

    /// <summary>True when the timer must not start: the prompt was shown this run, or the tutorial runs.</summary>
    [NonSerializedField] public Func<bool>? IsPromptBlocked;

    /// <summary>True when the prompt may appear now: no finger on the room and no screen open.</summary>
    [NonSerializedField] public Func<bool>? CanShowNow;

    private float elapsed;
    private Routine? timer;

    /// <summary>Raised once when the timer has run out and the prompt may appear; the prompt screen listens.</summary>
    public event Action? PromptDue;

    /// <summary>Seconds accumulated so far.</summary>
    public float ElapsedSeconds => elapsed;

    public bool IsTimerRunning => timer is { IsDone: false };

    /// <summary>Starts the timer unless the app was rated, the prompt is blocked, or it runs already.</summary>
    public void TryShowDialog()
    {
        if (GameEngine.Current.Prefs.GetInt(RateTheAppKey) == 1) return;
        if (IsPromptBlocked?.Invoke() == true) return;
        if (IsTimerRunning) return;
        timer = StartRoutine(Countdown());
    }

    /// <summary>Stops a running timer and clamps the time to 0…150 s.</summary>
    public void StopTimer()
    {
        StopRoutine(timer);
        timer = null;
        elapsed = Math.Clamp(elapsed, 0f, MaxResumeSeconds);
    }

    private IEnumerator Countdown()
    {
        while (elapsed < timeToDisplay)
        {
            yield return null;
            elapsed += Time.DeltaTime;
        }
        while (!ReadyToShow()) yield return null;
        Log.Info("Rate-us prompt is due.");
        PromptDue?.Invoke();
    }

    private bool ReadyToShow() =>
        GameEngine.Current.Scenes.ActiveScene.Name != CharacterCreatorScene && CanShowNow?.Invoke() != false;
}
