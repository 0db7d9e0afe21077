/*
 * Checks the rules that room entities share: kind numbers, filter matching, name cleaning,
 * selection reporting, parenting, binding, box overlap and edge placement. xUnit builds a new
 * instance of the class for each test, so the fixture held in the field is that test's own room
 * and is disposed after it. Entities are spawned into that room already bound to its system, then
 * driven either by direct calls or by simulated touches. ParentProbe, at the end, counts its
 * bindings and logs children coming and going, so tests can assert on callbacks as plain values.
 */
using System.Numerics;
using Roomcraft.Characters.Palette;
using Roomcraft.Core.Entities;
using Roomcraft.Core;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Core.Entities;

/// <summary>The entity base: kinds, release filters, names, binding, parents, overlap and placement.</summary>
public sealed class EntityBaseTests : IDisposable
{
    private readonly RoomFixture room = new();

    public void Dispose() => room.Dispose();

    [Fact]
    public void TheKindsThatBreakTheRuns_HaveTheirStoredValues()
    {
        // Two names share one number here, so code that switches on the kind cannot tell a palette
        // from a hairspray.
        Assert.Equal(ID.PALETTE, ID.HAIRSPRAY);
        Assert.Equal(1002, ID.HAIRSPRAY);
        Assert.Equal(1507, ID.NEW_BORN_BABY_MOUTH);
        Assert.Equal(77, (int)ID.MergeID.NACHOS);
        Assert.Equal(ID.HAIRSPRAY, (int)ID.HoverID.HairSpray);
        Assert.Equal(-1, (int)ID.HoverID.Default);
    }

    [Theory]
    [InlineData(ID.EYE_WEAR, true)]
    [InlineData(ID.HEAD_WEAR, true)]
    [InlineData(ID.BODY_WEAR, true)]
    [InlineData(ID.MASKWEAR, false)]
    [InlineData(ID.NECKWEAR, false)]
    [InlineData(ID.FOOT_WEAR, false)]
    [InlineData(ID.SIMPLE, false)]
    public void OnlyEyeHeadAndBodyWear_AreCharacterAssets(int kind, bool expected) => Assert.Equal(expected, ID.IsCharacterAsset(kind));

    [Fact]
    public void AFilter_MatchesOnlyWhatItHolds()
    {
        var filter = new IFilter();
        Assert.False(filter.IsMatch(ID.GROUND));
        // GROUND is passed twice but counted once: the filter holds distinct kinds, so one removal
        // is enough to stop a match.
        filter.AddInteractors(ID.GROUND, ID.WALL, ID.GROUND);
        Assert.Equal(2, filter.interactors.Count);
        Assert.True(filter.IsMatch(ID.WALL));
        filter.RemoveInteractors(ID.WALL);
        Assert.False(filter.IsMatch(ID.WALL));
        filter.Reset();
        Assert.False(filter.IsMatch(ID.GROUND));
    }

    /// <summary>
    /// Only the mark itself is cut out, and trimming touches the ends alone. In the last case the
    /// blanks on both sides of the mark survive, which leaves two between "table" and "top".
    /// </summary>
    [Theory]
    [InlineData("apple(Clone)", "apple")]
    [InlineData("apple(Clone) ", "apple")]
    [InlineData("apple(Clone)(Clone)", "apple")]
    [InlineData(" table (Clone) top", "table  top")]
    public void CleanedNames_LoseEveryCloneMark_AndTheOuterBlanks(string name, string expected) =>
        Assert.Equal(expected, IEntity.ChangeObjectName(name));

    [Fact]
    public void AfterItsFirstSelection_AnObjectKeepsItsCleanedName_AndAPaletteSpawnSendsNoSelectionEvent()
    {
        var fromPalette = room.Spawn<IOSimple>("duck(Clone)", new Vector3(-14f, -3f, 0f), new Vector2(1f, 1f));
        // Marks the object as coming from a palette. The first touch uses the mark up without
        // sending an Entity event, so it takes a second touch to see the ordinary report.
        fromPalette.IObjectGeneratedFromPalette();
        room.Down(RoomFixture.Middle(fromPalette));
        room.Up(RoomFixture.Middle(fromPalette));
        Assert.DoesNotContain(room.Analytics.Named("CR_Interaction"), e => e.StartsWith("Entity", StringComparison.Ordinal));
        Assert.False(fromPalette.IsGeneratedFromPalette);

        room.Down(RoomFixture.Middle(fromPalette));
        Assert.Equal("duck", fromPalette.Name);
        Assert.Equal(["Entity=duck"], room.Analytics.Named("CR_Interaction").Where(e => e.StartsWith("Entity", StringComparison.Ordinal)));
    }

    [Fact]
    public void ReParenting_KeepsTheWorldPose_AndTellsTheOldParentEvenWhenItIsTheNewOne()
    {
        var log = new List<string>();
        var holder = room.Spawn<ParentProbe>("holder", new Vector3(-14f, -3f, 2f), new Vector2(2f, 2f), h => h.log = log);
        var child = room.Spawn<IOSimple>("child", new Vector3(-13.5f, -2.5f, 1f), new Vector2(0.5f, 0.5f));
        child.SetParent(holder);
        // Setting the same parent again is not skipped: the holder hears a removal and then an
        // attachment, so its handlers must cope with a child that comes straight back.
        child.SetParent(holder);
        Assert.Equal(["attached child", "removed child", "attached child"], log);
        Assert.Same(holder, child.Parent);
        Assert.Same(holder.Transform, child.Transform.Parent);

        child.SetParent(null);
        Assert.Null(child.Parent);
        // Having no parent entity does not mean having no parent transform: a freed object hangs
        // under the system's transform, and its world position is kept.
        Assert.Same(room.System.Transform, child.Transform.Parent);
        Assert.Equal(new Vector3(-13.5f, -2.5f, 1f), child.Transform.Position);
    }

    [Fact]
    public void RebindingToTheSameSystemDoesNothing_AndBindingToNoneOnlyLeaves()
    {
        var e = room.Spawn<ParentProbe>("bound", new Vector3(-14f, -3f, 2f), new Vector2(1f, 1f));
        // Spawning has already bound the probe once, so the count stays at 1. Registering twice
        // would show here as 2.
        e.SetISystem(room.System);
        Assert.Equal((1, 0), (e.registered, e.unregistered));
        e.SetISystem(null);
        Assert.Equal((1, 1), (e.registered, e.unregistered));
        Assert.Null(e.BoundSystem);
    }

    [Fact]
    public void BoxesThatOnlyTouch_DoNotOverlap()
    {
        // Boxes one unit wide at −14 and −13 share the edge at −13.5, which does not count as
        // overlap. The third, at −13.1, starts at −13.6 and so reaches 0.1 into the first.
        var left = room.Spawn<ParentProbe>("left", new Vector3(-14f, -3f, 0f), new Vector2(1f, 1f));
        var right = room.Spawn<ParentProbe>("right", new Vector3(-13f, -3f, 0f), new Vector2(1f, 1f));
        var overlapping = room.Spawn<ParentProbe>("overlapping", new Vector3(-13.1f, -3f, 0f), new Vector2(1f, 1f));
        Assert.False(left.IsOverlapAABB(right));
        Assert.True(left.IsOverlapAABB(overlapping));
    }

    [Fact]
    public void PlacementPositions_PutAnEdgeOnALine_ForTheBoxAsOffset()
    {
        var e = room.Spawn<ParentProbe>("placed", new Vector3(-14f, -3f, 4f), new Vector2(2f, 1f));
        // The offset moves the box off the entity's position, so each result has to subtract it.
        // For the left edge: −10 + 1 (half the width) − 0.25 = −9.25. In the last call the second
        // argument, 2, takes the place of the half width.
        e.MainCollider!.Offset = new Vector2(0.25f, 0.5f);
        Assert.Equal(new Vector3(-14f, -5f + 0.5f - 0.5f, 4f), e.PositionAfterSettingBottom(-5f));
        Assert.Equal(new Vector3(-14f, 1f - 0.5f - 0.5f, 4f), e.PositionAfterSettingTop(1f));
        Assert.Equal(new Vector3(-10f + 1f - 0.25f, -3f, 4f), e.PositionAfterSettingLeft(-10f));
        Assert.Equal(new Vector3(-10f - 2f - 0.25f, -3f, 4f), e.PositionAfterSettingRight(-10f, 2f));
    }

    [Fact]
    public void EntitiesInsideAWrapper_ReportTheWrappersGuidAndName()
    {
        var wrapper = room.Spawn<IOWrapper>("sofa(Clone)", new Vector3(-14f, -3f, 2f), new Vector2(3f, 2f),
            w => w.StampTemplateIdentity("e0000000000000000000000000000005", "templates/sofa"));
        // The seat carries a stamp of its own, yet the wrapper's guid wins, and the wrapper's name
        // comes back without its clone mark.
        var seat = room.Spawn<ParentProbe>("seat", new Vector3(-14f, -3f, 2f), new Vector2(1f, 1f),
            s => s.StampTemplateIdentity("f0000000000000000000000000000006", "templates/seat"), parent: wrapper.Transform);
        Assert.Equal("e0000000000000000000000000000005", seat.GetPrefabGuidForStaticObject());
        Assert.Equal("sofa", IEntity.GetParentName(seat));
    }

    [Fact]
    public void TheExpressionPalette_HasThePaletteKind()
    {
        var palette = room.Spawn<AnimationPalette>("expressions", new Vector3(-14f, -3f, 2f), new Vector2(1f, 1f));
        Assert.Equal(ID.PALETTE, palette.id);
    }

    private sealed class ParentProbe : IEntity
    {
        /// <summary>
        /// Stays null unless a test hands a list over while spawning; the handlers below then log
        /// nothing.
        /// </summary>
        public List<string>? log;
        public int registered;
        public int unregistered;

        public override void Init() => id = ID.GROUNDSURFACE;

        public override void OnRegistered() => registered++;

        public override void OnUnRegistered() => unregistered++;

        public override void OnChildAttached(IEntity child) => log?.Add("attached " + child.Name);

        public override void OnChildRemoved(IEntity child) => log?.Add("removed " + child.Name);
    }
}
