using System.Collections;
using Roomcraft.Core;
using Roomcraft.Engine;

namespace Roomcraft.UI.Screens;

/// <summary>The splash scene: shows the game's name for a moment, then opens the home screen as the root of the history.</summary>
public sealed class SplashTitle : Behaviour
{
    public float seconds = 1.5f;

    public string nextScene = GameManager.HomeScreenScene;

    protected override void Start() => StartRoutine(Next());

    private IEnumerator Next()
    {
        yield return new WaitForSeconds(seconds);
        // The splash's own arrival may still be uncovering it; a request during a load would be dropped.
        yield return new WaitWhile(SceneBuilder.IsSceneLoading);
        GameManager.Existing?.ChangeStack([nextScene]);
        GameManager.LoadScene(nextScene, null);
    }
}
