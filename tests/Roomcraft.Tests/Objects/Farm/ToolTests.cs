/*
 * Holds the Garden's tools over patches with a simulated finger and checks what the hover does to
 * tool and patch. GardenRig.HoldOver lines up the tool's working end with the target and returns
 * the finger's position, which a test needs to move on or let go. A hover starts if the tool
 * accepts what lies under it, acts on it from frame to frame, and ends on release or when the tool
 * stops accepting it. The last tests cover where a dropped tool comes to rest and the list of
 * fields behind the watering.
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
/// The Garden's hand tools in the finger: the shovel prepares a patch, a seed packet plants in it, the watering can and
/// the hand sprinkler water it; each works with its working end only, and falls back to an ordinary prop elsewhere.
/// </summary>
public sealed class ToolTests
{
    [Fact]
    public void TheShovel_HeldOverAPatch_PreparesItAfterFourTenthsOfASecond_AndDigsOnce()
    {
        using var visit = Enter();
        var patch = Patch(visit);
        var shovel = (IOShovel)visit.The("shovel");
        var target = RoomHost.Middle(patch);

        // No extra holding time is needed: HoldOver's own three passes of forty frames outlast the
        // 0.4 s of digging.
        var finger = HoldOver(visit, shovel, target, 0f);
        Assert.Same(patch, shovel.HoverInteractor);
        Assert.Contains(visit.Host.Log.Entries, e => e.Message == "shovel on hover enter");
        Assert.True(patch.IsFieldReady());
        Assert.True(shovel.animator!.GetCurrentAnimatorStateInfo(0).IsName(IOShovel.DigState));
        // The hover went on after the patch was ready, yet the time stays within one frame of 0.4
        // s, so digging stopped there.
        Assert.InRange(patch.fieldReadyTime, 0.4f, 0.4f + Dt);

        // While held its working end is the blade: the interactee collider sits there.
        var blade = shovel.newInteracteeCollider!.Transform.LocalPosition;
        Assert.Equal(blade, shovel.InteracteeCollider!.Transform.LocalPosition);
        visit.Up(finger);
        visit.Step(60);
        // Once let go, the interactee collider returns to the touch collider's place, so the blade
        // is the working end only while the shovel is held.
        Assert.Equal(shovel.TouchCollider!.Transform.LocalPosition, shovel.InteracteeCollider.Transform.LocalPosition);
        Assert.Contains(visit.Host.Log.Entries, e => e.Message == "shovel on hover exit");
        Assert.False(patch.OnHandleInteractee(shovel));
    }

    [Fact]
    public void ASeedPacket_OverAPreparedEmptyPatch_TiltsAndPlantsItsSeedThere_AndOverAnyOtherPatchDoesNothing()
    {
        using var visit = Enter();
        var bare = Patch(visit, index: 1);
        var patch = Patch(visit, index: 2);
        Prepare(visit, patch);
        var packet = (IOSeedPacket)visit.The("seed-packet-tomato");
        int plants() => visit.System.SceneObject.GetComponentsInChildren<IOPlant>().Length;

        // The first patch is undug, so half a second over it must neither start a hover nor make a
        // plant.
        var finger = HoldOver(visit, packet, RoomHost.Middle(bare), 0.5f);
        Assert.Equal(0, plants());
        Assert.Null(packet.HoverInteractor);

        // Over the prepared patch: 0.2 s later a plant comes out above and left of the packet and slides in.
        var next = finger + (RoomHost.Middle(patch) - RoomHost.Middle(bare));
        // Moves on by the offset between the two patches, which keeps the packet's working end on
        // target without aiming it again.
        visit.Move(Vector2.Lerp(finger, next, 0.5f));
        visit.Move(next);
        Assert.True(visit.StepUntil(() => packet.HoverInteractor == patch, 60));
        Assert.True(visit.StepUntil(() => plants() == 1, 20));
        var plant = visit.System.SceneObject.GetComponentsInChildren<IOPlant>().Single();
        var at = packet.Transform.Position;
        // Precision 0 compares values rounded to whole units, which leaves room for the plant
        // having begun to slide.
        Assert.Equal(at.X - 0.3f, plant.Transform.Position.X, 0);
        Assert.Equal("seed putting single", packet.SeedPuttingSound);
        Assert.Equal(60f, Mathx.WrapDegrees(Mathx.AngleZ(packet.Transform.LocalRotation)), 0);
        Assert.True(visit.StepUntil(() => ReferenceEquals(patch.growable, plant), 30));
        Assert.Equal("tomato-plant", plant.Name);
        Assert.False(string.IsNullOrEmpty(plant.PrefabGuid));

        // A planted patch takes no second seed.
        visit.Step(60);
        // The packet is still held over the patch a second later, but the patch now has a plant,
        // so the count stays at one.
        Assert.Equal(1, plants());
        visit.Up(next);
        visit.Step(60);
        Assert.Equal(0f, Mathx.WrapDegrees(Mathx.AngleZ(packet.Transform.LocalRotation)), 0);
        Assert.Equal(1, plants());
    }

    [Fact]
    public void TheWateringCan_WatersTheFieldsItHovers_AndStaysOverAPlantThatCompletes_ButRefusesOneThatIs()
    {
        using var visit = Enter();
        var (patch, plant) = Planted(visit);
        var can = (WateringCan)visit.The("watering-can");

        var finger = HoldOver(visit, can, RoomHost.Middle(patch), 0f);
        Assert.Same(patch, can.HoverInteractor);
        Assert.Equal([patch], can.sprinkler.growingFields);
        Assert.True(can.sprinkleEffect!.IsPlaying);
        Assert.Equal(can.angle, Mathx.WrapDegrees(Mathx.AngleZ(can.Transform.LocalRotation)), 0);
        Assert.True(visit.StepUntil(() => plant.isGrowthComplete, 60 * 12));
        visit.Step(30);
        // The can keeps a hover that began before the plant was complete; after release, a new
        // hover over the same patch is refused and adds no field to the sprinkler.
        Assert.Same(patch, can.HoverInteractor);

        visit.Up(finger);
        visit.Step(60);
        Assert.Empty(can.sprinkler.growingFields);
        Assert.False(can.sprinkleEffect.IsPlaying);
        Assert.False(can.OnHoverEnter(patch));
        Assert.Empty(can.sprinkler.growingFields);
    }

    [Fact]
    public void TheHandSprinkler_StopsHoveringOnTheFrameThePlantCompletes_AndNeverHoversGroundCover()
    {
        using var visit = Enter();
        var (patch, plant) = Planted(visit, "strawberry-plant");
        var sprinkler = (IOSprinkler)visit.The("hand-sprinkler");

        HoldOver(visit, sprinkler, RoomHost.Middle(patch), 0f);
        Assert.Same(patch, sprinkler.HoverInteractor);
        Assert.True(sprinkler.sprinkleEffect!.IsPlaying);
        Assert.True(visit.StepUntil(() => plant.isGrowthComplete, 60 * 12));
        // One frame is enough for the hover to end, and the thirty frames after it show that the
        // sprinkler does not take the complete plant up again.
        visit.Step();
        Assert.Null(sprinkler.HoverInteractor);
        visit.Step(30);
        Assert.Null(sprinkler.HoverInteractor);

        var grass = visit.System.RegisteredEntities.OfType<ScaleOnGrow>().First();
        // The release filter decides by id, so a filter without the ground cover's id keeps the
        // tool from matching it.
        foreach (var tool in new IObject[] { sprinkler, visit.The("watering-can"), visit.The("shovel"), visit.The("seed-packet-carrot") })
            Assert.False(tool.onReleaseFilter.IsMatch(grass.id), tool.Name);
    }

    /// <summary>
    /// A tool let go past an end of the garden, still tilted from the finger, comes to rest upright and wholly within
    /// the room: the floor moves it in by its box's edges, and the hand sprinkler's box is off its middle.
    /// </summary>
    [Theory]
    [InlineData("hand-sprinkler", 17.9f)]
    [InlineData("hand-sprinkler", -17.9f)]
    [InlineData("watering-can", 17.9f)]
    [InlineData("watering-can", -17.9f)]
    public void AToolLetGoPastAnEndOfTheGarden_ComesToRestUprightWithinTheRoom(string name, float x)
    {
        using var visit = Enter();
        var tool = visit.The(name);
        // The starting tilt is the one each tool has in the finger: the can carries its own angle,
        // the hand sprinkler uses a constant.
        float tilt = tool is WateringCan can ? can.angle : IOSprinkler.HeldTilt;
        tool.LocalRotation = Mathx.EulerZ(tilt);

        Drop(visit, tool, new Vector3(x, -7.5f, 0f));

        Assert.Equal(0f, Mathx.WrapDegrees(Mathx.AngleZ(tool.Transform.LocalRotation)), 1);
        // The drop point is 0.1 inside the end at 18, so a tool wider than 0.2 would stick out
        // unless it is moved in. Both edges are checked against both ends.
        Assert.InRange(tool.Left, -18f - 1e-3f, 18f + 1e-3f);
        Assert.InRange(tool.Right, -18f - 1e-3f, 18f + 1e-3f);
    }

    [Fact]
    public void ASprinklerList_HoldsEachFieldOnce_InOrder_AndDropsAFieldThatWasDestroyed()
    {
        using var visit = Enter();
        var list = new Sprinkler();
        var first = Patch(visit, index: 1);
        var second = Patch(visit, index: 2);
        list.AddField(first);
        list.AddField(second);
        list.AddField(first);
        // Adding the first field again neither duplicates it nor moves it to the end.
        Assert.Equal<IGrowingField>([first, second], list.growingFields);

        EngineObject.Destroy(first.SceneObject);
        // The destroyed field is still in the list until watering runs and drops it, leaving the
        // second field in place.
        list.Watering();
        Assert.Equal<IGrowingField>([second], list.growingFields);
        list.RemoveField(second);
        // Removing a field that is no longer listed does nothing.
        list.RemoveField(second);
        Assert.Empty(list.growingFields);
    }
}
