/*
 * Taps gift boxes in a running room and follows them from the shaking to the burst, or checks that
 * they stay shut. Box makes a red box, lets the test change its gift list, and then steps until it
 * has settled. Most tests then tap it, step past the opening and count what was made from the duck
 * template. The rest cover a box that is on the packing table or held in a hand, and the record a
 * box writes.
 */
using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Engine;
using Roomcraft.Objects.Gifts;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Objects.Gifts;

/// <summary>
/// Gift boxes in the test room: tapped on the floor one shakes, grows and after a second bursts into one of its gifts;
/// on the packing table or with a list that names nothing it gives nothing.
/// </summary>
public sealed class GiftBoxTests : IDisposable
{
    private readonly RoomFixture room = new(mode: "playMode");

    public void Dispose() => room.Dispose();

    /// <summary>
    /// The setup runs before the first step, so the box already has the test's gift list while it
    /// settles. Without a setup it keeps the list from its template.
    /// </summary>
    private IOGiftBox Box(Vector3 at, Action<IOGiftBox>? setup = null)
    {
        var box = (IOGiftBox)room.Make(GiftRoom.RedBox, at);
        setup?.Invoke(box);
        room.Step(40);
        return box;
    }

    [Fact]
    public void ATappedBox_ShakesAndGrows_ThenAfterASecondBurstsIntoOneOfItsGifts_WhichDropsToTheFloor()
    {
        // With a single gift in the list the choice is fixed, so the test can look for a duck.
        var box = Box(new Vector3(-2f, -8f, 0f), b => b.giftGuids = [room.GuidOf(GiftRoom.Duck)]);
        Assert.Equal(ID.GIFTBOX, box.id);
        Assert.True(box.Bottom < -7f, "it stands on the floor");
        int effects = room.System.SceneObject.GetComponentsInChildren<ParticleSystem>().Length;

        room.TapOn(box);
        // With the step inside TapOn this is 31 steps after the tap: the box is opening but has
        // given nothing. The 40 steps further down bring it to 71, past the burst.
        room.Step(30);
        Assert.True(box.IsOpening);
        Assert.True(box.Transform.LocalScale.X > 1.2f, $"grows ({box.Transform.LocalScale.X})");
        Assert.Empty(room.MadeFrom(GiftRoom.Duck));

        room.Step(40);
        Assert.False(EngineObject.Alive(box));
        var duck = Assert.Single(room.MadeFrom(GiftRoom.Duck));
        // The burst leaves one more particle system in the room than there was before the tap.
        Assert.Equal(effects + 1, room.System.SceneObject.GetComponentsInChildren<ParticleSystem>().Length);
        room.Step(60);
        Assert.True(duck.Bottom < -7f && duck.Bottom > -10f, "the gift lands on the floor");
        // The gift hangs directly under the room, not under the box that is destroyed, and so it
        // is also saved with the room's items.
        Assert.Equal(room.System.Transform, duck.Transform.Parent);
        var items = room.System.ExportJSON()["items"].Children.Select(r => r["name"].Value).ToList();
        Assert.Contains("duck", items);
        Assert.DoesNotContain("gift-box-red", items);
    }

    [Fact]
    public void ASecondTapWhileTheBoxOpens_StartsNoSecondOpening_AndOnlyOneGiftComesOut()
    {
        var box = Box(new Vector3(-2f, -8f, 0f), b => b.giftGuids = [room.GuidOf(GiftRoom.Duck)]);
        room.TapOn(box);
        // The later taps come 21 and 42 steps after the first, both during the opening. The 120
        // steps at the end leave time for a second gift to show itself if one of them had started
        // another opening.
        room.Step(20);
        room.TapOn(box);
        room.Step(20);
        room.TapOn(box);
        room.Step(120);

        Assert.False(EngineObject.Alive(box));
        Assert.Single(room.MadeFrom(GiftRoom.Duck));
    }

    [Fact]
    public void ABoxTakenOutOfTheRoomWhileItOpens_BringsOutNothing()
    {
        var box = Box(new Vector3(-2f, -8f, 0f), b => b.giftGuids = [room.GuidOf(GiftRoom.Duck)]);
        room.TapOn(box);
        room.Step(20);
        box.DestroyGameObject();
        // Well past the moment of the burst, so an opening that outlived its box would have
        // brought out the duck by now.
        room.Step(120);

        Assert.Empty(room.MadeFrom(GiftRoom.Duck));
    }

    /// <summary>
    /// The first string only labels the case; the test takes it as a discard. All three lists must
    /// end alike, with the box gone and nothing in its place.
    /// </summary>
    public static TheoryData<string, string[]> NothingInside => new()
    {
        { "an empty list", [] },
        { "a GUID no pack holds", ["0123456789abcdef0123456789abcdef"] },
        { "an empty GUID", [""] },
    };

    [Theory]
    [MemberData(nameof(NothingInside))]
    public void ABoxWhoseListNamesNothing_BurstsAllTheSame_AndLeavesNothing(string _, string[] guids)
    {
        var box = Box(new Vector3(-2f, -8f, 0f), b => b.giftGuids = guids.ToList());
        int objects = room.System.RegisteredObjects.Count;
        room.TapOn(box);
        room.Step(90);

        Assert.False(EngineObject.Alive(box));
        // The box leaves the register and nothing joins it: 5 objects before the tap would be 4
        // after it.
        Assert.Equal(objects - 1, room.System.RegisteredObjects.Count);
    }

    [Fact]
    public void ABoxOnThePackingTable_OrInACharactersHand_IsNotOpenedByATap()
    {
        var area = room.PackingTable();
        // Made 0.4 above the table top at -8.6, so it drops onto the table and has the packing
        // area as its parent before the tap.
        var box = Box(new Vector3(GiftRoom.TableX, -8.2f, 0f));
        Assert.Same(area, box.Parent);
        room.TapOn(box);
        room.Step(90);
        Assert.True(EngineObject.Alive(box));
        Assert.False(box.IsOpening);

        var hand = room.Spawn<ProbeEntity>("hand", new Vector3(-8f, -6f, 0f), new Vector2(1f, 1f), h => h.kind = ID.CHARACTER_HAND);
        box.SetParent(hand);
        // OnTap is called directly, so its answer can be checked: false, the box did not take the
        // tap.
        Assert.False(box.OnTap(RoomFixture.Middle(box), 0));
        room.Step(90);
        Assert.True(EngineObject.Alive(box));
    }

    [Fact]
    public void TheBoxesRecord_HoldsItsItemDataAsNull_AndNoGiftListUnlessPackingAddedToIt()
    {
        var box = Box(new Vector3(-2f, -8f, 0f));
        var record = box.ToJSON(null)!;
        Assert.True(record.HasKey("itemData"));
        Assert.True(record["itemData"].IsNull);
        Assert.False(record.HasKey("giftGuids"));

        box.PackGift(room.GuidOf(GiftRoom.Duck));
        record = box.ToJSON(null)!;
        Assert.Equal(room.GuidOf(GiftRoom.Duck), record["giftGuids"].Children.Last().Value);
        // The template's three gifts and the packed one make four. PackGift adds to the end of the
        // list, and from then on the record holds the whole list, not just the addition.
        Assert.Equal(4, record["giftGuids"].Count);
    }
}
