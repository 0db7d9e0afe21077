using System.Numerics;
using Roomcraft.Engine;

namespace Roomcraft.Core.Entities;

/// <summary>
/// Marks where a holdable object is held: a holder aligns <see cref="restPoint"/> with its own rest point; a
/// character's hand also reads the rotation and facing.
/// </summary>
public class RestPoint : Behaviour
{
    /// <summary>The object's own point (local) that a holder aligns with its rest point.</summary>
    public Vector2 restPoint;

    public float rotationInDegrees;

    public bool flipEntity;

    public bool isRightFacing;
}
