using Roomcraft.Characters;
using Roomcraft.Engine;
using Roomcraft.Objects;

namespace Roomcraft.Core.Entities;

/// <summary>Which way a slanted wall or partition faces.</summary>
public enum WallDirection
{
    LEFTFACING = 0,
    RIGHTFACING = 1,
    FRONTFACING = 2,
}
