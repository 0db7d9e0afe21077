using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Kitchen;

/// <summary>The foam of dishes and pots under running water: the hover table's effect of a plate over a water tap.</summary>
public static class Foam
{
    /// <summary>
    /// A copy of the room's foam effect (the hover table's entry for Plate, kind WATERTAP) as a child of
    /// <paramref name="owner"/> at <paramref name="localPosition"/>; none when the room's table has no such entry.
    /// </summary>
    public static ParticleSystem? Make(IEntity owner, Vector3 localPosition)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var table = owner.BoundSystem?.hoverDataScriptable;
        if (table == null) return null;
        if (!table.GetInteractorVfxData(ID.HoverID.Plate).TryGetValue(ID.WATERTAP, out var template)) return null;
        var copy = EngineObject.Instantiate(template.SceneObject, owner.Transform);
        copy.Transform.LocalPosition = localPosition;
        return copy.GetComponent<ParticleSystem>();
    }
}
