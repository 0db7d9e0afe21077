using Roomcraft.Core.Systems;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Clocks;

/// <summary>The parallax layers under the room camera, stepped by the camera scroller.</summary>
public class ParallaxEffectController : Behaviour, ICameraFollower
{
    [NonSerializedField] public InteractiveSystem? iSystem;

    /// <summary>Called by the camera scroller once its limits are known.</summary>
    public virtual void Init(InteractiveSystem system) => iSystem = system;

    /// <summary>Called by the camera scroller at the end of each of its frame steps.</summary>
    public virtual void IUpdate() { }
}
