using Roomcraft.Core.Systems;

namespace Roomcraft.Objects.Toys;

/// <summary>The drone's on-screen controller, one per room, held by the room's system.</summary>
public class DroneController : IDroneControl
{
    public readonly InteractiveSystem iSystem;

    public DroneController(InteractiveSystem iSystem) => this.iSystem = iSystem;

    /// <summary>The joystick's slide, stepped by the room once per frame after the objects.</summary>
    public virtual void UpdateDroneControllerPosition() { }
}
