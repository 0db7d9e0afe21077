using Roomcraft.Core;

namespace Roomcraft.Objects.Taps;

/// <summary>A water tap: a tap-state object of kind WATERTAP, which dishes and pots held over it react to.</summary>
public class IOWaterTap : IOSimpleTap
{
    public override void Init()
    {
        base.Init();
        id = ID.WATERTAP;
    }
}
