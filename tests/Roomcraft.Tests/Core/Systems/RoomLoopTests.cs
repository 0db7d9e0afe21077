/*
 * Exercises the room system on a live RoomFixture: how entities join and leave its registries, how
 * a frame survives an object that throws, who gets the back key, how a scene id is checked and how
 * play time is reported. The small private entities at the end count their callbacks or fail in
 * them, and the tests read those counts after acting on the system or stepping frames. The
 * fixture's room has no mode, so ISystemHandler stays null until a test loads a record that names
 * one. Each case has its own fixture, but gameStartTime and buildTime are static and outlive it.
 */
using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Core.Systems;
using Roomcraft.Core;
using Roomcraft.Engine;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Core.Systems;

/// <summary>The room's registry, frame loop, back key, modes, scene id and time report.</summary>
public sealed class RoomLoopTests : IDisposable
{
    /// <summary>
    /// Building the fixture already enters the room, so a test can query the registries at once.
    /// </summary>
    private readonly RoomFixture room = new();

    public void Dispose() => room.Dispose();

    [Fact]
    public void EnteringTheRoom_BindsEveryEntity_AndSettlesTheScenesObjectsOnWhatIsUnderThem()
    {
        var entities = room.System.SceneObject.GetComponentsInChildren<IEntity>();
        Assert.All(entities, e => Assert.Same(room.System, e.BoundSystem));
        // Nothing here sets these parents: they come from the settling on entry, which picks the
        // table top, shelf or surface under each object.
        Assert.Same(room.Find<IETableTop>("TableTop"), room.Object("cup").Parent);
        Assert.Same(room.Find<IEShelf>("ShelfArea"), room.Object("book").Parent);
        Assert.Same(room.Find<IEGroundSurface>("CrateTop"), room.Object("clock").Parent);
        Assert.Same(room.Find<IEMainGround>("Floor"), room.System.mainGround);
        Assert.Equal("TestRoom", room.System.sceneId);
        Assert.Equal("CR", room.System.townMode);
        Assert.True(room.System.IsInitialized);
        // Without a mode the camera follows the scroller alone.
        Assert.Null(room.System.ISystemHandler);
        var scroller = room.System.ScrollingListner!;
        Assert.Equal(new Vector3(scroller.camPosition.X, scroller.camPosition.Y, -50f), room.Camera.Transform.LocalPosition);
    }

    [Fact]
    public void DestroyedObjects_LeaveEveryRegistryTheFrameTheyDie_SoNoQueryOfABigRoomMeetsOne()
    {
        var made = new List<IOSimple>();
        // Lays out 50 rows of 60, with integer division giving the row: thing 61 stands at x
        // -14.5, y -2.46, z 0.061. At 0.6 wide and 0.5 apart, neighbours overlap, so queries have
        // many candidates to meet.
        for (int i = 0; i < 3000; i++)
            made.Add(room.Spawn<IOSimple>($"thing{i}", new Vector3(-15f + i % 60 * 0.5f, -2.5f + i / 60 * 0.04f, i * 0.001f), new Vector2(0.6f, 0.6f)));
        room.Step();
        int before = room.System.RegisteredObjects.Count;
        // Every eleventh, 273 of the 3000. ToList fixes the choice before anything is destroyed.
        var doomed = made.Where((_, i) => i % 11 == 0).ToList();
        foreach (var thing in doomed) EngineObject.Destroy(thing.SceneObject);
        // A query in the frame of the destruction, before the end of the frame, already meets none of them.
        foreach (var thing in made.Where((_, i) => i % 97 == 1))
            Assert.DoesNotContain(thing.GetCastedInteractors(), c => doomed.Contains(c));

        room.Step();

        // An exact difference: the doomed leave and nothing else joins or goes.
        Assert.Equal(before - doomed.Count, room.System.RegisteredObjects.Count);
        Assert.All(doomed, d => Assert.DoesNotContain(room.System.RegisteredEntities, e => ReferenceEquals(e, d)));
        Assert.DoesNotContain(room.System.TouchColliderMap.Values, o => doomed.Any(d => ReferenceEquals(d, o)));
        foreach (var thing in made.Except(doomed))
        {
            // Every survivor is queried, so a stale entry left near any of them would turn up.
            foreach (var candidate in thing.GetCastedInteractors())
            {
                Assert.True(EngineObject.Alive(candidate), $"{thing.Name} met a destroyed {candidate.Name}");
                Assert.True(candidate.Width > 0f);
            }
        }
        // Nothing was made anew while they were taken apart (asking a dying object for its touch collider would).
        Assert.DoesNotContain(room.System.SceneObject.GetComponentsInChildren<Collider2D>(true), c => c.SceneObject.Name == "TouchCollider" && !EngineObject.Alive(c.SceneObject.Transform.Parent?.SceneObject));
    }

    [Fact]
    public void AnEntity_IsInitialisedOncePerSystem_HoweverOftenItRegisters()
    {
        var e = room.Spawn<CountingEntity>("counted", new Vector3(-15f, -2f, 0f), new Vector2(1f, 1f));
        e.SetISystem(room.System);
        room.System.RegisterIEntity(e);
        // Spawning has already initialised and registered the entity once; setting the same system
        // again and registering by hand must both change nothing.
        Assert.Equal((1, 1, 0), (e.inits, e.registered, e.unregistered));

        e.SceneObject.SetActive(false);
        e.SceneObject.SetActive(true);
        // Switching the object off and on leaves and rejoins the registry, but Init is not run
        // again.
        Assert.Equal((1, 2, 1), (e.inits, e.registered, e.unregistered));

        e.SetISystem(null);
        Assert.Equal((1, 2, 2), (e.inits, e.registered, e.unregistered));
        Assert.Null(room.System.GetIEntityByInstanceId(e.GetInstanceID()));
        e.SetISystem(room.System);
        // Coming back to the same system registers a third time, still without a second Init,
        // because the first one succeeded there.
        Assert.Equal((1, 3, 2), (e.inits, e.registered, e.unregistered));
        Assert.Same(e, room.System.GetIEntityByInstanceId(e.GetInstanceID()));
    }

    [Fact]
    public void AnEntityWhoseInitFails_IsLoggedAndStillJoins_AndTriesItsInitAgainNextTime()
    {
        // The flag is set in the spawn callback because Init has already run by the time Spawn
        // returns.
        var e = room.Spawn<CountingEntity>("faulty", new Vector3(-15f, -2f, 0f), new Vector2(1f, 1f), c => c.failInit = true);
        Assert.True(room.Host.Log.Contains(InteractiveSystem.HandledException + "faulty"));
        Assert.Same(e, room.System.GetIEntityByInstanceId(e.GetInstanceID()));
        Assert.Equal(1, e.registered);

        e.SetISystem(null);
        e.failInit = false;
        e.SetISystem(room.System);
        // Init counts before it throws, so 2 means one failed attempt and one good one.
        Assert.Equal(2, e.inits);
    }

    [Fact]
    public void AnObjectThatFailsInItsFrameStep_IsLogged_AndTheRestOfTheFrameGoesOn()
    {
        var faulty = room.Spawn<FailingObject>("faulty", new Vector3(-15f, -2f, 0f), new Vector2(1f, 1f));
        var ball = room.Object("ball");
        var touch = RoomFixture.Middle(ball);
        room.Down(touch);
        room.Move(touch + new Vector2(2f, 0f));
        room.Step(30);
        room.Up(touch + new Vector2(2f, 0f));
        Assert.True(room.Host.Log.Contains(InteractiveSystem.HandledException + "faulty"));
        // The ball has followed the finger by 2 units although another object threw in the same
        // frames.
        Assert.InRange(ball.Position.X - touch.X, 1.9f, 2.1f);

        // The scroller and the camera come after every object in the frame: they still move.
        var floor = room.Screen(new Vector2(4f, -7.2f));
        room.Host.Drag(floor, floor - new Vector2(216f, 0f), frames: 4);
        room.Step(10);
        Assert.True(room.Camera.Transform.LocalPosition.X > 1.9f);
        // The explicit steps alone give 30 + 4 + 10 = 44 frames, so more than 40 calls show that
        // the object is still stepped after each failure.
        Assert.True(faulty.steps > 40);
    }

    [Fact]
    public void TheBackKey_GoesToTheObjectsUntilOneUsesIt_AndMayChangeTheRegistryMeanwhile()
    {
        Assert.False(room.System.OnBackButton());

        var opener = room.Spawn<BackObject>("opener", new Vector3(-15f, -2f, 0f), new Vector2(1f, 1f));
        // Spawns an object while the system is still asking the others, so the walk over the
        // objects has to bear a registry that grows under it.
        opener.onBack = () => room.Spawn<BackObject>("opened", new Vector3(-14f, -2f, 0f), new Vector2(1f, 1f));
        var closer = room.Spawn<BackObject>("closer", new Vector3(-13f, -2f, 0f), new Vector2(1f, 1f), b => b.usesKey = true);

        Assert.True(room.System.OnBackButton());
        // Opener answers false, so the key travels on to closer. Had closer been asked first, it
        // would have used the key and this count would be 0.
        Assert.Equal(1, opener.asked);
        Assert.Equal(1, closer.asked);
    }

    /// <summary>
    /// Each row holds the recorded id and the expected result, null meaning refused. Outer spaces
    /// are trimmed; a bare name passes, and so does a name under custom_rooms or premade_rooms,
    /// while another folder, a step upwards, a backslash or a folder without a name does not.
    /// </summary>
    public static TheoryData<string?, string?> SceneIds => new()
    {
        { "TestRoom", "TestRoom" },
        { "  custom_rooms/Kitchen ", "custom_rooms/Kitchen" },
        { "premade_rooms/Kitchen_Mrg_Tutorial", "premade_rooms/Kitchen_Mrg_Tutorial" },
        { "custom_rooms/../Preferences", null },
        { "../outside", null },
        { "rooms/kitchen", null },
        { "rooms\\kitchen", null },
        { "custom_rooms/", null },
        { "", null },
        { null, null },
    };

    [Theory]
    [MemberData(nameof(SceneIds))]
    public void TheSceneId_NamesAFileOfTheStore_AndAnythingThatWouldLeaveItIsRefused(string? recorded, string? expected)
    {
        var config = new JSONObject();
        // The null row leaves the key out altogether, which covers a record without a scene id.
        if (recorded != null) config["sceneId"] = recorded;
        Assert.Equal(expected, InteractiveSystem.ReadSceneId(config));
        // Only an id that was recorded and refused is logged as an error; a missing one gives null
        // quietly.
        Assert.Equal(recorded != null && expected == null, room.Host.Log.Contains(LogLevel.Error, "is not a room name"));
    }

    /// <summary>
    /// The lower bound belongs to its bucket: exactly 1 minute falls in 1 - 3, exactly 3 in 3 - 7,
    /// and 30 is already more than 30.
    /// </summary>
    [Theory]
    [InlineData(0.5, "0 - 1 mins : ")]
    [InlineData(1, "1 - 3 mins : ")]
    [InlineData(3, "3 - 7 mins : ")]
    [InlineData(14.99, "7 - 15 mins : ")]
    [InlineData(20, "20 - 30 mins : ")]
    [InlineData(30, "more than 30 mins : ")]
    public void TheTimeInTheRoom_IsReportedInBuckets(double minutes, string label)
    {
        var clock = new ManualClock();
        room.Engine.Clock = clock;
        // The start is taken from the manual clock, so the time spent is exactly the given
        // minutes, however long the test runs.
        InteractiveSystem.gameStartTime = clock.Now;
        clock.Advance(TimeSpan.FromMinutes(minutes));
        // The build time is a running total shared by the whole process, so only its growth can be
        // checked.
        double before = GameManager.buildTime;

        room.System.SendAnalyticsEvents();

        Assert.Equal(["Session_Time=" + label + "TestRoom"], room.Analytics.Named("Time_Played"));
        Assert.Equal(before + minutes, GameManager.buildTime, 6);
    }

    [Fact]
    public void SwitchingMode_PreparesEveryEntityForTheNewMode_AndReportsTheModeAtOnce()
    {
        var e = room.Spawn<CountingEntity>("counted", new Vector3(-15f, -2f, 0f), new Vector2(1f, 1f));
        // Without a handler there is no mode to switch from, and the toggle leaves it null.
        room.System.ToggleSystemHandler();
        Assert.Null(room.System.ISystemHandler);

        var played = new JSONObject { ["sceneId"] = "TestRoom", ["playMode"] = true };
        // Entering is a routine that advances with the frames, so it is stepped until done before
        // the mode is read.
        var enter = room.Engine.Routines.StartUnhosted(room.System.OnSceneLoaded(played));
        room.StepUntil(() => enter.IsDone);
        Assert.True(room.System.IsPlayMode);

        room.System.ToggleSystemHandler();
        Assert.Equal(SystemHandlerMode.Creator, room.System.SystemHandlerMode);
        // Play mode's exit takes half a second before create mode is entered.
        Assert.True(room.StepUntil(() => room.System.IsCreateMode, 60));
        // Exactly one preparation: neither the toggle without a mode nor the entry into play mode
        // may add to it.
        Assert.Equal(1, e.createModeInits);
    }

    private sealed class CountingEntity : IEntity
    {
        public int inits;
        public int registered;
        public int unregistered;
        public int createModeInits;
        public bool failInit;

        public override void Init()
        {
            // Counted before the throw, so that failed attempts show in the total.
            inits++;
            if (failInit) throw new InvalidOperationException("broken on purpose");
        }

        public override void OnRegistered() => registered++;

        public override void OnUnRegistered() => unregistered++;

        public override void InitInCreateMode() => createModeInits++;
    }

    private sealed class FailingObject : IOSimple
    {
        public int steps;

        public override void IUpdate()
        {
            // Counts first, then throws on every frame, so the total tells how often the system
            // came back to it.
            steps++;
            throw new InvalidOperationException("broken on purpose");
        }
    }

    private sealed class BackObject : IOSimple
    {
        public int asked;
        public bool usesKey;
        public Action? onBack;

        public override bool OnBackButton()
        {
            asked++;
            // The callback runs before the answer is given, so its changes to the registry happen
            // in the middle of the system's walk.
            onBack?.Invoke();
            return usesKey;
        }
    }
}
