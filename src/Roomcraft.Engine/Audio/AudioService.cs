using System.Numerics;

namespace Roomcraft.Engine;

/// <summary>
/// One sound being played: a clip, where it is (in frames of the clip), and the values an output needs to
/// hear it. Owned by the <see cref="AudioService"/>; outputs only read it.
/// </summary>
public sealed class AudioVoice
{
    internal AudioVoice(int id, AudioClip clip, AudioSource? source, bool oneShot, float volumeScale)
    {
        Id = id;
        Clip = clip;
        Source = source;
        IsOneShot = oneShot;
        VolumeScale = volumeScale;
    }

    public int Id { get; }

    public AudioClip Clip { get; }

    /// <summary>The source that plays it.</summary>
    public AudioSource? Source { get; }

    /// <summary>Started by <see cref="AudioSource.PlayOneShot"/> (plays once, beside the source's own clip).</summary>
    public bool IsOneShot { get; }

    /// <summary>The one-shot's own factor on the source volume (1 for the source's clip).</summary>
    public float VolumeScale { get; }

    /// <summary>Play position in frames of the clip (fractional when the pitch is not 1).</summary>
    public double Position { get; internal set; }

    /// <summary>Raised when the position jumps (a seek), so that an output with its own cursor follows.</summary>
    public int SeekCount { get; internal set; }

    /// <summary>What the voice is heard at before the master volume: source volume × one-shot scale × distance, 0 when muted.</summary>
    public float Volume { get; internal set; }

    public float Pitch { get; internal set; } = 1f;

    public bool Loop { get; internal set; }

    /// <summary>Paused by its source or by the listener.</summary>
    public bool Paused { get; internal set; }

    /// <summary>Unscaled engine time when it started.</summary>
    public float StartTime { get; internal set; }

    public bool Ended { get; internal set; }

    /// <summary>Frame it started on; it is first advanced on the next one.</summary>
    internal int StartFrame;

    public double PositionSeconds => Position / Clip.Frequency;
}

/// <summary>
/// The playing voices of an engine. Each frame (late update) it advances them by real time, applies their
/// sources' volume, pitch, pause and distance, ends clips that ran out and tells the <see cref="Output"/>.
/// </summary>
public sealed class AudioService : EngineService
{
    /// <summary>Order inside <see cref="FramePhase.LateUpdate"/>: after the game's LateUpdate moved the camera.</summary>
    public const int PhaseOrder = 1000;

    private readonly List<AudioVoice> voices = new();
    private IAudioOutput output = new NullAudioOutput();
    private IDisposable? handler;
    private int nextId;
    private float masterVolume = 1f;

    public IReadOnlyList<AudioVoice> Voices => voices;

    /// <summary>Where voices are heard; <see cref="NullAudioOutput"/> until a backend sets its own.</summary>
    public IAudioOutput Output
    {
        get => output;
        set
        {
            value ??= new NullAudioOutput();
            if (ReferenceEquals(value, output)) return;
            foreach (var v in voices) NotifyStopped(v, reachedEnd: false);
            output = value;
            NotifyMaster();
            foreach (var v in voices) NotifyStarted(v);
        }
    }

    /// <summary>The listener's master volume, 0..1.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            float v = float.IsFinite(value) ? Mathx.Clamp01(value) : 0f;
            if (v == masterVolume) return;
            masterVolume = v;
            NotifyMaster();
        }
    }

    /// <summary>Pauses every voice (time does not pass for them) until set back.</summary>
    public bool Paused { get; set; }

    protected internal override void OnAttach() => handler = Engine.AddPhaseHandler(FramePhase.LateUpdate, PhaseOrder, Step);

    protected internal override void OnDetach()
    {
        handler?.Dispose();
        handler = null;
        // The output belongs to whoever set it (a backend closes its own device).
        foreach (var v in voices.ToArray()) End(v, reachedEnd: false);
    }

    // ---- voices ----------------------------------------------------------------------------------------------

    internal AudioVoice Start(AudioSource source, AudioClip clip, bool oneShot, float volumeScale, double position)
    {
        var v = new AudioVoice(++nextId, clip, source, oneShot, volumeScale)
        {
            Position = Math.Clamp(position, 0, Math.Max(0, clip.SampleCount)),
            StartTime = Engine.Time.UnscaledTime,
            StartFrame = Engine.Time.FrameCount,
        };
        Refresh(v, FindListener(source));
        voices.Add(v);
        NotifyStarted(v);
        return v;
    }

    internal void Stop(AudioVoice? v)
    {
        if (v == null || v.Ended) return;
        End(v, reachedEnd: false);
    }

    internal void StopAll(AudioSource source)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
            if (i < voices.Count && ReferenceEquals(voices[i].Source, source)) End(voices[i], reachedEnd: false);
    }

    internal void Seek(AudioVoice v, double position)
    {
        v.Position = Math.Clamp(position, 0, Math.Max(0, v.Clip.SampleCount));
        v.SeekCount++;
        NotifyChanged(v);
    }

    private void End(AudioVoice v, bool reachedEnd)
    {
        if (v.Ended) return;
        v.Ended = true;
        voices.Remove(v);
        v.Source?.OnVoiceEnded(v);
        NotifyStopped(v, reachedEnd);
    }

    // ---- the frame -----------------------------------------------------------------------------------------

    private void Step()
    {
        float dt = Engine.Time.UnscaledDeltaTime;
        int frame = Engine.Time.FrameCount;
        Vector2? listener = null;
        bool listenerLooked = false;
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            var src = v.Source;
            if (src is not null && src.DestroyRequested)
            {
                // Destroyed sources stop at the end of the frame anyway; do not let them sound through it.
                End(v, reachedEnd: false);
                i--;
                continue;
            }
            if (!listenerLooked && src is { SpatialBlend: > 0f })
            {
                listener = FindListener(src);
                listenerLooked = true;
            }
            if (Refresh(v, listener)) NotifyChanged(v);
            if (v.Paused || v.StartFrame == frame) continue;

            int length = v.Clip.SampleCount;
            v.Position += dt * v.Clip.Frequency * v.Pitch;
            if (v.Position < length) continue;
            if (v.Loop && length > 0)
            {
                v.Position %= length;
                continue;
            }
            End(v, reachedEnd: true);
            i--;
        }
        try
        {
            output.EndFrame();
        }
        catch (Exception ex)
        {
            OutputFailed(ex);
        }
    }

    /// <summary>Copies the source's current settings into the voice; true when something an output hears changed.</summary>
    private bool Refresh(AudioVoice v, Vector2? listener)
    {
        var src = v.Source;
        float volume = v.VolumeScale, pitch = 1f;
        bool loop = false, paused = Paused;
        if (src is not null)
        {
            volume *= src.Mute ? 0f : src.Volume * src.DistanceFactor(listener);
            pitch = src.Pitch;
            loop = !v.IsOneShot && src.Loop;
            paused |= src.IsPausedInternal;
        }
        bool changed = volume != v.Volume || pitch != v.Pitch || loop != v.Loop || paused != v.Paused;
        v.Volume = volume;
        v.Pitch = pitch;
        v.Loop = loop;
        v.Paused = paused;
        return changed;
    }

    private static Vector2? FindListener(AudioSource source)
    {
        if (source.SpatialBlend <= 0f) return null;
        var cam = Camera.Main;
        if (cam == null) return null;
        var p = cam.Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    // Outputs talk to devices: a failing one is logged and the voice model carries on.
    private void NotifyStarted(AudioVoice v)
    {
        try
        {
            output.VoiceStarted(v);
        }
        catch (Exception ex)
        {
            OutputFailed(ex);
        }
    }

    private void NotifyStopped(AudioVoice v, bool reachedEnd)
    {
        try
        {
            output.VoiceStopped(v, reachedEnd);
        }
        catch (Exception ex)
        {
            OutputFailed(ex);
        }
    }

    private void NotifyChanged(AudioVoice v)
    {
        try
        {
            output.VoiceChanged(v);
        }
        catch (Exception ex)
        {
            OutputFailed(ex);
        }
    }

    private void NotifyMaster()
    {
        try
        {
            output.SetMasterVolume(masterVolume);
        }
        catch (Exception ex)
        {
            OutputFailed(ex);
        }
    }

    private void OutputFailed(Exception ex) => Log.Exception(ex, $"Audio output {output.GetType().Name} failed");
}

/// <summary>The listener of the running engine: master volume and a global pause.</summary>
public static class AudioListener
{
    /// <summary>Master volume 0..1 over every source.</summary>
    public static float Volume
    {
        get => GameEngine.Current.Service<AudioService>().MasterVolume;
        set => GameEngine.Current.Service<AudioService>().MasterVolume = value;
    }

    /// <summary>While true no voice advances and nothing is heard; playing sources keep their places.</summary>
    public static bool Pause
    {
        get => GameEngine.Current.Service<AudioService>().Paused;
        set => GameEngine.Current.Service<AudioService>().Paused = value;
    }
}
