/*
 * Fixes what happens between Destroy and the end of the frame: an object reads as dead at once,
 * while its callbacks and its removal wait for the end of the frame. Tests build objects with
 * Make, attach Recorder components that count calls and log them as "name:callback", and run
 * frames with Step. TakeEvents returns the logged lines and empties the log, so it is called after
 * the setup to drop creation events and leave the later checks with the destruction alone.
 */
using System.Numerics;

namespace Roomcraft.Engine.Tests;

public sealed class DestroyTests : EngineFixture
{
    /// <summary>
    /// The reference itself is not null, so each way of asking is checked. The == and != operators
    /// are the type's own, but an "is" pattern goes around them and tests the real reference, which
    /// is why it has to ask for IsAlive.
    /// </summary>
    private static void AssertDead(EngineObject? o)
    {
        Assert.True(o == null);
        Assert.False(o != null);
        Assert.False(EngineObject.Alive(o));
        Assert.False(o is { IsAlive: true });
        Assert.False(o ? true : false);
    }

    private static void AssertAlive(EngineObject o)
    {
        Assert.True(o != null);
        Assert.True(o.IsAlive);
        Assert.True(EngineObject.Alive(o));
    }

    /// <summary>
    /// The object is killed either between frames or in the middle of one, from the Update of a
    /// component made after it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADestroyedObjectReadsAsDeadAtOnceKeepsItsFields_AndLeavesAtTheEndOfTheFrame(bool fromUpdate)
    {
        var scene = Engine.Scenes.ActiveScene;
        var parent = Make("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var victim = Make("victim", parent.Transform);
        victim.Transform.LocalPosition = new Vector3(1, 2, 3);
        var r = victim.AddComponent<Recorder>();
        var watcher = Make("watcher").AddComponent<Recorder>();
        // One full frame runs first, so the victim has updated once before it is destroyed.
        Step();
        TakeEvents();

        var seen = new List<string>();
        void Kill()
        {
            EngineObject.Destroy(victim);
            AssertDead(victim);
            AssertDead(r);
            AssertDead(victim.Transform);
            Assert.False(victim.ActiveInHierarchy);
            Assert.False(r.IsActiveAndEnabled);
            // Assert.Null compares the real reference, so GetComponent must return null itself and
            // not a dead component.
            Assert.Null(victim.GetComponent<Recorder>());
        }
        watcher.WhenLateUpdate = _ =>
        {
            // Later in the same frame: still readable, still in place, no destroy callbacks yet.
            seen.Add($"{victim.Name} {victim.Transform.Position} {r.Updates} {parent.Transform.ChildCount} {Events.Count}");
        };
        // Killed between frames, the victim is skipped by the coming Update and stays at 1; killed
        // from the watcher's Update, it has already reached 2.
        if (fromUpdate) watcher.WhenUpdate = _ => Kill();
        else Kill();

        Step();

        var expectedUpdates = fromUpdate ? 2 : 1; // killed from a later object's Update, it did update this frame
        // The position is the parent's (10, 0, 0) plus the local (1, 2, 3). The last two numbers
        // say that the parent still has its child and that no callback has been logged.
        Assert.Equal([$"victim {new Vector3(11, 2, 3)} {expectedUpdates} 1 0"], seen);
        Assert.Equal(["victim:OnDisable", "victim:OnDestroy"], TakeEvents());
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.DoesNotContain(victim, scene.GetRootObjects());

        Step();
        Assert.Empty(TakeEvents());
        Assert.Equal(expectedUpdates, r.Updates);
    }

    [Fact]
    public void DestroyRuns_AfterTheEndOfFrameRoutines()
    {
        var victim = Make("victim").AddComponent<Recorder>();
        IEnumerator<object?> AtEndOfFrame()
        {
            yield return WaitForEndOfFrame.Instance;
            Journal.Add("end of frame");
        }
        var other = Make("other").AddComponent<Recorder>();
        Step();
        other.StartRoutine(AtEndOfFrame());
        EngineObject.Destroy(victim);
        // Emptying the log after Destroy loses nothing, because the victim's callbacks do not come
        // before the next Step.
        TakeEvents();

        Step();

        Assert.Equal(["end of frame", "victim:OnDisable", "victim:OnDestroy"], TakeEvents());
    }

    [Fact]
    public void ADeadSubtreeKeepsItsWorldValues_AndScene_UntilTheEndOfTheFrame()
    {
        var root = Make("root");
        root.Transform.SetPositionAndRotation(new Vector3(5, 0, 0), Mathx.EulerZ(90));
        root.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = Make("child", root.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        // The child's world values depend on the root's move, turn and scale, so cutting the link
        // or resetting the root too early would change them.
        var before = (child.Transform.Position, child.Transform.Rotation, child.Transform.LossyScale, child.Scene);

        EngineObject.Destroy(root);

        Assert.True(child.Transform.Position.ApproxEqual(before.Position));
        Assert.True(child.Transform.Rotation.ApproxEqual(before.Rotation));
        Assert.Equal(before.LossyScale, child.Transform.LossyScale);
        Assert.Same(before.Scene, child.Scene);
        Assert.Same(root.Transform, child.Transform.Root);
        Assert.Equal("root/child", child.Transform.GetPath());
    }

    [Fact]
    public void DestroyIsIdempotent()
    {
        var o = Make("o");
        var r = o.AddComponent<Recorder>();

        EngineObject.Destroy(o);
        EngineObject.Destroy(o);
        EngineObject.Destroy(r);
        // A delayed call on an object that is already dead must not leave a timer that destroys it
        // a second time.
        EngineObject.Destroy(o, 1f);
        EngineObject.Destroy(null);
        Step();
        EngineObject.Destroy(o);
        EngineObject.Destroy(r);
        // 70 frames at 60 fps outlast the 1 s delay asked for above, so a leftover timer would
        // have fired by now.
        Step(70);

        Assert.Equal((1, 1), (r.Disables, r.Destroys));
    }

    /// <summary>
    /// At time scale 0.5 a frame adds 1/120 s of game time, so 0.5 s takes 60 frames instead of 30.
    /// </summary>
    [Theory]
    [InlineData(1f, 30, 29)] // 0.5 s at 60 fps: alive through frame 29, gone at the end of frame 30
    [InlineData(0.5f, 60, 59)] // the delay is in game time
    public void DestroyWithADelayWaitsThatManySeconds(float timeScale, int deadAfter, int aliveAfter)
    {
        Time.TimeScale = timeScale;
        var o = Make("o");
        var r = o.AddComponent<Recorder>();

        EngineObject.Destroy(o, 0.5f);
        Step(aliveAfter);
        AssertAlive(o);
        Assert.Equal(0, r.Destroys);

        // This is one frame, so the two checks pin the death to that exact frame.
        Step(deadAfter - aliveAfter);
        AssertDead(o);
        Assert.Equal(1, r.Destroys);
        Assert.Equal(deadAfter, r.Updates); // it updated in its last frame too
    }

    [Fact]
    public void AnImmediateDestroyOvertakesADelayedOne()
    {
        var o = Make("o");
        var r = o.AddComponent<Recorder>();
        // The timer still has 5 s to run, so the plain Destroy below has to take effect without
        // waiting for it.
        EngineObject.Destroy(o, 5f);

        EngineObject.Destroy(o);
        AssertDead(o);
        Step();

        Assert.Equal(1, r.Destroys);
    }

    [Fact]
    public void DestroyingAParentKillsTheWholeSubtree()
    {
        var parent = Make("parent");
        parent.AddComponent<Recorder>();
        var child = Make("child", parent.Transform);
        var rc = child.AddComponent<Recorder>();
        var grandchild = Make("grandchild", child.Transform);
        grandchild.AddComponent<Recorder>();
        // Made inactive and never switched on, so its component gets none of the callbacks,
        // neither at creation nor at the end.
        var asleep = Make("asleep", parent.Transform, active: false);
        var ra = asleep.AddComponent<Recorder>();
        Step();
        TakeEvents();

        EngineObject.Destroy(parent);

        AssertDead(child);
        AssertDead(rc);
        AssertDead(grandchild);
        AssertDead(asleep);
        Assert.Empty(TakeEvents());

        Step();

        var events = TakeEvents();
        // Parents come before children within each kind of callback. The two kinds are filtered
        // apart, so the test leaves open how OnDisable and OnDestroy are interleaved across
        // objects.
        Assert.Equal(["parent:OnDisable", "child:OnDisable", "grandchild:OnDisable"], events.Where(e => e.EndsWith(":OnDisable")));
        Assert.Equal(["parent:OnDestroy", "child:OnDestroy", "grandchild:OnDestroy"], events.Where(e => e.EndsWith(":OnDestroy")));
        Assert.Equal(0, ra.Destroys); // never created, so never destroyed
        Assert.DoesNotContain(parent, Engine.Scenes.ActiveScene.GetRootObjects());
    }

    [Fact]
    public void DestroyingAComponentAloneLeavesItsObject_AndTheOtherComponents()
    {
        var o = Make("o");
        var keep = o.AddComponent<Recorder>();
        var drop = o.AddComponent<OtherRecorder>();
        Step();
        TakeEvents();

        EngineObject.Destroy(drop);

        AssertDead(drop);
        AssertAlive(o);
        Assert.Null(o.GetComponent<OtherRecorder>());
        Assert.Same(keep, o.GetComponent<Recorder>());
        Assert.Equal([keep], o.GetComponents<Recorder>());
        // Components still lists the dead component, while GetComponent and GetComponents already
        // pass over it. Code that walks Components in the same frame has to check for life itself.
        Assert.Contains(drop, o.Components); // removed at the end of the frame
        Assert.Empty(TakeEvents());

        Step();

        Assert.Equal(["o+:OnDisable", "o+:OnDestroy"], TakeEvents());
        Assert.DoesNotContain(drop, o.Components);
        // The second frame updated keep but skipped drop, which was dead before it began.
        Assert.Equal(2, keep.Updates);
        Assert.Equal(1, drop.Updates);
        // An object cannot lose its Transform alone; asking for that throws instead of being
        // ignored.
        Assert.Throws<InvalidOperationException>(() => EngineObject.Destroy(o.Transform));
    }

    [Fact]
    public void DestroyingAComponent_AfterItsObjectStillDestroysItOnce()
    {
        var o = Make("o");
        var r = o.AddComponent<Recorder>();
        TakeEvents();

        // No frame has run since AddComponent, yet both callbacks are expected, so a component on
        // an active object counts as created without waiting for a Step.
        EngineObject.Destroy(o);
        EngineObject.Destroy(r); // a held reference, cleaned up too
        Step();

        Assert.Equal(["o:OnDisable", "o:OnDestroy"], TakeEvents());
    }

    [Fact]
    public void ObjectsDestroyedFromOnDestroyGoInTheSameFrame()
    {
        var first = Make("first").AddComponent<Recorder>();
        var second = Make("second").AddComponent<Recorder>();
        var third = Make("third").AddComponent<Recorder>();
        // The chain grows while the end of the frame is being worked off: first kills second's
        // object, whose callback kills the third component. One Step has to go on until nothing
        // new has been added.
        first.WhenDestroy = _ => EngineObject.Destroy(second.SceneObject);
        second.WhenDestroy = _ => EngineObject.Destroy(third);
        Step();
        TakeEvents();

        EngineObject.Destroy(first.SceneObject);
        Step();

        Assert.Equal(
        [
            "first:OnDisable", "first:OnDestroy",
            "second:OnDisable", "second:OnDestroy",
            "third:OnDisable", "third:OnDestroy",
        ], TakeEvents());
        Assert.DoesNotContain(second.SceneObject, Engine.Scenes.ActiveScene.GetRootObjects());
        // Just the component was destroyed here, so its object outlives it.
        AssertAlive(third.SceneObject);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void CallbacksThatChangeTheComponentsDuringTearDownDoNotBreakIt(bool immediate)
    {
        var o = Make("changing");
        var recorder = o.AddComponent<Recorder>();
        var other = o.AddComponent<Recorder>();
        // One callback adds a component and the other removes one at once, both while the object's
        // components are being torn down. A plain loop over the live list could throw or skip an
        // entry.
        recorder.WhenDisable = _ => o.AddComponent<Recorder>();
        other.WhenDisable = _ => EngineObject.DestroyImmediate(recorder);
        Step();

        if (immediate) EngineObject.DestroyImmediate(o);
        else EngineObject.Destroy(o);
        // The immediate case needs no frame to finish, but the Step shows that nothing left over
        // from the tear-down upsets the next one.
        Step();

        AssertDead(o);
        Assert.DoesNotContain(o, Engine.Scenes.ActiveScene.GetRootObjects());
    }

    [Fact]
    public void ADestroyedObjectCannotBeAParentNorBeCopied()
    {
        var dead = Make("dead");
        var o = Make("o");
        EngineObject.Destroy(dead);

        // A dead parent is refused with a logged error and o stays a root, whereas copying a dead
        // object throws.
        o.Transform.SetParent(dead.Transform);

        Assert.Null(o.Transform.Parent);
        Assert.True(Logged.Contains(LogLevel.Error, "destroyed"));
        Assert.Throws<ArgumentException>(() => EngineObject.Instantiate(dead));
        Step();
        // Had o been attached, it would have gone with the dead object at the end of this frame.
        AssertAlive(o);
    }
}
