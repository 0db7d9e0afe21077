namespace Roomcraft.Core.Systems;

/// <summary>The room's on-screen controller of a flying toy, stepped by the room after its objects.</summary>
public interface IDroneControl
{
    void UpdateDroneControllerPosition();
}
