using System.Numerics;

namespace Roomcraft.Core.Entities;

/// <summary>
/// A region that furniture may not stand in (kind OBSTRUCTAREA): a wrapper dropped into it is pushed out through the
/// nearest of its handled sides, one unit clear, and released again there.
/// </summary>
public class IEObstructArea : IEntity
{
    public bool handleLeft;
    public bool handleRight;
    public bool handleTop;
    public bool handleBottom;

    public override void Init() => id = ID.OBSTRUCTAREA;

    public override bool OnHandleInteractee(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        if (interactee is not IOWrapper || interactee.Bottom < Bottom) return false;
        var lerp = LerpFunction.GetLerpFunction(EasingFunction.Linear, 0.1f);
        lerp.OnFinish += OnInteracteeMove;
        interactee.MoveTo(Distance(interactee), lerp, isLocal: false);
        return true;
    }

    /// <summary>Where the object goes: out through the handled side nearest its position; down when no side is handled.</summary>
    public Vector3 Distance(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        var p = interactee.Position;
        float dl = p.X - Left, dr = Right - p.X, db = p.Y - Bottom, dt = Top - p.Y;

        if (handleLeft && (!handleRight || dl < dr) && (!handleBottom || dl < db) && (!handleTop || dl < dt))
            return p with { X = Left - (interactee.Right - p.X) - 1f };
        if (handleRight && (!handleBottom || dr < db) && (!handleTop || dr < dt))
            return p with { X = Right + (p.X - interactee.Left) + 1f };
        if (handleTop && (dt < db || !handleBottom))
            return p with { Y = Top + (interactee.Top - p.Y) + 1f };
        return p with { Y = Bottom - (p.Y - interactee.Bottom) - 1f };
    }

    /// <summary>The push ended: the wrapper is released again at its new place.</summary>
    public void OnInteracteeMove(IObject obj)
    {
        if (obj != null) obj.OnReleased();
    }
}
