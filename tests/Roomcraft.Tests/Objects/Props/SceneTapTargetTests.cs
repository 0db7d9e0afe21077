/*
 * Checks that both scene targets swallow a tap, yet let a held finger through to what lies deeper
 * at the same spot. Both tests spawn a target at z 0 with an overlapping Counter at z 2, then send
 * input through the room and look at both objects. They run once per name in Targets, so the two
 * kinds are held to the same rules.
 */
using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Objects.Props;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Objects.Props;

/// <summary>The tap targets that lead to the next and the previous scene: they take taps, never a finger.</summary>
public sealed class SceneTapTargetTests : TestRoomTests
{
    public static TheoryData<string> Targets => new(["next", "previous"]);

    private IObject Target(string which) => which == "next"
        ? room.Spawn<IONextScene>("next", new Vector3(0f, -3f, 0f), Vector2.One)
        : room.Spawn<IOPreviousScene>("previous", new Vector3(0f, -3f, 0f), Vector2.One);

    [Theory]
    [MemberData(nameof(Targets))]
    public void ATapOnTheTarget_IsTakenThere_AndGoesNoFurther(string which)
    {
        var target = Target(which);
        // The counter stands 0.1 to the side but is one unit wide, so the point (0, -3) lies on
        // both objects and the tap would raise the count if the target let it pass.
        var behind = room.Spawn<Counter>("behind", new Vector3(0.1f, -3f, 2f), Vector2.One, o => o.isStatic = true);

        room.Host.Tap(room.Screen(new Vector2(0f, -3f)));

        Assert.Equal(0, behind.taps);
        Assert.False(target.IsSelected);
    }

    [Theory]
    [MemberData(nameof(Targets))]
    public void AFingerDraggedFromTheTarget_NeverLiftsIt_AndGoesToWhatLiesBehind(string which)
    {
        var target = Target(which);
        var behind = room.Spawn<Counter>("behind", new Vector3(0.1f, -3f, 2f), Vector2.One);
        var place = target.Transform.Position;

        room.Down(new Vector2(0f, -3f));
        Assert.Same(behind, room.System.iInputSystem!.GetPointerEventListener(0));
        room.Move(new Vector2(3f, -1f));
        room.Step(20);
        room.Up(new Vector2(3f, -1f));
        room.Step(30);

        Assert.False(target.IsSelected);
        Assert.Equal(place, target.Transform.Position);
        Assert.Same(room.System.Transform, target.Transform.Parent);
        // Not static here, the counter can be carried off, so an x that is no longer 0.1 shows the
        // drag moved it.
        Assert.NotEqual(0.1f, behind.Transform.Position.X, 1);
    }

    private sealed class Counter : IOSimple
    {
        public int taps;

        public override bool OnTap(Vector2 worldPoint, int pointerId)
        {
            taps++;
            return true;
        }
    }
}
