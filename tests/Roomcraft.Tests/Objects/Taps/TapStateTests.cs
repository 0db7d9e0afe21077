/*
 * Exercises tap-state objects through taps, drags and restored records, and checks the state
 * number together with what it shows or reports. Most tests spawn an object in a fresh room with a
 * setup callback, call TapOn to tap its middle and step a frame, then read CurrentState and the
 * visible result. The scale follower is tested as a separate object that listens to a tappable
 * one. The bag test saves a record from one bag and reads it into another, with RecordingPiece
 * children noting which record reached them.
 */
using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;
using Roomcraft.Objects.Taps;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Objects.Taps;

/// <summary>Tap-state objects in the test room: the ring of states, what each state shows, static ones, particles, the scale follower, bags.</summary>
public sealed class TapStateTests : IDisposable
{
    private static readonly Vector3 At = new(0f, -3f, 0f);

    private readonly RoomFixture room = new(mode: "playMode");

    public void Dispose() => room.Dispose();

    private void TapOn(IEntity e)
    {
        room.Host.Tap(room.Screen(RoomHost.Middle(e)));
        room.Step();
    }

    public static TheoryData<string, int[], int[]> Rings => new()
    {
        // how the object shows its states -> its state after each of five taps; the states OnTapped reported (Init first)
        { "three pictures", [1, 2, 0, 1, 2], [0, 1, 2, 0, 1, 2] },
        { "two animation states", [1, 0, 1, 0, 1], [0, 1, 0, 1, 0, 1] },
        { "a counter that never wraps", [1, 2, 3, 4, 5], [0, 1, 2, 3, 4, 5] },
        // a state below the trigger list's length sets its trigger, or plays its state when the trigger is empty, and is not reported
        { "triggers", [1, 0, 1, 0, 1], [] },
    };

    /// <summary>
    /// The same five taps run against each way of showing a state; the name in the first column
    /// selects the setup and the check.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rings))]
    public void EachTap_StepsTheRing_AndShowsTheNewState(string shows, int[] states, int[] reported)
    {
        var heard = new List<int>();
        var pictures = new List<SceneObject>();
        Animator? animator = null;
        var tap = room.Spawn<IOSimpleTap>("toy", At, new Vector2(1f, 1f), t =>
        {
            t.isStatic = true;
            // Subscribed within the setup so that the report made at initialisation is heard too:
            // it is the leading 0 of the expected lists.
            t.OnTapped += heard.Add;
            if (shows == "three pictures")
            {
                for (int i = 0; i < 3; i++)
                {
                    var picture = new SceneObject("state " + i);
                    picture.Transform.SetParent(t.Transform, keepWorld: false);
                    pictures.Add(picture);
                }
                // totalStates is left alone here; the ring of three comes from the number of
                // pictures, so the third tap returns to 0.
                t.states.AddRange(pictures);
                return;
            }
            // Six states, anim0 to anim5, because the counter that never wraps reaches 5 on the
            // last tap.
            animator = TapRig.Animator(t.SceneObject, 6);
            // A total of 0 means no wrapping, so the state keeps counting up.
            t.totalStates = shows == "a counter that never wraps" ? 0 : 2;
            // State 1 sets "Flip", which takes the animator to "Flipped" from any state; state 0
            // has an empty entry and plays "anim0" instead.
            if (shows == "triggers") t.tapTriggers.AddRange(["", "Flip"]);
        });
        if (shows == "three pictures") Assert.Equal([true, false, false], pictures.Select(p => p.ActiveSelf));

        foreach (int expected in states)
        {
            TapOn(tap);
            Assert.Equal(expected, tap.CurrentState);
            if (shows == "three pictures") Assert.Equal(pictures.Select((_, i) => i == expected), pictures.Select(p => p.ActiveSelf));
            else if (shows == "triggers") Assert.Equal(expected == 1 ? "Flipped" : "anim0", TapRig.Playing(animator!, 6));
            else Assert.Equal("anim" + expected, TapRig.Playing(animator!, 6));
        }
        Assert.Equal(reported, heard);
        Assert.Equal(SavedStateText(states[^1]), tap.ToJSON(null)!["state"].Value);
        // The state has to be stored as a JSON string, such as "2", and not as the number 2.
        Assert.True(tap.ToJSON(null)!["state"].IsString);
    }

    private static string SavedStateText(int state) => state.ToString(System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void AStaticTapObject_IsNeverLifted_ButEveryTapStepsIt()
    {
        var tap = room.Spawn<IOSimpleTap>("switch", At, new Vector2(1f, 1f), t => (t.isStatic, t.totalStates) = (true, 2));
        // The drag starts on the object, so one that could be lifted would have moved with the
        // finger and been selected.
        room.Drag(RoomHost.Middle(tap), RoomHost.Middle(tap) + new Vector2(2f, 1f));
        room.Step(10);
        Assert.Equal(At, tap.Transform.Position);
        Assert.Null(room.System.SelectedIObject);

        TapOn(tap);
        Assert.Equal(1, tap.CurrentState);
        Assert.Equal("", tap.dropSound);
    }

    /// <summary>
    /// Three states starting from 0, so the taps lead to 1, 2 and back to 0; only the last tells
    /// the two settings apart.
    /// </summary>
    public static TheoryData<bool, bool[]> Effects => new()
    {
        // restart on every tap -> the effect plays in states 1, 2, 0
        { false, [true, true, false] },
        { true, [true, true, true] },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void TheParticleEffect_RunsInEveryStateButTheFirst_UnlessItRestartsOnEveryTap(bool everyTap, bool[] playing)
    {
        ParticleSystem? effect = null;
        var tap = room.Spawn<IOSimpleTap>("sparkler", At, new Vector2(1f, 1f), t =>
        {
            var o = new SceneObject("Sparks");
            o.Transform.SetParent(t.Transform, keepWorld: false);
            effect = o.AddComponent<ParticleSystem>();
            // Looping keeps the effect from running out by itself, so IsPlaying depends on the
            // taps alone.
            effect.Main.Loop = true;
            (t.isStatic, t.totalStates, t.particleEffect, t.playEffectOnEveryTap, t.playEffectAtTapPos) = (true, 3, effect, everyTap, true);
        });
        var tapPoint = RoomHost.Middle(tap) + new Vector2(0.3f, 0.2f);

        for (int i = 0; i < playing.Length; i++)
        {
            room.Host.Tap(room.Screen(tapPoint));
            room.Step();
            Assert.Equal(playing[i], effect!.IsPlaying);
        }
        // The effect moved to the tapped point: x and y repeat the tap's offset from the object's
        // middle, and the negative z puts it in front of the object.
        Assert.Equal(new Vector3(0.3f, 0.2f, -0.2f), effect!.Transform.LocalPosition, new Vector3Comparer(1e-3f));
    }

    [Fact]
    public void ARestoredState_IsShownAtOnce_AndAStateThatIsNoNumberIsLoggedAndLeftOut()
    {
        var heard = new List<int>();
        var tap = room.Spawn<IOSimpleTap>("toy", At, new Vector2(1f, 1f), t => (t.totalStates, t.isStatic) = (3, true));
        // Subscribed after the spawn, so the initial 0 is not heard and the list holds restored
        // states only.
        tap.OnTapped += heard.Add;

        tap.FromJSON(new JSONObject { ["state"] = "2" });
        tap.FromJSON(new JSONObject { ["state"] = "open" });
        tap.FromJSON(new JSONObject { ["state"] = "" });
        // A plain number is accepted as well as text, and one past the end wraps: 4 in a ring of 3
        // gives 1. With "open" and the empty text left out, the reports are 2 and 1.
        tap.FromJSON(new JSONObject { ["state"] = 4 });

        Assert.Equal([2, 1], heard);
        Assert.Equal(1, tap.CurrentState);
        Assert.Single(room.Host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("saved state \"open\" is not a whole number", StringComparison.Ordinal));
    }

    // ---- the scale follower -------------------------------------------------------------------------------------------------

    [Fact]
    public void TheScaleFollower_GrowsOnOddStates_FreezesOnEvenOnes_AndNeverRunsTwoGrowthsAtOnce()
    {
        var tap = room.Spawn<IOSimpleTap>("button", At, new Vector2(1f, 1f), t => (t.isStatic, t.totalStates) = (true, 2));
        var flower = new SceneObject("flower");
        flower.Transform.SetParent(room.System.Transform, keepWorld: false);
        var grow = flower.AddComponent<ScaleObjectActionOnTap>();
        (grow.tappableObject, grow.scaleSpeed, grow.easingFunction) = (tap, 1f, EasingKind.Linear);
        // The follower needs a frame to start; with the button in state 0 it holds the flower at
        // scale zero.
        room.Step();
        Assert.Equal(Vector3.Zero, flower.Transform.LocalScale);

        TapOn(tap);
        room.Step(20);
        float grown = flower.Transform.LocalScale.X;
        // The growth must be caught under way, neither still at zero nor complete, or the freeze
        // below would prove nothing.
        Assert.InRange(grown, 0.2f, 0.6f);

        // The same odd state applied again (a restore) starts the growth over from where it is, and only once.
        tap.FromJSON(new JSONObject { ["state"] = "1" });
        room.Step(5);
        // Leads to state 0, which freezes the growth. Had the restore left a second growth running
        // beside the first, the scale would go on changing during the next 30 frames.
        TapOn(tap);
        float frozen = flower.Transform.LocalScale.X;
        room.Step(30);
        Assert.Equal(frozen, flower.Transform.LocalScale.X);

        // Back to state 1: the growth carries on and must end at exactly full size.
        TapOn(tap);
        room.Step(90);
        Assert.Equal(Vector3.One, flower.Transform.LocalScale);
    }

    // ---- bags ---------------------------------------------------------------------------------------------------------------

    [Fact]
    public void ABag_SavesOneRecordPerChild_AndEachRecordGoesBackToItsChild_EvenWhenOneIsGone()
    {
        var pieces = new List<RecordingPiece>();
        var bag = TapRig.Door<IOBag>(room, "bag", At, new Vector2(1.2f, 1f), b =>
        {
            b.StampTemplateIdentity("b1000000000000000000000000000001", "templates/bag");
            b.totalStates = 2;
            foreach (var name in new[] { "strap", "badge", "flap" })
            {
                // Spawned unbound, so the system found on the flap at the end cannot have come
                // from Spawn.
                var piece = room.Spawn<RecordingPiece>(name, At + new Vector3(0f, 0f, -0.1f), new Vector2(0.3f, 0.3f), parent: b.Transform, bind: false);
                // The badge saves nothing. Its record is still written, as null, which keeps each
                // record at the index of its child.
                piece.saves = name != "badge";
                pieces.Add(piece);
                b.childObjects.Add(piece);
            }
        });
        bag.CurrentState = 1;

        var saved = bag.ToJSON(null)!;
        Assert.Equal("1", saved["state"].Value);
        Assert.Equal(["strap", "null", "flap"], saved["children"].Children.Select(c => c.IsNull ? "null" : c["mark"].Value));

        // The strap is gone: the flap's record still goes to the flap.
        EngineObject.Destroy(pieces[0].SceneObject);
        room.Step();
        var again = TapRig.Door<IOBag>(room, "bag", At, new Vector2(1.2f, 1f), b =>
        {
            b.totalStates = 2;
            // Takes the same three children in the same order, with the destroyed strap still
            // holding index 0. Records are matched by index, so dropping the strap from the list
            // would shift the flap off its record at index 2.
            b.childObjects.AddRange(pieces);
        });
        // Goes through text, so the null record has to survive being written and parsed.
        again.FromJSON(JSONNode.Parse(saved.ToString()));
        // Each note is the piece's name and the mark it read. The badge reads nothing because its
        // record is null, and the strap is skipped because it is gone.
        Assert.Equal(["flap:flap"], pieces.Skip(1).SelectMany(p => p.read));
        Assert.Same(room.System, pieces[2].BoundSystem);
        Assert.Equal(1, again.CurrentState);

        var empty = TapRig.Door<IOBag>(room, "empty bag", At, new Vector2(1.2f, 1f), b => b.totalStates = 2);
        empty.FromJSON(new JSONObject { ["state"] = "1", ["children"] = new JSONArray() });
        // With an empty list of children the record's state is not taken over either: it says 1
        // and the bag stays at 0.
        Assert.Equal(0, empty.CurrentState);
    }

    /// <summary>A piece that saves a mark (or nothing) and notes what it reads.</summary>
    internal sealed class RecordingPiece : IOSimple
    {
        public bool saves = true;
        public readonly List<string> read = new();

        public override JSONNode? ToJSON(JSONNode? node) => saves ? new JSONObject { ["mark"] = Name } : null;

        /// <summary>
        /// Does not call the base, so a piece only notes the mark; a null node would be noted as
        /// the name and a colon.
        /// </summary>
        public override void FromJSON(JSONNode? node) => read.Add(Name + ":" + node?["mark"].Value);
    }
}

/// <summary>Compares vectors within a tolerance.</summary>
internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

    /// <summary>
    /// Vectors within the tolerance count as equal and must share a hash code, which a hash of the
    /// coordinates could not promise, so all share one.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
