/*
 * Covers what the bin does with things dropped into it: ordinary objects are pulled in and
 * destroyed, palette objects are thrown back out. Some tests drag with simulated touches, others
 * call the bin's hover and handle methods directly to reach one rule without a drag. A throw lasts
 * several frames, so the tests step the house until the object is gone, then look at the bin's
 * visibility and the deletion reports. ThrownStandIn takes the place of a character and records
 * the calls made to it.
 */
using System.Numerics;
using Roomcraft.Characters.Palette;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;
using Roomcraft.RoomCreator;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.RoomCreator;

/// <summary>A palette object of no character kind that records what the trash does to it.</summary>
internal sealed class ThrownStandIn : PaletteObject
{
    public string? state;
    /// <summary>
    /// A count and not a flag, so that a second release would show up.
    /// </summary>
    public int released;

    public override void Init()
    {
        // The base runs first, so the id set here is the one that stays.
        base.Init();
        id = 999;
    }

    /// <summary>
    /// Does not call the base, so a state change is only noted down; a later one overwrites an
    /// earlier one.
    /// </summary>
    public override void ChangeStateTo(string stateName) => state = stateName;

    public override void OnReleased() => released++;
}

/// <summary>The test house's bin (at (14, −8.6)) in create mode: what goes in, what comes back, and when it shows.</summary>
public sealed class TrashTests : IDisposable
{
    private const string Cup = "templates/things/cup";

    private readonly HouseFixture house = new HouseFixture().Enter(HouseFixture.Config("createMode"));

    public void Dispose() => house.Dispose();

    private IETrash Bin => house.Find<IETrash>("Bin");

    private static bool Gone(Component? c) => c == null || c.SceneObject == null;

    /// <summary>A cup made away from the bin (made objects are dropped, and the bin would take it), then put beside it.</summary>
    private IObject CupAtBin(float dx = 0.3f)
    {
        var cup = house.Make(Cup, new Vector3(6f, -8.6f, 0f));
        // The offset (0.3, 0.5) is a squared distance of 0.34 from the bin, well inside the limit
        // of two, so the bin will take the cup. A dx of −0.3 gives the same.
        cup.Position = Bin.Position + new Vector3(dx, 0.5f, 0f);
        return cup;
    }

    [Fact]
    public void AnObjectDraggedToTheBin_IsPulledIn_ThrownIn_AndReported()
    {
        var cup = house.Make(Cup, new Vector3(8f, -8.6f, 0f));
        house.Step(5);
        // Read before the throw, as the cup no longer exists when the report is checked.
        string name = cup.SceneObject.Name;
        house.Hold(cup, new Vector2(14f, -8.6f), holdFrames: 60);
        Assert.Same(Bin, cup.HoverInteractor);
        Assert.Equal(Palette.State.Visible, Bin.IsShowing);

        house.Up(new Vector2(14f, -8.6f));
        house.Step();
        Assert.True(Bin.IsThrowing);
        // During the throw the cup hangs under the bin; it is destroyed only when the throw ends.
        Assert.Same(Bin.Transform, cup.Transform.Parent);
        Assert.True(house.StepUntil(() => Gone(cup), 120), "the cup was not destroyed");
        Assert.Contains("Entity=" + name, house.Analytics.Named("CR_ObjectDeleted"));
        Assert.False(Bin.IsThrowing);
        house.Step(2);
        Assert.Equal(Palette.State.Hidden, Bin.IsShowing);
    }

    [Fact]
    public void APaletteObject_IsThrownBackStanding_NotDestroyed_WhateverItsKind()
    {
        var standIn = house.Spawn<ThrownStandIn>("stand-in", Bin.Position + new Vector3(0.5f, 0f, 0f), new Vector2(1f, 2f));
        house.Step();

        Assert.True(Bin.OnHandleInteractee(standIn));
        house.Step(30);

        Assert.False(Gone(standIn));
        Assert.Equal("Stand", standIn.state);
        Assert.Equal(1, standIn.released);
        // The throw carries it to the right, landing 6 to 12 units from the bin.
        Assert.InRange(standIn.Position.X, Bin.Position.X + 6f, Bin.Position.X + 12f);
        Assert.False(Bin.IsThrowing);
        // The deletion is reported even though the object lives on.
        Assert.Single(house.Analytics.Named("CR_ObjectDeleted"));
    }

    [Fact]
    public void FurnitureHoldingACharacter_GivesItBackBeforeItGoes()
    {
        var sofa = CupAtBin();
        // Kept aside because the sofa is gone by the time the sitter's parent is compared with it.
        var sofaTransform = sofa.Transform;
        var standIn = house.Spawn<ThrownStandIn>("sitter", sofa.Position, new Vector2(1f, 2f), parent: sofaTransform);
        house.Step();

        Assert.True(Bin.OnHandleInteractee(sofa));
        Assert.True(house.StepUntil(() => Gone(sofa), 120));

        Assert.False(Gone(standIn));
        // The sitter must leave the furniture before that is destroyed, or it would go down with
        // its parent.
        Assert.NotSame(sofaTransform, standIn.Transform.Parent);
        Assert.Equal(1, standIn.released);
    }

    [Fact]
    public void TwoThrowsAtOnce_KeepTheBinShown_UntilTheLastEnds()
    {
        var first = CupAtBin();
        var second = CupAtBin(-0.3f);
        house.Step();
        // The throws below are started directly and no drag opens the bin, so the test shows it by
        // hand.
        Bin.ToggleVisibility(Palette.State.Visible);

        Assert.True(Bin.OnHandleInteractee(first));
        // The head start of 15 frames makes the first throw end while the second is still under
        // way, the moment when the bin must stay visible.
        house.Step(15);
        Assert.True(Bin.OnHandleInteractee(second));
        Assert.True(house.StepUntil(() => Gone(first), 120));

        Assert.False(Gone(second));
        Assert.True(Bin.IsThrowing);
        house.Step();
        Assert.Equal(Palette.State.Visible, Bin.IsShowing);
        Assert.True(house.StepUntil(() => Gone(second), 120));
        house.Step(2);
        Assert.Equal(Palette.State.Hidden, Bin.IsShowing);
        Assert.Equal(2, house.Analytics.Named("CR_ObjectDeleted").Count());
    }

    /// <summary>
    /// Worked out: 1.4² is 1.96 and close; 1² + 1² is exactly 2 and still close; 1.45² is 2.1025
    /// and too far; 3² is 9.
    /// </summary>
    [Theory]
    [InlineData(1.4f, 0f, true)]
    [InlineData(1f, 1f, true)]
    [InlineData(0f, -1.45f, false)]
    [InlineData(3f, 0f, false)]
    public void TheSnapArea_IsASquaredDistanceOfAtMostTwoFromTheTouchPoint(float dx, float dy, bool close)
    {
        var bin = Bin.Position;
        var touch = new Vector2(bin.X + dx, bin.Y + dy);

        Assert.Equal(close, Bin.IsCloseToSnapArea(touch));
        // The cup is near the bin in all four rows, so the answer must come from the touch point
        // and not from where the object is.
        Assert.Equal(close, Bin.SnapsHeld(CupAtBin(), touch, out var snap));
        // The snap position is filled in even when the answer is no.
        Assert.Equal(bin + Bin.offsetPos, snap);
    }

    [Fact]
    public void AnObjectAtSquaredDistanceNine_HoversTheBin_ButIsNotTaken()
    {
        var cup = house.Make(Cup, new Vector3(6f, -8.6f, 0f));
        cup.Position = Bin.Position + new Vector3(3f, 0f, 0f);

        // Hovering reaches further than taking: at 3 units the bin accepts the hover and locks
        // sideways scrolling, but refuses the object. The hover's exit has to follow, since that
        // is what releases the lock.
        Assert.True(Bin.OnHoverEnterInteractee(cup));
        Assert.True(house.System.ScrollingListner!.lockX);
        Assert.False(Bin.OnHandleInteractee(cup));
        Bin.OnHoverInteracteeExit(cup);
        Assert.False(house.System.ScrollingListner!.lockX);
        Assert.Empty(house.Analytics.Named("CR_ObjectDeleted"));
    }
}
