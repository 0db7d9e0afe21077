using Roomcraft.Engine;

namespace Roomcraft.Core.Entities;

/// <summary>Which way a slanted wall or partition faces.</summary>
public enum WallDirection
{
    LEFTFACING = 0,
    RIGHTFACING = 1,
    FRONTFACING = 2,
}
