using Roomcraft.Engine;

namespace Roomcraft.Core;

/// <summary>A button's way to the selection screen.</summary>
public sealed class GM_Delegate : Behaviour
{
    public const string SelectionScreen = "SelectionScreen";

    public void Play() => GameManager.LoadScene(SelectionScreen, null);
}
