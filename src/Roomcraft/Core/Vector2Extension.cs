/*
 * Returns a copy with one coordinate replaced; the caller's own vector stays unchanged.
 */
using System.Numerics;

namespace Roomcraft.Core;

public static class Vector2Extension
{
    public static Vector2 SetX(this Vector2 v, float x) => new(x, v.Y);

    public static Vector2 SetY(this Vector2 v, float y) => new(v.X, y);
}
