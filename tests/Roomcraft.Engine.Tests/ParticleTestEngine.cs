using System.Numerics;

namespace Roomcraft.Engine.Tests;

/// <summary>A headless engine on its own temporary data folder, stepped at 60 frames per second (particle and audio tests).</summary>
internal sealed class FxTestEngine : IDisposable
{
    public const float Dt = 1f / 60f;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "roomcraft-fx-tests", Guid.NewGuid().ToString("N"));

    public FxTestEngine()
    {
        Engine = new GameEngine(new EngineOptions { DataFolder = folder, LogToConsole = false });
        Engine.Logger.AddSink(Log);
    }

    public GameEngine Engine { get; }

    public MemoryLogSink Log { get; } = new();

    public NullAudioOutput Audio => (NullAudioOutput)Engine.Service<AudioService>().Output;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Step(Dt);
    }

    /// <summary>A particle system built on an inactive object, configured, then activated (as a template comes to life).</summary>
    public ParticleSystem Particles(Action<ParticleSystem> configure, string name = "fx")
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        var ps = o.AddComponent<ParticleSystem>();
        ps.Seed = 1234;
        ps.Emission.RateOverTime = 0f;
        configure(ps);
        o.SetActive(true);
        return ps;
    }

    /// <summary>The quads a system draws through a camera at the origin, 100 pixels per unit.</summary>
    public static List<DrawItem> Draw(ParticleSystem ps)
    {
        var pass = new DrawPass();
        ps.Emit(pass, new CameraProjection(Vector2.Zero, 100f, Vector2.Zero));
        return pass.Items;
    }

    public void Dispose()
    {
        Engine.Dispose();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
