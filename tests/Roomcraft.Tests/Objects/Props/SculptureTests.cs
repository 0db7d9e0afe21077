/*
 * Exercises two kinds of statue that swap pictures from a series and fit their collider to the
 * picture shown. IOSculpture keeps an index into the series: ChangeSprite raises it, pairs of taps
 * lower it, and ToJSON and FromJSON carry it as "state". IOScultpure runs through the series by
 * itself over time once ChangeSprite has started it, and StopChangingSprite halts it with its
 * progress kept. The tests share the three Steps pictures, whose different sizes make a wrong
 * picture show up in the collider as well.
 */
using System.Numerics;
using Roomcraft.Engine;
using Roomcraft.Objects.Props;
using Roomcraft.Tests.Objects.Taps;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Objects.Props;

/// <summary>The statues: carved forward by a tool, back by pairs of taps, the picture kept; the one that shapes itself on an event.</summary>
public sealed class SculptureTests : TestRoomTests
{
    // Pictures of growing size (1, 2, 3 units wide and high), standing on their lower edge.
    private static readonly Sprite[] Steps =
        [.. Enumerable.Range(1, 3).Select(i => Sprite.Create(Texture2D.White, new Rect(0, 0, i * 2, i * 2), new Vector2(0.5f, 0f), pixelsPerUnit: 2f))];

    private IOSculpture Statue(bool completed = true) =>
        room.Spawn<IOSculpture>("statue", new Vector3(3f, -3f, 0f), Vector2.One, s =>
        {
            s.isCompletedAtStart = completed;
            s.spritesToChange = [.. Steps];
            // The renderer starts with the middle picture, which belongs to neither starting
            // index. A finished statue must replace it with Steps[2], while an unfinished one
            // leaves it in place until the first change.
            s.SceneObject.AddComponent<SpriteRenderer>().Sprite = Steps[1];
        });

    private static Sprite? Shown(IOSculpture s) => s.GetComponent<SpriteRenderer>()!.Sprite;

    [Fact]
    public void AFinishedStatue_PuffsOnEveryTap_AndEverySecondTapCarvesItBack_WithItsShapeFollowing()
    {
        var statue = Statue();
        var poof = new SceneObject("Poof").AddComponent<ParticleSystem>();
        statue.poofEffect = poof;
        Assert.Equal(2, statue.currentIndex);
        Assert.Same(Steps[2], Shown(statue));

        Assert.True(statue.OnTap(Vector2.Zero, 0));
        Assert.True(poof.IsPlaying);
        Assert.Equal(2, statue.currentIndex);
        poof.Stop();
        Assert.True(statue.OnTap(Vector2.Zero, 0));
        Assert.True(poof.IsPlaying);
        Assert.Equal(1, statue.currentIndex);
        Assert.Same(Steps[1], Shown(statue));
        // Steps[1] is 4 pixels wide at 2 pixels per unit, so 2 units. Its pivot lies on the lower
        // edge, which puts the collider's centre half the height up, at y 1.
        Assert.Equal(new Vector2(2f, 2f), statue.MainCollider!.Size);
        Assert.Equal(new Vector2(0f, 1f), statue.MainCollider.Offset);
        Assert.Equal(statue.MainCollider.Bounds, statue.TouchCollider!.Bounds);

        // Six taps make three pairs: the first takes the index from 1 to 0, and the other two find
        // no earlier picture and leave it there.
        for (int i = 0; i < 6; i++) statue.OnTap(Vector2.Zero, 0);
        Assert.Equal(0, statue.currentIndex);
    }

    [Fact]
    public void CarvingForward_StepsToTheFinishedStatue_AndThenChangesNothing()
    {
        var statue = Statue(completed: false);
        Assert.Equal(0, statue.currentIndex);
        Assert.Same(Steps[1], Shown(statue));

        Assert.True(statue.ChangeSprite());
        Assert.True(statue.ChangeSprite());
        Assert.Same(Steps[2], Shown(statue));
        Assert.Equal(new Vector2(3f, 3f), statue.MainCollider!.Size);
        // At the last index there is nothing left to carve, so the call reports false and the
        // index stays at 2.
        Assert.False(statue.ChangeSprite());
        Assert.Equal(2, statue.currentIndex);
    }

    [Fact]
    public void ThePictureShown_IsSavedAndComesBack()
    {
        var statue = Statue();
        statue.OnTap(Vector2.Zero, 0);
        statue.OnTap(Vector2.Zero, 0);
        var record = statue.ToJSON(null)!;
        Assert.Equal(1, record["state"].AsInt);

        // A fresh statue starts finished, at index 2, so the 1 checked below can only come from
        // the record.
        var again = Statue();
        again.FromJSON(record);
        Assert.Equal(1, again.currentIndex);
        Assert.Same(Steps[1], Shown(again));
        Assert.Equal(new Vector2(2f, 2f), again.MainCollider!.Size);
    }

    [Theory]
    [InlineData("{\"state\":9}", 2)]
    [InlineData("{\"state\":-3}", 0)]
    [InlineData("{}", 0)]
    [InlineData("{\"state\":\"x\"}", 0)]
    public void ASavedPictureOutsideTheSeries_ShowsTheNearestOne(string saved, int expected)
    {
        // Starting at 2 matters for the cases that expect 0: a missing or unreadable state has to
        // move the statue back to the first picture, not leave it as it was.
        var statue = Statue();
        statue.FromJSON(JSONNode.Parse(saved));
        Assert.Equal(expected, statue.currentIndex);
        Assert.Same(Steps[expected], Shown(statue));
    }

    [Fact]
    public void TheStatue_NeverTakesAFinger()
    {
        var statue = Statue();
        Assert.Null(statue.OnPointerDown(Vector2.Zero, 0));
        Assert.Null(statue.OnPointerDrag(Vector2.Zero, 0));
        Assert.Null(statue.OnPointerUp(Vector2.Zero, 0));
    }

    [Fact]
    public void TheSelfShapingStatue_ShowsAPictureEveryStep_UntilReady_OrUntilStopped()
    {
        var statue = room.Spawn<IOScultpure>("shaping", new Vector3(-3f, -3f, 0f), Vector2.One, s =>
        {
            s.SpritesToChange = [.. Steps];
            s.SceneObject.AddComponent<SpriteRenderer>().Sprite = Steps[0];
            s.animator = TapRig.Animator(s.SceneObject, 2);
        });
        room.Step();
        statue.ChangeSprite();
        Assert.True(statue.isChanging);
        room.Step(2);
        Assert.Equal("anim1", TapRig.Playing(statue.animator!, 2));
        // Dividing by the step length gives the steps in one picture's time. The cast drops any
        // fraction, and the two extra steps make up for it.
        room.Step((int)(IOScultpure.StepSeconds / RoomFixture.Dt) + 2);
        // The state counts pictures already shown, so it runs one ahead of the array index: 1 goes
        // with Steps[0], and 3 with Steps[2].
        Assert.Equal(1, statue.TransfromationState);
        Assert.Same(Steps[0], statue.spRenderer!.Sprite);
        Assert.Equal(new Vector2(1f, 1f), statue.MainCollider!.Size);
        Assert.Equal(new Vector2(0f, 0.5f), statue.MainCollider.Offset);

        statue.StopChangingSprite();
        // The same 200 steps are enough to finish the series further down, so a state still at 1
        // shows that the stop held.
        room.Step(200);
        Assert.False(statue.isChanging);
        Assert.Equal("anim0", TapRig.Playing(statue.animator!, 2));
        Assert.Equal(1, statue.TransfromationState);

        statue.ChangeSprite();
        room.Step(200);
        Assert.Equal(3, statue.TransfromationState);
        Assert.Same(Steps[2], statue.spRenderer!.Sprite);
        Assert.Contains(room.Host.Log.Entries, e => e.Message.Contains("Scultpure ready"));
    }
}
