/*
 * Takes furniture through a save and a reload and checks that its state survives. Each entry of
 * Changes names a room, an action done before leaving it and a check made after it has been
 * rebuilt. Rows pairs the entries' names with a mode, and the one theory looks the entry up,
 * enters, acts, leaves, enters again, checks and leaves once more. The two documents written on
 * leaving are then compared, and the log must hold no warnings.
 */
using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Core.Systems;
using Roomcraft.Engine;
using Roomcraft.Objects.Doors;
using Roomcraft.Objects.Lights;
using Roomcraft.Objects.Taps;
using Roomcraft.Tests.Objects.Taps;
using Roomcraft.Tests.Soak;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Objects.Doors;

/// <summary>
/// The doors, drawers and tap-state things of the Marigolds rooms through their room document: something is opened,
/// closed or stepped, the room is left (its document written), entered again (rebuilt from it) and left again, and the
/// rebuilt room writes the same document, with each thing in the state it was left in.
/// </summary>
public sealed class FurnitureRoundTripTests
{
    /// <summary>
    /// Do and Check each get the visit and look things up in it by path or name. Check sees a
    /// rebuilt room, so an object found in Do must not be carried over to it.
    /// </summary>
    private sealed record Change(string Room, Action<RoomVisit> Do, Action<RoomVisit> Check);

    /// <summary>
    /// Calls OnTap on the entity itself, so no pointer routing decides who gets the tap. The 40
    /// steps let the change finish before the next action or the save.
    /// </summary>
    private static void Tap(RoomVisit v, string path)
    {
        var entity = v.At<IObject>(path);
        entity.OnTap(RoomHost.Middle(entity), 0);
        v.Step(40);
    }

    /// <summary>
    /// True as soon as one renderer below the object is enabled. It says nothing about touch, which
    /// the checks test separately.
    /// </summary>
    private static bool Shows(IObject o) => o.SceneObject.GetComponentsInChildren<SpriteRenderer>().Any(r => r.Enabled);

    /// <summary>
    /// The names are the theory's data, so the delegates stay here and a test row holds only
    /// strings. Rows repeats two of the names, and a name that is not a key here makes the lookup
    /// throw.
    /// </summary>
    private static readonly Dictionary<string, Change> Changes = new()
    {
        ["the fridge left open"] = new("Kitchen_Mrg", v => Tap(v, "Fridge/FridgeDoor"), v =>
        {
            Assert.Equal(1, v.At<IODoor>("Fridge/FridgeDoor").CurrentState);
            Assert.True(TapRig.Touchable(v, v.Thing("milk")));
            Assert.Equal(LightState.ONN, v.At<SimpleLight>("Fridge/Lamp").lightState);
            // The freezer door is checked too, since opening the fridge must leave its neighbour
            // and what lies behind it closed.
            Assert.Equal(0, v.At<IODoor>("Fridge/FreezerDoor").CurrentState);
            Assert.False(TapRig.Touchable(v, v.Thing("ice-cream")));
        }),
        ["the fridge as it was shipped, closed"] = new("Kitchen_Mrg", _ => { }, v =>
        {
            // Nothing was touched before leaving, so this checks the shipped state: the milk still
            // belongs to its shelf although it cannot be reached.
            var milk = v.Thing("milk");
            Assert.Same(v.At<IEShelf>("Fridge/ShelfMiddle"), milk.Parent);
            Assert.False(TapRig.Touchable(v, milk));
            Assert.Equal(LightState.OFF, v.At<SimpleLight>("Fridge/Lamp").lightState);
        }),
        ["a counter drawer left open"] = new("Kitchen_Mrg", v => Tap(v, "Counter/DrawerLeft"), v =>
        {
            var drawer = v.At<IODrawer>("Counter/DrawerLeft");
            Assert.Equal(1, drawer.CurrentState);
            Assert.Equal(drawer.originalSortingOrder + 2, drawer.sortingGroup!.SortingOrder);
            var cookie = v.Thing("cookie");
            Assert.True(Shows(cookie) && TapRig.Touchable(v, cookie));
            // Fails if the spoon is either visible or touchable, so opening this drawer must not
            // reveal it.
            Assert.False(Shows(v.Thing("spoon")) || TapRig.Touchable(v, v.Thing("spoon")));
        }),
        ["two foods that merge, one on the other in a drawer"] = new("Kitchen_Mrg", v =>
        {
            // The drawer has to be open before food is dropped, because a closed front stops what
            // is released on its area.
            Tap(v, "Counter/DrawerLeft");
            var tray = v.At<IOBasket>("Counter/DrawerLeftTray");
            foreach (var name in new[] { "bread", "cheese" })
            {
                var food = v.Thing(name);
                var p = food.Transform.Position;
                // p.Y - food.Bottom is the height of the food's origin above its lower edge, so
                // the lower edge is released 0.1 above the slot whatever the food's size. An
                // origin 0.25 above the edge, for example, goes to slot y + 0.35. Both foods use
                // the same x, so the cheese comes down on the bread.
                food.Transform.Position = new Vector3(tray.Transform.Position.X + 0.3f, tray.Slot.Position.Y + 0.1f + (p.Y - food.Bottom), InteractiveSystem.DRAG_Z_ORDER);
                food.OnReleased();
                v.Step(60);
                Assert.Same(tray, food.Parent);
            }
        }, v =>
        {
            var tray = v.At<IOBasket>("Counter/DrawerLeftTray");
            // Sorted by name, so the order of the children in the tray does not matter. The cookie
            // was not dropped here and has to remain beside the two foods.
            Assert.Equal(["bread", "cheese", "cookie"], tray.child.Select(c => c.Name).Order(StringComparer.Ordinal));
            // The tray could hold the right three foods while a merged one stood elsewhere, so the
            // whole room is searched.
            Assert.DoesNotContain(v.System.SceneObject.GetComponentsInChildren<IObject>(), o => o.Name == "sandwich");
        }),
        ["the tap left running"] = new("Kitchen_Mrg", v => Tap(v, "Sink/Tap"), v =>
        {
            Assert.Equal(1, v.At<IOWaterTap>("Sink/Tap").CurrentState);
            Assert.True(v.At<Transform>("Sink/Tap/Running").SceneObject.ActiveSelf);
            Assert.False(v.At<Transform>("Sink/Tap/Off").SceneObject.ActiveSelf);
        }),
        ["the blender on banana"] = new("Kitchen_Mrg", v =>
        {
            var mixer = (IOSimpleTap)v.Thing("mixer");
            // Two taps with no step between them must both count, taking the blender to state 2.
            mixer.OnTap(RoomHost.Middle(mixer), 0);
            mixer.OnTap(RoomHost.Middle(mixer), 0);
            v.Step(40);
        }, v =>
        {
            var mixer = (IOMixerColored)v.Thing("mixer");
            Assert.Equal(2, mixer.CurrentState);
            // Only the object whose index equals CurrentState is active, here the third of four.
            Assert.Equal([false, false, true, false], mixer.states.Select(s => s.ActiveSelf));
        }),
        ["the sink cupboard half open"] = new("Kitchen_Mrg", v => Tap(v, "Sink/SinkDoorRight"), v =>
        {
            var crate = v.At<IODoorBasket>("Sink/VegCrate");
            var onion = v.Thing("onion");
            var tomato = v.Thing("tomato");
            // Ordinal order gives onion, tomato, and Reverse turns it into the expected tomato,
            // onion. The crate's own order plays no part.
            Assert.Equal(["tomato", "onion"], crate.child.Select(c => c.Name).Order(StringComparer.Ordinal).Reverse());
            Assert.True(TapRig.Touchable(v, onion));
            // Null means the crate leaves the touch alone, so the onion behind the open door can
            // be taken.
            Assert.Null(crate.OnPointerDown(RoomHost.Middle(onion), 0));
            // The tomato lies behind the closed left door: a finger there moves the camera.
            Assert.Same(v.System.ScrollingListner, crate.OnPointerDown(RoomHost.Middle(tomato), 5));
            // Finger 5 was given to the scroller above, so it is lifted again before the room is
            // left.
            v.System.ScrollingListner!.OnPointerUp(RoomHost.Middle(tomato), 5);
        }),
        ["the counter cupboard open"] = new("Kitchen_Mrg", v =>
        {
            Tap(v, "Counter/CupboardDoorLeft");
            Tap(v, "Counter/CupboardDoorRight");
        }, v =>
        {
            Assert.True(TapRig.Touchable(v, v.Thing("bowl")));
            Assert.True(TapRig.Touchable(v, v.Thing("flour")));
            Assert.Equal(2, v.At<IODoorShelf>("Counter/Cupboard").children.Count);
        }),
        ["the wardrobe's right door open"] = new("Bedroom_Mrg", v => Tap(v, "Wardrobe/DoorRight"), v =>
        {
            Assert.Equal((0, 1), (v.At<IODoor>("Wardrobe/DoorLeft").CurrentState, v.At<IODoor>("Wardrobe/DoorRight").CurrentState));
            Assert.True(TapRig.Touchable(v, v.Thing("gift")));
            // The floor behind the closed left door has its collider off, so nothing can be put
            // there through the door.
            Assert.False(v.At<IEShelf>("Wardrobe/LeftFloor").MainCollider!.Enabled);
        }),
        ["a drawer opened and closed again"] = new("Bedroom_Mrg", v =>
        {
            Tap(v, "ChestOfDrawers/DrawerMiddle");
            // Tap has already run 40 steps, so this second tap meets a fully opened drawer and
            // closes it.
            Tap(v, "ChestOfDrawers/DrawerMiddle");
        }, v =>
        {
            var jigsaw = v.Thing("jigsaw");
            // Hidden is not lost: the jigsaw must still be the tray's child, though it is neither
            // drawn nor touchable.
            Assert.Same(v.At<IOBasket>("ChestOfDrawers/DrawerMiddleTray"), jigsaw.Parent);
            Assert.False(Shows(jigsaw));
            Assert.False(TapRig.Touchable(v, jigsaw));
        }),
        ["the jack-in-the-box popped"] = new("Bedroom_Mrg", v =>
        {
            var jack = v.Thing("jack-in-the-box");
            jack.OnTap(RoomHost.Middle(jack), 0);
            v.Step(40);
        }, v =>
        {
            var jack = (IOSimpleTap)v.Thing("jack-in-the-box");
            Assert.Equal(1, jack.CurrentState);
            Assert.Equal([false, true], jack.states.Select(s => s.ActiveSelf));
        }),
    };

    public static TheoryData<string, string> Rows()
    {
        var rows = new TheoryData<string, string>();
        // Every change runs in play mode, and the two added below run in create mode as well.
        foreach (var name in Changes.Keys) rows.Add(name, MB_JSONHelper.PLAY_MODE);
        rows.Add("the fridge left open", MB_JSONHelper.CREATE_MODE);
        rows.Add("the tap left running", MB_JSONHelper.CREATE_MODE);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void WhatIsLeftOpenClosedOrStepped_ComesBackAsItWasLeft(string change, string mode)
    {
        var row = Changes[change];
        using var visit = new RoomVisit(row.Room, mode).Enter();
        row.Do(visit);
        // Leave returns the document that the next Enter rebuilds the room from.
        string saved = visit.Leave();

        visit.Enter();
        // Comparing documents is not enough: a state lost in the first save would be missing from
        // both and they would still agree. The check on the rebuilt room catches that.
        row.Check(visit);
        string rebuilt = visit.Leave();

        // Both texts are parsed first, so the comparison is of content rather than layout, and
        // null means no difference was found.
        Assert.Null(SaveDocuments.Difference(JSONNode.Parse(saved), JSONNode.Parse(rebuilt)));
        Assert.DoesNotContain(visit.Host.Log.Entries, e => e.Level >= LogLevel.Warning);
    }
}
