using System.Numerics;

namespace Roomcraft.Engine;

/// <summary>Where live particles are kept: moving with the emitter (local) or left behind in the world.</summary>
public enum ParticleSimulationSpace : byte { Local, World }

/// <summary>What happens to the emitter's object once a played system has finished and its last particle died.</summary>
public enum ParticleStopAction : byte { None, Disable, Destroy }

/// <summary>How <see cref="ParticleSystem.Stop"/> treats the particles already alive.</summary>
public enum ParticleStopBehaviour : byte
{
    /// <summary>No new particles; the living ones play out.</summary>
    StopEmitting,

    /// <summary>No new particles and the living ones vanish at once.</summary>
    StopEmittingAndClear,
}

public enum ParticleShapeType : byte
{
    /// <summary>A disc (or its rim) in the emitter's x/y plane; particles fly outwards from the centre.</summary>
    Circle,

    /// <summary>A rectangle centred on the emitter; particles fly along the emitter's up (+y).</summary>
    Box,
}

/// <summary>A number picked uniformly between two bounds for each particle (both equal: a constant).</summary>
public readonly struct MinMaxFloat : IEquatable<MinMaxFloat>
{
    public MinMaxFloat(float constant)
    {
        Min = constant;
        Max = constant;
    }

    public MinMaxFloat(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public float Min { get; }

    public float Max { get; }

    public bool IsConstant => Min == Max;

    public float Evaluate(float t) => Min + (Max - Min) * t;

    public static implicit operator MinMaxFloat(float constant) => new(constant);

    public bool Equals(MinMaxFloat other) => Min == other.Min && Max == other.Max;

    public override bool Equals(object? obj) => obj is MinMaxFloat o && Equals(o);

    public override int GetHashCode() => HashCode.Combine(Min, Max);

    public static bool operator ==(MinMaxFloat a, MinMaxFloat b) => a.Equals(b);

    public static bool operator !=(MinMaxFloat a, MinMaxFloat b) => !a.Equals(b);

    public override string ToString() => IsConstant ? Min.ToString(System.Globalization.CultureInfo.InvariantCulture) : FormattableString.Invariant($"{Min}..{Max}");
}

/// <summary>A colour picked for each particle at random between two colours (both equal: a constant).</summary>
public readonly struct MinMaxColor : IEquatable<MinMaxColor>
{
    public MinMaxColor(Color constant)
    {
        Min = constant;
        Max = constant;
    }

    public MinMaxColor(Color min, Color max)
    {
        Min = min;
        Max = max;
    }

    public Color Min { get; }

    public Color Max { get; }

    /// <summary>The constant colour (the first of the two).</summary>
    public Color Color => Min;

    public bool IsConstant => Min.Equals(Max);

    public Color Evaluate(float t) => Color.LerpUnclamped(Min, Max, t);

    public static implicit operator MinMaxColor(Color constant) => new(constant);

    public bool Equals(MinMaxColor other) => Min.Equals(other.Min) && Max.Equals(other.Max);

    public override bool Equals(object? obj) => obj is MinMaxColor o && Equals(o);

    public override int GetHashCode() => HashCode.Combine(Min, Max);

    public static bool operator ==(MinMaxColor a, MinMaxColor b) => a.Equals(b);

    public static bool operator !=(MinMaxColor a, MinMaxColor b) => !a.Equals(b);
}

/// <summary>
/// The system's main settings. Sizes and speeds are in the emitter's units (world units at scale 1), times in
/// seconds, rotations in degrees about the view axis (counter-clockwise).
/// </summary>
public sealed class ParticleMainModule
{
    [SerializeField] private float duration = 5f;
    [SerializeField] private bool loop = true;
    [SerializeField] private bool playOnAwake = true;
    [SerializeField] private float startDelay;
    [SerializeField] private float startLifetimeMin = 5f;
    [SerializeField] private float startLifetimeMax = 5f;
    [SerializeField] private float startSpeedMin = 5f;
    [SerializeField] private float startSpeedMax = 5f;
    [SerializeField] private float startSizeMin = 1f;
    [SerializeField] private float startSizeMax = 1f;
    [SerializeField] private float startRotationMin;
    [SerializeField] private float startRotationMax;
    [SerializeField] private Color startColorMin = Color.White;
    [SerializeField] private Color startColorMax = Color.White;
    [SerializeField] private float gravityModifier;
    [SerializeField] private ParticleSimulationSpace simulationSpace;
    [SerializeField] private int maxParticles = 1000;
    [SerializeField] private ParticleStopAction stopAction;

    /// <summary>Length of one cycle of emission (at least 0.05 s).</summary>
    public float Duration
    {
        get => Math.Max(0.05f, duration);
        set => duration = value;
    }

    public bool Loop
    {
        get => loop;
        set => loop = value;
    }

    /// <summary>Play as soon as the component is enabled (also each time its object is activated again).</summary>
    public bool PlayOnAwake
    {
        get => playOnAwake;
        set => playOnAwake = value;
    }

    /// <summary>Seconds between <see cref="ParticleSystem.Play"/> and the start of emission.</summary>
    public float StartDelay
    {
        get => startDelay;
        set => startDelay = value;
    }

    public MinMaxFloat StartLifetime
    {
        get => new(startLifetimeMin, startLifetimeMax);
        set => (startLifetimeMin, startLifetimeMax) = (value.Min, value.Max);
    }

    public MinMaxFloat StartSpeed
    {
        get => new(startSpeedMin, startSpeedMax);
        set => (startSpeedMin, startSpeedMax) = (value.Min, value.Max);
    }

    public MinMaxFloat StartSize
    {
        get => new(startSizeMin, startSizeMax);
        set => (startSizeMin, startSizeMax) = (value.Min, value.Max);
    }

    public MinMaxFloat StartRotation
    {
        get => new(startRotationMin, startRotationMax);
        set => (startRotationMin, startRotationMax) = (value.Min, value.Max);
    }

    /// <summary>Colour of new particles; particles already alive keep theirs.</summary>
    public MinMaxColor StartColor
    {
        get => new(startColorMin, startColorMax);
        set => (startColorMin, startColorMax) = (value.Min, value.Max);
    }

    /// <summary>Multiple of 9.81 units/s² pulling particles down the world's y axis.</summary>
    public float GravityModifier
    {
        get => gravityModifier;
        set => gravityModifier = value;
    }

    public ParticleSimulationSpace SimulationSpace
    {
        get => simulationSpace;
        set => simulationSpace = value;
    }

    /// <summary>Cap on live particles; emission beyond it is dropped.</summary>
    public int MaxParticles
    {
        get => Math.Max(0, maxParticles);
        set => maxParticles = value;
    }

    public ParticleStopAction StopAction
    {
        get => stopAction;
        set => stopAction = value;
    }
}

/// <summary>One scheduled burst: <see cref="Count"/> particles at <see cref="Time"/>, repeated <see cref="Cycles"/> times.</summary>
public sealed class ParticleBurst
{
    [SerializeField] private float time;
    [SerializeField] private int count = 30;
    [SerializeField] private int cycles = 1;
    [SerializeField] private float interval = 0.01f;

    public ParticleBurst()
    {
    }

    public ParticleBurst(float time, int count, int cycles = 1, float interval = 0.01f)
    {
        this.time = time;
        this.count = count;
        this.cycles = cycles;
        this.interval = interval;
    }

    /// <summary>Seconds into the cycle of the system.</summary>
    public float Time
    {
        get => time;
        set => time = value;
    }

    public int Count
    {
        get => count;
        set => count = value;
    }

    /// <summary>How many times it fires; 0 or less repeats it for as long as the cycle lasts.</summary>
    public int Cycles
    {
        get => cycles;
        set => cycles = value;
    }

    /// <summary>Seconds between repeats.</summary>
    public float Interval
    {
        get => interval;
        set => interval = value;
    }
}

public sealed class ParticleEmissionModule
{
    [SerializeField] private bool enabled = true;
    [SerializeField] private float rateOverTime = 10f;
    [SerializeField] private List<ParticleBurst> bursts = new();

    public bool Enabled
    {
        get => enabled;
        set => enabled = value;
    }

    /// <summary>Particles per second while the system emits (a constant rate).</summary>
    public float RateOverTime
    {
        get => rateOverTime;
        set => rateOverTime = Math.Max(0f, value);
    }

    /// <summary>The bursts; edit the list in place.</summary>
    public List<ParticleBurst> Bursts => bursts ??= new List<ParticleBurst>();

    public void SetBursts(params ParticleBurst[] list)
    {
        Bursts.Clear();
        Bursts.AddRange(list);
    }
}

public sealed class ParticleShapeModule
{
    [SerializeField] private bool enabled = true;
    [SerializeField] private ParticleShapeType shapeType;
    [SerializeField] private float radius = 1f;
    [SerializeField] private float arc = 360f;
    [SerializeField] private bool emitFromEdge;
    [SerializeField] private Vector2 boxSize = Vector2.One;

    /// <summary>Off: every particle starts at the emitter's centre and flies along its up (+y).</summary>
    public bool Enabled
    {
        get => enabled;
        set => enabled = value;
    }

    public ParticleShapeType ShapeType
    {
        get => shapeType;
        set => shapeType = value;
    }

    public float Radius
    {
        get => radius;
        set => radius = value;
    }

    /// <summary>Degrees of the circle used, counter-clockwise from the emitter's +x.</summary>
    public float Arc
    {
        get => arc;
        set => arc = value;
    }

    /// <summary>Emit from the rim only instead of the whole disc.</summary>
    public bool EmitFromEdge
    {
        get => emitFromEdge;
        set => emitFromEdge = value;
    }

    public Vector2 BoxSize
    {
        get => boxSize;
        set => boxSize = value;
    }
}

/// <summary>Particle colour multiplied by a gradient over each particle's life (0 at birth, 1 at death).</summary>
public sealed class ParticleColorOverLifetimeModule
{
    [SerializeField] private bool enabled;
    [SerializeField] private Gradient color = new();

    public bool Enabled
    {
        get => enabled;
        set => enabled = value;
    }

    public Gradient Color
    {
        get => color ??= new Gradient();
        set => color = value ?? new Gradient();
    }
}

/// <summary>Particle size multiplied by a curve over each particle's life.</summary>
public sealed class ParticleSizeOverLifetimeModule
{
    [SerializeField] private bool enabled;
    [SerializeField] private ParticleCurve size = new();

    public bool Enabled
    {
        get => enabled;
        set => enabled = value;
    }

    public ParticleCurve Size
    {
        get => size ??= new ParticleCurve();
        set => size = value ?? new ParticleCurve();
    }
}

/// <summary>Spin of each particle, picked at birth, in degrees per second.</summary>
public sealed class ParticleRotationOverLifetimeModule
{
    [SerializeField] private bool enabled;
    [SerializeField] private float angularVelocityMin = 45f;
    [SerializeField] private float angularVelocityMax = 45f;

    public bool Enabled
    {
        get => enabled;
        set => enabled = value;
    }

    public MinMaxFloat AngularVelocity
    {
        get => new(angularVelocityMin, angularVelocityMax);
        set => (angularVelocityMin, angularVelocityMax) = (value.Min, value.Max);
    }
}
