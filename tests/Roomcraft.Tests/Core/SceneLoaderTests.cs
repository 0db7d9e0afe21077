/*
 * Drives scene changes through GameManager.LoadScene and checks what happens around them: saving
 * the old room, adverts, the loading screen, building the new room and the banner. xUnit creates
 * the class anew for each test, so the constructor registers the scenes on a fresh CoreRig and
 * Dispose takes it down. A test starts a load with a JSON record and then steps frames, either
 * through rig.Load or by waiting until rig.Builder.currentConfigData is set, which marks the end
 * of the load. Where order matters, events are written to rig.Journal as text and compared there.
 */
using Roomcraft.Core;
using Roomcraft.Core.Systems;
using Roomcraft.Engine;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Core;

public sealed class SceneLoaderTests : IDisposable
{
    private readonly CoreRig rig = new();

    public SceneLoaderTests()
    {
        rig.RegisterPlainScene(GameManager.HomeScreenScene);
        rig.RegisterRoom<FakeRoom>("RoomA");
        rig.RegisterRoom<FakeRoom>("RoomB");
        rig.RegisterRoom<FakeRoom>("Board");
        // The adverts' viewers come up on the ads handler's first frame.
        rig.Step(2);
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Builds the record that travels with a load. Without a sceneId the id key is left out, so the
    /// scene is known by its name alone.
    /// </summary>
    private static JSONObject Record(GameManager.SceneType type, string? sceneId = null)
    {
        var record = new JSONObject();
        if (sceneId != null) MB_JSONHelper.SetSceneIDName(record, sceneId);
        MB_JSONHelper.SetNextSceneType(record, type);
        return record;
    }

    /// <summary>
    /// Looked up again at each access, so after a load it gives the new room. A test that needs
    /// something of the old room must take it before the load starts.
    /// </summary>
    private FakeRoom ShownRoom => SceneBuilder.FetchObjectFromScene<FakeRoom>(rig.Engine.Scenes.ActiveScene)!;

    /// <summary>
    /// The journal is compared as a whole, so an extra, missing or swapped event fails the test as
    /// well. The old room must be saved while it is still loaded, and the new one is built only
    /// when its scene is the active one.
    /// </summary>
    [Fact]
    public void OneLoad_SavesTheOldRoomBeforeItGoes_BuildsTheNewOneOnceActive_AndShowsTheBannerLast()
    {
        rig.Load("RoomA", Record(GameManager.SceneType.GAME_SCENE));
        var oldMusic = ShownRoom.GetComponent<AudioSource>()!;
        Assert.True(oldMusic.IsPlaying);
        // Drops the entries of the first load, so that the list below holds the change from RoomA
        // to RoomB alone.
        rig.Journal.Clear();
        rig.Engine.SceneLoaded += s => rig.Journal.Add($"scene {s.Name} loaded");
        rig.Engine.SceneUnloaded += s => rig.Journal.Add($"scene {s.Name} unloaded");
        SceneBuilder.OnNextSceneLoaded += name => rig.Journal.Add($"next scene {name} (record set {rig.Builder.currentConfigData != null})");
        var record = Record(GameManager.SceneType.GAME_SCENE, "premade_rooms/RoomB");

        GameManager.LoadScene("RoomB", record);
        // The request itself clears the last record, before any frame runs. Without that the wait
        // below would end at once on RoomA's record.
        Assert.Null(rig.Builder.currentConfigData);
        // The music and the effect player go quiet inside the LoadScene call too, not some frames
        // later.
        Assert.False(oldMusic.IsPlaying);
        Assert.False(rig.EffectPlayer.Enabled);
        rig.StepUntil(() => rig.Builder.currentConfigData != null);

        Assert.Equal(
        [
            "save RoomA (loaded True)",
            "scene RoomB loaded",
            "scene RoomA unloaded",
            "build RoomB (active RoomB)",
            "banner hidden",
            "next scene RoomB (record set True)",
            "banner shown",
        ], rig.Journal);
        Assert.Same(record, rig.Builder.currentConfigData);
        Assert.Same(ShownRoom, rig.Builder.sceneDelegate.iSystem);
        Assert.True(ShownRoom.GetComponent<AudioSource>()!.IsPlaying);
        Assert.True(rig.EffectPlayer.Enabled);
    }

    /// <summary>
    /// Samples the loading flag before each frame. The room takes several frames to build, which
    /// leaves time to see the flag still set after the scene object exists.
    /// </summary>
    [Fact]
    public void IsSceneLoading_HoldsFromTheRequestUntilTheRoomIsBuilt()
    {
        rig.RegisterRoom<FakeRoom>("SlowRoom", room => room.BuildFrames = 5);
        var seen = new List<(bool Loading, bool Built)>();

        GameManager.LoadScene("SlowRoom", Record(GameManager.SceneType.GAME_SCENE));
        while (rig.Builder.currentConfigData == null)
        {
            // Gives null until the scene and its room are there, so the early samples count as not
            // built.
            var room = SceneBuilder.FetchObjectFromScene<FakeRoom>(rig.Engine.Scenes.GetSceneByName("SlowRoom"));
            seen.Add((SceneBuilder.IsSceneLoading(), room?.Built != null));
            rig.Step();
        }

        // The first sample is taken before any step, so the flag is already up when LoadScene
        // returns.
        Assert.True(seen[0].Loading);
        // At least one sample has Built set while loading still holds: the flag outlasts that
        // point and drops by the time the record is set.
        Assert.Contains((true, true), seen);
        Assert.False(SceneBuilder.IsSceneLoading());
    }

    /// <summary>
    /// The states of the advert request in the record: key absent, key false, and key true with or
    /// without an advert ready to show.
    /// </summary>
    public enum Ask { Missing, False, TrueWithAdvert, TrueWithoutAdvert }

    [Theory]
    [InlineData(Ask.Missing, false, false)]
    [InlineData(Ask.False, false, false)]
    [InlineData(Ask.TrueWithAdvert, true, true)]
    [InlineData(Ask.TrueWithoutAdvert, false, false)]
    public void ShowInterstitial_ShowsOneWhenAskedAndAvailable_AndOnlyAShownOneResetsTheTimer(Ask ask, bool shown, bool timerReset)
    {
        // An advert is also ready in the Missing and False cases, so there it is the request alone
        // that keeps it from showing.
        rig.Ads.InterstitialAvailable = ask != Ask.TrueWithoutAdvert;
        rig.Ads.InterstitialSeconds = 1f;
        var before = GameManager.nextInterstitialTime;
        // Moves the clock well on, so that a timer restarted from the current time differs from
        // one set when the rig started.
        rig.Clock.Advance(TimeSpan.FromMinutes(10));
        var record = Record(GameManager.SceneType.GAME_SCENE);
        if (ask == Ask.False) record[MB_JSONHelper.SHOW_INTERSTITIAL] = false;
        if (ask is Ask.TrueWithAdvert or Ask.TrueWithoutAdvert) record[MB_JSONHelper.SHOW_INTERSTITIAL] = true;

        rig.Load("RoomA", record);

        Assert.Equal(shown ? 1 : 0, rig.Ads.InterstitialsShown);
        // A true request is used up by the load even if no advert was available, while a false one
        // stays in the record. With Missing there was no key to begin with, so False is the one
        // case that still has it.
        Assert.Equal(ask == Ask.False, record.HasKey(MB_JSONHelper.SHOW_INTERSTITIAL));
        // An exact comparison: it holds only if the clock has not moved between the restart of the
        // timer and this line.
        Assert.Equal(timerReset ? rig.Clock.Now.AddSeconds(60) : before, GameManager.nextInterstitialTime);
        if (shown)
            Assert.True(rig.Journal.IndexOf("interstitial closed") < rig.Journal.IndexOf("build RoomA (active RoomA)"),
                "The room is built only after the advert closed.");
    }

    /// <summary>
    /// The load must not hang on an advert. It waits for advertTimeout, logs a warning, and then
    /// goes on to open the room.
    /// </summary>
    [Fact]
    public void AnAdvertThatNeverCloses_EndsTheWaitAfterTheGuardTime_WithAWarning()
    {
        rig.Ads.InterstitialSeconds = float.PositiveInfinity;
        rig.Builder.advertTimeout = 1f;
        var record = Record(GameManager.SceneType.GAME_SCENE);
        record[MB_JSONHelper.SHOW_INTERSTITIAL] = true;

        rig.Load("RoomA", record);

        Assert.Equal(1, rig.Ads.InterstitialsShown);
        Assert.True(rig.Log.Contains(LogLevel.Warning, "The interstitial did not end within 1 s"));
        Assert.Equal("RoomA", rig.Engine.Scenes.ActiveScene.Name);
        // The request is used up although the advert never ended, so the same record does not ask
        // for another.
        Assert.False(record.HasKey(MB_JSONHelper.SHOW_INTERSTITIAL));
    }

    /// <summary>
    /// The loading screen waits twice, once for its enter animation and once for its exit, and each
    /// wait has its own limit of finishTimeout.
    /// </summary>
    [Fact]
    public void ALoadingScreenWhoseAnimationsNeverEnd_GivesUpEachWaitAfterTheGuardTime()
    {
        // An animator without the triggers' states: no clip plays, so no end event ever comes.
        var template = SceneObject.CreateDormant("Stuck cover");
        template.AddComponent<Animator>().Controller = new AnimatorController();
        var transition = template.AddComponent<SceneTransition>();
        transition.finishTimeout = 0.5f;
        rig.Builder.LoadingScreenTemplate = template;

        int frames = 0;
        GameManager.LoadScene("RoomA", Record(GameManager.SceneType.GAME_SCENE));
        frames = rig.StepUntil(() => rig.Builder.currentConfigData != null, maxFrames: 200);

        Assert.True(rig.Log.Contains(LogLevel.Warning, "the enter animation did not report its end within 0.5 s"));
        Assert.True(rig.Log.Contains(LogLevel.Warning, "the exit animation did not report its end within 0.5 s"));
        // Counts the frames of the whole load and so both waits together: too few would mean that
        // a wait was cut short, too many that one ran on past its 0.5 s.
        Assert.InRange(frames, 55, 90);
        // The cover is removed even though its exit animation never reported an end.
        Assert.Empty(SceneObject.FindObjectsOfType<SceneTransition>());
    }

    /// <summary>
    /// A load turns the effect player off at its start, so it must come back on whatever kind of
    /// scene follows, including one that has no room in it.
    /// </summary>
    [Theory]
    [InlineData(GameManager.SceneType.NONE)]
    [InlineData(GameManager.SceneType.SCENE_SELECTION)]
    [InlineData(GameManager.SceneType.GAME_SCENE)]
    public void EveryLoad_EndsWithTheEffectPlayerOn_AlsoAfterLeavingARoom(GameManager.SceneType next)
    {
        rig.Load("RoomA", Record(GameManager.SceneType.GAME_SCENE));
        var music = ShownRoom.GetComponent<AudioSource>()!;

        // NONE goes to the plain home screen, which has no FakeRoom; the other two types go to
        // Board, which has one.
        rig.Load(next == GameManager.SceneType.NONE ? "HomeScreen" : "Board", Record(next));

        Assert.True(rig.EffectPlayer.Enabled);
        Assert.False(music != null && music.IsPlaying);
        // On the home screen the lookup gives null and the chain falls through to false, which is
        // what NONE expects. On Board the new room's own music must be playing.
        Assert.Equal(next != GameManager.SceneType.NONE, SceneBuilder.FetchObjectFromScene<FakeRoom>(rig.Engine.Scenes.ActiveScene)?.GetComponent<AudioSource>()?.IsPlaying ?? false);
        Assert.Equal(next != GameManager.SceneType.NONE, rig.Ads.BannerVisible);
    }

    /// <summary>
    /// Two palettes can hold the banner back: the character palette kept on SceneBuilder and the
    /// one of the room's creator. Visible blocks it; Hidden and NA both let it show.
    /// </summary>
    [Theory]
    [InlineData("character", Palette.State.Visible, false)]
    [InlineData("creator", Palette.State.Visible, false)]
    [InlineData("character", Palette.State.Hidden, true)]
    [InlineData("creator", Palette.State.NA, true)]
    public void InARoom_TheBannerShowsOnlyWhileNeitherOfItsPalettesIsOpen(string which, Palette.State state, bool shown)
    {
        rig.Load("RoomA", Record(GameManager.SceneType.GAME_SCENE));
        var palette = new SceneObject("palette").AddComponent<StubPalette>();
        palette.IsShowing = state;
        if (which == "character") SceneBuilder.characterPalette = palette;
        else ShownRoom.creator.palette = palette;
        // The load has already shown the banner. It is hidden first so that the result comes from
        // the ShowBanner call below.
        SceneBuilder.HideBannerAd();

        SceneBuilder.ShowBanner();

        Assert.Equal(shown, rig.Ads.BannerVisible);
    }

    /// <summary>
    /// The end of a load raises OnNextSceneLoaded and then shows the banner. If a listener starts
    /// another load in between, the first load must leave the banner alone, as it would otherwise
    /// appear over the loading of the next scene.
    /// </summary>
    [Fact]
    public void ALoadStartedByAListenerOfTheLastOne_IsNotGivenTheLastOnesBanner()
    {
        rig.Load("RoomA", Record(GameManager.SceneType.GAME_SCENE));
        bool onward = false;
        SceneBuilder.OnNextSceneLoaded += name =>
        {
            // RoomB's own end calls this listener again. Without the name check it would load
            // RoomB over and over.
            if (name != "Board") return;
            onward = true;
            GameManager.LoadScene("RoomB", Record(GameManager.SceneType.GAME_SCENE));
        };

        GameManager.LoadScene("Board", Record(GameManager.SceneType.SCENE_SELECTION));
        rig.StepUntil(() => onward);

        Assert.False(rig.Ads.BannerVisible);
        Assert.True(SceneBuilder.IsSceneLoading());
        // The scene name is checked as well, so that a record set for Board cannot end the wait
        // early.
        rig.StepUntil(() => rig.Builder.currentConfigData != null && rig.Engine.Scenes.ActiveScene.Name == "RoomB");
        Assert.True(rig.Ads.BannerVisible);
    }

    /// <summary>A palette that is only shown or not.</summary>
    private sealed class StubPalette : RoomPalette
    {
    }

    /// <summary>
    /// A room has to sit on a root object of its scene to be found. Here it hangs one level down,
    /// so both the direct lookup and the load itself come away with nothing.
    /// </summary>
    [Fact]
    public void FetchObjectFromScene_AsksTheRootsOnly_AndNothingOfAnInvalidScene()
    {
        // AddChildForTest returns the child, so FakeRoom lands on "Room" and not on the root
        // "Holder".
        rig.Engine.Scenes.Register("Nested", _ => new SceneObject("Holder").Transform.AddChildForTest(new SceneObject("Room")).AddComponent<FakeRoom>());
        rig.Load("Nested");

        Assert.Null(SceneBuilder.FetchObjectFromScene<FakeRoom>(rig.Engine.Scenes.ActiveScene));
        Assert.Null(rig.Builder.sceneDelegate.iSystem);
        Assert.Null(SceneBuilder.FetchObjectFromScene<FakeRoom>(null));
    }
}

internal static class TransformTestExtensions
{
    /// <summary>
    /// Returns the child rather than the parent, so that a component can be added to it in the same
    /// expression. The child's local values are kept as they are under the new parent.
    /// </summary>
    public static SceneObject AddChildForTest(this Transform parent, SceneObject child)
    {
        child.Transform.SetParent(parent, keepWorld: false);
        return child;
    }
}
