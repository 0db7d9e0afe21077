/*
 * Turns an animator controller into property values, sprites and event messages, once per frame.
 * Work is built lazily in two stages: EnsureRuntime compiles the controller and creates parameter
 * and layer state, and EnsureBound maps clips to scene properties and sizes the blending buffers.
 * Public calls need only the first stage, so states can be played and parameters set before
 * anything is bound. StepFrame then runs in a fixed order: StepLayer moves time, picks transitions
 * and queues events; Evaluate blends the layers and writes the outcome; FireEvents sends the
 * queue. Parameters, layer states and scratch arrays are shared by these steps and addressed by
 * compiled index, so they must be rebuilt together.
 */
namespace Roomcraft.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object's tree. Each frame, in the animation phase: every layer
/// advances its state (and a cross-fade in progress), takes the first transition whose conditions hold (transitions
/// from any state first), and the layers' clips are blended, first layer first, each later one moving the properties
/// it animates from the result below by its weight (override) or adding to it (additive). Then the animation events
/// that playback passed are sent, in order, to the components of this object.
/// <para>
/// Properties are bound to the objects below when the animator first steps (and again after <see cref="Rebind"/>).
/// Disabling the animator, or deactivating its object, pauses it; when it is enabled again it starts over from its
/// default states with its parameters at their defaults.
/// </para>
/// </summary>
public sealed class Animator : Behaviour
{
    [SerializeField] private AnimatorController? controller;
    [SerializeField] private float speed = 1f;

    /// <summary>
    /// The controller that compiled, layers and the parameter arrays were built for. EnsureRuntime
    /// compares it with the current controller and rebuilds all of them on a mismatch.
    /// </summary>
    private AnimatorController? runtimeFor;
    private CompiledController? compiled;
    private LayerState[] layers = [];
    /// <summary>
    /// The three parameter arrays each have one slot per parameter of any type, so a single
    /// compiled index is valid in all of them. Triggers live in bools.
    /// </summary>
    private float[] floats = [];
    private int[] ints = [];
    private bool[] bools = [];
    /// <summary>
    /// Set by OnDisable and consumed by the next OnEnable, so the first enable keeps states and
    /// parameters that were set beforehand.
    /// </summary>
    private bool resetOnEnable;
    private HashSet<string>? warned;

    /// <summary>
    /// Null means not bound; StepFrame binds again through EnsureBound before it uses any index
    /// below.
    /// </summary>
    private AnimationBindings? bindings;
    /// <summary>
    /// Indexed by layer, then state. An entry is null when the state had no live clip at binding
    /// time.
    /// </summary>
    private ClipMap?[][] stateMaps = [];
    /// <summary>
    /// For each layer, the union of the channels its states animate. Contribute uses it to find
    /// those that a given state leaves out and must fill with defaults.
    /// </summary>
    private int[][] layerChannels = [];
    private int[][] layerSprites = [];

    // Blending scratch, sized when bound.
    private float[] result = [];
    private bool[] touched = [];
    /// <summary>
    /// The running sums for the layer being blended. They must be zero when a layer starts, because
    /// Contribute only adds to them; Evaluate clears each used entry after mixing it.
    /// </summary>
    private float[] acc = [];
    private float[] weightSum = [];
    private float[] referenceSum = [];
    /// <summary>
    /// The first markCount entries list the channels touched by the current layer, so mixing and
    /// clearing visit those instead of the whole array.
    /// </summary>
    private int[] marks = [];
    private int markCount;
    /// <summary>
    /// Stamps replace clearing: an entry counts as set only when it equals the current counter.
    /// markStamp is compared with layerStamp, seenStamp with contributionStamp.
    /// </summary>
    private int[] markStamp = [];
    private int[] seenStamp = [];
    private Sprite?[] spriteResult = [];
    private bool[] spriteTouched = [];
    private Sprite?[] spriteBest = [];
    private float[] spriteBestWeight = [];
    private int[] spriteMarks = [];
    private int spriteMarkCount;
    private int[] spriteMarkStamp = [];
    private int[] spriteSeenStamp = [];
    /// <summary>
    /// Raised before each layer is blended, so the first value used is 1 and never matches the
    /// zeros of a newly allocated stamp array.
    /// </summary>
    private int layerStamp;
    private int contributionStamp;

    /// <summary>
    /// Events wait here until all layers have stepped and the blended values are written.
    /// FireEvents swaps this list with firing, which avoids a new list each frame.
    /// </summary>
    private List<(AnimationEvent Event, AnimationClip Clip)> pending = new();
    private List<(AnimationEvent Event, AnimationClip Clip)> firing = new();

    private sealed class LayerState
    {
        public float Weight;
        /// <summary>
        /// Index into the compiled layer's states; −1 means no state, and such a layer neither
        /// steps nor blends.
        /// </summary>
        public int Current = -1;
        /// <summary>
        /// Position in state seconds, not wrapped at the loop's end: 5 in a looping state of length
        /// 2 is half-way through the third pass. Exit times and events rely on the whole passes
        /// being kept.
        /// </summary>
        public double Time;
        /// <summary>
        /// True from entry until the first advance, so that events lying exactly on the starting
        /// point are counted once.
        /// </summary>
        public bool Fresh;
        /// <summary>
        /// The state being faded to, or −1 when no fade runs. The fade fields below have meaning
        /// only while this is 0 or more.
        /// </summary>
        public int Next = -1;
        public double NextTime;
        public bool NextFresh;
        public float FadeElapsed;
        public float FadeDuration;
    }

    /// <summary>The state machine played. Setting another starts it over (bound again on the next step).</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (ReferenceEquals(controller, value)) return;
            controller = value;
            // Dropping the references is enough here: the next EnsureRuntime finds the mismatch
            // and rebuilds, and the next step binds again.
            runtimeFor = null;
            compiled = null;
            bindings = null;
        }
    }

    /// <summary>Multiplies the playback speed of every layer (transitions included).</summary>
    public float Speed
    {
        get => speed;
        // Zero and negative speeds are accepted: zero holds time still while transitions are still
        // tested, and a negative one plays backwards. NaN and infinities become 1, as they would
        // spoil every stored time.
        set => speed = float.IsFinite(value) ? value : 1f;
    }

    /// <summary>Any stable 32-bit hash of a name (FNV-1a over its UTF-16 code units); names are case-sensitive.</summary>
    public static int StringToHash(string name)
    {
        if (string.IsNullOrEmpty(name)) return 0;
        uint hash = 2166136261;
        foreach (char c in name)
        {
            // The whole 16-bit code unit goes in at once, not byte by byte. For ASCII names this
            // gives the same number as FNV-1a over UTF-8 bytes; for other names it does not.
            hash ^= c;
            hash *= 16777619;
        }
        // 0 stands for "no state"; keep it free.
        return hash == 0 ? 1 : unchecked((int)hash);
    }

    // ---- life cycle -----------------------------------------------------------------------------------------------

    protected internal override void OnEnable()
    {
        // The reset comes before joining the system, so the first step after enabling already
        // starts from the default states.
        if (resetOnEnable && EnsureRuntime()) ResetStatesAndParameters();
        resetOnEnable = false;
        GameEngine.Current.Service<AnimationSystem>().Add(this);
    }

    protected internal override void OnDisable()
    {
        resetOnEnable = true;
        // Tolerates a missing engine or service, unlike OnEnable, because disabling can also
        // happen when there is no current engine.
        GameEngine.CurrentOrNull?.TryGetService<AnimationSystem>()?.Remove(this);
    }

    // ---- playing states -------------------------------------------------------------------------------------------

    /// <summary>
    /// Cuts to a state. <paramref name="layer"/> −1 takes the first layer that has it. With
    /// <paramref name="normalizedTime"/> left out, a state that is already playing goes on undisturbed and another one
    /// starts from its beginning; otherwise the state starts at that point (0 is its beginning, 0.5 half-way).
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) => Play(StringToHash(stateName), layer, normalizedTime, stateName);

    /// <inheritdoc cref="Play(string, int, float)"/>
    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity) => Play(stateNameHash, layer, normalizedTime, null);

    /// <summary>
    /// Shared by both overloads; name serves only the warning text. Negative infinity marks a start
    /// time that was left out, while NaN and positive infinity count as a given time and become 0.
    /// </summary>
    private void Play(int hash, int layer, float normalizedTime, string? name)
    {
        if (!FindState(hash, layer, name, "Play", out int li, out int si)) return;
        var l = layers[li];
        if (float.IsNegativeInfinity(normalizedTime))
        {
            if (l.Current == si && l.Next < 0) return;
            // With the start time left out, playing the state being faded to ends the fade and
            // keeps the position it has reached. Fading from 2 to 5, Play of 5 lands here, while
            // Play of 2 goes on to Enter, which restarts 2 and drops the fade.
            if (l.Next == si)
            {
                FinishFade(l);
                return;
            }
            normalizedTime = 0f;
        }
        Enter(l, compiled!.Layers[li], si, float.IsFinite(normalizedTime) ? normalizedTime : 0f);
    }

    /// <summary>
    /// Cross-fades to a state over <paramref name="duration"/> seconds (0 cuts, like <see cref="Play(string, int, float)"/>).
    /// A fade already running completes at once. <paramref name="normalizedTime"/> is where the new state starts; left
    /// out, a state that is already playing goes on undisturbed and another one starts from its beginning.
    /// </summary>
    public void CrossFade(string stateName, float duration, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        CrossFade(StringToHash(stateName), duration, layer, normalizedTime, stateName);

    /// <inheritdoc cref="CrossFade(string, float, int, float)"/>
    public void CrossFade(int stateNameHash, float duration, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        CrossFade(stateNameHash, duration, layer, normalizedTime, null);

    private void CrossFade(int hash, float duration, int layer, float normalizedTime, string? name)
    {
        // Written as a negated comparison so that NaN also lands here, along with zero, negative
        // and infinite durations; all of them cut.
        if (!(duration > 0f) || !float.IsFinite(duration))
        {
            Play(hash, layer, normalizedTime, name);
            return;
        }
        if (!FindState(hash, layer, name, "CrossFade", out int li, out int si)) return;
        var l = layers[li];
        if (float.IsNegativeInfinity(normalizedTime))
        {
            if (l.Current == si && l.Next < 0) return;
            normalizedTime = 0f;
        }
        // A layer holds two states at most, so the running fade must end before Next is
        // overwritten. Fading from 2 to 5, a cross-fade to 7 makes 5 current at its own position
        // and then fades from 5 to 7.
        if (l.Next >= 0) FinishFade(l);
        var state = compiled!.Layers[li].States[si];
        l.Next = si;
        // Normalised time becomes state seconds: 0.5 in a state of length 2 starts at 1.
        l.NextTime = (float.IsFinite(normalizedTime) ? normalizedTime : 0f) * state.Length;
        l.NextFresh = true;
        l.FadeElapsed = 0f;
        l.FadeDuration = duration;
    }

    /// <summary>
    /// Resolves a hash to a layer and a state index. A negative layer searches from the first layer
    /// up and takes the first match. On false the out values must not be used, since stateIndex
    /// holds whatever the last search returned.
    /// </summary>
    private bool FindState(int hash, int layer, string? name, string caller, out int layerIndex, out int stateIndex)
    {
        layerIndex = stateIndex = -1;
        if (!EnsureRuntime())
        {
            WarnOnce($"nocontroller:{caller}", $"Animator on '{Name}': {caller}({name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)}) without a controller is ignored.");
            return false;
        }
        var all = compiled!.Layers;
        if (layer >= 0)
        {
            if (layer < all.Length && (stateIndex = all[layer].Find(hash)) >= 0)
            {
                layerIndex = layer;
                return true;
            }
        }
        else
        {
            for (int i = 0; i < all.Length; i++)
            {
                if ((stateIndex = all[i].Find(hash)) < 0) continue;
                layerIndex = i;
                return true;
            }
        }
        string what = name != null ? $"'{name}'" : $"with hash {hash}";
        // The key holds the layer and hash but not the caller, so Play and CrossFade for the same
        // missing state give one warning between them.
        WarnOnce($"state:{layer}:{hash}", layer >= 0
            ? $"Animator on '{Name}': {caller}: layer {layer} of '{controller!.Describe()}' has no state {what}."
            : $"Animator on '{Name}': {caller}: '{controller!.Describe()}' has no state {what}.");
        return false;
    }

    /// <summary>
    /// Like the other queries, this builds the run-time state on demand, so it answers before the
    /// first step too; without a live controller or with a bad index it is false.
    /// </summary>
    public bool IsInTransition(int layer) => EnsureRuntime() && layer >= 0 && layer < layers.Length && layers[layer].Next >= 0;

    public bool HasState(int layer, int stateId) => EnsureRuntime() && layer >= 0 && layer < layers.Length && compiled!.Layers[layer].Find(stateId) >= 0;

    /// <summary>The state a layer is in (the one it leaves while cross-fading).</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if (!EnsureRuntime() || layer < 0 || layer >= layers.Length) return default;
        var l = layers[layer];
        if (l.Current < 0) return default;
        var s = compiled!.Layers[layer].States[l.Current];
        // Seconds one pass takes at the state's own speed, with the animator's speed left out:
        // length 2 at speed −0.5 gives 4. A speed of 0 would divide by zero, so the plain length
        // is reported.
        float length = s.Speed != 0f ? s.Length / Math.Abs(s.Speed) : s.Length;
        // The normalised time is not wrapped: 3 seconds into a loop of length 2 gives 1.5.
        return new AnimatorStateInfo(s.ShortHash, s.FullHash, (float)(l.Time / s.Length), length, s.Loop, s.Speed);
    }

    // ---- layers ---------------------------------------------------------------------------------------------------

    public int GetLayerIndex(string layerName)
    {
        if (!EnsureRuntime()) return -1;
        var all = compiled!.Layers;
        for (int i = 0; i < all.Length; i++)
            if (all[i].Name == layerName) return i;
        return -1;
    }

    /// <summary>Sets a layer's weight, clamped to 0..1. The first layer always blends with weight 1.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (!EnsureRuntime() || layer < 0 || layer >= layers.Length)
        {
            WarnOnce($"layer:{layer}", $"Animator on '{Name}': there is no layer {layer}; its weight cannot be set.");
            return;
        }
        // A NaN or infinite weight becomes 0, which hides the layer. For layer 0 the value is
        // stored and returned by GetLayerWeight, but stepping and blending use 1.
        layers[layer].Weight = float.IsFinite(weight) ? Math.Clamp(weight, 0f, 1f) : 0f;
    }

    public float GetLayerWeight(int layer) => EnsureRuntime() && layer >= 0 && layer < layers.Length ? layers[layer].Weight : 0f;

    // ---- parameters -----------------------------------------------------------------------------------------------

    public void SetTrigger(string name) => SetFlag(StringToHash(name), name, true, trigger: true);

    public void SetTrigger(int id) => SetFlag(id, null, true, trigger: true);

    public void ResetTrigger(string name) => SetFlag(StringToHash(name), name, false, trigger: true);

    public void ResetTrigger(int id) => SetFlag(id, null, false, trigger: true);

    public void SetBool(string name, bool value) => SetFlag(StringToHash(name), name, value, trigger: false);

    public void SetBool(int id, bool value) => SetFlag(id, null, value, trigger: false);

    public bool GetBool(string name) => GetFlag(StringToHash(name), name);

    public bool GetBool(int id) => GetFlag(id, null);

    public void SetFloat(string name, float value) => SetNumber(StringToHash(name), name, value, AnimatorParameterType.Float);

    public void SetFloat(int id, float value) => SetNumber(id, null, value, AnimatorParameterType.Float);

    public float GetFloat(string name) => GetNumber(StringToHash(name), name, AnimatorParameterType.Float);

    public float GetFloat(int id) => GetNumber(id, null, AnimatorParameterType.Float);

    public void SetInteger(string name, int value) => SetNumber(StringToHash(name), name, value, AnimatorParameterType.Int);

    public void SetInteger(int id, int value) => SetNumber(id, null, value, AnimatorParameterType.Int);

    public int GetInteger(string name) => (int)GetNumber(StringToHash(name), name, AnimatorParameterType.Int);

    public int GetInteger(int id) => (int)GetNumber(id, null, AnimatorParameterType.Int);

    /// <summary>
    /// Looks a parameter up by hash and checks its type, giving its index or −1 after a warning.
    /// Callers treat −1 as a no-op or a zero result, so a misspelt name does not throw.
    /// </summary>
    private int Parameter(int hash, string? name, AnimatorParameterType want, bool orTrigger, bool orBool = false)
    {
        if (!EnsureRuntime()) return -1;
        if (!compiled!.ParameterByHash.TryGetValue(hash, out int index))
        {
            string shown = name ?? $"with hash {hash}";
            WarnOnce($"param:{hash}", $"Animator on '{Name}': parameter '{shown}' does not exist in '{controller!.Describe()}'.");
            return -1;
        }
        var type = compiled.Parameters[index].Type;
        if (type == want || (orTrigger && type == AnimatorParameterType.Trigger) || (orBool && type == AnimatorParameterType.Bool)) return index;
        // The wanted type is part of the key, so asking for the same parameter as two wrong types
        // warns twice.
        WarnOnce($"paramtype:{hash}:{want}", $"Animator on '{Name}': parameter '{compiled.Parameters[index].Name}' is a {type}, not a {want}.");
        return -1;
    }

    private void SetFlag(int hash, string? name, bool value, bool trigger)
    {
        // The type must match exactly here: SetBool on a trigger warns and changes nothing,
        // although GetBool may read one.
        int i = trigger ? Parameter(hash, name, AnimatorParameterType.Trigger, false) : Parameter(hash, name, AnimatorParameterType.Bool, false);
        if (i >= 0) bools[i] = value;
    }

    private bool GetFlag(int hash, string? name)
    {
        int i = Parameter(hash, name, AnimatorParameterType.Bool, orTrigger: true);
        return i >= 0 && bools[i];
    }

    private void SetNumber(int hash, string? name, float value, AnimatorParameterType type)
    {
        // Int and Float are not interchangeable: SetFloat on an Int parameter warns and leaves it
        // as it was.
        int i = Parameter(hash, name, type, false);
        if (i < 0) return;
        if (type == AnimatorParameterType.Int) ints[i] = (int)value;
        else floats[i] = value;
    }

    private float GetNumber(int hash, string? name, AnimatorParameterType type)
    {
        int i = Parameter(hash, name, type, false);
        if (i < 0) return 0f;
        return type == AnimatorParameterType.Int ? ints[i] : floats[i];
    }

    // ---- binding --------------------------------------------------------------------------------------------------

    /// <summary>
    /// Puts the animated properties back to their bound values, binds them again to the objects now below (after
    /// children were added, removed or renamed), and starts over from the default states and parameter values.
    /// </summary>
    public void Rebind()
    {
        // Must come before the bindings are dropped, since they hold the bound values. Otherwise
        // the next binding would meet the properties in their animated state. The new binding
        // itself waits for the next step.
        bindings?.RestoreDefaults();
        bindings = null;
        if (EnsureRuntime()) ResetStatesAndParameters();
    }

    /// <summary>
    /// The gate in front of everything that needs compiled data. It returns true at once when the
    /// run-time state fits the controller, builds it when it does not, and returns false for a
    /// missing or dead controller.
    /// </summary>
    private bool EnsureRuntime()
    {
        if (controller is null || !controller.IsAlive) return false;
        if (ReferenceEquals(runtimeFor, controller) && compiled != null) return true;
        compiled = controller.Compiled;
        runtimeFor = controller;
        int n = compiled.Parameters.Length;
        floats = new float[n];
        ints = new int[n];
        bools = new bool[n];
        layers = new LayerState[compiled.Layers.Length];
        for (int i = 0; i < layers.Length; i++) layers[i] = new LayerState();
        // Has to follow the allocations above, because it fills those arrays and enters the
        // default states through the new layer objects.
        ResetStatesAndParameters();
        // The maps and channel lists are laid out by the previous controller's layers and states,
        // so they cannot outlive it.
        bindings = null;
        return true;
    }

    /// <summary>
    /// Parameters are reset before layers on purpose: entering a default state reads its cycle
    /// offset from floats. Expects compiled, layers and the arrays to match one another.
    /// </summary>
    private void ResetStatesAndParameters()
    {
        var c = compiled!;
        for (int i = 0; i < c.Parameters.Length; i++)
        {
            var p = c.Parameters[i];
            floats[i] = p.DefaultFloat;
            ints[i] = p.DefaultInt;
            // Triggers start unset whatever their DefaultBool says; only Bool parameters take it.
            bools[i] = p.Type == AnimatorParameterType.Bool && p.DefaultBool;
        }
        for (int i = 0; i < layers.Length; i++)
        {
            var l = layers[i];
            var cl = c.Layers[i];
            l.Weight = cl.Weight;
            l.Next = -1;
            l.Current = -1;
            // A layer without a default state stays at −1 and does nothing until Play or CrossFade
            // gives it one.
            if (cl.DefaultState >= 0) Enter(l, cl, cl.DefaultState, CycleOffset(cl.States[cl.DefaultState]));
        }
    }

    /// <summary>
    /// Builds the clip maps and buffers once, until bindings is cleared. Expects EnsureRuntime to
    /// have succeeded.
    /// </summary>
    private void EnsureBound()
    {
        if (bindings != null) return;
        var c = compiled!;
        var b = new AnimationBindings(SceneObject, $"Animator on '{Name}'");
        stateMaps = new ClipMap?[c.Layers.Length][];
        layerChannels = new int[c.Layers.Length][];
        layerSprites = new int[c.Layers.Length][];
        for (int li = 0; li < c.Layers.Length; li++)
        {
            var states = c.Layers[li].States;
            var maps = new ClipMap?[states.Length];
            var channels = new SortedSet<int>();
            var sprites = new SortedSet<int>();
            for (int si = 0; si < states.Length; si++)
            {
                // A state without a live clip keeps a null map. It can still be played, and then
                // contributes nothing but defaults.
                if (states[si].Clip is not { } clip || !clip.IsAlive) continue;
                var map = b.Map(clip);
                maps[si] = map;
                // A negative entry is a clip channel with no bound target; it is left out here and
                // skipped again when blending.
                foreach (int ch in map.ChannelOf)
                    if (ch >= 0) channels.Add(ch);
                foreach (int s in map.SpriteOf)
                    if (s >= 0) sprites.Add(s);
            }
            stateMaps[li] = maps;
            layerChannels[li] = channels.ToArray();
            layerSprites[li] = sprites.ToArray();
        }
        // Counted after every clip is mapped, so the buffers cover each index handed out above.
        int nc = b.Channels.Count, ns = b.Sprites.Count;
        result = new float[nc];
        touched = new bool[nc];
        acc = new float[nc];
        weightSum = new float[nc];
        referenceSum = new float[nc];
        marks = new int[nc];
        markStamp = new int[nc];
        seenStamp = new int[nc];
        spriteResult = new Sprite?[ns];
        spriteTouched = new bool[ns];
        spriteBest = new Sprite?[ns];
        spriteBestWeight = new float[ns];
        spriteMarks = new int[ns];
        spriteMarkStamp = new int[ns];
        spriteSeenStamp = new int[ns];
        // Assigned last, so an exception while mapping leaves the animator unbound and the next
        // step tries again.
        bindings = b;
    }

    // ---- stepping -------------------------------------------------------------------------------------------------

    internal void StepFrame(float deltaTime)
    {
        if (!EnsureRuntime()) return;
        EnsureBound();
        // The animator's speed is applied here once; each state's own speed comes on top in
        // Advance.
        double dt = (double)deltaTime * speed;
        var c = compiled!;
        // Every layer steps before anything is blended or sent, so event receivers run after this
        // frame's values are written.
        for (int i = 0; i < layers.Length; i++) StepLayer(layers[i], c.Layers[i], i == 0 ? 1f : layers[i].Weight, dt);
        Evaluate();
        FireEvents();
    }

    private void StepLayer(LayerState l, CompiledLayer cl, float weight, double dt)
    {
        if (l.Current < 0) return;
        // A layer with weight 0 still keeps time and takes transitions, but queues no events.
        bool events = weight > 0f;
        // No transition is tested during a fade, nor in the frame that ends it. With a duration of
        // 0.25 and steps of 0.1, the fade ends on the third step and transitions are tested from
        // the fourth.
        if (l.Next >= 0)
        {
            Advance(cl.States[l.Current], ref l.Time, ref l.Fresh, dt, events);
            Advance(cl.States[l.Next], ref l.NextTime, ref l.NextFresh, dt, events);
            // The absolute value lets a fade finish during backwards playback too. Only the
            // animator's speed scales it, not the speeds of the two states.
            l.FadeElapsed += (float)Math.Abs(dt);
            if (l.FadeElapsed >= l.FadeDuration) FinishFade(l);
            return;
        }
        var state = cl.States[l.Current];
        // Saved first because Advance overwrites l.Time, and exit times need both ends of the
        // step.
        double before = l.Time;
        Advance(state, ref l.Time, ref l.Fresh, dt, events);
        double from = before / state.Length, to = l.Time / state.Length;
        foreach (var t in cl.AnyState)
        {
            if (!t.CanTransitionToSelf && t.Destination == l.Current) continue;
            if (!Passes(t, state, from, to)) continue;
            // At most one transition is taken per layer and frame, the first that passes. Its
            // destination starts to advance on the next step, as this frame's time has been spent
            // already.
            Take(l, cl, t);
            return;
        }
        foreach (var t in state.Transitions)
        {
            if (!Passes(t, state, from, to)) continue;
            Take(l, cl, t);
            return;
        }
    }

    /// <summary>
    /// Moves one state's time and queues the events passed. Fresh is cleared even when events are
    /// off, so a state entered on a hidden layer does not send its starting events later.
    /// </summary>
    private void Advance(CompiledState state, ref double time, ref bool fresh, double dt, bool events)
    {
        double from = time, to = time + dt * state.Speed;
        if (events && state.Clip is { } clip && clip.IsAlive) CollectEvents(state, clip, from, to, fresh);
        time = to;
        fresh = false;
    }

    /// <summary>
    /// The exit time and all conditions must hold together. A transition with neither passes on the
    /// first step that tests it.
    /// </summary>
    private bool Passes(CompiledTransition t, CompiledState state, double from, double to)
    {
        if (t.HasExitTime && !ExitReached(t.ExitTime, from, to, state.Loop)) return false;
        foreach (var c in t.Conditions)
            if (!Holds(c)) return false;
        return true;
    }

    /// <summary>
    /// From a looping state an exit time below 1 opens once per loop, from that point to the loop's end (and in a
    /// frame that steps over it); otherwise it opens once the normalised time reaches it and stays open.
    /// </summary>
    private static bool ExitReached(float exit, double from, double to, bool loop)
    {
        // In a loop an exit of 1 or more counts whole passes: 1.5 opens half-way through the
        // second pass.
        if (!loop || exit >= 1f) return to >= exit;
        if (to - Math.Floor(to) >= exit) return true;
        // Finds the first exit point after from, for a step that jumps past the loop's end. With
        // exit 0.9, going from 0.8 to 1.1 gives 0.9, which was passed, so it opens; going from 1.0
        // to 1.3 gives 1.9, so it stays shut.
        double next = Math.Floor(from - exit) + 1.0 + exit;
        return next <= to;
    }

    private bool Holds(CompiledCondition c)
    {
        int i = c.Parameter;
        var type = compiled!.Parameters[i].Type;
        // Every type is read as a float, flags as 1 or 0, so one set of comparisons serves them
        // all.
        float value = type switch
        {
            AnimatorParameterType.Float => floats[i],
            AnimatorParameterType.Int => ints[i],
            _ => bools[i] ? 1f : 0f,
        };
        return c.Mode switch
        {
            AnimatorConditionMode.If => value != 0f,
            AnimatorConditionMode.IfNot => value == 0f,
            AnimatorConditionMode.Greater => value > c.Threshold,
            AnimatorConditionMode.Less => value < c.Threshold,
            AnimatorConditionMode.Equals => value == c.Threshold,
            AnimatorConditionMode.NotEqual => value != c.Threshold,
            _ => false,
        };
    }

    /// <summary>
    /// Starts a transition that has passed. Only triggers named in its own conditions are cleared;
    /// one tested by a transition that failed stays set for later frames.
    /// </summary>
    private void Take(LayerState l, CompiledLayer cl, CompiledTransition t)
    {
        // A trigger is spent by the transition that tested it.
        foreach (var c in t.Conditions)
            if (compiled!.Parameters[c.Parameter].Type == AnimatorParameterType.Trigger) bools[c.Parameter] = false;
        var dest = cl.States[t.Destination];
        float start = CycleOffset(dest);
        // Without a duration the layer cuts, so Next is never set for a fade of no length.
        if (t.Duration <= 0f)
        {
            Enter(l, cl, t.Destination, start);
            return;
        }
        l.Next = t.Destination;
        l.NextTime = start * dest.Length;
        l.NextFresh = true;
        l.FadeElapsed = 0f;
        l.FadeDuration = t.Duration;
    }

    /// <summary>
    /// Makes a state current at once and cancels a running fade. Fresh is set so events at the
    /// starting point can fire.
    /// </summary>
    private static void Enter(LayerState l, CompiledLayer cl, int state, float normalizedTime)
    {
        l.Current = state;
        l.Time = normalizedTime * cl.States[state].Length;
        l.Fresh = true;
        l.Next = -1;
    }

    /// <summary>
    /// Promotes the fade's target with its time and Fresh flag, so its motion goes on without a
    /// jump and its entry events are not repeated. Call it only while Next is 0 or more.
    /// </summary>
    private static void FinishFade(LayerState l)
    {
        l.Current = l.Next;
        l.Time = l.NextTime;
        l.Fresh = l.NextFresh;
        l.Next = -1;
    }

    /// <summary>
    /// Gives a start in normalised time: 0.25 in a state of length 2 starts at 0.5 seconds. No
    /// parameter, or a value that is not finite, means 0.
    /// </summary>
    private float CycleOffset(CompiledState state)
    {
        int p = state.CycleOffsetParameter;
        return p >= 0 && float.IsFinite(floats[p]) ? floats[p] : 0f;
    }

    // ---- events ---------------------------------------------------------------------------------------------------

    /// <summary>
    /// Queues the events whose time playback passed going from <paramref name="from"/> to <paramref name="to"/> (state
    /// seconds). A state just entered includes its starting point, so events at 0 fire on entry.
    /// </summary>
    private void CollectEvents(CompiledState state, AnimationClip clip, double from, double to, bool fresh)
    {
        var events = clip.Compiled.Events;
        if (events.Length == 0) return;
        bool reverse = to < from;
        double lo = reverse ? to : from, hi = reverse ? from : to;
        // Marks where this call's events begin, so that the reversal below leaves those queued by
        // other states alone.
        int first = pending.Count;
        if (!state.Loop)
        {
            foreach (var e in events) Consider(e, e.time);
        }
        else
        {
            double length = state.Length;
            // Numbers the passes touched by the step. Floor, not truncation, keeps negative times
            // right: −0.5 in a loop of 2 is pass −1.
            long k0 = (long)Math.Floor(lo / length), k1 = (long)Math.Floor(hi / length);
            // A tiny clip played for a long frame would queue thousands: keep the last few loops.
            if (k1 - k0 > 16) k0 = k1 - 16;
            // Both end passes are included and Consider drops what lies outside. Going from 1.9 to
            // 2.1 in a loop of 2, an event at 0 is offered at 0 and at 2, and only the one at 2
            // fires.
            for (long k = k0; k <= k1; k++)
            {
                // Odd passes run backwards in ping-pong. The bit test also holds for negative
                // passes, as −1 has its lowest bit set.
                bool backwards = state.PingPong && (k & 1) != 0;
                double start = k * length;
                if (!backwards)
                {
                    for (int i = 0; i < events.Length; i++)
                        if (events[i].time <= length) Consider(events[i], start + events[i].time);
                }
                else
                {
                    // Mirrors the times within the pass: with length 2, an event at 0.5 in pass 1
                    // falls at 3.5. Walking the array from its end keeps the queue in rising
                    // order, given events stored by time.
                    for (int i = events.Length - 1; i >= 0; i--)
                        if (events[i].time <= length) Consider(events[i], start + length - events[i].time);
                }
            }
        }
        // Events were gathered in rising time, but backwards playback meets the latest one first.
        if (reverse && pending.Count - first > 1) pending.Reverse(first, pending.Count - first);

        void Consider(AnimationEvent e, double at)
        {
            // The start of the step is left out and its end included, so an event at 0.5 fires in
            // the step from 0 to 0.5 and not again in the one from 0.5 to 1. A fresh state
            // includes its start as well.
            bool inside = reverse
                ? at >= lo && (fresh ? at <= hi : at < hi)
                : at <= hi && (fresh ? at >= lo : at > lo);
            if (inside) pending.Add((e, clip));
        }
    }

    private void FireEvents()
    {
        if (pending.Count == 0) return;
        // Receivers may play states or set parameters (which queue nothing now), so the list is swapped, not locked.
        var list = pending;
        pending = firing;
        firing = list;
        try
        {
            foreach (var (e, clip) in list)
            {
                // A receiver may disable this animator or its object; the events still waiting are
                // then dropped.
                if (!IsActiveAndEnabled) break;
                int received = MessageDispatch.ToObject(SceneObject, e.functionName, new MessageArgument(e));
                if (received == 0)
                    Log.Error($"Animation event '{e.functionName}' at {e.time.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)} s of clip '{clip.Describe()}' on '{Name}' has no receiver.");
            }
        }
        finally
        {
            // Clearing in a finally block keeps a throwing receiver from having its events sent
            // again, and hands the next swap an empty list.
            list.Clear();
        }
    }

    // ---- blending -------------------------------------------------------------------------------------------------

    private void Evaluate()
    {
        var b = bindings!;
        if (b.Channels.Count == 0 && b.Sprites.Count == 0) return;
        // Values are loaded before any layer reads them and flushed after all are set, so keep
        // this order.
        b.LoadAll();
        var c = compiled!;
        for (int li = 0; li < layers.Length; li++)
        {
            var l = layers[li];
            float w = li == 0 ? 1f : l.Weight;
            // A skipped layer leaves the result below it as it is.
            if (w <= 0f || l.Current < 0) continue;
            layerStamp++;
            markCount = 0;
            spriteMarkCount = 0;
            if (l.Next >= 0)
            {
                // The two weights add up to 1: 0.1 seconds into a fade of 0.4, the old state
                // counts 0.75 and the new one 0.25.
                float t = l.FadeDuration > 0f ? Math.Clamp(l.FadeElapsed / l.FadeDuration, 0f, 1f) : 1f;
                Contribute(li, l.Current, l.Time, 1f - t);
                Contribute(li, l.Next, l.NextTime, t);
            }
            else
            {
                Contribute(li, l.Current, l.Time, 1f);
            }
            bool additive = c.Layers[li].Blending == AnimatorLayerBlending.Additive;
            for (int m = 0; m < markCount; m++)
            {
                int ch = marks[m];
                // The first layer to reach a channel starts from the property's present value,
                // later ones from the result so far.
                float below = touched[ch] ? result[ch] : b.Channels[ch].Read();
                // Override subtracts only the share of below that the states covered: with below
                // 10, a state value of 20 and w 0.5, full cover gives 15 and half cover 12.5.
                // Additive adds the distance from the reference: value 5 over reference 3 at w 0.5
                // adds 1.
                result[ch] = additive ? below + w * (acc[ch] - referenceSum[ch]) : below + w * (acc[ch] - weightSum[ch] * below);
                touched[ch] = true;
                acc[ch] = weightSum[ch] = referenceSum[ch] = 0f;
            }
            for (int m = 0; m < spriteMarkCount; m++)
            {
                int s = spriteMarks[m];
                // A sprite cannot be half shown: the layer's strongest state wins once it counts for half or more.
                if (w * spriteBestWeight[s] >= 0.5f)
                {
                    spriteResult[s] = spriteBest[s];
                    spriteTouched[s] = true;
                }
                spriteBest[s] = null;
                spriteBestWeight[s] = 0f;
            }
        }
        for (int ch = 0; ch < touched.Length; ch++)
        {
            if (!touched[ch]) continue;
            // Reset here so that the next frame starts without results carried over.
            touched[ch] = false;
            var bc = b.Channels[ch];
            bc.Group.Set(bc.Slot, result[ch]);
        }
        b.FlushAll();
        for (int s = 0; s < spriteTouched.Length; s++)
        {
            if (!spriteTouched[s]) continue;
            spriteTouched[s] = false;
            var bs = b.Sprites[s];
            // Assigned only when it differs, which spares the renderer needless sets. Null is a
            // valid sprite, which is why spriteTouched, not the value, tells whether one was
            // chosen.
            if (bs.IsAlive && !ReferenceEquals(bs.Renderer.Sprite, spriteResult[s])) bs.Renderer.Sprite = spriteResult[s];
        }
    }

    /// <summary>
    /// Adds one state's values, times its share of the fade, to the layer's sums. Evaluate calls it
    /// once or twice per layer and mixes afterwards.
    /// </summary>
    private void Contribute(int layer, int stateIndex, double time, float weight)
    {
        if (weight <= 0f) return;
        var state = compiled!.Layers[layer].States[stateIndex];
        var b = bindings!;
        // A new stamp per state shows which channels this state animated itself, apart from those
        // marked by the other side of the fade.
        contributionStamp++;
        var map = stateMaps[layer][stateIndex];
        if (map != null && state.Clip is { } clip)
        {
            var cc = clip.Compiled;
            float local = (float)AnimationClip.LocalTime(time, cc.Length, state.Loop, state.PingPong);
            var channels = cc.Channels;
            for (int j = 0; j < channels.Length; j++)
            {
                int ch = map.ChannelOf[j];
                if (ch < 0) continue;
                float v = channels[j].Curve.Evaluate(local);
                Mark(ch);
                acc[ch] += weight * v;
                weightSum[ch] += weight;
                referenceSum[ch] += weight * channels[j].Reference;
                seenStamp[ch] = contributionStamp;
            }
            var sprites = cc.Sprites;
            for (int j = 0; j < sprites.Length; j++)
            {
                int s = map.SpriteOf[j];
                if (s < 0) continue;
                OfferSprite(s, sprites[j].At(local), weight);
            }
        }
        // Without defaults, channels this state lacks gain no weight, so the value below shows
        // through for its share.
        if (!state.WriteDefaults) return;
        foreach (int ch in layerChannels[layer])
        {
            if (seenStamp[ch] == contributionStamp) continue;
            // The default is added to the reference sum as well, so in an additive layer it
            // cancels out and adds nothing.
            float d = b.Channels[ch].Default;
            Mark(ch);
            acc[ch] += weight * d;
            weightSum[ch] += weight;
            referenceSum[ch] += weight * d;
        }
        foreach (int s in layerSprites[layer])
            if (spriteSeenStamp[s] != contributionStamp) OfferSprite(s, b.Sprites[s].Default, weight);
    }

    private void Mark(int ch)
    {
        // Each channel is listed once per layer, so marks, with one slot per channel, cannot
        // overflow.
        if (markStamp[ch] == layerStamp) return;
        markStamp[ch] = layerStamp;
        marks[markCount++] = ch;
    }

    private void OfferSprite(int s, Sprite? sprite, float weight)
    {
        spriteSeenStamp[s] = contributionStamp;
        if (spriteMarkStamp[s] != layerStamp)
        {
            spriteMarkStamp[s] = layerStamp;
            spriteMarks[spriteMarkCount++] = s;
        }
        // The strict comparison lets the first offer win a tie: exactly half-way through a fade
        // the state being left keeps its sprite.
        if (weight > spriteBestWeight[s])
        {
            spriteBestWeight[s] = weight;
            spriteBest[s] = sprite;
        }
    }

    /// <summary>
    /// Logs a message the first time its key is seen, so calls repeated each frame do not flood the
    /// log. The keys are kept for the animator's lifetime.
    /// </summary>
    private void WarnOnce(string key, string message)
    {
        if ((warned ??= new HashSet<string>(StringComparer.Ordinal)).Add(key)) Log.Warning(message);
    }
}
