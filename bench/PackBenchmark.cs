/*
 * Builds a temporary streaming folder, fills it with copied packs and one generated pack, and runs
 * the same sequence on it twice through Once. The first pass gets no writer, so its figures are
 * dropped; the second pass, on a new engine, prints them. Within a pass the order is fixed: packs
 * are opened, the template is loaded from them, and the copies are made from that template.
 * Measure wraps each of these steps, and the paths and guids written by WriteBenchPack are what
 * the load step relies on.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Text;
using Roomcraft.Engine;

namespace Roomcraft.Bench;

/// <summary>
/// Asset packs on a headless engine: opening every pack of a streaming-assets folder (the shipped packs when a
/// folder of them is given, plus a generated pack holding a 20-object template whose objects all draw a sprite
/// of the pack), loading that template, and instantiating 1,000 copies of it. Reports milliseconds and bytes
/// allocated for each step. Run it from a bench host: <c>PackBenchmark.Run(Console.Out, shippedPacksFolder)</c>.
/// </summary>
public static class PackBenchmark
{
    private const int Copies = 1000;
    private const int ObjectsPerTemplate = 20;

    public static void Run(TextWriter output, string? shippedPacks = null)
    {
        string root = Path.Combine(Path.GetTempPath(), "roomcraft-bench-" + Guid.NewGuid().ToString("N"));
        string streaming = Path.Combine(root, "StreamingAssets");
        Directory.CreateDirectory(streaming);
        if (shippedPacks != null && Directory.Exists(shippedPacks))
            foreach (var f in Directory.GetFiles(shippedPacks, "*" + AssetPack.FileExtension)) File.Copy(f, Path.Combine(streaming, Path.GetFileName(f)));
        WriteBenchPack(Path.Combine(streaming, "bench.pack"));
        try
        {
            // Warm-up run (JIT, type registries), then the measured run on a fresh engine.
            Once(root, streaming, null);
            Once(root, streaming, output);
        }
        finally
        {
            // Cleanup is best effort: an IOException here, such as a file still in use, is
            // swallowed so that it can't replace an exception from the benchmark itself.
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// A null output does the same work and returns before the report. The engine is disposed on
    /// return, so both passes have released theirs before Run deletes the folder.
    /// </summary>
    private static void Once(string root, string streaming, TextWriter? output)
    {
        using var engine = new GameEngine(new EngineOptions { DataFolder = Path.Combine(root, "data"), StreamingAssetsFolder = streaming, LogToConsole = false, LogToFile = false });
        var packs = engine.Service<AssetPacks>();

        var (openMs, openBytes) = Measure(() => packs.OpenAll());
        Template? template = null;
        // The result leaves the lambda through the captured local, because Measure takes an Action
        // and returns only the figures.
        var (loadMs, loadBytes) = Measure(() => template = packs.Load<Template>("templates/bench"));
        var (copyMs, copyBytes) = Measure(() =>
        {
            for (int i = 0; i < Copies; i++) EngineObject.Instantiate(template!.Root);
        });
        if (output == null) return;
        // Read after the copies and outside the measured steps, so counting costs them nothing.
        int objects = engine.Scenes.ActiveScene.RootCount;
        output.WriteLine($"Asset packs: {packs.Opened.Count} packs ({string.Join(", ", packs.Opened.Select(p => $"{p.Name}: {p.Catalogue.Count} assets"))})");
        output.WriteLine($"  open all packs                    {openMs,9:F2} ms {openBytes,12:N0} bytes");
        output.WriteLine($"  load the {ObjectsPerTemplate}-object template         {loadMs,9:F2} ms {loadBytes,12:N0} bytes (incl. atlas decode)");
        // Milliseconds times 1000 over the copies gives microseconds each: 25 ms for 1,000 copies
        // prints 25.0. The bytes use integer division, so a remainder is dropped.
        output.WriteLine($"  instantiate {Copies} copies            {copyMs,9:F2} ms {copyBytes,12:N0} bytes ({objects} roots, {copyMs * 1000 / Copies:F1} µs and {copyBytes / Copies:N0} bytes a copy)");
    }

    /// <summary>
    /// The allocation counter belongs to the calling thread, so anything the action allocates on
    /// other threads is not counted.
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
        // These guids tie the pack together: the sprite entry names its texture by guid and each
        // node's renderer names the sprite, so both ends must stay equal.
        const string textureGuid = "b0000000000000000000000000000001";
        const string spriteGuid = "b0000000000000000000000000000002";
        const string templateGuid = "b0000000000000000000000000000003";
        var texture = new Texture2D(64, 64);
        texture.Fill(new Color(0.9f, 0.5f, 0.2f, 1f));

        var root = Node("Bench", 0);
        int made = 1;
        var level = new List<JSONObject> { root };
        // Grows the tree breadth first, up to three children a parent, until the total including
        // the root is reached. With 20 objects the levels hold 1, 3, 9 and 7.
        while (made < ObjectsPerTemplate)
        {
            var next = new List<JSONObject>();
            foreach (var parent in level)
            {
                for (int k = 0; k < 3 && made < ObjectsPerTemplate; k++)
                {
                    // Arguments are evaluated left to right, so the name takes the number before
                    // the increment and both agree: Part1 gets index 1.
                    var child = Node($"Part{made}", made++);
                    // Created on the first child only, so leaves carry no "children" key.
                    if (!parent.HasKey("children")) parent["children"] = new JSONArray();
                    parent["children"].Add(child);
                    next.Add(child);
                }
            }
            level = next;
        }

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
        // The archive's directory is written when the zip is disposed at the end of the method, so
        // the pack is complete only after WriteBenchPack returns.
        using var zip = ZipFile.Open(file, ZipArchiveMode.Create);
        Add(zip, AssetPack.CatalogueEntry, Encoding.UTF8.GetBytes(catalogue.ToString()));
        // Entry names must match the "file" values in the catalogue above.
        Add(zip, "atlas/page0.png", texture.EncodeToPNG());
        Add(zip, "assets/templates/bench.json", Encoding.UTF8.GetBytes(root.ToString()));

        // The index spreads the nodes out: 3 gives position (0.3, 0.15, 0), sorting order 3 and no
        // flip, while even indices are flipped.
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

        // An archive in Create mode allows one open entry at a time, so the stream is closed here
        // before the next entry is created.
        static void Add(ZipArchive zip, string name, byte[] bytes)
        {
            using var s = zip.CreateEntry(name).Open();
            s.Write(bytes);
        }
    }
}
