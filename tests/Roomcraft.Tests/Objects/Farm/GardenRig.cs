using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Core.Systems;
using Roomcraft.Engine;
using Roomcraft.Objects.Farm;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Objects.Farm;

/// <summary>
/// The Garden of Marigolds entered on the headless engine, with what the farm tests do in it: prepare a patch, plant a
/// plant, water it frame by frame, hold a tool over something with the finger, and hear what played.
/// </summary>
internal static class GardenRig
{
    public const float Dt = RoomFixture.Dt;

    public static RoomVisit Enter() => new RoomVisit("Garden").Enter();

    public static IEGrowableField Patch(RoomVisit visit, string bed = "Beds", int index = 1) =>
        visit.Find<IOWrapper>(bed).SceneObject.Transform.Children
            .Select(c => c.GetComponent<IEGrowableField>()).OfType<IEGrowableField>().ElementAt(index - 1);

    /// <summary>Digs the patch frame by frame until it is prepared, as a shovel over it does.</summary>
    public static void Prepare(RoomVisit visit, IEGrowableField patch)
    {
        Assert.True(visit.StepUntil(() => patch.PrepareField() || patch.IsFieldReady(), 60), "the patch was never prepared");
        visit.Step(60);
    }

    /// <summary>A plant made from its template and let go over the patch, as the seed packet's plant arrives there.</summary>
    public static IOPlant Plant(RoomVisit visit, IEGrowableField patch, string plant = "tomato-plant")
    {
        var made = (IOPlant)visit.Make("templates/garden/plants/" + plant, patch.Transform.Position + new Vector3(0f, 0f, -1f));
        visit.Step(30);
        Assert.Same(made, patch.growable);
        return made;
    }

    /// <summary>The first patch of the first bed, prepared, with a fresh <paramref name="plant"/> in it.</summary>
    public static (IEGrowableField Patch, IOPlant Plant) Planted(RoomVisit visit, string plant = "tomato-plant")
    {
        var patch = Patch(visit);
        Prepare(visit, patch);
        return (patch, Plant(visit, patch, plant));
    }

    /// <summary>Waters the patch one frame at a time until <paramref name="until"/> holds (at most <paramref name="seconds"/>).</summary>
    public static bool Water(RoomVisit visit, IGrowingField field, Func<bool> until, float seconds = 30f)
    {
        int frames = (int)(seconds / Dt);
        for (int i = 0; i < frames; i++)
        {
            if (until()) return true;
            field.CultivateGrowable();
            visit.Step();
        }
        return until();
    }

    /// <summary>Grows the plant of a patch to stage <paramref name="stage"/> (its produce out when it is the last) and lets the pop end.</summary>
    public static void GrowTo(RoomVisit visit, IEGrowableField patch, IOPlant plant, int stage, bool complete = false)
    {
        Assert.True(Water(visit, patch, () => plant.currentState >= stage && (!complete || plant.isGrowthComplete)), $"never reached stage {stage}");
        visit.Step(90);
    }

    /// <summary>Lets go of <paramref name="obj"/> with its place at <paramref name="at"/>, as the end of a drag does.</summary>
    public static void Drop(RoomVisit visit, IObject obj, Vector3 at)
    {
        obj.SetParent(null);
        obj.Transform.Position = at with { Z = InteractiveSystem.DRAG_Z_ORDER };
        obj.OnReleased();
        visit.Step(60);
    }

    /// <summary>
    /// Takes <paramref name="tool"/> in the finger and brings its working end (its interactee collider while held) over
    /// <paramref name="target"/>, then keeps it there for <paramref name="seconds"/>; the finger stays down.
    /// </summary>
    public static Vector2 HoldOver(RoomVisit visit, IObject tool, Vector2 target, float seconds)
    {
        var start = RoomHost.Middle(tool);
        visit.Down(start);
        visit.Step(30);
        var finger = start;
        for (int pass = 0; pass < 3; pass++)
        {
            var probe = tool.InteracteeCollider!.Bounds.Center;
            var next = finger + (target - new Vector2(probe.X, probe.Y));
            for (int i = 1; i <= 10; i++) visit.Move(Vector2.Lerp(finger, next, i / 10f));
            finger = next;
            visit.Step(40);
        }
        Run(visit, seconds);
        return finger;
    }

    public static void Run(RoomHost room, float seconds) => room.Step((int)MathF.Ceiling(seconds / Dt - 1e-3f));

    /// <summary>The clips of the sounds playing now.</summary>
    public static List<string> Heard(RoomHost room) =>
        room.Engine.Service<AudioService>().Voices.Where(v => !v.Ended).Select(v => v.Clip.Name).ToList();
}
