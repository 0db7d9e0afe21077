/*
 * Drives balloons and butterflies with a simulated finger and stepped frames, then checks their
 * position, tilt and presence in the room's export. A test makes its toy from a playground
 * template through Make, steps the room so it settles, and presses it at RoomFixture.Middle. The
 * tests work on the RoomFixture held by the instance; xUnit builds a new instance for each test
 * case and disposes it afterwards, so no toy carries over.
 */
using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Engine;
using Roomcraft.Objects.Toys;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Objects.Toys;

/// <summary>
/// The playground's balloons and butterflies in the test room (its back wall from y −7 up, the floor below): they stay in
/// the air where they are let go, lean into a drag, and a tapped balloon pops.
/// </summary>
public sealed class FloatingToysTests : IDisposable
{
    private readonly RoomFixture room = new();

    public void Dispose() => room.Dispose();

    /// <summary>
    /// The cast throws when the template makes something other than a T, so a template of the wrong
    /// type fails here and not in a later assertion.
    /// </summary>
    private T Make<T>(string name, Vector3 at) where T : IOButterfly => (T)room.Make("templates/playground/toys/" + name, at);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ATappedBalloon_Pops_WhenItPopsOnTap_AndIsGoneFromTheRoomsNextSave(bool popOnTap)
    {
        var balloon = Make<IOBalloon>("balloon-red", new Vector3(-4f, -4f, 0f));
        balloon.popOnTap = popOnTap;
        room.Step(30);
        var at = RoomFixture.Middle(balloon);
        // Counted before the tap, because the room may hold particle systems of its own; the
        // checks below compare with this number and not with zero.
        int effects = room.System.SceneObject.GetComponentsInChildren<ParticleSystem>().Length;

        room.Host.Tap(room.Screen(at));
        room.Step(2);

        Assert.Equal(popOnTap, !EngineObject.Alive(balloon));
        Assert.Equal(popOnTap ? effects + 1 : effects, room.System.SceneObject.GetComponentsInChildren<ParticleSystem>().Length);
        Assert.Equal(!popOnTap, room.System.RegisteredObjects.Any(o => o.Name == "balloon-red"));
        var items = room.System.ExportJSON()["items"].Children.Select(r => r["name"].Value).ToList();
        Assert.Equal(!popOnTap, items.Contains("balloon-red"));
        // The effect plays out and goes.
        room.Step(90);
        Assert.Equal(effects, room.System.SceneObject.GetComponentsInChildren<ParticleSystem>().Length);
    }

    [Fact]
    public void ABalloon_HangsOnTheWallWhereItIsLetGo_AndABalloonThatDoesNotPop_IsAButterflyThatHangsThere()
    {
        var balloon = Make<IOBalloon>("balloon-blue", new Vector3(-4f, -4f, 0f));
        room.Step(30);
        Assert.True(balloon.onReleaseFilter.IsMatch(ID.WALL));
        Assert.True(balloon.onReleaseFilter.IsMatch(ID.TRASH));
        Assert.Equal(ID.BUTTERFLY, balloon.id);

        room.Drag(RoomFixture.Middle(balloon), new Vector2(2f, -3f), frames: 20, holdFrames: 40);
        room.Step(60);

        // The finger ends at (2, −3). The middle is expected 0.7 above it, at −2.3, while x
        // follows the finger exactly, both compared to one decimal.
        Assert.Equal(-3f + 0.7f, RoomFixture.Middle(balloon).Y, 1);
        Assert.Equal(2f, balloon.Transform.Position.X, 1);
        Assert.Contains(room.Host.Log.Entries, e => e.Message.StartsWith("balloon-blue handled By BackWall", StringComparison.Ordinal));
    }

    [Fact]
    public void AButterfly_RestsAtItsOwnDepth_LeansIntoTheDrag_AndRelaxesUprightInTheAirWhereItIsLetGo()
    {
        var butterfly = Make<IOButterfly>("butterfly", new Vector3(-4f, -4f, 0f));
        room.Step(30);
        Assert.Equal(butterfly.zPosition, butterfly.Transform.Position.Z);
        Assert.Equal([ID.TRASH], butterfly.onReleaseFilter.interactors);

        // Held and dragged to the right, it leans its head that way (a turn clockwise about z).
        var from = RoomFixture.Middle(butterfly);
        room.Down(from);
        for (int i = 1; i <= 20; i++) room.Move(from + new Vector2(0.2f * i, 0f));
        // Read straight after the last move, before the 30 steps with the finger at rest. Twenty
        // moves of 0.2 add up to the 4 units at which the finger is lifted, so the release itself
        // adds no travel.
        Assert.True(BallTests.Turn(butterfly.Transform) < -20f, $"leans {BallTests.Turn(butterfly.Transform)}");
        room.Step(30);
        room.Up(from + new Vector2(4f, 0f));
        room.Step(90);

        Assert.Equal(0f, BallTests.Turn(butterfly.Transform), 1);
        Assert.Equal(butterfly.zPosition, butterfly.Transform.Position.Z, 3);
        Assert.True(butterfly.Bottom > -7f, "it stays in the air");
        Assert.Equal(from.X + 4f, butterfly.Transform.Position.X, 1);
    }
}
