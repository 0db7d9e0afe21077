using Roomcraft.Core;
using Roomcraft.Engine;
using Roomcraft.UI.Screens;

namespace Roomcraft.Boot;

/// <summary>
/// The boot scene's first move, once the app controller has started: the splash (directly, with no loading screen),
/// or the scene asked for on the command line (opened above the home screen, so that back leads home: a room with the record its home button
/// gives, so that it reads and writes the same document; any other scene with an empty record).
/// </summary>
public sealed class BootStart : Behaviour
{
    private sealed class Shared
    {
        public string? RequestedScene;
    }

    public string firstScene = "Splash";

    /// <summary>The town named in the record of a room opened from the command line.</summary>
    public TownNames roomTown = TownNames.Marigolds;

    /// <summary>The scene of the app's --scene option, or null.</summary>
    public static string? RequestedScene
    {
        get => PerEngine.Existing<Shared>()?.RequestedScene;
        set => PerEngine.State<Shared>().RequestedScene = value;
    }

    protected override void Start()
    {
        string? requested = RequestedScene;
        RequestedScene = null;
        if (string.IsNullOrEmpty(requested))
        {
            OpenFirstScene();
            return;
        }
        if (!GameEngine.Current.Scenes.IsInBuild(requested))
        {
            Log.Error($"Scene '{requested}' is not in the build; starting with '{firstScene}' instead.");
            OpenFirstScene();
            return;
        }
        var record = Enum.IsDefined(typeof(IslandNames), requested)
            ? HomeScreenMenu.RoomRecord(requested, null, roomTown)
            : new JSONObject();
        var controller = GameManager.Existing;
        if (controller != null)
        {
            if (requested == GameManager.HomeScreenScene) controller.ChangeStack([requested]);
            else controller.ChangeStack(requested, record);
        }
        GameManager.LoadScene(requested, record);
    }

    // The splash replaces the boot scene directly, as a run's first scenes replace one another.
    private void OpenFirstScene()
    {
        var loader = SceneBuilder.Instance;
        if (loader != null) loader.LoadSceneDirectly(firstScene);
        else GameManager.LoadScene(firstScene, null);
    }
}
