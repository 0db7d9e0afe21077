/*
 * Builds a fixed scene of sprites, sorting groups and moving behaviours on a headless host, then
 * times whole engine steps over it. Run defines the sorting layers, places everything from a
 * seeded random source and steps once to read the size of the draw list. FrameTimer then repeats
 * the step, and the timing, quad count and allocation go to the report. Wobble keeps part of the
 * sprites moving, so positions change between frames.
 */
using System.Numerics;
using Roomcraft.Engine;

namespace Roomcraft.Bench;

/// <summary>
/// One headless engine frame of a busy room: 2,000 behaviours moving their objects in Update, 5,000 sprites
/// (some in sorting groups, over several sorting layers, orders and depths) sorted into one camera pass.
/// </summary>
public sealed class EngineFrameBenchmark : IBenchmarkCase
{
    private const int Sprites = 5_000;
    private const int Movers = 2_000;
    private const int Groups = 50;
    private const int SpritesPerGroup = 10;

    public string Name => "engine";

    public string Description => $"headless frame: {Movers} behaviours in Update, {Sprites} sprites sorted into the draw list";

    public void Run(BenchReport report)
    {
        SortingLayers.Define("Default", "Back", "Props", "Front");
        using var host = new HeadlessHost();
        // The fixed seed gives the same sequence of draws on each run; adding or reordering a draw
        // shifts the values of what follows.
        var random = new Random(1234);
        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        cameraObject.AddComponent<Camera>().OrthographicSize = 5f;

        var square = Sprite.Create(Texture2D.White, pixelsPerUnit: 8);
        string[] layers = ["Default", "Back", "Props", "Front"];
        var groupRoots = new List<Transform>();
        for (int g = 0; g < Groups; g++)
        {
            var o = new SceneObject($"Group {g}");
            o.Transform.Position = new Vector3(Next(-8, 8), Next(-4.5f, 4.5f), Next(-2, 2));
            var group = o.AddComponent<SortingGroup>();
            group.SortingLayerName = layers[random.Next(layers.Length)];
            group.SortingOrder = random.Next(-5, 6);
            groupRoots.Add(o.Transform);
        }

        for (int i = 0; i < Sprites; i++)
        {
            var o = new SceneObject($"Sprite {i}");
            // The first 500 sprites go round the 50 groups, ten to each: sprite 53 joins group 3.
            // Their positions, set next, are relative to the group.
            if (i < Groups * SpritesPerGroup) o.Transform.SetParent(groupRoots[i % Groups], keepWorld: false);
            o.Transform.LocalPosition = new Vector3(Next(-8, 8), Next(-4.5f, 4.5f), Next(-2, 2));
            o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Next(0, 6.28f));
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = square;
            r.Color = new Color(Next(0, 1), Next(0, 1), Next(0, 1));
            r.SortingLayerName = layers[random.Next(layers.Length)];
            r.SortingOrder = random.Next(-5, 6);
            // Integer division makes the stride 5000 / 2000 = 2, so even sprites from 0 to 3998
            // move: exactly 2,000.
            if (i % (Sprites / Movers) == 0 && i / (Sprites / Movers) < Movers) o.AddComponent<Wobble>().Phase = Next(0, 6.28f);
        }

        // One step comes first because the item count is read from the frame it produces.
        host.Step();
        int items = host.Frame.Passes[0].Items.Count;
        var stats = FrameTimer.Measure(() => host.Step());
        report.Add("frame", stats.ToString(), "< 1000 µs median");
        report.Add("quads per frame", items.ToString());
        report.Add("allocated per frame", $"{stats.AllocatedBytesPerFrame:F0} B", "0 B");
        // The layers are static state that outlives the host, so later cases in this process start
        // with Default alone.
        SortingLayers.Define("Default");

        float Next(float min, float max) => min + (float)random.NextDouble() * (max - min);
    }

    private sealed class Wobble : Behaviour
    {
        public float Phase;
        private Vector3 home;

        protected override void Start() => home = Transform.LocalPosition;

        protected override void Update()
        {
            Phase += Time.DeltaTime * 2f;
            // Offsetting from the stored home, not the current position, keeps each sprite on a
            // circle of radius 0.1 without drift.
            Transform.LocalPosition = home + new Vector3(MathF.Sin(Phase) * 0.1f, MathF.Cos(Phase) * 0.1f, 0);
        }
    }
}
