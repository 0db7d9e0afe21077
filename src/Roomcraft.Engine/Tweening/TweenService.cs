using System.Numerics;

namespace Roomcraft.Engine;

/// <summary>
/// Advances every active tween once per frame in <see cref="FramePhase.Tweens"/>, in the order the tweens were made.
/// A tween made while the tweens advance starts moving the next frame. Game code reaches it through <see cref="Tweens"/>.
/// </summary>
public sealed class TweenService : EngineService
{
    private readonly List<Tween> tweens = new();
    private IDisposable? phase;

    protected internal override void OnAttach() => phase = Engine.AddPhaseHandler(FramePhase.Tweens, 0, Step);

    protected internal override void OnDetach()
    {
        phase?.Dispose();
        phase = null;
        foreach (var t in tweens) t.KillInternal(notify: false);
        tweens.Clear();
    }

    /// <summary>Top-level tweens that are active, not paused and not complete.</summary>
    public int PlayingCount
    {
        get
        {
            int n = 0;
            foreach (var t in tweens)
                if (IsManaged(t) && t.IsPlaying) n++;
            return n;
        }
    }

    internal T Add<T>(T tween) where T : Tween
    {
        tween.service = this;
        tweens.Add(tween);
        return tween;
    }

    private bool IsManaged(Tween t) => !t.killed && ReferenceEquals(t.service, this);

    private void Step()
    {
        float scaled = Engine.Time.DeltaTime;
        float real = Engine.Time.UnscaledDeltaTime;
        int count = tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (!IsManaged(t)) continue;
            if (t.HasDeadTarget())
            {
                t.KillInternal(notify: false);
                continue;
            }
            if (t.paused || t.complete) continue;
            float dt = t.unscaled ? real : scaled;
            if (dt <= 0f && t.started) continue;
            try
            {
                t.Advance(dt);
            }
            catch (Exception ex)
            {
                t.Fail(ex);
            }
        }
        // Drop killed tweens and those that went into a sequence, keeping creation order.
        int w = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (IsManaged(t)) tweens[w++] = t;
        }
        if (w < tweens.Count) tweens.RemoveRange(w, tweens.Count - w);
    }

    /// <summary>Kills the tweens whose target or id is <paramref name="targetOrId"/>; returns how many. Tweens inside sequences are not looked at.</summary>
    public int Kill(object targetOrId, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        int n = 0;
        // Only the tweens there now: one that a completion callback starts survives.
        int count = tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (!IsManaged(t) || !Matches(t, targetOrId)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public int KillAll(bool complete = false)
    {
        int n = 0;
        int count = tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (!IsManaged(t)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>Completes the tweens whose target or id is <paramref name="targetOrId"/> (auto-kill ones are then killed); returns how many.</summary>
    public int Complete(object targetOrId, bool withCallbacks = false)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        int n = 0;
        int count = tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (!IsManaged(t) || t.complete || !Matches(t, targetOrId)) continue;
            t.Complete(withCallbacks);
            n++;
        }
        return n;
    }

    /// <summary>True while a tween with this target or id is active and not complete (paused ones count).</summary>
    public bool IsTweening(object targetOrId)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        foreach (var t in tweens)
            if (IsManaged(t) && !t.complete && Matches(t, targetOrId)) return true;
        return false;
    }

    private static bool Matches(Tween t, object key) => Equals(t.Target, key) || Equals(t.Id, key);
}

/// <summary>
/// Builds tweens and sequences and finds them by target or id, on the engine of the calling thread.
/// Typed tweens of the engine's objects are extensions (<see cref="TransformTweens"/>, <see cref="RendererTweens"/>);
/// anything else is tweened through a getter and a setter (call <see cref="TweenSettings.SetTarget"/> to tie the tween to an object).
/// </summary>
public static class Tweens
{
    private static TweenService Service => GameEngine.Current.Service<TweenService>();

    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration)
        => Service.Add(new ValueTween<float, FloatMath>(getter, setter, end, duration));

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
        => Service.Add(new ValueTween<Vector2, Vector2Math>(getter, setter, end, duration));

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
        => Service.Add(new ValueTween<Vector3, Vector3Math>(getter, setter, end, duration));

    /// <summary>All four channels of a colour.</summary>
    public static Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration)
        => Service.Add(new ValueTween<Color, ColorMath>(getter, setter, end, duration));

    /// <summary>The shortest way to <paramref name="end"/>; relative, the end is applied on top of the start rotation.</summary>
    public static Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration)
        => Service.Add(new RotationTween(getter, setter, end, duration));

    /// <summary>Only the alpha of a colour; the colour channels are read afresh every frame, so another tween may change them.</summary>
    public static Tween ToAlpha(Func<Color> getter, Action<Color> setter, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return To(() => getter().A, a => setter(getter().WithAlpha(a)), alpha, duration);
    }

    /// <summary>An empty sequence; fill it with <see cref="Sequence.Append"/> and friends before the next frame.</summary>
    public static Sequence Sequence() => Service.Add(new Sequence());

    /// <summary>Kills the tweens whose target or id is <paramref name="targetOrId"/> (completing them first, with callbacks, when asked); returns how many.</summary>
    public static int Kill(object targetOrId, bool complete = false) => Service.Kill(targetOrId, complete);

    public static int KillAll(bool complete = false) => Service.KillAll(complete);

    /// <summary>Sends the tweens whose target or id is <paramref name="targetOrId"/> to their end; auto-kill ones are then killed.</summary>
    public static int Complete(object targetOrId, bool withCallbacks = false) => Service.Complete(targetOrId, withCallbacks);

    public static bool IsTweening(object targetOrId) => Service.IsTweening(targetOrId);

    /// <summary>Tweens that are active, not paused and not complete (tweens inside sequences are not counted).</summary>
    public static int PlayingCount => Service.PlayingCount;
}
