/*
 * Checks one ready-made outdoor room end to end: its contents, where its things come to rest, its
 * sounds, its door, and what survives leaving and restarting. Apart from the home-screen,
 * door-travel and persistence tests, a test opens its own visit and disposes it at the end, so no
 * room state passes between them. Shared assertions live in ReadyMadeRooms, while growing and
 * dropping go through GardenRig. The persistence test works in two halves: Act makes a change in
 * one visit and returns a check, which is then run against a later visit.
 */
using System.Numerics;
using Roomcraft.Boot;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Core.Systems;
using Roomcraft.Engine;
using Roomcraft.Engine.UI;
using Roomcraft.Objects.Farm;
using Roomcraft.Objects.Props;
using Roomcraft.Objects.Taps;
using Roomcraft.Objects.Toys;
using Roomcraft.Tests.Support;
using Roomcraft.UI.Screens;

namespace Roomcraft.Tests.Content;

/// <summary>
/// The Garden of Marigolds with the real packs on the headless engine: an outdoor room as wide as the playground, its
/// soil beds (scene items, so that what grows in them is kept), the harvest field, the tap, pipe and ground sprinkler,
/// the tools, seed packets and seeds of its shipped document, their sounds, the home screen's button, and what stays as
/// it was left.
/// </summary>
public sealed class GardenTests
{
    /// <summary>
    /// Serves as the scene name, as the last part of the music path and as the expected clip name,
    /// so the three must stay spelled alike. The template pack is named separately, in lower case.
    /// </summary>
    private const string Scene = "Garden";

    private static RoomVisit Visit() => ReadyMadeRooms.Visit(Scene);

    [Fact]
    public void TheGarden_IsAWideOutdoorRoom_WithItsBeds_ItsField_ItsWaterworks_ItsToolsAndItsMusic()
    {
        using var visit = Visit();
        var system = visit.System;

        ReadyMadeRooms.AssertWideOutdoorRoom(system, Scene);

        var entities = system.RegisteredEntities;
        // The comparison is by sequence, so the order of the scene items matters as well as their
        // names.
        Assert.Equal(["Beds", "SprinklerBeds"], system.gameplay.sceneItems.Select(i => i.Name));
        Assert.Equal(6, entities.OfType<IEGrowableField>().Count());
        // IsType demands the exact type and fails on null, so a bed patch whose direct parent
        // lacks a plain IOWrapper fails here.
        Assert.All(entities.OfType<IEGrowableField>(), p => Assert.IsType<IOWrapper>(p.Transform.Parent!.GetComponent<IOWrapper>()));
        Assert.Single(entities.OfType<IOHarvestField>());
        var pipe = Assert.Single(entities.OfType<IOPipeLine>());
        var sprinkler = Assert.Single(entities.OfType<GroundSprinkler>());
        Assert.Equal([sprinkler], pipe.waterSprinkler);
        Assert.Same(visit.Find<IOSimpleTap>("Tap"), sprinkler.tap);
        Assert.Equal(3, pipe.pipeSprites.Count);
        // Comparing GetType counts exact instances and leaves out subclasses, whereas OfType on
        // the next line would count subclasses too.
        Assert.Equal(6, entities.Count(e => e.GetType() == typeof(ScaleOnGrow)));
        Assert.Equal(3, entities.OfType<AlphaOnGrow>().Count());

        var objects = ReadyMadeRooms.Placed(visit);
        // Order sorts the names first, so the order in which the packets were placed does not
        // matter; the expected list must stay alphabetical.
        Assert.Equal(["seed-packet-carrot", "seed-packet-strawberry", "seed-packet-tomato"], objects.OfType<IOSeedPacket>().Select(p => p.Name).Order());
        Assert.All(objects.OfType<IOSeedPacket>(), p => Assert.NotNull(p.seed!.GetComponent<IOPlant>()));
        // Pools the root plants lying in the room with the plants that the packets' seeds carry,
        // then expects exactly one root plant in the whole pool.
        Assert.Single(objects.OfType<IORootPlant>().Concat(objects.OfType<IOSeedPacket>().Select(p => p.seed!.GetComponent<IOPlant>()!)).OfType<IORootPlant>());
        Assert.Single(objects.OfType<IOShovel>());
        Assert.Single(objects.OfType<WateringCan>());
        Assert.Single(objects.OfType<IOSprinkler>());
        Assert.Single(objects.OfType<IOWrench>());
        Assert.Equal(2, objects.OfType<IOSeed>().Count());
        Assert.Equal(3, objects.Count(o => o.GetType() == typeof(IOButterfly)));
        Assert.DoesNotContain(visit.Host.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void EveryThingOfTheGarden_LiesStillWithinTheRoom_OnTheLawn_AndTheButterfliesInTheAir()
    {
        using var visit = Visit();
        // The first 90 frames let things fall and settle. The snapshot is taken after them, and
        // the 60 further frames must then move nothing by 0.001 or more.
        visit.Step(90);
        var things = ReadyMadeRooms.Placed(visit);
        // Keyed by the object rather than its name, since names may repeat among the placed
        // things.
        var settled = things.ToDictionary(t => t, t => t.Transform.Position);
        visit.Step(60);

        foreach (var thing in things)
        {
            Assert.True(Vector3.Distance(settled[thing], thing.Transform.Position) < 1e-3f, $"{thing.Name} still moves");
            Assert.InRange(thing.Left, -18f, 18f);
            Assert.InRange(thing.Right, -18f, 18f);
            // The lawn spans y -10 to -7.8. A butterfly's lower edge must stay above that band,
            // while other things must have theirs inside it, give or take a small tolerance:
            // -7.795 passes, -7.7 counts as floating.
            if (thing is IOButterfly) Assert.True(thing.Bottom > -7.8f, $"{thing.Name} fell");
            else Assert.True(thing.Bottom >= -10f - 1e-3f && thing.Bottom <= -7.8f + 0.01f, $"{thing.Name} floats at {thing.Bottom}");
            // For a butterfly the ground is compared with itself, so this holds just the other
            // things to having landed on the main ground.
            Assert.Same(visit.System.mainGround, thing is IOButterfly ? visit.System.mainGround : thing.LastReceiver);
        }
    }

    [Fact]
    public void EverySoundOfTheGarden_HasAClipOfItsOwnInTheSoundTable()
    {
        using var visit = Visit();
        // Sounds are read from the pack's templates, not from the objects placed in the room, so
        // templates that the room does not place are covered as well.
        var (_, keys, pack, roots) = ReadyMadeRooms.Templates(visit, "garden");

        // Passing true includes inactive children. The types left out here are fixed pieces, and
        // those that make sounds are examined separately below.
        var objects = roots.SelectMany(r => r.GetComponentsInChildren<IObject>(true)).Where(o => o is not (IOSimpleTap or IOPipeLine or GroundSprinkler or IOHarvestField or Portal)).ToList();
        // Assert.All passes on an empty list, so without this line a pack that yielded no objects
        // would satisfy the two checks after it.
        Assert.NotEmpty(objects);
        Assert.All(objects, o => Assert.Contains(o.pickSound, keys));
        Assert.All(objects, o => Assert.Contains(o.dropSound, keys));
        // The door to the house is never carried: it has the sound of its opening only.
        var door = roots.SelectMany(r => r.GetComponentsInChildren<Portal>(true)).Single();
        Assert.Contains(door.pickSound, keys);
        // Gathers the sound names that plants, packets and taps play by themselves. A tap with
        // null tapSounds adds nothing, and Distinct folds names shared by several templates into
        // one.
        var played = roots.SelectMany(r => r.GetComponentsInChildren<IOPlant>(true)).Select(p => p.PlantGrowSound)
            .Concat(roots.SelectMany(r => r.GetComponentsInChildren<IOSeedPacket>(true)).Select(p => p.SeedPuttingSound))
            .Concat(roots.SelectMany(r => r.GetComponentsInChildren<IOSimpleTap>(true)).SelectMany(t => t.tapSounds ?? []).Select(s => s.Key))
            .Distinct().ToList();
        // Ordinal sorting keeps the expected order independent of the machine's culture; a new
        // sound must be inserted at its ordinal place.
        Assert.Equal(["plant grow magical chime", "seed putting single", "sfx_tap squeak"], played.Order(StringComparer.Ordinal));
        Assert.All(played, name => Assert.Contains(name, keys));
        // The running water is set as a clip on the pipe's audio source instead of being named by
        // key, so the clip's own name is compared.
        Assert.Equal("sfx_water running", roots.SelectMany(r => r.GetComponentsInChildren<IOPipeLine>(true)).Single().AudioSource3d!.Clip!.Name);
        Assert.Equal(Scene, pack.Load<AudioClip>("music/" + Scene)!.Name);
    }

    [Fact]
    public void TheHomeScreen_OpensTheGardenAsAReadyMadeRoomOfMarigolds_InPlayMode()
    {
        ReadyMadeRooms.AssertHomeScreenOpens(Scene, IslandNames.Garden);
    }

    [Fact]
    public void TheDoorToTheHouse_StandsOnTheLawnsBackEdge_InTheFirstView_ClearOfTheBedsTheFieldAndTheWaterworks()
    {
        using var visit = Visit();
        var system = visit.System;
        var door = Assert.Single(system.RegisteredObjects.OfType<Portal>());
        Assert.Equal(("BirthdayParty", TownType.PremadeTown + "BirthdayParty", IslandNames.BirthdayParty), (door.sceneName, door.sceneID, door.islanName));
        // This is the height of the lawn's top, compared to three decimals.
        Assert.Equal(-7.8f, door.Transform.Position.Y, 3);

        // The part to be tapped is the collider of the tap inside the door, so visibility and
        // clearance are measured on that box and not on the door's picture.
        var handle = door.GetComponentInChildren<IOSimpleTap>()!.GetComponent<BoxCollider2D>()!.Bounds;
        float view = visit.Camera.Transform.Position.X;
        // The camera's x is the middle of the view, so half the width lies on either side. With a
        // width of 17.8 and the camera at -9, the handle must fit between -17.9 and -0.1.
        Assert.InRange(handle.Min.X, view - system.cameraSize.X / 2f, view + system.cameraSize.X / 2f);
        Assert.InRange(handle.Max.X, view - system.cameraSize.X / 2f, view + system.cameraSize.X / 2f);
        // The groups are found by child name, so renaming one in the scene breaks this lookup.
        // Colliders named "Area" are left out of the comparison.
        var neighbours = new[] { "Beds", "HarvestField", "Waterworks", "SprinklerBeds" }
            .SelectMany(n => system.SceneObject.Transform.Find(n)!.SceneObject.GetComponentsInChildren<BoxCollider2D>())
            .Where(c => c.SceneObject.Name != "Area");
        // Clearance is judged along x alone, with a gap of 0.2 on either side. For a handle from 4
        // to 5, a neighbour must end before 3.8 or begin after 5.2, whatever its height.
        foreach (var c in neighbours)
            Assert.True(c.Bounds.Max.X < handle.Min.X - 0.2f || c.Bounds.Min.X > handle.Max.X + 0.2f, $"the door stands over {c.SceneObject.Name}");
    }

    /// <summary>From the home screen into one room, through its door into the other, and back by the back key.</summary>
    [Theory]
    [InlineData("BirthdayParty", "Garden", IslandNames.Garden)]
    [InlineData("Garden", "BirthdayParty", IslandNames.BirthdayParty)]
    public void TheDoorBetweenTheHouseAndTheGarden_OpensTheOtherRoomOfMarigolds_AndTheBackKeyReturns(string from, string to, IslandNames world)
    {
        using var host = ReadyMadeRooms.BootToHomeScreen();
        bool Arrived(string name) => ReadyMadeRooms.Arrived(host, name);
        var opened = HomeScreenMenu.RoomRecord(from, null, TownNames.Marigolds);
        // The text is taken before the record is handed to the loader, so later changes to that
        // object cannot alter what the return trip is compared with.
        string openedText = opened.ToString();
        GameManager.LoadScene(from, opened);
        Assert.True(host.StepUntil(() => Arrived(from), 1200));
        var system = SceneBuilder.Instance!.sceneDelegate.iSystem!;
        Assert.True(host.StepUntil(() => system.IsPlayMode));

        var door = system.RegisteredObjects.OfType<Portal>().Single(p => p.sceneName == to);
        // The camera must be moved before the screen point is worked out, because that point
        // depends on where the camera stands; the five frames let the scroll take effect.
        system.ScrollingListner!.ChangeCameraPosition(door.Transform.Position.X);
        host.Step(5);
        // Aims 1.4 units above the door's position, which lies at the lawn's top, so that the tap
        // lands on the door rather than at its foot.
        var s = system.Camera!.WorldToScreenPoint(door.Transform.Position + new Vector3(0f, 1.4f, 0f));
        host.Tap(new Vector2(s.X, s.Y));
        Assert.True(host.StepUntil(() => Arrived(to), 1200));

        var record = SceneBuilder.Instance!.currentConfigData!;
        // Both sides are compared as text, so the room must have been opened with the same keys
        // and values that the door produces.
        Assert.Equal(door.SceneRecord().ToString(), record.ToString());
        string id = TownType.PremadeTown + to;
        Assert.Equal((world, TownNames.Marigolds, id, true), (MB_JSONHelper.GetWorldName(record), MB_JSONHelper.GetTownName(record), MB_JSONHelper.GetSceneIDName(record), record[MB_JSONHelper.PLAY_MODE].AsBool));
        // Looks for the file itself, because a room arriving without warnings would not by itself
        // show that its document was shipped beside the tests.
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "StreamingAssets", "Storage", id + ".json")), $"no shipped document for {id}");
        var arrived = SceneBuilder.Instance.sceneDelegate.iSystem!;
        Assert.True(host.StepUntil(() => arrived.IsPlayMode));
        Assert.Equal(id, arrived.sceneId);

        // Back to the room the door was in, with the record it was opened with, then to the home screen.
        host.KeyPress(Key.Escape);
        Assert.True(host.StepUntil(() => Arrived(from), 1200));
        // Parsing the text gives a separate copy, so removing the interstitial key leaves the live
        // record alone. The key is dropped because the record from the first opening is compared
        // without it.
        var back = JSONNode.Parse(SceneBuilder.Instance!.currentConfigData!.ToString());
        back.Remove(MB_JSONHelper.SHOW_INTERSTITIAL);
        Assert.Equal(openedText, back.ToString());
        host.KeyPress(Key.Escape);
        Assert.True(host.StepUntil(() => Arrived("HomeScreen"), 1200));
        Assert.DoesNotContain(host.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    // ---- what comes back ---------------------------------------------------------------------------------------------

    public static TheoryData<string> Kept => new(
        "a growing plant in each bed", "a picked tomato and the tools where they were left", "a pulled carrot", "a packet planted out");

    /// <summary>
    /// Makes the named change in the given visit and returns the check for it. The check receives
    /// another visit as v and must look its objects up again through v, since those of the first
    /// visit belong to a room that has been left.
    /// </summary>
    private static Action<RoomVisit> Act(string change, RoomVisit visit)
    {
        switch (change)
        {
            case "a growing plant in each bed":
            {
                var first = Patch(visit, "Beds", 1);
                var second = Patch(visit, "SprinklerBeds", 1);
                Grow(visit, first, "strawberry-plant", 2);
                Grow(visit, second, "carrot-plant", 1);
                return v =>
                {
                    Assert.Equal(("strawberry-plant", 2), Holds(Patch(v, "Beds", 1)));
                    Assert.Equal(("carrot-plant", 1), Holds(Patch(v, "SprinklerBeds", 1)));
                    // An untouched neighbour must still be empty, which catches plants restored to
                    // the wrong patch.
                    Assert.Null(Patch(v, "Beds", 2).growable);
                };
            }
            case "a picked tomato and the tools where they were left":
            {
                var patch = Patch(visit, "Beds", 4);
                var plant = Grow(visit, patch, "tomato-plant", 3);
                // Stage 3 is chosen so that the plant has borne; at a stage without fruit this
                // index would throw.
                var tomato = plant.fruits[0];
                Drop(visit, tomato, new Vector3(-2.5f, -9.2f, 0f));
                Drop(visit, visit.The("shovel"), new Vector3(-3.5f, -9f, 0f));
                Drop(visit, visit.The("watering-can"), new Vector3(8.5f, -9.3f, 0f));
                return v =>
                {
                    // A plant saved complete bears again in full: three pieces on it, beside the one picked before.
                    var loose = v.System.SceneObject.GetComponentsInChildren<IObject>().Where(o => o.Name == "tomato").ToList();
                    Assert.Equal(4, loose.Count);
                    // The picked tomato is the one with no parent, within 0.01 of x -2.5; those on
                    // the plant have it as their parent.
                    Assert.Single(loose, t => t.Parent == null && Math.Abs(t.Transform.Position.X + 2.5f) < 0.01f);
                    var back = (IOPlant)Patch(v, "Beds", 4).growable!;
                    // The pieces on the plant are counted after these frames, so they must have
                    // stayed attached and not merely been present on entry.
                    v.Step(90);
                    Assert.Equal(3, back.fruits.Count);
                    Assert.All(back.fruits, f => Assert.Same(back, f.Parent));
                    Assert.Equal(-3.5f, v.The("shovel").Transform.Position.X, 2);
                    Assert.Equal(8.5f, v.The("watering-can").Transform.Position.X, 2);
                };
            }
            case "a pulled carrot":
            {
                var patch = Patch(visit, "Beds", 2);
                var carrot = Grow(visit, patch, "carrot-plant", 2);
                // Single also asserts that a pulled root plant yields exactly one thing to eat.
                var pulled = carrot.GetEatableOutput()!.Single();
                Drop(visit, pulled, new Vector3(-9f, -9.4f, 0f));
                visit.Step(90);
                return v =>
                {
                    Assert.Null(Patch(v, "Beds", 2).growable);
                    // Pulling the carrot uses up the prepared soil as well: the patch must come
                    // back both empty and not ready for planting.
                    Assert.False(Patch(v, "Beds", 2).IsFieldReady());
                    Assert.Equal(-9f, v.The("carrot").Transform.Position.X, 2);
                };
            }
            default:
            {
                var packet = visit.The("seed-packet-strawberry");
                Drop(visit, packet, new Vector3(0.5f, -9.5f, 0f));
                return v => Assert.Equal(0.5f, v.The("seed-packet-strawberry").Transform.Position.X, 2);
            }
        }
    }

    private static IEGrowableField Patch(RoomVisit visit, string bed, int index) => Objects.Farm.GardenRig.Patch(visit, bed, index);

    private static void Drop(RoomVisit visit, IObject obj, Vector3 at) => Objects.Farm.GardenRig.Drop(visit, obj, at);

    /// <summary>
    /// Prepares the soil, plants, then grows to the stage, in that order, and returns the plant so
    /// that callers can reach its fruit.
    /// </summary>
    private static IOPlant Grow(RoomVisit visit, IEGrowableField patch, string plant, int stage)
    {
        Objects.Farm.GardenRig.Prepare(visit, patch);
        var grown = Objects.Farm.GardenRig.Plant(visit, patch, plant);
        bool root = grown is IORootPlant;
        // A root plant counts as complete one stage earlier than others. With three growth
        // sprites, a root plant is complete at stage 2 and any other plant at stage 3; a lower
        // stage leaves it still growing.
        Objects.Farm.GardenRig.GrowTo(visit, patch, grown, stage, complete: stage == grown.growthStateSprites.Count - (root ? 1 : 0));
        return grown;
    }

    /// <summary>
    /// Pairs name and stage so that one assertion compares both. The patch must hold an IOPlant: an
    /// empty one throws here instead of failing an assertion.
    /// </summary>
    private static (string, int) Holds(IEGrowableField patch) => (patch.growable!.Name, ((IOPlant)patch.growable).currentState);

    [Theory]
    [MemberData(nameof(Kept))]
    public void WhatIsDoneInTheGarden_IsThereAgain_AfterLeavingAndEntering_AndAfterTheAppStartsAgain(string change)
    {
        // Act is passed as a method, not called here, so the helper decides when the change is
        // made and when the returned check runs.
        ReadyMadeRooms.AssertKeptAfterLeavingAndRestart(Scene, Act, change);
    }
}
