using System.Numerics;
using Roomcraft.Engine;
using Roomcraft.Tests.Core.Rooms;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Objects.Holders;

/// <summary>
/// Piles, hangers, holders and boards through the room document of the living room: furniture is put in while
/// decorating, things go onto it, the room is left (its document written) and entered again. Every object made from a
/// template must come back on the same holder, at the same place and scale, and none twice.
/// </summary>
public sealed class HoldersRoundTripTests
{
    private const string Book = "templates/holders/book";
    private const string Cube = "templates/holders/cube";
    private const string Towel = "templates/holders/towel";
    private const string Shirt = "templates/holders/shirt";
    private const string Hat = "templates/holders/hat";
    private const string Dish = "templates/holders/dish";
    private const string Note = "templates/holders/note";
    private const string HangerStand = "templates/holders/hanger-stand";
    private const string PlateStand = "templates/holders/plate-stand";
    private const string PinBoard = "templates/holders/pin-board";

    /// <summary>Free floor of the living room, right of its own furniture.</summary>
    private const float X = 16f;

    private sealed record RoundTrip(Action<SavedRoom> Furnish, Action<SavedRoom> Place, Action<JSONNode> Saved);

    private static readonly Dictionary<string, RoundTrip> Trips = new()
    {
        // Each item is saved inside the one it lies on.
        ["a pile of three books on the floor"] = new(
            _ => { },
            r =>
            {
                r.Drop(Book, new Vector3(X, -9.4f, 0f));
                r.Drop(Book, new Vector3(X, -9.1f, 0f));
                r.Drop(Book, new Vector3(X, -8.75f, 0f));
            },
            d =>
            {
                var bottom = Item(d, "book");
                Assert.Equal("book", bottom["stacked child"]["stacked child"]["name"].Value);
                Assert.False(bottom["stacked child"]["stacked child"].HasKey("stacked child"));
            }),

        // The desk's top keeps the pile's bottom cube, which keeps the one on it.
        ["a pile of two cubes on the desk's top"] = new(
            _ => { },
            r =>
            {
                r.Drop(Cube, new Vector3(-4.5f, -7.4f, 0f));
                r.Drop(Cube, new Vector3(-4.5f, -6.9f, 0f));
            },
            d =>
            {
                var cube = Assert.Single(d["SceneItems"]["Desk"]["children"][0]["children"][0]["children"].Children);
                Assert.Equal("cube", cube["stacked child"]["name"].Value);
            }),

        // A wrapper of hangers keeps one place per hanger, each with only its "child".
        ["a towel, a shirt and a hat on the hanger stand"] = new(
            r => r.Drop(HangerStand, new Vector3(X, -9.4f, 1f)),
            r =>
            {
                r.Drop(Towel, new Vector3(X - 1.2f, -7.0f, 0f));
                r.Drop(Shirt, new Vector3(X, -7.2f, 0f));
                r.Drop(Hat, new Vector3(X + 1.2f, -7.0f, 0f));
            },
            d =>
            {
                var hangers = Item(d, "HangerStand")["children"];
                Assert.Equal(["towel", "shirt", "hat"], hangers.Children.Select(h => h["child"]["name"].Value));
                Assert.All(hangers.Children, h => Assert.Equal(["child"], h.Keys.ToArray()));
            }),

        // An empty hanger keeps its place in the stand's list as JSON null.
        ["a hat on the hanger stand and nothing on its rail or hook"] = new(
            r => r.Drop(HangerStand, new Vector3(X, -9.4f, 1f)),
            r => r.Drop(Hat, new Vector3(X + 1.2f, -7.0f, 0f)),
            d =>
            {
                var hangers = Item(d, "HangerStand")["children"];
                Assert.True(hangers[0].IsNull && hangers[1].IsNull);
                Assert.Equal("hat", hangers[2]["child"]["name"].Value);
            }),

        ["a dish in the plate stand"] = new(
            r => r.Drop(PlateStand, new Vector3(X, -9.4f, 0f)),
            r => r.Drop(Dish, new Vector3(X, -9.2f, 0f)),
            d => Assert.Equal("dish", Item(d, "plate-stand")["child"]["name"].Value)),

        ["two notes on the pin board"] = new(
            r => r.Drop(PinBoard, new Vector3(X, -4f, 15f)),
            r =>
            {
                r.Drop(Note, new Vector3(X - 0.8f, -4f, 0f));
                r.Drop(Note, new Vector3(X + 0.8f, -3.8f, 0f));
            },
            d => Assert.Equal(["note", "note"], Item(d, "pin-board")["children"].Children.Select(c => c["name"].Value))),
    };

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (string trip in Trips.Keys)
        {
            data.Add(trip, "createMode");
            data.Add(trip, "playMode");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void WhatPilesHangsOrSticks_ComesBackOnTheSameHolder_AtTheSamePlace(string trip, string mode)
    {
        var roundTrip = Trips[trip];
        using var room = new SavedRoom();
        room.Enter("createMode");
        roundTrip.Furnish(room);
        room.Leave();
        room.Enter(mode);
        roundTrip.Place(room);
        var before = room.Placements();

        room.Leave();
        roundTrip.Saved(HouseFixture.ReadJson(room.DocumentPath));
        room.Enter(mode);
        room.Step(SavedRoom.SettleFrames);

        SavedRoom.AssertSamePlaces(before, room.Placements());
        Assert.DoesNotContain(room.Host.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    private static JSONNode Item(JSONNode document, string name) =>
        Assert.Single(document["items"].Children, r => r["name"].Value == name);
}
