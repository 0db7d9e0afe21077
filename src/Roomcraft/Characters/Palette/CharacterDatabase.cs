using Roomcraft.Core.Entities;
using Roomcraft.Core.Systems;
using Roomcraft.Engine;

namespace Roomcraft.Characters.Palette;

/// <summary>The character palette's store of characters: each character's full record by its key.</summary>
public class CharacterDatabase : ICharacterStore
{
    public const string CHARACTER_DATA_FILE = "CharacterPalette.json";

    /// <summary>The palette that owns the database.</summary>
    public readonly CharacterPalette? palette;

    /// <summary>Character record by <see cref="PaletteObject.PreferredGuid"/>.</summary>
    public JSONObject characterStatesData = new();

    public CharacterDatabase(CharacterPalette? palette, JSONNode? configData)
    {
        this.palette = palette;
    }

    /// <summary>Keeps the character's own record under its key.</summary>
    public void SaveCharacterState(PaletteObject character)
    {
        ArgumentNullException.ThrowIfNull(character);
        characterStatesData[character.PreferredGuid] = character.ToJSON(null) ?? new JSONObject();
    }

    void ICharacterStore.SaveCharacterState(IObject character)
    {
        if (character is PaletteObject known) SaveCharacterState(known);
        else Log.Warning($"The character store keeps characters only; {character.Name} is not one.");
    }
}
