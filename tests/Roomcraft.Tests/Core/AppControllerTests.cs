/*
 * Tests `GameManager` on a `CoreRig`, which supplies the engine, the builder, a clock moved by
 * hand and the records read afterwards: journal, log and analytics lines. Most of it follows the
 * scene history, where `ChangeStack` sets the entries, `LoadScene` may push one and `OnBack`
 * returns to the one below. The rest covers the back button, play time sent on quitting, start-up,
 * the rating prompt and the exit question. `rig.Load` and `rig.Back` carry a scene change through
 * to its end, while `GameManager.LoadScene` and `Manager.OnBack` only begin it, which lets a test
 * look at the state in between.
 */
using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Engine;
using Roomcraft.Tests.Support;
using Roomcraft.UI.Screens;
using Roomcraft.UI.Tutorial;

namespace Roomcraft.Tests.Core;

/// <summary>
/// xUnit makes a new instance for each test and each theory row, so the constructor and `Dispose`
/// surround every one with a rig of its own.
/// </summary>
public sealed class AppControllerTests : IDisposable
{
    private readonly CoreRig rig = new();

    public AppControllerTests()
    {
        // Scenes must be registered before a test loads them, since a name outside the build is
        // logged and dropped. The home screen is a plain scene; the two others build a `FakeRoom`,
        // which reports what reaches it.
        rig.RegisterPlainScene(GameManager.HomeScreenScene);
        rig.RegisterRoom<FakeRoom>("LevelA");
        rig.RegisterRoom<FakeRoom>("RoomR");
        rig.Step();
    }

    public void Dispose() => rig.Dispose();

    private GameManager Manager => rig.Manager;

    /// <summary>
    /// Makes a new record on every call, so tests can tell by reference with `Assert.Same` whether
    /// the stored record or some other one was used.
    /// </summary>
    private static JSONObject Record(GameManager.SceneType type)
    {
        var record = new JSONObject();
        MB_JSONHelper.SetNextSceneType(record, type);
        return record;
    }

    /// <summary>
    /// The stack lists its newest entry first; reversing it lets the expected arrays read from the
    /// root to the current scene.
    /// </summary>
    private string[] History() => Manager.historyS.sceneNames.Reverse().ToArray();

    // ---- the history --------------------------------------------------------------------------------------

    [Fact]
    public void EmptyHistory_LoadSceneLoadsWithoutPushing_AndBackThenDoesNothing()
    {
        rig.Load("LevelA");

        Assert.Equal("LevelA", rig.Engine.Scenes.ActiveScene.Name);
        Assert.Equal(0, Manager.HistoryCount);
        Manager.OnBack();
        // A load needs frames to finish, so the scene's name alone would not reveal one that had
        // just begun.
        Assert.False(SceneBuilder.IsSceneLoading());
        Assert.Equal("LevelA", rig.Engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void LoadScene_PushesOnlyAnotherScene_AndBackReloadsTheStoredRecordMarkedForAnInterstitial()
    {
        var levelRecord = Record(GameManager.SceneType.SCENE_SELECTION);
        // Given a single name, `ChangeStack` puts the home screen beneath it, which is where the
        // first of the two entries comes from. Loading the scene already on top then adds nothing.
        Manager.ChangeStack("LevelA", levelRecord);
        rig.Load("LevelA", levelRecord);
        Assert.Equal(["HomeScreen", "LevelA"], History());

        // This second record is not stored: after going back, the room is built with
        // `levelRecord`, the one that came with the entry.
        rig.Load("LevelA", Record(GameManager.SceneType.SCENE_SELECTION));
        Assert.Equal(["HomeScreen", "LevelA"], History());

        var roomRecord = Record(GameManager.SceneType.GAME_SCENE);
        rig.Load("RoomR", roomRecord);
        Assert.Equal(["HomeScreen", "LevelA", "RoomR"], History());
        Assert.Same(roomRecord, Manager.historyS.configs.Peek());

        rig.Back();
        Assert.Equal(["HomeScreen", "LevelA"], History());
        Assert.Equal("LevelA", rig.Engine.Scenes.ActiveScene.Name);
        var room = SceneBuilder.FetchObjectFromScene<FakeRoom>(rig.Engine.Scenes.ActiveScene)!;
        Assert.Same(levelRecord, room.Built);
        Assert.Same(levelRecord, rig.Builder.currentConfigData);
        Assert.Equal(GameManager.SceneType.SCENE_SELECTION, GameManager.CurrentSceneType);
    }

    [Fact]
    public void Back_ToAnEntryWithoutRecord_LoadsWithAFreshRecord_AndTheHistoryKeepsNone()
    {
        // The overload that takes names alone leaves the entries without records, the case in
        // which going back has to make one for the load.
        Manager.ChangeStack(["HomeScreen", "LevelA"]);
        rig.Load("LevelA");

        Manager.OnBack();
        var handed = rig.Builder.sceneDelegate;
        Assert.True(SceneBuilder.IsSceneLoading());
        rig.StepUntil(() => rig.Builder.currentConfigData != null);

        Assert.Equal(["HomeScreen"], History());
        // The record made for the load is handed to the builder but not written into the history
        // entry.
        Assert.Null(Manager.historyS.configs.Peek());
        Assert.Null(handed.iSystem);
        // `IsBool` shows that the flag was really written as a boolean; a false value on its own
        // could not be told from a missing one.
        Assert.True(rig.Builder.currentConfigData![MB_JSONHelper.SHOW_INTERSTITIAL].IsBool);
        Assert.False(rig.Builder.currentConfigData[MB_JSONHelper.SHOW_INTERSTITIAL].AsBool);
    }

    [Fact]
    public void Back_AtTheRootOfTheHistory_DoesNothing()
    {
        Manager.ChangeStack(["HomeScreen"]);
        rig.Load("HomeScreen");
        // Loading the home screen may have written to the journal, so it is emptied before the
        // step under test.
        rig.Journal.Clear();

        Manager.OnBack();

        Assert.False(SceneBuilder.IsSceneLoading());
        Assert.Equal(["HomeScreen"], History());
        Assert.Equal("HomeScreen", rig.Engine.Scenes.ActiveScene.Name);
    }

    /// <summary>
    /// The rows pin the edge of the 60-second interval: at 59 seconds no interstitial is asked for,
    /// at exactly 60 it is. No real time passes, because the rig's clock is moved by hand.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(59, false)]
    [InlineData(60, true)]
    [InlineData(3600, true)]
    public void Back_AsksForAnInterstitial_OnlyOnceTheIntervalHasPassedSinceTheStart(int seconds, bool expected)
    {
        Manager.ChangeStack("LevelA", new JSONObject());
        rig.Load("LevelA");
        rig.Load("RoomR");
        rig.Clock.Advance(TimeSpan.FromSeconds(seconds));

        Manager.OnBack();

        Assert.True(SceneBuilder.IsSceneLoading());
        // The load is still running, but the `RoomR` entry is already off the stack, so `Peek`
        // gives the record of `LevelA`, where the flag is set.
        Assert.Equal(expected, Manager.historyS.configs.Peek()![MB_JSONHelper.SHOW_INTERSTITIAL].AsBool);
        Assert.True(Manager.historyS.configs.Peek()![MB_JSONHelper.SHOW_INTERSTITIAL].IsBool);
    }

    [Fact]
    public void Back_WhileASceneLoads_DoesNothing_AndTheHistoryKeepsItsEntries()
    {
        Manager.ChangeStack("LevelA", null);
        rig.Load("LevelA");
        GameManager.LoadScene("RoomR", Record(GameManager.SceneType.GAME_SCENE));
        Assert.True(SceneBuilder.IsSceneLoading());

        // Pressed in the middle of a load, this must be dropped and not queued, or the room would
        // be left as soon as it had opened. The later `rig.Back` shows that going back works again
        // once the load is done.
        Manager.OnBack();
        rig.StepUntil(() => rig.Builder.currentConfigData != null);

        Assert.Equal(["HomeScreen", "LevelA", "RoomR"], History());
        Assert.Equal("RoomR", rig.Engine.Scenes.ActiveScene.Name);
        rig.Back();
        Assert.Equal("LevelA", rig.Engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void LoadScene_OfANameThatIsNoSceneOfTheBuild_IsLoggedAndDropped_BeforeAnythingIsLeft()
    {
        Manager.ChangeStack("LevelA", null);
        var record = Record(GameManager.SceneType.SCENE_SELECTION);
        rig.Load("LevelA", record);
        // Emptied after the set-up, so that an empty journal at the end proves the open room heard
        // nothing of the refused load.
        rig.Journal.Clear();

        GameManager.LoadScene("Kitchen_Typo", Record(GameManager.SceneType.GAME_SCENE));
        rig.Step(5);

        Assert.True(rig.Log.Contains(LogLevel.Error, "'Kitchen_Typo' is not in the build"));
        Assert.False(SceneBuilder.IsSceneLoading());
        Assert.Empty(rig.Journal);
        Assert.Equal(["HomeScreen", "LevelA"], History());
        Assert.Same(record, rig.Builder.currentConfigData);
        // The refused record asked for `GAME_SCENE`; the type staying as it was shows that the
        // name is checked before the record is applied.
        Assert.Equal(GameManager.SceneType.SCENE_SELECTION, GameManager.CurrentSceneType);
        Assert.Equal("LevelA", rig.Engine.Scenes.ActiveScene.Name);
    }

    /// <summary>
    /// A screen that claims the back button: returning true from `OnBack` means the press is used
    /// up and goes no further. The other overrides are empty because these tests need nothing from
    /// them. It also serves as any open screen in the back button's test.
    /// </summary>
    private sealed class KeepingScreen : UIScreen
    {
        public bool Takes = true;

        public override void Init()
        {
        }

        public override void UIUpdate()
        {
        }

        public override void OnEnter(UIScreen? prev)
        {
        }

        public override bool OnBack() => Takes;
    }

    public enum Taker { Screen, Tutorial, Room }

    [Theory]
    [InlineData(Taker.Screen, false)]
    [InlineData(Taker.Tutorial, false)]
    [InlineData(Taker.Room, true)]
    public void Back_GoesToTheScreen_ThenNowhereDuringTheTutorial_ThenToTheRoom_BeforeTheHistory(Taker taker, bool roomAsked)
    {
        Manager.ChangeStack("LevelA", null);
        rig.Load("LevelA");
        rig.Load("RoomR");
        var room = SceneBuilder.FetchObjectFromScene<FakeRoom>(rig.Engine.Scenes.ActiveScene)!;
        // Set in all three rows, so a press that reaches the room is written to the journal and
        // ends there. That is why the history keeps its three entries in every row.
        room.TakesBack = true;
        // The room's row needs no case: with neither a screen nor a tutorial in the way, the press
        // falls through to it.
        switch (taker)
        {
            case Taker.Screen:
                // `SetScreen` is static, so a manager has to be in place and initialised before a
                // screen is opened.
                var manager = new ScreenManager();
                Manager.screenManager = manager;
                manager.Init(null);
                ScreenManager.SetScreen(new SceneObject("Screen").AddComponent<KeepingScreen>());
                break;
            case Taker.Tutorial:
                var tutorial = new SceneObject("Tutorial").AddComponent<TutorialSystem>();
                tutorial.isGameTutorialActive = true;
                Manager.CurrentTutorialSystem = tutorial;
                break;
        }
        rig.Journal.Clear();

        Manager.OnBack();

        Assert.Equal(roomAsked, rig.Journal.Contains("back offered to RoomR"));
        Assert.False(SceneBuilder.IsSceneLoading());
        Assert.Equal(3, Manager.HistoryCount);
    }

    // ---- the back button ----------------------------------------------------------------------------------

    [Fact]
    public void BackButton_IsHiddenDuringLoads_ShownWithTwoEntries_AndWithFewerOnlyWhileAScreenIsOpen()
    {
        var button = MakeBackButton();
        var screens = new ScreenManager();
        Manager.screenManager = screens;
        screens.Init(null);
        // With a single entry there is nowhere to go back to, so the button depends on an open
        // screen alone. Loading `RoomR` later adds the second entry, which shows it without a
        // screen.
        Manager.ChangeStack(["HomeScreen"]);
        rig.Load("HomeScreen");
        rig.Step();
        Assert.False(button.SceneObject.ActiveSelf);

        ScreenManager.SetScreen(new SceneObject("Screen").AddComponent<KeepingScreen>());
        rig.Step();
        Assert.True(button.SceneObject.ActiveSelf);
        ScreenManager.SetScreen(null);
        rig.Step();
        Assert.False(button.SceneObject.ActiveSelf);

        GameManager.LoadScene("RoomR", Record(GameManager.SceneType.GAME_SCENE));
        var shownWhileLoading = new List<bool>();
        while (SceneBuilder.IsSceneLoading())
        {
            rig.Step();
            shownWhileLoading.Add(button.SceneObject.ActiveSelf);
        }
        rig.Step();

        // The last sample is left out because it was taken in the step that ended the load, when
        // the button may already be showing.
        Assert.DoesNotContain(true, shownWhileLoading.SkipLast(1));
        Assert.True(button.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The button's x is visibility × 200 − 100, and a step covers 8 × dt of the way to the state's
    /// value, here from 0. For Visible at 0.1 s that is 0.8 × 200 − 100 = 60; at 1/60 s it is about
    /// −73.3. NA counts as −1, so it slides the other way, to −260.
    /// </summary>
    [Theory]
    [InlineData(Palette.State.Visible, 0.1f, 0.8f * 200f - 100f)]
    [InlineData(Palette.State.Visible, 1f / 60f, 8f / 60f * 200f - 100f)]
    [InlineData(Palette.State.Hidden, 0.1f, -100f)]
    [InlineData(Palette.State.NA, 0.1f, -0.8f * 200f - 100f)]
    public void BackButton_SlidesTheFraction8TimesTheFrameTimeOfTheWayToItsState(Palette.State state, float dt, float expectedX)
    {
        var button = MakeBackButton();
        // Starts from the hidden position, so the first step covers its fraction of the whole way
        // and the expected numbers hold.
        Manager.visibility = 0f;
        Manager.ToggleBackButtonVisibility(state);

        rig.Step(1, dt);

        Assert.Equal(expectedX, button.GetComponent<Engine.UI.RectTransform>()!.AnchoredPosition.X, 3);
        // Clicks are allowed or refused by the wanted state after the first step, long before the
        // slide has ended.
        Assert.Equal(state == Palette.State.Visible, button.Interactable);
        // At 0.1 s a step leaves a fifth of the remaining way, so after 200 steps the button
        // stands at its goal: 100, −100 or −300.
        rig.Step(200, 0.1f);
        Assert.Equal((int)state * 200f - 100f, button.GetComponent<Engine.UI.RectTransform>()!.AnchoredPosition.X, 2);
    }

    private Engine.UI.Button MakeBackButton()
    {
        // On the persistent controller, as in the game: a button in a scene would go with it.
        var o = new SceneObject("BackButton");
        o.Transform.SetParent(rig.Controller.Transform, keepWorld: false);
        // An x of −100 is where visibility 0 puts the button, so it begins in its hidden place.
        o.AddComponent<Engine.UI.RectTransform>().AnchoredPosition = new Vector2(-100f, -110f);
        o.AddComponent<Engine.UI.Image>();
        var button = o.AddComponent<Engine.UI.Button>();
        // The controller needs both references, the button to show and enable it and the
        // `RectTransform` to slide it.
        Manager.backButton = button;
        Manager.backBtnRectTransform = o.GetComponent<Engine.UI.RectTransform>();
        button.OnClick.AddListener(Manager.OnBack);
        return button;
    }

    // ---- the run's play time ------------------------------------------------------------------------------

    [Theory]
    [InlineData(0d, "< 10 minutes")]
    [InlineData(9.999d, "< 10 minutes")]
    [InlineData(10d, "10 - 20 minutes")]
    [InlineData(19.99d, "10 - 20 minutes")]
    [InlineData(20d, "20 - 30 minutes")]
    [InlineData(35d, "30 - 40 minutes")]
    [InlineData(40d, "40 - 50 minutes")]
    [InlineData(49.99d, "40 - 50 minutes")]
    [InlineData(50d, "more than 50 minutes")]
    [InlineData(600d, "more than 50 minutes")]
    public void PlayTimeBuckets(double minutes, string bucket) => Assert.Equal(bucket, GameManager.TimeBucket(minutes));

    /// <summary>
    /// The times are in minutes and a bucket includes its lower bound, so 10 gives "10 - 20
    /// minutes" and 50 gives "more than 50 minutes". Each kind of time gets its own event, told
    /// apart by the prefix.
    /// </summary>
    [Theory]
    [InlineData(0d, 0d, "PreMade < 10 minutes", "Custom < 10 minutes")]
    [InlineData(10d, 50d, "PreMade 10 - 20 minutes", "Custom more than 50 minutes")]
    public void Quit_SendsTheReadyMadeThenTheUserBuiltPlayTime(double preMade, double built, string first, string second)
    {
        GameManager.preMadeTime = preMade;
        GameManager.buildTime = built;

        rig.Engine.Quit();

        // Other events may share the output, so the lines are filtered by name. Their order is
        // kept, because the ready-made time must come first.
        var events = rig.AnalyticsLines().Select(l => JSONNode.Parse(l)).Where(e => e["event"].Value == "Time_Played").ToArray();
        Assert.Equal([first, second], events.Select(e => e["parameters"]["Total_Session_Time"].Value));
    }

    [Fact]
    public void ClosingTheWindow_SavesTheOpenRoomAsAPauseDoes_ThenSendsTheQuitAnalytics()
    {
        rig.Load("RoomR", Record(GameManager.SceneType.GAME_SCENE));
        var room = SceneBuilder.FetchObjectFromScene<FakeRoom>(rig.Engine.Scenes.ActiveScene)!;
        rig.Journal.Clear();

        // What the window does when it is closed: to the background, then quit.
        rig.Engine.SetPaused(true);
        // Counted between the two calls to show that the pause sends nothing and that both
        // play-time lines come from quitting.
        int linesAtPause = rig.AnalyticsLines().Length;
        rig.Engine.Quit();

        Assert.True(room.Paused);
        // The single entry shows that the pause saves the room and that quitting afterwards
        // doesn't save it a second time.
        Assert.Equal(["pause saves RoomR"], rig.Journal);
        Assert.Equal(0, linesAtPause);
        Assert.Equal(2, rig.AnalyticsLines().Count(l => l.Contains("\"Time_Played\"")));
    }

    // ---- start-up -----------------------------------------------------------------------------------------

    [Fact]
    public void A_SecondController_RemovesItself()
    {
        var copy = new SceneObject("GameManager copy");
        copy.AddComponent<GameManager>();
        rig.Step();

        // The whole object must be gone, not just its component, while `Instance` still points to
        // the first controller.
        Assert.False(EngineObject.Alive(copy));
        Assert.Same(Manager, GameManager.Instance);
        Assert.Equal(0, Manager.HistoryCount);
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("Completed", false)]
    public void FirstFrame_StartsTheInterstitialInterval_AndMakesTheTutorialUntilItWasCompleted(string stored, bool made)
    {
        rig.Engine.Prefs.SetString(GameManager.TutorialStateKey, stored);
        var template = SceneObject.CreateDormant("TutorialSystem").AddComponent<TutorialSystem>();
        var copy = new SceneObject("GameManager");
        // Kept inactive while its template is assigned, so that the controller doesn't start up
        // without it.
        copy.SetActive(false);
        var second = copy.AddComponent<GameManager>();
        second.tutorialSystemTemplate = template;
        // The rig's own controller has to go before the copy is activated; otherwise the copy
        // would find itself second and remove itself.
        EngineObject.DestroyImmediate(rig.Controller);
        copy.SetActive(true);
        // The clock moves after activation but before the first frame. Since the interval must end
        // 60 seconds after the new time, it is counted from that frame and not from activation.
        rig.Clock.Advance(TimeSpan.FromMinutes(5));

        rig.Step();

        Assert.Same(second, GameManager.Instance);
        Assert.Equal(rig.Clock.Now.AddSeconds(60), GameManager.nextInterstitialTime);
        Assert.Equal(made, second.CurrentTutorialSystem != null);
        Assert.False(GameManager.IsTutorialModeActive);
        if (!made) return;
        // Completing the tutorial stores the same value the second row starts with, which ties the
        // two rows together: a later start would make no tutorial.
        second.CurrentTutorialSystem!.SetTutorialStateToCompleted();
        Assert.Equal("Completed", rig.Engine.Prefs.GetString(GameManager.TutorialStateKey));
    }

    // ---- the rating prompt and the exit question ----------------------------------------------------------

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void TheRatingPromptsTimer_StartsOnlyIfNotShownThisRunAndNoTutorialRuns(bool popped, bool tutorial, bool starts)
    {
        // Either condition alone is enough to hold the timer back. Only the timer is checked, so
        // the test doesn't wait for the dialog.
        Manager.isRateUsDialogPopped = popped;
        if (tutorial)
        {
            var system = new SceneObject("Tutorial").AddComponent<TutorialSystem>();
            system.isGameTutorialActive = true;
            Manager.CurrentTutorialSystem = system;
        }
        var rating = Roomcraft.Plugin.PluginManager.Instance!.LovingTheGame!;

        rating.TryShowDialog();

        Assert.Equal(starts, rating.IsTimerRunning);
    }

    [Fact]
    public void TheExitQuestion_QuitsOnItsFirstButtonOnly()
    {
        Manager.ShowExitDialog();
        rig.Step();
        Assert.Equal("Lumo", SceneObject.Find("ExitDialog/Box/Title")!.GetComponent<Engine.UI.Text>()!.Value);
        Assert.Equal("Do you want to exit?", SceneObject.Find("ExitDialog/Box/Message")!.GetComponent<Engine.UI.Text>()!.Value);

        // Button 1 declines: the dialog closes and no quit is requested. It must be gone before
        // the question is asked again, because the buttons are found by path and an old dialog
        // could be found instead.
        SceneObject.Find("ExitDialog/Box/Button 1")!.GetComponent<Engine.UI.Button>()!.OnClick.Invoke();
        rig.Step();
        Assert.Null(SceneObject.Find("ExitDialog"));
        Assert.False(rig.Engine.QuitRequested);

        Manager.ShowExitDialog();
        // Pressed without a step in between: the dialog exists as soon as `ShowExitDialog`
        // returns, and the click requests the quit at once.
        SceneObject.Find("ExitDialog/Box/Button 0")!.GetComponent<Engine.UI.Button>()!.OnClick.Invoke();
        Assert.True(rig.Engine.QuitRequested);
    }
}
