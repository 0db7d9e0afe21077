using Roomcraft.Engine;

namespace Roomcraft.Core;

/// <summary>
/// A user-made asset: built on a shipped template and kept as a JSON file in the storage folder whose path is its
/// identity.
/// </summary>
public interface ICustomizable
{
    /// <summary>The shipped template's GUID, the asset's storage path (made on its first save) and its JSON.</summary>
    (string templateGuid, string file, JSONNode data) GetCustomizableData();

    /// <summary>Applies a loaded JSON to a fresh instance of the template and remembers the storage path.</summary>
    void SetCustomizableData(string guid, JSONNode node);
}
