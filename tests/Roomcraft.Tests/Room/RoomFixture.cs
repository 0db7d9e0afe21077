using System.Collections;
using System.Numerics;
using Roomcraft.Boot;
using Roomcraft.Core.Entities;
using Roomcraft.Core.Systems;
using Roomcraft.Engine;

namespace Roomcraft.Tests.Room;

/// <summary>
/// The test room of the test packs on a headless engine, entered as the app enters it, with helpers to drive a
/// finger in world units and to step frames. One per test.
/// </summary>
internal sealed class RoomFixture : IDisposable
{
    public const float Dt = HeadlessHost.DefaultFrameTime;

    public RoomFixture(string scene = "TestRoom", string? sceneId = "TestRoom")
    {
        Host = new HeadlessHost();
        var packs = Engine.Service<AssetPacks>();
        packs.OpenAll(Path.Combine(AppContext.BaseDirectory, "StreamingAssets"));
        RoomBoot.RegisterScenes(packs, Engine.Scenes);
        var op = Engine.Scenes.LoadSceneAsync(scene) ?? throw new InvalidOperationException($"No scene {scene}.");
        for (int i = 0; i < 10 && !op.IsDone; i++) Host.Step();
        var loaded = Engine.Scenes.GetSceneByName(scene) ?? throw new InvalidOperationException($"Scene {scene} did not load.");
        Engine.Scenes.SetActiveScene(loaded);
        System = loaded.GetRootObjects().Select(r => r.GetComponentInChildren<InteractiveSystem>(true)).First(s => s != null)!;
        var config = new JSONObject();
        if (sceneId != null) config["sceneId"] = sceneId;
        Enter = Engine.Routines.StartUnhosted(System.OnSceneLoaded(config));
        Step(2);
    }

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public InteractiveSystem System { get; }

    public Routine Enter { get; }

    public Camera Camera => System.Camera!;

    public T Find<T>(string name) where T : Component =>
        System.SceneObject.GetComponentsInChildren<T>(true).FirstOrDefault(c => c.SceneObject.Name == name)
        ?? throw new InvalidOperationException($"No {typeof(T).Name} on '{name}'.");

    public IObject Object(string name) => Find<IObject>(name);

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Steps until the condition holds (at most <paramref name="maxFrames"/>); false when it never did.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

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

/// <summary>A component that runs routines for a test.</summary>
internal sealed class TestRoutineHost : Behaviour
{
    public Routine Run(IEnumerator body) => StartRoutine(body);
}
