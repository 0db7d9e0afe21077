/*
 * Checks how far a toy's rotating part turns when it idles, is dragged or is carried, and how a
 * swim ring is put on a character and taken off. The spin tests take a reading with Turned, cause
 * one motion and compare the difference, so the starting angle does not matter; clockwise is
 * negative. The ring test walks one ring through worn and removed, and its later checks rely on
 * the state the earlier calls left.
 */
using System.Numerics;
using Roomcraft.Characters;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;
using Roomcraft.Objects.Toys;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Objects.Toys;

/// <summary>
/// Toys with a part that spins (the playground's pinwheel and a plain one with a spinning child), and the swim ring
/// put on and taken off a stand-in character (the test pack's doll, kind CHARACTER) as the characters' waist will.
/// </summary>
public sealed class SpinningToysTests : IDisposable
{
    private readonly RoomFixture room = new();

    public void Dispose() => room.Dispose();

    /// <summary>
    /// Hangs an empty child on the toy as its rotating part. The caller's setup runs last, so it
    /// can still replace any field set here, rotatingObject included.
    /// </summary>
    private IORotateOnDrag Spinner(Action<IORotateOnDrag> setup, Transform? parent = null) =>
        room.Spawn<IORotateOnDrag>("spinner", new Vector3(-4f, -9.2f, 0f), new Vector2(0.6f, 0.6f), s =>
        {
            var sails = new SceneObject("sails");
            sails.Transform.SetParent(s.Transform, keepWorld: false);
            s.rotatingObject = sails.Transform;
            setup(s);
        }, parent);

    private static float Turned(IORotateOnDrag s) => BallTests.Turn(s.rotatingObject!);

    [Theory]
    // spins idly, the other way, idle speed: its turn after one second
    [InlineData(true, false, 45f, -45f)]
    [InlineData(true, true, 30f, 30f)]
    [InlineData(false, false, 45f, 0f)]
    public void ASpinningToy_TurnsIdlyAtItsSpeed_ClockwiseUnlessFlipped(bool idle, bool flip, float speed, float turn)
    {
        var spinner = Spinner(s => (s.rotateIdle, s.flipRotation, s.angle) = (idle, flip, speed));
        room.Step(30);
        float before = Turned(spinner);

        // Sixty steps make one second, so the expected turn equals the speed in degrees; precision
        // 0 compares whole degrees.
        room.Step(60);

        Assert.Equal(turn, Turned(spinner) - before, 0);
    }

    [Theory]
    // spins the other way when moved left, the finger's move: the turn (degrees, a unit of travel being one radian)
    [InlineData(false, 0.5f, -28.6f)]
    [InlineData(false, -0.5f, -28.6f)]
    [InlineData(true, -0.5f, 28.6f)]
    public void ASpinningToy_TurnsByTheDistanceItIsDragged(bool inMoveDirection, float move, float turn)
    {
        var spinner = Spinner(s => s.rotateInMoveDirOnDrag = inMoveDirection);
        room.Step(30);
        var at = RoomFixture.Middle(spinner);
        room.Down(at);
        room.Step(40);
        float before = Turned(spinner);

        // Moves the toy itself and not the finger, so the distance is exactly the row's. No step
        // follows before the check, so the turn must happen within this assignment: 0.5 units is
        // 0.5 radians, or 28.6°.
        spinner.Position += new Vector3(move, 0f, 0f);

        Assert.Equal(turn, Turned(spinner) - before, 0);
        room.Up(at);
    }

    [Fact]
    public void ASpinningToyCarried_TurnsByTheDistanceItsCarrierMoves()
    {
        var spinner = Spinner(s => s.rotateWhenParentSet = true);
        var tray = room.Spawn<ProbeEntity>("tray", new Vector3(-4f, -9.6f, 0f), new Vector2(2f, 0.2f));
        room.Step(30);
        spinner.SetParent(tray);
        // Lets the attaching take effect first, so that a turn it might cause stays out of the
        // measured difference.
        room.Step();
        float before = Turned(spinner);

        tray.Transform.Position += new Vector3(1f, 0f, 0f);
        // The carrier is moved through its transform, so the spinner gets a frame to notice it;
        // one unit then gives one radian, 57.3° clockwise.
        room.Step();

        Assert.Equal(-57.3f, Turned(spinner) - before, 0);
    }

    [Fact]
    public void ThePinwheel_SpinsOnTheGrassByItself()
    {
        var pinwheel = (IORotateOnDrag)room.Make("templates/playground/toys/windmill", new Vector3(-4f, -9.5f, 0f));
        room.Step(30);
        float before = Turned(pinwheel);
        room.Step(30);
        // Thirty steps are half a second, hence half the idle speed, negative for clockwise.
        Assert.Equal(-pinwheel.angle * 0.5f, Turned(pinwheel) - before, 0);
    }

    // ---- the swim ring -------------------------------------------------------------------------------------------

    [Fact]
    public void ASwimRing_IsWornRoundAStandInsWaist_WithTheBodyBetweenItsHalves_AndTakenOffAgain()
    {
        var ring = (IOFloatingTube)room.Make("templates/playground/toys/swim-ring", new Vector3(-4f, -9.3f, 0f));
        var someone = (CharacterBehaviour)room.Make("templates/things/doll", new Vector3(-2f, -9.6f, 0f));
        var waist = new SceneObject("Waist").Transform;
        waist.SetParent(someone.Transform, keepWorld: false);
        waist.LocalPosition = new Vector3(0f, 0.45f, -0.1f);
        room.Step(30);
        Assert.Equal(ID.FLOATINGTUBE, ring.id);
        Assert.True(ring.onReleaseFilter.IsMatch(ID.CHARACTER));
        Assert.False(ring.onReleaseFilter.IsMatch(ID.CHARACTER_HAND) || ring.onReleaseFilter.IsMatch(ID.CHAIR));
        Assert.NotNull(ring.restPoint);
        Assert.True(ring.sortingGroup!.Enabled);

        ring.PlaceOnCharacter(someone, waist);
        room.Step(30);

        Assert.Same(someone, ring.Parent);
        // The two parents differ: the entity's Parent is the character, while the transform hangs
        // from the waist and so follows it.
        Assert.Same(waist, ring.Transform.Parent);
        Assert.True(ring.LocalPosition.ApproxEqual(new Vector3(-ring.offsetPos, 0f)), $"at {ring.LocalPosition}");
        Assert.Equal(Quaternion.Identity, ring.LocalRotation);
        // With the group off, the halves sort by their own orders, 3 and −20, which leaves room
        // for the body between them.
        Assert.False(ring.sortingGroup.Enabled);
        Assert.Equal((3, -20), (ring.frontRenderer!.SortingOrder, ring.backRenderer!.SortingOrder));

        // Scale and turn are disturbed first; otherwise the checks after the removal could pass
        // without anything being reset.
        ring.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        ring.Transform.LocalRotation = Mathx.EulerZ(20f);
        ring.OnRemovedFromCharacter();
        room.Step(30);

        Assert.True(ring.sortingGroup.Enabled);
        Assert.Equal(Vector3.One, ring.LocalScale);
        Assert.Equal(0f, BallTests.Turn(ring.Transform), 2);
        Assert.Equal((3, -20), (ring.frontRenderer.SortingOrder, ring.backRenderer.SortingOrder));
    }
}
