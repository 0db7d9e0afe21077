using Roomcraft.Core.Entities;

namespace Roomcraft.Objects.Doors;

/// <summary>A door or drawer of a piece of furniture.</summary>
public class IODoor : IOSimple
{
    /// <summary>A wrapper carried in create mode keeps it bound to the room.</summary>
    public override bool StaysBoundInCreateMode => true;

}
