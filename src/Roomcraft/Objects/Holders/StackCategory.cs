namespace Roomcraft.Objects.Holders;

/// <summary>What kind of pile a stack item belongs to: two plain stack items of different categories refuse each other.</summary>
public enum StackCategory
{
    None = 0,
    Tyre = 1,
    Cube = 2,
    Book = 3,
    TreeLog = 4,
    Sack = 5,
    Hay = 6,
}
