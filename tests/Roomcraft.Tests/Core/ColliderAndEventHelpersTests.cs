/*
 * Tests two sets of helpers: the collider extensions that copy, fit and compare shapes, and
 * AnimationEventsDelegate, which passes named events on to other components. The collider tests
 * build each shape on its own object through Make and compare plain numbers. The event tests put
 * Listener components into a small hierarchy and read from their lists who was called and how
 * often. An event's name gains the prefix AE_ on the way, so "AnimationEnd" reaches the method
 * AE_AnimationEnd.
 */
using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Engine;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Core;

public sealed class ColliderAndEventHelpersTests : IDisposable
{
    private readonly GameTestEngine game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Each collider gets an object of its own, so that its position can be set without moving
    /// another.
    /// </summary>
    private static T Make<T>(string name, Vector3 position = default) where T : Collider2D, new()
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        return o.AddComponent<T>();
    }

    // ---- Collider2DExtension ------------------------------------------------------------------------------

    [Fact]
    public void CopyFrom_CopiesTheShapeOfTheSourcesKind_ThenItsOffset()
    {
        var box = Make<BoxCollider2D>("box");
        box.Size = new Vector2(2f, 3f);
        box.Offset = new Vector2(0.5f, -1f);
        var boxCopy = Make<BoxCollider2D>("box copy");
        boxCopy.CopyFrom(box);
        Assert.Equal((box.Size, box.Offset), (boxCopy.Size, boxCopy.Offset));

        var circle = Make<CircleCollider2D>("circle");
        circle.Radius = 0.75f;
        circle.Offset = new Vector2(0f, 0.25f);
        var circleCopy = Make<CircleCollider2D>("circle copy");
        circleCopy.CopyFrom(circle);
        Assert.Equal((0.75f, circle.Offset), (circleCopy.Radius, circleCopy.Offset));

        var polygon = Make<PolygonCollider2D>("polygon");
        polygon.SetPath(0, [new(0, 0), new(2, 0), new(1, 2)]);
        // A second path inside the first makes a triangle with a hole. The copy has to take over
        // the number of paths as well as their points, or the hole would be lost.
        polygon.SetPath(1, [new(0.8f, 0.4f), new(1.2f, 0.4f), new(1f, 0.8f)]);
        polygon.Offset = Vector2.One;
        var polygonCopy = Make<PolygonCollider2D>("polygon copy");
        polygonCopy.CopyFrom(polygon);
        Assert.Equal(2, polygonCopy.PathCount);
        Assert.Equal(polygon.GetPath(1), polygonCopy.GetPath(1));
        Assert.Equal(Vector2.One, polygonCopy.Offset);
    }

    /// <summary>
    /// The kinds must match in both directions; a mismatch throws instead of approximating one
    /// shape by the other.
    /// </summary>
    [Fact]
    public void CopyFrom_OntoAColliderOfAnotherKind_IsACallerError()
    {
        var box = Make<BoxCollider2D>("box");
        var circle = Make<CircleCollider2D>("circle");

        Assert.Throws<ArgumentException>(() => circle.CopyFrom(box));
        Assert.Throws<ArgumentException>(() => box.CopyFrom(circle));
    }

    [Fact]
    public void ClampToSprite_FitsABoxToTheSpritesBounds_AndLeavesOtherKindsAlone()
    {
        // Four pixels at 2 pixels per unit make a sprite of 2 by 2 units. The pivot is at the
        // middle of the lower edge, so the centre lies 1 unit above it, hence the offset (0, 1).
        var sprite = Sprite.Create(Texture2D.White, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0f), pixelsPerUnit: 2f);
        var box = Make<BoxCollider2D>("box");
        // The vector (50, 50, 0) leaves no trace in the expected size or offset.
        box.ClampToSprite(sprite, new Vector3(50f, 50f, 0f));
        Assert.Equal(new Vector2(2f, 2f), box.Size);
        Assert.Equal(new Vector2(0f, 1f), box.Offset);

        var circle = Make<CircleCollider2D>("circle");
        circle.ClampToSprite(sprite, Vector3.Zero);
        Assert.Equal((0.5f, Vector2.Zero), (circle.Radius, circle.Offset));
    }

    /// <summary>
    /// Both boxes are 2 units wide and a is centred on the origin, so their edges meet when the
    /// centres are 2 apart. That still counts as overlap, while 2.01 does not.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(2f, 0f, 0f, true)]
    [InlineData(2.01f, 0f, 0f, false)]
    [InlineData(1f, 2f, 0f, true)]
    [InlineData(0f, -2.5f, 0f, false)]
    [InlineData(0f, 0f, 998f, true)]
    [InlineData(0f, 0f, 1000f, false)]
    [InlineData(0f, 0f, -1000f, false)]
    public void IsOverlapping_OnTheWorldBounds_CountsTouchingEdges_AndOnlyTheOthersDepth(float x, float y, float z, bool expected)
    {
        // The depth of 500 shows that a's own z is left out. Seen from a, b at z 0 and b at z 1000
        // are equally far away, yet the first overlaps and the second does not.
        var a = Make<BoxCollider2D>("a", new Vector3(0f, 0f, 500f));
        a.Size = new Vector2(2f, 2f);
        var b = Make<BoxCollider2D>("b", new Vector3(x, y, z));
        b.Size = new Vector2(2f, 2f);

        Assert.Equal(expected, a.IsOverlapping(b));
    }

    // ---- AnimationEventsDelegate --------------------------------------------------------------------------

    private sealed class Listener : Behaviour
    {
        /// <summary>
        /// Collects the object's name once per call, so repeated calls show up as repeated names.
        /// </summary>
        public readonly List<string> Heard = new();

        public void AE_AnimationEnd() => Heard.Add(Name);

        public void AE_Broken() => throw new InvalidOperationException("broken receiver");
    }

    [Fact]
    public void SendEventUpwards_ReachesTheObjectAndItsAncestors_SendEventItAndItsDescendants()
    {
        var top = new SceneObject("Top").AddComponent<Listener>();
        var middle = new SceneObject("Middle").AddComponent<Listener>();
        middle.Transform.SetParent(top.Transform, false);
        var below = new SceneObject("Below").AddComponent<Listener>();
        below.Transform.SetParent(middle.Transform, false);
        // The delegate sits on the middle object, so that "up" and "down" reach different
        // listeners. The middle one hears both.
        var events = middle.SceneObject.AddComponent<AnimationEventsDelegate>();

        events.SendEventUpwards("AnimationEnd");
        Assert.Equal("Top,Middle,", Heard());

        events.SendEvent("AnimationEnd");
        Assert.Equal("Top,Middle Middle,Below", Heard());

        // Objects are separated by commas and the calls of one object by spaces. The lists are not
        // cleared between the two events, so "Middle Middle" means one call from each.
        string Heard() => string.Join(",", new[] { top, middle, below }.Select(l => string.Join(" ", l.Heard)));
    }

    /// <summary>
    /// Neither case may throw to the caller: the missing method is logged as an error, and the
    /// exception from AE_Broken appears in the log with its message.
    /// </summary>
    [Fact]
    public void AnEventWithoutReceiver_OrWithAFailingOne_IsLogged_AndTheGameGoesOn()
    {
        var o = new SceneObject("Animated");
        o.AddComponent<Listener>();
        var events = o.AddComponent<AnimationEventsDelegate>();

        events.SendEvent("Nobody");
        events.SendEventUpwards("Broken");

        Assert.True(game.Log.Contains(LogLevel.Error, "SendMessage AE_Nobody has no receiver!"));
        Assert.True(game.Log.Contains("broken receiver"));
    }

    [Fact]
    public void AnimationClipEvents_CallTheDelegateWithTheEventsName()
    {
        // Only the parent listens, so the event is heard only if it travels up from the animated
        // object.
        var top = new SceneObject("Top").AddComponent<Listener>();
        var animated = new SceneObject("Animated");
        animated.Transform.SetParent(top.Transform, false);
        animated.AddComponent<AnimationEventsDelegate>();
        var clip = new AnimationClip { length = 0.1f };
        // The clip event names the delegate's method, and its string parameter names the event to
        // pass on. It fires at 0.05 s, halfway through the clip.
        clip.events.Add(new AnimationEvent(0.05f, nameof(AnimationEventsDelegate.SendEventUpwards)) { stringParameter = "AnimationEnd" });
        var controller = new AnimatorController();
        controller.layers.Add(new AnimatorLayer { name = "Base", states = { new AnimatorState { name = "Play", clip = clip } } });
        animated.AddComponent<Animator>().Controller = controller;

        // At 60 frames a second 12 frames are 0.2 s, twice the clip's length. The single entry
        // shows that the event was sent just once.
        game.Step(12);

        Assert.Equal(["Top"], top.Heard);
    }
}
