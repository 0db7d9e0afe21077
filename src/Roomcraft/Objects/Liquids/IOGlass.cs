using Roomcraft.Core;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Liquids;

/// <summary>A glass (kind GLASS): drinks dispensers fill it and characters drink from it.</summary>
public class IOGlass : IOLiquidFiller
{
    public bool fillAtStart;

    /// <summary>The template of this glass when full (an empty glass filled at a dispenser becomes a glass of water); none keeps the glass.</summary>
    public SceneObject? filledTemplate;

    public override void Init()
    {
        base.Init();
        id = ID.GLASS;
        onReleaseFilter.AddInteractors(ID.CHARACTER_MOUTH, ID.LIQUIDFILLER);
        fillValue = fillAtStart ? 1f : 0f;
        currentColor = liquidColor;
    }
}
