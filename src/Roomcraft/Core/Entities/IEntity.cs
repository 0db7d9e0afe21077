using System.Collections;
using System.Numerics;
using Roomcraft.Core.Systems;
using Roomcraft.Engine;

namespace Roomcraft.Core.Entities;

/// <summary>
/// Base of every interactive thing in a room: a component bound to one <see cref="InteractiveSystem"/> and
/// registered there under the instance id of its main box collider. It carries the entity's kind, its template
/// identity, its release filter, its parent entity and the hooks that subclasses override.
/// </summary>
public abstract class IEntity : Behaviour
{
    /// <summary>The marker for "no pointer" and "no instance id".</summary>
    public const int EMPTY = -999;

    public static readonly Vector3 VECTORZERO = Vector3.Zero;
    public static readonly Vector3 VECTORONE = Vector3.One;

    /// <summary>GUID of the template the entity was made from; empty for entities that belong to the scene.</summary>
    [SerializeField] protected string prefabGuid = "";

    /// <summary>Asset path of that template.</summary>
    [SerializeField] protected string path = "";

    /// <summary>
    /// The room system the entity is bound to; changed only through <see cref="SetISystem(InteractiveSystem?)"/>.
    /// Subclasses reach the room through <see cref="BoundSystem"/> or <see cref="ISystem"/>.
    /// </summary>
    [SerializeField] private InteractiveSystem? iSystem;

    /// <summary>The entity's main box; fetched from its own object on first use when not set.</summary>
    [SerializeField] protected BoxCollider2D? mainCollider;

    /// <summary>The entity's kind (an <see cref="Core.ID"/> value), set by each class in its Init.</summary>
    public int id;

    /// <summary>Merge kind paired by the merge system.</summary>
    public ID.MergeID MergeId = ID.MergeID.DEFAULT;

    /// <summary>The kinds of entity that may receive this one when it is released.</summary>
    public readonly IFilter onReleaseFilter = new();

    /// <summary>The entity this one is attached to; changed only by <see cref="SetParent"/>.</summary>
    protected IEntity? parent;

    public string PrefabGuid => prefabGuid;

    public string AssetPath => path;

    public IEntity? Parent => parent != null ? parent : null;

    /// <summary>
    /// The room the entity is registered with, or none. Everything an entity does in and to its room goes through
    /// it: finding what is under it, taking or making objects, the ground, combinations and merges, saving.
    /// </summary>
    public InteractiveSystem? BoundSystem => iSystem != null ? iSystem : null;

    /// <summary>
    /// The bound room; without one, the room on screen. Only for what every room offers alike (its sounds, the
    /// analytics label of its town): an entity that is not bound must never make or save anything through it, or the
    /// thing would land in another room's document.
    /// </summary>
    protected InteractiveSystem? ISystem
    {
        get
        {
            if (iSystem != null) return iSystem;
            var shown = SceneBuilder.Instance?.sceneDelegate?.iSystem;
            return shown != null ? shown : null;
        }
    }

    public virtual BoxCollider2D? MainCollider
    {
        get
        {
            if (mainCollider == null) mainCollider = SceneObject.GetComponent<BoxCollider2D>();
            return mainCollider;
        }
    }

    // ---- bounds of the main collider (world) ----------------------------------------------------------------

    public float Top
    {
        get
        {
            var b = MainBounds;
            return b.Center.Y + b.Extents.Y;
        }
    }

    public float Bottom
    {
        get
        {
            var b = MainBounds;
            return b.Center.Y - b.Extents.Y;
        }
    }

    public float Left
    {
        get
        {
            var b = MainBounds;
            return b.Center.X - b.Extents.X;
        }
    }

    public float Right
    {
        get
        {
            var b = MainBounds;
            return b.Center.X + b.Extents.X;
        }
    }

    public float Width => 2f * MainBounds.Extents.X;

    public float Height => 2f * MainBounds.Extents.Y;

    private Bounds MainBounds => (MainCollider ?? throw new InvalidOperationException($"{Name} has no main box collider.")).Bounds;

    private Vector2 MainOffset => MainCollider?.Offset ?? Vector2.Zero;

    // ---- life cycle ---------------------------------------------------------------------------------------------

    protected override void OnCreate() => SceneObject.LayerName = Layer.Interactable;

    protected override void OnEnable()
    {
        if (iSystem != null) iSystem.RegisterIEntity(this);
    }

    protected override void OnDisable()
    {
        if (iSystem != null) iSystem.UnRegisterIEntity(this);
    }

    protected override void OnDestroy()
    {
        if (iSystem != null) iSystem.ForgetIEntity(this);
    }

    /// <summary>The key the entity is registered under in its room, kept while registered (its collider may die first).</summary>
    internal int registryKey = EMPTY;

    /// <summary>The key under which the room ran the entity's Init.</summary>
    internal int initializedKey = EMPTY;

    // ---- hooks ------------------------------------------------------------------------------------------------

    /// <summary>Per-frame step of entities that an owner steps itself.</summary>
    public virtual void IEUpdate() { }

    /// <summary>Sets the kind, fills the release filter, caches components. Runs once per main-collider id and system.</summary>
    public abstract void Init();

    public virtual void InitAsPaletteObject() { }

    public virtual void InitInCreateMode() { }

    public virtual void InitInPlayMode() { }

    public virtual void OnRegistered() { }

    public virtual void OnUnRegistered() { }

    /// <summary>Asked to take a released object; true when taken.</summary>
    public virtual bool OnHandleInteractee(IObject interactee) => false;

    /// <summary>Asked, after refusing, whether it blocks or redirects the object; true when obstructed.</summary>
    public virtual bool OnObstructInteractee(IObject interactee) => false;

    /// <summary>
    /// Attaches the entity to <paramref name="parentEntity"/> (under <paramref name="parentTransform"/>, else under
    /// the parent's own transform) or, without a parent, puts it directly under the room root. The world pose is
    /// kept; the old parent hears <see cref="OnChildRemoved"/> (even when it is the new parent too), the new one
    /// <see cref="OnChildAttached"/>.
    /// </summary>
    public virtual void SetParent(IEntity? parentEntity, Transform? parentTransform = null)
    {
        if (parentEntity != null)
        {
            Transform.SetParent(parentTransform != null ? parentTransform : parentEntity.Transform, keepWorld: true);
        }
        else
        {
            if (iSystem == null) SetISystem();
            if (iSystem != null) Transform.SetParent(iSystem.Transform, keepWorld: true);
            else Log.Warning($"{Name} has no room to be put under; it stays where it is.");
        }

        var old = parent;
        if (old != null) old.OnChildRemoved(this);
        parent = parentEntity != null ? parentEntity : null;
        if (parent != null) parent.OnChildAttached(this);
    }

    /// <summary>Strict overlap of the two main boxes: touching edges do not overlap.</summary>
    public virtual bool IsOverlapAABB(IEntity other)
    {
        ArgumentNullException.ThrowIfNull(other);
        return other.Left < Right && other.Right > Left && other.Top > Bottom && other.Bottom < Top;
    }

    /// <summary>The world position that puts the main box's bottom on <paramref name="bottomInWorld"/>.</summary>
    public virtual Vector3 PositionAfterSettingBottom(float bottomInWorld)
    {
        var p = Transform.Position;
        return new Vector3(p.X, bottomInWorld + Height * 0.5f - MainOffset.Y, p.Z);
    }

    /// <summary>The world position that puts the main box's top on <paramref name="topInWorld"/>.</summary>
    public virtual Vector3 PositionAfterSettingTop(float topInWorld)
    {
        var p = Transform.Position;
        return new Vector3(p.X, topInWorld - Height * 0.5f - MainOffset.Y, p.Z);
    }

    /// <summary>As the one-argument form for the box's height times <paramref name="scale"/>.</summary>
    public virtual Vector3 PositionAfterSettingBottom(float bottomInWorld, float scale)
    {
        var p = Transform.Position;
        return new Vector3(p.X, bottomInWorld + Height * scale * 0.5f - MainOffset.Y, p.Z);
    }

    public virtual Vector3 PositionAfterSettingTop(float topInWorld, float scale)
    {
        var p = Transform.Position;
        return new Vector3(p.X, topInWorld - Height * scale * 0.5f - MainOffset.Y, p.Z);
    }

    public virtual void OnChildAttached(IEntity child) { }

    public virtual void OnChildRemoved(IEntity child) { }

    // ---- what a family tells the core about itself ------------------------------------------------------------------

    /// <summary>
    /// True for things kept by records of their own (the characters): the room document and every carrier's
    /// record leave them out.
    /// </summary>
    public virtual bool SavedByOwnRecords => false;

    /// <summary>True for a carrier whose record holds what is put on it (surfaces, shelves, containers, seats).</summary>
    public virtual bool CarriesObjects => false;

    /// <summary>The entities that this one's own record saves (a wrapper's pieces, a table's tops).</summary>
    public virtual IEnumerable<IEntity> SavedPieces => [];

    /// <summary>True for a piece that a wrapper keeps bound to the room while it is carried in create mode.</summary>
    public virtual bool StaysBoundInCreateMode => false;

    /// <summary>May <paramref name="interactee"/>, held over this entity, start hovering it? (The trash takes a hover.)</summary>
    public virtual bool OnHoverEnterInteractee(IObject interactee) => false;

    /// <summary>The object that hovered this entity has left it.</summary>
    public virtual void OnHoverInteracteeExit(IObject interactee) { }

    /// <summary>
    /// Whether this entity, being hovered, pulls <paramref name="held"/> towards itself instead of letting it
    /// follow the finger at <paramref name="touchPoint"/>; <paramref name="snapPoint"/> is where it pulls it to.
    /// </summary>
    public virtual bool SnapsHeld(IObject held, Vector2 touchPoint, out Vector3 snapPoint)
    {
        snapPoint = default;
        return false;
    }

    // ---- records of carried things whose template is not in the packs ---------------------------------------------

    private List<JSONNode>? keptRecords;

    /// <summary>
    /// The records of things this entity carried whose template no open pack holds now (a pack that failed to load):
    /// a carrier writes them back unchanged with what it carries, so that the things come back once their template
    /// does.
    /// </summary>
    public List<JSONNode> KeptRecords => keptRecords ??= new List<JSONNode>();

    /// <summary>The first kept record, for a carrier of one thing; none when nothing is kept.</summary>
    protected JSONNode? FirstKeptRecord => keptRecords is { Count: > 0 } ? keptRecords[0] : null;

    /// <summary>Appends the kept records to a carrier's "children".</summary>
    protected void AddKeptRecords(JSONArray children)
    {
        ArgumentNullException.ThrowIfNull(children);
        if (keptRecords == null) return;
        foreach (var record in keptRecords) children.Add(record);
    }

    /// <summary>
    /// A carrier of one thing whose place another thing has taken hands its kept records to the room's own items,
    /// where they are written back as they are.
    /// </summary>
    protected void PassKeptRecordsToRoom()
    {
        var sys = BoundSystem;
        if (keptRecords is not { Count: > 0 } || sys == null) return;
        foreach (var record in keptRecords) sys.Document.KeepItem(record);
        keptRecords.Clear();
    }

    /// <summary>Save hook: returns the node it was given.</summary>
    public virtual JSONNode? ToJSON(JSONNode? node) => node;

    public virtual void FromJSON(JSONNode? node) { }

    /// <summary>The GUID of the nearest wrapper at or above the entity, else the entity's own.</summary>
    public virtual string GetPrefabGuidForStaticObject()
    {
        var wrapper = SceneObject.GetComponentInParent<IOWrapper>(includeInactive: true);
        return wrapper != null ? wrapper.prefabGuid : prefabGuid;
    }

    public virtual bool IsReadyToUnload()
    {
        Log.Info("Unloading IEntity " + prefabGuid + "\n" + prefabGuid);
        return true;
    }

    // ---- binding --------------------------------------------------------------------------------------------------

    /// <summary>Binds to the nearest system on the entity's object or above it (none when there is none).</summary>
    public void SetISystem()
    {
        var found = SceneObject.GetComponentInParent<InteractiveSystem>(includeInactive: true);
        SetISystem(found);
    }

    /// <summary>Leaves the bound system (if any) and joins <paramref name="iSys"/> (none only leaves).</summary>
    public void SetISystem(InteractiveSystem? iSys)
    {
        if (iSys == iSystem) return;
        if (iSystem != null) iSystem.UnRegisterIEntity(this);
        iSystem = iSys != null ? iSys : null;
        if (iSystem != null) iSystem.RegisterIEntity(this);
    }

    /// <summary>The instance id of the main collider: the entity's key in its system's registries.</summary>
    public int GetInstanceID()
    {
        var c = MainCollider;
        return c != null ? c.InstanceId : EMPTY;
    }

    public bool IsOverlapPoint(Vector2 point)
    {
        var c = MainCollider;
        return c != null && c.OverlapPoint(point);
    }

    public Vector3 PositionAfterSettingLeft(float leftInWorld)
    {
        var p = Transform.Position;
        return new Vector3(leftInWorld + Width * 0.5f - MainOffset.X, p.Y, p.Z);
    }

    public Vector3 PositionAfterSettingRight(float rightInWorld)
    {
        var p = Transform.Position;
        return new Vector3(rightInWorld - Width * 0.5f - MainOffset.X, p.Y, p.Z);
    }

    public Vector3 PositionAfterSettingLeft(float leftInWorld, float scale)
    {
        var p = Transform.Position;
        return new Vector3(leftInWorld + Width * scale * 0.5f - MainOffset.X, p.Y, p.Z);
    }

    public Vector3 PositionAfterSettingRight(float rightInWorld, float scale)
    {
        var p = Transform.Position;
        return new Vector3(rightInWorld - Width * scale * 0.5f - MainOffset.X, p.Y, p.Z);
    }

    /// <summary>Runs <paramref name="action"/> after one wait on <paramref name="instruction"/> (one frame when null).</summary>
    public Routine LateExec(Action action, object? instruction = null)
    {
        ArgumentNullException.ThrowIfNull(action);
        return StartRoutine(After(action, instruction));

        static IEnumerator After(Action action, object? instruction)
        {
            yield return instruction;
            action();
        }
    }

    /// <summary>The name with every "(Clone)" removed, trimmed.</summary>
    public static string ChangeObjectName(string objName) => (objName ?? "").Replace("(Clone)", "", StringComparison.Ordinal).Trim();

    /// <summary>The cleaned name of the nearest wrapper at or above <paramref name="obj"/>, else of the entity itself.</summary>
    public static string GetParentName(IEntity obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var wrapper = obj.SceneObject.GetComponentInParent<IOWrapper>(includeInactive: true);
        return ChangeObjectName(wrapper != null ? wrapper.Name : obj.Name);
    }

    /// <summary>Gives an instance made from a template that template's identity when it carries none of its own.</summary>
    internal void StampTemplateIdentity(string guid, string assetPath)
    {
        if (string.IsNullOrEmpty(prefabGuid)) prefabGuid = guid ?? "";
        if (string.IsNullOrEmpty(path)) path = assetPath ?? "";
    }
}
