using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Engine;
using Roomcraft.Objects.Painting;
using Roomcraft.UI.Screens;
using Xunit.Abstractions;

namespace Roomcraft.EndToEnd;

/// <summary>
/// The bedroom in the real app under a window: a stroke of the red chalk across the drawing board, a photo with the
/// toy camera, home and back into the bedroom, the photo opened in the photo window, home, out. The painting and the
/// photo are read back from the GPU by the game itself (the board's layer and the camera's target), so their saved
/// files hold what the window drew: the stroke's red on the board, the room in the photo.
/// </summary>
public sealed class PaintingAndPhotoTests(ITestOutputHelper output)
{
    private const string Room = "Bedroom_Mrg";
    private const string Painted = "shots/bedroom-painted.png";
    private const string Again = "shots/bedroom-again.png";
    private const string Window = "shots/photo-window.png";

    [SkippableFact]
    public void AStrokeOnTheBoardAndAPhoto_AreThereWhenTheBedroomIsOpenedAgain_AndInItsSave()
    {
        Skip.If(AppRun.NoDisplay != null, AppRun.NoDisplay);
        var visit = Rehearse();
        output.WriteLine(visit.Script);

        using var run = AppRun.Play(visit.Script, TimeSpan.FromMinutes(3));
        Assert.True(run.ExitCode == 0, visit.Script + "\n" + run.Describe());
        Assert.DoesNotContain("Handled Exception", run.Log);
        Assert.True(run.ErrorLines.Count == 0, "Errors in the log:\n" + string.Join("\n", run.ErrorLines));

        string file = "Storage/" + TownType.PremadeTown + Room + ".json";
        var document = JSONNode.Parse(run.ReadSaved(file) ?? throw new InvalidOperationException($"No {file}:\n{run.Describe()}"));

        // The painting: the board's layer as the window painted it, red along the stroke.
        string painting = document["SceneItems"]["DrawingBoard"]["children"][0][IODrawingBoard.PaintPathKey].Value;
        Assert.True(StoredPicture.IsValidName(painting, StoredPicture.PaintingSuffix), $"the board's record: {document["SceneItems"]["DrawingBoard"]}");
        var layer = Texture2D.Decode(File.ReadAllBytes(Path.Combine(run.DataDir, "Storage", painting)))!;
        int red = Count(layer, c => c.A > 200 && c.R > 200 && c.G < 90 && c.B < 90);
        Assert.True(red > 500, $"the saved painting holds {red} red pixels");
        Assert.True(Count(layer, c => c.A == 0) > layer.Width * layer.Height / 2, "the saved painting covers most of the board");

        // The photo: 768 × 768, the room as the window drew it.
        // Printed in front of the camera on the board's tray, it is saved with what the tray holds.
        var photos = Records(document).Where(i => i.HasKey(IOPhoto.SpritePathKey)).ToList();
        var photo = Assert.Single(photos);
        string photoFile = photo[IOPhoto.SpritePathKey].Value;
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}_SavedScreen\\.png$", photoFile);
        var picture = Texture2D.Decode(File.ReadAllBytes(Path.Combine(run.DataDir, "Storage", photoFile)))!;
        Assert.Equal((768, 768), (picture.Width, picture.Height));
        Assert.True(DistinctColours(picture) >= 24, "the photo is blank");
        Assert.True(Count(picture, c => c.A == 255) == 768 * 768, "the photo is not opaque");

        // On screen: the board is red along the stroke after coming back, and the photo window shows the photo.
        var again = run.Picture(Again);
        Assert.True(CountIn(again, visit.Board, c => c.R > 200 && c.G < 90 && c.B < 90) > 300, "no red on the board after coming back");
        var window = run.Picture(Window);
        Assert.True(DistinctColours(window) >= 24, "the photo window is blank");
        CopyOut(run, Painted);
        CopyOut(run, Again);
        CopyOut(run, Window);
    }

    private static void CopyOut(AppRun run, string shot)
    {
        string to = Path.Combine(AppRun.RepositoryRoot, "artifacts", "e2e", Path.GetFileName(shot));
        Directory.CreateDirectory(Path.GetDirectoryName(to)!);
        File.Copy(Path.Combine(run.Folder, shot), to, overwrite: true);
    }

    /// <summary>The visit, rehearsed on the headless engine, and where the board is on screen (top-left origin).</summary>
    private static (string Script, Rect Board) Rehearse()
    {
        using var visit = new ScriptRehearsal("Into the bedroom, a red stroke on the board, a photo, home, into the bedroom again, the photo opened, home, out.");
        visit.TapRoomButton(Room);
        visit.WaitScene(Room);
        visit.Wait(1f);
        var system = SceneBuilder.Instance!.sceneDelegate.iSystem!;
        var camera = system.Camera!;
        var board = system.SceneObject.GetComponentsInChildren<IODrawingBoard>().Single();
        var chalk = system.RegisteredObjects.OfType<IOChalk>().Single(c => c.Name == "chalk-red");
        var toy = system.RegisteredObjects.OfType<IOCamera>().Single();

        // From the tray up onto the board and across it: the finger goes 1.1 lower than the chalk, which rises.
        var b = board.MainCollider!.Bounds;
        var start = Mid(chalk);
        var path = new List<Vector2>();
        for (int i = 0; i <= 50; i++)
        {
            float t = i / 50f;
            var world = new Vector2(b.Min.X + b.Size.X * (0.15f + 0.6f * t), b.Min.Y + b.Size.Y * (0.35f + 0.3f * MathF.Sin(t * MathF.PI)) - 1.1f);
            path.Add(ToScreen(camera, world));
        }
        visit.Stroke(ToScreen(camera, start), path, 0.3f, "the red chalk across the board");
        visit.Wait(1f);
        if (!board.HasPainting) throw new InvalidOperationException($"In the rehearsal the stroke painted nothing:\n{visit.Script}");

        visit.Tap(ToScreen(camera, Mid(toy)), "the toy camera");
        visit.Wait(2.5f);
        var photo = system.RegisteredObjects.OfType<IOPhoto>().SingleOrDefault()
            ?? throw new InvalidOperationException($"In the rehearsal the camera printed no photo:\n{visit.Script}");
        visit.Screenshot(Painted);

        visit.Back("HomeScreen");
        visit.TapRoomButton(Room);
        visit.WaitScene(Room);
        visit.Wait(1f);
        visit.Screenshot(Again);
        var inside = SceneBuilder.Instance!.sceneDelegate.iSystem!;
        var printed = inside.RegisteredObjects.OfType<IOPhoto>().Single();
        visit.Tap(ToScreen(inside.Camera!, Mid(printed)), "the photo");
        visit.Wait(1f);
        if (ScreenManager.instance?.CurrentScreen is not PhotoWindowScreen)
            throw new InvalidOperationException($"In the rehearsal the tap on the photo opened no photo window:\n{visit.Script}");
        visit.Screenshot(Window);
        visit.PressKey(Key.Escape, "the photo window closes");
        visit.Wait(0.5f);
        visit.Back("HomeScreen");
        visit.Quit();

        var lo = ToScreen(inside.Camera!, new Vector2(b.Min.X, b.Max.Y));
        var hi = ToScreen(inside.Camera!, new Vector2(b.Max.X, b.Min.Y));
        _ = photo;
        return (visit.Script, new Rect(lo.X, Screen.LogicalHeight - lo.Y, hi.X - lo.X, lo.Y - hi.Y));
    }

    private static IEnumerable<JSONNode> Records(JSONNode node)
    {
        if (node.IsObject) yield return node;
        if (!node.IsObject && !node.IsArray) yield break;
        foreach (var child in node.Children)
            foreach (var found in Records(child)) yield return found;
    }

    private static Vector2 Mid(IEntity e) => new((e.Left + e.Right) * 0.5f, (e.Top + e.Bottom) * 0.5f);

    private static Vector2 ToScreen(Camera camera, Vector2 world)
    {
        var s = camera.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(s.X, s.Y);
    }

    private static int Count(Texture2D picture, Func<Color32, bool> test)
    {
        var px = picture.RawPixels;
        int n = 0;
        for (int i = 0; i + 4 <= px.Length; i += 4)
            if (test(new Color32(px[i], px[i + 1], px[i + 2], px[i + 3]))) n++;
        return n;
    }

    /// <summary>Pixels of a screenshot (top row first) inside a rectangle given from the picture's top-left corner.</summary>
    private static int CountIn(Texture2D picture, Rect area, Func<Color32, bool> test)
    {
        var px = picture.RawPixels;
        int n = 0;
        for (int y = Math.Max(0, (int)area.Y); y < Math.Min(picture.Height, (int)(area.Y + area.Height)); y++)
            for (int x = Math.Max(0, (int)area.X); x < Math.Min(picture.Width, (int)(area.X + area.Width)); x++)
            {
                int i = (y * picture.Width + x) * 4;
                if (test(new Color32(px[i], px[i + 1], px[i + 2], px[i + 3]))) n++;
            }
        return n;
    }

    private static int DistinctColours(Texture2D picture)
    {
        var px = picture.RawPixels;
        var seen = new HashSet<int>();
        for (int i = 0; i + 4 <= px.Length; i += 4 * 97) seen.Add((px[i] >> 4) << 8 | (px[i + 1] >> 4) << 4 | (px[i + 2] >> 4));
        return seen.Count;
    }
}
