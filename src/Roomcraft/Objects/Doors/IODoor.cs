using Roomcraft.Core.Entities;

namespace Roomcraft.Objects.Doors;

/// <summary>A door or drawer of a piece of furniture.</summary>
public class IODoor : IOSimple
{
}
