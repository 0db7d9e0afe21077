/*
 * Maps a stored curve number to an easing equation and evaluates it. Evaluate picks the equation
 * with a switch, while GetFunction indexes a table of delegates by the same number; both end in
 * the same private methods, so a new kind needs an enum member, a switch arm and a table entry in
 * the matching position. The equations hold no state and scale a 0..1 shape by end - start, so a
 * descending range works as well. Spring clamps value to 0..1, whereas curves such as Linear carry
 * on past the ends.
 */
namespace Roomcraft.Engine;

/// <summary>Easing curves. The numbers are stored in game data: never reorder or renumber.</summary>
public enum EasingKind
{
    /// <summary>
    /// These numbers double as indexes into Easing.Functions, so they must run from 0 without gaps;
    /// a new kind takes the next number at the end.
    /// </summary>
    EaseInQuad = 0,
    EaseOutQuad = 1,
    EaseInOutQuad = 2,
    EaseInCubic = 3,
    EaseOutCubic = 4,
    EaseInOutCubic = 5,
    EaseInQuart = 6,
    EaseOutQuart = 7,
    EaseInOutQuart = 8,
    EaseInQuint = 9,
    EaseOutQuint = 10,
    EaseInOutQuint = 11,
    EaseInSine = 12,
    EaseOutSine = 13,
    EaseInOutSine = 14,
    EaseInExpo = 15,
    EaseOutExpo = 16,
    EaseInOutExpo = 17,
    EaseInCirc = 18,
    EaseOutCirc = 19,
    EaseInOutCirc = 20,
    Linear = 21,
    Spring = 22,
    EaseInBounce = 23,
    EaseOutBounce = 24,
    EaseInOutBounce = 25,
    EaseInBack = 26,
    EaseOutBack = 27,
    EaseInOutBack = 28,
    EaseInElastic = 29,
    EaseOutElastic = 30,
    EaseInOutElastic = 31,
}

/// <summary>
/// The standard easing equations in (start, end, value) form: value runs 0..1 and the result runs from start to end.
/// Back, elastic and spring overshoot on the way; every curve hits start at 0 and end at 1.
/// </summary>
public static class Easing
{
    /// <summary>
    /// A quarter turn, so that value 0..1 sweeps the sine or cosine between 0 and 1.
    /// </summary>
    private const float HalfPi = MathF.PI / 2f;
    /// <summary>
    /// With this constant the back curves swing past the range by about 10% of the change.
    /// </summary>
    private const float BackOvershoot = 1.70158f;

    /// <summary>
    /// The position is the EasingKind number: Linear sits at 21 and Spring at 22, between the
    /// in/out/in-out triples. A swapped pair would still compile, but GetFunction would then
    /// disagree with Evaluate. Building the delegates once here is what lets GetFunction return the
    /// same instance each time.
    /// </summary>
    private static readonly Func<float, float, float, float>[] Functions =
    [
        InQuad, OutQuad, InOutQuad,
        InCubic, OutCubic, InOutCubic,
        InQuart, OutQuart, InOutQuart,
        InQuint, OutQuint, InOutQuint,
        InSine, OutSine, InOutSine,
        InExpo, OutExpo, InOutExpo,
        InCirc, OutCirc, InOutCirc,
        Linear, Spring,
        InBounce, OutBounce, InOutBounce,
        InBack, OutBack, InOutBack,
        InElastic, OutElastic, InOutElastic,
    ];

    /// <summary>The eased value between start and end for value 0..1.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The kind is not one of the defined numbers.</exception>
    public static float Evaluate(EasingKind kind, float start, float end, float value) => kind switch
    {
        EasingKind.EaseInQuad => InQuad(start, end, value),
        EasingKind.EaseOutQuad => OutQuad(start, end, value),
        EasingKind.EaseInOutQuad => InOutQuad(start, end, value),
        EasingKind.EaseInCubic => InCubic(start, end, value),
        EasingKind.EaseOutCubic => OutCubic(start, end, value),
        EasingKind.EaseInOutCubic => InOutCubic(start, end, value),
        EasingKind.EaseInQuart => InQuart(start, end, value),
        EasingKind.EaseOutQuart => OutQuart(start, end, value),
        EasingKind.EaseInOutQuart => InOutQuart(start, end, value),
        EasingKind.EaseInQuint => InQuint(start, end, value),
        EasingKind.EaseOutQuint => OutQuint(start, end, value),
        EasingKind.EaseInOutQuint => InOutQuint(start, end, value),
        EasingKind.EaseInSine => InSine(start, end, value),
        EasingKind.EaseOutSine => OutSine(start, end, value),
        EasingKind.EaseInOutSine => InOutSine(start, end, value),
        EasingKind.EaseInExpo => InExpo(start, end, value),
        EasingKind.EaseOutExpo => OutExpo(start, end, value),
        EasingKind.EaseInOutExpo => InOutExpo(start, end, value),
        EasingKind.EaseInCirc => InCirc(start, end, value),
        EasingKind.EaseOutCirc => OutCirc(start, end, value),
        EasingKind.EaseInOutCirc => InOutCirc(start, end, value),
        EasingKind.Linear => Linear(start, end, value),
        EasingKind.Spring => Spring(start, end, value),
        EasingKind.EaseInBounce => InBounce(start, end, value),
        EasingKind.EaseOutBounce => OutBounce(start, end, value),
        EasingKind.EaseInOutBounce => InOutBounce(start, end, value),
        EasingKind.EaseInBack => InBack(start, end, value),
        EasingKind.EaseOutBack => OutBack(start, end, value),
        EasingKind.EaseInOutBack => InOutBack(start, end, value),
        EasingKind.EaseInElastic => InElastic(start, end, value),
        EasingKind.EaseOutElastic => OutElastic(start, end, value),
        EasingKind.EaseInOutElastic => InOutElastic(start, end, value),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Unknown easing kind."),
    };

    /// <summary>The curve from 0 to 1.</summary>
    public static float Evaluate01(EasingKind kind, float t) => Evaluate(kind, 0f, 1f, t);

    /// <summary>The curve as a shared delegate (start, end, value) → eased value; the same instance every call.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The kind is not one of the defined numbers.</exception>
    public static Func<float, float, float, float> GetFunction(EasingKind kind)
    {
        // The cast to uint turns a negative number into a huge one, so a single comparison rejects
        // both ends: -1 becomes 4294967295.
        if ((uint)kind >= (uint)Functions.Length)
            throw new ArgumentOutOfRangeException(nameof(kind), kind, "Unknown easing kind.");
        return Functions[(int)kind];
    }

    /// <summary>
    /// Not clamped: from 0 to 10, a value of 1.5 gives 15.
    /// </summary>
    private static float Linear(float start, float end, float v) => start + (end - start) * v;

    private static float InQuad(float start, float end, float v) => (end - start) * v * v + start;

    /// <summary>
    /// The mirror image of InQuad, equal to 1 - (1 - v)² over a unit range: 0.5 gives 0.75 where
    /// InQuad gives 0.25.
    /// </summary>
    private static float OutQuad(float start, float end, float v) => -(end - start) * v * (v - 2f) + start;

    private static float InOutQuad(float start, float end, float v)
    {
        float c = end - start;
        // Doubling spreads the two halves over 0..1 and 1..2; the first runs the "in" shape at
        // half height, the second the "out" shape. The other in-out power curves are built the
        // same way.
        v *= 2f;
        if (v < 1f) return c * 0.5f * v * v + start;
        v -= 1f;
        // At 0.75, v is now 0.5 and the result is 0.875 of the change; at the midpoint v is 0 and
        // it gives 0.5, where the first half ends.
        return -c * 0.5f * (v * (v - 2f) - 1f) + start;
    }

    private static float InCubic(float start, float end, float v) => (end - start) * v * v * v + start;

    private static float OutCubic(float start, float end, float v)
    {
        // Moves v to -1..0, so the curve flattens towards the end. An odd power keeps the minus
        // sign, hence the + 1 below: 0.5 gives -0.125 + 1 = 0.875.
        v -= 1f;
        return (end - start) * (v * v * v + 1f) + start;
    }

    private static float InOutCubic(float start, float end, float v)
    {
        float c = end - start;
        v *= 2f;
        if (v < 1f) return c * 0.5f * v * v * v + start;
        // Shifts the second half to -1..0, so at 0.75 v is -0.5 and the result is 0.5 × (-0.125 +
        // 2) = 0.9375.
        v -= 2f;
        return c * 0.5f * (v * v * v + 2f) + start;
    }

    private static float InQuart(float start, float end, float v) => (end - start) * v * v * v * v + start;

    private static float OutQuart(float start, float end, float v)
    {
        v -= 1f;
        // An even power drops the sign of v, so the whole term is negated, unlike in the cubic and
        // quintic versions: 0.5 gives -(0.0625 - 1) = 0.9375.
        return -(end - start) * (v * v * v * v - 1f) + start;
    }

    private static float InOutQuart(float start, float end, float v)
    {
        float c = end - start;
        v *= 2f;
        if (v < 1f) return c * 0.5f * v * v * v * v + start;
        v -= 2f;
        // Negated for the same even-power reason; at the midpoint v is -1 and the result is -0.5 ×
        // (1 - 2) = 0.5, joining the first half.
        return -c * 0.5f * (v * v * v * v - 2f) + start;
    }

    private static float InQuint(float start, float end, float v) => (end - start) * v * v * v * v * v + start;

    private static float OutQuint(float start, float end, float v)
    {
        // Same shift as OutCubic: 0.5 gives -0.03125 + 1 = 0.96875.
        v -= 1f;
        return (end - start) * (v * v * v * v * v + 1f) + start;
    }

    private static float InOutQuint(float start, float end, float v)
    {
        float c = end - start;
        v *= 2f;
        if (v < 1f) return c * 0.5f * v * v * v * v * v + start;
        v -= 2f;
        return c * 0.5f * (v * v * v * v * v + 2f) + start;
    }

    private static float InSine(float start, float end, float v)
    {
        float c = end - start;
        // Equals 1 - cos over a unit range, which starts flat: 0.5 gives about 0.293.
        return -c * MathF.Cos(v * HalfPi) + c + start;
    }

    private static float OutSine(float start, float end, float v) => (end - start) * MathF.Sin(v * HalfPi) + start;

    /// <summary>
    /// Uses a half turn: cos - 1 runs from 0 to -2, and the factor -0.5 brings that to 0..1.
    /// </summary>
    private static float InOutSine(float start, float end, float v) => -(end - start) * 0.5f * (MathF.Cos(MathF.PI * v) - 1f) + start;

    // The exponential curves never quite reach their ends, so the ends are pinned explicitly.
    private static float InExpo(float start, float end, float v)
        => v <= 0f ? start : (end - start) * MathF.Pow(2f, 10f * (v - 1f)) + start;

    /// <summary>
    /// Unpinned, the formula would stop at 1 - 2^-10 ≈ 0.999 of the change, leaving a visible jump
    /// on large ranges.
    /// </summary>
    private static float OutExpo(float start, float end, float v)
        => v >= 1f ? end : (end - start) * (1f - MathF.Pow(2f, -10f * v)) + start;

    private static float InOutExpo(float start, float end, float v)
    {
        if (v <= 0f) return start;
        if (v >= 1f) return end;
        float c = end - start;
        v *= 2f;
        // At 0.25, v is 0.5 and this gives 0.5 × 2^-5 = 0.015625; the second half mirrors it with
        // 0.984375 at 0.75.
        if (v < 1f) return c * 0.5f * MathF.Pow(2f, 10f * (v - 1f)) + start;
        v -= 1f;
        return c * 0.5f * (2f - MathF.Pow(2f, -10f * v)) + start;
    }

    // Square roots are kept non-negative so a value slightly outside 0..1 cannot produce NaN.
    private static float InCirc(float start, float end, float v)
        => -(end - start) * (MathF.Sqrt(MathF.Max(0f, 1f - v * v)) - 1f) + start;

    private static float OutCirc(float start, float end, float v)
    {
        // Shifted to -1..0 to follow the circle's other quarter: 0.4 becomes -0.6, and √(1 - 0.36)
        // = 0.8.
        v -= 1f;
        return (end - start) * MathF.Sqrt(MathF.Max(0f, 1f - v * v)) + start;
    }

    private static float InOutCirc(float start, float end, float v)
    {
        float c = end - start;
        v *= 2f;
        // At 0.3, v is 0.6 and the result is 0.1; the second half mirrors it, giving 0.9 at 0.7.
        if (v < 1f) return -c * 0.5f * (MathF.Sqrt(MathF.Max(0f, 1f - v * v)) - 1f) + start;
        v -= 2f;
        return c * 0.5f * (MathF.Sqrt(MathF.Max(0f, 1f - v * v)) + 1f) + start;
    }

    private static float Spring(float start, float end, float v)
    {
        // Needed by the power below: above 1, 1 - v is negative, and a negative base with the
        // fractional exponent 2.2 gives NaN.
        v = Mathx.Clamp01(v);
        // A sine that speeds up with v is faded out by the power term, added to v, and stretched
        // by a factor falling from 2.2 to 1. At 1 the sine term is multiplied by 0 and the stretch
        // is 1, so the curve lands on the end; at 0.5 it is already at about 1.05.
        v = (MathF.Sin(v * MathF.PI * (0.2f + 2.5f * v * v * v)) * MathF.Pow(1f - v, 2.2f) + v) * (1f + 1.2f * (1f - v));
        return start + (end - start) * v;
    }

    private static float OutBounce(float start, float end, float v)
    {
        float c = end - start;
        // 7.5625 is 2.75², so this first parabola reaches exactly the full change at v = 1/2.75,
        // where the first bounce begins.
        if (v < 1f / 2.75f) return c * (7.5625f * v * v) + start;
        if (v < 2f / 2.75f)
        {
            // Centres the parabola on the middle of its interval, where it dips to 0.75; at both
            // edges 7.5625 × (0.5/2.75)² = 0.25 brings it back to 1. The next two pieces work
            // alike with dips to 0.9375 and 0.984375, so each offset and constant must change
            // together.
            v -= 1.5f / 2.75f;
            return c * (7.5625f * v * v + 0.75f) + start;
        }
        if (v < 2.5f / 2.75f)
        {
            v -= 2.25f / 2.75f;
            return c * (7.5625f * v * v + 0.9375f) + start;
        }
        v -= 2.625f / 2.75f;
        return c * (7.5625f * v * v + 0.984375f) + start;
    }

    private static float InBounce(float start, float end, float v)
    {
        float c = end - start;
        // OutBounce played backwards and upside down; it is called with start 0 so that start is
        // added just once. At 0.5, OutBounce gives 0.765625, so this gives 0.234375.
        return c - OutBounce(0f, c, 1f - v) + start;
    }

    private static float InOutBounce(float start, float end, float v)
    {
        float c = end - start;
        // Each half runs a full bounce curve at double speed and half height; the second is raised
        // by half the change, so they meet in the middle.
        if (v < 0.5f) return InBounce(0f, c, v * 2f) * 0.5f + start;
        return OutBounce(0f, c, v * 2f - 1f) * 0.5f + c * 0.5f + start;
    }

    private static float InBack(float start, float end, float v)
    {
        const float s = BackOvershoot;
        // The bracket is negative while v is below s / (s + 1) ≈ 0.63, which pulls the result
        // behind start: from 0 to 100, 0.5 gives about -8.8.
        return (end - start) * v * v * ((s + 1f) * v - s) + start;
    }

    private static float OutBack(float start, float end, float v)
    {
        const float s = BackOvershoot;
        v -= 1f;
        // InBack mirrored, so it passes the end and comes back: 0.5 gives about 1.088 of the
        // change.
        return (end - start) * (v * v * ((s + 1f) * v + s) + 1f) + start;
    }

    private static float InOutBack(float start, float end, float v)
    {
        // Each half covers only half the change, so the larger constant keeps the swing at about
        // 10% of the whole.
        const float s = BackOvershoot * 1.525f;
        float c = end - start;
        v *= 2f;
        if (v < 1f) return c * 0.5f * (v * v * ((s + 1f) * v - s)) + start;
        v -= 2f;
        return c * 0.5f * (v * v * ((s + 1f) * v + s) + 2f) + start;
    }

    // Elastic: period 0.3 (0.45 for in-out), amplitude equal to the change, phase a quarter period.
    private static float InElastic(float start, float end, float v)
    {
        // Without this the formula would give about -0.0005 of the change at 0 instead of start.
        if (v <= 0f) return start;
        if (v >= 1f) return end;
        const float p = 0.3f;
        const float s = p / 4f;
        float c = end - start;
        v -= 1f;
        // v now runs from -1 to 0, so the power grows the swing from 1/1024 to full size. The
        // quarter-period phase puts the sine at -1 when v reaches 0, which makes the curve arrive
        // at the end.
        return -(c * MathF.Pow(2f, 10f * v) * MathF.Sin((v - s) * (2f * MathF.PI) / p)) + start;
    }

    private static float OutElastic(float start, float end, float v)
    {
        if (v <= 0f) return start;
        if (v >= 1f) return end;
        const float p = 0.3f;
        const float s = p / 4f;
        float c = end - start;
        // Swings around the end while the power fades it out: at 0.15 the sine peaks at 1 and the
        // result is about 1.35 of the change. At 0 the sine is -1, which cancels c and leaves
        // start.
        return c * MathF.Pow(2f, -10f * v) * MathF.Sin((v - s) * (2f * MathF.PI) / p) + c + start;
    }

    private static float InOutElastic(float start, float end, float v)
    {
        if (v <= 0f) return start;
        if (v >= 1f) return end;
        const float p = 0.3f * 1.5f;
        const float s = p / 4f;
        float c = end - start;
        // Maps value to -1..1, so the swing grows up to the midpoint and fades after it. At 0 the
        // sine is -1 in both formulas, and each gives half the change, so the halves join.
        v = v * 2f - 1f;
        if (v < 0f) return -0.5f * (c * MathF.Pow(2f, 10f * v) * MathF.Sin((v - s) * (2f * MathF.PI) / p)) + start;
        return c * MathF.Pow(2f, -10f * v) * MathF.Sin((v - s) * (2f * MathF.PI) / p) * 0.5f + c + start;
    }
}
