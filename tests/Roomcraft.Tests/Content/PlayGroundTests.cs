/*
 * Runs the PlayGround scene through visits made by `ReadyMadeRooms`, which also holds the checks
 * shared with other rooms. The first tests look at the room as shipped: what is in it, whether its
 * toys come to rest, whether its sounds have clips, and how the home screen opens it. The last
 * test is driven by names: `Kept` lists the changes, `Act` makes one in a visit and returns a
 * check, and the shared helper runs that check when the room has come back. Frames pass when a
 * test calls `Step`, so physics and animation move just as far as the test asks.
 */
using System.Numerics;
using Roomcraft.Boot;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Core.Systems;
using Roomcraft.Engine;
using Roomcraft.Engine.UI;
using Roomcraft.Objects.Rides;
using Roomcraft.Objects.Toys;
using Roomcraft.Tests.Support;
using Roomcraft.UI.Screens;

namespace Roomcraft.Tests.Content;

/// <summary>
/// The PlayGround of Marigolds with the real packs on the headless engine: an outdoor room as wide as the Marigolds
/// rooms (x −18 … 18, y −10 … 0; the lawn's back edge, where things stand, at y −7.8), its rides, the toys of its shipped
/// document, their sounds, the home screen's button, and what stays as it was left.
/// </summary>
public sealed class PlayGroundTests
{
    private const string Scene = "PlayGround";

    /// <summary>
    /// A visit belongs to the test that opens it, which disposes it with `using`; tests therefore
    /// don't see one another's changes to the room.
    /// </summary>
    private static RoomVisit Visit() => ReadyMadeRooms.Visit(Scene);

    [Fact]
    public void ThePlayground_IsAWideOutdoorRoom_WithItsRides_ItsToysAndItsMusic()
    {
        using var visit = Visit();
        var system = visit.System;

        ReadyMadeRooms.AssertWideOutdoorRoom(system, Scene);

        var entities = system.RegisteredEntities;
        Assert.Single(entities.OfType<IESlide>());
        Assert.Single(entities.OfType<IOSeeSaw>());
        Assert.Single(entities.OfType<IETrampoline>());
        Assert.Equal(3, entities.OfType<IOAnimatedChair>().Count());
        Assert.Single(entities.OfType<IOJailDoor>());
        Assert.Single(entities.OfType<RotatingWheel>());
        // The names are compared in sequence, so reordering `sceneItems` fails here even when the
        // same three items are present.
        Assert.Equal(["SeeSaw", "Trampoline", "PaddlingPool"], system.gameplay.sceneItems.Select(i => i.Name));
        // Until characters come, the rides wait for them: only characters may ride.
        Assert.All(entities.OfType<IOChair>().Where(c => c.Transform.Parent?.GetComponent<IOToyCar>() == null), c => Assert.True(c.characterOnly, c.Name));
        Assert.True(entities.OfType<IESlide>().Single().onlyCharacter);
        Assert.True(entities.OfType<IETrampoline>().Single().characterOnly);

        var objects = ReadyMadeRooms.Placed(visit);
        Assert.Equal(5, objects.OfType<IOBall>().Count());
        Assert.Equal(4, objects.OfType<IOBalloon>().Count());
        // The exact type is compared because `OfType` would also count classes derived from
        // `IOButterfly`.
        Assert.Equal(2, objects.Count(o => o.GetType() == typeof(IOButterfly)));
        Assert.Single(objects.OfType<IODrone>());
        Assert.Single(objects.OfType<IORotateOnDrag>());
        var car = Assert.Single(objects.OfType<IOToyCar>());
        // `Single` throws unless the car has exactly one child object, its seat; the seat's
        // `child` is the passenger.
        Assert.Equal("teddy-bear", ((IOChair)car.childObjects.Single()).child!.Name);
        var ring = Assert.Single(objects.OfType<IOFloatingTube>());
        Assert.Equal("Water", ring.Parent!.Name);
        Assert.DoesNotContain(visit.Host.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void EveryToy_LiesStillWithinTheRoom_OnWhatHoldsIt_AndTheHangingOnesInTheSky()
    {
        using var visit = Visit();
        // The first 90 steps let the toys settle. The positions are then copied as values, so the
        // 60 steps that follow can be measured against them: a toy that is still sliding or
        // bobbing by 0.001 or more fails.
        visit.Step(90);
        var toys = ReadyMadeRooms.Placed(visit);
        var settled = toys.ToDictionary(t => t, t => t.Transform.Position);
        visit.Step(60);

        foreach (var toy in toys)
        {
            Assert.True(Vector3.Distance(settled[toy], toy.Transform.Position) < 1e-3f, $"{toy.Name} still moves");
            Assert.InRange(toy.Transform.Position.X, -18f, 18f);
            // Butterflies must stay above the lawn's back edge at −7.8. Everything else, balloons
            // included, must have its bottom between −10.001 and −6.6, which lets a toy rest on
            // something up to 1.2 above that edge.
            if (toy is IOButterfly) Assert.True(toy.Bottom > -7.8f, $"{toy.Name} fell");
            else Assert.True(toy.Bottom >= -10f - 1e-3f && toy.Bottom <= -7.8f + 1.2f, $"{toy.Name} floats at {toy.Bottom}");
        }
    }

    [Fact]
    public void EverySoundOfThePlayground_HasAClipOfItsOwnInTheSoundTable()
    {
        using var visit = Visit();
        var packs = visit.Packs;
        var (table, keys, pack, roots) = ReadyMadeRooms.Templates(visit, "playground");

        var objects = roots.SelectMany(r => r.GetComponentsInChildren<IObject>(true)).ToList();
        Assert.All(objects, o => Assert.Contains(o.pickSound, keys));
        Assert.All(objects, o => Assert.Contains(o.dropSound, keys));
        // Squeaks and slide sounds are gathered from the templates and sorted by ordinal value, so
        // the order of the roots doesn't matter. The exact list of two also fails if a second
        // see-saw or slide brings another name or repeats one.
        var played = roots.SelectMany(r => r.GetComponentsInChildren<IOSeeSaw>(true)).Select(s => s.squeakSound)
            .Concat(roots.SelectMany(r => r.GetComponentsInChildren<IESlide>(true)).Select(s => s.slideAudio)).ToList();
        Assert.Equal(["sfx_seesaw squeak", "sfx_slide"], played.Order(StringComparer.Ordinal));
        Assert.All(played, name => Assert.Contains(name, keys));
        // The popping sound is a clip on an `AudioSource`, not a name on the toy, so it is traced
        // the other way: a table row must have the right name and its path must load that same
        // clip.
        var pop = roots.Single(r => r.Name == "balloon-pop").GetComponent<AudioSource>()!.Clip!;
        Assert.Contains(table.soundData, row => row.clipName == "sfx_balloon pop" && packs.Load<AudioClip>(row.clipPath) == pop);
        Assert.Equal(Scene, pack.Load<AudioClip>("music/" + Scene)!.Name);
    }

    [Fact]
    public void TheHomeScreen_OpensThePlaygroundAsAReadyMadeRoomOfMarigolds_InPlayMode()
    {
        ReadyMadeRooms.AssertHomeScreenOpens(Scene, IslandNames.PlayGround);
    }

    // ---- what comes back ---------------------------------------------------------------------------------------------

    public static TheoryData<string> Kept => new(
        "the car and its passenger", "a ball", "a balloon hung elsewhere", "a popped balloon", "a landed drone", "a drone left flying",
        "the swim ring taken out of the pool", "the see-saw's tilt", "the pinwheel in the car");

    /// <summary>Does something to the room, and returns the check of what it must find when it comes back.</summary>
    private static Action<RoomVisit> Act(string change, RoomVisit visit)
    {
        var system = visit.System;
        // The returned check takes its own visit `v` and looks its objects up again there; from
        // the visit acted on it captures only numbers and positions. The labels must match the
        // entries of `Kept`, because a name without a case of its own runs the pinwheel case under
        // `default`.
        switch (change)
        {
            case "the car and its passenger":
            {
                var car = (IOToyCar)visit.The("toy-car");
                car.moveVehicle = true;
                car.dragVelocity = 20f;
                visit.Step(120);
                // Read after the 120 steps, since the drive has no fixed end point; the car that
                // comes back is compared with this value to two decimals.
                float x = car.Transform.Position.X;
                return v =>
                {
                    var back = (IOToyCar)v.The("toy-car");
                    Assert.Equal(x, back.Transform.Position.X, 2);
                    Assert.Equal("teddy-bear", ((IOChair)back.childObjects[0]).child!.Name);
                };
            }
            case "a ball":
            {
                var ball = visit.The("basketball");
                Drop(visit, ball, new Vector3(-3f, -9.3f, 0f));
                // Taken after the drop rather than from the drop point, so the check holds
                // wherever the ball came to lie.
                var at = ball.Transform.Position;
                return v => Assert.True(Vector3.Distance(at, v.The("basketball").Transform.Position) < 0.01f);
            }
            case "a balloon hung elsewhere":
            {
                var balloon = visit.The("balloon-yellow");
                Drop(visit, balloon, new Vector3(1.5f, -3.5f, 0f));
                var at = balloon.Transform.Position;
                return v => Assert.True(Vector3.Distance(at, v.The("balloon-yellow").Transform.Position) < 0.01f);
            }
            case "a popped balloon":
            {
                var balloon = (IOBalloon)visit.The("balloon-blue");
                // A tap that pops the balloon returns false, unlike the drone's, which returns
                // true. Two steps then pass before the room is left.
                Assert.False(balloon.OnTap(Vector2.Zero, 0));
                visit.Step(2);
                return v =>
                {
                    Assert.DoesNotContain(v.System.SceneObject.GetComponentsInChildren<IObject>(), o => o.Name == "balloon-blue");
                    // Four balloons are shipped, so 4 − 1 = 3 shows that the others came back and
                    // the popped one was not replaced under another name.
                    Assert.Equal(3, v.System.SceneObject.GetComponentsInChildren<IOBalloon>().Length);
                };
            }
            case "a landed drone":
            case "a drone left flying":
            {
                // Both drone cases take off with one tap and are moved to x −12, y −3. The landed
                // one gets a second tap and 120 steps to come down, while the other is left in the
                // air, yet both must pass the same check.
                var drone = (IODrone)visit.The("drone");
                Assert.True(drone.OnTap(Vector2.Zero, 0));
                drone.Transform.Position = new Vector3(-12f, -3f, drone.Transform.Position.Z);
                if (change == "a landed drone")
                {
                    Assert.True(drone.OnTap(Vector2.Zero, 0));
                    visit.Step(120);
                }
                return v =>
                {
                    // A drone saved in the air falls when it is made again.
                    v.Step(90);
                    var back = (IODrone)v.The("drone");
                    Assert.False(back.isFlying);
                    Assert.Equal(-12f, back.Transform.Position.X, 2);
                    Assert.InRange(back.Bottom, -10f, -7.8f + 1e-3f);
                    // The drone comes back not flying, so its controls must not be on the screen
                    // either.
                    Assert.Equal(Palette.State.Hidden, ((DroneController)v.System.droneController!).isDroneControllerShowing);
                };
            }
            case "the swim ring taken out of the pool":
            {
                var ring = visit.The("swim-ring");
                Drop(visit, ring, new Vector3(9.5f, -9.4f, 0f));
                return v =>
                {
                    var back = v.The("swim-ring");
                    Assert.Null(back.Parent);
                    Assert.Equal(9.5f, back.Transform.Position.X, 2);
                    // The duck still belongs to the water, which shows that taking the ring out
                    // freed the ring alone and not the pool's other contents.
                    Assert.Equal("Water", v.The("duck").Parent!.Name);
                };
            }
            case "the see-saw's tilt":
            {
                var seesaw = visit.Find<IOSeeSaw>("SeeSaw");
                seesaw.Transform.LocalRotation = Mathx.EulerZ(seesaw.leftAngle);
                // The tilt is set directly to `leftAngle`, but 14 is written out here, so the
                // result doesn't lean on the setting of the see-saw that comes back.
                return v => Assert.Equal(14f, RideTilt(v.Find<IOSeeSaw>("SeeSaw")), 1);
            }
            default:
            {
                var car = (IOToyCar)visit.The("toy-car");
                var seat = (IOChair)car.childObjects[0];
                // The teddy bear leaves first, so the seat is empty when the pinwheel is offered
                // to it. `OnHandleInteractor` must return true, or the pinwheel was not taken and
                // there is nothing to keep.
                Drop(visit, seat.child!, new Vector3(-15f, -9.5f, 0f));
                var pinwheel = visit.The("windmill");
                Assert.True(pinwheel.OnHandleInteractor(seat));
                visit.Step(30);
                return v =>
                {
                    var back = (IOToyCar)v.The("toy-car");
                    Assert.Equal("windmill", ((IOChair)back.childObjects[0]).child!.Name);
                    Assert.Null(v.The("teddy-bear").Parent);
                };
            }
        }
    }

    private static float RideTilt(IOSeeSaw seesaw)
    {
        // Gives a signed tilt, so that the two sides differ by sign: 14 stays 14, while 346
        // becomes 346 − 360 = −14.
        float z = Mathx.WrapDegrees(Mathx.AngleZ(seesaw.Transform.LocalRotation));
        return z > 180f ? z - 360f : z;
    }

    private static void Drop(RoomVisit visit, IObject obj, Vector3 at) => ReadyMadeRooms.Drop(visit, obj, at);

    [Theory]
    [MemberData(nameof(Kept))]
    public void WhatIsDoneInThePlayground_IsThereAgain_AfterLeavingAndEntering_AndAfterTheAppStartsAgain(string change)
    {
        // `Act` is passed as a delegate, so the helper chooses when to make the change and when to
        // run the check it returns.
        ReadyMadeRooms.AssertKeptAfterLeavingAndRestart(Scene, Act, change);
    }
}
