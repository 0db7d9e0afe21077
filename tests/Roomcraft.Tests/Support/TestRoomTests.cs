namespace Roomcraft.Tests.Support;

/// <summary>Tests that each run in a test room of their own (<see cref="RoomFixture"/>, entered without a mode), removed after.</summary>
public abstract class TestRoomTests : IDisposable
{
    private protected readonly RoomFixture room = new();

    public void Dispose() => room.Dispose();
}
