using Roomcraft.Engine;

namespace Roomcraft.Tests.Support;

/// <summary>
/// A headless engine on its own temporary data and streaming-assets folders, with the log kept in memory.
/// One per test; disposing it removes the folders.
/// </summary>
internal sealed class GameTestEngine : IDisposable
{
    public const float Dt = 1f / 60f;

    private readonly string root = Path.Combine(Path.GetTempPath(), "roomcraft-game-tests", Guid.NewGuid().ToString("N"));

    public GameTestEngine()
    {
        DataFolder = Path.Combine(root, "data");
        StreamingFolder = Path.Combine(root, "streaming");
        Engine = new GameEngine(new EngineOptions { DataFolder = DataFolder, StreamingAssetsFolder = StreamingFolder, LogToConsole = false });
        Engine.Logger.AddSink(Log);
    }

    public GameEngine Engine { get; }

    public MemoryLogSink Log { get; } = new();

    /// <summary>Holds the data and streaming folders; nothing the game does may touch anything else below it.</summary>
    public string Root => root;

    public string DataFolder { get; }

    public string StreamingFolder { get; }

    public string Storage(string relative = "") => Path.Combine(DataFolder, "Storage", relative);

    public string Streaming(string relative = "") => Path.Combine(StreamingFolder, "Storage", relative);

    /// <summary>Writes a file directly, around the store (the state a test starts from).</summary>
    public static void Put(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void Step(int frames = 1, float dt = Dt)
    {
        for (int i = 0; i < frames; i++) Engine.Step(dt);
    }

    /// <summary>Steps frames of at most 0.1 s (the engine's longest step) until <paramref name="seconds"/> have passed.</summary>
    public void Run(float seconds, float dt = 0.1f)
    {
        int frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        Step(frames, dt);
    }

    /// <summary>Every file below the test's root folder, as paths relative to it with "/".</summary>
    public string[] AllFiles() =>
        Directory.Exists(root)
            ? Directory.GetFiles(root, "*", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
                .Where(f => f is not ("data/roomcraft.log" or "data/roomcraft.lock"))
                .Order(StringComparer.Ordinal).ToArray()
            : [];

    public void Dispose()
    {
        Engine.Dispose();
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
            // Left for the temp cleaner; not worth failing a test over.
        }
    }
}

/// <summary>A component that only hosts routines.</summary>
internal sealed class RoutineHost : Behaviour
{
}
