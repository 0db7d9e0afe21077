using Roomcraft.Engine;

namespace Roomcraft.Core.Entities;

/// <summary>
/// An area with depth: an object standing in it takes a z from the height of its lower edge, from
/// <see cref="startZ"/> at the front (lower) edge to the area's own z at the back (top) edge.
/// </summary>
public class IEGround : IEGroundSurface
{
    /// <summary>Floors only give depth; what stands on them is saved as the room's own items.</summary>
    public override bool CarriesObjects => false;

    public float width = 50f;
    public float height = 50f;

    /// <summary>The z range the area spreads over; not above 0 takes the box's height as laid out.</summary>
    public float depth = 50f;

    /// <summary>
    /// A floor strip of an upper floor: what it takes is kept within the room's ends, as the main floor keeps what it
    /// takes (<see cref="IEMainGround.XInside"/>).
    /// </summary>
    public bool keepsWithinRoomEnds;

    /// <summary>z of the front (lower) edge, computed by Init.</summary>
    [NonSerializedField] public float startZ;

    public override void Init()
    {
        base.Init();
        id = ID.GROUND;
        var box = MainCollider;
        if (!(depth > 0f) && box != null) depth = Top - Bottom;
        startZ = Transform.Position.Z - depth;
        if (box != null)
        {
            box.Size = new System.Numerics.Vector2(width, height);
            box.Offset = System.Numerics.Vector2.Zero;
        }
    }

    /// <summary>The depth for an object whose lower edge is at <paramref name="bottom"/>; an area without height gives its front depth.</summary>
    public virtual float GetZOrder(float bottom)
    {
        if (!(height > 0f)) return startZ;
        return startZ + depth * (bottom - Bottom) / height;
    }

    /// <summary>Keeps the object's x and y and gives it the depth of its lower edge (plus 10 when floor-mounted).</summary>
    public override bool OnHandleInteractee(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        if (interactee.Bottom < Bottom && this is not IEMainGround) return false;
        float z = GetZOrder(interactee.Bottom) + (interactee.isFloorMount ? 10f : 0f);
        var p = interactee.Position;
        float x = p.X;
        if (keepsWithinRoomEnds && BoundSystem?.mainGround is { } floor) x = floor.XInside(interactee);
        interactee.Position = new System.Numerics.Vector3(x, p.Y, z);
        interactee.ModifiedPlacedPosition = interactee.Position;
        return true;
    }
}
