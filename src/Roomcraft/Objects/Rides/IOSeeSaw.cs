using System.Collections;
using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Rides;

/// <summary>
/// A see-saw with a seat at each end (two chairs that tilt with it): a lone rider's side goes down, two riders rock it
/// up and down until one leaves, and an empty see-saw stays where it is. Only one tilt runs at a time. Its record keeps
/// what sits on each seat.
/// </summary>
public class IOSeeSaw : IObject
{
    /// <summary>The tilt (degrees about z) with only the left seat taken, and with only the right one.</summary>
    public float leftAngle;

    public float rightAngle;

    /// <summary>The seats: children of the see-saw, so that they tilt with it.</summary>
    public IOChair? leftChair;

    public IOChair? rightChair;

    /// <summary>The running tilt, or none.</summary>
    [NonSerializedField] public Routine? activeRoutine;

    /// <summary>Seats with a rider settled on them, 0 to 2.</summary>
    [NonSerializedField] public int childCount;

    /// <summary>Played when a rider sits down.</summary>
    public string squeakSound = "";

    // The riders that have settled: one taken off before it settled was never counted.
    private readonly HashSet<IObject> settled = new(ReferenceEqualityComparer.Instance);
    private bool subscribed;

    /// <summary>Its seats are saved in its own record.</summary>
    public override bool OwnsPieces => true;

    public override IEnumerable<IEntity> SavedPieces
    {
        get
        {
            if (leftChair != null) yield return leftChair;
            if (rightChair != null) yield return rightChair;
        }
    }

    /// <summary>The see-saw runs no object initialisation of its own: it only listens to its seats and binds them.</summary>
    public override void Init()
    {
        if (!subscribed)
        {
            foreach (var seat in Seats)
            {
                seat.OnObjectAdded += OnCharacterAttachedToSeeSaw;
                seat.OnObjectRemoved += OnCharacterRemovedFromSeeSaw;
            }
            subscribed = true;
        }
        var sys = BoundSystem;
        if (sys == null) return;
        foreach (var seat in Seats) seat.SetISystem(sys);
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            foreach (var seat in Seats)
            {
                seat.OnObjectAdded -= OnCharacterAttachedToSeeSaw;
                seat.OnObjectRemoved -= OnCharacterRemovedFromSeeSaw;
            }
            subscribed = false;
        }
        base.OnDestroy();
    }

    private IEnumerable<IOChair> Seats
    {
        get
        {
            if (leftChair != null) yield return leftChair;
            if (rightChair != null) yield return rightChair;
        }
    }

    /// <summary>A rider has settled on a seat: the see-saw squeaks and tilts to that side, or rocks when both seats are taken.</summary>
    public void OnCharacterAttachedToSeeSaw(IObject child)
    {
        settled.Add(child);
        childCount = Occupied();
        if (!string.IsNullOrEmpty(squeakSound)) ISystem?.Audio?.PlayOneShot(squeakSound, 1f);
        StopTilt();
        activeRoutine = StartRoutine(childCount == 2 ? TriggerSeeSawAction() : TriggerSeeSawOneSide());
    }

    /// <summary>
    /// A rider has left a seat. The last one leaving stops the see-saw where it is; one of two leaving lets the rocking
    /// notice the lone rider and tilt to that side.
    /// </summary>
    public void OnCharacterRemovedFromSeeSaw()
    {
        int before = childCount;
        childCount = Occupied();
        if (before > 0 && childCount == 0) StopTilt();
    }

    // Seats holding a rider that settled there (a rider taken off on its way to the seat never counted).
    private int Occupied()
    {
        settled.RemoveWhere(r => !EngineObject.Alive(r) || (leftChair == null || !ReferenceEquals(leftChair.child, r)) && (rightChair == null || !ReferenceEquals(rightChair.child, r)));
        return settled.Count;
    }

    private void StopTilt()
    {
        if (activeRoutine != null) StopRoutine(activeRoutine);
        activeRoutine = null;
    }

    /// <summary>The tilt about z, taken into −180 … 180.</summary>
    public float CurrentTilt
    {
        get
        {
            float z = Transform.LocalEulerAngles.Z;
            return z > 180f ? z - 360f : z;
        }
    }

    /// <summary>How far a tilt of <paramref name="z"/> has come from <paramref name="a"/> toward <paramref name="b"/>, 0 to 1.</summary>
    public static float Fraction(float z, float a, float b) => a == b ? 0f : Mathx.Clamp01((z - a) / (b - a));

    private static float InOutQuad(float t) => Easing.Evaluate(EasingKind.EaseInOutQuad, 0f, 1f, Mathx.Clamp01(t));

    /// <summary>A lone rider's side goes down, in at most a second (less when the see-saw is already partly there).</summary>
    public IEnumerator TriggerSeeSawOneSide()
    {
        bool left = leftChair != null && leftChair.ISChild;
        float target = left ? leftAngle : rightAngle;
        float other = left ? rightAngle : leftAngle;
        float dx = Fraction(CurrentTilt, other, target);
        var start = Transform.LocalRotation;
        var end = Mathx.EulerZ(target);
        Log.Info("end Rotation is :: " + end);
        while (dx <= 1f)
        {
            dx += Time.DeltaTime;
            Transform.LocalRotation = Mathx.Slerp(start, end, InOutQuad(dx));
            yield return null;
        }
        activeRoutine = null;
    }

    /// <summary>Two riders rock the see-saw from one side to the other every two seconds; when one leaves, it tilts to the other.</summary>
    public IEnumerator TriggerSeeSawAction()
    {
        float dx = Fraction(CurrentTilt, leftAngle, rightAngle);
        var leftRotation = Mathx.EulerZ(leftAngle);
        var rightRotation = Mathx.EulerZ(rightAngle);
        while (childCount == 2)
        {
            dx += Time.DeltaTime;
            float p = Mathx.Repeat(dx, 2f);
            Transform.LocalRotation = Mathx.Slerp(leftRotation, rightRotation, InOutQuad(1f - MathF.Abs(p - 1f)));
            yield return null;
        }
        yield return TriggerSeeSawOneSide();
        activeRoutine = null;
    }

    /// <summary>
    /// The base keys (for a see-saw of the scene, none of them), "name", and "children": the left seat's record, then the
    /// right seat's, JSON null for a seat that saves nothing, so each record comes back to the seat that wrote it.
    /// </summary>
    public override JSONNode? ToJSON(JSONNode? node)
    {
        // A see-saw of the scene is saved as a scene item (which hands it a node); loose, it would be a record that no
        // template can make again.
        var saved = base.ToJSON(node);
        if (saved == null) return null;
        saved["name"] = SceneObject.Name;
        var children = new JSONArray();
        foreach (var seat in new[] { leftChair, rightChair })
            children.Add((seat != null ? seat.ToJSON(null) : null) ?? new JSONNull());
        saved["children"] = children;
        return saved;
    }

    /// <summary>
    /// The first element of "children" goes to the left seat, the second to the right one; a missing element or JSON null
    /// holds nothing. (A compact list saved without the nulls gives its first element to the left seat, as before.)
    /// </summary>
    public override void FromJSON(JSONNode? node)
    {
        if (node is null || node.IsNull) return;
        var children = node["children"];
        if (!children.IsArray) return;
        var sys = BoundSystem;
        var seats = new[] { leftChair, rightChair };
        for (int i = 0; i < seats.Length && i < children.Count; i++)
        {
            var seat = seats[i];
            if (seat == null || children[i].IsNull) continue;
            if (sys != null) seat.SetISystem(sys);
            seat.FromJSON(children[i]);
        }
    }
}
