/*
 * Tests the portal on a rig with two registered rooms: Party, where each test starts, and Garden
 * Test, where the portal leads. Opening it moves the characters parented to it from the room's
 * lists into the portal's tab, then loads the other room with a record built from the portal's
 * fields. OnSceneLoad is the way back, placing an arriving character at the portal and adding it
 * to the room. The static tabs and the current scene are read to see the outcome.
 */
using System.Numerics;
using Roomcraft.Characters.Palette;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;
using Roomcraft.Objects.Props;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Objects.Props;

/// <summary>The portal: it opens its room with its own record, and the characters inside it go along through the "Portal" tab.</summary>
public sealed class PortalTests : IDisposable
{
    private readonly CoreRig rig = new();
    private readonly FakeRoom party;
    /// <summary>
    /// Stays null until the second room is made and the callback given at registration fills it in,
    /// so a test can wait on it.
    /// </summary>
    private FakeRoom? garden;

    public PortalTests()
    {
        // Both rooms have to be registered before the load, and the Party room can be found in the
        // scene after it. xUnit makes a new instance per test, so this runs afresh for each one.
        rig.RegisterRoom<FakeRoom>("Party");
        rig.RegisterRoom<FakeRoom>("Garden Test", r => garden = r);
        rig.Load("Party", HomeScreenRecord("Party"));
        party = SceneObject.FindObjectOfType<FakeRoom>()!;
    }

    public void Dispose() => rig.Dispose();

    private static JSONObject HomeScreenRecord(string scene) => Roomcraft.UI.Screens.HomeScreenMenu.RoomRecord(scene, null, TownNames.Marigolds);

    /// <summary>A character stand-in: only what the portal asks of a character.</summary>
    private sealed class Traveller : PaletteObject
    {
    }

    private T Make<T>(string name, Transform parent, Vector3 at) where T : IEntity, new()
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, keepWorld: false);
        // Set after the parent, so the given point is a world position even for a character that
        // sits inside the portal.
        o.Transform.Position = at;
        o.AddComponent<BoxCollider2D>().Size = Vector2.One;
        var made = o.AddComponent<T>();
        made.SetISystem(party);
        return made;
    }

    private Portal MakePortal() => Make<Portal>("door", party.Transform, new Vector3(-6f, -2f, 19f)).Also(p =>
    {
        p.sceneName = "Garden Test";
        // The town prefix and the room name join into the id "premade_rooms/Garden Test", which
        // the record carries as sceneId.
        p.sceneID = TownType.PremadeTown + "Garden Test";
        p.islanName = IslandNames.Garden;
    });

    /// <summary>
    /// Enters the character in the room's palette objects and in the Party tab, the two places a
    /// departure must clear. The key serves as both object name and GUID, and is set before the tab
    /// takes the character, since tab entries are looked up by it.
    /// </summary>
    private Traveller MakeTraveller(string key, Transform parent)
    {
        var t = Make<Traveller>(key, parent, new Vector3(-6f, -2.5f, 18f));
        t.CustomizedGuid = key;
        party.gameplay.paletteObjects.Add(t);
        ISystemTab.AddObjectTo(t, ISystemTab.GetSystemTab("premade_rooms/Party"));
        return t;
    }

    /// <summary>
    /// Returns the database so that a test can see which characters' states were recorded when the
    /// portal opened.
    /// </summary>
    private CharacterDatabase GivePalette()
    {
        var palette = new SceneObject("palette").AddComponent<CharacterPalette>();
        palette.database = new CharacterDatabase(palette, null);
        party.gameplay.palette = palette;
        return palette.database;
    }

    [Fact]
    public void ThePortal_OpensItsRoom_WithItsOwnRecord_AndTakesNoFingerAndNoTap()
    {
        var portal = MakePortal();
        Assert.Equal(ID.PORTAL, portal.id);
        Assert.Null(portal.OnPointerDown(Vector2.Zero, 0));
        Assert.False(portal.OnTap(Vector2.Zero, 0));

        portal.OpenRandomScene();
        // The load takes several frames, so the record is read once the new room has been built
        // with it.
        rig.StepUntil(() => garden?.Built != null);

        // Comparing the whole string also fixes the order of the keys and shows that no town is
        // added when the current room has none.
        Assert.Equal("{\"playMode\":true,\"sceneId\":\"premade_rooms/Garden Test\",\"bundleName\":\"Bundle_1\",\"worldName\":\"Garden\",\"nextSceneType\":\"GAME_SCENE\"}",
            garden!.Built!.ToString());
        Assert.Equal("Garden Test", rig.Engine.Scenes.ActiveScene.Name);
        Assert.Equal(GameManager.SceneType.GAME_SCENE, GameManager.CurrentSceneType);
    }

    /// <summary>
    /// A known town is carried over, a missing one leaves the key out, and an unknown one is
    /// dropped with a warning that names it.
    /// </summary>
    [Theory]
    [InlineData("Marigolds", "Marigolds", false)]
    [InlineData(null, null, false)]
    [InlineData("Atlantis", null, true)]
    public void ThePortal_TakesTheTownOfTheRoomItStandsIn_IntoItsRecord(string? town, string? carried, bool logged)
    {
        var here = SceneBuilder.Instance!.currentConfigData!;
        Assert.False(here.HasKey(MB_JSONHelper.TOWN_NAME));
        if (town != null) here[MB_JSONHelper.TOWN_NAME] = town;
        var portal = MakePortal();

        var record = portal.SceneRecord();

        // HasKey is asked first, so that a missing key counts as null and is told apart from a
        // stored value.
        Assert.Equal(carried, record.HasKey(MB_JSONHelper.TOWN_NAME) ? record[MB_JSONHelper.TOWN_NAME].Value : null);
        Assert.Equal(logged, rig.Log.Entries.Any(e => e.Level == LogLevel.Warning && e.Message.Contains("'Atlantis'")));
    }

    [Fact]
    public void ThePortalToARoomNotInTheBuild_LeavesThePlayerWhereTheyAre()
    {
        var portal = MakePortal();
        portal.sceneName = "No Such Room";

        portal.OpenRandomScene();
        // Thirty steps give a load time to show itself; the active scene must still be Party
        // afterwards.
        rig.Step(30);

        Assert.Equal("Party", rig.Engine.Scenes.ActiveScene.Name);
        Assert.Contains(rig.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("No Such Room"));
    }

    [Fact]
    public void TheCharactersInsideThePortal_GoIntoThePortalTab_WithTheirRecords_AndThoseOutsideStay()
    {
        var database = GivePalette();
        var portal = MakePortal();
        var inside = MakeTraveller("inside", portal.Transform);
        var outside = MakeTraveller("outside", party.Transform);

        portal.OpenRandomScene();

        // No frame has been stepped since the portal opened, so the characters must already have
        // moved by the time the call returns.
        var tab = ISystemTab.GetSystemTab(Portal.PortalTab);
        Assert.True(tab.characters.HasKey("inside"));
        Assert.Equal("inside", tab.characters["inside"]["name"].Value);
        Assert.False(tab.characters.HasKey("outside"));
        Assert.False(ISystemTab.GetSystemTab("premade_rooms/Party").characters.HasKey("inside"));
        Assert.True(ISystemTab.GetSystemTab("premade_rooms/Party").characters.HasKey("outside"));
        Assert.Equal([outside], party.gameplay.paletteObjects);
        Assert.True(database.characterStatesData.HasKey("inside"));
        Assert.False(database.characterStatesData.HasKey("outside"));
        // The load begun above is run to its end before the rig is disposed.
        rig.StepUntil(() => garden?.Built != null);
    }

    [Fact]
    public void ACharacterComingOutOfThePortal_StandsAtIt_AndJoinsTheRoomOnceItHasLoaded()
    {
        var portal = MakePortal();
        var arriving = Make<Traveller>("arriving", portal.Transform, new Vector3(3f, 1f, 7f));
        arriving.CustomizedGuid = "arriving";
        // The arriving character is filed under the tab with this id, which the last check looks
        // up.
        party.sceneId = "premade_rooms/Party";

        // The portal's routine is started by hand, so the arrival is tested without loading a
        // scene.
        var routine = rig.Engine.Routines.StartUnhosted(portal.OnSceneLoad(arriving));
        rig.StepUntil(() => routine.IsDone, 20);

        Assert.Same(party.Transform, arriving.Transform.Parent);
        Assert.Equal(new Vector2(-6f, -2f), new Vector2(arriving.Transform.Position.X, arriving.Transform.Position.Y));
        // Only X and Y come from the portal: the character made at (3, 1, 7) ends at (-6, -2, 7),
        // keeping its own depth.
        Assert.Equal(7f, arriving.Transform.Position.Z);
        Assert.Contains(arriving, party.gameplay.paletteObjects);
        Assert.True(ISystemTab.GetSystemTab("premade_rooms/Party").characters.HasKey("arriving"));
    }
}

internal static class ObjectExtensions
{
    /// <summary>
    /// Runs the action and returns the same value, so an object can be set up inside a single
    /// expression. With a value type the action would change a copy.
    /// </summary>
    public static T Also<T>(this T value, Action<T> action)
    {
        action(value);
        return value;
    }
}
