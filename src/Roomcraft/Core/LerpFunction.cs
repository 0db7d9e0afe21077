using Roomcraft.Engine;

namespace Roomcraft.Core;

/// <summary>
/// The step record of an eased object move. It is shared by reference: an entity may keep one in a field and hand
/// it to many moves, and callbacks added to <see cref="OnFinish"/> while a move runs still run at its end.
/// </summary>
/// <remarks>
/// The move's curve parameter starts at 0 and grows by <see cref="Advance"/> after each shown step until it
/// reaches 1: a step of 0.1 shows 11 positions, 0.125 shows 9. A step of 0 or less (or not a number) would never
/// get there, so it means "complete at the next step": the move shows its start, then its end.
/// </remarks>
public sealed class LerpFunction
{
    /// <summary>The step of the landing move of grounds, shelves, counters and walls.</summary>
    public const float GroundHitStep = 0.03f;

    /// <summary>Applied to each coordinate of the move.</summary>
    public Func<float, float, float, float> function = EasingFunction.Linear;

    /// <summary>Added to the curve parameter after each step.</summary>
    public float step;

    /// <summary>Pause between two steps; null waits one frame.</summary>
    public WaitForSeconds? wait;

    /// <summary>Run with the moved object when the move completes, in the order added.</summary>
    public IObjectDelegate? OnFinish;

    /// <summary>Play the moved object's ground-hit sound once during the move.</summary>
    public bool playGroundHitSound;

    /// <summary>A record with the curve, step and wait given, no finish callbacks and no ground-hit sound.</summary>
    public static LerpFunction GetLerpFunction(Func<float, float, float, float> curve, float step, WaitForSeconds? wait = null)
    {
        ArgumentNullException.ThrowIfNull(curve);
        return new LerpFunction { function = curve, step = step, wait = wait };
    }

    /// <summary>The landing of an object on a ground: out-bounce, step 0.03, one frame per step, with the ground-hit sound.</summary>
    public static LerpFunction GetGroundHitFunction() => new()
    {
        function = Easing.GetFunction(EasingKind.EaseOutBounce),
        step = GroundHitStep,
        playGroundHitSound = true,
    };

    /// <summary>The curve parameter after one more step, added in single precision; 1 when the step is not positive.</summary>
    public float Advance(float parameter) => step > 0f ? parameter + step : Math.Max(parameter, 1f);
}
