using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Core.Systems;
using Roomcraft.Core;
using Roomcraft.Engine;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Core.Entities;

/// <summary>
/// Who receives a released object: the hovered entity, then each entity under it nearest first (take when the
/// filter passes, else combination, obstruction, merge), and the main ground last. Two probes stand under the
/// drop point in the air in front of the back wall: "near" (z 1) and "far" (z 10).
/// </summary>
public sealed class ReleaseTests : IDisposable
{
    private static readonly Vector3 DropPoint = new(0f, -3f, 0f);
    private readonly RoomFixture room = new();
    private readonly List<string> log = new();

    public void Dispose() => room.Dispose();

    private ProbeEntity Probe(string name, float z, int kind = ID.WALL, bool takes = false, bool obstructs = false, Action<ProbeEntity>? more = null) =>
        room.Spawn<ProbeEntity>(name, DropPoint with { Z = z }, new Vector2(2f, 2f), p =>
        {
            p.kind = kind;
            p.takes = takes;
            p.obstructs = obstructs;
            p.log = log;
            more?.Invoke(p);
        });

    private IOSimple Toy(Action<IOSimple>? setup = null) => room.Spawn("toy", DropPoint, new Vector2(0.8f, 0.8f), setup);

    private string[] Interactions => room.Analytics.Named("CR_Interaction").Where(e => e.StartsWith("Interaction=", StringComparison.Ordinal)).ToArray();

    public static TheoryData<int, bool, bool, bool, string, string> Orders => new()
    {
        // near refuses and does not block: far takes it
        { ID.WALL, false, false, true, "near take|near obstruct|far take", "far" },
        // the filter refuses near: it is never offered the object, but may still block it (it does not)
        { 999, false, false, true, "near obstruct|far take", "far" },
        // near blocks: the search ends there
        { ID.WALL, false, true, true, "near take|near obstruct", "obstructed by near" },
        // nobody takes or blocks: the main ground takes it
        { ID.WALL, false, false, false, "near take|near obstruct|far take|far obstruct", "ground" },
        // the nearest taker wins
        { ID.WALL, true, false, true, "near take", "near" },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void CandidatesAreAskedNearestFirst_TakeThenObstruct_AndTheGroundLast(int nearKind, bool nearTakes, bool nearObstructs, bool farTakes, string expectedLog, string outcome)
    {
        Probe("near", 1f, nearKind, nearTakes, nearObstructs);
        Probe("far", 10f, ID.WALL, farTakes);
        // The probes are all that stands under the drop point: the room's back wall would take what they refuse.
        room.Find<IEWall>("BackWall").Enabled = false;
        var toy = Toy();

        toy.OnReleased();

        Assert.Equal(expectedLog.Split('|'), log);
        switch (outcome)
        {
            case "ground":
                Assert.Empty(Interactions);
                Assert.Equal(room.System.mainGround!.GetZOrder(toy.Bottom), toy.Position.Z, 4);
                break;
            case "obstructed by near":
                Assert.Empty(Interactions);
                Assert.True(room.Host.Log.Contains("toy obstructed By near"));
                break;
            default:
                Assert.Equal(["Interaction=toy interacted with " + outcome], Interactions);
                Assert.True(room.Host.Log.Contains("toy handled By " + outcome));
                break;
        }
    }

    [Fact]
    public void TheHoveredEntity_IsOfferedTheObjectFirst()
    {
        Probe("near", 1f, takes: true);
        var far = Probe("far", 10f, takes: true);
        var toy = room.Spawn<HoveringObject>("toy", DropPoint, new Vector2(0.8f, 0.8f), o =>
        {
            o.accepts = far;
            o.log = log;
        });
        var touch = RoomFixture.Middle(toy);
        room.Down(touch);
        Assert.Same(far, toy.HoverInteractor);
        room.Up(touch);

        Assert.Equal(["enter near", "enter far", "exit far", "far take"], log);
        Assert.Null(toy.HoverInteractor);
    }

    [Fact]
    public void ACombination_EndsTheRelease_WithoutAnAnalyticsEventOrTheGround()
    {
        var toyTemplate = Template<IOSimple>("toy template", "a0000000000000000000000000000001");
        var probeTemplate = Template<ProbeEntity>("probe template", "b0000000000000000000000000000002");
        var soupTemplate = Template<IOSimple>("soup", "c0000000000000000000000000000003");
        room.System.ComboSystem!.combinations.Add(new IComboSetup { interactee = probeTemplate, interactor = toyTemplate, preparedObj = soupTemplate });

        var near = Probe("near", 1f, kind: 999, more: p => p.StampTemplateIdentity("b0000000000000000000000000000002", "probe"));
        Probe("far", 10f, takes: true);
        var toy = Toy(t => t.StampTemplateIdentity("a0000000000000000000000000000001", "toy"));
        Assert.False(room.System.IsRoomBuilding);

        toy.OnReleased();

        // Nothing after the combination: no one else is asked, no event, no ground, and the product takes the place
        // of the one that lay there without a release of its own.
        Assert.Empty(log);
        Assert.Empty(Interactions);
        Assert.False(room.Host.Log.Contains("handled By"));
        var soup = room.System.RegisteredObjects.Single(o => o.PrefabGuid == "c0000000000000000000000000000003");
        Assert.Equal(near.Transform.Position, soup.Transform.Position);
        Assert.Null(soup.LastReceiver);
        // The trash takes the pair: the toy animates away by itself.
        Assert.True(room.StepUntil(() => toy == null, 120));
    }

    [Fact]
    public void AMerge_ReplacesThePairWithTheTablesProduct()
    {
        var table = new MergerScriptable();
        table.mergerItems.Add(new MergeItems { A = ID.MergeID.BANANA, B = ID.MergeID.APPLE, path = "templates/things/ball" });
        room.System.mergerScriptable = table;
        var near = Probe("near", 1f, more: p => p.MergeId = ID.MergeID.BANANA);
        Probe("far", 10f, takes: true);
        var toy = Toy(t => t.mergerID = ID.MergeID.APPLE);

        toy.OnReleased();

        Assert.Equal(["near take", "near obstruct"], log);
        Assert.Equal(["Interaction=toy interacted with near"], Interactions);
        Assert.False(toy.SceneObject.ActiveSelf);
        Assert.False(near.SceneObject.ActiveSelf);
        var product = room.System.RegisteredObjects.Single(o => o.SceneObject.Name.StartsWith("ball", StringComparison.Ordinal) && o != room.Object("ball"));
        Assert.Equal(RoomFixture.Xy(near.Transform.Position), RoomFixture.Xy(product.Transform.Position));
    }

    [Fact]
    public void EntitiesCarriedByTheObject_AreNeverCandidates()
    {
        var toy = Toy();
        room.Spawn<ProbeEntity>("carried", DropPoint, new Vector2(2f, 2f), p =>
        {
            p.takes = true;
            p.log = log;
        }, parent: toy.Transform);
        Probe("far", 10f, takes: true);

        toy.OnReleased();

        Assert.Equal(["far take"], log);
    }

    private static T Template<T>(string name, string guid) where T : IEntity, new()
    {
        var root = SceneObject.CreateDormant(name);
        root.AddComponent<BoxCollider2D>().Size = new Vector2(0.8f, 0.8f);
        var entity = root.AddComponent<T>();
        entity.StampTemplateIdentity(guid, name);
        return entity;
    }
}
