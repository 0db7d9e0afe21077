/*
 * Checks what an AnimationCurve yields between its keys, outside them under the wrap modes, and
 * after keys are added through AddKey or put straight into the list. Expected values are worked
 * out by hand from the cubic Hermite formula, so a change to tangents or wrapping shows up as a
 * wrong number.
 */
namespace Roomcraft.Engine.Tests;

public sealed class CurveTests
{
    /// <summary>
    /// Attribute arguments must be constants, so a test case names its curve and looks it up here.
    /// The entries are factories, which gives each case a fresh curve.
    /// </summary>
    private static readonly Dictionary<string, Func<AnimationCurve>> Curves = new()
    {
        ["linear 0→4 over 2 s"] = () => AnimationCurve.Linear(0f, 0f, 2f, 4f),
        ["ease in-out 0→1"] = () => AnimationCurve.EaseInOut(0f, 0f, 1f, 1f),
        ["constant 3"] = () => AnimationCurve.Constant(0f, 1f, 3f),
        // Leaves (0, 0) with slope 2 and arrives flat at (1, 1).
        ["steep start"] = () => new AnimationCurve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(1f, 1f, 0f, 0f)),
        ["step (infinite out tangent)"] = () => new AnimationCurve(new Keyframe(0f, 0f, 0f, float.PositiveInfinity), new Keyframe(1f, 1f)),
        ["jump at 1 (two keys at one time)"] = () => new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 0f), new Keyframe(1f, 5f), new Keyframe(2f, 5f)),
        ["one key"] = () => new AnimationCurve(new Keyframe(4f, 7f)),
        ["no keys"] = () => new AnimationCurve(),
    };

    /// <summary>
    /// Flat tangents give 3t² - 2t³: at 0.25 that is 0.1875 - 0.03125 = 0.15625. The steep start
    /// adds 2(t³ - 2t² + t), so 0.25 gives 0.15625 + 0.28125 = 0.4375. An infinite tangent holds
    /// the left value until the next key. Where two keys share a time, the later one counts from
    /// that time on.
    /// </summary>
    [Theory]
    [InlineData("linear 0→4 over 2 s", 1f, 2f)]
    [InlineData("linear 0→4 over 2 s", 0.5f, 1f)]
    [InlineData("linear 0→4 over 2 s", -1f, 0f)]
    [InlineData("linear 0→4 over 2 s", 3f, 4f)]
    [InlineData("ease in-out 0→1", 0.5f, 0.5f)]
    [InlineData("ease in-out 0→1", 0.25f, 0.15625f)]
    [InlineData("constant 3", 0.7f, 3f)]
    [InlineData("steep start", 0.5f, 0.75f)]
    [InlineData("steep start", 0.25f, 0.4375f)]
    [InlineData("step (infinite out tangent)", 0.99f, 0f)]
    [InlineData("step (infinite out tangent)", 1f, 1f)]
    [InlineData("jump at 1 (two keys at one time)", 0.999f, 0f)]
    [InlineData("jump at 1 (two keys at one time)", 1f, 5f)]
    [InlineData("one key", -10f, 7f)]
    [InlineData("no keys", 1f, 0f)]
    public void Evaluate_FollowsTheHermiteSegmentsAndTheirTangents(string curve, float time, float expected)
    {
        Assert.Equal(expected, Curves[curve]().Evaluate(time), 4);
    }

    /// <summary>
    /// Times here are offsets from the first key, and the span is 1 s long. Loop takes 3.5 to 0.5,
    /// giving 5. PingPong mirrors 1.25 to 0.75, giving 7.5, and -0.25 to 0.25, giving 2.5.
    /// </summary>
    [Theory]
    [InlineData(CurveWrapMode.Clamp, 1.25f, 10f)]
    [InlineData(CurveWrapMode.Loop, 1.25f, 2.5f)]
    [InlineData(CurveWrapMode.Loop, 3.5f, 5f)]
    [InlineData(CurveWrapMode.PingPong, 1.25f, 7.5f)]
    [InlineData(CurveWrapMode.PingPong, 2.25f, 2.5f)]
    [InlineData(CurveWrapMode.Clamp, -0.25f, 0f)]
    [InlineData(CurveWrapMode.Loop, -0.25f, 7.5f)]
    [InlineData(CurveWrapMode.PingPong, -0.25f, 2.5f)]
    public void WrapModes_RepeatOrMirrorTheKeyedSpanOutsideIt(CurveWrapMode mode, float time, float expected)
    {
        // Keys from 1 s to 2 s so that wrapping is measured from the first key, not from 0.
        var curve = AnimationCurve.Linear(1f, 0f, 2f, 10f);
        curve.PreWrapMode = mode;
        curve.PostWrapMode = mode;

        Assert.Equal(expected, curve.Evaluate(time + 1f), 3);
    }

    [Fact]
    public void AddKey_KeepsTimeOrder_RefusesATakenTime_AndGivesASmoothTangent()
    {
        var curve = AnimationCurve.Linear(0f, 0f, 2f, 4f);

        Assert.Equal(1, curve.AddKey(1f, 3f));
        Assert.Equal(-1, curve.AddKey(1f, 9f));
        // Going in at the front moves the key at time 1 from index 1 to 2, where the tangent
        // checks below look for it.
        Assert.Equal(0, curve.AddKey(new Keyframe(-1f, 1f)));

        Assert.Equal([-1f, 0f, 1f, 2f], curve.Keys.Select(k => k.time));
        Assert.Equal(4, curve.Length);
        // The refused AddKey left the first value, 3, in place instead of overwriting it with 9.
        Assert.Equal(3f, curve.Evaluate(1f));
        // The slope between the neighbours (0, 0) and (2, 4).
        Assert.Equal(2f, curve[2].inTangent);
        Assert.Equal(2f, curve[2].outTangent);
    }

    [Fact]
    public void KeysFilledOutOfOrder_AsDataMayHoldThem_AreSortedBeforeUse()
    {
        var curve = new AnimationCurve();
        // Adding to the list directly goes around the ordering that AddKey keeps, so Evaluate has
        // to cope with keys in the order 2, 0, 1.
        curve.keys.Add(new Keyframe(2f, 20f));
        curve.keys.Add(new Keyframe(0f, 0f));
        curve.keys.Add(new Keyframe(1f, 10f));

        Assert.Equal(10f, curve.Evaluate(1f));
        Assert.Equal([0f, 1f, 2f], curve.Keys.Select(k => k.time));
    }
}
