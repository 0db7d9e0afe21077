using System.Numerics;

namespace Roomcraft.Engine;

/// <summary>One live particle. Position and velocity are in the emitter's space or the world's (see the simulation space).</summary>
internal struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public float Size;
    public float Rotation;        // degrees
    public float AngularVelocity; // degrees per second
    public Color StartColor;
    public Color Color;
}

/// <summary>
/// A particle emitter that draws its particles as sprite quads in its sorting layer and order. The settings live
/// in modules (<see cref="Main"/>, <see cref="Emission"/>, <see cref="Shape"/>, …) and may be changed while it
/// plays. Particles step once per frame in the animation phase, on scaled time.
/// </summary>
/// <remarks>
/// The emitter's whole transform applies: in local space the particles are drawn through it (they move, turn,
/// scale and mirror with it); in world space each particle is placed through it at birth (position, direction,
/// speed and size) and is free afterwards.
/// </remarks>
public sealed class ParticleSystem : Renderer
{
    private const float Gravity = 9.81f;

    [SerializeField] private ParticleMainModule main = new();
    [SerializeField] private ParticleEmissionModule emission = new();
    [SerializeField] private ParticleShapeModule shape = new();
    [SerializeField] private ParticleColorOverLifetimeModule colorOverLifetime = new();
    [SerializeField] private ParticleSizeOverLifetimeModule sizeOverLifetime = new();
    [SerializeField] private ParticleRotationOverLifetimeModule rotationOverLifetime = new();
    [SerializeField] private Sprite? sprite;
    [SerializeField] private int seed;
    [SerializeField] private bool useAutoRandomSeed = true;

    private enum PlayState : byte { Stopped, Playing, Stopping }

    private Particle[] particles = Array.Empty<Particle>();
    private int count;
    private PlayState state;
    private bool paused;
    private bool finished;
    // The cycle clock and the rate's fraction are kept in double so that long runs of frames emit whole counts.
    private double time;
    private float delayLeft;
    private double rateCarry;
    private readonly SeededRandom random = new(0);
    private ParticleService? service;
    internal int serviceSlot = -1;

    // Bounds in the simulation space, rebuilt on demand after each step.
    private bool boundsValid;
    private Vector3 boundsMin, boundsMax;

    public ParticleMainModule Main => main ??= new ParticleMainModule();

    public ParticleEmissionModule Emission => emission ??= new ParticleEmissionModule();

    public ParticleShapeModule Shape => shape ??= new ParticleShapeModule();

    public ParticleColorOverLifetimeModule ColorOverLifetime => colorOverLifetime ??= new ParticleColorOverLifetimeModule();

    public ParticleSizeOverLifetimeModule SizeOverLifetime => sizeOverLifetime ??= new ParticleSizeOverLifetimeModule();

    public ParticleRotationOverLifetimeModule RotationOverLifetime => rotationOverLifetime ??= new ParticleRotationOverLifetimeModule();

    /// <summary>The picture of each particle; none draws a soft round dot.</summary>
    public Sprite? Sprite
    {
        get => sprite;
        set => sprite = value;
    }

    /// <summary>Colour of new particles (the constant one; see <see cref="ParticleMainModule.StartColor"/> for a random pair).</summary>
    public Color StartColor
    {
        get => Main.StartColor.Color;
        set => Main.StartColor = value;
    }

    /// <summary>Seed of the particle randomness, used on each <see cref="Play"/> when <see cref="UseAutoRandomSeed"/> is off.</summary>
    public int Seed
    {
        get => seed;
        set
        {
            seed = value;
            useAutoRandomSeed = false;
            random.Reseed(value);
        }
    }

    public bool UseAutoRandomSeed
    {
        get => useAutoRandomSeed;
        set => useAutoRandomSeed = value;
    }

    /// <summary>Playing: started and not stopped or paused; stays true after a one-shot cycle until its last particle died.</summary>
    public bool IsPlaying => state == PlayState.Playing && !paused;

    /// <summary>Making new particles: playing and still inside its cycle (or looping).</summary>
    public bool IsEmitting => IsPlaying && (Main.Loop || time < Main.Duration);

    public bool IsPaused => paused;

    public int ParticleCount => count;

    /// <summary>Seconds into the current cycle (0 until the start delay has passed).</summary>
    public float Time
    {
        get => (float)time;
        set => time = Math.Clamp(value, 0f, Main.Duration);
    }

    internal ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>True while the system plays or has particles; with children, also when one of theirs does.</summary>
    /// <remarks>Hides the object liveness property on this type; test the object itself with <c>ps != null</c> or <see cref="EngineObject.Alive"/>.</remarks>
    public new bool IsAlive(bool withChildren = true)
    {
        if (!withChildren) return AliveSelf;
        foreach (var ps in Family(true))
            if (ps.AliveSelf) return true;
        return false;
    }

    private bool AliveSelf => state == PlayState.Playing || count > 0;

    // ---- control -------------------------------------------------------------------------------------------

    /// <summary>Starts (from time 0), or resumes after <see cref="Pause"/>. Playing a system that already plays does nothing.</summary>
    public void Play(bool withChildren = true)
    {
        foreach (var ps in Family(withChildren)) ps.PlaySelf();
    }

    public void Stop(bool withChildren = true, ParticleStopBehaviour stopBehaviour = ParticleStopBehaviour.StopEmitting)
    {
        foreach (var ps in Family(withChildren)) ps.StopSelf(stopBehaviour);
    }

    /// <summary>Freezes the particles and the emission where they are until <see cref="Play"/>.</summary>
    public void Pause(bool withChildren = true)
    {
        foreach (var ps in Family(withChildren))
            if (ps.AliveSelf) ps.paused = true;
    }

    /// <summary>Removes every live particle; the play state stays as it is.</summary>
    public void Clear(bool withChildren = true)
    {
        foreach (var ps in Family(withChildren)) ps.ClearSelf();
    }

    /// <summary>Emits <paramref name="count"/> particles at once, playing or not (the cap still applies).</summary>
    public void Emit(int count)
    {
        if (count <= 0 || !IsActiveAndEnabled) return;
        Spawn(count, Transform.LocalToWorldMatrix);
    }

    private void PlaySelf()
    {
        if (!IsActiveAndEnabled) return;
        if (paused)
        {
            paused = false;
            if (state == PlayState.Playing) return;
        }
        if (state == PlayState.Playing) return;
        state = PlayState.Playing;
        finished = false;
        time = 0;
        rateCarry = 0;
        delayLeft = Math.Max(0f, Main.StartDelay);
        random.Reseed(useAutoRandomSeed ? SeededRandom.Shared.Range(int.MinValue, int.MaxValue) : seed);
    }

    private void StopSelf(ParticleStopBehaviour behaviour)
    {
        paused = false;
        if (behaviour == ParticleStopBehaviour.StopEmittingAndClear) ClearSelf();
        if (state == PlayState.Playing) state = PlayState.Stopping;
    }

    private void ClearSelf()
    {
        count = 0;
        boundsValid = false;
    }

    private List<ParticleSystem> Family(bool withChildren)
    {
        var list = familyScratch ??= new List<ParticleSystem>();
        if (withChildren && IsAttached) SceneObject.GetComponentsInChildren(list, includeInactive: true);
        else
        {
            list.Clear();
            list.Add(this);
        }
        return list;
    }

    // A per-system list: a call on a child from inside a parent's walk never shares the parent's list.
    private List<ParticleSystem>? familyScratch;

    // ---- life cycle ------------------------------------------------------------------------------------------

    protected internal override void OnEnable()
    {
        base.OnEnable();
        service = GameEngine.Current.Service<ParticleService>();
        service.Add(this);
        if (Main.PlayOnAwake) PlaySelf();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        // An inactive emitter is reset, so activating it again starts fresh.
        state = PlayState.Stopped;
        paused = false;
        finished = false;
        ClearSelf();
        service?.Remove(this);
    }

    // ---- simulation -----------------------------------------------------------------------------------------

    /// <summary>One frame: age and move the particles, then emit. True when a played system has just finished.</summary>
    internal bool Step(float dt)
    {
        if (paused || (state == PlayState.Stopped && count == 0)) return false;
        var toWorld = Transform.LocalToWorldMatrix;
        if (count > 0) Simulate(dt, toWorld);

        if (state == PlayState.Playing)
        {
            float emitDt = dt;
            if (delayLeft > 0f)
            {
                delayLeft -= dt;
                emitDt = delayLeft > 0f ? 0f : -delayLeft;
                if (delayLeft < 0f) delayLeft = 0f;
            }
            if (emitDt > 0f && delayLeft <= 0f) Advance(emitDt, toWorld);
            if (!Main.Loop && time >= Main.Duration && count == 0) state = PlayState.Stopping;
        }

        if (state == PlayState.Stopping && count == 0)
        {
            state = PlayState.Stopped;
            finished = true;
            return true;
        }
        return false;
    }

    /// <summary>Runs the stop action of a system that finished this frame.</summary>
    internal void RunStopAction()
    {
        if (!finished) return;
        finished = false;
        switch (Main.StopAction)
        {
            case ParticleStopAction.Destroy:
                Destroy(SceneObject);
                break;
            case ParticleStopAction.Disable:
                SceneObject.SetActive(false);
                break;
        }
    }

    private void Simulate(float dt, in Matrix4x4 toWorld)
    {
        var m = Main;
        Vector3 gravity = new(0f, -Gravity * m.GravityModifier, 0f);
        if (m.SimulationSpace == ParticleSimulationSpace.Local && gravity != Vector3.Zero && Matrix4x4.Invert(toWorld, out var toLocal))
            gravity = Vector3.TransformNormal(gravity, toLocal);
        Vector3 dv = gravity * dt;
        bool spin = RotationOverLifetime.Enabled;
        var colour = ColorOverLifetime.Enabled ? ColorOverLifetime.Color : null;
        var size = SizeOverLifetime.Enabled ? SizeOverLifetime.Size : null;

        var ps = particles;
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            ref var p = ref ps[r];
            p.Age += dt;
            // A hair of tolerance so that a lifetime of n frames ends on the n-th frame despite float sums.
            if (p.Age >= p.Lifetime - 1e-5f) continue;
            p.Velocity += dv;
            p.Position += p.Velocity * dt;
            if (spin) p.Rotation += p.AngularVelocity * dt;
            float t = p.Age / p.Lifetime;
            p.Color = colour != null ? p.StartColor * colour.Evaluate(t) : p.StartColor;
            p.Size = size != null ? p.StartSize * size.Evaluate(t) : p.StartSize;
            if (w != r) ps[w] = p;
            w++;
        }
        count = w;
        boundsValid = false;
    }

    /// <summary>Moves the cycle clock by <paramref name="dt"/> and emits what the rate and the bursts ask for on the way.</summary>
    private void Advance(float dt, in Matrix4x4 toWorld)
    {
        var m = Main;
        double duration = m.Duration;
        double t0 = time;
        double left = dt;
        while (left > 0)
        {
            double t1 = t0 + left;
            if (t1 < duration || !m.Loop)
            {
                double end = Math.Min(t1, duration);
                EmitBetween(t0, end, toWorld);
                time = m.Loop ? t1 : end;
                return;
            }
            // The cycle wraps inside this step: finish it, then go on from 0.
            EmitBetween(t0, duration, toWorld);
            left -= duration - t0;
            t0 = 0;
            time = 0;
        }
    }

    private void EmitBetween(double from, double to, in Matrix4x4 toWorld)
    {
        var e = Emission;
        if (!e.Enabled || to <= from) return;
        rateCarry += e.RateOverTime * (to - from);
        int n = (int)rateCarry;
        rateCarry -= n;
        var bursts = e.Bursts;
        for (int i = 0; i < bursts.Count; i++)
        {
            var b = bursts[i];
            if (b == null || b.Count <= 0) continue;
            n += b.Count * FiringsBetween(b, from, to);
        }
        if (n > 0) Spawn(n, toWorld);
    }

    /// <summary>How many of a burst's firings fall into [from, to) of the cycle.</summary>
    private static int FiringsBetween(ParticleBurst b, double from, double to)
    {
        long cycles = b.Cycles <= 0 ? long.MaxValue : b.Cycles;
        if (b.Interval <= 0f)
            return b.Time >= from && b.Time < to ? (int)Math.Min(cycles, 10_000) : 0;
        // Firing k is at Time + k × Interval; count the k in [first, last].
        double first = Math.Max(0, Math.Ceiling((from - b.Time) / b.Interval - 1e-6));
        double last = Math.Min(cycles - 1, Math.Ceiling((to - b.Time) / b.Interval - 1e-6) - 1);
        return last >= first ? (int)Math.Min(last - first + 1, 10_000) : 0;
    }

    private void Spawn(int n, in Matrix4x4 toWorld)
    {
        var m = Main;
        int cap = m.MaxParticles;
        n = Math.Min(n, cap - count);
        if (n <= 0) return;
        EnsureCapacity(count + n, cap);

        bool world = m.SimulationSpace == ParticleSimulationSpace.World;
        float worldScale = 1f;
        if (world)
        {
            var s = Transform.LossyScale;
            worldScale = (MathF.Abs(s.X) + MathF.Abs(s.Y)) * 0.5f;
        }
        var lifetime = m.StartLifetime;
        var speed = m.StartSpeed;
        var size = m.StartSize;
        var rotation = m.StartRotation;
        var colour = m.StartColor;
        var spin = RotationOverLifetime.AngularVelocity;
        var gradient = ColorOverLifetime.Enabled ? ColorOverLifetime.Color : null;
        var curve = SizeOverLifetime.Enabled ? SizeOverLifetime.Size : null;

        for (int i = 0; i < n; i++)
        {
            SampleShape(out var pos, out var dir);
            var velocity = dir * speed.Evaluate(random.Value);
            if (world)
            {
                pos = Vector3.Transform(pos, toWorld);
                velocity = Vector3.TransformNormal(velocity, toWorld);
            }
            ref var p = ref particles[count++];
            p.Position = pos;
            p.Velocity = velocity;
            p.Age = 0f;
            p.Lifetime = Math.Max(1e-3f, lifetime.Evaluate(random.Value));
            p.StartSize = size.Evaluate(random.Value) * worldScale;
            p.Rotation = rotation.Evaluate(random.Value);
            p.AngularVelocity = spin.Evaluate(random.Value);
            p.StartColor = colour.IsConstant ? colour.Min : colour.Evaluate(random.Value);
            p.Color = gradient != null ? p.StartColor * gradient.Evaluate(0f) : p.StartColor;
            p.Size = curve != null ? p.StartSize * curve.Evaluate(0f) : p.StartSize;
        }
        boundsValid = false;
    }

    private void SampleShape(out Vector3 position, out Vector3 direction)
    {
        var s = Shape;
        if (!s.Enabled)
        {
            position = Vector3.Zero;
            direction = Vector3.UnitY;
            return;
        }
        if (s.ShapeType == ParticleShapeType.Box)
        {
            var half = s.BoxSize * 0.5f;
            position = new Vector3((random.Value * 2f - 1f) * half.X, (random.Value * 2f - 1f) * half.Y, 0f);
            direction = Vector3.UnitY;
            return;
        }
        float arc = Math.Clamp(s.Arc, 0f, 360f) * Mathx.Deg2Rad;
        (float sin, float cos) = MathF.SinCos(random.Value * arc);
        float r = s.EmitFromEdge ? s.Radius : s.Radius * MathF.Sqrt(random.Value);
        direction = new Vector3(cos, sin, 0f);
        position = direction * r;
    }

    private void EnsureCapacity(int needed, int cap)
    {
        if (particles.Length >= needed) return;
        int size = Math.Max(16, particles.Length * 2);
        while (size < needed) size *= 2;
        Array.Resize(ref particles, Math.Min(size, Math.Max(cap, needed)));
    }

    // ---- drawing ------------------------------------------------------------------------------------------

    protected override bool HasContent => count > 0;

    /// <summary>Not culled as a whole: <see cref="Emit"/> leaves out the particles outside the pass's view one by one.</summary>
    internal override bool GetCullBounds(out Vector2 min, out Vector2 max)
    {
        min = max = default;
        return false;
    }

    public override Bounds Bounds
    {
        get
        {
            if (count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            if (!boundsValid) RebuildBounds();
            if (Main.SimulationSpace == ParticleSimulationSpace.World)
            {
                var b = new Bounds();
                b.SetMinMax(boundsMin, boundsMax);
                return b;
            }
            var m = Transform.LocalToWorldMatrix;
            var world = new Bounds(Vector3.Transform(boundsMin, m), Vector3.Zero);
            world.Encapsulate(Vector3.Transform(new Vector3(boundsMin.X, boundsMax.Y, boundsMin.Z), m));
            world.Encapsulate(Vector3.Transform(new Vector3(boundsMax.X, boundsMin.Y, boundsMin.Z), m));
            world.Encapsulate(Vector3.Transform(new Vector3(boundsMax.X, boundsMax.Y, boundsMin.Z), m));
            world.Encapsulate(Vector3.Transform(new Vector3(boundsMin.X, boundsMin.Y, boundsMax.Z), m));
            world.Encapsulate(Vector3.Transform(new Vector3(boundsMin.X, boundsMax.Y, boundsMax.Z), m));
            world.Encapsulate(Vector3.Transform(new Vector3(boundsMax.X, boundsMin.Y, boundsMax.Z), m));
            world.Encapsulate(Vector3.Transform(boundsMax, m));
            return world;
        }
    }

    private void RebuildBounds()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < count; i++)
        {
            ref readonly var p = ref particles[i];
            // Half the diagonal covers the quad at any rotation.
            float r = p.Size * 0.7072f;
            var e = new Vector3(r, r, 0f);
            min = Vector3.Min(min, p.Position - e);
            max = Vector3.Max(max, p.Position + e);
        }
        boundsMin = min;
        boundsMax = max;
        boundsValid = true;
    }

    internal override void Emit(DrawPass pass, in CameraProjection projection)
    {
        var s = sprite;
        var texture = s?.Texture ?? DefaultParticleTexture;
        Vector2 uvMin = Vector2.Zero, uvMax = Vector2.One;
        float aspect = 1f;
        if (s != null)
        {
            s.GetUv(out uvMin, out uvMax);
            if (s.Rect.Height > 0f) aspect = s.Rect.Width / s.Rect.Height;
        }
        // The longer side of the picture is the particle's size.
        float wf = aspect >= 1f ? 0.5f : 0.5f * aspect;
        float hf = aspect >= 1f ? 0.5f / aspect : 0.5f;
        var uv0 = new Vector2(uvMin.X, uvMax.Y);
        var uv1 = new Vector2(uvMin.X, uvMin.Y);
        var uv2 = new Vector2(uvMax.X, uvMin.Y);
        var uv3 = new Vector2(uvMax.X, uvMax.Y);

        bool local = Main.SimulationSpace == ParticleSimulationSpace.Local;
        var m = local ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        var material = SharedMaterial;
        var properties = HasPropertyBlock ? PropertyBlock : null;
        byte mask = (byte)MaskInteraction;
        var items = pass.Items;
        if (items.Capacity < items.Count + count) items.Capacity = Math.Max(items.Count + count, items.Capacity * 2);
        var view = pass.CullRect;

        for (int i = 0; i < count; i++)
        {
            ref readonly var p = ref particles[i];
            (float sin, float cos) = MathF.SinCos(p.Rotation * Mathx.Deg2Rad);
            float hw = p.Size * wf, hh = p.Size * hf;
            var ax = new Vector3(cos * hw, sin * hw, 0f);
            var ay = new Vector3(-sin * hh, cos * hh, 0f);
            var c = p.Position;
            if (local)
            {
                c = Vector3.Transform(c, m);
                ax = Vector3.TransformNormal(ax, m);
                ay = Vector3.TransformNormal(ay, m);
            }
            var p0 = projection.ToTarget(c - ax - ay);
            var p1 = projection.ToTarget(c - ax + ay);
            var p2 = projection.ToTarget(c + ax + ay);
            var p3 = projection.ToTarget(c + ax - ay);
            // A particle wholly outside what the camera draws is left out.
            if (!view.Meets(p0, p1, p2, p3)) continue;
            items.Add(new DrawItem
            {
                Texture = texture,
                P0 = p0,
                P1 = p1,
                P2 = p2,
                P3 = p3,
                Uv0 = uv0,
                Uv1 = uv1,
                Uv2 = uv2,
                Uv3 = uv3,
                Color = p.Color,
                Material = material,
                Properties = properties,
                Clip = -1,
                MaskInteraction = mask,
                Source = this,
            });
        }
    }

    private static Texture2D? defaultParticleTexture;

    /// <summary>A soft white dot, drawn when a system has no sprite.</summary>
    internal static Texture2D DefaultParticleTexture
    {
        get
        {
            if (defaultParticleTexture != null) return defaultParticleTexture;
            const int size = 32;
            var rgba = new byte[size * size * 4];
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                    float d = MathF.Sqrt(dx * dx + dy * dy);
                    float a = Mathx.Clamp01((1f - d) * 2.5f);
                    int i = (y * size + x) * 4;
                    rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                    rgba[i + 3] = (byte)MathF.Round(a * a * (3f - 2f * a) * 255f);
                }
            var t = Texture2D.FromRgba(size, size, rgba);
            t.Name = "Default-Particle";
            return defaultParticleTexture = t;
        }
    }
}
