/*
 * Plays the dustbin, its lid and a food packet in a running room and checks what is swallowed,
 * refused, restored or opened. xUnit builds the class anew for each test, so each has its own
 * room, disposed afterwards. Bin sets out an open bin with its lid lying apart, and DuckOver lets
 * a new duck go above it. The test of saved things makes a second room instead, whose document is
 * written before it is entered.
 */
using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;
using Roomcraft.Objects.Gifts;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Objects.Gifts;

/// <summary>The dustbin and its lid, and food packets, in the test room (floor y −10 … −7).</summary>
public sealed class BinAndPacketTests : IDisposable
{
    private readonly RoomFixture room = new(mode: "playMode");

    public void Dispose() => room.Dispose();

    /// <summary>
    /// The lid starts 5.5 to the left of the bin, so the bin is open until a test drags the lid
    /// onto it. The 60 steps let both come to rest.
    /// </summary>
    private (IODustbin Bin, IODustbinTop Lid) Bin()
    {
        var bin = (IODustbin)room.Make("templates/party/gifts/dustbin", new Vector3(-1f, -9.6f, 0f));
        var lid = (IODustbinTop)room.Make("templates/party/gifts/dustbin-lid", new Vector3(-6.5f, -9.8f, 0f));
        room.Step(60);
        return (bin, lid);
    }

    /// <summary>
    /// Steps only once after the drop, so that a caller can still look at the duck on its way into
    /// the bin.
    /// </summary>
    private IObject DuckOver(IODustbin bin)
    {
        var duck = room.Make(GiftRoom.Duck, new Vector3(-2f, -8f, 0f));
        room.Step(40);
        // A held thing rises 1.1 above the finger: the finger stops below the bin's top.
        room.Drag(RoomFixture.Middle(duck), new Vector2(bin.Transform.Position.X, bin.Top - 0.8f));
        room.Step();
        return duck;
    }

    [Fact]
    public void AThingLetGoOverTheBin_IsSwallowed_AndTheBinItselfNeverMoves()
    {
        var (bin, _) = Bin();
        Assert.Equal(ID.DUSTBIN, bin.id);
        var at = bin.Transform.Position;
        room.Drag(RoomFixture.Middle(bin), new Vector2(6f, -6f));
        room.Step(30);
        Assert.Equal(at, bin.Transform.Position);

        var duck = DuckOver(bin);
        // Looked at one step after the drop, while the duck still exists; 60 steps later it is
        // gone from the room and from the export.
        Assert.True(duck.Transform.Position.Y < bin.Top, "it goes into the bin's mouth");
        Assert.Equal(bin.Transform.Position.Z - 0.5f, duck.Transform.Position.Z, 3);
        Assert.True(bin.vfxPoof!.IsPlaying);
        room.Step(60);
        Assert.False(EngineObject.Alive(duck));
        Assert.DoesNotContain(room.System.ExportJSON()["items"].Children, r => r["name"].Value == "duck");
    }

    [Fact]
    public void TheLid_ClosesTheBin_WhichThenTakesNothing_AndLiftingItOpensTheBinAgain()
    {
        var (bin, lid) = Bin();
        room.Drag(RoomFixture.Middle(lid), new Vector2(bin.Transform.Position.X, bin.Top - 0.9f));
        room.Step(40);
        Assert.Same(bin, lid.Parent);
        Assert.True(bin.isClosed);
        Assert.Equal(bin.RimLine, lid.Bottom, 2);
        Assert.Equal(bin.Transform.Position.X, lid.Transform.Position.X, 2);

        var kept = DuckOver(bin);
        // An open bin has destroyed its duck after this many steps, so a duck still alive here was
        // refused.
        room.Step(60);
        Assert.True(EngineObject.Alive(kept));
        Assert.True(bin.isClosed);

        room.Drag(RoomFixture.Middle(lid), new Vector2(4f, -8.5f));
        room.Step(40);
        Assert.False(bin.isClosed);
        Assert.NotSame(bin, lid.Parent);
        var swallowed = DuckOver(bin);
        room.Step(60);
        Assert.False(EngineObject.Alive(swallowed));
    }

    [Fact]
    public void ThingsSavedOverTheBinAndThePackingTable_ComeBackAsTheyWereLeft()
    {
        // The records are written before the room is entered, so the ducks arrive by loading and
        // not by being let go. One lies over the bin, the other 0.3 above the table top, where a
        // dropped duck would be swallowed or wrapped.
        using var again = new RoomFixture(mode: "playMode", beforeEntering: r =>
        {
            var items = new JSONArray
            {
                r.Record("templates/party/gifts/dustbin", new Vector3(-1f, -9.6f, 0f)),
                r.Record(GiftRoom.Duck, new Vector3(-1f, -9.2f, 0f)),
                r.Record(GiftRoom.Table, new Vector3(GiftRoom.TableX, -10f, 2f)),
                r.Record(GiftRoom.Duck, new Vector3(GiftRoom.TableX, GiftRoom.TableTop + 0.3f, 0f)),
            };
            r.WriteDocument("TestRoom", new JSONObject { ["items"] = items }.ToString());
        });
        again.StepUntil(() => again.Enter.IsDone);
        // Long enough for a swallowing or a wrapping to finish, had loading set one off.
        again.Step(90);

        Assert.Equal(2, again.MadeFrom(GiftRoom.Duck).Count);
        Assert.Empty(again.Boxes());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ATappedPacket_OpensAQuarterSecondLater_IntoItsFood_OnceHoweverOftenItIsTapped(bool withFood)
    {
        var food = room.Packs.Load<Template>(GiftRoom.Apple)!.Root.GetComponent<IObject>();
        var packet = room.Spawn<IOPacket>("packet", new Vector3(0.5f, -8.6f, 0f), new Vector2(0.6f, 0.8f), p =>
        {
            p.packetFood = withFood ? food : null;
            p.packet = p.SceneObject.AddComponent<SpriteRenderer>();
        });
        room.Step(30);
        // Counted before the tap, so the result is a difference: one more apple with food, none
        // more without.
        int apples = room.MadeFrom(GiftRoom.Apple).Count;

        room.TapOn(packet);
        // The tap hides the sprite at once, but the packet lives on until it opens, which leaves
        // time for the second tap a few steps later.
        Assert.False(packet.packet!.Enabled);
        room.Step(5);
        room.TapOn(packet);
        Assert.True(EngineObject.Alive(packet));
        room.Step(30);

        Assert.False(EngineObject.Alive(packet));
        Assert.Equal(apples + (withFood ? 1 : 0), room.MadeFrom(GiftRoom.Apple).Count);
    }
}
