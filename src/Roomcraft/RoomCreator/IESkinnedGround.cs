using System.Numerics;
using Roomcraft.Engine;

namespace Roomcraft.RoomCreator;

/// <summary>A skinned floor: a swatch counts as over it only inside the polygon outlining the floor.</summary>
public class IESkinnedGround : IESkinnedBG
{
    /// <summary>The floor's outline.</summary>
    public PolygonCollider2D? shapeCollider;

    public override void Init() => base.Init();

    public bool IsInsideArea(Vector3 worldPoint) => shapeCollider == null || shapeCollider.OverlapPoint(new Vector2(worldPoint.X, worldPoint.Y));
}
