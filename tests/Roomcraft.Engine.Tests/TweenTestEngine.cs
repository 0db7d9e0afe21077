namespace Roomcraft.Engine.Tests;

/// <summary>A headless engine on a temporary data folder, stepped with fixed frame times; its log is kept in memory.</summary>
public sealed class TweenTestEngine : IDisposable
{
    private readonly string folder;

    public TweenTestEngine()
    {
        folder = Path.Combine(Path.GetTempPath(), "roomcraft-tween-" + Guid.NewGuid().ToString("N"));
        Engine = new GameEngine(new EngineOptions { DataFolder = folder, LogToConsole = false });
        Engine.Logger.AddSink(LogSink);
    }

    public GameEngine Engine { get; }

    public MemoryLogSink LogSink { get; } = new();

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="seconds"/> each.</summary>
    public void Step(int frames = 1, float seconds = 0.1f)
    {
        for (int i = 0; i < frames; i++) Engine.Step(seconds);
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
    }
}
