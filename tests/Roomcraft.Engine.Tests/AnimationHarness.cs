/*
 * Gives the animation tests an engine they step by hand, and short builders for the clips and
 * controllers it plays. A test makes one harness, nests the Anim builders into a controller, calls
 * Step or StepSeconds, then reads Log or Warnings. Each frame is worth exactly 1/60 s, so expected
 * results can be worked out in whole frames: StepSeconds(0.5f) runs 30 of them.
 */
namespace Roomcraft.Engine.Tests;

/// <summary>A headless engine on a fixed 60 Hz step, with its log captured; for the animation and message tests.</summary>
internal sealed class AnimationHarness : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly ScratchFolder folder = new();

    public AnimationHarness()
    {
        Engine = new GameEngine(new EngineOptions { DataFolder = folder.Path, LogToConsole = false, LogToFile = false, LogLevel = LogLevel.Debug });
        // Property initialisers run before the constructor body, so Log already exists when it is
        // attached here.
        Engine.Logger.AddSink(Log);
    }

    public GameEngine Engine { get; }

    public MemoryLogSink Log { get; } = new();

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Step(Frame);
    }

    /// <summary>Steps until <paramref name="seconds"/> of game time have passed (rounded to whole frames).</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Frame));

    /// <summary>
    /// Takes errors as well as warnings, so an empty result means that nothing at either level was
    /// logged.
    /// </summary>
    public string[] Warnings() => Log.Entries.Where(static e => e.Level >= LogLevel.Warning).Select(static e => e.Message).ToArray();

    public void Dispose()
    {
        // The engine goes first because the folder holds its data and must outlast it.
        Engine.Dispose();
        folder.Dispose();
    }
}

/// <summary>Small builders for clips and controllers made in code.</summary>
internal static class Anim
{
    public static AnimationTrack Track(string path, string property, AnimationCurve curve) => new() { path = path, property = property, curve = curve };

    /// <summary>
    /// A call with exactly one curve binds to the overload above and fills curve; this one fills
    /// curves, for several or none.
    /// </summary>
    public static AnimationTrack Track(string path, string property, params AnimationCurve?[] curves) => new() { path = path, property = property, curves = curves.ToList() };

    public static AnimationClip Clip(string name, float length, ClipWrapMode wrap, params AnimationTrack[] tracks) =>
        new() { Name = name, length = length, wrapMode = wrap, tracks = tracks.ToList() };

    /// <summary>A track holding one value for the whole clip.</summary>
    public static AnimationTrack Hold(string path, string property, float value) => Track(path, property, AnimationCurve.Constant(0f, 1f, value));

    public static AnimatorState State(string name, AnimationClip? clip, params AnimatorTransition[] transitions) =>
        new() { name = name, clip = clip, transitions = transitions.ToList() };

    public static AnimatorTransition To(string state, params AnimatorCondition[] conditions) => new() { to = state, conditions = conditions.ToList() };

    public static AnimatorCondition When(string parameter, AnimatorConditionMode mode = AnimatorConditionMode.If, float threshold = 0f) =>
        new() { parameter = parameter, mode = mode, threshold = threshold };

    public static AnimatorParameter Param(string name, AnimatorParameterType type) => new() { name = name, type = type };

    /// <summary>
    /// Leaves defaultState unset; tests built this way expect to start in the first state listed.
    /// </summary>
    public static AnimatorLayer Layer(string name, params AnimatorState[] states) => new() { name = name, states = states.ToList() };

    public static AnimatorController Controller(AnimatorParameter[] parameters, params AnimatorLayer[] layers) =>
        new() { Name = "Test controller", parameters = parameters.ToList(), layers = layers.ToList() };
}
