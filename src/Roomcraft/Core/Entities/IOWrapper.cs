using System.Numerics;
using Roomcraft.Engine;

namespace Roomcraft.Core.Entities;

/// <summary>
/// A group of fixed entities held in one piece (a piece of furniture): dragged as one in create mode, still in play
/// mode, where touches reach the pieces inside it. Entities inside report the wrapper's GUID and name.
/// </summary>
/// <remarks>The wrapper keeps the kind its template carries.</remarks>
public class IOWrapper : IObject
{
    public override bool PassesObstructions => true;

    public override bool OwnsPieces => true;

    /// <summary>The record holds one entry per wrapped entity.</summary>
    public override IEnumerable<IEntity> SavedPieces => entities;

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
                if (entity.StaysBoundInCreateMode)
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
        var sys = BoundSystem;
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
