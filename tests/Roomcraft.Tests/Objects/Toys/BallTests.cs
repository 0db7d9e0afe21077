using System.Numerics;
using Roomcraft.Engine;
using Roomcraft.Objects.Toys;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Objects.Toys;

/// <summary>
/// The playground's balls in the test room: let go in front of the back wall (its foot at y −7, the camera's view
/// y −10 … 0, the room's ends x ±18), they bounce on the wall's foot until they lie still, and roll as they move.
/// </summary>
public sealed class BallTests : IDisposable
{
    private readonly RoomFixture room = new();

    public void Dispose() => room.Dispose();

    private IOBall Ball(string kind, Vector3 at) => (IOBall)room.Make("templates/playground/toys/" + kind, at);

    /// <summary>The turn about z, −180 … 180 degrees.</summary>
    internal static float Turn(Transform t)
    {
        float a = Mathx.WrapDegrees(Mathx.AngleZ(t.LocalRotation));
        return a > 180f ? a - 360f : a;
    }

    /// <summary>The ball's centre: its pivot, for the playground's balls.</summary>
    private static float Centre(IOBall ball) => ball.Transform.Position.Y;

    [Theory]
    [InlineData("soccer-ball")]
    [InlineData("basketball")]
    [InlineData("softball")]
    [InlineData("volleyball")]
    [InlineData("beach-ball")]
    public void ABallLetGoOverTheWall_BouncesEverLower_AndComesToRestOnTheWallsFoot(string kind)
    {
        var ball = Ball(kind, new Vector3(-14f, -9f, 0f));
        room.Step(10);
        int hits = 0;
        ball.OnGroundHit += () => hits++;
        ball.Transform.Position = new Vector3(-14f, -3f, 0f);
        ball.direction = new Vector3(0.05f, 0f, 0f);
        ball.OnReleased();
        Assert.True(ball.simulate);
        float radius = ball.groundLevel + 7f;
        Assert.InRange(radius, 0.1f, 0.45f);

        // Each rise between two floor contacts is lower than the one before.
        var peaks = new List<float>();
        float peak = float.MinValue;
        bool rising = false;
        float previous = Centre(ball);
        for (int i = 0; i < 60 * 20; i++)
        {
            room.Step();
            float y = Centre(ball);
            Assert.True(y >= ball.groundLevel - 1e-4f, $"the ball sank to {y}");
            Assert.True(y <= ball.ceilingHeight + 1e-4f, "the ball went over the top of the view");
            Assert.True(ball.Left >= -18f - 1e-3f && ball.Right <= 18f + 1e-3f, $"the ball reaches past the room's end: {ball.Left} … {ball.Right}");
            if (y > previous) rising = true;
            else if (rising && y < previous)
            {
                peaks.Add(peak);
                rising = false;
            }
            peak = rising ? MathF.Max(peak, y) : float.MinValue;
            previous = y;
        }

        Assert.True(hits > 3, $"{hits} floor contacts");
        Assert.True(peaks.Count >= 2, $"{peaks.Count} bounces");
        for (int i = 1; i < peaks.Count; i++) Assert.True(peaks[i] < peaks[i - 1] + 1e-4f, $"bounce {i} rose higher than the one before: {string.Join(", ", peaks)}");
        Assert.Equal(ball.groundLevel, Centre(ball), 3);
        Assert.Equal(5f, ball.Transform.Position.Z, 3);

        // A touch stops it where it is.
        room.Down(RoomFixture.Xy(ball.Transform.Position));
        Assert.False(ball.simulate);
    }

    [Fact]
    public void ABouncingBallTakenByAHolder_StopsBouncing_AndStaysInIt()
    {
        var ball = Ball("soccer-ball", new Vector3(-14f, -9f, 0f));
        room.Step(10);
        ball.Transform.Position = new Vector3(-14f, -3f, 0f);
        ball.direction = new Vector3(0.1f, 0f, 0f);
        ball.OnReleased();
        room.Step(20);
        Assert.True(ball.simulate);
        var tray = room.Spawn<Roomcraft.Core.Entities.IEGroundSurface>("tray", new Vector3(-12f, -6f, 10f), new Vector2(2f, 0.2f));

        Assert.True(tray.OnHandleInteractee(ball));
        room.Step(60);

        Assert.False(ball.simulate);
        Assert.Same(tray, ball.Parent);
        Assert.Equal(tray.Top, ball.Bottom, 1);
        Assert.Equal(-12f, ball.Transform.Position.X, 0);
    }

    [Fact]
    public void ABallThrownUp_BouncesOffTheTopOfTheView()
    {
        var ball = Ball("beach-ball", new Vector3(-14f, -9f, 0f));
        room.Step(10);
        ball.Transform.Position = new Vector3(-14f, -3f, 0f);
        ball.direction = new Vector3(0f, 0.6f, 0f);
        ball.OnReleased();
        Assert.Equal(0f - ball.colliderSize.Y, ball.ceilingHeight, 2);

        // The bounce turns at the ceiling; what is shown stays below it (held objects keep under the room's top too).
        float highest = float.MinValue, shown = float.MinValue;
        for (int i = 0; i < 120; i++)
        {
            room.Step();
            highest = MathF.Max(highest, ball.newPosition.Y);
            shown = MathF.Max(shown, Centre(ball));
        }
        Assert.Equal(ball.ceilingHeight, highest, 3);
        Assert.True(shown <= ball.ceilingHeight);
        Assert.True(Centre(ball) < ball.ceilingHeight - 0.5f, "it came down again");
    }

    [Theory]
    // a sideways move, the turn it gives the ball (degrees about z)
    [InlineData(0.5f, -28.65f)]
    [InlineData(-1f, 57.3f)]
    [InlineData(0f, 0f)]
    public void ABall_RollsAsItMoves_AsABallOfRadiusOne(float move, float degrees)
    {
        var ball = Ball("soccer-ball", new Vector3(-4f, -9f, 0f));
        room.Step(10);

        ball.Position += new Vector3(move, 0.2f, 0f);

        Assert.Equal(degrees, Turn(ball.Transform), 1);
    }
}
