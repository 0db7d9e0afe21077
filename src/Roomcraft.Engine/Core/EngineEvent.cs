/*
 * Three independent event types for zero, one and two arguments share no code, so a change in
 * behaviour has to be made in each. Listeners are kept in the order they were added, and Invoke
 * calls them synchronously in that order. Nothing locks the list, so add, remove and invoke from
 * one thread.
 */
namespace Roomcraft.Engine;

/// <summary>A multicast callback list with add and remove; a failing listener is logged and the rest still run.</summary>
public sealed class EngineEvent
{
    private readonly List<Action> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);

    /// <summary>
    /// Removes the first equal delegate (same target and method); one added twice needs two
    /// removals, and an unknown one is ignored.
    /// </summary>
    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        if (listeners.Count == 0) return;
        // Iterating a copy lets listeners add or remove entries during the pass without breaking
        // the loop.
        foreach (var l in listeners.ToArray())
        {
            try
            {
                l();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "Event listener failed");
            }
        }
    }
}

/// <summary>A multicast callback list with one argument.</summary>
public sealed class EngineEvent<T>
{
    private readonly List<Action<T>> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    /// <summary>
    /// A lambda written again at the call does not match the one added; keep the delegate passed to
    /// AddListener.
    /// </summary>
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        if (listeners.Count == 0) return;
        foreach (var l in listeners.ToArray())
        {
            try
            {
                l(value);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "Event listener failed");
            }
        }
    }
}

/// <summary>A multicast callback list with two arguments.</summary>
public sealed class EngineEvent<T1, T2>
{
    private readonly List<Action<T1, T2>> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T1, T2> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T1, T2> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T1 a, T2 b)
    {
        if (listeners.Count == 0) return;
        // If the first of two listeners removes the second, the second still runs in this pass;
        // one added now waits for the next Invoke.
        foreach (var l in listeners.ToArray())
        {
            try
            {
                l(a, b);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "Event listener failed");
            }
        }
    }
}
