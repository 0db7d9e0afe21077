namespace Roomcraft.Engine;

/// <summary>A colour at a point of a <see cref="Gradient"/> (time 0..1).</summary>
public sealed class GradientColorKey
{
    [SerializeField] private Color color = Color.White;
    [SerializeField] private float time;

    public GradientColorKey()
    {
    }

    public GradientColorKey(Color color, float time)
    {
        this.color = color;
        this.time = time;
    }

    public Color Color
    {
        get => color;
        set => color = value;
    }

    public float Time
    {
        get => time;
        set => time = value;
    }
}

/// <summary>An opacity at a point of a <see cref="Gradient"/> (time 0..1).</summary>
public sealed class GradientAlphaKey
{
    [SerializeField] private float alpha = 1f;
    [SerializeField] private float time;

    public GradientAlphaKey()
    {
    }

    public GradientAlphaKey(float alpha, float time)
    {
        this.alpha = alpha;
        this.time = time;
    }

    public float Alpha
    {
        get => alpha;
        set => alpha = value;
    }

    public float Time
    {
        get => time;
        set => time = value;
    }
}

/// <summary>
/// Colour over 0..1 from colour keys and separate alpha keys, blended linearly; before the first key and after
/// the last the end keys hold. No keys reads as opaque white.
/// </summary>
public sealed class Gradient
{
    [SerializeField] private GradientColorKey[] colorKeys = { new(Color.White, 0f), new(Color.White, 1f) };
    [SerializeField] private GradientAlphaKey[] alphaKeys = { new(1f, 0f), new(1f, 1f) };

    // Authored arrays may come unsorted from a template; they are sorted once before the first evaluation.
    private bool sorted;

    public Gradient()
    {
    }

    public Gradient(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys) => SetKeys(colorKeys, alphaKeys);

    /// <summary>A gradient from one colour (with its alpha) to another.</summary>
    public static Gradient Between(Color from, Color to) =>
        new(new[] { new GradientColorKey(from, 0f), new GradientColorKey(to, 1f) }, new[] { new GradientAlphaKey(from.A, 0f), new GradientAlphaKey(to.A, 1f) });

    /// <summary>Copies of the colour keys in time order; change them through <see cref="SetKeys"/>.</summary>
    public GradientColorKey[] ColorKeys
    {
        get
        {
            EnsureSorted();
            return Array.ConvertAll(colorKeys, k => new GradientColorKey(k.Color, k.Time));
        }
    }

    public GradientAlphaKey[] AlphaKeys
    {
        get
        {
            EnsureSorted();
            return Array.ConvertAll(alphaKeys, k => new GradientAlphaKey(k.Alpha, k.Time));
        }
    }

    public void SetKeys(GradientColorKey[]? colorKeys, GradientAlphaKey[]? alphaKeys)
    {
        this.colorKeys = colorKeys == null ? Array.Empty<GradientColorKey>() : Array.ConvertAll(colorKeys, k => new GradientColorKey(k.Color, k.Time));
        this.alphaKeys = alphaKeys == null ? Array.Empty<GradientAlphaKey>() : Array.ConvertAll(alphaKeys, k => new GradientAlphaKey(k.Alpha, k.Time));
        sorted = false;
    }

    public Color Evaluate(float time)
    {
        EnsureSorted();
        var rgb = EvaluateColor(colorKeys, time);
        rgb.A = EvaluateAlpha(alphaKeys, time);
        return rgb;
    }

    private void EnsureSorted()
    {
        if (sorted) return;
        colorKeys ??= Array.Empty<GradientColorKey>();
        alphaKeys ??= Array.Empty<GradientAlphaKey>();
        if (!IsSorted(colorKeys, static k => k.Time)) Array.Sort(colorKeys, static (a, b) => a.Time.CompareTo(b.Time));
        if (!IsSorted(alphaKeys, static k => k.Time)) Array.Sort(alphaKeys, static (a, b) => a.Time.CompareTo(b.Time));
        sorted = true;
    }

    private static bool IsSorted<T>(T[] keys, Func<T, float> time)
    {
        for (int i = 1; i < keys.Length; i++)
            if (time(keys[i]) < time(keys[i - 1])) return false;
        return true;
    }

    private static Color EvaluateColor(GradientColorKey[] keys, float t)
    {
        if (keys.Length == 0) return Color.White;
        if (t <= keys[0].Time) return keys[0].Color;
        for (int i = 1; i < keys.Length; i++)
        {
            var b = keys[i];
            if (t > b.Time) continue;
            var a = keys[i - 1];
            float span = b.Time - a.Time;
            return span > 0f ? Color.LerpUnclamped(a.Color, b.Color, (t - a.Time) / span) : b.Color;
        }
        return keys[^1].Color;
    }

    private static float EvaluateAlpha(GradientAlphaKey[] keys, float t)
    {
        if (keys.Length == 0) return 1f;
        if (t <= keys[0].Time) return keys[0].Alpha;
        for (int i = 1; i < keys.Length; i++)
        {
            var b = keys[i];
            if (t > b.Time) continue;
            var a = keys[i - 1];
            float span = b.Time - a.Time;
            return span > 0f ? Mathx.LerpUnclamped(a.Alpha, b.Alpha, (t - a.Time) / span) : b.Alpha;
        }
        return keys[^1].Alpha;
    }
}

/// <summary>A value at a point of a <see cref="ParticleCurve"/>.</summary>
public sealed class CurveKey
{
    [SerializeField] private float time;
    [SerializeField] private float value;

    public CurveKey()
    {
    }

    public CurveKey(float time, float value)
    {
        this.time = time;
        this.value = value;
    }

    public float Time
    {
        get => time;
        set => time = value;
    }

    public float Value
    {
        get => value;
        set => this.value = value;
    }
}

/// <summary>
/// A value over 0..1 from (time, value) keys joined by straight lines; the end keys hold outside them.
/// No keys reads as 1, so an empty curve leaves what it multiplies unchanged.
/// </summary>
public sealed class ParticleCurve
{
    [SerializeField] private CurveKey[] keys = { new(0f, 1f), new(1f, 1f) };

    private bool sorted;

    public ParticleCurve()
    {
    }

    public ParticleCurve(params CurveKey[] keys) => SetKeys(keys);

    /// <summary>A straight line from <paramref name="start"/> at time 0 to <paramref name="end"/> at time 1.</summary>
    public static ParticleCurve Linear(float start, float end) => new(new CurveKey(0f, start), new CurveKey(1f, end));

    /// <summary>Copies of the keys in time order.</summary>
    public CurveKey[] Keys
    {
        get
        {
            EnsureSorted();
            return Array.ConvertAll(keys, k => new CurveKey(k.Time, k.Value));
        }
    }

    public void SetKeys(CurveKey[]? keys)
    {
        this.keys = keys == null ? Array.Empty<CurveKey>() : Array.ConvertAll(keys, k => new CurveKey(k.Time, k.Value));
        sorted = false;
    }

    public float Evaluate(float time)
    {
        EnsureSorted();
        var k = keys;
        if (k.Length == 0) return 1f;
        if (time <= k[0].Time) return k[0].Value;
        for (int i = 1; i < k.Length; i++)
        {
            var b = k[i];
            if (time > b.Time) continue;
            var a = k[i - 1];
            float span = b.Time - a.Time;
            return span > 0f ? Mathx.LerpUnclamped(a.Value, b.Value, (time - a.Time) / span) : b.Value;
        }
        return k[^1].Value;
    }

    private void EnsureSorted()
    {
        if (sorted) return;
        keys ??= Array.Empty<CurveKey>();
        for (int i = 1; i < keys.Length; i++)
        {
            if (keys[i].Time >= keys[i - 1].Time) continue;
            Array.Sort(keys, static (a, b) => a.Time.CompareTo(b.Time));
            break;
        }
        sorted = true;
    }
}
