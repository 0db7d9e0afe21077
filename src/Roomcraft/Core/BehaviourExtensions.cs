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
        return component.StartRoutine(Body(predicate, action));

        static IEnumerator Body(Func<bool> predicate, Action action)
        {
            yield return new WaitUntil(predicate);
            action();
        }
    }
}
