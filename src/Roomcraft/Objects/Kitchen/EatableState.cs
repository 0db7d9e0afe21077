using Roomcraft.Objects;

namespace Roomcraft.Objects.Kitchen;

/// <summary>How far a food has cooked.</summary>
public enum EatableState
{
    Raw = 1,
    Cooking = 2,
    Cooked = 3,
    Burned = 4,
}
