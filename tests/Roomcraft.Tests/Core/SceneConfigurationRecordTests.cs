/*
 * Pins the JSON record that tells the game which scene to enter: the MB_JSONHelper setters write
 * into it and the getters read from it. Names of worlds, towns and scene types are stored as text,
 * and a getter that does not recognise the text returns a default instead of throwing. The tests
 * first write and read a whole record, then feed each getter missing, misspelt or wrongly typed
 * values. The last one fixes the numbers behind the world and town enums.
 */
using Roomcraft.Core;
using Roomcraft.Engine;
using static Roomcraft.Core.GameManager;

namespace Roomcraft.Tests.Core;

public sealed class SceneConfigurationRecordTests
{
    private static JSONNode Record(string json) => JSONNode.Parse(json);

    [Fact]
    public void Setters_WriteNamesAsText_AndGettersReadThemBack()
    {
        var record = new JSONObject();
        MB_JSONHelper.SetSlotID(record, TownType.PremadeTown);
        // TownType.PremadeTown is text that already ends in a slash, so joining it to the room's
        // name gives the full id "premade_rooms/Kitchen_Mrg".
        MB_JSONHelper.SetSceneIDName(record, TownType.PremadeTown + "Kitchen_Mrg");
        MB_JSONHelper.SetBundleName(record, "Bundle_1");
        MB_JSONHelper.SetWorldName(record, IslandNames.Kitchen_Mrg);
        MB_JSONHelper.SetTownName(record, TownNames.Marigolds);
        MB_JSONHelper.SetNextSceneType(record, SceneType.GAME_SCENE);

        // The exact text fixes both the key names and their order, which is the order of the calls
        // above.
        Assert.Equal(
            "{\"slotID\":\"premade_rooms/\",\"sceneId\":\"premade_rooms/Kitchen_Mrg\",\"bundleName\":\"Bundle_1\"," +
            "\"worldName\":\"Kitchen_Mrg\",\"townName\":\"Marigolds\",\"nextSceneType\":\"GAME_SCENE\"}",
            record.ToString());
        Assert.Equal("premade_rooms/", MB_JSONHelper.GetSlotID(record));
        Assert.Equal("premade_rooms/Kitchen_Mrg", MB_JSONHelper.GetSceneIDName(record));
        Assert.Equal("Bundle_1", MB_JSONHelper.GetBundleName(record));
        Assert.Equal(IslandNames.Kitchen_Mrg, MB_JSONHelper.GetWorldName(record));
        Assert.Equal(TownNames.Marigolds, MB_JSONHelper.GetTownName(record));
        Assert.Equal(SceneType.GAME_SCENE, MB_JSONHelper.GetNextSceneType(record));
    }

    /// <summary>
    /// Setting a key again removes the old entry and adds the new one at the end: "sceneId" starts
    /// before "playMode" and finishes after it. Code that compares records as text depends on this
    /// order.
    /// </summary>
    [Fact]
    public void SettingAKeyTwice_LeavesOneEntryWithTheLastValue()
    {
        var record = Record("{\"sceneId\":\"a\",\"playMode\":true}");
        MB_JSONHelper.SetSceneIDName(record, "b");
        MB_JSONHelper.SetNextSceneType(record, SceneType.SCENE_SELECTION);
        MB_JSONHelper.SetNextSceneType(record, SceneType.CHARACTER_CREATOR);

        Assert.Equal("{\"playMode\":true,\"sceneId\":\"b\",\"nextSceneType\":\"CHARACTER_CREATOR\"}", record.ToString());
    }

    /// <summary>
    /// A missing key and a JSON null both give null, but empty text comes back as empty text, so
    /// callers can tell the two apart. Keys are case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("{}", null)]
    [InlineData("{\"slotID\":null}", null)]
    [InlineData("{\"slotID\":\"\"}", "")]
    [InlineData("{\"slotID\":\"custom_rooms/\"}", "custom_rooms/")]
    [InlineData("{\"SlotID\":\"custom_rooms/\"}", null)]
    public void GetSlotID_IsNullWhenAbsent(string json, string? expected)
    {
        Assert.Equal(expected, MB_JSONHelper.GetSlotID(Record(json)));
    }

    /// <summary>
    /// A null record is accepted as well as an empty one: text getters answer null and enum getters
    /// their "none" member, so callers need no check beforehand.
    /// </summary>
    [Fact]
    public void TextGetters_AreNullForAMissingKeyOrRecord()
    {
        var empty = Record("{}");
        Assert.Null(MB_JSONHelper.GetSceneIDName(empty));
        Assert.Null(MB_JSONHelper.GetBundleName(empty));
        Assert.Null(MB_JSONHelper.GetSlotID(null));
        Assert.Equal(IslandNames.None, MB_JSONHelper.GetWorldName(null));
        Assert.Equal(SceneType.NONE, MB_JSONHelper.GetNextSceneType(null));
    }

    /// <summary>
    /// Enum.TryParse alone would not pass these rows: it accepts number text such as "4", trims
    /// spaces and combines lists such as "Garden, Beach". Only the exact name of a member may
    /// count.
    /// </summary>
    [Theory]
    [InlineData("{}", IslandNames.None)]
    [InlineData("{\"worldName\":\"Garden\"}", IslandNames.Garden)]
    [InlineData("{\"worldName\":\"Hall_Glm\"}", IslandNames.Hall_Glm)]
    [InlineData("{\"worldName\":\"CharacterCreator\"}", IslandNames.CharacterCreator)]
    [InlineData("{\"worldName\":\"garden\"}", IslandNames.None)]
    [InlineData("{\"worldName\":\" Garden\"}", IslandNames.None)]
    [InlineData("{\"worldName\":\"4\"}", IslandNames.None)]
    [InlineData("{\"worldName\":4}", IslandNames.None)]
    [InlineData("{\"worldName\":\"Garden, Beach\"}", IslandNames.None)]
    [InlineData("{\"worldName\":\"Atlantis\"}", IslandNames.None)]
    [InlineData("{\"WorldName\":\"Garden\"}", IslandNames.None)]
    public void GetWorldName_TakesExactMemberNamesOnly(string json, IslandNames expected)
    {
        Assert.Equal(expected, MB_JSONHelper.GetWorldName(Record(json)));
    }

    /// <summary>
    /// Unlike worlds, towns have no "none" result here: whatever is not recognised becomes
    /// Roomcraft. "6" is refused although a town has that number.
    /// </summary>
    [Theory]
    [InlineData("{}", TownNames.Roomcraft)]
    [InlineData("{\"townName\":\"Blank\"}", TownNames.Blank)]
    [InlineData("{\"townName\":\"SnowWorld\"}", TownNames.SnowWorld)]
    [InlineData("{\"townName\":\"snowworld\"}", TownNames.Roomcraft)]
    [InlineData("{\"townName\":\"6\"}", TownNames.Roomcraft)]
    [InlineData("{\"townName\":\"Narnia\"}", TownNames.Roomcraft)]
    public void GetTownName_FallsBackToTheFirstTown(string json, TownNames expected)
    {
        Assert.Equal(expected, MB_JSONHelper.GetTownName(Record(json)));
    }

    /// <summary>
    /// PRE_SCENE_SELECTION gives NONE just as unknown text does, so a caller cannot tell it from a
    /// missing key. Numbers, other casing and a trailing space are refused too.
    /// </summary>
    [Theory]
    [InlineData("{}", SceneType.NONE)]
    [InlineData("{\"nextSceneType\":\"GAME_SCENE\"}", SceneType.GAME_SCENE)]
    [InlineData("{\"nextSceneType\":\"SCENE_SELECTION\"}", SceneType.SCENE_SELECTION)]
    [InlineData("{\"nextSceneType\":\"CHARACTER_CREATOR\"}", SceneType.CHARACTER_CREATOR)]
    [InlineData("{\"nextSceneType\":\"PRE_SCENE_SELECTION\"}", SceneType.NONE)]
    [InlineData("{\"nextSceneType\":\"NONE\"}", SceneType.NONE)]
    [InlineData("{\"nextSceneType\":\"game_scene\"}", SceneType.NONE)]
    [InlineData("{\"nextSceneType\":\"1\"}", SceneType.NONE)]
    [InlineData("{\"nextSceneType\":1}", SceneType.NONE)]
    [InlineData("{\"nextSceneType\":\"GAME_SCENE \"}", SceneType.NONE)]
    public void GetNextSceneType_RecognisesThreeNamesOnly(string json, SceneType expected)
    {
        Assert.Equal(expected, MB_JSONHelper.GetNextSceneType(Record(json)));
    }

    /// <summary>
    /// Adding, removing or renumbering a member breaks the lists below. GetValues returns one value
    /// per name, so two names sharing a number would fail as well.
    /// </summary>
    [Fact]
    public void StoredNumbers_OfWorldsAndTowns_AreContiguousWhereTheRecordsExpectThem()
    {
        var worlds = Enum.GetValues<IslandNames>().Select(v => (int)v).Order().ToArray();
        Assert.Equal([-1, .. Enumerable.Range(0, 55), 101, 102, 103], worlds);
        // The list above would not notice two members swapping numbers, so two are pinned by name;
        // 54 is the end of the unbroken run from 0.
        Assert.Equal(54, (int)IslandNames.Hall_Glm);
        Assert.Equal(52, (int)IslandNames.Kitchen_Mrg);

        var towns = Enum.GetValues<TownNames>().Select(v => (int)v).Order().ToArray();
        Assert.Equal([.. Enumerable.Range(0, 9), 101, 1001], towns);
    }
}
