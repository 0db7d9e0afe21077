using Roomcraft.Engine;

namespace Roomcraft.Core;

// The app controller: start-up, back history, scene changes and the back button are in GameManager.Controller.cs.
public partial class GameManager : SingleInstanceComponent<GameManager>
{
    /// <summary>The kind of scene being shown; stored by name in the scene configuration record.</summary>
    public enum SceneType
    {
        NONE = 0,
        GAME_SCENE = 1,

        /// <summary>Defined but never set or recognised: a record naming it reads as NONE.</summary>
        PRE_SCENE_SELECTION = 2,
        SCENE_SELECTION = 3,
        CHARACTER_CREATOR = 4,
    }
}
