/*
 * Tests the Animator by stepping a small scene and comparing the pose, state info, events and log
 * with values worked out by hand. Each test case gets its own instance, with a fresh engine, a
 * Doll carrying the animator and an Arm below it. A test assigns a controller, sets parameters or
 * calls Play or CrossFade, steps whole frames, then reads Info and ArmX. Frame counts matter: a
 * state entered through a transition stands at time 0 in that step and advances from the next,
 * while the starting state already advances in the first step.
 */
using System.Collections;
using System.Numerics;
using static Roomcraft.Engine.Tests.Anim;

namespace Roomcraft.Engine.Tests;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>Writes down the animation events (and messages) it receives, with the frame they came in.</summary>
    public sealed class EventRecorder : Behaviour
    {
        /// <summary>
        /// Entries keep the order of the calls, so comparing the whole list checks order and count
        /// together.
        /// </summary>
        public readonly List<string> Calls = new();

        private void Hit() => Calls.Add($"Hit@{Time.FrameCount}");

        private void Named(string text) => Calls.Add($"Named:{text}");

        /// <summary>
        /// Formats with the invariant culture, so 1.5 is written with a point whatever the
        /// machine's locale.
        /// </summary>
        private void Amount(float value) => Calls.Add(FormattableString.Invariant($"Amount:{value}"));

        private void Count(int value) => Calls.Add($"Count:{value}");

        private void Thing(EngineObject? thing) => Calls.Add($"Thing:{thing?.Name}");

        private void Whole(AnimationEvent e) => Calls.Add($"Whole:{e.functionName}/{e.intParameter}");

        /// <summary>
        /// The methods from here to End are found by the names in the clip's events, so renaming
        /// one breaks the test that lists it.
        /// </summary>
        private void Start_() => Calls.Add($"start@{Time.FrameCount}");

        private void Middle() => Calls.Add($"middle@{Time.FrameCount}");

        private void End() => Calls.Add($"end@{Time.FrameCount}");
    }

    private const float Dt = AnimationHarness.Frame;

    private readonly AnimationHarness harness = new();
    private readonly SceneObject doll;
    private readonly SceneObject arm;
    private readonly Animator animator;

    /// <summary>
    /// The harness field is initialised before this body runs, so an engine exists by the time the
    /// scene objects are made. The arm must be a direct child named "Arm", since the clips address
    /// it by that path.
    /// </summary>
    public AnimatorTests()
    {
        doll = new SceneObject("Doll");
        arm = new SceneObject("Arm");
        arm.Transform.SetParent(doll.Transform, false);
        animator = doll.AddComponent<Animator>();
    }

    public void Dispose() => harness.Dispose();

    private AnimatorStateInfo Info(int layer = 0) => animator.GetCurrentAnimatorStateInfo(layer);

    /// <summary>
    /// Most expectations on the pose read this one value, which starts at 0.
    /// </summary>
    private float ArmX => arm.Transform.LocalPosition.X;

    /// <summary>A clip moving the arm's x from 0 to its length (so x reads as the clip time).</summary>
    private static AnimationClip Clock(string name, float length, ClipWrapMode wrap = ClipWrapMode.Loop) =>
        Clip(name, length, wrap, Track("Arm", "localPosition.x", AnimationCurve.Linear(0f, 0f, length, length)));

    /// <summary>
    /// The constant pose makes x tell which state is showing, and halfway values tell how far a
    /// blend has come.
    /// </summary>
    private static AnimationClip Pose(string name, float armX, ClipWrapMode wrap = ClipWrapMode.Loop) =>
        Clip(name, 1f, wrap, Hold("Arm", "localPosition.x", armX));

    [Fact]
    public void StartsInTheDefaultState_AndReportsItsStateInfo()
    {
        // Walk is listed first, so starting in Idle shows that defaultState wins over the order of
        // the list.
        animator.Controller = Controller([], new AnimatorLayer
        {
            name = "Base",
            defaultState = "Idle",
            states = [State("Walk", Clock("walk", 1f)), State("Idle", Clock("idle", 2f))],
        });

        harness.Step();

        var info = Info();
        Assert.True(info.IsName("Idle"));
        Assert.True(info.IsName("Base.Idle"));
        Assert.False(info.IsName("Walk"));
        Assert.Equal(Animator.StringToHash("Idle"), info.shortNameHash);
        // NormalizedTime counts clip lengths, not seconds: one frame of 1/60 s in a two-second
        // clip is 1/120.
        Assert.Equal(Dt / 2f, info.NormalizedTime, 5);
        Assert.Equal(2f, info.Length);
        Assert.True(info.Loop);
        Assert.Equal(Dt, ArmX, 5);

        harness.Step(179);

        // Three seconds into a two-second loop: the time keeps counting loops, the pose is one second in.
        Assert.Equal(1.5f, Info().NormalizedTime, 4);
        Assert.Equal(1f, ArmX, 4);
    }

    /// <summary>
    /// The last row asks for negative infinity, the case where no start time is given; since Walk
    /// was not playing, it starts at 0.
    /// </summary>
    [Theory]
    [InlineData("name", 0, 0.5f, 0.5f)]
    [InlineData("hash", -1, 0.25f, 0.25f)]
    [InlineData("name", -1, float.NegativeInfinity, 0f)]
    public void Play_CutsToAState_AtTheGivenNormalisedTime(string by, int layer, float normalizedTime, float expectedStart)
    {
        animator.Controller = Controller([], Layer("Base", State("Idle", Clock("idle", 1f)), State("Walk", Clock("walk", 2f))));
        harness.Step(10);

        // Layer -1 names no layer, so the animator has to find the one that holds Walk.
        if (by == "name") animator.Play("Walk", layer, normalizedTime);
        else animator.Play(Animator.StringToHash("Walk"), layer, normalizedTime);

        // The cut shows in the state info at once, before any step.
        Assert.True(Info().IsName("Walk"));
        Assert.Equal(expectedStart, Info().NormalizedTime, 5);
        harness.Step();
        Assert.Equal(expectedStart + Dt / 2f, Info().NormalizedTime, 5);
        // Walk lasts 2 s, so a normalised start of 0.5 is x = 1, and one frame later x is 1 +
        // 1/60.
        Assert.Equal((expectedStart * 2f) + Dt, ArmX, 4);
    }

    [Fact]
    public void Play_OfTheCurrentState_GoesOnUnlessATimeIsGiven_AndAnUnknownStateIsLogged()
    {
        animator.Controller = Controller([], Layer("Base", State("Idle", Clock("idle", 1f))));
        harness.Step(30);

        // Without a time, playing the current state is no restart: 30 frames into a one-second
        // clip it stays at 0.5. The explicit 0 further down does restart it.
        animator.Play("Idle");
        Assert.Equal(0.5f, Info().NormalizedTime, 4);

        animator.Play("Idle", -1, 0f);
        Assert.Equal(0f, Info().NormalizedTime);

        animator.Play("Dance");
        Assert.True(Info().IsName("Idle"));
        Assert.Contains("'Test controller' has no state 'Dance'", Assert.Single(harness.Warnings()));
    }

    [Fact]
    public void Trigger_IsConsumedByTheTransitionThatUsesIt_AndWaitsUntilOneDoes()
    {
        // Jump has no condition, only an exit time of 1, so it falls back to Idle by itself after
        // one second.
        var jump = State("Jump", Pose("jump", 1f, ClipWrapMode.Once), new AnimatorTransition { to = "Idle", hasExitTime = true, exitTime = 1f });
        animator.Controller = Controller([Param("jump", AnimatorParameterType.Trigger)],
            Layer("Base", State("Idle", Pose("idle", 0f), To("Jump", When("jump"))), jump));
        harness.Step();

        animator.SetTrigger("jump");
        harness.Step();
        Assert.True(Info().IsName("Jump"));
        Assert.False(animator.GetBool("jump"));

        // Jump was entered at time 0 in the step before, so the 60th step of this second brings it
        // to its end and back to Idle. The next second shows that the used trigger does not fire
        // again.
        harness.StepSeconds(1f);
        Assert.True(Info().IsName("Idle"));
        harness.StepSeconds(1f);
        Assert.True(Info().IsName("Idle"));

        // Set where nothing tests it, the trigger stays set and fires once the machine is back in Idle.
        animator.SetTrigger("jump");
        harness.Step();
        animator.SetTrigger("jump");
        harness.Step();
        Assert.True(Info().IsName("Jump"));
        Assert.True(animator.GetBool("jump"));
        // Jump is already one frame in, so it ends on the 59th of these 60 steps. The 60th finds
        // Idle with the trigger still set, enters Jump again and clears it.
        harness.StepSeconds(1f);
        Assert.True(Info().IsName("Jump"));
        Assert.False(animator.GetBool("jump"));

        animator.SetTrigger("jump");
        animator.ResetTrigger("jump");
        Assert.False(animator.GetBool("jump"));
    }

    /// <summary>
    /// Greater and Less are strict: a value equal to the threshold does not move. Int parameters
    /// are still compared with a fractional threshold, so 2 is greater than 1.5.
    /// </summary>
    [Theory]
    [InlineData(AnimatorParameterType.Float, AnimatorConditionMode.Greater, 0.5f, 0.6f, true)]
    [InlineData(AnimatorParameterType.Float, AnimatorConditionMode.Greater, 0.5f, 0.5f, false)]
    [InlineData(AnimatorParameterType.Float, AnimatorConditionMode.Less, 0.5f, 0.4f, true)]
    [InlineData(AnimatorParameterType.Float, AnimatorConditionMode.Less, 0.5f, 0.5f, false)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.Equals, 3f, 3f, true)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.Equals, 3f, 2f, false)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.NotEqual, 3f, 2f, true)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.Greater, 1.5f, 2f, true)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.Less, 1.5f, 2f, false)]
    [InlineData(AnimatorParameterType.Bool, AnimatorConditionMode.If, 0f, 1f, true)]
    [InlineData(AnimatorParameterType.Bool, AnimatorConditionMode.If, 0f, 0f, false)]
    [InlineData(AnimatorParameterType.Bool, AnimatorConditionMode.IfNot, 0f, 1f, false)]
    [InlineData(AnimatorParameterType.Bool, AnimatorConditionMode.IfNot, 0f, 0f, true)]
    public void Conditions_OnParameters_DecideTheTransition(AnimatorParameterType type, AnimatorConditionMode mode, float threshold, float value, bool moves)
    {
        animator.Controller = Controller([Param("p", type)],
            Layer("Base", State("Idle", Pose("idle", 0f), To("Other", When("p", mode, threshold))), State("Other", Pose("other", 1f))));

        // Each kind of parameter has its own setter, and reading the value back first separates a
        // failed store from a failed condition. The table passes bools as 0 or 1.
        switch (type)
        {
            case AnimatorParameterType.Float:
                animator.SetFloat("p", value);
                Assert.Equal(value, animator.GetFloat("p"));
                break;
            case AnimatorParameterType.Int:
                animator.SetInteger("p", (int)value);
                Assert.Equal((int)value, animator.GetInteger("p"));
                break;
            default:
                animator.SetBool("p", value != 0f);
                Assert.Equal(value != 0f, animator.GetBool("p"));
                break;
        }
        harness.Step();

        Assert.Equal(moves, Info().IsName("Other"));
        // The transition has no duration, so the pose is fully the target's in the same step, with
        // no blend to allow for.
        Assert.Equal(moves ? 1f : 0f, ArmX);
    }

    [Fact]
    public void ExitTime_OfAClipThatPlaysOnce_LeavesOnTheFrameThatReachesIt()
    {
        var once = State("A", Pose("a", 0f, ClipWrapMode.Once), new AnimatorTransition { to = "B", hasExitTime = true, exitTime = 0.75f });
        animator.Controller = Controller([], Layer("Base", once, State("B", Pose("b", 1f))));

        // 44 frames are 0.733 of the one-second clip, just short of 0.75; the 45th reaches it
        // exactly.
        harness.Step(44);
        Assert.True(Info().IsName("A"));
        harness.Step();
        Assert.True(Info().IsName("B"));
    }

    /// <summary>
    /// After 36 frames the time is 0.6, past the exit point of this loop, so the next step leaves.
    /// After 66 it is 1.1, and the gate opens again at 1.5, which is frame 90.
    /// </summary>
    [Theory]
    [InlineData(36, 37)] // past 0.5 in this loop already: leaves at once
    [InlineData(66, 90)] // early in the second loop: waits for its half-way point
    public void ExitTime_BelowOneOnALoop_OpensOncePerLoop_AndGatesTheConditions(int setAfterFrames, int leavesOnFrame)
    {
        var a = State("A", Pose("a", 0f), new AnimatorTransition { to = "B", hasExitTime = true, exitTime = 0.5f, conditions = [When("go")] });
        animator.Controller = Controller([Param("go", AnimatorParameterType.Bool)], Layer("Base", a, State("B", Pose("b", 1f))));
        harness.Step(setAfterFrames);

        animator.SetBool("go", true);
        int frame = setAfterFrames;
        // The limit of 200 frames turns a transition that never comes into a failed assertion, not
        // an endless loop.
        while (!Info().IsName("B") && frame < 200)
        {
            harness.Step();
            frame++;
        }

        Assert.Equal(leavesOnFrame, frame);
    }

    /// <summary>
    /// The bool stays true for all 30 frames. Sit is entered at time 0 in the first, so without
    /// self-transitions it has run 29 frames; with them it re-enters in each step and stays at 0.
    /// </summary>
    [Theory]
    [InlineData(false, 29f / 60f)]
    [InlineData(true, 0f)]
    public void AnyStateTransition_LeavesAnyState_AndRestartsItsTargetOnlyWhenAllowed(bool canTransitionToSelf, float expectedTime)
    {
        var layer = Layer("Base", State("Idle", Pose("idle", 0f)), State("Sit", Pose("sit", 1f)));
        layer.anyStateTransitions.Add(new AnimatorTransition { to = "Sit", conditions = [When("seated")], canTransitionToSelf = canTransitionToSelf });
        animator.Controller = Controller([Param("seated", AnimatorParameterType.Bool)], layer);

        animator.SetBool("seated", true);
        harness.Step(30);

        Assert.True(Info().IsName("Sit"));
        Assert.Equal(expectedTime, Info().NormalizedTime, 4);
    }

    /// <summary>
    /// Half a second is 30 frames, so 15 frames in the weight is 0.5 and x lies halfway between 0
    /// and 10. Row 31 is one frame past the end, when the fade must be over.
    /// </summary>
    [Theory]
    [InlineData("transition", 0, 0f, true)]
    [InlineData("transition", 15, 5f, true)]
    [InlineData("transition", 31, 10f, false)]
    [InlineData("CrossFade", 0, 0f, true)]
    [InlineData("CrossFade", 15, 5f, true)]
    [InlineData("CrossFade", 31, 10f, false)]
    public void CrossFade_BlendsFromTheOldStateToTheNewOverItsDuration(string how, int framesIntoFade, float expectedX, bool stillFading)
    {
        var idle = State("Idle", Pose("idle", 0f), new AnimatorTransition { to = "Walk", duration = 0.5f, conditions = [When("go")] });
        animator.Controller = Controller([Param("go", AnimatorParameterType.Trigger)], Layer("Base", idle, State("Walk", Pose("walk", 10f))));
        harness.Step();

        if (how == "transition")
        {
            animator.SetTrigger("go");
            harness.Step(); // the transition starts in this step, with the new state at weight 0
        }
        else
        {
            animator.CrossFade("Walk", 0.5f); // starts now; the next step is its first
        }
        harness.Step(framesIntoFade);

        Assert.Equal(expectedX, ArmX, 3);
        Assert.Equal(stillFading, animator.IsInTransition(0));
        // While the fade runs the current state is still the old one; it becomes Walk only once
        // the fade ends. The "?" makes any third state fail the comparison.
        Assert.Equal(stillFading ? "Idle" : "Walk", Info().IsName("Idle") ? "Idle" : Info().IsName("Walk") ? "Walk" : "?");
    }

    /// <summary>
    /// The fade lasts 30 frames, so 12 is weight 0.4 for the new state and 18 is 0.6, one on each
    /// side of the half-way point where the sprite changes.
    /// </summary>
    [Theory]
    [InlineData(12, "open")]
    [InlineData(18, "shut")]
    public void SpriteSwap_CannotBlend_TheStrongerStateShowsItsSprite(int framesIntoFade, string expected)
    {
        var face = arm.AddComponent<SpriteRenderer>();
        // Both sprites use the same texture, so only the object and its name tell them apart.
        var open = Sprite.Create(Texture2D.White);
        open.Name = "open";
        var shut = Sprite.Create(Texture2D.White);
        shut.Name = "shut";
        AnimationClip Face(string name, Sprite sprite) =>
            Clip(name, 1f, ClipWrapMode.Loop, new AnimationTrack { path = "Arm", property = "sprite", spriteKeys = [new SpriteKeyframe(0f, sprite)] });
        animator.Controller = Controller([], Layer("Base", State("Awake", Face("awake", open)), State("Asleep", Face("asleep", shut))));
        harness.Step();
        Assert.Same(open, face.Sprite);

        animator.CrossFade("Asleep", 0.5f);
        harness.Step(framesIntoFade);

        Assert.Equal(expected, face.Sprite!.Name);
    }

    /// <summary>
    /// Builds a body layer that holds the arm at 10 degrees and, above it, an arm layer that starts
    /// at weight 0. The tests raise that weight themselves, before they step.
    /// </summary>
    private void TwoLayers(AnimatorLayerBlending armBlending, AnimationClip armClip)
    {
        var body = Clip("body", 1f, ClipWrapMode.Loop, Hold("Arm", "localEulerAngles.z", 10f));
        animator.Controller = Controller([],
            Layer("Body", State("Stand", body)),
            new AnimatorLayer { name = "Arms", weight = 0f, blending = armBlending, states = [State("Hold", armClip)] });
    }

    /// <summary>
    /// The angle goes from the body layer's 10 towards 50, so weight 0.5 gives 10 + 0.5 × 40 = 30.
    /// No lower layer animates y, so it is blended from the arm's own 0 towards 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0f)]
    [InlineData(0.5f, 30f, 1f)]
    [InlineData(1f, 50f, 2f)]
    public void OverrideLayer_MovesWhatItAnimatesFromTheResultBelow_ByItsWeight(float weight, float expectedAngle, float expectedY)
    {
        TwoLayers(AnimatorLayerBlending.Override, Clip("hold", 1f, ClipWrapMode.Loop,
            Hold("Arm", "localEulerAngles.z", 50f), Hold("Arm", "localPosition.y", 2f)));

        animator.SetLayerWeight(animator.GetLayerIndex("Arms"), weight);
        harness.Step();

        Assert.Equal(weight, animator.GetLayerWeight(1));
        Assert.Equal(expectedAngle, Mathx.AngleZ(arm.Transform.LocalRotation), 3);
        Assert.Equal(expectedY, arm.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void AdditiveLayer_AddsHowFarItsClipMovedFromItsFirstFrame()
    {
        // The curve starts at 100, not 0, so adding the raw value instead of the distance from the
        // first frame would give a plainly wrong angle.
        TwoLayers(AnimatorLayerBlending.Additive, Clip("wave", 1f, ClipWrapMode.Loop, Track("Arm", "localEulerAngles.z", AnimationCurve.Linear(0f, 100f, 1f, 120f))));
        animator.SetLayerWeight(1, 0.5f);
        // Starts the second layer halfway through its clip, so the added angle is well away from
        // 0.
        animator.Play("Hold", 1, 0.5f);

        harness.Step();

        // After the step the clip has moved 20 × (0.5 + 1/60), about 10.33 degrees; half of that
        // on top of 10 is about 15.17.
        Assert.Equal(10f + 0.5f * 20f * (0.5f + Dt), Mathx.AngleZ(arm.Transform.LocalRotation), 3);
        Assert.Equal(-1, animator.GetLayerIndex("Legs"));
        // Weights above 1 are clamped when they are set, and an unknown layer name gives index -1.
        animator.SetLayerWeight(1, 3f);
        Assert.Equal(1f, animator.GetLayerWeight(1));
    }

    [Theory]
    [InlineData(false, 5f)]
    [InlineData(true, 0f)]
    public void WriteDefaults_PutsWhatTheStateDoesNotAnimateBackToItsBoundValue(bool writeDefaults, float expectedX)
    {
        // The empty path is the doll itself, so Still animates nothing on the arm. Whatever
        // happens to the arm's x after the switch is therefore the work of writeDefaults alone.
        var still = State("Still", Clip("still", 1f, ClipWrapMode.Loop, Hold("", "localPosition.y", 1f)));
        still.writeDefaults = writeDefaults;
        animator.Controller = Controller([], Layer("Base", State("Reach", Pose("reach", 5f)), still));
        harness.Step();
        Assert.Equal(5f, ArmX);

        animator.Play("Still");
        harness.Step();

        // With defaults written the arm returns to 0, the value it had when it was bound; without
        // them it keeps the 5 that Reach left.
        Assert.Equal(expectedX, ArmX);
    }

    [Fact]
    public void Events_FireOncePerPass_InOrder_OnEntryAndOnEveryLoop()
    {
        var recorder = doll.AddComponent<EventRecorder>();
        var clip = Pose("loop", 0f);
        // Listed from last to first on purpose, since they must fire by time and not by their
        // place in the list.
        clip.events = [new AnimationEvent(1f, "End"), new AnimationEvent(0.5f, "Middle"), new AnimationEvent(0f, "Start_")];
        animator.Controller = Controller([], Layer("Base", State("Loop", clip)));

        harness.Step(150);

        // The event at 0 fires in the first step. At each loop seam the end of the old pass comes
        // before the start of the new one, both in the same frame, as at 60 and 120. 150 frames
        // end on the third middle.
        Assert.Equal(["start@1", "middle@30", "end@60", "start@60", "middle@90", "end@120", "start@120", "middle@150"], recorder.Calls);
        Assert.Empty(harness.Warnings());
    }

    [Fact]
    public void Events_OfAClipThatPlaysOnce_FireOnce_AndAMissingReceiverIsLogged()
    {
        var recorder = doll.AddComponent<EventRecorder>();
        var clip = Pose("once", 0f, ClipWrapMode.Once);
        clip.events = [new AnimationEvent(1f, "Hit"), new AnimationEvent(0.5f, "Nobody")];
        animator.Controller = Controller([], Layer("Base", State("Once", clip)));

        // Three times the clip's length, so an event that fired again after the end would show up
        // in the lists.
        harness.Step(180);

        // The event without a receiver at 0.5 s does not hold back the one at 1 s, and is logged
        // as an error just once.
        Assert.Equal(["Hit@60"], recorder.Calls);
        var error = Assert.Single(harness.Log.Entries, e => e.Level == LogLevel.Error).Message;
        Assert.Equal("Animation event 'Nobody' at 0.5 s of clip 'once' on 'Doll' has no receiver.", error);
    }

    [Theory]
    [InlineData("Named", "Named:wave")]
    [InlineData("Amount", "Amount:1.5")]
    [InlineData("Count", "Count:3")]
    [InlineData("Thing", "Thing:star")]
    [InlineData("Whole", "Whole:Whole/3")]
    [InlineData("Hit", "Hit@1")]
    public void EventArgument_IsPickedByTheReceivingMethodsParameter(string method, string expected)
    {
        var recorder = doll.AddComponent<EventRecorder>();
        var clip = Pose("args", 0f, ClipWrapMode.Once);
        // The event carries a value of each kind at once, and the type of the receiver's parameter
        // selects which is passed. An AnimationEvent parameter gets the event itself, and a method
        // without parameters gets nothing.
        clip.events = [new AnimationEvent(0f, method) { stringParameter = "wave", floatParameter = 1.5f, intParameter = 3, objectParameter = new Material("star") }];
        animator.Controller = Controller([], Layer("Base", State("Args", clip)));

        // The event at 0 fires in the first step; the second step shows that it does not fire
        // again.
        harness.Step(2);

        Assert.Equal([expected], recorder.Calls);
    }

    [Fact]
    public void DisabledAnimatorsAndInactiveObjects_DoNotStep_AndStartOverWhenEnabledAgain()
    {
        animator.Controller = Controller([Param("speedy", AnimatorParameterType.Bool)],
            Layer("Base", State("Idle", Clock("idle", 1f), To("Run", When("speedy"))), State("Run", Clock("run", 1f))));
        var system = harness.Engine.Service<AnimationSystem>();
        harness.Step(30);
        // Moves away from the default state, so that starting over can be told from carrying on.
        animator.Play("Run");

        animator.Enabled = false;
        harness.Step(10);
        Assert.Equal(0, system.Count);
        // Disabling freezes the state without resetting it: Run is still there at time 0 after ten
        // steps.
        Assert.True(Info().IsName("Run"));
        Assert.Equal(0f, Info().NormalizedTime);

        doll.SetActive(false);
        // An enabled animator on an inactive object is still left out of the system; both must be
        // on.
        animator.Enabled = true;
        harness.Step(10);
        Assert.Equal(0, system.Count);

        doll.SetActive(true);
        // Activation registers the animator and resets it to Idle at once, with no step needed.
        Assert.Equal(1, system.Count);
        Assert.True(Info().IsName("Idle"));
        harness.Step();
        Assert.Equal(Dt, Info().NormalizedTime, 5);
    }

    [Fact]
    public void Rebind_RestoresTheBoundPose_AndBindsObjectsAddedSince()
    {
        animator.Controller = Controller([], Layer("Base", State("Wave", Clip("wave", 1f, ClipWrapMode.Loop,
            Hold("Arm", "localPosition.x", 4f), Hold("Arm/Hand", "localPosition.x", 2f)))));
        harness.Step();
        Assert.Equal(4f, ArmX);
        // The hand does not exist yet, so its track is reported at binding while the arm's track
        // still plays.
        Assert.Contains("'Arm/Hand', which is not below 'Doll'", Assert.Single(harness.Warnings()));

        var hand = new SceneObject("Hand");
        hand.Transform.SetParent(arm.Transform, false);
        // Paths are resolved when binding, not in each step, so the new hand stays at 0 until
        // Rebind.
        harness.Step();
        Assert.Equal(0f, hand.Transform.LocalPosition.X);

        animator.Rebind();
        // Rebind itself puts the arm back to its bound 0; the next step then writes both tracks.
        Assert.Equal(0f, ArmX);
        harness.Step();
        Assert.Equal(2f, hand.Transform.LocalPosition.X);
        Assert.Equal(4f, ArmX);
    }

    [Fact]
    public void UnknownParameters_AndWrongTypes_AreLoggedOnce_AndChangeNothing()
    {
        animator.Controller = Controller([Param("offset", AnimatorParameterType.Float)], Layer("Base", State("Idle", null)));

        // The misspelt name is set twice but gives one warning. The two calls of the wrong type on
        // the real parameter give one each, as their messages differ.
        animator.SetFloat("offest", 1f);
        animator.SetFloat("offest", 2f);
        animator.SetInteger("offset", 3);
        animator.SetTrigger("offset");

        Assert.Equal(0f, animator.GetFloat("offset"));
        // Reading an unknown parameter returns 0 and adds no warning to the list below.
        Assert.Equal(0f, animator.GetFloat("offest"));
        // Cuts each message down to the part from "parameter" to before " in '", so the test does
        // not depend on the rest of the wording.
        Assert.Equal(
            ["parameter 'offest' does not exist", "parameter 'offset' is a Float, not a Int", "parameter 'offset' is a Float, not a Trigger"],
            harness.Warnings().Select(w => w[(w.IndexOf("parameter", StringComparison.Ordinal))..]).Select(w => w.Split(" in '")[0].TrimEnd('.')));
    }

    /// <summary>A loading screen as the scene loader drives it: wait for the enter animation's end event, then the exit's.</summary>
    private sealed class LoadingScreen : Behaviour
    {
        /// <summary>
        /// The two flags are set by the clips' end events and polled by the routine. Nothing sets
        /// them back, so one instance can do only one run.
        /// </summary>
        public bool enterFinished;
        public bool exitFinished;
        public readonly List<string> Steps = new();

        public IEnumerator Run()
        {
            var anim = GetComponent<Animator>()!;
            anim.SetTrigger("EnterLoop");
            yield return new WaitUntil(() => enterFinished);
            Steps.Add($"entered@{Time.FrameCount}");
            // This trigger is used in the same frame it is set. Exit starts at frame 32, ends 30
            // frames later at 62, and the routine sees its flag at 63.
            anim.SetTrigger("ExitLoop");
            yield return new WaitUntil(() => exitFinished);
            Steps.Add($"exited@{Time.FrameCount}");
        }

        public void OnEnterFinish() => enterFinished = true;

        public void OnExitFinish() => exitFinished = true;
    }

    [Fact]
    public void LoadingScreen_TriggersAndEndEvents_DriveARoutineThroughEnterAndExit()
    {
        var enter = Clip("enter", 0.5f, ClipWrapMode.Once, Track("", "alpha", AnimationCurve.Linear(0f, 0f, 0.5f, 1f)));
        enter.events.Add(new AnimationEvent(0.5f, "OnEnterFinish"));
        var exit = Clip("exit", 0.5f, ClipWrapMode.Once, Track("", "alpha", AnimationCurve.Linear(0f, 1f, 0.5f, 0f)));
        exit.events.Add(new AnimationEvent(0.5f, "OnExitFinish"));
        var loop = Clip("loop", 1f, ClipWrapMode.Loop, Hold("", "alpha", 1f));
        // Enter and Exit leave by exit time, while Hidden and Loop wait for a trigger. The screen
        // therefore stays opaque in Loop for as long as the routine needs.
        var layer = Layer("Base",
            State("Hidden", Clip("hidden", 1f, ClipWrapMode.Loop, Hold("", "alpha", 0f)), To("Enter", When("EnterLoop"))),
            State("Enter", enter, new AnimatorTransition { to = "Loop", hasExitTime = true, exitTime = 1f }),
            State("Loop", loop, To("Exit", When("ExitLoop"))),
            State("Exit", exit, new AnimatorTransition { to = "Hidden", hasExitTime = true, exitTime = 1f }));
        var renderer = doll.AddComponent<SpriteRenderer>();
        animator.Controller = Controller([Param("EnterLoop", AnimatorParameterType.Trigger), Param("ExitLoop", AnimatorParameterType.Trigger)], layer);
        var screen = doll.AddComponent<LoadingScreen>();

        screen.StartRoutine(screen.Run());
        harness.Step(15);
        Assert.True(Info().IsName("Enter"));
        // Enter began at time 0 in frame 1, so after 15 steps it has run 14 frames and alpha is
        // about 0.47. Comparing one decimal accepts that as 0.5.
        Assert.Equal(0.5f, renderer.Color.A, 1);
        harness.Step(60);

        // Entered at frame 1, the enter clip ends half a second (30 frames) later; the routine sees it the frame after.
        Assert.Equal(["entered@32", "exited@63"], screen.Steps);
        Assert.True(Info().IsName("Hidden"));
        Assert.Equal(0f, renderer.Color.A);
        Assert.Empty(harness.Warnings());
    }
}
