namespace Roomcraft.Engine;

/// <summary>
/// Chainable settings and callbacks of a tween. They return the tween itself (a sequence stays a sequence), and
/// are meant to be set while building it: the start value, relative end and delay are read when the tween starts.
/// Each callback setter replaces the previous callback of that kind.
/// </summary>
public static class TweenSettings
{
    /// <summary>Seconds to wait before the first loop starts (not repeated between loops).</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.delay = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        return tween;
    }

    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        if (!EaseApplies(tween)) return tween;
        tween.ease = ease;
        tween.customEase = null;
        tween.easeParam1 = tween.easeParam2 = float.NaN;
        return tween;
    }

    /// <summary>An ease with its overshoot (back curves; 1.70158 is the standard) or amplitude (elastic curves; 1 is the standard).</summary>
    public static T SetEase<T>(this T tween, Ease ease, float overshootOrAmplitude) where T : Tween
    {
        if (!EaseApplies(tween)) return tween;
        tween.ease = ease;
        tween.customEase = null;
        tween.easeParam1 = overshootOrAmplitude;
        tween.easeParam2 = float.NaN;
        return tween;
    }

    /// <summary>An elastic ease with its amplitude (1 = the change) and period (fraction of the duration; 0.3 is the standard, 0.45 for in-out).</summary>
    public static T SetEase<T>(this T tween, Ease ease, float amplitude, float period) where T : Tween
    {
        if (!EaseApplies(tween)) return tween;
        tween.ease = ease;
        tween.customEase = null;
        tween.easeParam1 = amplitude;
        tween.easeParam2 = period;
        return tween;
    }

    /// <summary>A curve of its own: progress 0..1 in, eased progress out (0 should give 0 and 1 give 1).</summary>
    public static T SetEase<T>(this T tween, Func<float, float> curve) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(curve);
        if (!EaseApplies(tween)) return tween;
        tween.customEase = curve;
        return tween;
    }

    /// <summary>Plays <paramref name="count"/> loops (-1: without end; 0 and 1: once).</summary>
    public static T SetLoops<T>(this T tween, int count, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.SetLoopsInternal(count, type);
        return tween;
    }

    /// <summary>The end value is an offset from the start value (read when the tween starts).</summary>
    public static T SetRelative<T>(this T tween, bool relative = true) where T : Tween
    {
        tween.relative = relative;
        return tween;
    }

    /// <summary>With <paramref name="unscaled"/> the tween runs on real time and ignores the time scale.</summary>
    public static T SetUpdate<T>(this T tween, bool unscaled) where T : Tween
    {
        tween.unscaled = unscaled;
        return tween;
    }

    /// <summary>An id to find the tween by in <see cref="Tweens.Kill"/>, <see cref="Tweens.Complete"/> and <see cref="Tweens.IsTweening"/>.</summary>
    public static T SetId<T>(this T tween, object? id) where T : Tween
    {
        tween.Id = id;
        return tween;
    }

    /// <summary>What the tween belongs to; an <see cref="EngineObject"/> target kills the tween when it is destroyed.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>With auto-kill off a completed tween stays active (it can be restarted) until it is killed.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill = true) where T : Tween
    {
        tween.autoKill = autoKill;
        return tween;
    }

    /// <summary>Fires once, the first time the tween plays after its delay, before its start value is read.</summary>
    public static T OnStart<T>(this T tween, Action? callback) where T : Tween
    {
        if (!tween.killed) tween.onStart = callback;
        return tween;
    }

    /// <summary>Fires every frame the tween moves, after the value was applied.</summary>
    public static T OnUpdate<T>(this T tween, Action? callback) where T : Tween
    {
        if (!tween.killed) tween.onUpdate = callback;
        return tween;
    }

    /// <summary>Fires at the end of each loop, the last one included.</summary>
    public static T OnStepComplete<T>(this T tween, Action? callback) where T : Tween
    {
        if (!tween.killed) tween.onStepComplete = callback;
        return tween;
    }

    /// <summary>Fires when the last loop ends (never for an endless tween, unless it is completed).</summary>
    public static T OnComplete<T>(this T tween, Action? callback) where T : Tween
    {
        if (!tween.killed) tween.onComplete = callback;
        return tween;
    }

    /// <summary>Fires when the tween is killed (also by auto-kill), but not when its target was destroyed or a callback failed.</summary>
    public static T OnKill<T>(this T tween, Action? callback) where T : Tween
    {
        if (!tween.killed) tween.onKill = callback;
        return tween;
    }

    private static bool EaseApplies(Tween tween)
    {
        if (tween is not Sequence) return true;
        Log.Warning("A sequence plays its timeline linearly; set the ease on the tweens inside it.");
        return false;
    }
}
