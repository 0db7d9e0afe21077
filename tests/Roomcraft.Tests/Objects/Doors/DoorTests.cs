using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Core.Systems;
using Roomcraft.Engine;
using Roomcraft.Objects.Doors;
using Roomcraft.Objects.Lights;
using Roomcraft.Objects.Taps;
using Roomcraft.Tests.Objects.Taps;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Objects.Doors;

/// <summary>
/// Doors and drawers in the test room, in play mode: a 1.6 × 2 front standing on the floor (lower edge at y −7) at z 2,
/// with a compartment behind it (a shelf carrying a jar, or a basket holding one) and an obstruct area as big as the front.
/// </summary>
public sealed class DoorTests : IDisposable
{
    private static readonly Vector3 FrontAt = new(-14f, -6f, 2f);

    private readonly RoomFixture room = new(mode: "playMode");

    public void Dispose() => room.Dispose();

    private sealed record Cupboard(IOSimple Front, SceneObject Compartment, IOSimple Jar)
    {
        public int State => Front is IODoor d ? d.CurrentState : ((IODrawer)Front).CurrentState;
    }

    private IEShelf Shelf(Vector3 at)
    {
        return room.Spawn<IEShelf>("Shelf", at, new Vector2(1.4f, 0.8f), s => (s.width, s.height, s.depth, s.keepInsideColliderArea) = (1.4f, 0.8f, 0.1f, true));
    }

    private static void Configure(IOSimple front, float closeDuration, float openDuration, Action<IOSimple>? setup)
    {
        var area = new SceneObject("Obstruct");
        area.Transform.SetParent(front.Transform, keepWorld: false);
        var box = area.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(1.6f, 2f);
        switch (front)
        {
            case IODoor d:
                (d.closeDuration, d.openDuration, d.obstructCollider) = (closeDuration, openDuration, box);
                // Open, the door is a narrow leaf beside the compartment.
                var leaf = new SceneObject("Open");
                leaf.SetActive(false);
                leaf.Transform.SetParent(d.Transform, keepWorld: false);
                d.openDoorTouchCollider = leaf.AddComponent<BoxCollider2D>();
                (d.openDoorTouchCollider.Size, d.openDoorTouchCollider.Offset) = (new Vector2(0.3f, 2f), new Vector2(-1f, 0f));
                break;
            case IODrawer r:
                (r.closeDuration, r.openDuration, r.obstructCollider) = (closeDuration, openDuration, box);
                r.openDoorTouchCollider = TapRig.Shape(r.Transform, "Open", new Vector2(1.6f, 0.5f), new Vector2(0f, -1.2f));
                break;
        }
        setup?.Invoke(front);
    }

    private static void AddSlot(IOSimple front, SceneObject compartment)
    {
        if (front is IODoor d) d.slot.Add(compartment);
        else ((IODrawer)front).slot.Add(compartment);
    }

    // The compartment is made before the front, which lists it as it joins the room.
    private Cupboard New(string kind, float closeDuration = 0f, float openDuration = 0f, string compartment = "shelf")
    {
        IEntity holder = compartment == "basket"
            ? room.Spawn<IOBasket>("Basket", FrontAt + new Vector3(0f, -0.5f, 0.6f), new Vector2(1.2f, 0.8f), b => b.isStatic = true)
            : Shelf(FrontAt + new Vector3(0f, -0.3f, 0.6f));
        var jar = room.Spawn<IOSimple>("jar", FrontAt + new Vector3(0.45f, -0.5f, 0.55f), new Vector2(0.4f, 0.5f));
        if (holder is IOBasket basket) Assert.True(basket.OnHandleInteractee(jar));
        else jar.SetParent(holder);
        room.Step(20);
        void List(IOSimple f) => AddSlot(f, holder.SceneObject);
        IOSimple front = kind == "door"
            ? room.Spawn<IODoor>("door", FrontAt, new Vector2(1.6f, 2f), d => Configure(d, closeDuration, openDuration, List))
            : TapRig.Door<IODrawer>(room, "drawer", FrontAt, new Vector2(1.6f, 2f), d => Configure(d, closeDuration, openDuration, List));
        return new Cupboard(front, holder.SceneObject, jar);
    }

    private void Tap(Vector2 at) => room.Host.Tap(room.Screen(at));

    // Open, a door is tapped on its leaf and a drawer on its pulled-out front; closed, both on their front.
    private static Vector2 TapPoint(Cupboard c) =>
        c.State == 1 ? (c.Front is IODoor ? new Vector2(-15f, -6f) : new Vector2(-14.5f, -7.2f)) : new Vector2(-14.5f, -5.4f);

    public static TheoryData<string> Kinds => new(["door", "drawer"]);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ANewFront_IsClosedWithItsCompartmentOff_AndEachTapTogglesItWithItsAnimation(string kind)
    {
        var c = New(kind);
        var animator = TapRig.Animator(c.Front.SceneObject, 2);
        // The animator came after the front joined the room: it takes it as the room would have given it.
        if (c.Front is IODoor d) d.animator = animator;
        else ((IODrawer)c.Front).animator = animator;

        Assert.Equal(0, c.State);
        Assert.True(c.Front.isStatic);
        Assert.False(TapRig.Touchable(room, c.Jar));

        Tap(TapPoint(c));
        room.Step(2);
        Assert.Equal(1, c.State);
        Assert.Equal("anim1", TapRig.Playing(animator, 2));
        Assert.True(TapRig.Touchable(room, c.Jar));
        Assert.Equal("1", c.Front.ToJSON(null)!["state"].Value);

        Tap(TapPoint(c));
        room.Step(2);
        Assert.Equal(0, c.State);
        Assert.Equal("anim0", TapRig.Playing(animator, 2));
        Assert.False(TapRig.Touchable(room, c.Jar));
        Assert.Equal("0", c.Front.ToJSON(null)!["state"].Value);
    }

    public static TheoryData<string, float, float, float[], bool> QuickTaps => new()
    {
        // the front, its close and open delays, the seconds before each tap -> the jar touchable in the end
        { "door", 0.2f, 0.8f, [0f, 0.1f], false },
        { "door", 0.6f, 0.2f, [0f, 1f, 0.1f], true },
        { "drawer", 0.2f, 0.8f, [0f, 0.1f], false },
        { "drawer", 0.6f, 0.2f, [0f, 1f, 0.1f], true },
    };

    [Theory]
    [MemberData(nameof(QuickTaps))]
    public void QuickTaps_LeaveTheCompartmentAsTheLastStateSays(string kind, float closeDuration, float openDuration, float[] gaps, bool touchable)
    {
        var c = New(kind, closeDuration, openDuration);
        foreach (float gap in gaps)
        {
            TapRig.Run(room, gap);
            Tap(TapPoint(c));
        }
        // Half-way through the longer delay the compartment already follows the last state, and stays so.
        TapRig.Run(room, 0.05f);
        Assert.Equal(touchable ? 1 : 0, c.State);
        for (int i = 0; i < 10; i++)
        {
            TapRig.Run(room, 0.15f);
            if (i >= 5) Assert.Equal(touchable, TapRig.Touchable(room, c.Jar));
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ABasketInTheCompartment_ShrinksItsContentOutOfSightWhenClosed_AndStillSavesItWhereItStands(string kind)
    {
        var c = New(kind, compartment: "basket");
        var basket = c.Compartment.GetComponent<IOBasket>()!;
        var picture = c.Jar.SceneObject.AddComponent<SpriteRenderer>();
        // A new front is closed: its basket's content is already shrunk and out of sight.
        picture.Enabled = true;
        Tap(TapPoint(c));
        TapRig.Run(room, 0.5f);
        Assert.Equal(Vector3.One, basket.Slot.LocalScale);
        Assert.True(picture.Enabled);
        Assert.True(TapRig.Touchable(room, c.Jar));

        var place = c.Jar.Transform.Position;
        Tap(TapPoint(c));
        TapRig.Run(room, 0.15f);
        Assert.True(picture.Enabled, "the content is out of sight only once it has shrunk");
        Assert.InRange(basket.Slot.LocalScale.Y, 0.5f, 0.99f);
        TapRig.Run(room, 0.3f);
        Assert.False(picture.Enabled);
        Assert.False(TapRig.Touchable(room, c.Jar));
        Assert.False(basket.MainCollider!.Enabled);
        // Out of sight, the content is at full size again: it is saved where it stands.
        Assert.Equal(Vector3.One, basket.Slot.LocalScale);
        var saved = Assert.Single(basket.ToJSON(null)!["children"].Children);
        Assert.Equal("jar", saved["name"].Value);
        Assert.Equal(place, saved["pos"].ReadVector3(), new Vector3Comparer(1e-3f));

        Tap(TapPoint(c));
        TapRig.Run(room, 0.5f);
        Assert.True(picture.Enabled);
        Assert.Equal(Vector3.One, basket.Slot.LocalScale);
    }

    public static TheoryData<string, bool, float, string> Drops => new()
    {
        // the front, open, the dropped apple's lower edge -> where it goes
        { "door", false, -6.5f, "in front" },
        { "door", false, -7.4f, "elsewhere" },
        { "door", true, -6.5f, "elsewhere" },
        { "drawer", false, -6.5f, "in front" },
        { "drawer", true, -6.5f, "elsewhere" },
        { "wall-mounted door", false, -6.5f, "the wall's foot" },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void AClosedFront_StopsWhatIsDroppedOnItsArea_AtTheAreasFoot(string kind, bool open, float bottom, string lands)
    {
        var c = New(kind == "drawer" ? "drawer" : "door");
        c.Front.isWallMount = kind == "wall-mounted door";
        if (c.Front.isWallMount) c.Front.Transform.Position += new Vector3(0f, 0.5f, 0f);
        if (open)
        {
            Tap(TapPoint(c));
            room.Step(2);
        }
        var apple = room.Spawn<IOSimple>("apple", new Vector3(-10f, -6.8f, 0f), new Vector2(0.4f, 0.4f));
        room.Step(5);
        float areaBottom = c.Front.Bottom;

        apple.Position = new Vector3(-13.5f, bottom + 0.2f, InteractiveSystem.DRAG_Z_ORDER);
        apple.OnReleased();
        room.Step(150);

        bool inFront = MathF.Abs(apple.Transform.Position.Z - (c.Front.Transform.Position.Z - 0.1f)) < 1e-3f && MathF.Abs(apple.Bottom - areaBottom) < 1e-3f;
        Assert.Equal(lands == "in front", inFront);
        if (lands == "the wall's foot") Assert.Equal(-7f, apple.Bottom, 2);
    }

    [Fact]
    public void AWrapper_IsNeverStoppedByADoor()
    {
        var c = New("door");
        var wrapper = room.Spawn<IOWrapper>("sofa", new Vector3(-13.5f, -6f, InteractiveSystem.DRAG_Z_ORDER), new Vector2(1f, 0.6f));
        Assert.False(((IODoor)c.Front).OnObstructInteractee(wrapper));
    }

    [Fact]
    public void AnOpenDrawer_PassesATouchToTheCameraScroller_AndIsDrawnAboveItsFurnitureByTwoOrdersPerCompartment()
    {
        var second = room.Spawn<IEGroundSurface>("Divider", FrontAt + new Vector3(0f, -0.8f, 0.6f), new Vector2(1.4f, 0.2f));
        var c = New("drawer");
        var drawer = (IODrawer)c.Front;
        var group = drawer.SceneObject.AddComponent<SortingGroup>();
        group.SortingOrder = 3;
        (drawer.sortingGroup, drawer.originalSortingOrder) = (group, 3);
        drawer.slot.Add(second.SceneObject);
        var scroller = room.System.ScrollingListner!;

        Assert.Null(drawer.OnPointerDown(new Vector2(-14.5f, -6f), 0));
        Tap(TapPoint(c));
        room.Step(2);
        Assert.Equal(7, group.SortingOrder);
        Assert.Same(scroller, drawer.OnPointerDown(new Vector2(-14.5f, -7.2f), 3));
        scroller.OnPointerUp(new Vector2(-14.5f, -7.2f), 3);

        Tap(TapPoint(c));
        room.Step(2);
        Assert.Equal(3, group.SortingOrder);
    }

    [Fact]
    public void ADoor_TurnsItsLampsOffWhenItStarts_AndItsAnimationTurnsThemOn()
    {
        SimpleLight? glow = null;
        var door = room.Spawn<IODoor>("door", FrontAt, new Vector2(1.6f, 2f), d =>
        {
            var o = new SceneObject("Glow");
            o.Transform.SetParent(d.Transform, keepWorld: false);
            o.AddComponent<SpriteRenderer>();
            glow = o.AddComponent<SimpleLight>();
            glow.TurnOnnLight();
            d.lights.Add(glow);
        });
        Assert.Equal(LightState.OFF, glow!.lightState);
        door.TurnOnLights();
        Assert.Equal(LightState.ONN, glow.lightState);
    }

    // ---- doors in front of holders -----------------------------------------------------------------------------------------

    public static TheoryData<string> Holders => new(["basket", "shelf"]);

    [Theory]
    [MemberData(nameof(Holders))]
    public void BehindTwoDoors_OneOpen_AThingHalfBehindTheClosedOneIsTouchableOnlyOutsideIt(string holderKind)
    {
        // Two doors side by side over a 3.2-wide holder: the left one (x −15.6 … −14) and the right one (−14 … −12.4).
        var left = room.Spawn<IODoor>("left door", new Vector3(-14.8f, -6f, 1.5f), new Vector2(1.6f, 2f));
        var right = room.Spawn<IODoor>("right door", new Vector3(-13.2f, -6f, 1.5f), new Vector2(1.6f, 2f));
        IObject group;
        Func<IObject, bool> put;
        if (holderKind == "basket")
        {
            var basket = room.Spawn<IODoorBasket>("door basket", new Vector3(-14f, -6.5f, 1.8f), new Vector2(3.2f, 0.9f), b =>
            {
                b.isStatic = true;
                b.doors.AddRange([left, right]);
            });
            group = basket;
            put = basket.OnHandleInteractee;
        }
        else
        {
            var shelf = room.Spawn<IEShelf>("cupboard shelf", new Vector3(-14f, -6.5f, 2.5f), new Vector2(3.2f, 0.9f), s => (s.width, s.height, s.depth) = (3.2f, 0.9f, 0.1f));
            group = room.Spawn<IODoorShelf>("door shelf", new Vector3(-14f, -6f, 1.8f), new Vector2(3.2f, 2f), d =>
            {
                d.shelf = shelf;
                d.doors.AddRange([left, right]);
            });
            put = o => shelf.OnHandleInteractee(o);
        }
        // Both doors open, a pot is put in the middle and a cup behind the left door; then the left door closes.
        Tap(new Vector2(-14.8f, -5.2f));
        Tap(new Vector2(-13.2f, -5.2f));
        room.Step(5);
        var middle = room.Spawn<IOSimple>("pot", new Vector3(-14.3f, -6.3f, 0f), new Vector2(1f, 0.5f));
        var behindLeft = room.Spawn<IOSimple>("cup", new Vector3(-15f, -6.3f, 0f), new Vector2(0.3f, 0.4f));
        Assert.True(put(middle) && put(behindLeft));
        room.Step(40);
        Tap(new Vector2(-14.8f, -5.2f));
        room.Step(5);
        Assert.Equal((0, 1), (left.CurrentState, right.CurrentState));

        // The pot reaches from behind the closed left door into the open right half.
        float y = RoomHost.Middle(middle).Y;
        Assert.Same(room.System.ScrollingListner, PressTaker(new Vector2(-14.5f, y)));
        Assert.Same(room.System.ScrollingListner, PressTaker(RoomHost.Middle(behindLeft)));
        Assert.Same(middle, PressTaker(new Vector2(-13.9f, y)));
        // Put back where it was without a door moving, it is still not picked through the closed door.
        Assert.True(put(middle));
        room.Step(40);
        Assert.Same(room.System.ScrollingListner, PressTaker(new Vector2(-14.5f, RoomHost.Middle(middle).Y)));

        Tap(new Vector2(-13.2f, -5.2f));
        room.Step(5);
        Assert.False(TapRig.Touchable(room, middle));
        Assert.False(TapRig.Touchable(room, behindLeft));
        Assert.True(group.isStatic);
    }

    // Presses a point, holds it (no tap) and lets go: who took the finger.
    private IObject? PressTaker(Vector2 at)
    {
        room.Down(at);
        var taker = room.System.iInputSystem!.GetPointerEventListener(0);
        room.Step(20);
        room.Up(at);
        room.Step(30);
        return taker;
    }
}
