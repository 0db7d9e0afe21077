using Roomcraft.Core.Entities;

namespace Roomcraft.Objects.Doors;

/// <summary>
/// What a holder with doors in front of it (a door basket, a door shelf) does when one of its doors changes state: the
/// things it holds that lie wholly behind that door follow the door; the ones a closed door ever overlapped (half behind
/// it) take touches while any door is open and none while all are closed.
/// </summary>
public static class DoorGroup
{
    /// <summary>True when every door is closed (also when there are none).</summary>
    public static bool AllClosed(IReadOnlyList<IODoor> doors)
    {
        foreach (var door in doors)
            if (door != null && door.CurrentState != 0) return false;
        return true;
    }

    public static void Update(IODoor door, IReadOnlyList<IODoor> doors, IEnumerable<IObject> held, List<IObject> inBetween)
    {
        ArgumentNullException.ThrowIfNull(door);
        foreach (var obj in held.ToList())
        {
            if (obj == null) continue;
            if (door.CurrentState == 0 && door.IsOverlapAABB(obj) && !inBetween.Contains(obj)) inBetween.Add(obj);
            if (door.IsOverlappingEntity(obj)) obj.ToggleAllColliders(door.CurrentState == 1);
        }
        bool anyOpen = !AllClosed(doors);
        foreach (var obj in inBetween)
            if (obj != null) obj.ToggleAllColliders(anyOpen);
    }

    /// <summary>
    /// Whether a touch at <paramref name="point"/> is on a closed door (while another is open) and on a thing held behind
    /// it: such a touch must not pick the thing through the door. Every held thing counts, not only those a closing door
    /// overlapped, so a thing taken out and put back half behind the closed door is not picked through it either.
    /// </summary>
    public static bool TouchesThroughClosedDoor(IReadOnlyList<IODoor> doors, IEnumerable<IObject> held, IReadOnlyList<IObject> inBetween, System.Numerics.Vector2 point)
    {
        if (AllClosed(doors)) return false;
        foreach (var door in doors)
        {
            if (door == null || door.CurrentState != 0 || !door.IsOverlapPoint(point)) continue;
            foreach (var obj in inBetween)
                if (obj != null && obj.IsOverlapPoint(point)) return true;
            foreach (var obj in held)
                if (obj != null && obj.IsOverlapPoint(point)) return true;
        }
        return false;
    }
}
