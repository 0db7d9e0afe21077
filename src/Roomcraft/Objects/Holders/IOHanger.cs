using Roomcraft.Core.Entities;

namespace Roomcraft.Objects.Holders;

/// <summary>A loose hanger: an object with no behaviour of its own and no kind.</summary>
public class IOHanger : IObject
{
}
