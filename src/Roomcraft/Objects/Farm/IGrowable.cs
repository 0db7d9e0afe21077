using Roomcraft.Core.Entities;

namespace Roomcraft.Objects.Farm;

/// <summary>A plant that grows in a soil patch while it is watered and bears produce when it is complete.</summary>
public interface IGrowable
{
    /// <summary>At least one stage has grown since the plant was planted or the room was entered.</summary>
    bool GrowthStarted();

    /// <summary>Its produce is out (or, for a root plant, the vegetable is ready to be pulled).</summary>
    bool GrowthCompleted();

    /// <summary>The produce while the plant is complete, else none.</summary>
    List<IObject>? GetEatableOutput();

    /// <summary>One frame of watering.</summary>
    void Grow();
}
