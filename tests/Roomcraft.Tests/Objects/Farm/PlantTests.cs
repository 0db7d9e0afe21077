/*
 * Follows plants in the Garden's patches from digging to picking, and through saving and
 * reloading. Most steps go through GardenRig: Prepare digs the patch, Plant drops a plant on it
 * and checks that the patch took it, and GrowTo waters until a stage is reached. A patch holds its
 * plant in growable, and the plant holds its produce, so the tests read both sides after each
 * change. Ordinary plants and root plants number their stages differently, which decides the
 * sprite shown and when growth is complete.
 */
using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;
using Roomcraft.Objects.Farm;
using Roomcraft.Tests.Support;
using static Roomcraft.Tests.Objects.Farm.GardenRig;

namespace Roomcraft.Tests.Objects.Farm;

/// <summary>
/// Plants in the Garden's soil patches: a patch is prepared by digging, takes a plant, and watering grows the plant
/// through its stages until its produce pops out; picking the last piece empties the patch; what a plant reached comes
/// back with the room.
/// </summary>
public sealed class PlantTests
{
    [Fact]
    public void APlant_ShowsItsStagesAtTheWateredIntervals_AndBearsOnTheNextOne_OnePieceAtATime()
    {
        using var visit = Enter();
        var (patch, plant) = Planted(visit);
        var template = plant.GetSprite();
        Assert.Equal(0, plant.currentState);
        Assert.True(plant.isStatic);
        // The plant sits on the patch's own origin, moved by a thousandth in Z so that it does not
        // share the soil's depth.
        Assert.Equal(new Vector3(0f, 0f, -0.001f), plant.LocalPosition);

        var changes = new List<float>();
        float watered = 0f;
        int seen = 0;
        // Water evaluates this condition once before each watered frame, so the condition can
        // double as a clock: on entry, watered holds the time watered so far.
        Assert.True(Water(visit, patch, () =>
        {
            if (plant.currentState != seen)
            {
                seen = plant.currentState;
                changes.Add(watered);
            }
            watered += Dt;
            return plant.isGrowthComplete;
        }));
        // The final check added one Dt before it returned true, though no watering followed it, so
        // that frame is taken off again.
        changes.Add(watered - Dt);

        Assert.InRange(changes[0], 1.6f, 2.0f + 2 * Dt);
        // Intervals after the first have a wider range. The frame tolerance is there because a
        // change is noticed at the next check, not at the moment it happens.
        for (int i = 1; i < changes.Count; i++)
            Assert.InRange(changes[i] - changes[i - 1], 1.5f - Dt, 2.2f + 2 * Dt);
        // Three stage changes (1, 2 and 3) plus the completion one interval later make four
        // entries.
        Assert.Equal(4, changes.Count);
        Assert.Equal(plant.growthStateSprites[^1], plant.GetSprite());
        Assert.NotEqual(template, plant.GetSprite());
        // The plant covers the patch once it grows.
        Assert.False(patch.GetComponent<SpriteRenderer>()!.Enabled);

        // Three pieces, one at each attach point, popping out 0.425 s apart.
        var fruits = plant.fruits;
        Assert.Equal(3, fruits.Count);
        Assert.Equal(3, plant.childCount);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal("tomato", fruits[i].Name);
            Assert.Same(plant.outputPos[i], fruits[i].Transform.Parent);
            Assert.Same(plant, fruits[i].Parent);
        }
        // The third piece waits for two gaps of 0.425 s, so it is still at scale zero here; the
        // 1.5 s run leaves time for its turn at about 0.85 s and for the pop itself.
        Assert.Equal(0f, fruits[2].Transform.LocalScale.X, 3);
        Run(visit, 1.5f);
        Assert.All(fruits, f => Assert.Equal(1f, f.Transform.LocalScale.X, 2));
        // Watering a complete plant reports it and changes nothing.
        Assert.True(patch.CultivateGrowable());
        Assert.True(patch.IsPlantReady());
        // The very same list comes back, so watering the complete plant has not produced a second
        // crop.
        Assert.Same(fruits, plant.GetEatableOutput());
    }

    [Fact]
    public void ProduceTemplates_GoToTheAttachPointsInTurn_OrEachPointDrawsOne()
    {
        using var visit = Enter();
        var (patch, plant) = Planted(visit);
        var strawberry = visit.Packs.Load<Template>("templates/props/food/strawberry")!.Root;
        // Added before the plant bears, since the produce is made from this list at completion.
        // With two templates and three points the choice wraps round: tomato, strawberry, tomato.
        plant.flowers.Add(strawberry);

        GrowTo(visit, patch, plant, 3, complete: true);
        Assert.Equal(["tomato", "strawberry", "tomato"], plant.fruits.Select(f => f.Name));

        var second = Patch(visit, index: 2);
        Prepare(visit, second);
        var random = Plant(visit, second);
        random.flowers.Add(strawberry);
        random.isGrowthRandom = true;
        GrowTo(visit, second, random, 3, complete: true);
        // Each point draws independently, so any mix is possible, even three of a kind; the test
        // can check membership and count but not order.
        Assert.All(random.fruits, f => Assert.Contains(f.Name, new[] { "tomato", "strawberry" }));
        Assert.Equal(3, random.fruits.Count);
    }

    [Fact]
    public void PickingTheLastPiece_ShrinksThePlantAway_AndThePatchIsUntilledAgain_AndAnotherPlantGrowsThere()
    {
        using var visit = Enter();
        var (patch, plant) = Planted(visit);
        GrowTo(visit, patch, plant, 3, complete: true);
        var fruits = plant.fruits.ToList();

        // Two of the three pieces go, and the plant has to stay complete and planted as long as
        // one is left.
        for (int i = 0; i < 2; i++) Drop(visit, fruits[i], new Vector3(-14f + i, -9f, 0f));
        Assert.True(plant.isGrowthComplete);
        Assert.Equal(1, plant.childCount);
        // A dropped piece may have a new parent or none at all; what counts is that the parent is
        // not a plant.
        Assert.All(fruits.Take(2), f => Assert.Null(f.Parent?.GetComponent<IOPlant>()));

        // Detached directly, without Drop and its sixty frames, so that the state can be read at
        // once: plant and patch have let go of each other before a frame has run.
        fruits[2].SetParent(null);
        Assert.False(plant.isGrowthComplete);
        Assert.Null(plant.Parent);
        Assert.Null(patch.growable);
        // The clean-up is timed from the pick: at 0.4 s the soil still counts as prepared, at 0.6
        // s it is untilled while the shrinking plant still exists, and by 1.3 s the plant is
        // destroyed.
        Run(visit, 0.4f);
        Assert.True(patch.IsFieldReady());
        Run(visit, 0.2f);
        Assert.False(patch.IsFieldReady());
        Assert.Equal(patch.nonCultivated, patch.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.True(patch.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.True(EngineObject.Alive(plant));
        Run(visit, 0.7f);
        Assert.False(EngineObject.Alive(plant));

        // The picked produce is the room's now; the patch, dug once, is prepared again on its first frame.
        var items = visit.System.ExportJSON()["items"].Children.Select(r => r["name"].Value).ToList();
        Assert.Equal(3, items.Count(n => n == "tomato"));
        Assert.True(patch.PrepareField());
        Plant(visit, patch, "strawberry-plant");
    }

    [Fact]
    public void APatch_TakesAPlantOnlyWhenPrepared_AndOnlyOne_AndNothingElse()
    {
        using var visit = Enter();
        var patch = Patch(visit);
        // Made by hand because the Plant helper asserts that the patch accepts the plant, which
        // must not happen on undug soil.
        var early = visit.Make("templates/garden/plants/tomato-plant", patch.Transform.Position + new Vector3(0f, 0f, -1f));
        visit.Step(30);
        Assert.Null(patch.growable);
        Assert.NotSame(patch, early.Parent);

        // Digging adds up over several hovers: 0.4 s in all.
        for (int i = 0; i < 12; i++) Assert.False(patch.PrepareField());
        // The twelve calls gave about 0.2 s; the idle frames neither add to that time nor clear
        // it, unlike the harvest field, where an interrupted dig is lost.
        visit.Step(30);
        Assert.False(patch.IsFieldReady());
        bool prepared = false;
        // Stops at the first success, so the recorded time can exceed 0.4 s by no more than one
        // frame.
        for (int i = 0; i < 20 && !prepared; i++) prepared = patch.PrepareField();
        Assert.True(prepared);
        Assert.InRange(patch.fieldReadyTime, 0.4f - 1e-4f, 0.4f + Dt);
        Assert.Equal(patch.cultivated, patch.GetComponent<SpriteRenderer>()!.Sprite);

        var wrench = visit.The("wrench");
        Assert.False(patch.OnHandleInteractee(wrench));
        var first = Plant(visit, patch);
        var second = visit.Make("templates/garden/plants/carrot-plant", patch.Transform.Position + new Vector3(0f, 0f, -1f));
        visit.Step(30);
        Assert.Same(first, patch.growable);
        Assert.NotSame(patch, second.Parent);
        // An occupied patch reports false here even though its soil is ready, which is why
        // GardenRig.Prepare also accepts IsFieldReady.
        Assert.False(patch.PrepareField());
    }

    // ---- root plants ----------------------------------------------------------------------------------------------------

    [Fact]
    public void ARootPlant_IsReadyOnTheIntervalThatShowsItsLastStage_AndATouchPullsTheVegetableIntoTheFinger()
    {
        using var visit = Enter();
        var patch = Patch(visit, index: 3);
        Prepare(visit, patch);
        var carrot = (IORootPlant)Plant(visit, patch, "carrot-plant");
        // A root plant starts at -1 because its stage is the index of the sprite it shows, and at
        // first it shows none of them.
        Assert.Equal(-1, carrot.currentState);

        int intervals = 0, seen = -1;
        Assert.True(Water(visit, patch, () =>
        {
            if (carrot.currentState != seen)
            {
                seen = carrot.currentState;
                intervals++;
            }
            return carrot.isGrowthComplete;
        }));
        // The stages run from -1 through 0 and 1 to 2, and the plant is complete at 2 without the
        // further interval that an ordinary plant needs to bear.
        Assert.Equal(3, intervals);
        Assert.Equal(2, carrot.currentState);
        Assert.Equal(carrot.growthStateSprites[2], carrot.GetSprite());
        Assert.Equal(new Vector2(1f, 1f), carrot.MainCollider!.Size);
        Assert.Equal(new Vector2(0f, 0.5f), carrot.MainCollider.Offset);
        visit.Step(90);

        // The finger goes half a unit above the plant's position, the centre of the 1 by 1
        // collider that was just checked.
        visit.Down(new Vector2(carrot.Transform.Position.X, carrot.Transform.Position.Y + 0.5f));
        visit.Step(5);
        // The pointer now holds the vegetable and not the plant that was touched; the plant has
        // already left its patch.
        var held = visit.System.iInputSystem!.GetPointerEvent(0)!.iObject!;
        Assert.Equal("carrot", held.Name);
        Assert.True(held.IsSelected);
        Assert.Null(carrot.Parent);
        Assert.False(carrot.isGrowthComplete);
        visit.Move(new Vector2(-14f, -8.5f));
        visit.Step(40);
        visit.Up(new Vector2(-14f, -8.5f));
        Run(visit, 1.5f);
        Assert.False(EngineObject.Alive(carrot));
        Assert.False(patch.IsFieldReady());
        Assert.Contains(visit.System.ExportJSON()["items"].Children, r => r["name"].Value == "carrot");
    }

    // ---- what comes back ------------------------------------------------------------------------------------------------

    public static TheoryData<string, int> Stages => new()
    {
        { "tomato-plant", 0 }, { "tomato-plant", 1 }, { "tomato-plant", 2 }, { "tomato-plant", 3 },
        { "carrot-plant", -1 }, { "carrot-plant", 0 }, { "carrot-plant", 2 },
    };

    [Theory]
    [MemberData(nameof(Stages))]
    public void APlant_ComesBackInItsPatchAtTheStageItReached_AfterLeavingAndAfterARestart(string kind, int stage)
    {
        // The variable is assigned again after a restart, which a using declaration does not
        // allow, so try and finally dispose of whichever visit is current.
        var visit = Enter();
        try
        {
            var patch = Patch(visit, "SprinklerBeds", 2);
            Prepare(visit, patch);
            var plant = Plant(visit, patch, kind);
            bool root = plant is IORootPlant;
            // The last stage is one lower for a root plant: with three sprites it is 2, against 3
            // for a plant whose stage 0 still shows the template's own sprite.
            int last = root ? plant.growthStateSprites.Count - 1 : plant.growthStateSprites.Count;
            // A plant that is tested at its starting stage is not watered at all.
            if (stage > (root ? -1 : 0)) GrowTo(visit, patch, plant, stage, complete: stage == last);

            for (int round = 0; round < 2; round++)
            {
                visit.Leave();
                // The first round enters the room again on the same engine, the second after a
                // restart. The patch and plant must be looked up anew each time, as the earlier
                // objects went with their scene.
                visit = round == 0 ? visit.Enter() : visit.Restart().Enter();
                patch = Patch(visit, "SprinklerBeds", 2);
                var back = Assert.IsAssignableFrom<IOPlant>(patch.growable);
                Assert.Equal(kind, back.Name);
                Assert.Equal(stage, back.currentState);
                Assert.True(back.isStatic);
                Assert.True(patch.IsFieldReady());
                // For an ordinary plant stage 1 shows sprite 0, so stage 0 gives -1 and stands for
                // the template's sprite; a root plant's stage is used as it is.
                var shown = root ? stage : stage - 1;
                var template = visit.Packs.Load<Template>("templates/garden/plants/" + kind)!.Root.GetComponent<SpriteRenderer>()!.Sprite;
                Assert.Equal(shown >= 0 ? back.growthStateSprites[shown] : template, back.GetSprite());
                Assert.Equal(stage == last, back.isGrowthComplete);
                if (!root && stage == last)
                {
                    visit.Step(90);
                    Assert.Equal(3, back.fruits.Count);
                    Assert.All(back.fruits, f => Assert.Same(back, f.Parent));
                }
                // A restored plant has not grown since the room was entered: the prepared soil shows.
                Assert.Equal(patch.cultivated, patch.GetComponent<SpriteRenderer>()!.Sprite);
                // Nothing it bears is saved loose: the produce of a complete plant comes again with the plant.
                Assert.DoesNotContain(visit.System.ExportJSON()["items"].Children, r => r["name"].Value is "tomato" or "carrot");
            }
            // A restored vegetable must still come out at a touch, not merely look ready.
            if (root && stage == last)
            {
                var carrot = patch.growable!;
                visit.Down(new Vector2(carrot.Transform.Position.X, carrot.Transform.Position.Y + 0.5f));
                visit.Step(5);
                Assert.Equal("carrot", visit.System.iInputSystem!.GetPointerEvent(0)!.iObject!.Name);
                visit.Up(new Vector2(-14f, -8.5f));
            }
            Assert.DoesNotContain(visit.Host.Log.Entries, e => e.Level >= LogLevel.Warning);
        }
        finally
        {
            visit.Dispose();
        }
    }

    [Fact]
    public void ASavedPlant_WhoseTemplateIsGone_IsKeptByItsPatch_AndABadStageGrowsOnFromTheNearestOne()
    {
        var visit = Enter();
        try
        {
            var patch = Patch(visit);
            var record = new JSONObject { ["name"] = "Patch1", ["child"] = new JSONObject { ["name"] = "ghost", ["guid"] = "0123456789abcdef0123456789abcdef", ["pos"] = JSONNode.FromVector3(patch.Transform.Position) } };
            patch.FromJSON(record);
            Assert.Null(patch.growable);
            Assert.False(patch.IsFieldReady());
            // The unknown record is written back as it was read, so saving the room does not lose
            // a plant that could not be made.
            Assert.Equal("ghost", patch.ToJSON(null)!["child"]["name"].Value);

            var other = Patch(visit, index: 2);
            var plant = visit.Record("templates/garden/plants/tomato-plant", other.Transform.Position);
            plant["CurrentState"] = 9;
            other.FromJSON(new JSONObject { ["name"] = "Patch2", ["child"] = plant });
            var back = Assert.IsType<IOPlant>(other.growable);
            // Stage 9 is brought down to 3, the highest a tomato plant has, which also makes it
            // complete; the warning checked below names the saved value.
            Assert.Equal(3, back.currentState);
            Assert.True(back.isGrowthComplete);
            Assert.Contains(visit.Host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("saved stage 9", StringComparison.Ordinal));
        }
        finally
        {
            visit.Dispose();
        }
    }
}
