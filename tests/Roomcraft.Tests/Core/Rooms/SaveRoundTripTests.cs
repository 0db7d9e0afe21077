using System.Collections;
using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Core.Systems;
using Roomcraft.Engine;
using Roomcraft.Objects;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Core.Rooms;

/// <summary>
/// Each saver of the room's furniture, through the room: furniture is made from its template (as the creator palette
/// and the rebuild make it) on the free floor of the living room, things are dropped onto it, the room is left (its
/// document written), its scene goes, and the room is entered again and rebuilt from the document. Every object made
/// from a template must come back on the same holder, at the same place and scale, and none twice.
/// </summary>
public sealed class SaveRoundTripTests
{
    private const string Apple = "templates/things/apple";
    private const string Cup = "templates/things/cup";
    private const string Book = "templates/things/book";
    private const string Glass = "templates/things/glass";
    private const string Pillow = "templates/things/pillow";
    private const string Picture = "templates/things/picture";
    private const string Basket = "templates/furniture/basket";
    private const string ToyBox = "templates/furniture/toybox";
    private const string Desk = "templates/furniture/desk";
    private const string Tray = "templates/furniture/tray";
    private const string BedFrame = "templates/furniture/bed-frame";
    private const string DrinksStand = "templates/furniture/drinks-stand";
    private const string Bookcase = "templates/furniture/bookcase";
    private const string NurseryCorner = "templates/furniture/nursery-corner";

    /// <summary>Free floor of the living room, right of its own furniture.</summary>
    private const float X = 16f;

    /// <summary>
    /// A case: the furniture the player puts into the room while decorating it (create mode), the things then dropped
    /// onto it, and what the document must hold for them.
    /// </summary>
    private sealed record RoundTrip(Action<SavedRoom> Furnish, Action<SavedRoom> Place, Action<JSONNode> Saved);

    private static readonly Dictionary<string, RoundTrip> Trips = new()
    {
        // The wall saves nothing: the rebuild's release hangs the picture on it again.
        ["a picture hung on the back wall"] = new(
            _ => { },
            r => r.Drop(Picture, new Vector3(X, -4f, 0f)),
            d => Assert.Equal("picture", Item(d, "picture")["name"].Value)),

        // A container keeps each held object's scale.
        ["a toy box holding an apple and a pillow shrunk to fit"] = new(
            r => r.Drop(ToyBox, new Vector3(X, -9.5f, 1.2f)),
            r =>
            {
                r.Drop(Apple, new Vector3(X - 0.3f, -9.1f, 0f));
                r.Drop(Pillow, new Vector3(X + 0.2f, -9.1f, 0f));
            },
            d =>
            {
                var box = Item(d, "toybox");
                Assert.Equal(["apple", "pillow"], Names(box["children"]));
                Assert.Equal(1f / (2f / 1.4f) - 0.125f, box["children"][1]["scale"].ReadVector3().X, 3);
            }),

        // A container inside a container: the inner one's objects are nested in its own record.
        ["a toy box holding a basket that holds an apple"] = new(
            r =>
            {
                r.Drop(ToyBox, new Vector3(X, -9.5f, 1.2f));
                r.Drop(Basket, new Vector3(X, -9.2f, 0f));
            },
            r => r.Drop(Apple, new Vector3(X, -8.9f, 0f)),
            d =>
            {
                var basket = Assert.Single(Item(d, "toybox")["children"].Children);
                Assert.Equal("basket", basket["name"].Value);
                Assert.Equal(["apple"], Names(basket["children"]));
            }),

        // The wrapper keeps one place per piece: the table's, then JSON null for the empty chair.
        ["a desk with a cup on its top and nobody on its chair"] = new(
            r => r.Drop(Desk, new Vector3(X, -9.4f, 1f)),
            r => r.Drop(Cup, new Vector3(X - 0.5f, -7.4f, 0f)),
            d =>
            {
                var pieces = Item(d, "Desk")["children"];
                Assert.Equal(2, pieces.Count);
                Assert.Equal(["cup"], Names(pieces[0]["children"][0]["children"]));
                Assert.True(pieces[1].IsNull);
            }),

        // The chair saves only its sitter; the table, with nothing on it, still has its place.
        ["a desk with an apple on its chair"] = new(
            r => r.Drop(Desk, new Vector3(X, -9.4f, 1f)),
            r => r.Drop(Apple, new Vector3(X + 2.6f, -8.6f, 0f)),
            d =>
            {
                var pieces = Item(d, "Desk")["children"];
                Assert.Empty(pieces[0]["children"][0]["children"].Children);
                Assert.Equal(["child"], pieces[1].Keys.ToArray());
                Assert.Equal("apple", pieces[1]["child"]["name"].Value);
            }),

        // Three holders deep: the desk's table top, a tray on it, the tray's top, an apple.
        ["a desk holding a tray that holds an apple"] = new(
            r => r.Drop(Desk, new Vector3(X, -9.4f, 1f)),
            r =>
            {
                r.Drop(Tray, new Vector3(X - 0.5f, -7.4f, 0f));
                r.Drop(Apple, new Vector3(X - 0.5f, -6.8f, 0f));
            },
            d =>
            {
                var tray = Assert.Single(Item(d, "Desk")["children"][0]["children"][0]["children"].Children);
                Assert.Equal("tray", tray["name"].Value);
                Assert.Equal(["apple"], Names(tray["children"][0]["children"]));
            }),

        // A gap before a piece that saves: the seat's record must stay second, or the bed would be handed it.
        ["a nursery corner with nobody in its bed and an apple on its seat"] = new(
            r => r.Drop(NurseryCorner, new Vector3(X, -9.6f, 0.667f)),
            r => r.Drop(Apple, new Vector3(X + 2.6f, -8.8f, 0f)),
            d =>
            {
                var pieces = Item(d, "NurseryCorner")["children"];
                Assert.Equal(2, pieces.Count);
                Assert.True(pieces[0].IsNull);
                Assert.Equal("apple", pieces[1]["child"]["name"].Value);
            }),

        // An advanced object on the floor keeps its surface's load in its own "children".
        ["a tray on the floor with a cup on its top"] = new(
            r => r.Drop(Tray, new Vector3(X, -9.6f, 0f)),
            r => r.Drop(Cup, new Vector3(X + 0.3f, -9.05f, 0f)),
            d => Assert.Equal(["cup"], Names(Item(d, "tray")["children"][0]["children"]))),

        // The bed saves nothing of its own (sleepers are the characters' records): its frame keeps a null for it.
        ["a bed frame with its bed empty"] = new(
            r => r.Drop(BedFrame, new Vector3(X, -9.6f, 0.667f)),
            _ => { },
            d => Assert.True(Assert.Single(Item(d, "BedFrame")["children"].Children).IsNull)),

        // The dispenser saves its glass as "child".
        ["a drinks stand with a glass on its dispenser"] = new(
            r => r.Drop(DrinksStand, new Vector3(X, -9.4f, 1.5f)),
            r => r.Drop(Glass, new Vector3(X, -8.9f, 0f)),
            d => Assert.Equal("glass", Item(d, "DrinksStand")["children"][0]["child"]["name"].Value)),

        // A shelf saves as a surface: "name" and "children".
        ["a bookcase with a book on its shelf"] = new(
            r => r.Drop(Bookcase, new Vector3(X, -9.4f, 3f)),
            r => r.Drop(Book, new Vector3(X + 0.5f, -6.9f, 0f)),
            d => Assert.Equal(["book"], Names(Item(d, "Bookcase")["children"][0]["children"]))),
    };

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (string trip in Trips.Keys)
        {
            // Decorating again, and playing. A wrapped dispenser is out of the room in create mode, so its glass is
            // put there only in play.
            if (!trip.Contains("dispenser", StringComparison.Ordinal)) data.Add(trip, "createMode");
            data.Add(trip, "playMode");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void WhatStandsOnFurniture_ComesBackOnTheSameHolder_AtTheSamePlace(string trip, string mode)
    {
        var roundTrip = Trips[trip];
        using var room = new SavedRoom();
        room.Enter("createMode");
        roundTrip.Furnish(room);
        room.Leave();
        room.Enter(mode);
        roundTrip.Place(room);
        var before = room.Placements();

        room.Leave();
        roundTrip.Saved(HouseFixture.ReadJson(room.DocumentPath));
        room.Enter(mode);
        room.Step(SavedRoom.SettleFrames);

        SavedRoom.AssertSamePlaces(before, room.Placements());
    }

    private static string[] Names(JSONNode list) => list.Children.Select(c => c["name"].Value).ToArray();

    private static JSONNode Item(JSONNode document, string name) =>
        Assert.Single(document["items"].Children, r => r["name"].Value == name);
}

/// <summary>Where one object made from a template stands: its holders up to the room, its place and its scale.</summary>
internal sealed record Placement(string Holders, string Name, Vector3 Position, Vector3 Scale)
{
    public override string ToString() => $"{Holders}/{Name} at {Position} scale {Scale.X}";
}

/// <summary>
/// A test room (by default the living room, whose desk and basket are scene items) on a headless engine, entered and
/// left as the scene loader does, any number of times, on one data folder. <see cref="Restart"/> gives a new engine on
/// the same folder, as the app closed and started again.
/// </summary>
internal sealed class SavedRoom : RoomHost
{
    public const string LivingRoom = "LivingRoom";

    /// <summary>Long enough for every drop, fall and ease to end.</summary>
    public const int SettleFrames = 90;

    private readonly string folder;
    private bool ownsFolder = true;

    public SavedRoom(string roomId = "custom_rooms/living", string scene = LivingRoom)
        : this(roomId, scene, Path.Combine(Path.GetTempPath(), "roomcraft-saved-" + Guid.NewGuid().ToString("N")))
    {
    }

    private SavedRoom(string roomId, string scene, string folder) : base(new HeadlessHost(folder))
    {
        RoomId = roomId;
        Scene = scene;
        this.folder = folder;
    }

    public string RoomId { get; }

    public string Scene { get; }

    public string DocumentPath => Path.Combine(Host.DataFolder, "Storage", RoomId + ".json");

    /// <summary>
    /// Loads the scene and enters the room in <paramref name="mode"/> ("playMode" or "createMode"), to the end of
    /// entering, with the record the home screen gives: the room's id, its slot and the mode.
    /// </summary>
    public SavedRoom Enter(string mode = "playMode")
    {
        var op = Engine.Scenes.LoadSceneAsync(Scene) ?? throw new InvalidOperationException($"{Scene} is not in the build.");
        for (int i = 0; i < 10 && !op.IsDone; i++) Host.Step();
        var loaded = Engine.Scenes.GetSceneByName(Scene) ?? throw new InvalidOperationException($"{Scene} did not load.");
        Engine.Scenes.SetActiveScene(loaded);
        System = loaded.GetRootObjects().Select(r => r.GetComponentInChildren<InteractiveSystem>(true)).First(s => s != null)!;
        var config = new JSONObject { ["sceneId"] = RoomId, [mode] = true };
        config["slotID"] = RoomId[..(RoomId.IndexOf('/') + 1)];
        var entering = Start(System.OnSceneLoaded(config));
        if (!StepUntil(() => entering.IsDone)) throw new InvalidOperationException($"Entering {Scene} did not end.");
        return this;
    }

    /// <summary>Leaves as the scene loader does: the unload routine to its end, then the scene goes.</summary>
    public void Leave()
    {
        var leaving = Start(System.OnSceneUnload());
        if (!StepUntil(() => leaving.IsDone)) throw new InvalidOperationException($"Leaving {Scene} did not end.");
        var op = Engine.Scenes.UnloadSceneAsync(Scene);
        for (int i = 0; i < 10 && op != null && !op.IsDone; i++) Host.Step();
    }

    /// <summary>The app stops and starts again on the same data folder.</summary>
    public SavedRoom Restart()
    {
        ownsFolder = false;
        Host.Dispose();
        return new SavedRoom(RoomId, Scene, folder);
    }

    public Routine Start(IEnumerator routine) => Engine.Routines.StartUnhosted(routine);

    /// <summary>Makes the object where a finger would let it go, and waits until it has settled.</summary>
    public IObject Drop(string templatePath, Vector3 position)
    {
        var made = Make(templatePath, position);
        Step(SettleFrames);
        return made;
    }

    /// <summary>Every live object of the room made from a template, in a stable order.</summary>
    public Placement[] Placements() =>
        System.SceneObject.GetComponentsInChildren<IObject>()
            .Where(o => !string.IsNullOrEmpty(o.PrefabGuid))
            .Select(o => new Placement(Holders(o.Transform), o.SceneObject.Name, o.Transform.Position, o.Transform.LocalScale))
            .OrderBy(p => p.Holders, StringComparer.Ordinal).ThenBy(p => p.Name, StringComparer.Ordinal).ThenBy(p => p.Position.X)
            .ToArray();

    private string Holders(Transform t)
    {
        var names = new List<string>();
        for (var p = t.Parent; p != null && p != System.Transform; p = p.Parent) names.Add(p.SceneObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>Same objects on the same holders; places within 0.02 and scales within 0.005.</summary>
    public static void AssertSamePlaces(Placement[] before, Placement[] after)
    {
        Assert.Equal(before.Select(p => p.Holders + "/" + p.Name), after.Select(p => p.Holders + "/" + p.Name));
        for (int i = 0; i < before.Length; i++)
        {
            Assert.True(Vector3.Distance(before[i].Position, after[i].Position) < 0.02f, $"{after[i]}, was {before[i]}");
            Assert.True(Vector3.Distance(before[i].Scale, after[i].Scale) < 0.005f, $"{after[i]}, was {before[i]}");
        }
    }

    public override void Dispose()
    {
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
