namespace Roomcraft.Engine;

/// <summary>The engine's frame clock. Read it through the static <see cref="Time"/> facade in game code.</summary>
public sealed class TimeState
{
    /// <summary>Longest frame step the game sees; a long stall does not teleport objects.</summary>
    public const float MaxDeltaTime = 0.1f;

    public const float DefaultFixedDeltaTime = 0.02f;

    internal double CurrentTimeExact;
    internal double UnscaledTimeExact;
    internal double FixedTimeExact;
    private float timeScale = 1f;

    public float DeltaTime { get; internal set; }

    public float UnscaledDeltaTime { get; internal set; }

    public float CurrentTime => (float)CurrentTimeExact;

    public float UnscaledTime => (float)UnscaledTimeExact;

    public float FixedTime => (float)FixedTimeExact;

    public int FrameCount { get; internal set; }

    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = Math.Max(0f, value);
    }

    /// <summary>True while fixed steps run (DeltaTime then reads the fixed step).</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>Target frames per second the backend paces itself to.</summary>
    public int TargetFrameRate { get; set; } = 60;
}

/// <summary>Static access to the running engine's clock (the conventional game-code spelling).</summary>
public static class Time
{
    private static TimeState State => GameEngine.Current.Time;

    /// <summary>Seconds since the last frame, scaled, clamped to 0.1 s; inside FixedUpdate the fixed step.</summary>
    public static float DeltaTime
    {
        get
        {
            // The time scale already sets how many fixed steps run; each one is a whole fixed step of game time.
            var s = State;
            return s.InFixedStep ? s.FixedDeltaTime : s.DeltaTime;
        }
    }

    public static float UnscaledDeltaTime => State.UnscaledDeltaTime;

    /// <summary>Scaled seconds since the engine started.</summary>
    public static float CurrentTime => State.CurrentTime;

    public static float UnscaledTime => State.UnscaledTime;

    public static float RealtimeSinceStartup => State.UnscaledTime;

    public static int FrameCount => State.FrameCount;

    public static float FixedDeltaTime => State.FixedDeltaTime;

    public static float TimeScale
    {
        get => State.TimeScale;
        set => State.TimeScale = value;
    }
}

/// <summary>The wall clock; tests replace it to move "now".</summary>
public interface IClock
{
    DateTime Now { get; }

    DateTime UtcNow { get; }
}

public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new();

    public DateTime Now => DateTime.Now;

    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A clock that stands still until moved.</summary>
public sealed class ManualClock(DateTime start) : IClock
{
    public ManualClock() : this(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local))
    {
    }

    public DateTime Now { get; set; } = start;

    public DateTime UtcNow => Now.ToUniversalTime();

    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>Static access to the running engine's wall clock.</summary>
public static class Clock
{
    public static DateTime Now => GameEngine.Current.Clock.Now;

    public static DateTime UtcNow => GameEngine.Current.Clock.UtcNow;
}
