using System.Collections;
using Roomcraft.Core;
using Roomcraft.Engine;

namespace Roomcraft.UI.Screens;

/// <summary>
/// The splash without a video: it shows the game's name for <see cref="loadingDelay"/> seconds, then loads the next
/// scene of the build in its place, directly (no loading screen). While that scene is the home screen, the home
/// becomes the root of the history first, so that back leads there.
/// </summary>
public sealed class SplashScreenLegacy : Behaviour
{
    /// <summary>Seconds the splash stays up.</summary>
    public float loadingDelay = 1.5f;

    protected override void Start() => StartRoutine(Next());

    private IEnumerator Next()
    {
        yield return new WaitForSeconds(loadingDelay);
        var scenes = GameEngine.Current.Scenes;
        int own = SceneObject.Scene != null ? SceneObject.Scene.BuildIndex : scenes.GetBuildIndex("Splash");
        string? next = scenes.GetNameByBuildIndex(own + 1);
        if (next == null)
        {
            Log.Error("The splash is the last scene of the build; there is nothing to open after it.");
            yield break;
        }
        // A load may still be finishing the splash's own arrival; a request during it would be dropped.
        yield return new WaitWhile(SceneBuilder.IsSceneLoading);
        if (next == GameManager.HomeScreenScene) GameManager.Existing?.ChangeStack([next]);
        SceneBuilder.Instance?.LoadSceneDirectly(next);
    }
}
