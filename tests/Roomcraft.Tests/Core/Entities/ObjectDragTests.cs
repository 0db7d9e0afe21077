/*
 * Pointer input is injected with room.Down, Move and Up at points in the room, time is advanced
 * with room.Step, and the tests read back the object's position, parent, selection and hover
 * target. A press selects the object under it and puts it at the drag depth; while it is held, it
 * eases towards the finger plus the offset at which it was grabbed, and after 0.2 seconds it is
 * also raised by Lift. Move runs a frame of its own, so asserts may follow it directly. Each test
 * case has its own room.
 */
using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Core.Systems;
using Roomcraft.Core;
using Roomcraft.RoomCreator;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Core.Entities;

/// <summary>Touching, lifting and dragging objects in the test room with injected pointers.</summary>
public sealed class ObjectDragTests : IDisposable
{
    /// <summary>
    /// Height in units by which a held object ends up above its plain drag position. Tests add it
    /// to an expected Y, or subtract it from the finger's Y to bring the lifted object to a wanted
    /// height.
    /// </summary>
    private const float Lift = 1.1f;
    private readonly RoomFixture room = new();

    public void Dispose() => room.Dispose();

    [Fact]
    public void AGrabbedObject_LeavesItsHolder_GoesToTheDragDepth_AndClosesTenTimesItsGapPerSecond()
    {
        var cup = room.Object("cup");
        var table = room.Find<IETableTop>("TableTop");
        Assert.Same(table, cup.Parent);

        var touch = RoomFixture.Middle(cup);
        room.Down(touch);
        Assert.True(cup.IsSelected);
        Assert.Null(cup.Parent);
        Assert.Same(room.System.Transform, cup.Transform.Parent);
        Assert.DoesNotContain(cup, table.childrenList);
        Assert.Equal(InteractiveSystem.DRAG_Z_ORDER, cup.Position.Z);
        Assert.Same(cup, room.System.SelectedIObject);

        var before = RoomFixture.Xy(cup.Position);
        // The distance between grab point and object position is kept throughout the drag, so the
        // object doesn't jump to centre itself on the finger.
        var offset = before - touch;
        var finger = touch + new Vector2(3f, -1f);
        room.Move(finger);
        // One frame closes a sixth of the gap (10 per second at 60 frames per second).
        var gap = finger + offset - before;
        // The offset cancels out, so the gap equals the finger's own travel of (3, -1), and this
        // frame moves the cup by 0.5 in X and about -0.167 in Y. The lift plays no part yet, as
        // less than 0.2 seconds have passed since the press.
        Assert.Equal(before.X + gap.X / 6f, cup.Position.X, 3);
        Assert.Equal(before.Y + gap.Y / 6f, cup.Position.Y, 3);

        // Each frame leaves five sixths of the gap, so sixty leave about 0.00002 of it. The 0.2
        // seconds have also passed by then, which is why Lift appears in the expected Y.
        room.Step(60);
        Assert.Equal(finger.X + offset.X, cup.Position.X, 2);
        Assert.Equal(finger.Y + offset.Y + Lift, cup.Position.Y, 2);
        Assert.Equal(InteractiveSystem.DRAG_Z_ORDER, cup.Position.Z);
    }

    [Fact]
    public void AHeldFinger_LiftsTheObject_OnlyAfterTwoTenthsOfASecond()
    {
        var ball = room.Object("ball");
        float y0 = ball.Position.Y;
        room.Down(RoomFixture.Middle(ball));
        // Ten frames are about 0.17 seconds, just short of the delay; the 50 after them leave time
        // for both the delay and the rise.
        room.Step(10);
        Assert.Equal(y0, ball.Position.Y, 4);
        room.Step(50);
        Assert.Equal(y0 + Lift, ball.Position.Y, 3);
    }

    [Fact]
    public void LettingGoWithinTwoTenthsOfASecond_NeverRaisesTheObject()
    {
        var ball = room.Object("ball");
        float y0 = ball.Position.Y;
        var touch = RoomFixture.Middle(ball);
        room.Down(touch);
        room.Step(4);
        room.Up(touch);
        // The wait after release runs well past 0.2 seconds from the press, so a lift still
        // pending from the grab would show in Y.
        room.Step(60);
        Assert.False(ball.IsSelected);
        Assert.Equal(y0, ball.Position.Y, 4);
    }

    [Fact]
    public void TheLiftOfAnEarlierGrab_NeverRaisesALaterOne()
    {
        var ball = room.Object("ball");
        float y0 = ball.Position.Y;
        var touch = RoomFixture.Middle(ball);
        // The first grab ends after a few frames, but its delay would run out during the second
        // one. The lift must therefore belong to the grab that started it, not just to an object
        // that happens to be held.
        room.Down(touch);
        room.Step(4);
        room.Up(touch);
        room.Step(2);
        room.Down(touch);
        // 0.33 s after the first touch, 0.18 s after the second: the first grab's lift must not have started.
        room.Step(10);
        Assert.Equal(y0, ball.Position.Y, 4);
        room.Step(60);
        // The second grab still gets its own lift, once and not twice, so cancelling the first
        // mustn't cancel this one.
        Assert.Equal(y0 + Lift, ball.Position.Y, 3);
    }

    [Fact]
    public void ASecondFinger_OnAHeldObject_GoesToTheCameraScroller_AndTheFirstKeepsTheObject()
    {
        var ball = room.Object("ball");
        var touch = RoomFixture.Middle(ball);
        room.Down(touch, id: 0);
        room.Down(touch, id: 1);
        var input = room.System.iInputSystem!;
        // Events are routed by pointer id: id 0 stays with the ball, and id 1 falls through to the
        // scroller because the ball is already taken.
        Assert.Same(ball, input.GetPointerEventListener(0));
        Assert.Same(room.System.ScrollingListner, input.GetPointerEventListener(1));
        Assert.Equal(0, ball.draggingPointerId);

        // Moving and releasing the second finger must leave the selection alone; only the release
        // of the pointer in draggingPointerId ends it.
        room.Move(touch + new Vector2(-4f, 0f), id: 1);
        room.Up(touch + new Vector2(-4f, 0f), id: 1);
        Assert.True(ball.IsSelected);
        room.Up(touch, id: 0);
        Assert.False(ball.IsSelected);
    }

    /// <summary>
    /// Each row gives whether the object is bound to the room, the Y asked for, and the expected
    /// result as a name and a value joined by an equals sign.
    /// </summary>
    public static TheoryData<bool, float, string> Limits => new()
    {
        // bound to the room: never below y -20, the top 0.45 below the room's top (no banner)
        { true, -30f, "y=-20" },
        { true, 5f, "top=-0.45" },
        // without a room only the ceiling holds: the box's bottom never above y -0.1
        { false, 5f, "bottom=-0.1" },
        { false, -30f, "y=-30" },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void PositionsPassTheRoomsLimits(bool bound, float wantedY, string expected)
    {
        var obj = room.Spawn<IOSimple>("probe", new Vector3(0f, -5f, 0f), new Vector2(1f, 1f), bind: bound);
        obj.Position = new Vector3(2f, wantedY, 0f);
        // For example, "top=-0.45" becomes "top" and -0.45, which is then compared with obj.Top.
        // The invariant culture keeps the dot a decimal point whatever the machine's locale.
        var (what, value) = (expected.Split('=')[0], float.Parse(expected.Split('=')[1], System.Globalization.CultureInfo.InvariantCulture));
        float actual = what switch { "y" => obj.Position.Y, "top" => obj.Top, _ => obj.Bottom };
        Assert.Equal(value, actual, 4);
        // The limits act on Y alone, so the requested X comes through unchanged.
        Assert.Equal(2f, obj.Position.X);
    }

    [Fact]
    public void AStaticObject_TakesAndKeepsThePointer_ButNeverMovesOrLands()
    {
        // The flag is set in the setup callback, so the object is static before the first touch.
        var obj = room.Spawn<IOSimple>("fixed", new Vector3(-2f, -3f, 7f), new Vector2(1f, 1f), o => o.isStatic = true);
        var start = obj.Position;
        var touch = RoomFixture.Middle(obj);
        room.Down(touch);
        Assert.True(obj.IsSelected);
        Assert.Same(obj, room.System.iInputSystem!.GetPointerEventListener(0));
        room.Move(touch + new Vector2(2f, 1f));
        room.Step(30);
        Assert.Equal(start, obj.Position);
        Assert.Null(obj.HoverInteractor);
        // Called directly instead of through room.Up in order to check the return value: the
        // object hands back itself, with no hover target to land on.
        Assert.Same(obj, obj.OnPointerUp(touch, 0));
        Assert.Equal(start, obj.Position);
        Assert.Same(room.System.Transform, obj.Transform.Parent);
    }

    [Fact]
    public void HoveringTheTrash_StartsWhenNearAndEndsWhenTheBoxesPart_HoldingTheCameraMeanwhile()
    {
        var trash = room.Spawn<IETrash>("bin", new Vector3(3f, -3f, 0f), new Vector2(2f, 2f));
        var obj = room.Spawn<IOSimple>("toy", new Vector3(-2f, -3f, 0f), new Vector2(0.8f, 0.8f));
        var scroller = room.System.ScrollingListner!;
        var touch = RoomFixture.Middle(obj);
        room.Down(touch);
        // The finger goes Lift below the bin's height, so that the raised toy ends up level with
        // it.
        room.Move(new Vector2(3f, -3f - Lift));
        room.Step(60);
        Assert.Same(trash, obj.HoverInteractor);
        Assert.True(scroller.lockX);

        // The toy ends six units from the bin in X, far more than the 1.4 of their half widths
        // together, so the boxes no longer touch and the hover must end.
        room.Move(new Vector2(-3f, -3f - Lift));
        room.Step(60);
        Assert.Null(obj.HoverInteractor);
        Assert.False(scroller.lockX);
    }

    [Fact]
    public void OnlyEntitiesThatPassTheFilter_AreOfferedAHover()
    {
        var log = new List<string>();
        var wallKind = room.Spawn<ProbeEntity>("walled", new Vector3(0f, -3f, 1f), new Vector2(3f, 3f), p => p.kind = ID.WALL);
        var strange = room.Spawn<ProbeEntity>("strange", new Vector3(0f, -3f, 0f), new Vector2(3f, 3f), p => p.kind = 999);
        var obj = room.Spawn<HoveringObject>("toy", new Vector3(0f, -3f, 0f), new Vector2(0.8f, 0.8f), o =>
        {
            // The object would accept the probe of kind 999, so the missing "enter strange" entry
            // shows that the filter acts before the object is asked.
            o.accepts = strange;
            o.log = log;
        });
        room.Down(RoomFixture.Middle(obj));
        room.Step(3);
        Assert.DoesNotContain("enter strange", log);
        Assert.Contains("enter walled", log);
        // The walled probe was offered and entered but isn't the accepted one, so an enter alone
        // doesn't make it the hover target.
        Assert.Null(obj.HoverInteractor);
        Assert.NotNull(wallKind);
    }
}
