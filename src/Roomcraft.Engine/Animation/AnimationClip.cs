namespace Roomcraft.Engine;

/// <summary>How a clip plays past its end.</summary>
public enum ClipWrapMode
{
    /// <summary>Plays once and holds the last frame.</summary>
    Once,
    Loop,

    /// <summary>Plays forwards, then backwards, and so on.</summary>
    PingPong,

    /// <summary>Plays once and holds the last frame (kept apart from <see cref="Once"/> for authored data).</summary>
    ClampForever,
}

/// <summary>
/// One animated property of one object of the animated tree. <see cref="path"/> is relative to the animated object
/// ("" for the object itself, "Arm/Hand" for a descendant). <see cref="property"/> names what is animated:
/// <list type="bullet">
/// <item>"localPosition", "localEulerAngles" (also "localRotation"), "localScale": with <see cref="curves"/> holding
/// x, y, z; or one axis ("localPosition.y", "localEulerAngles.z") with <see cref="curve"/>;</item>
/// <item>"color" (r, g, b, a in <see cref="curves"/>), "color.r" … "color.a" or "alpha": the SpriteRenderer's tint;</item>
/// <item>"sprite": the SpriteRenderer's sprite, stepped, from <see cref="spriteKeys"/>;</item>
/// <item>"active": the object's active flag (the curve's value ≥ 0.5 is active);</item>
/// <item>"material.&lt;name&gt;": a float parameter of the renderer (one curve) or a colour parameter (four curves, or
/// "material.&lt;name&gt;.r" … ".a"), written into the renderer's property block;</item>
/// <item>"&lt;ComponentType&gt;.&lt;member&gt;": a float, int or bool field or property of a component on that object.</item>
/// </list>
/// </summary>
public sealed class AnimationTrack
{
    public string path = "";

    public string property = "";

    /// <summary>The curve of a one-value property.</summary>
    public AnimationCurve? curve;

    /// <summary>The curves of a whole vector or colour, in component order; a missing or null entry is not animated.</summary>
    public List<AnimationCurve?>? curves;

    /// <summary>The keys of a "sprite" track.</summary>
    public List<SpriteKeyframe>? spriteKeys;
}

/// <summary>A sprite shown from <see cref="time"/> until the next key.</summary>
public sealed class SpriteKeyframe
{
    public float time;

    public Sprite? sprite;

    public SpriteKeyframe()
    {
    }

    public SpriteKeyframe(float time, Sprite? sprite)
    {
        this.time = time;
        this.sprite = sprite;
    }
}

/// <summary>
/// A method called by name on the components of the animated object when playback passes <see cref="time"/>. A
/// receiving method takes no parameter or one: a float, int, string or object parameter gets the matching field, an
/// <see cref="AnimationEvent"/> parameter gets the event itself.
/// </summary>
public sealed class AnimationEvent
{
    public float time;

    public string functionName = "";

    public float floatParameter;

    public int intParameter;

    public string stringParameter = "";

    public EngineObject? objectParameter;

    public AnimationEvent()
    {
    }

    public AnimationEvent(float time, string functionName)
    {
        this.time = time;
        this.functionName = functionName ?? "";
    }
}

/// <summary>
/// Keyed tracks over time for a tree of objects, with events; a data asset authored as a JSON document in a pack.
/// Curves are sampled continuously; sprites step. <see cref="length"/> 0 means "up to the last key or event".
/// </summary>
public sealed class AnimationClip : DataAsset
{
    public float length;

    /// <summary>The rate the clip was keyed at; sampling is continuous, so this is information for tools.</summary>
    public float frameRate = 60f;

    public ClipWrapMode wrapMode = ClipWrapMode.Once;

    public List<AnimationTrack> tracks = new();

    public List<AnimationEvent> events = new();

    // The parsed form of the tracks, built on first use; run-time only.
    private CompiledClip? compiled;

    /// <summary>Seconds: the authored length, or the time of the last key or event.</summary>
    public float Length => Compiled.Length;

    public float FrameRate => frameRate;

    public ClipWrapMode WrapMode => wrapMode;

    /// <summary>Loops or ping-pongs when played in a state that does not say otherwise.</summary>
    public bool IsLooping => wrapMode is ClipWrapMode.Loop or ClipWrapMode.PingPong;

    internal CompiledClip Compiled => compiled ??= CompiledClip.Build(this);

    /// <summary>Reports broken tracks and events once, when the document is read.</summary>
    protected internal override void OnLoaded()
    {
        compiled = CompiledClip.Build(this);
    }

    /// <summary>Puts <paramref name="root"/> and its tree into the pose of the clip at <paramref name="time"/> seconds.</summary>
    public void SampleAnimation(SceneObject root, float time)
    {
        ArgumentNullException.ThrowIfNull(root);
        var bindings = new AnimationBindings(root, $"Sampling on '{root.Name}'");
        bindings.Sample(this, time);
    }

    internal string Describe() => string.IsNullOrEmpty(AssetPath) ? (string.IsNullOrEmpty(Name) ? "(unnamed clip)" : Name) : AssetPath;

    /// <summary>Time within the clip for a playback time: wrapped when looping, else clamped.</summary>
    internal static double LocalTime(double time, float length, bool loop, bool pingPong)
    {
        if (length <= 0f) return 0.0;
        if (!loop) return Math.Clamp(time, 0.0, length);
        double cycles = Math.Floor(time / length);
        double local = time - cycles * length;
        if (pingPong && ((long)cycles & 1) != 0) local = length - local;
        return local;
    }
}
