using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Core.Hover;

/// <summary>
/// A hover tool (scissors, brushes, a hair dryer, a spray …): a draggable object whose kind comes from its
/// <see cref="entityID"/>. The room's hover table names the kinds of entity it reacts to; those kinds also take it
/// when it is dropped. While it is dragged over one of them, its <see cref="HoverAction"/> components hear the
/// enter, hover and exit moments.
/// </summary>
public class IOHover : IOSimple
{
    /// <summary>The tool's kind; it becomes the entity's id.</summary>
    public ID.HoverID entityID = ID.HoverID.Default;

    /// <summary>The kinds the tool reacts to, from the hover table.</summary>
    [NonSerializedField] public List<int> interactorIDs = new();

    /// <summary>The tool's actions (on it and its active descendants), found at set-up; none before.</summary>
    [NonSerializedField] public HoverAction[]? hoverActions;

    /// <summary>Raised with the entity the tool is taken from, before the pick-up is handled.</summary>
    public event Action<IEntity?>? OnBeforeEntitySelect;

    /// <summary>Raised after the pick-up is handled.</summary>
    public event Action? OnAfterEntitySelect;

    /// <summary>Raised before the release is resolved.</summary>
    public event Action? OnBeforeEntityReleased;

    /// <summary>Raised with the entity the tool landed on, after the release is resolved.</summary>
    public event Action<IEntity?>? OnAfterEntityReleased;

    public override void Init()
    {
        base.Init();
        id = (int)entityID;
        var table = BoundSystem?.hoverDataScriptable;
        interactorIDs = table != null ? table.GetInteractorsID(entityID) : new List<int>();
        foreach (int kind in interactorIDs) onReleaseFilter.AddInteractors(kind);
        hoverActions = SceneObject.GetComponentsInChildren<HoverAction>();
        foreach (var action in hoverActions)
        {
            action.Init(BoundSystem, this);
            action.AddData(entityID);
        }
    }

    /// <summary>Strict overlap of the entity's main box with the tool's interactee box: touching edges do not overlap.</summary>
    public override bool IsOverlapAABB(IEntity other)
    {
        ArgumentNullException.ThrowIfNull(other);
        var probe = InteracteeCollider;
        if (probe == null) return base.IsOverlapAABB(other);
        var box = probe.Bounds;
        var min = box.Center - box.Extents;
        var max = box.Center + box.Extents;
        return other.Left < max.X && other.Right > min.X && other.Top > min.Y && other.Bottom < max.Y;
    }

    /// <summary>
    /// A listed kind is offered to every action in turn; the hover starts when all accept. When one refuses, the
    /// actions that had accepted are told to exit, so nothing they started (a looping sound) is left running.
    /// </summary>
    public override bool OnHoverEnter(IEntity interactor)
    {
        ArgumentNullException.ThrowIfNull(interactor);
        var actions = hoverActions;
        if (actions == null || !interactorIDs.Contains(interactor.id)) return base.OnHoverEnter(interactor);
        for (int i = 0; i < actions.Length; i++)
        {
            if (actions[i].OnEnter(this, interactor)) continue;
            for (int j = 0; j < i; j++) actions[j].OnExit(this, interactor);
            return false;
        }
        return true;
    }

    /// <summary>The hover goes on while every action agrees; a tool not set up yet keeps no hover.</summary>
    public override bool OnHover(IEntity interactor)
    {
        var actions = hoverActions;
        if (actions == null) return false;
        foreach (var action in actions)
            if (!action.OnHover(this, interactor)) return false;
        return true;
    }

    public override void OnHoverExit(IEntity interactor)
    {
        var actions = hoverActions;
        if (actions != null)
            foreach (var action in actions) action.OnExit(this, interactor);
        base.OnHoverExit(interactor);
    }

    protected override void OnSelected()
    {
        OnBeforeEntitySelect?.Invoke(Parent);
        base.OnSelected();
        OnAfterEntitySelect?.Invoke();
    }

    /// <summary>The release; the actions hear of it unless the room is being rebuilt (a restore is no child's drop).</summary>
    public override void OnReleased()
    {
        bool restoring = IsRestoring;
        if (!restoring) OnBeforeEntityReleased?.Invoke();
        base.OnReleased();
        if (!restoring) OnAfterEntityReleased?.Invoke(Parent);
    }
}
