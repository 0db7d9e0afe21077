/*
 * Checks small helpers that other code builds on: eased interpolation and step records, Unix time,
 * searches through child transforms, delayed calls and the singleton base class. The pure
 * functions are compared with worked values, while the scene helpers run on small object trees
 * inside a GameTestEngine that is created for each test and disposed after it. Anything that
 * depends on time or on routines advances only when a test calls game.Step or game.Run, so a check
 * between two calls sees an exact moment.
 */
using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Core;
using Roomcraft.Engine;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Core;

public sealed class SharedHelpersTests : IDisposable
{
    private readonly GameTestEngine game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Left unsealed so that SpecialMarker can derive from it; searches for Marker must also find
    /// the derived type.
    /// </summary>
    private class Marker : Behaviour
    {
    }

    private sealed class SpecialMarker : Marker
    {
    }

    /// <summary>
    /// A component that is not a Marker, for the case where the requested type does not fit.
    /// </summary>
    private sealed class Other : Behaviour
    {
    }

    private sealed class Entity : IObject
    {
    }

    private sealed class Viewer : SingletonComponent<Viewer>
    {
    }

    /// <summary>
    /// Makes an object below the parent with its local values kept, and returns it. Order matters
    /// to the tests, because children are expected back in the order they were added.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name, bool active = true)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        o.SetActive(active);
        return o;
    }

    // ---- eased points and step records --------------------------------------------------------------------

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Vector3Lerp_ClampsAlpha_AndEvaluatesXThenYThenZ(float alpha, float expectedAlpha)
    {
        // Logs the start value and the parameter of each curve call. The three axes start at 0, 10
        // and -45, so the start value tells which axis was evaluated.
        var seen = new List<(float Start, float Alpha)>();
        float Curve(float start, float end, float value)
        {
            seen.Add((start, value));
            return start + (end - start) * value;
        }

        // With alpha 0.25 the result is x = 1, y = 12.5 and z = -35. Below 0 and for NaN it is the
        // start point, above 1 the end point.
        var p = Vector3Extension.Lerp(new Vector3(0, 10, -45), new Vector3(4, 20, -5), alpha, Curve);

        Assert.Equal(new Vector3(4 * expectedAlpha, 10 + 10 * expectedAlpha, -45 + 40 * expectedAlpha), p);
        // One call for each axis, in order, and the curve already receives the clamped parameter:
        // 1.7 arrives as 1.
        Assert.Equal([(0f, expectedAlpha), (10f, expectedAlpha), (-45f, expectedAlpha)], seen);
    }

    /// <summary>
    /// Counts the positions shown, the start included. A step of 0.1 needs 10 advances, so 11
    /// positions; 0.03 reaches 0.99 after 33 advances and passes 1 with the 34th, so 35. Steps of
    /// zero, below zero or NaN go to the end in a single advance and give 2.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 11)]
    [InlineData(0.125f, 9)]
    [InlineData(0.03f, 35)]
    [InlineData(1f, 2)]
    [InlineData(1.5f, 2)]
    [InlineData(0f, 2)]
    [InlineData(-0.2f, 2)]
    [InlineData(float.NaN, 2)]
    public void StepRecord_ReachesTheEnd_EvenWithAStepThatCannotGetThere(float step, int positionsShown)
    {
        var record = LerpFunction.GetLerpFunction(EasingFunction.Linear, step);

        // As a move runs it: show the start, then advance and show until the parameter reaches 1.
        int shown = 1;
        // The cap of 1000 ends the loop if a step made no progress, so the test fails on the count
        // instead of hanging.
        for (float t = 0f; t < 1f && shown < 1000; shown++) t = record.Advance(t);

        Assert.Equal(positionsShown, shown);
    }

    [Fact]
    public void GroundHitRecord_BouncesOut_WithTheSound()
    {
        var record = LerpFunction.GetGroundHitFunction();

        Assert.True(record.playGroundHitSound);
        Assert.Null(record.wait);
        Assert.Equal(0.03f, record.step);
        // One point on the curve, from 2 to 6 at 0.4, is enough to tell the bounce from a linear
        // function, which would give 3.6.
        Assert.Equal(Easing.Evaluate(EasingKind.EaseOutBounce, 2f, 6f, 0.4f), record.function(2f, 6f, 0.4f));
        Assert.False(LerpFunction.GetLerpFunction(EasingFunction.Linear, 0.1f).playGroundHitSound);
    }

    /// <summary>
    /// Times before 1970 show the rounding: half a second before the epoch is -0.5 and gives 0,
    /// where rounding down would give -1. In the same way -1.5 gives -1 and not -2.
    /// </summary>
    [Theory]
    [InlineData("1970-01-01T00:00:00.9", 0L)]
    [InlineData("1969-12-31T23:59:59.5", 0L)]
    [InlineData("1969-12-31T23:59:58.5", -1L)]
    [InlineData("2001-09-09T01:46:40", 1_000_000_000L)]
    [InlineData("2026-03-01T12:00:00.999", 1_772_366_400L)]
    public void ToUnixTime_TruncatesTowardZero(string time, long expected)
    {
        // The text carries no offset, so the parsed kind is Unspecified.
        var unspecified = DateTime.Parse(time, System.Globalization.CultureInfo.InvariantCulture);

        Assert.Equal(expected, unspecified.ToUnixTime());
        // The clock reading counts, not the time zone.
        Assert.Equal(expected, DateTime.SpecifyKind(unspecified, DateTimeKind.Local).ToUnixTime());
        Assert.Equal(expected, DateTime.SpecifyKind(unspecified, DateTimeKind.Utc).ToUnixTime());
    }

    // ---- scene graph helpers ------------------------------------------------------------------------------

    [Fact]
    public void FetchComponentInChild_FindsOrCreatesTheChildAndItsComponent()
    {
        var parent = new SceneObject("table");
        // The parent is moved, scaled and turned so that a newly created child can be told apart
        // from one that simply inherits these values.
        parent.Transform.LocalPosition = new Vector3(3, 1, 2);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);

        var ready = Child(parent, "TouchCollider").AddComponent<Marker>();
        // The return value says whether a component had to be added. Here one is present, so it is
        // false and no second one appears.
        Assert.False(parent.Transform.FetchComponentInChild("TouchCollider", out Marker found));
        Assert.Same(ready, found);
        Assert.Single(ready.SceneObject.GetComponents<Marker>());

        // An inactive child is found by name too, and is reused instead of getting a twin.
        var bare = Child(parent, "InteracteeCollider", active: false);
        // The type argument picks the class to create, while the out variable may be of a base
        // type.
        Assert.True(parent.Transform.FetchComponentInChild("InteracteeCollider", out Marker added, typeof(SpecialMarker)));
        Assert.IsType<SpecialMarker>(added);
        Assert.Same(bare, added.SceneObject);

        Assert.True(parent.Transform.FetchComponentInChild("ComboSystem", out Marker made));
        var child = made.Transform;
        Assert.Same(parent.Transform, child.Parent);
        Assert.Equal("ComboSystem", child.SceneObject.Name);
        // The position is zero relative to the parent, but rotation and scale are neutral in the
        // world. Under a parent scaled (2, 2, 1) that takes a local scale of (0.5, 0.5, 1).
        Assert.Equal(Vector3.Zero, child.LocalPosition);
        Assert.True(child.Rotation.ApproxEqual(Quaternion.Identity));
        Assert.True(child.LossyScale.ApproxEqual(Vector3.One));

        // Other does not derive from Marker and could not be returned through the out variable, so
        // the call throws.
        Assert.Throws<ArgumentException>(() => parent.Transform.FetchComponentInChild("ComboSystem2", out Marker _, typeof(Other)));
    }

    /// <summary>
    /// The result follows the tree: a, then a1 below it, then b1 and b2. The start node's own
    /// marker is left out, inactive nodes count, and an excluded node takes its whole subtree with
    /// it.
    /// </summary>
    [Fact]
    public void GetComponentsInChildren_WalksDepthFirst_SkippingExcludedSubtrees()
    {
        var room = new SceneObject("room");
        room.AddComponent<Marker>();
        var a = Child(room, "a");
        var a1 = Child(a, "a1", active: false);
        var camera = Child(room, "camera");
        var cameraChild = Child(camera, "cameraChild");
        var b = Child(room, "b");
        var b1 = Child(b, "b1");
        var b2 = Child(b, "b2");
        var ma = a.AddComponent<Marker>();
        var ma1 = a1.AddComponent<SpecialMarker>();
        camera.AddComponent<Marker>();
        cameraChild.AddComponent<Marker>();
        var mb1 = b1.AddComponent<Marker>();
        var mb2 = b2.AddComponent<Marker>();
        b2.AddComponent<Marker>(); // one per node
        var earlier = new SceneObject("earlier").AddComponent<Marker>();

        // The list is not empty beforehand: results are appended and what was there stays in
        // front.
        var list = new List<Marker> { earlier };
        room.Transform.GetComponentsInChildren([camera.Transform], list);

        Assert.Equal([earlier, ma, ma1, mb1, mb2], list);
    }

    /// <summary>
    /// Each child but the first and last misses one condition: it is inactive, its component is
    /// disabled, it has no entity, or the entity sits a level too deep.
    /// </summary>
    [Fact]
    public void GetImmediateIEntities_YieldsEnabledEntitiesOfActiveDirectChildren()
    {
        var holder = new SceneObject("shelf");
        var first = Child(holder, "first").AddComponent<Entity>();
        Child(holder, "hidden", active: false).AddComponent<Entity>();
        var disabled = Child(holder, "disabled").AddComponent<Entity>();
        disabled.Enabled = false;
        Child(holder, "plain");
        var withChild = Child(holder, "withChild");
        Child(withChild, "grandchild").AddComponent<Entity>();
        var last = Child(holder, "last").AddComponent<Entity>();

        Assert.Equal([first, last], holder.Transform.GetImmediateIEntities<IEntity>().ToArray());
    }

    // ---- routines and singletons --------------------------------------------------------------------------

    [Fact]
    public void WaitUntilAndInvoke_ActsOnceWhenThePredicateHolds_UnlessStopped()
    {
        // Three waits share one predicate. One is left alone, one is stopped through its host, and
        // one loses its host, so a single change of the flag tests all three.
        var host = new SceneObject("host").AddComponent<Marker>();
        var doomed = new SceneObject("doomed").AddComponent<Marker>();
        bool ready = false;
        int calls = 0, stoppedCalls = 0, doomedCalls = 0;
        host.WaitUntilAndInvoke(() => ready, () => calls++);
        var stopped = host.WaitUntilAndInvoke(() => ready, () => stoppedCalls++);
        doomed.WaitUntilAndInvoke(() => ready, () => doomedCalls++);

        game.Step(3);
        Assert.Equal(0, calls);

        // Both are ended before the flag turns true; stopping one routine must leave the other one
        // on the same host running.
        host.StopRoutine(stopped);
        EngineObject.Destroy(doomed.SceneObject);
        ready = true;
        // Several frames with the predicate true show that the action does not repeat.
        game.Step(3);

        Assert.Equal(1, calls);
        Assert.Equal(0, stoppedCalls);
        Assert.Equal(0, doomedCalls);
    }

    /// <summary>
    /// A component that is replaced and destroyed later must not wipe out its successor's entry.
    /// This happens when a new instance appears before the old one is gone.
    /// </summary>
    [Fact]
    public void Singleton_LatestWins_AndOnlyTheCurrentInstanceClearsIt()
    {
        Assert.Null(Viewer.Instance);
        var first = new SceneObject("first").AddComponent<Viewer>();
        var second = new SceneObject("second").AddComponent<Viewer>();
        Assert.Same(second, Viewer.Instance);

        EngineObject.Destroy(first.SceneObject);
        game.Step();
        Assert.Same(second, Viewer.Instance);

        EngineObject.Destroy(second);
        // Already null before the next frame, so code running later in the same frame no longer
        // gets the destroyed component.
        Assert.Null(Viewer.Instance);
        game.Step();
        Assert.Null(Viewer.Instance);
    }

    /// <summary>
    /// The second Viewer takes over as Instance, yet the first one's call still comes: the delay
    /// belongs to the component and not to the current instance.
    /// </summary>
    [Fact]
    public void SingletonInvoke_RunsOnceAfterTheDelay_AndNotAfterTheComponentIsGone()
    {
        var kept = new SceneObject("kept").AddComponent<Viewer>();
        var gone = new SceneObject("gone").AddComponent<Viewer>();
        int keptCalls = 0, goneCalls = 0;
        kept.Invoke(() => keptCalls++, 0.5f);
        gone.Invoke(() => goneCalls++, 0.5f);
        EngineObject.Destroy(gone.SceneObject);

        game.Run(0.4f);
        Assert.Equal(0, keptCalls);
        // Now 0.6 s have passed in all, beyond the delay of 0.5 s. The further second below would
        // reveal a repeated call.
        game.Run(0.2f);
        game.Run(1f);

        Assert.Equal(1, keptCalls);
        Assert.Equal(0, goneCalls);
    }
}
