using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Core.Systems;
using Roomcraft.Engine;

namespace Roomcraft.Tests.Support;

/// <summary>
/// One ready-made room of the shipped packs on a headless engine with a data folder of its own, entered and left as the
/// scene loader does (play mode); <see cref="Restart"/> starts the app again on the same folder. One per test.
/// </summary>
internal sealed class RoomVisit : RoomHost
{
    private readonly string scene;
    private bool ownsFolder;

    public RoomVisit(string scene, string? folder = null)
        : base(new HeadlessHost(folder ?? Path.Combine(Path.GetTempPath(), "roomcraft-visit-" + Guid.NewGuid().ToString("N"))))
    {
        this.scene = scene;
        ownsFolder = folder == null;
    }

    public string DocumentPath => Path.Combine(Host.DataFolder, "Storage", TownType.PremadeTown + scene + ".json");

    /// <summary>Loads the scene and enters the room to the end of its rebuild, then lets it settle for half a second.</summary>
    public RoomVisit Enter()
    {
        var op = Engine.Scenes.LoadSceneAsync(scene) ?? throw new InvalidOperationException($"No scene {scene}.");
        if (!StepUntil(() => op.IsDone, 10)) throw new InvalidOperationException($"{scene} did not load.");
        var loaded = Engine.Scenes.GetSceneByName(scene)!;
        Engine.Scenes.SetActiveScene(loaded);
        System = loaded.GetRootObjects().Select(r => r.GetComponentInChildren<InteractiveSystem>(true)).First(s => s != null)!;
        var config = new JSONObject();
        MB_JSONHelper.SetSlotID(config, TownType.PremadeTown);
        MB_JSONHelper.SetSceneIDName(config, TownType.PremadeTown + scene);
        config[MB_JSONHelper.PLAY_MODE] = true;
        var entering = Engine.Routines.StartUnhosted(System.OnSceneLoaded(config));
        if (!StepUntil(() => entering.IsDone)) throw new InvalidOperationException($"Entering {scene} did not end.");
        Step(30);
        return this;
    }

    /// <summary>Leaves the room as the scene loader does: its save, then the scene goes.</summary>
    public void Leave()
    {
        var leaving = Engine.Routines.StartUnhosted(System.OnSceneUnload());
        if (!StepUntil(() => leaving.IsDone)) throw new InvalidOperationException($"Leaving {scene} did not end.");
        var op = Engine.Scenes.UnloadSceneAsync(scene);
        StepUntil(() => op == null || op.IsDone, 10);
    }

    /// <summary>The app stops and starts again on the same data folder.</summary>
    public RoomVisit Restart()
    {
        ownsFolder = false;
        Host.Dispose();
        return new RoomVisit(scene, Host.DataFolder) { ownsFolder = true };
    }

    /// <summary>The one object of that name in the room.</summary>
    public IObject The(string name) =>
        System.SceneObject.GetComponentsInChildren<IObject>(true).Single(o => o.Name == name);

    public override void Dispose()
    {
        Host.Dispose();
        if (ownsFolder && Directory.Exists(Host.DataFolder)) Directory.Delete(Host.DataFolder, recursive: true);
    }
}
