/*
 * Plays effects, cross-fades room music and raises adverts through the SoundManager of a CoreRig,
 * then looks at the resulting voices, clips and volumes. The constructor starts a looping music
 * source and hands it to the service, which then fades that source between clips and remembers the
 * room's own clip as the default. Effects go through the separate rig.EffectPlayer. Sounds and
 * fades move on only when frames are stepped, so tests call Run or rig.Step before they look.
 */
using Roomcraft.Core;
using Roomcraft.Engine;
using Roomcraft.Plugin.Ads;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Core;

/// <summary>The sound service of the shipped controller, with the shipped sound table and clips.</summary>
public sealed class SoundServiceTests : IDisposable
{
    /// <summary>
    /// Length in seconds of one half of a cross-fade: a full change takes a fade-out and a fade-in,
    /// 0.6 s together. Waits of 3 * Fade therefore outlast it.
    /// </summary>
    private const float Fade = 0.3f;

    private readonly CoreRig rig = new(shippedPacks: true);
    private readonly AudioSource music;
    /// <summary>
    /// The music clips hold silence; the tests tell them apart by reference.
    /// </summary>
    private readonly AudioClip roomMusic = new("room music", new float[44100], 1, 44100);
    private readonly AudioClip createMusic = new("create music", new float[44100], 1, 44100);
    private readonly AudioClip otherMusic = new("other music", new float[44100], 1, 44100);

    public SoundServiceTests()
    {
        rig.Step(2);
        music = new SceneObject("Room music").AddComponent<AudioSource>();
        music.Clip = roomMusic;
        music.Loop = true;
        // Set before the source is handed over, because this is the level that fades must return
        // to. A value other than 1 shows that they do not simply go to full volume.
        music.Volume = 0.6f;
        music.Play();
        rig.Sound.SetSceneAudioPlayer(music);
    }

    public void Dispose() => rig.Dispose();

    private SoundManager Sound => rig.Sound;

    /// <summary>
    /// Leaves out the music and voices that have ended. Each access takes a new snapshot, so it has
    /// to be read after the step.
    /// </summary>
    private AudioVoice[] EffectVoices => rig.Engine.Service<AudioService>().Voices.Where(v => v.Source == rig.EffectPlayer && !v.Ended).ToArray();

    // ---- effects ------------------------------------------------------------------------------------------

    [Fact]
    public void TwoEffectsInOneFrame_OnlyTheSecondIsHeard()
    {
        // Both calls come before the step, so they fall into the same frame and the later one
        // replaces the earlier.
        Sound.PlayOneShot("click", 1f);
        Sound.PlayOneShot("Ball Drop", 1f);
        rig.Step();

        var voice = Assert.Single(EffectVoices);
        Assert.Equal("Ball Drop", voice.Clip.Name);
    }

    /// <summary>
    /// The two overloads differ: the one that takes a key writes the volume to the player, while
    /// the one that takes a clip passes it as the scale of its voice and leaves the player at 0.5.
    /// </summary>
    [Fact]
    public void AKeyedEffectSetsThePlayersVolume_AndALaterClipPlaysAtFullScaleOfIt()
    {
        Sound.PlayOneShot("sfx_object drop", 0.5f);
        Assert.Equal(0.5f, rig.EffectPlayer.Volume);

        Sound.PlayOneShot(Sound.GetAudioClip("click"), 1f);
        rig.Step();

        var voice = Assert.Single(EffectVoices);
        Assert.Equal("click", voice.Clip.Name);
        Assert.Equal(1f, voice.VolumeScale);
        Assert.Equal(0.5f, rig.EffectPlayer.Volume);
    }

    /// <summary>
    /// Keys are matched with their case, so "Click" is as unknown as a made-up name. Null and empty
    /// keys are accepted and play nothing.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("no such sound")]
    [InlineData("Click")]
    public void KeysWithoutASound_PlayNothing_AndAreNotCached(string? key)
    {
        Sound.PlayOneShot(key, 1f);
        rig.Step();

        Assert.Empty(EffectVoices);
        Assert.Empty(Sound.soundsDictionary);
        // GetAudioKey gives null if neither the key nor the default has a sound; with a known
        // default it returns that instead.
        Assert.Null(Sound.GetAudioKey(key, "no default either"));
        Assert.Equal("click", Sound.GetAudioKey(key, "click"));
    }

    /// <summary>
    /// The dictionary fills on demand, one entry for each key, and Init empties it.
    /// </summary>
    [Fact]
    public void Clips_AreCachedByKeyUntilTheNextScenesInit()
    {
        var first = Sound.GetAudioClip("click");
        Assert.Same(first, Sound.GetAudioClip("click"));
        Assert.Single(Sound.soundsDictionary);

        Sound.Init();

        Assert.Empty(Sound.soundsDictionary);
    }

    /// <summary>
    /// The volume is written even while the player is off, so it is still 0.4 when the player comes
    /// back and a clip is played without a key.
    /// </summary>
    [Fact]
    public void EffectsWhileThePlayerIsOff_AreNotHeard_ButSetItsVolume()
    {
        Sound.ToggleAudioSource(false);
        Sound.PlayOneShot("click", 0.4f);
        rig.Step();
        Assert.Empty(EffectVoices);
        Assert.Equal(0.4f, rig.EffectPlayer.Volume);

        Sound.ToggleAudioSource(true);
        Sound.PlayOneShot(Sound.GetAudioClip("click"), 1f);
        rig.Step();
        Assert.Single(EffectVoices);
        Assert.Equal(0.4f, rig.EffectPlayer.Volume);
    }

    // ---- music cross-fades --------------------------------------------------------------------------------

    private void Run(float seconds) => rig.Step((int)MathF.Ceiling(seconds / CoreRig.Dt));

    /// <summary>
    /// Halfway through the fade-out a quadratic ease-in has the volume at 0.6 * (1 - 0.25) = 0.45,
    /// inside the range checked; a linear fade would be at 0.3 and fail.
    /// </summary>
    [Fact]
    public void ChangeBgAudio_FadesOutInQuad_SwitchesClip_AndFadesBackToTheHandedOverVolume()
    {
        Sound.ChangeBgAudio(createMusic, Fade);
        Run(Fade / 2);
        Assert.Same(roomMusic, music.Clip);
        Assert.InRange(music.Volume, 0.6f * 0.6f, 0.6f * 0.9f);

        // The extra 0.05 s carries the time just past the end of the fade-out, where the clip is
        // switched.
        Run(Fade / 2 + 0.05f);
        Assert.Same(createMusic, music.Clip);
        Assert.True(music.IsPlaying);
        Run(Fade);
        Assert.Equal(0.6f, music.Volume, 3);
        Assert.Same(roomMusic, Sound.defaultSceneAudioClip);

        Sound.ResetSceneAudioToDefault(Fade);
        Run(3 * Fade);
        Assert.Same(roomMusic, music.Clip);
        Assert.Equal(0.6f, music.Volume, 3);
    }

    /// <summary>
    /// The second change comes 0.1 s into the fade-out. The first one's clip is put in place within
    /// the call, but it must not become the default, or a later reset would not lead back to the
    /// room's music.
    /// </summary>
    [Fact]
    public void ASecondChangeDuringTheFadeOut_FinishesTheFirstAtOnce_AndKeepsTheOldClipAsDefault()
    {
        Sound.ChangeBgAudio(createMusic, Fade);
        Run(Fade / 3);

        Sound.ChangeBgAudio(otherMusic, Fade);

        Assert.Same(createMusic, music.Clip);
        Assert.Same(roomMusic, Sound.defaultSceneAudioClip);
        Run(3 * Fade);
        Assert.Same(otherMusic, music.Clip);
        Assert.Equal(0.6f, music.Volume, 3);
    }

    /// <summary>
    /// The times fall in different phases: 0.1 s is in the fade-out, 0.4 s and 0.55 s are in the
    /// fade-in, and at 5 s the change is long over.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.4f)]
    [InlineData(0.55f)]
    [InlineData(5f)]
    public void ASecondChangeWithinTheFadeTime_StillReturnsToTheRoomsOwnMusic(float later)
    {
        Sound.ChangeBgAudio(createMusic, Fade);
        Run(later);
        Sound.ChangeBgAudio(createMusic, Fade);
        Run(3 * Fade);

        Sound.ResetSceneAudioToDefault(Fade);
        Run(3 * Fade);

        Assert.Same(roomMusic, Sound.defaultSceneAudioClip);
        Assert.Same(roomMusic, music.Clip);
    }

    /// <summary>
    /// While the reset fades out, the source still holds createMusic. If the new change took its
    /// default from the source, the last reset would end on createMusic.
    /// </summary>
    [Fact]
    public void AChangeWhileAResetStillFadesOut_KeepsTheRoomsOwnMusicAsDefault()
    {
        Sound.ChangeBgAudio(createMusic, Fade);
        Run(3 * Fade);
        Sound.ResetSceneAudioToDefault(Fade);
        Run(Fade / 3);

        Sound.ChangeBgAudio(createMusic, Fade);
        Run(3 * Fade);
        Sound.ResetSceneAudioToDefault(Fade);
        Run(3 * Fade);

        Assert.Same(roomMusic, music.Clip);
    }

    /// <summary>
    /// The source given up earlier must also stay untouched: its clip and volume are those it was
    /// handed over with.
    /// </summary>
    [Fact]
    public void CrossFades_WithoutAMusicSource_DoNothing()
    {
        Sound.SetSceneAudioPlayer(null);

        Sound.ChangeBgAudio(createMusic, Fade);
        Sound.ResetSceneAudioToDefault(Fade);
        Run(3 * Fade);

        Assert.Same(roomMusic, music.Clip);
        Assert.Equal(0.6f, music.Volume);
    }

    // ---- adverts ------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(null, 1f)]
    [InlineData(0, 0f)]
    [InlineData(1, 1f)]
    public void AFullScreenAdvert_MutesTheApp_AndItsCloseRestoresTheStoredVolume(int? stored, float expected)
    {
        // With null nothing is stored and the volume comes back as 1. A stored 0 stays silent
        // after the advert, so closing does not simply unmute.
        if (stored is { } volume) GameManager.GlobalVolume = volume;
        rig.Ads.InterstitialSeconds = 1f;
        Assert.True(AdsHandler.ShowInterstitialAd(AdPlacements.LevelSelection, out _));
        // Muted within the call that shows the advert, before any frame runs.
        Assert.Equal(0f, AudioListener.Volume);

        Run(1.2f);

        Assert.Equal(expected, AudioListener.Volume);
    }

    [Fact]
    public void ADisabledSoundService_NoLongerListensToAdverts()
    {
        Sound.Enabled = false;
        // Set to full so that a mute would be noticed. The event is then raised directly, without
        // an advert.
        AudioListener.Volume = 1f;

        AdsHandler.RaiseAdShow();

        Assert.Equal(1f, AudioListener.Volume);
    }
}
