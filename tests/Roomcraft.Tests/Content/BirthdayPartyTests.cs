/*
 * Plays through the party house with its real packs, from what stands in it to what is remembered
 * after a restart. Some tests open the room directly as a visit and inspect or step it; others
 * boot to the home screen and work through taps, doors and the Escape key, as a player would. Both
 * ways share helpers that place, find and drop objects, and the longer runs end by requiring a log
 * without warnings. World points are turned into screen points through the room's camera before a
 * tap, so the target has to be scrolled into view first. The last part makes one change per case
 * and checks it in later visits.
 */
using System.Numerics;
using Roomcraft.Boot;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Core.Systems;
using Roomcraft.Engine;
using Roomcraft.Engine.UI;
using Roomcraft.Objects.Props;
using Roomcraft.Objects.Taps;
using Roomcraft.Objects.Toys;
using Roomcraft.Tests.Support;
using Roomcraft.UI.Screens;
using GloomeryRadio = Roomcraft.Objects.Props.Gloomery.IORadio;

namespace Roomcraft.Tests.Content;

/// <summary>
/// The BirthdayParty of Marigolds with the real packs on the headless engine: a party house of two floors (x −18 … 18;
/// the ground floor y −20 … −10 with its floor line at −17.8, the upper floor y −10 … 0 with its floor line at −7.8),
/// its floor buttons and doors, its props and their sounds, the home screen's button, and what stays as it was left.
/// </summary>
public sealed class BirthdayPartyTests
{
    /// <summary>
    /// The same name serves as the room, its home screen button and its music clip.
    /// </summary>
    private const string Scene = "BirthdayParty";
    /// <summary>
    /// The two floor lines are ten units apart, the same distance as the camera tracks; y = -10 is
    /// the border that tells the floors apart throughout the tests.
    /// </summary>
    private const float GroundLine = -17.8f;
    private const float UpperLine = -7.8f;

    private static RoomVisit Visit() => ReadyMadeRooms.Visit(Scene);

    private static List<IObject> Items(RoomVisit visit) => ReadyMadeRooms.Placed(visit);

    [Fact]
    public void TheHouse_HasTwoFloors_WithItsDoors_ItsButtons_ItsPropsAndItsMusic()
    {
        using var visit = Visit();
        var system = visit.System;

        // Extents are half sizes: 18 and 10 around (0, -10) give x from -18 to 18 and y from -20
        // to 0.
        var area = system.GetComponent<BoxCollider2D>()!.Bounds;
        Assert.Equal(new Vector3(18f, 10f, 0f), area.Extents);
        Assert.Equal(new Vector3(0f, -10f, 0f), area.Center);
        Assert.Equal([0f, 10f], system.multilevelCameraTracks);
        Assert.Equal(GroundLine, system.mainGround!.Top, 3);
        Assert.Equal(-20f, system.mainGround.bottomLimit, 3);
        // The main ground is an IEGround too and would be matched as well, so it is left out
        // before a single upper floor is demanded.
        var upper = system.RegisteredEntities.OfType<IEGround>().Single(g => g is not IEMainGround);
        Assert.Equal(UpperLine, upper.Top, 3);
        var music = system.GetComponent<AudioSource>()!;
        Assert.Equal(Scene, music.Clip!.Name);

        var buttons = system.RegisteredObjects.OfType<IOFloorButton>().OrderBy(b => b.floorIndex).ToList();
        // A button's index names the floor it leads to, not the one it hangs on: button 1 is found
        // downstairs and button 0 upstairs.
        Assert.Equal([0, 1], buttons.Select(b => b.floorIndex));
        Assert.True(buttons[1].Transform.Position.Y < -10f, "the way up is on the ground floor");
        Assert.True(buttons[0].Transform.Position.Y > -10f, "the way down is on the upper floor");
        Assert.All(buttons, b => Assert.Equal(Layer.Touchable, b.TouchCollider!.SceneObject.LayerName));

        // Keying by scene name also guards against two doors to the same place, since a repeated
        // key throws.
        var portals = system.RegisteredObjects.OfType<Portal>().ToDictionary(p => p.sceneName);
        Assert.Equal(["Garden", "Hall_Mrg"], portals.Keys.Order(StringComparer.Ordinal));
        Assert.Equal((TownType.PremadeTown + "Garden", IslandNames.Garden), (portals["Garden"].sceneID, portals["Garden"].islanName));
        Assert.Equal((TownType.PremadeTown + "Hall_Mrg", IslandNames.Hall_Mrg), (portals["Hall_Mrg"].sceneID, portals["Hall_Mrg"].islanName));
        Assert.True(portals["Garden"].Transform.Position.Y < -10f && portals["Hall_Mrg"].Transform.Position.Y > -10f);

        var items = Items(visit);
        var radio = Assert.Single(items.OfType<Roomcraft.Objects.Props.IORadio>());
        Assert.Equal(3, radio.audioClips.Count);
        // The room's own music closes the radio's list of stations, so it can be tuned back to.
        Assert.Same(music.Clip, radio.audioClips[^1]);
        Assert.Equal(2, radio.animations.Count);
        var pocket = Assert.Single(items.OfType<GloomeryRadio>());
        // The empty third name is the silent turn between the last tune and the first.
        Assert.Equal(["sfx_radio tune a", "sfx_radio tune b", ""], pocket.soundNames);
        var statue = Assert.Single(items.OfType<IOSculpture>());
        // The statue starts at its last sprite.
        Assert.Equal(statue.spritesToChange.Count - 1, statue.currentIndex);
        var wand = Assert.Single(items.OfType<IOHoverDrag>());
        var cake = Assert.Single(system.RegisteredObjects.OfType<IOHoverModify>());
        // Wand and cake are tied through this id alone in the check: if one is changed without the
        // other, the pair no longer matches.
        Assert.Equal(wand.interactorID, cake.id);
        Assert.Single(system.RegisteredObjects.OfType<IOTargetPractice>());
        Assert.Single(system.RegisteredObjects.OfType<PlayTweenOnTap>());
        Assert.Single(system.RegisteredObjects.OfType<IOObstructTapInput>());
        var lights = visit.Find<IOSimpleTap>("PartyLights");
        Assert.Contains(lights, system.gameplay.sceneItems);
        // The callback is stored as text, so nothing but this comparison would show that the
        // method had been renamed.
        Assert.Equal(nameof(IObject.PlayPickSound), lights.GetComponentInChildren<NotifyOnTap>(true)!.Callback_Function);
        Assert.Equal(4, items.OfType<IOBalloon>().Count());
        Assert.DoesNotContain(visit.Host.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void EveryProp_LiesStillOnItsFloor_WithinTheRoom()
    {
        using var visit = Visit();
        // Ninety steps let things fall and settle; the sixty that follow show whether anything
        // still creeps.
        visit.Step(90);
        var items = Items(visit);
        var settled = items.ToDictionary(t => t, t => t.Transform.Position);
        visit.Step(60);

        foreach (var item in items)
        {
            Assert.True(Vector3.Distance(settled[item], item.Transform.Position) < 1e-3f, $"{item.Name} still moves");
            Assert.InRange(item.Left, -18f, 18f);
            // Balloons have to lie still and keep within the left and right bounds tested on their
            // left edge, but they are not held to a floor line.
            if (item is IOBalloon) continue;
            float line = item.Transform.Position.Y < -10f ? GroundLine : UpperLine;
            Assert.True(item.Bottom >= line - 2.2f - 1e-3f && item.Bottom <= line + 0.2f, $"{item.Name} stands at {item.Bottom}, not on its floor");
        }
    }

    /// <summary>
    /// Each point lies 0.1 inside a side wall and 0.1 above a floor line. A radio centred there
    /// would reach past the wall, so it has to be moved inwards as it lands.
    /// </summary>
    [Theory]
    [InlineData(-17.9f, -7.7f)]
    [InlineData(17.9f, -7.7f)]
    [InlineData(17.9f, -17.7f)]
    public void AThingLetGoAtAnEndOfEitherFloor_LandsWithinTheRoom(float x, float y)
    {
        using var visit = Visit();
        var radio = visit.The("party-radio");
        Drop(visit, radio, new Vector3(x, y, 0f));
        Assert.InRange(radio.Left, -18f - 1e-3f, 18f + 1e-3f);
        Assert.InRange(radio.Right, -18f - 1e-3f, 18f + 1e-3f);
        // The floor is chosen by the height of the drop: -7.7 belongs to the upper line, -17.7 to
        // the ground line.
        Assert.Equal(y < -10f ? GroundLine : UpperLine, radio.Bottom, 1);
    }

    [Fact]
    public void EverySoundOfTheHouse_HasAClipOfItsOwnInTheSoundTable()
    {
        using var visit = Visit();
        var packs = visit.Packs;
        var (table, keys, _, roots) = ReadyMadeRooms.Templates(visit, "party");
        // Inactive children are searched too, so a sound on a part that starts hidden is checked
        // as well.
        var objects = roots.SelectMany(r => r.GetComponentsInChildren<IObject>(true)).ToList();

        // An empty name means that the object makes no sound and is skipped; any other has to be a
        // key of the sound table.
        Assert.All(objects.Select(o => o.pickSound).Where(s => s.Length > 0), s => Assert.Contains(s, keys));
        Assert.All(objects.Select(o => o.dropSound).Where(s => s.Length > 0), s => Assert.Contains(s, keys));
        var names = roots.SelectMany(r => r.GetComponentsInChildren<GloomeryRadio>(true)).SelectMany(r => r.soundNames).Where(s => s.Length > 0).ToList();
        // A check over an empty list would pass without testing anything, so the list has to hold
        // something first.
        Assert.NotEmpty(names);
        // A name in the table is not enough here: its path has to load as a clip from the packs.
        Assert.All(names, n => Assert.NotNull(packs.Load<AudioClip>(table.GetSoundPath(n))));
        var stations = roots.SelectMany(r => r.GetComponentsInChildren<Roomcraft.Objects.Props.IORadio>(true)).SelectMany(r => r.audioClips).ToList();
        // The templates bring two different stations; the third one found in the room is the
        // room's own music.
        Assert.Equal(2, stations.Distinct().Count());
        Assert.All(stations, clip => Assert.True(clip!.Length > 4f));
    }

    [Fact]
    public void TheFloorButtons_TakeTheCameraUpAndDown_AndLockItOnTheFloor()
    {
        using var visit = Visit();
        var system = visit.System;
        var scroller = system.ScrollingListner!;
        IOFloorButton Button(int floor) => system.RegisteredObjects.OfType<IOFloorButton>().Single(b => b.floorIndex == floor);

        // Scrolls to the button so that it is on screen, lets the camera settle, then taps it
        // through screen coordinates. Shortly after the tap the vertical lock has to be off, or
        // the camera could not travel; the last wait covers the whole ride.
        void TapButton(int floor)
        {
            var b = Button(floor);
            scroller.ChangeCameraPosition(b.Transform.Position.X);
            visit.Step(5);
            var p = b.Transform.Position;
            visit.Host.Tap(visit.Screen(new Vector2(p.X, p.Y)));
            visit.Step(2);
            Assert.False(scroller.lockY);
            // The waiting time is given in seconds, so it is divided by the frame time, and two
            // spare steps make up for the rounding down.
            visit.Step((int)(IOFloorButton.WaitSeconds / RoomFixture.Dt) + 2);
        }

        Assert.Equal(0f, visit.Camera.Transform.LocalPosition.Y, 3);
        TapButton(1);
        Assert.True(scroller.lockY);
        Assert.Equal(10f, visit.Camera.Transform.LocalPosition.Y, 1);
        Assert.Equal(1, scroller.MultiTrackIndex);
        // Further steps show that the lock holds the camera upstairs and that it does not drift
        // back.
        visit.Step(30);
        Assert.Equal(10f, visit.Camera.Transform.LocalPosition.Y, 1);

        TapButton(0);
        Assert.True(scroller.lockY);
        Assert.Equal(0f, visit.Camera.Transform.LocalPosition.Y, 1);
    }

    [Fact]
    public void FromTheHomeScreen_TheHouseOpens_ItsButtonTakesThePhotoCameraUpstairs_AndItsDoorLeadsToTheHall()
    {
        using var host = ReadyMadeRooms.BootToHomeScreen();
        bool Arrived(string name) => ReadyMadeRooms.Arrived(host, name);
        var menu = SceneObject.FindObjectOfType<HomeScreenMenu>()!;
        var button = menu.buttons.Single(b => b.Name == Scene);
        ReadyMadeRooms.TapOnScreen(host, button.GetComponent<RectTransform>()!);
        // Loading runs over many frames, so the host is stepped until the room has arrived;
        // reaching the limit of 1200 steps fails the test.
        Assert.True(host.StepUntil(() => Arrived(Scene), 1200));
        // The records are compared as text, so every field and its order have to agree with what
        // the home screen builds for this room.
        Assert.Equal(HomeScreenMenu.RoomRecord(Scene, null, TownNames.Marigolds).ToString(), SceneBuilder.Instance!.currentConfigData!.ToString());
        var system = SceneBuilder.Instance.sceneDelegate.iSystem!;
        // The room arrives before it is playable, and the button is tapped after play mode has
        // begun.
        Assert.True(host.StepUntil(() => system.IsPlayMode));
        var camera = system.Camera!;
        Vector2 Screen(Vector3 world)
        {
            var s = camera.WorldToScreenPoint(world);
            return new Vector2(s.X, s.Y);
        }

        // Upstairs: half a second after the tap the photo camera stands at the room camera's height.
        var up = system.RegisteredObjects.OfType<IOFloorButton>().Single(b => b.floorIndex == 1);
        system.ScrollingListner!.ChangeCameraPosition(up.Transform.Position.X);
        host.Step(5);
        host.Tap(Screen(up.Transform.Position));
        // Seconds become frames of the headless host, with three to spare so that the photo camera
        // has been moved by the time it is read.
        host.Step((int)(IOFloorButton.WaitSeconds / HeadlessHost.DefaultFrameTime) + 3);
        var photo = GameManager.Existing!.ScreenShotCamera!;
        Assert.Equal(camera.Transform.Position.Y, photo.Position.Y, 2);
        // The upper floor runs from y = -10 to 0, so its middle is -5.
        Assert.Equal(-5f, photo.Position.Y, 1);

        // Through the pink door to the hall, with the door's own record.
        var door = system.RegisteredObjects.OfType<Portal>().Single(p => p.sceneName == "Hall_Mrg");
        system.ScrollingListner.ChangeCameraPosition(door.Transform.Position.X);
        host.Step(5);
        host.Tap(Screen(door.Transform.Position + new Vector3(0f, 1.4f, 0f)));
        Assert.True(host.StepUntil(() => Arrived("Hall_Mrg"), 1200));
        // The hall has to be opened with the record the door itself makes, not with one put
        // together elsewhere.
        Assert.Equal(door.SceneRecord().ToString(), SceneBuilder.Instance!.currentConfigData!.ToString());
        Assert.Equal(TownType.PremadeTown + "Hall_Mrg", SceneBuilder.Instance.sceneDelegate.iSystem!.sceneId);
        Assert.DoesNotContain(host.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void ThePocketRadio_PlaysItsTunesInTurn_ThenFallsSilent_AndStartsAgainAfterTheRoomIsEnteredAgain()
    {
        using var host = ReadyMadeRooms.BootToHomeScreen();
        bool Arrived(string name) => ReadyMadeRooms.Arrived(host, name);
        ReadyMadeRooms.Open(host, Scene);
        // The radio is looked up afresh at each call, because entering the room again brings a new
        // object.
        GloomeryRadio Radio() => SceneBuilder.Instance!.sceneDelegate.iSystem!.SceneObject.GetComponentsInChildren<GloomeryRadio>().Single();
        var radio = Radio();
        Assert.False(radio.onReleaseFilter.IsMatch(ID.CHARACTER_HAND));
        var sounds = GameManager.instance!.soundManager!;

        var heard = new List<(string?, bool, string)>();
        // Four taps are one more than the three names, so the last shows the round starting over:
        // first tune, second tune, silence, first tune.
        for (int i = 0; i < 4; i++)
        {
            radio.OnTap(Vector2.Zero, 0);
            // Two steps let the player and the animator take up the new state before both are
            // read.
            host.Step(2);
            bool dancing = radio.animator!.GetCurrentAnimatorStateInfo(0).IsName("anim1");
            heard.Add((radio.audioSource!.Clip?.Name, radio.audioSource.IsPlaying, dancing ? "anim1" : "anim0"));
        }
        Assert.Equal(sounds.GetAudioClip("sfx_radio tune a")!.Name, heard[0].Item1);
        // On the silent turn the clip itself is taken away, not just stopped, and the radio goes
        // back to its resting animation.
        Assert.Equal([(heard[0].Item1, true, "anim1"), (sounds.GetAudioClip("sfx_radio tune b")!.Name, true, "anim1"), (null, false, "anim0"), (heard[0].Item1, true, "anim1")], heard);
        Assert.True(radio.particleEffect!.IsPlaying);

        // Carried and let go, its player stays in front.
        radio.OnPointerDown(Vector2.Zero, 0);
        host.Step(2);
        radio.OnPointerUp(Vector2.Zero, 0);
        host.Step(30);
        Assert.Equal(GloomeryRadio.AudioZ, radio.audioSource!.Transform.Position.Z, 3);

        host.KeyPress(Key.Escape);
        Assert.True(host.StepUntil(() => Arrived("HomeScreen"), 1200));
        ReadyMadeRooms.Open(host, Scene);
        var again = Radio();
        // The radio's turn is not kept between visits: -1 stands before the first tune, so the
        // next tap plays that one again.
        Assert.Equal(-1, again.currentState);
        again.OnTap(Vector2.Zero, 0);
        Assert.Equal(heard[0].Item1, again.audioSource!.Clip?.Name);
        Assert.DoesNotContain(host.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void TheToyHammer_CarvesTheStatueForward_AndTheToyBow_HitsTheTarget()
    {
        using var host = ReadyMadeRooms.BootToHomeScreen();
        ReadyMadeRooms.Open(host, Scene);
        var system = SceneBuilder.Instance!.sceneDelegate.iSystem!;
        Assert.True(host.StepUntil(() => system.IsPlayMode));
        var scroller = system.ScrollingListner!;
        // The statue and the target are reached upstairs, so the camera is set to the upper track
        // directly, without the button, and then moved along to x = -8.
        scroller.SetMultilevelIndex(1, true);
        scroller.ChangeCameraPosition(-8f);
        host.Step(5);
        var camera = system.Camera!;
        Vector2 Screen(Vector2 world)
        {
            var p = camera.WorldToScreenPoint(new Vector3(world, 0f));
            return new Vector2(p.X, p.Y);
        }
        IObject Item(string name) => system.SceneObject.GetComponentsInChildren<IObject>().Single(o => o.Name == name);

        // Holds the tool over the thing (its middle a little below the thing's middle: a held tool rides above the finger).
        void HoldOver(IObject tool, IEntity thing, Func<bool> done)
        {
            // The grip is the tool's middle, halfway between its top and bottom edges, so that the
            // press surely lands on it.
            var from = new Vector2(tool.Transform.Position.X, (tool.Top + tool.Bottom) / 2f);
            var to = new Vector2(thing.Transform.Position.X, thing.Bottom + 0.1f);
            host.PointerDown(0, Screen(from));
            // The finger travels in ten equal moves, the last one ending exactly on the goal, and
            // stays down afterwards: the tools work while they are held over the thing.
            for (int i = 1; i <= 10; i++) host.PointerMove(0, Screen(Vector2.Lerp(from, to, i / 10f)));
            Assert.True(host.StepUntil(done, 400), $"{tool.Name} over {thing.Name} did nothing");
            host.PointerUp(0, Screen(to));
            // After the release the tool gets sixty steps to come to rest before the next one is
            // used.
            host.Step(60);
        }

        var statue = (IOSculpture)Item("sculpture");
        // Two taps take the statue from its last sprite to 1, which leaves the hammer a stage to
        // carve forward to.
        statue.OnTap(Vector2.Zero, 0);
        statue.OnTap(Vector2.Zero, 0);
        Assert.Equal(1, statue.currentIndex);
        HoldOver(Item("toy-hammer"), statue, () => statue.currentIndex == 2);

        var target = system.RegisteredObjects.OfType<IOTargetPractice>().Single();
        // The effect playing is the sign of a hit, and it is waited for because the bow needs time
        // over the target.
        HoldOver(Item("toy-bow"), target, () => target.hitVfx!.IsPlaying);
        Assert.True(target.animator!.GetCurrentAnimatorStateInfo(0).IsName("anim1"));
        Assert.DoesNotContain(host.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    // ---- what comes back ---------------------------------------------------------------------------------------------

    public static TheoryData<string> Kept => new("the radio's station", "a statue carved back", "the party lights on", "a balloon taken upstairs", "the wand downstairs");

    /// <summary>
    /// Makes the named change in the room and returns the check for a later visit. The check has to
    /// look its object up again through the visit it is given, since the first room's objects are
    /// gone by then; plain values such as a position may be carried over. The names have to match
    /// the list above exactly: any other name falls into the last case, the wand, so a new entry
    /// needs a case of its own.
    /// </summary>
    private static Action<RoomVisit> Act(string change, RoomVisit visit)
    {
        switch (change)
        {
            case "the radio's station":
            {
                var radio = (Roomcraft.Objects.Props.IORadio)visit.The("party-radio");
                radio.OnTap(Vector2.Zero, 0);
                return v =>
                {
                    var back = (Roomcraft.Objects.Props.IORadio)v.The("party-radio");
                    // One tap moves the radio to station 1, and it has to come back at that index,
                    // with the room's music still closing its list.
                    Assert.Equal(1, back.clipIndex);
                    Assert.Same(back.audioClips[^1], v.System.GetComponent<AudioSource>()!.Clip);
                };
            }
            case "a statue carved back":
            {
                var statue = (IOSculpture)visit.The("sculpture");
                statue.OnTap(Vector2.Zero, 0);
                statue.OnTap(Vector2.Zero, 0);
                return v => Assert.Equal(1, ((IOSculpture)v.The("sculpture")).currentIndex);
            }
            case "the party lights on":
            {
                visit.Find<IOSimpleTap>("PartyLights").OnTap(Vector2.Zero, 0);
                // The tap is given two steps to take effect before the room is left.
                visit.Step(2);
                return v =>
                {
                    var lights = v.Find<IOSimpleTap>("PartyLights");
                    Assert.Equal(1, lights.currentState);
                    // The saved number is not enough: the lit part of the object has to be
                    // switched on again from it.
                    Assert.True(lights.Transform.Find("LightsOn")!.SceneObject.ActiveSelf);
                };
            }
            case "a balloon taken upstairs":
            {
                var balloon = visit.The("balloon-red");
                Drop(visit, balloon, new Vector3(-2f, -3f, 0f));
                // The place is read after the drop, since an object may settle away from the point
                // where it was let go; the later visit is compared with where it really came to
                // rest.
                var at = balloon.Transform.Position;
                return v => Assert.True(Vector3.Distance(at, v.The("balloon-red").Transform.Position) < 0.01f);
            }
            default:
            {
                var wand = visit.The("magic-wand");
                Drop(visit, wand, new Vector3(12.2f, -16f, 0f));
                // Makes sure that the wand has truly reached the ground floor, whose line is at
                // -17.8; otherwise the later comparison could pass for a wand that never came
                // down.
                Assert.True(wand.Bottom < -17f);
                var at = wand.Transform.Position;
                return v => Assert.True(Vector3.Distance(at, v.The("magic-wand").Transform.Position) < 0.01f);
            }
        }
    }

    private static void Drop(RoomVisit visit, IObject obj, Vector3 at) => ReadyMadeRooms.Drop(visit, obj, at);

    [Theory]
    [MemberData(nameof(Kept))]
    public void WhatIsDoneInTheHouse_IsThereAgain_AfterLeavingAndEntering_AndAfterTheAppStartsAgain(string change)
    {
        // The change and its check are handed over as one method, so the helper can make the
        // change once and run the returned check both after coming back and after a restart.
        ReadyMadeRooms.AssertKeptAfterLeavingAndRestart(Scene, Act, change);
    }
}
