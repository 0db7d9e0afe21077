using System.Numerics;
using Roomcraft.Engine;

namespace Roomcraft.Core.Entities;

/// <summary>A counter's standing surface: a character stands at a fixed spot on it, at a fixed scale.</summary>
public class IECounterStandingSurface : IEGroundSurface
{
    /// <summary>Local x at which the character stands.</summary>
    public float xPos = 0.3026193f;

    /// <summary>Local scale given to the character (x and y).</summary>
    public float scaleFactor = 1f;

    /// <summary>At most one object at a time.</summary>
    public bool handleSingleCharacterOnly;

    /// <summary>The object standing there now.</summary>
    [NonSerializedField] public IObject? child;

    public event Action<IObject>? OnCharacterAttached;

    public event Action<IObject?>? OnCharacterRemoved;

    public override void Init()
    {
        base.Init();
        id = ID.COUNTER_SURFACE;
    }

    public override bool OnHandleInteractee(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        if (interactee.Bottom < Bottom) return false;
        if (handleSingleCharacterOnly && child != null) return false;

        bool belowTop = interactee.Bottom < Top;
        interactee.SetParent(this);
        child = interactee;
        interactee.LocalScale = new Vector3(scaleFactor, scaleFactor, 1f);

        var local = Transform.InverseTransformPoint(interactee.PositionAfterSettingBottom(Top + localY));
        local.X = xPos;
        local.Z = localZ + SeededRandom.Shared.Range(-0.01f, 0.1f);
        var lerp = belowTop
            ? LerpFunction.GetLerpFunction(EasingFunction.Linear, Time.DeltaTime * IObject.LerpSpeed)
            : LerpFunction.GetGroundHitFunction();
        lerp.OnFinish += placed => OnCharacterAttached?.Invoke(placed);
        interactee.MoveTo(local, lerp, isLocal: true);
        return true;
    }

    public override void OnChildAttached(IEntity attached) => base.OnChildAttached(attached);

    public override void OnChildRemoved(IEntity removed)
    {
        child = null;
        var obj = removed as IObject;
        OnCharacterRemoved?.Invoke(obj);
        if (obj != null) obj.LocalScaleLerped = Vector3.One;
    }
}
