using System.Collections;
using Roomcraft.Engine;

namespace Roomcraft.Core;

public static class BehaviourExtensions
{
    /// <summary>
    /// Starts a routine on <paramref name="component"/> that tests <paramref name="predicate"/> once per frame (the
    /// first time at once) and runs <paramref name="action"/> once when it holds. The routine ends with the
    /// component; stop it through the handle to give up early.
    /// </summary>
    public static Routine WaitUntilAndInvoke(this Behaviour component, Func<bool> predicate, Action action)
    {
        ArgumentNullException.ThrowIfNull(component);
        ArgumentNullException.ThrowIfNull(predicate);
        ArgumentNullException.ThrowIfNull(action);
        return component.StartRoutine(Body(component, predicate, action));

        static IEnumerator Body(Behaviour host, Func<bool> predicate, Action action)
        {
            // A destroyed host ends the wait without acting, whatever the scheduler does with its routines.
            yield return new WaitUntil(() => !EngineObject.Alive(host) || predicate());
            if (EngineObject.Alive(host)) action();
        }
    }
}
