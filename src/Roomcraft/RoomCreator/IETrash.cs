using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Core.Systems;
using Roomcraft.Core;
using Roomcraft.Engine;

namespace Roomcraft.RoomCreator;

/// <summary>
/// The room creator's trash bin (kind TRASH). A held object near it is pulled to its mouth; while an object hovers
/// over it the camera stops scrolling sideways and returns to where it was when the object leaves.
/// </summary>
public class IETrash : IEntity, IVisibilityToggle
{
    public string trashVisibleSound = "trash transition";

    /// <summary>Point, relative to the bin, that a snapped object is pulled to.</summary>
    public Vector3 offsetPos = new(0f, 0.75f, 0.5f);

    public float squaredHoverEnterDistance = 10f;

    public float squaredSnapDistance = 2f;

    /// <summary>The camera position remembered when an object starts hovering.</summary>
    [NonSerializedField] public Vector3 cameraPos;

    [NonSerializedField] public Palette.State IsShowing = Palette.State.Hidden;

    public Vector3 Position => Transform.Position;

    public override void Init() => id = ID.TRASH;

    /// <summary>Accepts an object close enough to the bin; the camera then stops scrolling sideways.</summary>
    public override bool OnHoverEnterInteractee(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        if (PlanarSquaredDistance(interactee.Position) > squaredHoverEnterDistance) return false;
        var scroller = BoundSystem?.ScrollingListner;
        if (scroller != null)
        {
            cameraPos = scroller.camPosition;
            scroller.lockX = true;
        }
        return true;
    }

    /// <summary>The object left the bin: the camera goes back to where it was and scrolls again.</summary>
    public override void OnHoverInteracteeExit(IObject interactee)
    {
        var scroller = BoundSystem?.ScrollingListner;
        if (scroller == null) return;
        scroller.ChangeCameraPosition(cameraPos.X);
        scroller.lockX = false;
    }

    /// <summary>Whether the world point lies within the snap distance of the bin (x and y only).</summary>
    public bool IsCloseToSnapArea(Vector2 point) => PlanarSquaredDistance(new Vector3(point, 0f)) <= squaredSnapDistance;

    /// <summary>In create mode an object held close to the bin is pulled to its mouth.</summary>
    public override bool SnapsHeld(IObject held, Vector2 touchPoint, out Vector3 snapPoint)
    {
        snapPoint = Position + offsetPos;
        var sys = BoundSystem;
        return sys != null && sys.IsCreateMode && IsCloseToSnapArea(touchPoint);
    }

    public void ToggleVisibility(Palette.State state)
    {
        bool appearing = state == Palette.State.Visible && IsShowing != Palette.State.Visible;
        IsShowing = state;
        if (appearing && !string.IsNullOrEmpty(trashVisibleSound)) BoundSystem?.Audio?.PlayOneShot(trashVisibleSound, 1f);
    }

    private float PlanarSquaredDistance(Vector3 point)
    {
        var p = Transform.Position;
        float dx = point.X - p.X, dy = point.Y - p.Y;
        return dx * dx + dy * dy;
    }
}
