using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Farm;

/// <summary>
/// Ground cover (kind GROWABLE) that a ground sprinkler grows from a speck to full size; once grown it stays grown. The
/// hand tools never hover it.
/// </summary>
public class ScaleOnGrow : IEntity, IGrowingField
{
    /// <summary>Share of the way to full size grown per second of watering.</summary>
    [NonSerializedField] public float growingSpeed;

    [NonSerializedField] public bool isGrown;

    public override void Init()
    {
        id = ID.GROWABLE;
        growingSpeed = SeededRandom.Shared.Range(0.3f, 0.45f);
        Transform.LocalScale = new Vector3(0.015f);
    }

    public bool IsFieldReady() => false;

    public virtual bool IsPlantReady() => isGrown;

    public bool PrepareField() => true;

    public virtual bool CultivateGrowable()
    {
        if (isGrown) return true;
        var s = Transform.LocalScale;
        float k = Mathx.Clamp01(Time.DeltaTime * growingSpeed);
        Transform.LocalScale = s + (Vector3.One - s) * k;
        if (Vector3.DistanceSquared(s, Vector3.One) < 0.01f) isGrown = true;
        return false;
    }

    public void ResetField() { }
}
