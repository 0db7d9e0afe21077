using System.Collections;
using System.Globalization;
using System.Numerics;
using Roomcraft.Core.Systems;
using Roomcraft.Engine;

namespace Roomcraft.Boot;

/// <summary>
/// A small start-up: opens the asset packs, registers the scenes of every pack's build list, loads the scene named
/// with --scene (else the first one) and enters its room. With --script it plays a pointer script.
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
        if (options.Script != null) PointerScript.Play(engine, options.Script);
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
            Log.Info($"Scene '{scene}' has no room.");
            yield break;
        }
        var config = new JSONObject { ["sceneId"] = scene, ["nextSceneType"] = "GAME_SCENE" };
        yield return room.OnSceneLoaded(config);
    }
}

/// <summary>
/// Plays pointer 0 from a text file: one event per line, "FRAME down|move|up X Y" in logical screen pixels
/// (1920 × 1080, origin bottom-left); "#" starts a comment. Each event is delivered in its frame.
/// </summary>
internal static class PointerScript
{
    private readonly record struct Step(int Frame, PointerPhase Phase, Vector2 Position);

    public static void Play(GameEngine engine, string file)
    {
        List<Step> steps;
        try
        {
            steps = Read(File.ReadAllLines(file));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
        {
            Log.Error($"Pointer script '{file}' cannot be played: {ex.Message}");
            return;
        }
        int next = 0;
        IDisposable? handler = null;
        // Queued at the end of a frame, delivered by the next frame's input phase.
        handler = engine.AddPhaseHandler(FramePhase.Scenes, int.MaxValue, () =>
        {
            int frame = engine.Time.FrameCount + 1;
            while (next < steps.Count && steps[next].Frame <= frame)
            {
                var s = steps[next++];
                if (s.Phase == PointerPhase.Down) engine.Input.QueuePointerDown(0, s.Position);
                else if (s.Phase == PointerPhase.Move) engine.Input.QueuePointerMove(0, s.Position);
                else engine.Input.QueuePointerUp(0, s.Position);
            }
            if (next >= steps.Count) handler?.Dispose();
        });
    }

    private static List<Step> Read(string[] lines)
    {
        var steps = new List<Step>();
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            if (parts.Length != 4) throw new FormatException($"line {i + 1}: expected FRAME ACTION X Y");
            var phase = parts[1] switch
            {
                "down" => PointerPhase.Down,
                "move" => PointerPhase.Move,
                "up" => PointerPhase.Up,
                _ => throw new FormatException($"line {i + 1}: unknown action '{parts[1]}'"),
            };
            steps.Add(new Step(
                int.Parse(parts[0], CultureInfo.InvariantCulture),
                phase,
                new Vector2(float.Parse(parts[2], CultureInfo.InvariantCulture), float.Parse(parts[3], CultureInfo.InvariantCulture))));
        }
        // Stable: events of one frame keep the order of their lines.
        return steps.OrderBy(static s => s.Frame).ToList();
    }
}
