namespace Roomcraft.Engine;

/// <summary>One key of an <see cref="AnimationCurve"/>: a value at a time with the slopes that enter and leave it.</summary>
public struct Keyframe : IEquatable<Keyframe>
{
    public float time;
    public float value;

    /// <summary>Slope (value per second) arriving at the key. An infinite slope holds the previous value (a step).</summary>
    public float inTangent;

    /// <summary>Slope (value per second) leaving the key. An infinite slope holds this key's value up to the next key.</summary>
    public float outTangent;

    public Keyframe(float time, float value)
    {
        this.time = time;
        this.value = value;
        inTangent = 0f;
        outTangent = 0f;
    }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }

    public readonly bool Equals(Keyframe other) =>
        time.Equals(other.time) && value.Equals(other.value) && inTangent.Equals(other.inTangent) && outTangent.Equals(other.outTangent);

    public override readonly bool Equals(object? obj) => obj is Keyframe k && Equals(k);

    public override readonly int GetHashCode() => HashCode.Combine(time, value, inTangent, outTangent);

    public static bool operator ==(Keyframe a, Keyframe b) => a.Equals(b);

    public static bool operator !=(Keyframe a, Keyframe b) => !a.Equals(b);

    public override readonly string ToString() => FormattableString.Invariant($"({time}, {value}, in {inTangent}, out {outTangent})");
}

/// <summary>What a curve does before its first key or after its last.</summary>
public enum CurveWrapMode
{
    /// <summary>Holds the first (or last) key's value.</summary>
    Clamp,

    /// <summary>Repeats the keyed span.</summary>
    Loop,

    /// <summary>Runs the keyed span forwards, then backwards, and so on.</summary>
    PingPong,
}

/// <summary>
/// A float over time: keys joined by cubic Hermite segments (unweighted tangents), with wrap modes before the first
/// key and after the last. A plain record, so that it is stored as an authored field of components and data assets:
/// <c>{"keys": [{"time": 0, "value": 0, "inTangent": 0, "outTangent": 0}, …], "preWrapMode": "Clamp", "postWrapMode": "Clamp"}</c>.
/// </summary>
public sealed class AnimationCurve
{
    /// <summary>The keys in time order. Kept sorted by this class; a list filled from data is sorted on first use.</summary>
    public List<Keyframe> keys = new();

    public CurveWrapMode preWrapMode = CurveWrapMode.Clamp;

    public CurveWrapMode postWrapMode = CurveWrapMode.Clamp;

    // Which list (and how many keys) was last checked for order; run-time only, never authored.
    private List<Keyframe>? checkedKeys;
    private int checkedCount = -1;

    public AnimationCurve()
    {
    }

    public AnimationCurve(params Keyframe[] keys)
    {
        this.keys = new List<Keyframe>(keys);
        EnsureSorted();
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1), clamped outside.</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>An S-shaped ease from (t0, v0) to (t1, v1): flat tangents at both ends.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        return new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    }

    /// <summary>The same value from t0 to t1.</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        timeStart == timeEnd ? new AnimationCurve(new Keyframe(timeStart, value)) : new AnimationCurve(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>A copy of the keys in time order; setting replaces them (sorted).</summary>
    public Keyframe[] Keys
    {
        get
        {
            EnsureSorted();
            return keys.ToArray();
        }
        set
        {
            keys = new List<Keyframe>(value ?? []);
            checkedKeys = null;
            EnsureSorted();
        }
    }

    /// <summary>The number of keys.</summary>
    public int Length => keys?.Count ?? 0;

    public Keyframe this[int index]
    {
        get
        {
            EnsureSorted();
            return keys[index];
        }
    }

    public CurveWrapMode PreWrapMode
    {
        get => preWrapMode;
        set => preWrapMode = value;
    }

    public CurveWrapMode PostWrapMode
    {
        get => postWrapMode;
        set => postWrapMode = value;
    }

    /// <summary>
    /// Adds a key with a smooth tangent (the slope between its neighbours; flat at either end). Returns its index, or −1
    /// when a key already sits at that time.
    /// </summary>
    public int AddKey(float time, float value)
    {
        EnsureSorted();
        int at = InsertionIndex(time);
        if (at < 0) return -1;
        float tangent = 0f;
        if (at > 0 && at < keys.Count)
        {
            var prev = keys[at - 1];
            var next = keys[at];
            if (next.time > prev.time) tangent = (next.value - prev.value) / (next.time - prev.time);
        }
        keys.Insert(at, new Keyframe(time, value, tangent, tangent));
        checkedCount = keys.Count;
        return at;
    }

    /// <summary>Adds a key with its own tangents. Returns its index, or −1 when a key already sits at that time.</summary>
    public int AddKey(Keyframe key)
    {
        EnsureSorted();
        int at = InsertionIndex(key.time);
        if (at < 0) return -1;
        keys.Insert(at, key);
        checkedCount = keys.Count;
        return at;
    }

    /// <summary>Where a key at <paramref name="time"/> goes, or −1 when one is there already.</summary>
    private int InsertionIndex(float time)
    {
        int lo = 0, hi = keys.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].time < time) lo = mid + 1;
            else hi = mid;
        }
        if (lo < keys.Count && keys[lo].time == time) return -1;
        return lo;
    }

    /// <summary>The curve's value at <paramref name="time"/>; 0 for a curve without keys.</summary>
    public float Evaluate(float time)
    {
        if (keys is null) return 0f;
        int n = keys.Count;
        if (n == 0) return 0f;
        if (n == 1) return keys[0].value;
        EnsureSorted();
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(keys);
        float first = span[0].time, last = span[n - 1].time, length = last - first;
        if (float.IsNaN(time)) time = first;
        if (time < first)
        {
            if (preWrapMode == CurveWrapMode.Clamp || length <= 0f) return span[0].value;
            time = Wrap(time, first, length, preWrapMode);
        }
        else if (time > last)
        {
            if (postWrapMode == CurveWrapMode.Clamp || length <= 0f) return span[n - 1].value;
            time = Wrap(time, first, length, postWrapMode);
        }

        // The last key at or before the time: a run of keys sharing a time steps to the latest of them.
        int lo = 0, hi = n - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (span[mid].time <= time) lo = mid;
            else hi = mid - 1;
        }
        if (lo >= n - 1) return span[n - 1].value;
        return Hermite(span[lo], span[lo + 1], time);
    }

    private static float Wrap(float time, float first, float length, CurveWrapMode mode)
    {
        float local = mode == CurveWrapMode.PingPong ? Mathx.PingPong(time - first, length) : Mathx.Repeat(time - first, length);
        return first + local;
    }

    private static float Hermite(in Keyframe a, in Keyframe b, float time)
    {
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        float s = (time - a.time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    /// <summary>Sorts keys that came unsorted from data (stable, so equal times keep their authored order).</summary>
    private void EnsureSorted()
    {
        keys ??= new List<Keyframe>();
        if (ReferenceEquals(checkedKeys, keys) && checkedCount == keys.Count) return;
        for (int i = 1; i < keys.Count; i++)
        {
            if (keys[i].time >= keys[i - 1].time) continue;
            var sorted = keys.OrderBy(static k => k.time).ToList();
            keys.Clear();
            keys.AddRange(sorted);
            break;
        }
        checkedKeys = keys;
        checkedCount = keys.Count;
    }

    /// <summary>Time of the first and last key (0 and 0 for a curve without keys).</summary>
    internal (float First, float Last) TimeRange()
    {
        if (keys.Count == 0) return (0f, 0f);
        EnsureSorted();
        return (keys[0].time, keys[^1].time);
    }
}
