namespace Roomcraft.Engine.Tests;

public sealed class SceneTests : EngineFixture
{
    private readonly SceneManager scenes;

    public SceneTests()
    {
        scenes = Engine.Scenes;
        scenes.Register("Menu", _ => Make("menu").AddComponent<Recorder>());
        scenes.Register("Town", _ =>
        {
            var town = Make("town");
            town.AddComponent<Recorder>();
            Make("house", town.Transform).AddComponent<Recorder>();
            EngineObject.Instantiate(town).Name = "town copy";
        });
        scenes.Register("Room", _ => Make("room").AddComponent<Recorder>());
    }

    private Scene LoadNow(string name, LoadSceneMode mode = LoadSceneMode.Additive)
    {
        var op = scenes.LoadSceneAsync(name, mode)!;
        Step();
        Assert.True(op.IsDone);
        return scenes.GetSceneByName(name)!;
    }

    [Fact]
    public void TheRegistryNumbersScenesInTheOrderTheyAreAdded()
    {
        Assert.Equal(3, scenes.SceneCountInBuild);
        Assert.Equal([0, 1, 2], new[] { "Menu", "Town", "Room" }.Select(scenes.GetBuildIndex));
        Assert.Equal("Room", scenes.GetNameByBuildIndex(2));
        Assert.Null(scenes.GetNameByBuildIndex(3));
        Assert.True(scenes.IsInBuild("Town"));
        Assert.False(scenes.IsInBuild("town"));
        Assert.Equal(-1, scenes.GetBuildIndex("Nowhere"));

        // Registering a known name again replaces its content and keeps its place.
        Assert.Equal(1, scenes.Register("Town", _ => Make("new town")));
        Assert.Equal(3, scenes.SceneCountInBuild);
        var town = LoadNow("Town");
        Assert.Equal(1, town.BuildIndex);
        Assert.Equal(["new town"], town.GetRootObjects().Select(o => o.Name));
        Assert.Same(town, scenes.GetSceneByBuildIndex(1));
    }

    [Fact]
    public void LoadingASceneThatIsNotInTheBuildIsLogged_AndGivesNoOperation()
    {
        Assert.Null(scenes.LoadSceneAsync("Nowhere"));
        Assert.Null(scenes.LoadSceneAsync(7));
        Step();

        Assert.True(Logged.Contains(LogLevel.Error, "Scene 'Nowhere' couldn't be loaded"));
        Assert.True(Logged.Contains(LogLevel.Error, "build index 7"));
        Assert.Single(scenes.LoadedScenes);
    }

    [Fact]
    public void AnAdditiveLoadFinishesInTheScenePhaseOfTheFrameWithTheBuiltObjectsInThatScene()
    {
        var before = scenes.ActiveScene;
        Make("already here");
        var loaded = new List<string>();
        Engine.SceneLoaded += s => loaded.Add(s.Name);
        var seen = new List<string>();

        var op = scenes.LoadSceneAsync("Town", LoadSceneMode.Additive)!;
        op.Completed += _ => seen.Add("completed");
        Engine.AddPhaseHandler(FramePhase.Destroy, 0, () => seen.Add($"before scenes: {op.IsDone}"));
        Engine.AddPhaseHandler(FramePhase.Scenes, 0, () => seen.Add($"after scenes: {op.IsDone}"));

        Assert.False(op.IsDone);
        Assert.Null(scenes.GetSceneByName("Town"));
        Assert.Empty(TakeEvents());

        Step();

        Assert.Equal(["before scenes: False", "completed", "after scenes: True"], seen);
        Assert.Equal(1f, op.Progress);
        var town = scenes.GetSceneByName("Town")!;
        Assert.True(town.IsLoaded);
        Assert.Equal(["Town"], loaded);
        Assert.Equal(["town", "town copy"], town.GetRootObjects().Select(o => o.Name));
        Assert.Same(town, town.GetRootObjects()[1].Transform.Find("house")!.SceneObject.Scene);
        Assert.Equal(["town:OnCreate", "town:OnEnable", "house:OnCreate", "house:OnEnable"], TakeEvents().Take(4));
        Assert.Same(before, scenes.ActiveScene);
        Assert.Equal(["already here"], before.GetRootObjects().Select(o => o.Name));

        Step();
        Assert.Equal(4, FindAll().Count(r => r.Starts == 1));
    }

    [Fact]
    public void ASceneThatTakesSeveralFramesReportsProgress_UntilDone()
    {
        scenes.LoadFrames = 3;
        var op = scenes.LoadSceneAsync("Room")!;

        Step(2);
        Assert.False(op.IsDone);
        Assert.InRange(op.Progress, 0.01f, 0.99f);
        Assert.Null(scenes.GetSceneByName("Room"));

        Step();
        Assert.True(op.IsDone);
        Assert.NotNull(scenes.GetSceneByName("Room"));
    }

    [Fact]
    public void UnloadingDestroysTheScenesObjects_AndLeavesTheOthers()
    {
        var town = LoadNow("Town");
        var room = LoadNow("Room");
        var house = town.GetRootObjects()[0].Transform.Find("house")!.SceneObject;
        var unloaded = new List<string>();
        Engine.SceneUnloaded += s => unloaded.Add(s.Name);
        TakeEvents();

        var op = scenes.UnloadSceneAsync("Town")!;
        Assert.False(op.IsDone);
        Assert.True(town.IsLoaded);
        Step();

        Assert.True(op.IsDone);
        Assert.False(town.IsLoaded);
        Assert.DoesNotContain(town, scenes.LoadedScenes);
        Assert.Equal(["Town"], unloaded);
        Assert.True(house == null);
        var events = TakeEvents();
        Assert.Equal(4, events.Count(e => e.EndsWith(":OnDestroy"))); // the town and its copy, each with its house
        Assert.Contains("house:OnDestroy", events);
        Assert.True(room.IsLoaded);
        Assert.True(room.GetRootObjects()[0].IsAlive);

        Assert.Null(scenes.UnloadSceneAsync("Town"));
        Assert.Null(scenes.UnloadSceneAsync(town));
        Assert.Null(scenes.UnloadSceneAsync(scenes.Persistent));
        Assert.True(Logged.Contains(LogLevel.Warning, "Scene 'Town' is not loaded"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ObjectsMade_WhileASceneUnloadsGoWithIt(bool bySingleLoad)
    {
        var town = LoadNow("Town");
        scenes.SetActiveScene(town);
        var spawned = new List<Recorder>();
        town.GetRootObjects()[0].GetComponent<Recorder>()!.WhenDestroy = _ => spawned.Add(Make("dust").AddComponent<Recorder>());
        TakeEvents();

        if (bySingleLoad) scenes.LoadSceneAsync("Room", LoadSceneMode.Single);
        else scenes.UnloadSceneAsync(town);
        Step(2);

        var dust = Assert.Single(spawned);
        Assert.Equal(1, dust.Destroys);
        Assert.Equal(0, dust.Updates);
        Assert.False(EngineObject.Alive(dust));
        Assert.DoesNotContain(FindAll(includeInactive: true), r => r.Name == "dust");
    }

    [Fact]
    public void ObjectsThatKeepMakingObjects_WhileTheirSceneUnloadsAreStopped_AndLogged()
    {
        var town = LoadNow("Town");
        scenes.SetActiveScene(town);
        int made = 0;
        void Spawn(Recorder _)
        {
            made++;
            Make("endless").AddComponent<Recorder>().WhenDestroy = Spawn;
        }
        town.GetRootObjects()[0].GetComponent<Recorder>()!.WhenDestroy = Spawn;

        scenes.UnloadSceneAsync(town);
        Step();

        Assert.InRange(made, 8, 20);
        Assert.True(Logged.Contains(LogLevel.Error, "Unloading scene Town: its objects keep making new ones"));
    }

    [Fact]
    public void NewObjectsGoToTheActiveScene()
    {
        var first = scenes.ActiveScene;
        var room = LoadNow("Room");
        Assert.Same(first, scenes.ActiveScene); // an additive load does not take over

        Assert.True(scenes.SetActiveScene(room));
        var made = Make("made");
        var copy = EngineObject.Instantiate(made);
        Assert.Same(room, made.Scene);
        Assert.Same(room, copy.Scene);
        Assert.Contains(made, room.GetRootObjects());

        Assert.False(scenes.SetActiveScene(scenes.Persistent));
        scenes.UnloadSceneAsync(first);
        Step();
        Assert.False(scenes.SetActiveScene(first));
        Assert.Same(room, scenes.ActiveScene);
    }

    [Fact]
    public void PersistentObjectsSurviveASingleLoad_AndTheRestIsDestroyed()
    {
        var town = LoadNow("Town");
        var keeper = Make("keeper");
        var keeperRecorder = keeper.AddComponent<Recorder>();
        SceneObject.DontDestroyOnLoad(keeper);
        var childOfKept = Make("child of kept", town.GetRootObjects()[0].Transform);
        SceneObject.DontDestroyOnLoad(childOfKept.AddComponent<Recorder>()); // keeps its whole tree, from the root
        var lost = Make("lost");
        lost.AddComponent<Recorder>();
        var oldActive = scenes.ActiveScene;
        TakeEvents();

        var room = LoadNow("Room", LoadSceneMode.Single);

        Assert.Same(room, scenes.ActiveScene);
        Assert.Equal([room], scenes.LoadedScenes);
        Assert.False(town.IsLoaded || oldActive.IsLoaded);
        Assert.True(lost == null);
        Assert.True(keeper.IsAlive && keeperRecorder.IsActiveAndEnabled);
        Assert.True(childOfKept.IsAlive);
        Assert.Same(scenes.Persistent, keeper.Scene);
        Assert.Same(scenes.Persistent, childOfKept.Scene);
        var events = TakeEvents();
        Assert.Contains("lost:OnDestroy", events);
        Assert.DoesNotContain("keeper:OnDestroy", events);
        Assert.DoesNotContain("town:OnDestroy", events);
        Assert.Contains("house:OnDestroy", events); // the town copy went

        Step(2);
        Assert.Equal(3, keeperRecorder.Updates);
    }

    private static Recorder[] FindAll(bool includeInactive = false) => SceneObject.FindObjectsOfType<Recorder>(includeInactive);

    [Fact]
    public void FindObjectsOfTypeLooksThroughEveryLoadedScene_AndThePersistentObjects()
    {
        var untitled = Make("untitled");
        untitled.AddComponent<Recorder>();
        LoadNow("Menu");
        var kept = Make("kept");
        kept.AddComponent<Recorder>();
        SceneObject.DontDestroyOnLoad(kept);
        var sleeping = Make("sleeping", active: false);
        sleeping.AddComponent<OtherRecorder>();
        var underSleeping = Make("under sleeping", sleeping.Transform);
        underSleeping.AddComponent<Recorder>();
        var dead = Make("dead");
        dead.AddComponent<Recorder>();
        EngineObject.Destroy(dead);

        Assert.Equal(["untitled", "menu", "kept"], FindAll().Select(r => r.Name));
        Assert.Equal(["untitled", "menu", "kept", "sleeping", "under sleeping"], FindAll(includeInactive: true).Select(r => r.Name));
        Assert.Same(FindAll()[0], SceneObject.FindObjectOfType<Recorder>());
        Assert.Null(SceneObject.FindObjectOfType<OtherRecorder>());
        Assert.Same(sleeping.GetComponent<OtherRecorder>(), SceneObject.FindObjectOfType<OtherRecorder>(includeInactive: true));
    }
}
