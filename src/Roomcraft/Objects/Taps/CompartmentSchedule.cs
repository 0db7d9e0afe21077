using Roomcraft.Core.Entities;
using Roomcraft.Core.Systems;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Taps;

/// <summary>
/// The compartment step of a door, a lid or a drawer: what makes the compartments behind it touchable or not after
/// it opened or closed. A door has at most one step pending: a new state replaces the pending step of the state before,
/// and a step runs only if the door is still in the state that scheduled it, so the compartments always follow the
/// door's last state, however quickly it is tapped.
/// </summary>
/// <remarks>
/// While the room is being built, no step runs: the rebuild puts the saved contents back into the compartments first
/// (which a compartment switched off could not take), and the step of the door's state then applies at once when the
/// room is built.
/// </remarks>
public sealed class CompartmentSchedule
{
    private readonly IEntity door;
    private readonly Func<int> state;
    private readonly Action<int, bool> apply;
    private Routine? pending;
    private InteractiveSystem? waitingFor;

    /// <param name="door">The door the steps belong to (it hosts their routine).</param>
    /// <param name="state">The door's current state.</param>
    /// <param name="apply">The step of a state; its flag says whether it may animate (false: at once).</param>
    public CompartmentSchedule(IEntity door, Func<int> state, Action<int, bool> apply)
    {
        this.door = door;
        this.state = state;
        this.apply = apply;
    }

    /// <summary>Whether a step is waiting for its delay.</summary>
    public bool IsPending => pending != null && !pending.IsDone;

    /// <summary>Replaces the pending step by the step of <paramref name="stateNow"/>, after <paramref name="delay"/> seconds.</summary>
    public void Schedule(int stateNow, float delay)
    {
        Cancel();
        if (WaitForRoom()) return;
        pending = door.LateExec(() =>
        {
            pending = null;
            if (state() == stateNow) apply(stateNow, true);
        }, new WaitForSeconds(delay));
    }

    /// <summary>The step of the door's current state at once, without animation (at the end of the build while one runs).</summary>
    public void ApplyNow()
    {
        Cancel();
        if (WaitForRoom()) return;
        apply(state(), false);
    }

    public void Cancel()
    {
        if (pending != null) door.StopRoutine(pending);
        pending = null;
    }

    /// <summary>Stops waiting for the room (the door is going away).</summary>
    public void Detach()
    {
        Cancel();
        if (waitingFor != null) waitingFor.onSceneLoaded -= RoomBuilt;
        waitingFor = null;
    }

    /// <summary>
    /// Whether the room being built is putting <paramref name="interactee"/> back behind a door whose front lies at
    /// <paramref name="frontZ"/>: a closed door lets it through, so that what its compartments held returns into them.
    /// In play, a released object comes from in front of everything.
    /// </summary>
    public static bool IsPutBackBehind(IEntity door, IObject interactee, float frontZ)
    {
        ArgumentNullException.ThrowIfNull(door);
        ArgumentNullException.ThrowIfNull(interactee);
        return door.BoundSystem is { IsRoomBuilding: true } && interactee.Transform.Position.Z > frontZ;
    }

    private bool WaitForRoom()
    {
        var room = door.BoundSystem;
        if (room == null || !room.IsRoomBuilding) return false;
        if (waitingFor == null)
        {
            waitingFor = room;
            room.onSceneLoaded += RoomBuilt;
        }
        return true;
    }

    private void RoomBuilt()
    {
        if (waitingFor != null) waitingFor.onSceneLoaded -= RoomBuilt;
        waitingFor = null;
        if (door == null) return;
        Cancel();
        apply(state(), false);
    }
}
