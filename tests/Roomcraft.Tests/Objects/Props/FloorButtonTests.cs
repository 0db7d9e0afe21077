/*
 * Checks a floor button against the room's scrolling camera. Button builds one by hand and
 * registers it with the room, and TwoFloors gives the scroller two camera heights. A tap unlocks
 * the camera's Y and picks the track, and after IOFloorButton.WaitSeconds the camera is locked
 * again. The tests therefore step the room by that wait, converted into frames.
 */
using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;
using Roomcraft.Objects.Props;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Objects.Props;

/// <summary>The floor button in a room of two floors: made as its template has it, it takes the camera to its floor.</summary>
public sealed class FloorButtonTests : TestRoomTests
{
    /// <summary>
    /// Touch goes to a child collider on the Touchable layer, while the button itself stays on
    /// Default. The floor is set before SetISystem, which puts the button among the room's
    /// registered objects.
    /// </summary>
    private IOFloorButton Button(int floor, Vector3 at)
    {
        var o = new SceneObject("button" + floor);
        o.Transform.SetParent(room.System.Transform, keepWorld: false);
        o.Transform.Position = at;
        o.AddComponent<BoxCollider2D>().Size = Vector2.One;
        var touch = new SceneObject("TouchCollider");
        touch.Transform.SetParent(o.Transform, keepWorld: false);
        touch.LayerName = Layer.Touchable;
        touch.AddComponent<BoxCollider2D>().Size = Vector2.One;
        var button = o.AddComponent<IOFloorButton>();
        button.floorIndex = floor;
        button.SetISystem(room.System);
        return button;
    }

    // The room's floors: the one it has and one 10 above it.
    private Roomcraft.Core.Systems.IOScrollingObject TwoFloors()
    {
        var scroller = room.System.ScrollingListner!;
        float y = scroller.camPosition.Y;
        // The tracks are absolute camera heights: starting at Y 2 they would be 2 and 12. Init
        // comes after them so that the scroller starts with both.
        room.System.multilevelCameraTracks = [y, y + 10f];
        scroller.Init();
        return scroller;
    }

    [Fact]
    public void TheButton_IsMadeAsItsTemplateHasIt_AndNeverTakesAFinger()
    {
        var button = Button(1, new Vector3(2f, -3f, 0f));

        Assert.Equal("Default", button.SceneObject.LayerName);
        Assert.Equal(["TouchCollider"], button.Transform.Children.Select(c => c.Name));
        Assert.True(button.isStatic);
        Assert.Equal(IOFloorButton.WaitSeconds, button.waitTime!.Seconds);
        // A null answer means that the button doesn't take hold of the finger, so it can't be
        // dragged.
        Assert.Null(button.OnPointerDown(Vector2.Zero, 0));
        Assert.Contains(button, room.System.RegisteredObjects);
    }

    [Fact]
    public void ATap_UnlocksTheCamera_SendsItToTheFloor_AndLocksItThereHalfASecondLater()
    {
        var scroller = TwoFloors();
        float ground = scroller.camPosition.Y;
        var button = Button(1, new Vector3(2f, -3f, 0f));

        room.Host.Tap(room.Screen(new Vector2(2f, -3f)));
        room.Step(2);
        Assert.False(scroller.lockY);
        Assert.Equal(1, scroller.MultiTrackIndex);
        // Seconds divided by the frame time gives the frames to wait; the cast rounds down, and
        // two more frames make up for it.
        room.Step((int)(IOFloorButton.WaitSeconds / RoomFixture.Dt) + 2);

        Assert.True(scroller.lockY);
        Assert.Equal(ground + 10f, room.Camera.Transform.LocalPosition.Y, 1);
    }

    [Fact]
    public void ButtonsTappedOneAfterAnother_LeaveTheCameraLockedOnTheLastOnesFloor()
    {
        var scroller = TwoFloors();
        float ground = scroller.camPosition.Y;
        var up = Button(1, new Vector3(2f, -3f, 0f));
        var down = Button(0, new Vector3(-2f, -3f, 0f));

        Assert.True(up.OnTap(Vector2.Zero, 0));
        room.Step(10);
        // Three taps fall in one frame while the first tap's wait is still running. Five steps
        // later the camera must still be unlocked, and in the end floor 0, the last one tapped,
        // has to win.
        Assert.True(down.OnTap(Vector2.Zero, 0));
        Assert.True(up.OnTap(Vector2.Zero, 0));
        Assert.True(down.OnTap(Vector2.Zero, 0));
        room.Step(5);
        Assert.False(scroller.lockY);
        room.Step((int)(IOFloorButton.WaitSeconds / RoomFixture.Dt) + 10);

        Assert.True(scroller.lockY);
        Assert.Equal(0, scroller.MultiTrackIndex);
        Assert.Equal(ground, room.Camera.Transform.LocalPosition.Y, 1);
    }
}
