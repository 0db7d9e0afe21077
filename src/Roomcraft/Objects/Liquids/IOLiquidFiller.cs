using Roomcraft.Core.Entities;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Liquids;

/// <summary>Base of glasses and bottles: a container of liquid with a level from 0 (empty) to 1 (full) and a colour.</summary>
public class IOLiquidFiller : IOSimple
{
    /// <summary>Level change per second when filling or emptying.</summary>
    public float fillerSpeed = 1f;

    /// <summary>The colour this container pours, and its starting colour.</summary>
    public Color liquidColor = Color.White;

    [NonSerializedField] protected float fillValue;

    [NonSerializedField] protected Color currentColor = Color.White;

    /// <summary>One filling step: the level rises by frame time × <see cref="fillerSpeed"/> in the incoming colour; true when full.</summary>
    public bool FillCarrier(Color color)
    {
        fillValue = Mathx.Clamp01(fillValue + Time.DeltaTime * fillerSpeed);
        currentColor = color;
        return MathF.Abs(fillValue - 1f) < 0.01f;
    }

    public float GetFilledValue() => fillValue;

    public Color GetLiquidColor() => currentColor;

    public bool IsCarrierFull() => fillValue >= 1f;

    public bool IsCarrierEmpty() => fillValue <= 0f;
}
