namespace Roomcraft.Engine;

/// <summary>
/// Tweens, intervals and callbacks on one timeline, played as one tween. A sequence owns the tweens put into it:
/// they no longer advance on their own and are controlled through the sequence. Tweens at the same time are applied
/// in the order they were added, so the later one wins on a shared value. Each tween reads its start value when the
/// play head first reaches it; restart loops rewind every tween to that value.
/// <para>
/// Build it completely before it starts (the frame after it was made): additions to a playing sequence are ignored,
/// and a tween's delay and loops are to be set before it goes in. A tween without end plays one loop in a sequence.
/// Its timeline runs linearly (ease the tweens inside). Callbacks on the timeline fire when the play head passes
/// them going forwards. It is killed when its own target or the target of any tween in it is destroyed.
/// </para>
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> entries = new();
    private double head = -1.0;      // timeline time the children show; -1 before the start of a forward pass
    private int renderedCycle;
    private float lastTweenStart;    // where Join puts the next tween

    private sealed class Entry(double start, Tween? tween, Action? callback)
    {
        public double Start = start;
        public readonly Tween? Tween = tween;
        public readonly Action? Callback = callback;

        public double Span => Tween?.TotalSpan ?? 0.0;
    }

    internal Sequence() : base(0f)
    {
        ease = Ease.Linear;
    }

    /// <summary>Adds <paramref name="tween"/> at the end of the timeline.</summary>
    public Sequence Append(Tween tween)
    {
        if (Adopt(tween)) Add((float)Math.Max(0.0, duration), tween);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at the same time as the previous tween added.</summary>
    public Sequence Join(Tween tween)
    {
        if (Adopt(tween)) Add(lastTweenStart, tween);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at <paramref name="time"/> seconds on the timeline.</summary>
    public Sequence Insert(float time, Tween tween)
    {
        if (Adopt(tween)) Add(Sanitise(time), tween);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at the start; everything already there moves later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        if (!Adopt(tween)) return this;
        Shift(tween.TotalSpan);
        entries.Insert(0, new Entry(0.0, tween, null));
        lastTweenStart = 0f;
        return this;
    }

    /// <summary>Extends the timeline by <paramref name="seconds"/> of nothing.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (Editable()) duration += Sanitise(seconds);
        return this;
    }

    /// <summary>Moves everything later by <paramref name="seconds"/>.</summary>
    public Sequence PrependInterval(float seconds)
    {
        if (Editable()) Shift(Sanitise(seconds));
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the play head reaches the current end of the timeline.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(duration, callback);

    /// <summary>Calls <paramref name="callback"/> when the play head reaches <paramref name="time"/>.</summary>
    public Sequence InsertCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!Editable()) return this;
        float at = Sanitise(time);
        InsertSorted(new Entry(at, null, callback));
        duration = Math.Max(duration, at);
        return this;
    }

    private static float Sanitise(float seconds) => float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;

    private bool Editable()
    {
        if (killed || started || position > 0.0)
        {
            Log.Warning("A sequence cannot be changed once it has started or was killed.");
            return false;
        }
        return true;
    }

    private bool Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!Editable()) return false;
        if (tween.killed || tween.started || tween.position > 0.0 || tween.parent != null || ReferenceEquals(tween, this) || Contains(tween, this))
        {
            Log.Warning("Only a new tween that is in no other sequence can be put into a sequence.");
            return false;
        }
        if (tween.loops < 0)
        {
            Log.Warning("A tween without end cannot be part of a sequence; it plays one loop there.");
            tween.SetLoopsInternal(1, tween.loopType);
        }
        tween.parent = this;
        tween.service = null; // the manager drops it from its own list
        return true;
    }

    private static bool Contains(Tween container, Tween wanted)
    {
        if (container is not Sequence s) return false;
        foreach (var e in s.entries)
            if (e.Tween != null && (ReferenceEquals(e.Tween, wanted) || Contains(e.Tween, wanted))) return true;
        return false;
    }

    private void Add(float at, Tween tween)
    {
        InsertSorted(new Entry(at, tween, null));
        lastTweenStart = at;
        duration = (float)Math.Max(duration, at + tween.TotalSpan);
    }

    // Sorted by start; among equal starts the newer goes last, so it is applied last.
    private void InsertSorted(Entry e)
    {
        int i = entries.Count;
        while (i > 0 && entries[i - 1].Start > e.Start) i--;
        entries.Insert(i, e);
    }

    private void Shift(double by)
    {
        if (by <= 0.0) return;
        foreach (var e in entries) e.Start += by;
        lastTweenStart += (float)by;
        duration += (float)by;
    }

    // ---- playing ---------------------------------------------------------------------------------------------

    private protected override void Startup()
    {
    }

    private protected override void Render(int cycle, float cycleT, bool callbacks, int gen)
    {
        bool yoyo = loopType == LoopType.Yoyo;
        bool backwards = yoyo && (cycle & 1) == 1;
        double target = (backwards ? 1.0 - cycleT : cycleT) * duration;
        if (cycle != renderedCycle)
        {
            if (cycle > renderedCycle)
            {
                // Finish the loop that was playing; a restart loop then rewinds, a yoyo loop turns round.
                bool wasBackwards = yoyo && (renderedCycle & 1) == 1;
                if (!MoveHead(wasBackwards ? 0.0 : duration, callbacks, gen)) return;
                if (!yoyo && !MoveHead(0.0, false, gen)) return;
            }
            else if (!MoveHead(0.0, false, gen))
            {
                return;
            }
            renderedCycle = cycle;
        }
        MoveHead(target, callbacks, gen);
    }

    /// <summary>Brings every child to timeline time <paramref name="to"/>; false when a callback stopped or moved the sequence.</summary>
    private bool MoveHead(double to, bool callbacks, int gen)
    {
        if (to >= head)
        {
            double from = head;
            for (int i = 0; i < entries.Count; i++)
            {
                var e = entries[i];
                if (e.Start > to + TimeEpsilon) break;
                if (e.Tween == null)
                {
                    if (!callbacks || e.Start <= from) continue;
                    e.Callback!();
                }
                else
                {
                    double local = Math.Min(to - e.Start, e.Span);
                    var c = e.Tween;
                    if (c.started && c.position == local) continue;
                    c.MoveTo(Math.Max(0.0, local), callbacks);
                }
                if (Aborted(gen)) return false;
            }
            head = to;
            return true;
        }
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var c = entries[i].Tween;
            if (c == null || !c.started) continue;
            double local = Math.Clamp(to - entries[i].Start, 0.0, entries[i].Span);
            if (c.position == local) continue;
            c.MoveTo(local, callbacks);
            if (Aborted(gen)) return false;
        }
        // Back at the very start: a forward pass fires the callbacks at time 0 again.
        head = to <= 0.0 ? -1.0 : to;
        return true;
    }

    internal override void Rewind()
    {
        base.Rewind();
        head = -1.0;
        renderedCycle = 0;
    }

    internal override bool HasDeadTarget()
    {
        if (base.HasDeadTarget()) return true;
        foreach (var e in entries)
            if (e.Tween != null && e.Tween.HasDeadTarget()) return true;
        return false;
    }

    internal override void KillInternal(bool notify)
    {
        if (killed) return;
        foreach (var e in entries) e.Tween?.KillInternal(notify: false);
        base.KillInternal(notify);
    }
}
