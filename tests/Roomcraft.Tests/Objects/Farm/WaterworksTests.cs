/*
 * Steps a garden visit through mending, watering and re-entering, and checks how the pipe, the tap
 * and the sprinkler act on each other. Find gathers the objects, DropWrench makes a single drop on
 * the pipe, and Mend repeats drops with a wait between them until the pipe is whole. The last
 * counted drop moves the tap to state 1 and starts the sprinkler; from then on a tap on the tap
 * switches it. Drops too close together are ignored, so time has to be run between those meant to
 * count. Enter, Run, Patch, Prepare and Plant come from GardenRig through the static using.
 */
using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;
using Roomcraft.Objects.Farm;
using Roomcraft.Objects.Taps;
using Roomcraft.Tests.Support;
using static Roomcraft.Tests.Objects.Farm.GardenRig;

namespace Roomcraft.Tests.Objects.Farm;

/// <summary>
/// The Garden's broken pipe, its tap and the ground sprinkler it feeds: the wrench mends the pipe a step at a time, the
/// mended pipe starts the sprinkler, which then waters what is in its area while its tap is on.
/// </summary>
public sealed class WaterworksTests
{
    private sealed record Works(IOPipeLine Pipe, GroundSprinkler Sprinkler, IOSimpleTap Tap, IObject Wrench);

    /// <summary>
    /// The record belongs to one entry of the room: after leaving and entering, call this again
    /// rather than keep the old record.
    /// </summary>
    private static Works Find(RoomVisit visit) => new(
        visit.Find<IOPipeLine>("Pipe"), visit.Find<GroundSprinkler>("Sprinkler"), visit.Find<IOSimpleTap>("Tap"), visit.The("wrench"));

    private static void DropWrench(RoomVisit visit, Works w)
    {
        w.Wrench.SetParent(null);
        // The pipe's own Z cancels out, so the wrench ends exactly at DRAG_Z_ORDER: a pipe at Z 3
        // gives 3 + (DRAG_Z_ORDER - 3). In X and Y it lies 0.2 and 0.1 off the pipe's position.
        w.Wrench.Transform.Position = w.Pipe.Transform.Position + new Vector3(0.2f, 0.1f, Roomcraft.Core.Systems.InteractiveSystem.DRAG_Z_ORDER - w.Pipe.Transform.Position.Z);
        w.Wrench.OnReleased();
        visit.Step(2);
    }

    /// <summary>
    /// One drop for each entry of pipeSprites, so the loop follows the pipe's own number of steps.
    /// The 1.1 seconds after each drop outlast the one-second pause; with a shorter wait the next
    /// drop would be ignored and the pipe left unfinished.
    /// </summary>
    private static void Mend(RoomVisit visit, Works w)
    {
        for (int i = 0; i < w.Pipe.pipeSprites.Count; i++)
        {
            DropWrench(visit, w);
            Run(visit, 1.1f);
        }
        visit.Step(5);
    }

    [Fact]
    public void TheWrench_MendsThePipeAStepPerDrop_AtMostOneASecond_AndTheMendedPipeStartsItsSprinkler()
    {
        using var visit = Enter();
        var w = Find(visit);
        // Read before the first drop, because the later rates are checked as fractions of it.
        float leak = w.Pipe.waterParticles!.Emission.RateOverTime;
        Assert.Equal(leak, w.Pipe.initialEmittedParticles);
        Assert.True(leak > 0f);
        Assert.False(w.Pipe.AudioSource3d!.IsPlaying);

        DropWrench(visit, w);
        Assert.Equal(1, w.Pipe.index);
        Assert.Equal(w.Pipe.pipeSprites[0], w.Pipe.pipe!.Sprite);
        // One step of three leaves two thirds of the leak: a rate of 30 would fall to 20, and the
        // third step brings it to 0.
        Assert.Equal(leak * 2f / 3f, w.Pipe.waterParticles.Emission.RateOverTime, 3);
        // A second drop within the second does nothing; the wrench lies below the pipe, on the lawn.
        DropWrench(visit, w);
        Assert.Equal(1, w.Pipe.index);
        Assert.Null(w.Wrench.Parent);
        Assert.Same(visit.System.mainGround, w.Wrench.LastReceiver);

        // The steps run inside both earlier drops come on top of this second, so more than a
        // second has passed since the drop that counted.
        Run(visit, 1f);
        DropWrench(visit, w);
        Assert.Equal(2, w.Pipe.index);
        Run(visit, 1.1f);
        Assert.False(w.Sprinkler.isON);
        DropWrench(visit, w);
        Run(visit, 1.1f);
        visit.Step(2);

        Assert.Equal(3, w.Pipe.index);
        Assert.Equal(0f, w.Pipe.waterParticles.Emission.RateOverTime);
        Assert.True(w.Pipe.AudioSource3d.IsPlaying);
        Assert.True(w.Sprinkler.isFixed);
        Assert.True(w.Sprinkler.isON);
        Assert.True(w.Sprinkler.sprinkleEffect!.IsPlaying);
        // A drop on the mended pipe changes nothing: index stays at 3.
        DropWrench(visit, w);
        Run(visit, 1.1f);
        Assert.Equal(3, w.Pipe.index);
    }

    [Fact]
    public void TheMendedPipe_TurnsTheTapOn_ShowingItRunning_WithoutItsSoundAndWithoutTellingItsListenersTwice()
    {
        using var visit = Enter();
        var w = Find(visit);
        // Tapped while the pipe is broken, the tap turns but the sprinkler stays off.
        w.Tap.OnTap(Vector2.Zero, 0);
        // The first tap goes from state 0 to 1, the second back to 0, so the mended pipe finds the
        // tap off and has to turn it on itself.
        w.Tap.OnTap(Vector2.Zero, 0);
        visit.Step(2);
        Assert.Equal(0, w.Tap.CurrentState);
        Assert.False(w.Sprinkler.isON);
        int told = 0;
        // Subscribed after the two taps above, so the count starts at the mending.
        w.Tap.OnTapped += _ => told++;
        // The tap gets a player of its own, so that a tap sound would be heard on it.
        var player = w.Tap.SceneObject.AddComponent<AudioSource>();
        w.Tap.audioS = player;
        w.Tap.tapClips = new() { ["sfx_tap squeak"] = visit.Packs.Load<AudioClip>("sounds/sfx_tap squeak")! };

        for (int i = 0; i < w.Pipe.pipeSprites.Count; i++)
        {
            DropWrench(visit, w);
            // No wait after the last drop, so that StepUntil below watches the sprinkler come on.
            if (i < w.Pipe.pipeSprites.Count - 1) Run(visit, 1.1f);
        }
        Assert.True(visit.StepUntil(() => w.Sprinkler.isON, 120));

        Assert.Equal(1, w.Tap.CurrentState);
        Assert.True(w.Tap.states[1].ActiveSelf);
        Assert.False(w.Tap.states[0].ActiveSelf);
        // The state went from 0 to 1 without OnTapped being raised; only the finger's tap below
        // brings the count to 1.
        Assert.Equal(0, told);
        Assert.False(player.IsPlaying);
        // A tap by the player's own finger sounds and tells the sprinkler, which stops.
        w.Tap.OnTap(Vector2.Zero, 0);
        Assert.True(player.IsPlaying);
        Assert.Equal(1, told);
        Assert.False(w.Sprinkler.isON);
    }

    [Fact]
    public void ARunningSprinkler_WatersWhatIsInItsArea_UntilItsTapTurnsItOff_AndCollectsItAgainWhenOn()
    {
        using var visit = Enter();
        var w = Find(visit);
        var left = Patch(visit, "SprinklerBeds", 1);
        var right = Patch(visit, "SprinklerBeds", 2);
        Prepare(visit, left);
        var plant = Plant(visit, left, "strawberry-plant");
        var grass = visit.System.RegisteredEntities.OfType<ScaleOnGrow>().ToList();
        Assert.Equal(9, grass.Count);
        // AlphaOnGrow is a ScaleOnGrow that shows its growth by the sprite's alpha, so it is left
        // out of the scale checks here and below and has its own check at the end.
        Assert.All(grass.Where(g => g is not AlphaOnGrow), g => Assert.True(g.Transform.LocalScale.X < 0.02f));
        Mend(visit, w);

        // Nine pieces of grass and two more fields make 11. The right patch is among them though
        // nothing grows in it yet, while patch 4 of the other beds is not.
        Assert.Equal(grass.Count + 2, w.Sprinkler.sprinkler.growingFields.Count);
        Assert.Contains(right, w.Sprinkler.sprinkler.growingFields);
        Assert.DoesNotContain(Patch(visit, "Beds", 4), w.Sprinkler.sprinkler.growingFields);

        // Each wait ends as soon as its condition holds; the numbers, 720 and 1800 steps, are only
        // upper limits.
        Assert.True(visit.StepUntil(() => plant.isGrowthComplete, 60 * 12));
        Assert.True(visit.StepUntil(() => grass.All(g => g.isGrown), 60 * 30));
        // A squared distance below 0.01 means within 0.1 of full scale.
        Assert.All(grass.Where(g => g is not AlphaOnGrow), g => Assert.True(Vector3.DistanceSquared(g.Transform.LocalScale, Vector3.One) < 0.01f));
        Assert.All(grass.OfType<AlphaOnGrow>(), g => Assert.True(g.GetComponent<SpriteRenderer>()!.Color.A > 0.97f));

        // Off: nothing is watered. A plant planted while it is on, in a patch of its area, grows at once.
        w.Tap.OnTap(Vector2.Zero, 0);
        Assert.False(w.Sprinkler.isON);
        Assert.Empty(w.Sprinkler.sprinkler.growingFields);
        Assert.False(w.Sprinkler.sprinkleEffect!.IsPlaying);
        w.Tap.OnTap(Vector2.Zero, 0);
        Assert.True(w.Sprinkler.isON);
        Assert.Equal(grass.Count + 2, w.Sprinkler.sprinkler.growingFields.Count);
        // The patch is already in growingFields when it is prepared and planted, so the new plant
        // is watered without switching the tap again.
        Prepare(visit, right);
        var later = Plant(visit, right);
        Assert.True(visit.StepUntil(() => later.currentState > 0, 60 * 3));
    }

    [Fact]
    public void ThePipeAndItsSprinkler_AreBrokenAndOffAgain_WhenTheRoomIsEnteredAgain()
    {
        var visit = Enter();
        try
        {
            Mend(visit, Find(visit));
            Assert.True(Find(visit).Sprinkler.isON);
            visit.Leave();
            visit.Enter();
            var w = Find(visit);
            Assert.Equal(0, w.Pipe.index);
            Assert.False(w.Sprinkler.isON);
            Assert.False(w.Sprinkler.isFixed);
            Assert.Equal(0, w.Tap.CurrentState);
            Assert.True(w.Pipe.waterParticles!.Emission.RateOverTime > 0f);
            // Leaving and entering again must not log a warning or anything worse either.
            Assert.DoesNotContain(visit.Host.Log.Entries, e => e.Level >= LogLevel.Warning);
        }
        finally
        {
            visit.Dispose();
        }
    }
}
