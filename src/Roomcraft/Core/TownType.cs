namespace Roomcraft.Core;

/// <summary>
/// The two storage slots of rooms: the only values of the record key "slotID" and the folders their documents
/// are saved in (save id = slot + room name).
/// </summary>
public static class TownType
{
    /// <summary>Rooms the player built.</summary>
    public const string CustomTown = "custom_rooms/";

    /// <summary>Ready-made rooms.</summary>
    public const string PremadeTown = "premade_rooms/";
}
