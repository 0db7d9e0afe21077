using System.Collections;
using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Core.Systems;
using Roomcraft.Engine;
using Roomcraft.Engine.Services;

namespace Roomcraft.Tests.Room;

/// <summary>
/// The test room of the test packs on a headless engine, entered as the app enters it, with helpers to drive a
/// finger in world units and to step frames. One per test.
/// </summary>
internal sealed class RoomFixture : IDisposable
{
    public const float Dt = HeadlessHost.DefaultFrameTime;

    /// <param name="mode">"playMode" or "createMode" to enter the room in that mode; none enters it without a mode.</param>
    public RoomFixture(string scene = "TestRoom", string? sceneId = "TestRoom", string? mode = null)
    {
        Host = new HeadlessHost();
        Engine.Service<PlatformServices>().Analytics = Analytics;
        var packs = Engine.Service<AssetPacks>();
        packs.OpenAll(Path.Combine(AppContext.BaseDirectory, "StreamingAssets"));
        packs.RegisterBuildScenes(Engine.Scenes);
        // Look-ups by GUID and path go through the asset loader, as in the game.
        var loader = new SceneObject("Asset Loader").AddComponent<AssetLoader>();
        loader.requiredAssetBundles = packs.Opened.Select(p => p.Name).ToArray();
        loader.Init();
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

    public HeadlessHost Host { get; }

    public RecordingAnalytics Analytics { get; } = new();

    public GameEngine Engine => Host.Engine;

    public InteractiveSystem System { get; }

    public Routine Enter { get; }

    public Camera Camera => System.Camera!;

    public T Find<T>(string name) where T : Component =>
        System.SceneObject.GetComponentsInChildren<T>(true).FirstOrDefault(c => c.SceneObject.Name == name)
        ?? throw new InvalidOperationException($"No {typeof(T).Name} on '{name}'.");

    public IObject Object(string name) => Find<IObject>(name);

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>
    /// A new entity of <typeparamref name="T"/> with a main box of <paramref name="size"/> at a world position,
    /// under <paramref name="parent"/> (the room root by default); <paramref name="setup"/> runs before it joins the
    /// room (so before its Init).
    /// </summary>
    public T Spawn<T>(string name, Vector3 position, Vector2 size, Action<T>? setup = null, Transform? parent = null, bool bind = true)
        where T : IEntity, new()
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent ?? System.Transform, keepWorld: false);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider2D>().Size = size;
        var entity = o.AddComponent<T>();
        setup?.Invoke(entity);
        if (bind) entity.SetISystem(System);
        return entity;
    }

    /// <summary>The world point at the middle of an entity's main box.</summary>
    public static Vector2 Middle(IEntity e) => new((e.Left + e.Right) * 0.5f, (e.Top + e.Bottom) * 0.5f);

    /// <summary>Steps until the condition holds (at most <paramref name="maxFrames"/>); false when it never did.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600) => Host.StepUntil(condition, maxFrames);

    public Vector2 Screen(Vector2 world)
    {
        var s = Camera.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(s.X, s.Y);
    }

    public Vector2 Screen(IEntity e)
    {
        var p = e.Transform.Position;
        return Screen(new Vector2(p.X, (e.Top + e.Bottom) * 0.5f));
    }

    public void Down(Vector2 world, int id = 0) => Host.PointerDown(id, Screen(world));

    public void Move(Vector2 world, int id = 0) => Host.PointerMove(id, Screen(world));

    public void Up(Vector2 world, int id = 0) => Host.PointerUp(id, Screen(world));

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> in even steps, holds there, lets go.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 20, int holdFrames = 30, int id = 0)
    {
        Down(from, id);
        for (int i = 1; i <= frames; i++) Move(Vector2.Lerp(from, to, i / (float)frames), id);
        Step(holdFrames);
        Up(to, id);
    }

    public static Vector2 Xy(Vector3 v) => new(v.X, v.Y);

    public void Dispose() => Host.Dispose();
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
    public int kind = Core.ID.WALL;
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
