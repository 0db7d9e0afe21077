/*
 * Follows riders down the slide and on two seats with a moving part. The slide holds a single
 * rider in obj from the moment it accepts one until the ride ends or the rider is picked up, and
 * refuses others meanwhile. A rider is offered either through its own OnHandleInteractor or
 * straight to the slide's OnHandleInteractee, which tests the slide's own answer. The seats hang
 * their rider under the animated part, so the animation carries it along.
 */
using System.Numerics;
using Roomcraft.Characters;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;
using Roomcraft.Objects.Rides;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Objects.Rides;

/// <summary>
/// The playground's slide standing on the test room's floor at x −14 (its top 3.06 up, its foot 1.9 to the right) and
/// its swings and rocking horse, ridden by stand-ins.
/// </summary>
public sealed class SlideAndSeatTests : IDisposable
{
    private readonly RideFixture rides = new();

    public void Dispose() => rides.Dispose();

    private RoomFixture Room => rides.Room;

    private IESlide Slide()
    {
        var root = Room.Packs.Load<Template>("templates/playground/rides/slide")!.Root;
        // The template is instantiated by hand under the room's transform, so the slide also has
        // to be given its system here before it can be used.
        var made = EngineObject.Instantiate(root, new Vector3(-14f, -9.5f, 2f), Quaternion.Identity, Room.System.Transform);
        var slide = made.GetComponent<IESlide>()!;
        slide.SetISystem(Room.System);
        return slide;
    }

    [Fact]
    public void ARider_GoesUpToTheTop_SlidesDownUntouchable_InJustOverASecond_AndStandsOnTheFloorUnderTheFoot()
    {
        var slide = Slide();
        var rider = rides.Rider();

        Assert.True(rider.OnHandleInteractor(slide));
        Assert.Same(slide, rider.Parent);
        // The rider's logical parent is the slide, but its transform hangs under the slide's
        // content.
        Assert.Same(slide.content, rider.Transform.Parent);
        Assert.Equal("Sit", rider.CurrentStateName);
        Assert.True(Room.StepUntil(() => Vector3.Distance(rider.Transform.Position, slide.moveFrom!.Position) < 0.02f, 20), "it never reached the top");
        Room.Step();
        Assert.False(rider.MainCollider!.Enabled, "a sliding rider cannot be touched");

        // A second rider waits its turn.
        Assert.False(slide.OnHandleInteractee(rides.Rider("next", -9f)));

        // Counting starts only after the top has been reached, so the climb is left out. The limit
        // of 200 ends the loop if the slide does not let go, and the range check then fails.
        int frames = 0;
        while (slide.obj != null && frames < 200)
        {
            Room.Step();
            frames++;
        }
        Assert.InRange(frames * RoomFixture.Dt, 1f, 1.1f);
        Assert.Null(rider.Parent);
        Assert.Equal("Stand", rider.CurrentStateName);
        Assert.True(rider.MainCollider.Enabled);
        Room.Step(30);
        Assert.Equal(slide.moveTo!.Position.X, rider.Transform.Position.X, 2);
        // The range is wide because it only has to show that the rider is down near the floor,
        // which lies at about -9.6, and has not fallen through it.
        Assert.InRange(rider.Bottom, -10f, -7f);
    }

    [Fact]
    public void ARiderTakenOffOnTheWayUp_FreesTheSlide_ForTheNextRider()
    {
        var slide = Slide();
        var first = rides.Rider("first");
        Assert.True(first.OnHandleInteractor(slide));
        // Three steps leave the rider on its way up, where its collider still answers a finger.
        // Once sliding, it could not be picked up.
        Room.Step(3);

        var at = RoomFixture.Middle(first);
        Room.Down(at);
        Assert.True(first.IsSelected);
        // Picking the rider up frees the slide at once, before the finger lets go.
        Assert.Null(slide.obj);
        // Carried away from the slide and let go on the floor.
        for (int i = 1; i <= 10; i++) Room.Move(Vector2.Lerp(at, new Vector2(-8f, -9f), i / 10f));
        Room.Step(30);
        Room.Up(new Vector2(-8f, -9f));
        Room.Step(60);
        Assert.Null(first.Parent);

        var second = rides.Rider("second", -9f);
        Assert.True(second.OnHandleInteractor(slide), $"the slide still holds {slide.obj?.Name}");
        Assert.Same(second, slide.obj);
    }

    [Fact]
    public void ASlideForCharacters_RefusesAToy()
    {
        var slide = Slide();
        Assert.True(slide.onlyCharacter);
        // Calling the slide directly leaves the toy's own filters out of it, so the refusal comes
        // from the slide.
        Assert.False(slide.OnHandleInteractee(Room.Make("templates/things/teddy-bear", new Vector3(-14f, -8f, 0f))));
        Assert.Null(slide.obj);
    }

    [Theory]
    [InlineData("swing", "Pendulum/SeatPoint")]
    [InlineData("rocking-horse", "Horse/Saddle")]
    public void ARideWithAMovingPart_CarriesItsRiderOnThatPart_WhileSomeoneSits_AndGivesThemBackUpright(string template, string part)
    {
        // The swing is placed higher because it hangs from its origin, while the horse stands on
        // the floor.
        var seat = rides.Ride<IOAnimatedChair>(template, new Vector3(-14f, template == "swing" ? -5.4f : -9.6f, 2f));
        var rider = rides.Rider();
        Assert.True(rider.OnHandleInteractor(seat));
        Room.Step(20);

        Assert.Same(seat, rider.Parent);
        Assert.Same(seat.Transform.Find(part), rider.Transform.Parent);
        Assert.True(seat.anim!.GetCurrentAnimatorStateInfo(0).IsName("anim1"));
        // Distances are measured from this settled place, so the way to the seat does not count as
        // riding along.
        var seated = rider.Transform.Position;
        float furthest = 0f;
        for (int i = 0; i < 120; i++)
        {
            Room.Step();
            furthest = MathF.Max(furthest, Vector3.Distance(seated, rider.Transform.Position));
        }
        Assert.True(furthest > 0.1f, $"the rider rides along ({furthest})");

        rider.SetParent(null);
        Room.Step(30);
        Assert.True(seat.anim.GetCurrentAnimatorStateInfo(0).IsName("anim0"));
        // The moving part may be tilted when the rider gets off, so its turn and scale must not
        // stay with the rider.
        Assert.Equal(Quaternion.Identity, rider.LocalRotation);
        Assert.Equal(Vector3.One, rider.LocalScale);
        Assert.False(seat.ISChild);
    }
}
