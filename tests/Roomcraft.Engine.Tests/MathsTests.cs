/*
 * Pins down the numeric behaviour of the engine's maths layer: equality tolerances, angle and
 * interpolation helpers, damping, rotations, rectangles, boxes, seeded random numbers and GUID
 * text. Tests build their own inputs and compare results with values worked out by hand or with
 * System.Numerics. Where two different number sets describe the same rotation, the checks compare
 * rotations or wrapped angles instead of raw components. The damping tests carry a velocity from
 * frame to frame through a ref argument, so their loops depend on the order of steps. The seeded
 * tests also reseed the shared generator, which is state that outlives a single test.
 */
using System.Numerics;
using System.Text.RegularExpressions;

namespace Roomcraft.Engine.Tests;

public class MathsTests
{
    /// <summary>
    /// Absolute, not relative, allowance for the angle and scalar helpers; tests that build up more
    /// rounding error pass a wider one of their own.
    /// </summary>
    private const float Tolerance = 1e-4f;

    // ---- equality tolerances ----------------------------------------------------------------------------------

    [Theory]
    [InlineData(0f, true)]
    [InlineData(9.99e-6f, true)] // squared 9.98e-11, just inside
    [InlineData(1.001e-5f, false)] // squared 1.002e-10, just outside
    [InlineData(1e-3f, false)]
    public void VectorEqualityUsesTheSquaredDistanceTolerance(float offset, bool expected)
    {
        // The offset goes on a zero component so that adding it is exact.
        var a = new Vector3(100f, 0f, 0.5f);
        Assert.Equal(expected, a.ApproxEqual(a + new Vector3(0f, offset, 0f)));
        Assert.Equal(expected, new Vector2(0f, 2f).ApproxEqual(new Vector2(offset, 2f)));
        // The tolerance is on the squared length of the whole difference, not per component.
        float perAxis = offset / MathF.Sqrt(3f);
        // Three equal components of offset/√3 give a vector of length offset. For 1.001e-5 each
        // squared component is only about 3.3e-11, so a per-component check against 1e-10 would
        // wrongly accept it.
        Assert.Equal(expected, Vector3.Zero.ApproxEqual(new Vector3(perAxis)));
    }

    /// <summary>
    /// Rotations that differ by d degrees have a dot product of cos(d/2). The rows place the
    /// cut-off between 3.8e-7 and 1.5e-6 below 1, which is somewhere from 0.1° to 0.2°.
    /// </summary>
    [Theory]
    [InlineData(0.05f, true)] // |dot| = cos(0.025°) ≈ 1 − 1e-7
    [InlineData(0.1f, true)] // ≈ 1 − 3.8e-7
    [InlineData(0.2f, false)] // ≈ 1 − 1.5e-6
    [InlineData(5f, false)]
    public void QuaternionEqualityUsesTheDotProduct_AndIgnoresSign(float degrees, bool expected)
    {
        Quaternion a = Mathx.EulerZ(30f);
        Quaternion b = Mathx.EulerZ(30f + degrees);
        Assert.Equal(expected, a.ApproxEqual(b));
        // Negating all four components leaves the rotation unchanged but flips the sign of the dot
        // product, so the comparison has to ignore that sign.
        Assert.Equal(expected, a.ApproxEqual(-b));
    }

    /// <summary>
    /// A gap of 0.5 at one million is 5e-7 of the magnitude and passes, while 1e-5 at 1 does not.
    /// Against zero a purely relative tolerance shrinks to nothing, so a small absolute floor must
    /// accept 1e-45 and still reject 1e-6.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(1f, 1.0000005f, true)]
    [InlineData(1f, 1.00001f, false)]
    [InlineData(1e6f, 1e6f + 0.5f, true)] // relative to magnitude
    [InlineData(0f, 1e-45f, true)] // a few float.Epsilon from zero
    [InlineData(0f, 1e-6f, false)]
    public void ApproximatelyIsRelativeWithATinyFloor(float a, float b, bool expected)
        => Assert.Equal(expected, Mathx.Approximately(a, b));

    // ---- scalar helpers ---------------------------------------------------------------------------------------

    [Theory]
    [InlineData(0f, 90f, 90f)]
    [InlineData(90f, 0f, -90f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(-720f, 30f, 30f)]
    [InlineData(1080f, -30f, -30f)]
    [InlineData(45f, 45f + 360f * 3f, 0f)]
    public void DeltaAngleIsTheShortestSignedTurn(float current, float target, float expected)
        => Assert.Equal(expected, Mathx.DeltaAngle(current, target), Tolerance);

    /// <summary>
    /// The result is a plus a share of the shortest turn and is not wrapped afterwards: 350 to 10
    /// is a turn of +20, so halfway gives 360 and not 0. In the other direction, 10 − 10 gives 0.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.5f, 360f)]
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(0f, 90f, 2f, 90f)] // t clamped
    public void LerpAngleGoesTheShortWay(float a, float b, float t, float expected)
        => Assert.Equal(expected, Mathx.LerpAngle(a, b, t), Tolerance);

    /// <summary>
    /// A step larger than the remaining turn returns the target as it was given: from 350, a step
    /// of 30 exceeds the gap of 20 and yields 10, not 370.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 5f, 355f)]
    [InlineData(350f, 10f, 30f, 10f)]
    [InlineData(10f, 350f, 5f, 5f)]
    public void MoveTowardsAngleStepsTheShortWay_AndStopsOnTarget(float current, float target, float step, float expected)
        => Assert.Equal(expected, Mathx.MoveTowardsAngle(current, target, step), Tolerance);

    /// <summary>
    /// PingPong has a period of twice the length. With length 5, 7 folds back to 10 − 7 = 3, and −1
    /// first wraps to 9 and then folds to 1. Repeat(−5, 5) must be 0 and not 5, because its upper
    /// end is excluded.
    /// </summary>
    [Theory]
    [InlineData(7f, 5f, 2f, 3f)]
    [InlineData(-1f, 5f, 4f, 1f)]
    [InlineData(-5f, 5f, 0f, 5f)]
    [InlineData(12.5f, 5f, 2.5f, 2.5f)]
    public void RepeatAndPingPongWrapNegative_AndLargeValues(float t, float length, float repeat, float pingPong)
    {
        Assert.Equal(repeat, Mathx.Repeat(t, length), Tolerance);
        Assert.Equal(pingPong, Mathx.PingPong(t, length), Tolerance);
    }

    [Fact]
    public void LerpClamps_AndLerpUnclampedDoesNot()
    {
        Assert.Equal(10f, Mathx.Lerp(0f, 10f, 1.5f));
        Assert.Equal(15f, Mathx.LerpUnclamped(0f, 10f, 1.5f));
        Assert.Equal(0.25f, Mathx.InverseLerp(10f, 20f, 12.5f));
        // An empty range would divide zero by zero, so the answer is defined as 0 instead of NaN.
        Assert.Equal(0f, Mathx.InverseLerp(5f, 5f, 5f));
        Assert.Equal(new Vector3(1f, 2f, 3f), Mathx.Lerp(Vector3.Zero, new Vector3(1f, 2f, 3f), 7f));
        Assert.Equal(3f, Mathx.MoveTowards(0f, 10f, 3f));
        // The remaining distance of 1 is less than the step of 3, so the value lands on the target
        // instead of reaching 12.
        Assert.Equal(10f, Mathx.MoveTowards(9f, 10f, 3f));
        // The cubic 3t² − 2t³ gives 0.75 − 0.25 = 0.5 at the midpoint.
        Assert.Equal(0.5f, Mathx.SmoothStep(0f, 1f, 0.5f));
    }

    // ---- smooth damp ------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(0f, 10f, 0f)]
    [InlineData(10f, -4f, 0f)]
    [InlineData(0f, 1f, 40f)] // already rushing towards the target: must still stop on it
    public void SmoothDampFloatConvergesWithoutOvershoot(float start, float target, float initialVelocity)
    {
        // SmoothDamp writes the new speed back through the ref argument, so the same variable has
        // to be passed on each frame; resetting it would restart the motion.
        float value = start, velocity = initialVelocity;
        // Is +1 for a rising run and −1 for a falling one. Multiplying by it lets the same two
        // checks below serve both directions.
        float direction = MathF.Sign(target - start);
        for (int frame = 0; frame < 300; frame++)
        {
            float previous = value;
            // Infinite speed removes the cap, leaving only the smoothing time. 300 frames of 1/60
            // s make 5 seconds, over sixteen times the 0.3 s smoothing time, which is ample for
            // settling.
            value = Mathx.SmoothDamp(value, target, ref velocity, 0.3f, float.PositiveInfinity, 1f / 60f);
            Assert.True((target - value) * direction >= 0f, $"frame {frame}: {value} passed {target}");
            Assert.True((value - previous) * direction >= 0f, $"frame {frame}: moved away from the target");
        }
        Assert.Equal(target, value, 1e-3f);
        // The speed must die down too, or the value would only be passing through the target when
        // the loop ends.
        Assert.Equal(0f, velocity, 1e-2f);
    }

    [Fact]
    public void SmoothDampRespectsMaxSpeed()
    {
        float value = 0f, velocity = 0f;
        // The largest permitted step is 2/60, about 0.033 per frame. One second therefore covers
        // about 2 of the 100 units, so the target stays far away and the cap matters throughout
        // the run.
        const float dt = 1f / 60f, maxSpeed = 2f;
        for (int frame = 0; frame < 60; frame++)
        {
            float previous = value;
            value = Mathx.SmoothDamp(value, 100f, ref velocity, 0.1f, maxSpeed, dt);
            // The one per cent of slack absorbs float rounding in the subtraction and the product.
            Assert.True(value - previous <= maxSpeed * dt * 1.01f, $"frame {frame}: step {value - previous}");
        }
    }

    [Fact]
    public void SmoothDampVectorsConvergeWithoutOvershoot()
    {
        // A 3-4-5 triangle, so the target lies exactly 5 from the origin, the figure that the 2D
        // length check relies on.
        Vector3 target = new(3f, -4f, 0f);
        // The 3D run starts at 100 units per second straight towards the target to provoke an
        // overshoot; the 2D run starts at rest.
        Vector3 value3 = Vector3.Zero, velocity3 = target * 20f;
        Vector2 value2 = Vector2.Zero, velocity2 = Vector2.Zero;
        for (int frame = 0; frame < 300; frame++)
        {
            value3 = Mathx.SmoothDamp(value3, target, ref velocity3, 0.25f, float.PositiveInfinity, 1f / 60f);
            value2 = Mathx.SmoothDamp(value2, target.Xy(), ref velocity2, 0.25f, float.PositiveInfinity, 1f / 60f);
            // Both runs start at the origin, so target is also the direction of travel. A negative
            // dot product would mean that the remaining way points backwards, that is, the value
            // has gone past.
            Assert.True(Vector3.Dot(target - value3, target) >= 0f, $"frame {frame}: {value3} passed {target}");
            Assert.True(value2.Length() <= 5f + 1e-4f, $"frame {frame}: {value2} passed the target");
        }
        Assert.True(value3.ApproxEqual(target) || Vector3.Distance(value3, target) < 1e-3f);
        Assert.True(Vector2.Distance(value2, target.Xy()) < 1e-3f);
    }

    /// <summary>
    /// Starting on the target leaves no direction to approach from, yet the leftover speed would
    /// push the value off it. The exact comparisons demand that the value does not move at all and
    /// that the speed is cleared.
    /// </summary>
    [Fact]
    public void SmoothDampSittingOnTheTargetWithSpeedLeftStaysThere()
    {
        float velocity = 5f;
        Assert.Equal(1f, Mathx.SmoothDamp(1f, 1f, ref velocity, 0.3f, float.PositiveInfinity, 1f / 60f));
        Assert.Equal(0f, velocity);
        Vector2 velocity2 = new(5f, 0f);
        Assert.Equal(Vector2.One, Mathx.SmoothDamp(Vector2.One, Vector2.One, ref velocity2, 0.3f, float.PositiveInfinity, 1f / 60f));
        Assert.Equal(Vector2.Zero, velocity2);
    }

    /// <summary>
    /// A frame with zero elapsed time must not divide by that time. The stored velocity has to
    /// survive as well, so that motion resumes at the same speed on the next real frame.
    /// </summary>
    [Fact]
    public void SmoothDampWithNoTimePassingChangesNothing()
    {
        float velocity = 3f;
        Assert.Equal(1f, Mathx.SmoothDamp(1f, 5f, ref velocity, 0.3f, float.PositiveInfinity, 0f));
        Assert.Equal(3f, velocity);
    }

    // ---- Euler angles and rotations ---------------------------------------------------------------------------

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(45f, 45f)]
    [InlineData(90f, 90f)]
    [InlineData(180f, 180f)]
    [InlineData(270f, 270f)]
    [InlineData(-90f, 270f)]
    [InlineData(-30f, 330f)]
    [InlineData(360f, 0f)]
    [InlineData(450f, 90f)]
    [InlineData(725f, 5f)]
    [InlineData(-450f, 270f)]
    public void ZRotationRoundTripsInto0To360(float degrees, float expected)
    {
        Quaternion q = Mathx.EulerZ(degrees);
        Assert.True(q.ApproxEqual(Mathx.Euler(0f, 0f, degrees)));
        float angle = Mathx.AngleZ(q);
        // The range is half-open: a full turn has to come back as 0, never as 360.
        Assert.True(angle >= 0f && angle < 360f, $"{angle}");
        // Compares around the circle, because rounding can turn an expected 0 into 359.9999, which
        // a plain subtraction would report as an error of nearly 360.
        Assert.Equal(0f, Mathx.DeltaAngle(expected, angle), 1e-3f);
        // A half turn about z equals half turns about x and y together, so zero x and y show that
        // the plain z form was chosen.
        Vector3 euler = Mathx.ToEuler(q);
        Assert.Equal(0f, euler.X, 1e-3f);
        Assert.Equal(0f, euler.Y, 1e-3f);
    }

    /// <summary>
    /// Fixes the sign convention: a positive angle is counter-clockwise when x points right and y
    /// points up.
    /// </summary>
    [Fact]
    public void PositiveZTurnsXTowardsY()
    {
        Vector3 turned = Vector3.Transform(Vector3.UnitX, Mathx.EulerZ(90f));
        Assert.True(turned.ApproxEqual(Vector3.UnitY), turned.ToString());
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-40f, 200f, -75f)]
    [InlineData(80f, 10f, 350f)]
    [InlineData(90f, 30f, 0f)] // straight down: y and z share an axis
    [InlineData(-90f, 0f, 45f)]
    public void EulerAppliesZ_ThenX_ThenY_AndToEulerInvertsIt(float x, float y, float z)
    {
        // In a System.Numerics quaternion product the right-hand factor acts first, so this reads
        // from bottom to top as z, then x, then y.
        Quaternion expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Mathx.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Mathx.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Mathx.Deg2Rad);
        Quaternion q = Mathx.Euler(x, y, z);
        Assert.True(q.ApproxEqual(expected), $"{q} vs {expected}");

        Vector3 euler = Mathx.ToEuler(q);
        foreach (float component in new[] { euler.X, euler.Y, euler.Z }) Assert.True(component >= 0f && component < 360f, $"{euler}");
        // Compares the rebuilt rotation, not the three numbers, since different triples can mean
        // the same rotation. At x = 90 only y − z counts, so (90, 30, 0) and (90, 40, 10) are
        // equal.
        Assert.True(Mathx.Angle(q, Mathx.Euler(euler)) < 0.05f, $"{euler} does not rebuild {q}");
    }

    [Fact]
    public void SlerpAndNlerpMeetInTheMiddleAlongTheShortArc()
    {
        Quaternion a = Quaternion.Identity, b = Mathx.EulerZ(90f);
        // At the midpoint both methods agree by symmetry, so one expected value serves the two of
        // them.
        Assert.True(Mathx.Slerp(a, b, 0.5f).ApproxEqual(Mathx.EulerZ(45f)));
        Assert.True(Mathx.Nlerp(a, b, 0.5f).ApproxEqual(Mathx.EulerZ(45f)));
        // −b is the same rotation: the result must not take the long way round.
        Assert.True(Mathx.Slerp(a, -b, 0.5f).ApproxEqual(Mathx.EulerZ(45f)));
        Assert.True(Mathx.Nlerp(a, -b, 0.5f).ApproxEqual(Mathx.EulerZ(45f)));
        // The short way from 0 to 270 is −90; half of that is −45, which AngleZ reports as 315.
        Assert.Equal(315f, Mathx.AngleZ(Mathx.Slerp(a, Mathx.EulerZ(270f), 0.5f)), 1e-2f);
        // Slerp keeps a constant angular speed, Nlerp does not.
        Assert.Equal(30f, Mathx.Angle(a, Mathx.Slerp(a, Mathx.EulerZ(120f), 0.25f)), 1e-2f);
        // A quarter of the way along a 120° arc, the normalised straight-line blend has turned
        // only about 27.8°, so it misses 30 by more than the required 1°.
        Assert.True(MathF.Abs(30f - Mathx.Angle(a, Mathx.Nlerp(a, Mathx.EulerZ(120f), 0.25f))) > 1f);

        Assert.True(Mathx.Slerp(a, b, 3f).ApproxEqual(b));
        // Continuing to twice the arc turns 90° into 180°, whereas the clamped call above stops at
        // b.
        Assert.True(Mathx.SlerpUnclamped(a, b, 2f).ApproxEqual(Mathx.EulerZ(180f)));
    }

    [Fact]
    public void AngleAndRotateTowards()
    {
        Assert.Equal(90f, Mathx.Angle(Quaternion.Identity, Mathx.EulerZ(90f)), 1e-3f);
        // Exact zero is required. The arccosine is very steep near 1, so a tiny rounding error in
        // the dot product would otherwise show up as a visible angle.
        Assert.Equal(0f, Mathx.Angle(Mathx.EulerZ(90f), -Mathx.EulerZ(90f)));
        Quaternion stepped = Mathx.RotateTowards(Quaternion.Identity, Mathx.EulerZ(90f), 30f);
        Assert.Equal(30f, Mathx.AngleZ(stepped), 1e-2f);
        // The gap of 20° is smaller than the 30° step, so the result is the target and not a
        // rotation beyond it.
        Assert.True(Mathx.RotateTowards(Quaternion.Identity, Mathx.EulerZ(20f), 30f).ApproxEqual(Mathx.EulerZ(20f)));
    }

    /// <summary>
    /// For opposite directions the cross product is zero and gives no axis, so any perpendicular
    /// one will do. The test therefore checks only where the direction lands and not which rotation
    /// was used.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(1f, 0f, 0f, -1f, 0f, 0f)] // opposite
    [InlineData(0f, 0f, 2f, 0f, 0f, 5f)] // same direction, different lengths
    [InlineData(1f, 2f, 3f, -3f, 0.5f, 1f)]
    public void FromToRotationTurnsOneDirectionOntoTheOther(float fx, float fy, float fz, float tx, float ty, float tz)
    {
        Vector3 from = new(fx, fy, fz), to = new(tx, ty, tz);
        // Only the direction is compared, so both ends are normalised here while the method itself
        // receives the raw lengths.
        Vector3 turned = Vector3.Transform(Vector3.Normalize(from), Mathx.FromToRotation(from, to));
        Assert.True(Vector3.Distance(turned, Vector3.Normalize(to)) < 1e-4f, $"{turned}");
    }

    [Fact]
    public void LookRotationPointsZForward_AndYUp()
    {
        Vector3 forward = Vector3.Normalize(new Vector3(1f, 0f, 1f));
        Quaternion q = Mathx.LookRotation(forward, Vector3.UnitY);
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitZ, q), forward) < 1e-5f);
        // Up stays exactly on y only because this forward vector is horizontal; a sloping one
        // would tilt it.
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitY, q), Vector3.UnitY) < 1e-5f);
        Assert.True(Mathx.LookRotation(Vector3.UnitZ, Vector3.UnitY).ApproxEqual(Quaternion.Identity));
        // A zero forward vector has no direction, and the agreed answer is no rotation instead of
        // NaN.
        Assert.True(Mathx.LookRotation(Vector3.Zero, Vector3.UnitY).ApproxEqual(Quaternion.Identity));
        // Up parallel to forward still gives a rotation that looks the right way.
        Quaternion up = Mathx.LookRotation(Vector3.UnitY, Vector3.UnitY);
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitZ, up), Vector3.UnitY) < 1e-5f);
    }

    /// <summary>
    /// Opposite vectors sit on the border between +180 and −180, and the positive value is the one
    /// expected. Parallel vectors of different length give 0, so length has no influence.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 90f)]
    [InlineData(0f, 1f, 1f, 0f, -90f)]
    [InlineData(1f, 0f, -1f, 0f, 180f)]
    [InlineData(1f, 1f, 2f, 2f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 0f)] // zero vector has no direction
    public void SignedAngleIsCounterClockwisePositive(float ax, float ay, float bx, float by, float expected)
    {
        Vector2 a = new(ax, ay), b = new(bx, by);
        Assert.Equal(expected, Mathx.SignedAngle(a, b), 1e-3f);
        Assert.Equal(MathF.Abs(expected), Mathx.Angle(a, b), 1e-3f);
    }

    [Fact]
    public void Vector_extensions()
    {
        // The length of 5 exceeds the limit of 2, so the vector is scaled by 0.4 to (1.2, 1.6, 0).
        Assert.True(new Vector3(1.2f, 1.6f, 0f).ApproxEqual(new Vector3(3f, 4f, 0f).ClampMagnitude(2f)));
        // A vector within the limit comes back untouched, which is why exact equality can be
        // asked.
        Assert.Equal(new Vector2(0.3f, 0.4f), new Vector2(0.3f, 0.4f).ClampMagnitude(2f));
        Assert.Equal(new Vector3(2f, 6f, 12f), new Vector3(1f, 2f, 3f).Scale(new Vector3(2f, 3f, 4f)));
        Assert.Equal(new Vector2(1f, 2f), new Vector3(1f, 2f, 3f).Xy());
        Assert.Equal(new Vector3(1f, 2f, -5f), new Vector2(1f, 2f).WithZ(-5f));
        Assert.Equal(new Vector3(1f, 9f, 3f), new Vector3(1f, 2f, 3f).WithY(9f));
        // Dividing by a zero length would give NaN components; the extension returns zero instead.
        Assert.Equal(Vector3.Zero, Vector3.Zero.Normalized());
    }

    // ---- Rect and Bounds --------------------------------------------------------------------------------------

    [Theory]
    [InlineData(0f, 0f, true)] // min corner inside
    [InlineData(9.99f, 4.99f, true)]
    [InlineData(10f, 2f, false)] // max edges outside
    [InlineData(5f, 5f, false)]
    [InlineData(-0.01f, 2f, false)]
    public void RectContainsMinEdges_ButNotMaxEdges(float x, float y, bool expected)
        => Assert.Equal(expected, new Rect(0f, 0f, 10f, 5f).Contains(new Vector2(x, y)));

    [Fact]
    public void RectEdges_AndOverlap()
    {
        // Takes two corners, whereas the constructor takes a corner and a size: from (1, 2) to (5,
        // 10) is a size of 4 by 8.
        Rect r = Rect.MinMaxRect(1f, 2f, 5f, 10f);
        Assert.Equal(new Rect(1f, 2f, 4f, 8f), r);
        Assert.Equal(new Vector2(3f, 6f), r.Center);
        r.XMin = 0f; // moves only the left edge
        Assert.Equal(5f, r.XMax);
        Assert.Equal(5f, r.Width);
        // Setting the centre moves the whole rectangle and keeps its size, unlike XMin, which
        // resized it. Half of 5 by 8 puts the corner at (−2.5, −4).
        r.Center = Vector2.Zero;
        Assert.Equal(new Rect(-2.5f, -4f, 5f, 8f), r);

        var a = new Rect(0f, 0f, 2f, 2f);
        Assert.True(a.Overlaps(new Rect(1f, 1f, 2f, 2f)));
        // A shared edge is no overlap, in line with Contains, which leaves out the maximum edges;
        // neighbouring tiles thus do not collide.
        Assert.False(a.Overlaps(new Rect(2f, 0f, 2f, 2f))); // touching edge
        Assert.False(a.Overlaps(new Rect(0f, 3f, 2f, 2f)));
    }

    [Fact]
    public void BoundsEncapsulateExpand_AndQuery()
    {
        // The second argument is the full size and not the half extent, so 2 gives a box from −1
        // to 1. The later steps all change this same box and depend on their order.
        var b = new Bounds(Vector3.Zero, new Vector3(2f));
        Assert.Equal(new Vector3(-1f), b.Min);
        // Boxes include their maximum faces, which is the opposite of the rule for Rect.
        Assert.True(b.Contains(new Vector3(1f, -1f, 0f))); // edges inside
        Assert.False(b.Contains(new Vector3(1.01f, 0f, 0f)));

        b.Encapsulate(new Vector3(3f, 0f, 0f));
        Assert.Equal(new Vector3(-1f, -1f, -1f), b.Min);
        Assert.Equal(new Vector3(3f, 1f, 1f), b.Max);
        Assert.Equal(new Vector3(1f, 0f, 0f), b.Center);

        // The added box is one unit high and centred on y = 5, so its top is at 5.5. The other
        // sides already enclose it and stay put.
        b.Encapsulate(new Bounds(new Vector3(0f, 5f, 0f), Vector3.One));
        Assert.Equal(new Vector3(3f, 5.5f, 1f), b.Max);

        // The amount is added to the total size, one unit per side: the minimum goes from −1 to −2
        // and the maximum x from 3 to 4.
        b.Expand(2f);
        Assert.Equal(new Vector3(-2f, -2f, -2f), b.Min);

        // A point outside is clamped to the nearest face on each axis, while one inside is
        // returned as it is.
        Assert.Equal(new Vector3(4f, 0f, 0f), b.ClosestPoint(new Vector3(10f, 0f, 0f)));
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), b.ClosestPoint(new Vector3(0.5f)));

        var other = new Bounds();
        other.SetMinMax(new Vector3(4f, 0f, 0f), new Vector3(6f, 1f, 1f));
        Assert.True(b.Intersects(other)); // touching at x = 4
        other.SetMinMax(new Vector3(4.1f, 0f, 0f), new Vector3(6f, 1f, 1f));
        Assert.False(b.Intersects(other));
    }

    // ---- random -----------------------------------------------------------------------------------------------

    [Fact]
    public void SeededRandomRepeatsForASeed_AndReseedRestarts()
    {
        var a = new SeededRandom(1234);
        var b = new SeededRandom(1234);
        // ToArray draws the numbers at once. Left lazy, the query would draw new ones from the
        // advancing generator each time it was read.
        var first = Enumerable.Range(0, 20).Select(_ => a.Range(0, 1000)).ToArray();
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => b.Range(0, 1000)));
        Assert.NotEqual(first, Enumerable.Range(0, 20).Select(_ => new SeededRandom(1235).Range(0, 1000)));

        a.Reseed(1234);
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => a.Range(0, 1000)));

        // The shared generator follows the same sequence as a private one with that seed. Nothing
        // else may draw from it between the reseed and the comparison.
        SeededRandom.Shared.Reseed(1234);
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => SeededRandom.Shared.Range(0, 1000)));
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(5, 6)]
    public void IntegerRangeIsHalfOpen_AndCoversEveryValue(int min, int maxExclusive)
    {
        // The fixed seed makes the coverage check repeatable; with at most four possible values,
        // 2000 draws leave ample room to meet each one.
        var random = new SeededRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = random.Range(min, maxExclusive);
            // InRange includes both ends, hence the subtraction of 1 from the exclusive limit.
            Assert.InRange(v, min, maxExclusive - 1);
            seen.Add(v);
        }
        Assert.Equal(maxExclusive - min, seen.Count);
    }

    [Fact]
    public void IntegerRangeThatIsEmptyReturnsMin()
    {
        var random = new SeededRandom(7);
        Assert.Equal(4, random.Range(4, 4));
        // A reversed range counts as empty and yields min instead of throwing.
        Assert.Equal(4, random.Range(4, -10));
        // The width of this range is 2³² − 1, which wraps to −1 in an int, so a generator that
        // computes it in 32 bits would mistake the range for an empty one.
        Assert.InRange(random.Range(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue - 1);
    }

    [Fact]
    public void RandomPoints_AndValuesStayInTheirShapes()
    {
        var random = new SeededRandom(99);
        // Starting at the opposite ends lets the first draws replace both values.
        float lowest = 1f, highest = 0f;
        for (int i = 0; i < 5000; i++)
        {
            float value = random.Value;
            Assert.InRange(value, 0f, 1f);
            lowest = MathF.Min(lowest, value);
            highest = MathF.Max(highest, value);
            Assert.InRange(random.Range(-2f, 3f), -2f, 3f);
            // Points near the rim can round to slightly more than 1, hence the small allowance.
            Assert.True(random.InsideUnitCircle.Length() <= 1f + 1e-6f);
            Assert.Equal(1f, random.OnUnitCircle.Length(), 1e-5f);
            Assert.True(random.InsideUnitSphere.Length() <= 1f + 1e-6f);
            Color c = random.ColorHSV();
            Assert.Equal(1f, c.A);
            Assert.InRange(MathF.Max(c.R, MathF.Max(c.G, c.B)), 0f, 1f);
        }
        // Catches a generator that stays within bounds but uses only part of them.
        Assert.True(lowest < 0.01f && highest > 0.99f, "values should spread over the whole range");
        Assert.Equal(2.5f, random.Range(2.5f, 2.5f));
    }

    // ---- GUID text --------------------------------------------------------------------------------------------

    [Fact]
    public void GuidTextForms()
    {
        string full = GuidText.New();
        // The anchors force the whole text to match, so upper-case digits, braces or surrounding
        // spaces would fail.
        Assert.Matches(new Regex("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$"), full);
        string compact = GuidText.NewCompact();
        Assert.Matches(new Regex("^[0-9a-f]{32}$"), compact);
        Assert.NotEqual(compact, GuidText.NewCompact());
        Assert.True(GuidText.IsCompact(compact));
    }

    /// <summary>
    /// The false rows break one condition at a time: letter case, a length of 31, a final character
    /// that is no hex digit, and hyphens. Empty and null text answer false instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("0123456789abcdef0123456789abcdef", true)]
    [InlineData("0123456789ABCDEF0123456789abcdef", false)]
    [InlineData("0123456789abcdef0123456789abcde", false)]
    [InlineData("0123456789abcdef0123456789abcdeg", false)]
    [InlineData("01234567-89ab-cdef-0123-456789abcdef", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void IsCompactAcceptsOnly32LowerCaseHexDigits(string? text, bool expected)
        => Assert.Equal(expected, GuidText.IsCompact(text));
}
