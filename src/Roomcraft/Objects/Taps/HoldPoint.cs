using System.Numerics;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Taps;

/// <summary>A marker: a point, as an offset from its object, where the object is held. Nothing reads it while playing.</summary>
public sealed class HoldPoint : Behaviour
{
    public Vector2 holdPoint;
}
