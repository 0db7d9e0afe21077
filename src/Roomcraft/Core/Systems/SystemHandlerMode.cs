using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;
using Roomcraft.Engine.UI;
using Roomcraft.Objects;
using Roomcraft.Plugin;

namespace Roomcraft.Core.Systems;

/// <summary>The mode the room last switched to.</summary>
public enum SystemHandlerMode
{
    Creator = 0,
    Gameplay = 1,
}
