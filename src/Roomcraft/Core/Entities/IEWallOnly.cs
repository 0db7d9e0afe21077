using Roomcraft.Engine;

namespace Roomcraft.Core.Entities;

/// <summary>A wall that hangs nothing: a wall-mounted object released above its foot falls to the foot.</summary>
public class IEWallOnly : IEWall
{
    public override bool OnHandleInteractee(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        if (interactee.isWallMount && interactee.Bottom > Bottom)
        {
            interactee.DropTo(Bottom, FootZ);
            return true;
        }
        return base.OnHandleInteractee(interactee);
    }
}
