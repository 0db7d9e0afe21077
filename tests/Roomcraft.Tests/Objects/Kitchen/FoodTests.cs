/*
 * Checks what food does on its own and with the things it meets: piles, keepers, a knife, plates,
 * a tap and mouths. Objects start apart on the floor and are brought together in one of two ways:
 * LetGo ends a drop at a chosen point, while KitchenRig.Hold and MoveHeld drag with a simulated
 * finger, for effects that occur without letting go. Frames are stepped before a settled position
 * is read, whereas refusals and changes of parent are checked at once. Expected heights and
 * offsets are computed from the objects' own fields where possible, so they follow the test pack's
 * data.
 */
using System.Numerics;
using Roomcraft.Characters;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Core.Hover;
using Roomcraft.Engine;
using Roomcraft.Objects.Kitchen;
using Roomcraft.Objects.Taps;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Objects.Kitchen;

/// <summary>
/// Food in the test room, in play mode: the test pack's cheese (0.6 × 0.4, with a cut picture and a stack line of
/// 0.15), egg (no cut picture), plate (stack line 0.12), pot, knife and a water tap, with the kitchen's hover table
/// (the knife over food, the plate's foam under the tap) and the house's merge table (its poof).
/// </summary>
public sealed class FoodTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every case, so no food, holder or finger press
    /// carries over from one case to the next.
    /// </summary>
    private readonly RoomFixture room = new(mode: "playMode");

    /// <summary>
    /// Runs before the test body, so the tables are in the room before anything is made, hovered or
    /// merged.
    /// </summary>
    public FoodTests() => KitchenRig.UseKitchenTables(room);

    public void Dispose() => room.Dispose();

    private T Make<T>(string name, float x) where T : IObject => KitchenRig.Make<T>(room, name, x);

    /// <summary>
    /// The order matters: the object leaves its holder first, is then placed in world coordinates,
    /// and only then released, so that the release sees the new position. No frame is stepped here;
    /// callers step when they need it to have landed.
    /// </summary>
    private static void LetGo(IObject o, Vector3 at)
    {
        o.SetParent(null);
        o.Transform.Position = at;
        o.OnReleased();
    }

    // ---- cutting and piles --------------------------------------------------------------------------------------------

    [Fact]
    public void TwoFoodsWithCutPictures_PileWithAPoof_BothCut_AndFoodWithoutOneIsRefused()
    {
        var below = Make<IOEatable>("cheese", 3f);
        var top = Make<IOEatable>("cheese", 5f);
        // Taken before the pile forms, so that the later comparison shows the picture really
        // changed.
        var whole = below.GetSprite();

        LetGo(top, below.Transform.Position + new Vector3(0.05f, 0.3f, 0f));
        room.Step(30);

        Assert.Same(below, top.Parent);
        Assert.Same(top, below.StackedChild);
        // The poof is looked for under the lower food, which received the other one.
        Assert.NotNull(below.SceneObject.GetComponentInChildren<ParticleSystem>());
        Assert.All(new[] { below, top }, f => Assert.Same(f.cuttingSprite, f.GetSprite()));
        Assert.NotSame(whole, below.GetSprite());
        // The colliders fit the cut picture.
        var cut = below.cuttingSprite!.Bounds.Size;
        Assert.Equal(new Vector2(cut.X, cut.Y), below.MainCollider!.Size);
        // With the pack's stack line of 0.15, the upper cheese's bottom rests 0.15 above the lower
        // one's origin.
        Assert.Equal(below.Transform.Position.Y + below.stackLine, top.Bottom, 3);

        // The upper cheese is asked because nothing lies on it yet: the refusal comes from the
        // egg's missing cut picture, not from an occupied place.
        var egg = Make<IOEatable>("egg", 7f);
        Assert.False(top.OnHandleInteractee(egg));
        Assert.NotSame(top, egg.Parent);
    }

    public static TheoryData<string> Keepers() => new() { "hand", "basket", "shelf" };

    [Theory]
    [MemberData(nameof(Keepers))]
    public void FoodInAHandABasketOrOnAShelf_RefusesFoodLetGoOnIt(string keeper)
    {
        var food = Make<IOEatable>("cheese", 3f);
        IEntity holder = keeper switch
        {
            "hand" => room.Spawn<CharacterHand>("hand", new Vector3(6f, -8f, 0f), new Vector2(0.5f, 0.5f)),
            "basket" => room.Spawn<IOBasket>("basket", new Vector3(6f, -8f, 0f), new Vector2(1f, 1f)),
            _ => room.Spawn<IEShelf>("shelf", new Vector3(6f, -8f, 0f), new Vector2(1f, 1f)),
        };
        // Parented directly instead of dropped, so the case depends only on the kind of holder and
        // not on how the food got there.
        food.SetParent(holder);
        var other = Make<IOEatable>("cheese", 8f);

        Assert.False(food.OnHandleInteractee(other));
        Assert.Null(food.StackedChild);
    }

    [Fact]
    public void TheKnifeHeldOverFood_CutsIt()
    {
        var cheese = Make<IOEatable>("cheese", 3f);
        var knife = Make<IOHover>("knife", 6f);
        Assert.Contains(ID.EATABLE, knife.interactorIDs);

        // The knife's origin is held 0.1 above the cheese's and never released, so the cut must
        // come from hovering alone.
        KitchenRig.Hold(room, knife, RoomHost.Xy(cheese.Transform.Position) + new Vector2(0f, 0.1f));

        Assert.Same(cheese, knife.HoverInteractor);
        Assert.Same(cheese.cuttingSprite, cheese.GetSprite());
    }

    // ---- plates ---------------------------------------------------------------------------------------------------------

    [Fact]
    public void APlate_HoldsFoodOnItsLineNearItsMiddle_AndWhileItHoldsFoodRefusesAPlate()
    {
        var plate = Make<IOPlate>("plate", 3f);
        var egg = Make<IOEatable>("egg", 6f);

        // Dropped 0.4 right of the middle, yet expected within 0.1 of it below: the plate draws
        // the food in. The negative local Z keeps it in front of the plate.
        LetGo(egg, plate.Transform.Position + new Vector3(0.4f, 0.1f, 0f));
        room.Step(30);

        Assert.Same(plate, egg.Parent);
        Assert.Equal([egg], plate.Eatables);
        Assert.True(plate.IsEatablePresent);
        var local = egg.Transform.LocalPosition;
        Assert.InRange(local.X, -0.1f, 0.1f);
        Assert.InRange(local.Z, -0.1f, -0.05f);
        Assert.Equal(plate.Transform.Position.Y + plate.stackLine, egg.Bottom, 3);

        // Let go again where it lies (a rebuilt room), it stays where it is.
        var at = egg.Transform.Position;
        LetGo(egg, at);
        room.Step(30);
        Assert.Same(plate, egg.Parent);
        Assert.True(Vector3.Distance(at, egg.Transform.Position) < 1e-3f);

        var other = Make<IOPlate>("plate", 7f);
        Assert.False(plate.OnHandleInteractee(other));
        // Taking the egg off empties the list without a frame being stepped, and the plate that
        // was just refused is accepted.
        egg.SetParent(null);
        Assert.Empty(plate.Eatables);
        Assert.True(plate.OnHandleInteractee(other));
    }

    public static TheoryData<string, bool, int, bool> Foam() => new()
    {
        // what is held under the tap, with food on or in it, the tap's state, foams
        { "plate", false, 1, true },
        { "plate", true, 1, false },
        { "plate", false, 0, false },
        { "pot", false, 1, true },
        { "pot", true, 1, true },
    };

    [Theory]
    [MemberData(nameof(Foam))]
    public void HeldUnderARunningTap_AnEmptyPlateOrAnyPot_Foams(string dish, bool withFood, int tapState, bool foams)
    {
        var tap = Make<IOWaterTap>("tap", 3f);
        // The state is only set here; UpdateState then applies it, so it has to follow.
        tap.CurrentState = tapState;
        tap.UpdateState();
        var held = Make<IOSimple>(dish, 6f);
        if (withFood) LetGo(Make<IOEatable>("egg", 8f), held.Transform.Position + new Vector3(0f, 0.1f, 0f));
        room.Step(20);
        // Guards the setup: exactly one food with the dish when the case asks for it, otherwise
        // none, so a missed drop cannot pass as an empty dish.
        Assert.Equal(withFood, held.Transform.GetComponentsInChildren<IOEatable>().Length == 1);

        // Taken by its rim, away from the food on it.
        var finger = KitchenRig.Hold(room, held, RoomHost.Middle(tap), new Vector2(held.Left + 0.05f, (held.Top + held.Bottom) / 2f));

        var foam = dish == "plate" ? ((IOPlate)held).foamEffect : ((IOUtensils)held).foamEffect;
        // A foam effect that does not exist counts as not foaming.
        Assert.Equal(foams, foam != null && foam.IsPlaying);
        if (!foams) return;
        Assert.Same(tap, held.HoverInteractor);
        KitchenRig.MoveHeld(room, held, finger, new Vector2(6f, -6f));
        // Emission is checked, not playing, since particles already in the air may outlive the
        // hover.
        Assert.False(foam!.IsEmitting);
    }

    // ---- mouths ---------------------------------------------------------------------------------------------------------

    [Fact]
    public void FoodHeldOverACharactersMouth_OpensIt_AndLeavingClosesIt()
    {
        var mouth = KitchenRig.Mouth(room, new Vector3(4f, -7.2f, 0f));
        var closed = mouth.characterMouth!.Sprite;
        var egg = Make<IOEatable>("egg", 6f);
        Assert.True(egg.onReleaseFilter.IsMatch(ID.CHARACTER_MOUTH));

        var finger = KitchenRig.Hold(room, egg, RoomHost.Middle(mouth) - new Vector2(0f, 0.2f));
        Assert.Same(mouth, egg.HoverInteractor);
        Assert.Same(mouth.openMouth, mouth.characterMouth.Sprite);

        KitchenRig.MoveHeld(room, egg, finger, new Vector2(7f, -5f));
        Assert.Null(egg.HoverInteractor);
        Assert.Same(closed, mouth.characterMouth.Sprite);
    }

    [Fact]
    public void FoodDroppedOnAPetsMouth_ShrinksAwayIn0Point25Seconds_OutOfReachFromTheStart_WithABurstInItsColour()
    {
        var pet = room.Spawn<SimplePetMouth>("pet", new Vector3(4f, -8f, 0f), new Vector2(0.8f, 0.8f), m =>
        {
            // Relative to the pet: from (4, -8) this puts the mouth at (3.8, -7.9), where the food
            // is expected below.
            m.petMouthPos = new Vector2(-0.2f, 0.1f);
            m.eatingEffect = room.Packs.Load<Template>(KitchenRig.Path + "crumbs")!.Root;
        });
        var egg = Make<IOEatable>("egg", 7f);

        // No frame is stepped before the next checks, so they see what the drop itself did.
        LetGo(egg, pet.Transform.Position + new Vector3(0f, -0.2f, 0f));

        // At once it can neither be taken by a finger nor hovered or dropped on.
        Assert.True(egg.IsBeingEaten);
        Assert.False(egg.TouchCollider!.Enabled || egg.MainCollider!.Enabled);
        Assert.DoesNotContain(egg, room.System.iInputSystem!.OverlappingListeners(RoomHost.Xy(egg.Transform.Position)));
        Assert.Equal(new Vector2(3.8f, -7.9f), RoomHost.Xy(egg.Transform.Position));
        var burst = pet.SceneObject.GetComponentInChildren<ParticleSystem>()!;
        Assert.Equal(egg.eatableColor, burst.StartColor);
        // A press where it shrinks finds the room, not the food.
        room.Down(RoomHost.Xy(egg.Transform.Position));
        room.Step();
        Assert.NotSame(egg, room.System.SelectedIObject);
        room.Up(RoomHost.Xy(egg.Transform.Position));

        KitchenRig.Run(room, 0.1f);
        // Still there but already smaller after 0.1 s; the next 0.25 s take it past the end of the
        // shrinking.
        Assert.True(egg != null && egg.Transform.LocalScale.X < 1f);
        KitchenRig.Run(room, 0.25f);
        // The variable still holds its reference; the engine's own equality reports a destroyed
        // object as null, which Assert.Null would not see.
        Assert.True(egg == null);
    }

    [Fact]
    public void FoodMayBeLetGoOntoPlatesPotsMouthsOtherFood_AndTheSanta()
    {
        var egg = Make<IOEatable>("egg", 4f);
        int[] kinds = [ID.CHARACTER_MOUTH, ID.SIMPLE_PLATE, ID.UTENSILS, ID.EATABLE, ID.SIMPLE_PET_MOUTH, ID.SANTA, ID.GIFTPACKINGAREA, ID.STACK];
        Assert.All(kinds, k => Assert.True(egg.onReleaseFilter.IsMatch(k), $"kind {k}"));
        Assert.Equal(ID.EATABLE, egg.id);
    }
}
