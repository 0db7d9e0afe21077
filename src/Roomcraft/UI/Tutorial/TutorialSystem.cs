using Roomcraft.Core;
using Roomcraft.Engine;

namespace Roomcraft.UI.Tutorial;

/// <summary>The first-run tutorial controller, made by the app controller while the tutorial has not been completed.</summary>
public sealed class TutorialSystem : Behaviour
{
    public const string Completed = "Completed";

    /// <summary>True while the tutorial runs: back does nothing and no banner shows.</summary>
    public bool isGameTutorialActive;

    protected override void OnCreate() => SceneObject.DontDestroyOnLoad(this);

    /// <summary>Marks the tutorial done for every later run.</summary>
    public void SetTutorialStateToCompleted() => GameEngine.Current.Prefs.SetString(GameManager.TutorialStateKey, Completed);
}
