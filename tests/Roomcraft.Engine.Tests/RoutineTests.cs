/*
 * Checks when routines resume, how they end and what happens to them when their host changes, as
 * well as the delayed calls made through Invoke and InvokeRepeating. xUnit creates a new instance
 * for a test, so the constructor gives it a fresh host component already stepped through frame 1;
 * frame numbers in the expectations count from there. Routine bodies and the Recorder write to
 * Journal, TakeEvents returns those lines and empties it, and Logged holds the engine's messages.
 * Step advances frames, at 60 per second unless a length is given.
 */
using System.Collections;

namespace Roomcraft.Engine.Tests;

public sealed class RoutineTests : EngineFixture
{
    private readonly Recorder host;

    public RoutineTests()
    {
        host = Make("host").AddComponent<Recorder>();
        Step(); // past Start: the journal then holds only what the routines and frames do
        TakeEvents();
    }

    /// <summary>
    /// Ends after the given number of frames. With 0 it never yields, so it is finished as soon as
    /// it is started.
    /// </summary>
    private static IEnumerator Frames(int count)
    {
        for (int i = 0; i < count; i++) yield return null;
    }

    // ---- the first step and the waits ---------------------------------------------------------------------

    [Fact]
    public void TheFirstStepRunsInsideStartRoutine_AndARoutineWithoutYieldsIsDoneOnReturn()
    {
        // "tick 1" is in the journal before any step, which shows that the body runs up to its
        // first yield inside StartRoutine.
        var handle = host.StartRoutine(host.Ticks("tick", 2));
        Assert.Equal(["host:tick 1"], TakeEvents());
        Assert.False(handle.IsDone);
        Assert.Same(host, handle.Host);

        var quick = host.StartRoutine(host.Ticks("never", 0));
        Assert.True(quick.IsDone);

        // The routine yields once more after its last tick, so it takes a second step to run off
        // its end.
        Step();
        Assert.Equal(["host:tick 2"], TakeEvents());
        Step();
        Assert.True(handle.IsDone);
    }

    /// <summary>
    /// Half a second is 30 frames of 1/60 s. At half scale a frame adds only 1/120 s of game time,
    /// hence 60.
    /// </summary>
    [Theory]
    // Frames after the one the routine was started in, at 60 frames per second.
    [InlineData("null", 1f, 1)]
    [InlineData("seconds", 1f, 30)]
    [InlineData("seconds", 0.5f, 60)] // game time runs at half speed
    [InlineData("realtime", 0.25f, 30)] // real time ignores the scale
    [InlineData("until", 1f, 4)]
    [InlineData("while", 1f, 4)]
    [InlineData("end of frame", 1f, 1)]
    [InlineData("fixed", 1f, 1)] // the frame after the first one brings the first fixed step at 60 fps
    [InlineData("nested", 1f, 3)] // three frames of its own, then the outer goes on in the same frame
    [InlineData("handle", 1f, 3)]
    [InlineData("operation", 1f, 2)] // a load finishes in the next frame's scene phase
    public void EachWaitResumesTheRoutineInItsFrame(string wait, float timeScale, int expectedFrames)
    {
        Time.TimeScale = timeScale;
        int start = Time.FrameCount;
        Engine.Scenes.Register("Level", _ => { });
        // Stays -1 until the body gets past its wait, which is also what ends the stepping loop.
        int resumedIn = -1;
        bool innerEnded = false;

        IEnumerator Inner()
        {
            yield return Frames(3);
            innerEnded = true;
        }

        IEnumerator Body()
        {
            // Chosen inside the body, so the inner routine of "handle" and the load of "operation"
            // begin in the same frame as the outer routine.
            object? yielded = wait switch
            {
                "null" => null,
                "seconds" => new WaitForSeconds(0.5f),
                "realtime" => new WaitForSecondsRealtime(0.5f),
                "until" => new WaitUntil(() => Time.FrameCount >= start + 4),
                "while" => new WaitWhile(() => Time.FrameCount < start + 4),
                "end of frame" => WaitForEndOfFrame.Instance,
                "fixed" => WaitForFixedUpdate.Instance,
                "nested" => Inner(),
                "handle" => host.StartRoutine(Frames(3)),
                "operation" => Engine.Scenes.LoadSceneAsync("Level"),
                _ => throw new ArgumentOutOfRangeException(nameof(wait)),
            };
            yield return yielded;
            resumedIn = Time.FrameCount;
            // The outer body may go on only after the inner one has run its last line.
            if (wait == "nested") Assert.True(innerEnded);
        }

        var routine = host.StartRoutine(Body());
        // Two spare frames let a late resume show its true frame number, and the bound keeps a
        // routine that never resumes from looping forever.
        for (int frame = 1; frame <= expectedFrames + 2 && resumedIn < 0; frame++)
        {
            Assert.False(routine.IsDone);
            Step();
        }

        Assert.Equal(expectedFrames, resumedIn - start);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void NestedRoutinesRunToTheirEndFirstAtEveryDepth()
    {
        // Levels 1 and 2 yield the next level's enumerator and level 3 yields one frame, so the
        // chain is three deep with a single real wait.
        IEnumerator Level(int depth)
        {
            Journal.Add($"enter {depth}");
            if (depth < 3) yield return Level(depth + 1);
            else yield return null;
            Journal.Add($"leave {depth} in frame {Time.FrameCount}");
        }

        host.StartRoutine(Level(1));
        Assert.Equal(["enter 1", "enter 2", "enter 3"], TakeEvents());

        // One step unwinds the three levels; returning to an outer routine costs no extra frame.
        Step();
        Assert.Equal(["leave 3 in frame 2", "leave 2 in frame 2", "leave 1 in frame 2"], TakeEvents());
    }

    [Fact]
    public void AWaitThatAlreadyHoldsGoesOnAtOnce()
    {
        // None of these waits has anything left to wait for, so the body must run through to its
        // end within StartRoutine, without a step.
        IEnumerator Body()
        {
            yield return new WaitUntil(() => true);
            yield return new WaitWhile(() => false);
            yield return Frames(0);
            yield return AsyncOperation.Done();
            Journal.Add("through");
        }

        Assert.True(host.StartRoutine(Body()).IsDone);
        Assert.Equal(["through"], TakeEvents());
    }

    [Fact]
    public void EndOfFrameWaitsResume_AfterUpdate_AndLateUpdateOfTheSameFrame()
    {
        host.RecordFrames = true;
        IEnumerator Body()
        {
            Journal.Add($"routine:wait in frame {Time.FrameCount}");
            yield return WaitForEndOfFrame.Instance;
            Journal.Add($"routine:end of frame {Time.FrameCount}");
            yield return WaitForEndOfFrame.Instance;
            Journal.Add($"routine:end of frame {Time.FrameCount}");
        }
        // Starting from Update in frame 2 leaves the end of that frame still ahead, so the first
        // wait ends in frame 2. The second wait begins at that very point and must hold until the
        // end of frame 3.
        host.WhenUpdate = h =>
        {
            if (Time.FrameCount == 2) h.StartRoutine(Body());
        };

        Step(2, 0.001f); // short frames: no fixed steps

        Assert.Equal(
        [
            "host:Update", "routine:wait in frame 2", "host:LateUpdate", "routine:end of frame 2",
            "host:Update", "host:LateUpdate", "routine:end of frame 3",
        ], TakeEvents());
    }

    [Fact]
    public void AFrameWaitResumes_AfterUpdate_AndBeforeLateUpdate()
    {
        host.RecordFrames = true;
        host.StartRoutine(host.Ticks("tick", 3));
        // Drops "tick 1", written by the start itself, so that only the stepped frame is compared.
        TakeEvents();

        Step(seconds: 0.001f);

        Assert.Equal(["host:Update", "host:tick 2", "host:LateUpdate"], TakeEvents());
    }

    [Fact]
    public void FixedWaitsResumeOncePerFixedStep()
    {
        int resumes = 0;
        IEnumerator Body()
        {
            while (true)
            {
                yield return WaitForFixedUpdate.Instance;
                resumes++;
            }
        }
        host.StartRoutine(Body());

        // Together with the constructor's frame, 7/60 s have passed, about 0.117 s. Five resumes
        // agree with a fixed step of 0.02 s.
        Step(6);
        Assert.Equal(5, resumes);
        // One long frame brings five fixed steps and the routine resumes in each of them, where a
        // wait tied to frames would add only one.
        Step(seconds: 0.1f);
        Assert.Equal(10, resumes);
    }

    // ---- stopping ------------------------------------------------------------------------------------------

    [Fact]
    public void StopRoutineEndsARoutine_AndTheOneItWaitsFor()
    {
        var inner = 0;
        IEnumerator Inner()
        {
            while (true)
            {
                inner++;
                yield return null;
            }
        }
        IEnumerator Outer()
        {
            yield return Inner();
            Journal.Add("outer went on");
        }
        var outer = host.StartRoutine(Outer());
        var ticks = host.StartRoutine(host.Ticks("tick", 10));
        Step();
        TakeEvents();

        // Stopping the outer routine must end the inner one it waits for; the second call shows
        // that repeating it is harmless.
        host.StopRoutine(outer);
        host.StopRoutine(outer);
        int innerSteps = inner;
        Step(3);

        Assert.True(outer.IsDone);
        // The count taken right after the stop has not moved in three frames, while the other
        // routine on the same host has ticked on.
        Assert.Equal(innerSteps, inner);
        Assert.Equal(["host:tick 3", "host:tick 4", "host:tick 5"], TakeEvents());
        Assert.False(ticks.IsDone);
    }

    [Fact]
    public void StoppingAFinishedUnknown_OrMissingRoutineDoesNothing()
    {
        var finished = host.StartRoutine(Frames(0));
        var asleep = Make("asleep", active: false).AddComponent<Recorder>();
        // An inactive host refuses the start but still returns a handle, which can be passed to
        // StopRoutine like any other.
        var refused = asleep.StartRoutine(Frames(3));
        var running = host.StartRoutine(host.Ticks("tick", 3));
        TakeEvents();
        // The refused start leaves a message behind, so the log is emptied before the calls under
        // test.
        Logged.Clear();

        host.StopRoutine(finished);
        host.StopRoutine(refused);
        host.StopRoutine(null);
        // Asks a component to stop a routine that belongs to another one.
        asleep.StopRoutine(finished);
        Step();

        Assert.Equal(["host:tick 2"], TakeEvents());
        Assert.False(running.IsDone);
        Assert.False(Logged.Contains(LogLevel.Error, ""));
    }

    [Fact]
    public void ARoutineCanStopItself()
    {
        Routine? self = null;
        IEnumerator Body()
        {
            // The variable self is assigned only when StartRoutine returns, so the body has to
            // wait a frame before using it.
            yield return null;
            // A stop does not cut the running step short: the code up to the next yield still
            // runs, and nothing after it.
            host.StopRoutine(self);
            Journal.Add("after stop, same step");
            yield return null;
            Journal.Add("never");
        }
        self = host.StartRoutine(Body());

        Step(3);

        Assert.True(self.IsDone);
        Assert.Equal(["after stop, same step"], TakeEvents());
    }

    [Fact]
    public void StopAllRoutinesEndsOnlyThisComponentsRoutines()
    {
        // Sits on the same scene object, so the test shows that routines belong to the component
        // and not to the object.
        var other = host.SceneObject.AddComponent<OtherRecorder>();
        var mine = host.StartRoutine(Frames(10));
        var theirs = other.StartRoutine(Frames(10));

        host.StopAllRoutines();

        Assert.True(mine.IsDone);
        Assert.False(theirs.IsDone);
    }

    // ---- routines and their host ----------------------------------------------------------------------------

    [Theory]
    [InlineData("destroy object", true)]
    [InlineData("destroy component", true)]
    [InlineData("deactivate", true)]
    [InlineData("deactivate parent", true)]
    [InlineData("disable component", false)]
    public void RoutinesDieWithTheirHost_ButSurviveADisabledComponent(string change, bool dies)
    {
        // The host becomes a child so that one case can switch it off through its parent alone.
        var parent = Make("parent");
        host.Transform.SetParent(parent.Transform);
        int steps = 0;
        IEnumerator Counting()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }
        // Resumes at another point of the frame than Counting does. Both feed the same counter, so
        // a stray resume of either kind is noticed.
        IEnumerator EndOfFrames()
        {
            while (true)
            {
                yield return WaitForEndOfFrame.Instance;
                steps++;
            }
        }
        var a = host.StartRoutine(Counting());
        var b = host.StartRoutine(EndOfFrames());
        Step();
        int before = steps;

        switch (change)
        {
            case "destroy object": EngineObject.Destroy(host.SceneObject); break;
            case "destroy component": EngineObject.Destroy(host); break;
            case "deactivate": host.SceneObject.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "disable component": host.Enabled = false; break;
        }
        Step(3);

        if (dies)
        {
            // Not a single further step, not even in the frame of the change.
            Assert.Equal(before, steps);
            Assert.True(a.IsDone && b.IsDone);
        }
        else
        {
            // Two routines over three frames add one step a frame each: 2 * 3 = 6.
            Assert.Equal(before + 6, steps);
            Assert.False(a.IsDone || b.IsDone);
        }

        if (change.StartsWith("deactivate", StringComparison.Ordinal))
        {
            // Coming back does not bring stopped routines back.
            parent.SetActive(true);
            // Either object may be the one that the case switched off, so both are set active.
            host.SceneObject.SetActive(true);
            Step(2);
            Assert.Equal(before, steps);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARoutineCannotStartOnAnInactive_OrDestroyedHost(bool destroyed)
    {
        // No step follows the Destroy call, so a component that is only marked for destruction
        // must already refuse new routines.
        if (destroyed) EngineObject.Destroy(host);
        else host.SceneObject.SetActive(false);
        TakeEvents();

        var r = host.StartRoutine(host.Ticks("tick", 3));
        Step(2);

        // The refused start hands back a finished handle, so a caller can test IsDone without a
        // special case.
        Assert.True(r.IsDone);
        Assert.DoesNotContain(TakeEvents(), e => e.Contains("tick"));
        Assert.True(Logged.Contains(LogLevel.Warning, "'host' is inactive or destroyed"));
    }

    [Fact]
    public void AnExceptionInARoutineIsLogged_AndEndsOnlyThatRoutine()
    {
        IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
        IEnumerator FailingCondition()
        {
            // The exception comes from the wait's condition, not from the body, and must end the
            // routine in the same way.
            yield return new WaitUntil(() => throw new InvalidOperationException("condition broke"));
            Journal.Add("never");
        }
        var failing = host.StartRoutine(Failing());
        var failingCondition = host.StartRoutine(FailingCondition());
        // Waits for the handle of the routine that is about to fail. A failed routine counts as
        // done, so the waiter goes on instead of hanging.
        var waiter = host.StartRoutine(WaitFor(failing));
        var ticks = host.StartRoutine(host.Ticks("tick", 3));
        TakeEvents();

        Step(2);

        Assert.True(failing.IsDone);
        Assert.True(failingCondition.IsDone);
        Assert.True(waiter.IsDone);
        // The waiter's line stands before "tick 2", so it resumed in the very frame of the
        // failure.
        Assert.Equal(["waiter went on", "host:tick 2", "host:tick 3"], TakeEvents());
        Assert.False(ticks.IsDone);
        Assert.True(Logged.Contains(LogLevel.Error, "routine broke"));
        Assert.True(Logged.Contains(LogLevel.Error, "condition broke"));
        Assert.True(host.IsActiveAndEnabled);

        static IEnumerator WaitFor(Routine r)
        {
            yield return r;
            Journal.Add("waiter went on");
        }
    }

    [Fact]
    public void AnUnhostedRoutineRuns_UntilItEnds()
    {
        var r = Engine.Routines.StartUnhosted(Frames(2));
        // No component owns the routine, so destroying the fixture's object cannot take it along.
        EngineObject.Destroy(host.SceneObject);
        Step(2);
        Assert.True(r.IsDone);
    }

    // ---- delayed and repeating calls ---------------------------------------------------------------------------

    private sealed class Caller : Behaviour
    {
        /// <summary>
        /// Entries carry the frame number, so a comparison covers both the number of calls and
        /// their timing.
        /// </summary>
        public List<string> Calls { get; } = new();

        public void Ping() => Calls.Add($"ping {Time.FrameCount}");

        /// <summary>
        /// Private and scheduled by name only, which shows that the lookup by name also finds
        /// non-public methods.
        /// </summary>
        private void Pong() => Calls.Add($"pong {Time.FrameCount}");

        /// <summary>
        /// Invoke and CancelInvoke take a method name or a delegate. The flag picks the form, so
        /// one test body can hold both to the same results.
        /// </summary>
        public void InvokePing(bool byName, float delay) { if (byName) Invoke(nameof(Ping), delay); else Invoke(Ping, delay); }

        public void RepeatPing(bool byName, float delay, float rate) { if (byName) InvokeRepeating(nameof(Ping), delay, rate); else InvokeRepeating(Ping, delay, rate); }

        public void RepeatPong(float delay, float rate) => InvokeRepeating(nameof(Pong), delay, rate);

        public void CancelPing(bool byName) { if (byName) CancelInvoke(nameof(Ping)); else CancelInvoke(Ping); }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void InvokeCallsOnce_AfterItsDelay(bool byName)
    {
        var c = host.SceneObject.AddComponent<Caller>();

        c.InvokePing(byName, 0.5f);
        Assert.True(c.IsInvoking());
        // Runs well past the due frame 31, so an unwanted second call would appear in the list.
        Step(40);

        Assert.Equal(["ping 31"], c.Calls); // 0.5 s after frame 1
        Assert.False(c.IsInvoking());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void InvokeRepeatingCallsAtItsRate_UntilCancelled(bool byName)
    {
        var c = host.SceneObject.AddComponent<Caller>();
        c.RepeatPing(byName, 0.1f, 0.25f);
        c.RepeatPong(0.1f, 0.25f);

        // From frame 1, 0.1 s is 6 frames and 0.25 s is 15: calls fall in 7, 22, 37 and 52. The
        // run ends in frame 61, before the next one at 67.
        Step(60);
        Assert.Equal(["ping 7", "ping 22", "ping 37", "ping 52"], c.Calls.Where(s => s.StartsWith("ping"))); // from frame 1: 0.1 s, then every 0.25 s

        // Ping and Pong share the same timing, so cancelling one must go by method and leave the
        // other running.
        c.CancelPing(byName);
        Assert.False(c.IsInvoking(nameof(Caller.Ping)));
        Assert.True(c.IsInvoking());
        c.Calls.Clear();
        // Covers frames 62 to 91, so Pong is due at 67 and 82 and next only at 97.
        Step(30);

        Assert.Equal(["pong 67", "pong 82"], c.Calls);
        c.CancelInvoke();
        Assert.False(c.IsInvoking());
    }

    [Fact]
    public void DelayedCallsEndWithTheirComponent_AndAnUnknownNameIsLogged()
    {
        var c = host.SceneObject.AddComponent<Caller>();
        // Three kinds of pending call, immediate, delayed and repeating, must all be dropped with
        // the component.
        c.InvokePing(byName: true, 0f); // due in the very frame of the destroy
        c.InvokePing(byName: true, 0.1f);
        c.RepeatPing(byName: false, 0.1f, 0.1f);
        // The warning is checked before any step, so the name is looked up when Invoke is called
        // and not when the call falls due.
        c.Invoke("NoSuchMethod", 0f);
        Assert.True(Logged.Contains(LogLevel.Warning, "NoSuchMethod"));

        EngineObject.Destroy(c);
        // Twenty frames are well over the 6 frames that a delay of 0.1 s takes, so a surviving
        // call would have run by then.
        Step(20);

        Assert.Empty(c.Calls);
    }
}
