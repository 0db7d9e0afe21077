/*
 * Each test spawns objects in a RoomFixture, starts a move, drop, scale lerp or dump on them, and
 * advances time by hand with room.Step before checking positions, callback counts or saved keys.
 * xUnit builds a new instance of the class for each test case, so the room field is never shared
 * between cases, and Dispose tears it down after each one. Frame counts in the asserts assume 60
 * frames a second. An assert placed before any Step therefore checks what the call did at once,
 * and one placed after it checks what the animation did.
 */
using System.Numerics;
using Roomcraft.Characters;
using Roomcraft.Core.Entities;
using Roomcraft.Core;
using Roomcraft.Engine;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Core.Entities;

/// <summary>Eased moves, drops and falls, lerps, the trash animation, sorting layers and the base keys of saves.</summary>
public sealed class MotionTests : IDisposable
{
    private readonly RoomFixture room = new();

    public void Dispose() => room.Dispose();

    /// <summary>
    /// One size serves for both sides, so the box is square. The setup callback goes to Spawn, for
    /// state the object needs as part of being spawned, such as a template identity.
    /// </summary>
    private IOSimple Thing(Vector3 position, Action<IOSimple>? setup = null, float size = 0.8f) =>
        room.Spawn("thing", position, new Vector2(size, size), setup);

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    [InlineData(float.NaN)]
    public void AMoveWhoseStepNeverAdvances_CompletesAtTheNextStep(float step)
    {
        // Adding a step of zero, a negative number or NaN can never bring progress up to 1, so the
        // move has to end by another route than reaching full progress.
        var thing = Thing(new Vector3(-14f, -3f, 0f));
        int finished = 0;
        var lerp = LerpFunction.GetLerpFunction(EasingFunction.Linear, step);
        lerp.OnFinish += _ => finished++;
        var target = new Vector3(-13f, -2f, 1f);

        thing.MoveTo(target, lerp, isLocal: false);
        // Two frames are run so that a count of exactly 1 also shows that OnFinish doesn't fire
        // again on the frame after completion.
        room.Step(2);

        Assert.Equal(1, finished);
        Assert.Equal(target, thing.Position);
        Assert.Equal(target, thing.ModifiedPlacedPosition);
    }

    [Theory]
    // the landing sound's step never ends the move, even at full progress
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void AMoveWithTheLandingSound_TakesOneMoreStep(bool groundHit, int steps)
    {
        var thing = Thing(new Vector3(-14f, -3f, 0f));
        int finished = 0;
        // A step of 1 reaches full progress in a single frame, so any extra frame comes from the
        // landing sound alone.
        var lerp = LerpFunction.GetLerpFunction(EasingFunction.Linear, 1f);
        lerp.playGroundHitSound = groundHit;
        lerp.OnFinish += _ => finished++;
        thing.MoveTo(new Vector3(-13f, -3f, 0f), lerp, isLocal: false);
        // Stops one frame short of the expected end. Without the sound that is zero frames, so the
        // next assert shows that MoveTo itself doesn't finish the move; with the sound it is one
        // frame, at full progress but not yet finished.
        room.Step(steps - 1);
        Assert.Equal(0, finished);
        room.Step();
        Assert.Equal(1, finished);
    }

    [Fact]
    public void AMoveOnAnInactiveObject_IsAppliedAtOnce()
    {
        var thing = Thing(new Vector3(-14f, -3f, 0f));
        thing.Enabled = false;
        int finished = 0;
        var lerp = LerpFunction.GetLerpFunction(EasingFunction.Linear, 0.1f);
        lerp.OnFinish += _ => finished++;
        var before = thing.ModifiedPlacedPosition;
        // At a step of 0.1 an animated move would need about ten frames. No Step follows, so the
        // position and the callback must both come from within MoveTo.
        thing.MoveTo(new Vector3(-12f, -3f, 2f), lerp, isLocal: false);
        Assert.Equal(new Vector3(-12f, -3f, 2f), thing.Position);
        Assert.Equal(1, finished);
        // The placed position keeps its old value here, unlike after an animated move, which sets
        // it to the target.
        Assert.Equal(before, thing.ModifiedPlacedPosition);
    }

    /// <summary>
    /// The limit itself is exclusive: a drop of exactly 2 doesn't bounce, and 2.01 does.
    /// </summary>
    [Theory]
    [InlineData(2f, false)]
    [InlineData(2.01f, true)]
    public void ADropOverMoreThanTwoUnits_FallsWithABounce(float height, bool falls)
    {
        // A unit box: its bottom, the drop line and the heights are exact in floating point.
        var thing = Thing(new Vector3(-14f, -3f, 0f), size: 1f);
        float bottom = thing.Bottom - height;
        thing.DropTo(bottom, 3f);
        var bottoms = new List<float>();
        // The bottom is sampled after every frame because both kinds of drop end on the same line;
        // only the path between tells them apart.
        for (int i = 0; i < 80; i++)
        {
            room.Step();
            bottoms.Add(thing.Bottom);
        }
        Assert.Equal(bottom, thing.Bottom, 3);
        Assert.Equal(3f, thing.Position.Z);
        // The largest rise on the way: a fall comes back up by up to a unit after touching the line.
        float rebound = 0f, lowest = float.MaxValue;
        foreach (float b in bottoms)
        {
            // The minimum is updated first, so the difference below is never negative. Bottoms of
            // -4, -5.5, -4.9 and -5.5 give a lowest of -5.5 and a rebound of 0.6, which counts as
            // a fall.
            lowest = MathF.Min(lowest, b);
            rebound = MathF.Max(rebound, b - lowest);
        }
        Assert.Equal(falls, rebound > 0.5f);
    }

    [Fact]
    public void AFall_StopsTheMoveThatWasRunning()
    {
        var thing = Thing(new Vector3(-14f, -3f, 0f));
        // The move covers 4 units at a hundredth per frame, or 0.04 units, so five frames bring X
        // to about -13.8.
        thing.MoveTo(new Vector3(-10f, -3f, 0f), LerpFunction.GetLerpFunction(EasingFunction.Linear, 0.01f), isLocal: false);
        room.Step(5);
        float bottom = thing.Bottom - 4f;
        thing.DropTo(bottom, 2f);
        // Long enough for the sideways move to have reached X -10 had it gone on, since it needs
        // only about 100 frames. The range on X below fails in that case.
        room.Step(150);
        Assert.Equal(bottom, thing.Bottom, 3);
        Assert.InRange(thing.Position.X, -14f, -13.7f);
    }

    [Fact]
    public void ScaleLerps_TakeAFifthOfASecond_ExceptOnMirroredObjects()
    {
        var thing = Thing(new Vector3(-14f, -3f, 0f));
        thing.LocalScaleLerped = new Vector3(2f);
        // The setter only starts the lerp, so the scale must not be at its target yet. Twelve
        // frames at 60 a second then make up the fifth of a second.
        Assert.NotEqual(new Vector3(2f), thing.LocalScale);
        room.Step(12);
        Assert.Equal(new Vector3(2f), thing.LocalScale);

        var mirrored = Thing(new Vector3(-12f, -3f, 0f));
        mirrored.LocalScale = new Vector3(-1f, 1f, 1f);
        // With a negative X scale the new value is applied in the setter itself, which is why it
        // is read back without a Step.
        mirrored.LocalScaleLerped = new Vector3(-0.5f, 0.5f, 1f);
        Assert.Equal(new Vector3(-0.5f, 0.5f, 1f), mirrored.LocalScale);
    }

    [Fact]
    public void TheTrash_AnimatesOrdinaryObjectsAway_ButKeepsWearables()
    {
        var thing = Thing(new Vector3(-14f, -3f, 0f));
        var start = thing.Position;
        Assert.True(thing.OnDump());
        room.Step(20);
        Assert.True(thing.Position.Y > start.Y + 0.5f);
        // The variable is never reassigned, so this becomes true only through an equality operator
        // that treats a destroyed object as null. StepUntil gives the animation at most 60 frames
        // to get there.
        Assert.True(room.StepUntil(() => thing == null, 60));

        var shirt = room.Spawn<BodyWear>("shirt", new Vector3(-12f, -3f, 0f), new Vector2(0.8f, 0.8f));
        Assert.Equal(ID.BODY_WEAR, shirt.id);
        // False means the trash refuses the object. The 60 frames that follow match the wait
        // above, so a delayed removal would show up.
        Assert.False(shirt.OnDump());
        room.Step(60);
        Assert.True(EngineObject.Alive(shirt));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheSortingLayer_GoesToTheGroup_ElseToEveryRenderer(bool grouped)
    {
        var thing = Thing(new Vector3(-14f, -3f, 0f));
        var own = thing.SceneObject.AddComponent<SpriteRenderer>();
        var part = new SceneObject("part");
        // Parenting the part under the thing is what puts its renderer within reach of the
        // ungrouped case, where the layer must go to children as well as to the object itself.
        part.Transform.SetParent(thing.Transform, keepWorld: false);
        var partRenderer = part.AddComponent<SpriteRenderer>();
        var group = grouped ? thing.SceneObject.AddComponent<SortingGroup>() : null;

        thing.UpdateSortingGroup(SortingLayer.NoLighting);

        if (group != null)
        {
            Assert.Equal(SortingLayer.NoLighting, group.SortingLayerName);
            // With a group present, the object's own renderer must stay on its former layer.
            Assert.Equal("Default", own.SortingLayerName);
        }
        else
        {
            Assert.Equal(SortingLayer.NoLighting, own.SortingLayerName);
            Assert.Equal(SortingLayer.NoLighting, partRenderer.SortingLayerName);
        }
    }

    [Fact]
    public void TheBaseKeys_AreWrittenInOrder_AndTheScenesOwnObjectsWriteNothing()
    {
        var sceneOwn = Thing(new Vector3(-14f, -3f, 0f));
        // This object never had a template identity stamped on it, and ToJSON answers that with
        // null instead of an empty node.
        Assert.Null(sceneOwn.ToJSON(null));

        var made = Thing(new Vector3(-13f, -3f, 0.5f), t => t.StampTemplateIdentity("d0000000000000000000000000000004", "templates/things/made"));
        made.Transform.Rotation = Mathx.EulerZ(90f);
        var node = made.ToJSON(null)!;

        // The comparison is by sequence, so a changed key order fails as well as a missing or
        // added key.
        Assert.Equal(["name", "guid", "path", "pos", "rot"], node.Keys.ToArray());
        Assert.Equal("d0000000000000000000000000000004", node["guid"].Value);
        Assert.Equal(new Vector3(-13f, -3f, 0.5f), node["pos"].ReadVector3());
        Assert.Equal(4, node["rot"].Count);
        // The rotation is compared approximately because its parts are rounded floats, while the
        // position's values are exact in binary and can be compared exactly.
        Assert.True(node["rot"].ReadQuaternion().ApproxEqual(Mathx.EulerZ(90f)));
    }

    [Fact]
    public void ASecondWalkOfTheCandidatesDuringAFirst_LeavesTheFirstIntact()
    {
        var drop = new Vector3(-14f, -3f, 0f);
        room.Spawn<ProbeEntity>("a", drop with { Z = 1f }, new Vector2(2f, 2f));
        room.Spawn<ProbeEntity>("b", drop with { Z = 2f }, new Vector2(2f, 2f));
        var thing = Thing(drop);
        var expected = thing.GetCastedInteractors().Select(e => e.Name).ToArray();
        // The two probes overlap the thing and come first, in order of their Z; the other two
        // names belong to objects this test doesn't spawn.
        Assert.Equal(["a", "b", "BackWall", "ScrollingObject"], expected);

        // Moving the object far away between the two walks changes what a new walk finds, not the running one.
        var walked = new List<string>();
        foreach (var e in thing.GetCastedInteractors())
        {
            walked.Add(e.Name);
            // The nested walk runs once, while the outer one stands on its first element. If both
            // shared one result list, the nested walk would overwrite it and the outer would go on
            // with what lies around the far position.
            if (walked.Count != 1) continue;
            thing.Transform.Position = new Vector3(12f, -8f, 0f);
            Assert.DoesNotContain("a", thing.GetCastedInteractors().Select(x => x.Name));
        }
        Assert.Equal(expected, walked);
    }
}
