using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Core.Systems;
using Roomcraft.Engine;
using Roomcraft.Engine.Services;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Objects.Doors;

/// <summary>
/// One Marigolds room on a headless engine with a data folder of its own, entered and left as the scene loader does
/// (as a ready-made room, in play or create mode, with the game's merge table), so that what is left in it comes back
/// from its document.
/// </summary>
internal sealed class RoomVisit : RoomHost
{
    private readonly string mode;

    public RoomVisit(string scene, string mode = MB_JSONHelper.PLAY_MODE)
        : base(new HeadlessHost(Path.Combine(Path.GetTempPath(), "roomcraft-visit-" + Guid.NewGuid().ToString("N"))))
    {
        Scene = scene;
        this.mode = mode;
        // The game's sorting layers, as its boot defines them (the sun and moon draw on the unlit one).
        SortingLayers.Define(SortingLayer.Lighting, SortingLayer.NoLighting);
    }

    public string Scene { get; }

    public string DocumentPath => Path.Combine(Host.DataFolder, "Storage", TownType.PremadeTown + Scene + ".json");

    public RoomVisit Enter()
    {
        var op = Host.Engine.Scenes.LoadSceneAsync(Scene)!;
        StepUntil(() => op.IsDone, 10);
        var loaded = Host.Engine.Scenes.GetSceneByName(Scene)!;
        Host.Engine.Scenes.SetActiveScene(loaded);
        System = loaded.GetRootObjects().Select(r => r.GetComponentInChildren<InteractiveSystem>(true)).First(s => s != null)!;
        // The game's merge table, as the app controller's asset loader hands it to every room.
        System.mergerScriptable = Packs.Load<MergerScriptable>("data/MergeTable");
        var config = new JSONObject();
        MB_JSONHelper.SetSlotID(config, TownType.PremadeTown);
        MB_JSONHelper.SetSceneIDName(config, TownType.PremadeTown + Scene);
        config[mode] = true;
        var entering = Host.Engine.Routines.StartUnhosted(System.OnSceneLoaded(config));
        if (!StepUntil(() => entering.IsDone)) throw new InvalidOperationException($"Entering {Scene} did not end.");
        Step(60);
        return this;
    }

    /// <summary>Leaves the room (its document is written) and returns the document.</summary>
    public string Leave()
    {
        var leaving = Host.Engine.Routines.StartUnhosted(System.OnSceneUnload());
        if (!StepUntil(() => leaving.IsDone)) throw new InvalidOperationException($"Leaving {Scene} did not end.");
        var op = Host.Engine.Scenes.UnloadSceneAsync(Scene);
        StepUntil(() => op == null || op.IsDone, 10);
        return File.ReadAllText(DocumentPath);
    }

    /// <summary>The entity at a path below the room root.</summary>
    public T At<T>(string path) where T : Component =>
        (System.Transform.Find(path) ?? throw new InvalidOperationException($"No {path} in {Scene}.")).SceneObject.GetComponent<T>()
        ?? throw new InvalidOperationException($"No {typeof(T).Name} at {path}.");

    /// <summary>The one object of that name in the room.</summary>
    public IObject Thing(string name) => System.SceneObject.GetComponentsInChildren<IObject>(true).Single(o => o.Name == name);

    public override void Dispose()
    {
        string folder = Host.DataFolder;
        base.Dispose();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }
}
