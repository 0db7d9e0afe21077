/*
 * Checks how a room is written to its JSON document and rebuilt from it, by driving a
 * HouseFixture. A test enters the room, makes or changes objects, then leaves or pauses, and reads
 * the JSON back or enters again. A document under test must be on disk before the room is entered,
 * since entering is what reads it. Enter runs to the end of entering, while Load followed by Start
 * hands back a routine that a test can step frame by frame. RoomDocument.RebuildFrameBudget is
 * static, so tests that depend on the pace of a rebuild set it themselves before starting one.
 */
using System.Numerics;
using Roomcraft.Characters;
using Roomcraft.Core.Entities;
using Roomcraft.Core.Rooms;
using Roomcraft.Core;
using Roomcraft.Engine;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Core.Rooms;

/// <summary>The room document: written when the room is left and when the app pauses, and rebuilt when it is entered.</summary>
public sealed class RoomDocumentTests : IDisposable
{
    private const string Apple = "templates/things/apple";
    private const string Cup = "templates/things/cup";

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each row of a theory gets its
    /// own house and starts without another row's document.
    /// </summary>
    private readonly HouseFixture house = new();

    public void Dispose() => house.Dispose();

    /// <summary>
    /// Puts a document in place before the room is entered. The folder is created first because a
    /// house that has saved nothing may not have it, and WriteAllText does not create folders.
    /// </summary>
    private void WriteDocument(string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(house.DocumentPath)!);
        File.WriteAllText(house.DocumentPath, text);
    }

    /// <summary>
    /// Counts an object only when its direct parent is the room itself, so one that stands on a
    /// holder is not found.
    /// </summary>
    private IObject[] Loose(string name) =>
        house.System.RegisteredObjects.Where(o => o.SceneObject.Name == name && o.Transform.Parent == house.System.Transform).ToArray();

    [Fact]
    public void LeavingInPlayMode_WritesTheDocument_AndTheNextRunRebuildsIt()
    {
        house.Enter();
        var apple = house.Make(Apple, new Vector3(-8f, -9f, 0f));
        house.Make(Cup, new Vector3(2f, -9f, 0f));
        house.Step(5);
        // Read after the frames above have run and before leaving, so that it is the place the
        // document should hold.
        var applePlace = apple.Transform.Position;
        house.Leave();

        var saved = HouseFixture.ReadJson(house.DocumentPath);
        // The comparison includes key order: leaving writes SceneItems before SkinnedBG, whereas
        // pausing writes them the other way round.
        Assert.Equal(["items", "cameraLocalPos", "SceneItems", "SkinnedBG"], saved.Keys.ToArray());
        Assert.Equal(["apple", "cup"], saved["items"].Children.Select(r => r["name"].Value).Order().ToArray());
        Assert.Equal(house.GuidOf(Apple), saved["items"].Children.Single(r => r["name"].Value == "apple")["guid"].Value);

        string appleGuid = house.GuidOf(Apple);
        using var next = house.Restart().Enter();
        var back = Assert.Single(next.System.RegisteredObjects, o => o.SceneObject.Name == "apple");
        Assert.Equal(appleGuid, back.PrefabGuid);
        Assert.Equal(applePlace.X, back.Transform.Position.X, 3);
        Assert.Equal(applePlace.Y, back.Transform.Position.Y, 2);
        Assert.Single(next.System.RegisteredObjects, o => o.SceneObject.Name == "cup");
    }

    [Fact]
    public void ARoomWithoutADocument_EntersWithOnlyItsOwnObjects_AndTheCameraWhereTheSceneHasIt()
    {
        house.Enter();

        Assert.False(File.Exists(house.DocumentPath));
        // A non-empty PrefabGuid marks an object made from a template; the scene's own objects
        // have none and are allowed here.
        Assert.DoesNotContain(house.System.RegisteredObjects, o => !string.IsNullOrEmpty(o.PrefabGuid));
        Assert.Equal(-5f, house.Camera.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void TheRebuild_RestoresAsMuchAFrameAsItsBudgetAllows_AndRecordsThatMakeNothingCostNothing()
    {
        // Rebuilds a room from the given records and returns the frames it took. It runs LoadAll
        // directly instead of entering, so nothing else is counted, and therefore has to set
        // sceneId itself. Leaving at the end lets the next call load the scene again. The limit of
        // 100 frames makes a rebuild that never ends fail the assertion instead of hanging the
        // run.
        int FramesToRebuild(params JSONNode[] items)
        {
            var document = new JSONObject { ["items"] = new JSONArray() };
            foreach (var item in items) document["items"].Add(item);
            WriteDocument(document.ToString());
            house.Load();
            house.System.sceneId = HouseFixture.RoomId;
            var rebuild = house.Start(house.System.LoadAll(HouseFixture.Config(mode: null)));
            int frames = 0;
            while (!rebuild.IsDone && frames < 100)
            {
                house.Step();
                frames++;
            }
            Assert.True(rebuild.IsDone);
            house.Leave();
            return frames;
        }

        var apple = house.Record(Apple, new Vector3(-8f, -9f, 0f));
        var cup = house.Record(Cup, new Vector3(2f, -9f, 0f));
        // A well-formed record whose guid belongs to no template, so it makes nothing. The empty
        // record used further down is the other kind of miss, with no guid at all.
        var unknown = new JSONObject { ["guid"] = "00000000000000000000000000000bad", ["pos"] = JSONNode.FromVector3(Vector3.Zero) };

        var third = house.Record(Apple, new Vector3(5f, -9f, 0f));

        // Within its budget a frame holds all of a small room: one object more costs no frame. (A budget far above
        // what the work takes, so that a slow first run cannot split it.)
        RoomDocument.RebuildFrameBudget = TimeSpan.FromSeconds(10);
        int two = FramesToRebuild(apple, cup);
        Assert.Equal(two, FramesToRebuild(apple, cup, third));

        // With none, each object takes a frame to be made and one to be released; misses take none.
        RoomDocument.RebuildFrameBudget = TimeSpan.Zero;
        int paced = FramesToRebuild(apple, cup);
        // Six records, but only the apple and the cup make anything, so the count must equal that
        // of the two alone.
        Assert.Equal(paced, FramesToRebuild(unknown, apple, new JSONObject(), unknown, cup, unknown));
        Assert.Equal(paced + 2, FramesToRebuild(apple, cup, third));
        // Two objects at two frames each: if the unpaced rebuild takes n frames, this one takes n
        // + 4, and the one with a third object n + 6.
        Assert.Equal(two + 4, paced);
        // Misses cost no frame but are still logged. Here the guid opens the line, without the
        // colour tag that GenerateIObject puts before it.
        Assert.Contains(house.Host.Log.Entries, e => e.Message.StartsWith("00000000000000000000000000000bad not found", StringComparison.Ordinal));
    }

    [Fact]
    public void ARecordWhosePlaceDoesNotRead_StillMakesItsObject_AndTheRestOfTheRoomLoads()
    {
        var good = house.Record(Apple, new Vector3(-8f, -9f, 0f));
        var noPlace = house.Record(Cup, new Vector3(2f, -9f, 0f));
        noPlace["pos"] = "here";
        // The unreadable record comes first, so that if it stopped the rebuild the apple after it
        // would be missing.
        WriteDocument("{\"items\":[" + noPlace.ToString() + ", " + good.ToString() + "]}");

        house.Enter();

        Assert.Single(Loose("apple"));
        // It is only put at the origin and dropped.
        Assert.Single(Loose("cup"));
        // A bad value inside a record does not condemn the document. Only a wrong overall shape,
        // as in the next test, has it put aside.
        Assert.False(File.Exists(house.DocumentPath + ".corrupt"));
    }

    /// <summary>
    /// The first four rows are cut short, of the wrong root type or empty. In the others the root
    /// is an object but "items" is no list of objects; one wrong entry is enough, even after a
    /// well-formed one.
    /// </summary>
    [Theory]
    [InlineData("{\"items\": [")]
    [InlineData("[]")]
    [InlineData("42")]
    [InlineData("")]
    // the shape of a room is wrong: what follows it would be lost to the next save as well
    [InlineData("{\"items\": 5}")]
    [InlineData("{\"items\": [{\"guid\": \"\"}, \"apple\"]}")]
    [InlineData("{\"items\": [null]}")]
    public void ADocumentThatIsNotARoom_IsKeptAside_TheRoomStartsEmpty_AndTheNextSaveLeavesItThere(string text)
    {
        WriteDocument(text);

        house.Enter();
        Assert.DoesNotContain(house.System.RegisteredObjects, o => !string.IsNullOrEmpty(o.PrefabGuid));
        Assert.True(File.Exists(house.DocumentPath + ".corrupt"));
        Assert.Equal(text, File.ReadAllText(house.DocumentPath + ".corrupt"));

        house.Make(Apple, new Vector3(-8f, -9f, 0f));
        house.Leave();
        // Checked again after a real save: the new document goes to the usual path and must not
        // replace or remove the copy put aside.
        Assert.Equal(text, File.ReadAllText(house.DocumentPath + ".corrupt"));
        Assert.Single(HouseFixture.ReadJson(house.DocumentPath)["items"].Children);
    }

    [Fact]
    public void TheExport_ListsLooseObjects_ButNotCharacters_SceneObjects_DumpedOnes_OrChildrenSerializers()
    {
        house.Enter();
        house.Make(Apple, new Vector3(-8f, -9f, 0f));
        var dumped = house.Make(Cup, new Vector3(2f, -9f, 0f));
        // An inactive object counts as dumped, so this cup must be missing from the export
        // although it is still in the room.
        dumped.SceneObject.SetActive(false);
        house.Spawn<CharacterBehaviour>("Kim", new Vector3(6f, -8f, 0f), new Vector2(1f, 2f));
        house.Spawn<BabyCharacter>("Bo", new Vector3(8f, -8f, 0f), new Vector2(1f, 1f));
        // The serializer itself gets no record, but what hangs under it does. The second cup is
        // renamed so that the result shows which of the two cups was exported.
        var serializer = house.Spawn<ProbeEntity>("Group", new Vector3(0f, -5f, 0f), new Vector2(1f, 1f), p => p.kind = ID.CHILDREN_SERIALIZER);
        var grouped = house.Make(Cup, new Vector3(-2f, -9f, 0f));
        grouped.SceneObject.Name = "grouped cup";
        grouped.Transform.SetParent(serializer.Transform, keepWorld: true);

        var items = house.System.ExportJSON()["items"].Children.Select(r => r["name"].Value).ToArray();

        Assert.Equal(["apple", "grouped cup"], items);
    }

    /// <summary>
    /// With tracks at 0 and 12, a height of 6.5 is 5.5 from the upper and 6.5 from the lower, so it
    /// saves 12; the exact middle, 6, goes to the lower. A height of 150 saves 0, although 12 is
    /// the closer track, so a camera far off the tracks does not simply take the nearest. X and Z
    /// are kept as they are.
    /// </summary>
    [Theory]
    [InlineData(7f, 12f)]
    [InlineData(6.5f, 12f)]
    [InlineData(6f, 0f)]
    [InlineData(-3f, 0f)]
    [InlineData(150f, 0f)]
    public void TheSavedCamera_SitsOnTheNearestFloorTrack(float cameraY, float savedY)
    {
        house.Enter();
        house.System.multilevelCameraTracks = [0f, 12f];
        house.Camera.Transform.LocalPosition = new Vector3(3f, cameraY, -50f);

        var saved = house.System.ExportJSON()["cameraLocalPos"].ReadVector3();

        Assert.Equal(new Vector3(3f, savedY, -50f), saved);
    }

    [Fact]
    public void PausingTheApp_DropsTheHeldObjectFirst_ThenWritesTheWholeRoom_AndTheRoomGoesOn()
    {
        house.Enter();
        var apple = house.Make(Apple, new Vector3(-8f, -9f, 0f));
        house.Hold(apple, new Vector2(-2f, -6f));
        Assert.True(apple.IsSelected);

        house.Engine.SetPaused(true);

        Assert.False(apple.IsSelected);
        var saved = HouseFixture.ReadJson(house.DocumentPath);
        Assert.Equal(["items", "cameraLocalPos", "SkinnedBG", "SceneItems"], saved.Keys.ToArray());
        var record = Assert.Single(saved["items"].Children);
        // Compared to whole units: the apple was made at x = -8 and held at x = -2, so about -2
        // shows that the record was taken after the drop.
        Assert.Equal(-2f, record["pos"].ReadVector3().X, 0);
        // Pausing saves without ending the room, so the palette and the play mode must still be
        // there when the app resumes.
        Assert.NotNull(house.System.gameplay.palette);
        Assert.True(house.System.IsPlayMode);
    }

    [Fact]
    public void PausingWhileInputIsDetached_StillSaves()
    {
        house.Enter();
        house.Make(Apple, new Vector3(-8f, -9f, 0f));
        // Dropping the held object is a step of input. Without an input system there is nothing to
        // drop, and the save that follows must still run.
        house.System.iInputSystem = null;

        house.Engine.SetPaused(true);

        Assert.Single(HouseFixture.ReadJson(house.DocumentPath)["items"].Children);
    }

    /// <summary>
    /// A room saved halfway through its rebuild would lack the objects not yet made, and writing it
    /// would lose them from the document for good.
    /// </summary>
    [Fact]
    public void PausingWhileTheRoomIsRebuilt_LeavesTheDocumentAsItWas()
    {
        var before = new JSONObject { ["items"] = new JSONArray { house.Record(Apple, new Vector3(-8f, -9f, 0f)), house.Record(Cup, new Vector3(2f, -9f, 0f)) } };
        WriteDocument(before.ToString());
        // One object a frame, so that the pause comes in the middle of the rebuild.
        RoomDocument.RebuildFrameBudget = TimeSpan.Zero;
        // Entering is started by hand because Enter would run it to its end, leaving no moment in
        // the middle to pause.
        house.Load();
        var entering = house.Start(house.System.OnSceneLoaded(HouseFixture.Config()));
        house.Step(2);
        Assert.True(house.System.IsRoomBuilding);

        house.Engine.SetPaused(true);

        // The whole text is compared, so even rewriting the document with the same objects in
        // another form would fail.
        Assert.Equal(before.ToString(), File.ReadAllText(house.DocumentPath));
        house.Engine.SetPaused(false);
        Assert.True(house.StepUntil(() => entering.IsDone));
        Assert.False(house.System.IsRoomBuilding);
    }

    /// <summary>
    /// Without an id there is no document to name. Both ways of saving are tried, pausing and then
    /// leaving, with and without a mode.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("playMode")]
    public void ARoomWithoutAnId_WritesNoDocument(string? mode)
    {
        house.Enter(HouseFixture.Config(mode, sceneId: null));
        house.Make(Apple, new Vector3(-8f, -9f, 0f));

        house.Engine.SetPaused(true);
        house.Engine.SetPaused(false);
        house.Leave();

        // An empty Storage folder is accepted and only a file in it fails. Exists comes first
        // because enumerating a missing folder throws.
        Assert.False(Directory.Exists(Path.Combine(house.Host.DataFolder, "Storage")) && Directory.EnumerateFiles(Path.Combine(house.Host.DataFolder, "Storage"), "*", SearchOption.AllDirectories).Any());
    }

    /// <summary>
    /// The camera goes into a file named after the scene, not into the room's document. Its height
    /// of 30 is brought down to 7, the upper limit here, while x and z stay, and the apple is not
    /// saved.
    /// </summary>
    [Fact]
    public void ASceneSelectionLeftWithoutAMode_KeepsOnlyItsCamera_BetweenItsLowestAndHighestFloor()
    {
        var config = HouseFixture.Config(mode: null);
        config["nextSceneType"] = "SCENE_SELECTION";
        house.Enter(config);
        house.Make(Apple, new Vector3(-8f, -9f, 0f));
        house.Camera.Transform.LocalPosition = new Vector3(4f, 30f, -50f);

        house.Leave();

        Assert.False(File.Exists(house.DocumentPath));
        var saved = HouseFixture.ReadJson(house.Storage(HouseFixture.Scene + ".json"));
        Assert.Equal(["cameraLocalPos"], saved.Keys.ToArray());
        Assert.Equal(new Vector3(4f, 7f, -50f), saved["cameraLocalPos"].ReadVector3());
    }

    /// <summary>
    /// The same steps as for a scene selection but without "nextSceneType": not even the Storage
    /// folder may appear.
    /// </summary>
    [Fact]
    public void LeavingAnOrdinaryRoomWithoutAMode_WritesNothing()
    {
        house.Enter(HouseFixture.Config(mode: null));
        house.Make(Apple, new Vector3(-8f, -9f, 0f));

        house.Leave();

        Assert.False(Directory.Exists(Path.Combine(house.Host.DataFolder, "Storage")));
    }

    /// <summary>
    /// Entries are keyed by object name. One from the scene holds only a world position and a
    /// rotation, while an item made from a template also writes its guid.
    /// </summary>
    [Fact]
    public void TheSceneItems_KeepTheirPlace_AndAnItemOfTheSceneWritesOnlyThat()
    {
        house.Enter();
        var clock = house.Find<IOSimple>("Clock");

        var items = house.System.gameplay.SceneItemsToJSON();

        Assert.Equal(["Clock"], items.Keys.ToArray());
        Assert.Equal(["pos", "rot"], items["Clock"].Keys.ToArray());
        Assert.Equal(clock.Transform.Position, items["Clock"]["pos"].ReadVector3());
    }

    [Theory]
    // a scene item under a holder turned by 90°: its entry holds the local rotation, unless the item's own record (its
    // object keys, "guid" among them) was written over it, whose rotation is the world one
    [InlineData(false, 30f)]
    [InlineData(true, 30f - 90f)]
    public void ASceneItem_ReadsItsSavedRotationInTheFrameItWasWrittenIn(bool objectKeys, float localDegrees)
    {
        // The scene is only loaded here, because the clock must hang under the turned holder and
        // the document must be written before entering reads them.
        house.Load();
        var clock = house.Find<IOSimple>("Clock");
        var holder = new SceneObject("Turned");
        holder.Transform.SetParent(house.System.Transform, keepWorld: false);
        holder.Transform.LocalRotation = Mathx.EulerZ(90f);
        clock.Transform.SetParent(holder.Transform, keepWorld: true);
        var entry = new JSONObject { ["pos"] = JSONNode.FromVector3(clock.Transform.Position), ["rot"] = JSONNode.FromQuaternion(Mathx.EulerZ(30f)) };
        if (objectKeys)
        {
            entry["name"] = "Clock";
            entry["guid"] = "";
            entry["path"] = "";
        }
        WriteDocument(new JSONObject { ["items"] = new JSONArray(), ["SceneItems"] = new JSONObject { ["Clock"] = entry } }.ToString());

        house.EnterLoaded();

        // A world rotation of 30° under a holder turned by 90° is 30 - 90 = -60° locally; a saved
        // local rotation stays 30°.
        Assert.True(clock.LocalRotation.ApproxEqual(Mathx.EulerZ(localDegrees)), $"local rotation {clock.Transform.LocalEulerAngles}");
    }

    [Fact]
    public void SceneItemsAndPapersNamedAlike_AreAContentError_AndTheLaterOneIsKept()
    {
        house.Enter();
        var floorPaper = house.Find<Roomcraft.RoomCreator.IESkinnedBG>("FloorPaper");
        floorPaper.SceneObject.Name = "WallPaper";
        // Blue marks the floor paper, so the colour under the shared name tells which of the two
        // was kept.
        floorPaper.mainColor = new Color(0f, 0f, 1f, 1f);
        var second = house.Make(Cup, new Vector3(2f, -9f, 0f));
        second.SceneObject.Name = "Clock";
        // The order decides: both items write to the key "Clock", and the cup, coming second,
        // replaces the real clock's entry. Its guid proves it below.
        house.System.gameplay.sceneItems = [house.Find<IOSimple>("Clock"), second];

        house.Leave();

        var saved = HouseFixture.ReadJson(house.DocumentPath);
        Assert.Equal(["WallPaper"], saved["SkinnedBG"].Keys.ToArray());
        Assert.True(ColorText.FromJsonText(saved["SkinnedBG"]["WallPaper"]["customColor"].Value, out var kept));
        Assert.Equal(new Color(0f, 0f, 1f, 1f), kept);
        Assert.Equal(house.GuidOf(Cup), saved["SceneItems"]["Clock"]["guid"].Value);
        // A clash of names is reported as an error, yet the save goes on to its end and the
        // document is complete.
        Assert.Contains(house.Host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("two skinned backgrounds are named 'WallPaper'", StringComparison.Ordinal));
        Assert.Contains(house.Host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("two scene items are named 'Clock'", StringComparison.Ordinal));
    }

    /// <summary>
    /// The key must be present and hold an object even with nothing to list, not be left out or
    /// written as null.
    /// </summary>
    [Fact]
    public void ARoomWithoutSceneItems_WritesThemAsAnEmptyObject()
    {
        house.Enter();
        house.System.gameplay.sceneItems = [];

        house.Leave();

        var items = HouseFixture.ReadJson(house.DocumentPath)["SceneItems"];
        Assert.True(items.IsObject);
        Assert.Equal(0, items.Count);
    }

    [Fact]
    public void ThePapers_ComeBackWithTheirColour_AndAnUnsavedPaperIsWhite()
    {
        house.Enter(HouseFixture.Config("createMode"));
        var wall = house.Find<Roomcraft.RoomCreator.IESkinnedBG>("WallPaper");
        wall.mainColor = new Color(1f, 0.5f, 0.25f, 1f);
        house.Leave();
        var saved = HouseFixture.ReadJson(house.DocumentPath);
        // Dropping the entry stands for a paper that was never saved. The edit must follow Leave,
        // which writes the document, and precede the restart, which reads it.
        saved["SkinnedBG"].Remove("FloorPaper");
        File.WriteAllText(house.DocumentPath, saved.ToString());

        using var next = house.Restart().Enter(HouseFixture.Config("createMode"));

        // The property block holds what the renderer draws with, so this shows that the colour was
        // applied and not merely stored in the field.
        var drawn = next.Find<SpriteRenderer>("WallPaper").PropertyBlock!;
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 1f), drawn.GetColor(Roomcraft.RoomCreator.IESkinnedBG.MainColor));
        var floor = next.Find<Roomcraft.RoomCreator.IESkinnedBG>("FloorPaper");
        Assert.Equal(Color.White, floor.mainColor);
        Assert.Equal(Color.White, next.Find<SpriteRenderer>("FloorPaper").PropertyBlock!.GetColor(Roomcraft.RoomCreator.IESkinnedBG.MainColor));
        Assert.Equal(Roomcraft.RoomCreator.SceneCreatorPaletteData.whiteSpriteGuid, floor.customPaperGuid);
    }

    [Fact]
    public void AMissingRecord_MakesNothingAndSaysNothing_AnUnknownTemplateIsLogged()
    {
        house.Enter();
        // Entering may log lines of its own; clearing them lets the checks below count only what
        // GenerateIObject writes.
        house.Host.Log.Clear();

        Assert.Null(house.System.GenerateIObject(null));
        Assert.Null(house.System.GenerateIObject(new JSONNull()));
        Assert.Empty(house.Host.Log.Entries);

        // The log line names the record by guid and name alone. The extra "colour" field is there
        // to show that the rest of the record is not copied into the log.
        Assert.Null(house.System.GenerateIObject(new JSONObject { ["guid"] = "0123", ["name"] = "kite", ["colour"] = "gold" }));
        var line = Assert.Single(house.Host.Log.Entries);
        Assert.StartsWith("<color=#00ffff>0123 not found ('kite'", line.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("gold", line.Message, StringComparison.Ordinal);
    }
}
