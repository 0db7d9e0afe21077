/*
 * Taps and drags at the things that hand out others, and checks when each gives and when it holds
 * back. The figure and the dispenser keep what they gave in gift and _child, and give nothing more
 * until it is dragged away; the figure then also waits for its timer. The balloon box has no such
 * wait, and each drag from it makes another balloon. Figure sets up the gift figure with a short
 * delay, and Shown tells whether one of its parts can be seen.
 */
using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;
using Roomcraft.Objects.Gifts;
using Roomcraft.Objects.Kitchen;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Objects.Gifts;

/// <summary>
/// What hands out things in the test room: the gift figure with its timer, the toy dispenser and the endless box of
/// balloons, made from the party pack's templates.
/// </summary>
public sealed class GiverTests : IDisposable
{
    private readonly RoomFixture room = new(mode: "playMode");

    public void Dispose() => room.Dispose();

    /// <summary>
    /// The delay is set before the first steps, so the figure never runs with its template's own
    /// value.
    /// </summary>
    private IOSanta Figure(int delay = 2)
    {
        var figure = (IOSanta)room.Make("templates/party/gifts/gift-figure", new Vector3(-15f, -9.8f, 3f));
        figure.delayBetweenGifts = delay;
        room.Step(2);
        return figure;
    }

    /// <summary>
    /// A missing transform counts as not shown, and so does one whose parent is hidden, since
    /// ActiveInHierarchy takes the parents into account.
    /// </summary>
    private static bool Shown(Transform? t) => t != null && t.SceneObject.ActiveInHierarchy;

    [Fact]
    public void TheFigure_GivesAGiftAtOnce_LaughsUntilItsTimerIsFull_AndWaitsAgainOnlyOnceTheGiftIsTaken()
    {
        var figure = Figure();
        // A list of one makes the gift known beforehand; a second gift is told apart by being
        // another object.
        figure.gifts = [room.Packs.Load<Template>("templates/playground/toys/soccer-ball")!.Root.GetComponent<IObject>()!];
        Assert.Equal(ID.SANTA, figure.id);
        Assert.True(figure.onReleaseFilter.IsMatch(ID.WALL));
        Assert.True(Shown(figure.giftReadyTransform));
        Assert.False(Shown(figure.canvas!.Transform));
        Assert.Same(room.Camera, figure.canvas.WorldCamera);

        room.TapOn(figure);
        var gift = figure.gift;
        Assert.NotNull(gift);
        Assert.Same(figure.giftParent, gift.Transform.Parent);
        Assert.Equal(Vector3.Zero, gift.Transform.LocalPosition);
        Assert.Same(room.System, gift.BoundSystem);

        // While the gift is held out, tapping gives nothing more and the timer does not start; the raised arm holds
        // the gift upright.
        room.TapOn(figure);
        // A long wait with the gift still held: had the timer started, the ready sign would have
        // given way to the canvas.
        room.Step(150);
        Assert.NotEqual(Quaternion.Identity, figure.giftParent!.Rotation);
        // This is the world rotation: the parent has turned with the arm, and the gift's own
        // rotation makes up for it.
        Assert.Equal(Quaternion.Identity, gift.Transform.Rotation);
        Assert.Same(gift, figure.gift);
        Assert.Equal(1, figure.giftParent!.ChildCount);
        Assert.True(Shown(figure.giftReadyTransform));

        // Taken away, the gift is the child's, and the figure waits its delay.
        room.Drag(RoomFixture.Middle(gift), new Vector2(0f, -8.5f));
        room.Step(30);
        Assert.Null(figure.gift);
        Assert.NotSame(figure.giftParent, gift.Transform.Parent);
        Assert.False(Shown(figure.giftReadyTransform));
        Assert.True(Shown(figure.canvas.Transform));
        Assert.Equal(Vector3.One, gift.Transform.LocalScale);
        float fill = figure.timerImage!.FillAmount;
        // The range is wide because the drag takes steps of its own besides the 30; it only has to
        // show a timer that has started and is not yet full.
        Assert.InRange(fill, 0.05f, 0.8f);

        // A tap while the timer runs gives nothing.
        room.TapOn(figure);
        Assert.Null(figure.gift);
        Assert.Equal(0, figure.giftParent.ChildCount);

        room.Step(90);
        // The canvas is hidden again by now, but the image keeps its fill, so it can still be
        // compared with the earlier value.
        Assert.True(figure.timerImage.FillAmount > fill);
        Assert.True(Shown(figure.giftReadyTransform));
        Assert.False(Shown(figure.canvas.Transform));
        room.TapOn(figure);
        Assert.NotNull(figure.gift);
        Assert.NotSame(gift, figure.gift);
    }

    [Fact]
    public void AFigureWithNoGifts_OnlyLaughs()
    {
        var figure = Figure();
        // With an empty list the tap leaves gift null and hangs nothing on giftParent.
        figure.gifts = [];
        room.TapOn(figure);
        Assert.Null(figure.gift);
        Assert.Equal(0, figure.giftParent!.ChildCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FoodLetGoIntoTheMouth_IsEatenAndOutOfReachAtOnce_FoodBesideItIsNot(bool intoTheMouth)
    {
        var figure = Figure();
        // The centre of the figure's interactee collider serves as the mouth; the other case lies
        // 0.9 to the right of it and 0.2 lower, where the figure must not take the apple.
        var mouth = figure.InteracteeCollider!.Bounds.Center;
        var at = intoTheMouth ? new Vector3(mouth.X, mouth.Y, 0f) : new Vector3(mouth.X + 0.9f, mouth.Y - 0.2f, 0f);
        var apple = (IOEatable)room.Make(GiftRoom.Apple, at);
        room.Step();

        Assert.Equal(intoTheMouth, ReferenceEquals(apple.Parent, figure));
        if (intoTheMouth)
        {
            // Both colliders are off after a single step, although the apple exists for some steps
            // more.
            Assert.False(apple.MainCollider!.Enabled);
            Assert.False(apple.TouchCollider!.Enabled);
            // No finger takes it while it shrinks.
            Assert.DoesNotContain(apple, room.System.iInputSystem!.OverlappingListeners(RoomFixture.Xy(apple.Transform.Position)));
        }
        room.Step(40);
        Assert.Equal(!intoTheMouth, EngineObject.Alive(apple));
        // With the apple beside the mouth the predicate matches no record, so the export is
        // checked only for the eaten one.
        Assert.DoesNotContain(room.System.ExportJSON()["items"].Children, r => r["name"].Value == "apple" && intoTheMouth);
    }

    [Theory]
    [InlineData("templates/playground/toys/duck")]
    [InlineData("templates/playground/toys/soccer-ball")]
    [InlineData("templates/playground/toys/windmill")]
    public void TheDispenser_PutsOneToyInItsSlot_GivesNothingMoreUntilItIsTaken_ThenGivesAgain(string toyPath)
    {
        var dispenser = (IOAnimatedObjectSpawner)room.Make("templates/party/gifts/toy-dispenser", new Vector3(10f, -9.5f, 3f));
        dispenser.items = [room.Packs.Load<Template>(toyPath)!.Root.GetComponent<IObject>()!];
        room.Step(2);
        room.TapOn(dispenser);
        var toy = dispenser._child;
        Assert.NotNull(toy);
        Assert.Same(dispenser.slot, toy.Transform.Parent);
        // Gives the toy time to travel: it ends at the slot's X and at the height of endPoint,
        // which is a local point of the dispenser and has to be turned into world space first.
        room.Step(40);
        Assert.Equal(dispenser.slot!.Position.X, toy.Transform.Position.X, 2);
        Assert.Equal(dispenser.Transform.TransformPoint(dispenser.endPoint).Y, toy.Transform.Position.Y, 2);

        // A tap on the dome, above the toy (a tap on the toy would pick it up).
        room.Host.Tap(room.Screen(new Vector2(dispenser.Transform.Position.X, dispenser.Top - 0.4f)));
        room.Step(5);
        Assert.Same(toy, dispenser._child);
        Assert.Equal(1, dispenser.slot.ChildCount);

        room.Drag(RoomFixture.Middle(toy), new Vector2(6f, -8.5f));
        room.Step(60);
        // Taking the toy away clears _child, which lets the next tap give another. The toy now
        // belongs to the room and is saved with it.
        Assert.Null(dispenser._child);
        Assert.Equal(room.System.Transform, toy.Transform.Parent);
        Assert.Contains(room.System.ExportJSON()["items"].Children, r => r["name"].Value == toy.Name);

        room.TapOn(dispenser);
        Assert.NotNull(dispenser._child);
        Assert.NotSame(toy, dispenser._child);
    }

    [Fact]
    public void TheEndlessBox_NeverMoves_AndEveryTouchPullsANewBalloonIntoTheFinger()
    {
        var box = (IOInstantiate)room.Make("templates/party/gifts/balloon-box", new Vector3(-1f, -8.5f, 0f));
        room.Step(30);
        var boxAt = box.Transform.Position;
        // A copy of the register before the first pull; whatever is not in it afterwards came out
        // of the box.
        var before = room.System.RegisteredObjects.ToHashSet();

        var grab = RoomFixture.Middle(box);
        room.Drag(grab, new Vector2(-6f, -5f));
        room.Step(30);
        // The same point serves again because the box has not moved, so this drag pulls out a
        // second balloon instead of moving the first.
        room.Drag(grab, new Vector2(-3f, -5f));
        room.Step(30);

        Assert.Equal(boxAt, box.Transform.Position);
        var made = room.System.RegisteredObjects.Where(o => !before.Contains(o)).ToList();
        Assert.Equal(2, made.Count);
        Assert.All(made, b => Assert.StartsWith("balloon-", b.Name));
        // Rounded, because a balloon need not rest exactly where it was let go, and sorted, so
        // that the order of registration does not matter: -5.8 and -3.1 become -6 and -3.
        Assert.Equal([-6f, -3f], made.Select(b => MathF.Round(b.Transform.Position.X)).Order());
        // The test leaves the colour open, so all four names count.
        Assert.Equal(2, room.System.ExportJSON()["items"].Children.Count(r => r["name"].Value is "balloon-red" or "balloon-blue" or "balloon-green" or "balloon-yellow"));
    }
}
