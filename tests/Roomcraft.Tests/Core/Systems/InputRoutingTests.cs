/*
 * Sends pointer events into a room and checks which objects receive them, as touches, taps or
 * releases. Calls on room.Host run a frame for each event, while events queued on the engine's
 * input wait for the next Step, which lets a test put several into one frame. TapObject stands at
 * the receiving end, counting taps and recording releases.
 */
using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Core.Systems;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Core.Systems;

/// <summary>How the room's pointers reach its objects: the touch query, taps, several fingers and forced releases.</summary>
public sealed class InputRoutingTests : IDisposable
{
    private readonly RoomFixture room = new();

    public void Dispose() => room.Dispose();

    private IInputSystem Input => room.System.iInputSystem!;

    private TapObject Tappable(string name, float x, float z = 0f, bool isStatic = false) =>
        room.Spawn<TapObject>(name, new Vector3(x, -3f, z), new Vector2(1f, 1f), o => o.isStatic = isStatic);

    [Fact]
    public void ATouch_GoesToTheNearestObjectUnderTheFinger_ThenTheNextOne_AndTheScrollerLast()
    {
        // The farther object is created first, so creation order cannot produce the expected
        // result. At x 0.1 the touch lies inside both, which span −0.5 to 0.5 and −0.3 to 0.7.
        var back = Tappable("back", 0f, z: 3f);
        var front = Tappable("front", 0.2f, z: -1f);
        var touch = new Vector2(0.1f, -3f);

        Assert.Equal([front, back, room.System.ScrollingListner!], Input.OverlappingListeners(touch).ToArray<IObject>());
        room.Down(touch, id: 0);
        Assert.Same(front, Input.GetPointerEventListener(0));
        // The front object is already held by pointer 0, so a second finger at the same point gets
        // the next one.
        room.Down(touch, id: 1);
        Assert.Same(back, Input.GetPointerEventListener(1));
    }

    public static TheoryData<string, bool> Presses => new()
    {
        { "down and up in one frame", true },
        { "down, up the next frame", true },
        { "held for 0.3 s", false },
        { "moved 5 pixels", false },
        // 21 frames of real time are no tap, however short the last frame is
        { "long press ending in a short frame", false },
        { "cancelled quickly", false },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void AQuickStillPress_IsATap_AtThePressPoint(string press, bool isTap)
    {
        // A static button: a long press must not carry it away from the press point.
        var obj = Tappable("button", 0f, isStatic: true);
        var touch = room.Screen(new Vector2(0f, -3f));
        var input = room.Engine.Input;
        switch (press)
        {
            case "down and up in one frame":
                // Queued directly because Host.PointerDown would run a frame before the release.
                input.QueuePointerDown(0, touch);
                input.QueuePointerUp(0, touch);
                room.Step();
                break;
            case "down, up the next frame":
                room.Host.PointerDown(0, touch);
                room.Host.PointerUp(0, touch);
                break;
            case "held for 0.3 s":
                room.Host.PointerDown(0, touch);
                // 18 frames at 60 per second make the 0.3 seconds.
                room.Step(18);
                room.Host.PointerUp(0, touch);
                break;
            case "moved 5 pixels":
                room.Host.PointerDown(0, touch);
                // Five pixels are about 0.05 units, so the finger is still over the button; the
                // movement itself rules out the tap.
                room.Host.PointerUp(0, touch + new Vector2(5f, 0f));
                break;
            case "long press ending in a short frame":
                room.Host.PointerDown(0, touch);
                room.Step(20);
                input.QueuePointerUp(0, touch);
                // The last frame lasts only 0.01 s, so a press timed by that frame alone would
                // pass for a tap.
                room.Host.Step(1, 0.01f);
                break;
            case "cancelled quickly":
                room.Host.PointerDown(0, touch);
                input.QueuePointerCancel(0);
                room.Step();
                break;
        }
        Assert.Equal(isTap ? 1 : 0, obj.taps);
        // Checked for every kind of press: a cancel must also clear the selection and the touch
        // count.
        Assert.False(obj.IsSelected);
        Assert.Equal(0, room.System.iInputSystem!.noOFTouches);
    }

    [Fact]
    public void ATap_IsOfferedNearestFirst_UntilAnObjectTakesIt()
    {
        // Static, so that the press does not carry them off before the tap is delivered.
        var passes = room.Spawn<TapObject>("passes", new Vector3(0f, -3f, 0f), new Vector2(1f, 1f), o =>
        {
            o.isStatic = true;
            o.consumes = false;
        });
        var takes = room.Spawn<TapObject>("takes", new Vector3(0.3f, -3f, 2f), new Vector2(1f, 1f), o => o.isStatic = true);
        var behind = room.Spawn<TapObject>("behind", new Vector3(0.2f, -3f, 4f), new Vector2(1f, 1f), o => o.isStatic = true);
        room.Host.Tap(room.Screen(new Vector2(0.1f, -3f)));
        // The first object sees the tap but returns false, so it goes on to the second, which
        // takes it; the third is under the finger too and gets nothing.
        Assert.Equal([1, 1, 0], new[] { passes.taps, takes.taps, behind.taps });
    }

    [Fact]
    public void PausingTheApp_ReleasesEveryHeldObject_AndCountsNoTouches()
    {
        var first = Tappable("first", -3f);
        var second = Tappable("second", 3f);
        room.Down(new Vector2(-3f, -3f), id: 0);
        room.Down(new Vector2(3f, -3f), id: 1);
        Assert.Equal(2, Input.noOFTouches);
        // A held object is moved to the drag depth, so leaving that depth below is a sign of its
        // release.
        Assert.Equal(InteractiveSystem.DRAG_Z_ORDER, first.Position.Z);

        room.Engine.SetPaused(true);

        Assert.False(first.IsSelected);
        Assert.False(second.IsSelected);
        // The presses were short and still, yet a forced release must not count as a tap.
        Assert.Equal(0, first.taps + second.taps);
        Assert.NotEqual(InteractiveSystem.DRAG_Z_ORDER, first.Position.Z);
        Assert.NotEqual(InteractiveSystem.DRAG_Z_ORDER, second.Position.Z);
        Assert.Equal(0, Input.noOFTouches);
        Assert.Null(room.System.SelectedIObject);
    }

    [Fact]
    public void ReleasingAllPointers_LetsGoOfEachHeldObject_SlotBySlot()
    {
        var log = new List<string>();
        var first = Tappable("first", -3f);
        var second = Tappable("second", 3f);
        // Both objects write to one list, which captures the order between them.
        first.releases = second.releases = log;
        // Pointer 1 goes down first, so the expected order can only come from slot numbers, not
        // from press time.
        room.Down(new Vector2(3f, -3f), id: 1);
        room.Down(new Vector2(-3f, -3f), id: 0);

        Input.ReleaseAllPointers();

        Assert.Equal(["first", "second"], log);
        Assert.Equal(0, first.taps + second.taps);
        // With nothing held any more, a second call must release nothing, and the log stays at two
        // entries.
        Input.ReleaseAllPointers();
        Assert.Equal(2, log.Count);
    }

    /// <summary>
    /// Ids are clamped to 0 to 9: −3 lands in slot 0, and 12 shares slot 9 with id 9.
    /// </summary>
    [Theory]
    [InlineData(-3, 0)]
    [InlineData(0, 0)]
    [InlineData(4, 4)]
    [InlineData(9, 9)]
    [InlineData(12, 9)]
    public void PointerIdsShareTenSlots(int pointerId, int slot) => Assert.Equal(slot, IInputSystem.SlotOf(pointerId));

    private sealed class TapObject : IOSimple
    {
        public int taps;
        public bool consumes = true;
        public List<string>? releases;

        /// <summary>
        /// Counts the tap even when it declines it, so a test can tell an object that was passed
        /// over from one that was never asked.
        /// </summary>
        public override bool OnTap(Vector2 worldPoint, int pointerId)
        {
            taps++;
            return consumes;
        }

        public override void OnReleased()
        {
            // Noted before the base release runs; without a list nothing is recorded.
            releases?.Add(Name);
            base.OnReleased();
        }
    }
}
