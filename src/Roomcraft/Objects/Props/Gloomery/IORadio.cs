using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Props.Gloomery;

/// <summary>
/// A little radio with its own player: each tap plays the next of its sounds of the sound service, and after the last
/// one it falls silent; its decoration dances and its notes fly while it plays. A character cannot hold it, and its
/// station is not saved.
/// </summary>
public class IORadio : IOSimple
{
    /// <summary>Names of the sound service; an empty name (the silent station) is appended unless there is one.</summary>
    public List<string> soundNames = new();

    public Animator? animator;

    public ParticleSystem? particleEffect;

    /// <summary>Its own player.</summary>
    public AudioSource? audioSource;

    /// <summary>Index into <see cref="soundNames"/>; −1 until the first tap.</summary>
    [NonSerializedField] public int currentState = -1;

    /// <summary>World depth of the player while and after the radio is carried.</summary>
    public const float AudioZ = -46f;

    public override void Init()
    {
        base.Init();
        onReleaseFilter.RemoveInteractors(ID.CHARACTER_HAND);
        if (!soundNames.Contains("")) soundNames.Add("");
    }

    public override bool OnTap(Vector2 worldPoint, int pointerId)
    {
        if (soundNames.Count == 0) soundNames.Add("");
        currentState = (currentState + 1) % soundNames.Count;
        string name = soundNames[currentState];
        var clip = string.IsNullOrEmpty(name) ? null : ISystem?.Audio?.GetAudioClip(name);
        if (audioSource != null) audioSource.Clip = clip;
        if (clip == null)
        {
            if (audioSource != null) audioSource.Stop();
            if (particleEffect != null) particleEffect.Stop();
            if (animator != null) animator.Play("anim0");
        }
        else
        {
            if (audioSource != null) audioSource.Play();
            if (particleEffect != null) particleEffect.Play();
            if (animator != null) animator.Play("anim1");
        }
        return true;
    }

    protected override void OnSelected()
    {
        base.OnSelected();
        KeepPlayerInFront();
    }

    public override void OnReleased()
    {
        base.OnReleased();
        KeepPlayerInFront();
    }

    private void KeepPlayerInFront()
    {
        if (audioSource == null) return;
        var t = audioSource.Transform;
        // A player on the radio's own object goes where the radio goes.
        if (ReferenceEquals(t, Transform)) return;
        var p = t.Position;
        t.Position = new Vector3(p.X, p.Y, AudioZ);
    }
}
