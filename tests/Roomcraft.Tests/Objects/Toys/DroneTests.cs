/*
 * Flies the drone as a player would: a tap starts or lands it, and a finger on the joystick steers
 * it. Drone makes one from its template and lets it settle, TapOn taps its middle without stepping
 * the room, and Stick finds where on the screen to push. The room's drones share one
 * DroneController, which holds the joystick and the drone now flying, so several tests check the
 * drone and the controller together. Releases are counted from log messages, so tests that count
 * them clear the log first.
 */
using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Engine;
using Roomcraft.Engine.UI;
using Roomcraft.Objects.Toys;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Objects.Toys;

/// <summary>
/// The playground's drone in the test room (floor y −10 … −7, the room's ends x ±18), steered with the joystick that the
/// room makes for its drones at the bottom of the screen: a finger (pointer 0, the mouse) pushes its knob.
/// </summary>
public sealed class DroneTests : IDisposable
{
    private readonly RoomFixture room = new();

    public void Dispose() => room.Dispose();

    private IODrone Drone(float x = -4f)
    {
        var drone = (IODrone)room.Make("templates/playground/toys/drone", new Vector3(x, -9.4f, 0f));
        room.Step(30);
        return drone;
    }

    /// <summary>
    /// Read afresh from the room on each use; a missing controller fails the test here rather than
    /// as a null reference later.
    /// </summary>
    private DroneController Controller => Assert.IsType<DroneController>(room.System.droneController);

    private void TapOn(IODrone drone) => room.Host.Tap(room.Screen(RoomFixture.Middle(drone)));

    private static bool Playing(IODrone drone, string state) => drone.animator!.GetCurrentAnimatorStateInfo(0).IsName(state);

    /// <summary>
    /// Matches on the drone's name at the start of the message, so two drones with the same name
    /// cannot be told apart.
    /// </summary>
    private int Releases(IODrone drone) =>
        room.Host.Log.Entries.Count(e => e.Message.StartsWith(drone.Name + " handled By ", StringComparison.Ordinal));

    /// <summary>The joystick's middle on the screen, and its radius.</summary>
    private (Vector2 Middle, float Radius) Stick()
    {
        var rect = Controller.droneControllerTransform!;
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so their average is the middle, and half their
        // distance in x is the radius.
        return (new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f), (corners[2].X - corners[0].X) / 2f);
    }

    [Fact]
    public void TheRoomsFirstDrone_MakesTheJoystick_HiddenBelowTheBottomOfTheScreen()
    {
        var drone = Drone();
        var second = Drone(x: 2f);

        Assert.NotNull(Controller.joystick);
        Assert.Same(Controller.joystick, drone.joystick);
        Assert.Same(Controller.joystick, second.joystick);
        // Passing true includes inactive objects, so a second joystick that was merely switched
        // off would be found as well.
        Assert.Single(room.System.Camera!.SceneObject.GetComponentsInChildren<Roomcraft.UI.Widgets.Joystick>(true));
        Assert.Equal(new Vector2(0f, -150f), Controller.droneControllerTransform!.AnchoredPosition);
        Assert.True(Stick().Middle.Y + Stick().Radius <= 0.5f, "hidden below the screen's edge");
    }

    [Fact]
    public void ATap_SendsTheDroneFlying_AndSlidesTheJoystickUp_AndATapOnTheFlyingDrone_LandsIt_ReleasedOnce()
    {
        var drone = Drone();
        Assert.True(Playing(drone, "anim0"));

        TapOn(drone);
        room.Step(60);

        Assert.True(drone.isFlying);
        Assert.True(Playing(drone, "anim1"));
        Assert.Same(drone, Controller.currentDrone);
        Assert.Equal(Palette.State.Visible, Controller.isDroneControllerShowing);
        Assert.Equal(150f, Controller.droneControllerTransform!.AnchoredPosition.Y, 0);

        // Cleared so that the count below starts with the landing tap.
        room.Host.Log.Clear();
        TapOn(drone);

        Assert.False(drone.isFlying);
        Assert.True(Playing(drone, "anim0"));
        Assert.Equal(1, Releases(drone));
        Assert.Null(Controller.currentDrone);
        // Gives the drone time to reach the floor and the joystick time to slide away; arriving on
        // the floor must not release the drone a second time.
        room.Step(120);
        Assert.Equal(1, Releases(drone));
        Assert.InRange(drone.Bottom, -10f, -7f + 1e-3f);
        Assert.Equal(-150f, Controller.droneControllerTransform.AnchoredPosition.Y, 0);
    }

    [Fact]
    public void TheJoystick_FliesTheDrone_WhichBanksAgainstTheStick_AndSettlesLevelWhenLetGo()
    {
        var drone = Drone();
        TapOn(drone);
        room.Step(60);
        var (middle, radius) = Stick();
        var start = drone.Transform.Position;

        room.Host.PointerDown(0, middle);
        // The push is a full radius right and half a radius up, about 1.118 radii long. Cut back
        // to length 1 it reads 1 / 1.118, about 0.89 across, which is why the check below asks for
        // 0.8 and not 1.
        room.Host.PointerMove(0, middle + new Vector2(radius, radius * 0.5f));
        float steepest = 0f;
        for (int i = 0; i < 30; i++)
        {
            room.Step();
            // Taken on every frame because the bank limit must hold throughout the push, not just
            // at its end.
            steepest = MathF.Max(steepest, MathF.Abs(drone.angle));
        }

        var joystick = Controller.joystick!;
        Assert.True(joystick.Horizontal > 0.8f, $"the stick reads {joystick.Direction}");
        var moved = drone.Transform.Position - start;
        Assert.True(moved.X > 3f && moved.Y > 1f, $"moved {moved}");
        Assert.True(drone.angle < -1f, "it banks against a push to the right");
        Assert.True(steepest <= IODrone.MaxBank + 1e-4f);
        Assert.Equal(start.Z, drone.Transform.Position.Z);

        room.Host.PointerUp(0, middle + new Vector2(radius, radius * 0.5f));
        // Noted before the next frame, so any drift after the finger lifts counts against the
        // hover check.
        var stopped = drone.Transform.Position;
        room.Step(120);
        Assert.Equal(Vector2.Zero, joystick.Direction);
        Assert.Equal(0f, drone.angle, 1);
        Assert.True(Vector3.Distance(stopped, drone.Transform.Position) < 1e-3f, "it hovers where the stick let it go");
        Assert.True(drone.isFlying);
    }

    public static TheoryData<float, float, string> Pushes => new()
    {
        // the push on the stick (x, y, as a share of its radius), the limit the drone stops at
        { 0f, 1f, "top" },
        { 0f, -1f, "bottom" },
        { -1f, 0f, "left" },
        { 1f, 0f, "right" },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void AFlyingDrone_StaysBelowTheTopAboveTheBottomAndWithinTheRoomsEnds(float x, float y, string limit)
    {
        var drone = Drone();
        TapOn(drone);
        room.Step(60);
        var (middle, radius) = Stick();

        room.Host.PointerDown(0, middle);
        room.Host.PointerMove(0, middle + new Vector2(x, y) * radius);
        // Long enough for the drone to run into its limit and stay pressed against it, so the
        // checks read a resting position.
        room.Step(60 * 5);

        var p = drone.Transform.Position;
        switch (limit)
        {
            case "top": Assert.Equal(IODrone.TopY, p.Y, 3); break;
            case "bottom": Assert.Equal(IODrone.BottomY, p.Y, 3); break;
            // the room's ends are at -18 and 18; the whole drone stays inside them
            case "left": Assert.Equal(-18f + drone.Width * 0.5f, p.X, 3); break;
            // The position is the drone's middle, so it stops half a width short of the end; a
            // drone 2 wide would stop at 17.
            default: Assert.Equal(18f - drone.Width * 0.5f, p.X, 3); break;
        }
        room.Host.PointerUp(0, middle);
    }

    [Fact]
    public void TappingASecondDrone_LandsTheFirstOnce_AndKeepsTheJoystickForTheSecond()
    {
        var first = Drone();
        var second = Drone(x: 3f);
        // Both drones come from the same template; the new name keeps the second's log messages
        // out of the count for the first.
        second.SceneObject.Name = "second drone";
        TapOn(first);
        room.Host.Log.Clear();

        TapOn(second);
        room.Step(60);

        Assert.False(first.isFlying);
        Assert.True(second.isFlying);
        Assert.Equal(1, Releases(first));
        Assert.Same(second, Controller.currentDrone);
        Assert.Equal(Palette.State.Visible, Controller.isDroneControllerShowing);
        Assert.Equal(150f, Controller.droneControllerTransform!.AnchoredPosition.Y, 0);
    }

    [Fact]
    public void AFlyingDrone_TakesNoFinger_ADragOnItMovesTheRoom()
    {
        var drone = Drone();
        TapOn(drone);
        room.Step(10);
        var place = drone.Transform.Position;
        float camera = room.Camera.Transform.Position.X;

        var at = RoomFixture.Middle(drone);
        room.Down(at);
        // Ten small moves add up to 3 units to the right. The room follows the finger, so the
        // camera's x has to fall.
        for (int i = 1; i <= 10; i++) room.Move(at + new Vector2(0.3f * i, 0.1f * i));
        room.Up(at + new Vector2(3f, 1f));
        room.Step(30);

        Assert.False(drone.IsSelected);
        Assert.True(drone.isFlying);
        Assert.Equal(place, drone.Transform.Position);
        Assert.True(room.Camera.Transform.Position.X < camera - 1f, "the room scrolled");
    }

    [Fact]
    public void ADroneTakingOff_LeavesWhatHeldIt()
    {
        var drone = Drone();
        var shelf = room.Spawn<Roomcraft.Core.Entities.IEGroundSurface>("shelf", new Vector3(-4f, -9.5f, 1f), new Vector2(2f, 0.2f));
        // Puts the drone on the shelf directly, without a drag, so that there is a holder to
        // leave.
        Assert.True(drone.OnHandleInteractor(shelf));
        room.Step(30);
        Assert.Same(shelf, drone.Parent);

        TapOn(drone);

        // Checked with no frame in between: the tap itself must clear the holder and hang the
        // drone under the room again.
        Assert.True(drone.isFlying);
        Assert.Null(drone.Parent);
        Assert.Same(room.System.Transform, drone.Transform.Parent);
    }

    [Fact]
    public void ADroneMadeFromTheRecordOfAFlyingOne_IsLanded_AndDropsOntoTheFloor()
    {
        var drone = Drone();
        TapOn(drone);
        // Moved into mid-air and away from where it took off, so the record holds a place that a
        // landed drone has to fall from.
        drone.Transform.Position = new Vector3(-14f, -4f, drone.Transform.Position.Z);
        var record = drone.ToJSON(null)!;

        var again = (IODrone)room.System.GenerateIObject(record)!;
        again.FromJSON(record);
        room.Step(120);

        Assert.False(again.isFlying);
        // The place across the room comes from the record; only the height changes, as the drone
        // drops from y -4 to the floor.
        Assert.Equal(-14f, again.Transform.Position.X, 3);
        Assert.InRange(again.Bottom, -10f, -7f + 1e-3f);
    }
}
