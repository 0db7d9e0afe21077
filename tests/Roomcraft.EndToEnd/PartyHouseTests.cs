using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Engine;
using Roomcraft.Objects.Props;
using Xunit.Abstractions;

namespace Roomcraft.EndToEnd;

/// <summary>
/// A visit to the party house in the real app under a window: from the home screen into the house, to the stairs, up
/// by the floor button, a picture of the upper floor, to its far end and through the pink door into the hall, and out.
/// The picture must be a whole one of the upper floor and the log clean; the picture is kept at <see cref="PicturePath"/>.
/// </summary>
public sealed class PartyHouseTests(ITestOutputHelper output)
{
    private const string Room = "BirthdayParty";
    private const string Shot = "shots/party-upstairs.png";

    /// <summary>Where the run's picture is kept after the test: artifacts/e2e/ in the repository.</summary>
    public static string PicturePath => Path.Combine(AppRun.RepositoryRoot, "artifacts", "e2e", "party-upstairs.png");

    [SkippableFact]
    public void TheFloorButton_TakesThePlayerUpstairs_AndTheDoorThere_IntoTheHall()
    {
        Skip.If(AppRun.NoDisplay != null, AppRun.NoDisplay);
        string script = Rehearse();
        output.WriteLine(script);

        using var run = AppRun.Play(script, TimeSpan.FromMinutes(3));

        Assert.True(run.ExitCode == 0, script + "\n" + run.Describe());
        Assert.Contains($"Script {AppRun.ScriptName} quits the app", run.Log);
        Assert.DoesNotContain("Handled Exception", run.Log);
        Assert.True(run.ErrorLines.Count == 0, "Errors in the log:\n" + string.Join("\n", run.ErrorLines));
        Assert.Contains(SceneBuilder.SceneShownMessage + "Hall_Mrg", run.Log);

        var picture = run.Picture(Shot);
        Assert.Equal((Screen.LogicalWidth, Screen.LogicalHeight), (picture.Width, picture.Height));
        Assert.True(IsWall(picture, Screen.LogicalWidth / 2, 20), "the picture does not show the upper floor's wall");
        Directory.CreateDirectory(Path.GetDirectoryName(PicturePath)!);
        File.Copy(Path.Combine(run.Folder, Shot), PicturePath, overwrite: true);
    }

    private static string Rehearse()
    {
        using var visit = new ScriptRehearsal("Into the party house, up by the floor button, a picture, through the pink door into the hall, out.");
        visit.TapRoomButton(Room);
        visit.WaitScene(Room);
        visit.Wait(1f);
        var system = SceneBuilder.Instance!.sceneDelegate.iSystem!;
        var camera = system.Camera!;

        for (int i = 0; i < 2; i++)
            visit.Drag(new Vector2(1760f, 130f), new Vector2(160f, 130f), moves: 8, hold: 0.1f, "the camera towards the stairs");
        visit.Wait(1f);
        var up = system.RegisteredObjects.OfType<IOFloorButton>().Single(b => b.floorIndex == 1);
        visit.Tap(ToScreen(camera, up.Transform.Position), "the floor button: upstairs");
        visit.Wait(1.5f);
        if (MathF.Abs(camera.Transform.LocalPosition.Y - 10f) > 0.05f)
            throw new InvalidOperationException($"In the rehearsal the floor button did not take the camera upstairs (it is at {camera.Transform.LocalPosition}):\n{visit.Script}");
        visit.Screenshot(Shot);

        for (int i = 0; i < 2; i++)
            visit.Drag(new Vector2(160f, 130f), new Vector2(1760f, 130f), moves: 8, hold: 0.1f, "the camera towards the pink door");
        visit.Wait(1f);
        var door = system.RegisteredObjects.OfType<Portal>().Single(p => p.sceneName == "Hall_Mrg");
        visit.Tap(ToScreen(camera, door.Transform.Position + new Vector3(0f, 1.4f, 0f)), "the pink door");
        visit.WaitScene("Hall_Mrg");
        visit.Wait(1f);
        visit.Quit();
        return visit.Script;
    }

    // Near the top of the picture the ground floor shows its white ceiling beam; the upper floor its peach wall
    // under the bunting, much less blue.
    private static bool IsWall(Texture2D picture, int x, int yFromTop)
    {
        var px = picture.RawPixels;
        int found = 0;
        for (int dx = -600; dx <= 600; dx += 40)
        {
            int i = ((yFromTop * picture.Width) + x + dx) * 4;
            if (i < 0 || i + 3 >= px.Length) continue;
            if (px[i + 2] < 225) found++;
        }
        return found >= 20;
    }

    private static Vector2 ToScreen(Camera camera, Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world with { Z = 0f });
        return new Vector2(s.X, s.Y);
    }
}
