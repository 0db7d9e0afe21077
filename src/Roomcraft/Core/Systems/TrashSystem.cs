using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Core.Systems;

/// <summary>The invisible entity that takes objects out of play.</summary>
public class TrashSystem : IEntity
{
    /// <summary>The objects dumped so far in this room, in dumping order.</summary>
    [NonSerializedField] public List<IObject> list = new();

    public override void Init() => list = new List<IObject>();

    /// <summary>An object that animates away by itself does so; any other is parked, inactive, under the trash.</summary>
    public void Dump(IObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.OnDump()) return;
        obj.SetParent(this);
        obj.SceneObject.SetActive(false);
        list.Add(obj);
    }
}
