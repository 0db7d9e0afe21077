using System.Numerics;
using Roomcraft.Engine;

namespace Roomcraft.Core.Entities;

/// <summary>
/// A draggable holder of several objects at once (baskets, ovens): an object that fits is shrunk when it is larger
/// than the container, moved onto <see cref="Slot"/> and carried there. Held objects stay touchable through it.
/// </summary>
public abstract class IOContainer : IObject
{
    public override bool CarriesObjects => true;

    /// <summary>Margin of the fit test around the container's box.</summary>
    public const float boundaryOffset = 0.6f;

    /// <summary>How far below the container's lower edge an object may reach: 0.6 × 0.7.</summary>
    public const float BottomMargin = boundaryOffset * 0.7f;

    /// <summary>Where held objects sit; the container's own transform when not set.</summary>
    [SerializeField] protected Transform? slot;

    /// <summary>How much larger than the container an object may be (1 to 2).</summary>
    public float matchPercentage = 1f;

    /// <summary>The held objects in arrival order.</summary>
    [NonSerializedField] public List<IObject> child = new();

    public Transform Slot => slot != null ? slot : Transform;

    public override void Init()
    {
        base.Init();
        matchPercentage = Mathx.Clamp(matchPercentage, 1f, 2f);
    }

    public override bool OnHandleInteractee(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        var probe = interactee.InteracteeCollider;
        if (probe == null || !(Width > 0f) || !(Height > 0f)) return false;
        var size = probe.Bounds.Extents * 2f;
        float w = size.X, h = size.Y;
        if (Width * matchPercentage < w || Height * matchPercentage < h) return false;
        if (interactee.Left < Left - boundaryOffset || interactee.Right > Right + boundaryOffset || interactee.Bottom < Bottom - BottomMargin)
            return false;

        float rx = w / Width, ry = h / Height;
        float s = rx > 1f || ry > 1f ? 1f / MathF.Max(rx, ry) - 0.125f : 1f;

        var slotPosition = Slot.Position;
        float x = interactee.Position.X;
        if (interactee.Left < Left) x = interactee.PositionAfterSettingLeft(Left, s).X;
        else if (interactee.Right > Right) x = interactee.PositionAfterSettingRight(Right, s).X;
        var target = new Vector3(x, interactee.PositionAfterSettingBottom(slotPosition.Y, s).Y, slotPosition.Z);

        interactee.LocalScaleLerped = new Vector3(s, s, s);
        var lerp = LerpFunction.GetLerpFunction(EasingFunction.Linear, 0.1f);
        lerp.OnFinish += OnObjectPlaced;
        interactee.SetParent(this, Slot);
        // The move runs in the slot's space: a container that is itself still falling or sliding carries the object
        // with it, which then ends on the slot and not where the slot was when it took the object.
        interactee.MoveTo(Slot.InverseTransformPoint(target), lerp, isLocal: true);
        child.Add(interactee);
        return true;
    }

    /// <summary>A placed object's move has ended.</summary>
    public virtual void OnObjectPlaced(IObject obj) { }

    /// <summary>A touch inside a held object is left to that object; elsewhere the container is picked up.</summary>
    public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId)
    {
        if (isStatic) return null;
        foreach (var held in child)
            if (held != null && held.IsOverlapPoint(worldPoint)) return null;
        return base.OnPointerDown(worldPoint, pointerId);
    }

    public override void OnChildRemoved(IEntity removed)
    {
        if (removed is not IObject obj) return;
        child.Remove(obj);
        obj.LocalScaleLerped = Vector3.One;
        obj.LocalRotationLerped = Quaternion.Identity;
    }

    public override void PlayGroundHitSound()
    {
        if (!string.IsNullOrEmpty(dropSound)) ISystem?.Audio?.PlayOneShot(dropSound, 1f);
    }

    /// <summary>
    /// The base keys, then "children": the objects still standing directly on <see cref="Slot"/>, each with its local
    /// "scale", and the kept records of things whose template is not in the packs. A container that belongs to the
    /// scene saves its "name" and "children" only.
    /// </summary>
    public override JSONNode? ToJSON(JSONNode? node)
    {
        var saved = base.ToJSON(node) ?? new JSONObject { ["name"] = SceneObject.Name };
        var children = new JSONArray();
        var slotTransform = Slot;
        foreach (var obj in slotTransform.SceneObject.GetComponentsInChildren<IObject>(includeInactive: true))
        {
            if (ReferenceEquals(obj, this) || obj.Transform.Parent != slotTransform) continue;
            // A thing put away (the pair of a merge is hidden where it stood) is out of play and not kept.
            if (!obj.SceneObject.ActiveSelf) continue;
            if (obj.SavedByOwnRecords) continue;
            var record = obj.ToJSON(null);
            if (record == null) continue;
            record["scale"] = JSONNode.FromVector3(obj.LocalScale);
            children.Add(record);
        }
        AddKeptRecords(children);
        saved["children"] = children;
        return saved;
    }

    /// <summary>Rebuilds each saved object and puts it back onto <see cref="Slot"/> at its saved scale (1 when none was saved).</summary>
    public override void FromJSON(JSONNode? node)
    {
        if (node is null || node.IsNull) return;
        var sys = BoundSystem;
        if (sys == null) return;
        // A container that came back elsewhere than it was saved (its release there put it on a table top) finds
        // its things where they stood in it, not where it was.
        var moved = node["pos"].IsArray ? Transform.Position - node["pos"].ReadVector3() : Vector3.Zero;
        foreach (var element in node["children"].Children)
        {
            sys.RestoreCarried(this, element, moved: moved, placed: made =>
            {
                // Released at its saved place, the object may have been taken by what stands under the container
                // (a shelf, moving it to its board): the container takes it back onto its slot, where it was saved.
                if (made.Transform.Parent != Slot && !OnHandleInteractee(made)) made.SetParent(this, Slot);
                if (!child.Contains(made)) child.Add(made);
                made.LocalScale = SavedScale(element);
            });
        }
    }

    private Vector3 SavedScale(JSONNode element)
    {
        var scale = element["scale"];
        if (scale.IsNull) return Vector3.One;
        var v = scale.ReadVector3();
        if (!scale.IsArray || v.X == 0f || v.Y == 0f || !float.IsFinite(v.X + v.Y + v.Z))
        {
            Log.Warning($"{Name}: saved scale {scale} of '{element["name"].Value}' is not a scale; it comes back at 1.");
            return Vector3.One;
        }
        return v;
    }
}
