using System.Globalization;
using System.Numerics;
using Roomcraft.Engine;

namespace Roomcraft.Bench;

/// <summary>
/// Particles on the headless engine's real frame: 50 looping emitters holding about 100 live particles each, stepped
/// at 60 frames per second, their sprite quads written into the camera's pass as the render world builds the draw
/// list. Reports the whole frame and its two particle parts: the particle step and the draw-list build.
/// </summary>
public sealed class ParticleBenchmark : IBenchmarkCase
{
    private const int Emitters = 50;
    private const int WarmUpFrames = 300;
    private const int MeasuredFrames = 600;

    public string Name => "particles";

    public string Description => $"{Emitters} looping emitters (~100 live particles each) stepped and drawn in the engine frame";

    public void Run(BenchReport report)
    {
        using var host = new HeadlessHost();
        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        cameraObject.AddComponent<Camera>().OrthographicSize = 5f;

        var systems = new ParticleSystem[Emitters];
        for (int i = 0; i < Emitters; i++)
        {
            var o = new SceneObject("fx " + i);
            o.SetActive(false);
            o.Transform.Position = new Vector3(i % 10 - 5f, i / 10 - 2.5f, 0f);
            var ps = o.AddComponent<ParticleSystem>();
            ps.Seed = i;
            ps.Main.StartLifetime = new MinMaxFloat(0.8f, 1.2f);
            ps.Main.StartSpeed = new MinMaxFloat(0.5f, 2f);
            ps.Main.StartSize = new MinMaxFloat(0.1f, 0.3f);
            ps.Main.GravityModifier = 0.2f;
            ps.Main.SimulationSpace = i % 2 == 0 ? ParticleSimulationSpace.Local : ParticleSimulationSpace.World;
            ps.Emission.RateOverTime = 100f; // × ~1 s of life ≈ 100 live particles
            ps.ColorOverLifetime.Enabled = true;
            ps.ColorOverLifetime.Color = Gradient.Between(Color.White, new Color(1f, 0.5f, 0f, 0f));
            ps.SizeOverLifetime.Enabled = true;
            ps.SizeOverLifetime.Size = ParticleCurve.Linear(1f, 0.2f);
            ps.RotationOverLifetime.Enabled = true;
            o.SetActive(true);
            systems[i] = ps;
        }

        var frame = FrameTimer.Measure(() => host.Step(), WarmUpFrames, MeasuredFrames);
        int quads = host.Frame.Passes[0].Items.Count;
        int live = systems.Sum(s => s.ParticleCount);
        report.Add("live particles", string.Create(CultureInfo.InvariantCulture, $"{live} live, {quads} quads in the last frame's pass"));
        report.Add("frame", frame.ToString(), "50 emitters");

        // The parts are timed in frames of their own: the timers' handlers cost the frame a little.
        using var step = new PhaseTimer(host.Engine, FramePhase.Animation, ParticleService.PhaseOrder);
        using var draw = new PhaseTimer(host.Engine, FramePhase.Draw, RenderWorld.DrawOrder);
        FrameTimer.Measure(() => host.Step(), warmup: 60, frames: MeasuredFrames);
        report.Add("particle step", step.Last(MeasuredFrames).ToString());
        report.Add("draw-list build", draw.Last(MeasuredFrames).ToString());
    }
}
