using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Toys;

/// <summary>
/// A wheel turned by a finger going round its centre (a static object: it is never lifted or moved). Each drag step
/// turns it by the angle the finger went round, unless that way is blocked, and reports the turn to its listeners.
/// </summary>
public class RotatingWheel : IObject
{
    /// <summary>Vectors shorter than this have no direction.</summary>
    public const float MinimumLength = 0.00001f;

    /// <summary>The finger's previous and latest positions, relative to the wheel's centre.</summary>
    [NonSerializedField] public Vector2 startPosition;

    [NonSerializedField] public Vector2 endPosition;

    /// <summary>The wheel's centre in world space, read at each touch.</summary>
    [NonSerializedField] public Vector2 refPosition;

    /// <summary>The unsigned angle of the last drag step, radians.</summary>
    [NonSerializedField] public float deltaAngle;

    /// <summary>+1 when the last step went counter-clockwise, −1 when clockwise.</summary>
    [NonSerializedField] public int dir = 1;

    /// <summary>Which ways the wheel may turn.</summary>
    public RotateDirection canRotate = RotateDirection.Both;

    /// <summary>Raised with (direction, angle in radians) for each drag step that turned the wheel.</summary>
    public event Action<int, float>? OnRotateEvent;

    /// <summary>The wheel runs no object initialisation of its own: it has no kind and takes nothing.</summary>
    public override void Init() => refPosition = CentreOf(Transform);

    /// <summary>
    /// A touch: the finger's start relative to the centre. The centre is read again here rather than kept from
    /// <see cref="Init"/>, so a wheel that moved with what carries it (a wrapper, a scrolled piece) turns the right way.
    /// </summary>
    public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId)
    {
        refPosition = CentreOf(Transform);
        startPosition = worldPoint - refPosition;
        return base.OnPointerDown(worldPoint, pointerId);
    }

    public override IObject? OnPointerDrag(Vector2 worldPoint, int pointerId)
    {
        if (draggingPointerId == EMPTY || pointerId != draggingPointerId) return null;
        endPosition = worldPoint - refPosition;
        deltaAngle = AngleBetween(startPosition, endPosition);
        dir = startPosition.X * endPosition.Y - startPosition.Y * endPosition.X > 0f ? 1 : -1;
        Log.Debug("direction is " + dir);
        bool blocked = (dir == -1 && canRotate == RotateDirection.AntiClockwise) || (dir == 1 && canRotate == RotateDirection.Clockwise);
        if (!blocked)
        {
            Transform.Rotate(new Vector3(0f, 0f, dir * deltaAngle * Mathx.Rad2Deg));
            OnRotateEvent?.Invoke(dir, deltaAngle);
        }
        startPosition = endPosition;
        return base.OnPointerDrag(worldPoint, pointerId);
    }

    public override IObject? OnPointerUp(Vector2 worldPoint, int pointerId)
    {
        if (draggingPointerId != EMPTY && pointerId == draggingPointerId) endPosition = worldPoint - refPosition;
        return base.OnPointerUp(worldPoint, pointerId);
    }

    /// <summary>The unsigned angle between two directions, radians; a vector without length makes it 0.</summary>
    public static float AngleBetween(Vector2 from, Vector2 to)
    {
        if (from.Length() < MinimumLength || to.Length() < MinimumLength) return 0f;
        float cos = Vector2.Dot(Vector2.Normalize(from), Vector2.Normalize(to));
        return MathF.Acos(Mathx.Clamp(cos, -1f, 1f));
    }

    private static Vector2 CentreOf(Transform t)
    {
        var p = t.Position;
        return new Vector2(p.X, p.Y);
    }
}
