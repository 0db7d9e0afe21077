/*
 * Checks what palette objects share, on dolls made in a house fixture that the constructor takes
 * into play mode and Dispose tears down. xUnit builds a new instance of the class for each test
 * case, so no room, log or database contents pass from one case to the next. The tests call an
 * object directly, then read the effect from the object itself, from the room's touch map and
 * registrations, from the character database or from the host's log. The last two tests leave the
 * doll's own behaviour for the filter on character keys and the list kept by a palette tab.
 */
using System.Numerics;
using Roomcraft.Characters;
using Roomcraft.Characters.Palette;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Characters.Palette;

/// <summary>What every palette object does: its key, its place from a scene record, its touch in a page, unloading.</summary>
public sealed class PaletteObjectTests : IDisposable
{
    private readonly HouseFixture house = new();

    public PaletteObjectTests() => house.Enter(HouseFixture.Config("playMode"));

    public void Dispose() => house.Dispose();

    private CharacterBehaviour Doll(Vector3 at) => (CharacterBehaviour)house.Make("templates/things/doll", at);

    [Fact]
    public void PreferredGuid_IsTheCustomFile_ElseTheTemplate()
    {
        var doll = Doll(new Vector3(0f, -9.6f, 0f));
        Assert.Equal(house.GuidOf("templates/things/doll"), doll.PreferredGuid);

        doll.CustomizedGuid = "CustomCharacters/kim";
        Assert.Equal("CustomCharacters/kim", doll.PreferredGuid);
        // The null is forced past the compiler's nullable check: the getter has to fall back to
        // the template's GUID here, just as it does before a custom file is set.
        doll.CustomizedGuid = null!;
        Assert.Equal(house.GuidOf("templates/things/doll"), doll.PreferredGuid);
    }

    /// <summary>
    /// Each row is a scene record and the position expected after it is read. A "pos" that is
    /// neither array nor object, such as "here", gives way to the three separate fields. A number
    /// may come as text, even with quotes inside it, but "3,5" with a comma does not count as one.
    /// </summary>
    public static TheoryData<string, float, float, float> Records => new()
    {
        { "{\"pos\": [1.5, -8, 0.25]}", 1.5f, -8f, 0.25f },
        { "{\"pos\": {\"x\": 2, \"y\": -7.5, \"z\": 0}}", 2f, -7.5f, 0f },
        { "{\"pos_x\": \"\\\"3.25\\\"\", \"pos_y\": \"-9.5\", \"pos_z\": 0.5}", 3.25f, -9.5f, 0.5f },
        { "{\"pos\": \"here\", \"pos_x\": 1, \"pos_y\": -8, \"pos_z\": 0}", 1f, -8f, 0f },
        // Neither form whole: the character stays where it stands.
        { "{\"pos_x\": 3, \"pos_y\": -9}", -4f, -9.6f, 0f },
        { "{\"pos_x\": \"3,5\", \"pos_y\": -9, \"pos_z\": 0}", -4f, -9.6f, 0f },
        { "{}", -4f, -9.6f, 0f },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void PlaceInsideScene_ReadsThePositionInEitherForm_AndEasesToTheRoomsCharacterScale(string record, float x, float y, float z)
    {
        house.System.CharScale = 0.8f;
        var doll = Doll(new Vector3(-4f, -9.6f, 0f));
        // The start is set outright, so that the rows expecting (-4, -9.6, 0) can be compared
        // exactly.
        doll.Position = new Vector3(-4f, -9.6f, 0f);

        doll.PlaceInsideScene(JSONNode.Parse(record));
        // The scale eases over several frames, and thirty steps are enough for it to reach exactly
        // 0.8; z keeps its 1.
        house.Step(30);

        Assert.Equal(new Vector3(x, y, z), doll.Position);
        Assert.Equal(new Vector3(0.8f, 0.8f, 1f), doll.Transform.LocalScale);
        // Whether a record was whole is told from the expected x: -4 is the starting x, and no
        // whole record in the rows uses it. A new whole row with x = -4 would wrongly be expected
        // to log the warning.
        bool whole = x != -4f;
        Assert.Equal(!whole, house.Host.Log.Contains(LogLevel.Warning, "it stays where it is"));
    }

    [Fact]
    public void TheSceneRecord_CarriesTheWorldPosition_AndPlacesTheObjectThereAgain()
    {
        var doll = Doll(new Vector3(2f, -9.6f, 0f));
        var record = doll.GetSceneStateData(null);
        // The second doll starts eight units away, so equal positions can come just from the
        // record, which also passes through text and back.
        var other = Doll(new Vector3(-6f, -9.6f, 0f));

        other.PlaceInsideScene(JSONNode.Parse(record.ToString()));

        Assert.Equal(doll.Position, other.Position);
    }

    [Fact]
    public void InAPage_AnObjectTakesAndBlocksNothing_AndHasNoTouch()
    {
        var doll = Doll(new Vector3(0f, -9.6f, 0f));
        var apple = house.Spawn<IOSimple>("apple", new Vector3(0f, -5f, 0f), new Vector2(0.5f, 0.5f));
        // The touch map is keyed by the collider's instance id, taken here so that the same key is
        // looked up before, during and after the stay in a page.
        int touch = doll.TouchCollider!.InstanceId;
        Assert.True(doll.OnHandleInteractee(apple));
        Assert.True(doll.OnObstructInteractee(apple));
        Assert.True(house.System.TouchColliderMap.ContainsKey(touch));

        // Switching the touch collider off is what puts the object in a page: InPalette turns true
        // and the map entry goes. Switching it on reverses both.
        doll.EnableTouchCollider(false);
        Assert.True(doll.InPalette);
        Assert.False(doll.OnHandleInteractee(apple));
        Assert.False(doll.OnObstructInteractee(apple));
        Assert.False(house.System.TouchColliderMap.ContainsKey(touch));

        doll.EnableTouchCollider(true);
        Assert.False(doll.InPalette);
        Assert.Same(doll, house.System.TouchColliderMap[touch]);

        // Bound to no room, nothing changes.
        doll.SetISystem(null);
        // The same argument set InPalette a few lines above; without a room the call leaves it
        // false.
        doll.EnableTouchCollider(false);
        Assert.False(doll.InPalette);
    }

    [Fact]
    public void AnObjectRefusesToLeaveWithTheRoomsObjects_AndUnloadsIntoTheDatabase()
    {
        var doll = Doll(new Vector3(0f, -9.6f, 0f));
        var database = ((CharacterPalette)house.System.gameplay.palette!).database!;
        Assert.False(doll.IsReadyToUnload());
        Assert.True(house.Host.Log.Contains("Refused to unload"));

        doll.UnloadObject();

        // The state is stored under the preferred GUID, so a customized character would be filed
        // under its custom file's key.
        Assert.True(database.characterStatesData.HasKey(doll.PreferredGuid));
        Assert.False(house.IsRegistered(doll));
        // Unregistering shows at once, but destruction needs a step; after it the engine's
        // comparison reports the destroyed object as equal to null.
        house.Step();
        Assert.True(doll == null);
    }

    /// <summary>
    /// Of these keys just the folder name, one forward slash and a plain file name pass. An empty
    /// name, a climb with "..", a subfolder, a backslash, another folder, and empty or null input
    /// are each turned down.
    /// </summary>
    [Theory]
    [InlineData("CustomCharacters/kim", true)]
    [InlineData("CustomCharacters/", false)]
    [InlineData("CustomCharacters/../preferences", false)]
    [InlineData("CustomCharacters/sub/kim", false)]
    [InlineData("CustomCharacters/..", false)]
    [InlineData("CustomCharacters\\kim", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("custom_rooms/house", false)]
    [InlineData("null", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OnlyShippedGuidsAndCustomCharacterFiles_ReachTheLookUp(string? key, bool allowed)
    {
        Assert.Equal(allowed, CharacterDatabaseLookup.IsCharacterKey(key));
        Assert.True(CharacterDatabaseLookup.IsCharacterKey(house.GuidOf("templates/things/doll")));

        // The room's own document lies in storage too: its name never reaches the custom-asset store.
        var database = ((CharacterPalette)house.System.gameplay.palette!).database!;
        Assert.Null(database.GetCharacterByGuid<PaletteObject>(HouseFixture.RoomId));
        Assert.True(house.Host.Log.Contains(HouseFixture.RoomId + " Not found"));
    }

    [Fact]
    public void APaletteTab_ListsEachGuidOnce_InOrder()
    {
        var tab = new PaletteTab();

        Assert.True(tab.Add("a"));
        Assert.False(tab.Add("a"));
        // Adding several reports true when at least one was new: "a" is already listed and the
        // second "b" is a repeat, yet "b" and "c" go in, in the order given.
        Assert.True(tab.AddAll(["b", "a", "c", "b"]));
        Assert.Equal(["a", "b", "c"], tab.characters);
        Assert.True(tab.Remove("b"));
        Assert.False(tab.Remove("b"));
        // A name that is not listed, here "x", is passed over without stopping the removal of "a".
        tab.RemoveAll(["a", "x"]);
        Assert.Equal(["c"], tab.characters);
    }
}
