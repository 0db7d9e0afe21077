using Roomcraft.Core;
using Roomcraft.Engine;

namespace Roomcraft.Boot;

/// <summary>
/// The boot scene's first move, once the app controller has started: the splash, or the scene asked for on the
/// command line (opened with an empty record above the home screen, so that back leads home).
/// </summary>
public sealed class BootStart : Behaviour
{
    private sealed class Shared
    {
        public string? RequestedScene;
    }

    public string firstScene = "Splash";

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
            GameManager.LoadScene(firstScene, null);
            return;
        }
        if (!GameEngine.Current.Scenes.IsInBuild(requested))
        {
            Log.Error($"Scene '{requested}' is not in the build; starting with '{firstScene}' instead.");
            GameManager.LoadScene(firstScene, null);
            return;
        }
        var record = new JSONObject();
        var controller = GameManager.Existing;
        if (controller != null)
        {
            if (requested == GameManager.HomeScreenScene) controller.ChangeStack([requested]);
            else controller.ChangeStack(requested, record);
        }
        GameManager.LoadScene(requested, record);
    }
}
