using Roomcraft.Engine;

namespace Roomcraft.Core.Entities;

/// <summary>A wall of its own kind (OBSTRUCTWALL), which release filters name apart from plain walls.</summary>
public class IEObstructWall : IEWall
{
    public override void Init()
    {
        base.Init();
        id = ID.OBSTRUCTWALL;
    }
}
