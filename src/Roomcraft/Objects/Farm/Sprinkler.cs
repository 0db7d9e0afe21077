using Roomcraft.Engine;

namespace Roomcraft.Objects.Farm;

/// <summary>
/// The ordered list, without duplicates, of the fields that a watering can or a ground sprinkler waters each frame. A
/// field whose entity has been destroyed since it was listed is dropped instead of being watered.
/// </summary>
public sealed class Sprinkler : ISprinkler
{
    private readonly List<IGrowingField> fields = new();

    public IReadOnlyList<IGrowingField> growingFields => fields;

    public void AddField(IGrowingField field)
    {
        ArgumentNullException.ThrowIfNull(field);
        if (!fields.Contains(field)) fields.Add(field);
    }

    public void RemoveField(IGrowingField field)
    {
        ArgumentNullException.ThrowIfNull(field);
        fields.Remove(field);
    }

    public void ClearFieldList() => fields.Clear();

    /// <summary>One frame of watering for each listed field in list order; destroyed fields leave the list.</summary>
    public void Watering()
    {
        for (int i = 0; i < fields.Count; i++)
        {
            var field = fields[i];
            if (field is EngineObject entity && !EngineObject.Alive(entity))
            {
                fields.RemoveAt(i--);
                continue;
            }
            field.CultivateGrowable();
        }
    }
}
