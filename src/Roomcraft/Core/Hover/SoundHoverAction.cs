using Roomcraft.Characters;
using Roomcraft.Core.Entities;
using Roomcraft.Core.Systems;
using Roomcraft.Engine;

namespace Roomcraft.Core.Hover;

/// <summary>
/// A sound while the tool hovers: one of <see cref="hoverSounds"/> once, or with <see cref="playAudioInLoop"/> one
/// of their clips on <see cref="audioPlayer"/> until the hover ends.
/// </summary>
public class SoundHoverAction : HoverAction
{
    public List<string> hoverSounds = new() { "default" };

    public bool playAudioInLoop;

    public AudioSource? audioPlayer;

    [NonSerializedField] public List<AudioClip> hoverAudioClipList = new();

    public override void Init(InteractiveSystem? interactiveSystem, IOHover hoverObject)
    {
        base.Init(interactiveSystem, hoverObject);
        hoverAudioClipList = new List<AudioClip>();
        if (!playAudioInLoop) return;
        var sound = interactiveSystem?.Audio;
        if (sound == null) return;
        foreach (var name in hoverSounds)
        {
            var clip = sound.GetAudioClip(name);
            if (clip != null) hoverAudioClipList.Add(clip);
        }
    }

    public override bool OnEnter(IObject interactee, IEntity interactor)
    {
        if (!playAudioInLoop)
        {
            // An empty list is a tool without a sound, not a fault.
            if (hoverSounds.Count == 0) return true;
            string name = hoverSounds[SeededRandom.Shared.Range(0, hoverSounds.Count)];
            if (!string.IsNullOrEmpty(name)) iSystem?.Audio?.PlayOneShot(name, 1f);
        }
        else if (audioPlayer != null && hoverAudioClipList.Count > 0)
        {
            audioPlayer.Clip = hoverAudioClipList[SeededRandom.Shared.Range(0, hoverAudioClipList.Count)];
            audioPlayer.Play();
        }
        return true;
    }

    public override bool OnHover(IObject interactee, IEntity interactor) => true;

    public override void OnExit(IObject interactee, IEntity interactor)
    {
        if (playAudioInLoop && audioPlayer != null) audioPlayer.Stop();
    }
}
