/*
 * Opens rooms from saved documents that are broken in different ways and checks what is shown,
 * logged and saved again. Whole-document damage is tried on the kitchen, with the text written
 * before the room is entered. Bad records inside a good document are tried on the living room: a
 * first visit saves a real document, the test edits it on disk, and a second visit reads it and,
 * on leaving, writes it again. The last test makes a single scene item throw while its state is
 * read.
 */
using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Core;
using Roomcraft.Engine;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Core.Rooms;

/// <summary>
/// Room documents that are damaged, or that name things whose template the packs do not hold: the room still opens,
/// and nothing the child made is lost to the next save.
/// </summary>
public sealed class DamagedDocumentTests
{
    private const string Kitchen = "Kitchen_Mrg";
    private const string LivingRoom = "premade_rooms/living";
    private static readonly string KitchenId = TownType.PremadeTown + Kitchen;

    /// <summary>
    /// Enters the kitchen in play mode and lets it run 60 frames after entering is done. The
    /// document has to be on disk before the room reads it, hence the beforeEntering callback; null
    /// writes none, which gives the room as shipped. The caller disposes the result.
    /// </summary>
    private static RoomFixture EnterKitchen(string? document)
    {
        var room = new RoomFixture(Kitchen, KitchenId, MB_JSONHelper.PLAY_MODE, beforeEntering: r =>
        {
            if (document != null) r.WriteDocument(KitchenId, document);
        });
        Assert.True(room.StepUntil(() => room.Enter.IsDone), "entering the kitchen did not end");
        room.Step(60);
        return room;
    }

    /// <summary>The names of the things made from templates, sorted.</summary>
    private static string[] Things(RoomHost room) =>
        room.System.SceneObject.GetComponentsInChildren<IObject>().Where(o => !string.IsNullOrEmpty(o.PrefabGuid))
            .Select(o => o.SceneObject.Name).Order(StringComparer.Ordinal).ToArray();

    /// <summary>Every record of a thing made from a template in the document, at any depth.</summary>
    private static IEnumerable<JSONNode> Records(JSONNode node)
    {
        // A match does not end the walk: its children are searched too, so a cup recorded inside a
        // tray's record counts as a second record.
        if (node.IsObject && !string.IsNullOrEmpty(node["guid"].Value)) yield return node;
        if (!node.IsObject && !node.IsArray) yield break;
        foreach (var child in node.Children)
            foreach (var record in Records(child)) yield return record;
    }

    /// <summary>
    /// The cases are text cut off in the middle, items as an object instead of an array, a number
    /// among the items, a null among the items, and an array as the root. A null directly in items
    /// therefore damages the whole document, while a null among a carrier's children is merely
    /// skipped, as a later test shows.
    /// </summary>
    [Theory]
    [InlineData("{\"items\": [{\"guid\": ")]
    [InlineData("{\"items\": {\"apple\": 1}}")]
    [InlineData("{\"items\": [7, {\"name\": \"cup\"}]}")]
    [InlineData("{\"items\": [null]}")]
    [InlineData("[{\"items\": []}]")]
    public void ADamagedDocument_IsKeptAside_AndTheRoomOpensWithItsShippedThings_WhichTheNextSaveKeeps(string text)
    {
        string[] shipped;
        using (var fresh = EnterKitchen(null)) shipped = Things(fresh);

        using var room = EnterKitchen(text);

        Assert.Equal(shipped, Things(room));
        string path = Path.Combine(room.Host.DataFolder, "Storage", KitchenId + ".json");
        Assert.Equal(text, File.ReadAllText(path + StorageManager.CorruptSuffix));
        room.Leave();
        // Checked again after leaving, because that save writes a new document at path and must
        // not touch the copy beside it.
        Assert.Equal(text, File.ReadAllText(path + StorageManager.CorruptSuffix));
        // Counting records at any depth shows that the new document holds as many things as the
        // room shipped with, none dropped or doubled.
        Assert.Equal(shipped.Length, Records(HouseFixture.ReadJson(path)).Count());
    }

    [Fact]
    public void RecordsOfUnknownTemplates_AreWrittenBackUnchanged_AtEveryLevel_AndLoggedOnceEach_WithoutTheRecord()
    {
        using var room = new SavedRoom(LivingRoom);
        room.Enter();
        room.Drop("templates/things/cup", new Vector3(-4.5f, -7.4f, 0f));
        room.Drop("templates/things/apple", new Vector3(4f, -9.1f, 0f));
        var desk = room.Find<IOWrapper>("Desk");
        // The desk's saved children follow the order of its entities, so this index also finds the
        // chair's entry in the document.
        int chair = desk.entities.IndexOf(room.Find<IOChair>("DeskChair"));
        var before = room.Placements();
        room.Leave();

        // D28 pads the number to 28 digits, so each guid is "feed" plus 28 digits, 32 characters,
        // and differs per record; that lets the log be searched for each one. The colour is a
        // marker that must survive in the document but stay out of the log.
        JSONNode Unknown(string name, int n) => new JSONObject
        {
            ["name"] = name,
            ["guid"] = $"feed{n:D28}",
            ["path"] = "templates/gone/" + name,
            ["pos"] = JSONNode.FromVector3(new Vector3(10f, -9f, 0f)),
            ["rot"] = JSONNode.FromQuaternion(Quaternion.Identity),
            ["colour"] = "gold",
        };
        var loose = Unknown("kite", 1);
        var onTheTable = Unknown("vase", 2);
        var onTheChair = Unknown("teddy", 3);
        var inTheBasket = Unknown("marble", 4);
        var document = HouseFixture.ReadJson(room.DocumentPath);
        document["items"].Add(loose);
        TableTop(document).Add(onTheTable);
        // A chair keeps one record under "child", not a list, so its entry is replaced instead of
        // added to.
        document["SceneItems"]["Desk"]["children"][chair] = new JSONObject { ["child"] = onTheChair };
        document["SceneItems"]["Basket"]["children"].Add(inTheBasket);
        File.WriteAllText(room.DocumentPath, document.ToString());
        // Cleared here so that the counts at the end cover the second visit alone, both its
        // entering and its save.
        room.Host.Log.Clear();

        room.Enter();
        room.Step(SavedRoom.SettleFrames);
        SavedRoom.AssertSamePlaces(before, room.Placements());
        room.Leave();

        var saved = HouseFixture.ReadJson(room.DocumentPath);
        // Comparing the text makes this strict: a lost field, a changed number or another key
        // order would fail.
        Assert.Contains(saved["items"].Children, r => r.ToString() == loose.ToString());
        Assert.Contains(TableTop(saved).Children, r => r.ToString() == onTheTable.ToString());
        Assert.Equal(onTheChair.ToString(), saved["SceneItems"]["Desk"]["children"][chair]["child"].ToString());
        Assert.Contains(saved["SceneItems"]["Basket"]["children"].Children, r => r.ToString() == inTheBasket.ToString());
        for (int n = 1; n <= 4; n++)
        {
            string guid = $"feed{n:D28}";
            Assert.Single(room.Host.Log.Entries, e => e.Message.Contains(guid, StringComparison.Ordinal));
        }
        Assert.DoesNotContain(room.Host.Log.Entries, e => e.Message.Contains("gold", StringComparison.Ordinal));
    }

    // The desk's table top: the record named "DeskTop" inside the desk's scene item.
    private static JSONNode TableTop(JSONNode document) => Named(document["SceneItems"]["Desk"], "DeskTop").First()["children"];

    /// <summary>
    /// Yields the node itself before anything below it, and keeps searching beneath a match.
    /// TableTop takes the first hit and throws if there is none.
    /// </summary>
    private static IEnumerable<JSONNode> Named(JSONNode node, string name)
    {
        if (node.IsObject && node["name"].Value == name) yield return node;
        if (!node.IsObject && !node.IsArray) yield break;
        foreach (var child in node.Children)
            foreach (var found in Named(child, name)) yield return found;
    }

    [Fact]
    public void EntriesOfCarriersThatAreNoRecords_AreLoggedAndSkipped_NullsSilently_AndTheRestComesBack()
    {
        using var room = new SavedRoom(LivingRoom);
        room.Enter();
        room.Drop("templates/things/cup", new Vector3(-4.5f, -7.4f, 0f));
        room.Drop("templates/things/apple", new Vector3(4f, -9.1f, 0f));
        var before = room.Placements();
        room.Leave();
        string saved = File.ReadAllText(room.DocumentPath);

        // Each run starts from the text saved by the first visit, not from the file, because
        // leaving rewrites the file. The log lines are collected before leaving, so messages of
        // the save are not among them.
        string[] EnterWith(bool nulls)
        {
            var document = JSONNode.Parse(saved);
            var top = TableTop(document);
            var basket = document["SceneItems"]["Basket"]["children"];
            // Placed ahead of the bad entries, the null moves 7 and "a cup" one place along, and
            // the log must still read the same.
            if (nulls) top.Add(new JSONNull());
            top.Add(7);
            top.Add("a cup");
            if (nulls) basket.Add(new JSONNull());
            basket.Add(new JSONArray { 1, 2 });
            File.WriteAllText(room.DocumentPath, document.ToString());
            room.Host.Log.Clear();
            room.Enter();
            room.Step(SavedRoom.SettleFrames);
            SavedRoom.AssertSamePlaces(before, room.Placements());
            Assert.True(room.System.IsPlayMode);
            var lines = room.Host.Log.Entries.Select(e => e.Level + " " + e.Message).ToArray();
            room.Leave();
            return lines;
        }

        var withoutNulls = EnterWith(nulls: false);
        var withNulls = EnterWith(nulls: true);

        // Three errors for three bad entries: 7 and "a cup" on the table, and the array [1, 2] in
        // the basket, which counts once as a whole.
        Assert.Equal(3, withNulls.Count(l => l.StartsWith("Error", StringComparison.Ordinal) && l.Contains("not as a record; skipped", StringComparison.Ordinal)));
        // Compares level, text and order of all lines, so a null may not add even a lower-level
        // message.
        Assert.Equal(withoutNulls, withNulls);
    }

    [Fact]
    public void ASceneItemWhoseStateCannotBeRead_IsLoggedAndLeftAsBuilt_AndTheOthersAndTheRoomComeBack()
    {
        using var house = new HouseFixture().Load();
        var broken = house.Spawn<UnreadableObject>("Broken", new Vector3(8f, -9f, 0f), new Vector2(1f, 1f));
        var clock = house.Find<IOSimple>("Clock");
        // The broken item comes first, so the clock's position below shows that reading went on
        // after the exception. Both the list and the document must be in place before EnterLoaded.
        house.System.gameplay.sceneItems = [broken, clock];
        var document = new JSONObject
        {
            ["items"] = new JSONArray { house.Record("templates/things/apple", new Vector3(-8f, -9f, 0f)) },
            ["SceneItems"] = new JSONObject
            {
                ["Broken"] = new JSONObject { ["pos"] = JSONNode.FromVector3(new Vector3(8f, -9f, 0f)) },
                ["Clock"] = new JSONObject { ["pos"] = JSONNode.FromVector3(new Vector3(-2f, -8.45f, 0f)) },
            },
        };
        Directory.CreateDirectory(Path.GetDirectoryName(house.DocumentPath)!);
        File.WriteAllText(house.DocumentPath, document.ToString());

        house.EnterLoaded();

        Assert.True(house.Host.Log.Contains(LogLevel.Error, "the saved state of scene item 'Broken' could not be read"));
        Assert.Equal(-2f, clock.Transform.Position.X, 3);
        Assert.Single(house.System.RegisteredObjects, o => o.SceneObject.Name == "apple");
        Assert.True(house.System.IsPlayMode);
    }

    /// <summary>
    /// Throws whatever the node holds, so the failure does not depend on what is recorded for
    /// "Broken".
    /// </summary>
    private sealed class UnreadableObject : IOSimple
    {
        public override void FromJSON(JSONNode? node) => throw new FormatException("unreadable");
    }
}
