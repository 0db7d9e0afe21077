/*
 * Tests audio at three levels: sources and the listener against an output that records plays, the
 * software mixer on plain buffers, and the Raylib output. In the source tests a test plays through
 * an AudioSource, steps the engine, then reads Played, which also keeps ended plays, or Playing,
 * which has just the live ones. The mixer tests need no source: they add voices by hand and check
 * the samples. The step is 1/60 s, so 30 frames move a voice at pitch 1 by half a second.
 */
using System.Numerics;
using Roomcraft.Engine.Raylib;

namespace Roomcraft.Engine.Tests;

public sealed class AudioTests : IDisposable
{
    private readonly FxTestEngine fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>A mono clip of <paramref name="seconds"/> at 1 kHz, every sample <paramref name="level"/>.</summary>
    private static AudioClip Clip(string name, float seconds = 0.5f, float level = 0.5f, int channels = 1, int frequency = 1000)
    {
        // Rounding comes before the cast because a product such as 0.004 × 1000 may land just
        // below 4, and plain truncation would lose a sample. Stereo needs two samples per frame.
        var samples = new float[(int)MathF.Round(seconds * frequency) * channels];
        Array.Fill(samples, level);
        return new AudioClip(name, samples, channels, frequency);
    }

    private static AudioSource Source(AudioClip? clip = null, bool playOnAwake = false, bool loop = false, string name = "speaker")
    {
        var o = new SceneObject(name);
        // The object is inactive while the source is set up, so the clip and PlayOnAwake are in
        // place when activation decides whether to play.
        o.SetActive(false);
        var s = o.AddComponent<AudioSource>();
        s.Clip = clip;
        s.PlayOnAwake = playOnAwake;
        s.Loop = loop;
        o.SetActive(true);
        return s;
    }

    [Fact]
    public void NullOutput_RecordsLoopingPlaysAndOneShots()
    {
        var music = Source(Clip("music"), playOnAwake: true, loop: true);
        // Set after playback has begun; the record still shows 1.5 after the step, so pitch
        // changes reach a running voice.
        music.Pitch = 1.5f;
        music.PlayOneShot(Clip("pop"), 0.5f);
        fx.Step();

        var played = fx.Audio.Played;
        Assert.Equal(2, played.Count);
        Assert.Equal(("music", true, false, 1.5f), (played[0].ClipName, played[0].Loop, played[0].OneShot, played[0].Pitch));
        Assert.Equal(("pop", false, true, 0.5f), (played[1].ClipName, played[1].Loop, played[1].OneShot, played[1].Volume));
        Assert.True(music.IsPlaying);
    }

    [Theory]
    // source volume, one-shot scale, master, mute, heard
    [InlineData(1f, 1f, 1f, false, 1f)]
    [InlineData(0.8f, 0.5f, 1f, false, 0.4f)]
    [InlineData(0.8f, 0.5f, 0.5f, false, 0.2f)]
    [InlineData(1f, 1f, 0f, false, 0f)]
    [InlineData(1f, 1f, 1f, true, 0f)]
    [InlineData(1.7f, 1f, 2f, false, 1f)] // both clamp to 1
    public void HeardVolume_IsSourceTimesScaleTimesMaster(float volume, float scale, float master, bool mute, float heard)
    {
        // The source has no clip of its own: a one-shot brings its clip with it.
        var s = Source();
        s.Volume = volume;
        s.Mute = mute;
        AudioListener.Volume = master;

        s.PlayOneShot(Clip("ding"), scale);
        fx.Step();

        // In the third row 0.8 × 0.5 × 0.5 gives 0.2. In the last, 1.7 and 2 are each limited to 1
        // before they count.
        Assert.Equal(heard, Assert.Single(fx.Audio.Played).HeardVolume, 4);
    }

    [Fact]
    public void VolumeChanges_ReachPlayingVoices()
    {
        var s = Source(Clip("loop", 2f), loop: true);
        s.Play();
        fx.Step();

        s.Volume = 0.25f;
        AudioListener.Volume = 0.5f;
        fx.Step();

        // The voice began at full volume; both later changes multiply into it, 0.25 × 0.5 = 0.125.
        Assert.Equal(0.125f, fx.Audio.Played[0].HeardVolume, 4);
    }

    [Fact]
    public void Stop_EndsTheClipAndTheOneShots_SoOnlyTheNextEffectIsHeard()
    {
        var player = Source(Clip("music", 5f), loop: true);
        player.Play();
        player.PlayOneShot(Clip("first"));

        player.Stop();
        player.PlayOneShot(Clip("second"));
        fx.Step();

        Assert.False(player.IsPlaying);
        Assert.Equal(new[] { "second" }, fx.Audio.Playing.Select(p => p.ClipName));
        // The first two records are the music and the first one-shot. They were cut off, which is
        // not the same as reaching the end.
        Assert.All(fx.Audio.Played.Take(2), p => Assert.False(p.ReachedEnd));
    }

    [Fact]
    public void Pause_HoldsThePosition_UntilUnPause()
    {
        var s = Source(Clip("tune", 2f));
        s.Play();
        fx.Step(30);
        Assert.Equal(0.5f, s.Time, 2);

        s.Pause();
        fx.Step(30);
        Assert.False(s.IsPlaying);
        Assert.True(fx.Audio.Played[0].Paused);
        // The 30 paused frames add nothing, so after resuming the last 30 lead to 1 s and not 1.5
        // s.
        Assert.Equal(0.5f, s.Time, 2);

        s.UnPause();
        fx.Step(30);
        Assert.True(s.IsPlaying);
        Assert.Equal(1f, s.Time, 2);
    }

    [Fact]
    public void ListenerPause_HoldsEveryVoice()
    {
        var s = Source(Clip("tune", 2f));
        AudioListener.Pause = true;
        // Playing while the listener is paused still creates the voice, held at time 0 until the
        // pause is lifted.
        s.Play();
        fx.Step(30);
        Assert.Equal(0f, s.Time, 3);
        Assert.True(fx.Audio.Played[0].Paused);

        AudioListener.Pause = false;
        fx.Step(30);
        Assert.Equal(0.5f, s.Time, 2);
    }

    /// <summary>
    /// The clip lasts 30 frames at pitch 1 and 15 at pitch 2; the rows test one frame on either
    /// side of each end.
    /// </summary>
    [Theory]
    // loop, pitch, frames, still playing
    [InlineData(false, 1f, 29, true)]
    [InlineData(false, 1f, 31, false)]
    [InlineData(false, 2f, 14, true)]
    [InlineData(false, 2f, 16, false)]
    [InlineData(true, 1f, 100, true)]
    public void ClipEnd_EndsAVoiceThatDoesNotLoop(bool loop, float pitch, int frames, bool playing)
    {
        var s = Source(Clip("half-second"), loop: loop);
        s.Pitch = pitch;
        s.Play();

        fx.Step(frames);

        Assert.Equal(playing, s.IsPlaying);
        var record = Assert.Single(fx.Audio.Played);
        Assert.Equal(playing, record.IsPlaying);
        Assert.Equal(!playing, record.ReachedEnd);
        // 100 frames are about 1.67 s, so a time within the half-second clip shows that the
        // position wraps round.
        if (loop) Assert.InRange(s.Time, 0f, 0.5f);
    }

    [Fact]
    public void DestroyedSource_StopsItsVoices()
    {
        var s = Source(Clip("music", 5f), loop: true);
        s.Play();
        s.PlayOneShot(Clip("pop", 5f));
        fx.Step();

        EngineObject.Destroy(s.SceneObject);
        fx.Step();

        Assert.Empty(fx.Audio.Playing);
        // Checks the service's own list too, so that a silenced voice is not left behind there.
        Assert.Empty(fx.Engine.Service<AudioService>().Voices);
    }

    [Fact]
    public void InactiveObject_DoesNotPlayOnAwake_UntilActivated()
    {
        var parent = new SceneObject("room");
        parent.SetActive(false);
        var speaker = new SceneObject("speaker");
        speaker.Transform.SetParent(parent.Transform);
        var s = speaker.AddComponent<AudioSource>();
        s.Clip = Clip("music", 5f);
        s.Loop = true;
        // Both plays on the inactive object are dropped, not queued: after activation just the
        // music is heard, started by play-on-awake, which this source has without setting it.
        s.Play();
        s.PlayOneShot(Clip("pop"));
        fx.Step();
        Assert.Empty(fx.Audio.Played);

        parent.SetActive(true);
        fx.Step();
        Assert.Equal("music", Assert.Single(fx.Audio.Playing).ClipName);
    }

    [Fact]
    public void DisablingASource_StopsOneShotsToo_AndSilencesLaterOnes()
    {
        var player = Source();
        player.PlayOneShot(Clip("long", 5f));
        fx.Step();

        player.Enabled = false;
        player.PlayOneShot(Clip("while-off"));
        fx.Step();

        Assert.Empty(fx.Audio.Playing);
        // The effect asked for while the source was off leaves no record at all, and enabling the
        // source does not bring back the long one.
        Assert.Equal(new[] { "long" }, fx.Audio.Played.Select(p => p.ClipName));

        player.Enabled = true;
        player.PlayOneShot(Clip("back"));
        Assert.Equal("back", Assert.Single(fx.Audio.Playing).ClipName);
    }

    [Fact]
    public void ChangingTheClip_StopsThePlayingOne()
    {
        var s = Source(Clip("a", 5f));
        s.Play();
        s.Clip = Clip("b", 5f);
        Assert.False(s.IsPlaying);
        // Assigning a clip stops the old one but starts nothing, so this call is needed.
        s.Play();
        fx.Step();
        Assert.Equal(new[] { "b" }, fx.Audio.Playing.Select(p => p.ClipName));
    }

    /// <summary>
    /// Blend mixes the plain volume with the distance one. At 40 units the distance volume is 0, so
    /// blend 0.5 leaves half and blend 0 leaves all of it.
    /// </summary>
    [Theory]
    // distance from the camera, spatial blend, heard
    [InlineData(5f, 1f, 1f)]
    [InlineData(20f, 1f, 0.5f)]
    [InlineData(40f, 1f, 0f)]
    [InlineData(40f, 0.5f, 0.5f)]
    [InlineData(40f, 0f, 1f)]
    public void SpatialSource_FallsOffWithDistanceFromTheMainCamera(float distance, float blend, float heard)
    {
        var cam = new SceneObject("camera").AddComponent<Camera>();
        // The tag makes this the main camera, from which the distance is taken.
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = new Vector3(2f, 1f, -10f);
        var s = Source(Clip("water", 5f), loop: true);
        s.SpatialBlend = blend;
        s.Transform.Position = new Vector3(2f + distance, 1f, 0f);
        s.Play();
        fx.Step();

        Assert.Equal(heard, fx.Audio.Played[0].HeardVolume, 3);
    }

    // ---- the mixer of device outputs ----------------------------------------------------------------------------

    private static AudioVoice Voice(AudioClip clip, float volume = 1f, float pitch = 1f, bool loop = false) =>
        new(1, clip, null, oneShot: false, volumeScale: 1f) { Volume = volume, Pitch = pitch, Loop = loop };

    [Fact]
    public void Mixer_AddsVoicesWithTheirGainsAndTheMaster()
    {
        var mixer = new VoiceMixer(1000) { MasterVolume = 0.5f };
        var stereo = new AudioClip("st", new[] { 0.2f, -0.4f, 0.2f, -0.4f, 0.2f, -0.4f, 0.2f, -0.4f }, 2, 1000);
        mixer.Add(Voice(stereo));
        mixer.Add(Voice(Clip("mono", 1f, 0.8f), volume: 0.5f));
        // Four frames of interleaved left and right samples, which is why the checks read 2 * f
        // and 2 * f + 1.
        var buffer = new float[8];

        mixer.Mix(buffer, 4);

        // left: (0.2 + 0.8 × 0.5) × 0.5, right: (−0.4 + 0.4) × 0.5
        for (int f = 0; f < 4; f++)
        {
            Assert.Equal(0.3f, buffer[2 * f], 4);
            Assert.Equal(0f, buffer[2 * f + 1], 4);
        }
    }

    /// <summary>
    /// The clip is four frames long at the mixer's own rate, so it sounds for 4 / pitch frames: 2
    /// at double speed, 8 at half.
    /// </summary>
    [Theory]
    // pitch, loop, frames mixed, frames that sound
    [InlineData(1f, false, 10, 4)]
    [InlineData(2f, false, 10, 2)]
    [InlineData(0.5f, false, 10, 8)]
    [InlineData(1f, true, 10, 10)]
    public void Mixer_PlaysAClipForItsLengthOverThePitch(float pitch, bool loop, int frames, int sounding)
    {
        var mixer = new VoiceMixer(1000);
        mixer.Add(Voice(Clip("four", 0.004f, 1f), pitch: pitch, loop: loop));
        var buffer = new float[frames * 2];

        mixer.Mix(buffer, frames);

        Assert.Equal(sounding, Enumerable.Range(0, frames).Count(f => buffer[2 * f] > 0.5f));
        // A voice that has run out is dropped by the mixer itself; a looping one stays.
        Assert.Equal(loop ? 1 : 0, mixer.VoiceCount);
    }

    [Fact]
    public void Mixer_CutsStoppedVoices_ButLetsARunOutOneFinish()
    {
        var mixer = new VoiceMixer(1000);
        var stopped = Voice(Clip("a", 1f, 0.25f));
        var ranOut = Voice(Clip("b", 1f, 0.5f));
        mixer.Add(stopped);
        mixer.Add(ranOut);

        mixer.Remove(stopped, reachedEnd: false);
        mixer.Remove(ranOut, reachedEnd: true);
        var buffer = new float[4];
        mixer.Mix(buffer, 2);

        // Only the second voice is left, at 0.5. Had the stopped one still been mixed in, the sum
        // would be 0.75.
        Assert.Equal(0.5f, buffer[0], 4);
    }

    // ---- the device output -------------------------------------------------------------------------------

    [Fact]
    public void RaylibAudio_UsesTheDevice_OrSaysOnceThatItRunsSilently()
    {
        try
        {
            RaylibAudio.Attach(fx.Engine);
            var s = Source(Clip("beep"));
            s.Play();
            // The beep lasts 30 frames, so after 40 it must have ended, with or without a device.
            fx.Step(40);

            var output = fx.Engine.Service<AudioService>().Output;
            // Machines with and without a sound device are both valid here, so the test checks
            // whichever case it finds.
            if (RaylibAudio.HasDevice)
            {
                Assert.IsNotType<NullAudioOutput>(output);
            }
            else
            {
                Assert.IsType<NullAudioOutput>(output);
                Assert.Single(fx.Log.Entries, e => e.Message == RaylibAudio.NoDeviceMessage);
            }
            Assert.False(s.IsPlaying);
        }
        finally
        {
            // Detaches even when an assertion fails, so the attached output does not carry over
            // into later tests.
            RaylibAudio.Detach();
        }
    }
}
