using System.Runtime.CompilerServices;

namespace Roomcraft.Engine;

/// <summary>
/// Base of everything the engine owns and can destroy: scene objects, components and assets.
/// Equality with null follows the liveness test: a destroyed object compares equal to null from the moment
/// <see cref="Destroy(EngineObject?, float)"/> is called, although its fields stay readable until the end of the frame.
/// </summary>
public abstract class EngineObject
{
    private static int nextInstanceId;
    private string name = "";

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref nextInstanceId);
    }

    /// <summary>Unique id, allocated in creation order.</summary>
    public int InstanceId { get; }

    public virtual string Name
    {
        get => name;
        set => name = value ?? "";
    }

    /// <summary>False once destruction was requested (or the object was never alive, like a released asset).</summary>
    public bool IsAlive => !DestroyRequested;

    internal bool DestroyRequested { get; set; }

    /// <summary>The destroy callbacks have run; the object is gone from its scene.</summary>
    internal bool destroyFinished;

    /// <summary>Null-safe liveness test.</summary>
    public static bool Alive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] EngineObject? obj) => obj is not null && !obj.DestroyRequested;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.DestroyRequested;
        bool bNull = b is null || b.DestroyRequested;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? obj) => Alive(obj);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Destroys an object at the end of the frame (or after <paramref name="delay"/> seconds). Idempotent.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null) return;
        obj.RequestDestroy(delay);
    }

    /// <summary>Destroys at once. Reserved for tools and tear-down; game code uses <see cref="Destroy"/>.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null) return;
        obj.DestroyNow();
    }

    private protected virtual void RequestDestroy(float delay)
    {
        DestroyRequested = true;
    }

    private protected virtual void DestroyNow()
    {
        DestroyRequested = true;
    }

    /// <summary>Makes a copy of a live object or of a template; see <see cref="SceneObject.Instantiate"/>.</summary>
    public static T Instantiate<T>(T original) where T : EngineObject => Instantiator.Instantiate(original, null, false);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject
        => Instantiator.Instantiate(original, parent, worldPositionStays);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : EngineObject
        => Instantiator.Instantiate(original, position, rotation, parent);
}
