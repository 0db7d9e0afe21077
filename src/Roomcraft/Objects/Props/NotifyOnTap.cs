using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Props;

/// <summary>
/// A notifier: whenever its object is switched on, and whenever it is switched off, it calls the method named by
/// <see cref="Callback_Function"/> on every component of its object and of each ancestor. At least one must have it;
/// a name that nobody has is reported in the log. Switching it on or off does not register it with the room; being
/// destroyed (the room left) tells nobody.
/// </summary>
public class NotifyOnTap : IObject
{
    /// <summary>The method to call.</summary>
    public string Callback_Function = "";

    public override void Init() { }

    protected override void OnEnable() => Notify();

    /// <summary>Switched off: the path hears it, unless the object or what holds it is being destroyed (nobody is left to hear).</summary>
    protected override void OnDisable()
    {
        if (!IsAlive || !SceneObject.IsAlive) return;
        for (var t = SceneObject.Transform.Parent; t != null; t = t.Parent)
            if (!t.SceneObject.IsAlive) return;
        Notify();
    }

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
