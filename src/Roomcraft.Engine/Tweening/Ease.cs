namespace Roomcraft.Engine;

/// <summary>The curve a tween follows from its start value (0) to its end value (1).</summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InElastic,
    OutElastic,
    InOutElastic,
    InBack,
    OutBack,
    InOutBack,
    InBounce,
    OutBounce,
    InOutBounce,
    Spring,
}

/// <summary>How a tween with several loops plays each further loop.</summary>
public enum LoopType
{
    /// <summary>Every loop starts again from the start value.</summary>
    Restart,

    /// <summary>Every second loop plays backwards, from the end value to the start value.</summary>
    Yoyo,

    /// <summary>Every loop continues from where the previous one ended, adding the same change again.</summary>
    Incremental,
}

/// <summary>How a rotation tween gets from its start rotation to the one it was given.</summary>
public enum RotateMode
{
    /// <summary>The shortest way to the end rotation (never more than half a turn, also across 0/360).</summary>
    Fast,

    /// <summary>Each Euler angle goes from its current value to the given one, so 720 on z turns twice.</summary>
    FastBeyond360,

    /// <summary>The given Euler angles are added, about the world (parent, for a local rotation) axes.</summary>
    WorldAxisAdd,

    /// <summary>The given Euler angles are added, about the object's own axes.</summary>
    LocalAxisAdd,
}

/// <summary>Evaluates an <see cref="Ease"/> on 0..1 through the engine's <see cref="Easing"/> curves.</summary>
internal static class TweenEase
{
    public const float DefaultOvershoot = 1.70158f;
    public const float DefaultAmplitude = 1f;
    public const float DefaultPeriod = 0.3f;
    public const float DefaultInOutPeriod = 0.45f;

    private static readonly EasingKind[] Kinds =
    [
        EasingKind.Linear,
        EasingKind.EaseInSine, EasingKind.EaseOutSine, EasingKind.EaseInOutSine,
        EasingKind.EaseInQuad, EasingKind.EaseOutQuad, EasingKind.EaseInOutQuad,
        EasingKind.EaseInCubic, EasingKind.EaseOutCubic, EasingKind.EaseInOutCubic,
        EasingKind.EaseInQuart, EasingKind.EaseOutQuart, EasingKind.EaseInOutQuart,
        EasingKind.EaseInQuint, EasingKind.EaseOutQuint, EasingKind.EaseInOutQuint,
        EasingKind.EaseInExpo, EasingKind.EaseOutExpo, EasingKind.EaseInOutExpo,
        EasingKind.EaseInCirc, EasingKind.EaseOutCirc, EasingKind.EaseInOutCirc,
        EasingKind.EaseInElastic, EasingKind.EaseOutElastic, EasingKind.EaseInOutElastic,
        EasingKind.EaseInBack, EasingKind.EaseOutBack, EasingKind.EaseInOutBack,
        EasingKind.EaseInBounce, EasingKind.EaseOutBounce, EasingKind.EaseInOutBounce,
        EasingKind.Spring,
    ];

    public static EasingKind ToKind(Ease ease)
    {
        if ((uint)ease >= (uint)Kinds.Length) throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease.");
        return Kinds[(int)ease];
    }

    /// <summary>
    /// The curve at <paramref name="t"/>. NaN parameters mean the standard shape, which comes from <see cref="Easing"/>;
    /// a back overshoot or an elastic amplitude/period of its own is computed here.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshootOrAmplitude, float period)
    {
        switch (ease)
        {
            case Ease.InBack or Ease.OutBack or Ease.InOutBack when !float.IsNaN(overshootOrAmplitude):
                return Back(ease, t, overshootOrAmplitude);
            case Ease.InElastic or Ease.OutElastic or Ease.InOutElastic when !float.IsNaN(overshootOrAmplitude) || !float.IsNaN(period):
                return Elastic(ease, t, overshootOrAmplitude, period);
            default:
                return Easing.Evaluate(ToKind(ease), 0f, 1f, t);
        }
    }

    private static float Back(Ease ease, float t, float s)
    {
        switch (ease)
        {
            case Ease.InBack:
                return t * t * ((s + 1f) * t - s);
            case Ease.OutBack:
                t -= 1f;
                return t * t * ((s + 1f) * t + s) + 1f;
            default:
                s *= 1.525f;
                t *= 2f;
                if (t < 1f) return 0.5f * (t * t * ((s + 1f) * t - s));
                t -= 2f;
                return 0.5f * (t * t * ((s + 1f) * t + s) + 2f);
        }
    }

    // Amplitude is relative to the change (1 = the standard shape); period is a fraction of the duration.
    private static float Elastic(Ease ease, float t, float amplitude, float period)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        float p = float.IsNaN(period) || period <= 0f ? (ease == Ease.InOutElastic ? DefaultInOutPeriod : DefaultPeriod) : period;
        float a = float.IsNaN(amplitude) || amplitude < 1f ? 1f : amplitude;
        float s = a <= 1f ? p / 4f : p / (2f * MathF.PI) * MathF.Asin(1f / a);
        float w = 2f * MathF.PI / p;
        switch (ease)
        {
            case Ease.InElastic:
                t -= 1f;
                return -(a * MathF.Pow(2f, 10f * t) * MathF.Sin((t - s) * w));
            case Ease.OutElastic:
                return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * w) + 1f;
            default:
                t = t * 2f - 1f;
                if (t < 0f) return -0.5f * (a * MathF.Pow(2f, 10f * t) * MathF.Sin((t - s) * w));
                return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * w) * 0.5f + 1f;
        }
    }
}
