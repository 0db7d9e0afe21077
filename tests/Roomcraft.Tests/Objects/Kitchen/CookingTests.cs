using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;
using Roomcraft.Objects.Kitchen;
using Roomcraft.Objects.Taps;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Objects.Kitchen;

/// <summary>
/// Cooking in the test room, in play mode: the test pack's stove (one cooking place whose knob lies to its lower right),
/// its pot (base point 0.1 right of its middle, 1 unit wide inside), an oven behind a door and a grill without one that
/// is always on; the egg (0.4 wide) does not pile, the melon is 2 units wide.
/// </summary>
public sealed class CookingTests : IDisposable
{
    private static readonly float[] Tints = [0.8625f, 0.725f, 0.5875f, 0.45f];

    private readonly RoomFixture room = new(mode: "playMode");

    public CookingTests() => KitchenRig.UseKitchenTables(room);

    public void Dispose() => room.Dispose();

    private T Make<T>(string name, float x) where T : IObject => KitchenRig.Make<T>(room, name, x);

    private static float Tint(IOEatable food) => food.eatableRenderer!.Color.R;

    private IEStove Stove(float x)
    {
        Make<IOWrapper>("stove", x);
        return room.Find<IEStove>("Burner");
    }

    /// <summary>Lets <paramref name="o"/> go with its origin at <paramref name="at"/>, as a drop there ends.</summary>
    private void LetGo(IObject o, Vector3 at)
    {
        o.SetParent(null);
        o.Transform.Position = at;
        o.OnReleased();
    }

    [Fact]
    public void RawFoodInAPotOnTheStove_StepsThroughItsStatesEvery1Point4Seconds_AndTakingThePotOffKeepsWhereItGot()
    {
        var stove = Stove(4f);
        var pot = Make<IOUtensils>("pot", 1.5f);
        var egg = Make<IOEatable>("egg", 6.5f);
        Assert.Equal((EatableState.Raw, Tints[0]), (egg.eatableState, Tint(egg)));

        LetGo(egg, pot.Transform.Position + new Vector3(0f, 0.3f, 0f));
        room.Step(20);
        Assert.Same(pot, egg.Parent);
        Assert.False(pot.isCooking);

        // The pot eases onto the cooking place; the gas lights when it arrives.
        LetGo(pot, stove.Transform.Position + new Vector3(0f, 0.2f, 0f));
        Assert.Same(stove, pot.Parent);
        Assert.False(stove.isGasOn);
        Assert.True(room.StepUntil(() => stove.isGasOn, 30));
        Assert.True(stove.vfxStoveEffect!.IsPlaying);
        Assert.Equal(stove.Transform.Position.X - pot.xOffset, pot.Transform.Position.X, 3);
        Assert.Equal(stove.Transform.Position.Y, pot.Bottom, 3);

        KitchenRig.Run(room, 1.3f);
        Assert.Equal(Tints[0], Tint(egg));
        KitchenRig.Run(room, 0.2f);
        Assert.Equal((EatableState.Cooking, Tints[1]), (egg.eatableState, Tint(egg)));

        // Off the stove at 2 s: the gas goes out and the egg stays where it got.
        KitchenRig.Run(room, 0.5f);
        LetGo(pot, new Vector3(1.5f, KitchenRig.Floor + 0.3f, 0f));
        Assert.False(stove.isGasOn || pot.isCooking);
        Assert.Null(stove.utensil);
        KitchenRig.Run(room, 3f);
        Assert.Equal((EatableState.Cooking, Tints[1]), (egg.eatableState, Tint(egg)));

        // Back on: it counts 1.4 s afresh, to Cooked and then Burned, where it stays.
        LetGo(pot, stove.Transform.Position + new Vector3(0f, 0.2f, 0f));
        room.StepUntil(() => stove.isGasOn, 30);
        KitchenRig.Run(room, 1.45f);
        Assert.Equal((EatableState.Cooked, Tints[2]), (egg.eatableState, Tint(egg)));
        KitchenRig.Run(room, 1.4f);
        Assert.Equal((EatableState.Burned, Tints[3]), (egg.eatableState, Tint(egg)));
        Assert.True(egg.isCooked);
        KitchenRig.Run(room, 3f);
        Assert.Equal(EatableState.Burned, egg.eatableState);
        Assert.Null(egg.prepareCoroutine);
    }

    [Fact]
    public void ATapOnTheKnob_TurnsTheGasOffAndOn_TheCookingWithIt_AndASecondPotIsRefused()
    {
        var stove = Stove(4f);
        var pot = Make<IOUtensils>("pot", 1.5f);
        var egg = Make<IOEatable>("egg", 6.5f);
        LetGo(egg, pot.Transform.Position + new Vector3(0f, 0.3f, 0f));
        LetGo(pot, stove.Transform.Position + new Vector3(0f, 0.2f, 0f));
        Assert.True(room.StepUntil(() => stove.isGasOn, 30));
        Assert.NotNull(egg.prepareCoroutine);
        Assert.True(pot.cookingParticle!.IsPlaying);

        // Only the knob answers a tap.
        var knob = stove.Transform.TransformPoint(stove.OnOffTapCollider!.Transform.LocalPosition);
        Assert.True(stove.TouchCollider!.OverlapPoint(RoomHost.Xy(knob)));
        Assert.False(stove.TouchCollider.OverlapPoint(RoomHost.Xy(stove.Transform.Position) + new Vector2(0f, 0.3f)));
        room.Down(RoomHost.Xy(knob));
        room.Step();
        room.Up(RoomHost.Xy(knob));
        room.Step();
        Assert.False(stove.isGasOn || pot.isCooking || stove.vfxStoveEffect!.IsEmitting);
        Assert.Null(egg.prepareCoroutine);
        room.Down(RoomHost.Xy(knob));
        room.Step();
        room.Up(RoomHost.Xy(knob));
        room.Step();
        Assert.True(stove.isGasOn && pot.isCooking);
        Assert.NotNull(egg.prepareCoroutine);

        var second = Make<IOUtensils>("pot", 1.5f);
        Assert.False(stove.OnHandleInteractee(second));
        Assert.Same(pot, stove.utensil);
    }

    [Fact]
    public void TheOvenWithADoor_TakesFoodOnlyWhileOpen_AndCooksWhatItHoldsWhileClosed()
    {
        Make<IOWrapper>("oven", 4f);
        var oven = room.Find<IOOven>("Oven");
        var door = room.Find<IOAnimatedDoor>("Door");
        var egg = Make<IOEatable>("egg", 1.5f);
        Assert.False(oven.isOn);
        Assert.False(oven.OnHandleInteractee(egg));

        door.OnTap(RoomHost.Middle(door), 0);
        Assert.True(oven.isOn);
        room.Step(10);
        LetGo(egg, oven.Slot.Position + new Vector3(0f, 0.3f, -0.5f));
        room.Step(20);
        Assert.Same(oven, egg.Parent);
        Assert.Contains(egg, oven.eatables!);
        KitchenRig.Run(room, 2f);
        Assert.Equal(EatableState.Raw, egg.eatableState);

        door.OnTap(RoomHost.Middle(door), 0);
        Assert.False(oven.isOn);
        Assert.True(oven.cookingParticle!.IsPlaying);
        KitchenRig.Run(room, 1.5f);
        Assert.Equal(EatableState.Cooking, egg.eatableState);
        // Closed, it takes nothing more.
        Assert.False(oven.OnHandleInteractee(Make<IOEatable>("egg", 1f)));

        door.OnTap(RoomHost.Middle(door), 0);
        KitchenRig.Run(room, 2f);
        Assert.Equal(EatableState.Cooking, egg.eatableState);
        Assert.False(oven.cookingParticle.IsEmitting);
    }

    [Fact]
    public void TheGrillWithoutADoor_CooksWhatArrives_AndFoodThatDoesNotFitIsNotCooked()
    {
        var grill = Make<IOOven>("grill", 4f);
        Assert.True(grill.flameVfx!.IsPlaying);
        var egg = Make<IOEatable>("egg", 1.5f);
        LetGo(egg, grill.Slot.Position + new Vector3(0f, 0.3f, -0.5f));
        room.Step(30);
        Assert.Same(grill, egg.Parent);
        Assert.True(grill.cookingParticle!.IsPlaying);
        KitchenRig.Run(room, 1.5f);
        Assert.Equal(EatableState.Cooking, egg.eatableState);

        var melon = Make<IOEatable>("melon", 7f);
        Assert.False(grill.OnHandleInteractee(melon));
        // Objects compare by depth: the list is searched by reference.
        Assert.DoesNotContain(grill.eatables!, e => ReferenceEquals(e, melon));

        // The last food taken out stops the heat.
        egg.SetParent(null);
        Assert.False(grill.cookingParticle.IsEmitting);
        Assert.Null(egg.prepareCoroutine);
    }

    [Fact]
    public void FoodTooWideForAPot_IsShrunkToFit_AndGetsItsSizeBackWhenTakenOut()
    {
        var pot = Make<IOUtensils>("pot", 4f);
        var melon = Make<IOEatable>("melon", 0f);
        Assert.Equal(2f, melon.Width, 3);

        LetGo(melon, pot.Transform.Position + new Vector3(0f, 0.4f, 0f));
        room.Step(30);

        Assert.Same(pot, melon.Parent);
        Assert.Equal(1f / 2.1f, melon.Transform.LocalScale.X, 3);
        Assert.Equal(pot.Transform.TransformPoint(pot.basePoint).Y, melon.Bottom, 2);
        Assert.InRange(melon.Transform.LocalPosition.X, pot.basePoint.X - 0.1f, pot.basePoint.X + 0.1f);

        melon.SetParent(null);
        room.Step(30);
        Assert.Equal(1f, melon.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void WhatIsPutOntoACookingPlaceThatIsNoPot_IsLetGoThereAndLandsBelowIt()
    {
        var stove = Stove(4f);
        var thing = Make<IOSimple>("plate", 1.5f);

        // As the room's combinations put their dish where the pot stood.
        thing.SetParent(stove);
        thing.LocalPosition = Vector3.Zero;
        room.Step(60);

        Assert.NotSame(stove, thing.Parent);
        Assert.Null(stove.utensil);
        Assert.True(thing.SceneObject.ActiveInHierarchy);
    }
}
