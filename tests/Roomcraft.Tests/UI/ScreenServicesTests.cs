/*
 * Checks the screen manager, the screenshot button and the game manager's back handling together
 * on a headless rig. The constructor writes a one-template pack, builds a canvas with the buttons
 * by hand and hands these to the rig's game manager before the screen manager is initialised.
 * NotedScreen logs its callbacks to a shared list, from which the tests read the order of events.
 * xUnit makes a new instance, and so a new rig, for each test case.
 */
using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Engine.UI;
using Roomcraft.Engine;
using Roomcraft.Tests.Support;
using Roomcraft.UI.Screens;
using Roomcraft.UI.Tutorial;
using Roomcraft.UI.Widgets;

namespace Roomcraft.Tests.UI;

/// <summary>A screen that writes down what the screen manager does with it.</summary>
public sealed class NotedScreen : UIScreen
{
    /// <summary>
    /// Static because the screens are created by the engine or by a helper, out of the test's
    /// reach. It outlives a test, so the constructor of the test class clears it; tests of one
    /// class run one after another, which keeps their notes apart.
    /// </summary>
    public static readonly List<string> Notes = new();

    public override void Init() => Notes.Add($"init {Name}");

    public override void UIUpdate() => Notes.Add($"update {Name}");

    public override void OnEnter(UIScreen? prev) => Notes.Add($"enter {Name} after {prev?.Name ?? "none"}");

    public override void OnExit(UIScreen? exit)
    {
        // Noted before the base class does its own exit work, so the name is read while the screen
        // is still untouched by it.
        Notes.Add($"exit {Name} for {exit?.Name ?? "none"}");
        base.OnExit(exit);
    }
}

public sealed class ScreenServicesTests : IDisposable
{
    private const string PhotoGuid = "9a9a9a9a9a9a9a9a9a9a9a9a9a9a9a9a";

    /// <summary>
    /// The template's root name becomes the screen's object name, while the catalogue row ties the
    /// GUID to the path. Both use PhotoGuid, so a lookup by that GUID can reach the template.
    /// </summary>
    private readonly CoreRig rig = new(writePacks: folder => TestPacks.Write(folder, "screens",
            [new TestPacks.Row("photo", PhotoGuid, "screens/photo")],
            ("screens/photo", PhotoGuid, TestPacks.Template("PhotoWindowScreen", typeof(NotedScreen)))),
        packs: "screens");

    private readonly ScreenManager screens = new();
    private readonly Canvas canvas;
    private readonly Button backButton;
    private readonly ScreenShotCamera screenShot;

    public ScreenServicesTests()
    {
        NotedScreen.Notes.Clear();
        var manager = rig.Manager;
        var canvasObject = new SceneObject("Canvas");
        canvasObject.Transform.SetParent(rig.Controller.Transform, false);
        canvas = canvasObject.AddComponent<Canvas>();
        backButton = Child("BackButton").AddComponent<Button>();
        var cameraButton = Child("CameraButton").AddComponent<Button>();
        var holder = Child("ScreenShotCamera");
        // Kept inactive until its button is assigned, so that the component first becomes active
        // with the button in place.
        holder.SetActive(false);
        screenShot = holder.AddComponent<ScreenShotCamera>();
        screenShot.cameraButton = cameraButton;
        holder.SetActive(true);
        manager.backButton = backButton;
        manager.screenShotCamera = screenShot;
        manager.screenManager = screens;
        screens.screens.Add(new ScreenTuple { name = "PhotoWindowScreen", guid = PhotoGuid });
        // Same name as the entry above, but with a GUID that the test pack does not hold. A lookup
        // that took the last match would therefore find no template.
        screens.screens.Add(new ScreenTuple { name = "PhotoWindowScreen", guid = "0000000000000000000000000000dead" });
        screens.Init(canvas);
        rig.Step(2);
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Needs the canvas to exist already, so the constructor calls it only after creating that.
    /// </summary>
    private SceneObject Child(string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(canvas.Transform, false);
        o.AddComponent<RectTransform>();
        return o;
    }

    private static NotedScreen Screen(string name) => new SceneObject(name).AddComponent<NotedScreen>();

    // ---- the screen manager -------------------------------------------------------------------------------

    [Fact]
    public void LoadScreen_MakesTheFirstEntryOfThatName_BeneathTheCanvasesOtherChildren_WithoutShowingIt()
    {
        var screen = ScreenManager.LoadScreen("PhotoWindowScreen");

        Assert.IsType<NotedScreen>(screen);
        Assert.Same(canvas.Transform, screen!.Transform.Parent);
        // The canvas already has three children, the two buttons and the camera holder, so index 0
        // shows that the screen was put in front of them in the list and not appended.
        Assert.Equal(0, screen.Transform.GetSiblingIndex());
        Assert.Equal(["init PhotoWindowScreen(Clone)"], NotedScreen.Notes);
        Assert.Null(screens.CurrentScreen);
        // No entry has this name, and the answer is null instead of an exception.
        Assert.Null(ScreenManager.LoadScreen("RateUS"));
    }

    [Fact]
    public void AChainOfScreens_SetsTheButtonsUpOnce_AndRestoresThemOnceWhenTheLastCloses()
    {
        // Both buttons start opposite to what an open screen wants, so setting up and restoring
        // each show as a change.
        screenShot.ToggleButtonVisibility(Palette.State.Visible);
        rig.Manager.ToggleBackButtonVisibility(Palette.State.Hidden);
        var a = Screen("A");
        var b = Screen("B");

        ScreenManager.SetScreen(a);
        Assert.False(screenShot.IsShowing);
        Assert.True(rig.Manager.IsBackButtonShowing);
        // Hidden by hand while A is open: if opening B set the buttons up again, this one would
        // reappear and the next check would fail.
        rig.Manager.ToggleBackButtonVisibility(Palette.State.Hidden);
        ScreenManager.SetScreen(b);
        Assert.False(rig.Manager.IsBackButtonShowing);
        // Setting the screen that is already open leaves no exit or enter note, and the second
        // null further down adds no second exit. The single step in between accounts for the one
        // "update B".
        ScreenManager.SetScreen(b);
        rig.Step();
        ScreenManager.SetScreen(null);
        ScreenManager.SetScreen(null);
        rig.Step();

        Assert.Equal(["enter A after none", "exit A for B", "enter B after A", "update B", "exit B for none"], NotedScreen.Notes);
        Assert.False(EngineObject.Alive(a));
        Assert.True(screenShot.IsShowing);
        Assert.False(rig.Manager.IsBackButtonShowing);
        Assert.False(backButton.Interactable);
    }

    /// <summary>
    /// The first back is used up by the open screen. With none left, the screen manager's own
    /// OnBack returns false, which tells its caller that the press was not handled.
    /// </summary>
    [Fact]
    public void Back_ClosesTheOpenScreenFirst()
    {
        ScreenManager.SetScreen(Screen("A"));

        rig.Manager.OnBack();

        Assert.Null(screens.CurrentScreen);
        Assert.False(ScreenManager.OnBack());
    }

    // ---- the screenshot button ----------------------------------------------------------------------------

    [Theory]
    [InlineData(Palette.State.Visible, 100f)]
    [InlineData(Palette.State.Hidden, -100f)]
    [InlineData(Palette.State.NA, -300f)]
    public void TheScreenshotButton_SlidesToItsRequestedState(Palette.State state, float x)
    {
        screenShot.ToggleButtonVisibility(state);

        // Sixty steps of 0.1 make six seconds, enough for the slide to end; the position is then
        // compared to two decimals.
        rig.Step(60, 0.1f);

        Assert.Equal(x, screenShot.rectTransform!.AnchoredPosition.X, 2);
        Assert.Equal(state == Palette.State.Visible, screenShot.cameraButton!.Interactable);
    }

    /// <summary>
    /// The request is split during the tutorial: the stored state is forced to Hidden, yet the
    /// button's Interactable still follows the Visible that was asked for.
    /// </summary>
    [Fact]
    public void DuringTheTutorial_TheScreenshotButtonStaysHidden_ButItsInteractabilityFollowsTheRequest()
    {
        var tutorial = new SceneObject("Tutorial").AddComponent<TutorialSystem>();
        tutorial.isGameTutorialActive = true;
        rig.Manager.CurrentTutorialSystem = tutorial;

        screenShot.ToggleButtonVisibility(Palette.State.Visible);

        Assert.Equal(Palette.State.Hidden, screenShot.isShowing);
        Assert.True(screenShot.cameraButton!.Interactable);
    }

    [Fact]
    public void SetUpScreenShotCamera_MakesItsCameraInTheRoomAtTheRoomCamerasHeight_AndItGoesWithTheRoom()
    {
        var template = SceneObject.CreateDormant("ScreenShotCamera").AddComponent<Camera>();
        screenShot.cameraTemplate = template;
        // The room's camera gets distinct x, y and z values, so the test can tell which coordinate
        // was taken over: the height 1.5 is, while the depth -50 gives way to CameraZ.
        rig.RegisterRoom<FakeRoom>("Room", room =>
        {
            var camera = new SceneObject("Main Camera");
            camera.Transform.SetParent(room.Transform, false);
            camera.Transform.LocalPosition = new Vector3(3f, 1.5f, -50f);
            camera.AddComponent<Camera>();
        });
        rig.RegisterPlainScene("Elsewhere");
        var record = new JSONObject();
        MB_JSONHelper.SetNextSceneType(record, GameManager.SceneType.GAME_SCENE);

        rig.Load("Room", record);

        var made = screenShot.screenshotCamera!;
        // Across at the middle of the scroll area, up at the room camera's height.
        var scrollArea = screenShot.iSystem!.ScrollingListner?.MainCollider;
        // Without a scroll collider the expected x is that of the room's camera, 3.
        float x = scrollArea != null ? scrollArea.Bounds.Center.X : 3f;
        Assert.Equal(new Vector3(x, 1.5f, ScreenShotCamera.CameraZ), screenShot.Position);
        Assert.Equal("Room", made.SceneObject.Scene!.Name);
        Assert.NotNull(screenShot.iSystem);
        // Loading another scene takes the room away. The camera must go with it, which shows that
        // it belongs to the room's scene and not to the rig, and the reference to the room's
        // system must be cleared.
        rig.Load("Elsewhere");
        Assert.False(EngineObject.Alive(made));
        Assert.Null(screenShot.iSystem);
    }

    [Theory]
    [InlineData(GameManager.SceneType.NONE, false)]
    [InlineData(GameManager.SceneType.SCENE_SELECTION, false)]
    [InlineData(GameManager.SceneType.CHARACTER_CREATOR, false)]
    [InlineData(GameManager.SceneType.GAME_SCENE, true)]
    public void TheScreenshotButton_IsHiddenOnTheWayOutOfTheRooms(GameManager.SceneType next, bool showing)
    {
        rig.RegisterPlainScene("Next");
        screenShot.ToggleButtonVisibility(Palette.State.Visible);
        var record = new JSONObject();
        // For NONE the key is left out of the record altogether, so this case covers a load that
        // does not say where it leads.
        if (next != GameManager.SceneType.NONE) MB_JSONHelper.SetNextSceneType(record, next);

        rig.Load("Next", record);

        Assert.Equal(showing, screenShot.IsShowing);
    }

    [Fact]
    public void BackAtTheBottomOfTheHistory_AsksToExit_AndASecondBackSaysNo()
    {
        // Guards the precondition: with two or more entries in the history, back would have
        // somewhere to go and no dialog would be due.
        Assert.True(rig.Manager.HistoryCount < 2);

        rig.Manager.OnBack();
        Assert.NotNull(SceneObject.Find("ExitDialog"));

        rig.Manager.OnBack();
        // A step runs before the lookup so that the closed dialog is gone from the scene by then.
        rig.Step();
        Assert.Null(SceneObject.Find("ExitDialog"));
        Assert.False(rig.Engine.QuitRequested);
    }
}
