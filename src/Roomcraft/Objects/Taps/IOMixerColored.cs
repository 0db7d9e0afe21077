namespace Roomcraft.Objects.Taps;

/// <summary>A mixer whose taps step through its coloured states; it has no behaviour of its own.</summary>
public class IOMixerColored : IOSimpleTap
{
}
