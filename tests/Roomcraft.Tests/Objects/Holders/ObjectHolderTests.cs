using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;
using Roomcraft.Objects.Holders;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Objects.Holders;

/// <summary>
/// The test pack's plate stand (a holder for plates, its hold point 0.3 above its foot and 0.1 in front) on the test
/// room's floor at x −14, with a dish (fits plate holders) and a knife (fits knife holders).
/// </summary>
public sealed class ObjectHolderTests : IDisposable
{
    private const float X = -14f;
    private readonly RoomFixture room = new();
    private readonly IObjectHolder stand;

    public ObjectHolderTests()
    {
        stand = (IObjectHolder)room.Make("templates/holders/plate-stand", new Vector3(X, -9f, 0f));
        room.Step(60);
    }

    public void Dispose() => room.Dispose();

    private IObject Thing(string kind, float x = X + 4f)
    {
        var made = room.Make("templates/holders/" + kind, new Vector3(x, -9f, 0f));
        room.Step(60);
        return made;
    }

    /// <summary>Lets the object go with its lower edge a little above the stand's middle, as a finger does.</summary>
    private void LetGoOver(IObject thing)
    {
        var p = thing.Transform.Position;
        thing.Transform.Position = new Vector3(X, (stand.Top + stand.Bottom) / 2f + 0.05f + (p.Y - thing.Bottom), -1f);
        thing.OnReleased();
        room.Step(60);
    }

    public static TheoryData<string, bool> Fits() => new()
    {
        // what is let go over a plate holder, whether it takes it
        { "dish", true },
        { "knife", false },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void AHolder_TakesWhatFitsItsKind_WithItsLowerEdgeOnTheHoldPoint(string kind, bool taken)
    {
        var thing = Thing(kind);

        LetGoOver(thing);

        Assert.Equal(taken, ReferenceEquals(stand.holdObject, thing));
        Assert.Equal(taken, stand.IsObjectPresent);
        if (!taken)
        {
            Assert.False(stand.OnHandleInteractee(thing));
            Assert.NotSame(stand, thing.Parent);
            return;
        }
        var hold = stand.Transform.TransformPoint(stand.holdPoint);
        Assert.Same(stand, thing.Parent);
        Assert.Equal(hold.Y, thing.Bottom, 3);
        Assert.Equal(stand.Transform.Position.X + stand.holdPoint.X, thing.Transform.Position.X, 3);
        Assert.Equal(hold.Z, thing.Transform.Position.Z, 3);
        // Let go where it is held, it stays; full, the holder takes no second one, even of its kind.
        thing.OnReleased();
        room.Step(60);
        Assert.Same(stand, thing.Parent);
        Assert.Equal(hold.Y, thing.Bottom, 3);
        Assert.False(stand.OnHandleInteractee(Thing("dish", X + 6f)));
    }

    [Fact]
    public void AHolderSetAtTheTop_HangsWhatItHoldsByItsTopEdge_AndTakesAnObjectThatIsNoSimpleOneWithoutComparing()
    {
        stand.setAtTop = true;
        var plain = room.Spawn<IOHanger>("hanger", new Vector3(X + 4f, -8f, 0f), new Vector2(0.4f, 0.4f));

        Assert.True(stand.OnHandleInteractee(plain));
        room.Step(60);

        Assert.Equal(stand.Transform.TransformPoint(stand.holdPoint).Y, plain.Top, 3);
        Assert.Equal(0, plain.id);
    }

    [Fact]
    public void AnotherChildLeavingTheHolder_KeepsWhatItHolds()
    {
        var dish = Thing("dish");
        LetGoOver(dish);
        var tag = room.Spawn<IOSimple>("tag", stand.Transform.Position, new Vector2(0.2f, 0.2f));
        tag.SetParent(stand);

        tag.SetParent(null);

        Assert.Same(dish, stand.holdObject);
        dish.SetParent(null);
        Assert.Null(stand.holdObject);
    }

    [Fact]
    public void AHoldersRecord_NamesWhatItHolds_AndRestoringKeepsAHeldObjectOfThatTemplate_OrReplacesAnother()
    {
        var empty = stand.ToJSON(null)!;
        Assert.Equal("plate-stand", empty["name"].Value);
        Assert.False(empty.HasKey("objectGuid") || empty.HasKey("child"));

        var dish = Thing("dish");
        LetGoOver(dish);
        var saved = stand.ToJSON(null)!;
        Assert.Equal(room.GuidOf("templates/holders/dish"), saved["objectGuid"].Value);
        Assert.Equal("dish", saved["child"]["name"].Value);

        // The same template held: that object reads the record and stays.
        stand.FromJSON(saved);
        room.Step(30);
        Assert.Same(dish, stand.holdObject);

        // Another one held: it goes, and one is made from the record and put into the holder.
        var record = saved.Clone();
        record["objectGuid"] = "something else";
        stand.FromJSON(record);
        room.Step(60);
        Assert.False(EngineObject.Alive(dish));
        var made = stand.holdObject!;
        Assert.True(EngineObject.Alive(made));
        Assert.Equal("templates/holders/dish", made.AssetPath);
        Assert.Same(stand, made.Parent);
        Assert.Single(room.System.SceneObject.GetComponentsInChildren<IOSimple>(), o => o.AssetPath == "templates/holders/dish");

        // No "objectGuid": what it holds stays as it is.
        stand.FromJSON(new JSONObject { ["name"] = "plate-stand" });
        Assert.Same(made, stand.holdObject);
    }

    [Fact]
    public void OnlyObjectsThatFitAHolder_NameHoldersInTheirReleaseFilter()
    {
        Assert.True(Thing("dish").onReleaseFilter.IsMatch(ID.OBJECTHOLD));
        Assert.False(Thing("book").onReleaseFilter.IsMatch(ID.OBJECTHOLD));
    }
}
