using System.Collections;
using System.Numerics;
using Roomcraft.Core.Systems;
using Roomcraft.Engine;

namespace Roomcraft.Core.Entities;

/// <summary>
/// An entity that a finger can touch, lift, drag and drop. It takes a pointer, rises above the room, follows the
/// finger, hovers the entities under it and, when let go, is offered to the hovered entity, then to each entity
/// under it (take, combination, obstruction, merge) and last to the room's main ground.
/// </summary>
/// <remarks>Motion (eased moves, falls, lerps), sorting layers, colliders and saving are in IObjectMotion.cs.</remarks>
public abstract partial class IObject : IEntity, IComparable<IObject>
{
    /// <summary>Rate per second of the eased moves.</summary>
    public const float LerpSpeed = 5f;

    /// <summary>Rate per second of the scale lerp.</summary>
    public const float scalingLerpSpeed = 5f;

    /// <summary>Most hits one candidate query considers.</summary>
    public const int CandidateCapacity = 100;

    /// <summary>How long a finger must hold before the object rises above it.</summary>
    public const float ElevationDelay = 0.2f;

    private const string TouchColliderName = "TouchCollider";
    private const string InteracteeColliderName = "InteracteeCollider";

    [SerializeField] protected Collider2D? touchCollider;
    [SerializeField] protected Collider2D? interacteeCollider;

    /// <summary>A static object takes and keeps a pointer but is never lifted, moved or released onto anything.</summary>
    public bool isStatic;

    public string pickSound = "Ball Drop";

    /// <summary>Played when the object lands.</summary>
    public string dropSound = "sfx_object drop";

    /// <summary>The object hangs on walls.</summary>
    public bool isWallMount;

    /// <summary>The object stands on the floor only.</summary>
    public bool isFloorMount;

    /// <summary>The catalogue category the object belongs to.</summary>
    public string category = "";

    /// <summary>The pointer that holds the object; <see cref="IEntity.EMPTY"/> when free.</summary>
    [NonSerializedField] public int draggingPointerId = EMPTY;

    /// <summary>Object position minus touch point, fixed at pointer down and raised by the elevation.</summary>
    protected Vector2 offset;

    /// <summary>The last follow step's gap (target minus previous position).</summary>
    protected Vector2 speed;

    /// <summary>The object's position at the start of the last follow step.</summary>
    protected Vector2 prevPos;

    /// <summary>The last follow target.</summary>
    protected Vector2 currPos;

    /// <summary>The holding pointer's latest world position.</summary>
    protected Vector2 touchPoint;

    /// <summary>Follow rate per axis, per second.</summary>
    protected Vector2 speedMultiplier = new(10f, 10f);

    /// <summary>The object's own result buffer of the candidate query.</summary>
    protected readonly Collider2D[] colliders = new Collider2D[CandidateCapacity];

    /// <summary>Filter of the candidate query; registration switches triggers on.</summary>
    protected ContactFilter2D contactFilter;

    /// <summary>The entity hovered while dragging.</summary>
    protected IEntity? hoverInteractor;

    /// <summary>How far the object rises above the finger after the hold; subclasses change it in Init.</summary>
    protected float elevationOffset = 1.1f;

    private bool isGeneratedFromPalette;
    private bool isRemovedFromPalette;
    private float creatorPaletteLeft;
    private Vector3 startPosition;

    // Each grab gets a number, so that a lift waiting from an earlier grab never raises a later one.
    private int grabCount;

    // The first walk of the candidates uses the object's own buffer; a walk started during it gets another.
    private bool candidateBufferInUse;

    // ---- accessors ----------------------------------------------------------------------------------------------

    public bool IsSelected => draggingPointerId != EMPTY;

    public bool IsStatic
    {
        get => isStatic;
        set => isStatic = value;
    }

    /// <summary>True from the moment a creator palette spawned the object until it is first released.</summary>
    public bool IsGeneratedFromPalette
    {
        get => isGeneratedFromPalette;
        set => isGeneratedFromPalette = value;
    }

    /// <summary>True once the object is out of any palette.</summary>
    public bool IsRemovedFromPalette
    {
        get => isRemovedFromPalette;
        set => isRemovedFromPalette = value;
    }

    /// <summary>The creator palette's left edge, noted when the object is selected in create mode.</summary>
    public float CreatorPaletteLeft
    {
        get => creatorPaletteLeft;
        set => creatorPaletteLeft = value;
    }

    /// <summary>World position at creation.</summary>
    public Vector3 StartPosition
    {
        get => startPosition;
        set => startPosition = value;
    }

    /// <summary>The entity hovered while dragging, or null.</summary>
    public IEntity? HoverInteractor => hoverInteractor != null ? hoverInteractor : null;

    /// <summary>World position. Setting it passes the value through <see cref="OnPositionUpdate"/> (limits, hover upkeep).</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = OnPositionUpdate(value);
    }

    public Vector3 LocalPosition
    {
        get => Transform.LocalPosition;
        set => Transform.LocalPosition = value;
    }

    public Quaternion LocalRotation
    {
        get => Transform.LocalRotation;
        set => Transform.LocalRotation = value;
    }

    /// <summary>The collider that touches hit: authored, or the child "TouchCollider" (made from the main box when missing).</summary>
    public Collider2D? TouchCollider
    {
        get
        {
            if (touchCollider == null) touchCollider = FetchChildCollider(TouchColliderName, MainCollider, Layer.Touchable);
            return touchCollider;
        }
        protected set => touchCollider = value;
    }

    /// <summary>The shape that finds the entities under the object: authored, or the child "InteracteeCollider".</summary>
    public Collider2D? InteracteeCollider
    {
        get
        {
            if (interacteeCollider == null) interacteeCollider = FetchChildCollider(InteracteeColliderName, TouchCollider, Layer.Interactable);
            return interacteeCollider;
        }
    }

    public int GetTouchableInstanceID()
    {
        var c = TouchCollider;
        return c != null ? c.InstanceId : EMPTY;
    }

    public void SetElevationOffset(float value) => elevationOffset = value;

    /// <summary>The room's town mode ("PR" or "CR"); "CR" without a room.</summary>
    protected string TownMode => ISystem?.townMode ?? "CR";

    internal static bool SceneIsLoading => SceneBuilder.IsSceneLoading();

    // ---- life cycle and registration --------------------------------------------------------------------------------

    protected override void OnCreate()
    {
        base.OnCreate();
        _ = InteracteeCollider;
        startPosition = Transform.Position;
    }

    public override void Init() => IsRemovedFromPalette = true;

    public override void InitInCreateMode() { }

    public override void OnRegistered()
    {
        var sys = BoundSystem;
        if (sys == null) return;
        sys.RegisterIObject(this);
        var touch = TouchCollider;
        if (touch != null)
        {
            sys.RegisterTouchCollider(touch, this);
            touchKey = touch.InstanceId;
        }
        contactFilter.useTriggers = true;
    }

    public override void OnUnRegistered()
    {
        var sys = BoundSystem;
        if (sys == null) return;
        sys.UnRegisterIObject(this);
        // By the key it was registered under: asking for the touch collider of an object being destroyed would make
        // a new one.
        if (touchKey != EMPTY) sys.UnRegisterTouchCollider(touchKey);
        touchKey = EMPTY;
    }

    /// <summary>The keys the object is registered under in its room's object and touch maps.</summary>
    internal int objectKey = EMPTY;

    private int touchKey = EMPTY;

    /// <summary>Deeper objects sort first: 1 when the other lies deeper (greater z), −1 when nearer.</summary>
    public virtual int CompareTo(IObject? other)
    {
        if (other is null) return -1;
        float mine = Transform.Position.Z, theirs = other.Transform.Position.Z;
        return theirs > mine ? 1 : theirs < mine ? -1 : 0;
    }

    // ---- the frame step ---------------------------------------------------------------------------------------------

    /// <summary>Per-frame step: lets go when the holding finger is gone, otherwise follows it.</summary>
    public virtual void IUpdate()
    {
        var input = BoundSystem?.iInputSystem;
        bool following = false;
        if (IsSelected && input != null)
        {
            var record = input.GetPointerEvent(draggingPointerId);
            if (record == null || record.iObject != this)
            {
                draggingPointerId = EMPTY;
                if (!isStatic) OnReleased();
            }
            else
            {
                following = true;
            }
        }
        if (isStatic || !following || input == null) return;

        touchPoint = input.GetCurrentWorldPosition(draggingPointerId);
        currPos = touchPoint + offset;
        speed = currPos - prevPos;
        var present = Transform.Position;
        prevPos = new Vector2(present.X, present.Y);
        float dt = Time.DeltaTime;
        Position = new Vector3(present.X + speed.X * speedMultiplier.X * dt, present.Y + speed.Y * speedMultiplier.Y * dt, present.Z);
    }

    /// <summary>
    /// Turns a wanted world position into the one applied: the pull of a hovered entity that snaps held objects (the
    /// trash in create mode), the room's top and bottom limits, the ceiling of y −0.1 for the main box's bottom; then
    /// the hover upkeep hears the move.
    /// </summary>
    protected virtual Vector3 OnPositionUpdate(Vector3 wanted)
    {
        var present = Transform.Position;
        var sys = BoundSystem;
        var hovered = HoverInteractor;
        if (IsSelected && hovered != null && hovered.SnapsHeld(this, touchPoint, out var snap))
            return present + (snap - present) * Mathx.Clamp01(Time.DeltaTime * 15f);

        float y = wanted.Y;
        if (sys != null)
        {
            if (sys.HeldObjectTop is float top)
            {
                float yTop = PositionAfterSettingTop(top).Y - 0.45f;
                y = wanted.Y < -20f ? -20f : MathF.Min(wanted.Y, yTop);
            }
            else if (wanted.Y < -20f)
            {
                y = -20f;
            }
            // Written on every update; kept at debug level so that a drag does not flood the log file.
            Log.Debug("new offset is : 0");
        }

        var main = MainCollider;
        if (main != null) y = MathF.Min(y, Height * 0.5f - 0.1f - main.Offset.Y);

        OnMoved(new Vector2(wanted.X - present.X, y - present.Y));
        return new Vector3(wanted.X, y, wanted.Z);
    }

    // ---- pointers ---------------------------------------------------------------------------------------------------

    /// <summary>Takes a pointer unless another one holds the object already.</summary>
    public virtual IObject? OnPointerDown(Vector2 worldPoint, int pointerId)
    {
        if (draggingPointerId != EMPTY) return null;
        touchPoint = worldPoint;
        var p = Transform.Position;
        var xy = new Vector2(p.X, p.Y);
        offset = xy - worldPoint;
        prevPos = currPos = xy;
        draggingPointerId = pointerId;
        grabCount++;
        if (!isStatic) OnSelected();
        return this;
    }

    /// <summary>Lifts the object out of whatever held it to the drag depth; the elevation follows after the hold.</summary>
    protected virtual void OnSelected()
    {
        if (!IsGeneratedFromPalette) SendOnSelectEvent();
        SetParent(null);
        var p = Transform.Position;
        Position = new Vector3(p.X, p.Y, InteractiveSystem.DRAG_Z_ORDER);
        StopMove();
        StartRoutine(Elevation(grabCount));
        var sys = BoundSystem;
        if (sys != null && sys.IsCreateMode)
        {
            var palette = sys.creator.palette;
            if (palette != null) CreatorPaletteLeft = palette.Left;
        }
    }

    /// <summary>The selection event: the object keeps its cleaned name from now on.</summary>
    protected virtual void SendOnSelectEvent()
    {
        SceneObject.Name = ChangeObjectName(SceneObject.Name);
        InteractionAnalytics.Selected(TownMode, SceneObject.Name);
    }

    private IEnumerator Elevation(int grab)
    {
        yield return new WaitForSeconds(ElevationDelay);
        if (!IsSelected || grab != grabCount) yield break;
        float from = offset.Y;
        float to = from + elevationOffset;
        float progress = 0f;
        while (true)
        {
            offset.Y = Easing.Evaluate(EasingKind.EaseOutCirc, from, to, progress);
            if (progress >= 1f) yield break;
            yield return null;
            if (grab != grabCount) yield break;
            progress = Mathx.Clamp01(progress + 0.1f);
        }
    }

    /// <summary>The holding pointer moved: the object follows in <see cref="IUpdate"/>; near an edge the camera scrolls.</summary>
    public virtual IObject? OnPointerDrag(Vector2 worldPoint, int pointerId)
    {
        if (draggingPointerId == EMPTY || pointerId != draggingPointerId) return null;
        touchPoint = worldPoint;
        if (!isStatic) BoundSystem?.iInputSystem?.AutoScroll();
        return this;
    }

    /// <summary>The camera scrolled under the held object: it closes 30 % of its gap to the finger.</summary>
    public virtual void AutoScrolled()
    {
        var p = Transform.Position;
        var target = touchPoint + offset;
        Position = new Vector3(p.X + (target.X - p.X) * 0.3f, p.Y + (target.Y - p.Y) * 0.3f, p.Z);
    }

    /// <summary>The holding pointer went up: the object is released.</summary>
    public virtual IObject? OnPointerUp(Vector2 worldPoint, int pointerId)
    {
        if (draggingPointerId == EMPTY || pointerId != draggingPointerId) return null;
        draggingPointerId = EMPTY;
        if (!isStatic) OnReleased();
        return this;
    }

    public virtual bool OnTap(Vector2 worldPoint, int pointerId) => false;

    // ---- hover ------------------------------------------------------------------------------------------------------

    /// <summary>
    /// Hover upkeep after every applied position: a hover whose overlap or consent ended is left; without one, the
    /// first entity under the object that passes the release filter and accepts becomes the hovered entity.
    /// </summary>
    protected virtual void OnMoved(Vector2 move)
    {
        if (isStatic || !IsSelected) return;
        var hovered = HoverInteractor;
        if (hovered != null && (!IsOverlapAABB(hovered) || !OnHover(hovered)))
        {
            OnHoverExit(hovered);
            hoverInteractor = null;
        }
        else if (hovered == null)
        {
            hoverInteractor = null;
        }
        if (hoverInteractor != null) return;
        foreach (var candidate in GetCastedInteractors())
        {
            if (onReleaseFilter.IsMatch(candidate.id) && OnHoverEnter(candidate))
            {
                hoverInteractor = candidate;
                break;
            }
        }
    }

    /// <summary>May the object start hovering <paramref name="interactor"/>? Here only an entity that takes hovers itself (the trash) may be.</summary>
    public virtual bool OnHoverEnter(IEntity interactor)
    {
        ArgumentNullException.ThrowIfNull(interactor);
        return interactor.OnHoverEnterInteractee(this);
    }

    public virtual bool OnHover(IEntity interactor) => true;

    public virtual void OnHoverExit(IEntity interactor)
    {
        ArgumentNullException.ThrowIfNull(interactor);
        interactor.OnHoverInteracteeExit(this);
    }

    // ---- release ----------------------------------------------------------------------------------------------------

    /// <summary>Offers this object to <paramref name="interactor"/>.</summary>
    public virtual bool OnHandleInteractor(IEntity interactor)
    {
        ArgumentNullException.ThrowIfNull(interactor);
        return interactor.OnHandleInteractee(this);
    }

    /// <summary>
    /// Decides who receives the released object: the hovered entity first, then each entity under it (take when the
    /// filter passes, else combination, obstruction, merge; no combination or merge while the room is being rebuilt),
    /// and when nobody does, the room's main ground.
    /// </summary>
    public virtual void OnReleased()
    {
        IsGeneratedFromPalette = false;
        if (isStatic) return;

        var hovered = HoverInteractor;
        if (hovered != null) OnHoverExit(hovered);

        IEntity? taker = null;
        IEntity? obstructor = null;
        var sys = BoundSystem;
        // Restoring a room places what was left in it: combinations and merges belong to a child's drop.
        bool restoring = IsRestoring;
        if (hovered != null && OnHandleInteractor(hovered))
        {
            taker = hovered;
        }
        else
        {
            foreach (var candidate in GetCastedInteractors())
            {
                // Where a drop lands, the walls and floors that brought it down have had their say: it keeps the
                // place and depth they gave it unless something there holds it.
                if (settling && BringsDown(candidate)) continue;
                if (onReleaseFilter.IsMatch(candidate.id) && OnHandleInteractor(candidate))
                {
                    // A candidate that ended up carried by this object (a holder picked up with it) is no taker.
                    if (candidate.Transform.Parent == Transform) continue;
                    taker = candidate;
                    break;
                }
                if (!restoring && sys != null && sys.ComboSystem != null && sys.ComboSystem.HandleCombination(this, candidate))
                {
                    hoverInteractor = null;
                    lastReceiver = null;
                    return;
                }
                if (candidate.OnObstructInteractee(this))
                {
                    obstructor = candidate;
                    break;
                }
                if (!restoring && sys != null && sys.mergerSystem != null && sys.mergerSystem.OnMergerSystem(this, candidate) != null)
                {
                    taker = candidate;
                    break;
                }
            }
        }

        if (taker != null || obstructor != null) lastReceiver = taker ?? obstructor;
        else if (!settling) lastReceiver = null;
        if (taker != null)
        {
            // One event a release: the landing of a drop that settles where it lands, and a restore, send none.
            if (!SceneIsLoading && !restoring && !settling)
            {
                InteractionAnalytics.Interacted(TownMode, ChangeObjectName(Name) + " interacted with " + GetParentName(taker));
            }
            Log.Info(Name + " handled By " + taker);
        }
        else if (obstructor != null)
        {
            Log.Info(Name + " obstructed By " + obstructor);
        }
        else if (!settling)
        {
            var ground = sys?.mainGround;
            if (ground != null)
            {
                ground.OnHandleInteractee(this);
                lastReceiver = ground;
            }
        }
        hoverInteractor = null;
    }

    // Walls drop things to their foot and floors give them the depth of their height: neither holds anything (table
    // tops and shelves, grounds that carry what stands on them, do).
    private static bool BringsDown(IEntity entity) =>
        entity.id is ID.WALL or ID.OBSTRUCTWALL || (entity.id == ID.GROUND && !entity.CarriesObjects);

    /// <summary>
    /// Whether the object's room is being rebuilt: a release then puts back what was left, and nothing of a child's
    /// drop happens (no combination, no merge, no hover action, no analytics).
    /// </summary>
    protected bool IsRestoring => BoundSystem is { IsRoomBuilding: true };

    // The entity that took or stopped the object in its latest release (the room's floor when nothing else did).
    private IEntity? lastReceiver;

    // Set while the landing of a drop releases the object again: part of that drop, not a release of its own.
    private bool settling;

    /// <summary>
    /// The entity that took or stopped the object in its latest release: the room's floor when nothing else did, none
    /// after a combination; a landing that nothing there holds leaves the one whose drop it was.
    /// </summary>
    public IEntity? LastReceiver => lastReceiver != null ? lastReceiver : null;

    // ---- candidates -------------------------------------------------------------------------------------------------

    /// <summary>
    /// The registered entities under the object, nearest first (runs of nearly equal depth ordered by distance),
    /// without the object itself and what it carries. The query runs when the first element is asked for.
    /// </summary>
    public CastedInteractors GetCastedInteractors() => new(this);

    /// <summary>The candidate walk; enumerate it with foreach (no allocation).</summary>
    public readonly struct CastedInteractors : IEnumerable<IEntity>
    {
        private readonly IObject owner;

        internal CastedInteractors(IObject owner) => this.owner = owner;

        public Enumerator GetEnumerator() => new(owner);

        IEnumerator<IEntity> IEnumerable<IEntity>.GetEnumerator() => GetEnumerator();

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

        public struct Enumerator : IEnumerator<IEntity>
        {
            private readonly IObject owner;
            private Collider2D[]? hits;
            private bool ownBuffer;
            private bool queried;
            private int count;
            private int index;
            private IEntity? current;

            internal Enumerator(IObject owner)
            {
                this.owner = owner;
                hits = null;
                ownBuffer = false;
                queried = false;
                count = 0;
                index = 0;
                current = null;
            }

            public readonly IEntity Current => current!;

            readonly object IEnumerator.Current => current!;

            public bool MoveNext()
            {
                if (!queried)
                {
                    queried = true;
                    hits = owner.TakeCandidateBuffer(out ownBuffer);
                    count = owner.QueryCandidates(hits);
                }
                while (hits != null && index < count)
                {
                    var entity = owner.CandidateOf(hits[index++]);
                    if (entity != null)
                    {
                        current = entity;
                        return true;
                    }
                }
                current = null;
                return false;
            }

            public void Dispose()
            {
                if (hits == null) return;
                owner.ReturnCandidateBuffer(hits, count, ownBuffer);
                hits = null;
            }

            public void Reset() => throw new NotSupportedException();
        }
    }

    private Collider2D[] TakeCandidateBuffer(out bool own)
    {
        own = !candidateBufferInUse;
        if (own)
        {
            candidateBufferInUse = true;
            return colliders;
        }
        return new Collider2D[CandidateCapacity];
    }

    private void ReturnCandidateBuffer(Collider2D[] buffer, int used, bool own)
    {
        Array.Clear(buffer, 0, Math.Min(used, buffer.Length));
        if (own) candidateBufferInUse = false;
    }

    /// <summary>Overlaps the interactee collider with every collider and orders runs of nearly equal depth by distance.</summary>
    private int QueryCandidates(Collider2D[] buffer)
    {
        var probe = InteracteeCollider;
        if (probe == null || !probe.IsActiveAndEnabled) return 0;
        // The engine answers in increasing z, then instance id: the order the runs are formed in.
        int n = Physics2D.OverlapCollider(probe, contactFilter, buffer);
        if (n < 2) return n;
        var me = Transform.Position;
        int runStart = 0;
        float previousZ = buffer[0].Transform.Position.Z;
        for (int i = 1; i < n; i++)
        {
            float z = buffer[i].Transform.Position.Z;
            if (z - previousZ >= 0.07f)
            {
                OrderRunByDistance(buffer, runStart, i - 1, me);
                runStart = i;
            }
            previousZ = z;
        }
        OrderRunByDistance(buffer, runStart, n - 1, me);
        return n;
    }

    private static void OrderRunByDistance(Collider2D[] hits, int first, int last, Vector3 from)
    {
        for (int place = first; place < last; place++)
        {
            for (int later = place + 1; later <= last; later++)
            {
                float dLater = Vector3.DistanceSquared(hits[later].Transform.Position, from);
                float dPlace = Vector3.DistanceSquared(hits[place].Transform.Position, from);
                if (dLater < dPlace) (hits[place], hits[later]) = (hits[later], hits[place]);
            }
        }
    }

    private IEntity? CandidateOf(Collider2D hit)
    {
        var sys = BoundSystem;
        if (sys == null || hit == null) return null;
        var entity = sys.GetIEntityByInstanceId(hit.InstanceId);
        if (entity == null || ReferenceEquals(entity, this)) return null;
        // Carried objects (descendants) are never candidates.
        if (entity.Transform.IsChildOf(Transform)) return null;
        return entity;
    }

    // ---- smaller hooks ----------------------------------------------------------------------------------------------

    public virtual void DestroyGameObject() => Destroy(SceneObject);

    /// <summary>
    /// A copy of the object template <paramref name="template"/> (a template's root, or the object of its component)
    /// at a world pose under <paramref name="parent"/>, named as the template and carrying its identity, so that the
    /// room saves it as it saves what it rebuilds; none when the template holds no object. Not yet bound to a room.
    /// </summary>
    public static IObject? MakeFromTemplate(SceneObject? template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        if (template == null || template.GetComponent<IObject>() == null) return null;
        var made = Instantiate(template, position, rotation, parent);
        made.Name = template.Name;
        var obj = made.GetComponent<IObject>()!;
        var info = Template.Of(template);
        if (info != null) obj.StampTemplateIdentity(info.Guid, info.AssetPath);
        return obj;
    }

    public virtual void PlayGroundHitSound()
    {
        if (!string.IsNullOrEmpty(dropSound)) ISystem?.Audio?.PlayOneShot(dropSound, 1f);
    }

    public virtual void PlayPickSound()
    {
        if (!string.IsNullOrEmpty(pickSound)) ISystem?.Audio?.PlayOneShot(pickSound, 1f);
    }

    /// <summary>Asked by the trash whether the object removes itself with its own animation.</summary>
    public virtual bool OnDump() => false;

    /// <summary>The back key, offered to every registered object until one uses it.</summary>
    public virtual bool OnBackButton() => false;

    // ---- what a family tells the holders about itself ---------------------------------------------------------------

    /// <summary>True for things that bounce about by themselves once let go (a ball): touch walls let them pass.</summary>
    public virtual bool Bounces => false;

    /// <summary>A wall let the object go above its foot: it bounces from <paramref name="groundLevel"/> at depth <paramref name="zOrder"/>.</summary>
    public virtual void StartBounce(float groundLevel, float zOrder) { }

    /// <summary>
    /// How far left and right the object reaches with what it carries along (a pile's upper items): the room's ends keep
    /// all of it inside. Its own main box by default.
    /// </summary>
    public virtual (float Left, float Right) Reach => (Left, Right);

    /// <summary>True for things that holders never stop in front of themselves (wrappers, the toy car).</summary>
    public virtual bool PassesObstructions => false;

    /// <summary>True for an object built of pieces that its own record saves (a wrapper, an advanced object, a toy car).</summary>
    public virtual bool OwnsPieces => false;

    /// <summary>
    /// <paramref name="falling"/>, dropped from the wall, comes down onto this object: true when this object takes it
    /// as part of a pile (a garment onto a garment).
    /// </summary>
    public virtual bool StacksOnFall(IObject falling) => false;

    // ---- colliders ----------------------------------------------------------------------------------------------------

    /// <summary>
    /// The collider of the direct child <paramref name="childName"/>. A child made here, or one without a collider,
    /// gets a copy of <paramref name="shapeSource"/> (shape and offset) on <paramref name="layer"/>; a collider
    /// found on an existing child keeps its layer and shape.
    /// </summary>
    private Collider2D? FetchChildCollider(string childName, Collider2D? shapeSource, string layer)
    {
        Transform? child = null;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].SceneObject.Name == childName)
            {
                child = children[i];
                break;
            }
        }
        if (child == null)
        {
            // Local identity, so the copied shape lies exactly on the source.
            var made = new SceneObject(childName);
            made.Transform.SetParent(Transform, keepWorld: false);
            made.Transform.LocalPosition = Vector3.Zero;
            child = made.Transform;
        }
        var existing = child.SceneObject.GetComponent<Collider2D>();
        if (existing != null) return existing;
        if (shapeSource == null)
        {
            Log.Warning($"{Name} has no collider to copy into its {childName}.");
            return null;
        }
        var collider = (Collider2D)child.SceneObject.AddComponent(shapeSource.GetType());
        child.SceneObject.LayerName = layer;
        collider.CopyShapeFrom(shapeSource);
        collider.Offset = shapeSource.Offset;
        return collider;
    }
}
