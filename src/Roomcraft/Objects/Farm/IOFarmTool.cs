using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;
using Roomcraft.Objects.Taps;

namespace Roomcraft.Objects.Farm;

/// <summary>
/// What the garden's hand tools share: while held, the part of the tool that works (the shovel's blade, the can's
/// rose) is what finds and keeps the field under it; let go, the whole tool is again.
/// </summary>
public abstract class IOFarmTool : IOSimple
{
    /// <summary>The working part of the tool while it is held.</summary>
    public Collider2D? newInteracteeCollider;

    /// <summary>The interactee collider takes the place and shape of the working part.</summary>
    public virtual void SetNewInteracteeCollider() => TakeInteracteeShape(newInteracteeCollider);

    /// <summary>The interactee collider takes the place and shape of the touch collider.</summary>
    public virtual void SetDefaultInteracteeCollider() => TakeInteracteeShape(TouchCollider);

    /// <summary>Strict overlap of <paramref name="other"/>'s main box with the interactee collider's bounds.</summary>
    public override bool IsOverlapAABB(IEntity other)
    {
        ArgumentNullException.ThrowIfNull(other);
        var probe = InteracteeCollider;
        if (probe == null) return base.IsOverlapAABB(other);
        var b = probe.Bounds;
        var c = b.Center;
        var x = b.Extents.X;
        var y = b.Extents.Y;
        return other.Left < c.X + x && other.Right > c.X - x && other.Top > c.Y - y && other.Bottom < c.Y + y;
    }

    protected override void OnSelected()
    {
        SetNewInteracteeCollider();
        OnPickedUp();
        base.OnSelected();
    }

    public override void OnReleased()
    {
        SetDefaultInteracteeCollider();
        OnLetGo();
        base.OnReleased();
    }

    /// <summary>The tool's own extras when it is picked up (a tilt, the spray).</summary>
    protected virtual void OnPickedUp() { }

    /// <summary>The tool's own extras when it is let go.</summary>
    protected virtual void OnLetGo() { }

    /// <summary>Tilts the tool about the view axis, lerped.</summary>
    protected void Tilt(float degrees) => LocalRotationLerped = degrees == 0f ? Quaternion.Identity : Mathx.EulerZ(degrees);

    private void TakeInteracteeShape(Collider2D? source)
    {
        var probe = InteracteeCollider;
        if (probe == null || source == null || ReferenceEquals(probe, source)) return;
        probe.Transform.LocalPosition = source.Transform.LocalPosition;
        TouchShape.Copy(probe, source, Name);
    }
}
