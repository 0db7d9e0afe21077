namespace Roomcraft.Engine;

/// <summary>
/// Where the voices of an <see cref="AudioService"/> are heard. Calls come on the engine's thread: a voice
/// starts, changes (volume, pitch, loop, pause or a seek), stops; the master volume changes; and once per frame,
/// after the voices were advanced, <see cref="EndFrame"/>.
/// </summary>
public interface IAudioOutput
{
    void VoiceStarted(AudioVoice voice);

    /// <summary>
    /// The voice is over. <paramref name="reachedEnd"/> is true when a clip that does not loop ran out by the
    /// engine's clock; an output that plays ahead of that clock may let its own copy finish.
    /// </summary>
    void VoiceStopped(AudioVoice voice, bool reachedEnd);

    void VoiceChanged(AudioVoice voice);

    void SetMasterVolume(float volume);

    void EndFrame();
}

/// <summary>One sound as a <see cref="NullAudioOutput"/> saw it.</summary>
public sealed class PlayedSound
{
    internal PlayedSound(AudioVoice voice, float masterVolume)
    {
        Voice = voice;
        ClipName = voice.Clip.Name;
        OneShot = voice.IsOneShot;
        StartTime = voice.StartTime;
        Update(masterVolume);
    }

    public AudioVoice Voice { get; }

    public string ClipName { get; }

    public bool OneShot { get; }

    /// <summary>Unscaled engine time when it started.</summary>
    public float StartTime { get; }

    /// <summary>Latest voice volume (source × one-shot scale × distance; 0 when muted), before the master volume.</summary>
    public float Volume { get; private set; }

    /// <summary>What would be heard: <see cref="Volume"/> × the master volume.</summary>
    public float HeardVolume { get; private set; }

    public float Pitch { get; private set; }

    public bool Loop { get; private set; }

    public bool Paused { get; private set; }

    /// <summary>Unscaled engine time when it stopped; null while it plays.</summary>
    public float? StopTime { get; internal set; }

    /// <summary>It stopped because a clip that does not loop ran out (not stopped by anyone).</summary>
    public bool ReachedEnd { get; internal set; }

    public bool IsPlaying => StopTime == null;

    internal void Update(float masterVolume)
    {
        Volume = Voice.Volume;
        HeardVolume = Voice.Volume * masterVolume;
        Pitch = Voice.Pitch;
        Loop = Voice.Loop;
        Paused = Voice.Paused;
    }

    public override string ToString() => FormattableString.Invariant($"{ClipName} vol {HeardVolume:0.###} pitch {Pitch:0.###}{(Loop ? " loop" : "")}{(OneShot ? " one-shot" : "")}{(IsPlaying ? "" : " stopped")}");
}

/// <summary>Hears nothing and remembers everything that played: the output of headless runs and tests.</summary>
public sealed class NullAudioOutput : IAudioOutput
{
    private readonly List<PlayedSound> played = new();
    private readonly Dictionary<AudioVoice, PlayedSound> live = new(ReferenceEqualityComparer.Instance);

    /// <summary>Every sound started, in order (kept until <see cref="ClearHistory"/>).</summary>
    public IReadOnlyList<PlayedSound> Played => played;

    /// <summary>The sounds still playing, in the order they started.</summary>
    public IEnumerable<PlayedSound> Playing => played.Where(static p => p.IsPlaying);

    public float MasterVolume { get; private set; } = 1f;

    /// <summary>Forgets finished sounds (long headless runs).</summary>
    public void ClearHistory() => played.RemoveAll(static p => !p.IsPlaying);

    void IAudioOutput.VoiceStarted(AudioVoice voice)
    {
        var p = new PlayedSound(voice, MasterVolume);
        played.Add(p);
        live[voice] = p;
    }

    void IAudioOutput.VoiceStopped(AudioVoice voice, bool reachedEnd)
    {
        if (!live.Remove(voice, out var p)) return;
        p.Update(MasterVolume);
        p.StopTime = GameEngine.CurrentOrNull?.Time.UnscaledTime ?? 0f;
        p.ReachedEnd = reachedEnd;
    }

    void IAudioOutput.VoiceChanged(AudioVoice voice)
    {
        if (live.TryGetValue(voice, out var p)) p.Update(MasterVolume);
    }

    void IAudioOutput.SetMasterVolume(float volume)
    {
        MasterVolume = volume;
        foreach (var p in live.Values) p.Update(volume);
    }

    void IAudioOutput.EndFrame()
    {
    }
}
