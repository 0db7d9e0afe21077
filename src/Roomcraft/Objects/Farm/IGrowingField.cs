namespace Roomcraft.Objects.Farm;

/// <summary>
/// Something the shovel prepares and the watering tools water: a soil patch, or ground cover that grows under a
/// ground sprinkler.
/// </summary>
public interface IGrowingField
{
    /// <summary>The patch is dug and may take a plant.</summary>
    bool IsFieldReady();

    /// <summary>What grows there is complete: watering it changes nothing more.</summary>
    bool IsPlantReady();

    /// <summary>One frame of digging; true on the frame the field becomes prepared.</summary>
    bool PrepareField();

    /// <summary>One frame of watering; true when what grows there is complete.</summary>
    bool CultivateGrowable();

    /// <summary>Back to untilled soil.</summary>
    void ResetField();
}
