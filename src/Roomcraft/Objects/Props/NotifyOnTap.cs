using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Props;

/// <summary>
/// A notifier: whenever its object is switched on, and whenever it is switched off, it calls the method named by
/// <see cref="Callback_Function"/> on every component of its object and of each ancestor. At least one must have it;
/// a name that nobody has is reported in the log. Switching it on or off does not register it with the room.
/// </summary>
public class NotifyOnTap : IObject
{
    /// <summary>The method to call.</summary>
    public string Callback_Function = "";

    public override void Init() { }

    protected override void OnEnable() => Notify();

    protected override void OnDisable() => Notify();

    private void Notify()
    {
        if (string.IsNullOrEmpty(Callback_Function))
        {
            Log.Error($"{Name}: the notifier names no method.");
            return;
        }
        SceneObject.SendMessageUpwards(Callback_Function, SendMessageOptions.RequireReceiver);
    }
}
