/*
 * Drops objects onto one another in a house room and checks what the room makes of the pair.
 * Objects come from templates through Make or are built bare through Spawn, and a drop takes
 * effect inside Make, OnReleased or OnMergerSystem, so products are checked without stepping. Step
 * and StepUntil then run frames for settling and delayed removal. Outcomes are read from the
 * registered objects, the exported JSON and the host's log, with failing table rows and the trash
 * covered too.
 */
using System.Numerics;
using Roomcraft.Characters;
using Roomcraft.Core.Entities;
using Roomcraft.Core.Systems;
using Roomcraft.Core;
using Roomcraft.Engine;
using Roomcraft.Objects.Liquids;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Core.Systems;

/// <summary>Two objects that become one (by their templates or by their merge kinds), and the room's trash.</summary>
public sealed class CombinationAndMergeTests : IDisposable
{
    /// <summary>
    /// These paths are constants because InlineData accepts only compile-time values.
    /// </summary>
    private const string Bun = "templates/house/food/bun";
    private const string Patty = "templates/house/food/patty";
    private const string Burger = "templates/house/food/burger";

    /// <summary>
    /// The room is already entered when a test body starts, so a test that needs its own saved
    /// document must build a second fixture.
    /// </summary>
    private readonly HouseFixture house = new HouseFixture().Enter();

    public void Dispose() => house.Dispose();

    /// <summary>
    /// Looks only at registered objects and matches by prefix, so a name with something appended to
    /// it still counts.
    /// </summary>
    private IObject[] Named(string name) =>
        house.System.RegisteredObjects.Where(o => o.SceneObject.Name.StartsWith(name, StringComparison.Ordinal)).ToArray();

    [Theory]
    [InlineData(Bun, Patty)]
    [InlineData(Patty, Bun)]
    public void APairOfTemplatesInARow_BecomesItsProduct_InEitherOrder(string lying, string dropped)
    {
        var below = house.Make(lying, new Vector3(-8f, -9f, 0f));
        house.Step();
        // Read after a frame has run, so the product is compared with where the object lies rather
        // than where it was created.
        var place = below.Transform.Position;

        var top = house.Make(dropped, place + new Vector3(0f, 0.2f, 0f));

        var burger = Assert.Single(Named("burger"));
        Assert.Equal(house.GuidOf(Burger), burger.PrefabGuid);
        // It takes the place of the one that lay there, depth included, named as the room's rebuild names it.
        Assert.Equal(place, burger.Transform.Position);
        // The locals are never reassigned; they compare equal to null once the engine has
        // destroyed the objects, which may take some frames after the product appears.
        Assert.True(house.StepUntil(() => below == null && top == null, 120));
        Assert.Equal(["burger"], house.System.ExportJSON()["items"].Children.Select(r => r["name"].Value));
    }

    [Fact]
    public void AProductOfAPairOnAShelf_StaysOnTheShelf_WhereThePairWas()
    {
        var patty = house.Make(Patty, new Vector3(4.5f, -3.6f, 0f));
        // The patty needs time to come to rest on the shelf; its parent and local position are
        // only meaningful after that.
        house.Step(60);
        var shelf = Assert.IsType<IEShelf>(patty.Parent);
        var local = patty.Transform.LocalPosition;

        house.Make(Bun, patty.Transform.Position + new Vector3(0f, 0.2f, 0f));

        var burger = Assert.Single(Named("burger"));
        // Parent and local position are both checked, since a product at the right spot but
        // outside the shelf would not belong to it.
        Assert.Same(shelf, burger.Parent);
        Assert.Equal(local, burger.Transform.LocalPosition);
    }

    [Fact]
    public void ARowWhoseProductIsNotAnObject_IsAContentError_AndTheDropGoesOn()
    {
        var stand = SceneObject.CreateDormant("stand");
        stand.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 1f);
        var notAnObject = stand.AddComponent<ProbeEntity>();
        // Goes in at index 0 because the same pair already has a product, the burger; the test
        // relies on this row being the one that is found.
        house.System.ComboSystem!.combinations.Insert(0, new IComboSetup
        {
            interactee = house.Packs.Load<SceneObject>(Bun)!.GetComponent<IOSimple>(),
            interactor = house.Packs.Load<SceneObject>(Patty)!.GetComponent<IOSimple>(),
            preparedObj = notAnObject,
        });
        var patty = house.Make(Patty, new Vector3(-8f, -9f, 0f));
        house.Step();

        var bun = house.Make(Bun, patty.Transform.Position + new Vector3(0f, 0.2f, 0f));

        Assert.True(house.Host.Log.Contains(LogLevel.Error, "names a product that is not an object"));
        Assert.Empty(Named("burger"));
        Assert.Empty(Named("stand"));
        house.Step(5);
        // Neither object may be used up when the product fails, and the floor's log entry shows
        // that the bun's drop went on to the next handler.
        Assert.True(patty.SceneObject.ActiveSelf && bun.SceneObject.ActiveSelf);
        Assert.True(house.Host.Log.Contains("bun handled By Floor"));
    }

    [Fact]
    public void TwoMergeKindsInTheTable_BecomeItsProductWithABurst_AndThePairLeavesTheRoom()
    {
        var cheese = house.Make("templates/house/food/cheese", new Vector3(-8f, -9f, 0f));
        house.Step();
        var place = cheese.Transform.Position;

        var bread = house.Make("templates/house/food/bread", place + new Vector3(0.1f, 0.2f, 0f));

        var sandwich = Assert.Single(Named("sandwich"));
        Assert.Equal(place, sandwich.Transform.Position);
        Assert.True(sandwich.SceneObject.GetComponentInChildren<ParticleSystem>()!.IsPlaying);
        // Unlike the wait for a template pair to be destroyed, this checks that both are inactive
        // as soon as the merge is done.
        Assert.False(cheese.SceneObject.ActiveSelf);
        Assert.False(bread.SceneObject.ActiveSelf);
        Assert.Equal(["sandwich"], house.System.ExportJSON()["items"].Children.Select(r => IEntity.ChangeObjectName(r["name"].Value)));
    }

    [Fact]
    public void PairsSavedOneOnTheOther_ComeBackAsTheyWereLeft_WhenTheRoomIsRebuilt()
    {
        using var saved = new HouseFixture();
        // The two pairs lie 3 units apart, while the partners within a pair are only 0.1 apart,
        // close enough to combine if loading counted as a drop.
        var at = new Vector3(-8f, -8.6f, 3f);
        var items = new JSONArray
        {
            saved.Record("templates/house/food/cheese", at),
            saved.Record("templates/house/food/bread", at + new Vector3(0.1f, 0.1f, 0f)),
            saved.Record(Patty, at + new Vector3(3f, 0f, 0f)),
            saved.Record(Bun, at + new Vector3(3.1f, 0.1f, 0f)),
        };
        // The document must be in place before Enter, which builds the room from it.
        GameTestEngine.Put(saved.DocumentPath, new JSONObject { ["items"] = items }.ToString());

        saved.Enter();
        // Running 30 frames gives a late merge the chance to show itself before the names are
        // read.
        saved.Step(30);

        var names = saved.System.RegisteredObjects.Select(o => IEntity.ChangeObjectName(o.Name)).ToList();
        Assert.Contains("cheese", names);
        Assert.Contains("bread", names);
        Assert.Contains("patty", names);
        Assert.Contains("bun", names);
        Assert.DoesNotContain("sandwich", names);
        Assert.DoesNotContain("burger", names);
    }

    [Theory]
    [InlineData("chair")]
    [InlineData("dispenser")]
    [InlineData("basket")]
    [InlineData("surface")]
    public void WhatAMergePutsAway_LeavesItsHolder_WhichIsFreeAgainAtOnce(string holderKind)
    {
        var at = new Vector3(-14f, -8.6f, 1f);
        IEntity holder = holderKind switch
        {
            "chair" => house.Spawn<IOChair>("chair", at, new Vector2(1f, 1.6f)),
            "dispenser" => house.Spawn<IELiquidDispenser>("dispenser", at, new Vector2(1f, 1.6f)),
            "basket" => house.Spawn<IOBasket>("basket", at, new Vector2(2f, 1.6f)),
            _ => house.Spawn<IEGroundSurface>("bench", at, new Vector2(2f, 1.6f)),
        };
        // The dispenser holds glasses only: this glass pairs with bread as cheese does.
        var held = holderKind == "dispenser" ? house.Make("templates/things/glass", at) : house.Make("templates/house/food/cheese", at);
        held.MergeId = ID.MergeID.CHEESE;
        // Making the object at the holder's position may already have put it in; it is handed over
        // directly only if that did not happen.
        if (!ReferenceEquals(held.Parent, holder)) Assert.True(holder.OnHandleInteractee(held));
        Assert.Same(holder, held.Parent);
        house.Step(30);
        // Made 26 units away from the holder so that its own drop cannot start the merge; the call
        // below does that explicitly.
        var bread = house.Make("templates/house/food/bread", new Vector3(12f, -9f, 0f));

        Assert.NotNull(house.System.mergerSystem!.OnMergerSystem(bread, held));

        // Being put away has three parts: inactive, no Parent, and out of the holder's transform
        // tree. No frame is run before these checks, so the release must happen within the merge
        // call.
        Assert.False(held.SceneObject.ActiveSelf);
        Assert.Null(held.Parent);
        Assert.False(held.Transform.IsChildOf(holder.Transform));
        switch (holder)
        {
            case IOChair chair:
                Assert.Null(chair.child);
                // The next one dropped there sits down.
                Assert.Same(house.Make("templates/things/cup", at), chair.child);
                break;
            case IELiquidDispenser dispenser:
                Assert.Null(dispenser.childEntity);
                // A second glass being accepted at the same place proves the slot is usable,
                // beyond merely reading as null.
                Assert.Same(house.Make("templates/things/glass", at), dispenser.childEntity);
                break;
            case IOBasket basket:
                Assert.Empty(basket.child);
                break;
            default:
                // Inactive children are included because the merged object is inactive, and an
                // ordinary search would miss it if it were still attached.
                Assert.Empty(holder.SceneObject.GetComponentsInChildren<IObject>(includeInactive: true));
                break;
        }
    }

    /// <summary>
    /// Two ways for a row to fail: the first path loads nothing, the second loads a template that
    /// is not an object.
    /// </summary>
    [Theory]
    [InlineData(ID.MergeID.BUN, ID.MergeID.PATTY, "prefab not found :  templates/house/food/nowhere")]
    [InlineData(ID.MergeID.SAUCE, ID.MergeID.BURGER, "the merge product 'templates/house/food/picture' is not an object")]
    public void AMergeRowThatMakesNoObject_IsLogged_AndLeavesThePairWhereItIs(ID.MergeID lying, ID.MergeID dropped, string logged)
    {
        var below = house.Spawn<IOSimple>("below", new Vector3(-8f, -8.5f, 0f), new Vector2(1f, 1f), o => o.mergerID = lying);
        var top = house.Spawn<IOSimple>("top", new Vector3(-8f, -8.3f, 0f), new Vector2(1f, 1f), o => o.mergerID = dropped);
        // Establishes that the table has a row for this pair, so the failure that follows comes
        // from the product and not from a missing row.
        Assert.True(house.System.mergerSystem!.CanMerge(top, below));

        top.OnReleased();

        Assert.True(house.Host.Log.Contains(logged));
        Assert.True(below.SceneObject.ActiveSelf && top.SceneObject.ActiveSelf);
        Assert.True(house.Host.Log.Contains("top handled By Floor"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ObjectsOfTheDefaultKind_MergeOnlyWhenTheTableHasARowForThem(bool row)
    {
        // A fresh table replaces the room's own, so the single optional row decides the result.
        // Neither object sets a mergerID, which leaves both at the default kind.
        var table = new MergerScriptable();
        if (row) table.mergerItems.Add(new MergeItems { A = ID.MergeID.DEFAULT, B = ID.MergeID.DEFAULT, path = "templates/house/food/sandwich" });
        house.System.mergerScriptable = table;
        var below = house.Spawn<IOSimple>("below", new Vector3(-8f, -8.5f, 0f), new Vector2(1f, 1f));
        var top = house.Spawn<IOSimple>("top", new Vector3(-8f, -8.3f, 0f), new Vector2(1f, 1f));

        top.OnReleased();

        // With the row there is exactly one sandwich and the dropped object is inactive; without
        // it there is none and the object stays active.
        Assert.Equal(row, Named("sandwich").Length == 1);
        Assert.Equal(!row, top.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheTrash_KeepsWhatDoesNotTakeItselfAway_InactiveAndUnsaved()
    {
        var trash = house.System.Trash!;
        var cup = house.Make("templates/things/cup", new Vector3(-8f, -9f, 0f));
        var shirt = house.Spawn<BodyWear>("shirt", new Vector3(2f, -8.5f, 0f), new Vector2(1f, 1f));
        // Spawn uses no template, so an identity is stamped on by hand; the empty export at the
        // end then cannot be put down to a missing one.
        shirt.StampTemplateIdentity("5417000000000000000000000000000a", "shirt");

        trash.Dump(cup);
        trash.Dump(shirt);

        // The cup is absent from the list straight after being dumped, although it may take up to
        // 120 frames to be destroyed.
        Assert.Same(shirt, Assert.Single(trash.list));
        Assert.Same(trash.Transform, shirt.Transform.Parent);
        Assert.False(shirt.SceneObject.ActiveSelf);
        Assert.True(house.StepUntil(() => cup == null, 120));
        Assert.Equal(0, house.System.ExportJSON()["items"].Count);
    }
}
