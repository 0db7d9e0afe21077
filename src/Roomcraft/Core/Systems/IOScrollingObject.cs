using System.Collections;
using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Core.Systems;

/// <summary>
/// The room's camera scroller. It takes every touch that no object takes and turns finger drags into a camera
/// target, with inertia after a flick, hard limits from the room's area, snapping between floors, scrolling toward
/// the finger while an object is held near the screen's edge, and timed pans. It only keeps
/// <see cref="camPosition"/>; the room's frame loop places the camera from it. Camera positions are remembered
/// per scene for the rest of the run.
/// </summary>
public class IOScrollingObject : IObject
{
    /// <summary>Distance from the screen's centre (viewport units, 0.5 = edge) at which a held object scrolls the camera.</summary>
    [NonSerializedField] public float autoScrollThreshold = 0.4f;

    /// <summary>Horizontal following off (the trash and tutorial steps hold the camera still).</summary>
    public bool lockX;

    /// <summary>Vertical following off.</summary>
    public bool lockY = true;

    /// <summary>The current drag has moved far enough vertically to move between floors.</summary>
    protected bool multiLevelScroll;

    /// <summary>Vertical finger travel (world units) after which a drag moves the camera vertically.</summary>
    [NonSerializedField] public float multiLevelScrolThreshold = 1f;

    /// <summary>The finger that drags the camera.</summary>
    [NonSerializedField] public int pointerId = EMPTY;

    /// <summary>The finger whose held object is scrolling the camera.</summary>
    [NonSerializedField] public int autoScrollPointerId = EMPTY;

    protected int multiLevelIndex;
    protected float[] multiLevels = [];

    /// <summary>Seconds a finger must stay near the top or bottom edge before the camera changes floor.</summary>
    public const float autoMultiLevelScrollingTime = 1f;

    protected float autoMultiLevelScrollingTimeCount;
    protected Vector3 dragStartTouch;
    protected Vector3 lastTouch;
    protected Vector3 currentTouch;
    protected Vector3 draggedDistance;

    /// <summary>Where the camera should be (x and y used).</summary>
    [NonSerializedField] public Vector3 targetPosition;

    protected float lastTouchTime;

    /// <summary>Horizontal inertia after a release, world units per second.</summary>
    [NonSerializedField] public float dragVelocity;

    /// <summary>The camera position the frame loop uses (x and y).</summary>
    [NonSerializedField] public Vector3 camPosition;

    [NonSerializedField] public float leftLimit;
    [NonSerializedField] public float rightLimit;
    [NonSerializedField] public float leftLimitSoft;
    [NonSerializedField] public float rightLimitSoft;
    [NonSerializedField] public float topLimit;
    [NonSerializedField] public float bottomLimit;
    [NonSerializedField] public float topLimitSoft;
    [NonSerializedField] public float bottomLimitSoft;

    protected int startFrameCount;
    protected Vector2 startViewport;
    protected Routine? panCameraCoroutine;
    protected ICameraFollower? parallaxEffect;

    /// <summary>Horizontal velocities of the latest drag events, at most five.</summary>
    protected readonly List<float> dragVelocities = new(MaxVelocitySamples + 1);

    /// <summary>Share of the inertia lost per frame.</summary>
    [NonSerializedField] public float friction = 0.05f;

    private const int MaxVelocitySamples = 5;

    /// <summary>Steps of the edge scroll per frame, world units.</summary>
    public const float AutoScrollStep = 0.15f;

    private sealed class Remembered
    {
        public readonly Dictionary<string, Vector3> Positions = new(StringComparer.Ordinal);
    }

    /// <summary>Camera positions remembered per scene for the rest of the run (shared by all scrollers).</summary>
    protected static Dictionary<string, Vector3> _camPositions => PerEngine.State<Remembered>().Positions;

    public int MultiTrackIndex
    {
        get => multiLevelIndex;
        set => SetMultilevelIndex(value, false);
    }

    public float RightLimit => rightLimit;

    public float LeftLimit => leftLimit;

    private Camera? RoomCamera => BoundSystem?.Camera;

    private static float Now => Time.CurrentTime;

    // The scroller is not entered in the object and touch registries: the loop steps it, the touch query offers it last.
    public override void OnRegistered() { }

    public override void OnUnRegistered() { }

    public override bool OnObstructInteractee(IObject interactee) => false;

    public override void Init()
    {
        base.Init();
        isStatic = true;
        var sys = BoundSystem;
        if (sys == null) return;

        multiLevels = sys.multilevelCameraTracks ?? [];
        SetMultilevelIndex(NearestTrack(), false);
        camPosition = new Vector3(sys.CameraPosition.X, multiLevels.Length > 0 ? multiLevels[multiLevelIndex] : sys.CameraPosition.Y, 0f);
        targetPosition = camPosition;

        var roomBox = sys.SceneObject.GetComponent<BoxCollider2D>();
        var main = MainCollider;
        if (roomBox != null && main != null)
        {
            main.Offset = roomBox.Offset;
            main.Size = roomBox.Size;
            var b = roomBox.Bounds;
            float roomLeft = b.Center.X - b.Extents.X, roomRight = b.Center.X + b.Extents.X;
            float halfView = MathF.Min(sys.cameraSize.X, roomRight - roomLeft) * 0.5f;
            leftLimit = leftLimitSoft = roomLeft + halfView;
            rightLimit = rightLimitSoft = roomRight - halfView;
        }
        if (multiLevels.Length > 0)
        {
            bottomLimit = bottomLimitSoft = multiLevels[0];
            topLimit = topLimitSoft = multiLevels[^1];
        }

        var camera = sys.Camera;
        if (camera != null)
        {
            parallaxEffect = camera.SceneObject.GetComponentInChildren<ICameraFollower>(includeInactive: true);
            parallaxEffect?.Init(sys);
        }
    }

    /// <summary>The track nearest to the room's camera height (the first of equally near ones); the current index without tracks.</summary>
    protected int NearestTrack()
    {
        var sys = BoundSystem;
        if (sys == null || multiLevels.Length == 0) return multiLevelIndex;
        float y = sys.CameraPosition.Y;
        int best = 0;
        float bestDistance = MathF.Abs(multiLevels[0] - y);
        for (int i = 1; i < multiLevels.Length; i++)
        {
            float d = MathF.Abs(multiLevels[i] - y);
            if (d < bestDistance)
            {
                best = i;
                bestDistance = d;
            }
        }
        return best;
    }

    // ---- the frame step -----------------------------------------------------------------------------------------------

    public override void IUpdate()
    {
        float dt = Time.DeltaTime;
        if (pointerId == EMPTY)
        {
            AutoScrollFrame();
            targetPosition.X = Mathx.Clamp(targetPosition.X + dragVelocity * dt, leftLimitSoft, rightLimitSoft);
            dragVelocity *= 1f - Mathx.Clamp(friction, 0f, 1f);
            targetPosition.Y = Mathx.Clamp(targetPosition.Y, bottomLimitSoft, topLimitSoft);
        }
        if (!lockX)
        {
            targetPosition.X = Mathx.Clamp(targetPosition.X, leftLimit, rightLimit);
            camPosition.X = targetPosition.X;
        }
        if (!lockY)
        {
            float f = pointerId == EMPTY ? 0.2f : 1f;
            camPosition.Y += (targetPosition.Y - camPosition.Y) * f;
            camPosition.Y = Mathx.Clamp(camPosition.Y, bottomLimit, topLimit);
        }
        parallaxEffect?.IUpdate();
    }

    // While an object is held still near an edge, the camera keeps moving and the object keeps closing on the finger.
    private void AutoScrollFrame()
    {
        if (autoScrollPointerId == EMPTY) return;
        var input = BoundSystem?.iInputSystem;
        var camera = RoomCamera;
        if (input == null || camera == null) return;
        var held = input.GetPointerEventListener(autoScrollPointerId);
        if (held == null || held.isStatic) return;
        var data = input.GetPointerEvent(autoScrollPointerId)?.eventData;
        if (data == null) return;
        var v = camera.ScreenToViewportPoint(new Vector3(data.Position, 0f));
        var o = new Vector2(v.X - 0.5f, v.Y - 0.5f);
        int finger = autoScrollPointerId;
        if (AutoScroll(o, finger) && held.id != ID.CHARACTER_PALETTE)
        {
            var world = camera.ViewportToWorldPoint(new Vector3(o.X + 0.5f, o.Y + 0.5f, 0f));
            var taker = held.OnPointerDrag(new Vector2(world.X, world.Y), finger);
            taker?.AutoScrolled();
        }
        else
        {
            autoScrollPointerId = EMPTY;
            autoMultiLevelScrollingTimeCount = 0f;
        }
    }

    // ---- pointers ---------------------------------------------------------------------------------------------------------

    public override IObject? OnPointerDown(Vector2 worldPoint, int id)
    {
        if (pointerId != EMPTY) return this;
        pointerId = id;
        multiLevelScroll = false;
        dragStartTouch = lastTouch = new Vector3(worldPoint, 0f);
        draggedDistance = Vector3.Zero;
        var camera = RoomCamera;
        targetPosition = camera != null ? camera.Transform.LocalPosition : camPosition;
        lastTouchTime = Now;
        dragVelocities.Clear();
        startViewport = Viewport(worldPoint);
        startFrameCount = Time.FrameCount;
        return this;
    }

    public override IObject? OnPointerDrag(Vector2 worldPoint, int id)
    {
        if (id != pointerId || pointerId == EMPTY) return this;
        currentTouch = new Vector3(worldPoint, 0f);
        var d = new Vector2(lastTouch.X - worldPoint.X, lastTouch.Y - worldPoint.Y);

        // Two events without time between them give no velocity; such a sample is left out.
        float elapsed = Now - lastTouchTime;
        if (elapsed > 0f)
        {
            dragVelocities.Add(d.X / elapsed);
            if (dragVelocities.Count > MaxVelocitySamples) dragVelocities.RemoveAt(0);
        }

        if (!multiLevelScroll) multiLevelScroll = MathF.Abs(worldPoint.Y - dragStartTouch.Y) > multiLevelScrolThreshold;
        if (!multiLevelScroll || lockY) d.Y = 0f;

        draggedDistance = new Vector3(d.X, d.Y, 0f);
        targetPosition.X += d.X;
        targetPosition.Y += d.Y;
        lastTouch = new Vector3(worldPoint.X + d.X, worldPoint.Y + d.Y, 0f);
        lastTouchTime = Now;
        return this;
    }

    public override IObject? OnPointerUp(Vector2 worldPoint, int id)
    {
        if (id != pointerId || pointerId == EMPTY) return this;
        lastTouch = Vector3.Zero;
        pointerId = EMPTY;
        dragVelocity = Now - lastTouchTime < 0.1f && dragVelocities.Count > 0 ? dragVelocities.Average() : 0f;
        if (!lockY) ChooseFloor(worldPoint);
        OnReleased();
        return this;
    }

    private void ChooseFloor(Vector2 worldPoint)
    {
        var v = Viewport(worldPoint);
        int next;
        if (MathF.Abs(v.Y - startViewport.Y) > 0.2f && Time.DeltaTime * (Time.FrameCount - startFrameCount) < 0.3f)
            next = v.Y > startViewport.Y ? multiLevelIndex - 1 : multiLevelIndex + 1;
        else
            next = NearestTrack();
        SetMultilevelIndex(next, false);
    }

    /// <summary>A tap on empty ground: in play mode it puts the open character palette away.</summary>
    public override bool OnTap(Vector2 worldPoint, int id)
    {
        var sys = BoundSystem;
        if (sys != null && sys.IsPlayMode)
        {
            var palette = sys.gameplay.palette;
            bool tutorial = GameManager.IsTutorialModeActive;
            if (palette != null && palette.IsShowing == Palette.State.Visible && !tutorial) palette.TogglePalette();
        }
        return true;
    }

    /// <summary>
    /// Scrolls toward a finger in an edge zone: 0.15 units sideways per call, one floor after a second near the top
    /// or bottom. True when the finger is in a zone.
    /// </summary>
    public virtual bool AutoScroll(Vector2 offsetFromCentre, int id)
    {
        bool inX = MathF.Abs(offsetFromCentre.X) >= autoScrollThreshold;
        if (inX) targetPosition.X += offsetFromCentre.X >= 0f ? AutoScrollStep : -AutoScrollStep;
        bool inY = MathF.Abs(offsetFromCentre.Y) >= autoScrollThreshold;
        if (inY)
        {
            autoMultiLevelScrollingTimeCount += Time.DeltaTime;
            if (autoMultiLevelScrollingTimeCount >= autoMultiLevelScrollingTime)
            {
                SetMultilevelIndex(offsetFromCentre.Y < 0f ? multiLevelIndex - 1 : multiLevelIndex + 1, false);
                if (multiLevels.Length > 0) targetPosition.Y = multiLevels[multiLevelIndex];
                autoMultiLevelScrollingTimeCount = 0f;
            }
        }
        else
        {
            autoMultiLevelScrollingTimeCount = 0f;
        }
        bool result = inX || inY;
        if (result) autoScrollPointerId = id;
        return result;
    }

    private Vector2 Viewport(Vector2 worldPoint)
    {
        var camera = RoomCamera;
        if (camera == null) return Vector2.Zero;
        var v = camera.WorldToViewportPoint(new Vector3(worldPoint, 0f));
        return new Vector2(v.X, v.Y);
    }

    // ---- control by other parts ----------------------------------------------------------------------------------------

    /// <summary>Sets the horizontal target, within the hard limits.</summary>
    public void ChangeCameraPosition(float x) => targetPosition.X = Mathx.Clamp(x, leftLimit, rightLimit);

    /// <summary>Goes to a floor (clamped to the tracks); with <paramref name="snap"/> the camera jumps there.</summary>
    public void SetMultilevelIndex(int index, bool snap)
    {
        if (multiLevels.Length == 0) return;
        multiLevelIndex = Math.Clamp(index, 0, multiLevels.Length - 1);
        targetPosition.Y = multiLevels[multiLevelIndex];
        if (snap) camPosition.Y = multiLevels[multiLevelIndex];
    }

    public void HorizontalScrollIncrement(float dx) => targetPosition.X += dx;

    private static string SceneKey(JSONNode? record)
    {
        string scene = GameEngine.Current.Scenes.ActiveScene.Name;
        return record != null && JSONNode.IsPresent(record["sceneId"]) ? scene + record["sceneId"].Value : scene;
    }

    /// <summary>Starts the camera where the room was left in this run, else where the room document says.</summary>
    public void InitializeCameraPosition(JSONNode? document)
    {
        if (_camPositions.TryGetValue(SceneKey(document), out var remembered)) camPosition = remembered;
        else if (document != null && document.HasKey("cameraLocalPos")) camPosition = document["cameraLocalPos"].ReadVector3();
        targetPosition = camPosition;
    }

    /// <summary>Remembers the camera for the rest of the run, under the scene's name and the record's scene id.</summary>
    public void SaveCameraPosition(JSONNode? configData) => _camPositions[SceneKey(configData)] = camPosition;

    // ---- pans ---------------------------------------------------------------------------------------------------------------

    /// <summary>An eased pan from <paramref name="start"/> to <paramref name="end"/> (within the soft limits); a dragging finger ends it.</summary>
    public void StartPanning(float start, float end)
    {
        StopPanning();
        end = Mathx.Clamp(end, leftLimitSoft, rightLimitSoft);
        panCameraCoroutine = StartRoutine(Pan(start, end));
    }

    public void StopPanning()
    {
        if (panCameraCoroutine != null) StopRoutine(panCameraCoroutine);
        panCameraCoroutine = null;
    }

    private IEnumerator Pan(float start, float end)
    {
        targetPosition.X = camPosition.X = start;
        float progress = 0f;
        while (pointerId == EMPTY)
        {
            targetPosition.X = Easing.Evaluate(EasingKind.EaseOutQuad, start, end, progress);
            if (progress >= 1f) break;
            progress = Mathx.Clamp(progress + 0.01f, 0f, 1f);
            yield return null;
        }
        panCameraCoroutine = null;
    }

    /// <summary>
    /// A smooth pan toward <paramref name="end"/> that holds the target while the camera keeps within 0.1 of it;
    /// it ends on the first frame the camera falls 0.1 or more behind.
    /// </summary>
    public IEnumerator PanCameraSmoothly(float start, float end, float velocity, float smoothTime)
    {
        end = Mathx.Clamp(end, leftLimitSoft, rightLimitSoft);
        targetPosition.X = camPosition.X = start;
        float v = velocity;
        while (MathF.Abs(camPosition.X - targetPosition.X) < 0.1f)
        {
            targetPosition.X = Mathx.SmoothDamp(targetPosition.X, end, ref v, smoothTime, float.PositiveInfinity, Time.DeltaTime);
            yield return null;
        }
    }

    /// <summary>
    /// A smooth pan that ends within 0.25 of <paramref name="end"/>; with <paramref name="disableInput"/> the room's
    /// pointer events are dropped meanwhile. <paramref name="onCompleteAction"/> runs at the end.
    /// </summary>
    public IEnumerator PanCameraSmoothly(float start, float end, float velocity, float smoothTime, bool disableInput, Action? onCompleteAction)
    {
        end = Mathx.Clamp(end, leftLimitSoft, rightLimitSoft);
        targetPosition.X = camPosition.X = start;
        float v = velocity;
        var sys = BoundSystem;
        IInputSystem? taken = null;
        if (disableInput && sys != null)
        {
            taken = sys.iInputSystem;
            sys.iInputSystem = null;
        }
        while (MathF.Abs(end - targetPosition.X) > 0.25f)
        {
            Log.Debug("Pan remaining: " + MathF.Abs(end - targetPosition.X).ToString(System.Globalization.CultureInfo.InvariantCulture));
            targetPosition.X = Mathx.SmoothDamp(targetPosition.X, end, ref v, smoothTime, float.PositiveInfinity, Time.DeltaTime);
            yield return null;
        }
        if (taken != null && sys != null) sys.iInputSystem = taken;
        onCompleteAction?.Invoke();
    }
}
