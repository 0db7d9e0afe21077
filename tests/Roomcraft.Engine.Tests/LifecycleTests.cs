/*
 * Checks the engine's object and component lifecycle from outside: a test builds a small scene,
 * drives it through activation changes or whole frames, and compares what the callbacks left
 * behind. Evidence comes in two forms, an ordered journal of event strings that TakeEvents hands
 * over and empties, and the per-component counters on the recorders. Tests therefore call
 * TakeEvents after set-up, so that only the events of the action under test are compared. Step
 * advances the engine by a number of frames of a given length, and deferred work such as Start,
 * destruction and scene loading shows up only once a frame has run. The last tests use EngineEvent
 * directly and need no frames.
 */
namespace Roomcraft.Engine.Tests;

/// <summary>
/// Journal entries read "name:Event", with a "+" after the name for OtherRecorder, so two
/// components on one object can be told apart. Update, LateUpdate and FixedUpdate are journaled
/// only when RecordFrames is set, but their counters advance either way.
/// </summary>
public sealed class LifecycleTests : EngineFixture
{
    // ---- objects and components ---------------------------------------------------------------------------

    [Fact]
    public void ObjectsAndComponentsGetUniqueIdsInCreationOrder()
    {
        var a = new SceneObject("a");
        var ra = a.AddComponent<Recorder>();
        var b = new SceneObject("b", typeof(Recorder), typeof(OtherRecorder));
        var copy = EngineObject.Instantiate(a);

        // Listed in the expected creation order: the object, its transform, then its components in
        // the order they were added or passed to the constructor. A clone follows the same
        // pattern.
        EngineObject[] made = [a, a.Transform, ra, b, b.Transform, b.GetComponent<Recorder>()!, b.GetComponent<OtherRecorder>()!, copy, copy.Transform, copy.GetComponent<Recorder>()!];
        var ids = made.Select(o => o.InstanceId).ToArray();
        Assert.Equal(ids.Order(), ids);
        // Comparing with the sorted list would still let equal neighbours through, so distinctness
        // is checked separately; together the two assertions mean strictly rising ids.
        Assert.Equal(ids.Length, ids.Distinct().Count());
    }

    [Fact]
    public void LayerIsSet_AndReadByName()
    {
        var o = new SceneObject("o");
        Assert.Equal("Default", o.LayerName);

        o.LayerName = "UI";
        Assert.Equal(Layers.UI, o.Layer);

        // Assigning a name that is not yet a layer claims a slot for it in 8 to 31, and the name
        // then resolves in both directions.
        o.LayerName = "Lifecycle test layer";
        Assert.InRange(o.Layer, 8, 31);
        Assert.Equal("Lifecycle test layer", Layers.LayerToName(o.Layer));
        Assert.Equal(o.Layer, Layers.NameToLayer("Lifecycle test layer"));
    }

    /// <summary>
    /// Each AddComponent call finishes both callbacks before it returns, so the first component is
    /// already enabled when the second is created. No Step is needed.
    /// </summary>
    [Fact]
    public void AddComponentOnAnActiveObjectRunsOnCreate_ThenOnEnableAtOnce()
    {
        var o = new SceneObject("o");
        o.AddComponent<Recorder>();
        o.AddComponent<OtherRecorder>();

        Assert.Equal(["o:OnCreate", "o:OnEnable", "o+:OnCreate", "o+:OnEnable"], TakeEvents());
    }

    // ---- instantiate and activation --------------------------------------------------------------------------

    /// <summary>
    /// root ─┬─ on ── onChild
    ///       └─ off (inactive) ── underOff
    /// </summary>
    private static SceneObject BuildTree(bool template)
    {
        // The order inside matters. The parent is set before the component is added, so underOff's
        // recorder arrives under an inactive parent and is not created yet. SetActive(false) comes
        // last, so in the non-template tree the recorder on "off" has already been created and
        // enabled once before it is switched off.
        SceneObject Node(string name, Transform? parent, bool active)
        {
            var o = template ? SceneObject.CreateDormant(name) : new SceneObject(name);
            if (parent != null) o.Transform.SetParent(parent, false);
            o.AddComponent<Recorder>();
            if (!active) o.SetActive(false);
            return o;
        }

        var root = Node("root", null, true);
        root.AddComponent<OtherRecorder>();
        var on = Node("on", root.Transform, true);
        Node("onChild", on.Transform, true);
        var off = Node("off", root.Transform, false);
        Node("underOff", off.Transform, true);
        return root;
    }

    /// <summary>
    /// Both a live tree and a dormant template must give the same journal: parents before children,
    /// components in order of adding, each with OnCreate directly followed by OnEnable. Only the
    /// root takes the "(Clone)" suffix.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void InstantiateRunsOnCreate_ThenOnEnablePerComponentOverTheActivePart_BeforeItReturns(bool fromTemplate)
    {
        var source = BuildTree(fromTemplate);
        TakeEvents();

        var copy = EngineObject.Instantiate(source);

        Assert.Equal(
        [
            "root(Clone):OnCreate", "root(Clone):OnEnable", "root(Clone)+:OnCreate", "root(Clone)+:OnEnable",
            "on:OnCreate", "on:OnEnable",
            "onChild:OnCreate", "onChild:OnEnable",
        ], TakeEvents());

        // The copy's "off" branch has had no callbacks yet, even when the source's "off" recorder
        // was already created, so creation state is not carried over by cloning. Activating "off"
        // also creates underOff, whose own active flag was true all along.
        var off = copy.Transform.Find("off")!.SceneObject;
        off.SetActive(true);
        Assert.Equal(["off:OnCreate", "off:OnEnable", "underOff:OnCreate", "underOff:OnEnable"], TakeEvents());

        // A second activation is only an enable.
        off.SetActive(false);
        off.SetActive(true);
        Assert.Equal(["off:OnDisable", "underOff:OnDisable", "off:OnEnable", "underOff:OnEnable"], TakeEvents());
    }

    [Fact]
    public void DeactivatingDisablesTheActiveSubtree_AndReactivatingEnablesItWithoutCreate_OrStart()
    {
        var root = Make("root");
        var rr = root.AddComponent<Recorder>();
        var child = Make("child", root.Transform);
        var rc = child.AddComponent<Recorder>();
        var sleeper = Make("sleeper", root.Transform);
        var rs = sleeper.AddComponent<Recorder>();
        // The sleeper is enabled once by AddComponent and then switched off by its own flag, so
        // neither the deactivation nor the reactivation of root may produce an event for it.
        rs.Enabled = false;
        Step();
        TakeEvents();

        root.SetActive(false);

        Assert.Equal(["root:OnDisable", "child:OnDisable"], TakeEvents());
        Assert.False(child.ActiveInHierarchy);
        // The child keeps its own flag while its parent is off; that flag is what brings it back
        // when root is reactivated.
        Assert.True(child.ActiveSelf);
        Assert.False(rc.IsActiveAndEnabled);

        int updates = rc.Updates;
        Step(3);
        Assert.Equal(updates, rc.Updates);

        root.SetActive(true);
        Step();
        Assert.Equal(["root:OnEnable", "child:OnEnable"], TakeEvents());
        Assert.Equal((1, 1), (rr.Creates, rr.Starts));
        Assert.Equal((1, 1), (rc.Creates, rc.Starts));
        // One Step before the deactivation gave one update, three steps while inactive added none,
        // and the step after reactivation adds exactly one.
        Assert.Equal(updates + 1, rc.Updates);
        Assert.Equal((1, false), (rs.Enables, rs.IsActiveAndEnabled)); // the disabled component stayed disabled
    }

    [Fact]
    public void DisablingAComponentCallsOnlyItsOnDisable_AndEnablingItCallsOnEnable()
    {
        var o = Make("o");
        var a = o.AddComponent<Recorder>();
        var b = o.AddComponent<OtherRecorder>();
        Step();
        TakeEvents();

        b.Enabled = false;
        // Setting the same value again is not a change, so just one OnDisable is expected.
        b.Enabled = false;
        Assert.Equal(["o+:OnDisable"], TakeEvents());
        Assert.True(o.ActiveInHierarchy);
        Assert.True(a.IsActiveAndEnabled);
        Assert.False(b.IsActiveAndEnabled);

        Step(2);
        // Component a ran in the first Step and in both later ones, 1 + 2 = 3, while b stopped
        // after the first.
        Assert.Equal(3, a.Updates);
        Assert.Equal(1, b.Updates);

        b.Enabled = true;
        Assert.Equal(["o+:OnEnable"], TakeEvents());
    }

    /// <summary>
    /// Neither object's own active flag is touched here; the callbacks come purely from the change
    /// of parent.
    /// </summary>
    [Fact]
    public void MovingUnderAnInactiveParentDeactivates_AndMovingOutActivates()
    {
        var off = Make("off", active: false);
        var o = Make("o");
        o.AddComponent<Recorder>();
        TakeEvents();

        o.Transform.SetParent(off.Transform);
        Assert.Equal(["o:OnDisable"], TakeEvents());
        Assert.False(o.ActiveInHierarchy);

        o.Transform.SetParent(null);
        Assert.Equal(["o:OnEnable"], TakeEvents());
    }

    [Fact]
    public void AComponentAddedToAnInactiveObjectIsCreated_WhenTheObjectIsFirstActivated()
    {
        var o = Make("o", active: false);
        var r = o.AddComponent<Recorder>();
        Step(2);
        Assert.Empty(TakeEvents());

        o.SetActive(true);
        Assert.Equal(["o:OnCreate", "o:OnEnable"], TakeEvents());
        Step();
        // The update ran as well but is missing from the journal because RecordFrames is off, so
        // the counter below checks it.
        Assert.Equal(["o:Start"], TakeEvents());
        Assert.Equal(1, r.Updates);
    }

    // ---- Start and the per-frame calls -------------------------------------------------------------------------

    [Fact]
    public void StartRunsOnce_BeforeTheFirstUpdateEvenAcrossDisable_AndEnable()
    {
        var o = Make("o");
        var r = o.AddComponent<Recorder>();
        r.RecordFrames = true;
        TakeEvents();

        Step();
        Assert.Equal(["o:Start", "o:Update", "o:LateUpdate"], TakeEvents());

        // Toggles both the component's flag and the object's flag, since either path back to
        // enabled could wrongly queue a second Start.
        r.Enabled = false;
        r.Enabled = true;
        o.SetActive(false);
        o.SetActive(true);
        Step();
        Assert.DoesNotContain("o:Start", TakeEvents());
        Assert.Equal(1, r.Starts);
    }

    [Fact]
    public void AComponentMadeDuringUpdateStartsInTheNextFrame()
    {
        var spawner = Make("spawner").AddComponent<Recorder>();
        Recorder? made = null;
        spawner.WhenUpdate = _ =>
        {
            // Without the null check the second Step would spawn another object and made would
            // point at it, with its counters still at zero.
            if (made == null) made = Make("made").AddComponent<Recorder>();
        };
        Step();
        Assert.NotNull(made);
        // OnEnable has run because AddComponent calls it at once; Start and Update wait for the
        // next frame even though the component was made in the middle of this one.
        Assert.Equal((1, 0, 0), (made!.Enables, made.Starts, made.Updates));
        Assert.Equal(0, made.LateUpdates); // no LateUpdate before its first Update

        Step();
        Assert.Equal((1, 1, 1), (made.Starts, made.Updates, made.LateUpdates));
    }

    [Fact]
    public void AComponentDisabled_BeforeItsFirstFrameStartsOnlyOnceItIsEnabled()
    {
        var r = Make("o").AddComponent<Recorder>();
        r.Enabled = false;
        Step(3);
        Assert.Equal((0, 0), (r.Starts, r.Updates));

        r.Enabled = true;
        Step();
        Assert.Equal((1, 1), (r.Starts, r.Updates));
    }

    [Fact]
    public void UpdateAndLateUpdateRunInCreationOrder_AfterTheFixedSteps()
    {
        var c = Make("c");
        var a = Make("a");
        var b = Make("b");
        foreach (var o in new[] { c, a, b }) o.AddComponent<Recorder>().RecordFrames = true;
        b.Transform.SetAsFirstSibling(); // sibling order does not change the update order
        // Gets the Start calls out of the way. A default step is too short to give a fixed step by
        // itself, so the 0.02 s below, added to what is left over, yields exactly one.
        Step();
        TakeEvents();

        Step(seconds: 0.02f);

        Assert.Equal(
        [
            "c:FixedUpdate", "a:FixedUpdate", "b:FixedUpdate",
            "c:Update", "a:Update", "b:Update",
            "c:LateUpdate", "a:LateUpdate", "b:LateUpdate",
        ], TakeEvents());
    }

    [Fact]
    public void AFrameRunsItsStepsInOrder()
    {
        var o = Make("o").AddComponent<Recorder>();
        var victim = Make("victim").AddComponent<Recorder>();
        Engine.Scenes.Register("Level", _ => Journal.Add("scene built"));
        Step();
        // A handler in each phase marks where that phase ends: the expected list shows the
        // engine's own work for a phase journaled before its marker.
        foreach (var phase in Enum.GetValues<FramePhase>())
            Engine.AddPhaseHandler(phase, 0, () => Journal.Add($"phase {phase}"));
        o.RecordFrames = true;
        IEnumerator<object?> EndOfFrame()
        {
            yield return WaitForEndOfFrame.Instance;
            Journal.Add("end of frame routine");
        }
        o.StartRoutine(o.Ticks("tick", 2));
        o.StartRoutine(EndOfFrame());
        // A zero delay does not run the call inline; it waits for the Routines phase, after Update
        // and before LateUpdate.
        o.Invoke(() => Journal.Add("delayed call"), 0f);
        // Destruction and the scene load are both only requested here. The victim gets OnDisable
        // and OnDestroy in the Destroy phase, and the scene is built after that, in the last
        // phase.
        EngineObject.Destroy(victim);
        Engine.Scenes.LoadSceneAsync("Level");
        TakeEvents();

        Step(seconds: 0.02f);

        Assert.Equal(
        [
            "phase Input",
            "o:FixedUpdate", "phase Fixed",
            "o:Update", "phase Update",
            "o:tick 2", "delayed call", "phase Routines",
            "phase Tweens", "phase Animation",
            "o:LateUpdate", "phase LateUpdate",
            "phase Layout", "phase Draw",
            "end of frame routine", "phase EndOfFrame",
            "victim:OnDisable", "victim:OnDestroy", "phase Destroy",
            "scene built", "phase Scenes",
        ], TakeEvents());
    }

    /// <summary>
    /// Each row adds up to 0.1 s, which is five fixed steps of 0.02 s. At 0.1 s per frame all five
    /// fall in one frame; at 1/60 s the first frame gives none, because 0.0167 is less than 0.02.
    /// Update and LateUpdate follow the frame count instead.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 6)]
    [InlineData(1f / 30f, 3)]
    [InlineData(0.05f, 2)]
    [InlineData(0.1f, 1)]
    public void ATenthOfASecondOfFramesGivesFiveFixedSteps(float frame, int frames)
    {
        var r = Make("o").AddComponent<Recorder>();

        Step(frames, frame);

        Assert.Equal(5, r.FixedUpdates);
        Assert.Equal(frames, r.Updates);
        Assert.Equal(frames, r.LateUpdates);
        Assert.Equal(1, r.Starts);
        Assert.Equal(0.1, r.FixedTime, 1e-5);
    }

    [Fact]
    public void StartRuns_BeforeTheFirstFixedUpdate()
    {
        var r = Make("o").AddComponent<Recorder>();
        r.RecordFrames = true;
        TakeEvents();

        Step(seconds: 0.02f);

        Assert.Equal(["o:Start", "o:FixedUpdate", "o:Update", "o:LateUpdate"], TakeEvents());
    }

    /// <summary>
    /// Time scale affects only the scaled delta: 1/60 at scale 0.5 gives 1/120, and at 0 gives 0.
    /// The clamp to 0.1 reaches both deltas. NaN and negative lengths count as zero time, yet the
    /// frames themselves are still counted.
    /// </summary>
    [Theory]
    // frame length, time scale, frames → delta, unscaled delta
    [InlineData(1f / 60f, 1f, 60, 1f / 60f, 1f / 60f)]
    [InlineData(0.5f, 1f, 4, 0.1f, 0.1f)] // long stalls are clamped
    [InlineData(1f / 60f, 0.5f, 60, 1f / 120f, 1f / 60f)]
    [InlineData(1f / 60f, 0f, 30, 0f, 1f / 60f)]
    [InlineData(float.NaN, 1f, 3, 0f, 0f)]
    [InlineData(-1f, 1f, 3, 0f, 0f)]
    public void TimeAdvancesByTheClamped_AndScaledFrame(float frame, float scale, int frames, float delta, float unscaledDelta)
    {
        var r = Make("o").AddComponent<Recorder>();
        Time.TimeScale = scale;

        Step(frames, frame);

        Assert.Equal(frames, Time.FrameCount);
        Assert.Equal(delta, Time.DeltaTime, 1e-6f);
        Assert.Equal(unscaledDelta, Time.UnscaledDeltaTime, 1e-6f);
        Assert.Equal(delta * frames, Time.CurrentTime, 1e-4f);
        Assert.Equal(unscaledDelta * frames, Time.UnscaledTime, 1e-4f);
        // Fixed time may trail game time by up to one step of 0.02; the extra 0.0001 absorbs
        // rounding.
        Assert.Equal(delta * frames, r.UpdateTime, 1e-4);
        // Each fixed step is a fixed slice of game time, whatever the scale.
        Assert.Equal(Time.CurrentTime, r.FixedTime, 0.0201);
        // Whole steps that fit in the elapsed time: four clamped frames make 0.4 s, so 0.4 / 0.02
        // = 20. The 1e-4 keeps a sum that lands just under a multiple from being floored one step
        // too low.
        Assert.Equal((int)Math.Floor(Time.CurrentTime / 0.02f + 1e-4), r.FixedUpdates);
    }

    // ---- application events ----------------------------------------------------------------------------------

    [Fact]
    public void PauseResume_AndQuitReachTheLiveBehavioursOnly()
    {
        Make("live").AddComponent<Recorder>();
        Make("asleep", active: false).AddComponent<Recorder>();
        var disabled = Make("disabled").AddComponent<Recorder>();
        disabled.Enabled = false;
        var dead = Make("dead");
        dead.AddComponent<Recorder>();
        // No Step follows, so the object is still waiting for the Destroy phase when the events
        // are sent, and it must already be left out.
        EngineObject.Destroy(dead);
        TakeEvents();

        Engine.SetPaused(true);
        // Pausing while already paused must not send a second Pause.
        Engine.SetPaused(true);
        Engine.SetPaused(false);
        Engine.Quit();

        Assert.Equal(["live:Pause", "live:Resume", "live:Quit"], TakeEvents());
        Assert.True(Engine.IsPaused == false && Engine.HasQuit);
    }

    [Fact]
    public void AnExceptionInACallbackIsLogged_AndTheOthersStillRun()
    {
        var bad = Make("bad").AddComponent<Recorder>();
        var good = Make("good").AddComponent<Recorder>();
        bad.WhenUpdate = _ => throw new InvalidOperationException("broken update");

        Step(2);

        Assert.Equal(2, good.Updates);
        Assert.Equal(2, good.LateUpdates);
        // A throwing Update costs the component neither its LateUpdate in the same frame nor its
        // calls in the next one.
        Assert.Equal(2, bad.LateUpdates);
        Assert.True(Logged.Contains(LogLevel.Error, "broken update"));
        // The log entry names the callback, the component type and the object, so the failing
        // script can be found.
        Assert.True(Logged.Contains(LogLevel.Error, "Update of Recorder on 'bad'"));
    }

    // ---- events ----------------------------------------------------------------------------------------------

    [Fact]
    public void EngineEventCallsItsListenersInOrder_AndForgetsRemovedOnes()
    {
        var calls = new List<string>();
        var e = new EngineEvent<int>();
        Action<int> a = v => calls.Add($"a{v}");
        Action<int> b = v => calls.Add($"b{v}");
        e.AddListener(a);
        e.AddListener(b);
        e.Invoke(1);
        e.RemoveListener(a);
        // Removing a listener that is already gone has no effect; b must stay registered.
        e.RemoveListener(a);
        e.Invoke(2);
        e.RemoveAllListeners();
        e.Invoke(3);

        Assert.Equal(["a1", "b1", "b2"], calls);
        Assert.Equal(0, e.ListenerCount);
    }

    [Fact]
    public void AFailingListenerIsLogged_AndTheRestStillRun()
    {
        var calls = new List<string>();
        var plain = new EngineEvent();
        var two = new EngineEvent<string, int>();
        plain.AddListener(() => calls.Add("first"));
        plain.AddListener(() => throw new InvalidOperationException("listener broke"));
        plain.AddListener(() => calls.Add("third"));
        two.AddListener((_, _) => throw new InvalidOperationException("second listener broke"));
        two.AddListener((s, n) => calls.Add($"{s}{n}"));
        // A listener removing itself while the event runs does not disturb this round.
        Action? once = null;
        // The variable is declared first and assigned afterwards so that the lambda can pass
        // itself to RemoveListener.
        once = () =>
        {
            calls.Add("once");
            plain.RemoveListener(once!);
        };
        plain.AddListener(once);

        plain.Invoke();
        plain.Invoke();
        two.Invoke("x", 1);

        // The first round runs all the listeners around the failing one; in the second "once" is
        // gone, while the failing listener still does not stop "third".
        Assert.Equal(["first", "third", "once", "first", "third", "x1"], calls);
        Assert.True(Logged.Contains(LogLevel.Error, "listener broke"));
        Assert.True(Logged.Contains(LogLevel.Error, "second listener broke"));
    }
}
