using Roomcraft.Engine;
using Roomcraft.Plugin.Ads;

namespace Roomcraft.Core;

/// <summary>
/// Plays the game's sound effects by key, one at a time (a new effect cuts the one before), cross-fades the music
/// of the room being shown, and mutes the whole app while a full-screen advert shows.
/// </summary>
public sealed class SoundManager : Behaviour
{
    /// <summary>The effect player.</summary>
    public AudioSource? audioPlayer;

    public SoundDataScriptable? soundDataScriptable;

    /// <summary>The music source of the room being shown, or none.</summary>
    [NonSerializedField] public AudioSource? sceneAudioPlayer;

    /// <summary>The music source's volume when it was handed over.</summary>
    [NonSerializedField] public float defaultSceneAudioVolume;

    /// <summary>The room's own music, to return to after a change.</summary>
    [NonSerializedField] public AudioClip? defaultSceneAudioClip;

    /// <summary>Loaded clips by key; dropped with each new scene (<see cref="Init"/>).</summary>
    public readonly Dictionary<string, AudioClip> soundsDictionary = new(StringComparer.Ordinal);

    // Whether the room plays other music than its own (a change not yet reset), and where the running cross-fade
    // leads; together they tell the room's own music from music a change put on the source.
    private bool musicChanged;
    private AudioClip? fadeTarget;
    private int fadeNumber;

    /// <summary>Empties the clip cache; every room's system calls it when it is created.</summary>
    public void Init() => soundsDictionary.Clear();

    /// <summary>Takes the room's music source for cross-fades, with its current volume as the volume to fade back to.</summary>
    public void SetSceneAudioPlayer(AudioSource? audioSource)
    {
        sceneAudioPlayer = audioSource;
        defaultSceneAudioVolume = audioSource != null ? audioSource.Volume : 0f;
        musicChanged = false;
        fadeTarget = null;
    }

    /// <summary>The clip of a key: cached, else loaded from the packs by the sound table's path and cached; null when there is none.</summary>
    public AudioClip? GetAudioClip(string? id)
    {
        if (string.IsNullOrEmpty(id)) return null;
        if (soundsDictionary.TryGetValue(id, out var cached) && cached != null) return cached;
        string path = soundDataScriptable?.GetSoundPath(id) ?? "";
        var clip = path.Length > 0 ? AssetLoader.LoadAssetByPath<AudioClip>(path) : null;
        if (clip != null) soundsDictionary[id] = clip;
        return clip;
    }

    /// <summary><paramref name="id"/> when it has a clip, else <paramref name="defaultID"/> when that has one, else null.</summary>
    public string? GetAudioKey(string? id, string? defaultID)
    {
        if (GetAudioClip(id) != null) return id;
        return GetAudioClip(defaultID) != null ? defaultID : null;
    }

    /// <summary>Plays the effect of a key once at <paramref name="volume"/>, cutting the effect that plays.</summary>
    public void PlayOneShot(string? id, float volume)
    {
        if (string.IsNullOrEmpty(id) || audioPlayer == null) return;
        var clip = GetAudioClip(id);
        if (clip == null) return;
        // The volume is the player's from now on, heard or not: later clip calls play at it.
        audioPlayer.Volume = volume;
        // A switched-off player is silent: the loader turns it off between scenes.
        if (!audioPlayer.IsActiveAndEnabled) return;
        PlayOneShot(clip, 1f);
    }

    /// <summary>Stops the effect that plays and plays the clip once at <paramref name="volume"/> of the player's volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volume)
    {
        if (clip == null || audioPlayer == null) return;
        audioPlayer.Stop();
        audioPlayer.PlayOneShot(clip, volume);
    }

    /// <summary>Cross-fades the room music to <paramref name="newClip"/>, remembering the room's own music to return to.</summary>
    public void ChangeBgAudio(AudioClip? newClip, float fadeSpeed)
    {
        if (sceneAudioPlayer == null) return;
        // Only the room's own music becomes the default: while a change is in effect the source may already play
        // the changed music (a second change within the fade), and while a reset runs it still plays it.
        if (!musicChanged && fadeTarget == null) defaultSceneAudioClip = sceneAudioPlayer.Clip;
        musicChanged = true;
        CrossFade(newClip, fadeSpeed);
    }

    /// <summary>Cross-fades the room music back to its own clip.</summary>
    public void ResetSceneAudioToDefault(float fadeSpeed)
    {
        if (sceneAudioPlayer == null) return;
        musicChanged = false;
        CrossFade(defaultSceneAudioClip, fadeSpeed);
    }

    /// <summary>Enables or disables the effect player; effects played while it is off are not heard.</summary>
    public void ToggleAudioSource(bool value)
    {
        if (audioPlayer != null) audioPlayer.Enabled = value;
    }

    private void CrossFade(AudioClip? clip, float fadeSpeed)
    {
        var source = sceneAudioPlayer!;
        // A fade under way ends now, completion step included (a fade-out still puts its clip on).
        Tweens.Kill(source, complete: true);
        int number = ++fadeNumber;
        fadeTarget = clip;
        float volume = defaultSceneAudioVolume;
        bool faded = false;
        Tweens.To(() => source.Volume, v => source.Volume = v, 0f, fadeSpeed)
            .SetEase(Ease.InQuad)
            .SetTarget(source)
            .OnKill(() =>
            {
                // Killed before it faded out (its source went away): nothing leads anywhere any more.
                if (!faded && number == fadeNumber) fadeTarget = null;
            })
            .OnComplete(() =>
            {
                faded = true;
                source.Clip = clip;
                source.Play();
                Tweens.To(() => source.Volume, v => source.Volume = v, volume, fadeSpeed)
                    .SetEase(Ease.OutCubic)
                    .SetTarget(source)
                    .OnKill(() =>
                    {
                        if (number == fadeNumber) fadeTarget = null;
                    });
            });
    }

    // ---- adverts ------------------------------------------------------------------------------------------

    protected override void OnEnable()
    {
        AdsHandler.AdShowEvent += OnAdShow;
        AdsHandler.AdCloseEvent += OnAdClose;
    }

    protected override void OnDisable()
    {
        AdsHandler.AdShowEvent -= OnAdShow;
        AdsHandler.AdCloseEvent -= OnAdClose;
    }

    private void OnAdShow() => AudioListener.Volume = 0f;

    private void OnAdClose() => AudioListener.Volume = GameManager.GlobalVolume;
}
