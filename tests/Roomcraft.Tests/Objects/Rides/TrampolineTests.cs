/*
 * Lets riders go over a trampoline and follows their bounces, its limits on who may ride, and its
 * record. Each accepted rider is added to child and gets its own entry in bounceRoutines, so the
 * two lists must stay equally long and riders bounce independently of each other. A bounce starts
 * from the height where the rider was let go, not from the mat itself. LetGo therefore has to
 * place a rider before OnHandleInteractee is called.
 */
using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;
using Roomcraft.Objects.Rides;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Objects.Rides;

/// <summary>
/// The playground's trampoline (its mat at y −8.76, bounces 1.2 high, for characters) standing on the test room's floor
/// at x −13, with stand-in riders let go over its mat.
/// </summary>
public sealed class TrampolineTests : IDisposable
{
    private const float MatY = -9.6f + 0.84f;
    private readonly RideFixture rides = new();

    public void Dispose() => rides.Dispose();

    private RoomFixture Room => rides.Room;

    private IETrampoline Trampoline() => rides.Ride<IETrampoline>("trampoline", new Vector3(-13f, -9.6f, 2f));

    /// <summary>A rider let go with its feet at <paramref name="bottom"/>, above the trampoline at <paramref name="x"/>.</summary>
    private IObject LetGo(IObject rider, float x, float bottom = MatY + 0.1f)
    {
        // The bracket is the distance from the object's origin to its lower edge. With the origin
        // at the feet it is 0 and y becomes the wanted height; with the origin 0.5 above the lower
        // edge it is -0.5 and the object is placed 0.5 higher.
        rider.Transform.Position = new Vector3(x, bottom - (rider.Bottom - rider.Transform.Position.Y), -45f);
        return rider;
    }

    private static bool Playing(Animator animator, string state) => animator.GetCurrentAnimatorStateInfo(0).IsName(state);

    [Fact]
    public void ARider_BouncesFromWhereItWasLetGo_UpForASecondAndDownForASecond_AndEachLandingDipsTheMat()
    {
        var trampoline = Trampoline();
        var rider = LetGo(rides.Rider(), -13.5f);
        var at = rider.Transform.Position;

        Assert.True(trampoline.OnHandleInteractee(rider));
        Assert.Same(trampoline, rider.Parent);
        Room.Step();
        // On the trampoline anim0 is the dip, unlike the swing and the rocking horse, where anim0
        // is the state at rest.
        Assert.True(Playing(trampoline.animator!, "anim0"), "the landing at the start dips the mat");

        float highest = float.MinValue;
        int landings = 0;
        // Starting as true keeps the dip at the start out of the count. After that, a landing
        // counts only on the step where a dip begins, however long it lasts.
        bool wasDipping = true;
        for (int i = 0; i < 60 * 4; i++)
        {
            Room.Step();
            var p = rider.Transform.Position;
            Assert.Equal(at.X, p.X, 4);
            Assert.Equal(at.Z, p.Z, 4);
            Assert.InRange(p.Y, at.Y - 1e-3f, at.Y + trampoline.jumpHeight + 1e-3f);
            highest = MathF.Max(highest, p.Y);
            bool dipping = Playing(trampoline.animator!, "anim0");
            if (dipping && !wasDipping) landings++;
            wasDipping = dipping;
            // Let go with its feet at -8.66, the rider should have them near -7.46 after one
            // second, with a jump height of 1.2, and be back near -8.66 after two.
            if (i == 59) Assert.True(MathF.Abs(at.Y + trampoline.jumpHeight - p.Y) < 0.05f, $"at the top after a second: {p.Y}");
            if (i == 119) Assert.True(MathF.Abs(at.Y - p.Y) < 0.15f, $"back down after two: {p.Y}");
        }
        Assert.Equal(at.Y + trampoline.jumpHeight, highest, 2);
        // Landings come about two seconds apart, so the four seconds of the loop hold two of them.
        Assert.Equal(2, landings);
    }

    [Theory]
    [InlineData("a fourth rider", false)]
    [InlineData("a third rider", true)]
    [InlineData("a rider below its feet", false)]
    [InlineData("a toy", false)]
    public void TheTrampoline_TakesUpToThreeCharacters_LetGoAboveItsFeet(string who, bool taken)
    {
        var trampoline = Trampoline();
        // The riders already on stand at -14, -13 and -12 as far as they are needed. The other two
        // cases start with an empty trampoline, so their refusal has nothing to do with room.
        int earlier = who == "a fourth rider" ? 3 : who == "a third rider" ? 2 : 0;
        for (int i = 0; i < earlier; i++) Assert.True(trampoline.OnHandleInteractee(LetGo(rides.Rider("rider" + i), -14f + i)));
        IObject next = who == "a toy"
            ? LetGo(Room.Make("templates/things/teddy-bear", new Vector3(-16f, -9.6f, 0f)), -12f)
            : LetGo(rides.Rider("next"), -12f, who == "a rider below its feet" ? trampoline.Bottom - 0.1f : MatY + 0.1f);

        Assert.Equal(taken, trampoline.OnHandleInteractee(next));
        Assert.Equal(earlier + (taken ? 1 : 0), trampoline.child.Count);
        // One bounce per rider: a refused one must not leave a routine running.
        Assert.Equal(trampoline.child.Count, trampoline.bounceRoutines.Count);
    }

    [Fact]
    public void ARiderTakenOff_StopsBouncingAtOnce_AndTheOthersKeepTheirRhythm()
    {
        var trampoline = Trampoline();
        var riders = Enumerable.Range(0, 3).Select(i => LetGo(rides.Rider("rider" + i), -14f + i)).ToList();
        foreach (var r in riders)
        {
            Assert.True(trampoline.OnHandleInteractee(r));
            // Twenty steps between riders put them at different points of their bounce, so a
            // rhythm shared by all would not go unnoticed.
            Room.Step(20);
        }
        var leaving = riders[1];

        leaving.SetParent(null);
        // Read after the rider has left, this place must still hold 20 steps later: its bounce has
        // ended and nothing else moves it.
        var left = leaving.Transform.Position;
        var firstBefore = riders[0].Transform.LocalPosition.Y;
        Room.Step(20);

        Assert.Equal([riders[0], riders[2]], trampoline.child);
        Assert.Equal(2, trampoline.bounceRoutines.Count);
        Assert.Equal(left, leaving.Transform.Position);
        // The first rider has been bouncing for 60 steps and is near its top, so 20 more bring it
        // clearly lower if its routine still runs.
        Assert.NotEqual(firstBefore, riders[0].Transform.LocalPosition.Y);
    }

    /// <summary>A toy that a trampoline may take (characters' filters hold the trampoline; a plain toy's does not).</summary>
    private sealed class BouncyToy : IOSimple
    {
        public override void Init()
        {
            base.Init();
            onReleaseFilter.AddInteractors(ID.TRAMPOLINE);
        }
    }

    [Fact]
    public void TheTrampolinesRecord_KeepsItsRidersThatAreNotCharacters_JustAboveIt_WhereTheyAreMadeAgainAndLetGo()
    {
        var trampoline = Trampoline();
        trampoline.characterOnly = false;
        var toy = Room.Spawn<BouncyToy>("bouncy", new Vector3(-12.5f, MatY + 0.4f, 0f), new Vector2(0.6f, 0.6f));
        // The toy is built in code, so it is given a template's identity. Its record can then be
        // made again, as a teddy bear.
        toy.StampTemplateIdentity(Room.GuidOf("templates/things/teddy-bear"), "templates/things/teddy-bear");
        Assert.True(trampoline.OnHandleInteractee(toy));
        Assert.True(trampoline.OnHandleInteractee(LetGo(rides.Rider(), -13.5f)));
        Room.Step(45);

        var record = trampoline.ToJSON(null)!;

        Assert.Equal("trampoline", record["name"].Value);
        // The character bouncing beside the toy is left out, so a single child remains in the
        // record.
        var saved = Assert.Single(record["children"].Children);
        Assert.Equal("bouncy", saved["name"].Value);
        var pos = saved["pos"].ReadVector3();
        Assert.Equal(toy.Transform.Position.X, pos.X, 3);
        // The toy was let go at y -8.36 and is in the air by now, above the upper limit of -8.6.
        // The saved height is therefore taken from the trampoline, while x is the toy's own.
        Assert.InRange(pos.Y, trampoline.Transform.Position.Y + 0.25f, trampoline.Transform.Position.Y + 1f);

        // Made again from the record (here from the teddy's template), the rider is let go just above the trampoline.
        toy.SetParent(null);
        EngineObject.Destroy(toy.SceneObject);
        // Destruction takes effect with the next step, so the room is stepped before the teddies
        // are counted.
        Room.Step();
        int teddies = Room.System.SceneObject.GetComponentsInChildren<IObject>().Count(o => o.Name == "teddy-bear");
        trampoline.FromJSON(record);
        var made = Room.System.SceneObject.GetComponentsInChildren<IObject>().Where(o => o.Name == "teddy-bear").ToList();
        Assert.Equal(teddies + 1, made.Count);
        // No step runs after reading, so the new teddy is still exactly at the saved place and has
        // not begun to move.
        Assert.Contains(made, m => MathF.Abs(m.Transform.Position.X - pos.X) < 1e-3f && MathF.Abs(m.Transform.Position.Y - pos.Y) < 1e-3f);
    }
}
