namespace Roomcraft.Engine;

/// <summary>
/// Animates a value over time, advanced once per frame by the engine's <see cref="TweenService"/> (after routines).
/// Build one with <see cref="Tweens"/> or the tween extensions of transforms, renderers and materials, then chain
/// settings: <c>t.TweenMove(p, 0.5f).SetEase(Ease.OutBack).OnComplete(Done)</c>.
/// <para>
/// Defaults: ease <see cref="Ease.OutQuad"/>, no delay, one loop, an absolute end value, scaled game time,
/// and auto-kill (the tween is killed once it completes).
/// </para>
/// <para>
/// The start value is read when the tween starts (its first frame after the delay), not when it is built.
/// A tween whose target is an <see cref="EngineObject"/> is killed, without callbacks, once that object is destroyed.
/// A killed tween never fires a callback again and cannot be revived.
/// </para>
/// </summary>
public abstract class Tween
{
    /// <summary>Time tolerance that absorbs float rounding of summed frame steps (ten steps of 0.1 end a 1 s tween).</summary>
    internal const double TimeEpsilon = 1e-5;

    internal TweenService? service;
    internal Sequence? parent;

    internal double position;      // play head in seconds, delay included
    internal bool started;         // start values were read
    internal bool complete;
    internal bool killed;
    internal bool paused;
    private bool startNotified;
    private int generation;        // bumped by every move; a callback that moves the tween ends the outer move
    private int configuredLoops = 1;

    internal float duration;
    internal float delay;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease = Ease.OutQuad;
    internal Func<float, float>? customEase;
    internal float easeParam1 = float.NaN;
    internal float easeParam2 = float.NaN;
    internal bool relative;
    internal bool unscaled;
    internal bool autoKill = true;
    internal int completedLoops;
    private object? target;
    internal EngineObject? liveTarget;

    internal Action? onStart;
    internal Action? onUpdate;
    internal Action? onStepComplete;
    internal Action? onComplete;
    internal Action? onKill;

    private protected Tween(float duration)
    {
        this.duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
    }

    /// <summary>What the tween animates (for kill and complete by target); null when not set.</summary>
    public object? Target
    {
        get => target;
        internal set
        {
            target = value;
            liveTarget = value as EngineObject;
        }
    }

    public object? Id { get; internal set; }

    /// <summary>Seconds of one loop (for a sequence: of its whole timeline).</summary>
    public float Duration => duration;

    public float Delay => delay;

    /// <summary>Number of loops; -1 plays without end.</summary>
    public int Loops => loops;

    public LoopType LoopType => loopType;

    public Ease Ease => ease;

    /// <summary>Seconds played after the delay, over all loops.</summary>
    public float Elapsed => (float)Math.Max(0.0, position - delay);

    public int CompletedLoops => completedLoops;

    /// <summary>Not killed (a completed tween with auto-kill off stays active until it is killed).</summary>
    public bool IsActive => !killed;

    /// <summary>Active, not paused and not complete. True during the delay, too.</summary>
    public bool IsPlaying => !killed && !paused && !complete;

    public bool IsComplete => complete;

    /// <summary>True for a tween inside a <see cref="Sequence"/>: it plays as part of it and is controlled through it.</summary>
    public bool IsNested => parent != null;

    internal double TotalSpan => EffectiveLoops < 0 ? double.PositiveInfinity : delay + (double)duration * EffectiveLoops;

    // An endless loop of nothing would never end a frame; it plays once instead.
    private int EffectiveLoops => duration <= 0f ? 1 : loops;

    // ---- control ------------------------------------------------------------------------------------------------

    /// <summary>Resumes a paused tween.</summary>
    public void Play()
    {
        if (Controllable()) paused = false;
    }

    /// <summary>Stops the tween where it is until <see cref="Play"/> or <see cref="Restart"/>.</summary>
    public void Pause()
    {
        if (Controllable()) paused = true;
    }

    /// <summary>Goes back to the start value and plays again (with the delay, unless told otherwise).</summary>
    public void Restart(bool includeDelay = true)
    {
        if (!Controllable()) return;
        Guard(includeDelay, static (t, withDelay) =>
        {
            t.loops = t.configuredLoops;
            t.Rewind();
            if (!withDelay)
            {
                if (t.started) t.MoveTo(t.delay, false);
                else t.position = t.delay;
            }
            t.paused = false;
        });
    }

    /// <summary>
    /// Jumps to the end value. With <paramref name="withCallbacks"/> the update, step-complete and complete callbacks
    /// fire (and, for a sequence, the callbacks and tween callbacks it passes over); without, none of them do.
    /// An auto-kill tween is then killed (its kill callback fires either way). An endless tween ends with the loop it is in.
    /// </summary>
    public void Complete(bool withCallbacks = false)
    {
        if (!Controllable()) return;
        Guard(withCallbacks, static (t, callbacks) =>
        {
            if (t.loops < 0) t.loops = t.completedLoops + 1;
            t.MoveTo(t.TotalSpan, callbacks);
            if (!t.killed && t.complete && t.autoKill) t.KillInternal(notify: true);
        });
    }

    /// <summary>Kills the tween: it stops where it is (or, with <paramref name="complete"/>, completes with callbacks first) and fires its kill callback.</summary>
    public void Kill(bool complete = false)
    {
        if (!Controllable()) return;
        if (complete) Complete(withCallbacks: true);
        if (!killed) KillInternal(notify: true);
    }

    /// <summary>
    /// Moves to <paramref name="time"/> seconds after the delay (over all loops) without callbacks, and pauses there
    /// unless <paramref name="andPlay"/>. Reaching the end completes the tween (and kills an auto-kill one).
    /// </summary>
    public void Goto(float time, bool andPlay = false)
    {
        if (!Controllable()) return;
        Guard((time, andPlay), static (t, a) =>
        {
            t.MoveTo(t.delay + Math.Max(0f, float.IsFinite(a.time) ? a.time : 0f), false);
            t.paused = !a.andPlay;
            if (!t.killed && t.complete && t.autoKill) t.KillInternal(notify: true);
        });
    }

    /// <summary>Yield this in a routine to wait until the tween completes or is killed.</summary>
    public WaitUntil WaitForCompletion() => new(() => killed || complete);

    private bool Controllable()
    {
        if (killed) return false;
        if (parent != null)
        {
            Log.Warning("A tween inside a sequence is played, paused and killed through its sequence.");
            return false;
        }
        if (!HasDeadTarget()) return true;
        // Destroyed since the last frame: nothing may touch it or call back any more.
        KillInternal(notify: false);
        return false;
    }

    // A failing callback, getter or setter stops only this tween.
    private void Guard<TState>(TState state, Action<Tween, TState> action)
    {
        try
        {
            action(this, state);
        }
        catch (Exception ex)
        {
            Fail(ex);
        }
    }

    internal void Fail(Exception ex)
    {
        Log.Exception(ex, $"Tween on {Describe(Target)} failed and was killed");
        KillInternal(notify: false);
    }

    internal static string Describe(object? target) => target switch
    {
        null => "no target",
        EngineObject o => $"'{o.Name}' ({o.GetType().Name})",
        _ => target.GetType().Name,
    };

    // ---- settings (through TweenSettings) -----------------------------------------------------------------------

    internal void SetLoopsInternal(int count, LoopType type)
    {
        loops = count < 0 ? -1 : Math.Max(1, count);
        configuredLoops = loops;
        loopType = type;
    }

    // ---- playing ---------------------------------------------------------------------------------------------

    /// <summary>One frame of the manager.</summary>
    internal void Advance(float deltaTime)
    {
        MoveTo(position + deltaTime, true);
        if (!killed && complete && autoKill) KillInternal(notify: true);
    }

    /// <summary>
    /// Moves the play head to <paramref name="pos"/> (seconds, delay included), applies the value and, with
    /// <paramref name="callbacks"/>, fires start, update, step-complete and complete in that order.
    /// </summary>
    internal void MoveTo(double pos, bool callbacks)
    {
        int gen = ++generation;
        double total = TotalSpan;
        if (pos >= total - TimeEpsilon) pos = total;
        if (!(pos > 0.0)) pos = 0.0;
        position = pos;

        if (!started)
        {
            if (pos + TimeEpsilon < delay) return;
            started = true;
            if (callbacks)
            {
                startNotified = true;
                onStart?.Invoke();
                if (Aborted(gen)) return;
            }
            Startup();
            if (Aborted(gen)) return;
        }
        else if (callbacks && !startNotified)
        {
            // Started silently (Goto): the start callback still fires once, on the first played frame.
            startNotified = true;
            onStart?.Invoke();
            if (Aborted(gen)) return;
        }

        int loopCount = EffectiveLoops;
        double t = Math.Max(0.0, pos - delay);
        int cycle, done;
        float cycleT;
        bool finished;
        if (duration <= 0f || (loopCount >= 0 && t + TimeEpsilon >= (double)duration * loopCount))
        {
            done = loopCount;
            cycle = loopCount - 1;
            cycleT = 1f;
            finished = true;
        }
        else
        {
            int k = (int)Math.Floor((t + TimeEpsilon) / duration);
            done = k;
            cycle = k;
            cycleT = (float)Math.Clamp((t - (double)k * duration) / duration, 0.0, 1.0);
            finished = false;
        }

        int previousDone = completedLoops;
        bool wasComplete = complete;
        completedLoops = done;
        complete = finished;
        Render(cycle, cycleT, callbacks, gen);
        if (!callbacks || Aborted(gen)) return;

        onUpdate?.Invoke();
        if (Aborted(gen)) return;
        for (int i = previousDone; i < done; i++)
        {
            onStepComplete?.Invoke();
            if (Aborted(gen)) return;
        }
        if (finished && !wasComplete) onComplete?.Invoke();
    }

    private protected bool Aborted(int gen) => killed || gen != generation;

    /// <summary>Back to the start values, silently.</summary>
    internal virtual void Rewind()
    {
        if (started) MoveTo(0.0, false);
        else position = 0.0;
        complete = false;
        completedLoops = 0;
    }

    /// <summary>Reads the start values; called once, when the tween first plays after its delay.</summary>
    private protected abstract void Startup();

    /// <summary>Applies the state at <paramref name="cycleT"/> (0..1) of loop <paramref name="cycle"/>.</summary>
    private protected abstract void Render(int cycle, float cycleT, bool callbacks, int gen);

    internal virtual bool HasDeadTarget() => liveTarget is { DestroyRequested: true };

    internal float EvaluateEase(float t) => customEase != null ? customEase(t) : TweenEase.Evaluate(ease, t, easeParam1, easeParam2);

    internal virtual void KillInternal(bool notify)
    {
        if (killed) return;
        killed = true;
        var kill = onKill;
        onStart = onUpdate = onStepComplete = onComplete = onKill = null;
        if (!notify || kill == null) return;
        try
        {
            kill();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Kill callback of a tween on {Describe(Target)} failed");
        }
    }
}

/// <summary>A tween of one value: eases each loop and plays yoyo loops backwards.</summary>
internal abstract class Tweener : Tween
{
    private protected Tweener(float duration) : base(duration)
    {
    }

    private protected sealed override void Render(int cycle, float cycleT, bool callbacks, int gen)
    {
        bool backwards = loopType == LoopType.Yoyo && (cycle & 1) == 1;
        float eased = EvaluateEase(backwards ? 1f - cycleT : cycleT);
        Apply(eased, loopType == LoopType.Incremental ? cycle : 0);
    }

    /// <summary>Writes the value at eased progress <paramref name="eased"/>, shifted by <paramref name="increments"/> whole changes.</summary>
    private protected abstract void Apply(float eased, int increments);
}
