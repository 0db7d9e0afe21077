using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Core.Systems;
using Roomcraft.Engine;
using Roomcraft.Engine.Services;

namespace Roomcraft.Tests.Support;

/// <summary>
/// What the room fixtures share: a headless engine with the test build's packs open and the asset loader started
/// (look-ups by GUID and path go through it, as in the game), the room's system once a fixture has entered it, and
/// helpers to step frames, find and make entities and drive a finger in world units.
/// </summary>
internal abstract class RoomHost : IDisposable
{
    protected RoomHost(HeadlessHost host)
    {
        Host = host;
        Engine.Service<PlatformServices>().Analytics = Analytics;
        Packs = Engine.Service<AssetPacks>();
        Packs.OpenAll(Path.Combine(AppContext.BaseDirectory, "StreamingAssets"));
        Packs.RegisterBuildScenes(Engine.Scenes);
        var loader = new SceneObject("Asset Loader").AddComponent<AssetLoader>();
        loader.requiredAssetBundles = Packs.Opened.Select(p => p.Name).ToArray();
        loader.Init();
    }

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public AssetPacks Packs { get; }

    public RecordingAnalytics Analytics { get; } = new();

    public InteractiveSystem System { get; protected set; } = null!;

    public Camera Camera => System.Camera!;

    public string GuidOf(string templatePath) =>
        Packs.Load<Template>(templatePath)?.Guid ?? throw new InvalidOperationException($"No template {templatePath}.");

    /// <summary>An item record of the template at a world position, as a save holds it.</summary>
    public JSONObject Record(string templatePath, Vector3 position) => new()
    {
        ["name"] = templatePath[(templatePath.LastIndexOf('/') + 1)..],
        ["guid"] = GuidOf(templatePath),
        ["path"] = templatePath,
        ["pos"] = JSONNode.FromVector3(position),
        ["rot"] = JSONNode.FromQuaternion(Quaternion.Identity),
    };

    /// <summary>An object made from its template as the room makes saved ones, dropped where it is made.</summary>
    public IObject Make(string templatePath, Vector3 position) =>
        System.GenerateIObject(Record(templatePath, position)) ?? throw new InvalidOperationException($"{templatePath} was not made.");

    public T Find<T>(string name) where T : Component =>
        System.SceneObject.GetComponentsInChildren<T>(true).FirstOrDefault(c => c.SceneObject.Name == name)
        ?? throw new InvalidOperationException($"No {typeof(T).Name} on '{name}'.");

    public IObject Object(string name) => Find<IObject>(name);

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Steps until the condition holds (at most <paramref name="maxFrames"/>); false when it never did.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600) => Host.StepUntil(condition, maxFrames);

    /// <summary>
    /// A new entity of <typeparamref name="T"/> with a main box of <paramref name="size"/> at a world position,
    /// under <paramref name="parent"/> (the room root by default); <paramref name="setup"/> runs before it joins the
    /// room (so before its Init); bound to the room unless <paramref name="bind"/> is false.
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

    public Vector2 Screen(Vector2 world)
    {
        var s = Camera.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(s.X, s.Y);
    }

    public void Down(Vector2 world, int id = 0) => Host.PointerDown(id, Screen(world));

    public void Move(Vector2 world, int id = 0) => Host.PointerMove(id, Screen(world));

    public void Up(Vector2 world, int id = 0) => Host.PointerUp(id, Screen(world));

    /// <summary>The world point at the middle of an entity's main box.</summary>
    public static Vector2 Middle(IEntity e) => new((e.Left + e.Right) * 0.5f, (e.Top + e.Bottom) * 0.5f);

    public static Vector2 Xy(Vector3 v) => new(v.X, v.Y);

    public virtual void Dispose() => Host.Dispose();
}
