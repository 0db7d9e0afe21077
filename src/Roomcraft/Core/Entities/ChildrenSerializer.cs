namespace Roomcraft.Core.Entities;

/// <summary>
/// A marker entity (kind CHILDREN_SERIALIZER) for the room saver: it writes no record of its own, and the objects
/// directly under it are saved as if they stood in the room.
/// </summary>
public class ChildrenSerializer : IEntity
{
    public override void Init() => id = ID.CHILDREN_SERIALIZER;
}
