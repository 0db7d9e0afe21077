using System.Numerics;
using Roomcraft.Characters;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Core.Systems;
using Roomcraft.Engine;
using Roomcraft.Objects.Rides;
using Roomcraft.Objects.Toys;

namespace Roomcraft.Bench;

/// <summary>
/// One frame of the PlayGround of the shipped packs with every ride moving: two riders rocking the see-saw, three
/// bouncing on the trampoline, one on each swing and on the rocking horse, one going down the slide again and again,
/// the toy car coasting to and fro, the balls bouncing, the pinwheel spinning, the cage door winding up and down and the
/// drone flying under the joystick, which a finger pushes one way and the other.
/// </summary>
public sealed class PlaygroundFrameBenchmark : IBenchmarkCase
{
    private const string Scene = "PlayGround";

    public string Name => "playground";

    public string Description => "a frame of the playground with every ride moving and the drone flying";

    public void Run(BenchReport report)
    {
        using var host = new HeadlessHost();
        var system = ReadyMadeRoomEntry.Enter(host, Scene, "the playground");
        host.Step(120);

        var riders = new List<CharacterBehaviour>();
        // The position is set after parenting, so it stands as a world position whatever the
        // parent's transform. The box is 1 high with its centre 0.5 up, which puts its lower edge
        // at the rider's origin. The index serves only for the name.
        CharacterBehaviour Rider(int i)
        {
            var o = new SceneObject("rider " + i);
            o.Transform.SetParent(system.Transform, keepWorld: false);
            o.Transform.Position = new Vector3(0f, -9.5f, 0f);
            var box = o.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(0.8f, 1f);
            box.Offset = new Vector2(0f, 0.5f);
            var rider = o.AddComponent<CharacterBehaviour>();
            rider.SetISystem(system);
            riders.Add(rider);
            return rider;
        }
        // Picks by the scene object's name as well as the type, and throws if nothing matches.
        T Find<T>(string name) where T : Component => system.SceneObject.GetComponentsInChildren<T>().First(c => c.SceneObject.Name == name);

        var seesaw = Find<IOSeeSaw>("SeeSaw");
        Sit(Rider(0), seesaw.leftChair!);
        Sit(Rider(1), seesaw.rightChair!);
        var trampoline = Find<IETrampoline>("Trampoline");
        for (int i = 0; i < IETrampoline.MaxRiders; i++)
        {
            var rider = Rider(2 + i);
            // Spreads the riders one unit apart from one unit left of the trampoline's centre, at
            // x offsets -1, 0 and 1 for three riders, just above its bottom.
            rider.Transform.Position = new Vector3(trampoline.Transform.Position.X - 1f + i, trampoline.Bottom + 0.1f, -45f);
            if (!trampoline.OnHandleInteractee(rider)) throw new InvalidOperationException("The trampoline refused a rider.");
        }
        // Carries on the numbering after two see-saw riders and three on the trampoline; the loop
        // leaves n at the next free number, which the slider takes.
        int n = 5;
        foreach (var seat in system.SceneObject.GetComponentsInChildren<IOAnimatedChair>()) Sit(Rider(n++), seat);
        // Single makes the run fail if the room has no slide or more than one; the car, door and
        // drone are fetched the same way.
        var slide = system.SceneObject.GetComponentsInChildren<IESlide>().Single();
        var slider = Rider(n);

        var car = system.SceneObject.GetComponentsInChildren<IOToyCar>().Single();
        var balls = system.SceneObject.GetComponentsInChildren<IOBall>().ToList();
        foreach (var ball in balls)
        {
            // The direction and height are set before the release, so the ball is let go with them
            // already in place; X and Z stay as the scene has them.
            ball.direction = new Vector3(0.12f, 0.15f, 0f);
            ball.Transform.Position = ball.Transform.Position with { Y = -4f };
            ball.OnReleased();
        }
        var door = system.SceneObject.GetComponentsInChildren<IOJailDoor>().Single();
        var drone = system.SceneObject.GetComponentsInChildren<IODrone>().Single();
        drone.OnTap(Vector2.Zero, 0);
        host.Step(60);
        var stick = ((DroneController)system.droneController!).droneControllerTransform!;
        var corners = new Vector3[4];
        stick.GetWorldCorners(corners);
        // Corners 0 and 2 are diagonally opposite, so their average is the stick's centre. The
        // reach is 0.4 of the width: for a stick 200 wide the finger goes 80 to either side,
        // within the half width of 100.
        var middle = new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
        float reach = (corners[2].X - corners[0].X) * 0.4f;
        host.PointerDown(0, middle);

        int frame = 0, slides = 0;
        // Each minimum starts at the largest float and each maximum at the smallest, so the first
        // frame replaces them all.
        float droneLeft = float.MaxValue, droneRight = float.MinValue, lowTilt = float.MaxValue, highTilt = float.MinValue;
        long before = MemoryUse.Allocated;
        // Any warm-up calls the timer makes run this callback too, so the frame count, the slide
        // count and the extremes include them.
        var stats = FrameTimer.Measure(() =>
        {
            frame++;
            // The finger on the stick swings from side to side every two seconds; the car and the door turn round as often.
            bool right = (frame / 120 & 1) == 0;
            // True on frames 1, 121, 241 and so on. Sideways the finger alternates each time, but
            // up and down only every second time, so it visits four corners in 480 frames: right
            // and +Y, left and +Y, right and -Y, left and -Y. The car gets one push per turn and
            // coasts in between.
            if (frame % 120 == 1)
            {
                host.Engine.Input.QueuePointerMove(0, middle + new Vector2(right ? reach : -reach, (frame / 240 & 1) == 0 ? reach * 0.5f : -reach * 0.5f));
                car.moveVehicle = true;
                car.dragVelocity = right ? 12f : -12f;
            }
            door.JailMovement(right ? 1 : -1, 0.05f);
            // An empty slide means the last ride is over or none has begun. The slider is detached
            // from its parent before being sent down again, and the count is of rides started.
            if (slide.obj == null)
            {
                slides++;
                slider.SetParent(null);
                slider.OnHandleInteractor(slide);
            }
            host.Engine.Step(HeadlessHost.DefaultFrameTime);
            // Read after the step, so the values are those this frame produced.
            float x = drone.Transform.Position.X, tilt = seesaw.CurrentTilt;
            (droneLeft, droneRight) = (MathF.Min(droneLeft, x), MathF.Max(droneRight, x));
            (lowTilt, highTilt) = (MathF.Min(lowTilt, tilt), MathF.Max(highTilt, tilt));
        });
        // Taken outside the timed callback because it forces a full collection; only the heap
        // figure is reported.
        var memory = MemoryUse.Since(before);
        report.Add("playground frame", stats.ToString(), "< 1000 µs median");
        report.Add("what moves", string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{riders.Count} stand-in riders, {balls.Count} balls, {system.RegisteredObjects.Count} registered objects; the see-saw rocked {lowTilt:F0}° … {highTilt:F0}° with {seesaw.childCount} riders, {trampoline.child.Count} bounced on the trampoline, {slides} rides down the slide, the drone flew x {droneLeft:F1} … {droneRight:F1}; managed heap {memory.HeapAfterBytes / 1048576.0:F1} MB after"));
        // Ends the press that was held through the whole measurement.
        host.PointerUp(0, middle);
    }

    /// <summary>
    /// Turns a refusal into an exception, so an empty seat cannot quietly make the frame cheaper.
    /// </summary>
    private static void Sit(IObject rider, IOChair seat)
    {
        if (!rider.OnHandleInteractor(seat)) throw new InvalidOperationException($"{seat.Name} refused a rider.");
    }
}
