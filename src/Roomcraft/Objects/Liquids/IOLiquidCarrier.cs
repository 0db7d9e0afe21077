using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Liquids;

/// <summary>An object with a liquid picture (its child "filler") that starts hidden.</summary>
public class IOLiquidCarrier : IOSimple
{
    /// <summary>The liquid picture, found by Init; none without a child "filler".</summary>
    [NonSerializedField] public SpriteRenderer? filler;

    public override void Init()
    {
        base.Init();
        var child = Transform.Find("filler");
        filler = child != null ? child.GetComponent<SpriteRenderer>() : null;
        if (filler != null) filler.Color = new Color(0f, 0f, 0f, 0f);
    }
}
