using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;
using Roomcraft.Objects.Painting;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Objects.Painting;

/// <summary>
/// The bedroom's drawing board and its chalks: strokes painted into the board's painted layer (read back from the
/// off-screen target), the eraser, the rainbow chalk, and the painting kept across leaving and a restart.
/// </summary>
public sealed class PaintingTests
{
    internal const string Room = "Bedroom_Mrg";

    internal static IODrawingBoard Board(RoomVisit room) =>
        room.System.SceneObject.GetComponentsInChildren<IODrawingBoard>(true).Single();

    internal static IOChalk Chalk(RoomVisit room, string name) => (IOChalk)room.The(name);

    /// <summary>The layer's pixel (top row first) under a world point.</summary>
    internal static (int X, int Y) PixelAt(IODrawingBoard board, Vector3 world)
    {
        var surface = board.paintable!;
        var local = surface.Transform.InverseTransformPoint(world);
        var b = surface.PaintableSprite!.Bounds;
        float u = (local.X - b.Min.X) / (b.Max.X - b.Min.X), v = (local.Y - b.Min.Y) / (b.Max.Y - b.Min.Y);
        return ((int)(u * surface.texWidth), (int)((1f - v) * surface.texHeight));
    }

    /// <summary>The tips that lie over the layer, clear of its edges.</summary>
    internal static List<Vector3> OnLayer(IODrawingBoard board, IEnumerable<Vector3> tips) => tips.Where(t =>
    {
        var (x, y) = PixelAt(board, t);
        return x >= 2 && y >= 2 && x < board.paintable!.texWidth - 2 && y < board.paintable.texHeight - 2;
    }).ToList();

    internal static Color32 Pixel(IODrawingBoard board, (int X, int Y) p)
    {
        var buffer = board.paintable!.bufferTex!;
        var px = buffer.CpuPixels!;
        int i = (p.Y * buffer.Width + p.X) * 4;
        return new Color32(px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    /// <summary>Picks the thing up and drags it along the path, noting where its tip was while it hovered the board.</summary>
    internal static List<Vector3> DragAcross(RoomVisit room, IOChalk chalk, IEnumerable<Vector2> path)
    {
        var tips = new List<Vector3>();
        void Note()
        {
            if (chalk.HoverInteractor is IODrawingBoard) tips.Add(chalk.Transform.Position + chalk.paintOffset);
        }
        room.Down(RoomHost.Middle(chalk));
        // Lifted from the tray under the board, it touches the board's lower edge at once.
        for (int i = 0; i < 20; i++)
        {
            room.Step();
            Note();
        }
        Vector2 last = RoomHost.Middle(chalk);
        foreach (var p in path)
        {
            room.Move(p);
            room.Step();
            last = p;
            Note();
        }
        room.Up(last);
        room.Step(10);
        return tips;
    }

    /// <summary>A line across the board's middle, from a fifth to four fifths of its width, at a height given as a share of the board's.</summary>
    internal static IEnumerable<Vector2> Across(IODrawingBoard board, float height, int steps = 40, float from = 0.2f, float to = 0.8f)
    {
        var b = board.MainCollider!.Bounds;
        for (int i = 0; i <= steps; i++)
        {
            float t = from + (to - from) * i / steps;
            // The chalk is held above the finger once it is lifted; the finger goes lower by that much.
            yield return new Vector2(b.Min.X + b.Size.X * t, b.Min.Y + b.Size.Y * height - 1.1f);
        }
    }

    [Fact]
    public void AChalkDraggedOverTheBoard_PaintsItsColourAlongItsTip_TheEraserClearsIt_AndThePaintingStaysAcrossLeavingAndARestart()
    {
        var first = new RoomVisit(Room).Enter();
        var room = first;
        try
        {
            var board = Board(room);
            Assert.All(board.paintable!.bufferTex!.CpuPixels!, b => Assert.Equal(0, b));

            var red = Chalk(room, "chalk-red");
            var tips = OnLayer(board, DragAcross(room, red, Across(board, 0.5f)));
            Assert.True(tips.Count > 20, $"the chalk hovered the board for {tips.Count} moves only");
            // The stroke follows the finger across the board, not only where the chalk was picked up.
            Assert.True(tips.Max(t => t.X) - tips.Min(t => t.X) > 1.2f, $"the stroke spans {tips.Min(t => t.X)} .. {tips.Max(t => t.X)}");
            foreach (var tip in tips)
            {
                var c = Pixel(board, PixelAt(board, tip));
                Assert.True(c.R > 200 && c.G < 90 && c.B < 90 && c.A > 200, $"at {tip}: {c}");
            }
            // Far from the stroke nothing is painted.
            var corner = Pixel(board, (3, 3));
            Assert.Equal(0, corner.A);
            Assert.False(red.vfxSprayEffect!.IsPlaying, "the spray goes on after the chalk left the board");

            // The eraser over the left half of the stroke takes the paint off there, and only there.
            var erased = OnLayer(board, DragAcross(room, Chalk(room, "eraser"), Across(board, 0.5f, 30, 0.2f, 0.45f)));
            Assert.NotEmpty(erased);
            foreach (var tip in erased) Assert.True(Pixel(board, PixelAt(board, tip)).A < 20, $"paint left under the eraser at {tip}");
            // The eraser's stamp is 0.12 of the board wide: beyond half of that past its last tip the paint stays.
            int erasedTo = erased.Max(e => PixelAt(board, e).X) + (int)(0.06f * board.paintable.texWidth) + 4;
            var kept = tips.Where(t => PixelAt(board, t).X > erasedTo).ToList();
            Assert.NotEmpty(kept);
            foreach (var tip in kept) Assert.True(Pixel(board, PixelAt(board, tip)).A > 200, $"paint erased at {tip}, out of the eraser's way");

            var painted = (byte[])board.paintable.bufferTex!.CpuPixels!.Clone();
            room.Leave();
            var record = JSONNode.Parse(File.ReadAllText(room.DocumentPath))["SceneItems"]["DrawingBoard"]["children"][0];
            string file = record[IODrawingBoard.PaintPathKey].Value;
            Assert.True(StoredPicture.IsValidName(file, StoredPicture.PaintingSuffix), file);
            Assert.True(File.Exists(Path.Combine(room.Host.DataFolder, "Storage", file)));

            room.Enter();
            Assert.Equal(painted, Board(room).paintable!.bufferTex!.CpuPixels);
            room.Leave();

            room = first.Restart();
            room.Enter();
            Assert.Equal(painted, Board(room).paintable!.bufferTex!.CpuPixels);
            // Saved again unchanged, it keeps its one file.
            room.Leave();
            Assert.Equal(file, JSONNode.Parse(File.ReadAllText(room.DocumentPath))["SceneItems"]["DrawingBoard"]["children"][0][IODrawingBoard.PaintPathKey].Value);
        }
        finally
        {
            room.Dispose();
        }
    }

    [Fact]
    public void TheRainbowChalk_DriftsThroughTheBoardsColours_OnlyWhileItMovesOverTheBoard()
    {
        using var room = new RoomVisit(Room).Enter();
        var board = Board(room);
        var rainbow = Chalk(room, "chalk-rainbow");
        var brush = board.brush!;
        var path = Across(board, 0.4f, 120, 0.1f, 0.9f).ToList();

        room.Down(RoomHost.Middle(rainbow));
        room.Step(20);
        foreach (var p in path.Take(10))
        {
            room.Move(p);
            room.Step();
        }
        Assert.IsType<IODrawingBoard>(rainbow.HoverInteractor);
        room.Step(60);
        // Resting on the board (it has caught up with the finger): no stamp, no drift.
        var resting = brush.brushColor;
        float delta = board.colorLerpDelta;
        room.Step(60);
        Assert.Equal(resting, brush.brushColor);
        Assert.Equal(delta, board.colorLerpDelta);

        // Moving: one colour of the list a second, smoothly.
        var seen = new List<Color>();
        foreach (var p in path.Skip(10))
        {
            room.Move(p);
            room.Step();
            seen.Add(brush.brushColor);
        }
        room.Up(path[^1]);
        room.Step(5);
        for (int i = 1; i < seen.Count; i++)
        {
            var step = seen[i] - seen[i - 1];
            Assert.True(MathF.Abs(step.R) + MathF.Abs(step.G) + MathF.Abs(step.B) < 0.2f, $"a jump of colour at move {i}");
        }
        // 110 moves at 1/60 s: the drift reached a colour of the list at least once and went on from it.
        Assert.Contains(seen, c => board.mixedColors.Any(m => Close(c, m)));
        Assert.False(Close(seen[0], seen[^1]), "the colour did not change while the chalk moved");
    }

    private static bool Close(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) < 0.06f;

    [Fact]
    public void ABoardWithoutRainbowColours_KeepsTheBrushColour()
    {
        using var room = new RoomVisit(Room).Enter();
        var board = Board(room);
        board.mixedColors.Clear();
        board.brush!.brushColor = Color.Green;
        board.ChangeMixedColor();
        for (int i = 0; i < 120; i++)
        {
            room.Step();
            if (board.ColorLerpComplete()) board.ChangeMixedColor();
        }
        Assert.Equal(Color.Green, board.brush.brushColor);
    }

    public static TheoryData<string> DamagedPaintings() => new()
    {
        "../outside_Painting.png",               // not a stored picture's name
        "0f8fad5b-d9cb-469f-a165-70867728950e_Painting.png", // no such file
        "broken",                                 // a file that is no picture (written below under a valid name)
    };

    [Theory]
    [MemberData(nameof(DamagedPaintings))]
    public void ABoardWhosePaintingCannotBeRead_StartsClean_WithALogLine(string saved)
    {
        using var room = new RoomVisit(Room).Enter();
        string name = saved;
        if (saved == "broken")
        {
            name = "1b4e28ba-2fa1-41d2-883f-0016d3cca427_Painting.png";
            Directory.CreateDirectory(Path.Combine(room.Host.DataFolder, "Storage"));
            File.WriteAllText(Path.Combine(room.Host.DataFolder, "Storage", name), "not a picture");
        }
        File.WriteAllBytes(Path.Combine(room.Host.DataFolder, "outside_Painting.png"), Texture2D.FromRgba(1, 1, [255, 0, 0, 255]).EncodeToPNG());
        var board = Board(room);
        board.FromJSON(new JSONObject { [IODrawingBoard.PaintPathKey] = name });
        room.Step(2);
        Assert.All(board.paintable!.bufferTex!.CpuPixels!, b => Assert.Equal(0, b));
        Assert.Null(board.paintPath);
        Assert.True(room.Host.Log.Contains(LogLevel.Warning, name) || room.Host.Log.Contains(LogLevel.Error, name));
    }
}
