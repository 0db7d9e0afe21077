using Roomcraft.Engine;

namespace Roomcraft.Core.Hover;

/// <summary>Hair under a hover tool: the tool's effect takes the hair's colour (cut hair falls in its colour).</summary>
public interface IHairColour
{
    Color HairColor { get; }
}
