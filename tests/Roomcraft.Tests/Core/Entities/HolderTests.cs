/*
 * Tests how chairs, beds and the dispenser take, refuse, hold, release and save objects. An offer
 * goes through OnHandleInteractee on the holder or OnHandleInteractor on the object; what is
 * refused may then be passed to OnObstructInteractee, which can stop it on a line of the holder.
 * Parent and occupant change within the call, while movement, filling and some events need
 * room.Step, so the place of each Step among the asserts matters. SetParent(null) or a touch takes
 * the occupant away again. The helper methods build holders at fixed places, and the expected
 * numbers follow from those.
 */
using System.Numerics;
using Roomcraft.Characters;
using Roomcraft.Core.Entities;
using Roomcraft.Core;
using Roomcraft.Engine;
using Roomcraft.Objects.Liquids;
using Roomcraft.Objects.Toys;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Core.Entities;

/// <summary>
/// Chairs, beds and the drinks dispenser on the test room's floor at x −14, with the test pack's doll (head 0.7
/// above its feet), baby (head 0.55 up) and glass (0.5 × 0.6 on its lower edge).
/// </summary>
public sealed class HolderTests : IDisposable
{
    /// <summary>
    /// Created anew for each test, because xUnit makes a new instance of the class every time; no
    /// occupant carries over.
    /// </summary>
    private readonly RoomFixture room = new();

    public void Dispose() => room.Dispose();

    /// <summary>An object made from a template of the test pack, standing on the floor at <paramref name="x"/>.</summary>
    private T Make<T>(string path, float x = -16.5f) where T : IObject => (T)room.System.GenerateIObject(room.Record(path, new Vector3(x, -9.6f, 0f)))!;

    /// <summary>
    /// The height is 0.6, so adding 0.3 to the wanted lower edge gives the centre at which the toy
    /// is spawned.
    /// </summary>
    private IOSimple Toy(float x, float bottom, string name = "toy") =>
        room.Spawn<IOSimple>(name, new Vector3(x, bottom + 0.3f, 0f), new Vector2(0.6f, 0.6f));

    /// <summary>A chair 1 × 1.6 standing at x −14 on y −9.4, its seat line at −8.4 and its rest point 0.1 up.</summary>
    private IOChair Chair(Action<IOChair>? setup = null, Transform? parent = null) =>
        room.Spawn<IOChair>("chair", new Vector3(-14f, -8.6f, 1f), new Vector2(1f, 1.6f), c =>
        {
            c.restPoint = new Vector3(0f, 0.1f, -0.1f);
            // Measured from the chair's position and not from its lower edge: −8.6 + 0.2 = −8.4.
            // Tests that compare with the seat line depend on this sum.
            c.chairBaseLine = 0.2f;
            setup?.Invoke(c);
        }, parent);

    /// <summary>
    /// Adds an animator whose controller has the states anim0 and anim1; the tests read anim0 as
    /// idle and anim1 as in use.
    /// </summary>
    private Animator TwoStates(SceneObject on)
    {
        var animator = on.AddComponent<Animator>();
        animator.Controller = room.Engine.Service<AssetPacks>().Load<AnimatorController>("animations/two-states");
        return animator;
    }

    private static bool Playing(Animator animator, string state) => animator.GetCurrentAnimatorStateInfo(0).IsName(state);

    // ---- chairs ------------------------------------------------------------------------------------------------

    [Fact]
    public void AnObjectOnAChair_ReleasedAgainWhereItSits_AsARebuildReleasesIt_StaysSeated()
    {
        var chair = Chair();
        var toy = Toy(-16.5f, -9.6f);
        // The toy is still 2.5 units to the left of the chair. This call seats it without the two
        // having to overlap, and the steps after it let the toy arrive.
        Assert.True(toy.OnHandleInteractor(chair));
        room.Step(20);
        var seated = toy.Transform.Position;

        toy.OnReleased();
        room.Step(60);

        Assert.Same(chair, toy.Parent);
        Assert.Same(toy, chair.child);
        // The tolerance leaves room for float rounding only; a toy that was put down afresh beside
        // or below its seat would fail.
        Assert.True(Vector3.Distance(seated, toy.Transform.Position) < 1e-4f, $"moved from {seated} to {toy.Transform.Position}");
    }

    [Fact]
    public void AChair_SeatsAnObjectAtItsRestPoint_AtItsScale_AndReportsItOnceSettled()
    {
        var chair = Chair(c => c.scaleFactor = 0.8f);
        var added = new List<IObject>();
        chair.OnObjectAdded += added.Add;
        var toy = Toy(-14f, -8.2f);
        var rest = toy.SceneObject.AddComponent<RestPoint>();
        // This is the toy's lower edge. The offset counts unscaled: the chair's 0.1 plus 0.3 gives
        // the local height 0.4 expected below, although the toy is shrunk to 0.8.
        rest.restPoint = new Vector2(0f, -0.3f);

        Assert.True(chair.OnHandleInteractee(toy));

        Assert.Same(chair, toy.Parent);
        Assert.Same(toy, chair.child);
        Assert.True(chair.ISChild);
        Assert.Equal(new Vector3(0.8f, 0.8f, 1f), toy.LocalScale);
        // Parent, child and scale are already set inside the call, but the event waits until the
        // toy has settled. Listeners must not expect it at the moment of acceptance.
        Assert.Empty(added);
        room.Step(20);
        Assert.Equal([toy], added);
        // The object's rest point (0.3 below its centre) is on the chair's rest point.
        Assert.True(toy.LocalPosition.ApproxEqual(new Vector3(0f, 0.4f, -0.1f)));
        Assert.True(room.Host.Log.Contains("OnHandleInteractee of IOChair :: chair"));
    }

    /// <summary>
    /// With the seat line at −8.4, a lower edge at −8 is above it and is stopped, while −8.6 is
    /// already below and is left alone. Wrappers and cars are not stopped even from above.
    /// </summary>
    public static TheoryData<string, bool, float, bool> SecondObjects => new()
    {
        // what is dropped on the occupied chair, whether the chair blocks, its lower edge -> stopped on the seat line
        { "toy", true, -8f, true },
        { "toy", true, -8.6f, false },
        { "toy", false, -8f, false },
        { "wrapper", true, -8f, false },
        { "car", true, -8f, false },
    };

    [Theory]
    [MemberData(nameof(SecondObjects))]
    public void AnOccupiedChair_RefusesASecondObject_AndMayStopItOnItsSeatLineInFrontOfIt(string what, bool obstructHandle, float bottom, bool stopped)
    {
        var chair = Chair(c => c.obstructHandle = obstructHandle);
        chair.OnHandleInteractee(Toy(-14f, -8.2f, "first"));
        var at = new Vector3(-14f, bottom + 0.3f, 0f);
        IObject second = what switch
        {
            "wrapper" => room.Spawn<IOWrapper>("sofa", at, new Vector2(0.6f, 0.6f)),
            "car" => room.Spawn<IOToyCar>("car", at, new Vector2(0.6f, 0.6f)),
            _ => room.Spawn<IOSimple>("second", at, new Vector2(0.6f, 0.6f)),
        };

        Assert.False(chair.OnHandleInteractee(second));
        // Asked only after the refusal, since stopping an object is the answer to one that was not
        // taken.
        Assert.Equal(stopped, chair.OnObstructInteractee(second));
        room.Step(30);
        // An object that is not stopped keeps its height, because nothing in this test releases it
        // to fall.
        Assert.Equal(stopped ? -8.4f : bottom, second.Bottom, 3);
        if (stopped) Assert.Equal(0f, second.Position.Z, 3);
    }

    /// <summary>
    /// All three toys end up overlapping the taken chair without being its child, so overlap alone
    /// cannot decide who gets the free seat.
    /// </summary>
    public static TheoryData<string, bool> AgainstTheTakenChair => new()
    {
        // what lies against the taken chair when its sitter leaves -> whether it sits down then
        { "stopped on its seat line", true },
        { "taken by the floor in front of it", false },
        { "stopped, then put down on the floor", false },
    };

    [Theory]
    [MemberData(nameof(AgainstTheTakenChair))]
    public void AFreedChair_SeatsOnlyWhatItStoppedOnItsSeatLine(string what, bool sits)
    {
        var chair = Chair();
        var sitter = Toy(-14f, -8.2f, "sitter");
        Assert.True(chair.OnHandleInteractee(sitter));
        room.Step(20);
        // A lower edge at −9.2 lies below the seat line at −8.4, so the floor takes the toy; from
        // −8 the chair stops it on the line.
        var toy = Toy(-14.3f, what == "taken by the floor in front of it" ? -9.2f : -8f);
        toy.OnReleased();
        room.Step(30);
        if (what == "stopped, then put down on the floor")
        {
            Assert.Equal(-8.4f, toy.Bottom, 3);
            // Brings the lower edge from −8.4 to −9.3, under the seat line but still within the
            // chair's box, which starts at −9.4. The new release has to cancel the earlier claim
            // to the seat.
            toy.Position -= new Vector3(0f, 0.9f, 0f);
            toy.OnReleased();
            room.Step(30);
        }
        Assert.Null(toy.Parent);
        Assert.True(chair.IsOverlapAABB(toy));

        sitter.SetParent(null);
        room.Step(30);

        // Compares by reference and as a bool, so one assert covers both the toy that sits down
        // and the one that must stay out.
        Assert.Equal(sits, ReferenceEquals(toy, chair.child));
    }

    [Fact]
    public void AChairInAWrapper_StopsObjectsJustInFrontOfTheWrapper_AndSavesAsTheWrapper()
    {
        var sofa = room.Spawn<IOWrapper>("sofa", new Vector3(-14f, -8.5f, 2f), new Vector2(3f, 2f),
            w => w.StampTemplateIdentity("a1000000000000000000000000000001", "templates/sofa"));
        var chair = Chair(c => c.StampTemplateIdentity("a2000000000000000000000000000002", "templates/chair"), parent: sofa.Transform);
        // The seat is taken: released again where it lands, the toy is stopped there once more.
        Assert.True(chair.OnHandleInteractee(Toy(-14f, -8f, "sitter")));
        var toy = Toy(-14f, -8f);

        Assert.True(chair.OnObstructInteractee(toy));
        room.Step(30);
        // The depth comes from the wrapper at z 2, less 0.1, and not from the chair at z 1.
        // Otherwise the toy could end at a depth inside the furniture.
        Assert.Equal(1.9f, toy.Position.Z, 3);
        Assert.Equal("a1000000000000000000000000000001", chair.GetPrefabGuidForStaticObject());

        // The same stamp as on the chair in the sofa, but with no wrapper around it: here the
        // chair's own guid is reported.
        var alone = room.Spawn<IOChair>("alone", new Vector3(-11f, -8.6f, 1f), new Vector2(1f, 1.6f),
            c => c.StampTemplateIdentity("a2000000000000000000000000000002", "templates/chair"));
        Assert.Equal("a2000000000000000000000000000002", alone.GetPrefabGuidForStaticObject());
    }

    [Fact]
    public void ACharacterOnlyChair_SeatsCharactersAndBabies_WhoSitDown()
    {
        var chair = Chair(c => c.characterOnly = true);
        // A chair without the flag takes a toy from this very spot, so the refusal comes from
        // characterOnly and not from the position.
        Assert.False(chair.OnHandleInteractee(Toy(-14f, -8.2f)));

        var doll = Make<CharacterBehaviour>("templates/things/doll");
        Assert.Equal("Stand", doll.CurrentStateName);
        Assert.True(doll.OnHandleInteractor(chair));
        Assert.Same(chair, doll.Parent);
        Assert.Equal("Sit", doll.CurrentStateName);

        // The first chair is taken by the doll, so the baby needs one of its own. It stands on the
        // same spot, which does no harm as the call names the chair.
        var other = Chair(c => c.characterOnly = true);
        var baby = Make<BabyCharacter>("templates/things/baby");
        Assert.True(baby.OnHandleInteractor(other));
    }

    [Fact]
    public void LeavingTheChair_StraightensTheSitterAtOnce_EasesItsScaleBack_AndIsReported()
    {
        var chair = Chair(c => c.scaleFactor = 0.8f);
        int removed = 0;
        chair.OnObjectRemoved += () => removed++;
        var toy = Toy(-14f, -8.2f);
        chair.OnHandleInteractee(toy);
        room.Step(20);
        // Tilted by hand so that the straightening can be seen.
        toy.LocalRotation = Mathx.EulerZ(20f);

        toy.SetParent(null);

        Assert.Equal(1, removed);
        Assert.Null(chair.child);
        // Checked before any step: the rotation snaps back, whereas the scale is eased from 0.8 to
        // 1 and is only checked after 30 steps.
        Assert.Equal(Quaternion.Identity, toy.LocalRotation);
        room.Step(30);
        Assert.Equal(Vector3.One, toy.LocalScale);
        Assert.True(chair.OnHandleInteractee(Toy(-14f, -8.2f, "next")));
    }

    [Fact]
    public void AStaticChair_TakesNoTouch()
    {
        var chair = Chair(c => c.isStatic = true);
        // Null means that the chair does not claim the touch; a movable chair returns itself as
        // the object to pick up.
        Assert.Null(chair.OnPointerDown(RoomFixture.Middle(chair), 0));
        var movable = Chair();
        Assert.Same(movable, movable.OnPointerDown(RoomFixture.Middle(movable), 1));
    }

    [Fact]
    public void AChair_SavesOnlyAnObjectSeatedOnIt_AndSeatsItAgainWhenRestored()
    {
        var chair = Chair();
        var given = new JSONObject { ["name"] = "chair" };
        // With nothing to save the chair hands back its argument, null included, so a caller must
        // be ready for null.
        Assert.Null(chair.ToJSON(null));
        Assert.Same(given, chair.ToJSON(given));

        var doll = Make<CharacterBehaviour>("templates/things/doll");
        doll.OnHandleInteractor(chair);
        // A seated character adds nothing to the chair's record; the argument comes back just as
        // it does from an empty chair.
        Assert.Same(given, chair.ToJSON(given));
        doll.SetParent(null);

        var apple = Make<IOSimple>("templates/things/apple");
        chair.OnHandleInteractee(apple);
        room.Step(20);
        var saved = chair.ToJSON(given)!;
        // For an apple the chair builds a new object that holds only "child"; the name in the
        // argument is not carried over. The dispenser further down fills the given object instead.
        Assert.NotSame(given, saved);
        Assert.Equal(["child"], saved.Keys.ToArray());
        Assert.Equal(room.GuidOf("templates/things/apple"), saved["child"]["guid"].Value);

        var other = room.Spawn<IOChair>("other", new Vector3(-11f, -8.6f, 1f), new Vector2(1f, 1.6f), c => c.restPoint = new Vector3(0f, 0.1f, -0.1f));
        other.FromJSON(saved);
        room.Step(20);
        var seated = Assert.IsAssignableFrom<IOSimple>(other.child);
        Assert.NotSame(apple, seated);
        Assert.Same(other, seated.Parent);
        // A record without a child leaves the present occupant seated; restoring does not clear
        // the chair first.
        other.FromJSON(new JSONObject());
        Assert.Same(seated, other.child);
    }

    // ---- beds --------------------------------------------------------------------------------------------------

    /// <summary>A bed 3 × 1.4 centred at (−14, −9), sleep point (−0.8, 0.6, −0.2), floor line 0.1 up and 0.5 forward.</summary>
    private IEBed Bed(Action<IEBed>? setup = null, Transform? parent = null) =>
        room.Spawn<IEBed>("bed", new Vector3(-14f, -9f, 1f), new Vector2(3f, 1.4f), b =>
        {
            b.sleepPoint = new Vector3(-0.8f, 0.6f, -0.2f);
            // Relative to the bed at (−9, 1) in y and z, this puts the floor line at y −8.9 and
            // depth 0.5.
            b.baseLine = new Vector3(0f, 0.1f, -0.5f);
            setup?.Invoke(b);
        }, parent);

    /// <summary>
    /// The doll's head is 0.7 from its feet, and its position is moved back by that much from the
    /// sleep point. Vertical: 0.6 − 0.7 = −0.1, or 0.6 − 0.7 × 0.5 = 0.25 at half scale. Lying
    /// right oriented: −0.8 − 0.7 = −1.5; the other way: −0.8 + 0.7 = −0.1.
    /// </summary>
    [Theory]
    // vertical, right oriented, head scale -> local position of the sleeper
    [InlineData(true, false, 1f, -0.8f, -0.1f)]
    [InlineData(true, false, 0.5f, -0.8f, 0.25f)]
    [InlineData(false, true, 1f, -1.5f, 0.6f)]
    [InlineData(false, false, 1f, -0.1f, 0.6f)]
    public void ABed_LaysItsSleeperDown_WithTheHeadOnTheSleepPoint(bool vertical, bool rightOriented, float headScale, float x, float y)
    {
        var bed = Bed(b => (b.isVertical, b.rightOriented, b.verticalScale) = (vertical, rightOriented, headScale));
        var doll = Make<CharacterBehaviour>("templates/things/doll");

        Assert.True(doll.OnHandleInteractor(bed));
        room.Step(20);

        Assert.Same(bed, doll.Parent);
        Assert.Same(doll, bed.currentCharacter);
        Assert.Same(bed, doll.CurrentBed);
        Assert.Equal("Sleep", doll.CurrentStateName);
        Assert.True(doll.LocalPosition.ApproxEqual(new Vector3(x, y, -0.2f)), $"at {doll.LocalPosition}");
    }

    [Fact]
    public void ABed_TakesOneSleeper_AndABabyOnlyBedTakesNoAdult()
    {
        var babyBed = Bed(b => b.isBabyOnly = true);
        var doll = Make<CharacterBehaviour>("templates/things/doll");
        var baby = Make<BabyCharacter>("templates/things/baby", -17.4f);
        Assert.False(babyBed.OnHandleInteractee(doll));
        Assert.False(babyBed.OnHandleInteractee(Toy(-14f, -8f)));
        Assert.True(baby.OnHandleInteractor(babyBed));
        // A baby is kept in a field of its own, apart from currentCharacter, so a check for a free
        // bed has to look at both.
        Assert.Same(baby, babyBed._babyCharacter);
        Assert.Same(babyBed, baby.CurrentBed);
        Assert.Equal("Sleep", baby.CurrentStateName);

        var bed = Bed(b => b.sleepPoint = new Vector3(0.8f, 0.6f, -0.2f));
        // The doll refused by the baby bed is used again: the refusal left it free to be taken
        // elsewhere.
        Assert.True(bed.OnHandleInteractee(doll));
        Assert.False(bed.OnHandleInteractee(Make<CharacterBehaviour>("templates/things/doll", -17.4f)));
        Assert.False(bed.OnHandleInteractee(Make<BabyCharacter>("templates/things/baby", -17.4f)));
    }

    [Theory]
    [InlineData("doll")]
    [InlineData("baby")]
    public void ASleeperLeavingTheBed_GetsItsScaleBack_AndNoLongerCountsTheBedAsItsOwn(string who)
    {
        var bed = Bed(b => b.playAnimOnHandle = true);
        // The animator is assigned directly, after the bed was bound. Together with
        // playAnimOnHandle it lets the bed show anim1 while someone sleeps in it.
        bed.anim = TwoStates(bed.SceneObject);
        IObject sleeper = who == "doll" ? Make<CharacterBehaviour>("templates/things/doll") : Make<BabyCharacter>("templates/things/baby");
        Assert.True(sleeper.OnHandleInteractor(bed));
        Assert.True(Playing(bed.anim, "anim1"));
        room.Step(20);
        // Shrunk by hand, so that the full scale found after the pick-up must have been restored
        // by leaving the bed.
        sleeper.Transform.LocalScale = new Vector3(0.7f, 0.7f, 1f);

        var touch = RoomFixture.Middle(sleeper);
        room.Down(touch);

        Assert.Null(sleeper.Parent);
        // No step lies between the touch and this check, so the scale is not eased back here as it
        // is on leaving a chair.
        Assert.Equal(Vector3.One, sleeper.LocalScale);
        Assert.Null(sleeper is CharacterBehaviour c ? c.CurrentBed : ((BabyCharacter)sleeper).CurrentBed);
        Assert.False(bed.IsOccupied);
        Assert.True(Playing(bed.anim, "anim0"));
        room.Up(touch);
    }

    /// <summary>
    /// The line is at −8.9. A lower edge at −8.9005 is 0.0005 below and still counts as on it, so
    /// an object already dropped there is not let through by rounding; −9.1 is clearly below and is
    /// left where it is.
    /// </summary>
    [Theory]
    // whether the bed drops what it refuses, the object's lower edge -> dropped onto the floor line
    [InlineData(true, -8.5f, true)]
    // a hair below the line (where a drop onto it may leave a lower edge): on it
    [InlineData(true, -8.9005f, true)]
    [InlineData(true, -9.1f, false)]
    [InlineData(false, -8.5f, false)]
    public void ABed_DropsWhatItRefusesOntoItsFloorLine(bool obstructHandle, float bottom, bool dropped)
    {
        var bed = Bed(b => b.ObstructHandle = obstructHandle);
        var toy = Toy(-14f, bottom);

        Assert.Equal(dropped, bed.OnObstructInteractee(toy));
        room.Step(30);
        Assert.Equal(dropped ? -8.9f : bottom, toy.Bottom, 3);
        if (dropped) Assert.Equal(0.5f, toy.Position.Z, 3);
    }

    [Fact]
    public void ABedWithoutATemplateOfItsOwn_SavesAsItsWrapper_AndOtherwiseAsNothing()
    {
        var sofa = room.Spawn<IOWrapper>("sofa", new Vector3(-14f, -8.5f, 2f), new Vector2(3f, 2f),
            w => w.StampTemplateIdentity("b1000000000000000000000000000001", "templates/sofa"));
        // The wrapper's guid is reported only while the bed has no stamp of its own. That differs
        // from a chair, which reports its wrapper even when stamped.
        Assert.Equal("b1000000000000000000000000000001", Bed(parent: sofa.Transform).GetPrefabGuidForStaticObject());
        Assert.Equal("", Bed(b => b.StampTemplateIdentity("b2000000000000000000000000000002", "templates/bed"), sofa.Transform).GetPrefabGuidForStaticObject());
        Assert.Equal("", Bed().GetPrefabGuidForStaticObject());
    }

    // ---- the dispenser -------------------------------------------------------------------------------------------

    /// <summary>A dispenser 1.2 × 2 standing on y −9.4 at x −14; a glass stands 0.2 above its lower edge.</summary>
    private IELiquidDispenser Dispenser()
    {
        // Binding is held back until the animator is on the object, so that the dispenser can find
        // it when it joins the system; no test assigns juiceFillAnimator.
        var dispenser = room.Spawn<IELiquidDispenser>("dispenser", new Vector3(-14f, -8.4f, 1f), new Vector2(1.2f, 2f), d =>
        {
            d.restPoint = new Vector3(0f, -0.8f, -0.2f);
            d.liquidColor = new Color(1f, 0.6f, 0.2f, 1f);
        }, bind: false);
        TwoStates(dispenser.SceneObject);
        dispenser.SetISystem(room.System);
        return dispenser;
    }

    [Fact]
    public void AGlassOnTheDispenser_StartsFillingAQuarterSecondAfterItSettles_AndStopsWhenFull()
    {
        var dispenser = Dispenser();
        var animator = dispenser.juiceFillAnimator!;
        Assert.True(Playing(animator, "anim0"));
        var glass = Make<IOGlass>("templates/things/glass");
        Assert.Equal(ID.GLASS, glass.id);

        Assert.True(dispenser.OnHandleInteractee(glass));
        Assert.Same(dispenser, glass.Parent);
        Assert.Same(glass, dispenser.childEntity);
        Assert.True(room.StepUntil(() => glass.LocalPosition.ApproxEqual(new Vector3(0f, -0.8f, -0.2f)), 30));
        // The dispenser's position −8.4 plus the rest point's −0.8 gives −9.2, and the glass
        // stands there on its lower edge.
        Assert.Equal(-9.2f, glass.Bottom, 3);

        // Counted from the glass's arrival: nothing has flowed after 12 steps, but by the 20th it
        // has. At 60 steps a second, a quarter of a second would be 15.
        room.Step(12);
        Assert.Equal(0f, glass.GetFilledValue());
        Assert.True(Playing(animator, "anim0"));
        room.Step(8);
        Assert.True(glass.GetFilledValue() > 0f);
        Assert.True(Playing(animator, "anim1"));
        Assert.Equal(dispenser.liquidColor, glass.GetLiquidColor());

        // The field goes back to null when filling ends, which makes it the sign to wait for; the
        // level is then accepted as full within 0.01.
        Assert.True(room.StepUntil(() => dispenser.liquidFillCoroutine == null, 120));
        Assert.True(glass.IsCarrierFull() || MathF.Abs(glass.GetFilledValue() - 1f) < 0.01f);
        Assert.True(Playing(animator, "anim0"));

        // A full glass still occupies the dispenser until it is taken away, so another one is
        // refused.
        Assert.False(dispenser.OnHandleInteractee(Make<IOGlass>("templates/things/glass", -17.4f)));
        Assert.False(dispenser.OnHandleInteractee(Toy(-14f, -9f)));
    }

    [Fact]
    public void AGlassTakenAwayWhileFilling_KeepsTheLevelItReached_AndFreesTheDispenser()
    {
        var dispenser = Dispenser();
        var glass = Make<IOGlass>("templates/things/glass");
        dispenser.OnHandleInteractee(glass);
        Assert.True(room.StepUntil(() => glass.GetFilledValue() > 0.2f, 120));

        glass.SetParent(null);
        // Read straight after the removal and compared again 30 steps later; a fill routine still
        // running would have raised it.
        float level = glass.GetFilledValue();
        room.Step(30);

        Assert.Equal(level, glass.GetFilledValue());
        Assert.Null(dispenser.childEntity);
        Assert.Null(dispenser.liquidFillCoroutine);
        Assert.True(dispenser.OnHandleInteractee(Make<IOGlass>("templates/things/glass", -17.4f)));
    }

    [Fact]
    public void TheDispenser_SavesItsGlass_AndTheRestoredGlassFindsItsWayBack()
    {
        var dispenser = Dispenser();
        var empty = dispenser.ToJSON(null)!;
        // Unlike an empty chair, an empty dispenser returns an object even for null, only without
        // the "child" key.
        Assert.False(empty.HasKey("child"));
        var glass = Make<IOGlass>("templates/things/glass");
        dispenser.OnHandleInteractee(glass);
        room.Step(30);
        var given = new JSONObject { ["name"] = "dispenser" };

        var saved = dispenser.ToJSON(given)!;

        Assert.Same(given, saved);
        Assert.Equal(room.GuidOf("templates/things/glass"), saved["child"]["guid"].Value);
        // The glass must leave before the record is restored, since an occupied dispenser takes no
        // second one.
        glass.SetParent(null);
        glass.DestroyGameObject();
        room.Step();

        dispenser.FromJSON(saved);
        // Read without a step in between: the restored glass is made and attached within FromJSON
        // itself.
        var restored = Assert.IsType<IOGlass>(dispenser.childEntity);
        Assert.NotSame(glass, restored);
        Assert.Same(dispenser, restored.Parent);
    }
}
