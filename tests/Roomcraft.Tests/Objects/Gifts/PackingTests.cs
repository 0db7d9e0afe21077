/*
 * Puts toys, a photo, a car and a gift box on the packing table and checks what is wrapped, what
 * is saved and what comes out again. Each test has a folder of its own, and Room opens a room on
 * it. The reload tests use that twice: the first room is left, which writes TestRoom.json, and is
 * disposed, and then a second room on the same folder loads what was saved. A wrapped thing is
 * destroyed and lives on only in its box, as a GUID in giftGuids and, for a photo, as data in
 * giftItemNode.
 */
using System.Numerics;
using Roomcraft.Characters.Palette;
using Roomcraft.Core;
using Roomcraft.Engine;
using Roomcraft.Objects.Gifts;
using Roomcraft.Objects.Painting;
using Roomcraft.Objects.Toys;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Objects.Gifts;

/// <summary>
/// The packing table in the test room: what lands on it is wrapped into a box that holds it, and that box, saved with
/// the room and entered again, gives the same thing back.
/// </summary>
public sealed class PackingTests : IDisposable
{
    /// <summary>
    /// xUnit builds the class for each test, so no two tests share a folder, while the rooms within
    /// one test do.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "roomcraft-packing-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that saved nothing may have no folder, and Directory.Delete throws on a missing
        // one.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private const string Photo = "templates/props/painting/photo";

    /// <summary>
    /// Each call is a new room on the same data, and the caller disposes of it. To hand things
    /// over, the earlier room must have been left first.
    /// </summary>
    private RoomFixture Room() => new(mode: "playMode", dataFolder: folder);

    [Theory]
    // Let go well above the top it falls with a bounce (34 steps); just above it, it slides on (9 steps).
    [InlineData(2.5f, 20, false)]
    [InlineData(0.6f, 20, true)]
    public void AThingLetGoOverTheTable_FallsOrSlidesOntoIt_AndIsWrappedIntoABoxThatHoldsIt_WhenItLands(float above, int frames, bool wrappedBy)
    {
        using var room = Room();
        var area = room.PackingTable();
        room.Step(2);
        var duck = room.Make(GiftRoom.Duck, new Vector3(GiftRoom.TableX - 0.5f, GiftRoom.TableTop + above, 0f));
        // The table is the duck's parent as soon as it is made, before it has landed; the wrapping
        // comes only with the landing.
        Assert.Same(area, duck.Parent);
        // Twenty steps lie between the two landings: the sliding duck (9 steps) is wrapped by now,
        // the falling one (34 steps) is not.
        room.Step(frames);
        Assert.Equal(wrappedBy, !EngineObject.Alive(duck));
        room.Step(60);

        Assert.False(EngineObject.Alive(duck));
        var box = Assert.Single(room.Boxes());
        Assert.Same(area, box.Parent);
        // Only the duck is in the list, so the box brought no gifts of its own. It stands where
        // the duck landed, at X 3.5.
        Assert.Equal([room.GuidOf(GiftRoom.Duck)], box.giftGuids);
        Assert.Equal(GiftRoom.TableTop, box.Bottom, 2);
        Assert.Equal(GiftRoom.TableX - 0.5f, box.Transform.Position.X, 2);
        Assert.StartsWith("wrap-box-", box.Name);
    }

    [Fact]
    public void APackedBox_ComesBackOnTheTableAfterAReload_AndUnwrappedOnTheFloorGivesBackWhatWasPacked()
    {
        string duckGuid;
        using (var room = Room())
        {
            duckGuid = room.GuidOf(GiftRoom.Duck);
            room.PackingTable();
            room.Make(GiftRoom.Duck, new Vector3(GiftRoom.TableX, GiftRoom.TableTop + 0.5f, 0f));
            room.Step(60);
            Assert.Single(room.Boxes());
            // Leaving writes the document that is read below.
            room.Leave();
        }

        var saved = JSONNode.Parse(File.ReadAllText(Path.Combine(folder, "Storage", "TestRoom.json")));
        var table = saved["items"].Children.Single(r => r["name"].Value == "packing-table");
        // The box is recorded beneath the table's first child and not among the room's own items,
        // which is how it comes back on the table.
        var boxRecord = Assert.Single(table["children"][0]["children"].Children);
        Assert.Equal([duckGuid], boxRecord["giftGuids"].Children.Select(g => g.Value));
        Assert.True(boxRecord["itemData"].IsNull);

        using var again = Room();
        again.Step(30);
        var box = Assert.Single(again.Boxes());
        var area = again.System.SceneObject.GetComponentInChildren<IOPackingArea>()!;
        Assert.Same(area, box.Parent);
        Assert.Equal([duckGuid], box.giftGuids);
        // The duck exists only as a GUID in the box until the box is opened.
        Assert.Empty(again.MadeFrom(GiftRoom.Duck));

        // On the table a tap does nothing; carried to the floor it opens.
        again.TapOn(box);
        again.Step(90);
        Assert.True(EngineObject.Alive(box));
        again.Drag(RoomFixture.Middle(box), new Vector2(0f, -8.5f));
        again.Step(60);
        // On the floor the box has no parent entity, and the tap that did nothing on the table now
        // opens it.
        Assert.Null(box.Parent);
        again.TapOn(box);
        again.Step(90);

        Assert.False(EngineObject.Alive(box));
        Assert.Single(again.MadeFrom(GiftRoom.Duck));
        Assert.Empty(again.Boxes());
    }

    [Fact]
    public void APackedPhoto_ComesOutOfItsBoxAfterAReload_WithItsPicture()
    {
        string file = StoredPicture.NewName(StoredPicture.PhotoSuffix);
        // Two by two pixels of four bytes each make 16 bytes: red, green, blue and white. As all
        // four differ, a swapped or flipped pixel would show in the comparison at the end.
        var picture = Texture2D.FromRgba(2, 2, [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 255]);
        using (var room = Room())
        {
            Directory.CreateDirectory(Path.Combine(folder, "Storage"));
            // The file has to be there before FromJSON gives the photo its name. Nothing has been
            // saved yet, so the folder is created first.
            File.WriteAllBytes(Path.Combine(folder, "Storage", file), picture.EncodeToPNG());
            room.PackingTable();
            var photo = (IOPhoto)room.Make(Photo, new Vector3(-3f, -8f, 0f));
            photo.FromJSON(new JSONObject { [IOPhoto.SpritePathKey] = file });
            room.Step(30);
            room.Drag(RoomFixture.Middle(photo), new Vector2(GiftRoom.TableX, GiftRoom.TableTop));
            room.Step(90);
            Assert.False(EngineObject.Alive(photo));
            var box = Assert.Single(room.Boxes());
            // The GUID alone would give back a blank photo from the template; the file name kept
            // here is what ties it to its picture.
            Assert.Equal(file, box.giftItemNode![IOPhoto.SpritePathKey].Value);
            room.Leave();
        }

        using var again = Room();
        again.Step(30);
        var packed = Assert.Single(again.Boxes());
        Assert.Equal(file, packed.giftItemNode![IOPhoto.SpritePathKey].Value);
        again.Drag(RoomFixture.Middle(packed), new Vector2(0f, -8.5f));
        again.Step(60);
        again.TapOn(packed);
        again.Step(90);

        var back = Assert.IsType<IOPhoto>(Assert.Single(again.MadeFrom(Photo)));
        Assert.Equal(file, back.photoUrl);
        // PNG loses nothing, so the pixels must match exactly.
        Assert.Equal(picture.RawPixels, back.PhotoTexture!.RawPixels);
        Assert.Contains(again.System.ExportJSON()["items"].Children, r => r[IOPhoto.SpritePathKey].Value == file);
    }

    [Fact]
    public void ABoxSavedWithoutPacking_KeepsItsTemplatesGifts()
    {
        using (var room = Room())
        {
            room.Make(GiftRoom.RedBox, new Vector3(0f, -8f, 0f));
            room.Step(30);
            room.Leave();
        }
        var saved = JSONNode.Parse(File.ReadAllText(Path.Combine(folder, "Storage", "TestRoom.json")));
        var record = saved["items"].Children.Single(r => r["name"].Value == "gift-box-red");
        // Without the key in the record the loaded box keeps its template's list, as the
        // comparison below shows.
        Assert.False(record.HasKey("giftGuids"));

        using var again = Room();
        again.Step(30);
        var box = Assert.Single(again.Boxes());
        var template = again.Packs.Load<Template>(GiftRoom.RedBox)!.Root.GetComponent<IOGiftBox>()!;
        Assert.Equal(template.giftGuids, box.giftGuids);
        // Makes sure that the lists compared above are not both empty.
        Assert.Equal(3, box.giftGuids!.Count);
    }

    [Fact]
    public void ThePackingTablesBoxes_AreAuthoredEmpty()
    {
        using var room = Room();
        var area = room.PackingTable();
        Assert.NotEmpty(area.giftBoxes);
        // A missing list counts as empty too. A gift authored here would end up in the wrapped box
        // beside the packed thing.
        Assert.All(area.giftBoxes, b => Assert.Empty(b.giftGuids ?? []));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AToyCarCarryingACharacter_IsNotPacked_AnEmptyOneIs(bool withRider)
    {
        using var room = Room();
        var area = room.PackingTable();
        var car = (IOToyCar)room.Make("templates/playground/toys/toy-car", new Vector3(-1f, -8f, 0f));
        if (withRider)
        {
            var rider = new SceneObject("rider");
            // With keepWorld false the rider keeps its local position, so it sits at the car's
            // origin and travels with it.
            rider.Transform.SetParent(car.Transform, keepWorld: false);
            rider.AddComponent<BoxCollider2D>().Size = new Vector2(0.3f, 0.3f);
            rider.AddComponent<Rider>();
        }
        room.Step(30);

        room.Drag(RoomFixture.Middle(car), new Vector2(GiftRoom.TableX, GiftRoom.TableTop + 0.8f));
        room.Step(90);
        Assert.Equal(withRider, EngineObject.Alive(car));
        Assert.Equal(withRider ? 0 : 1, room.Boxes().Count);
        // The refused car must not stay on the table as its child either.
        if (withRider) Assert.NotSame(area, car.Parent);
        else Assert.Same(area, room.Boxes()[0].Parent);
    }

    [Fact]
    public void AGiftBoxLetGoOnTheTable_RestsThereUnpacked()
    {
        using var room = Room();
        var area = room.PackingTable();
        var box = room.Make(GiftRoom.RedBox, new Vector3(GiftRoom.TableX + 1f, GiftRoom.TableTop + 0.4f, 0f));
        // The same box is alive afterwards and is the only one, so it was neither wrapped nor
        // replaced.
        room.Step(60);
        Assert.True(EngineObject.Alive(box));
        Assert.Same(area, box.Parent);
        Assert.Single(room.Boxes());
    }

    /// <summary>
    /// Adds nothing of its own: what PaletteObject brings is enough for the test's character.
    /// </summary>
    private sealed class Rider : PaletteObject
    {
    }
}
