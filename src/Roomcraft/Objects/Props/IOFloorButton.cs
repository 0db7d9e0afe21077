using System.Collections;
using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Props;

/// <summary>
/// A button that takes the camera to one floor of a tall room (the room's camera track <see cref="floorIndex"/>).
/// Half a second after the tap the off-screen photo camera takes the room camera's height and the camera's vertical
/// movement is locked again. It is made as its template has it: no layer change and no generated colliders, so its
/// template gives it its touch collider.
/// </summary>
public class IOFloorButton : IObject
{
    /// <summary>The floor's camera track.</summary>
    public int floorIndex;

    /// <summary>The wait before the photo camera follows.</summary>
    [NonSerializedField] public WaitForSeconds? waitTime;

    public const float WaitSeconds = 0.5f;

    /// <summary>How long after the wait the button lets a slow camera go on easing to the floor.</summary>
    public const float MaxArrivalSeconds = 2f;

    /// <summary>How near the floor's height the camera counts as arrived.</summary>
    public const float ArrivedWithin = 0.01f;

    private Routine? following;

    protected override void OnCreate() { }

    public override void Init()
    {
        isStatic = true;
        waitTime = new WaitForSeconds(WaitSeconds);
    }

    public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId) => null;

    public override IObject? OnPointerDrag(Vector2 worldPoint, int pointerId) => null;

    public override IObject? OnPointerUp(Vector2 worldPoint, int pointerId) => null;

    public override bool OnTap(Vector2 worldPoint, int pointerId)
    {
        if (following != null) StopRoutine(following);
        following = null;
        var sys = BoundSystem;
        var scroller = sys?.ScrollingListner;
        if (sys == null || scroller == null) return true;
        scroller.lockY = false;
        scroller.SetMultilevelIndex(floorIndex, false);
        following = StartRoutine(Follow(sys, scroller));
        return true;
    }

    private IEnumerator Follow(Core.Systems.InteractiveSystem sys, Core.Systems.IOScrollingObject scroller)
    {
        yield return waitTime ?? new WaitForSeconds(WaitSeconds);
        // The camera eases a share of the way each frame: on a slow machine it may not have arrived after the wait, and
        // locking it then would leave it between two floors.
        float waited = 0f;
        while (waited < MaxArrivalSeconds && MathF.Abs(scroller.camPosition.Y - scroller.targetPosition.Y) > ArrivedWithin)
        {
            waited += Time.DeltaTime;
            yield return null;
        }
        var photo = GameManager.Existing?.ScreenShotCamera;
        if (photo != null)
        {
            // The photo camera stands in the world, the room's camera position is the room's own: compared in the world.
            var p = photo.Position;
            photo.Position = new Vector3(p.X, RoomCameraWorldY(sys), p.Z);
        }
        scroller.lockY = true;
        following = null;
    }

    /// <summary>The world height of the room's camera position.</summary>
    public static float RoomCameraWorldY(Core.Systems.InteractiveSystem sys)
    {
        var local = sys.CameraPosition;
        return sys.Transform.TransformPoint(new Vector3(local.X, local.Y, 0f)).Y;
    }
}
