using Roomcraft.Engine;

namespace Roomcraft.Core.Entities;

/// <summary>
/// The room floor: it takes every object that nothing else takes. The object keeps its place and takes the depth
/// of its lower edge; one lying outside the room's left, right or bottom limit is pulled back inside with an
/// in-back easing, and released again on arrival when it came from below the bottom limit.
/// </summary>
public class IEMainGround : IEGround
{
    [NonSerializedField] public float leftLimit;
    [NonSerializedField] public float rightLimit;
    [NonSerializedField] public float bottomLimit;

    // The objects on their way back from below the bottom limit: each is released again when it arrives.
    private readonly HashSet<IObject> wasPlacedOutsideScene = new(ReferenceEqualityComparer.Instance);

    public override void Init()
    {
        base.Init();
        id = ID.GROUND;
        var sys = BoundSystem;
        if (sys == null) return;
        var roomBox = sys.SceneObject.GetComponent<BoxCollider2D>();
        if (roomBox != null)
        {
            var b = roomBox.Bounds;
            leftLimit = b.Center.X - b.Extents.X;
            rightLimit = b.Center.X + b.Extents.X;
        }
        var camera = sys.Camera;
        float half = camera != null ? camera.OrthographicSize : 0f;
        var tracks = sys.multilevelCameraTracks;
        // The tracks are the camera's local heights in the room: the lowest floor's view ends half a view below it, in the world.
        if (tracks.Length > 1) bottomLimit = sys.Transform.TransformPoint(new System.Numerics.Vector3(0f, tracks[0], 0f)).Y - half;
        else bottomLimit = (camera != null ? camera.Transform.Position.Y : 0f) - half;
    }

    /// <summary>Whether <paramref name="obj"/> is on its way back from below the bottom limit.</summary>
    public bool WasPlacedOutsideScene(IObject obj) => wasPlacedOutsideScene.Contains(obj);

    /// <summary>
    /// The x that keeps the object, with what it carries along (<see cref="IObject.Reach"/>), within the room's left and
    /// right limits: its own x when it is within them.
    /// </summary>
    public float XInside(IObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        float x = obj.Transform.Position.X;
        var (left, right) = obj.Reach;
        // What it carries reaches further than its own box: the whole of it is moved in by its overhang.
        if ((left < obj.Left || right > obj.Right) && right - left <= rightLimit - leftLimit)
        {
            if (left < leftLimit) return x + (leftLimit - left);
            if (right > rightLimit) return x - (right - rightLimit);
            return x;
        }
        // By the box's own edges: a box off its object's middle (a picture not pivoted at its middle) must not end past the limit.
        if (obj.Left < leftLimit) return x + (leftLimit - obj.Left);
        if (obj.Right > rightLimit) return x - (obj.Right - rightLimit);
        return x;
    }

    public override bool OnHandleInteractee(IObject interactee)
    {
        base.OnHandleInteractee(interactee);

        var target = interactee.Transform.Position;
        bool crossed = false;
        bool outside = false;
        if (interactee.Bottom < bottomLimit)
        {
            target = interactee.PositionAfterSettingBottom(bottomLimit);
            crossed = outside = true;
        }
        float inside = XInside(interactee);
        if (inside != interactee.Transform.Position.X)
        {
            target.X = inside;
            crossed = true;
        }

        if (outside) wasPlacedOutsideScene.Add(interactee);
        else wasPlacedOutsideScene.Remove(interactee);
        if (!crossed) return true;

        target.Z = GetZOrder(interactee.Bottom);
        var lerp = LerpFunction.GetLerpFunction(EasingFunction.Get(EasingKind.EaseInBack), 0.1f);
        lerp.OnFinish += OnReachingNewPosition;
        interactee.MoveTo(target, lerp, isLocal: false);
        return true;
    }

    /// <summary>The finish of the pull back: an object that came from below the room drops again from where it is.</summary>
    public void OnReachingNewPosition(IObject obj)
    {
        if (obj != null && wasPlacedOutsideScene.Remove(obj)) obj.OnReleased();
    }
}
