using System.Collections;
using Roomcraft.Engine;

namespace Roomcraft.Core.Systems;

// Placeholder for the room's registry and loop, with only what the scene loader and the app controller call; the entity model completes it.
public class InteractiveSystem : Behaviour
{
    /// <summary>Builds the room from its save; ends at once here.</summary>
    public virtual IEnumerator OnSceneLoaded(JSONNode configData)
    {
        yield break;
    }

    /// <summary>Saves the room and tears it down; ends at once here.</summary>
    public virtual IEnumerator OnSceneUnload()
    {
        yield break;
    }

    /// <summary>Offers the back key to the room's objects: true when one of them used it.</summary>
    public virtual bool OnBackButton() => false;

    /// <summary>Reports the time spent in the room when it is left.</summary>
    public void SendAnalyticsEvents()
    {
    }
}
