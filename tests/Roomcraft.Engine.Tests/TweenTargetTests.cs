/*
 * Checks the tween shortcuts on transforms, sprites and materials, and the generic builders for
 * vectors, colours and quaternions. Each test puts an object in a known state, starts tweens on
 * it, steps the engine by hand and compares the result. Angles are compared through
 * Mathx.DeltaAngle, since 0 and 360 are the same direction. Punches and shakes are sampled frame
 * by frame, because their end state equals their start and reveals nothing about the motion
 * between.
 */
using System.Numerics;

namespace Roomcraft.Engine.Tests;

/// <summary>The typed tweens of transforms, renderers and materials, and the generic builders.</summary>
public sealed class TweenTargetTests : IDisposable
{
    private readonly TweenTestEngine run = new();

    public void Dispose() => run.Dispose();

    private static Transform NewTransform(string name = "thing") => new SceneObject(name).Transform;

    [Fact]
    public void MovesWorkInWorld_OrLocalSpace_AndSingleAxesLeaveTheOthers()
    {
        // The parent's offset and scale make world and local numbers differ: world X 12 is local
        // (12 - 10) / 2 = 1.
        var parent = NewTransform("parent");
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalScale = new Vector3(2, 2, 1);
        var child = NewTransform("child");
        child.SetParent(parent, keepWorld: false);
        child.LocalPosition = new Vector3(0, 0, -3);

        child.TweenMove(new Vector3(12, 0, -3), 1f);
        run.Step(10);
        Assert.True(child.LocalPosition.ApproxEqual(new Vector3(1, 0, -3)), $"{child.LocalPosition}");

        // Both tweens run at once on the same position. Each must write only its own axis, or the
        // later one would undo the other. World X 14 becomes local 2, Y reaches 3 and Z keeps -3.
        child.TweenLocalMoveY(3f, 1f);
        child.TweenMoveX(14f, 1f);
        run.Step(10);
        Assert.True(child.LocalPosition.ApproxEqual(new Vector3(2, 3, -3)), $"{child.LocalPosition}");

        child.TweenScale(0.5f, 0.5f);
        run.Step(5);
        Assert.Equal(new Vector3(0.5f), child.LocalScale);
    }

    /// <summary>
    /// Reads the world angle, so a parent's turn is included. Full turns are lost, which is why
    /// callers compare differences or add up small steps.
    /// </summary>
    private static float Z(Transform t) => Mathx.AngleZ(t.Rotation);

    [Theory]
    [InlineData(350f, 10f, 0f)]
    [InlineData(10f, 350f, 0f)]
    [InlineData(0f, 270f, 315f)]
    [InlineData(-170f, 170f, 180f)]
    public void FastRotationTakesTheShortestWayRound(float from, float to, float halfway)
    {
        var t = NewTransform();
        t.EulerAngles = new Vector3(0, 0, from);
        // The signed short way: 350 to 10 gives +20, and 0 to 270 gives -90, which passes 315 at
        // half time.
        float shortest = Mathx.DeltaAngle(from, to);
        t.TweenRotate(new Vector3(0, 0, to), 1f).SetEase(Ease.Linear);
        for (int frame = 1; frame <= 10; frame++)
        {
            run.Step();
            float turned = Mathx.DeltaAngle(from, Z(t));
            // Multiplying by the sign makes progress positive whichever way the turn goes. A turn
            // the long way round falls below 0, and one that goes too far exceeds the upper limit.
            Assert.InRange(turned * MathF.Sign(shortest), -1e-3f, MathF.Abs(shortest) + 1e-3f);
            if (frame == 5) Assert.Equal(0f, Mathx.DeltaAngle(halfway, Z(t)), 1e-3f);
        }
        Assert.Equal(0f, Mathx.DeltaAngle(to, Z(t)), 1e-3f);
    }

    [Fact]
    public void RotationBeyond360TurnsTheWholeWay()
    {
        var t = NewTransform();
        t.TweenRotate(new Vector3(0, 0, 720), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        // Two full turns end in the starting orientation, so the end pose proves nothing and the
        // turn is summed frame by frame. Each frame turns 720 / 20 = 36 degrees; a step has to
        // stay below 180 for DeltaAngle to give its true direction.
        float total = 0f, last = 0f;
        for (int frame = 1; frame <= 20; frame++)
        {
            run.Step(1, 0.05f);
            total += Mathx.DeltaAngle(last, Z(t));
            last = Z(t);
        }
        Assert.Equal(720f, total, 1e-2f);
    }

    [Fact]
    public void AxisAddModesTurnAboutWorld_OrOwnAxes()
    {
        // The start must not be the identity: only then does the order of multiplication matter. A
        // turn about world axes goes on the left of the start, one about the object's own axes on
        // the right.
        var start = Mathx.EulerZ(90f);
        var world = NewTransform("world");
        var local = NewTransform("local");
        world.Rotation = local.Rotation = start;
        world.TweenRotate(new Vector3(90, 0, 0), 1f, RotateMode.WorldAxisAdd);
        local.TweenRotate(new Vector3(90, 0, 0), 1f, RotateMode.LocalAxisAdd);
        run.Step(10);
        Assert.True(world.Rotation.ApproxEqual(Mathx.Euler(90, 0, 0) * start));
        Assert.True(local.Rotation.ApproxEqual(start * Mathx.Euler(90, 0, 0)));
        Assert.False(world.Rotation.ApproxEqual(local.Rotation));

        // Adding keeps going past half a turn, loop after loop.
        var spinner = NewTransform("spinner");
        // Each loop lasts five frames and adds 120 degrees to the last, so the third ends on 360,
        // which is compared as 0.
        spinner.TweenLocalRotate(new Vector3(0, 0, 120), 0.5f, RotateMode.LocalAxisAdd).SetEase(Ease.Linear).SetLoops(3, LoopType.Incremental);
        foreach (float expected in new[] { 120f, 240f, 0f })
        {
            run.Step(5);
            Assert.Equal(0f, Mathx.DeltaAngle(expected, Z(spinner)), 1e-2f);
        }
    }

    [Fact]
    public void LocalRotationIsRelativeToTheParent()
    {
        // With the parent at 30 degrees, a world target of 90 stays 90, while a local target of 90
        // comes out as 30 + 90 = 120 in world space.
        var parent = NewTransform("parent");
        parent.Rotation = Mathx.EulerZ(30f);
        var a = NewTransform("a");
        var b = NewTransform("b");
        a.SetParent(parent, false);
        b.SetParent(parent, false);
        a.TweenRotate(new Vector3(0, 0, 90), 1f);
        b.TweenLocalRotate(new Vector3(0, 0, 90), 1f);
        run.Step(10);
        Assert.Equal(90f, Z(a), 1e-2f);
        Assert.Equal(120f, Z(b), 1e-2f);
    }

    // ---- punches and shakes -----------------------------------------------------------------------------------------

    private static IEnumerable<Vector3> Offsets(TweenTestEngine run, Func<Vector3> read, Vector3 start, float duration, float step = 0.01f)
    {
        int frames = (int)MathF.Round(duration / step);
        // The samples go into a list instead of being yielded, so the engine is stepped during the
        // call and exactly once. Entry i belongs to the time (i + 1) * step, and callers may check
        // the final state straight after the call.
        var list = new List<Vector3>();
        for (int i = 0; i < frames; i++)
        {
            run.Step(1, step);
            list.Add(read() - start);
        }
        return list;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void APunchSwingsOutToItsSizeBackPastTheStartByTheElasticity_AndEndsOnTheStart(float elasticity)
    {
        var t = NewTransform();
        var start = new Vector3(2, 3, -1);
        t.LocalPosition = start;
        // The direction lies along no single axis, so the test also covers the ratio between the
        // axes.
        var punch = new Vector3(1, -2, 0);
        var tween = t.TweenPunchPosition(punch, 1f, vibrato: 6, elasticity: elasticity).SetEase(Ease.Linear);
        var offsets = Offsets(run, () => t.LocalPosition, start, 1f).ToList();

        // Dividing the dot product by the squared length expresses each offset as a share of the
        // punch: 1 is the full swing out, 0 the start, and negative values lie on the far side.
        var along = offsets.Select(o => Vector3.Dot(o, punch) / punch.LengthSquared()).ToList();
        // A peak can fall between two samples, so the highest one may be slightly under 1 but not
        // over it.
        Assert.InRange(along.Max(), 0.95f, 1f + 1e-4f);
        // The backswing is limited by the elasticity: with 0.5 the lowest share lies between -0.5
        // and -0.25. With 0 both limits close in on 0, so the object must not pass its start.
        Assert.InRange(along.Min(), -elasticity - 1e-4f, -elasticity * 0.5f + 1e-4f);
        Assert.All(offsets, o => Assert.Equal(0f, Vector3.Cross(o, punch).Length(), 1e-4f)); // stays on the punch line
        Assert.Equal(start, t.LocalPosition);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void ScaleAndRotationPunchesEndWhereTheyStarted()
    {
        var t = NewTransform();
        // Scale and rotation begin away from their defaults, so the offsets must be added to the
        // start values and not replace them.
        t.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        t.LocalRotation = Mathx.EulerZ(10f);
        t.TweenPunchScale(new Vector3(0.15f), 0.7f, 2, 1f);
        t.TweenPunchRotation(new Vector3(0, 0, 25), 1f, 3, 0.75f).SetEase(Ease.InQuad);
        float maxTurn = 0f;
        // 100 frames of 0.01 s cover the 1 s rotation. The scale punch ends after 0.7 s, and the
        // last frames check that it then stays in range.
        for (int i = 0; i < 100; i++)
        {
            run.Step(1, 0.01f);
            maxTurn = MathF.Max(maxTurn, MathF.Abs(Mathx.DeltaAngle(10f, Z(t))));
            Assert.InRange(t.LocalScale.X, 1.5f - 0.15f - 1e-4f, 1.5f + 0.15f + 1e-4f);
        }
        // The lower limit leaves room for a peak that falls between samples, while the upper one
        // is the punch size itself.
        Assert.InRange(maxTurn, 20f, 25f + 1e-3f);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1f), t.LocalScale);
        Assert.True(t.LocalRotation.ApproxEqual(Mathx.EulerZ(10f)));
    }

    [Fact]
    public void SnappingRoundsToWholeNumbers()
    {
        var t = NewTransform();
        // A value equal to its own rounding is whole. This is checked on each frame, since the end
        // on the start would pass without any snapping.
        t.TweenPunchPosition(new Vector3(3, 0, 0), 1f, snapping: true);
        for (int i = 0; i < 10; i++)
        {
            run.Step();
            Assert.Equal(MathF.Round(t.LocalPosition.X), t.LocalPosition.X);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APositionShakeStaysWithinItsStrengthInThePlane_AndEndsOnTheStart(bool fadeOut)
    {
        var t = NewTransform();
        var start = new Vector3(1, 1, -5);
        t.LocalPosition = start;
        const float strength = 0.5f;
        // Linear and 10 jolts per second over 1 s: one random point every 0.1 s.
        t.TweenShakePosition(1f, strength, vibrato: 10, randomness: 90f, fadeOut: fadeOut).SetEase(Ease.Linear);
        // Steps of 0.05 s hit each random point and the middle between two. The directions are
        // random, so the checks are limits that hold for any draw, not fixed positions.
        var offsets = Offsets(run, () => t.LocalPosition, start, 1f, 0.05f).ToList();

        Assert.All(offsets, o => Assert.InRange(o.Length(), 0f, strength + 1e-4f));
        Assert.All(offsets, o => Assert.Equal(0f, o.Z));
        Assert.Equal(start, t.LocalPosition);
        // The points at 0.8 s and 0.9 s: full strength without fading, at most a fifth of it with.
        float late = MathF.Max(offsets[15].Length(), offsets[17].Length());
        // Entries 15 and 17 are the samples at 16 * 0.05 = 0.8 s and 18 * 0.05 = 0.9 s. With
        // fading, at most 0.5 * 0.2 = 0.1 may be left there.
        if (fadeOut) Assert.InRange(late, 0f, strength * 0.2f + 1e-4f);
        else Assert.Equal(strength, late, 1e-4f);
        // The first six samples cover 0.3 s. Without this check, a shake that hardly moves would
        // satisfy the upper limits above.
        Assert.True(offsets.Take(6).Max(o => o.Length()) > strength * 0.5f);
    }

    [Fact]
    public void ARotationShakeTurnsAboutZOnlyWithinItsStrength()
    {
        var t = NewTransform();
        t.TweenShakeRotation(1.2f, 15f, vibrato: 50, randomness: 90f).SetEase(Ease.OutSine);
        float maxTurn = 0f;
        for (int i = 0; i < 120; i++)
        {
            run.Step(1, 0.01f);
            // X and Y go through DeltaAngle, so an angle reported close to 360 still counts as
            // nearly 0.
            var e = Mathx.ToEuler(t.LocalRotation);
            Assert.Equal(0f, Mathx.DeltaAngle(0f, e.X), 1e-3f);
            Assert.Equal(0f, Mathx.DeltaAngle(0f, e.Y), 1e-3f);
            float turn = MathF.Abs(Mathx.DeltaAngle(0f, e.Z));
            Assert.InRange(turn, 0f, 15f + 1e-3f);
            maxTurn = MathF.Max(maxTurn, turn);
        }
        // The limit is well below the strength of 15 because the angles are random; it only shows
        // that the shake really turned the object.
        Assert.True(maxTurn > 5f);
        Assert.True(t.LocalRotation.ApproxEqual(Quaternion.Identity));
    }

    [Fact]
    public void AScaleShakeEndsOnTheStartScale()
    {
        var t = NewTransform();
        t.TweenShakeScale(0.5f, 0.2f);
        // The new object's scale is taken to be one, so the offsets are measured from there, over
        // 50 frames of 0.01 s.
        var offsets = Offsets(run, () => t.LocalScale, Vector3.One, 0.5f);
        Assert.All(offsets, o => Assert.InRange(MathF.Abs(o.X), 0f, 0.2f + 1e-4f));
        Assert.Equal(Vector3.One, t.LocalScale);
    }

    // ---- renderers, materials and plain values ------------------------------------------------------------------------

    [Fact]
    public void SpriteColour_AndFade()
    {
        var sprite = new SceneObject("sprite").AddComponent<SpriteRenderer>();
        sprite.TweenColor(new Color(1f, 0f, 0f, 1f), 1f).SetEase(Ease.Linear);
        run.Step(5);
        Assert.True(sprite.Color.ApproxEquals(new Color(1f, 0.5f, 0.5f, 1f)), sprite.Color.ToString());

        // The colour tween is only half done and writes the same property. Ending it by its target
        // leaves the fade alone to change alpha from 1 to 0.5, while the red tint reached so far
        // stays.
        Tweens.Kill(sprite);
        sprite.TweenFade(0f, 1f).SetEase(Ease.Linear);
        run.Step(5);
        Assert.True(sprite.Color.ApproxEquals(new Color(1f, 0.5f, 0.5f, 0.5f)), sprite.Color.ToString());
    }

    [Fact]
    public void MaterialParametersAreTweenedByName()
    {
        var material = new Material("Sprites/Outline");
        material.SetFloat("_Thickness", 2f);
        // The thickness is half way from 2 to 4. The tint was never set, and the expected (0, 0,
        // 0.5, 0.5) means that its tween starts from zero in all channels.
        material.TweenFloat("_Thickness", 4f, 1f).SetEase(Ease.Linear);
        material.TweenColor("_Tint", new Color(0f, 0f, 1f, 1f), 1f).SetEase(Ease.Linear);
        run.Step(5);
        Assert.Equal(3f, material.GetFloat("_Thickness"), 1e-4f);
        Assert.True(material.GetColor("_Tint").ApproxEquals(new Color(0f, 0f, 0.5f, 0.5f)));
        // The material itself is the target the tweens are registered under, and they still have
        // half their time to run.
        Assert.True(Tweens.IsTweening(material));
    }

    [Fact]
    public void PlainValuesOfEveryKindAreTweenedThroughGetter_AndSetter()
    {
        var v2 = Vector2.Zero;
        var v3 = Vector3.One;
        var color = new Color(0f, 0f, 0f, 0f);
        var q = Quaternion.Identity;
        // Starting at 30 degrees, the relative tween has added half of 60 after 0.5 s and stands
        // at 60. Read as an absolute end, the same 60 would give 45, so the check tells the two
        // apart.
        var relativeQ = Mathx.EulerZ(30f);
        Tweens.To(() => v2, v => v2 = v, new Vector2(4, -2), 1f).SetEase(Ease.Linear);
        Tweens.To(() => v3, v => v3 = v, new Vector3(3, 3, 3), 1f).SetEase(Ease.Linear);
        Tweens.To(() => color, c => color = c, new Color(1f, 1f, 1f, 1f), 1f).SetEase(Ease.Linear);
        Tweens.To(() => q, r => q = r, Mathx.EulerZ(90f), 1f).SetEase(Ease.Linear);
        Tweens.To(() => relativeQ, r => relativeQ = r, Mathx.EulerZ(60f), 1f).SetEase(Ease.Linear).SetRelative();
        run.Step(5);
        Assert.Equal(new Vector2(2, -1), v2);
        Assert.True(v3.ApproxEqual(new Vector3(2, 2, 2)));
        Assert.True(color.ApproxEquals(new Color(0.5f, 0.5f, 0.5f, 0.5f)));
        Assert.True(q.ApproxEqual(Mathx.EulerZ(45f)));
        Assert.True(relativeQ.ApproxEqual(Mathx.EulerZ(60f)));
    }
}
