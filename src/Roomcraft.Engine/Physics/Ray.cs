using System.Numerics;

namespace Roomcraft.Engine;

/// <summary>A half-line in world space; the direction is kept normalised (zero stays zero).</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        float len = direction.Length();
        Direction = len > 0f && float.IsFinite(len) ? direction / len : Vector3.Zero;
    }

    public Vector3 Origin { get; }

    public Vector3 Direction { get; }

    public override string ToString() => $"Ray(origin {Origin}, direction {Direction})";
}

/// <summary>Rays through the screen for touch queries.</summary>
public static class CameraRayExtensions
{
    /// <summary>
    /// The ray through a screen point (logical pixels, origin bottom-left): it starts at the point's world position
    /// at the camera's z and runs along +z, into the scene.
    /// </summary>
    public static Ray ScreenPointToRay(this Camera camera, Vector2 screenPoint)
    {
        ArgumentNullException.ThrowIfNull(camera);
        Vector3 origin = camera.ScreenToWorldPoint(screenPoint);
        return new Ray(origin, Vector3.UnitZ);
    }
}
