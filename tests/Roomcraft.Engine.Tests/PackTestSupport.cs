/*
 * Supplies the pack tests with fixture types, fixture packs and an engine to open them in. The
 * component and data classes carry fields of many kinds, so that fixture documents can exercise
 * storing and loading them. FixturePacks builds the content folder next to this source into a
 * temporary folder on first use and shares the result for the rest of the run. PackTestEngine then
 * starts a GameEngine whose streaming assets are that folder, or another one given by the test.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Roomcraft.PackBuilder;

namespace Roomcraft.Engine.Tests;

/// <summary>
/// The names are used in content documents, so renaming a member also means editing the fixture
/// files. Slow is zero and therefore the value of a mode field that nothing sets.
/// </summary>
public enum FixtureMode { Slow, Fast, Bouncy }

/// <summary>
/// Each flag has its own bit so that they combine: Red with Soft is 1 + 4 = 5.
/// </summary>
[Flags]
public enum FixtureFlags { None = 0, Red = 1, Round = 2, Soft = 4 }

/// <summary>A nested plain record of authored fields.</summary>
public sealed class FixtureRecord
{
    public string label = "";
    public int count;
    public Vector2 offset;
    public List<int> numbers = new();
    /// <summary>
    /// The type refers to itself, so records can nest. Null ends the chain, and creating a record
    /// here instead would recurse without end.
    /// </summary>
    public FixtureRecord? inner;
}

/// <summary>A struct holding a reference (copied field by field).</summary>
public struct FixturePair
{
    public float weight;
    public SceneObject? target;
}

/// <summary>A component with a field of every kind documents store.</summary>
public sealed class FixtureHolder : Behaviour
{
    public int number;
    public long big;
    public short small;
    public byte tiny;
    public uint unsigned;
    public float ratio;
    public double precise;
    public bool flag;
    public string text = "";
    /// <summary>
    /// Starts as a non-null text, so a stored null and a field left alone give different results.
    /// </summary>
    public string? missing = "default";
    public char letter = 'a';
    public FixtureMode mode;
    public FixtureFlags flags;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    /// <summary>
    /// Set explicitly because a default Quaternion is all zeros, which is not a rotation.
    /// </summary>
    public Quaternion rotation = Quaternion.Identity;
    public Color tint = Color.White;
    public Rect area;
    public List<string> names = new();
    public int[] values = [];
    public Vector3[] points = [];
    public FixtureRecord record = new();
    public List<FixtureRecord> records = new();
    public FixturePair pair;
    public int? maybe;
    public SceneObject? child;
    public SpriteRenderer? childRenderer;
    public Transform? hand;
    public FixtureHolder? self;
    public List<SceneObject> group = new();
    public SceneObject? outside;
    public Sprite? sprite;
    public FixtureSettings? settings;
    public AudioClip? sound;
    public TextAsset? note;
    public SceneObject? spawn;
    /// <summary>
    /// Private, but the attribute marks it for storing. Tests reach it through Secret.
    /// </summary>
    [SerializeField] private int secret;
    /// <summary>
    /// Public, yet left out of storing by the attribute, so a loaded instance keeps the 5 of its
    /// initializer.
    /// </summary>
    [NonSerializedField] public int notStored = 5;
    /// <summary>
    /// Private without an attribute, in contrast to secret above. Runtime gives tests access to it.
    /// </summary>
    private int runtime;

    public int Secret
    {
        get => secret;
        set => secret = value;
    }

    public int Runtime
    {
        get => runtime;
        set => runtime = value;
    }

    /// <summary>
    /// Counts OnCreate, so a test can tell that a loaded object was created exactly once.
    /// </summary>
    public int CreateCalls { get; private set; }

    public int EnableCalls { get; private set; }

    protected internal override void OnCreate() => CreateCalls++;

    protected internal override void OnEnable() => EnableCalls++;
}

public sealed class FixtureSettings : DataAsset
{
    public float speed;
    public FixtureMode mode;
    public Sprite? sprite;
    /// <summary>
    /// Can point to another settings asset that points back, which lets the content form a cycle.
    /// </summary>
    public FixtureSettings? next;

    /// <summary>
    /// Counts OnLoaded. It is excluded from storing so that a document cannot set the starting
    /// count.
    /// </summary>
    [NonSerializedField] public int loadedCalls;

    protected internal override void OnLoaded() => loadedCalls++;
}

public sealed class FixtureRow
{
    public string name = "";
    public string guid = "";
    public string path = "";
}

public sealed class FixtureRows
{
    public string type = "";
    public List<FixtureRow> assetContainers = new();
}

/// <summary>The shape of a game catalogue: lists of rows per kind.</summary>
public sealed class FixtureCatalogue : DataAsset
{
    public FixtureRows prefabs = new();
    public FixtureRows sprites = new();
    public FixtureRows sounds = new();
}

/// <summary>The fixture content (Fixtures/Packs/content) and the packs built from it once per test run.</summary>
internal static class FixturePacks
{
    /// <summary>
    /// The build runs when Folder is first read. Tests running in parallel wait for that one build,
    /// and in this mode a failure is remembered and thrown again to each later caller.
    /// </summary>
    private static readonly Lazy<string> Built = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    public static string ContentFolder => Path.Combine(SourceFolder(), "Fixtures", "Packs", "content");

    /// <summary>The folder holding fixture.pack and fixture-scenes.pack.</summary>
    public static string Folder => Built.Value;

    public static string PackFile(string name) => Path.Combine(Folder, name + ".pack");

    private static string Build()
    {
        // The random part keeps test processes running at the same time out of each other's
        // output.
        var output = Path.Combine(Path.GetTempPath(), "roomcraft-tests", "fixture-packs-" + Guid.NewGuid().ToString("N"));
        var result = PackBuild.Run(new BuildOptions { ContentFolder = ContentFolder, OutputFolder = output });
        if (!result.Success) throw new InvalidOperationException("Fixture packs do not build:\n" + string.Join("\n", result.Errors));
        return output;
    }

    /// <summary>A copy of the fixture content to break or rearrange.</summary>
    public static ScratchFolder CopyContent()
    {
        var scratch = new ScratchFolder();
        CopyTree(ContentFolder, scratch["content"]);
        return scratch;
    }

    /// <summary>
    /// Folders are created first because File.Copy does not create them, which also preserves empty
    /// ones. A file that already exists in the destination makes the copy throw.
    /// </summary>
    public static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    /// <summary>
    /// The compiler fills in the path of the file containing the call, here this one. The source
    /// tree must therefore still be where it was compiled, and a call from another folder would
    /// give a different result.
    /// </summary>
    private static string SourceFolder([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;
}

/// <summary>A headless engine with its streaming assets in a folder of the test's choice.</summary>
internal sealed class PackTestEngine : IDisposable
{
    /// <summary>
    /// A data folder per engine keeps tests from seeing what another engine has written.
    /// </summary>
    private readonly ScratchFolder data = new();

    public PackTestEngine(string? streamingAssets = null)
    {
        Log = new MemoryLogSink();
        Engine = new GameEngine(new EngineOptions
        {
            DataFolder = data.Path,
            StreamingAssetsFolder = streamingAssets ?? FixturePacks.Folder,
            LogToConsole = false,
            LogToFile = false,
        });
        // The logger belongs to the engine, so the sink can be added only after the engine exists.
        Engine.Logger.AddSink(Log);
    }

    public GameEngine Engine { get; }

    public MemoryLogSink Log { get; }

    public AssetPacks Packs => Engine.Service<AssetPacks>();

    public void Step(int frames = 1)
    {
        // A fixed step of a sixtieth of a second keeps results independent of the speed of the
        // machine.
        for (int i = 0; i < frames; i++) Engine.Step(1f / 60f);
    }

    public void Dispose()
    {
        // The engine goes first, since it may still use its data folder while shutting down.
        Engine.Dispose();
        data.Dispose();
    }
}
