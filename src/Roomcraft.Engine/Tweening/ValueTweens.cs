/*
 * Turns tween progress into values for properties reached through delegates, for rotations and for
 * transform punches and shakes. Each tween works in two steps: Startup stores the start state and
 * what is derived from it, and Apply computes the value for an eased progress and writes it.
 * Startup therefore has to run before Apply. Apply works from the stored start rather than from
 * the last value written, so rounding errors do not build up from frame to frame. The increments
 * argument shifts value and rotation tweens by whole extra changes, while vibrations ignore it.
 */
using System.Numerics;

namespace Roomcraft.Engine;

/// <summary>Arithmetic a value tween needs of its value type.</summary>
internal interface ITweenMath<T> where T : struct
{
    /// <summary>
    /// Implementations must not clamp t, because an ease that overshoots passes values outside
    /// 0..1. With floats 10 and 20, t = 1.1 has to give 21.
    /// </summary>
    static abstract T Lerp(T a, T b, float t);

    static abstract T Add(T a, T b);

    static abstract T Subtract(T a, T b);

    static abstract T Scale(T a, float k);
}

internal readonly struct FloatMath : ITweenMath<float>
{
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    public static float Add(float a, float b) => a + b;

    public static float Subtract(float a, float b) => a - b;

    public static float Scale(float a, float k) => a * k;
}

internal readonly struct Vector2Math : ITweenMath<Vector2>
{
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;

    public static Vector2 Add(Vector2 a, Vector2 b) => a + b;

    public static Vector2 Subtract(Vector2 a, Vector2 b) => a - b;

    public static Vector2 Scale(Vector2 a, float k) => a * k;
}

internal readonly struct Vector3Math : ITweenMath<Vector3>
{
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    public static Vector3 Add(Vector3 a, Vector3 b) => a + b;

    public static Vector3 Subtract(Vector3 a, Vector3 b) => a - b;

    public static Vector3 Scale(Vector3 a, float k) => a * k;
}

internal readonly struct ColorMath : ITweenMath<Color>
{
    /// <summary>
    /// The unclamped variant lets an overshooting ease go past the end colour, as the other types
    /// do.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) => Color.LerpUnclamped(a, b, t);

    public static Color Add(Color a, Color b) => a + b;

    public static Color Subtract(Color a, Color b) => a - b;

    public static Color Scale(Color a, float k) => a * k;
}

/// <summary>Tweens a value read and written through a getter and a setter.</summary>
internal sealed class ValueTween<T, TMath> : Tweener where T : struct where TMath : struct, ITweenMath<T>
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    /// <summary>
    /// Kept as passed in; whether it is a final value or an offset is decided in Startup, so
    /// SetRelative still works after construction.
    /// </summary>
    private readonly T endValue;
    /// <summary>
    /// Written by Startup. The change is end minus start, the distance that each increment adds.
    /// </summary>
    private T start, end, change;

    public ValueTween(Func<T> getter, Action<T> setter, T endValue, float duration) : base(duration)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.endValue = endValue;
    }

    private protected override void Startup()
    {
        // The getter is read once per Startup, so changes made to the value elsewhere while the
        // tween runs are overwritten by the next Apply.
        start = getter();
        // With start 2 and endValue 3, a relative tween runs from 2 to 5 with change 3, an
        // absolute one from 2 to 3 with change 1.
        end = relative ? TMath.Add(start, endValue) : endValue;
        change = TMath.Subtract(end, start);
    }

    private protected override void Apply(float eased, int increments)
    {
        var v = TMath.Lerp(start, end, eased);
        // From 2 to 5 at eased 0.5 with 2 increments, the value is 3.5 + 3 * 2 = 9.5.
        if (increments != 0) v = TMath.Add(v, TMath.Scale(change, increments));
        setter(v);
    }
}

/// <summary>Tweens a rotation, in one of the <see cref="RotateMode"/>s or towards a quaternion.</summary>
internal sealed class RotationTween : Tweener
{
    private readonly Func<Quaternion> getter;
    private readonly Action<Quaternion> setter;
    /// <summary>
    /// Used by the Euler constructor; it stays zero when the end is given as a quaternion.
    /// </summary>
    private readonly Vector3 endEuler;
    private readonly Quaternion endRotation;
    private readonly bool byQuaternion;
    private readonly RotateMode mode;
    /// <summary>
    /// delta is the unit turn from start to end in start's own frame, so start * delta is the end.
    /// It is set for quaternion ends and for the Fast mode.
    /// </summary>
    private Quaternion start, delta;
    /// <summary>
    /// Angle form for the other modes, which can hold more than a full turn; startEuler is filled
    /// for FastBeyond360 alone.
    /// </summary>
    private Vector3 startEuler, changeEuler;

    public RotationTween(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 endEuler, RotateMode mode, float duration) : base(duration)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.endEuler = endEuler;
        this.mode = mode;
    }

    public RotationTween(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) : base(duration)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        endRotation = end;
        byQuaternion = true;
        mode = RotateMode.Fast;
    }

    private protected override void Startup()
    {
        start = getter();
        if (byQuaternion)
        {
            // Multiplying on the right applies a relative end about the axes of the start
            // rotation.
            SetShortestDelta(relative ? start * endRotation : endRotation);
            return;
        }
        switch (mode)
        {
            case RotateMode.Fast:
                // Going through a quaternion drops whole turns and takes the shorter way, so 270
                // degrees about one axis plays as 90 degrees the other way.
                SetShortestDelta(Mathx.Euler(relative ? Mathx.ToEuler(start) + endEuler : endEuler));
                break;
            case RotateMode.FastBeyond360:
                startEuler = Mathx.ToEuler(start);
                // The raw angle difference is kept, so going from 0 to 720 makes two full turns.
                changeEuler = relative ? endEuler : endEuler - startEuler;
                break;
            default:
                // In the remaining modes the angles are the change itself, whether or not the
                // tween is relative.
                changeEuler = endEuler;
                break;
        }
    }

    private void SetShortestDelta(Quaternion end)
    {
        // Solves start * d = end for d.
        var d = Quaternion.Inverse(start) * end;
        float l = d.LengthSquared();
        // Power needs a unit quaternion. A length near zero cannot be normalised, so it becomes no
        // turn at all.
        d = l < 1e-20f ? Quaternion.Identity : d * (1f / MathF.Sqrt(l));
        // q and -q are the same rotation; the one with w >= 0 is the shorter way round.
        delta = d.W < 0f ? -d : d;
    }

    private protected override void Apply(float eased, int increments)
    {
        // Increments extend the same turn: eased 0.5 with 2 increments gives 2.5 times the change.
        float s = eased + increments;
        if (byQuaternion || mode == RotateMode.Fast)
        {
            setter(start * Power(delta, s));
            return;
        }
        switch (mode)
        {
            case RotateMode.FastBeyond360:
                setter(Mathx.Euler(startEuler + changeEuler * s));
                break;
            case RotateMode.WorldAxisAdd:
                // The change stands on the left, so it turns about fixed axes; in the default case
                // it stands on the right and turns about the object's own axes.
                setter(Mathx.Euler(changeEuler * s) * start);
                break;
            default:
                setter(start * Mathx.Euler(changeEuler * s));
                break;
        }
    }

    /// <summary>The rotation <paramref name="q"/> (unit, w &gt;= 0) scaled in angle by <paramref name="e"/>; e may leave 0..1 (overshoot, increments).</summary>
    internal static Quaternion Power(Quaternion q, float e)
    {
        // W is the cosine of half the angle. The clamp keeps a rounding error just above 1 from
        // making Acos return NaN.
        float half = MathF.Acos(Math.Clamp(q.W, -1f, 1f));
        float sinHalf = MathF.Sin(half);
        // Near identity the division below would be by almost zero, so the quaternion is blended
        // linearly and normalised instead. Since w >= 0, a small sine cannot mean a full turn
        // here.
        if (sinHalf < 1e-6f)
        {
            var n = Quaternion.Identity + (q - Quaternion.Identity) * e;
            return Quaternion.Normalize(n);
        }
        // A 90 degree turn has half = 45 degrees; with e = 2 the new half angle is 90 degrees,
        // which is a 180 degree turn about the same axis.
        float k = MathF.Sin(half * e) / sinHalf;
        return new Quaternion(q.X * k, q.Y * k, q.Z * k, MathF.Cos(half * e));
    }
}

/// <summary>Which transform value a punch or shake moves.</summary>
internal enum VibrationChannel : byte { LocalPosition, LocalScale, LocalRotation }

/// <summary>
/// Punches and shakes: offsets around the start value that end back on it. A punch swings towards the punch
/// vector and back (past the start by the elasticity), fading out linearly; a shake jumps between random points
/// within the strength, turning roughly half-way round (give or take the randomness) at each point.
/// </summary>
internal sealed class VibrationTween : Tweener
{
    private readonly Transform transform;
    private readonly VibrationChannel channel;
    private readonly bool snapping;
    private readonly Vector3 punch;
    private readonly int swings;
    private readonly float elasticity;
    /// <summary>
    /// Null marks a punch. For a shake it holds one more point than there are segments, with zero
    /// at both ends.
    /// </summary>
    private readonly Vector3[]? points;
    private Vector3 startVector;
    private Quaternion startRotation;

    private VibrationTween(Transform transform, VibrationChannel channel, float duration, bool snapping, Vector3 punch, int swings, float elasticity, Vector3[]? points)
        : base(duration)
    {
        this.transform = transform ?? throw new ArgumentNullException(nameof(transform));
        this.channel = channel;
        this.snapping = snapping;
        this.punch = punch;
        this.swings = swings;
        this.elasticity = elasticity;
        this.points = points;
        // Lets Tweens.Kill, Complete and IsTweening find the tween by its transform.
        Target = transform;
    }

    /// <summary>Swings per second are <paramref name="vibrato"/>; at least one swing out and one back.</summary>
    public static VibrationTween Punch(Transform transform, VibrationChannel channel, Vector3 punch, float duration, int vibrato, float elasticity, bool snapping)
    {
        float e = float.IsFinite(elasticity) ? Math.Clamp(elasticity, 0f, 1f) : 1f;
        return new VibrationTween(transform, channel, duration, snapping, punch, Swings(vibrato, duration), e, null);
    }

    /// <summary>Random points per second are <paramref name="vibrato"/>; <paramref name="randomness"/> (0..180 degrees) bends each turn-back.</summary>
    public static VibrationTween Shake(Transform transform, VibrationChannel channel, Vector3 strength, float duration, int vibrato, float randomness, bool fadeOut, bool snapping)
    {
        int segments = Swings(vibrato, duration);
        // The loop below skips the first and last entries; they stay zero, so the shake leaves
        // from and returns to the start value.
        var pts = new Vector3[segments + 1];
        var rng = SeededRandom.Shared;
        float spread = Math.Clamp(float.IsFinite(randomness) ? randomness : 0f, 0f, 180f);
        float a = rng.Range(0f, 360f), b = rng.Range(0f, 360f);
        for (int i = 1; i < segments; i++)
        {
            // The first point keeps its random direction; each later one turns 180 degrees plus or
            // minus the spread from the one before.
            if (i > 1)
            {
                a += 180f + rng.Range(-spread, spread);
                b += 180f + rng.Range(-spread, spread);
            }
            // With 4 segments, the inner points are scaled by 0.75, 0.5 and 0.25.
            float m = fadeOut ? 1f - (float)i / segments : 1f;
            (float sa, float ca) = MathF.SinCos(a * Mathx.Deg2Rad);
            float cb = MathF.Cos(b * Mathx.Deg2Rad);
            // Angle a places X and Y on an ellipse, while b drives Z independently.
            pts[i] = new Vector3(ca * strength.X, sa * strength.Y, cb * strength.Z) * m;
        }
        return new VibrationTween(transform, channel, duration, snapping, default, segments, 0f, pts);
    }

    private static int Swings(int vibrato, float duration)
    {
        // A vibrato of 10 over 0.5 seconds gives 5. A negative vibrato or an unusable duration
        // counts as 0 and ends at the minimum of 2; the upper limit bounds the size of the shake's
        // point array.
        float n = MathF.Round(Math.Max(0, vibrato) * Math.Max(0f, float.IsFinite(duration) ? duration : 0f));
        return (int)Math.Clamp(n, 2f, 10000f);
    }

    private protected override void Startup()
    {
        switch (channel)
        {
            case VibrationChannel.LocalPosition:
                startVector = transform.LocalPosition;
                break;
            case VibrationChannel.LocalScale:
                startVector = transform.LocalScale;
                break;
            default:
                startRotation = transform.LocalRotation;
                break;
        }
    }

    /// <summary>The offset from the start value at progress <paramref name="p"/> (0..1); zero at both ends.</summary>
    internal Vector3 Offset(float p)
    {
        if (points == null)
        {
            // Each swing is half a sine wave, so the offset crosses zero at every multiple of 1 /
            // swings.
            float wave = MathF.Sin(MathF.PI * swings * p);
            if (wave < 0f) wave *= elasticity;
            // Full strength up to the first peak, then a straight fade to nothing at the end.
            float firstPeak = 0.5f / swings;
            // With 2 swings the first peak is at 0.25. At p = 0.75 the wave is -1 and the envelope
            // 0.25 / 0.75, so elasticity 0.5 gives a sixth of the punch backwards. At least 2
            // swings keep the divisor above zero.
            float envelope = p <= firstPeak ? 1f : (1f - p) / (1f - firstPeak);
            return punch * (wave * envelope);
        }
        float s = p * (points.Length - 1);
        // At p = 1 with 5 points, s is 4 but i stays 3, so the blend ends exactly on the last
        // point instead of reading past it.
        int i = Math.Min((int)s, points.Length - 2);
        return Vector3.Lerp(points[i], points[i + 1], s - i);
    }

    private protected override void Apply(float eased, int increments)
    {
        // Offset needs 0..1, since a negative progress could index before the first point.
        // Increments have no effect because a vibration has no net change to add up.
        var offset = Offset(Mathx.Clamp01(eased));
        switch (channel)
        {
            case VibrationChannel.LocalPosition:
                transform.LocalPosition = Snap(startVector + offset);
                break;
            case VibrationChannel.LocalScale:
                transform.LocalScale = Snap(startVector + offset);
                break;
            default:
                // Only the offset angles are snapped here, so the start rotation is kept as it
                // was; the other channels round the sum.
                transform.LocalRotation = startRotation * Mathx.Euler(Snap(offset));
                break;
        }
    }

    /// <summary>
    /// MathF.Round takes midpoints to the even number, so 2.5 becomes 2 and 3.5 becomes 4.
    /// </summary>
    private Vector3 Snap(Vector3 v) => snapping ? new Vector3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z)) : v;
}
