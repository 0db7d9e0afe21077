using Roomcraft.Engine;

namespace Roomcraft.Core;

/// <summary>
/// Lets an object's animation clips raise events by name: each becomes the message "AE_" + the event's name along
/// the scene graph. Its operations are the targets of animation events.
/// </summary>
public sealed class AnimationEventsDelegate : Behaviour
{
    public const string Prefix = "AE_";

    /// <summary>Sends "AE_" + <paramref name="eventName"/> to this object and each of its ancestors.</summary>
    public void SendEventUpwards(string eventName) => Dispatch(eventName, upwards: true);

    /// <summary>Sends "AE_" + <paramref name="eventName"/> to this object and all of its descendants.</summary>
    public void SendEvent(string eventName) => Dispatch(eventName, upwards: false);

    private void Dispatch(string eventName, bool upwards)
    {
        string message = Prefix + eventName;
        try
        {
            if (upwards) SceneObject.SendMessageUpwards(message, SendMessageOptions.RequireReceiver);
            else SceneObject.BroadcastMessage(message, SendMessageOptions.RequireReceiver);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Animation event '{message}' on '{Name}' failed");
        }
    }
}
