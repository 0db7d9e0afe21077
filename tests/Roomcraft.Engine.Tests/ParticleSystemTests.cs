/*
 * Exercises a particle system from the outside, through its settings, its control calls and its
 * drawn quads. Nearly every test builds a system with fx.Particles, whose callback applies the
 * settings, moves time on by whole frames with fx.Step, and then reads counts, state flags or the
 * items returned by FxTestEngine.Draw. The expected numbers rest on 60 frames a second, so a rate
 * of 60 gives one particle a frame, and on 100 drawn units per world unit. Tests that need a known
 * population turn PlayOnAwake off and call Emit; the others let the system start by itself.
 */
using System.Numerics;

namespace Roomcraft.Engine.Tests;

public sealed class ParticleSystemTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for every test case, so each case gets its own
    /// engine and Dispose ends it; no particles or objects carry over between cases.
    /// </summary>
    private readonly FxTestEngine fx = new();

    public void Dispose() => fx.Dispose();

    // ---- emission -------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(60f, 10f, 30, 30)]   // one a frame
    [InlineData(6f, 10f, 60, 6)]     // fractions add up over frames
    [InlineData(60f, 0.25f, 60, 15)] // lifetime bounds the steady count
    [InlineData(0f, 10f, 60, 0)]
    public void RateOverTime_EmitsItsRateWhileParticlesLive(float rate, float lifetime, int frames, int expected)
    {
        // At a rate of 6 a frame adds 0.1 of a particle, so 60 frames give 6. With a 0.25 s
        // lifetime, births and deaths balance at 60 × 0.25 = 15, however long the run goes on.
        var ps = fx.Particles(p =>
        {
            p.Emission.RateOverTime = rate;
            p.Main.StartLifetime = lifetime;
            // The longest run here is 60 frames, or 1 s, so the end of a cycle cannot affect the
            // counts.
            p.Main.Duration = 100f;
        });

        fx.Step(frames);

        Assert.Equal(expected, ps.ParticleCount);
    }

    /// <summary>
    /// Frame counts sit a little to either side of an event, which leaves room for rounding: a
    /// burst at 0.5 s falls on frame 30, so 29 frames see none and 31 see it. In the looping case
    /// 65 frames are about 1.08 s, so cycles start at 0, 0.5 and 1 s and give 30. A cycle count of
    /// 0 means endless repeats within the duration.
    /// </summary>
    [Theory]
    // loop, duration, delay, burst time, count, cycles, interval, frames, expected
    [InlineData(false, 5f, 0f, 0f, 10, 1, 0.01f, 1, 10)]      // a burst at 0 fires on the first frame
    [InlineData(false, 5f, 0f, 0.5f, 10, 1, 0.01f, 29, 0)]
    [InlineData(false, 5f, 0f, 0.5f, 10, 1, 0.01f, 31, 10)]
    [InlineData(false, 5f, 0f, 0f, 10, 3, 0.1f, 8, 20)]       // cycles at 0 and 0.1 so far
    [InlineData(false, 5f, 0f, 0f, 10, 3, 0.1f, 60, 30)]      // all three, and no more
    [InlineData(false, 1f, 0f, 0f, 5, 0, 0.25f, 90, 20)]      // endless cycles stop with the cycle: 0, .25, .5, .75
    [InlineData(true, 0.5f, 0f, 0f, 10, 1, 0.01f, 65, 30)]    // looping repeats the burst each cycle
    [InlineData(false, 0.5f, 0f, 0f, 10, 1, 0.01f, 65, 10)]
    [InlineData(false, 5f, 0.5f, 0f, 10, 1, 0.01f, 29, 0)]    // the start delay holds the cycle back
    [InlineData(false, 5f, 0.5f, 0f, 10, 1, 0.01f, 32, 10)]
    public void Bursts_FireAtTheirTimesAndCycles(bool loop, float duration, float delay, float time, int count, int cycles, float interval, int frames, int expected)
    {
        var ps = fx.Particles(p =>
        {
            p.Main.Loop = loop;
            p.Main.Duration = duration;
            p.Main.StartDelay = delay;
            // Longer than the longest run of 90 frames, so nothing dies and the live count equals
            // the total emitted.
            p.Main.StartLifetime = 100f;
            // The rate is left alone, and the expected counts hold burst particles alone, so these
            // cases depend on fx.Particles supplying a rate of zero.
            p.Emission.SetBursts(new ParticleBurst(time, count, cycles, interval));
        });

        fx.Step(frames);

        Assert.Equal(expected, ps.ParticleCount);
    }

    /// <summary>
    /// Emission lasts 30 frames and a particle lives 15, so the count holds at 15 until the cycle
    /// ends. Ten frames later, at frame 40, ten have died and 5 remain. IsEmitting drops at the end
    /// of the cycle, while IsPlaying stays true until the last particle is gone.
    /// </summary>
    [Theory]
    // loop, frames, count, playing, emitting, alive
    [InlineData(false, 20, 15, true, true, true)]
    [InlineData(false, 40, 5, true, false, true)]   // the cycle ended at 0.5 s; the last particles play out
    [InlineData(false, 60, 0, false, false, false)] // all gone: the system has finished
    [InlineData(true, 60, 15, true, true, true)]
    public void LoopingAndOnce_DecideWhenEmissionAndPlayEnd(bool loop, int frames, int count, bool playing, bool emitting, bool alive)
    {
        var ps = fx.Particles(p =>
        {
            p.Main.Loop = loop;
            p.Main.Duration = 0.5f;
            p.Main.StartLifetime = 0.25f;
            p.Emission.RateOverTime = 60f;
        });

        fx.Step(frames);

        Assert.Equal(count, ps.ParticleCount);
        Assert.Equal(playing, ps.IsPlaying);
        Assert.Equal(emitting, ps.IsEmitting);
        Assert.Equal(alive, ps.IsAlive());
    }

    [Fact]
    public void Particles_DieOnTheFrameTheirLifetimeEnds()
    {
        var ps = fx.Particles(p =>
        {
            p.Main.PlayOnAwake = false;
            p.Main.StartLifetime = 0.5f;
        });
        // The system never plays in this test, so ageing and dying must not depend on the play
        // state.
        ps.Emit(10);

        fx.Step(29);
        Assert.Equal(10, ps.ParticleCount);
        // The 30th frame brings the age to 0.5 s. A particle whose age has reached its lifetime
        // must already be gone, not die one frame later.
        fx.Step();
        Assert.Equal(0, ps.ParticleCount);
    }

    /// <summary>
    /// The burst of 40 and the first frame's 10 already fill the limit of 50; without it, 30 frames
    /// would give 340. The long lifetime keeps places from coming free, so the later Emit has no
    /// room and its particles are dropped.
    /// </summary>
    [Fact]
    public void MaxParticles_CapsRateBurstsAndEmit()
    {
        var ps = fx.Particles(p =>
        {
            p.Main.MaxParticles = 50;
            p.Main.StartLifetime = 100f;
            p.Emission.RateOverTime = 600f;
            p.Emission.SetBursts(new ParticleBurst(0f, 40));
        });

        fx.Step(30);
        Assert.Equal(50, ps.ParticleCount);
        ps.Emit(10);
        Assert.Equal(50, ps.ParticleCount);
    }

    [Fact]
    public void EmitAndClear_WorkWithoutPlaying()
    {
        var ps = fx.Particles(p =>
        {
            p.Main.PlayOnAwake = false;
            p.Main.StartLifetime = 10f;
        });

        ps.Emit(7);
        Assert.Equal(7, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        // IsAlive is true here because of the particles, not because the system plays; it turns
        // false once Clear has removed them.
        Assert.True(ps.IsAlive());
        fx.Step(5);
        Assert.Equal(7, ps.ParticleCount);

        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());
    }

    // ---- control ----------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(ParticleStopBehaviour.StopEmitting, 15, true)]
    [InlineData(ParticleStopBehaviour.StopEmittingAndClear, 0, false)]
    public void Stop_EndsEmission_AndClearsOnlyWhenAsked(ParticleStopBehaviour behaviour, int countAfterStop, bool aliveAfterStop)
    {
        var ps = fx.Particles(p =>
        {
            p.Main.StartLifetime = 0.25f;
            p.Emission.RateOverTime = 60f;
        });
        // The count levels off after 15 frames, so 20 frames make sure that deaths are already
        // under way when Stop is called.
        fx.Step(20);

        ps.Stop(stopBehaviour: behaviour);

        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsEmitting);
        Assert.Equal(countAfterStop, ps.ParticleCount);
        Assert.Equal(aliveAfterStop, ps.IsAlive());
        // Fifteen frames are one full lifetime, so even a particle born just before Stop is gone.
        // In the cleared case the same wait shows that nothing new appears.
        fx.Step(15);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void Play_RestartsAStoppedSystem_AndPauseFreezesIt()
    {
        var ps = fx.Particles(p =>
        {
            p.Main.StartLifetime = 0.25f;
            p.Emission.RateOverTime = 60f;
        });
        fx.Step(10);
        ps.Pause();
        var before = ps.Particles[0].Age;
        // Thirty frames are twice the lifetime, so if paused particles still aged, all ten would
        // have died.
        fx.Step(30);
        Assert.True(ps.IsPaused);
        Assert.False(ps.IsPlaying);
        Assert.Equal(10, ps.ParticleCount);
        Assert.Equal(before, ps.Particles[0].Age);

        ps.Play(); // resumes
        fx.Step(5);
        Assert.True(ps.IsPlaying);
        // The 10 kept through the pause plus 5 new ones. A restart that cleared them would leave
        // just 5.
        Assert.Equal(15, ps.ParticleCount);

        ps.Stop(stopBehaviour: ParticleStopBehaviour.StopEmittingAndClear);
        fx.Step(30);
        ps.Play(); // from the start of the cycle again
        Assert.Equal(0f, ps.Time);
        // Exactly one particle a frame after the restart: the 30 stopped frames must not build up
        // a backlog of emission.
        fx.Step(3);
        Assert.Equal(3, ps.ParticleCount);
    }

    [Fact]
    public void WithChildren_ReachesTheSubtree()
    {
        var parent = fx.Particles(p => p.Main.PlayOnAwake = false, "parent");
        var child = fx.Particles(p =>
        {
            p.Main.PlayOnAwake = false;
            p.Main.StartLifetime = 10f;
            p.Emission.RateOverTime = 60f;
        }, "child");
        child.Transform.SetParent(parent.Transform);

        // Play, Stop and IsAlive cover the child systems unless withChildren is false, and they
        // find them through the transform hierarchy set up just above.
        parent.Play();
        Assert.True(parent.IsPlaying);
        Assert.True(child.IsPlaying);

        parent.Stop(withChildren: false);
        fx.Step(3);
        Assert.True(child.IsEmitting);
        Assert.Equal(3, child.ParticleCount);
        // The parent is stopped and holds no particles of its own, so it is alive only through its
        // child.
        Assert.False(parent.IsAlive(withChildren: false));
        Assert.True(parent.IsAlive());

        // The parent was stopped already, but the call must still go down to the child and clear
        // it.
        parent.Stop(stopBehaviour: ParticleStopBehaviour.StopEmittingAndClear);
        Assert.False(parent.IsAlive());
    }

    /// <summary>
    /// The cycle ends at 0.1 s and the burst's particles die at about 0.3 s. The first check, at 15
    /// frames or 0.25 s, falls between the two, so an action tied to the end of the cycle would
    /// fail it. The second, at 25 frames, comes after the last death.
    /// </summary>
    [Theory]
    [InlineData(ParticleStopAction.None, true, true)]
    [InlineData(ParticleStopAction.Disable, true, false)]
    [InlineData(ParticleStopAction.Destroy, false, false)]
    public void StopAction_RunsOnceTheLastParticleDied(ParticleStopAction action, bool objectAlive, bool objectActive)
    {
        var ps = fx.Particles(p =>
        {
            p.Main.Loop = false;
            p.Main.Duration = 0.1f;
            p.Main.StartLifetime = 0.3f;
            p.Main.StopAction = action;
            p.Emission.SetBursts(new ParticleBurst(0f, 5));
        });
        // Fetched early, so the object can still be examined after the Destroy case has removed
        // it.
        var o = ps.SceneObject;

        fx.Step(15);
        Assert.True(o.IsAlive);
        Assert.True(o.ActiveSelf);

        fx.Step(10);
        Assert.Equal(objectAlive, EngineObject.Alive(o));
        // The && keeps ActiveSelf from being read on a destroyed object.
        Assert.Equal(objectActive, EngineObject.Alive(o) && o.ActiveSelf);
    }

    /// <summary>
    /// The stop action must also follow a call to Stop, not just a cycle that runs out. Particles
    /// live 12 frames: 5 frames after Stop the youngest are still there and hold the object, and
    /// after 15 none are left.
    /// </summary>
    [Fact]
    public void Stop_OnADestroyingSystem_DestroysItOnceItsParticlesAreGone()
    {
        var ps = fx.Particles(p =>
        {
            p.Main.StartLifetime = 0.2f;
            p.Main.StopAction = ParticleStopAction.Destroy;
            p.Emission.RateOverTime = 60f;
        });
        fx.Step(30);
        ps.Stop();

        fx.Step(5);
        Assert.True(EngineObject.Alive(ps.SceneObject));
        fx.Step(10);
        Assert.False(EngineObject.Alive(ps.SceneObject));
    }

    [Fact]
    public void ActivatingAndDeactivating_PlaysOnAwakeAndResets()
    {
        var ps = fx.Particles(p =>
        {
            p.Main.StartLifetime = 10f;
            p.Emission.RateOverTime = 60f;
        });
        fx.Step(5);

        ps.SceneObject.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        // Ignored while the object is inactive, and no particles may come of it in the next five
        // frames.
        ps.Play();
        fx.Step(5);
        Assert.Equal(0, ps.ParticleCount); // an inactive system does not play

        ps.SceneObject.SetActive(true);
        Assert.True(ps.IsPlaying);
        // Activation starts the system afresh through PlayOnAwake. Two frames give exactly 2, so
        // neither the five earlier particles nor the inactive time count.
        fx.Step(2);
        Assert.Equal(2, ps.ParticleCount);
    }

    // ---- particle values --------------------------------------------------------------------------------------

    [Fact]
    public void StartColor_SetWhilePlaying_ReachesNewParticlesOnly()
    {
        var ps = fx.Particles(p =>
        {
            p.Main.StartLifetime = 10f;
            p.Emission.RateOverTime = 60f;
        });
        fx.Step(3);

        ps.StartColor = Color.Red;
        fx.Step(2);

        // The expected order relies on Draw returning the oldest particles first: three born
        // white, then two born red. A start colour is fixed at birth, so the change leaves the
        // first three alone.
        var colours = FxTestEngine.Draw(ps).Select(i => i.Color).ToArray();
        Assert.Equal(new[] { Color.White, Color.White, Color.White, Color.Red, Color.Red }, colours);
    }

    [Fact]
    public void RandomStartColor_StaysBetweenItsTwoColours()
    {
        var ps = fx.Particles(p =>
        {
            p.Main.PlayOnAwake = false;
            p.Main.StartColor = new MinMaxColor(new Color(0f, 0f, 1f), new Color(1f, 0f, 1f));
        });
        ps.Emit(50);

        // Both end colours have a blue of 1, so blue may not vary while red runs from 0 to 1. The
        // range checks ask for real spread: if 50 draws are even over the range, the chance that
        // all miss the lowest 0.3 is about 2 in 100 million.
        var reds = ps.Particles.ToArray().Select(p => p.Color.R).ToArray();
        Assert.All(ps.Particles.ToArray(), p => Assert.Equal(1f, p.Color.B));
        Assert.InRange(reds.Min(), 0f, 0.3f);
        Assert.InRange(reds.Max(), 0.7f, 1f);
    }

    /// <summary>
    /// With a 1 s life the age fraction is frames / 60. At 15 frames it is 0.25: the colour is 1 -
    /// 0.25 = 0.75, alpha is 1 - 0.5 × 0.25 = 0.875, and size is halfway from 1 to 0.5, or 0.75. At
    /// 45 frames size is halfway back up from 0.5 to 1. Zero frames checks the values at birth.
    /// </summary>
    [Theory]
    // frames of a 1 s life, expected colour channel, alpha and size factor
    [InlineData(0, 1f, 1f, 1f)]
    [InlineData(15, 0.75f, 0.875f, 0.75f)]
    [InlineData(30, 0.5f, 0.75f, 0.5f)]
    [InlineData(45, 0.25f, 0.625f, 0.75f)] // the size curve turns back up after its middle key
    public void OverLifetime_ColourAndSizeFollowTheirKeys(int frames, float rgb, float alpha, float sizeFactor)
    {
        var ps = fx.Particles(p =>
        {
            p.Main.PlayOnAwake = false;
            p.Main.StartLifetime = 1f;
            p.Main.StartSpeed = 0f;
            p.Main.StartSize = 2f;
            p.ColorOverLifetime.Enabled = true;
            p.ColorOverLifetime.Color = new Gradient(
                new[] { new GradientColorKey(Color.Black, 1f), new GradientColorKey(Color.White, 0f) }, // unsorted on purpose
                new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0.5f, 1f) });
            p.SizeOverLifetime.Enabled = true;
            p.SizeOverLifetime.Size = new ParticleCurve(new CurveKey(0f, 1f), new CurveKey(0.5f, 0.5f), new CurveKey(1f, 1f));
        });
        ps.Emit(1);

        fx.Step(frames);

        var item = Assert.Single(FxTestEngine.Draw(ps));
        Assert.True(item.Color.ApproxEquals(new Color(rgb, rgb, rgb, alpha)), item.Color.ToString());
        // P0 to P3 and P0 to P1 are two adjoining sides of the quad. At 15 frames both measure 2 ×
        // 0.75 × 100 = 150.
        Assert.Equal(2f * sizeFactor * 100f, Vector2.Distance(item.P0, item.P3), 2);
        Assert.Equal(2f * sizeFactor * 100f, Vector2.Distance(item.P0, item.P1), 2);
    }

    [Fact]
    public void RotationOverLifetime_SpinsTheQuad()
    {
        var ps = fx.Particles(p =>
        {
            p.Main.PlayOnAwake = false;
            p.Main.StartSpeed = 0f;
            p.Main.StartRotation = 10f;
            p.RotationOverLifetime.Enabled = true;
            p.RotationOverLifetime.AngularVelocity = 80f;
            p.Shape.Enabled = false;
        });
        ps.Emit(1);
        // One second of spin adds 80 degrees to the starting 10, which gives 90. The lifetime is
        // not set here, so the default must outlast these 60 frames.
        fx.Step(60);

        var item = Assert.Single(FxTestEngine.Draw(ps));
        // This edge points along +X when the quad is not rotated, so its angle is the particle's
        // rotation.
        var bottom = item.P3 - item.P0;
        Assert.Equal(90f, MathF.Atan2(bottom.Y, bottom.X) * Mathx.Rad2Deg, 1);
    }

    [Theory]
    [InlineData(ParticleShapeType.Circle, false, 360f)]
    [InlineData(ParticleShapeType.Circle, true, 360f)]
    [InlineData(ParticleShapeType.Circle, true, 90f)]
    [InlineData(ParticleShapeType.Box, false, 360f)]
    public void Shape_PlacesAndAimsNewParticles(ParticleShapeType type, bool edge, float arc)
    {
        var ps = fx.Particles(p =>
        {
            p.Main.PlayOnAwake = false;
            p.Main.StartSpeed = 1f;
            p.Shape.ShapeType = type;
            p.Shape.Radius = 2f;
            p.Shape.Arc = arc;
            p.Shape.EmitFromEdge = edge;
            p.Shape.BoxSize = new Vector2(4f, 1f);
        });
        // No frame is stepped, so positions and velocities are still those given at birth. The
        // radius, arc and box size are set in every case, and those of the other shape must have
        // no effect.
        ps.Emit(200);

        foreach (var p in ps.Particles)
        {
            if (type == ParticleShapeType.Box)
            {
                // A box of 4 by 1 centred on the emitter reaches 2 and 0.5 to either side. Its
                // particles all head straight up, whereas those of a circle leave in varying
                // directions.
                Assert.InRange(p.Position.X, -2f, 2f);
                Assert.InRange(p.Position.Y, -0.5f, 0.5f);
                Assert.Equal(Vector3.UnitY, p.Velocity);
                continue;
            }
            float r = p.Position.Length();
            if (edge) Assert.Equal(2f, r, 3);
            else Assert.InRange(r, 0f, 2f);
            Assert.Equal(1f, p.Velocity.Length(), 3);
            // A 90 degree arc covers the quarter where X and Y are both positive; the small margin
            // allows for rounding at its two ends.
            if (arc == 90f) Assert.True(p.Velocity.X >= -1e-5f && p.Velocity.Y >= -1e-5f, p.Velocity.ToString());
        }
        // The range checks would pass even if all particles sat on one spot, so this asks for most
        // of the possible width: over 3.5 of 4 for the box, 3 of 4 for the circle and 1.5 of 2 for
        // the quarter arc.
        float spreadX = ps.Particles.ToArray().Max(p => p.Position.X) - ps.Particles.ToArray().Min(p => p.Position.X);
        Assert.True(spreadX > (type == ParticleShapeType.Box ? 3.5f : arc == 90f ? 1.5f : 3f), $"particles bunched: {spreadX}");
    }

    [Fact]
    public void Seed_RepeatsTheSameParticles()
    {
        // Each call builds a separate system with the same seed. The speed range makes the
        // velocities depend on the random sequence, and they are compared in order and without
        // tolerance.
        Vector3[] Run()
        {
            var ps = fx.Particles(p =>
            {
                p.Main.PlayOnAwake = false;
                p.Main.StartSpeed = new MinMaxFloat(1f, 3f);
                p.Seed = 99;
            });
            ps.Play();
            ps.Emit(20);
            return ps.Particles.ToArray().Select(p => p.Velocity).ToArray();
        }

        Assert.Equal(Run(), Run());
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.Local, 3f)]
    [InlineData(ParticleSimulationSpace.World, 0f)]
    public void SimulationSpace_DecidesWhetherParticlesFollowTheEmitter(ParticleSimulationSpace space, float expectedShiftUnits)
    {
        var ps = fx.Particles(p =>
        {
            p.Main.PlayOnAwake = false;
            p.Main.StartSpeed = 0f;
            p.Main.SimulationSpace = space;
            // With the shape off and no speed, the emitter's move is the one thing that can shift
            // a quad.
            p.Shape.Enabled = false;
        });
        ps.Emit(4);
        var before = FxTestEngine.Draw(ps).Select(i => i.P0).ToArray();

        ps.Transform.Position = new Vector3(3f, 0f, 0f);
        fx.Step();

        var after = FxTestEngine.Draw(ps).Select(i => i.P0).ToArray();
        Assert.Equal(4, after.Length);
        // Pairing by index needs Draw to keep its order between the two calls. Local particles
        // move 3 × 100 = 300 drawn units with the emitter, and world particles stay where they
        // were born.
        for (int i = 0; i < after.Length; i++) Assert.Equal(expectedShiftUnits * 100f, after[i].X - before[i].X, 2);
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.Local)]
    [InlineData(ParticleSimulationSpace.World)]
    public void Gravity_PullsDownTheWorld_UnderATurnedEmitter(ParticleSimulationSpace space)
    {
        var ps = fx.Particles(p =>
        {
            p.Main.PlayOnAwake = false;
            p.Main.StartSpeed = 0f;
            p.Main.GravityModifier = 1f;
            p.Main.SimulationSpace = space;
            p.Shape.Enabled = false;
        });
        // The turn exposes gravity applied along the emitter's own axes: in local space the
        // particle would then drift sideways along X instead of falling.
        ps.Transform.Rotation = Mathx.EulerZ(90f);
        ps.Emit(1);
        var start = FxTestEngine.Draw(ps)[0].P0;

        fx.Step(30);

        var moved = FxTestEngine.Draw(ps)[0].P0 - start;
        // The sum 1 to 30 is 465, as each frame first adds to the velocity and then moves by it.
        // That gives about -126.7 drawn units, while the exact ½gt² would give -122.6, so changing
        // the order or kind of integration fails the test.
        Assert.Equal(0f, moved.X, 1);
        // Semi-implicit Euler over 30 frames: 9.81 × dt² × (1 + … + 30).
        Assert.Equal(-9.81f * FxTestEngine.Dt * FxTestEngine.Dt * 465f * 100f, moved.Y, 0);
    }

    // ---- drawing and copies ------------------------------------------------------------------------------------

    [Fact]
    public void Draw_EmitsOneSpriteQuadPerLiveParticle()
    {
        // Twice as wide as it is high, so the test can tell which side the particle size applies
        // to: size 1 makes the long side 100 and the short one 50.
        var texture = new Texture2D(64, 32) { Name = "spark" };
        var sprite = Sprite.Create(texture, new Rect(0, 0, 64, 32), new Vector2(0.5f, 0.5f));
        var ps = fx.Particles(p =>
        {
            p.Main.StartLifetime = 10f;
            p.Main.StartSpeed = 0f;
            p.Main.StartSize = 1f;
            p.Emission.RateOverTime = 60f;
            p.Shape.Enabled = false;
            p.Sprite = sprite;
        });
        fx.Step(12);

        var items = FxTestEngine.Draw(ps);

        Assert.Equal(12, items.Count);
        Assert.All(items, i =>
        {
            Assert.Same(ps, i.Source);
            Assert.Same(texture, i.Texture);
            Assert.Equal(100f, Vector2.Distance(i.P0, i.P3), 2); // the longer side is the size
            Assert.Equal(50f, Vector2.Distance(i.P0, i.P1), 2);
            // P0 is a bottom corner, so V runs from 0 at the top to 1 at the bottom. Uv2 belongs
            // to the corner diagonally opposite.
            Assert.Equal(new Vector2(0f, 1f), i.Uv0);
            Assert.Equal(new Vector2(1f, 0f), i.Uv2);
        });
        Assert.True(ps.IsVisible);
        // With no speed and no shape, all particles sit on the emitter, so the bounds must contain
        // its position.
        Assert.True(ps.Bounds.Contains(ps.Transform.Position));
    }

    [Fact]
    public void Instantiate_CopiesTheSettings_IntoAnIndependentSystem()
    {
        var template = SceneObject.CreateDormant("poof");
        var source = template.AddComponent<ParticleSystem>();
        source.Main.Loop = false;
        source.Main.StartColor = new MinMaxColor(Color.Red, Color.Blue);
        source.Emission.SetBursts(new ParticleBurst(0f, 12));
        // Set to zero so that the copy's final count comes from the burst alone.
        source.Emission.RateOverTime = 0f;
        source.ColorOverLifetime.Enabled = true;
        source.ColorOverLifetime.Color = Gradient.Between(Color.White, Color.Clear);

        var copy = EngineObject.Instantiate(template).GetComponent<ParticleSystem>()!;
        copy.StartColor = Color.Green;
        // Changes an element inside the burst array, so a copy that shared the array with its
        // template would alter the source's 12 as well. It must come before the first step, since
        // a burst at time 0 fires on that frame.
        copy.Emission.Bursts[0].Count = 3;

        Assert.True(copy.IsPlaying); // play on awake, as soon as it exists
        Assert.False(copy.Main.Loop);
        Assert.True(copy.ColorOverLifetime.Enabled);
        Assert.Equal(new MinMaxColor(Color.Red, Color.Blue), source.Main.StartColor);
        Assert.Equal(12, source.Emission.Bursts[0].Count);
        fx.Step();
        // Three rather than 12 shows that the copy emits from its own edited burst.
        Assert.Equal(3, copy.ParticleCount);
    }
}
