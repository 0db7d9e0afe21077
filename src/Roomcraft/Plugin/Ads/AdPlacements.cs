namespace Roomcraft.Plugin.Ads;

/// <summary>Keys under which the ads handler files its viewers. The game itself uses LevelSelection.</summary>
public enum AdPlacements
{
    Default = 0,
    LevelSelection = 1,
    Scene = 2,
    CharacterSlot = 3,
    Character = 4,
    Object = 5,
    CharacterObject = 6,
    CharacterAnimation = 7,
    SpecialObject = 8,
}

/// <summary>State of an advert viewer.</summary>
public enum AdLoadState
{
    None = 0,
    Loading = 1,
    Loaded = 2,
    Failed = 3,
    Showing = 4,
}
