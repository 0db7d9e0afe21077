using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Core;
using Roomcraft.Engine;
using Roomcraft.Objects.Toys;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Core.Entities;

/// <summary>
/// Baskets made from the test pack's template (a 1.4 × 1.0 box on its lower edge, the slot 0.15 above it, an
/// obstruction area 1.6 × 1.2 around it), standing on the test room's floor at x −14.
/// </summary>
public sealed class ContainerTests : IDisposable
{
    private const float BasketX = -14f;
    private const float BasketBottom = -9.5f;
    private readonly RoomFixture room = new();

    public void Dispose() => room.Dispose();

    private IOBasket Basket(float matchPercentage = 1f)
    {
        var basket = (IOBasket)room.System.GenerateIObject(room.Record("templates/furniture/basket", new Vector3(BasketX, BasketBottom, 1f)))!;
        basket.matchPercentage = matchPercentage;
        return basket;
    }

    /// <summary>A box of <paramref name="size"/> centred over the basket with its lower edge at <paramref name="bottom"/>.</summary>
    private IOSimple Thing(Vector2 size, float bottom, float x = BasketX, string name = "toy") =>
        room.Spawn<IOSimple>(name, new Vector3(x, bottom + size.Y * 0.5f, 0f), size);

    [Fact]
    public void AThingPutAwayInTheBasket_IsNotSaved_WhileWhatStaysInPlayIs()
    {
        var basket = Basket();
        var kept = Thing(new Vector2(0.4f, 0.4f), BasketBottom + 0.3f, BasketX - 0.3f, "kept");
        var merged = Thing(new Vector2(0.4f, 0.4f), BasketBottom + 0.3f, BasketX + 0.3f, "merged");
        Assert.True(basket.OnHandleInteractee(kept));
        Assert.True(basket.OnHandleInteractee(merged));
        room.Step(30);

        // A merge hides its pair where it stands.
        merged.SceneObject.SetActive(false);

        var saved = basket.ToJSON(null)!["children"];
        Assert.Equal(["kept"], saved.Children.Select(r => r["name"].Value));
    }

    [Fact]
    public void ABasketStillMoving_CarriesWhatItTakes_OntoItsSlot()
    {
        var basket = Basket();
        var toy = Thing(new Vector2(0.5f, 0.5f), BasketBottom + 0.3f);

        // The basket slides a unit to the right while the toy goes in.
        basket.MoveTo(basket.Transform.Position + Vector3.UnitX, LerpFunction.GetLerpFunction(EasingFunction.Linear, 0.05f), isLocal: false);
        Assert.True(basket.OnHandleInteractee(toy));
        room.Step(60);

        Assert.Same(basket.Slot, toy.Transform.Parent);
        Assert.Equal(BasketX + 1f, toy.Position.X, 3);
        Assert.Equal(basket.Slot.Position.Y, toy.Bottom, 3);
    }

    [Theory]
    // width and height as multiples of the basket's, match percentage -> taken, scale
    [InlineData(1.5f, 0.5f, 1f, false, 0f)]
    [InlineData(1.5f, 0.5f, 2f, true, 1f / 1.5f - 0.125f)]
    [InlineData(1f, 0.5f, 1f, true, 1f)]
    [InlineData(0.5f, 1.2f, 1f, false, 0f)]
    [InlineData(0.5f, 1.2f, 2f, true, 1f / 1.2f - 0.125f)]
    public void AnObjectFits_WhenItIsAtMostTheMatchPercentageLarger_AndIsShrunkToTheContainer(float w, float h, float match, bool taken, float scale)
    {
        var basket = Basket(match);
        var toy = Thing(new Vector2(1.4f * w, 1f * h), BasketBottom + 0.3f);

        Assert.Equal(taken, basket.OnHandleInteractee(toy));
        room.Step(40);

        if (!taken)
        {
            Assert.Empty(basket.child);
            return;
        }
        Assert.Equal([toy], basket.child);
        Assert.Same(basket.Slot, toy.Transform.Parent);
        Assert.Equal(scale, toy.LocalScale.X, 4);
        Assert.Equal(toy.LocalScale, new Vector3(toy.LocalScale.X));
        Assert.Equal(basket.Slot.Position.Y, toy.Bottom, 3);
        Assert.Equal(basket.Slot.Position.Z, toy.Position.Z, 3);
        // A wider object ends with its scaled left edge on the basket's left edge.
        if (w > 1f) Assert.Equal(basket.Left, toy.Left, 3);
        else Assert.Equal(BasketX, toy.Position.X, 3);
    }

    [Theory]
    // how far the object's lower edge is below the basket's, how far its left edge is past the basket's -> taken
    [InlineData(0.4f, 0f, true)]
    [InlineData(0.5f, 0f, false)]
    [InlineData(0f, 0.5f, true)]
    [InlineData(0f, 0.7f, false)]
    public void AnObjectMustLieWithinTheMarginOfTheContainer(float below, float pastLeft, bool taken)
    {
        var basket = Basket();
        var size = new Vector2(0.6f, 0.6f);
        var toy = Thing(size, BasketBottom - below, x: basket.Left - pastLeft + size.X * 0.5f);

        Assert.Equal(taken, basket.OnHandleInteractee(toy));
    }

    [Fact]
    public void TouchingAHeldObject_PicksItUp_AndTouchingTheBasketElsewhere_PicksUpTheBasket()
    {
        var basket = Basket();
        var toy = Thing(new Vector2(0.5f, 0.5f), BasketBottom + 0.6f, x: BasketX - 0.3f);
        toy.OnReleased();
        room.Step(40);
        Assert.Same(basket.Slot, toy.Transform.Parent);

        var onToy = RoomFixture.Middle(toy);
        Assert.Null(basket.OnPointerDown(onToy, 7));
        room.Down(onToy);
        Assert.Same(toy, room.System.SelectedIObject);
        Assert.Empty(basket.child);
        room.Up(onToy);
        room.Step(40);
        Assert.Same(basket.Slot, toy.Transform.Parent);

        var onBasket = new Vector2(basket.Right - 0.1f, basket.Bottom + 0.5f);
        room.Down(onBasket);
        Assert.Same(basket, room.System.SelectedIObject);
        Assert.True(basket.IsSelected);
        room.Up(onBasket);
    }

    [Fact]
    public void AnObjectTakenOutOfTheContainer_GetsItsScaleAndRotationBack()
    {
        var basket = Basket(2f);
        var big = Thing(new Vector2(2.1f, 0.5f), BasketBottom + 0.3f);
        big.Transform.LocalRotation = Mathx.EulerZ(30f);
        basket.OnHandleInteractee(big);
        room.Step(40);
        Assert.True(big.LocalScale.X < 1f);

        big.SetParent(null);
        room.Step(40);

        Assert.Empty(basket.child);
        Assert.Equal(Vector3.One, big.LocalScale);
        Assert.True(big.LocalRotation.ApproxEqual(Quaternion.Identity));
    }

    [Theory]
    // what is refused: a box too big for the basket, a wrapper, a toy car; and where its lower edge starts
    [InlineData("box", 0.2f, true)]
    [InlineData("box", -0.2f, false)]
    [InlineData("wrapper", 0.2f, false)]
    [InlineData("car", 0.2f, false)]
    public void TheBasket_DropsWhatItRefuses_InFrontOfItsObstructionArea(string what, float aboveBottom, bool stopped)
    {
        var basket = Basket();
        var size = new Vector2(3f, 0.5f);
        var position = new Vector3(BasketX, BasketBottom + aboveBottom + 0.25f, 0f);
        IObject thing = what switch
        {
            "wrapper" => room.Spawn<IOWrapper>("sofa", position, size),
            "car" => room.Spawn<IOToyCar>("car", position, size),
            _ => room.Spawn<IOSimple>("box", position, size),
        };

        Assert.Equal(stopped, basket.OnObstructInteractee(thing));
        if (!stopped) return;
        room.Step(40);
        var area = basket.obstructCollider!;
        Assert.Equal(area.Bounds.Center.Y - area.Bounds.Extents.Y, thing.Bottom, 3);
        // It falls just in front of the area and stays there: the floor it lands on gives it no other depth.
        Assert.Equal(area.Transform.Position.Z - 0.1f, thing.Position.Z, 3);
    }

    [Fact]
    public void ABasketAtTheRoomsEnd_StopsWhatItRefuses_WithinTheEnd()
    {
        float end = room.System.mainGround!.rightLimit;
        var basket = (IOBasket)room.System.GenerateIObject(room.Record("templates/furniture/basket", new Vector3(end - 0.8f, BasketBottom, 1f)))!;
        room.Step(30);
        // Too big for the basket, and reaching a unit past the room's end.
        var box = Thing(new Vector2(3f, 0.5f), BasketBottom + 0.2f, end - 0.5f, "box");

        box.OnReleased();
        room.Step(40);

        Assert.True(room.Host.Log.Contains("box obstructed By " + basket));
        Assert.Equal(end, box.Right, 3);
        box.OnReleased();
        room.Step(40);
        Assert.Equal(end, box.Right, 3);
    }

    [Fact]
    public void TheContainer_SavesWhatItHolds_WithEachObjectsScale_AndLeavesCharactersToTheirOwnRecords()
    {
        var basket = Basket(2f);
        var apple = room.System.GenerateIObject(room.Record("templates/things/apple", new Vector3(BasketX - 0.3f, BasketBottom + 0.3f, 0f)))!;
        var bear = room.System.GenerateIObject(room.Record("templates/things/teddy-bear", new Vector3(BasketX + 0.3f, BasketBottom + 0.3f, 0f)))!;
        var doll = room.System.GenerateIObject(room.Record("templates/things/doll", new Vector3(BasketX, BasketBottom + 0.2f, 0f)))!;
        basket.OnHandleInteractee(doll);
        room.Step(40);
        Assert.Equal([apple, bear, doll], basket.child);

        var saved = basket.ToJSON(null)!;

        Assert.Equal(["name", "guid", "path", "pos", "rot", "children"], saved.Keys.ToArray());
        Assert.Equal(["apple", "teddy-bear"], saved["children"].Children.Select(c => c["name"].Value).ToArray());
        Assert.Equal(Vector3.One, saved["children"][0]["scale"].ReadVector3());
        // The bear is 1.1 high in a basket 1.0 high: shrunk to 1 / 1.1 − 0.125.
        Assert.Equal(1f / 1.1f - 0.125f, saved["children"][1]["scale"].ReadVector3().X, 4);
        Assert.Equal(room.GuidOf("templates/things/teddy-bear"), saved["children"][1]["guid"].Value);
    }

    [Fact]
    public void ABasketOnAShelf_GetsBackWhatItHeld_OnItsSlot_VisitAfterVisit()
    {
        var shelf = room.Find<IEShelf>("ShelfArea");
        float middle = (shelf.Left + shelf.Right) / 2f;
        var basket = (IOBasket)room.System.GenerateIObject(room.Record("templates/furniture/basket", new Vector3(middle, shelf.Transform.Position.Y + shelf.baseLine + 0.05f, 0f)))!;
        room.Step(60);
        Assert.Same(shelf, basket.Parent);

        // What the basket saved stands on its slot; restored there, it is given back onto the slot every time.
        var record = room.Record("templates/things/apple", new Vector3(middle, basket.Slot.Position.Y + 0.2f, basket.Slot.Position.Z));
        for (int visit = 0; visit < 2; visit++)
        {
            basket.FromJSON(new JSONObject { ["children"] = new JSONArray { record } });
            room.Step(60);
            var apple = basket.child.Last();
            Assert.Same(basket.Slot, apple.Transform.Parent);
            Assert.Equal(basket.Slot.Position.Y, apple.Bottom, 3);
            record = (JSONObject)apple.ToJSON(null)!;
            apple.DestroyGameObject();
            room.Step();
        }
    }

    [Fact]
    public void AContainerThatCameBackElsewhere_FindsItsThingsWhereTheyStoodInIt()
    {
        var basket = Basket();
        room.Step(30);
        // Saved 6 units further left (its release when the room was rebuilt put it here), with an apple in it.
        var saved = basket.ToJSON(null)!;
        var apple = room.Record("templates/things/apple", new Vector3(BasketX - 6.2f, BasketBottom + 0.3f, 0f));
        saved["pos"] = JSONNode.FromVector3(basket.Transform.Position - new Vector3(6f, 0f, 0f));
        saved["children"] = new JSONArray { apple };

        basket.FromJSON(saved);
        room.Step(40);

        var back = Assert.Single(basket.child);
        Assert.Same(basket.Slot, back.Transform.Parent);
        Assert.Equal(BasketX - 0.2f, back.Transform.Position.X, 3);
        Assert.Equal(basket.Slot.Position.Y, back.Bottom, 3);
    }

    [Fact]
    public void TheContainer_RestoresWhatItHeld_SkippingNullEntries_KeepingUnknownOnes_AtScaleOneWhenNoneWasSaved()
    {
        var basket = Basket(2f);
        var inside = new Vector3(BasketX, BasketBottom + 0.5f, 0f);
        var scaled = room.Record("templates/things/apple", inside);
        scaled["scale"] = JSONNode.FromVector3(new Vector3(0.7f, 0.7f, 0.7f));
        var unscaled = room.Record("templates/things/teddy-bear", inside);
        var unknown = room.Record("templates/things/apple", inside);
        unknown["guid"] = "0123456789abcdef0123456789abcdef";
        var document = new JSONObject { ["children"] = new JSONArray { scaled, new JSONNull(), unknown, unscaled } };

        basket.FromJSON(document);
        room.Step(40);

        Assert.Equal(["apple", "teddy-bear"], basket.child.Select(c => c.Name).ToArray());
        Assert.All(basket.child, c => Assert.Same(basket.Slot, c.Transform.Parent));
        Assert.Equal(new Vector3(0.7f), basket.child[0].LocalScale);
        Assert.Equal(Vector3.One, basket.child[1].LocalScale);
        Assert.Single(room.Host.Log.Entries, e => e.Message.Contains("0123456789abcdef0123456789abcdef", StringComparison.Ordinal));
        Assert.True(room.Host.Log.Contains(LogLevel.Warning, "0123456789abcdef0123456789abcdef not found ('apple', templates/things/apple)"));
        // What could not be made is written back as it was read, after what the basket holds.
        var saved = basket.ToJSON(null)!["children"];
        Assert.Equal(3, saved.Count);
        Assert.Equal(unknown.ToString(), saved[2].ToString());
    }
}
