namespace Roomcraft.Objects.Toys;

/// <summary>Which ways a wheel may turn. The numbers are the authored values: never renumber.</summary>
public enum RotateDirection
{
    None = 0,
    Clockwise = 1,
    AntiClockwise = 2,
    Both = 3,
}
