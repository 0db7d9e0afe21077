namespace Roomcraft.Core.Entities;

// Placeholder for the touchable, draggable entity; the entity model completes it.
public abstract class IObject : IEntity
{
}
