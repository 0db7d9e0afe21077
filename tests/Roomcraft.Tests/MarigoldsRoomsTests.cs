using System.Numerics;
using Roomcraft.Boot;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Core.Systems;
using Roomcraft.Engine;
using Roomcraft.Engine.UI;
using Roomcraft.Tests.Room;
using Roomcraft.UI;

namespace Roomcraft.Tests;

/// <summary>
/// The Marigolds rooms with the real packs on the headless engine: what each room is made of, how its props settle
/// when it is entered, a drag onto its furniture, the home screen's buttons that open them, and their sounds. A room
/// spans x −18 … 18 and y −10 … 0 (its root stands at y −5); the floor's top, where things stand, is at y −7.8.
/// </summary>
public sealed class MarigoldsRoomsTests
{
    private static readonly string[] RoomNames = ["Kitchen_Mrg", "Bedroom_Mrg", "Hall_Mrg"];

    public static TheoryData<string> Rooms => new(RoomNames);

    private static RoomFixture Enter(string scene) => new(scene, TownType.PremadeTown + scene);

    private static List<IObject> Props(RoomFixture room) =>
        room.System.SceneObject.GetComponentsInChildren<IObject>(true).Where(o => o is not IOScrollingObject).ToList();

    [Theory]
    [MemberData(nameof(Rooms))]
    public void EachRoom_IsAWideRoomWithItsCameraFloorWallAndMusic(string scene)
    {
        using var room = Enter(scene);
        var system = room.System;

        Assert.Equal(scene, system.Name);
        var area = system.GetComponent<BoxCollider2D>()!.Bounds;
        Assert.Equal(new Vector3(0f, -5f, 0f), area.Center);
        Assert.Equal(new Vector3(18f, 5f, 0f), area.Extents);

        var camera = system.Camera!;
        Assert.True(camera.Orthographic);
        Assert.Equal(5f, camera.OrthographicSize);
        Assert.Equal(-50f, camera.Transform.LocalPosition.Z);
        Assert.Equal(-5f, camera.Transform.Position.Y, 4);
        // The view is 17.8 units wide: the camera scrolls between the room's ends.
        Assert.Equal(-18f + system.cameraSize.X / 2f, system.ScrollingListner!.LeftLimit, 3);
        Assert.Equal(18f - system.cameraSize.X / 2f, system.ScrollingListner.RightLimit, 3);

        var ground = system.mainGround!;
        Assert.Contains(ground, system.RegisteredEntities);
        Assert.Equal(-10f, ground.Bottom, 3);
        Assert.Equal(-7.8f, ground.Top, 3);
        Assert.Equal(-10f, ground.bottomLimit, 3);
        Assert.Equal((-18f, 18f), (ground.leftLimit, ground.rightLimit));
        var wall = Assert.Single(system.RegisteredEntities.OfType<IEWall>());
        Assert.Equal(-7.8f, wall.Bottom, 3);
        Assert.True(wall.Transform.Position.Z > ground.Transform.Position.Z, "the wall stands behind the floor");

        var music = system.GetComponent<AudioSource>()!;
        Assert.Equal(scene, music.Clip!.Name);
        Assert.True(music.Loop);
        Assert.Contains(system.RegisteredEntities, e => e is IEGroundSurface and not IEMainGround);
    }

    [Theory]
    [MemberData(nameof(Rooms))]
    public void EveryProp_IsRegistered_AndSettlesOnWhatItStandsOn_WithoutOverlappingAnother(string scene)
    {
        using var room = Enter(scene);
        var props = Props(room);
        Assert.True(props.Count >= 25, $"{scene} has {props.Count} props");
        Assert.All(props, p => Assert.Contains(p, room.System.RegisteredObjects));

        room.Step(30);
        var settled = props.ToDictionary(p => p, p => p.Position);
        room.Step(90);

        var ground = room.System.mainGround!;
        var slots = room.System.SceneObject.GetComponentsInChildren<Transform>(true).Where(t => t.Name == "Slot").ToList();
        foreach (var p in props)
        {
            Assert.True(Vector3.Distance(settled[p], p.Position) < 1e-3f, $"{p.Name} still moves");
            Assert.True(p.Bottom >= ground.Bottom - 1e-3f, $"{p.Name} fell below the floor");
            Assert.True(StandsOn(p, ground, slots, out var on), $"{p.Name} floats or sinks at y {p.Bottom:0.###} ({on})");
        }
        for (int i = 0; i < props.Count; i++)
            for (int j = i + 1; j < props.Count; j++)
                Assert.False(props[i].IsOverlapAABB(props[j]), $"{props[i].Name} overlaps {props[j].Name}");
    }

    /// <summary>Whether the prop's lower edge is where what holds it stands things.</summary>
    private static bool StandsOn(IObject p, IEMainGround ground, List<Transform> slots, out string on)
    {
        const float Tolerance = 0.01f;
        switch (p.Parent)
        {
            case IETableTop top:
                on = top.Name;
                return MathF.Abs(p.Bottom - top.Bottom) < Tolerance;
            case IEShelf shelf:
                // The shelf's box starts just under its board: a prop set a hair low stays there.
                on = shelf.Name;
                return p.Bottom <= shelf.Transform.Position.Y + shelf.baseLine + Tolerance && p.Bottom >= shelf.Bottom - Tolerance;
            case IEGroundSurface surface and not IEGround:
                on = surface.Name;
                return MathF.Abs(p.Bottom - (surface.Top + surface.localY)) < Tolerance;
            case null:
                on = "the floor or a container";
                if (p.Bottom >= ground.Bottom && p.Bottom <= ground.Top + Tolerance) return true;
                // A container of the second pass holds things at its slot, between its back and front pictures.
                return slots.Any(s => MathF.Abs(s.Position.Y - p.Bottom) < Tolerance && MathF.Abs(s.Position.X - p.Transform.Position.X) < 0.8f);
            default:
                on = p.Parent.Name;
                return false;
        }
    }

    public static TheoryData<string, string, float, float> KitchenDrops() => new()
    {
        // prop, the surface (a path below the room), where it is let go: x from the surface's middle, and its lower
        // edge relative to where the surface stands things (below the table's top, above the shelf's board)
        { "carrot", "DiningSet/Table/TableTop", 0.4f, -0.1f },
        { "corn", "WallShelfRight/Board", 1.05f, 0.3f },
        { "potato", "Stove/Hob", 0f, 0.1f },
    };

    [Theory]
    [MemberData(nameof(KitchenDrops))]
    public void APropDraggedOntoKitchenFurniture_StaysOnIt(string name, string surfacePath, float along, float above)
    {
        using var room = Enter("Kitchen_Mrg");
        var prop = room.Object(name);
        var surface = room.System.Transform.Find(surfacePath)!.SceneObject.GetComponent<IEGroundSurface>()!;
        float standing = surface switch
        {
            IETableTop t => t.Bottom,
            IEShelf s => s.Transform.Position.Y + s.baseLine,
            _ => surface.Top + surface.localY,
        };
        float targetX = surface.Transform.Position.X + along;
        PanTo(room, (prop.Transform.Position.X + targetX) / 2f);

        var touch = RoomFixture.Middle(prop);
        // The prop follows the finger and rises 1.1 above it after a short hold.
        float fingerY = standing + above + (touch.Y - prop.Bottom) - 1.1f;
        room.Drag(touch, new Vector2(targetX, fingerY), frames: 30, holdFrames: 60);
        room.Step(120);

        Assert.Same(surface, prop.Parent);
        Assert.Equal(standing, prop.Bottom, 0.01f);
        Assert.Equal(targetX, prop.Transform.Position.X, 0.1f);
        Assert.Contains(room.Host.Log.Entries, e => e.Message.StartsWith(name + " handled By " + surface.Name, StringComparison.Ordinal));
    }

    /// <summary>Drags the empty wall until the camera is centred on <paramref name="x"/>, and lets it come to rest.</summary>
    private static void PanTo(RoomFixture room, float x)
    {
        var start = new Vector2(960f, 130f);
        float pixels = (x - room.Camera.Transform.Position.X) * 1080f / 10f;
        room.Host.PointerDown(0, start);
        room.Step();
        for (int i = 1; i <= 10; i++)
        {
            room.Host.PointerMove(0, start - new Vector2(pixels * i / 10f, 0f));
            room.Step();
        }
        room.Step(12);
        room.Host.PointerUp(0, start - new Vector2(pixels, 0f));
        room.Step(5);
        Assert.Equal(x, room.Camera.Transform.Position.X, 0.05f);
    }

    [Theory]
    [MemberData(nameof(Rooms))]
    public void TheHomeScreen_OpensEachRoomAsAReadyMadeRoomOfMarigolds_InPlayMode(string scene)
    {
        using var host = new HeadlessHost();
        new RoomcraftBoot().Boot(host.Engine, new LaunchOptions());
        bool Arrived(string name) => host.Engine.Scenes.ActiveScene.Name == name && SceneBuilder.Instance is { currentConfigData: not null, currGO: null };
        Assert.True(StepUntil(host, () => Arrived("HomeScreen")));

        var menu = SceneObject.FindObjectOfType<HomeScreenMenu>()!;
        var names = menu.buttons.Select(b => b.Name).ToList();
        // The three rooms in this order, whatever else the menu offers.
        Assert.Equal(RoomNames, names.Where(RoomNames.Contains));
        var button = menu.buttons[names.IndexOf(scene)];
        Assert.Equal(scene[..scene.IndexOf('_', StringComparison.Ordinal)], button.GetComponentInChildren<Text>()!.Value);

        host.Tap(CentreOf(button));
        Assert.True(StepUntil(host, () => Arrived(scene)));

        var record = SceneBuilder.Instance!.currentConfigData!;
        Assert.Equal(TownType.PremadeTown, MB_JSONHelper.GetSlotID(record));
        Assert.Equal(TownType.PremadeTown + scene, MB_JSONHelper.GetSceneIDName(record));
        Assert.Equal(Enum.Parse<IslandNames>(scene), MB_JSONHelper.GetWorldName(record));
        Assert.Equal(TownNames.Marigolds, MB_JSONHelper.GetTownName(record));
        Assert.Equal(GameManager.SceneType.GAME_SCENE, MB_JSONHelper.GetNextSceneType(record));
        Assert.True(record[MB_JSONHelper.PLAY_MODE].AsBool);

        var system = SceneBuilder.Instance.sceneDelegate.iSystem!;
        Assert.Equal(scene, system.Name);
        Assert.Equal(TownType.PremadeTown + scene, system.sceneId);
        Assert.Equal("PR", system.townMode);
        Assert.True(StepUntil(host, () => system.IsPlayMode));
        Assert.True(system.GetComponent<AudioSource>()!.IsPlaying);

        host.KeyPress(Key.Escape);
        Assert.True(StepUntil(host, () => Arrived("HomeScreen")));
        Assert.DoesNotContain(host.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    private static bool StepUntil(HeadlessHost host, Func<bool> done, int maxFrames = 1200)
    {
        for (int i = 0; i < maxFrames && !done(); i++) host.Step();
        return done();
    }

    private static Vector2 CentreOf(Component ui)
    {
        var corners = new Vector3[4];
        ui.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
    }

    [Fact]
    public void EverySoundOfTheRooms_HasAClipInTheSoundTable()
    {
        using var room = Enter("Kitchen_Mrg");
        var packs = room.Engine.Service<AssetPacks>();
        var table = packs.Load<SoundDataScriptable>("data/SoundTable")!;

        Assert.All(table.soundData, row => Assert.NotNull(packs.Load<AudioClip>(row.clipPath)));
        var keys = table.soundData.Select(r => r.clipName).ToHashSet();
        Assert.Equal(table.soundData.Count, keys.Count);
        // Every sound made for the rooms, and every name the built code plays: the objects' pick and drop sounds (the
        // props of the pack) and the room creator's trash.
        var made = packs.Open("core")!.Catalogue.Where(a => a.Kind == AssetKinds.Audio && a.Path.StartsWith("sounds/", StringComparison.Ordinal));
        Assert.All(made, a => Assert.Contains(a.Name, keys));
        var marigolds = packs.Open("marigolds")!;
        var objects = marigolds.Catalogue.Where(a => a.Kind == AssetKinds.Template)
            .Select(a => marigolds.Load<Template>(a.Path)!.Root.GetComponent<IObject>()).OfType<IObject>().ToList();
        Assert.True(objects.Count >= 76);
        Assert.All(objects, o => Assert.Contains(o.pickSound, keys));
        Assert.All(objects, o => Assert.Contains(o.dropSound, keys));
        Assert.Contains(new SceneObject("Trash").AddComponent<Roomcraft.RoomCreator.IETrash>().trashVisibleSound, keys);
    }
}
