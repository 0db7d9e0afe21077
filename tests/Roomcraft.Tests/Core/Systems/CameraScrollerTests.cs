using System.Numerics;
using Roomcraft.Core.Systems;
using Roomcraft.Engine;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Core.Systems;

/// <summary>
/// The camera scroller. The test room is 36 units wide (x −18 to 18) and the view 17.78, so the camera's centre
/// stays between x −9.11 and 9.11. Drags here are in screen pixels (108 per world unit) on empty floor.
/// </summary>
public sealed class CameraScrollerTests : IDisposable
{
    private const float PixelsPerUnit = 108f;
    private const float RightLimit = 18f - 1920f / PixelsPerUnit * 0.5f;
    private static readonly Vector2 EmptyFloor = new(1400f, 300f);

    private readonly RoomFixture room = new();

    public void Dispose() => room.Dispose();

    private IOScrollingObject Scroller => room.System.ScrollingListner!;

    private float CameraX => room.Camera.Transform.LocalPosition.X;

    /// <summary>Drags pointer 0 left by <paramref name="pixelsPerFrame"/> for <paramref name="frames"/> frames (the camera goes right).</summary>
    private Vector2 DragLeft(int frames, float pixelsPerFrame, Vector2? from = null)
    {
        var p = from ?? EmptyFloor;
        room.Host.PointerDown(0, p);
        for (int i = 0; i < frames; i++)
        {
            p.X -= pixelsPerFrame;
            room.Host.PointerMove(0, p);
        }
        return p;
    }

    [Fact]
    public void TheCameraFollowsADrag_AndAFlickCarriesOn_LosingFivePercentPerFrame_UpToTheLimit()
    {
        Assert.Same(Scroller, room.System.iInputSystem!.OverlappingListeners(new Vector2(4f, -7.2f)).First());
        // Half a unit per frame: 30 units per second.
        var end = DragLeft(8, PixelsPerUnit * 0.5f);
        Assert.Equal(4f, CameraX, 3);
        room.Host.PointerUp(0, end);
        Assert.Equal(30f * 0.95f, Scroller.dragVelocity, 2);

        float before = CameraX;
        room.Step();
        Assert.Equal(before + 30f * 0.95f / 60f, CameraX, 3);
        room.Step(600);
        Assert.Equal(RightLimit, CameraX, 3);
    }

    [Fact]
    public void AFingerThatStopsBeforeLifting_ThrowsNothing()
    {
        var end = DragLeft(8, PixelsPerUnit * 0.5f);
        room.Step(7);
        room.Host.PointerUp(0, end);
        float x = CameraX;
        room.Step(30);
        Assert.Equal(0f, Scroller.dragVelocity);
        Assert.Equal(x, CameraX, 4);
    }

    [Fact]
    public void DragEventsWithoutTimeBetweenThem_GiveNoVelocitySample()
    {
        var p = EmptyFloor;
        room.Host.PointerDown(0, p);
        room.Host.PointerMove(0, p - new Vector2(54f, 0f));
        // Two moves in one frame: the second comes with no time since the first.
        room.Engine.Input.QueuePointerMove(0, p - new Vector2(108f, 0f));
        room.Engine.Input.QueuePointerMove(0, p - new Vector2(162f, 0f));
        room.Step();
        room.Host.PointerUp(0, p - new Vector2(162f, 0f));
        Assert.True(float.IsFinite(Scroller.dragVelocity));
        Assert.InRange(Scroller.dragVelocity, 1f, 100f);
    }

    [Fact]
    public void AHeldObjectNearTheRightEdge_ScrollsTheCamera_AndKeepsClosingOnTheFinger()
    {
        var ball = room.Object("ball");
        var grab = room.Screen(RoomFixture.Middle(ball));
        room.Host.PointerDown(0, grab);
        var edge = new Vector2(1800f, grab.Y);
        room.Host.PointerMove(0, edge);
        float target = Scroller.targetPosition.X;
        room.Step(10);
        Assert.Equal(target + 10 * IOScrollingObject.AutoScrollStep, Scroller.targetPosition.X, 3);
        Assert.Equal(Scroller.targetPosition.X, CameraX, 3);
        room.Step(200);
        Assert.Equal(RightLimit, CameraX, 3);
        // The object stays under the finger while the room moves beneath it.
        var fingerWorld = room.Camera.ScreenToWorldPoint(edge);
        Assert.InRange(ball.Position.X - fingerWorld.X, -0.1f, 0.1f);
        room.Host.PointerUp(0, edge);
    }

    [Fact]
    public void ARoomNarrowerThanTheView_KeepsTheCameraAtItsCentre()
    {
        var narrow = BuildRoom("Narrow", roomSize: new Vector2(10f, 10f), roomOffset: new Vector2(3f, -5f), tracks: []);
        var scroller = narrow.ScrollingListner!;
        Assert.Equal(3f, scroller.LeftLimit);
        Assert.Equal(3f, scroller.RightLimit);
        scroller.ChangeCameraPosition(-20f);
        room.Step();
        Assert.Equal(3f, narrow.Camera!.Transform.LocalPosition.X, 4);
    }

    [Theory]
    // a quick upward flick of a quarter of the screen from the middle floor goes one floor down the list
    [InlineData(1, 2.5f, 5, 0)]
    // a slow drag (half a second) released nearer the middle floor snaps back to it
    [InlineData(1, 2.5f, 30, 1)]
    // a quick downward flick goes one floor up the list, never past the last
    [InlineData(2, -2.5f, 5, 2)]
    public void ReleasingAVerticalDrag_ChoosesAFloor(int startTrack, float fingerRise, int frames, int expectedTrack)
    {
        float[] tracks = [0f, 10f, 20f];
        var multi = BuildRoom("Floors", roomSize: new Vector2(20f, 40f), roomOffset: new Vector2(0f, 10f), tracks: tracks);
        var scroller = multi.ScrollingListner!;
        scroller.lockY = false;
        scroller.SetMultilevelIndex(startTrack, snap: true);
        room.Step(2);
        Assert.Equal(tracks[startTrack], multi.Camera!.Transform.LocalPosition.Y, 3);

        // The finger moves on the screen; its world point is read through the camera as the camera moves.
        var screen = new Vector2(960f, 540f);
        Vector2 World(float rise)
        {
            var w = multi.Camera.ScreenToWorldPoint(screen + new Vector2(0f, rise * PixelsPerUnit));
            return new Vector2(w.X, w.Y);
        }
        scroller.OnPointerDown(World(0f), 5);
        for (int i = 1; i <= frames; i++)
        {
            room.Step();
            scroller.OnPointerDrag(World(fingerRise * i / frames), 5);
        }
        scroller.OnPointerUp(World(fingerRise), 5);
        room.Step(60);
        Assert.Equal(expectedTrack, scroller.MultiTrackIndex);
        Assert.Equal(tracks[expectedTrack], multi.Camera.Transform.LocalPosition.Y, 2);
    }

    public static TheoryData<string?, bool, float> Remembered => new()
    {
        // left without a scene id: the scene name alone is the key, so coming back finds the remembered spot
        { null, true, 4f },
        { null, false, 4f },
        // left with a scene id, the key has it too; a room document has none: its saved spot is used instead
        { "custom_rooms/Kitchen", true, -6f },
        // ... and without a saved spot the camera stays where it is
        { "custom_rooms/Kitchen", false, 0f },
    };

    [Theory]
    [MemberData(nameof(Remembered))]
    public void TheCameraPosition_IsRememberedPerSceneForTheRun(string? sceneId, bool documentHasPosition, float expectedX)
    {
        var config = new JSONObject();
        if (sceneId != null) config["sceneId"] = sceneId;
        Scroller.camPosition = new Vector3(4f, -5f, 0f);
        Scroller.SaveCameraPosition(config);

        Scroller.camPosition = new Vector3(0f, -5f, 0f);
        var document = new JSONObject { ["items"] = new JSONArray() };
        if (documentHasPosition) document["cameraLocalPos"] = JSONNode.FromVector3(new Vector3(-6f, -5f, -50f));
        Scroller.InitializeCameraPosition(document);

        Assert.Equal(expectedX, Scroller.camPosition.X);
        Assert.Equal(expectedX, Scroller.targetPosition.X);
    }

    private InteractiveSystem BuildRoom(string name, Vector2 roomSize, Vector2 roomOffset, float[] tracks)
    {
        var root = new SceneObject(name);
        var camera = new SceneObject("Camera");
        camera.Transform.SetParent(root.Transform, keepWorld: false);
        camera.Transform.LocalPosition = new Vector3(0f, tracks.Length > 0 ? tracks[0] : -5f, -50f);
        camera.AddComponent<Camera>().OrthographicSize = 5f;
        root.SetActive(false);
        var box = root.AddComponent<BoxCollider2D>();
        box.Size = roomSize;
        box.Offset = roomOffset;
        var system = root.AddComponent<InteractiveSystem>();
        system.multilevelCameraTracks = tracks;
        root.SetActive(true);
        return system;
    }
}
