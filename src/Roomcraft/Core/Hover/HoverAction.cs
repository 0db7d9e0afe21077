using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Core.Systems;
using Roomcraft.Engine;

namespace Roomcraft.Core.Hover;

/// <summary>
/// One reaction of a hover tool, on the tool's object or a descendant: it hears the tool start hovering an entity
/// (and may refuse), each hover step (and may end it) and the end of the hover.
/// </summary>
public abstract class HoverAction : Behaviour
{
    /// <summary>The tool's room.</summary>
    [NonSerializedField] public InteractiveSystem? iSystem;

    /// <summary>The tool that owns the action.</summary>
    [NonSerializedField] public IOHover? hoverEntity;

    public virtual void Init(InteractiveSystem? interactiveSystem, IOHover hoverObject)
    {
        iSystem = interactiveSystem;
        hoverEntity = hoverObject;
    }

    /// <summary>Called at set-up with the tool's kind.</summary>
    public virtual void AddData(ID.HoverID entityID) { }

    /// <summary>The tool (<paramref name="interactee"/>) starts hovering <paramref name="interactor"/>; true accepts.</summary>
    public abstract bool OnEnter(IObject interactee, IEntity interactor);

    /// <summary>The hover goes on; false ends it.</summary>
    public abstract bool OnHover(IObject interactee, IEntity interactor);

    public abstract void OnExit(IObject interactee, IEntity interactor);

    /// <summary>
    /// The tool's effect per interactor kind from the hover table, each made under this action's object at
    /// <paramref name="spawnPosition"/> and stopped.
    /// </summary>
    protected Dictionary<int, ParticleSystem> MakeEffects(ID.HoverID entityID, Vector3 spawnPosition)
    {
        var made = new Dictionary<int, ParticleSystem>();
        var table = iSystem?.hoverDataScriptable;
        if (table == null) return made;
        foreach (var (kind, template) in table.GetInteractorVfxData(entityID))
        {
            var copy = Instantiate(template.SceneObject, Transform);
            copy.Transform.LocalPosition = spawnPosition;
            var effect = copy.GetComponent<ParticleSystem>()!;
            effect.Stop();
            made.Add(kind, effect);
        }
        return made;
    }

    protected static void StopEffect(ParticleSystem? effect)
    {
        if (effect != null) effect.Stop();
    }
}
