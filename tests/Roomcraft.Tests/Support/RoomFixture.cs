using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Core.Systems;
using Roomcraft.Engine;
using Roomcraft.Engine.Services;

namespace Roomcraft.Tests.Support;

/// <summary>
/// The test room of the test packs on a headless engine, entered as the app enters it, with helpers to drive a
/// finger in world units and to step frames. One per test.
/// </summary>
internal sealed class RoomFixture : RoomHost
{
    public const float Dt = HeadlessHost.DefaultFrameTime;

    /// <param name="mode">"playMode" or "createMode" to enter the room in that mode; none enters it without a mode.</param>
    /// <param name="dataFolder">The data folder to run on (one a test keeps and removes itself); a new one by default.</param>
    /// <param name="beforeEntering">Runs once the packs are open, before the scene loads (to put a saved document in place).</param>
    public RoomFixture(string scene = "TestRoom", string? sceneId = "TestRoom", string? mode = null, string? dataFolder = null,
        Action<RoomFixture>? beforeEntering = null) : base(new HeadlessHost(dataFolder))
    {
        beforeEntering?.Invoke(this);
        var op = Engine.Scenes.LoadSceneAsync(scene) ?? throw new InvalidOperationException($"No scene {scene}.");
        for (int i = 0; i < 10 && !op.IsDone; i++) Host.Step();
        var loaded = Engine.Scenes.GetSceneByName(scene) ?? throw new InvalidOperationException($"Scene {scene} did not load.");
        Engine.Scenes.SetActiveScene(loaded);
        System = loaded.GetRootObjects().Select(r => r.GetComponentInChildren<InteractiveSystem>(true)).First(s => s != null)!;
        var config = new JSONObject();
        if (sceneId != null) config["sceneId"] = sceneId;
        if (mode != null) config[mode] = true;
        Enter = Engine.Routines.StartUnhosted(System.OnSceneLoaded(config));
        Step(2);
        // What the room's own entry logged and reported is not what a test looks at.
        Analytics.Events.Clear();
        Host.Log.Clear();
    }

    public Routine Enter { get; }

    /// <summary>Writes the document of the room <paramref name="roomId"/> into the data folder, as a save would.</summary>
    public void WriteDocument(string roomId, string text)
    {
        string path = Path.Combine(Host.DataFolder, "Storage", roomId + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>Leaves the room as the scene loader does (its unload routine, to the end), which writes its document.</summary>
    public void Leave()
    {
        var leaving = Engine.Routines.StartUnhosted(System.OnSceneUnload());
        if (!StepUntil(() => leaving.IsDone)) throw new InvalidOperationException("Leaving the room did not end.");
    }

    public Vector2 Screen(IEntity e)
    {
        var p = e.Transform.Position;
        return Screen(new Vector2(p.X, (e.Top + e.Bottom) * 0.5f));
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> in even steps, holds there, lets go.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 20, int holdFrames = 30, int id = 0)
    {
        Down(from, id);
        for (int i = 1; i <= frames; i++) Move(Vector2.Lerp(from, to, i / (float)frames), id);
        Step(holdFrames);
        Up(to, id);
    }
}

/// <summary>Keeps the analytics events a test caused.</summary>
internal sealed class RecordingAnalytics : IAnalyticsService
{
    public List<(string Name, AnalyticsParameter[] Parameters)> Events { get; } = new();

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) => Events.Add((name, parameters.ToArray()));

    public IEnumerable<string> Named(string name) =>
        Events.Where(e => e.Name == name).Select(e => string.Join(";", e.Parameters.Select(p => p.Name + "=" + p.Value)));
}

/// <summary>An entity that records what a release asks it and answers as told.</summary>
internal class ProbeEntity : IEntity
{
    public int kind = Roomcraft.Core.ID.WALL;
    public bool takes;
    public bool obstructs;
    public List<string>? log;

    public override void Init() => id = kind;

    public override bool OnHandleInteractee(IObject interactee)
    {
        log?.Add(Name + " take");
        return takes;
    }

    public override bool OnObstructInteractee(IObject interactee)
    {
        log?.Add(Name + " obstruct");
        return obstructs;
    }
}

/// <summary>An ordinary object that also agrees to hover one chosen entity.</summary>
internal sealed class HoveringObject : IOSimple
{
    public IEntity? accepts;
    public List<string>? log;

    public override bool OnHoverEnter(IEntity interactor)
    {
        log?.Add("enter " + interactor.Name);
        return ReferenceEquals(interactor, accepts) || base.OnHoverEnter(interactor);
    }

    public override void OnHoverExit(IEntity interactor)
    {
        log?.Add("exit " + interactor.Name);
        base.OnHoverExit(interactor);
    }
}
