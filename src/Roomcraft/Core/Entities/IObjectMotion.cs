using System.Collections;
using System.Numerics;
using Roomcraft.Engine;

namespace Roomcraft.Core.Entities;

// Motion of objects: eased moves, drops and falls with one bounce, lerped scale and rotation, the return to the
// start position, the palette spawn, sorting layers, colliders on and off, and the base keys of the room document.
public abstract partial class IObject
{
    /// <summary>Height difference above which a drop becomes a fall with a bounce.</summary>
    public const float FallThreshold = 2f;

    /// <summary>
    /// How far below a line a lower edge may lie and still stand on it: an edge put on a line by a drop comes back a
    /// hair off it through the float arithmetic, and must be found on that line by the next release there.
    /// </summary>
    public const float EdgeTolerance = 1e-3f;

    /// <summary>Whether the main box's bottom lies below <paramref name="line"/> by more than <see cref="EdgeTolerance"/>.</summary>
    public bool IsBelow(float line) => Bottom < line - EdgeTolerance;

    /// <summary>Progress of an out-bounce move at its first ground contact (4/11): the landing sound plays there.</summary>
    private const float FirstBounceContact = 0.36363637f;

    /// <summary>The running eased move or fall.</summary>
    protected Routine? moveCoroutine;

    protected Routine? localRotationCoroutine;

    protected Routine? localScaleCoroutine;

    private Vector3 modifiedPlacedPosition;

    // Identifies the move routine that owns moveCoroutine, so that a finish callback starting a new move keeps it.
    private int moveNumber;

    /// <summary>World position where the last eased move or fall ended.</summary>
    public Vector3 ModifiedPlacedPosition
    {
        get => modifiedPlacedPosition;
        set => modifiedPlacedPosition = value;
    }

    /// <summary>Setting stops a running scale lerp and applies the scale at once.</summary>
    public Vector3 LocalScale
    {
        get => Transform.LocalScale;
        set
        {
            StopScaleLerp();
            Transform.LocalScale = value;
        }
    }

    /// <summary>Setting eases the local scale to the value in 0.2 s (at once for mirrored or inactive objects).</summary>
    public Vector3 LocalScaleLerped
    {
        get => Transform.LocalScale;
        set
        {
            StopScaleLerp();
            bool mirrored = Transform.LocalScale.X < 0f || (parent != null && parent.Transform.LocalScale.X < 0f);
            if (mirrored)
            {
                LocalScale = value;
                return;
            }
            if (!SceneObject.ActiveInHierarchy)
            {
                Transform.LocalScale = value;
                return;
            }
            localScaleCoroutine = StartRoutine(ScaleLerp(value));
        }
    }

    /// <summary>Setting eases the local rotation to the value in 0.2 s (at once while a scene loads or when inactive).</summary>
    public Quaternion LocalRotationLerped
    {
        get => Transform.LocalRotation;
        set
        {
            if (SceneIsLoading || !IsActiveAndEnabled)
            {
                LocalRotation = value;
                return;
            }
            if (localRotationCoroutine != null) StopRoutine(localRotationCoroutine);
            localRotationCoroutine = StartRoutine(RotationLerp(value));
        }
    }

    private bool CanRunMotion => !SceneIsLoading && IsActiveAndEnabled;

    // ---- eased moves ----------------------------------------------------------------------------------------------

    /// <summary>
    /// Moves to <paramref name="target"/> (local or world) by the record's curve and step; the z is set at once. While
    /// a scene loads, or on an inactive object, the object is put there at once and the finish callbacks run.
    /// </summary>
    public void MoveTo(Vector3 target, LerpFunction? lerp, bool isLocal)
    {
        if (!CanRunMotion)
        {
            if (isLocal) LocalPosition = target;
            else Position = target;
            lerp?.OnFinish?.Invoke(this);
            return;
        }
        if (isLocal) LocalPosition = LocalPosition with { Z = target.Z };
        else Position = Position with { Z = target.Z };
        StopMove();
        int number = ++moveNumber;
        moveCoroutine = StartRoutine(MoveRoutine(target, lerp, isLocal, number));
    }

    /// <summary>Stops the running eased move or fall.</summary>
    protected void StopMove()
    {
        if (moveCoroutine != null) StopRoutine(moveCoroutine);
        moveCoroutine = null;
        moveNumber++;
    }

    private IEnumerator MoveRoutine(Vector3 target, LerpFunction? lerp, bool isLocal, int number)
    {
        var present = isLocal ? LocalPosition : Position;
        var start = new Vector3(present.X, present.Y, target.Z);
        float step = lerp?.step ?? LerpSpeed * Time.DeltaTime;
        var curve = lerp?.function ?? EasingFunction.Linear;
        var wait = lerp?.wait;
        bool groundHit = lerp?.playGroundHitSound ?? false;
        float alpha = 0f;
        while (true)
        {
            // The depth was set when the move began; what changes it on the way (a surface spreading the depths of
            // what stands on it) is kept.
            var p = Vector3Extension.Lerp(start, target, alpha, curve) with { Z = (isLocal ? LocalPosition : Position).Z };
            if (isLocal) LocalPosition = p;
            else Position = p;
            if (groundHit && alpha > FirstBounceContact)
            {
                PlayGroundHitSound();
                groundHit = false;
            }
            else if (alpha >= 1f)
            {
                if (number == moveNumber) moveCoroutine = null;
                lerp?.OnFinish?.Invoke(this);
                ModifiedPlacedPosition = Transform.Position;
                yield break;
            }
            yield return wait;
            // A step of 0 or less (a zero frame time, a record without a step) completes at the next step.
            alpha = lerp != null ? lerp.Advance(alpha) : step > 0f ? alpha + step : MathF.Max(alpha, 1f);
        }
    }

    /// <summary>Puts the main box's bottom on <paramref name="worldBottom"/> at <paramref name="zOrder"/>, falling when far.</summary>
    public void DropTo(float worldBottom, float zOrder) => DropTo(worldBottom, zOrder, null);

    /// <summary>
    /// As <see cref="DropTo(float, float)"/>, at <paramref name="x"/> when given; <paramref name="onLanded"/> runs when
    /// the object has arrived (not when the drop is stopped, by a pick-up for instance).
    /// </summary>
    public void DropTo(float worldBottom, float zOrder, IObjectDelegate? onLanded, float? x = null)
    {
        var t = PositionAfterSettingBottom(worldBottom);
        FallOrMove(new Vector3(x ?? t.X, t.Y, zOrder), onLanded);
    }

    /// <summary>Brings the main box's top to <paramref name="worldBottom"/> (an interactor's bottom), at the floor's depth.</summary>
    public void DropTopToInteractorBottom(float worldBottom) => DropTopToInteractorBottom(worldBottom, null);

    /// <summary>As <see cref="DropTopToInteractorBottom(float)"/>, at <paramref name="x"/> when given, with <paramref name="onLanded"/> as in <see cref="DropTo(float, float, IObjectDelegate?, float?)"/>.</summary>
    public void DropTopToInteractorBottom(float worldBottom, IObjectDelegate? onLanded, float? x = null)
    {
        var t = PositionAfterSettingTop(worldBottom);
        var main = MainCollider;
        float halfOwnHeight = main != null ? main.Size.Y * 0.5f : 0f;
        var ground = BoundSystem?.mainGround;
        float z = ground != null ? ground.GetZOrder(t.Y - halfOwnHeight) : t.Z;
        if (isFloorMount) z += 10f;
        FallOrMove(new Vector3(x ?? t.X, t.Y, z), onLanded);
    }

    /// <summary>
    /// A drop onto a line by something that does not keep the object (a wall's foot, the line in front of a holder that
    /// refused it): where it lands it is offered again to what holds things there (a chair, a basket), as after a drop
    /// made there, so that a rebuild, which releases it at its saved place, finds it settled. Walls and floors, which
    /// brought it down, leave it where it landed at the depth it was given; the landing is part of the drop and sends
    /// no event of its own. An object already lying there is only given the depth: that release is the one made there.
    /// It lands within the room's ends (at <paramref name="x"/> when given), as the floor would keep it.
    /// </summary>
    public void SettleTo(float worldBottom, float zOrder, float? x = null)
    {
        x ??= XInsideRoom();
        DropTo(worldBottom, zOrder, LiesAt(x, Bottom, worldBottom) ? null : ReleaseWhereLanded, x);
    }

    /// <summary>As <see cref="SettleTo"/> with the top edge brought to the line (<see cref="DropTopToInteractorBottom(float)"/>).</summary>
    public void SettleTopTo(float worldBottom, float? x = null)
    {
        x ??= XInsideRoom();
        DropTopToInteractorBottom(worldBottom, LiesAt(x, Top, worldBottom) ? null : ReleaseWhereLanded, x);
    }

    // The x that keeps the object within the room's ends; none without a room floor.
    private float? XInsideRoom()
    {
        var ground = BoundSystem?.mainGround;
        return ground != null ? ground.XInside(this) : null;
    }

    private bool LiesAt(float? x, float edge, float line) =>
        MathF.Abs((x ?? Transform.Position.X) - Transform.Position.X) < EdgeTolerance && MathF.Abs(edge - line) < EdgeTolerance;

    private static void ReleaseWhereLanded(IObject landed)
    {
        // One taken into a finger or carried off on its way down is no longer the dropper's to place.
        if (landed.IsSelected || landed.Parent != null || !landed.IsActiveAndEnabled) return;
        landed.settling = true;
        try
        {
            landed.OnReleased();
        }
        finally
        {
            landed.settling = false;
        }
    }

    private void FallOrMove(Vector3 target, IObjectDelegate? onLanded)
    {
        if (MathF.Abs(Transform.Position.Y - target.Y) > FallThreshold && CanRunMotion)
        {
            // A fall replaces whatever move was running, so the two never fight over the position.
            StopMove();
            moveCoroutine = StartRoutine(FallRoutine(target, onLanded));
            return;
        }
        LerpFunction? lerp = null;
        if (onLanded != null)
        {
            // The same linear move as without a record, with the landing as its finish.
            lerp = LerpFunction.GetLerpFunction(EasingFunction.Linear, LerpSpeed * Time.DeltaTime);
            lerp.OnFinish += onLanded;
        }
        MoveTo(target, lerp, false);
    }

    private IEnumerator FallRoutine(Vector3 target, IObjectDelegate? onLanded)
    {
        var start = Transform.Position;
        float value = 0f;
        float d = 0f;
        bool soundPending = true;
        while (true)
        {
            d += 1.275f * Time.DeltaTime;
            if (soundPending && value > 0.5f)
            {
                PlayGroundHitSound();
                soundPending = false;
            }
            float x = SingleBounce(start.X, target.X, value < 0.5f ? value : 1f);
            float y = SingleBounce(start.Y, target.Y, value);
            Position = new Vector3(x, y, target.Z);
            if (value == 1f)
            {
                ModifiedPlacedPosition = Transform.Position;
                // Nothing stopped the fall, so it is still the running move: a landing that starts another keeps that one.
                moveCoroutine = null;
                onLanded?.Invoke(this);
                yield break;
            }
            value = Mathx.Clamp01(d);
            yield return null;
        }
    }

    /// <summary>From a to b, reaching b halfway, then one bounce of up to a unit back against the way it came.</summary>
    public static float SingleBounce(float a, float b, float v)
    {
        float d = b - a;
        if (v < 0.5f)
        {
            float t = 2f * v;
            return a + d * t * t;
        }
        float k;
        if (v < 0.75f)
        {
            float t = 4f * (v - 0.5f);
            k = t * (2f - t);
        }
        else
        {
            float t = 4f * (v - 0.75f);
            k = 1f - t * t;
        }
        return d <= 0f ? b + k : b - k;
    }

    // ---- lerps ------------------------------------------------------------------------------------------------------

    private void StopScaleLerp()
    {
        if (localScaleCoroutine != null) StopRoutine(localScaleCoroutine);
        localScaleCoroutine = null;
    }

    private IEnumerator ScaleLerp(Vector3 to)
    {
        if (SceneIsLoading)
        {
            Transform.LocalScale = to;
            localScaleCoroutine = null;
            yield break;
        }
        var from = Transform.LocalScale;
        float alpha = 0f;
        while (true)
        {
            alpha = Mathx.Clamp01(alpha + scalingLerpSpeed * Time.DeltaTime);
            Transform.LocalScale = from + (to - from) * alpha;
            if (alpha >= 1f)
            {
                localScaleCoroutine = null;
                yield break;
            }
            yield return null;
        }
    }

    private IEnumerator RotationLerp(Quaternion to)
    {
        var from = Transform.LocalRotation;
        float alpha = 0f;
        while (true)
        {
            alpha = Mathx.Clamp01(alpha + LerpSpeed * Time.DeltaTime);
            Transform.LocalRotation = Mathx.Nlerp(from, to, alpha);
            if (alpha >= 1f)
            {
                localRotationCoroutine = null;
                yield break;
            }
            yield return null;
        }
    }

    // ---- start position and palette spawn -----------------------------------------------------------------------------

    /// <summary>Hides the object at its start position for <paramref name="timeToWait"/> seconds, then drops it there again.</summary>
    public virtual IEnumerator ResetPosition(float timeToWait)
    {
        if (isStatic)
        {
            yield return null;
            yield break;
        }
        var renderers = SceneObject.GetComponentsInChildren<SpriteRenderer>();
        foreach (var r in renderers) r.Enabled = false;
        SetCollidersEnabled(false);
        Position = StartPosition;
        yield return new WaitForSeconds(timeToWait);
        foreach (var r in renderers)
            if (r != null) r.Enabled = true;
        SetCollidersEnabled(true);
        SetParent(null);
        OnReleased();

        void SetCollidersEnabled(bool value)
        {
            var touch = TouchCollider;
            if (touch != null) touch.Enabled = value;
            var main = MainCollider;
            if (main != null) main.Enabled = value;
        }
    }

    /// <summary>Called by the creator palette right after it spawned the object.</summary>
    public void IObjectGeneratedFromPalette()
    {
        IsGeneratedFromPalette = true;
        IsRemovedFromPalette = false;
        StartRoutine(LeavePalette());
    }

    private IEnumerator LeavePalette()
    {
        yield return new WaitUntil(() => Transform.Position.X < CreatorPaletteLeft || !IsGeneratedFromPalette);
        IsRemovedFromPalette = true;
        UpdateSortingGroup(SortingLayer.Lighting);
    }

    // ---- drawing and colliders ------------------------------------------------------------------------------------------

    /// <summary>Puts the object's sorting group on the layer; without one, every sprite renderer of the object and its active descendants.</summary>
    public void UpdateSortingGroup(string sortingLayerName)
    {
        var group = SceneObject.GetComponent<SortingGroup>();
        if (group != null)
        {
            group.SortingLayerName = sortingLayerName;
            return;
        }
        foreach (var r in SceneObject.GetComponentsInChildren<SpriteRenderer>()) r.SortingLayerName = sortingLayerName;
    }

    /// <summary>Switches the main and touch colliders, and the interactee collider when it was fetched.</summary>
    public void ToggleAllColliders(bool value)
    {
        var main = MainCollider;
        if (main != null) main.Enabled = value;
        var touch = TouchCollider;
        if (touch != null) touch.Enabled = value;
        if (interacteeCollider != null) interacteeCollider.Enabled = value;
    }

    // ---- room document --------------------------------------------------------------------------------------------------

    /// <summary>
    /// The base keys "name", "guid", "path", "pos" and "rot" (world). An object without a template GUID lying
    /// directly under the room root belongs to the scene: the node comes back unchanged.
    /// </summary>
    public override JSONNode? ToJSON(JSONNode? node)
    {
        var sys = BoundSystem;
        if (string.IsNullOrEmpty(prefabGuid) && sys != null && Transform.Parent == sys.Transform) return node;
        node ??= new JSONObject();
        node["name"] = SceneObject.Name;
        node["guid"] = prefabGuid;
        node["path"] = path;
        node["pos"] = JSONNode.FromVector3(Transform.Position);
        node["rot"] = JSONNode.FromQuaternion(Transform.Rotation);
        return node;
    }

    /// <summary>Reads nothing: the loader places the object from "pos" and "rot", subclasses read their own keys.</summary>
    public override void FromJSON(JSONNode? node) { }
}
