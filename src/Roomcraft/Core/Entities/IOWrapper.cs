using System.Numerics;
using Roomcraft.Engine;
using Roomcraft.Objects;
using Roomcraft.Plugin;

namespace Roomcraft.Core.Entities;

/// <summary>
/// A group of fixed entities held in one piece (a piece of furniture): dragged as one in create mode, still in play
/// mode, where touches reach the pieces inside it. Entities inside report the wrapper's GUID and name.
/// </summary>
/// <remarks>The wrapper keeps the kind its template carries.</remarks>
public class IOWrapper : IObject
{
    /// <summary>Table tops, shelves and tables take the wrapper only when set.</summary>
    public bool handleByTable;

    /// <summary>The wrapper cannot be dragged in create mode either.</summary>
    public bool staticInCreator;

    /// <summary>The wrapped entities: the entity of each direct child, listed by Init. The list itself is never replaced.</summary>
    [NonSerializedField] public readonly List<IEntity> entities = new();

    /// <summary>True after the play-mode preparation, false after the create-mode one.</summary>
    [NonSerializedField] public bool isPlayMode;

    public override void Init()
    {
        base.Init();
        onReleaseFilter.AddInteractors(ID.GROUND, ID.WALL, ID.OBSTRUCTAREA, ID.TRASH);
        entities.Clear();
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var entity = children[i].SceneObject.GetComponent<IEntity>();
            if (entity != null && entity.IsActiveAndEnabled && !ReferenceEquals(entity, this)) entities.Add(entity);
        }
    }

    /// <summary>Play mode: the wrapper stands still and its touch collider no longer takes touches; every piece joins the room.</summary>
    public override void InitInPlayMode()
    {
        isPlayMode = true;
        isStatic = true;
        var sys = BoundSystem;
        if (sys == null) return;
        var touch = TouchCollider;
        if (touch != null) sys.UnRegisterTouchCollider(touch);
        foreach (var entity in entities)
            if (entity != null) entity.SetISystem(sys);
    }

    /// <summary>Create mode: draggable (unless <see cref="staticInCreator"/>) and touchable again.</summary>
    public override void InitInCreateMode()
    {
        base.InitInCreateMode();
        isStatic = staticInCreator;
        isPlayMode = false;
        var sys = BoundSystem;
        var touch = TouchCollider;
        if (sys != null && touch != null) sys.RegisterTouchCollider(touch, this);
    }

    public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId) =>
        isPlayMode || staticInCreator ? null : base.OnPointerDown(worldPoint, pointerId);

    public override IObject? OnPointerDrag(Vector2 worldPoint, int pointerId) =>
        isPlayMode || staticInCreator ? null : base.OnPointerDrag(worldPoint, pointerId);

    public override IObject? OnPointerUp(Vector2 worldPoint, int pointerId) =>
        isPlayMode || staticInCreator ? null : base.OnPointerUp(worldPoint, pointerId);

    /// <summary>A held wrapper whose right edge comes within a unit of the creator palette puts the palette away.</summary>
    protected override void OnMoved(Vector2 move)
    {
        base.OnMoved(move);
        if (IsSelected) HidePaletteWhenOver();
    }

    /// <summary>
    /// The object release; in create mode the pieces that carry things (surfaces, baskets, tap-state objects, doors,
    /// tables, chairs, beds) stay bound with everything inside them, the others leave the room until play mode.
    /// </summary>
    public override void OnReleased()
    {
        base.OnReleased();
        var sys = BoundSystem;
        if (sys == null) return;
        if (sys.IsCreateMode)
        {
            foreach (var entity in entities)
            {
                if (entity == null) continue;
                if (KeepsBoundInCreateMode(entity))
                {
                    entity.SetISystem(sys);
                    foreach (var inner in entity.SceneObject.GetComponentsInChildren<IEntity>())
                        if (inner != null && !ReferenceEquals(inner, entity)) inner.SetISystem(sys);
                }
                else
                {
                    entity.SetISystem(null);
                }
            }
        }
        ShowPaletteAgain();
    }

    private static bool KeepsBoundInCreateMode(IEntity entity) =>
        entity is IEGroundSurface or IOBasket or IOSimpleTap or IODoor or IETable or IOChair or IEBed;

    /// <summary>The base keys, then "children": element i is the record of wrapped entity i (JSON null when it has none). None when the base gives none.</summary>
    public override JSONNode? ToJSON(JSONNode? node)
    {
        var saved = base.ToJSON(node);
        if (saved == null) return null;
        saved["children"] = ChildrenRecords(entities);
        return saved;
    }

    /// <summary>Element i of "children" goes to wrapped entity i; a null element, or a missing one, leaves that piece as built.</summary>
    public override void FromJSON(JSONNode? node)
    {
        base.FromJSON(node);
        if (node is null || !node.HasKey("children")) return;
        var children = node["children"];
        var sys = ISystem;
        int n = Math.Min(children.Count, entities.Count);
        for (int i = 0; i < n; i++)
        {
            var entity = entities[i];
            if (entity == null) continue;
            if (sys != null) entity.SetISystem(sys);
            var element = children[i];
            if (element.IsNull) continue;
            entity.FromJSON(element);
        }
    }

    /// <summary>One record per entity in list order; an entity that saves nothing keeps its place as JSON null.</summary>
    internal static JSONArray ChildrenRecords(IReadOnlyList<IEntity> list)
    {
        var children = new JSONArray();
        for (int i = 0; i < list.Count; i++)
        {
            var entity = list[i];
            children.Add((entity != null ? entity.ToJSON(null) : null) ?? new JSONNull());
        }
        return children;
    }

    protected void HidePaletteWhenOver()
    {
        var palette = BoundSystem?.creator.palette;
        if (palette != null && CreatorPaletteLeft < Right + 1f && palette.IsShowing == Palette.State.Visible)
            palette.TogglePalette(Palette.State.Hidden);
    }

    protected void ShowPaletteAgain()
    {
        var palette = BoundSystem?.creator.palette;
        if (palette != null && palette.PreviousToggleState == Palette.State.Visible) palette.TogglePalette(Palette.State.Visible);
    }
}

/// <summary>
/// A wrapper that hangs from the ceiling: out of the palette it stays between the scroller's side edges, above
/// y −15, at z −22, and when released it snaps up to just below the scroller's top unless it was let go high enough.
/// </summary>
public class IOCeilingMountWrapper : IOWrapper
{
    /// <summary>The depth at which a ceiling mount hangs.</summary>
    public const float HangingZ = -22f;

    [NonSerializedField] public float yMin = -15f;

    /// <summary>The y at which its top meets the scroller's top minus the banner; recomputed on every position update.</summary>
    [NonSerializedField] public float yMax;

    /// <summary>How far above <see cref="yMax"/> it may go, and how far below the scroller's top it snaps to.</summary>
    public float _VerticalRange = 1.6f;

    [NonSerializedField] public float leftLimit;

    [NonSerializedField] public float rightLimit;

    public override void Init()
    {
        base.Init();
        onReleaseFilter.RemoveInteractors(ID.WALL);
        yMin = -15f;
        var scroller = ISystem?.ScrollingListner;
        if (scroller != null && scroller.MainCollider != null)
        {
            leftLimit = PositionAfterSettingLeft(scroller.Left).X;
            rightLimit = PositionAfterSettingRight(scroller.Right).X;
        }
    }

    /// <summary>As the entity's, with half the unscaled height.</summary>
    public override Vector3 PositionAfterSettingBottom(float bottomInWorld)
    {
        var p = Transform.Position;
        return new Vector3(p.X, bottomInWorld + HalfUnscaledHeight - OffsetY, p.Z);
    }

    /// <summary>As the entity's, with half the unscaled height.</summary>
    public override Vector3 PositionAfterSettingTop(float topInWorld)
    {
        var p = Transform.Position;
        return new Vector3(p.X, topInWorld - HalfUnscaledHeight - OffsetY, p.Z);
    }

    private float HalfUnscaledHeight
    {
        get
        {
            float scaleY = Transform.LocalScale.Y;
            return scaleY != 0f ? Height / (2f * scaleY) : Height * 0.5f;
        }
    }

    private float OffsetY => MainCollider?.Offset.Y ?? 0f;

    /// <summary>Replaces the object's position pipeline: no trash snap, no room limits, no hover upkeep.</summary>
    protected override Vector3 OnPositionUpdate(Vector3 wanted)
    {
        float x = wanted.X, y = wanted.Y, z = wanted.Z;
        if (IsRemovedFromPalette)
        {
            var scroller = ISystem?.ScrollingListner;
            if (scroller != null && scroller.MainCollider != null)
            {
                float banner = AdsHandler.Instance.GetBannerHeightInUnits(AdPlacements.LevelSelection);
                yMax = PositionAfterSettingTop(scroller.Top - banner).Y;
            }
            if (leftLimit <= rightLimit) x = Mathx.Clamp(wanted.X, leftLimit, rightLimit);
            z = HangingZ;
            y = wanted.Y < yMin ? yMin : MathF.Min(wanted.Y, yMax + _VerticalRange);
        }
        if (IsSelected) HidePaletteWhenOver();
        return new Vector3(x, y, z);
    }

    /// <summary>
    /// Offered to <paramref name="interactor"/>: the trash destroys it; let go high enough it is the interactor's to
    /// take; otherwise it snaps to the scroller's top minus the vertical range and counts as taken.
    /// </summary>
    public override bool OnHandleInteractor(IEntity interactor)
    {
        ArgumentNullException.ThrowIfNull(interactor);
        float t = Top, r = _VerticalRange, ly = LocalPosition.Y;
        Log.Info("Top : " + t + "  VerticalRange : " + r + "  LocPsotion.y : " + ly);
        bool trash = interactor.id == ID.TRASH;
        if (trash) DestroyGameObject();
        if (trash || ly >= -(t + r))
        {
            if (ly >= t + r) return interactor.OnHandleInteractee(this);
        }
        var scroller = ISystem?.ScrollingListner;
        if (scroller != null && scroller.MainCollider != null)
        {
            var local = LocalPosition;
            LocalPosition = new Vector3(local.X, scroller.Top - r, local.Z);
        }
        return true;
    }

    public override void OnReleased()
    {
        base.OnReleased();
        ShowPaletteAgain();
    }
}
