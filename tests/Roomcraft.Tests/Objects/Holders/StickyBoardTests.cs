using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;
using Roomcraft.Objects.Holders;
using Roomcraft.Tests.Core.Rooms;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Objects.Holders;

/// <summary>
/// The test pack's pin board (a 3 × 2 board around its position, its content node 0.2 in front of it, fixed in
/// place) on the back wall, and its notes (0.6 × 0.6 around their position).
/// </summary>
public sealed class StickyBoardTests
{
    private const string Board = "templates/holders/pin-board";
    private const string Note = "templates/holders/note";

    private static readonly Vector3 BoardAt = new(-14f, -4f, 15f);

    public static TheoryData<float, float, float, float> Corrections() => new()
    {
        // where the note's middle is let go, from the board's middle -> where it is stuck, from the board's middle
        { 0.5f, 0.2f, 0.5f, 0.2f },      // inside: where it was let go
        { 1.5f, 0f, 1.2f, 0f },          // 0.3 past the right edge: 0.3 to the left
        { -1.4f, 0f, -1.2f, 0f },        // past the left edge
        { 0f, 0.9f, 0f, 0.7f },          // past the top
        { 0f, -1.0f, 0f, -0.7f },        // past the bottom
        { 1.6f, 0.8f, 1.2f, 0.7f },      // past a corner: both, one side each
    };

    [Theory]
    [MemberData(nameof(Corrections))]
    public void ANoteLetGoOverTheBoard_StaysWhereItWasLetGo_InsideTheBoardsEdges_InFrontOfItsContent(float x, float y, float stuckX, float stuckY)
    {
        using var room = new RoomFixture();
        var board = (IOStickyBoard)room.Make(Board, BoardAt);
        var note = room.Make(Note, new Vector3(-10f, -9f, 0f));
        room.Step(60);

        note.Transform.Position = new Vector3(BoardAt.X + x, BoardAt.Y + y, -1f);
        note.OnReleased();
        room.Step(60);

        Assert.Same(board, note.Parent);
        Assert.Same(board.content, note.Transform.Parent);
        var expected = new Vector3(BoardAt.X + stuckX, BoardAt.Y + stuckY, board.content!.Position.Z - 1f);
        Assert.True(Vector3.Distance(expected, note.Transform.Position) < 1e-4f, $"stuck at {note.Transform.Position}, not {expected}");
        Assert.Equal([note], board.stickyObjectList);
        Assert.Equal(BoardAt, board.Transform.Position);

        // Taken off again, it leaves the list.
        note.SetParent(null);
        Assert.Empty(board.stickyObjectList);
    }

    [Fact]
    public void ABoardRestoringANoteThatLandsOnItWhileBeingMade_ListsItOnce()
    {
        using var room = new RoomFixture();
        var board = (IOStickyBoard)room.Make(Board, BoardAt);
        room.Step(10);
        var record = room.Record(Note, new Vector3(BoardAt.X + 0.4f, BoardAt.Y, 13.8f));

        // The note is made over the board and lands on it; the board then sticks it again under itself.
        board.FromJSON(new JSONObject { ["children"] = new JSONArray { record } });
        room.Step(60);

        var note = Assert.Single(board.stickyObjectList);
        Assert.Same(board.content, note.Transform.Parent);
        Assert.Single(board.ToJSON(null)!["children"].Children);
    }

    [Theory]
    [InlineData("playMode")]
    [InlineData("createMode")]
    public void ABoardsNotes_ComeBackOnceEach_WhereTheyWereStuck_AcrossTwoReloads(string mode)
    {
        using var room = new SavedRoom();
        room.Enter(mode);
        var board = (IOStickyBoard)room.Drop(Board, BoardAt);
        foreach (float x in new[] { -0.8f, 0.7f })
        {
            var note = room.Drop(Note, new Vector3(-10f + x, -9f, 0f));
            note.Transform.Position = new Vector3(BoardAt.X + x, BoardAt.Y + 0.3f, -1f);
            note.OnReleased();
            room.Step(SavedRoom.SettleFrames);
        }
        Assert.Equal(2, board.stickyObjectList.Count);
        var before = room.Placements();

        for (int visit = 0; visit < 2; visit++)
        {
            room.Leave();
            var saved = Assert.Single(HouseFixture.ReadJson(room.DocumentPath)["items"].Children, r => r["name"].Value == "pin-board");
            Assert.Equal(2, saved["children"].Count);
            room.Enter(mode);
            room.Step(SavedRoom.SettleFrames);
            SavedRoom.AssertSamePlaces(before, room.Placements());
            var restored = room.System.SceneObject.GetComponentInChildren<IOStickyBoard>()!;
            Assert.Equal(2, restored.stickyObjectList.Count);
            Assert.Equal(2, restored.stickyObjectList.Distinct().Count());
        }
    }
}
