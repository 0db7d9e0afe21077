using System.Numerics;
using Roomcraft.Engine;

namespace Roomcraft.Core;

public static class TransformExtension
{
    /// <summary>
    /// Finds the child (a name or a path below <paramref name="parent"/>) and its <typeparamref name="T"/>, creating
    /// what is missing: a new child sits at the parent's origin with identity world rotation and scale. True when the
    /// component was created just now (the caller then sets it up); false when it was there already.
    /// </summary>
    /// <param name="defaultType">The class to add when the component is missing; must be a <typeparamref name="T"/>.</param>
    /// <exception cref="ArgumentException"><paramref name="defaultType"/> (or <typeparamref name="T"/>) cannot be added as a <typeparamref name="T"/>.</exception>
    public static bool FetchComponentInChild<T>(this Transform parent, string childName, out T component, Type? defaultType = null)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(parent);
        var child = parent.Find(childName);
        if (child == null)
        {
            var made = new SceneObject(childName);
            made.Transform.SetParent(parent, keepWorld: true);
            made.Transform.LocalPosition = Vector3.Zero;
            child = made.Transform;
        }

        var existing = child.GetComponent<T>();
        if (existing != null)
        {
            component = existing;
            return false;
        }

        Type type = defaultType ?? typeof(T);
        if (!typeof(T).IsAssignableFrom(type))
            throw new ArgumentException($"{type.Name} is not a {typeof(T).Name}.", nameof(defaultType));
        component = (T)(object)child.SceneObject.AddComponent(type);
        return true;
    }

    /// <summary>
    /// Appends the <typeparamref name="T"/> of every node below <paramref name="transform"/> (not itself), depth
    /// first, each node before its children, in sibling order, active or not. An excluded node hides its whole
    /// subtree. The list is not cleared.
    /// </summary>
    public static void GetComponentsInChildren<T>(this Transform transform, IEnumerable<Transform>? excludeParents, List<T> list)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(transform);
        ArgumentNullException.ThrowIfNull(list);
        var excluded = excludeParents == null
            ? null
            : new HashSet<Transform>(excludeParents.Where(static t => t is not null), ReferenceEqualityComparer.Instance);
        Collect(transform, excluded, list);

        static void Collect(Transform node, HashSet<Transform>? excluded, List<T> list)
        {
            var children = node.Children;
            for (int i = 0; i < children.Count; i++)
            {
                var child = children[i];
                if (excluded != null && excluded.Contains(child)) continue;
                var found = child.GetComponent<T>();
                if (found != null) list.Add(found);
                Collect(child, excluded, list);
            }
        }
    }
}
