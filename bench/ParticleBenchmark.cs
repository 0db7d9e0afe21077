/*
 * Sets up the emitters, then runs one loop of 900 frames in which timestamps and allocation
 * counters bracket the simulation step and the quad writing separately. The first 300 frames do
 * the same work but are not recorded; the others fill one time slot per frame and add to byte and
 * quad totals. Report then turns each array into a median, a 95th percentile and bytes per frame.
 * Quads are written through delegates bound by reflection before the loop starts.
 */
#:project ../src/Roomcraft.Engine/Roomcraft.Engine.csproj

// Particles benchmark: 50 looping emitters holding about 100 live particles each, stepped on the headless engine
// at 60 frames per second, and their sprite quads written into a draw pass as a camera would ask for them.
// Run: dotnet run -c Release bench/ParticleBenchmark.cs   (as the "particles" case of a bench harness: ParticleBenchmark.Run)

using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using Roomcraft.Engine;

ParticleBenchmark.Run();

internal static class ParticleBenchmark
{
    private const int Emitters = 50;
    /// <summary>
    /// At 60 frames per second this is 5 simulated seconds, over four times the longest lifetime of
    /// 1.2 s, so births and deaths have levelled out before measuring.
    /// </summary>
    private const int WarmUpFrames = 300;
    private const int MeasuredFrames = 600;

    /// <summary>
    /// Must match the signature looked up by reflection below, including the by-reference
    /// projection, or creating the delegate throws.
    /// </summary>
    private delegate void EmitQuads(DrawPass pass, in CameraProjection projection);

    public static void Run()
    {
        string folder = Path.Combine(Path.GetTempPath(), "roomcraft-bench-" + Guid.NewGuid().ToString("N"));
        using (var engine = new GameEngine(new EngineOptions { DataFolder = folder, LogToConsole = false, LogToFile = false }))
        {
            var systems = new ParticleSystem[Emitters];
            var emitters = new EmitQuads[Emitters];
            // Drawing is internal to the engine (the renderer world calls it); reach it once per emitter here.
            var emit = typeof(ParticleSystem).GetMethod("Emit", BindingFlags.Instance | BindingFlags.NonPublic, new[] { typeof(DrawPass), typeof(CameraProjection).MakeByRefType() })!;
            for (int i = 0; i < Emitters; i++)
            {
                var o = new SceneObject("fx " + i);
                // Kept inactive while the component is added and configured, so it first becomes
                // active with its settings in place.
                o.SetActive(false);
                // A grid of ten columns and five rows; the row uses integer division. Emitter 37
                // lands at (2, 0.5, 0).
                o.Transform.Position = new Vector3(i % 10 - 5f, i / 10 - 2.5f, 0f);
                var ps = o.AddComponent<ParticleSystem>();
                ps.Seed = i;
                ps.Main.StartLifetime = new MinMaxFloat(0.8f, 1.2f);
                ps.Main.StartSpeed = new MinMaxFloat(0.5f, 2f);
                ps.Main.StartSize = new MinMaxFloat(0.1f, 0.3f);
                ps.Main.GravityModifier = 0.2f;
                // Alternating the space makes the figures cover both simulation modes equally.
                ps.Main.SimulationSpace = i % 2 == 0 ? ParticleSimulationSpace.Local : ParticleSimulationSpace.World;
                ps.Emission.RateOverTime = 100f; // × ~1 s of life ≈ 100 live particles
                ps.ColorOverLifetime.Enabled = true;
                ps.ColorOverLifetime.Color = Gradient.Between(Color.White, new Color(1f, 0.5f, 0f, 0f));
                ps.SizeOverLifetime.Enabled = true;
                ps.SizeOverLifetime.Size = ParticleCurve.Linear(1f, 0.2f);
                ps.RotationOverLifetime.Enabled = true;
                o.SetActive(true);
                systems[i] = ps;
                // Binding the delegate to its emitter once keeps reflection calls and their
                // argument arrays out of the measured draw.
                emitters[i] = emit.CreateDelegate<EmitQuads>(ps);
            }

            var pass = new DrawPass();
            var projection = new CameraProjection(Vector2.Zero, 108f, new Vector2(960f, 540f));
            var stepTimes = new double[MeasuredFrames];
            var drawTimes = new double[MeasuredFrames];
            long stepBytes = 0, drawBytes = 0;
            int quads = 0;
            for (int f = 0; f < WarmUpFrames + MeasuredFrames; f++)
            {
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                engine.Step(1f / 60f);
                long t1 = Stopwatch.GetTimestamp();
                long a1 = GC.GetAllocatedBytesForCurrentThread();
                // The pass is reused, so last frame's quads must go first or the count below would
                // include them. This clearing falls inside the draw time.
                pass.Items.Clear();
                for (int i = 0; i < Emitters; i++) emitters[i](pass, projection);
                long t2 = Stopwatch.GetTimestamp();
                long a2 = GC.GetAllocatedBytesForCurrentThread();
                if (f < WarmUpFrames) continue;
                int m = f - WarmUpFrames;
                stepTimes[m] = Stopwatch.GetElapsedTime(t0, t1).TotalMicroseconds;
                drawTimes[m] = Stopwatch.GetElapsedTime(t1, t2).TotalMicroseconds;
                stepBytes += a1 - a0;
                drawBytes += a2 - a1;
                quads += pass.Items.Count;
            }

            // The live count is a snapshot after the last frame, whereas the printed quads are
            // averaged over the measured frames.
            int live = systems.Sum(s => s.ParticleCount);
            Console.WriteLine($"particles: {Emitters} emitters, {live} live particles, {quads / (double)MeasuredFrames:0} quads per frame");
            Report("step (simulate)", stepTimes, stepBytes);
            Report("draw (quads)", drawTimes, drawBytes);
            var total = new double[MeasuredFrames];
            // Added frame by frame, because the median or percentile of a sum is not the sum of
            // the two separate ones.
            for (int i = 0; i < total.Length; i++) total[i] = stepTimes[i] + drawTimes[i];
            Report("step + draw", total, stepBytes + drawBytes);
        }
        // Runs after the using block has disposed the engine. A folder that was never created also
        // raises an IOException, which is ignored.
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static void Report(string what, double[] micros, long bytes)
    {
        // Sorts a copy: the caller still pairs step and draw times by frame index after the first
        // two reports.
        var sorted = (double[])micros.Clone();
        Array.Sort(sorted);
        // For 600 frames this is index 300, the upper of the two middle values, and the percentile
        // below is index 570.
        double median = sorted[sorted.Length / 2];
        double p95 = sorted[(int)(sorted.Length * 0.95)];
        Console.WriteLine($"  {what,-16} median {median,8:0.0} µs   p95 {p95,8:0.0} µs   allocated {bytes / (double)micros.Length,6:0} B/frame");
    }
}
