using Roomcraft.Core;
using Roomcraft.Core.Systems;
using Roomcraft.Engine;

namespace Roomcraft.Bench;

/// <summary>What the frame benchmarks of the ready-made rooms share: their room entered as the game enters it.</summary>
internal static class ReadyMadeRoomEntry
{
    /// <summary>
    /// The room's scene loaded as the loader loads it and entered in play mode with its shipped document;
    /// <paramref name="room"/> names it in the failure of its entering ("the garden").
    /// </summary>
    public static InteractiveSystem Enter(HeadlessHost host, string scene, string room)
    {
        var packs = host.Engine.Service<AssetPacks>();
        packs.OpenAll(Path.Combine(AppContext.BaseDirectory, "StreamingAssets"));
        packs.RegisterBuildScenes(host.Engine.Scenes);
        var loader = new SceneObject("Asset Loader").AddComponent<AssetLoader>();
        loader.requiredAssetBundles = packs.Opened.Select(p => p.Name).ToArray();
        loader.Init();
        var op = host.Engine.Scenes.LoadSceneAsync(scene) ?? throw new InvalidOperationException($"No scene {scene}; are the packs built?");
        for (int i = 0; i < 10 && !op.IsDone; i++) host.Step();
        var loaded = host.Engine.Scenes.GetSceneByName(scene) ?? throw new InvalidOperationException($"{scene} did not load.");
        host.Engine.Scenes.SetActiveScene(loaded);
        var system = loaded.GetRootObjects().Select(r => r.GetComponentInChildren<InteractiveSystem>(true)).First(s => s != null)!;
        var config = new JSONObject { ["sceneId"] = TownType.PremadeTown + scene, ["playMode"] = true };
        var entering = host.Engine.Routines.StartUnhosted(system.OnSceneLoaded(config));
        for (int i = 0; i < 5000 && !entering.IsDone; i++) host.Engine.Step(HeadlessHost.DefaultFrameTime);
        if (!entering.IsDone) throw new InvalidOperationException($"Entering {room} did not end.");
        return system;
    }
}
