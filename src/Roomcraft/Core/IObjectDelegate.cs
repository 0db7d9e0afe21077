using Roomcraft.Core.Entities;

namespace Roomcraft.Core;

/// <summary>Called with the moved object when an eased move completes; several callbacks chain into one value.</summary>
public delegate void IObjectDelegate(IObject movedObject);
