namespace Roomcraft.Core;

/// <summary>The towns; a scene configuration record carries the member's name under "townName".</summary>
public enum TownNames
{
    Roomcraft = 0,
    SchoolTown = 1,
    Mansion = 2,
    GrandParents = 3,
    PrincessCastle = 4,
    Camping = 5,
    SnowWorld = 6,
    Marigolds = 7,
    ModernHome = 8,
    CharacterCreator = 101,
    Blank = 1001,
}
