using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;
using Roomcraft.Objects.Kitchen;
using Roomcraft.Objects.Liquids;
using Roomcraft.Objects.Taps;
using Roomcraft.Tests.Core.Rooms;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Objects.Kitchen;

/// <summary>
/// Glasses, bottles, food, plates, pots, stoves and ovens through the room document of the living room: the furniture is
/// put in while decorating, things go onto and into it, the room is left (its document written) and entered again. Every
/// object made from a template must come back on the same holder, at the same place and scale, and none twice; levels and
/// colours come back, a pot set back on a stove lights it again, and food comes back raw.
/// </summary>
public sealed class KitchenRoundTripTests
{
    private const string K = KitchenRig.Path;

    /// <summary>Free floor of the living room, right of its own furniture.</summary>
    private const float X = 16f;

    private const float Floor = -9.4f;

    private sealed record RoundTrip(Action<SavedRoom> Furnish, Action<SavedRoom> Place, Action<JSONNode> Saved, Action<SavedRoom> Back);

    private static T One<T>(SavedRoom r, string name) where T : Component =>
        Assert.Single(r.System.SceneObject.GetComponentsInChildren<T>(), c => c.SceneObject.Name == name);

    private static readonly Dictionary<string, RoundTrip> Trips = new()
    {
        ["a glass half full of orange and the bottle it came from"] = new(
            _ => { },
            r =>
            {
                var glass = (IOGlass)r.Drop(K + "glass", new Vector3(X, Floor, 0f));
                glass.SetFillerPropertyBlock(0.5f, new Color(1f, 0.6f, 0.2f, 1f));
                var bottle = (IOBottle)r.Drop(K + "bottle", new Vector3(X - 2f, Floor + 1f, 0f));
                bottle.SetFillerPropertyBlock(0f, bottle.liquidColor);
            },
            d => Assert.Equal(0.5f, Item(d, "glass")["fillValue"].AsFloat),
            r =>
            {
                var glass = One<IOGlass>(r, "glass");
                Assert.Equal(0.5f, glass.GetFilledValue());
                Assert.Equal(new Color(1f, 0.6f, 0.2f, 1f), glass.GetLiquidColor());
                // Empty is a level too.
                Assert.True(One<IOBottle>(r, "bottle").IsCarrierEmpty());
            }),

        ["cheese and an egg on a plate"] = new(
            _ => { },
            r =>
            {
                var plate = r.Drop(K + "plate", new Vector3(X, Floor, 0f));
                r.Drop(K + "cheese", plate.Transform.Position + new Vector3(-0.2f, 0.1f, 0f));
                r.Drop(K + "egg", plate.Transform.Position + new Vector3(0.2f, 0.1f, 0f));
            },
            d => Assert.Equal(["cheese", "egg"], Item(d, "plate")["children"].Children.Select(c => c["name"].Value)),
            r => Assert.Equal(2, One<IOPlate>(r, "plate").Eatables.Count)),

        ["a pile of cut cheese"] = new(
            _ => { },
            r =>
            {
                r.Drop(K + "cheese", new Vector3(X, Floor, 0f));
                r.Drop(K + "cheese", new Vector3(X, Floor + 0.3f, 0f));
            },
            d => Assert.Equal("cheese", Item(d, "cheese")["stacked child"]["name"].Value),
            r => Assert.All(r.System.SceneObject.GetComponentsInChildren<IOEatable>(), c => Assert.Same(c.cuttingSprite, c.GetSprite()))),

        // The cooking state is not kept: the egg, burned on the stove, comes back raw in its pot, which lights the stove again.
        ["a burned egg in a pot on the stove"] = new(
            r => r.Drop(K + "stove", new Vector3(X, Floor, 1f)),
            r =>
            {
                var burner = One<IEStove>(r, "Burner");
                var pot = r.Drop(K + "pot", burner.Transform.Position + new Vector3(0f, 0.2f, 0f));
                var egg = (IOEatable)r.Drop(K + "egg", pot.Transform.Position + new Vector3(0f, 0.3f, 0f));
                KitchenRig.Run(r, 4.5f);
                Assert.Equal(EatableState.Burned, egg.eatableState);
            },
            d => Assert.Equal("egg", Item(d, "stove")["children"][0]["children"][0]["children"][0]["name"].Value),
            r =>
            {
                var burner = One<IEStove>(r, "Burner");
                Assert.True(burner.isGasOn);
                Assert.NotNull(burner.utensil);
                var egg = One<IOEatable>(r, "egg");
                Assert.Same(burner.utensil, egg.Parent);
                Assert.NotEqual(EatableState.Burned, egg.eatableState);
            }),

        ["an egg in the oven behind its closed door"] = new(
            r => r.Drop(K + "oven", new Vector3(X, Floor, 1f)),
            r =>
            {
                var door = One<IOAnimatedDoor>(r, "Door");
                door.OnTap(RoomHost.Middle(door), 0);
                r.Step(10);
                var oven = One<IOOven>(r, "Oven");
                r.Drop(K + "egg", oven.Slot.Position + new Vector3(0f, 0.3f, -0.5f));
                door.OnTap(RoomHost.Middle(door), 0);
                r.Step(SavedRoom.SettleFrames);
            },
            d => Assert.Equal("egg", Item(d, "oven")["children"][0]["children"][0]["name"].Value),
            r =>
            {
                var oven = One<IOOven>(r, "Oven");
                var egg = One<IOEatable>(r, "egg");
                Assert.Same(oven, egg.Parent);
                Assert.False(oven.isOn);
                // Listed again, so that it cooks behind the closed door.
                Assert.Contains(oven.eatables!, e => ReferenceEquals(e, egg));
                Assert.NotNull(egg.prepareCoroutine);
            }),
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
    public void WhatIsPouredPlatedCookedOrBaked_ComesBackWhereItWas(string trip, string mode)
    {
        var roundTrip = Trips[trip];
        using var room = new SavedRoom();
        room.Enter("createMode");
        roundTrip.Furnish(room);
        room.Leave();
        room.Enter(mode);
        KitchenRig.UseKitchenTables(room);
        roundTrip.Place(room);
        var before = room.Placements();

        room.Leave();
        roundTrip.Saved(HouseFixture.ReadJson(room.DocumentPath));
        room.Enter(mode);
        room.Step(SavedRoom.SettleFrames);

        SavedRoom.AssertSamePlaces(before, room.Placements());
        roundTrip.Back(room);
        Assert.DoesNotContain(room.Host.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    private static JSONNode Item(JSONNode document, string name) =>
        Assert.Single(document["items"].Children, r => r["name"].Value == name);
}
