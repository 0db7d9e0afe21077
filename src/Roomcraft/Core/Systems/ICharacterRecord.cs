using Roomcraft.Core.Entities;

namespace Roomcraft.Core.Systems;

/// <summary>A room's record of the characters standing in it, which the play mode fills and saves.</summary>
public interface ICharacterRecord
{
    /// <summary>Keeps the character's state in this room.</summary>
    void SaveObjectData(IObject character);

    /// <summary>Places the characters saved for the room back into it and lists them.</summary>
    List<IObject> ApplyPlacement();
}
