/*
 * Times the way from zip files on disk to live scene objects. Run gathers the packs in a throwaway
 * folder under the temp path, calls Once twice on that folder and then deletes it. Once makes its
 * own engine each time, so the second call inherits only process-wide state and the files; a null
 * report marks the call whose figures are dropped. WriteBenchPack and Once are tied together by
 * the template path alone, so a change to it must be made in both.
 */
using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;
using System.Text;
using Roomcraft.Engine;

namespace Roomcraft.Bench;

/// <summary>
/// Asset packs on a headless engine: opening every pack of a streaming-assets folder (the shipped packs, which the
/// build copies next to the bench, plus a generated pack holding a 20-object template whose objects all draw a sprite
/// of the pack), loading that template, and instantiating 1,000 copies of it. Reports milliseconds and bytes
/// allocated for each step, of one run after a warm-up run on another engine.
/// </summary>
public sealed class PackBenchmark : IBenchmarkCase
{
    private const int Copies = 1000;
    /// <summary>
    /// Counts the root as well: WriteBenchPack starts its tally at one.
    /// </summary>
    private const int ObjectsPerTemplate = 20;

    public string Name => "packs";

    public string Description => $"open the packs, load a {ObjectsPerTemplate}-object template, instantiate {Copies} copies";

    public void Run(BenchReport report)
    {
        string shipped = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        // A fresh GUID gives each run a folder of its own, so the recursive delete at the end
        // touches nothing but this run's files.
        string root = Path.Combine(Path.GetTempPath(), "roomcraft-bench-" + Guid.NewGuid().ToString("N"));
        string streaming = Path.Combine(root, "StreamingAssets");
        Directory.CreateDirectory(streaming);
        int shippedCount = 0;
        if (Directory.Exists(shipped))
        {
            // The packs are copied because the engine gets a single streaming folder, which must
            // also hold the generated pack; the shipped folder is only read.
            foreach (var f in Directory.GetFiles(shipped, "*" + AssetPack.FileExtension))
            {
                File.Copy(f, Path.Combine(streaming, Path.GetFileName(f)));
                shippedCount++;
            }
        }
        // Missing shipped packs are reported, not fatal, since loading and instantiating use only
        // the generated pack.
        if (shippedCount == 0) report.Add("shipped packs", $"none in {shipped}; only the generated pack is opened");
        WriteBenchPack(Path.Combine(streaming, "bench.pack"));
        try
        {
            // Warm-up run (JIT, type registries), then the measured run on a fresh engine.
            Once(root, streaming, null);
            Once(root, streaming, report);
        }
        finally
        {
            // An IOException, such as from a file still in use, is swallowed here so that it
            // neither fails a finished run nor hides an exception from the measured part.
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
                // Left for the system's temp cleaning.
            }
        }
    }

    private static void Once(string root, string streaming, BenchReport? report)
    {
        // The engine is disposed when this method returns, before Run deletes the folder. Its data
        // folder lies under the same root and goes with it, and logging is off so that log output
        // does not enter the timings.
        using var engine = new GameEngine(new EngineOptions { DataFolder = Path.Combine(root, "data"), StreamingAssetsFolder = streaming, LogToConsole = false, LogToFile = false });
        var packs = engine.Service<AssetPacks>();

        var (openMs, openBytes) = Measure(() => packs.OpenAll());
        Template? template = null;
        var (loadMs, loadBytes) = Measure(() => template = packs.Load<Template>("templates/bench"));
        // A failed load stops the run here, before the copy step would use a missing template.
        if (template == null) throw new InvalidOperationException("The generated pack's template did not load.");
        var (copyMs, copyBytes) = Measure(() =>
        {
            // The copies are not destroyed, so they pile up in the engine until it is disposed and
            // later copies are made beside the earlier ones.
            for (int i = 0; i < Copies; i++) EngineObject.Instantiate(template.Root);
        });
        // The exit comes after all three steps so that the warm-up run goes through the same code
        // as the measured one.
        if (report == null) return;
        int objects = engine.Scenes.ActiveScene.RootCount;
        report.Add("packs opened", string.Join(", ", packs.Opened.Select(p => $"{p.Name} ({p.Catalogue.Count} assets)")));
        report.Add("open all packs", Format(openMs, openBytes));
        report.Add($"load the {ObjectsPerTemplate}-object template (incl. atlas decode)", Format(loadMs, loadBytes));
        // Total milliseconds times 1000, divided by the copies, gives microseconds each: 50 ms
        // over 1,000 copies is 50 µs. The byte figure is an integer division and drops the
        // remainder.
        report.Add($"instantiate {Copies} copies", Format(copyMs, copyBytes) + string.Create(CultureInfo.InvariantCulture,
            $" ({objects} roots; {copyMs * 1000 / Copies:F1} µs and {copyBytes / Copies:N0} B a copy)"));
    }

    private static string Format(double ms, long bytes) => string.Create(CultureInfo.InvariantCulture, $"{ms:F2} ms, {bytes:N0} B allocated");

    /// <summary>
    /// Allocation is counted for the calling thread only, so work an action hands to other threads
    /// shows in the time but not in the bytes. The stopwatch is created after the first reading,
    /// which adds its own small, constant allocation to each figure.
    /// </summary>
    private static (double Ms, long Bytes) Measure(Action action)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        action();
        sw.Stop();
        return (sw.Elapsed.TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>A pack with one 64×64 texture, a sprite on it and a template of 20 objects in three levels.</summary>
    private static void WriteBenchPack(string file)
    {
        // These three values tie the pack together: the sprite's entry names the texture's GUID,
        // and each node's renderer names the sprite's.
        const string textureGuid = "b0000000000000000000000000000001";
        const string spriteGuid = "b0000000000000000000000000000002";
        const string templateGuid = "b0000000000000000000000000000003";
        var texture = new Texture2D(64, 64);
        texture.Fill(new Color(0.9f, 0.5f, 0.2f, 1f));

        var root = Node("Bench", 0);
        int made = 1;
        var level = new List<JSONObject> { root };
        // Fills the tree level by level with up to three children a parent. With 20 objects that
        // is the root, then 3, then 9, and the 7 left over go to the next level as 3, 3 and 1.
        while (made < ObjectsPerTemplate)
        {
            var next = new List<JSONObject>();
            foreach (var parent in level)
            {
                for (int k = 0; k < 3 && made < ObjectsPerTemplate; k++)
                {
                    // Arguments are evaluated left to right, so the name takes the number before
                    // the increment: the first child is Part1 with index 1.
                    var child = Node($"Part{made}", made++);
                    // The array is made on the first child, so leaf nodes carry no "children" key.
                    if (!parent.HasKey("children")) parent["children"] = new JSONArray();
                    parent["children"].Add(child);
                    next.Add(child);
                }
            }
            level = next;
        }

        // Each "file" value must equal the name of a zip entry written below, and the template's
        // "path" is the one Once asks for. The sprite's rectangle covers the whole 64×64 texture.
        var catalogue = new JSONObject
        {
            ["format"] = AssetPack.FormatVersion,
            ["name"] = "bench",
            ["assets"] = new JSONArray
            {
                new JSONObject { ["name"] = "page", ["guid"] = textureGuid, ["path"] = "_atlas/0", ["kind"] = AssetKinds.Texture, ["file"] = "atlas/page0.png" },
                new JSONObject
                {
                    ["name"] = "square", ["guid"] = spriteGuid, ["path"] = "sprites/square", ["kind"] = AssetKinds.Sprite, ["texture"] = textureGuid,
                    ["rect"] = new JSONArray { 0, 0, 64, 64 }, ["pivot"] = new JSONArray { 0.5f, 0.5f }, ["pixelsPerUnit"] = 256,
                },
                new JSONObject { ["name"] = "bench", ["guid"] = templateGuid, ["path"] = "templates/bench", ["kind"] = AssetKinds.Template, ["file"] = "assets/templates/bench.json" },
            },
        };
        // Create mode throws if the file exists, so the folder must be new and no copied pack may
        // be called bench.pack.
        using var zip = ZipFile.Open(file, ZipArchiveMode.Create);
        Add(zip, AssetPack.CatalogueEntry, Encoding.UTF8.GetBytes(catalogue.ToString()));
        Add(zip, "atlas/page0.png", texture.EncodeToPNG());
        Add(zip, "assets/templates/bench.json", Encoding.UTF8.GetBytes(root.ToString()));

        // The index spreads the nodes out and varies their renderers: node 3 gets position (0.3,
        // 0.15), sorting order 3 and no flip, while even nodes are flipped.
        static JSONObject Node(string name, int i) => new()
        {
            ["name"] = name,
            ["position"] = new JSONArray { i * 0.1f, i * 0.05f, 0 },
            ["components"] = new JSONArray
            {
                new JSONObject
                {
                    ["type"] = "SpriteRenderer",
                    ["fields"] = new JSONObject { ["sprite"] = spriteGuid, ["sortingOrder"] = i, ["color"] = new JSONArray { 1, 1, 1, 1 }, ["flipX"] = i % 2 == 0 },
                },
            },
        };

        static void Add(ZipArchive zip, string name, byte[] bytes)
        {
            // The stream must be closed before the next entry is created, as an archive in create
            // mode allows one open entry at a time; the using does that on return.
            using var s = zip.CreateEntry(name).Open();
            s.Write(bytes);
        }
    }
}
