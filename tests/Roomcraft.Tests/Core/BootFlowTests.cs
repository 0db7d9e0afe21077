/*
 * Starts the real game on a headless host and follows it from the boot scene to the home screen
 * and into rooms. A test calls Boot, steps frames until a scene has fully arrived, then inspects
 * the scene history, the current record and the user interface. Boot has to come first, because
 * GameManager and SceneBuilder are reached through static instances that the running game
 * provides. Input goes through the host as taps and key presses, and most tests end by checking
 * that nothing of warning level or above was logged.
 */
using System.Numerics;
using Roomcraft.Boot;
using Roomcraft.Core;
using Roomcraft.Engine.UI;
using Roomcraft.Engine;
using Roomcraft.UI.Screens;

namespace Roomcraft.Tests.Core;

/// <summary>The game as it starts: the shipped packs, the boot scene, the splash, the home screen and the room.</summary>
public sealed class BootFlowTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private GameEngine Engine => host.Engine;

    private string ActiveScene => Engine.Scenes.ActiveScene.Name;

    /// <summary>
    /// Usable only once the boot has created the manager; the null-forgiving mark hides that from
    /// the compiler.
    /// </summary>
    private GameManager Manager => GameManager.Instance!;

    private void Boot(string? scene = null) => new RoomcraftBoot().Boot(Engine, new LaunchOptions { Scene = scene });

    /// <summary>
    /// The frame limit turns a scene that never arrives into a failed assertion instead of an
    /// endless loop.
    /// </summary>
    private void StepUntil(Func<bool> done, int maxFrames = 1200) => Assert.True(host.StepUntil(done, maxFrames), "Not reached in time.");

    /// <summary>
    /// The scene's name alone is not enough: the builder must also hold a record and have currGO
    /// back at null. The pattern also copes with the first frames, when there may be no builder
    /// yet.
    /// </summary>
    private void StepUntilArrivedAt(string scene) =>
        StepUntil(() => ActiveScene == scene && SceneBuilder.Instance is { } b && b.currentConfigData != null && b.currGO == null);

    /// <summary>
    /// Corners 0 and 2 lie diagonally opposite, so their mean is the middle: (10, 20) and (110, 60)
    /// give (60, 40). The result goes to host.Tap unchanged.
    /// </summary>
    private static Vector2 CentreOf(Component ui)
    {
        var corners = new Vector3[4];
        ui.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
    }

    private void AssertNoTroubleLogged()
    {
        Assert.DoesNotContain(host.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void TheGameBootsThroughTheSplashToTheHomeScreen_AsTheRootOfTheHistory()
    {
        Boot();
        Assert.Equal("Boot", ActiveScene);

        // The first scenes replace one another directly: no loading screen comes between them.
        StepUntilArrivedAt("Splash");
        // Start of the interval measured once the home screen arrives. At 60 frames a second the
        // pause of 1.5 s is 90 frames, so the accepted 88 to 96 leaves little room for any further
        // wait.
        int splashFrame = Engine.Time.FrameCount;
        Assert.True(splashFrame <= 5, $"the splash came at frame {splashFrame}");
        StepUntilArrivedAt("HomeScreen");
        // The splash's own pause of 1.5 s and a few frames to load: nothing else waits.
        Assert.InRange(Engine.Time.FrameCount - splashFrame, 88, 96);

        // Boot and Splash leave no entry in the history, so there is nothing to go back to and the
        // back button stays hidden.
        Assert.Equal(["HomeScreen"], Manager.historyS.sceneNames);
        Assert.Equal(GameManager.SceneType.NONE, GameManager.CurrentSceneType);
        var menu = SceneObject.FindObjectOfType<HomeScreenMenu>()!;
        Assert.Equal(["Kitchen", "Bedroom", "Hall", "PlayGround", "BirthdayParty", "Garden", "Playroom"], menu.buttons.Select(b => b.GetComponentInChildren<Text>()!.Value));
        Assert.False(Manager.backButton!.SceneObject.ActiveSelf);
        Assert.True(AssetLoaderReady());
        AssertNoTroubleLogged();
    }

    /// <summary>
    /// The pattern gives false when there is no loader at all, as well as when one is still
    /// loading.
    /// </summary>
    private static bool AssetLoaderReady() => Roomcraft.Core.AssetLoader.instance is { AllBundlesLoaded: true };

    [Fact]
    public void FromHomeIntoTheRoomAndBack_WithTheButtonsAndTheBackKey()
    {
        Boot();
        StepUntilArrivedAt("HomeScreen");
        var menu = SceneObject.FindObjectOfType<HomeScreenMenu>()!;

        // The last button is Playroom, as the order of the menu's labels in the boot test shows.
        host.Tap(CentreOf(menu.buttons.Last()));
        StepUntilArrivedAt("Playroom");

        var record = SceneBuilder.Instance!.currentConfigData!;
        Assert.Equal("premade_rooms/", MB_JSONHelper.GetSlotID(record));
        Assert.Equal("premade_rooms/Playroom", MB_JSONHelper.GetSceneIDName(record));
        Assert.True(record[MB_JSONHelper.PLAY_MODE].AsBool);
        Assert.Equal(GameManager.SceneType.GAME_SCENE, GameManager.CurrentSceneType);
        // The history enumerates from the newest scene to the oldest, so it is reversed to read in
        // the order of visiting.
        Assert.Equal(["HomeScreen", "Playroom"], Manager.historyS.sceneNames.Reverse());
        var room = SceneBuilder.Instance.sceneDelegate.iSystem!;
        Assert.Equal("Playroom", room.Name);
        Assert.True(room.GetComponent<AudioSource>()!.IsPlaying);
        // The back button moves into place over some frames; its position is checked after 30,
        // rounded to whole units.
        host.Step(30);
        Assert.True(Manager.backButton!.SceneObject.ActiveSelf);
        Assert.Equal(100f, Manager.backBtnRectTransform!.AnchoredPosition.X, 0);

        host.KeyPress(Key.Escape);
        StepUntilArrivedAt("HomeScreen");

        // Going back removes the room's entry and does not add a second HomeScreen on top.
        Assert.Equal(["HomeScreen"], Manager.historyS.sceneNames);
        Assert.False(SceneBuilder.Instance.currentConfigData![MB_JSONHelper.SHOW_INTERSTITIAL].AsBool);
        Assert.True(Manager.soundManager!.audioPlayer!.Enabled);
        host.Step(30);
        Assert.False(Manager.backButton.SceneObject.ActiveSelf);

        // The menu is looked up again because the home scene was loaded afresh, and the one found
        // earlier belonged to the scene that was left.
        host.Tap(CentreOf(SceneObject.FindObjectOfType<HomeScreenMenu>()!.buttons.Last()));
        StepUntilArrivedAt("Playroom");
        host.Tap(CentreOf(Manager.backButton));
        StepUntilArrivedAt("HomeScreen");
        AssertNoTroubleLogged();
    }

    [Fact]
    public void TheSceneOption_OpensThatSceneWithAnEmptyRecord_AboveTheHomeScreen()
    {
        // Playroom opened by option gets an empty record, whereas Kitchen_Mrg in the next test
        // gets the one the home menu would make.
        Boot("Playroom");
        StepUntilArrivedAt("Playroom");

        Assert.Equal("{}", SceneBuilder.Instance!.currentConfigData!.ToString());
        // HomeScreen is put under the room although it was never shown, which gives OnBack
        // somewhere to go.
        Assert.Equal(["HomeScreen", "Playroom"], Manager.historyS.sceneNames.Reverse());
        Assert.DoesNotContain(Engine.Scenes.LoadedScenes, s => s.Name == "Splash");

        Manager.OnBack();
        StepUntilArrivedAt("HomeScreen");
        AssertNoTroubleLogged();
    }

    [Fact]
    public void TheSceneOption_OpensARoomWithItsHomeRecord_SoItReadsTheRoomsDocument()
    {
        Boot("Kitchen_Mrg");
        StepUntilArrivedAt("Kitchen_Mrg");

        var record = SceneBuilder.Instance!.currentConfigData!;
        Assert.Equal(HomeScreenMenu.RoomRecord("Kitchen_Mrg", null, TownNames.Marigolds).ToString(), record.ToString());
        var system = SceneObject.FindObjectOfType<Roomcraft.Core.Systems.InteractiveSystem>()!;
        // Arrival does not mean the room is filled: its objects come from the document afterwards.
        // The wait ends as soon as one object carries a PrefabGuid.
        StepUntil(() => system.SceneObject.GetComponentsInChildren<Roomcraft.Core.Entities.IObject>()
            .Any(o => !string.IsNullOrEmpty(o.PrefabGuid)));
        Assert.Equal(["HomeScreen", "Kitchen_Mrg"], Manager.historyS.sceneNames.Reverse());
        AssertNoTroubleLogged();
    }

    [Fact]
    public void TheSceneOption_WithANameOutsideTheBuild_IsLoggedAndTheSplashOpensInstead()
    {
        // The name is refused with an error and the normal start goes on, so this test expects
        // trouble in the log and does not check for its absence.
        Boot("Nowhere");
        StepUntilArrivedAt("Splash");

        Assert.True(host.Log.Contains(LogLevel.Error, "'Nowhere' is not in the build"));
    }

    [Fact]
    public void TheHomeMenu_MakesButtonsOnlyForRoomsOfTheBuild()
    {
        Boot();
        StepUntilArrivedAt("HomeScreen");
        var shipped = SceneObject.FindObjectOfType<HomeScreenMenu>()!;
        var o = new SceneObject("Menu");
        // Inactive until template, parent and room names are set, so that the menu builds its
        // buttons from these values.
        o.SetActive(false);
        var menu = o.AddComponent<HomeScreenMenu>();
        menu.buttonTemplate = shipped.buttonTemplate;
        menu.buttonParent = o.AddComponent<RectTransform>();
        // Names that are unknown or empty are dropped, and the remaining two keep their order.
        menu.roomScenes = ["Nowhere", "Playroom", "", "Demo"];
        o.SetActive(true);

        host.Step();

        Assert.Equal(["Playroom", "Demo"], menu.buttons.Select(b => b.Name));
    }

    /// <summary>
    /// A missing record, a missing slot, an empty slot and a JSON null all count as no slot and
    /// give premade_rooms/. With custom_rooms/ as the current slot, the scene's ID becomes
    /// custom_rooms/Playroom.
    /// </summary>
    [Theory]
    [InlineData(null, "premade_rooms/")]
    [InlineData("{}", "premade_rooms/")]
    [InlineData("{\"slotID\": \"\"}", "premade_rooms/")]
    [InlineData("{\"slotID\": null}", "premade_rooms/")]
    [InlineData("{\"slotID\": \"custom_rooms/\"}", "custom_rooms/")]
    public void ARoomOpenedFromHome_TakesTheCurrentSlot_OrTheReadyMadeOneWhenThereIsNone(string? current, string slot)
    {
        var record = HomeScreenMenu.RoomRecord("Playroom", current == null ? null : JSONNode.Parse(current));

        Assert.Equal(slot, MB_JSONHelper.GetSlotID(record));
        Assert.Equal(slot + "Playroom", MB_JSONHelper.GetSceneIDName(record));
        Assert.Equal(GameManager.SceneType.GAME_SCENE, MB_JSONHelper.GetNextSceneType(record));
        Assert.True(record[MB_JSONHelper.PLAY_MODE].AsBool);
    }
}
