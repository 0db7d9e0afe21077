using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Doors;

/// <summary>
/// A basket (a container) with one or more doors in front of it: what it holds takes touches only where no closed door
/// covers it. It saves as a basket; its doors belong to its furniture.
/// </summary>
public class IODoorBasket : IOBasket
{
    public List<IODoor> doors = new();

    /// <summary>The held things a closed door overlapped.</summary>
    [NonSerializedField] public List<IObject> inBetweenIObjects = new();

    public override void Init()
    {
        base.Init();
        inBetweenIObjects = new List<IObject>();
        foreach (var door in doors)
        {
            if (door == null) continue;
            door.OnTapped -= UpdateChildState;
            door.OnTapped += UpdateChildState;
            UpdateChildState(door);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var door in doors)
            if (door != null) door.OnTapped -= UpdateChildState;
        base.OnDestroy();
    }

    public bool CheckBothDoorsClosed() => DoorGroup.AllClosed(doors);

    /// <summary>One of the doors changed state: what lies behind it follows it.</summary>
    public void UpdateChildState(IODoor door) => DoorGroup.Update(door, doors, child, inBetweenIObjects);

    /// <summary>
    /// The basket itself is never lifted. A touch on a closed door (while another is open) over a thing half behind it
    /// moves the camera instead of picking the thing.
    /// </summary>
    public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId)
    {
        if (!DoorGroup.TouchesThroughClosedDoor(doors, child, inBetweenIObjects, worldPoint)) return null;
        var scroller = BoundSystem?.ScrollingListner;
        return scroller != null ? scroller.OnPointerDown(worldPoint, pointerId) : null;
    }

    public override void OnChildRemoved(IEntity removed)
    {
        base.OnChildRemoved(removed);
        if (removed is IObject obj) inBetweenIObjects.Remove(obj);
    }
}
