using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Props;

/// <summary>
/// The room's radio: each tap moves on to the next station on the room's own player (the one that plays the room's
/// music), and the dancing decorations dance while a station plays. The room's own sound is the last station, so the
/// stations come round to it again. The station is saved under "state".
/// </summary>
public class IORadio : IOSimple
{
    /// <summary>The room's player, on the room's own object (made there when it has none).</summary>
    [NonSerializedField] public AudioSource? audioSource;

    /// <summary>The station.</summary>
    [NonSerializedField] public int clipIndex;

    /// <summary>The stations; the room's own clip (which may be none) is appended at set-up.</summary>
    public List<AudioClip?> audioClips = new();

    /// <summary>Dancing decorations: "anim0" at rest, "anim1" while a station plays.</summary>
    public List<Animator> animations = new();

    public override void Init()
    {
        base.Init();
        var sys = BoundSystem;
        if (sys == null) return;
        audioSource = sys.GetComponent<AudioSource>() ?? sys.SceneObject.AddComponent<AudioSource>();
        audioSource.Loop = true;
        audioClips.Add(audioSource.Clip);
    }

    public override bool OnTap(Vector2 worldPoint, int pointerId)
    {
        ChangeStation();
        return true;
    }

    /// <summary>Plays the next station; the dancers dance, and rest again when the station is silent.</summary>
    public void ChangeStation()
    {
        if (audioClips.Count == 0) return;
        clipIndex = (clipIndex + 1) % audioClips.Count;
        var clip = audioClips[clipIndex];
        if (audioSource != null)
        {
            audioSource.Stop();
            audioSource.Clip = clip;
            audioSource.Loop = true;
            audioSource.Play();
        }
        foreach (var dancer in animations)
            if (dancer != null) dancer.Play("anim1");
        if (clip == null)
            foreach (var dancer in animations)
                if (dancer != null) dancer.Play("anim0");
    }

    /// <summary>The base record (or a new one) with the object's name and the station.</summary>
    public override JSONNode? ToJSON(JSONNode? node)
    {
        var saved = base.ToJSON(node) ?? new JSONObject();
        saved["name"] = SceneObject.Name;
        saved["state"] = clipIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return saved;
    }

    /// <summary>Takes the saved station back without switching to it: the room starts with its own sound.</summary>
    public override void FromJSON(JSONNode? node)
    {
        if (node is not null && !node.IsNull && node.HasKey("state"))
        {
            var state = node["state"];
            if (int.TryParse(state.Value, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int index)
                && index >= 0 && (audioClips.Count == 0 || index < audioClips.Count))
                clipIndex = index;
            else
                Log.Warning($"{Name}: the saved station '{state.Value}' is not one of its {audioClips.Count}; it starts at the first.");
        }
        base.FromJSON(node);
    }
}
