/*
 * Checks what sampling an animation clip at a given time writes to a small hierarchy of scene
 * objects. Each sampling test builds a fresh ClipRig, makes a clip through Anim, calls
 * SampleAnimation on the rig's root and reads the result back from the transforms, the renderer or
 * the probe. Track paths are relative to that root, and an empty path means the root itself.
 * Warnings gathered by the harness tell a track that was applied from one that was skipped.
 */
using System.Numerics;

namespace Roomcraft.Engine.Tests;

public sealed class AnimationClipTests : IDisposable
{
    /// <summary>
    /// A target for component tracks with one member of each kind they can write: float, int and
    /// bool. Tracks reach them by type and member name, as in "ClipProbe.amount", so renaming
    /// either breaks the string paths in the tables below.
    /// </summary>
    public sealed class ClipProbe : Behaviour
    {
        public float amount;
        /// <summary>
        /// Private on purpose: the "ClipProbe.steps" row shows that a track can write a private
        /// serialized field, and Steps lets the test read it.
        /// </summary>
        [SerializeField] private int steps = 0;
        public bool lit;

        public int Steps => steps;
    }

    /// <summary>Doll → Arm → Hand, with a sprite renderer (and a tinted material) on the hand and a ClipProbe on the doll.</summary>
    public sealed class ClipRig
    {
        public ClipRig()
        {
            Root = new SceneObject("Doll");
            ClipProbe = Root.AddComponent<ClipProbe>();
            Arm = new SceneObject("Arm");
            Arm.Transform.SetParent(Root.Transform, false);
            // A z other than zero lets a test tell an axis that was left alone from one that was
            // reset to zero.
            Arm.Transform.LocalPosition = new Vector3(0f, 0f, 5f);
            Hand = new SceneObject("Hand");
            Hand.Transform.SetParent(Arm.Transform, false);
            Renderer = Hand.AddComponent<SpriteRenderer>();
            var material = new Material(Material.DefaultSpriteShader);
            // Full red lets the test that animates only the green of _Tint see that the material's
            // own red is carried over.
            material.SetColor("_Tint", new Color(1f, 0f, 0f, 1f));
            Renderer.SharedMaterial = material;
        }

        public SceneObject Root { get; }

        public SceneObject Arm { get; }

        public SceneObject Hand { get; }

        public ClipProbe ClipProbe { get; }

        public SpriteRenderer Renderer { get; }
    }

    /// <summary>
    /// xUnit creates the class anew for each test case, so every case has its own harness, disposed
    /// when the case ends.
    /// </summary>
    private readonly AnimationHarness harness = new();

    public void Dispose() => harness.Dispose();

    /// <summary>
    /// A straight line from 0 at time 0 to the given value at time 1, so Rise(4f) sampled at 0.5
    /// gives 2.
    /// </summary>
    private static AnimationCurve Rise(float to) => AnimationCurve.Linear(0f, 0f, 1f, to);

    private static AnimationCurve Hold(float value) => AnimationCurve.Constant(0f, 1f, value);

    /// <summary>
    /// Each row holds a label, the track's path and property, its curves, the sample time, a reader
    /// and the expected value. The reader takes the rig as an argument because the rig is only
    /// built inside the test. A null curve leaves its component alone: with [Hold(1f), Rise(4f),
    /// null] the arm's x becomes 1 and its z stays 5. For the int field, Rise(4f) at 0.6 gives 2.4,
    /// which is stored as 2.
    /// </summary>
    public static TheoryData<string, string, string, AnimationCurve?[], float, Func<ClipRig, float>, float> TrackKinds() => new()
    {
        { "own position, one axis", "", "localPosition.y", [Rise(4f)], 0.5f, r => r.Root.Transform.LocalPosition.Y, 2f },
        { "whole position, x", "Arm", "localPosition", [Hold(1f), Rise(4f), null], 0.5f, r => r.Arm.Transform.LocalPosition.X, 1f },
        { "whole position, unanimated z kept", "Arm", "localPosition", [Hold(1f), Rise(4f), null], 0.5f, r => r.Arm.Transform.LocalPosition.Z, 5f },
        { "z rotation", "Arm", "localEulerAngles.z", [Rise(90f)], 0.5f, r => Mathx.AngleZ(r.Arm.Transform.LocalRotation), 45f },
        { "scale of a grandchild", "Arm/Hand", "localScale.x", [AnimationCurve.Linear(0f, 1f, 1f, 3f)], 0.5f, r => r.Hand.Transform.LocalScale.X, 2f },
        { "alpha", "Arm/Hand", "alpha", [AnimationCurve.Linear(0f, 1f, 1f, 0f)], 0.25f, r => r.Renderer.Color.A, 0.75f },
        { "one tint channel", "Arm/Hand", "color.g", [Hold(0.25f)], 0.5f, r => r.Renderer.Color.G, 0.25f },
        { "whole tint", "Arm/Hand", "color", [Hold(0.1f), Hold(0.2f), Hold(0.3f), Hold(0.4f)], 0.5f, r => r.Renderer.Color.B, 0.3f },
        { "active flag", "Arm/Hand", "active", [Hold(0f)], 0.5f, r => r.Hand.ActiveSelf ? 1f : 0f, 0f },
        { "float field", "", "ClipProbe.amount", [Rise(4f)], 0.5f, r => r.ClipProbe.amount, 2f },
        { "private int field, rounded", "", "ClipProbe.steps", [Rise(4f)], 0.6f, r => r.ClipProbe.Steps, 2f },
        { "bool field", "", "ClipProbe.lit", [Hold(1f)], 0.5f, r => r.ClipProbe.lit ? 1f : 0f, 1f },
        { "property found through a base type", "Arm/Hand", "Behaviour.Enabled", [Hold(0f)], 0.5f, r => r.Renderer.Enabled ? 1f : 0f, 0f },
        { "material float", "Arm/Hand", "material._Glow", [Rise(4f)], 0.5f, r => r.Renderer.PropertyBlock!.GetFloat("_Glow"), 2f },
        { "material colour channel", "Arm/Hand", "material._Tint.g", [Hold(0.5f)], 0.5f, r => r.Renderer.PropertyBlock!.GetColor("_Tint").G, 0.5f },
        { "material colour channel keeps the material's others", "Arm/Hand", "material._Tint.g", [Hold(0.5f)], 0.5f, r => r.Renderer.PropertyBlock!.GetColor("_Tint").R, 1f },
        { "material colour, four curves", "Arm/Hand", "material._Tint", [Hold(0.1f), Hold(0.2f), Hold(0.3f), Hold(0.4f)], 0.5f, r => r.Renderer.PropertyBlock!.GetColor("_Tint").A, 0.4f },
    };

    [Theory]
    [MemberData(nameof(TrackKinds))]
    public void Sampling_WritesEachKindOfTrack(string kind, string path, string property, AnimationCurve?[] curves, float time, Func<ClipRig, float> read, float expected)
    {
        var rig = new ClipRig();
        // A lone curve goes in as a single argument and several go in as an array, so rows of both
        // shapes can share one table.
        var track = curves.Length == 1 ? Anim.Track(path, property, curves[0]!) : Anim.Track(path, property, curves);
        var clip = Anim.Clip(kind, 1f, ClipWrapMode.Once, track);

        clip.SampleAnimation(rig.Root, time);

        Assert.Equal(expected, read(rig), 3);
        // Some rows expect a value the rig already had, such as z = 5, and would pass even if the
        // track were skipped; the absence of warnings rules that out.
        Assert.Empty(harness.Warnings());
    }

    [Fact]
    public void SpriteKeys_Step_AndHoldTheLastKey()
    {
        var rig = new ClipRig();
        var open = Sprite.Create(Texture2D.White);
        var shut = Sprite.Create(Texture2D.White);
        // The keys are listed out of time order, so the clip has to play them by time and not by
        // their place in the list.
        var clip = Anim.Clip("blink", 1f, ClipWrapMode.Once, new AnimationTrack
        {
            path = "Arm/Hand",
            property = "sprite",
            spriteKeys = [new SpriteKeyframe(0.5f, shut), new SpriteKeyframe(0f, open)],
        });

        // Sprites switch without blending: 0.49 still shows the first, 0.5 is already the second,
        // and 3 is past the one-second clip and keeps the last. The sprite is read straight after
        // each sample because all four share one rig.
        Assert.Equal([(0f, open), (0.49f, open), (0.5f, shut), (3f, shut)], new[] { 0f, 0.49f, 0.5f, 3f }.Select(t =>
        {
            clip.SampleAnimation(rig.Root, t);
            return (t, rig.Renderer.Sprite);
        }));
    }

    /// <summary>
    /// The clip lasts 1 second and rises to 4, so 1.25 is a quarter past its end. Once and
    /// ClampForever stay at the end (4), Loop starts over at 0.25 (1), and PingPong runs back to
    /// 0.75 (3).
    /// </summary>
    [Theory]
    [InlineData(ClipWrapMode.Once, 1.25f, 4f)]
    [InlineData(ClipWrapMode.ClampForever, 1.25f, 4f)]
    [InlineData(ClipWrapMode.Loop, 1.25f, 1f)]
    [InlineData(ClipWrapMode.PingPong, 1.25f, 3f)]
    public void Sampling_PastTheEnd_FollowsTheClipsWrapMode(ClipWrapMode wrap, float time, float expected)
    {
        var rig = new ClipRig();
        var clip = Anim.Clip("rise", 1f, wrap, Anim.Track("", "localPosition.x", Rise(4f)));

        clip.SampleAnimation(rig.Root, time);

        Assert.Equal(expected, rig.Root.Transform.LocalPosition.X, 3);
    }

    /// <summary>
    /// A length of 0 is worked out from the content: 1.5 from the last key, or 2.25 from an event
    /// later than the key at 1. A length that is given wins, so 0.5 stands although the curve runs
    /// on to 1.
    /// </summary>
    [Fact]
    public void Length_LeftAtZero_ReachesTheLastKeyOrEvent()
    {
        var keyed = Anim.Clip("keyed", 0f, ClipWrapMode.Once, Anim.Track("", "localPosition.x", AnimationCurve.Linear(0f, 0f, 1.5f, 1f)));
        var withEvent = Anim.Clip("event", 0f, ClipWrapMode.Once, Anim.Track("", "localPosition.x", Rise(1f)));
        withEvent.events.Add(new AnimationEvent(2.25f, "Done"));
        var authored = Anim.Clip("authored", 0.5f, ClipWrapMode.Once, Anim.Track("", "localPosition.x", Rise(1f)));

        Assert.Equal([1.5f, 2.25f, 0.5f], new[] { keyed.Length, withEvent.Length, authored.Length });
    }

    /// <summary>
    /// Each row pairs a faulty track with a piece of the warning it must cause. The faults cover
    /// the property name, the path, the target's components and members, and the number of curves
    /// or keys.
    /// </summary>
    public static TheoryData<string, AnimationTrack, string> BrokenTracks() => new()
    {
        { "unknown property", Anim.Track("", "wibble", Hold(1f)), "'wibble', which is not an animatable property" },
        { "unknown axis", Anim.Track("", "localPosition.w", Hold(1f)), "'localPosition.w', which is not an animatable property" },
        { "missing child", Anim.Track("Leg", "localPosition.x", Hold(1f)), "animates 'Leg', which is not below 'Doll'" },
        { "no sprite renderer", Anim.Track("Arm", "color.a", Hold(1f)), "tints 'Arm', which has no SpriteRenderer" },
        { "no such component", Anim.Track("", "Spinner.speed", Hold(1f)), "which has no Spinner component" },
        { "no such member", Anim.Track("", "ClipProbe.missing", Hold(1f)), "ClipProbe has no writable float, int or bool member 'missing'" },
        { "vector with one curve", Anim.Track("", "localScale", Hold(1f)), "gives one curve for 'localScale', which has 3 components" },
        { "sprite track without keys", new AnimationTrack { path = "Arm/Hand", property = "sprite" }, "sprite track 0 ('Arm/Hand') has no sprite keys" },
    };

    [Theory]
    [MemberData(nameof(BrokenTracks))]
    public void BrokenTrack_IsLoggedAndSkipped_TheRestStillPlays(string problem, AnimationTrack broken, string logged)
    {
        var rig = new ClipRig();
        // The broken track comes first, so the sound one after it is reached only if sampling
        // carries on past the fault.
        var clip = Anim.Clip(problem, 1f, ClipWrapMode.Once, broken, Anim.Track("", "localPosition.x", Hold(7f)));

        clip.SampleAnimation(rig.Root, 0.5f);

        Assert.Equal(7f, rig.Root.Transform.LocalPosition.X);
        var warning = Assert.Single(harness.Warnings());
        Assert.Contains(logged, warning);
        // The problem label is also the clip's name, so this checks that the warning says which
        // clip is at fault.
        Assert.Contains(problem, warning);
    }
}
