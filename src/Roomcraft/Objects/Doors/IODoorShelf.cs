using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Doors;

/// <summary>
/// A shelf with one or more doors in front of it: what stands on the shelf takes touches only where no closed door
/// covers it. It saves as a plain object; its shelf and doors belong to its furniture.
/// </summary>
public class IODoorShelf : IObject
{
    /// <summary>A wrapper carried in create mode keeps it bound to the room.</summary>
    public override bool StaysBoundInCreateMode => true;

    /// <summary>The shelf behind the doors.</summary>
    public IEShelf? shelf;

    public List<IODoor> doors = new();

    /// <summary>What stands on the shelf.</summary>
    [NonSerializedField] public List<IObject> children = new();

    /// <summary>The things on the shelf a closed door overlapped.</summary>
    [NonSerializedField] public List<IObject> inBetweenIObjects = new();

    private IEShelf? listening;

    public override void Init()
    {
        base.Init();
        isStatic = true;
        children = new List<IObject>();
        inBetweenIObjects = new List<IObject>();
        foreach (var door in doors)
        {
            if (door == null) continue;
            door.OnTapped -= UpdateChildState;
            door.OnTapped += UpdateChildState;
            UpdateChildState(door);
        }
        if (shelf != null && listening == null)
        {
            listening = shelf;
            shelf.OnChildAdded += ChildAdded;
            shelf.OnChildDetached += ChildDetached;
        }
    }

    protected override void OnDestroy()
    {
        foreach (var door in doors)
            if (door != null) door.OnTapped -= UpdateChildState;
        if (listening != null)
        {
            listening.OnChildAdded -= ChildAdded;
            listening.OnChildDetached -= ChildDetached;
        }
        listening = null;
        base.OnDestroy();
    }

    public bool CheckBothDoorsClosed() => DoorGroup.AllClosed(doors);

    /// <summary>One of the doors changed state: what stands behind it follows it.</summary>
    public void UpdateChildState(IODoor door) => DoorGroup.Update(door, doors, children, inBetweenIObjects);

    /// <summary>Never lifted; a touch on a closed door over a thing half behind it moves the camera.</summary>
    public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId)
    {
        if (!DoorGroup.TouchesThroughClosedDoor(doors, children, inBetweenIObjects, worldPoint)) return null;
        var scroller = BoundSystem?.ScrollingListner;
        return scroller != null ? scroller.OnPointerDown(worldPoint, pointerId) : null;
    }

    public override IObject? OnPointerDrag(Vector2 worldPoint, int pointerId) => null;

    public override IObject? OnPointerUp(Vector2 worldPoint, int pointerId) => null;

    private void ChildAdded(IObject? obj)
    {
        if (obj != null && !children.Contains(obj)) children.Add(obj);
    }

    private void ChildDetached(IObject? obj)
    {
        if (obj == null) return;
        children.Remove(obj);
        inBetweenIObjects.Remove(obj);
    }
}
