/*
 * Checks how wrappers, ceiling mounts and advanced objects take touches, bind the pieces inside
 * them, save and load those pieces, and keep to their place in the room. A test builds a
 * RoomFixture, whose mode decides much of the outcome, and places its objects through Spawn.
 * Wrapper and CeilingLamp spawn without binding, so that contents or box offset are in place
 * before SetISystem runs. The theory tables carry the expected results, and RecordingPiece logs
 * what it reads so that loading can be compared as plain strings. Tests that touch a wrapper on
 * screen call LookLeft first, because it stands at the room's left end.
 */
using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Core;
using Roomcraft.Engine;
using Roomcraft.Objects.Doors;
using Roomcraft.Objects.Taps;
using Roomcraft.Plugin.Ads;
using Roomcraft.RoomCreator;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Core.Entities;

/// <summary>
/// Wrappers, ceiling mounts and advanced objects in the test room, entered in play mode, create mode or without a
/// mode. A wrapper here is a 3 × 2 box at (−14, −5), in front of a toy standing behind it.
/// </summary>
public sealed class WrapperTests
{
    /// <summary>
    /// A smaller z is nearer the viewer: the toy at z 4 is behind the wrapper, and pieces are given
    /// offsets of −0.1 or −0.2 to stand in front of it.
    /// </summary>
    private static readonly Vector3 WrapperAt = new(-14f, -5f, 2f);

    /// <summary>
    /// Builds the wrapper in a fixed order: spawn it unbound, let each factory create its piece
    /// under the wrapper's transform, then bind. The pieces are therefore already its children when
    /// SetISystem runs, and their order in the call is the index that the save and load tests rely
    /// on.
    /// </summary>
    private static IOWrapper Wrapper(RoomFixture room, Action<IOWrapper>? setup = null, params Func<Transform, IEntity>[] pieces)
    {
        var wrapper = room.Spawn<IOWrapper>("sofa", WrapperAt, new Vector2(3f, 2f), setup, bind: false);
        foreach (var piece in pieces) piece(wrapper.Transform);
        wrapper.SetISystem(room.System);
        return wrapper;
    }

    public static TheoryData<string, bool, string> Touches => new()
    {
        // mode, static in the creator -> who takes a touch on the wrapper
        { "playMode", false, "toy" },
        { "playMode", true, "toy" },
        { "createMode", false, "sofa" },
        { "createMode", true, "toy" },
    };

    /// <summary>
    /// Wrapper and toy share the same centre, so one touch at (−14, −5) falls inside both boxes and
    /// the outcome depends on whether the wrapper is static. A static wrapper lets the touch
    /// through to the toy behind it, and both play mode and the staticInCreator flag make it
    /// static.
    /// </summary>
    [Theory]
    [MemberData(nameof(Touches))]
    public void AWrapperTakesTouchesOnlyInCreateMode_AndNeverWhenStaticInTheCreator(string mode, bool staticInCreator, string taker)
    {
        using var room = new RoomFixture(mode: mode);
        LookLeft(room);
        var wrapper = Wrapper(room, w => w.staticInCreator = staticInCreator);
        var toy = room.Spawn<IOSimple>("toy", WrapperAt with { Z = 4f }, new Vector2(1f, 1f));
        Assert.Equal(mode == "playMode" || staticInCreator, wrapper.isStatic);

        var touch = RoomFixture.Xy(WrapperAt);
        room.Down(touch);
        room.Move(touch + new Vector2(0.5f, 0f));

        Assert.Equal(taker, room.System.SelectedIObject!.Name);
        Assert.Equal(taker == "sofa", wrapper.IsSelected);
        room.Up(touch + new Vector2(0.5f, 0f));
        // The play mode flag follows the room's mode alone: a wrapper made static in the creator
        // still reports false here.
        Assert.Equal(mode == "playMode", wrapper.isPlayMode);
    }

    /// <summary>
    /// Goes from create mode to play mode and back on one wrapper. In create mode the pieces stay
    /// unbound although the wrapper itself is bound; the switch to play mode binds them, makes the
    /// wrapper static and takes its collider out of the touch map.
    /// </summary>
    [Fact]
    public void SwitchingModes_FlipsTheWrapper_AndPlayModeBindsEveryPiece()
    {
        using var room = new RoomFixture(mode: "createMode");
        var wrapper = Wrapper(room, null,
            t => room.Spawn<IEGroundSurface>("seat", WrapperAt + new Vector3(0f, 0.5f, -0.1f), new Vector2(2f, 0.2f), parent: t, bind: false),
            t => room.Spawn<IOSimple>("cushion", WrapperAt + new Vector3(1f, 0f, -0.2f), new Vector2(0.5f, 0.5f), parent: t, bind: false));
        Assert.Equal(["seat", "cushion"], wrapper.entities.Select(e => e.Name).ToArray());
        Assert.All(wrapper.entities, e => Assert.Null(e.BoundSystem));
        // Kept from before the switch, so that the same key can be shown to leave the touch map in
        // play mode and to lead to the same wrapper again afterwards.
        int key = wrapper.TouchCollider!.InstanceId;

        room.System.ToggleSystemHandler();
        // The switch needs frames to run through, so the state is checked after 40 of them and not
        // straight after the toggle.
        room.Step(40);
        Assert.True(room.System.IsPlayMode);
        Assert.True(wrapper.isPlayMode);
        Assert.True(wrapper.isStatic);
        Assert.False(room.System.TouchColliderMap.ContainsKey(key));
        Assert.All(wrapper.entities, e => Assert.Same(room.System, e.BoundSystem));

        room.System.ToggleSystemHandler();
        room.Step(40);
        Assert.True(room.System.IsCreateMode);
        Assert.False(wrapper.isPlayMode);
        Assert.False(wrapper.isStatic);
        Assert.Same(wrapper, room.System.TouchColliderMap[key]);
    }

    public static TheoryData<string, bool> Pieces => new()
    {
        // the kind of wrapped piece -> still bound (with what is inside it) after a release in create mode
        { "lamp", false },
        { "surface", true },
        { "shelf", true },
        { "basket", true },
        { "tap", true },
        { "door", true },
        { "table", true },
        { "chair", true },
        { "bed", true },
    };

    /// <summary>
    /// Builds one piece of the given kind with a surface inside it, binds the piece, and releases
    /// the wrapper. The inner surface must share the fate of the piece that holds it, whichever way
    /// the row goes.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pieces))]
    public void ReleasingAWrapperInCreateMode_KeepsThePiecesThatCarryThingsBound_AndUnbindsTheRest(string kind, bool kept)
    {
        using var room = new RoomFixture(mode: "createMode");
        IEntity? piece = null;
        IEntity? inner = null;
        var wrapper = Wrapper(room, null, t =>
        {
            var at = WrapperAt + new Vector3(0f, 0f, -0.1f);
            var size = new Vector2(1f, 1f);
            piece = kind switch
            {
                "surface" => room.Spawn<IEGroundSurface>(kind, at, size, parent: t, bind: false),
                "shelf" => room.Spawn<IEShelf>(kind, at, size, parent: t, bind: false),
                "basket" => room.Spawn<IOBasket>(kind, at, size, parent: t, bind: false),
                "tap" => room.Spawn<IOSimpleTap>(kind, at, size, parent: t, bind: false),
                "door" => room.Spawn<IODoor>(kind, at, size, parent: t, bind: false),
                "table" => room.Spawn<IETable>(kind, at, size, w => (w.width, w.height) = (1f, 1f), parent: t, bind: false),
                "chair" => room.Spawn<IOChair>(kind, at, size, parent: t, bind: false),
                "bed" => room.Spawn<IEBed>(kind, at, size, parent: t, bind: false),
                _ => room.Spawn<IOSimple>(kind, at, size, parent: t, bind: false),
            };
            // Parented to the piece and not to the wrapper, so its binding shows whether the
            // release reaches one level further down.
            inner = room.Spawn<IEGroundSurface>("inner", at + new Vector3(0f, 0.3f, -0.1f), new Vector2(0.5f, 0.1f), parent: piece.Transform, bind: false);
            return piece;
        });
        // Bound by hand because a wrapper bound in create mode leaves its pieces unbound. Without
        // this the lamp row would pass with nothing to unbind.
        piece!.SetISystem(room.System);

        wrapper.OnReleased();

        Assert.Equal(kept ? room.System : null, piece.BoundSystem);
        Assert.Equal(kept ? room.System : null, inner!.BoundSystem);
        // The system's own lookup has to agree with the piece: a kept piece can be found by its
        // instance id, and an unbound one is gone from it.
        Assert.Equal(kept, room.System.GetIEntityByInstanceId(piece.GetInstanceID()) != null);
    }

    /// <summary>
    /// The first wrapper has neither pieces nor a template identity and saves as null. The second
    /// has both, and writes an entry for each piece in child order. The chair saves nothing but
    /// still takes index 0 as a JSON null, which keeps the seat at index 1, where loading by index
    /// will look for it.
    /// </summary>
    [Fact]
    public void AWrapper_SavesOneEntryPerPiece_WithNullForPiecesThatSaveNothing()
    {
        using var room = new RoomFixture();
        var scene = Wrapper(room);
        Assert.Null(scene.ToJSON(null));

        var wrapper = Wrapper(room, w => w.StampTemplateIdentity("c1000000000000000000000000000001", "templates/sofa"),
            t => room.Spawn<IOChair>("chair", WrapperAt + new Vector3(-0.5f, 0f, -0.2f), new Vector2(1f, 1f), parent: t, bind: false),
            t => room.Spawn<IEGroundSurface>("seat", WrapperAt + new Vector3(0.8f, 0.5f, -0.1f), new Vector2(1f, 0.2f), parent: t, bind: false));

        var saved = wrapper.ToJSON(null)!;

        // Compared as an ordered array, so the order in which the keys are written is checked as
        // well as their names.
        Assert.Equal(["name", "guid", "path", "pos", "rot", "children"], saved.Keys.ToArray());
        Assert.Equal(2, saved["children"].Count);
        Assert.True(saved["children"][0].IsNull);
        Assert.Equal("seat", saved["children"][1]["name"].Value);
    }

    /// <summary>
    /// Three pieces meet two entries: null for the first, a record for the second, nothing for the
    /// third. One read is logged, "second:b", and the later record without children adds none.
    /// Binding follows the entries differently: a null entry still leaves its piece bound, while
    /// the piece beyond the end of the array stays unbound.
    /// </summary>
    [Fact]
    public void AWrapper_GivesEachEntryToThePieceAtItsIndex_LeavingPiecesWithNullOrNoEntryAsBuilt()
    {
        using var room = new RoomFixture();
        var pieces = new List<RecordingPiece>();
        var wrapper = Wrapper(room, null,
            t => Piece(room, t, "first", pieces),
            t => Piece(room, t, "second", pieces),
            t => Piece(room, t, "third", pieces));

        wrapper.FromJSON(new JSONObject
        {
            ["name"] = "sofa",
            ["children"] = new JSONArray { new JSONNull(), new JSONObject { ["mark"] = "b" } },
        });
        wrapper.FromJSON(new JSONObject { ["name"] = "sofa" });

        Assert.Equal(["second:b"], pieces.SelectMany(p => p.read).ToArray());
        Assert.All(pieces.Take(2), p => Assert.Same(room.System, p.BoundSystem));
        Assert.Null(pieces[2].BoundSystem);
    }

    [Fact]
    public void AnAdvancedObject_AlwaysSavesItsChildren_AndGivesEachAnEntry_EmptyWhenMissingOrNull()
    {
        using var room = new RoomFixture();
        var pieces = new List<RecordingPiece>();
        var cart = room.Spawn<IOSimpleAdvanced>("cart", new Vector3(-14f, -9.4f, 0f), new Vector2(2f, 0.6f), c =>
        {
            // Children go into iEntityChildren during setup, while the cart is still being
            // spawned, and the check after Spawn shows that the cart's binding has reached them.
            c.iEntityChildren.Add(Piece(room, c.Transform, "first", pieces));
            c.iEntityChildren.Add(Piece(room, c.Transform, "second", pieces, saves: false));
            c.iEntityChildren.Add(Piece(room, c.Transform, "third", pieces));
        });
        Assert.All(pieces, p => Assert.Same(room.System, p.BoundSystem));
        Assert.False(cart.onReleaseFilter.IsMatch(ID.CHARACTER_HAND));
        Assert.False(cart.onReleaseFilter.IsMatch(ID.BASKET));
        Assert.False(cart.onReleaseFilter.IsMatch(ID.CHAIR));
        Assert.True(cart.onReleaseFilter.IsMatch(ID.GROUND));

        var saved = cart.ToJSON(null)!;
        Assert.Equal(["children"], saved.Keys.ToArray());
        Assert.Equal("first", saved["children"][0]["mark"].Value);
        Assert.True(saved["children"][1].IsNull);
        Assert.Equal("third", saved["children"][2]["mark"].Value);

        cart.FromJSON(new JSONObject { ["children"] = new JSONArray { new JSONObject { ["mark"] = "a" }, new JSONNull() } });
        cart.FromJSON(new JSONObject());
        Assert.Equal(["first:", "first:a", "second:", "second:", "third:", "third:"], pieces.SelectMany(p => p.read).Order(StringComparer.Ordinal).ToArray());
    }

    /// <summary>
    /// Places pieces 0.5 apart by the number already in the list, so boxes 0.4 wide leave a gap of
    /// 0.1 between neighbours. The list is extended after the spawn, which puts the first piece at
    /// the parent's own x.
    /// </summary>
    private static RecordingPiece Piece(RoomFixture room, Transform parent, string name, List<RecordingPiece> all, bool saves = true)
    {
        var piece = room.Spawn<RecordingPiece>(name, parent.Position + new Vector3(all.Count * 0.5f, 0f, -0.1f), new Vector2(0.4f, 0.4f),
            p => p.saves = saves, parent, bind: false);
        all.Add(piece);
        return piece;
    }

    /// <summary>
    /// The x limit is the scroller's edge less half the mount's width: 18 − 0.8 = 17.2. NaN marks
    /// the row whose y depends on the banner height and is worked out in the test.
    /// </summary>
    public static TheoryData<float, float, float, float> CeilingPositions => new()
    {
        // wanted x, y -> x, y (the mount is 1.6 wide and hangs 2.4 from its position; the scroller spans x ±18)
        { 0f, -20f, 0f, -15f },
        { -30f, -5f, -17.2f, -5f },
        { 30f, -5f, 17.2f, -5f },
        { 3f, 5f, 3f, float.NaN },
        { 3f, -1f, 3f, -1f },
    };

    [Theory]
    [MemberData(nameof(CeilingPositions))]
    public void ACeilingMountOutOfThePalette_StaysBetweenTheScrollersEdges_AboveYMinus15_AtZMinus22(float x, float y, float endX, float endY)
    {
        using var room = new RoomFixture(mode: "createMode");
        var lamp = CeilingLamp(room);
        Assert.False(lamp.onReleaseFilter.IsMatch(ID.WALL));

        // Assigning Position is what applies the limits; z is forced to −22 whatever was asked
        // for, here 3.
        lamp.Position = new Vector3(x, y, 3f);

        var scroller = room.System.ScrollingListner!;
        float banner = AdsHandler.Instance.GetBannerHeightInUnits(AdPlacements.LevelSelection);
        Assert.Equal(lamp.PositionAfterSettingTop(scroller.Top - banner).Y, lamp.yMax, 4);
        // The upper limit lies 1.6 above yMax, and yMax is the y at which the mount's top would
        // touch the lower edge of the banner.
        if (float.IsNaN(endY)) endY = lamp.yMax + 1.6f;
        Assert.Equal(endX, lamp.Position.X, 4);
        Assert.Equal(endY, lamp.Position.Y, 4);
        Assert.Equal(-22f, lamp.Position.Z);

        // Still inside a palette, it goes where it is put.
        lamp.IsRemovedFromPalette = false;
        lamp.Position = new Vector3(x, y, 3f);
        Assert.Equal(new Vector3(x, y, 3f), lamp.Position);
    }

    /// <summary>
    /// The box is 2.4 high, so its top is y + offset + 1.2. With offset −1.2 the top equals y; with
    /// y 2 and offset −3 it is 0.2, which puts y 1.8 above the top, more than the 1.6 logged as
    /// VerticalRange.
    /// </summary>
    public static TheoryData<float, float, string, bool> CeilingReleases => new()
    {
        // the mount's y and its box's offset below it, what it is offered to -> taken by the interactor's answer
        // hanging with its top at its position, it is never high enough: it snaps under the scroller's top
        { -3f, -1.2f, "ground", false },
        { 0.5f, -1.2f, "ground", false },
        // its box far below its position (top 1.8 below it) and let go high: the interactor decides
        { 2f, -3f, "ground", true },
        { 2f, -3f, "trash", true },
        { -3f, -1.2f, "trash", false },
    };

    /// <summary>
    /// OnHandleInteractor returns true when the mount settles the matter itself and false in the
    /// rows where the probe was asked. Being offered to the trash destroys the mount in both cases.
    /// </summary>
    [Theory]
    [MemberData(nameof(CeilingReleases))]
    public void ACeilingMountOffered_SnapsUnderTheScrollersTop_UnlessLetGoHighEnough_AndTheTrashDestroysIt(float y, float offsetY, string to, bool interactorDecides)
    {
        using var room = new RoomFixture(mode: "createMode");
        var lamp = CeilingLamp(room, offsetY);
        lamp.LocalPosition = new Vector3(2f, y, -22f);
        var log = new List<string>();
        var taker = room.Spawn<ProbeEntity>(to, new Vector3(-14f, -3f, 5f), Vector2.One, p =>
        {
            p.kind = to == "trash" ? ID.TRASH : ID.GROUND;
            p.log = log;
        });
        // Read before the offer, since the offer may move the mount or destroy it, and the logged
        // message carries the value from before.
        float top = lamp.Top;

        bool taken = lamp.OnHandleInteractor(taker);
        room.Step();

        Assert.True(room.Host.Log.Contains($"Top : {top}  VerticalRange : 1.6  LocPsotion.y : {y}"));
        Assert.Equal(interactorDecides ? [to + " take"] : [], log);
        Assert.Equal(!interactorDecides, taken);
        if (!interactorDecides && to != "trash") Assert.Equal(room.System.ScrollingListner!.Top - 1.6f, lamp.LocalPosition.Y, 4);
        // The variable still holds a reference, so this comparison relies on the engine treating a
        // destroyed object as equal to null.
        Assert.Equal(to == "trash", lamp == null);
    }

    /// <summary>
    /// Moves the box before binding, so SetISystem already sees its final offset. The default −1.2
    /// is half the height of 2.4 and makes the mount hang with its top exactly at its position.
    /// </summary>
    private static IOCeilingMountWrapper CeilingLamp(RoomFixture room, float offsetY = -1.2f)
    {
        var lamp = room.Spawn<IOCeilingMountWrapper>("lamp", new Vector3(2f, -1f, -22f), new Vector2(1.6f, 2.4f), bind: false);
        lamp.MainCollider!.Offset = new Vector2(0f, offsetY);
        lamp.SetISystem(room.System);
        return lamp;
    }

    /// <summary>
    /// The palette must be set on the creator before the touch, because the wrapper has its left
    /// edge by the time the pointer is down. The first move brings the wrapper's right edge to −12,
    /// still 3 units from the palette at −9, so the palette stays. The second brings it to −9 and
    /// the palette hides. Release restores it at once, with no frame in between.
    /// </summary>
    [Fact]
    public void ADraggedWrapperNearTheCreatorPalette_PutsItAway_AndItsReleaseBringsItBack()
    {
        using var room = new RoomFixture(mode: "createMode");
        LookLeft(room);
        var palette = room.Spawn<SceneCreatorPalette>("palette", new Vector3(-8f, -5f, -10f), new Vector2(2f, 10f));
        palette.IsShowing = Palette.State.Visible;
        palette.PreviousToggleState = Palette.State.Visible;
        room.System.creator.palette = palette;
        var wrapper = Wrapper(room);

        var touch = RoomFixture.Xy(WrapperAt);
        room.Down(touch);
        Assert.Equal(palette.Left, wrapper.CreatorPaletteLeft);
        room.Move(touch + new Vector2(0.5f, 0f));
        room.Step(5);
        Assert.Equal(Palette.State.Visible, palette.IsShowing);
        // Its right edge (x −12.5 at rest) comes within a unit of the palette's left edge (−9).
        room.Move(touch + new Vector2(3.5f, 0f));
        room.Step(60);
        Assert.Equal(Palette.State.Hidden, palette.IsShowing);

        room.Up(touch + new Vector2(3.5f, 0f));
        Assert.Equal(Palette.State.Visible, palette.IsShowing);
    }

    /// <summary>Scrolls the camera to the room's left end, where the wrappers stand.</summary>
    private static void LookLeft(RoomFixture room)
    {
        // The camera takes several frames to travel, so the wait accepts any x below −9 and does
        // not insist on the −20 asked for.
        room.System.ScrollingListner!.ChangeCameraPosition(-20f);
        Assert.True(room.StepUntil(() => room.Camera.Transform.Position.X < -9f));
    }

    /// <summary>A piece that notes every record it reads ("name:mark") and saves its name as "mark" when it saves.</summary>
    private sealed class RecordingPiece : IEntity
    {
        public bool saves = true;
        public readonly List<string> read = new();

        public override void Init() => id = ID.GROUNDSURFACE;

        public override JSONNode? ToJSON(JSONNode? node) => saves ? new JSONObject { ["mark"] = Name } : null;

        public override void FromJSON(JSONNode? node) => read.Add(Name + ":" + (node?["mark"].Value ?? "<none>"));
    }
}
