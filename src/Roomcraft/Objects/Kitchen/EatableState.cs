namespace Roomcraft.Objects.Kitchen;

/// <summary>How far a food has cooked: Raw, Cooking, Cooked, Burned, in that order.</summary>
public class EatableState
{
    public static readonly int Raw = 1;
    public static readonly int Cooking = 2;
    public static readonly int Cooked = 3;
    public static readonly int Burned = 4;
}
