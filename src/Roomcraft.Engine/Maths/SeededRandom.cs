using System.Numerics;

namespace Roomcraft.Engine;

/// <summary>
/// Deterministic random numbers (xoshiro128**): the same seed gives the same sequence on every machine and runtime.
/// Not thread-safe; <see cref="Shared"/> belongs to the main thread.
/// </summary>
public sealed class SeededRandom
{
    private uint s0, s1, s2, s3;

    public SeededRandom(int seed) => Reseed(seed);

    /// <summary>The generator game code uses by default; tests reseed it for repeatable runs.</summary>
    public static SeededRandom Shared { get; } = new(Environment.TickCount);

    /// <summary>Restarts the sequence as if newly created with <paramref name="seed"/>.</summary>
    public void Reseed(int seed)
    {
        // Spread the seed over the whole state; an all-zero state would stay zero forever, which splitmix avoids.
        uint x = (uint)seed;
        s0 = SplitMix(ref x);
        s1 = SplitMix(ref x);
        s2 = SplitMix(ref x);
        s3 = SplitMix(ref x);
    }

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public float Value => (NextUInt() >> 8) * (1f / 16777215f);

    /// <summary>Uniform in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>Uniform in [min, maxExclusive); <paramref name="min"/> when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        uint span = (uint)((long)maxExclusive - min);
        // Multiply-shift with rejection of the short first interval keeps every outcome equally likely.
        ulong m = (ulong)NextUInt() * span;
        uint low = (uint)m;
        if (low < span)
        {
            uint threshold = (0u - span) % span;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * span;
                low = (uint)m;
            }
        }
        return (int)(min + (long)(m >> 32));
    }

    /// <summary>Uniform point inside the unit circle.</summary>
    public Vector2 InsideUnitCircle
    {
        get
        {
            float angle = Value * (2f * MathF.PI);
            float radius = MathF.Sqrt(Value);
            (float s, float c) = MathF.SinCos(angle);
            return new Vector2(c * radius, s * radius);
        }
    }

    /// <summary>Uniform point on the unit circle (length 1).</summary>
    public Vector2 OnUnitCircle
    {
        get
        {
            (float s, float c) = MathF.SinCos(Value * (2f * MathF.PI));
            return new Vector2(c, s);
        }
    }

    /// <summary>Uniform point inside the unit sphere.</summary>
    public Vector3 InsideUnitSphere
    {
        get
        {
            float z = Value * 2f - 1f;
            float angle = Value * (2f * MathF.PI);
            float radius = MathF.Cbrt(Value);
            float ring = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            (float s, float c) = MathF.SinCos(angle);
            return new Vector3(c * ring, s * ring, z) * radius;
        }
    }

    /// <summary>Opaque colour with hue, saturation and value drawn from the given ranges (all of 0..1 by default).</summary>
    public Color ColorHSV(float hueMin = 0f, float hueMax = 1f, float saturationMin = 0f, float saturationMax = 1f,
        float valueMin = 0f, float valueMax = 1f)
    {
        float h = Mathx.LerpUnclamped(hueMin, hueMax, Value);
        float s = Mathx.LerpUnclamped(saturationMin, saturationMax, Value);
        float v = Mathx.LerpUnclamped(valueMin, valueMax, Value);
        return Color.HSVToRGB(h, s, v);
    }

    private uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 11);
        return result;
    }

    private static uint SplitMix(ref uint x)
    {
        uint z = x += 0x9E3779B9u;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        return z ^ (z >> 16);
    }
}
