namespace Roomcraft.Engine;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,

    /// <summary>A bool that stays set until a transition that tests it is taken.</summary>
    Trigger,
}

public enum AnimatorConditionMode
{
    /// <summary>A bool is true, or a trigger is set.</summary>
    If,

    /// <summary>A bool is false, or a trigger is not set.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>How a layer combines with the layers below it.</summary>
public enum AnimatorLayerBlending
{
    /// <summary>Moves each property it animates from the value below towards its own, by the layer's weight.</summary>
    Override,

    /// <summary>Adds, scaled by the layer's weight, how far its clips move from their first frame.</summary>
    Additive,
}

/// <summary>Whether a state loops: as its clip says, or always, or never.</summary>
public enum StateLoopMode
{
    FromClip,
    Loop,
    Once,
}

public sealed class AnimatorParameter
{
    public string name = "";

    public AnimatorParameterType type;

    public float defaultFloat;

    public int defaultInt;

    public bool defaultBool;
}

public sealed class AnimatorCondition
{
    /// <summary>The parameter tested.</summary>
    public string parameter = "";

    public AnimatorConditionMode mode;

    /// <summary>What Greater, Less, Equals and NotEqual compare with (an int parameter compares with its whole part).</summary>
    public float threshold;
}

/// <summary>
/// A move from a state (or from any state) to <see cref="to"/> when all conditions hold and, with
/// <see cref="hasExitTime"/>, the source has reached <see cref="exitTime"/> (normalised: 1 is the end of its clip; below
/// 1 on a looping state, once per loop). <see cref="duration"/> is the cross-fade in seconds; 0 cuts.
/// </summary>
public sealed class AnimatorTransition
{
    public string to = "";

    public List<AnimatorCondition> conditions = new();

    public bool hasExitTime;

    public float exitTime = 1f;

    public float duration;

    /// <summary>For transitions from any state: whether it may restart the state it leads to.</summary>
    public bool canTransitionToSelf = true;
}

public sealed class AnimatorState
{
    public string name = "";

    /// <summary>The clip played; none is an empty state that lasts one second per loop and animates nothing.</summary>
    public AnimationClip? clip;

    public float speed = 1f;

    public StateLoopMode loop = StateLoopMode.FromClip;

    /// <summary>Properties animated elsewhere in the layer but not by this clip go back to their bound values.</summary>
    public bool writeDefaults;

    /// <summary>A float parameter whose value (0..1) gives where in the clip the state starts when it is entered.</summary>
    public string cycleOffsetParameter = "";

    public List<AnimatorTransition> transitions = new();
}

public sealed class AnimatorLayer
{
    public string name = "";

    /// <summary>The layer's weight at start. The first layer always counts with weight 1.</summary>
    public float weight = 1f;

    public AnimatorLayerBlending blending = AnimatorLayerBlending.Override;

    /// <summary>The state the layer starts in; empty for its first state.</summary>
    public string defaultState = "";

    public List<AnimatorState> states = new();

    /// <summary>Transitions tried from whatever state is current, before the state's own.</summary>
    public List<AnimatorTransition> anyStateTransitions = new();
}

/// <summary>
/// An animation state machine, shared by the animators that use it: parameters, and layers of states joined by
/// transitions. A data asset authored as a JSON document in a pack; checked and compiled on first use (a broken
/// reference is logged and left out).
/// </summary>
public sealed class AnimatorController : DataAsset
{
    public List<AnimatorParameter> parameters = new();

    public List<AnimatorLayer> layers = new();

    // The compiled form, built on first use; run-time only.
    private CompiledController? compiled;

    internal CompiledController Compiled => compiled ??= CompiledController.Build(this);

    protected internal override void OnLoaded()
    {
        compiled = CompiledController.Build(this);
    }

    internal string Describe() => string.IsNullOrEmpty(AssetPath) ? (string.IsNullOrEmpty(Name) ? "(unnamed controller)" : Name) : AssetPath;
}

internal readonly struct CompiledCondition(int parameter, AnimatorConditionMode mode, float threshold)
{
    public int Parameter { get; } = parameter;

    public AnimatorConditionMode Mode { get; } = mode;

    public float Threshold { get; } = threshold;
}

internal sealed class CompiledTransition(int destination, CompiledCondition[] conditions, bool hasExitTime, float exitTime, float duration, bool canTransitionToSelf)
{
    public int Destination { get; } = destination;

    public CompiledCondition[] Conditions { get; } = conditions;

    public bool HasExitTime { get; } = hasExitTime;

    public float ExitTime { get; } = exitTime;

    public float Duration { get; } = duration;

    public bool CanTransitionToSelf { get; } = canTransitionToSelf;
}

internal sealed class CompiledState
{
    public required string Name { get; init; }

    public required int ShortHash { get; init; }

    public required int FullHash { get; init; }

    public AnimationClip? Clip { get; init; }

    public float Speed { get; init; }

    public StateLoopMode LoopMode { get; init; }

    // Read from the clip each time: a pack may fill the clip's fields after the controller that refers to it.
    public bool Loop => LoopMode switch { StateLoopMode.Loop => true, StateLoopMode.Once => false, _ => Clip?.IsLooping ?? true };

    public bool PingPong => Loop && Clip?.wrapMode == ClipWrapMode.PingPong;

    public bool WriteDefaults { get; init; }

    public int CycleOffsetParameter { get; init; } = -1;

    public CompiledTransition[] Transitions { get; set; } = [];

    /// <summary>Seconds per loop: the clip's length, or 1 for an empty state or a clip of no length.</summary>
    public float Length => Clip is { } c && c.Length > 0f ? c.Length : 1f;
}

internal sealed class CompiledLayer
{
    public required string Name { get; init; }

    public required float Weight { get; init; }

    public required AnimatorLayerBlending Blending { get; init; }

    public required CompiledState[] States { get; init; }

    public required int DefaultState { get; init; }

    public required CompiledTransition[] AnyState { get; init; }

    /// <summary>States by short-name hash and by "Layer.State" hash.</summary>
    public required Dictionary<int, int> StateByHash { get; init; }

    public int Find(int hash) => StateByHash.TryGetValue(hash, out int i) ? i : -1;
}

internal sealed class CompiledParameter(string name, AnimatorParameterType type, float defaultFloat, int defaultInt, bool defaultBool)
{
    public string Name { get; } = name;

    public int Hash { get; } = Animator.StringToHash(name);

    public AnimatorParameterType Type { get; } = type;

    public float DefaultFloat { get; } = defaultFloat;

    public int DefaultInt { get; } = defaultInt;

    public bool DefaultBool { get; } = defaultBool;
}

/// <summary>A controller with names resolved to indices; problems are logged once, here.</summary>
internal sealed class CompiledController
{
    public required CompiledParameter[] Parameters { get; init; }

    public required Dictionary<int, int> ParameterByHash { get; init; }

    public required CompiledLayer[] Layers { get; init; }

    /// <summary>Every clip of every state, once.</summary>
    public required AnimationClip[] Clips { get; init; }

    public static CompiledController Build(AnimatorController controller)
    {
        string name = controller.Describe();
        var parameters = new List<CompiledParameter>();
        var byHash = new Dictionary<int, int>();
        foreach (var p in controller.parameters ?? new())
        {
            if (p == null || string.IsNullOrEmpty(p.name))
            {
                Log.Warning($"Animator controller '{name}': a parameter has no name; it is ignored.");
                continue;
            }
            var cp = new CompiledParameter(p.name, p.type, p.defaultFloat, p.defaultInt, p.defaultBool);
            if (!byHash.TryAdd(cp.Hash, parameters.Count))
            {
                Log.Warning($"Animator controller '{name}': parameter '{p.name}' is defined twice; the first one is used.");
                continue;
            }
            parameters.Add(cp);
        }

        var layers = new List<CompiledLayer>();
        var clips = new List<AnimationClip>();
        var layerList = controller.layers ?? new();
        for (int li = 0; li < layerList.Count; li++)
        {
            var layer = layerList[li];
            if (layer == null) continue;
            string layerName = string.IsNullOrEmpty(layer.name) ? $"Layer {li}" : layer.name;
            var states = new List<CompiledState>();
            var sources = new List<AnimatorState>();
            var stateByHash = new Dictionary<int, int>();
            foreach (var s in layer.states ?? new())
            {
                if (s == null || string.IsNullOrEmpty(s.name))
                {
                    Log.Warning($"Animator controller '{name}': a state of layer '{layerName}' has no name; it is ignored.");
                    continue;
                }
                int shortHash = Animator.StringToHash(s.name);
                if (stateByHash.ContainsKey(shortHash))
                {
                    Log.Warning($"Animator controller '{name}': layer '{layerName}' has two states named '{s.name}'; the first one is used.");
                    continue;
                }
                int offsetParam = -1;
                if (!string.IsNullOrEmpty(s.cycleOffsetParameter))
                {
                    offsetParam = FindParameter(s.cycleOffsetParameter, AnimatorParameterType.Float, parameters, byHash, name, $"the cycle offset of state '{s.name}'");
                }
                var cs = new CompiledState
                {
                    Name = s.name,
                    ShortHash = shortHash,
                    FullHash = Animator.StringToHash(layerName + "." + s.name),
                    Clip = s.clip,
                    Speed = float.IsFinite(s.speed) ? s.speed : 1f,
                    LoopMode = s.loop,
                    WriteDefaults = s.writeDefaults,
                    CycleOffsetParameter = offsetParam,
                };
                stateByHash[shortHash] = states.Count;
                stateByHash.TryAdd(cs.FullHash, states.Count);
                states.Add(cs);
                sources.Add(s);
                if (s.clip != null && !clips.Contains(s.clip)) clips.Add(s.clip);
            }

            for (int i = 0; i < states.Count; i++)
                states[i].Transitions = Transitions(sources[i].transitions, $"state '{states[i].Name}' of layer '{layerName}'");
            var any = Transitions(layer.anyStateTransitions, $"any state of layer '{layerName}'");

            int defaultState = states.Count > 0 ? 0 : -1;
            if (!string.IsNullOrEmpty(layer.defaultState))
            {
                if (stateByHash.TryGetValue(Animator.StringToHash(layer.defaultState), out int d)) defaultState = d;
                else Log.Warning($"Animator controller '{name}': layer '{layerName}' starts in '{layer.defaultState}', which it does not have; it starts in its first state.");
            }
            layers.Add(new CompiledLayer
            {
                Name = layerName,
                Weight = float.IsFinite(layer.weight) ? Math.Clamp(layer.weight, 0f, 1f) : 1f,
                Blending = layer.blending,
                States = states.ToArray(),
                DefaultState = defaultState,
                AnyState = any,
                StateByHash = stateByHash,
            });

            CompiledTransition[] Transitions(List<AnimatorTransition>? list, string from)
            {
                var result = new List<CompiledTransition>();
                foreach (var t in list ?? new())
                {
                    if (t == null) continue;
                    if (!stateByHash.TryGetValue(Animator.StringToHash(t.to ?? ""), out int dest))
                    {
                        Log.Warning($"Animator controller '{name}': a transition from {from} leads to '{t.to}', which layer '{layerName}' does not have; it is ignored.");
                        continue;
                    }
                    var conditions = new List<CompiledCondition>();
                    bool broken = false;
                    foreach (var c in t.conditions ?? new())
                    {
                        if (c == null) continue;
                        int p = FindParameter(c.parameter, null, parameters, byHash, name, $"a transition from {from} to '{t.to}'");
                        if (p < 0)
                        {
                            broken = true;
                            break;
                        }
                        conditions.Add(new CompiledCondition(p, c.mode, c.threshold));
                    }
                    // A condition on a missing parameter can never hold; so the transition never runs.
                    if (broken) continue;
                    if (!t.hasExitTime && conditions.Count == 0)
                    {
                        Log.Warning($"Animator controller '{name}': the transition from {from} to '{t.to}' has neither conditions nor an exit time; it is ignored.");
                        continue;
                    }
                    float exit = float.IsFinite(t.exitTime) ? Math.Max(0f, t.exitTime) : 1f;
                    float duration = float.IsFinite(t.duration) ? Math.Max(0f, t.duration) : 0f;
                    result.Add(new CompiledTransition(dest, conditions.ToArray(), t.hasExitTime, exit, duration, t.canTransitionToSelf));
                }
                return result.ToArray();
            }
        }
        if (layers.Count == 0) Log.Warning($"Animator controller '{name}' has no layers; it animates nothing.");
        return new CompiledController { Parameters = parameters.ToArray(), ParameterByHash = byHash, Layers = layers.ToArray(), Clips = clips.ToArray() };
    }

    private static int FindParameter(string? parameter, AnimatorParameterType? expected, List<CompiledParameter> parameters, Dictionary<int, int> byHash, string controller, string where)
    {
        if (string.IsNullOrEmpty(parameter) || !byHash.TryGetValue(Animator.StringToHash(parameter), out int index))
        {
            Log.Warning($"Animator controller '{controller}': {where} uses parameter '{parameter}', which is not defined; it is ignored.");
            return -1;
        }
        if (expected is { } type && parameters[index].Type != type)
        {
            Log.Warning($"Animator controller '{controller}': {where} uses parameter '{parameter}' as a {type}, but it is a {parameters[index].Type}; it is ignored.");
            return -1;
        }
        return index;
    }
}
