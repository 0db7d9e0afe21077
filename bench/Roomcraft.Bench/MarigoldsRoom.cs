using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Core.Systems;
using Roomcraft.Engine;

namespace Roomcraft.Bench;

/// <summary>
/// The Marigolds kitchen of the shipped packs on a headless engine, its scene loaded as the loader loads it, with a
/// saved document of <see cref="Items"/> props on its floor waiting in the data folder. Shared by the room cases.
/// </summary>
internal sealed class MarigoldsRoom : IDisposable
{
    public const string Scene = "Kitchen_Mrg";
    public const int Items = 300;

    public MarigoldsRoom()
    {
        Host = new HeadlessHost();
        var packs = Host.Engine.Service<AssetPacks>();
        packs.OpenAll(Path.Combine(AppContext.BaseDirectory, "StreamingAssets"));
        packs.RegisterBuildScenes(Host.Engine.Scenes);
        // Look-ups by GUID and path go through the asset loader, as in the game.
        var loader = new SceneObject("Asset Loader").AddComponent<AssetLoader>();
        loader.requiredAssetBundles = packs.Opened.Select(p => p.Name).ToArray();
        loader.Init();
        WriteDocument(packs);

        var op = Host.Engine.Scenes.LoadSceneAsync(Scene) ?? throw new InvalidOperationException($"No scene {Scene}; are the packs built?");
        for (int i = 0; i < 10 && !op.IsDone; i++) Host.Step();
        var loaded = Host.Engine.Scenes.GetSceneByName(Scene) ?? throw new InvalidOperationException($"{Scene} did not load.");
        Host.Engine.Scenes.SetActiveScene(loaded);
        System = loaded.GetRootObjects().Select(r => r.GetComponentInChildren<InteractiveSystem>(true)).First(s => s != null)!;
    }

    public HeadlessHost Host { get; }

    public InteractiveSystem System { get; }

    public static string SceneId => TownType.PremadeTown + Scene;

    public string DocumentPath => Path.Combine(Host.DataFolder, "Storage", SceneId + ".json");

    /// <summary>Enters the room in play mode, its document rebuilt; the time is the frames' own, summed.</summary>
    public (TimeSpan Time, int Frames) Enter()
    {
        var config = new JSONObject { ["sceneId"] = SceneId, ["playMode"] = true };
        var entering = Host.Engine.Routines.StartUnhosted(System.OnSceneLoaded(config));
        var time = TimeSpan.Zero;
        int frames = 0;
        while (!entering.IsDone)
        {
            if (++frames > 5000) throw new InvalidOperationException("Entering the room did not end.");
            long t0 = Stopwatch.GetTimestamp();
            Host.Engine.Step(HeadlessHost.DefaultFrameTime);
            time += Stopwatch.GetElapsedTime(t0);
        }
        return (time, frames);
    }

    /// <summary>What a pause of the app writes: the room's items and camera, the papers, the scene items.</summary>
    public void Save()
    {
        var document = System.ExportJSON();
        System.creator.SaveSkinnedBGData(document);
        document["SceneItems"] = System.gameplay.SceneItemsToJSON();
        System.SaveAll(document);
    }

    public int SavedItems() => CountRecords(JSONNode.Parse(File.ReadAllText(DocumentPath)));

    private static int CountRecords(JSONNode node)
    {
        int n = node.IsObject && node.HasKey("guid") ? 1 : 0;
        if (node.IsObject || node.IsArray) n += node.Children.Sum(CountRecords);
        return n;
    }

    public Vector2 ToScreen(Vector2 world)
    {
        var s = System.Camera!.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Props of the room's pack, side by side along the floor and in rows across its depth, as a save lists them.</summary>
    private void WriteDocument(AssetPacks packs)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(DocumentPath)!);
        File.WriteAllText(DocumentPath, BootedGame.PropRows(packs, Items).ToString());
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Memory figures of a step: what it allocated (every thread) and the managed heap after a full collection.</summary>
internal readonly record struct MemoryUse(long AllocatedBytes, long HeapAfterBytes)
{
    public static long Allocated => GC.GetTotalAllocatedBytes(precise: true);

    public static MemoryUse Since(long allocatedBefore)
    {
        long allocated = Allocated - allocatedBefore;
        return new MemoryUse(allocated, GC.GetTotalMemory(forceFullCollection: true));
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{AllocatedBytes / 1048576.0:F1} MB allocated, managed heap {HeapAfterBytes / 1048576.0:F1} MB after");
}
