/*
 * Pins the numeric behaviour of the easing curves: the number behind each EasingKind, the values
 * at both ends, hand-computed points in between and the scaling onto a range. Evaluate takes
 * start, end and a time t, Evaluate01 is checked as the same curve from 0 to 1, and GetFunction
 * hands out a delegate that must agree with Evaluate. Tests that read the enum's values pick up a
 * new kind by themselves, while the name list and the InlineData rows are extended by hand.
 */
namespace Roomcraft.Engine.Tests;

public class EasingTests
{
    /// <summary>
    /// Built from the enum itself, so a newly added kind becomes a row in both theories that name
    /// this property.
    /// </summary>
    public static TheoryData<EasingKind> AllKinds => new(Enum.GetValues<EasingKind>());

    /// <summary>
    /// An entry's index is the number its kind must keep, so inserting or swapping kinds fails
    /// here: "Linear" is at index 21, hence (EasingKind)21 must print "Linear".
    /// </summary>
    [Fact]
    public void KindsKeepTheirStoredNumbers()
    {
        string[] expected =
        [
            "EaseInQuad", "EaseOutQuad", "EaseInOutQuad", "EaseInCubic", "EaseOutCubic", "EaseInOutCubic",
            "EaseInQuart", "EaseOutQuart", "EaseInOutQuart", "EaseInQuint", "EaseOutQuint", "EaseInOutQuint",
            "EaseInSine", "EaseOutSine", "EaseInOutSine", "EaseInExpo", "EaseOutExpo", "EaseInOutExpo",
            "EaseInCirc", "EaseOutCirc", "EaseInOutCirc", "Linear", "Spring", "EaseInBounce", "EaseOutBounce",
            "EaseInOutBounce", "EaseInBack", "EaseOutBack", "EaseInOutBack", "EaseInElastic", "EaseOutElastic",
            "EaseInOutElastic",
        ];
        // ToString on a number without a name returns its digits, so a gap in the enum shows up as
        // a mismatch too.
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], ((EasingKind)i).ToString());
        // The loop cannot see kinds beyond the list; comparing the counts catches one that was
        // appended without being listed.
        Assert.Equal(expected.Length, Enum.GetValues<EasingKind>().Length);
    }

    [Theory]
    [MemberData(nameof(AllKinds))]
    public void EveryCurveStartsAtStart_AndEndsAtEnd(EasingKind kind)
    {
        // A unit range, one across zero, a falling one and an empty one. The tolerance is tight
        // enough to catch an exponential curve that misses its ends: 2^(10(t − 1)) at t = 0 is
        // about 0.00098, not 0.
        foreach ((float start, float end) in new[] { (0f, 1f), (-2f, 5f), (10f, 4f), (3f, 3f) })
        {
            Assert.Equal(start, Easing.Evaluate(kind, start, end, 0f), 1e-4f);
            Assert.Equal(end, Easing.Evaluate(kind, start, end, 1f), 1e-4f);
        }
        Assert.Equal(0f, Easing.Evaluate01(kind, 0f), 1e-4f);
        Assert.Equal(1f, Easing.Evaluate01(kind, 1f), 1e-4f);
    }

    [Theory]
    [MemberData(nameof(AllKinds))]
    public void GetFunctionIsCached_AndMatchesEvaluate(EasingKind kind)
    {
        Func<float, float, float, float> f = Easing.GetFunction(kind);
        Assert.Same(f, Easing.GetFunction(kind));
        // Compared without a tolerance, so the delegate and Evaluate must do the same arithmetic
        // to the last bit.
        foreach (float t in new[] { 0.1f, 0.3f, 0.5f, 0.77f })
            Assert.Equal(Easing.Evaluate(kind, -1f, 3f, t), f(-1f, 3f, t));
    }

    // Hand-computed from the equations (start 0, end 1 unless the row says otherwise).
    [Theory]
    [InlineData(EasingKind.EaseInQuad, 0.5f, 0.25f)]
    [InlineData(EasingKind.EaseOutQuad, 0.5f, 0.75f)]
    [InlineData(EasingKind.EaseInOutQuad, 0.25f, 0.125f)]
    [InlineData(EasingKind.EaseInOutQuad, 0.75f, 0.875f)]
    [InlineData(EasingKind.EaseInCubic, 0.5f, 0.125f)]
    [InlineData(EasingKind.EaseOutCubic, 0.5f, 0.875f)]
    [InlineData(EasingKind.EaseInOutCubic, 0.25f, 0.0625f)]
    [InlineData(EasingKind.EaseInOutCubic, 0.75f, 0.9375f)]
    [InlineData(EasingKind.EaseInQuart, 0.5f, 0.0625f)]
    [InlineData(EasingKind.EaseOutQuart, 0.5f, 0.9375f)]
    [InlineData(EasingKind.EaseInOutQuart, 0.25f, 0.03125f)]
    [InlineData(EasingKind.EaseInQuint, 0.5f, 0.03125f)]
    [InlineData(EasingKind.EaseOutQuint, 0.5f, 0.96875f)]
    [InlineData(EasingKind.EaseInOutQuint, 0.75f, 0.984375f)]
    [InlineData(EasingKind.EaseInSine, 0.5f, 0.29289322f)] // 1 − cos(π/4)
    [InlineData(EasingKind.EaseOutSine, 0.5f, 0.70710678f)] // sin(π/4)
    [InlineData(EasingKind.EaseInOutSine, 0.25f, 0.14644661f)]
    [InlineData(EasingKind.EaseInOutSine, 0.5f, 0.5f)]
    [InlineData(EasingKind.EaseInExpo, 0.5f, 0.03125f)] // 2^-5
    [InlineData(EasingKind.EaseOutExpo, 0.5f, 0.96875f)]
    [InlineData(EasingKind.EaseInOutExpo, 0.25f, 0.015625f)]
    [InlineData(EasingKind.EaseInOutExpo, 0.5f, 0.5f)]
    [InlineData(EasingKind.EaseInCirc, 0.5f, 0.13397460f)] // 1 − √0.75
    [InlineData(EasingKind.EaseOutCirc, 0.5f, 0.86602540f)] // √0.75
    [InlineData(EasingKind.EaseInOutCirc, 0.25f, 0.06698730f)]
    [InlineData(EasingKind.Linear, 0.25f, 0.25f)]
    [InlineData(EasingKind.Spring, 0.5f, 1.05101580f)] // overshoots
    [InlineData(EasingKind.Spring, 0.25f, 0.66333671f)]
    [InlineData(EasingKind.EaseOutBounce, 0.5f, 0.765625f)]
    [InlineData(EasingKind.EaseOutBounce, 0.2f, 0.3025f)] // first arc: 7.5625 t²
    [InlineData(EasingKind.EaseInBounce, 0.5f, 0.234375f)]
    [InlineData(EasingKind.EaseInOutBounce, 0.25f, 0.1171875f)]
    [InlineData(EasingKind.EaseInOutBounce, 0.75f, 0.8828125f)]
    [InlineData(EasingKind.EaseInBack, 0.5f, -0.0876975f)] // dips below the start
    [InlineData(EasingKind.EaseOutBack, 0.5f, 1.0876975f)]
    [InlineData(EasingKind.EaseInOutBack, 0.25f, -0.09968184f)]
    [InlineData(EasingKind.EaseInElastic, 0.85f, -0.35355339f)] // −2^-1.5, where the sine is at its peak
    [InlineData(EasingKind.EaseOutElastic, 0.15f, 1.35355339f)] // 1 + 2^-1.5
    [InlineData(EasingKind.EaseInOutElastic, 0.3875f, -0.10511205f)] // −½·2^-2.25
    public void MidValuesMatchTheEquations(EasingKind kind, float t, float expected)
        => Assert.Equal(expected, Easing.Evaluate01(kind, t), 1e-5f);

    /// <summary>
    /// The expected value is 10 + 10 × the 0-to-1 result: EaseOutBack gives 1.0876975 at 0.5, hence
    /// 20.876975. That lies past the end, so the result must not be clamped to the range.
    /// </summary>
    [Theory]
    [InlineData(EasingKind.EaseInQuad, 0.5f, 12.5f)]
    [InlineData(EasingKind.EaseOutBounce, 0.5f, 17.65625f)]
    [InlineData(EasingKind.EaseOutBack, 0.5f, 20.876975f)]
    [InlineData(EasingKind.Linear, 0.3f, 13f)]
    public void CurvesScaleOntoStart_AndEnd(EasingKind kind, float t, float expected)
        => Assert.Equal(expected, Easing.Evaluate(kind, 10f, 20f, t), 1e-4f);

    /// <summary>
    /// Swapping the ends must flip the value around the middle: EaseInQuad at 0.2 gives 0.04 rising
    /// and 0.96 falling. Overshoot flips as well, so Spring's 1.051 at 0.5 becomes −0.051.
    /// </summary>
    [Fact]
    public void FallingRangesMirrorRisingOnes()
    {
        foreach (EasingKind kind in Enum.GetValues<EasingKind>())
        {
            foreach (float t in new[] { 0.2f, 0.5f, 0.9f })
            {
                float rising = Easing.Evaluate(kind, 0f, 1f, t);
                Assert.Equal(1f - rising, Easing.Evaluate(kind, 1f, 0f, t), 1e-5f);
            }
        }
    }

    /// <summary>
    /// The kinds run from 0 to 31, so 32 and −1 are the nearest numbers outside on either side.
    /// Assert.Throws wants this exact type, so an IndexOutOfRangeException from a table lookup
    /// would fail.
    /// </summary>
    [Fact]
    public void UnknownKindsAreRejected()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Easing.Evaluate((EasingKind)32, 0f, 1f, 0.5f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Easing.GetFunction((EasingKind)(-1)));
    }
}
