using System.Numerics;

namespace Roomcraft.Core;

public static class Vector3Extension
{
    public static Vector3 SetX(this Vector3 v, float x) => new(x, v.Y, v.Z);

    public static Vector3 SetY(this Vector3 v, float y) => new(v.X, y, v.Z);

    public static Vector3 SetZ(this Vector3 v, float z) => new(v.X, v.Y, z);

    /// <summary>(x, y, z); the vector itself plays no part (kept for call sites that chain on a vector).</summary>
    public static Vector3 SetXYZ(this Vector3 v, float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// The eased point between start and end: alpha clamped to 0..1 (not a number counts as 0), then the curve
    /// applied to x, y and z in that order.
    /// </summary>
    public static Vector3 Lerp(Vector3 start, Vector3 end, float alpha, Func<float, float, float, float> curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        alpha = alpha > 1f ? 1f : alpha >= 0f ? alpha : 0f;
        float x = curve(start.X, end.X, alpha);
        float y = curve(start.Y, end.Y, alpha);
        float z = curve(start.Z, end.Z, alpha);
        return new Vector3(x, y, z);
    }
}
