using System.Numerics;
using Roomcraft.Engine;

namespace Roomcraft.Core.Entities;

/// <summary>
/// The back wall of a room (kind WALL). A wall-mounted object released in front of it hangs where it was let go;
/// a ball bounces from its foot; anything else falls onto the first flat surface below it, else to the wall's foot.
/// </summary>
public class IEWall : IEntity
{
    /// <summary>Most hits the downward ray considers.</summary>
    public const int RayCapacity = 25;

    public float width = 50f;
    public float height = 50f;

    /// <summary>How far in front of the wall its foot lies; a hung object comes a quarter of it forward.</summary>
    public float depth = 50f;

    /// <summary>The ground-hit motion record made by Init (tables move objects with it).</summary>
    protected LerpFunction? lerpFunction;

    /// <summary>The downward ray's filter: main colliders only.</summary>
    protected ContactFilter2D filter2D;

    /// <summary>The downward ray's reused result buffer.</summary>
    protected RaycastHit2D[] raycastHits = new RaycastHit2D[RayCapacity];

    public Vector3 Position => Transform.Position;

    /// <summary>Where an object that finds nothing below it lands: the wall's foot, in front of the wall.</summary>
    protected float FootZ => Transform.Position.Z - depth;

    public override void Init()
    {
        id = ID.WALL;
        var box = MainCollider;
        if (box != null)
        {
            box.Size = new Vector2(width, height);
            box.Offset = Vector2.Zero;
        }
        lerpFunction = LerpFunction.GetGroundHitFunction();
        filter2D = default;
        filter2D.SetLayerMask(Layers.GetMask(Layer.Interactable));
        raycastHits = new RaycastHit2D[RayCapacity];
    }

    public override bool OnHandleInteractee(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        if (interactee.IsBelow(Bottom)) return false;
        if (interactee.isWallMount)
        {
            // It hangs where it is let go, wholly within the room's ends.
            var p = interactee.Position;
            var ground = BoundSystem?.mainGround;
            float x = ground != null ? ground.XInside(interactee) : p.X;
            interactee.Position = new Vector3(x, p.Y, Transform.Position.Z - 0.25f * depth);
            return true;
        }
        if (interactee.Bounces)
        {
            interactee.StartBounce(Bottom, FootZ);
            return true;
        }
        return HandleGroundBelow(interactee);
    }

    /// <summary>
    /// Drops the object onto what lies straight below it: a flat surface, chair or container its filter accepts, a
    /// thing it stacks onto (a garment on a garment), the foot of a wrapper standing at the wall's foot, else the wall's own foot.
    /// </summary>
    public virtual bool HandleGroundBelow(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        float targetBottom = Bottom;
        float targetZ = FootZ;
        int n = CastDown(interactee);
        for (int i = 0; i < n; i++)
        {
            var entity = EntityHit(raycastHits[i], interactee);
            if (entity == null) continue;
            if (TryOfferFromTop(interactee, entity, raycastHits[i].Point)) return true;
            if (TryOfferHolder(interactee, entity)) return true;
            if (interactee is not IOWrapper && entity is IOWrapper wrapper
                && wrapper.Bottom < Bottom && wrapper.Top > Bottom
                && interactee.Height < MathF.Abs(wrapper.Top - Bottom + 0.2f))
            {
                targetBottom = wrapper.Bottom;
                targetZ = wrapper.Transform.Position.Z - 0.05f;
                break;
            }
            if (entity is IObject below && !ReferenceEquals(below, interactee) && below.StacksOnFall(interactee)) return true;
        }
        DropToFoot(interactee, targetBottom, targetZ);
        return true;
    }

    /// <summary>The fall when nothing on the way took the object: within the room's ends, as the floor keeps it.</summary>
    private void DropToFoot(IObject interactee, float targetBottom, float targetZ)
    {
        var ground = BoundSystem?.mainGround;
        float x = ground != null ? ground.XInside(interactee) : interactee.Transform.Position.X;
        if (interactee.isFloorMount) interactee.SettleTopTo(targetBottom, x);
        else interactee.SettleTo(targetBottom, targetZ, x);
    }

    /// <summary>A chair or container on the way down takes the object as it would take one dropped onto it.</summary>
    private static bool TryOfferHolder(IObject interactee, IEntity entity)
    {
        if (entity is not (IOChair or IOContainer) || !interactee.onReleaseFilter.IsMatch(entity.id)) return false;
        if (!interactee.OnHandleInteractor(entity)) return false;
        Log.Info(interactee.Name + " handled by " + entity.Name);
        return true;
    }

    /// <summary>As <see cref="HandleGroundBelow"/> with surfaces only; without one the object lands with its lower edge at <paramref name="bt"/>.</summary>
    public virtual bool HandleGroundBelow2(IObject interactee, float bt)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        int n = CastDown(interactee);
        for (int i = 0; i < n; i++)
        {
            var entity = EntityHit(raycastHits[i], interactee);
            if (entity != null && TryOfferFromTop(interactee, entity, raycastHits[i].Point)) return true;
        }
        Log.Info("BT=" + bt);
        interactee.DropTo(bt, FootZ);
        return true;
    }

    /// <summary>
    /// The downward ray from the object's place to the wall's foot (a little past it, for what straddles the foot):
    /// nothing below the foot can take the object, so the ray tests only the colliders it can meet.
    /// </summary>
    private int CastDown(IObject interactee)
    {
        var p = interactee.Position;
        Array.Clear(raycastHits);
        float reach = MathF.Max(0f, p.Y - Bottom) + RayPastFoot;
        return Physics2D.Raycast(new Vector2(p.X, p.Y), -Vector2.UnitY, filter2D, raycastHits, reach);
    }

    /// <summary>How far below the wall's foot the downward ray reaches.</summary>
    public const float RayPastFoot = 0.5f;

    /// <summary>The registered entity of a hit, leaving out the falling object and what it carries.</summary>
    private IEntity? EntityHit(RaycastHit2D hit, IObject interactee)
    {
        var sys = BoundSystem;
        var collider = hit.Collider;
        if (sys == null || collider == null) return null;
        var entity = sys.GetIEntityByInstanceId(collider.InstanceId);
        if (entity == null || ReferenceEquals(entity, interactee) || entity.Transform.IsChildOf(interactee.Transform)) return null;
        return entity;
    }

    private static bool TryOfferFromTop(IObject interactee, IEntity entity, Vector2 point)
    {
        if (entity.id == ID.GROUND || !interactee.onReleaseFilter.IsMatch(entity.id) || entity is not IEGroundSurface surface) return false;
        if (!surface.OnHandleInteracteeFromTop(interactee, point)) return false;
        Log.Info(interactee.Name + " handled by " + surface.Name);
        return true;
    }
}
