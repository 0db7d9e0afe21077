using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Roomcraft.Engine.Raylib;

/// <summary>
/// Sound through the machine's playback device. The engine's voices are mixed by our own mixer into one
/// stereo float stream that is topped up once per frame; without a device the game runs silently.
/// </summary>
public static class RaylibAudio
{
    public const string NoDeviceMessage = "Audio: no output device; running silently";

    private static bool initTried;
    private static bool deviceReady;
    private static GameEngine? attached;
    private static RaylibAudioOutput? output;

    /// <summary>True when sound goes to a device (after <see cref="Attach"/>).</summary>
    public static bool HasDevice => deviceReady;

    /// <summary>
    /// Opens the playback device (once per process) and routes <paramref name="engine"/>'s voices to it. Without
    /// a device it writes one log line and leaves the engine on its silent output.
    /// </summary>
    public static void Attach(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (attached != null && !ReferenceEquals(attached, engine)) Detach();
        if (!initTried)
        {
            initTried = true;
            try
            {
                RL.InitAudioDevice();
                deviceReady = RL.IsAudioDeviceReady();
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                engine.Logger.Write(LogLevel.Warning, $"Audio library unavailable: {ex.Message}");
                deviceReady = false;
            }
        }
        if (!deviceReady)
        {
            engine.Logger.Write(LogLevel.Info, NoDeviceMessage);
            return;
        }
        try
        {
            output ??= new RaylibAudioOutput();
        }
        catch (Exception ex)
        {
            engine.Logger.Write(LogLevel.Error, $"Audio stream could not be opened ({ex.Message}); running silently");
            return;
        }
        attached = engine;
        engine.Service<AudioService>().Output = output;
    }

    /// <summary>Routes the attached engine back to the silent output and closes the device.</summary>
    public static void Detach()
    {
        var engine = attached;
        attached = null;
        if (engine != null)
        {
            var service = engine.TryGetService<AudioService>();
            if (service != null && ReferenceEquals(service.Output, output)) service.Output = new NullAudioOutput();
        }
        output?.Dispose();
        output = null;
        if (deviceReady) RL.CloseAudioDevice();
        deviceReady = false;
        initTried = false;
    }
}

/// <summary>Feeds a Raylib audio stream from a <see cref="VoiceMixer"/>.</summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private const int SampleRate = 44100;

    // Frames per half of the stream's double buffer: ~46 ms, so a frame or two of hitching does not starve it.
    private const int ChunkFrames = 2048;

    private readonly VoiceMixer mixer = new(SampleRate);
    private readonly float[] chunk = new float[ChunkFrames * 2];
    private AudioStream stream;
    private bool open;

    public RaylibAudioOutput()
    {
        RL.SetAudioStreamBufferSizeDefault(ChunkFrames);
        stream = RL.LoadAudioStream(SampleRate, 32, 2);
        if (!RL.IsAudioStreamValid(stream)) throw new InvalidOperationException("the device refused a float stereo stream");
        open = true;
        RL.SetMasterVolume(1f); // the master volume is applied in our mixer
        Fill();
        RL.PlayAudioStream(stream);
    }

    public void VoiceStarted(AudioVoice voice) => mixer.Add(voice);

    public void VoiceStopped(AudioVoice voice, bool reachedEnd) => mixer.Remove(voice, reachedEnd);

    // The mixer reads volume, pitch, pause and seeks from the voice itself as it mixes.
    public void VoiceChanged(AudioVoice voice)
    {
    }

    public void SetMasterVolume(float volume) => mixer.MasterVolume = volume;

    public void EndFrame() => Fill();

    private void Fill()
    {
        if (!open) return;
        // Both halves can be empty after a long frame; never loop more than that.
        for (int i = 0; i < 2 && RL.IsAudioStreamProcessed(stream); i++)
        {
            mixer.Mix(chunk, ChunkFrames);
            fixed (float* p = chunk) RL.UpdateAudioStream(stream, p, ChunkFrames);
        }
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        mixer.Clear();
        RL.StopAudioStream(stream);
        RL.UnloadAudioStream(stream);
    }
}
