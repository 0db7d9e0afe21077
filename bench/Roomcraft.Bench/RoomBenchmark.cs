using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Core.Systems;
using Roomcraft.Engine;

namespace Roomcraft.Bench;

/// <summary>
/// A room of 500 objects (60 of them on one crowded shelf, the rest on the floor) with one object held over that
/// shelf by a finger that keeps moving, so that every frame it follows the finger and searches the entities under
/// it for a hover. Measured: one headless frame of the room, and one touch query over the shelf.
/// </summary>
public sealed class RoomBenchmark : IBenchmarkCase
{
    private const int Objects = 500;
    private const int OnShelf = 60;

    public string Name => "room";

    public string Description => $"room loop with {Objects} objects and one held over a shelf of {OnShelf}; the touch query over that shelf";

    public void Run(BenchReport report)
    {
        using var host = new HeadlessHost();
        var room = BuildRoom(out var shelf);
        var random = new Random(4321);

        // The shelf's crowd stands on its board; everything else on the floor.
        for (int i = 0; i < Objects; i++)
        {
            bool shelved = i < OnShelf;
            float x = shelved ? shelf.Left + 0.2f + (shelf.Right - shelf.Left - 0.4f) * i / OnShelf : Next(-38f, 38f);
            float y = shelved ? shelf.Position.Y + 0.3f : Next(-9.6f, -7.4f);
            Spawn(room, $"thing {i}", new Vector3(x, y, 0f), new Vector2(0.6f, 0.6f));
        }
        var held = Spawn(room, "held", new Vector3(2f, -6f, 0f), new Vector2(0.8f, 0.8f));
        var enter = host.Engine.Routines.StartUnhosted(room.OnSceneLoaded(new JSONObject()));
        host.Step(90);
        if (!enter.IsDone) throw new InvalidOperationException("The room did not finish entering.");

        // The finger holds the object just under the shelf's board, so the lifted object hovers over the crowd.
        var camera = room.Camera!;
        var over = new Vector2(shelf.Position.X, shelf.Position.Y - 1.1f);
        var screen = ToScreen(camera, over);
        host.PointerDown(0, ToScreen(camera, new Vector2(held.Position.X, held.Position.Y)));
        for (int i = 1; i <= 30; i++) host.PointerMove(0, Vector2.Lerp(ToScreen(camera, new Vector2(2f, -6f)), screen, i / 30f));
        host.Step(60);
        if (!held.IsSelected || held.Bottom > shelf.Top || held.Top < shelf.Bottom) throw new InvalidOperationException("The held object is not over the shelf.");

        int frame = 0;
        var stats = FrameTimer.Measure(() =>
        {
            // A small sway keeps the object (and its hover search) moving every frame.
            frame++;
            host.Engine.Input.QueuePointerMove(0, screen + new Vector2((frame & 1) == 0 ? 3f : -3f, 0f));
            host.Engine.Step(HeadlessHost.DefaultFrameTime);
        });
        report.Add("room frame", stats.ToString(), "< 1000 µs median");

        var input = room.iInputSystem!;
        var point = new Vector2(shelf.Position.X, shelf.Position.Y + 0.3f);
        int found = input.OverlappingListeners(point).Count();
        var touch = FrameTimer.Measure(() =>
        {
            foreach (var _ in input.OverlappingListeners(point))
            {
            }
        });
        report.Add("touch query", touch.ToString(), "< 250 µs median");
        report.Add("objects under the touch", found.ToString());

        float Next(float min, float max) => min + (float)random.NextDouble() * (max - min);
    }

    private static InteractiveSystem BuildRoom(out IEShelf shelf)
    {
        var root = new SceneObject("Room");
        root.SetActive(false);
        var area = root.AddComponent<BoxCollider2D>();
        area.Size = new Vector2(80f, 10f);
        area.Offset = new Vector2(0f, -5f);

        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.SetParent(root.Transform, keepWorld: false);
        cameraObject.Transform.LocalPosition = new Vector3(0f, -5f, -50f);
        cameraObject.AddComponent<Camera>().OrthographicSize = 5f;

        var floor = Child(root, "Floor", new Vector3(0f, -8.5f, 5f));
        floor.AddComponent<BoxCollider2D>();
        var ground = floor.AddComponent<IEMainGround>();
        ground.width = 80f;
        ground.height = 3f;
        ground.depth = 5f;

        var wall = Child(root, "BackWall", new Vector3(0f, -5f, 20f));
        wall.AddComponent<BoxCollider2D>();
        // The wall sizes its own box from these when it is registered.
        var backWall = wall.AddComponent<IEWall>();
        backWall.width = 80f;
        backWall.height = 10f;

        var board = Child(root, "Shelf", new Vector3(2f, -4.2f, 15f));
        board.AddComponent<BoxCollider2D>();
        shelf = board.AddComponent<IEShelf>();
        shelf.width = 4f;
        shelf.height = 1.2f;
        shelf.depth = 1f;

        var system = root.AddComponent<InteractiveSystem>();
        root.SetActive(true);
        return system;
    }

    private static SceneObject Child(SceneObject root, string name, Vector3 position)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(root.Transform, keepWorld: false);
        o.Transform.LocalPosition = position;
        return o;
    }

    private static IOSimple Spawn(InteractiveSystem room, string name, Vector3 position, Vector2 size)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(room.Transform, keepWorld: false);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider2D>().Size = size;
        return o.AddComponent<IOSimple>();
    }

    private static Vector2 ToScreen(Camera camera, Vector2 world)
    {
        var s = camera.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(s.X, s.Y);
    }
}
