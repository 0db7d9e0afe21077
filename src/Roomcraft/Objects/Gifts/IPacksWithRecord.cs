namespace Roomcraft.Objects.Gifts;

/// <summary>
/// An object whose own record travels with it when the packing table wraps it (a photo keeps its picture): the box
/// keeps the record and gives it to what comes out.
/// </summary>
public interface IPacksWithRecord
{
}
