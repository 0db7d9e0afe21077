/*
 * Checks the order in which sprites are drawn: sorting layer by its place in the list, then
 * sorting order, then greater z first, then creation order, with an enabled group sorted as one
 * unit among its neighbours. An entry of Cases holds a reason, an action that builds the scene and
 * the expected names; the theory runs the action under a new host with one camera and compares the
 * names in the pass. Two further tests cover a large random scene and changes between frames. The
 * sorting layer list is static and outlives a host, so the tests define it before they add
 * sprites.
 */
using Roomcraft.Engine;
using static Roomcraft.Engine.Tests.RenderKit;

namespace Roomcraft.Engine.Tests;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which keeps another class
/// of this collection from redefining the static layer list halfway through a test here.
/// </summary>
[Collection(SortingLayerCollection.Name)]
public sealed class RenderingSortTests
{
    /// <summary>
    /// The actions only run inside the theory, once the host and camera exist; building the table
    /// creates no scene objects.
    /// </summary>
    public static TheoryData<string, Action, string> Cases => new()
    {
        {
            "the sorting layer comes first, in list order",
            () =>
            {
                // Orders and z work against the layers: "default" has the highest order and the
                // nearest z and still comes first, since Default heads the list.
                AddSprite("front", layer: "Front", order: -50);
                AddSprite("back", layer: "Back", order: 50);
                AddSprite("default", layer: "Default", order: 99, z: -5);
            },
            "default back front"
        },
        {
            "then the sorting order",
            () =>
            {
                AddSprite("two", order: 2);
                AddSprite("minus", order: -1);
                AddSprite("zero", order: 0);
            },
            "minus zero two"
        },
        {
            "then farther z first",
            () =>
            {
                // The camera looks towards greater z, so drawing from 5 down to -2 paints near
                // sprites over far ones.
                AddSprite("one", z: 1);
                AddSprite("five", z: 5);
                AddSprite("near", z: -2);
            },
            "five one near"
        },
        {
            "full ties keep creation order",
            () =>
            {
                AddSprite("a");
                AddSprite("b");
                AddSprite("c");
            },
            "a b c"
        },
        {
            "a group sorts as one unit: its members' orders stay inside",
            () =>
            {
                // Compared one by one, these orders would give low, outside0, outside2, high. As a
                // unit the group counts as 1 and fits between 0 and 2.
                var g = AddGroup("G", order: 1);
                AddSprite("high", order: 100, parent: g.Transform);
                AddSprite("low", order: -100, parent: g.Transform);
                AddSprite("outside0", order: 0);
                AddSprite("outside2", order: 2);
            },
            "outside0 low high outside2"
        },
        {
            "a group sorts by its own z, not its members'",
            () =>
            {
                var g = AddGroup("G", z: 5);
                AddSprite("member", z: -10, parent: g.Transform); // world z −5, nearer than the outsider
                AddSprite("outsider", z: 0);
            },
            "member outsider"
        },
        {
            "a group sorts by its own layer, not its members'",
            () =>
            {
                // On its own the member would come last, as Front follows Back; the group's
                // Default layer brings it forward.
                var g = AddGroup("G", layer: "Default");
                AddSprite("member", layer: "Front", parent: g.Transform);
                AddSprite("outsider", layer: "Back");
            },
            "member outsider"
        },
        {
            "nested groups nest",
            () =>
            {
                // At the top level f (-1) comes first, then Outer and e tie at 0 and Outer is
                // older. Inside Outer the order is d (-1), Inner (0), a (1), and inside Inner c
                // (-5), b (5).
                var outer = AddGroup("Outer");
                AddSprite("a", order: 1, parent: outer.Transform);
                var inner = AddGroup("Inner", parent: outer.Transform);
                AddSprite("b", order: 5, parent: inner.Transform);
                AddSprite("c", order: -5, parent: inner.Transform);
                AddSprite("d", order: -1, parent: outer.Transform);
                AddSprite("e");
                AddSprite("f", order: -1);
            },
            "f d c b a e"
        },
        {
            "three levels of groups nest",
            () =>
            {
                // Outer holds n (0), Middle (1), o (2); Middle holds Inner (-5), m (0); Inner
                // holds y (-9), x (9). Unfolding them in turn gives n, y x, m, o.
                var outer = AddGroup("Outer");
                var middle = AddGroup("Middle", order: 1, parent: outer.Transform);
                var inner = AddGroup("Inner", order: -5, parent: middle.Transform);
                AddSprite("x", order: 9, parent: inner.Transform);
                AddSprite("y", order: -9, parent: inner.Transform);
                AddSprite("m", order: 0, parent: middle.Transform);
                AddSprite("o", order: 2, parent: outer.Transform);
                AddSprite("n", order: 0, parent: outer.Transform);
            },
            "n y x m o"
        },
        {
            "tied groups keep the groups' creation order, whatever their members'",
            () =>
            {
                // The members are created in the opposite order to their groups, so a tie broken
                // by the members' age would give the reverse result.
                var g1 = AddGroup("G1");
                var g2 = AddGroup("G2");
                AddSprite("inSecond", parent: g2.Transform);
                AddSprite("inFirst", parent: g1.Transform);
            },
            "inFirst inSecond"
        },
        {
            "a renderer on the group's own object belongs to the group",
            () =>
            {
                // The renderer's order 1 counts only inside the group, after the child's 0, while
                // the group's 3 puts both after the outsider. The renderer is listed under its
                // object's name, "G".
                var g = AddGroup("G", order: 3);
                var own = g.SceneObject.AddComponent<SpriteRenderer>();
                own.Sprite = UnitSprite;
                own.SortingOrder = 1;
                AddSprite("child", order: 0, parent: g.Transform);
                AddSprite("outsider", order: 2);
            },
            "outsider child G"
        },
        {
            "a disabled group does not group",
            () =>
            {
                // While enabled, the group's 10 would place the member after the outsider's 5;
                // disabled, the member's own 0 counts again.
                var g = AddGroup("G", order: 10);
                AddSprite("member", order: 0, parent: g.Transform);
                AddSprite("outsider", order: 5);
                g.Enabled = false;
            },
            "member outsider"
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void DrawOrderFollowsLayerOrderZ_AndGroups(string because, Action build, string expected)
    {
        SortingLayers.Define("Default", "Back", "Front");
        using var host = new HeadlessHost();
        AddCamera();
        build();
        host.Step();
        var pass = Assert.Single(host.Frame.Passes);
        Assert.True(expected == Order(pass), $"{because}: expected '{expected}', drew '{Order(pass)}'.");
    }

    [Fact]
    public void ALargeSceneWithManyTiesSortsByTheSameRules()
    {
        SortingLayers.Define("Default", "Back", "Front");
        using var host = new HeadlessHost();
        AddCamera();
        // The fixed seed repeats the same scene. Three layers, five orders and four depths make 60
        // combinations for 3000 sprites, about 50 to a combination, so ties are plentiful. An
        // unstable sort can look right on a handful of items, hence the size.
        var random = new Random(7);
        string[] layers = ["Default", "Back", "Front"];
        var all = new List<SpriteRenderer>();
        for (int i = 0; i < 3000; i++)
            all.Add(AddSprite($"s{i}", layers[random.Next(3)], random.Next(-2, 3), random.Next(0, 4) * 0.5f));
        host.Step();

        // Builds the expected order independently with LINQ, one key for each rule; InstanceId
        // settles full ties.
        var expected = all
            .OrderBy(r => Array.IndexOf(layers, r.SortingLayerName))
            .ThenBy(r => r.SortingOrder)
            .ThenByDescending(r => r.Transform.Position.Z)
            .ThenBy(r => r.InstanceId)
            .Select(r => r.Name);
        Assert.Equal(string.Join(" ", expected), Order(host.Frame.Passes[0]));
    }

    [Fact]
    public void OrderFollowsChangesBetweenFrames()
    {
        SortingLayers.Define("Default", "Back", "Front");
        using var host = new HeadlessHost();
        AddCamera();
        var a = AddSprite("a");
        var b = AddSprite("b");
        // The group is empty for now and does not affect the first two frames.
        var g = AddGroup("G", order: -1);
        host.Step();
        Assert.Equal("a b", Order(host.Frame.Passes[0]));

        a.SortingOrder = 1;
        host.Step();
        Assert.Equal("b a", Order(host.Frame.Passes[0]));

        // Moving b into a group that sorts first, then redefining the layers so that Back goes before Default.
        b.Transform.SetParent(g.Transform, keepWorld: false);
        // b now sorts with its group at -1 in Default and a sits in Back, so b still leads; only
        // the new layer list below turns the two round.
        a.SortingLayerName = "Back";
        host.Step();
        Assert.Equal("b a", Order(host.Frame.Passes[0]));
        SortingLayers.Define("Back", "Default", "Front");
        host.Step();
        Assert.Equal("a b", Order(host.Frame.Passes[0]));
        // Puts the shared static list back, because it outlives this test's host.
        SortingLayers.Define("Default", "Back", "Front");
    }
}
