using Roomcraft.Core.Entities;
using Roomcraft.Core.Systems;

namespace Roomcraft.Objects.Lights;

/// <summary>The room's sun-and-moon entity under the camera, which owns the room's light.</summary>
public class IODayNight : IObject, IRoomDayNight
{
    /// <summary>Raised with the state and the progress of a change of light.</summary>
    public event Action<int, float>? OnUpdatingGlobalLightEvent;

    protected void RaiseLightChanged(int state, float progress) => OnUpdatingGlobalLightEvent?.Invoke(state, progress);
}
