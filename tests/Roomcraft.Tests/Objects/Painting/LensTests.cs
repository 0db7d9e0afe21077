/*
 * Follows the hall's mirror and magnifying glass through a RoomVisit, stepping frames at 60 a
 * second. The mirror is either live, drawing its camera into a render target, or shows its still
 * picture, and the tests check that the two swap with the room's mode. The lens opens and closes
 * by the scale of glassParent, so its timing is read from that scale after counted steps.
 */
using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Objects.Painting;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Objects.Painting;

/// <summary>The hall's mirror (live in play mode, its still picture otherwise) and its magnifying glass.</summary>
public sealed class LensTests
{
    private const string Room = "Hall_Mrg";

    private static IOMirror Mirror(RoomVisit room) => room.System.SceneObject.GetComponentsInChildren<IOMirror>(true).Single();

    [Fact]
    public void TheMirror_IsLiveInPlayMode_ShowsItsStillPictureInCreateMode_AndIsLiveAgainBackInPlay()
    {
        using var room = new RoomVisit(Room).Enter();
        var mirror = Mirror(room);
        Assert.True(mirror.IsLive);
        Assert.False(mirror.MirrorImage!.ActiveSelf);
        Assert.Equal(IOMirror.CameraZ, mirror.mirrorCamera!.Transform.Position.Z);
        Assert.Same(mirror.rt, mirror.mirrorCamera.TargetTexture);
        Assert.Equal((512, 512), (mirror.rt!.Width, mirror.rt.Height));

        room.System.ToggleSystemHandler();
        // The toggle only starts the change of mode, so frames are stepped until it is done, 600
        // of them (ten seconds) at most.
        Assert.True(room.StepUntil(() => room.System.IsCreateMode, 600));
        Assert.False(mirror.IsLive);
        Assert.True(mirror.MirrorImage.ActiveSelf);

        room.System.ToggleSystemHandler();
        Assert.True(room.StepUntil(() => room.System.IsPlayMode, 600));
        Assert.True(mirror.IsLive);
        Assert.False(mirror.MirrorImage.ActiveSelf);
    }

    [Fact]
    public void WhereRenderTargetsAreNotSupported_TheMirrorShowsItsStillPictureInPlayModeToo()
    {
        using var room = new RoomVisit(Room);
        // Set after the room is built but before it is entered: a mirror that has already started
        // would have its render target by then.
        PerEngine.State<IOMirror.Support>().ForceUnsupported = true;
        room.Enter();
        var mirror = Mirror(room);
        Assert.False(mirror.formatSupported);
        Assert.False(mirror.isMirrorReady);
        Assert.False(mirror.IsLive);
        Assert.True(mirror.MirrorImage!.ActiveSelf);
        Assert.Null(mirror.rt);
    }

    [Fact]
    public void TheMagnifyingGlass_OpensItsLensInAThirdOfASecondWhenPickedUp_ShiftsItNearTheRoomsEdge_AndClosesItWhenLetGo()
    {
        using var room = new RoomVisit(Room).Enter();
        var glass = (IOMagnifyingGlass)room.The("magnifying-glass");
        Assert.Equal(Vector3.Zero, glass.glassParent!.LocalScale);
        Assert.False(glass.IsLensOn);

        var at = RoomHost.Middle(glass);
        room.Down(at);
        room.Step(12); // 0.2 s
        float half = glass.glassParent.LocalScale.X;
        // At 0.2 s of a third of a second an even opening would stand at 0.6; the wide range
        // checks only that the lens is partly open.
        Assert.InRange(half, 0.5f, 0.999f);
        Assert.True(glass.IsLensOn);
        room.Step(12);
        Assert.Equal(1f, glass.glassParent.LocalScale.X);

        // Held past the room's right edge, the lens view slides back inside.
        float right = glass.sceneRight;
        for (int i = 1; i <= 60; i++)
        {
            // The finger reaches 0.3 past the edge at move 30, and the cap holds it there for the
            // other 30 moves while the glass catches up.
            room.Move(new Vector2(at.X + (right + 0.3f - at.X) * MathF.Min(1f, i / 30f), at.Y));
            room.Step();
        }
        Assert.True(glass.glassTransform!.LocalPosition.X < glass.initialLocalPos.X - 0.01f, $"lens view at {glass.glassTransform.LocalPosition}");

        room.Up(new Vector2(right + 0.3f, at.Y));
        room.Step(12);
        Assert.True(glass.glassParent.LocalScale.X < 0.2f);
        room.Step(10);
        Assert.Equal(0f, glass.glassParent.LocalScale.X);
        Assert.False(glass.IsLensOn);
    }
}
