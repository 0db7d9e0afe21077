using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Farm;

/// <summary>Ground cover that a ground sprinkler fades in from nothing instead of growing it by scale.</summary>
public class AlphaOnGrow : ScaleOnGrow
{
    /// <summary>Share of the way to full colour per second of watering.</summary>
    public float growthSpeed = 0.25f;

    protected SpriteRenderer? spriteRenderer;

    public override void Init()
    {
        id = ID.GROWABLE;
        spriteRenderer = SceneObject.GetComponent<SpriteRenderer>();
        if (spriteRenderer != null) spriteRenderer.Color = new Color(0f, 0f, 0f, 0f);
    }

    public override bool IsPlantReady() => isGrown;

    public override bool CultivateGrowable()
    {
        if (isGrown) return true;
        if (spriteRenderer == null) return false;
        var c = spriteRenderer.Color;
        float k = Mathx.Clamp01(Time.DeltaTime * growthSpeed);
        spriteRenderer.Color = new Color(c.R + (1f - c.R) * k, c.G + (1f - c.G) * k, c.B + (1f - c.B) * k, c.A + (1f - c.A) * k);
        if (c.A > 0.97f) isGrown = true;
        return false;
    }
}
