using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Core.Rooms;

/// <summary>
/// What a child puts on the furniture of a ready-made room is still there when they come back: the living room's desk
/// (a table and a chair) and its basket belong to the scene and are kept as the play-mode handler's scene items.
/// </summary>
public sealed class PlacedThingsStayTests
{
    private const string Premade = "premade_rooms/living";
    private const string Apple = "templates/things/apple";
    private const string Cup = "templates/things/cup";
    private const string Ball = "templates/things/ball";

    private const string OnTheTable = "Desk/DeskTable/DeskTop";
    private const string OnTheChair = "Desk/DeskChair";
    private const string InTheBasket = "Basket/Slot";

    /// <summary>A cup on the desk's table, a ball on its chair and an apple in the basket.</summary>
    private static void PutThingsOnTheFurniture(SavedRoom room)
    {
        room.Drop(Cup, new Vector3(-4.5f, -7.4f, 0f));
        room.Drop(Ball, new Vector3(-1.4f, -8.6f, 0f));
        room.Drop(Apple, new Vector3(4f, -9.1f, 0f));
    }

    public static TheoryData<string[]> Returns() => new()
    {
        new[] { "leave" },
        new[] { "restart" },
        // Every save starts from a rebuilt room: nothing may double or drift over several visits.
        new[] { "leave", "restart", "leave", "leave" },
    };

    [Theory]
    [MemberData(nameof(Returns))]
    public void ThingsOnTheTable_OnTheChair_AndInTheBasket_AreWhereTheyWere_WhenTheChildComesBack(string[] returns)
    {
        var room = new SavedRoom(Premade);
        try
        {
            room.Enter();
            PutThingsOnTheFurniture(room);
            var before = room.Placements();
            Assert.Equal([InTheBasket + "/apple", OnTheChair + "/ball", OnTheTable + "/cup"], before.Select(p => p.Holders + "/" + p.Name));

            foreach (string back in returns)
            {
                room.Leave();
                if (back == "restart") room = room.Restart();
                room.Enter();
                room.Step(SavedRoom.SettleFrames);
                SavedRoom.AssertSamePlaces(before, room.Placements());
            }
        }
        finally
        {
            room.Dispose();
        }
    }

    /// <summary>
    /// A scene item the child moved stands where it was left, so what it carries comes back on it: the basket carried
    /// across the room in play, the desk dragged while decorating.
    /// </summary>
    [Theory]
    [InlineData("Basket", "playMode", Apple, 0f, 0.4f, InTheBasket)]
    [InlineData("Desk", "createMode", Cup, -0.5f, 2.0f, OnTheTable)]
    public void AMovedSceneItem_ComesBackWhereItWasLeft_WithWhatItCarries(string item, string mode, string thing, float dx, float dy, string holder)
    {
        using var room = new SavedRoom(Premade);
        room.Enter(mode);
        var furniture = room.Find<IObject>(item);
        var moved = furniture.Position with { X = furniture.Position.X + 5f };
        furniture.Position = moved;
        furniture.OnReleased();
        room.Step(SavedRoom.SettleFrames);
        room.Drop(thing, furniture.Position + new Vector3(dx, dy, 0f) with { Z = 0f });
        var before = room.Placements();
        Assert.Contains(before, p => p.Holders == holder);

        room.Leave();
        room.Enter(mode);
        room.Step(SavedRoom.SettleFrames);

        Assert.True(Vector3.Distance(furniture.Position, room.Find<IObject>(item).Position) < 0.02f);
        SavedRoom.AssertSamePlaces(before, room.Placements());
    }

    [Fact]
    public void APause_WithAnAppleInTheBasket_WritesWhatLeavingWrites_AndTheAppleSurvivesTheAppBeingKilled()
    {
        var room = new SavedRoom(Premade);
        try
        {
            room.Enter();
            room.Drop(Apple, new Vector3(4f, -9.1f, 0f));
            var before = room.Placements();

            room.Engine.SetPaused(true);
            room.Engine.SetPaused(false);
            var paused = HouseFixture.ReadJson(room.DocumentPath);
            Assert.Equal(["apple"], paused["SceneItems"]["Basket"]["children"].Children.Select(c => c["name"].Value));

            // Killed in the background: the next start finds only what the pause wrote.
            room = room.Restart();
            room.Enter();
            room.Step(SavedRoom.SettleFrames);
            SavedRoom.AssertSamePlaces(before, room.Placements());

            room.Leave();
            var left = HouseFixture.ReadJson(room.DocumentPath);
            Assert.Equal(paused.Keys.Order(StringComparer.Ordinal), left.Keys.Order(StringComparer.Ordinal));
            foreach (string key in paused.Keys) Assert.Equal(paused[key].ToString(), left[key].ToString());
        }
        finally
        {
            room.Dispose();
        }
    }

    [Fact]
    public void FurnitureOfTheSceneThatIsNoSceneItem_IsNamedWhenTheRoomIsEntered()
    {
        using var furnished = new SavedRoom("custom_rooms/furnished", "FurnitureRoom");
        furnished.Enter();

        var named = ContentWarnings(furnished).Select(m => m.Split('\'')[3]).ToArray();
        Assert.Contains("Desk/DeskTable/DeskTop", named);
        Assert.Contains("Desk/DeskChair", named);
        Assert.Contains("tray/TrayTop", named);
        Assert.Contains("basket", named);
        // The floor only gives depth, and a bed holds characters, which are saved by their own records.
        Assert.DoesNotContain(named, n => n.StartsWith("Floor", StringComparison.Ordinal) || n.Contains("Bed", StringComparison.Ordinal));
    }

    [Fact]
    public void ARoomWhoseFurnitureIsSaved_EntersWithoutAContentWarning()
    {
        using var room = new SavedRoom(Premade);
        room.Enter("createMode");
        // Furniture made from templates is saved by its own record, its pieces by its wrapper's list.
        room.Drop("templates/furniture/desk", new Vector3(16f, -9.4f, 1f));
        room.Drop("templates/furniture/tray", new Vector3(20f, -9.4f, 1f));
        room.Leave();

        room.Host.Log.Clear();
        room.Enter();

        Assert.Empty(ContentWarnings(room));
    }

    private static string[] ContentWarnings(SavedRoom room) =>
        room.Host.Log.Entries
            .Where(e => e.Message.StartsWith("Content warning", StringComparison.Ordinal))
            .Select(e => e.Message).ToArray();
}
