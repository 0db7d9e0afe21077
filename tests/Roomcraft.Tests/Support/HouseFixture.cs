using System.Collections;
using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Core.Hover;
using Roomcraft.Core.Systems;
using Roomcraft.Engine.Services;
using Roomcraft.Engine;

namespace Roomcraft.Tests.Support;

/// <summary>
/// The test house (a room with palettes, papers, a trash bin, a shelf, a wig and a scene item) on a headless
/// engine, entered and left as the scene loader does, with the room's hover and merge tables handed over as the app
/// controller and the asset loader would. Its data folder outlives <see cref="Restart"/>, so a second run of the app
/// finds what the first one saved. One per test.
/// </summary>
internal sealed class HouseFixture : RoomHost
{
    public const string Scene = "TestHouse";

    /// <summary>The room's id: a user-built room, saved as "custom_rooms/house.json".</summary>
    public const string RoomId = "custom_rooms/house";

    private bool ownsFolder;

    public HouseFixture() : this(Path.Combine(Path.GetTempPath(), "roomcraft-house-" + Guid.NewGuid().ToString("N")), owns: true)
    {
    }

    private HouseFixture(string folder, bool owns) : base(new HeadlessHost(folder))
    {
        ownsFolder = owns;
        // The house is in no build list: it is registered here, as the build list would register it.
        if (!Engine.Scenes.IsInBuild(Scene))
        {
            var holder = Packs.Opened.First(p => p.IsScenePack && p.FindScene(Scene) != null);
            Engine.Scenes.Register(Scene, _ =>
            {
                foreach (var root in holder.ReadSceneRoots(holder.FindScene(Scene)!)) Instantiator.BringToLife(root);
            });
        }
    }

    public string DocumentPath => Storage(RoomId + ".json");

    public string Storage(string relative) => Path.Combine(Host.DataFolder, "Storage", relative);

    /// <summary>The record the scene loader would pass: the room's id and a mode ("playMode", "createMode" or none).</summary>
    public static JSONObject Config(string? mode = "playMode", string? sceneId = RoomId)
    {
        var config = new JSONObject();
        if (sceneId != null) config["sceneId"] = sceneId;
        if (mode != null) config[mode] = true;
        return config;
    }

    /// <summary>Loads the scene (the room's creation runs) without entering the room yet.</summary>
    public HouseFixture Load()
    {
        var op = Engine.Scenes.LoadSceneAsync(Scene) ?? throw new InvalidOperationException("The house is not registered.");
        for (int i = 0; i < 10 && !op.IsDone; i++) Host.Step();
        var loaded = Engine.Scenes.GetSceneByName(Scene) ?? throw new InvalidOperationException("The house did not load.");
        Engine.Scenes.SetActiveScene(loaded);
        System = loaded.GetRootObjects().Select(r => r.GetComponentInChildren<InteractiveSystem>(true)).First(s => s != null)!;
        System.hoverDataScriptable = Packs.Load<HoverDataScriptable>("data/house/hover-table");
        System.mergerScriptable = Packs.Load<MergerScriptable>("data/house/merge-table");
        return this;
    }

    /// <summary>Loads the scene and enters the room with <paramref name="config"/>, to the end of entering.</summary>
    public HouseFixture Enter(JSONNode? config = null) => Load().EnterLoaded(config);

    /// <summary>Enters the loaded room with <paramref name="config"/>, to the end of entering.</summary>
    public HouseFixture EnterLoaded(JSONNode? config = null)
    {
        var entering = Start(System.OnSceneLoaded(config ?? Config()));
        if (!StepUntil(() => entering.IsDone, 600)) throw new InvalidOperationException("Entering the house did not end.");
        return this;
    }

    /// <summary>Leaves the room as the scene loader does: its unload routine to the end, then the scene goes.</summary>
    public void Leave()
    {
        var leaving = Start(System.OnSceneUnload());
        if (!StepUntil(() => leaving.IsDone, 600)) throw new InvalidOperationException("Leaving the house did not end.");
        var op = Engine.Scenes.UnloadSceneAsync(Scene);
        for (int i = 0; i < 10 && op != null && !op.IsDone; i++) Host.Step();
    }

    /// <summary>The app stops and starts again on the same data folder (nothing of this run is remembered).</summary>
    public HouseFixture Restart()
    {
        ownsFolder = false;
        string folder = Host.DataFolder;
        Host.Dispose();
        return new HouseFixture(folder, owns: true);
    }

    public Routine Start(IEnumerator routine) => Engine.Routines.StartUnhosted(routine);

    /// <summary>Whether the entity is in the room's registry (bound rooms offer dropped objects to it).</summary>
    public bool IsRegistered(IEntity entity) => ReferenceEquals(System.GetIEntityByInstanceId(entity.GetInstanceID()), entity);

    /// <summary>Presses the object's middle and drags it to <paramref name="to"/> without letting go.</summary>
    public void Hold(IEntity e, Vector2 to, int frames = 20, int holdFrames = 30)
    {
        var from = new Vector2((e.Left + e.Right) * 0.5f, (e.Top + e.Bottom) * 0.5f);
        Down(from);
        for (int i = 1; i <= frames; i++) Move(Vector2.Lerp(from, to, i / (float)frames));
        Step(holdFrames);
    }

    public static JSONNode ReadJson(string path) => JSONNode.Parse(File.ReadAllText(path));

    public override void Dispose()
    {
        string folder = Host.DataFolder;
        Host.Dispose();
        if (!ownsFolder) return;
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // Left for the temp cleaner.
        }
    }
}
