using System.Numerics;
using Roomcraft.Boot;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Core.Systems;
using Roomcraft.Engine;
using Roomcraft.Engine.UI;
using Roomcraft.UI.Screens;

namespace Roomcraft.Tests.Support;

/// <summary>
/// What the tests of the ready-made rooms of Marigolds share: a visit to the room, the booted app on its home screen,
/// its things, its shipped templates and their sound table, a thing let go, and the round trip of what is kept.
/// </summary>
internal static class ReadyMadeRooms
{
    /// <summary>The shipped templates of one pack, with the sound table and its clip names.</summary>
    public sealed record ShippedTemplates(SoundDataScriptable Table, HashSet<string> Keys, AssetPack Pack, List<SceneObject> Roots);

    /// <summary>A fresh visit to <paramref name="scene"/>, entered.</summary>
    public static RoomVisit Visit(string scene) => new RoomVisit(scene).Enter();

    /// <summary>The things placed in the room (those made from a template).</summary>
    public static List<IObject> Placed(RoomVisit visit) =>
        visit.System.SceneObject.GetComponentsInChildren<IObject>().Where(o => !string.IsNullOrEmpty(o.PrefabGuid)).ToList();

    /// <summary>The sound table and the templates of the pack <paramref name="packName"/>.</summary>
    public static ShippedTemplates Templates(RoomVisit visit, string packName)
    {
        var packs = visit.Packs;
        var table = packs.Load<SoundDataScriptable>("data/SoundTable")!;
        var keys = table.soundData.Select(r => r.clipName).ToHashSet();
        var pack = packs.Open(packName)!;
        var roots = pack.Catalogue.Where(a => a.Kind == AssetKinds.Template).Select(a => pack.Load<Template>(a.Path)!.Root).ToList();
        return new ShippedTemplates(table, keys, pack, roots);
    }

    /// <summary>Lets go of <paramref name="obj"/> with its place at <paramref name="at"/>, as the end of a drag does.</summary>
    public static void Drop(RoomVisit visit, IObject obj, Vector3 at)
    {
        obj.SetParent(null);
        obj.Transform.Position = at with { Z = InteractiveSystem.DRAG_Z_ORDER };
        obj.OnReleased();
        visit.Step(90);
    }

    /// <summary>Whether the scene loader has finished bringing in the scene <paramref name="name"/>.</summary>
    public static bool Arrived(HeadlessHost host, string name) =>
        host.Engine.Scenes.ActiveScene.Name == name && SceneBuilder.Instance is { currentConfigData: not null, currGO: null };

    /// <summary>The whole app booted on a headless engine, up to its home screen.</summary>
    public static HeadlessHost BootToHomeScreen()
    {
        var host = new HeadlessHost();
        try
        {
            new RoomcraftBoot().Boot(host.Engine, new LaunchOptions());
            Assert.True(host.StepUntil(() => Arrived(host, "HomeScreen"), 1200));
            return host;
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    /// <summary>Opens <paramref name="scene"/> as a ready-made room of Marigolds through the scene loader.</summary>
    public static void Open(HeadlessHost host, string scene)
    {
        GameManager.LoadScene(scene, HomeScreenMenu.RoomRecord(scene, null, TownNames.Marigolds));
        Assert.True(host.StepUntil(() => Arrived(host, scene), 1200));
    }

    /// <summary>Taps the middle of <paramref name="button"/>, which must be on the screen.</summary>
    public static void TapOnScreen(HeadlessHost host, RectTransform button)
    {
        var corners = new Vector3[4];
        button.GetWorldCorners(corners);
        Assert.True(corners[0].Y >= 0f, "the button is on the screen");
        host.Tap(new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f));
    }

    /// <summary>
    /// <paramref name="scene"/> is an outdoor room of Marigolds as wide as its rooms (x −18 … 18, y −10 … 0, the lawn's
    /// back edge at y −7.8), scrolled from its left end, with its own music playing round.
    /// </summary>
    public static void AssertWideOutdoorRoom(InteractiveSystem system, string scene)
    {
        Assert.Equal(scene, system.Name);
        var area = system.GetComponent<BoxCollider2D>()!.Bounds;
        Assert.Equal(new Vector3(18f, 5f, 0f), area.Extents);
        Assert.Equal(new Vector3(0f, -5f, 0f), area.Center);
        Assert.Equal(-7.8f, system.mainGround!.Top, 3);
        Assert.Equal(-18f + system.cameraSize.X / 2f, system.ScrollingListner!.LeftLimit, 3);
        var music = system.GetComponent<AudioSource>()!;
        Assert.Equal(scene, music.Clip!.Name);
        Assert.True(music.Loop);
    }

    /// <summary>
    /// The home screen's button of <paramref name="scene"/>, tapped, opens it as a ready-made room of Marigolds of the world
    /// <paramref name="world"/> in play mode, and the back key returns to the home screen.
    /// </summary>
    public static void AssertHomeScreenOpens(string scene, IslandNames world)
    {
        using var host = BootToHomeScreen();
        var menu = SceneObject.FindObjectOfType<HomeScreenMenu>()!;
        var button = menu.buttons.Single(b => b.Name == scene);
        Assert.Equal(scene, button.GetComponentInChildren<Text>()!.Value);

        TapOnScreen(host, button.GetComponent<RectTransform>()!);
        Assert.True(host.StepUntil(() => Arrived(host, scene), 1200));

        var record = SceneBuilder.Instance!.currentConfigData!;
        Assert.Equal(HomeScreenMenu.RoomRecord(scene, null, TownNames.Marigolds).ToString(), record.ToString());
        Assert.Equal(world, MB_JSONHelper.GetWorldName(record));
        Assert.Equal(TownNames.Marigolds, MB_JSONHelper.GetTownName(record));
        var system = SceneBuilder.Instance.sceneDelegate.iSystem!;
        Assert.True(host.StepUntil(() => system.IsPlayMode));
        Assert.Equal(TownType.PremadeTown + scene, system.sceneId);
        host.KeyPress(Key.Escape);
        Assert.True(host.StepUntil(() => Arrived(host, "HomeScreen"), 1200));
        Assert.DoesNotContain(host.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// Does <paramref name="act"/> in <paramref name="scene"/>, then runs the check it returns after leaving and entering
    /// again, and again after the app starts again on the same data folder.
    /// </summary>
    public static void AssertKeptAfterLeavingAndRestart(string scene, Func<string, RoomVisit, Action<RoomVisit>> act, string change)
    {
        var visit = Visit(scene);
        try
        {
            var check = act(change, visit);
            visit.Leave();
            visit.Enter();
            check(visit);

            visit.Leave();
            visit = visit.Restart().Enter();
            check(visit);
            Assert.DoesNotContain(visit.Host.Log.Entries, e => e.Level >= LogLevel.Warning);
        }
        finally
        {
            visit.Dispose();
        }
    }
}
