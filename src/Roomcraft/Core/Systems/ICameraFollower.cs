namespace Roomcraft.Core.Systems;

/// <summary>Something under the room camera that follows the camera scroller (parallax layers).</summary>
public interface ICameraFollower
{
    /// <summary>Called once the scroller's limits are known.</summary>
    void Init(InteractiveSystem system);

    /// <summary>Called at the end of each of the scroller's frame steps.</summary>
    void IUpdate();
}
