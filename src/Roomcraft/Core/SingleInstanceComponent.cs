using Roomcraft.Engine;

namespace Roomcraft.Core;

/// <summary>
/// Base of a service component with one instance a run (the app controller, the scene loader, the asset loader, the
/// advert handler): the first copy made claims the instance, any later copy removes its own object. The instance is
/// kept per engine, so engines side by side in tests never share it.
/// </summary>
/// <remarks>
/// <see cref="SingletonComponent{T}"/> is the other kind: its latest copy wins and nothing is removed.
/// </remarks>
public abstract class SingleInstanceComponent<T> : Behaviour where T : SingleInstanceComponent<T>
{
    private sealed class Slot
    {
        public T? Current;
    }

    /// <summary>The live instance, or none.</summary>
    protected static T? Current
    {
        get
        {
            var current = PerEngine.Existing<Slot>()?.Current;
            return Alive(current) ? current : null;
        }
    }

    /// <summary>
    /// Makes this copy the instance, kept across scene changes when <paramref name="persistent"/>; when another live
    /// copy holds it already, this copy's object is removed and false comes back (the caller sets nothing up).
    /// </summary>
    protected bool ClaimInstance(bool persistent)
    {
        var slot = PerEngine.State<Slot>();
        if (Alive(slot.Current) && !ReferenceEquals(slot.Current, this))
        {
            Destroy(SceneObject);
            return false;
        }
        slot.Current = (T)this;
        if (persistent) SceneObject.DontDestroyOnLoad(this);
        return true;
    }

    protected override void OnDestroy()
    {
        // Only the instance clears the slot: a copy that removed itself must not orphan the live one.
        var slot = PerEngine.Existing<Slot>();
        if (slot != null && ReferenceEquals(slot.Current, this)) slot.Current = null;
    }
}
