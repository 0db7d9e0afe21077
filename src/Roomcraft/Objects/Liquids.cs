using Roomcraft.Core.Entities;

namespace Roomcraft.Objects;

/// <summary>Base of glasses and bottles: a container of liquid.</summary>
public class IOLiquidFiller : IOSimple
{
}
