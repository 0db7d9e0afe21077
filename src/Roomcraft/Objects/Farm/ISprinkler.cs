namespace Roomcraft.Objects.Farm;

/// <summary>The fields a watering tool waters each frame.</summary>
public interface ISprinkler
{
    /// <summary>The fields, in the order they were added.</summary>
    IReadOnlyList<IGrowingField> growingFields { get; }

    /// <summary>Waters every listed field for one frame.</summary>
    void Watering();
}
