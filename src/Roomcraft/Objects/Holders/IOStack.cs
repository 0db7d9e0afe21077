using Roomcraft.Core;
using Roomcraft.Core.Entities;

namespace Roomcraft.Objects.Holders;

/// <summary>Base of everything that piles up (kind STACK): each item carries at most one item directly on it.</summary>
public class IOStack : IOSimple
{
    /// <summary>The item lying directly on this one, or none.</summary>
    protected IOStack? stackedChild;

    /// <summary>Whether an item lies on this one.</summary>
    public bool IsStacked => stackedChild != null;

    public override void Init()
    {
        base.Init();
        id = ID.STACK;
    }
}
