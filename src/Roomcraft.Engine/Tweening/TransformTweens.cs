using System.Numerics;

namespace Roomcraft.Engine;

/// <summary>
/// Tweens of a transform. Each has the transform as its target, so it ends with the object and can be found with
/// <see cref="Tweens.Kill"/>(transform). Moves and rotations without "Local" work in world space.
/// </summary>
public static class TransformTweens
{
    public static Tween TweenMove(this Transform t, Vector3 end, float duration)
        => Tweens.To(() => t.Position, v => t.Position = v, end, duration).SetTarget(t);

    public static Tween TweenMoveX(this Transform t, float end, float duration)
        => Tweens.To(() => t.Position.X, x => t.Position = t.Position.WithX(x), end, duration).SetTarget(t);

    public static Tween TweenMoveY(this Transform t, float end, float duration)
        => Tweens.To(() => t.Position.Y, y => t.Position = t.Position.WithY(y), end, duration).SetTarget(t);

    public static Tween TweenLocalMove(this Transform t, Vector3 end, float duration)
        => Tweens.To(() => t.LocalPosition, v => t.LocalPosition = v, end, duration).SetTarget(t);

    public static Tween TweenLocalMoveX(this Transform t, float end, float duration)
        => Tweens.To(() => t.LocalPosition.X, x => t.LocalPosition = t.LocalPosition.WithX(x), end, duration).SetTarget(t);

    public static Tween TweenLocalMoveY(this Transform t, float end, float duration)
        => Tweens.To(() => t.LocalPosition.Y, y => t.LocalPosition = t.LocalPosition.WithY(y), end, duration).SetTarget(t);

    /// <summary>Tweens the local scale.</summary>
    public static Tween TweenScale(this Transform t, Vector3 end, float duration)
        => Tweens.To(() => t.LocalScale, v => t.LocalScale = v, end, duration).SetTarget(t);

    /// <summary>Tweens the local scale to <paramref name="end"/> on all three axes.</summary>
    public static Tween TweenScale(this Transform t, float end, float duration) => t.TweenScale(new Vector3(end), duration);

    /// <summary>Tweens the world rotation to (or, in the add modes, by) Euler angles in degrees.</summary>
    public static Tween TweenRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast)
    {
        ArgumentNullException.ThrowIfNull(t);
        var tween = new RotationTween(() => t.Rotation, q => t.Rotation = q, endEuler, mode, duration);
        return GameEngine.Current.Service<TweenService>().Add(tween).SetTarget(t);
    }

    /// <summary>Tweens the local rotation to (or, in the add modes, by) Euler angles in degrees.</summary>
    public static Tween TweenLocalRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast)
    {
        ArgumentNullException.ThrowIfNull(t);
        var tween = new RotationTween(() => t.LocalRotation, q => t.LocalRotation = q, endEuler, mode, duration);
        return GameEngine.Current.Service<TweenService>().Add(tween).SetTarget(t);
    }

    // ---- punches: swing towards an offset and back, ending on the start value ---------------------------------------

    /// <summary>
    /// Punches the local position by <paramref name="punch"/>. <paramref name="vibrato"/> is swings per second
    /// (at least one out and one back); <paramref name="elasticity"/> (0..1) is how far each back swing goes past
    /// the start, relative to the swing out; <paramref name="snapping"/> rounds the values to whole numbers.
    /// </summary>
    public static Tween TweenPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f, bool snapping = false)
        => Add(VibrationTween.Punch(t, VibrationChannel.LocalPosition, punch, duration, vibrato, elasticity, snapping));

    public static Tween TweenPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f, bool snapping = false)
        => Add(VibrationTween.Punch(t, VibrationChannel.LocalScale, punch, duration, vibrato, elasticity, snapping));

    /// <summary>Punches the local rotation by Euler angles in degrees.</summary>
    public static Tween TweenPunchRotation(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f, bool snapping = false)
        => Add(VibrationTween.Punch(t, VibrationChannel.LocalRotation, punch, duration, vibrato, elasticity, snapping));

    // ---- shakes: random jolts within a strength, ending on the start value ---------------------------------------------

    /// <summary>
    /// Shakes the local position in the x/y plane (depth stays: it decides the drawing order) by up to
    /// <paramref name="strength"/>. <paramref name="vibrato"/> is jolts per second; <paramref name="randomness"/>
    /// (0..180 degrees) bends each turn-back; <paramref name="fadeOut"/> makes the jolts die down towards the end.
    /// </summary>
    public static Tween TweenShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true)
        => t.TweenShakePosition(duration, new Vector3(strength, strength, 0f), vibrato, randomness, snapping, fadeOut);

    /// <summary>Shakes the local position by up to <paramref name="strength"/> on each axis.</summary>
    public static Tween TweenShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true)
        => Add(VibrationTween.Shake(t, VibrationChannel.LocalPosition, strength, duration, vibrato, randomness, fadeOut, snapping));

    /// <summary>Shakes the local scale by up to <paramref name="strength"/> on all three axes.</summary>
    public static Tween TweenShakeScale(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true)
        => t.TweenShakeScale(duration, new Vector3(strength), vibrato, randomness, snapping, fadeOut);

    public static Tween TweenShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true)
        => Add(VibrationTween.Shake(t, VibrationChannel.LocalScale, strength, duration, vibrato, randomness, fadeOut, snapping));

    /// <summary>Shakes the local rotation about the axis facing the viewer (z) by up to <paramref name="strength"/> degrees.</summary>
    public static Tween TweenShakeRotation(this Transform t, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true)
        => t.TweenShakeRotation(duration, new Vector3(0f, 0f, strength), vibrato, randomness, snapping, fadeOut);

    /// <summary>Shakes the local rotation by up to <paramref name="strength"/> degrees about each axis.</summary>
    public static Tween TweenShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true)
        => Add(VibrationTween.Shake(t, VibrationChannel.LocalRotation, strength, duration, vibrato, randomness, fadeOut, snapping));

    private static Tween Add(Tween tween) => GameEngine.Current.Service<TweenService>().Add(tween);
}

/// <summary>Tweens of sprite colours and of material parameters; the renderer or material is the target.</summary>
public static class RendererTweens
{
    public static Tween TweenColor(this SpriteRenderer r, Color end, float duration)
        => Tweens.To(() => r.Color, c => r.Color = c, end, duration).SetTarget(r);

    /// <summary>Tweens only the alpha of the sprite's colour.</summary>
    public static Tween TweenFade(this SpriteRenderer r, float alpha, float duration)
        => Tweens.ToAlpha(() => r.Color, c => r.Color = c, alpha, duration).SetTarget(r);

    /// <summary>Tweens a float parameter of the material by its name.</summary>
    public static Tween TweenFloat(this Material m, string property, float end, float duration)
    {
        ArgumentException.ThrowIfNullOrEmpty(property);
        return Tweens.To(() => m.GetFloat(property), v => m.SetFloat(property, v), end, duration).SetTarget(m);
    }

    /// <summary>Tweens a colour parameter of the material by its name.</summary>
    public static Tween TweenColor(this Material m, string property, Color end, float duration)
    {
        ArgumentException.ThrowIfNullOrEmpty(property);
        return Tweens.To(() => m.GetColor(property), c => m.SetColor(property, c), end, duration).SetTarget(m);
    }
}
