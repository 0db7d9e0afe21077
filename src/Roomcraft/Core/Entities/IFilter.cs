namespace Roomcraft.Core.Entities;

/// <summary>
/// A release filter: the kinds of entity that a dragged object may hover and that may take it when it is dropped.
/// Entities of other kinds can still combine with it, block it or merge with it. An empty filter matches nothing.
/// </summary>
public class IFilter
{
    /// <summary>The accepted kinds; a kind added twice is held once.</summary>
    public readonly HashSet<int> interactors = new();

    public void AddInteractors(params int[] ids)
    {
        ArgumentNullException.ThrowIfNull(ids);
        foreach (int id in ids) interactors.Add(id);
    }

    public void RemoveInteractors(params int[] ids)
    {
        ArgumentNullException.ThrowIfNull(ids);
        foreach (int id in ids) interactors.Remove(id);
    }

    public void Reset() => interactors.Clear();

    public bool IsMatch(int id) => interactors.Contains(id);
}
