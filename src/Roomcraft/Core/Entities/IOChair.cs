using System.Numerics;
using Roomcraft.Engine;

namespace Roomcraft.Core.Entities;

/// <summary>
/// A seat for one object or character (kind CHAIR): the sitter is carried at <see cref="restPoint"/>, scaled by
/// <see cref="scaleFactor"/>. Objects it refuses may be stopped on its seat line in front of it.
/// </summary>
public class IOChair : IObject
{
    /// <summary>A seat for characters only holds nothing the room's records keep: characters keep their own.</summary>
    public override bool CarriesObjects => !characterOnly;

    /// <summary>A wrapper carried in create mode keeps it bound to the room.</summary>
    public override bool StaysBoundInCreateMode => true;

    /// <summary>Only characters and babies may sit.</summary>
    public bool characterOnly;

    /// <summary>Local seat position; a sitter with a <see cref="RestPoint"/> aligns that point with it.</summary>
    public Vector3 restPoint;

    /// <summary>Height of the seat line above the chair's position.</summary>
    public float chairBaseLine;

    /// <summary>Whether refused objects are stopped on the seat line.</summary>
    public bool obstructHandle = true;

    /// <summary>Local scale given to the sitter (x and y).</summary>
    public float scaleFactor = 1f;

    public bool playEffectOnObjectPlaced;

    public ParticleSystem? effect;

    /// <summary>The sitter, or none.</summary>
    [NonSerializedField] public IObject? child;

    /// <summary>The chair's own state machine, found by Init; may be absent.</summary>
    [NonSerializedField] public Animator? animator;

    /// <summary>The seat line last computed.</summary>
    [NonSerializedField] public float newBottom;

    /// <summary>Raised with the sitter when it has settled on the seat.</summary>
    public event Action<IObject>? OnObjectAdded;

    /// <summary>Raised when the sitter has left.</summary>
    public event Action? OnObjectRemoved;

    /// <summary>True while something sits on the chair.</summary>
    public bool ISChild => child != null;

    public override void Init()
    {
        base.Init();
        id = ID.CHAIR;
        onReleaseFilter.AddInteractors(ID.GROUND, ID.WALL, ID.BOUNDARIES);
        animator = SceneObject.GetComponent<Animator>();
    }

    public override bool OnHandleInteractee(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        // Offered again what sits on it already (the rebuild releases every restored object once more): it stays
        // seated, as a surface or a container keeps what it holds, instead of being sent on to what lies behind.
        if (child != null) return ReferenceEquals(interactee, child);
        if (characterOnly && interactee.id != ID.CHARACTER && interactee.id != ID.BABY_CHARACTER) return false;
        if (ReferenceEquals(interactee, Parent)) return false;

        Log.Info("OnHandleInteractee of IOChair :: " + Name);
        interactee.SetParent(this);
        interactee.LocalScale = new Vector3(scaleFactor, scaleFactor, 1f);
        child = interactee;
        PassKeptRecordsToRoom();

        var seat = new Vector2(restPoint.X, restPoint.Y);
        var rest = interactee.SceneObject.GetComponent<RestPoint>();
        if (rest != null) seat -= rest.restPoint;
        var lerp = LerpFunction.GetLerpFunction(EasingFunction.Linear, 0.1f);
        lerp.OnFinish += OnObjectPlaced;
        interactee.MoveTo(new Vector3(seat, restPoint.Z), lerp, isLocal: true);
        if (animator != null) animator.SetTrigger("chair occupied");
        return true;
    }

    /// <summary>The sitter has settled: the effect plays and listeners hear of it.</summary>
    public virtual void OnObjectPlaced(IObject obj)
    {
        if (playEffectOnObjectPlaced && effect != null) effect.Play();
        OnObjectAdded?.Invoke(obj);
    }

    /// <summary>Stops a refused object on the seat line, just in front of the chair (or of the wrapper it belongs to).</summary>
    public override bool OnObstructInteractee(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        if (interactee.PassesObstructions || !obstructHandle) return false;
        newBottom = Transform.Position.Y + chairBaseLine;
        if (interactee.IsBelow(newBottom)) return false;
        var owner = Transform.Parent;
        var wrapper = owner != null ? owner.SceneObject.GetComponent<IOWrapper>() : null;
        float z = wrapper != null ? wrapper.Transform.Position.Z - 0.1f : Transform.Position.Z - 1f;
        if (!ReferenceEquals(interactee, child) && !stopped.Contains(interactee)) stopped.Add(interactee);
        interactee.SettleTo(newBottom, z);
        return true;
    }

    // The objects stopped on the seat line while the seat was taken.
    private readonly List<IObject> stopped = new();

    /// <summary>
    /// The seat is free again: the objects it stopped on its seat line that still lie there, loose and last placed by
    /// this chair, are released where they lie once more, and the first of them sits down, as it would when dropped
    /// there now (and as a rebuild of the room, which releases every object at its saved place, would seat it). What
    /// the floor or another holder took since is theirs.
    /// </summary>
    private void ReleaseStopped()
    {
        var waiting = stopped.ToList();
        stopped.Clear();
        foreach (var obj in waiting)
        {
            if (child != null) return;
            if (!EngineObject.Alive(obj) || obj.IsSelected || obj.Parent != null || !obj.IsActiveAndEnabled) continue;
            if (!ReferenceEquals(obj.LastReceiver, this) || !IsOverlapAABB(obj)) continue;
            obj.OnReleased();
        }
    }

    public override void OnChildAttached(IEntity attached)
    {
        if (attached is IObject obj) obj.LocalRotationLerped = Quaternion.Identity;
    }

    public override void OnChildRemoved(IEntity removed)
    {
        if (child != null && ReferenceEquals(removed, child))
        {
            var leaving = child;
            child = null;
            leaving.LocalRotation = Quaternion.Identity;
            leaving.LocalScaleLerped = Vector3.One;
            OnObjectRemoved?.Invoke();
            ReleaseStopped();
        }
        if (animator != null) animator.SetTrigger("idle");
    }

    public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId) => isStatic ? null : base.OnPointerDown(worldPoint, pointerId);

    /// <summary>The template GUID of the object the chair is a piece of (a wrapper, an advanced object, a toy car), else its own.</summary>
    public override string GetPrefabGuidForStaticObject()
    {
        var owner = Transform.Parent;
        if (owner != null)
        {
            foreach (var holder in owner.SceneObject.GetComponents<IObject>())
                if (holder.OwnsPieces) return holder.PrefabGuid;
        }
        return prefabGuid;
    }

    /// <summary>
    /// The chair itself is saved by its owner. With an object other than a character seated, a new node holding only
    /// "child" (the sitter's record); with the seat free and the record of a sitter whose template is not in the
    /// packs kept, that record as "child"; otherwise the given node unchanged.
    /// </summary>
    public override JSONNode? ToJSON(JSONNode? node)
    {
        var sitter = child;
        // A sitter put away inactive is out of play and not kept.
        if (sitter != null && !sitter.SavedByOwnRecords && sitter.SceneObject.ActiveSelf)
        {
            var record = sitter.ToJSON(null);
            if (record != null) return new JSONObject { ["child"] = record };
        }
        if (sitter == null && FirstKeptRecord is { } kept) return new JSONObject { ["child"] = kept };
        return node;
    }

    /// <summary>Rebuilds the saved sitter and seats it again.</summary>
    public override void FromJSON(JSONNode? node)
    {
        if (node is null || node.IsNull) return;
        var made = BoundSystem?.RestoreCarried(this, node["child"]);
        if (made != null) made.OnHandleInteractor(this);
    }
}
