using System.Globalization;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Core.Systems;
using Roomcraft.Engine;
using Roomcraft.Objects.Farm;

namespace Roomcraft.Bench;

/// <summary>
/// One frame of the Garden of the shipped packs with everything growing: a plant in each of its six soil patches, the
/// mended pipe's ground sprinkler watering its two patches and all its ground cover, the watering can held over the
/// first bed's patches by a finger, and each plant that bears picked bare (what is picked carried off) and planted again, so that stages pop and
/// produce pops out all along.
/// </summary>
public sealed class GardenFrameBenchmark : IBenchmarkCase
{
    private const string Scene = "Garden";

    public string Name => "garden";

    public string Description => "a frame of the garden with every patch growing under the can and the sprinkler";

    public void Run(BenchReport report)
    {
        using var host = new HeadlessHost();
        var system = ReadyMadeRoomEntry.Enter(host, Scene, "the garden");
        host.Step(120);

        var patches = system.SceneObject.GetComponentsInChildren<IEGrowableField>().ToList();
        string[] kinds = ["tomato-plant", "strawberry-plant", "carrot-plant"];
        var packs = host.Engine.Service<AssetPacks>();
        int planted = 0, picked = 0;
        // A patch dug once is prepared again on the first frame; its soil pops up for 0.6 s, and is planted after.
        var prepared = new Dictionary<IEGrowableField, int>();
        void Prepare(IEGrowableField patch)
        {
            while (!patch.IsFieldReady()) patch.PrepareField();
        }
        void PlantIn(IEGrowableField patch)
        {
            var template = packs.Load<Template>("templates/garden/plants/" + kinds[planted++ % kinds.Length])!;
            var record = new JSONObject { ["guid"] = template.Guid, ["pos"] = JSONNode.FromVector3(patch.Transform.Position - System.Numerics.Vector3.UnitZ) };
            var plant = system.GenerateIObject(record);
            if (plant == null || !ReferenceEquals(patch.growable, plant)) throw new InvalidOperationException($"{patch.Name} of {patch.Transform.Parent?.Name} did not take its plant.");
        }
        foreach (var patch in patches) Prepare(patch);
        host.Step(60);
        foreach (var patch in patches) PlantIn(patch);

        // What is picked is carried off (out of the room), so that the lawn does not fill up with produce.
        static void TakeAway(IObject piece)
        {
            piece.SetParent(null);
            EngineObject.Destroy(piece.SceneObject);
        }

        var pipe = system.SceneObject.GetComponentsInChildren<IOPipeLine>().Single();
        var sprinkler = system.SceneObject.GetComponentsInChildren<GroundSprinkler>().Single();
        for (int i = 0; i < pipe.pipeSprites.Count; i++)
        {
            pipe.FixPipeLine();
            host.Step(70);
        }
        if (!sprinkler.isON) throw new InvalidOperationException("The mended pipe did not start its sprinkler.");
        var can = system.RegisteredObjects.OfType<WateringCan>().Single();
        var beds = patches.Where(p => !sprinkler.sprinkler.growingFields.Contains(p)).ToList();

        int frame = 0;
        long before = MemoryUse.Allocated;
        var stats = FrameTimer.Measure(() =>
        {
            frame++;
            // The can's round of the first bed: one patch a second.
            var patch = beds[frame / 60 % beds.Count];
            if (frame % 60 == 1)
            {
                foreach (var other in beds) can.sprinkler.RemoveField(other);
                can.sprinkler.AddField(patch);
            }
            can.sprinkler.Watering();
            // A plant that bears is picked bare (a root plant pulled) and the patch planted again once it is untilled.
            foreach (var p in patches)
            {
                if (p.growable is IORootPlant { isGrowthComplete: true } root)
                {
                    root.GetEatableOutput()?.ForEach(TakeAway);
                    picked++;
                }
                else if (p.growable is IOPlant { isGrowthComplete: true, IsStagePopRunning: false } plant && frame % 30 == 0)
                {
                    foreach (var piece in plant.fruits.ToList()) if (piece.Parent == plant) TakeAway(piece);
                    picked++;
                }
                else if (p.growable == null && !p.IsFieldReady())
                {
                    Prepare(p);
                    prepared[p] = frame;
                }
                else if (p.growable == null && prepared.TryGetValue(p, out int at) && frame - at >= 60)
                {
                    PlantIn(p);
                    prepared.Remove(p);
                }
            }
            host.Engine.Step(HeadlessHost.DefaultFrameTime);
        });
        var memory = MemoryUse.Since(before);
        report.Add("garden frame", stats.ToString(), "< 1000 µs median");
        report.Add("what grows", string.Create(CultureInfo.InvariantCulture,
            $"{patches.Count} patches, {sprinkler.sprinkler.growingFields.Count} fields under the sprinkler, {planted} plants planted, {picked} picked bare, {system.RegisteredObjects.Count} registered objects at the end; managed heap {memory.HeapAfterBytes / 1048576.0:F1} MB after"));
    }
}
