/*
 * Drives the harvest field and the ground cover in a newly entered Garden by calling their methods
 * directly, frame by frame, so that thresholds can be checked to within a few frames. GardenRig
 * supplies the room, the frame length and the Drop and Water helpers. The order matters: the field
 * must be dug before it takes a seed, and the seed must bloom before its fruits can be picked.
 */
using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;
using Roomcraft.Objects.Farm;
using Roomcraft.Tests.Support;
using static Roomcraft.Tests.Objects.Farm.GardenRig;

namespace Roomcraft.Tests.Objects.Farm;

/// <summary>
/// The Garden's harvest field: dug with the shovel for half a second in one go, it takes a sunflower seed, which the
/// hand sprinkler waters through its stages until three sunflowers bloom; picking the last takes the seed away.
/// </summary>
public sealed class HarvestFieldTests
{
    [Fact]
    public void TheField_IsDugAfterHalfASecondInOneGo_AndADigThatStopsEarlyStartsOver()
    {
        using var visit = Enter();
        var field = visit.Find<IOHarvestField>("HarvestField");
        int digs = 0;
        // Twenty calls fall short of the thirty that make half a second. Without the reset that
        // follows, the next loop would reach the threshold on its tenth call (20 + 10 = 30).
        for (int i = 0; i < 20; i++)
        {
            field.HarvestField(() => digs++);
            visit.Step();
        }
        field.ResetHarvestField();
        Assert.Equal(0, field.currentState);
        for (int i = 0; i < 29; i++)
        {
            field.HarvestField(() => digs++);
            visit.Step();
        }
        Assert.Equal(0, digs);
        // The thirtieth call in a row digs the field and runs the callback; the extra call shows
        // that a field already dug does not run it again.
        field.HarvestField(() => digs++);
        field.HarvestField(() => digs++);
        Assert.Equal(1, digs);
        Assert.Equal(1, field.currentState);
        Run(visit, 0.3f);
        Assert.Equal(field.harvestState[1], field.GetComponent<SpriteRenderer>()!.Sprite);

        // With the shovel in the finger.
        var shovel = visit.The("shovel");
        Assert.True(shovel.OnHoverEnter(field));
        Assert.True(shovel.OnHover(field));
        // Leaving the field clears the time the hover gathered, so a later dig starts from zero.
        shovel.OnHoverExit(field);
        Assert.Equal(0f, field.harvestingTime);
    }

    [Fact]
    public void ASeedInADugField_GrowsAtDoublingThresholds_Blooms_AndGoesWithItsLastFruit()
    {
        using var visit = Enter();
        var field = visit.Find<IOHarvestField>("HarvestField");
        var seed = visit.System.SceneObject.GetComponentsInChildren<IOSeed>().First();
        Assert.False(field.OnHandleInteractee(seed));
        Assert.True(visit.StepUntil(() =>
        {
            field.HarvestField(null);
            return field.currentState == 1;
        }, 60));
        Run(visit, 0.5f);
        Drop(visit, seed, field.Transform.Position + new Vector3(0f, 0.3f, 0f));
        Assert.Same(seed, field.seed);
        Assert.True(seed.isStatic);
        Assert.False(field.OnHandleInteractee(visit.System.SceneObject.GetComponentsInChildren<IOSeed>().First(s => s != seed)));

        // Read before any watering, because the ranges below are multiples of it: a first
        // threshold of 2 s would put the stages at 2, 4 and 8 s.
        float first = seed.nextGrowthTime;
        var stages = new List<float>();
        int seen = 0;
        Assert.True(visit.StepUntil(() =>
        {
            field.StartGrowing();
            // Records the watering time when a new stage is first seen; the count check keeps one
            // stage from being recorded twice.
            if (seed.currentState != seen && stages.Count < seed.currentState)
            {
                seen = seed.currentState;
                stages.Add(seed.wateringTime);
            }
            return seed.currentState == 3 && !seed.IsGrowing;
        }, 60 * 40));
        // Watering time stands still while a stage grows, so the stages come at the doubling thresholds themselves.
        Assert.InRange(stages[0], first, first + 4 * Dt);
        Assert.InRange(stages[1], 2 * first, 2 * first + 4 * Dt);
        Assert.InRange(stages[2], 4 * first, 4 * first + 4 * Dt);
        // Once sprouted the seed stands behind the soil, shown untilled again.
        Assert.Equal(0, field.currentState);
        Assert.Equal(0.5f, seed.LocalPosition.Z);
        Assert.Equal(seed.growthStates[2], seed.GetSprite());

        var fruits = seed.fruitsSpawned;
        Assert.Equal(3, fruits.Count);
        Assert.All(fruits, f => Assert.Equal("sunflower", f.Name));
        Assert.All(fruits, f => Assert.Equal(1f, f.Transform.LocalScale.X, 2));
        Drop(visit, fruits[0], new Vector3(-1f, -9f, 0f));
        Drop(visit, fruits[1], new Vector3(0f, -9f, 0f));
        Assert.Same(seed, field.seed);
        // Detaching the last fruit frees the field within the call itself, before any frame runs;
        // the seed object is destroyed during the 1.1 s that follow.
        fruits[2].SetParent(null);
        Assert.Null(field.seed);
        Run(visit, 1.1f);
        Assert.False(EngineObject.Alive(seed));
        Assert.Equal(0, field.currentState);
    }

    [Fact]
    public void GroundCover_GrowsOnlyUnderWater_ByScaleOrByFadingIn_AndStaysGrown()
    {
        using var visit = Enter();
        // An AlphaOnGrow is itself a ScaleOnGrow, so it has to be filtered out to get cover that
        // grows by scale.
        var tuft = visit.System.RegisteredEntities.OfType<ScaleOnGrow>().First(g => g is not AlphaOnGrow);
        var flowers = visit.System.RegisteredEntities.OfType<AlphaOnGrow>().First();
        Assert.Equal(ID.GROWABLE, tuft.id);
        Assert.Equal(0.015f, tuft.Transform.LocalScale.X, 4);
        Assert.InRange(tuft.growingSpeed, 0.3f, 0.45f);
        Assert.Equal(0f, flowers.GetComponent<SpriteRenderer>()!.Color.A);
        Assert.False(tuft.IsFieldReady());
        Assert.True(tuft.PrepareField());
        visit.Step(120);
        Assert.Equal(0.015f, tuft.Transform.LocalScale.X, 4);

        Assert.True(Water(visit, tuft, () => tuft.isGrown, 60f));
        // This is a squared distance: 0.012 allows about 0.06 on each axis, so growth may end a
        // little short of full scale.
        Assert.True(Vector3.DistanceSquared(tuft.Transform.LocalScale, Vector3.One) < 0.012f);
        Assert.True(Water(visit, flowers, () => flowers.isGrown, 60f));
        Assert.True(tuft.CultivateGrowable());
        Assert.True(flowers.IsPlantReady());
    }
}
