using Roomcraft.Core.Entities;

namespace Roomcraft.Core.Systems;

/// <summary>The character palette's store, which keeps each character's full record when the room saves.</summary>
public interface ICharacterStore
{
    void SaveCharacterState(IObject character);
}
