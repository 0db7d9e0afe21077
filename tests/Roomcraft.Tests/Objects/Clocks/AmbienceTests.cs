/*
 * Runs moving scenery in a test room and checks where it stands, or what it shows, after a known
 * number of frames. xUnit makes a new instance of the class for each test, so every test has its
 * own RoomFixture and Dispose takes it down. Most tests advance time with room.Step, where 60
 * steps make one second; the parallax test calls Init and IUpdate itself instead. Scenery is
 * parented to the room system's transform, and moving the room's camera is what shifts limits and
 * layers.
 */
using System.Numerics;
using Roomcraft.Engine;
using Roomcraft.Objects.Clocks;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Objects.Clocks;

/// <summary>
/// What moves by itself in a room: clouds that drift and wrap round beyond the view's edges, parallax layers that follow
/// the camera at their own rates, and the dance floor's colours. The test room's camera looks at x 0 with a half view of
/// 5 × its aspect.
/// </summary>
public sealed class AmbienceTests : IDisposable
{
    private readonly RoomFixture room = new();

    public void Dispose() => room.Dispose();

    private Transform Thing(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(room.System.Transform, keepWorld: false);
        o.Transform.Position = at;
        return o.Transform;
    }

    /// <summary>
    /// Both ends of the speed range are 1, so the drift is exactly one unit a second and the test
    /// can predict positions. The clouds' y of -2 and z of 25 are checked again after wrapping.
    /// </summary>
    private CloudsMoveEffect Clouds(bool left, params float[] xs)
    {
        var o = new SceneObject("Clouds");
        o.Transform.SetParent(room.System.Transform, keepWorld: false);
        var clouds = o.AddComponent<CloudsMoveEffect>();
        clouds.moveLeftDir = left;
        clouds.speedRange = new Vector2(1f, 1f);
        clouds.iSystem = room.System;
        for (int i = 0; i < xs.Length; i++) clouds.cloudsTransforms.Add(Thing("cloud" + i, new Vector3(xs[i], -2f, 25f)));
        return clouds;
    }

    private void MoveCamera(float x)
    {
        var p = room.Camera.Transform.Position;
        room.Camera.Transform.Position = p with { X = x };
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ACloud_DriftsAtItsSpeed_AndOneThatPassesALimitComesBackAtTheOtherOnTheNextFrame(bool left)
    {
        // The second cloud starts 100 units out on the side the clouds drift towards, so it is
        // already past its limit.
        var clouds = Clouds(left, 0f, 100f * (left ? -1 : 1));
        room.Step();
        float half = room.Camera.OrthographicSize * room.Camera.Aspect;
        Assert.Equal(-4f - half, clouds.LeftLimit, 3);
        Assert.Equal(4f + half, clouds.RightLimit, 3);
        Assert.Equal(left ? -1 : 1, clouds.moveDir);

        var drifting = clouds.cloudsTransforms[0];
        var gone = clouds.cloudsTransforms[1];
        // Measured after the first step, so the 60 steps that follow are the whole distance
        // checked: one unit either way.
        float before = drifting.Position.X;
        room.Step(60);
        Assert.Equal(before + (left ? -1f : 1f), drifting.Position.X, 1);
        // The stray cloud re-enters at the opposite limit and then drifts for about a second,
        // which leaves it one unit inside. Comparing to one decimal absorbs a frame of drift,
        // about 0.017.
        Assert.Equal(left ? clouds.RightLimit - 1f : clouds.LeftLimit + 1f, gone.Position.X, 1);
        Assert.Equal(-2f, gone.Position.Y);
        Assert.Equal(25f, gone.Position.Z);

        // The limits move with the camera.
        MoveCamera(10f);
        // No step runs after the camera moves, so the limits have to be worked out from the camera
        // when they are read.
        Assert.Equal(10f - 4f - half, clouds.LeftLimit, 3);
        Assert.Equal(10f + 4f + half, clouds.RightLimit, 3);
    }

    [Fact]
    public void ParallaxLayers_StartCentredOnTheCamera_AndFollowItByTheirAmount()
    {
        // The camera leaves x 0 before Init, so layers centred on it can be told from layers
        // centred on the room.
        MoveCamera(2f);
        var controller = new SceneObject("Parallax").AddComponent<ParallaxEffectController>();
        controller.Transform.SetParent(room.Camera.Transform, keepWorld: false);
        var still = Thing("still", new Vector3(-7f, -3f, 28f));
        var half = Thing("half", new Vector3(5f, -3f, 27f));
        var screen = Thing("screen", new Vector3(9f, -3f, 26f));
        // Layers and amounts are paired by index: still has 0, half has 0.5 and screen has 1.
        controller.layerTransforms.AddRange([still, half, screen]);
        controller.parallaxAmount.AddRange([0f, 0.5f, 1f]);
        controller.Init(room.System);
        controller.IUpdate();
        Assert.All(controller.layerTransforms, l => Assert.Equal(2f, l.Position.X, 3));

        MoveCamera(12f);
        controller.IUpdate();
        // The camera has gone 10 units from x 2, so the layers stand at 2 + 10 × 0, 2 + 10 × 0.5
        // and 2 + 10 × 1.
        Assert.Equal(2f, still.Position.X, 3);
        Assert.Equal(7f, half.Position.X, 3);
        Assert.Equal(12f, screen.Position.X, 3);
        Assert.Equal(-3f, half.Position.Y);
        Assert.Equal(27f, half.Position.Z);
    }

    [Fact]
    public void TheDanceFloor_TakesOneOfItsColoursEveryHalfSecond()
    {
        var floor = EngineObject.Instantiate(room.Packs.Load<Template>("templates/party/clocks/dance-floor")!.Root, new Vector3(0f, -7f, 4f),
            Quaternion.Identity, room.System.Transform).GetComponent<DancePlatform>()!;
        var seen = new HashSet<Color>();
        // Each round is half a second, one colour change, and 40 rounds make the 20 s named in the
        // message. The set drops repeats, so only the number of different colours is judged.
        for (int i = 0; i < 40; i++)
        {
            room.Step(30);
            seen.Add(floor.colorSprite!.Color);
        }
        Assert.All(seen, c => Assert.Contains(c, floor.colorLists));
        Assert.True(seen.Count >= 3, $"only {seen.Count} colours in 20 s");
    }

    [Fact]
    public void AnAnimationToPlayAfterLoading_PlaysItsFirstStateOnceTheRoomIsThere()
    {
        var made = EngineObject.Instantiate(room.Packs.Load<Template>("templates/rooms/common/day-night-switch")!.Root, new Vector3(0f, -5f, 19f),
            Quaternion.Identity, room.System.Transform);
        var animator = made.GetComponent<Animator>()!;
        var play = made.AddComponent<PlayAnimation>();
        // The animator is handed over after the component is added, so it can be used only from
        // the step that follows.
        play.animator = animator;
        room.Step();
        Assert.False(animator.GetCurrentAnimatorStateInfo(0).IsName("anim1"));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("anim0"));
    }
}
