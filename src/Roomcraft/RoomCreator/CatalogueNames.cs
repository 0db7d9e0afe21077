namespace Roomcraft.RoomCreator;

/// <summary>The creator palette's categories: one button each in its left column.</summary>
public enum CategoryName
{
    None = -1,
    BGPaper = 1,
    Decorative = 2,
    Kitchen = 3,
    LivingRoom = 4,
    BathRoom = 5,
    Bedroom = 6,
    OutDoor = 7,
    Theme = 8,
}

/// <summary>The sub-categories; each names the catalogue lists its grid shows (<see cref="SceneCreatorDataBase.GetWrappers"/>).</summary>
public enum subCategoryName
{
    None = -1,
    WallPaper = 1,
    FloorPaper = 2,
    ColorPaper = 3,
    Bed = 10,
    Cupboard = 11,
    Light = 12,
    BedroomExtra = 13,
    Table = 20,
    Chair = 21,
    Shelf = 22,
    InteriorExtra = 23,
    Fridge = 30,
    Stove = 31,
    Utensils = 32,
    KitchenExtra = 33,
    BathTub = 40,
    Basin = 41,
    Toilet = 42,
    BathroomExtra = 43,
    FloorDecor = 50,
    WallDecor = 51,
    Toy = 60,
    Cloth = 61,
    Food = 70,
    OutDoorItem = 80,
}

/// <summary>The theme views; a theme is found by the text of a town or room-pack name, so the texts match theirs.</summary>
public enum ThemeNames
{
    None = -1,
    Apartment = 0,
    FruitHome = 1,
    BirthdayParty = 2,
    Unicorn = 3,
    Princess = 4,
    Victorian = 5,
    Halloween = 6,
    School = 7,
    Garden = 8,
    FoodStall = 9,
    Clinic = 10,
    PoliceStation = 11,
    PreSchool = 12,
    Grocery = 13,
    Beach = 14,
    Camping = 15,
    SchoolTown = 16,
    Mansion = 17,
    GrandParents = 18,
    BlackWhiteHome01 = 19,
    BlackWhiteHome02 = 20,
    ModernHome01 = 21,
    ModernHome02 = 22,
    SnowWorld = 23,
    Apartment_01 = 24,
}
