using System.Collections;

namespace Roomcraft.Engine;

/// <summary>Yield in a routine to wait a number of seconds of scaled game time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield in a routine to wait a number of seconds of unscaled time.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield in a routine to resume once the condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Yield in a routine to resume once the condition no longer holds (checked once per frame).</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Yield in a routine to resume after the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Yield in a routine to resume after the next fixed step.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>A running routine; also something another routine can yield to wait for its end.</summary>
public sealed class Routine
{
    internal enum WaitKind : byte { Frame, Seconds, Realtime, Until, While, EndOfFrame, Fixed, Routine, Operation }

    internal readonly Behaviour? host;
    internal IEnumerator? body;
    internal WaitKind wait;
    internal double resumeAt;
    internal Func<bool>? condition;
    internal Routine? waitingOn;
    internal AsyncOperation? operation;
    internal int lastStepFrame = -1;
    internal readonly RoutineScheduler scheduler;

    internal Routine(RoutineScheduler scheduler, Behaviour? host, IEnumerator body)
    {
        this.scheduler = scheduler;
        this.host = host;
        this.body = body;
    }

    public bool IsDone { get; private set; }

    /// <summary>The behaviour that hosts the routine (routines die with it).</summary>
    public Behaviour? Host => host;

    public void Stop()
    {
        if (IsDone) return;
        Finish();
        if (waitingOn is { IsDone: false } child && child.isNested) child.Stop();
    }

    internal bool isNested;

    /// <summary>Routines that yielded this one; they go on as soon as it ends.</summary>
    internal List<Routine>? waiters;

    internal void Finish()
    {
        IsDone = true;
        body = null;
        condition = null;
        operation = null;
    }
}

/// <summary>
/// Steps routines: frame, seconds and condition waits after Update; end-of-frame waits after drawing; fixed waits
/// after the fixed steps. A routine is stepped at most once per pass and never again in the frame that started it
/// for a one-frame wait.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly GameEngine engine;
    private readonly List<Routine> running = new();
    private readonly List<Routine> endOfFrame = new();
    private bool anyStopped;

    internal RoutineScheduler(GameEngine engine) => this.engine = engine;

    public int Count => running.Count;

    internal Routine Start(Behaviour? host, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        // Reference tests on hosts: a destroyed host compares equal to null, and its routines must die, not go unhosted.
        if (host is not null && (host.DestroyRequested || !host.SceneObject.ActiveInHierarchy))
        {
            Log.Warning($"Routine couldn't be started because the object '{host.Name}' is inactive or destroyed.");
            var dead = new Routine(this, host, body);
            dead.Finish();
            return dead;
        }
        var r = new Routine(this, host, body);
        running.Add(r);
        Advance(r);
        return r;
    }

    /// <summary>A routine not hosted by any component (engine services). Lives until it ends or is stopped.</summary>
    public Routine StartUnhosted(IEnumerator body) => Start(null, body);

    internal void StopAll(Behaviour host)
    {
        foreach (var r in running)
            if (ReferenceEquals(r.host, host)) r.Finish();
        foreach (var r in endOfFrame)
            if (ReferenceEquals(r.host, host)) r.Finish();
        anyStopped = true;
    }

    /// <summary>Stops the routines of every component on these objects (deactivation or destruction).</summary>
    internal void StopAllOn(HashSet<SceneObject> objects)
    {
        foreach (var r in running)
            if (r.host is not null && objects.Contains(r.host.SceneObject)) r.Finish();
        foreach (var r in endOfFrame)
            if (r.host is not null && objects.Contains(r.host.SceneObject)) r.Finish();
        anyStopped = true;
    }

    /// <summary>Runs the routine until its next yield and records what it waits for.</summary>
    private void Advance(Routine r)
    {
        while (true)
        {
            if (r.IsDone) return;
            if (r.host is not null && r.host.DestroyRequested)
            {
                r.Finish();
                return;
            }
            r.lastStepFrame = engine.Time.FrameCount;
            bool more;
            object? current;
            try
            {
                more = r.body!.MoveNext();
                current = more ? r.body.Current : null;
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Routine of {r.host?.GetType().Name ?? "engine"} on '{r.host?.Name}' failed");
                r.Finish();
                ResumeWaiters(r);
                return;
            }
            if (r.IsDone) return; // stopped from inside
            if (!more)
            {
                r.Finish();
                ResumeWaiters(r);
                return;
            }
            switch (current)
            {
                case null:
                    r.wait = Routine.WaitKind.Frame;
                    return;
                case WaitForSeconds w:
                    r.wait = Routine.WaitKind.Seconds;
                    r.resumeAt = engine.Time.CurrentTimeExact + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    r.wait = Routine.WaitKind.Realtime;
                    r.resumeAt = engine.Time.UnscaledTimeExact + w.Seconds;
                    return;
                case WaitUntil w:
                    if (SafeCondition(r, w.Condition)) continue;
                    r.wait = Routine.WaitKind.Until;
                    r.condition = w.Condition;
                    return;
                case WaitWhile w:
                    if (!SafeCondition(r, w.Condition)) continue;
                    r.wait = Routine.WaitKind.While;
                    r.condition = w.Condition;
                    return;
                case WaitForEndOfFrame:
                    r.wait = Routine.WaitKind.EndOfFrame;
                    endOfFrame.Add(r);
                    return;
                case WaitForFixedUpdate:
                    r.wait = Routine.WaitKind.Fixed;
                    return;
                case IEnumerator nested:
                {
                    var child = new Routine(this, r.host, nested) { isNested = true };
                    running.Add(child);
                    Advance(child);
                    if (child.IsDone) continue; // finished synchronously: go on at once
                    r.wait = Routine.WaitKind.Routine;
                    r.waitingOn = child;
                    (child.waiters ??= new List<Routine>()).Add(r);
                    return;
                }
                case Routine other:
                    if (other.IsDone) continue;
                    r.wait = Routine.WaitKind.Routine;
                    r.waitingOn = other;
                    (other.waiters ??= new List<Routine>()).Add(r);
                    return;
                case AsyncOperation op:
                    if (op.IsDone) continue;
                    r.wait = Routine.WaitKind.Operation;
                    r.operation = op;
                    return;
                default:
                    // Any other value waits one frame, as the conventional engines do.
                    r.wait = Routine.WaitKind.Frame;
                    return;
            }
        }
    }

    /// <summary>
    /// A routine that ended while stepping lets the routines waiting for it go on in the same pass, as a call
    /// returning to its caller would; polling them instead would cost a frame per level of nesting.
    /// </summary>
    private void ResumeWaiters(Routine ended)
    {
        var waiters = ended.waiters;
        if (waiters == null) return;
        ended.waiters = null;
        foreach (var w in waiters)
        {
            if (w.IsDone || w.wait != Routine.WaitKind.Routine || !ReferenceEquals(w.waitingOn, ended)) continue;
            w.waitingOn = null;
            Advance(w);
        }
    }

    private static bool SafeCondition(Routine r, Func<bool> condition)
    {
        try
        {
            return condition();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Wait condition of a routine on '{r.host?.Name}' failed");
            r.Finish();
            return true;
        }
    }

    private bool Ready(Routine r, int frame)
    {
        switch (r.wait)
        {
            case Routine.WaitKind.Frame:
                return r.lastStepFrame != frame;
            case Routine.WaitKind.Seconds:
                return engine.Time.CurrentTimeExact >= r.resumeAt - 1e-7;
            case Routine.WaitKind.Realtime:
                return engine.Time.UnscaledTimeExact >= r.resumeAt - 1e-7;
            case Routine.WaitKind.Until:
                return SafeCondition(r, r.condition!);
            case Routine.WaitKind.While:
                return !SafeCondition(r, r.condition!);
            case Routine.WaitKind.Routine:
                return r.waitingOn!.IsDone;
            case Routine.WaitKind.Operation:
                return r.operation!.IsDone;
            default:
                return false;
        }
    }

    private static bool HostRuns(Routine r)
    {
        if (r.host is null) return true;
        if (r.host.DestroyRequested) return false;
        return true;
    }

    /// <summary>The pass after Update: frame, seconds, condition, routine and operation waits.</summary>
    internal void StepFrame()
    {
        int frame = engine.Time.FrameCount;
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = running[i];
            if (r.IsDone) continue;
            if (!HostRuns(r))
            {
                r.Finish();
                continue;
            }
            if (r.wait is Routine.WaitKind.EndOfFrame or Routine.WaitKind.Fixed) continue;
            if (!Ready(r, frame)) continue;
            r.waitingOn = null;
            r.condition = null;
            r.operation = null;
            Advance(r);
        }
        Compact();
    }

    internal void StepFixed()
    {
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = running[i];
            if (r.IsDone || r.wait != Routine.WaitKind.Fixed) continue;
            if (!HostRuns(r))
            {
                r.Finish();
                continue;
            }
            Advance(r);
        }
    }

    internal void StepEndOfFrame()
    {
        if (endOfFrame.Count == 0) return;
        var batch = endOfFrame.ToArray();
        endOfFrame.Clear();
        foreach (var r in batch)
        {
            if (r.IsDone) continue;
            if (!HostRuns(r))
            {
                r.Finish();
                continue;
            }
            Advance(r);
        }
        Compact();
    }

    private void Compact()
    {
        // Finished routines are dropped in one pass; keeps the list in start order.
        int w = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (!r.IsDone) running[w++] = r;
        }
        if (w < running.Count) running.RemoveRange(w, running.Count - w);
        anyStopped = false;
    }

    internal bool HasStopped => anyStopped;
}

/// <summary>Delayed and repeating calls owned by a component; they end when the component is destroyed.</summary>
public sealed class TimerScheduler
{
    private sealed class Timer
    {
        public Behaviour? Owner;
        public required Action Action;
        public string? Name;
        public double Due;
        public float Rate; // < 0: once
        public bool Dead;
    }

    private readonly GameEngine engine;
    private readonly List<Timer> timers = new();

    internal TimerScheduler(GameEngine engine) => this.engine = engine;

    internal void Add(Behaviour? owner, Action action, string? name, float delay, float rate)
    {
        timers.Add(new Timer { Owner = owner, Action = action, Name = name, Due = engine.Time.CurrentTimeExact + Math.Max(0f, delay), Rate = rate });
    }

    /// <summary>Calls an action after a delay, not tied to any component.</summary>
    public void After(float delay, Action action) => Add(null, action, null, delay, -1f);

    internal void Cancel(Behaviour owner, string? name)
    {
        foreach (var t in timers)
            if (ReferenceEquals(t.Owner, owner) && (name == null || t.Name == name)) t.Dead = true;
    }

    internal void CancelAction(Behaviour owner, Action action)
    {
        foreach (var t in timers)
            if (ReferenceEquals(t.Owner, owner) && t.Name == null && t.Action.Equals(action)) t.Dead = true;
    }

    internal bool IsInvoking(Behaviour owner, string? name)
    {
        foreach (var t in timers)
            if (!t.Dead && ReferenceEquals(t.Owner, owner) && (name == null || t.Name == name)) return true;
        return false;
    }

    internal void Step()
    {
        if (timers.Count == 0) return;
        double now = engine.Time.CurrentTimeExact;
        int count = timers.Count;
        for (int i = 0; i < count; i++)
        {
            var t = timers[i];
            if (t.Dead) continue;
            if (t.Owner is not null && t.Owner.DestroyRequested)
            {
                t.Dead = true;
                continue;
            }
            if (now < t.Due - 1e-7) continue;
            if (t.Rate < 0) t.Dead = true;
            else t.Due += Math.Max(t.Rate, 1e-3);
            try
            {
                t.Action();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Delayed call {t.Name} on '{t.Owner?.Name}' failed");
            }
        }
        timers.RemoveAll(t => t.Dead);
    }
}
