using System.Collections;
using Roomcraft.Core.Systems;
using Roomcraft.Engine;

namespace Roomcraft.Core;

/// <summary>The scene loader's link to the interactive system of the scene being shown.</summary>
public sealed class SceneDelegate
{
    /// <summary>The shown scene's system, or none for a scene without one.</summary>
    public InteractiveSystem? iSystem;

    /// <summary>Builds the room from its save; ends at once without a system.</summary>
    public IEnumerator OnSceneLoaded(JSONNode configData)
    {
        var system = iSystem;
        if (system != null) yield return system.OnSceneLoaded(configData);
    }

    /// <summary>Saves the room and tears it down; ends at once without a system.</summary>
    public IEnumerator OnSceneUnload()
    {
        var system = iSystem;
        if (system != null) yield return system.OnSceneUnload();
    }
}
