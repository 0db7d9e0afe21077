using System.Numerics;
using System.Runtime.CompilerServices;

namespace Roomcraft.Engine;

/// <summary>Small vector helpers the game uses everywhere; all are allocation-free.</summary>
public static class VectorExtensions
{
    /// <summary>Squared distance below which two vectors count as equal.</summary>
    public const float EqualitySquaredTolerance = 9.9999994e-11f;

    /// <summary>The engine's vector equality: the squared length of a − b is below <see cref="EqualitySquaredTolerance"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool ApproxEqual(this Vector2 a, Vector2 b) => (a - b).LengthSquared() < EqualitySquaredTolerance;

    /// <inheritdoc cref="ApproxEqual(Vector2, Vector2)"/>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool ApproxEqual(this Vector3 a, Vector3 b) => (a - b).LengthSquared() < EqualitySquaredTolerance;

    /// <summary>Rotations are equal when |dot| ≥ 1 − 1e-6 (q and −q are the same rotation).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool ApproxEqual(this Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) >= 1f - 1e-6f;

    /// <summary>The vector shortened to at most <paramref name="maxLength"/>, direction kept.</summary>
    public static Vector2 ClampMagnitude(this Vector2 v, float maxLength)
    {
        float sq = v.LengthSquared();
        return sq > maxLength * maxLength ? v / MathF.Sqrt(sq) * maxLength : v;
    }

    /// <inheritdoc cref="ClampMagnitude(Vector2, float)"/>
    public static Vector3 ClampMagnitude(this Vector3 v, float maxLength)
    {
        float sq = v.LengthSquared();
        return sq > maxLength * maxLength ? v / MathF.Sqrt(sq) * maxLength : v;
    }

    /// <summary>Unit vector, or zero for a vector too short to have a direction (System.Numerics gives NaN there).</summary>
    public static Vector2 Normalized(this Vector2 v)
    {
        float l = v.Length();
        return l > 1e-5f ? v / l : Vector2.Zero;
    }

    /// <inheritdoc cref="Normalized(Vector2)"/>
    public static Vector3 Normalized(this Vector3 v)
    {
        float l = v.Length();
        return l > 1e-5f ? v / l : Vector3.Zero;
    }

    /// <summary>Component-wise product.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 Scale(this Vector2 a, Vector2 b) => a * b;

    /// <inheritdoc cref="Scale(Vector2, Vector2)"/>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Scale(this Vector3 a, Vector3 b) => a * b;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 Xy(this Vector3 v) => new(v.X, v.Y);

    /// <summary>The 2D vector lifted to 3D with the given depth.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 WithZ(this Vector2 v, float z) => new(v.X, v.Y, z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 WithX(this Vector3 v, float x) => new(x, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 WithY(this Vector3 v, float y) => new(v.X, y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 WithZ(this Vector3 v, float z) => new(v.X, v.Y, z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 WithX(this Vector2 v, float x) => new(x, v.Y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 WithY(this Vector2 v, float y) => new(v.X, y);
}
