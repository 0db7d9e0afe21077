using System.Numerics;

namespace Roomcraft.Core.Entities;

/// <summary>
/// A fixed wall that takes no touch of its own (kind WALL, static): objects released over it drop to its foot, and
/// a finger on it scrolls the room.
/// </summary>
public class IOObstructTouchWall : IObject
{
    public float width = 5f;
    public float height = 5f;
    public float depth = 1f;

    // The wall keeps the layer it was authored with and records no start position.
    protected override void OnCreate() { }

    public override void Init()
    {
        isStatic = true;
        id = ID.WALL;
        var box = MainCollider;
        if (box != null)
        {
            box.Size = new Vector2(width, height);
            box.Offset = Vector2.Zero;
        }
    }

    public override bool OnHandleInteractee(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        if (interactee.Bottom < Bottom || interactee.Bounces) return false;
        interactee.DropTo(Bottom, Transform.Position.Z - depth);
        return true;
    }

    public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId) => BoundSystem?.ScrollingListner?.OnPointerDown(worldPoint, pointerId);

    public override IObject? OnPointerDrag(Vector2 worldPoint, int pointerId) => BoundSystem?.ScrollingListner?.OnPointerDrag(worldPoint, pointerId);

    public override IObject? OnPointerUp(Vector2 worldPoint, int pointerId) => BoundSystem?.ScrollingListner?.OnPointerUp(worldPoint, pointerId);
}
