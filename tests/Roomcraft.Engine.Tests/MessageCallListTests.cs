/*
 * Tests call lists, which hold method calls stored as data (target, method name, typed argument)
 * together with listeners added in code. The targets append a line to a journal for each call they
 * receive, so one comparison proves which calls ran, with which arguments and in which order. The
 * harness supplies the log in which failures must appear. Further tests show that a failing call
 * or listener does not stop the rest, and that copying an object redirects calls within its own
 * tree.
 */
namespace Roomcraft.Engine.Tests;

/// <summary>
/// xUnit creates a new instance for each test case and disposes of it afterwards, so neither the
/// harness nor the journal carries anything over.
/// </summary>
public sealed class MessageCallListTests : IDisposable
{
    /// <summary>
    /// Sad has the value 1, which is what lets an authored int argument of 1 select it.
    /// </summary>
    public enum Mood
    {
        Happy,
        Sad,
    }

    public sealed class CallTarget : Behaviour
    {
        /// <summary>
        /// Public and therefore part of the data that gets copied with the object. Each target
        /// starts with a list of its own until a test hands it the common one.
        /// </summary>
        public List<string> journal = new();

        private void Note(string what) => journal.Add($"{Name}.{what}");

        public void Open() => Note("Open");

        public void SetCount(int n) => Note($"SetCount({n})");

        /// <summary>
        /// Invariant formatting keeps the decimal point on machines whose culture writes 1,5.
        /// </summary>
        public void SetSpeed(float f) => Note(FormattableString.Invariant($"SetSpeed({f})"));

        public void Say(string text) => Note($"Say({text})");

        public void Toggle(bool on) => Note($"Toggle({on})");

        /// <summary>
        /// Private on purpose of the lookup: stored calls have to reach non-public methods too. A
        /// null sprite is written out as text so that the journal can tell it was passed.
        /// </summary>
        private void Show(Sprite? sprite) => Note($"Show({sprite?.Name ?? "null"})");

        public void Choose(Mood mood) => Note($"Choose({mood})");

        public void Fail() => throw new InvalidOperationException("broken on purpose");
    }

    /// <summary>A tappable thing whose taps are bound in data.</summary>
    public sealed class Tappable : Behaviour
    {
        public CallList onTap = new();
    }

    private readonly AnimationHarness harness = new();
    private readonly List<string> journal = new();

    public void Dispose() => harness.Dispose();

    /// <summary>
    /// Gives each target the test's journal, so calls on different objects end up in one list and
    /// their relative order can be checked.
    /// </summary>
    private CallTarget Target(string name)
    {
        var t = new SceneObject(name).AddComponent<CallTarget>();
        t.journal = journal;
        return t;
    }

    /// <summary>
    /// Fills in only the kind and leaves the argument values at their defaults; tests that need a
    /// value build the call themselves.
    /// </summary>
    private static AuthoredCall Call(EngineObject? target, string method, CallArgumentKind kind = CallArgumentKind.None) =>
        new(target, method) { argumentKind = kind };

    [Fact]
    public void Invoke_RunsTheAuthoredCallsInOrder_WithTheirArguments_ThenTheListeners()
    {
        var door = Target("Door");
        var star = Sprite.Create(Texture2D.White);
        star.Name = "star";
        // The argument kind decides which stored field is passed on. An Object call without an
        // object passes null, an Int can fill an enum parameter, and the last call targets the
        // scene object itself instead of one of its behaviours.
        var list = new CallList
        {
            calls =
            [
                Call(door, "Open"),
                new AuthoredCall(door, "SetCount") { argumentKind = CallArgumentKind.Int, intArgument = 3 },
                new AuthoredCall(door, "SetSpeed") { argumentKind = CallArgumentKind.Float, floatArgument = 1.5f },
                new AuthoredCall(door, "Say") { argumentKind = CallArgumentKind.String, stringArgument = "hi" },
                new AuthoredCall(door, "Toggle") { argumentKind = CallArgumentKind.Bool, boolArgument = true },
                new AuthoredCall(door, "Show") { argumentKind = CallArgumentKind.Object, objectArgument = star },
                new AuthoredCall(door, "Show") { argumentKind = CallArgumentKind.Object },
                new AuthoredCall(door, "Choose") { argumentKind = CallArgumentKind.Int, intArgument = 1 },
                new AuthoredCall(door.SceneObject, "SetActive") { argumentKind = CallArgumentKind.Bool, boolArgument = false },
            ],
        };
        list.AddListener(() => journal.Add("listener 1"));
        list.AddListener(() => journal.Add("listener 2"));

        list.Invoke();

        Assert.Equal([
            "Door.Open", "Door.SetCount(3)", "Door.SetSpeed(1.5)", "Door.Say(hi)", "Door.Toggle(True)",
            "Door.Show(star)", "Door.Show(null)", "Door.Choose(Sad)", "listener 1", "listener 2",
        ], journal);
        // SetActive writes nothing to the journal, so its effect is checked here. The listeners
        // ran after it, which shows that deactivating the target does not cut the invocation
        // short.
        Assert.False(door.SceneObject.ActiveSelf);
        Assert.Empty(harness.Warnings());
    }

    /// <summary>
    /// Each row holds a label, a factory and a fragment of the expected log text. Factories are
    /// used because static data has no access to the door, which exists only once the test runs.
    /// The wrong-kind row shows that the lookup goes by name and argument type together: Say
    /// exists, but Say(int) does not.
    /// </summary>
    public static TheoryData<string, Func<CallTarget, AuthoredCall>, string> BrokenCalls() => new()
    {
        { "no target", _ => Call(null, "Open"), "the target of 'Open' is missing or destroyed" },
        { "destroyed target", t => { var gone = new SceneObject("Gone").AddComponent<CallTarget>(); EngineObject.Destroy(gone); return Call(gone, "Open"); }, "the target of 'Open' is missing or destroyed" },
        { "missing method", t => Call(t, "Close"), "CallTarget on 'Door' has no method Close()" },
        { "argument of the wrong kind", t => Call(t, "Say", CallArgumentKind.Int), "CallTarget on 'Door' has no method Say(int)" },
        { "no method name", t => Call(t, ""), "a call on 'Door' names no method" },
        { "method that throws", t => Call(t, "Fail"), "CallTarget.Fail on 'Door' failed" },
    };

    [Theory]
    [MemberData(nameof(BrokenCalls))]
    public void ACallThatCannotRun_IsLoggedAndSkipped_TheOthersStillRun(string problem, Func<CallTarget, AuthoredCall> broken, string logged)
    {
        var door = Target("Door");
        // The broken call sits between two good ones, so the journal shows that the list neither
        // stopped early nor skipped what followed. The row's label doubles as the spoken text.
        var list = new CallList { calls = [Call(door, "Open"), broken(door), new AuthoredCall(door, "Say") { argumentKind = CallArgumentKind.String, stringArgument = problem }] };

        list.Invoke();

        Assert.Equal(["Door.Open", $"Door.Say({problem})"], journal);
        // Single also fails on a second entry, so one broken call must produce exactly one warning
        // or error.
        var line = Assert.Single(harness.Log.Entries, e => e.Level >= LogLevel.Warning).Message;
        Assert.Contains(logged, line);
    }

    [Fact]
    public void Listeners_CanBeRemoved_AndOneThatThrowsDoesNotStopTheNext()
    {
        var door = Target("Door");
        var list = new CallList { calls = [Call(door, "Open")] };
        // Kept in a variable because removal needs an equal delegate; writing the lambda again
        // would create a different one.
        Action first = () => journal.Add("first");
        list.AddListener(first);
        list.AddListener(() => throw new InvalidOperationException("listener broke"));
        list.AddListener(() => journal.Add("last"));

        list.Invoke();
        list.RemoveListener(first);
        list.Invoke();
        list.RemoveAllListeners();
        list.Invoke();

        // The three runs shrink step by step: call, first and last; then call and last; then the
        // call alone, since RemoveAllListeners leaves authored calls in place.
        Assert.Equal(["Door.Open", "first", "last", "Door.Open", "last", "Door.Open"], journal);
        // The throwing listener was present for two of the three runs and is logged each time, so
        // an exception does not unsubscribe it.
        Assert.Equal(2, harness.Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("listener broke")));
        Assert.Equal(0, list.ListenerCount);
    }

    [Fact]
    public void ACopy_CallsIntoItsOwnTree_AndKeepsCallsToOutsideObjects_ButNotTheListeners()
    {
        // Stands outside the door's tree, so copying the door must not create a second bell.
        var bell = Target("Bell");
        var door = new SceneObject("Door");
        var tappable = door.AddComponent<Tappable>();
        var hinge = new SceneObject("Hinge");
        hinge.Transform.SetParent(door.Transform, false);
        var hingeTarget = hinge.AddComponent<CallTarget>();
        hingeTarget.journal = journal;
        // One target lies inside the tree to be copied and one outside, covering both ways of
        // treating a reference.
        tappable.onTap.calls = [Call(hingeTarget, "Open"), Call(bell, "Open")];
        tappable.onTap.AddListener(() => journal.Add("original's listener"));

        var copy = EngineObject.Instantiate(door);
        var copiedHinge = copy.Transform.Find("Hinge")!.SceneObject.GetComponent<CallTarget>()!;
        var copiedTap = copy.GetComponent<Tappable>()!;
        // A reference into the copied tree has to point at the copy's own hinge; otherwise tapping
        // the copy would open the first door.
        Assert.Same(copiedHinge, copiedTap.onTap.calls[0].target);
        Assert.Same(bell, copiedTap.onTap.calls[1].target);
        Assert.Equal(0, copiedTap.onTap.ListenerCount);

        // Authored lists are copied, so the copied hinge writes into a journal of its own.
        copiedTap.onTap.Invoke();

        Assert.Equal(["Hinge.Open"], copiedHinge.journal);
        // The bell is still the same object with the common journal. The absence of the listener's
        // line confirms that it did not travel with the copy.
        Assert.Equal(["Bell.Open"], journal);
    }
}
