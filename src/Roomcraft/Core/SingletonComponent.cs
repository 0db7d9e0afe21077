using System.Collections;
using Roomcraft.Engine;

namespace Roomcraft.Core;

/// <summary>
/// Base of a component class with one current instance: the one created last (there is no duplicate check;
/// subclasses that need one add it to <see cref="OnCreate"/>). The instance is kept per engine.
/// </summary>
public abstract class SingletonComponent<T> : Behaviour where T : SingletonComponent<T>
{
    private sealed class Slot
    {
        public T? Current;
    }

    /// <summary>The current instance; null before one is created and after it is destroyed.</summary>
    public static T? Instance
    {
        get
        {
            var current = PerEngine.Existing<Slot>()?.Current;
            return Alive(current) ? current : null;
        }
    }

    protected override void OnCreate() => PerEngine.State<Slot>().Current = (T)this;

    protected override void OnDestroy()
    {
        // Only the current instance clears the slot: destroying a stale copy must not orphan the live one.
        var slot = PerEngine.Existing<Slot>();
        if (slot != null && ReferenceEquals(slot.Current, this)) slot.Current = null;
    }

    /// <summary>
    /// Runs <paramref name="action"/> once after <paramref name="delay"/> seconds of game time, in a routine on this
    /// component: it ends with the component (and, like every routine, when its object is deactivated).
    /// </summary>
    public new void Invoke(Action action, float delay)
    {
        ArgumentNullException.ThrowIfNull(action);
        StartRoutine(After(this, action, delay));
    }

    private static IEnumerator After(Behaviour host, Action action, float delay)
    {
        yield return new WaitForSeconds(delay);
        // The action belongs to the live component only, whatever the scheduler does with a destroyed host.
        if (Alive(host)) action();
    }
}
