using Roomcraft.Engine;

namespace Roomcraft.Core.Entities;

// Placeholder for the base of every interactive thing in a room; the entity model completes it.
public abstract class IEntity : Behaviour
{
}
