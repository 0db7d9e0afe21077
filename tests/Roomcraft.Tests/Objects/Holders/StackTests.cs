using System.Numerics;
using Roomcraft.Characters;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;
using Roomcraft.Objects.Holders;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Objects.Holders;

/// <summary>
/// Piles of the test pack's stack items on the test room's floor at x −14: books (0.8 × 0.4 boxes on their lower
/// edge, stack line 0.38, category Book), cubes (0.6 × 0.6, stack line 0.58, category Cube) and a towel.
/// </summary>
public sealed class StackTests : IDisposable
{
    private const float X = -14f;
    private const float Floor = -9f;
    private readonly RoomFixture room = new();

    public void Dispose() => room.Dispose();

    private IOStack Item(string kind, float x = X, float bottom = Floor, string? name = null)
    {
        var item = (IOStack)room.Make("templates/holders/" + kind, new Vector3(x, bottom, 0f));
        room.Step(60);
        if (name != null) item.SceneObject.Name = name;
        return item;
    }

    /// <summary>Lets <paramref name="item"/> go with its lower edge at <paramref name="bottom"/> over <paramref name="x"/>, as a finger does.</summary>
    private void LetGo(IObject item, float x, float bottom)
    {
        var p = item.Transform.Position;
        item.Transform.Position = new Vector3(x, bottom + (p.Y - item.Bottom), -1f);
        item.OnReleased();
        room.Step(60);
    }

    /// <summary>A pile of three books on the floor, bottom to top.</summary>
    private IOStack[] Pile()
    {
        var pile = new[] { Item("book", name: "bottom"), Item("book", X + 3f, name: "middle"), Item("book", X + 6f, name: "top") };
        LetGo(pile[1], X, Floor + 0.3f);
        LetGo(pile[2], X, Floor + 0.7f);
        return pile;
    }

    public static TheoryData<string, string, float, bool> Drops() => new()
    {
        // what lies there, what is let go onto it, how far above the lying one's lower edge it is let go, taken
        { "book", "book", 0.3f, true },
        { "cube", "cube", 0.5f, true },
        { "book", "cube", 0.3f, false },    // a plain stack item of another category
        { "cube", "book", 0.5f, false },
        { "book", "towel", 0.3f, true },    // not a plain stack item: categories are not compared
        { "book", "book", -0.1f, false },   // from below a loose item's lower edge
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void AStackItem_TakesWhatIsLetGoOntoIt_ByItsCategory_OnTopAtItsStackLine_InFront(string lying, string dropped, float above, bool taken)
    {
        var below = Item(lying);
        var item = Item(dropped, X + 3f);
        item.LocalScale = new Vector3(0.7f);

        LetGo(item, X + 0.1f, below.Bottom + above);

        Assert.Equal(taken, ReferenceEquals(below.StackedChild, item));
        Assert.Equal(taken, item.IsStacked);
        Assert.Equal(taken, below.IsChildStackPresent);
        if (!taken)
        {
            Assert.Null(item.Parent);
            return;
        }
        Assert.Same(below, item.Parent);
        Assert.Equal(below.Transform.Position.Y + below.stackLine, item.Bottom, 3);
        Assert.Equal(below.Transform.Position.X, item.Transform.Position.X, 3);
        Assert.Equal(below.Transform.Position.Z - 0.05f, item.Transform.Position.Z, 3);
        Assert.Equal(Vector3.One, item.LocalScale);
    }

    [Fact]
    public void ADropOntoAPile_GoesToItsTopItem_FromAnyHeightAboveTheBottomOfAStackedOne()
    {
        var pile = Pile();
        var fourth = Item("book", X + 3f, name: "fourth");

        // Let go over the middle book, below the top one's lower edge: the middle is stacked, so it takes it and
        // passes it up.
        Assert.True(pile[1].OnHandleInteractee(fourth));
        room.Step(60);

        Assert.Same(pile[2], fourth.Parent);
        Assert.Same(fourth, pile[2].StackedChild);
        Assert.Equal(pile[2].Transform.Position.Y + 0.38f, fourth.Bottom, 3);
    }

    [Fact]
    public void APileTakenApartFromTheMiddle_LeavesTheBottomAlone_AndTheMiddleCarriesTheTopAlong()
    {
        var pile = Pile();
        Assert.Equal(["bottom", "middle", "top"], new[] { pile[0].Name, pile[1].Name, pile[2].Name });
        Assert.Equal((false, true, true), (pile[0].IsStacked, pile[1].IsStacked, pile[2].IsStacked));
        float topAboveMiddle = pile[2].Transform.Position.Y - pile[1].Transform.Position.Y;

        // A finger takes the middle book and carries it off to the right.
        var grip = RoomFixture.Middle(pile[1]);
        room.Down(grip);
        room.Step(2);
        Assert.Null(pile[0].StackedChild);
        Assert.False(pile[1].IsStacked);
        for (int i = 1; i <= 10; i++) room.Move(grip + new Vector2(0.3f * i, 0.1f * i));
        room.Step(40);

        Assert.Same(pile[2], pile[1].StackedChild);
        Assert.Same(pile[1], pile[2].Parent);
        Assert.True(pile[2].IsStacked);
        Assert.Equal(topAboveMiddle, pile[2].Transform.Position.Y - pile[1].Transform.Position.Y, 3);

        room.Up(grip + new Vector2(3f, 1f));
        room.Step(90);
        // The two land together on the floor; the bottom book is a loose book again and takes the next one.
        Assert.Null(pile[1].Parent);
        Assert.Same(pile[2], pile[1].StackedChild);
        Assert.Equal(Vector3.One, pile[1].LocalScale);
        Assert.False(pile[0].IsChildStackPresent);
        var next = Item("book", X + 6f, name: "next");
        LetGo(next, X, Floor + 0.3f);
        Assert.Same(next, pile[0].StackedChild);
    }

    [Fact]
    public void AWideItemOnANarrowOneByTheRoomsEnd_StaysInsideTheRoom()
    {
        var ground = room.System.mainGround!;
        var cube = Item("cube", ground.rightLimit - 0.3f);
        var towel = Item("towel", X + 3f);

        LetGo(towel, cube.Transform.Position.X, cube.Bottom + 0.5f);

        Assert.Same(cube, towel.Parent);
        Assert.Equal(ground.rightLimit, towel.Right, 3);
        Assert.Equal(cube.Transform.Position.Y + cube.stackLine, towel.Bottom, 3);
    }

    [Fact]
    public void APileLetGoByTheRoomsEnd_LandsWithAllItsItemsInsideTheRoom()
    {
        var ground = room.System.mainGround!;
        var cube = Item("cube");
        var towel = Item("towel", X + 3f);
        LetGo(towel, X, cube.Bottom + 0.5f);
        Assert.Same(cube, towel.Parent);

        // Carried by its cube to the room's right end, where the cube alone would fit.
        LetGo(cube, ground.rightLimit - 0.31f, Floor);

        Assert.Same(cube, towel.Parent);
        Assert.Equal(ground.rightLimit, towel.Right, 2);
        Assert.Equal(towel.Transform.Position.X, cube.Transform.Position.X, 3);
    }

    [Fact]
    public void AnItemLetGoWhereItLiesOnAPile_StaysWhereItIs()
    {
        var pile = Pile();
        var places = pile.Select(b => b.Transform.Position).ToArray();

        // As the rebuild of a room lets every restored object go again where it lies.
        foreach (var book in new[] { pile[2], pile[1], pile[0] })
        {
            book.OnReleased();
            room.Step(60);
        }

        Assert.Equal((pile[0], pile[1]), (pile[1].Parent, pile[2].Parent));
        Assert.Equal((pile[1], pile[2]), (pile[0].StackedChild, pile[1].StackedChild));
        for (int i = 0; i < 3; i++) Assert.True(Vector3.Distance(places[i], pile[i].Transform.Position) < 1e-3f, $"{pile[i].Name} moved");
        Assert.False(pile[0].OnHandleInteractee(pile[0]));
        Assert.False(pile[2].OnHandleInteractee(pile[0]));
    }

    [Fact]
    public void APileTakenUpWhileItsTopItemStillSettles_CarriesTheItemOnTop()
    {
        var below = Item("book", name: "below");
        var item = Item("book", X + 3f, name: "item");
        var p = item.Transform.Position;
        item.Transform.Position = new Vector3(X + 0.2f, below.Bottom + 0.3f + (p.Y - item.Bottom), -1f);
        item.OnReleased();

        // The very next frame a finger takes the lower book and carries it a long way.
        var grip = RoomFixture.Middle(below) - new Vector2(0.3f, 0.1f);
        room.Down(grip);
        for (int i = 1; i <= 10; i++) room.Move(grip + new Vector2(0.8f * i, 0f));
        room.Step(30);
        room.Up(grip + new Vector2(8f, 0f));
        room.Step(90);

        Assert.Same(below, item.Parent);
        Assert.Equal(below.Transform.Position.X, item.Transform.Position.X, 3);
        Assert.Equal(below.Transform.Position.Y + below.stackLine, item.Bottom, 3);
        Assert.Equal(below.Transform.Position.Z - 0.05f, item.Transform.Position.Z, 3);
    }

    [Fact]
    public void AStackedItemWhoseRecordLandsItElsewhere_IsPutBackOnThePile()
    {
        var below = Item("book", name: "below");
        var record = room.Record("templates/holders/book", new Vector3(X + 3f, Floor, 0f));

        // Made a way off, the item lands on the floor first; the pile takes it back.
        below.FromJSON(new JSONObject { ["stacked child"] = record });
        room.Step(60);

        var item = below.StackedChild!;
        Assert.Same(below, item.Parent);
        Assert.Equal(below.Transform.Position.X, item.Transform.Position.X, 3);
        Assert.Equal(below.Transform.Position.Y + below.stackLine, item.Bottom, 3);
    }

    [Fact]
    public void AnotherChildLeaving_KeepsTheStackedItem()
    {
        var pile = Pile();
        var other = room.Spawn<IOSimple>("sticker", pile[0].Transform.Position, new Vector2(0.2f, 0.2f));
        other.SetParent(pile[0]);

        other.SetParent(null);

        Assert.Same(pile[1], pile[0].StackedChild);
        Assert.True(pile[1].IsStacked);
    }

    [Fact]
    public void AStackItemInAHand_TakesNothing()
    {
        var hand = room.Spawn<CharacterHand>("hand", new Vector3(X, -6f, 0f), new Vector2(0.4f, 0.4f));
        var held = Item("book");
        held.SetParent(hand);
        var book = Item("book", X + 3f);

        Assert.False(held.OnHandleInteractee(book));
        Assert.Null(held.StackedChild);
    }

    [Fact]
    public void APileOfThree_SavesEachItemInsideTheOneBelow_AndComesBackInTheSameOrder()
    {
        var pile = Pile();
        var saved = pile[0].ToJSON(null)!;
        Assert.Equal("middle", saved["stacked child"]["name"].Value);
        Assert.Equal("top", saved["stacked child"]["stacked child"]["name"].Value);
        Assert.False(saved["stacked child"]["stacked child"].HasKey("stacked child"));
        var places = pile.Select(b => b.Transform.Position).ToArray();
        foreach (var b in pile) b.DestroyGameObject();
        room.Step();

        var made = room.System.GenerateIObject(saved)!;
        made.FromJSON(saved);
        room.Step(60);

        var rebuilt = (IOStack)made;
        var middle = rebuilt.StackedChild!;
        var top = middle.StackedChild!;
        Assert.Null(top.StackedChild);
        Assert.Equal((rebuilt, middle), (middle.Parent, top.Parent));
        Assert.Equal(places, new[] { rebuilt.Transform.Position, middle.Transform.Position, top.Transform.Position });
    }
}
