using Roomcraft.Core;
using Roomcraft.Engine;
using Xunit.Abstractions;

namespace Roomcraft.EndToEnd;

/// <summary>
/// The real app on a data folder whose kitchen save does not parse: the save is kept aside, the kitchen opens with the
/// things it ships with, and leaving it (the back key) writes them into a new save instead of an empty room.
/// </summary>
public sealed class DamagedSaveTests(ITestOutputHelper output)
{
    private const string Room = "Kitchen_Mrg";
    private const string Shot = "shots/kitchen-from-a-damaged-save.png";
    private const string Damaged = "{\"items\": [{\"name\": \"apple\", \"guid\": ";

    [SkippableFact]
    public void AKitchenSaveThatDoesNotParse_IsKeptAside_AndTheKitchenOpensWithItsShippedThings()
    {
        Skip.If(AppRun.NoDisplay != null, AppRun.NoDisplay);
        string script;
        int shipped;
        using (var visit = new ScriptRehearsal("Into the kitchen, a picture, home (the kitchen saves), out."))
        {
            visit.TapRoomButton(Room);
            visit.WaitScene(Room);
            shipped = SceneBuilder.Instance!.sceneDelegate.iSystem!.RegisteredObjects.Count(o => !string.IsNullOrEmpty(o.PrefabGuid));
            visit.Screenshot(Shot);
            visit.Back("HomeScreen");
            visit.Quit();
            script = visit.Script;
        }
        output.WriteLine(script);
        string data = Path.Combine(Path.GetTempPath(), "roomcraft-e2e-data-" + Guid.NewGuid().ToString("N"));
        string save = Path.Combine(data, "Storage", TownType.PremadeTown + Room + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(save)!);
        File.WriteAllText(save, Damaged);
        try
        {
            using var run = AppRun.PlayOn(data, script);

            Assert.True(run.ExitCode == 0, script + "\n" + run.Describe());
            Assert.Equal(Damaged, File.ReadAllText(save + StorageManager.CorruptSuffix));
            var error = Assert.Single(run.ErrorLines);
            Assert.Contains($"kept as '{Room}.json{StorageManager.CorruptSuffix}', the room starts from its shipped document", error);
            Assert.True(shipped >= 25, $"the kitchen ships {shipped} things");
            Assert.True(File.Exists(save), "The kitchen was not saved when it was left.\n" + run.Describe());
            Assert.Equal(shipped, Things(JSONNode.Parse(File.ReadAllText(save))));

            var picture = run.Picture(Shot);
            Assert.Equal((Screen.LogicalWidth, Screen.LogicalHeight), (picture.Width, picture.Height));
            Assert.True(DistinctColours(picture, 24) >= 24, "The screenshot is blank (hardly any colours).");
        }
        finally
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Left for the system's temp clean-up.
            }
        }
    }

    /// <summary>The records of things made from templates in a room document, at any depth.</summary>
    private static int Things(JSONNode node)
    {
        int n = node.IsObject && !string.IsNullOrEmpty(node["guid"].Value) ? 1 : 0;
        if (node.IsObject || node.IsArray) n += node.Children.Sum(Things);
        return n;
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
