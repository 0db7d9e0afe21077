using Roomcraft.Core.Entities;

namespace Roomcraft.Objects.Taps;

/// <summary>An object whose taps step a ring of states; listeners hear the new state.</summary>
public class IOSimpleTap : IOSimple
{
    /// <summary>A wrapper carried in create mode keeps it bound to the room.</summary>
    public override bool StaysBoundInCreateMode => true;

    /// <summary>Raised with the new state after a tap.</summary>
    public event Action<int>? OnTapped;

    protected void RaiseTapped(int state) => OnTapped?.Invoke(state);
}
