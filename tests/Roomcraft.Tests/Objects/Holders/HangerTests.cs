using System.Numerics;
using Roomcraft.Characters;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;
using Roomcraft.Objects.Holders;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Objects.Holders;

/// <summary>
/// The test pack's hanger stand on the test room's floor at x −14: a towel rail, a coat hook and a hat peg side by
/// side, 1.2 apart, each 2.6 above the stand's foot, in play mode (where the stand's pieces join the room); towels, a shirt and a hat from the test pack hang on them.
/// </summary>
public sealed class HangerTests : IDisposable
{
    private const float X = -14f;
    private readonly RoomFixture room = new(mode: "playMode");
    private readonly IOWrapper stand;

    public HangerTests()
    {
        stand = (IOWrapper)room.Make("templates/holders/hanger-stand", new Vector3(X, -9.4f, 1f));
        room.Step(60);
    }

    public void Dispose() => room.Dispose();

    private IEHangerBase Hanger(string name) => room.Find<IEHangerBase>(name);

    private IObject Thing(string kind, float x = X + 4f)
    {
        var made = room.Make("templates/holders/" + kind, new Vector3(x, -9f, 0f));
        room.Step(60);
        return made;
    }

    /// <summary>Lets the object go with its middle over the hanger, as a finger does.</summary>
    private void LetGoOver(IObject thing, IEntity hanger)
    {
        var p = thing.Transform.Position;
        var middle = RoomFixture.Middle(thing);
        var target = RoomFixture.Middle(hanger);
        thing.Transform.Position = new Vector3(p.X + target.X - middle.X, p.Y + target.Y - middle.Y, -1f);
        thing.OnReleased();
        room.Step(60);
    }

    public static TheoryData<string, string, bool> Hangings() => new()
    {
        // the hanger, what is let go over it, whether it hangs there
        { "TowelRail", "towel", true },
        { "CoatHook", "towel", false },
        { "HatPeg", "towel", false },
        { "CoatHook", "shirt", true },
        { "TowelRail", "shirt", false },
        { "HatPeg", "hat", true },
        { "CoatHook", "hat", false },
    };

    [Theory]
    [MemberData(nameof(Hangings))]
    public void EachHanger_HoldsOneThingOfItsOwnKind_AtItsHangPoint(string hangerName, string kind, bool hangs)
    {
        var hanger = Hanger(hangerName);
        var thing = Thing(kind);

        LetGoOver(thing, hanger);

        Assert.Equal(hangs, ReferenceEquals(hanger.child, thing));
        Assert.Equal(hangs, ReferenceEquals(hanger, thing.Parent));
        // Offered directly, a hanger of another kind still refuses it.
        if (!hangs)
        {
            Assert.False(hanger.OnHandleInteractee(thing));
            return;
        }
        var hangY = hanger.Transform.TransformPoint(hanger.hangPoint).Y;
        if (kind == "hat") Assert.Equal(hangY, thing.Transform.Position.Y, 3);
        else Assert.Equal(hangY, thing.Top, 3);
        Assert.Equal(hanger.Transform.Position.X, thing.Transform.Position.X, 3);
        Assert.Equal(hanger.hangPoint.Z, thing.LocalPosition.Z, 3);
        if (thing is BodyWear shirt) Assert.True(shirt.IsHanged);
        if (thing is IOTowel towel) Assert.True(towel.IsHanged);

        // Let go where it hangs, it stays; full, it takes no second one; taken off, it is empty and the thing no
        // longer hung.
        var hungAt = thing.Transform.Position;
        thing.OnReleased();
        room.Step(60);
        Assert.Same(hanger, thing.Parent);
        Assert.True(Vector3.Distance(hungAt, thing.Transform.Position) < 1e-3f);
        Assert.False(hanger.OnHandleInteractee(Thing(kind, X + 6f)));
        thing.SetParent(null);
        Assert.Null(hanger.child);
        if (thing is BodyWear off) Assert.False(off.IsHanged);
        if (thing is IOTowel loose) Assert.False(loose.IsHanged);
    }

    [Fact]
    public void ATowel_OpensWhenPickedUp_FoldsWhenPutDown_AndHangsOpenRefusingDrops()
    {
        var towel = (IOTowel)Thing("towel");
        var renderer = towel.GetComponent<SpriteRenderer>()!;
        var folded = renderer.Sprite;
        Assert.Same(folded, towel.foldedSprite);
        Assert.NotSame(folded, towel.openStateSprite);

        var grip = RoomFixture.Middle(towel);
        room.Down(grip);
        room.Step(2);
        Assert.Same(towel.openStateSprite, renderer.Sprite);
        room.Up(grip);
        room.Step(60);
        Assert.Same(folded, renderer.Sprite);

        // With a towel lying on it, a towel picked up stays folded: a pile is carried folded.
        var upper = (IOTowel)Thing("towel", X + 6f);
        Assert.True(towel.OnHandleInteractee(upper));
        room.Step(30);
        room.Down(RoomFixture.Middle(towel) - new Vector2(0f, 0.1f));
        room.Step(2);
        Assert.Same(folded, renderer.Sprite);
        room.Up(RoomFixture.Middle(towel));
        room.Step(60);
        upper.SetParent(null);
        room.Step();

        var rail = Hanger("TowelRail");
        LetGoOver(towel, rail);
        Assert.Same(rail, towel.Parent);
        Assert.Same(towel.openStateSprite, renderer.Sprite);
        var book = Thing("book", X + 6f);
        Assert.False(towel.OnHandleInteractee(book));
        Assert.Null(towel.StackedChild);
    }

    [Fact]
    public void ATowelAHangerGetsBackFromItsRecord_HangsOpen()
    {
        var rail = Hanger("TowelRail");
        var towel = (IOTowel)Thing("towel");
        LetGoOver(towel, rail);
        var saved = rail.ToJSON(null)!;
        towel.DestroyGameObject();
        room.Step();

        rail.FromJSON(saved);
        room.Step(30);

        var back = Assert.IsType<IOTowel>(rail.child);
        Assert.True(back.IsHanged);
        Assert.Same(back.openStateSprite, back.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Equal(rail.Transform.TransformPoint(rail.hangPoint).Y, back.Top, 3);
    }

    [Fact]
    public void AnEmptyHanger_SavesNothingOfItsOwn_AndAFullOneOnlyItsChild()
    {
        var hook = Hanger("CoatHook");
        Assert.Null(hook.ToJSON(null));
        var given = new JSONObject { ["kept"] = 1 };
        Assert.Same(given, hook.ToJSON(given));

        LetGoOver(Thing("shirt"), hook);

        var saved = hook.ToJSON(given)!;
        Assert.NotSame(given, saved);
        Assert.Equal(["child"], saved.Keys.ToArray());
        Assert.Equal("shirt", saved["child"]["name"].Value);
        Assert.Equal(room.GuidOf("templates/holders/shirt"), saved["child"]["guid"].Value);
    }

    [Fact]
    public void AnotherChildLeavingAHanger_KeepsWhatHangsThere()
    {
        var hook = Hanger("CoatHook");
        var shirt = (BodyWear)Thing("shirt");
        LetGoOver(shirt, hook);
        var tag = room.Spawn<IOSimple>("tag", hook.Transform.Position, new Vector2(0.2f, 0.2f));
        tag.SetParent(hook);

        tag.SetParent(null);

        Assert.Same(shirt, hook.child);
        Assert.True(shirt.IsHanged);
    }
}
