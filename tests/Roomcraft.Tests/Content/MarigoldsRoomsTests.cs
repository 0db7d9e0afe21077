using System.Numerics;
using Roomcraft.Boot;
using Roomcraft.Characters;
using Roomcraft.Core.Entities;
using Roomcraft.Core.Systems;
using Roomcraft.Core;
using Roomcraft.Engine.UI;
using Roomcraft.Engine;
using Roomcraft.Objects.Holders;
using Roomcraft.Objects.Liquids;
using Roomcraft.Tests.Support;
using Roomcraft.UI.Screens;

namespace Roomcraft.Tests.Content;

/// <summary>
/// The Marigolds rooms with the real packs on the headless engine: what each room is made of, how the props of its
/// shipped document settle when it is entered, a drag onto its furniture, what stays where it was put when the room is
/// left and entered again, the home screen's buttons that open them, and their sounds. A room spans x −18 … 18 and
/// y −10 … 0 (its root stands at y −5); the floor's top, where things stand, is at y −7.8.
/// </summary>
public sealed class MarigoldsRoomsTests
{
    private static readonly string[] RoomNames = ["Kitchen_Mrg", "Bedroom_Mrg", "Hall_Mrg"];

    public static TheoryData<string> Rooms => new(RoomNames);

    /// <summary>The room as the home screen opens it (play mode), to the end of entering: its shipped props are all made.</summary>
    private static RoomFixture Enter(string scene)
    {
        var room = new RoomFixture(scene, TownType.PremadeTown + scene, MB_JSONHelper.PLAY_MODE);
        Assert.True(room.StepUntil(() => room.Enter.IsDone), $"entering {scene} did not end");
        return room;
    }

    private static List<IObject> Props(RoomFixture room) => Props(room.System);

    /// <summary>
    /// The room's loose things: every object but the furniture (wrappers, seats, baskets), the scroller and what is fixed
    /// in the room (the sun and moon, switches, ceiling lamps, pin boards).
    /// </summary>
    private static List<IObject> Props(InteractiveSystem system) =>
        system.SceneObject.GetComponentsInChildren<IObject>(true).Where(o => o is not (IOScrollingObject or IOWrapper or IOChair or IOContainer) && !o.IsStatic).ToList();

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
        foreach (var p in props)
        {
            Assert.True(Vector3.Distance(settled[p], p.Position) < 1e-3f, $"{p.Name} still moves");
            Assert.True(p.Bottom >= ground.Bottom - 1e-3f, $"{p.Name} fell below the floor");
            Assert.True(StandsOn(p, ground, out var on), $"{p.Name} floats or sinks at y {p.Bottom:0.###} ({on})");
        }
        // A pile's items overlap a little where they lie on each other.
        for (int i = 0; i < props.Count; i++)
            for (int j = i + 1; j < props.Count; j++)
                if (!ReferenceEquals(props[i].Parent, props[j]) && !ReferenceEquals(props[j].Parent, props[i]))
                    Assert.False(props[i].IsOverlapAABB(props[j]), $"{props[i].Name} overlaps {props[j].Name}");
    }

    /// <summary>Whether the prop's lower edge is where what holds it stands things.</summary>
    private static bool StandsOn(IObject p, IEMainGround ground, out string on)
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
            case IOStack below:
                on = below.Name;
                return MathF.Abs(p.Bottom - (below.Transform.Position.Y + below.stackLine)) < Tolerance;
            case IEHeadWearHanger peg:
                on = peg.Name;
                return MathF.Abs(p.Transform.Position.Y - peg.Transform.TransformPoint(peg.hangPoint).Y) < Tolerance;
            case IEHangerBase hanger:
                on = hanger.Name;
                return MathF.Abs(p.Top - hanger.Transform.TransformPoint(hanger.hangPoint).Y) < Tolerance;
            case IObjectHolder holder:
                on = holder.Name;
                return MathF.Abs((holder.setAtTop ? p.Top : p.Bottom) - holder.Transform.TransformPoint(holder.holdPoint).Y) < Tolerance;
            case IOStickyBoard board:
                on = board.Name;
                return p.Left >= board.Left - Tolerance && p.Right <= board.Right + Tolerance && p.Bottom >= board.Bottom - Tolerance && p.Top <= board.Top + Tolerance;
            case IOContainer container:
                // A basket holds things at its slot, between its back and front pictures.
                on = container.Name;
                return MathF.Abs(container.Slot.Position.Y - p.Bottom) < Tolerance && MathF.Abs(container.Slot.Position.X - p.Transform.Position.X) < 0.8f;
            case null:
                on = "the floor";
                return p.Bottom >= ground.Bottom && p.Bottom <= ground.Top + Tolerance;
            default:
                on = p.Parent.Name;
                return false;
        }
    }

    public static TheoryData<string, string, float, float> KitchenDrops() => new()
    {
        // prop, the surface (a path below the room), where it is let go: x from the surface's middle, and its lower
        // edge relative to where the surface stands things (below the table's top, above the shelf's board)
        { "carrot", "DiningSet/TableTop", 0.4f, -0.1f },
        { "corn", "WallShelfRight/Board", 1.05f, 0.3f },
        { "teapot", "Stove/Hob", 0f, 0.1f }, // between the pan and the pot: no food, so nothing is cooked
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

    private static bool StepUntil(HeadlessHost host, Func<bool> done, int maxFrames = 1200) => host.StepUntil(done, maxFrames);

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

    // ---- the shipped documents and what the rooms keep ----------------------------------------------------------------

    /// <summary>Every template path the room's shipped document makes, at every depth, once per object.</summary>
    private static List<string> ShippedTemplates(string scene)
    {
        var file = Path.Combine(AppContext.BaseDirectory, "StreamingAssets", "Storage", TownType.PremadeTown + scene + ".json");
        var paths = new List<string>();
        void Walk(JSONNode node)
        {
            if (node.IsObject && node.HasKey("guid")) paths.Add(node["path"].Value);
            foreach (var child in node.Children) Walk(child);
        }
        Walk(JSONNode.Parse(File.ReadAllText(file)));
        return paths;
    }

    [Theory]
    [MemberData(nameof(Rooms))]
    public void TheFirstVisit_MakesEveryObjectOfTheShippedDocument_FromItsTemplate(string scene)
    {
        var shipped = ShippedTemplates(scene);
        using var room = Enter(scene);

        var made = room.System.SceneObject.GetComponentsInChildren<IObject>(true)
            .Where(o => !string.IsNullOrEmpty(o.PrefabGuid)).Select(o => o.AssetPath).Order(StringComparer.Ordinal);
        Assert.True(shipped.Count >= 25, $"{scene} ships {shipped.Count} objects");
        Assert.Equal(shipped.Order(StringComparer.Ordinal), made);
        Assert.All(Props(room), p => Assert.False(string.IsNullOrEmpty(p.PrefabGuid), $"{p.Name} belongs to the scene and would not be saved"));
        Assert.DoesNotContain(room.Host.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    public static TheoryData<string, string, string, string> Drops() => new()
    {
        // room, prop, the holder it is dropped on (a path below the room root), what the holder has once it settled
        { "Kitchen_Mrg", "corn", "DiningSet/TableTop", "corn" },
        { "Kitchen_Mrg", "potato", "DiningSet/ChairLeft", "potato" },
        { "Kitchen_Mrg", "glass", "WaterDispenser/Tray", "glass" },
        { "Bedroom_Mrg", "socks", "BedSet/BedsideTop", "socks" },
        { "Bedroom_Mrg", "drum", "toy-basket", "drum" },
        { "Bedroom_Mrg", "magic-wand", "WallShelfRight/Board", "magic-wand" },
        { "Hall_Mrg", "sun-hat", "CoffeeTable/CoffeeTop", "sun-hat" },
        { "Hall_Mrg", "tulip", "storage-box", "tulip" },
        { "Hall_Mrg", "rose", "Sofa/SeatTop", "rose" },
        { "Bedroom_Mrg", "towel-blue", "TowelRack/Hook2", "towel-blue" },
        { "Hall_Mrg", "cap", "CoatRack/HatHookRight", "cap" },
        { "Hall_Mrg", "note-pink", "pin-board", "note-pink" },
        { "Kitchen_Mrg", "plate", "WallShelfPlates/Board/plate-stand", "plate" },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void APropDroppedOnAHolder_IsThereAgain_AfterLeavingAndEntering_AndAfterTheAppStartsAgain(string scene, string name, string holderPath, string held)
    {
        using var visit = new Visit(scene);
        visit.Enter();
        var holder = visit.Holder(holderPath);
        Drop(visit, visit.Object(name), holder);
        var placed = visit.Object(held);
        Assert.Same(holder, placed.Parent);
        var local = placed.LocalPosition;
        var others = Placement(visit.System);

        visit.Leave();
        visit.Enter();
        AssertPlaced(visit, held, holderPath, local);
        AssertSamePlacement(others, Placement(visit.System));

        visit.Leave();
        using var again = visit.Restart();
        again.Enter();
        AssertPlaced(again, held, holderPath, local);
        AssertSamePlacement(others, Placement(again.System));
        Assert.DoesNotContain(again.Host.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    private static void AssertPlaced(Visit visit, string prop, string holderPath, Vector3 local)
    {
        var placed = visit.Object(prop);
        Assert.Same(visit.Holder(holderPath), placed.Parent);
        Assert.True(Vector3.Distance(local, placed.LocalPosition) < 0.02f, $"{prop} at {placed.LocalPosition}, was at {local}");
    }

    /// <summary>Where each object of the room stands: its holder's name and its position there, by object name.</summary>
    /// <summary>The same props at the same places; the message names each one that differs.</summary>
    private static void AssertSamePlacement(SortedDictionary<string, string> expected, SortedDictionary<string, string> actual)
    {
        var differ = expected.Keys.Union(actual.Keys)
            .Where(k => expected.GetValueOrDefault(k) != actual.GetValueOrDefault(k))
            .Select(k => $"{k}: {expected.GetValueOrDefault(k) ?? "none"} -> {actual.GetValueOrDefault(k) ?? "none"}");
        Assert.Empty(differ);
    }

    private static SortedDictionary<string, string> Placement(InteractiveSystem system)
    {
        var result = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var o in Props(system))
        {
            var p = o.Transform.Position;
            result[o.Name] = $"{o.Parent?.Name ?? "floor"} {p.X:0.00} {p.Y:0.00}";
        }
        return result;
    }

    /// <summary>Lets go of the prop just above where the holder keeps things, over its middle, as a finger drop ends.</summary>
    private static void Drop(Visit visit, IObject prop, IEntity holder, int settleFrames = 90)
    {
        float standing = holder switch
        {
            IETableTop t => t.Bottom,
            IEShelf s => s.Transform.Position.Y + s.baseLine,
            IEGroundSurface g => g.Top + g.localY,
            IOContainer c => c.Slot.Position.Y,
            IOChair c => c.Transform.Position.Y + c.chairBaseLine,
            IObjectHolder h => h.Transform.TransformPoint(h.holdPoint).Y - 0.2f, // over the holder, not above it
            // Hangers and boards: the prop's middle over theirs.
            IEHangerBase or IOStickyBoard => (holder.Top + holder.Bottom - prop.Height) / 2f - 0.1f,
            _ => holder.Bottom,
        };
        float x = (holder.Left + holder.Right) / 2f;
        var p = prop.Transform.Position;
        prop.Transform.Position = new Vector3(x, standing + 0.1f + (p.Y - prop.Bottom), InteractiveSystem.DRAG_Z_ORDER);
        prop.OnReleased();
        visit.Step(settleFrames);
    }

    [Fact]
    public void AShirtHungInTheWardrobe_HangsThereBehindItsClosedDoor_AfterLeavingAndAfterTheAppStartsAgain()
    {
        using var visit = new Visit("Bedroom_Mrg");
        visit.Enter();
        var door = (IOSimple)visit.Holder("Wardrobe/DoorLeft");
        var hanger = (IEHangerBase)visit.Holder("Wardrobe/Hanger2");
        Assert.Equal("blouse", hanger.child?.Name);
        Assert.False(hanger.MainCollider!.Enabled, "the closed door keeps the rail out of reach");

        door.OnTap(RoomFixture.Middle(door), 0);
        visit.Step(60);
        var blouse = hanger.child!;
        Drop(visit, blouse, visit.Holder("BedSet/BedsideTop"));
        Assert.Null(hanger.child);
        var shirt = (BodyWear)visit.Object("t-shirt");
        Drop(visit, shirt, hanger);
        Assert.Same(hanger, shirt.Parent);
        Assert.True(shirt.IsHanged);
        var hung = shirt.LocalPosition;
        door.OnTap(RoomFixture.Middle(door), 0);
        visit.Step(60);

        visit.Leave();
        using var again = visit.Restart();
        again.Enter();
        var back = (BodyWear)again.Object("t-shirt");
        Assert.Same(again.Holder("Wardrobe/Hanger2"), back.Parent);
        Assert.True(back.IsHanged);
        Assert.True(Vector3.Distance(hung, back.LocalPosition) < 0.02f, $"hangs at {back.LocalPosition}, was at {hung}");
        Assert.False(back.TouchCollider!.Enabled, "what hangs behind the closed door takes no touch");
        Assert.Equal("BedsideTop", again.Object("blouse").Parent?.Name);
        Assert.DoesNotContain(again.Host.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void TheDispenser_FillsTheGlassOnItsTray_WithItsStreamShowing_AndTheGlassKeepsItsWaterThroughAReturn()
    {
        using var visit = new Visit("Kitchen_Mrg");
        visit.Enter();
        var dispenser = (IELiquidDispenser)visit.Holder("WaterDispenser/Tray");
        var stream = dispenser.Transform.Find("WaterStream")!.SceneObject;
        var glass = (IOGlass)visit.Object("glass");
        Assert.True(glass.IsCarrierEmpty());
        Assert.False(stream.ActiveSelf);

        Drop(visit, glass, dispenser, settleFrames: 10);

        Assert.Same(dispenser, glass.Parent);
        Assert.Equal(dispenser.Transform.Position.Y, glass.Bottom, 0.01f);
        Assert.True(visit.StepUntil(() => stream.ActiveSelf, 60), "the stream never showed");
        Assert.True(visit.StepUntil(() => glass.IsCarrierFull() || MathF.Abs(glass.GetFilledValue() - 1f) < 0.01f, 180));
        Assert.Equal(dispenser.liquidColor, glass.GetLiquidColor());
        Assert.True(visit.StepUntil(() => !stream.ActiveSelf, 30), "the stream kept running");

        // The glass stays itself, with its own template, and its record keeps its water.
        visit.Step(30);
        Assert.Same(glass, dispenser.childEntity);
        Assert.Equal("templates/props/kitchenware/glass", glass.AssetPath);
        var water = dispenser.liquidColor;
        visit.Leave();
        visit.Enter();
        var back = (IOGlass)visit.Object("glass");
        Assert.Same(visit.Holder("WaterDispenser/Tray"), back.Parent);
        Assert.True(back.IsCarrierFull());
        Assert.Equal((water.R, water.G, water.B), (back.GetLiquidColor().R, back.GetLiquidColor().G, back.GetLiquidColor().B));
        Assert.Single(visit.System.SceneObject.GetComponentsInChildren<IOGlass>(), g => g.Name == "glass");
    }

    [Fact]
    public void TheHolders_AreTheKindsTheirFurnitureNeeds()
    {
        using (var kitchen = Enter("Kitchen_Mrg"))
        {
            var set = kitchen.Find<IOWrapper>("DiningSet");
            Assert.Equal(["ChairLeft", "ChairRight", "TableTop"], set.entities.Select(e => e.Name));
            Assert.Equal(0.084f, kitchen.Find<IOChair>("ChairLeft").restPoint.X, 4);
            Assert.Equal(-0.084f, kitchen.Find<IOChair>("ChairRight").restPoint.X, 4);
            Assert.Equal(9, kitchen.System.gameplay.sceneItems.Length);
            Assert.All(kitchen.System.gameplay.sceneItems, i => Assert.IsType<IOWrapper>(i));
            // The plate and knife holders wait on their shelf for what fits them.
            var holders = kitchen.System.SceneObject.GetComponentsInChildren<IObjectHolder>();
            Assert.Equal([ID.HoverID.Plate, ID.HoverID.Knife], holders.Select(h => h.holderType).Order());
            Assert.All(holders, h => Assert.Equal("WallShelfPlates/Board", h.Parent!.Transform.Parent!.Name + "/" + h.Parent.Name));
        }
        using (var bedroom = Enter("Bedroom_Mrg"))
        {
            var bed = bedroom.Find<IEBed>("Bed");
            Assert.Contains(bed, bedroom.System.RegisteredEntities);
            Assert.Equal(new Vector3(-1.224f, 1.44f, -0.1f), bed.sleepPoint);
            // The set lists (and saves) the tops of its bedside table and of its bed itself.
            Assert.Equal(["Bed", "BedsideTop", "BedsideShelf", "BlanketTop", "PillowTop", "Headboard", "Footboard"],
                bedroom.Find<IOWrapper>("BedSet").entities.Select(e => e.SceneObject.Name));
            // The rooms have no characters yet: the bed waits for its first sleeper.
            Assert.Empty(bedroom.System.SceneObject.GetComponentsInChildren<Roomcraft.Characters.CharacterBehaviour>(true));
            // Clothes hang on the wardrobe's rail, towels on the rack: each hanger a piece that saves with its furniture.
            Assert.Equal(["Hanger1", "Hanger2"], bedroom.Find<IOWrapper>("Wardrobe").entities.OfType<IEBodywearHanger>().Select(h => h.Name));
            Assert.Equal(2, bedroom.Find<IOWrapper>("TowelRack").entities.OfType<IETowelHanger>().Count());
            Assert.All(bedroom.System.SceneObject.GetComponentsInChildren<IEHangerBase>(), h => Assert.Contains(h, bedroom.System.RegisteredEntities));
            var area = bedroom.Find<IEObstructArea>("DoorArea");
            Assert.True(area.handleLeft && area.handleRight);
        }
        using (var hall = Enter("Hall_Mrg"))
        {
            var seats = hall.Find<IOWrapper>("Sofa").entities.OfType<IOChair>().ToList();
            Assert.Equal(3, seats.Count);
            Assert.All(seats, s => Assert.True(s.characterOnly && s.isStatic && !s.obstructHandle));
            var rack = hall.Find<IOWrapper>("CoatRack").entities;
            Assert.Equal((2, 2), (rack.OfType<IEHeadWearHanger>().Count(), rack.OfType<IEBodywearHanger>().Count()));
            var box = hall.Find<IOBasket>("storage-box");
            Assert.Equal(["scarf", "boot"], box.child.Select(c => c.Name));
        }
    }

    /// <summary>
    /// One Marigolds room on a headless engine with a data folder of its own, entered and left as the scene loader
    /// does (play mode, as a ready-made room); <see cref="Restart"/> starts the app again on the same folder.
    /// </summary>
    private sealed class Visit : RoomHost
    {
        private readonly string scene;
        private bool ownsFolder;

        public Visit(string scene, string? folder = null)
            : base(new HeadlessHost(folder ?? Path.Combine(Path.GetTempPath(), "roomcraft-marigolds-" + Guid.NewGuid().ToString("N"))))
        {
            this.scene = scene;
            ownsFolder = folder == null;
        }

        public void Enter()
        {
            var op = Host.Engine.Scenes.LoadSceneAsync(scene)!;
            Assert.True(StepUntil(() => op.IsDone, 10));
            var loaded = Host.Engine.Scenes.GetSceneByName(scene)!;
            Host.Engine.Scenes.SetActiveScene(loaded);
            System = loaded.GetRootObjects().Select(r => r.GetComponentInChildren<InteractiveSystem>(true)).First(s => s != null)!;
            var config = new JSONObject();
            MB_JSONHelper.SetSlotID(config, TownType.PremadeTown);
            MB_JSONHelper.SetSceneIDName(config, TownType.PremadeTown + scene);
            config[MB_JSONHelper.PLAY_MODE] = true;
            var entering = Host.Engine.Routines.StartUnhosted(System.OnSceneLoaded(config));
            Assert.True(StepUntil(() => entering.IsDone), "entering did not end");
            Step(30);
        }

        public void Leave()
        {
            var leaving = Host.Engine.Routines.StartUnhosted(System.OnSceneUnload());
            Assert.True(StepUntil(() => leaving.IsDone), "leaving did not end");
            var op = Host.Engine.Scenes.UnloadSceneAsync(scene);
            StepUntil(() => op == null || op.IsDone, 10);
        }

        public Visit Restart()
        {
            ownsFolder = false;
            Host.Dispose();
            return new Visit(scene, Host.DataFolder) { ownsFolder = true };
        }

        public new IObject Object(string name) =>
            Assert.Single(System.SceneObject.GetComponentsInChildren<IObject>(true), o => o.Name == name);

        public IEntity Holder(string path) =>
            (System.Transform.Find(path) ?? throw new InvalidOperationException($"No {path} in {scene}.")).SceneObject.GetComponent<IEntity>()!;

        public override void Dispose()
        {
            Host.Dispose();
            if (ownsFolder && Directory.Exists(Host.DataFolder)) Directory.Delete(Host.DataFolder, recursive: true);
        }
    }
}
