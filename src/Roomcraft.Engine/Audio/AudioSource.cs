namespace Roomcraft.Engine;

/// <summary>
/// Plays a clip (its own, looping or not) and one-shots beside it. A source that is disabled, on an inactive
/// object or destroyed is silent: it plays nothing new, and turning it off stops every voice it has, one-shots
/// included. With <see cref="SpatialBlend"/> above 0 its volume falls off with the distance (in the x/y plane)
/// from the main camera: full up to <see cref="MinDistance"/>, silent from <see cref="MaxDistance"/>, linear between.
/// </summary>
public sealed class AudioSource : Behaviour
{
    [SerializeField] private AudioClip? clip;
    [SerializeField] private bool loop;
    [SerializeField] private float volume = 1f;
    [SerializeField] private float pitch = 1f;
    [SerializeField] private bool mute;
    [SerializeField] private bool playOnAwake = true;
    [SerializeField] private float spatialBlend;
    [SerializeField] private float minDistance = 10f;
    [SerializeField] private float maxDistance = 30f;

    private AudioVoice? voice;     // the source's own clip
    private int oneShots;
    private bool paused;
    private double pendingPosition; // a time set while stopped, used by the next Play

    /// <summary>The source's own clip. Changing it while it plays stops it.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            clip = value;
            if (voice != null) Service?.Stop(voice);
            pendingPosition = 0;
        }
    }

    public bool Loop
    {
        get => loop;
        set => loop = value;
    }

    /// <summary>0..1; one-shots are scaled by it too.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Mathx.Clamp01(value) : 0f;
    }

    /// <summary>Playback speed (and pitch) factor, 0..3.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsFinite(value) ? Math.Clamp(value, 0f, 3f) : 1f;
    }

    /// <summary>Silences the source; its voices go on in time.</summary>
    public bool Mute
    {
        get => mute;
        set => mute = value;
    }

    /// <summary>Play the clip whenever the source is enabled (first time and each time its object is activated again).</summary>
    public bool PlayOnAwake
    {
        get => playOnAwake;
        set => playOnAwake = value;
    }

    /// <summary>0 is heard the same everywhere; 1 is fully attenuated by distance from the main camera.</summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set => spatialBlend = float.IsFinite(value) ? Mathx.Clamp01(value) : 0f;
    }

    public float MinDistance
    {
        get => minDistance;
        set => minDistance = Math.Max(0f, value);
    }

    public float MaxDistance
    {
        get => maxDistance;
        set => maxDistance = Math.Max(0f, value);
    }

    /// <summary>The source's own clip plays (one-shots do not count) and is not paused.</summary>
    public bool IsPlaying => voice != null && !paused;

    /// <summary>Seconds into the source's own clip.</summary>
    public float Time
    {
        get
        {
            if (voice != null) return (float)voice.PositionSeconds;
            return clip != null ? (float)(pendingPosition / clip.Frequency) : 0f;
        }
        set
        {
            if (clip == null) return;
            double frames = Math.Clamp((double)value * clip.Frequency, 0, clip.SampleCount);
            if (voice != null) Service?.Seek(voice, frames);
            else pendingPosition = frames;
        }
    }

    internal bool IsPausedInternal => paused;

    /// <summary>Voices of this source now playing, its own clip and one-shots.</summary>
    internal int VoiceCount => (voice != null ? 1 : 0) + oneShots;

    private AudioService? Service => GameEngine.CurrentOrNull?.Service<AudioService>();

    /// <summary>Plays the clip from the start (or from a time set while stopped); restarts it if it plays.</summary>
    public void Play()
    {
        if (!CanPlay("Play")) return;
        var service = Service!;
        if (voice != null) service.Stop(voice);
        paused = false;
        if (clip == null) return;
        double start = pendingPosition;
        pendingPosition = 0;
        voice = service.Start(this, clip, oneShot: false, volumeScale: 1f, position: start);
    }

    /// <summary>Plays <paramref name="oneShotClip"/> once at <paramref name="volumeScale"/> × the source volume, beside whatever plays.</summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        if (oneShotClip == null || !CanPlay("PlayOneShot")) return;
        float scale = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 0f;
        oneShots++;
        Service!.Start(this, oneShotClip, oneShot: true, volumeScale: scale, position: 0);
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop()
    {
        paused = false;
        pendingPosition = 0;
        Service?.StopAll(this);
    }

    /// <summary>Holds every voice of the source where it is.</summary>
    public void Pause()
    {
        if (voice != null || oneShots > 0) paused = true;
    }

    public void UnPause() => paused = false;

    private bool CanPlay(string what)
    {
        if (IsActiveAndEnabled && Service != null) return true;
        Log.Debug($"{what} on the audio source of '{Name}' ignored: it is disabled or its object is inactive.");
        return false;
    }

    internal void OnVoiceEnded(AudioVoice v)
    {
        if (ReferenceEquals(v, voice)) voice = null;
        else if (v.IsOneShot && oneShots > 0) oneShots--;
        if (voice == null && oneShots == 0) paused = false;
    }

    /// <summary>Volume factor for the distance to the listener (the main camera), blended by <see cref="SpatialBlend"/>.</summary>
    internal float DistanceFactor(System.Numerics.Vector2? listener)
    {
        if (spatialBlend <= 0f || listener is not { } at) return 1f;
        var p = Transform.Position;
        float d = System.Numerics.Vector2.Distance(new System.Numerics.Vector2(p.X, p.Y), at);
        float near = minDistance, far = Math.Max(minDistance, maxDistance);
        float attenuation = d <= near ? 1f : d >= far ? 0f : 1f - (d - near) / (far - near);
        return Mathx.LerpUnclamped(1f, attenuation, spatialBlend);
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();
}
