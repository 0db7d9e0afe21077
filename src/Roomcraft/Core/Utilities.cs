using Roomcraft.Engine;

namespace Roomcraft.Core;

public static class Utilities
{
    /// <summary>
    /// The <typeparamref name="T"/> of each direct child, in sibling order, skipping children whose object is
    /// inactive or whose component is disabled; grandchildren are not visited. Evaluated lazily.
    /// </summary>
    public static IEnumerable<T> GetImmediateIEntities<T>(this Transform transform) where T : class
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Walk(transform);

        static IEnumerable<T> Walk(Transform transform)
        {
            // By index, re-reading the count: the caller may re-parent children while it walks.
            for (int i = 0; i < transform.ChildCount; i++)
            {
                var child = transform.GetChild(i);
                if (!child.SceneObject.ActiveInHierarchy) continue;
                var found = child.GetComponent<T>();
                if (found == null) continue;
                if (found is Behaviour { IsActiveAndEnabled: false }) continue;
                yield return found;
            }
        }
    }
}
