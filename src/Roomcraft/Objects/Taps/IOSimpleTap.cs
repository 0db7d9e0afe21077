using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Taps;

/// <summary>
/// An object whose taps step a ring of states (a water tap, a mixer, a lid): each state shows its own child picture or
/// plays its own animation state, sound and particle effect; listeners hear the new state through <see cref="OnTapped"/>,
/// and the room document keeps it under "state".
/// </summary>
public class IOSimpleTap : IOSimple
{
    /// <summary>A wrapper carried in create mode keeps it bound to the room.</summary>
    public override bool StaysBoundInCreateMode => true;

    /// <summary>One child picture per state: in state i only entry i is active.</summary>
    public List<SceneObject> states = new();

    /// <summary>Entry i is the sound of state i; none plays nothing.</summary>
    public List<AudioObject>? tapSounds;

    /// <summary>Runs in every state but 0.</summary>
    public ParticleSystem? particleEffect;

    /// <summary>Moves the particle effect to the tap point on each tap.</summary>
    public bool playEffectAtTapPos;

    /// <summary>Restarts the particle effect on every state change, state 0 included.</summary>
    public bool playEffectOnEveryTap;

    /// <summary>The number of states; the number of <see cref="states"/> when there are any; 0 or less never wraps.</summary>
    public int totalStates;

    [NonSerializedField] public int currentState;

    /// <summary>The object's own player: when set, the tap sounds that loop play through it.</summary>
    public AudioSource? audioS;

    /// <summary>Applies the current state once when the object joins its room.</summary>
    public bool simulateTapOnStart = true;

    /// <summary>Per state, the animation trigger it sets, or empty to play the state "anim" + its number.</summary>
    public List<string> tapTriggers = new();

    /// <summary>The animation state machine; the one on the object itself when not set.</summary>
    public Animator? animator;

    /// <summary>The clips of the tap sounds by key, made only when some tap sound loops.</summary>
    [NonSerializedField] public Dictionary<string, AudioClip>? tapClips;

    /// <summary>Raised with the state once it has been applied.</summary>
    public event Action<int>? OnTapped;

    public int CurrentState
    {
        get => currentState;
        set => currentState = value;
    }

    public override void Init()
    {
        base.Init();
        dropSound = "";
        if (animator == null) animator = SceneObject.GetComponent<Animator>();
        if (states.Count > 0) totalStates = states.Count;
        if (simulateTapOnStart) UpdateState();
        if (tapSounds == null || !tapSounds.Exists(static s => s != null && s.loop)) return;
        tapClips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        var audio = ISystem?.Audio;
        foreach (var sound in tapSounds)
        {
            if (sound == null || string.IsNullOrEmpty(sound.Key) || tapClips.ContainsKey(sound.Key)) continue;
            var clip = audio?.GetAudioClip(sound.Key);
            if (clip != null) tapClips[sound.Key] = clip;
        }
    }

    // ---- touches --------------------------------------------------------------------------------------------------------

    /// <summary>A static tap object never lifts; it still takes taps.</summary>
    public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId) => isStatic ? null : base.OnPointerDown(worldPoint, pointerId);

    public override IObject? OnPointerDrag(Vector2 worldPoint, int pointerId) => isStatic ? null : base.OnPointerDrag(worldPoint, pointerId);

    public override IObject? OnPointerUp(Vector2 worldPoint, int pointerId) => isStatic ? null : base.OnPointerUp(worldPoint, pointerId);

    /// <summary>Steps to the next state, shows it and plays its sound; the tap is used.</summary>
    public override bool OnTap(Vector2 worldPoint, int pointerId)
    {
        currentState++;
        if (playEffectAtTapPos && particleEffect != null)
        {
            var local = Transform.InverseTransformPoint(new Vector3(worldPoint, 0f));
            particleEffect.Transform.LocalPosition = new Vector3(local.X, local.Y, -0.2f);
        }
        UpdateState();
        PlayTapSound();
        return true;
    }

    // ---- states ---------------------------------------------------------------------------------------------------------

    /// <summary>
    /// Applies <see cref="currentState"/>: wraps it, runs or stops the particle effect, shows the state's picture or plays
    /// its animation, and raises <see cref="OnTapped"/> (not for a state that an animation trigger drives).
    /// </summary>
    public virtual void UpdateState()
    {
        if (ShowState()) OnTapped?.Invoke(currentState);
    }

    /// <summary>
    /// Shows <see cref="currentState"/> (wrapped) as <see cref="UpdateState"/> does, without telling the listeners and
    /// without a sound: for an owner that sets the state itself. False for a state that an animation trigger drives.
    /// </summary>
    public bool ShowState()
    {
        if (totalStates > 0) currentState = ((currentState % totalStates) + totalStates) % totalStates;
        if (particleEffect != null)
        {
            if (currentState != 0) particleEffect.Play();
            else particleEffect.Stop();
            if (playEffectOnEveryTap) particleEffect.Play();
        }
        if (states.Count > 0)
        {
            for (int i = 0; i < states.Count; i++)
                if (states[i] != null) states[i].SetActive(i == currentState);
        }
        else if (animator != null)
        {
            if (currentState >= 0 && currentState < tapTriggers.Count)
            {
                string trigger = tapTriggers[currentState];
                if (string.IsNullOrEmpty(trigger)) animator.Play(AnimName(currentState));
                else animator.SetTrigger(trigger);
                return false;
            }
            animator.Play(AnimName(currentState));
        }
        return true;
    }

    /// <summary>The animation state of a state: "anim" followed by its number.</summary>
    public static string AnimName(int state) => "anim" + SavedState.Write(state);

    /// <summary>
    /// The sound of the current state: through the object's own player when it has one (only the sounds that loop have
    /// clips there), else once through the room's sound service. A state without an entry plays nothing.
    /// </summary>
    protected void PlayTapSound()
    {
        if (tapSounds == null) return;
        if (audioS != null)
        {
            audioS.Stop();
            audioS.Clip = null;
        }
        if (currentState < 0 || currentState >= tapSounds.Count) return;
        var sound = tapSounds[currentState];
        if (sound == null || string.IsNullOrEmpty(sound.Key)) return;
        if (audioS != null)
        {
            if (tapClips == null || !tapClips.TryGetValue(sound.Key, out var clip)) return;
            audioS.Clip = clip;
            audioS.Loop = sound.loop;
            audioS.Volume = sound.volume;
            audioS.Play();
            return;
        }
        ISystem?.Audio?.PlayOneShot(sound.Key, 1f);
    }

    // ---- the room document ----------------------------------------------------------------------------------------------

    /// <summary>The base keys (when the object has them), "name" always, and "state" as decimal text.</summary>
    public override JSONNode? ToJSON(JSONNode? node)
    {
        var saved = base.ToJSON(node) ?? node ?? new JSONObject();
        saved["name"] = SceneObject.Name;
        saved["state"] = SavedState.Write(currentState);
        return saved;
    }

    /// <summary>A saved "state" is applied at once, without a sound.</summary>
    public override void FromJSON(JSONNode? node)
    {
        if (node is not null && SavedState.TryRead(node["state"], Name, out int state))
        {
            currentState = state;
            UpdateState();
        }
        base.FromJSON(node);
    }
}
