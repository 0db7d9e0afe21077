using System.Numerics;
using Roomcraft.Core;
using Roomcraft.Core.Entities;
using Roomcraft.Core.Systems;
using Roomcraft.Engine;
using Roomcraft.Objects.Farm;
using Xunit.Abstractions;

namespace Roomcraft.EndToEnd;

/// <summary>
/// A visit to the Garden of Marigolds in the real app under a window: from the home screen into the garden, the first
/// bed's first patch dug with the shovel, a tomato seed planted from its packet, the plant watered with the can until
/// it bears, a picture of it, a tomato picked off it onto the lawn, back home, and out. The save must hold the grown plant
/// in its patch and the picked tomato, and the log must be
/// clean; the picture is kept at <see cref="PicturePath"/>.
/// </summary>
public sealed class GardenTests(ITestOutputHelper output)
{
    private const string Room = "Garden";
    private const string Shot = "shots/garden.png";

    public static string PicturePath => Path.Combine(AppRun.RepositoryRoot, "artifacts", "e2e", "garden.png");

    [SkippableFact]
    public void ASeedPlantedAndWateredInTheGarden_GrowsAndBears_AndItsPlantIsInTheSave()
    {
        Skip.If(AppRun.NoDisplay != null, AppRun.NoDisplay);
        var script = Rehearse();
        output.WriteLine(script);

        using var run = AppRun.Play(script, TimeSpan.FromMinutes(4));

        Assert.True(run.ExitCode == 0, script + "\n" + run.Describe());
        Assert.DoesNotContain("Handled Exception", run.Log);
        Assert.True(run.ErrorLines.Count == 0, "Errors in the log:\n" + string.Join("\n", run.ErrorLines));
        var picture = run.Picture(Shot);
        Assert.Equal((Screen.LogicalWidth, Screen.LogicalHeight), (picture.Width, picture.Height));
        Directory.CreateDirectory(Path.GetDirectoryName(PicturePath)!);
        File.Copy(Path.Combine(run.Folder, Shot), PicturePath, overwrite: true);

        string file = "Storage/" + TownType.PremadeTown + Room + ".json";
        string? saved = run.ReadSaved(file);
        Assert.True(saved != null, $"No {file}; the data folder holds: {string.Join(", ", run.SavedFiles)}");
        var document = JSONNode.Parse(saved);
        var patch = document["SceneItems"]["Beds"]["children"][0];
        Assert.True(patch["child"]["name"].Value == "tomato-plant" && patch["child"]["CurrentState"].AsInt == 3,
            $"{file} does not keep a grown tomato plant in the first patch:\n{document.ToString(2)}\nWhat the log says of the visit:\n" +
            string.Join("\n", run.Log.Split('\n').Where(l => l.Contains("Script", StringComparison.Ordinal) || l.Contains("tomato", StringComparison.Ordinal))));
        Assert.True(document["items"].Children.Any(r => r["name"].Value == "tomato"), $"{file} keeps no picked tomato on the lawn:\n{document.ToString(2)}");
    }

    /// <summary>The visit, rehearsed on the headless engine.</summary>
    private static string Rehearse()
    {
        using var visit = new ScriptRehearsal("Into the garden, a patch dug, a tomato seed planted and watered until it bears, a picture, home, out.");
        visit.TapRoomButton(Room);
        visit.WaitScene(Room);
        visit.Wait(1f);

        var system = SceneBuilder.Instance!.sceneDelegate.iSystem!;
        var patch = system.SceneObject.GetComponentsInChildren<IEGrowableField>().First();
        var target = new Vector2(patch.Transform.Position.X, patch.Transform.Position.Y);
        IObject Tool(string name) => system.RegisteredObjects.Single(o => o.Name == name);

        Use(visit, system, Tool("shovel"), target, 1.5f, new Vector2(-2.6f, -0.9f), "the shovel over the first patch");
        if (!patch.IsFieldReady()) throw new InvalidOperationException($"In the rehearsal the shovel did not dig the patch:\n{visit.Script}");
        Use(visit, system, Tool("seed-packet-tomato"), target, 1.5f, new Vector2(1.3f, 0.2f), "the tomato seeds over the dug patch");
        visit.Wait(1f);
        if (patch.growable is not IOPlant plant) throw new InvalidOperationException($"In the rehearsal nothing was planted:\n{visit.Script}");
        Use(visit, system, Tool("watering-can"), target, 12f, new Vector2(-1.8f, 0.3f), "the watering can over the plant");
        visit.Wait(2f);
        if (!plant.isGrowthComplete) throw new InvalidOperationException($"In the rehearsal the plant did not bear (stage {plant.currentState}):\n{visit.Script}");
        visit.Screenshot(Shot);

        // A tomato picked off the plant and put down on the lawn in front.
        var camera = system.Camera!;
        var tomato = plant.fruits[0];
        var at = new Vector2(tomato.Transform.Position.X, (tomato.Top + tomato.Bottom) / 2f);
        visit.Drag(ToScreen(camera, at), ToScreen(camera, new Vector2(at.X + 1.2f, -9.85f)), moves: 6, hold: 0.8f, "a tomato picked and put on the lawn");
        visit.Wait(1f);
        if (tomato.Parent != null || plant.childCount != 2)
            throw new InvalidOperationException($"In the rehearsal the tomato was not picked (it is under {tomato.Transform.Parent?.Name}):\n{visit.Script}");
        visit.Back("HomeScreen");
        visit.Quit();
        return visit.Script;
    }

    /// <summary>
    /// Takes the tool, waits for its lift, brings its working end over <paramref name="target"/> (in two goes, the second
    /// correcting what the follow left), holds it there for <paramref name="hold"/> seconds, and puts it down on the lawn
    /// <paramref name="away"/> from there.
    /// </summary>
    private static void Use(ScriptRehearsal visit, InteractiveSystem system, IObject tool, Vector2 target, float hold, Vector2 away, string what)
    {
        var camera = system.Camera!;
        var finger = new Vector2(tool.Transform.Position.X, (tool.Top + tool.Bottom) / 2f);
        visit.Press(ToScreen(camera, finger), what);
        visit.Wait(0.6f);
        for (int pass = 0; pass < 2; pass++)
        {
            var probe = tool.InteracteeCollider!.Bounds.Center;
            var next = finger + (target - new Vector2(probe.X, probe.Y));
            visit.MoveFinger(ToScreen(camera, finger), ToScreen(camera, next), 8);
            finger = next;
            visit.Wait(0.8f);
        }
        visit.Wait(hold);
        visit.MoveFinger(ToScreen(camera, finger), ToScreen(camera, finger + away), 8);
        visit.Wait(0.8f);
        visit.Release(ToScreen(camera, finger + away));
        visit.Wait(0.8f);
    }

    private static Vector2 ToScreen(Camera camera, Vector2 world)
    {
        var s = camera.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(s.X, s.Y);
    }
}
