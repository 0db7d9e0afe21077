using System.Collections;
using System.Numerics;
using Roomcraft.Core.Systems;
using Roomcraft.Engine;

namespace Roomcraft.Boot;

/// <summary>
/// A small start-up until the game's own boot comes: opens the asset packs, registers the scenes of every pack's
/// build list, loads the scene named with --scene (else the first one) and enters its room, with a record that
/// names the scene and no mode.
/// </summary>
public sealed class RoomBoot : IGameBoot
{
    public void Boot(GameEngine engine, LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        var packs = engine.Service<AssetPacks>();
        packs.OpenAll();
        string? first = RegisterScenes(packs, engine.Scenes);
        string? scene = options.Scene ?? first;
        if (scene == null || !engine.Scenes.IsInBuild(scene))
        {
            Log.Error($"Scene '{scene}' is in no pack's build list; nothing to open.");
            return;
        }
        engine.Routines.StartUnhosted(Enter(engine, scene));
    }

    /// <summary>Registers the build scenes of every open pack (each name once); the first name, or null.</summary>
    public static string? RegisterScenes(AssetPacks packs, SceneManager scenes)
    {
        ArgumentNullException.ThrowIfNull(packs);
        ArgumentNullException.ThrowIfNull(scenes);
        string? first = null;
        foreach (var pack in packs.Opened)
        {
            foreach (var name in pack.BuildScenes)
            {
                first ??= name;
                if (scenes.IsInBuild(name)) continue;
                var sceneName = name;
                scenes.Register(sceneName, _ => BuildScene(packs, sceneName));
            }
        }
        return first;
    }

    // Every pack of a content folder carries its build list; the scene itself is in the pack of scenes.
    private static void BuildScene(AssetPacks packs, string name)
    {
        var holder = packs.Opened.Where(p => p.FindScene(name) != null).OrderByDescending(static p => p.IsScenePack).FirstOrDefault();
        if (holder == null)
        {
            Log.Error($"Scene '{name}' is in a build list but no open pack holds it.");
            return;
        }
        foreach (var root in holder.ReadSceneRoots(holder.FindScene(name)!)) Instantiator.BringToLife(root);
    }

    private static IEnumerator Enter(GameEngine engine, string scene)
    {
        var op = engine.Scenes.LoadSceneAsync(scene);
        if (op == null) yield break;
        yield return op;
        var loaded = engine.Scenes.GetSceneByName(scene);
        if (loaded == null) yield break;
        engine.Scenes.SetActiveScene(loaded);
        var room = loaded.GetRootObjects().Select(static r => r.GetComponentInChildren<InteractiveSystem>(includeInactive: true)).FirstOrDefault(static s => s != null);
        if (room == null)
        {
            // A scene without a room (the packs' demo) is shown through a plain camera when it brings none.
            if (Camera.AllCameras.Count == 0)
            {
                var view = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
                view.Transform.Position = new Vector3(0f, 0f, -10f);
                view.AddComponent<Camera>().BackgroundColor = new Color(0.55f, 0.8f, 0.95f);
            }
            Log.Info($"Scene '{scene}' has no room.");
            yield break;
        }
        var config = new JSONObject { ["sceneId"] = scene, ["nextSceneType"] = "GAME_SCENE" };
        yield return room.OnSceneLoaded(config);
    }
}
