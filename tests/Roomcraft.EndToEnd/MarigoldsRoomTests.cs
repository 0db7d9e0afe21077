using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Core.Hover;
using Roomcraft.Core.Systems;
using Roomcraft.Core;
using Roomcraft.Engine;
using Roomcraft.Objects.Doors;
using Roomcraft.Objects.Lights;
using Xunit.Abstractions;

namespace Roomcraft.EndToEnd;

/// <summary>
/// A visit to the Marigolds kitchen in the real app under a window: from the home screen into the kitchen, a prop from
/// the floor onto the dining table, back home, into the kitchen again, a picture, the fridge opened, the kitchen turned to
/// night by its sun and moon, a picture of the night, back home, and out. What the player did must be in the room's save, the pictures
/// must be whole ones and the log clean. The pictures are kept at <see cref="PicturePath"/> (the README's picture is a
/// copy of it) and <see cref="NightPicturePath"/>.
/// </summary>
public sealed class MarigoldsRoomTests(ITestOutputHelper output)
{
    private const string Room = "Kitchen_Mrg";
    private const string Shot = "shots/kitchen.png";
    private const string NightShot = "shots/kitchen-night.png";

    /// <summary>Where the run's picture is kept after the test: artifacts/e2e/ in the repository.</summary>
    public static string PicturePath => Path.Combine(AppRun.RepositoryRoot, "artifacts", "e2e", "kitchen.png");

    /// <summary>Where the run's picture of the kitchen at night is kept after the test.</summary>
    public static string NightPicturePath => Path.Combine(AppRun.RepositoryRoot, "artifacts", "e2e", "kitchen-night.png");

    [SkippableFact]
    public void APropCarriedOntoTheKitchenTable_IsThereWhenTheKitchenIsOpenedAgain_AndInItsSave()
    {
        Skip.If(AppRun.NoDisplay != null, AppRun.NoDisplay);
        var visit = Rehearse();
        output.WriteLine(visit.Script);

        using var run = AppRun.Play(visit.Script, TimeSpan.FromMinutes(3));

        Assert.True(run.ExitCode == 0, visit.Script + "\n" + run.Describe());
        Assert.Contains($"Script {AppRun.ScriptName} quits the app", run.Log);
        Assert.DoesNotContain("Handled Exception", run.Log);
        Assert.True(run.ErrorLines.Count == 0, "Errors in the log:\n" + string.Join("\n", run.ErrorLines));

        var picture = run.Picture(Shot);
        Assert.Equal((Screen.LogicalWidth, Screen.LogicalHeight), (picture.Width, picture.Height));
        Assert.True(DistinctColours(picture, 24) >= 24, "The screenshot is blank (hardly any colours).");
        Directory.CreateDirectory(Path.GetDirectoryName(PicturePath)!);
        File.Copy(Path.Combine(run.Folder, Shot), PicturePath, overwrite: true);
        var night = run.Picture(NightShot);
        Assert.True(DistinctColours(night, 24) >= 24, "The night screenshot is blank (hardly any colours).");
        Assert.True(Brightness(night) < Brightness(picture) * 0.9, "The kitchen is no darker at night.");
        File.Copy(Path.Combine(run.Folder, NightShot), NightPicturePath, overwrite: true);

        string file = "Storage/" + TownType.PremadeTown + Room + ".json";
        string? saved = run.ReadSaved(file);
        Assert.True(saved != null, $"No {file}; the data folder holds: {string.Join(", ", run.SavedFiles)}");
        var document = JSONNode.Parse(saved);
        Assert.True(HoldsOn(document, visit.Table, visit.Prop),
            $"{file} does not hold {visit.Prop} among the objects of {visit.Table}:\n{document.ToString(2)}\nWhat the log says of it:\n" +
            string.Join("\n", run.Log.Split('\n').Where(l => l.Contains(visit.Prop, StringComparison.Ordinal) || l.Contains("Script", StringComparison.Ordinal))));

        // The room was left at night: its day and night went into the save with it.
        var dayNight = document["DayNightData"];
        Assert.True(dayNight.IsObject, $"{file} holds no \"DayNightData\":\n{document.ToString(2)}");
        Assert.True(dayNight["state"].AsInt == 0, $"{file} keeps the kitchen at day: {dayNight}\nWhat the log says of the visit:\n" +
            string.Join("\n", run.Log.Split('\n').Where(l => l.Contains("Script", StringComparison.Ordinal) || l.Contains("DayNight", StringComparison.Ordinal) || l.Contains("Scene", StringComparison.Ordinal))));
        Assert.True(IODayNight.TryParseLightColor(dayNight["GlobalLightColor"].Value, out var light), $"\"GlobalLightColor\" is {dayNight["GlobalLightColor"]}");
        Assert.True(light.R < 0.9f && light.B > light.R, $"the saved light {light} is no night light");

        // It was left with its fridge open.
        Assert.True(Records(document).Any(r => r["name"].Value == FridgeDoor && r["state"].Value == "1"),
            $"{file} does not keep the fridge open:\n{document.ToString(2)}");
    }

    private const string FridgeDoor = "FridgeDoor";

    /// <summary>Every object record of a document, at any depth.</summary>
    private static IEnumerable<JSONNode> Records(JSONNode node)
    {
        if (node.IsObject && node.HasKey("name")) yield return node;
        if (!node.IsObject && !node.IsArray) yield break;
        foreach (var child in node.Children)
            foreach (var record in Records(child)) yield return record;
    }

    /// <summary>Drags the empty front of the floor until the camera is over <paramref name="x"/>, or as near as its limits let it.</summary>
    private static void PanTo(ScriptRehearsal visit, InteractiveSystem system, float x)
    {
        var camera = system.Camera!;
        var scroller = system.ScrollingListner!;
        x = Math.Clamp(x, scroller.LeftLimit, scroller.RightLimit);
        for (int i = 0; i < 4; i++)
        {
            float pixels = (x - camera.Transform.Position.X) * Screen.LogicalHeight / (2f * camera.OrthographicSize);
            if (MathF.Abs(pixels) < 20f) return;
            pixels = Math.Clamp(pixels, -800f, 800f);
            var start = new Vector2(Screen.LogicalWidth / 2f + pixels / 2f, 130f);
            visit.Drag(start, start - new Vector2(pixels, 0f), moves: 5, hold: 0.25f, "the camera towards the fridge");
            visit.Wait(0.5f);
        }
    }

    /// <summary>The visit, rehearsed on the headless engine, and which prop went onto which table.</summary>
    private static (string Script, string Prop, string Table) Rehearse()
    {
        using var visit = new ScriptRehearsal($"Into the kitchen, a prop onto the table, home, into the kitchen again, a picture, the fridge open, night, a picture, home, out.");
        visit.TapRoomButton(Room);
        visit.WaitScene(Room);

        var system = SceneBuilder.Instance!.sceneDelegate.iSystem!;
        // The top of the dining table: a table top of a table (by its component, or by its name or its neighbour's).
        var top = system.SceneObject.GetComponentsInChildren<IETableTop>()
            .OrderByDescending(t => t.SceneObject.GetComponentInParent<IETable>() != null)
            .ThenByDescending(t => OfATable(t.Transform))
            .FirstOrDefault() ?? throw new InvalidOperationException("The kitchen has no table top.");
        var camera = system.Camera!;
        // A plain prop (or a hover tool, as the foods are) standing on the floor (anywhere on its strip), the nearest to the table.
        var floor = system.mainGround!;
        var prop = system.RegisteredObjects
            .Where(o => (o.GetType() == typeof(IOSimple) || o.GetType() == typeof(IOHover)) && o.Parent == null && o.SceneObject.ActiveInHierarchy && o.Bottom >= floor.Bottom && o.Bottom <= floor.Top + 0.01f)
            .OrderBy(o => MathF.Abs(o.Transform.Position.X - top.Transform.Position.X))
            .FirstOrDefault() ?? throw new InvalidOperationException("The kitchen has no prop on its floor.");

        float targetX = FreeSpot(top, prop.Width);
        // The camera comes to the middle between the two: a drag across the empty front of the floor.
        float pan = ((prop.Transform.Position.X + targetX) / 2f - camera.Transform.Position.X) * Screen.LogicalHeight / (2f * camera.OrthographicSize);
        var front = new Vector2(Screen.LogicalWidth / 2f + Math.Clamp(pan, 0f, 600f), 130f);
        visit.Drag(front, front - new Vector2(pan, 0f), moves: 5, hold: 0.25f, "the camera towards the table");
        visit.Wait(0.5f);

        // The prop rises 1.1 above the finger after a short hold: the finger goes that much lower, so that the prop's
        // lower edge comes just under the table's top, where the table takes it.
        var touch = new Vector2(prop.Transform.Position.X, (prop.Top + prop.Bottom) / 2f);
        var drop = new Vector2(targetX, top.Bottom - 0.1f + (touch.Y - prop.Bottom) - 1.1f);
        visit.Drag(ToScreen(camera, touch), ToScreen(camera, drop), moves: 6, hold: 1f, $"the {prop.Name} onto the {top.Name}");
        visit.Wait(1f);
        if (!ReferenceEquals(prop.Parent, top))
            throw new InvalidOperationException($"In the rehearsal the {prop.Name} did not land on the {top.Name} (it is under {prop.Transform.Parent?.Name}):\n{visit.Script}");

        visit.Back("HomeScreen");
        visit.TapRoomButton(Room);
        visit.WaitScene(Room);
        visit.Screenshot(Shot);

        // A door: the camera to the fridge and a tap on its door, which opens.
        visit.Wait(1f);
        var again = SceneBuilder.Instance!.sceneDelegate.iSystem!;
        var fridge = again.SceneObject.GetComponentsInChildren<IODoor>().FirstOrDefault(d => d.Name == FridgeDoor)
                     ?? throw new InvalidOperationException("The kitchen has no fridge door.");
        PanTo(visit, again, fridge.Transform.Position.X);
        visit.Tap(ToScreen(again.Camera!, new Vector2(fridge.Left + 0.4f, (fridge.Top + fridge.Bottom) / 2f)), "the fridge's door: it opens");
        visit.Wait(1f);
        if (fridge.CurrentState != 1) throw new InvalidOperationException($"In the rehearsal the tap did not open the fridge:\n{visit.Script}");

        // Night: a tap on the sun and moon once the first frames of the room are over (a tap is a quick press), and
        // the transition's second.
        var sun = again.DayNightEntity as IODayNight ?? throw new InvalidOperationException("The kitchen has no sun and moon.");
        visit.Tap(ToScreen(again.Camera!, new Vector2(sun.Transform.Position.X, sun.Transform.Position.Y)), "the sun and moon: night falls");
        visit.Wait(2f);
        if (sun.state != IODayNight.Night) throw new InvalidOperationException($"In the rehearsal the tap on the sun and moon did not turn the kitchen to night:\n{visit.Script}");
        visit.Screenshot(NightShot);
        // Leaving writes the room's document, night and all.
        visit.Back("HomeScreen");
        visit.Quit();
        return (visit.Script, prop.Name, top.Name);
    }

    private static bool OfATable(Transform t) =>
        t.Name.StartsWith("Table", StringComparison.Ordinal) || (t.Parent is { } p && (p.Name == "Table" || p.Find("Table") != null));

    /// <summary>The middle of the widest gap between what stands on the table top (its ends included).</summary>
    private static float FreeSpot(IETableTop top, float width)
    {
        var edges = new List<(float Left, float Right)> { (float.MinValue, top.Left + 0.2f), (top.Right - 0.2f, float.MaxValue) };
        edges.AddRange(top.SceneObject.GetComponentsInChildren<IObject>().Where(o => o.Transform.Parent == top.Transform).Select(o => (o.Left, o.Right)));
        edges.Sort((a, b) => a.Left.CompareTo(b.Left));
        float best = top.Transform.Position.X, widest = -1f;
        float reach = edges[0].Right;
        foreach (var (left, right) in edges.Skip(1))
        {
            if (left - reach > widest && left - reach > width * 0.5f)
            {
                widest = left - reach;
                best = (left + reach) / 2f;
            }
            reach = Math.Max(reach, right);
        }
        return best;
    }

    private static Vector2 ToScreen(Camera camera, Vector2 world)
    {
        var s = camera.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// Whether a record named <paramref name="holder"/> anywhere in the document (in "items", "SceneItems" or nested in
    /// a wrapper's or a table's record) lists a record named <paramref name="prop"/> among its "children".
    /// </summary>
    private static bool HoldsOn(JSONNode node, string holder, string prop)
    {
        if (node.IsObject && node["name"].Value == holder && node["children"].Children.Any(c => c["name"].Value == prop)) return true;
        return (node.IsObject || node.IsArray) && node.Children.Any(c => HoldsOn(c, holder, prop));
    }

    /// <summary>The mean of the red, green and blue of a sparse grid of the picture's pixels.</summary>
    private static double Brightness(Texture2D picture)
    {
        var px = picture.RawPixels;
        long sum = 0, n = 0;
        for (int i = 0; i + 4 <= px.Length; i += 4 * 211)
        {
            sum += px[i] + px[i + 1] + px[i + 2];
            n += 3;
        }
        return n == 0 ? 0 : (double)sum / n;
    }

    /// <summary>Distinct colours on a sparse grid of the picture, counted up to <paramref name="enough"/>.</summary>
    private static int DistinctColours(Texture2D picture, int enough)
    {
        var colours = new HashSet<int>();
        var px = picture.RawPixels;
        for (int i = 0; i + 4 <= px.Length && colours.Count < enough; i += 4 * 997) colours.Add(BitConverter.ToInt32(px, i));
        return colours.Count;
    }
}
