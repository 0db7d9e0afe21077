namespace Roomcraft.Core.Systems;

/// <summary>
/// Marks the entity under a room camera that owns the room's day and night; the room document keeps its record
/// under "DayNightData".
/// </summary>
public interface IRoomDayNight;
