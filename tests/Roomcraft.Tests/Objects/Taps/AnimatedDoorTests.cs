/*
 * Drives a two-state door by tapping the test room, then reads the door's state, its colliders and
 * the touch query to see whether the compartment behind it is in use. Cupboard builds the
 * compartment, the jar and the door, and its setup hook adds what a single test needs. State 0 is
 * closed and state 1 is open, and the place to tap changes with it: the door's middle when closed,
 * the leaf at x -15 when open. Steps of the room between taps let the open and close delays run.
 * xUnit creates the class anew for each test case, so no room is shared.
 */
using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;
using Roomcraft.Objects.Taps;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Objects.Taps;

/// <summary>
/// A tap-state door in front of a compartment in the test room: a 1.6 × 2 door standing on the floor (lower edge at
/// y −7) at z 2, with a shelf behind it carrying a jar.
/// </summary>
public sealed class AnimatedDoorTests : IDisposable
{
    private static readonly Vector3 DoorAt = new(-14f, -6f, 2f);

    private readonly RoomFixture room = new(mode: "playMode");

    public void Dispose() => room.Dispose();

    /// <summary>
    /// The compartment and jar are built first because the door's setup needs the slot, and
    /// TapRig.Door runs that setup before it binds the door to the room.
    /// </summary>
    private (IOAnimatedDoor Door, SceneObject Slot, IOSimple Jar) Cupboard(float closeDuration = 0f, float openDuration = 0f, Action<IOAnimatedDoor>? setup = null)
    {
        var slot = new SceneObject("Compartment");
        slot.Transform.SetParent(room.System.Transform, keepWorld: false);
        slot.Transform.Position = DoorAt + new Vector3(0f, -0.3f, 0.5f);
        slot.AddComponent<BoxCollider2D>().Size = new Vector2(1.4f, 1f);
        var jar = room.Spawn<IOSimple>("jar", DoorAt + new Vector3(0.45f, -0.4f, 0.4f), new Vector2(0.4f, 0.5f), parent: slot.Transform);
        var door = TapRig.Door<IOAnimatedDoor>(room, "door", DoorAt, new Vector2(1.6f, 2f), d =>
        {
            d.isStatic = true;
            d.totalStates = 2;
            d.Slots.Add(slot);
            (d.closeDuration, d.openDuration) = (closeDuration, openDuration);
            // Open, the door is a narrow leaf beside the compartment.
            d.openDoorTouchCollider = TapRig.Shape(d.Transform, "Open", new Vector2(0.3f, 2f), new Vector2(-1f, 0f));
            // Runs after the defaults, so a test can override them, yet still before the door is
            // bound.
            setup?.Invoke(d);
        });
        return (door, slot, jar);
    }

    private void Tap(Vector2 at)
    {
        room.Host.Tap(room.Screen(at));
    }

    [Fact]
    public void ADoorThatStartsClosed_HasItsCompartmentOffAtOnce_AndItOpensAndClosesWithTaps()
    {
        var (door, slot, jar) = Cupboard();

        // Nothing steps the room after the door is bound, so the compartment has to be off without
        // waiting for a frame.
        Assert.False(TapRig.Touchable(room, jar));
        Assert.False(slot.GetComponent<BoxCollider2D>()!.Enabled);

        Tap(RoomHost.Middle(door));
        room.Step(2);
        Assert.Equal(1, door.CurrentState);
        Assert.True(TapRig.Touchable(room, jar));
        Assert.True(slot.GetComponent<BoxCollider2D>()!.Enabled);
        // Open, only the leaf takes taps: a tap into the compartment does not close the door.
        Tap(RoomHost.Middle(door) + new Vector2(-0.4f, 0.6f));
        room.Step(2);
        Assert.Equal(1, door.CurrentState);

        // The leaf is centred at x -14 - 1 = -15 and is 0.3 wide, so it spans -15.15 to -14.85,
        // just clear of the closed door's left edge at -14.8.
        Tap(new Vector2(-15f, -6f));
        room.Step(2);
        Assert.Equal(0, door.CurrentState);
        Assert.False(TapRig.Touchable(room, jar));
    }

    /// <summary>
    /// In the last row the taps fall at 0, 1 and 1.1 seconds. The close delay of 0.6 would end at
    /// 1.6, after the door was opened again, so a close that was not dropped would switch the jar
    /// off under an open door.
    /// </summary>
    public static TheoryData<string, float, float, float[], bool> QuickTaps => new()
    {
        // what happens, close and open delays, the seconds between taps -> the jar touchable in the end
        { "opened", 0.6f, 0.4f, [0f], true },
        { "opened and closed before it opened", 0.2f, 0.8f, [0f, 0.1f], false },
        { "opened, closed and opened again", 0.6f, 0.2f, [0f, 1f, 0.1f], true },
    };

    [Theory]
    [MemberData(nameof(QuickTaps))]
    public void QuickTaps_LeaveTheCompartmentAsTheDoorsLastStateSays(string what, float closeDuration, float openDuration, float[] gaps, bool touchable)
    {
        var (door, _, jar) = Cupboard(closeDuration, openDuration);
        foreach (float gap in gaps)
        {
            TapRig.Run(room, gap);
            // Open, the leaf is where a finger closes the door; closed, the whole door.
            Tap(door.CurrentState == 1 ? new Vector2(-15f, -6f) : RoomHost.Middle(door));
        }
        // Outlasts the longest delay, 0.8 seconds, so a change left pending by an overtaken tap
        // would show up before the checks.
        TapRig.Run(room, 1.5f);

        Assert.True((touchable ? 1 : 0) == door.CurrentState, $"{what}: state {door.CurrentState}");
        Assert.True(touchable == TapRig.Touchable(room, jar), $"{what}: the jar is {(touchable ? "not " : "")}touchable");
    }

    /// <summary>
    /// The door's foot is at y -7: an apple let go at -6.5 is above it and is stopped, one at -7.4
    /// is already below it and is not.
    /// </summary>
    public static TheoryData<bool, float, bool> Drops => new()
    {
        // door open, lower edge of the dropped apple -> stopped in front of the door at its foot
        { false, -6.5f, true },
        { false, -7.4f, false },
        { true, -6.5f, false },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void AClosedDoor_StopsWhatIsDroppedOnIt_InFrontAtItsFoot(bool open, float bottom, bool stopped)
    {
        var (door, _, _) = Cupboard();
        if (open)
        {
            Tap(RoomHost.Middle(door));
            room.Step(2);
        }
        // Spawned well to the right of the door and given a few frames, so only the release below
        // can bring the two together.
        var apple = room.Spawn<IOSimple>("apple", new Vector3(-10f, -6.8f, 0f), new Vector2(0.4f, 0.4f));
        room.Step(5);

        // The position is the apple's centre, so half its height of 0.4 is added to the wanted
        // lower edge: -6.5 gives -6.3.
        apple.Position = new Vector3(-14.2f, bottom + 0.2f, InteractiveSystemDragZ);
        apple.OnReleased();
        room.Step(120);

        // Stopped means standing one unit in front of the door, at z 2 - 1 = 1; smaller z is
        // nearer the viewer.
        Assert.Equal(stopped, MathF.Abs(apple.Transform.Position.Z - (door.Transform.Position.Z - 1f)) < 1e-3f);
        if (stopped) Assert.Equal(door.Bottom, apple.Bottom, 3);
    }

    private const float InteractiveSystemDragZ = Roomcraft.Core.Systems.InteractiveSystem.DRAG_Z_ORDER;

    [Fact]
    public void TheIdlePicture_ShowsWhileClosed_AndComesBackOnlyIfTheDoorIsStillClosedAfterTheDelay()
    {
        // Filled by the setup callback, which has run by the time Cupboard returns.
        SceneObject? idle = null, still = null;
        var (door, _, _) = Cupboard(closeDuration: 0.5f, setup: d =>
        {
            idle = new SceneObject("Idle");
            idle.Transform.SetParent(d.Transform, keepWorld: false);
            still = new SceneObject("Still");
            still.Transform.SetParent(d.Transform, keepWorld: false);
            still.SetActive(false);
            (d.idleAnimObj, d.stillObj) = (idle, still);
        });

        Tap(RoomHost.Middle(door));
        // Checked without stepping the room: opening swaps the pictures at once, and only the way
        // back waits for the close delay.
        Assert.Equal((false, true), (idle!.ActiveSelf, still!.ActiveSelf));
        Tap(new Vector2(-15f, -6f));
        TapRig.Run(room, 0.2f);
        // Reopens 0.2 seconds into the close delay of 0.5. The full second that follows passes the
        // end of that delay, so a swap that ignored the new state would bring the idle picture
        // back.
        Tap(RoomHost.Middle(door));
        TapRig.Run(room, 1f);
        Assert.Equal(1, door.CurrentState);
        Assert.Equal((false, true), (idle.ActiveSelf, still.ActiveSelf));

        Tap(new Vector2(-15f, -6f));
        TapRig.Run(room, 1f);
        Assert.Equal((true, false), (idle.ActiveSelf, still.ActiveSelf));
    }
}
