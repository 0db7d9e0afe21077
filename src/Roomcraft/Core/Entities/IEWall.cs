namespace Roomcraft.Core.Entities;

/// <summary>The back wall of a room (kind WALL).</summary>
public class IEWall : IEntity
{
    public override void Init() => id = ID.WALL;
}
