namespace Roomcraft.Characters.Palette;

/// <summary>The character GUIDs the palette shows for a category, in display order, each once.</summary>
public class PaletteTab
{
    public readonly List<string> characters = new();

    /// <summary>Appends the GUID unless the tab lists it; true when appended.</summary>
    public virtual bool Add(string guid)
    {
        if (characters.Contains(guid)) return false;
        characters.Add(guid);
        return true;
    }

    /// <summary>Adds each GUID in order; always true.</summary>
    public virtual bool AddAll(IEnumerable<string> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        foreach (string guid in list) Add(guid);
        return true;
    }

    /// <summary>Removes the GUID; true when the tab listed it.</summary>
    public virtual bool Remove(string guid) => characters.Remove(guid);

    public virtual void RemoveAll(IEnumerable<string> guids)
    {
        ArgumentNullException.ThrowIfNull(guids);
        foreach (string guid in guids) Remove(guid);
    }
}
