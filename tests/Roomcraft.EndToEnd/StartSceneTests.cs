/*
 * Runs short scripts in the real app and judges each run by its exit code, its log and the files
 * it leaves behind. One test plays a visit that must end cleanly with a picture that is not blank;
 * the other plays scripts that break on their second line and must exit with 3. Both are skipped
 * where there is no display.
 */
using Roomcraft.Engine;

namespace Roomcraft.EndToEnd;

/// <summary>The app as it starts, played by a script under a real window.</summary>
public sealed class StartSceneTests
{
    [SkippableFact]
    public void AScriptedVisitRunsClean_AndLeavesAFullPicture()
    {
        Skip.If(AppRun.NoDisplay != null, AppRun.NoDisplay);
        using var run = AppRun.Play("""
            # Let the start scene load, press and drag across it, press back, take a picture and leave.
            wait 30
            tap 960 900
            drag 640 730 1300 350 20
            key Escape
            wait 0.5s
            screenshot shots/start.png
            quit
            """);

        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.Contains($"Script {AppRun.ScriptName} quits the app", run.Log);
        Assert.DoesNotContain("Handled Exception", run.Log);
        Assert.True(run.ErrorLines.Count == 0, "Errors in the log:\n" + string.Join("\n", run.ErrorLines));
        Assert.Contains("preferences.json", run.SavedFiles);

        var picture = run.Picture("shots/start.png");
        Assert.Equal((Screen.LogicalWidth, Screen.LogicalHeight), (picture.Width, picture.Height));
        Assert.True(DistinctColours(picture, 8) >= 8, "The screenshot is blank (almost a single colour).");
    }

    [SkippableTheory]
    [InlineData("wait 5\nwaitlog \"never written\" 0.2\nscreenshot early.png", "line 2 (waitlog \"never written\" 0.2): no log line")]
    [InlineData("wait 5\ntapp 1 2\nscreenshot early.png", "line 2: unknown command 'tapp'")]
    public void AFailedScriptExitsWith3LogsWhy_AndWritesNoPicture(string script, string reason)
    {
        Skip.If(AppRun.NoDisplay != null, AppRun.NoDisplay);
        using var run = AppRun.Play(script, "--screenshot", "final.png");

        Assert.True(run.ExitCode == 3, run.Describe());
        Assert.Contains($"[E] Script {AppRun.ScriptName} {reason}", run.Log);
        // The whole listing is compared, so early.png, final.png or any other stray entry in the
        // run folder fails the test.
        Assert.Equal(new[] { "data", AppRun.ScriptName }, Directory.GetFileSystemEntries(run.Folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    /// <summary>Distinct colours on a sparse grid of the picture, counted up to <paramref name="enough"/>.</summary>
    private static int DistinctColours(Texture2D picture, int enough)
    {
        var colours = new HashSet<int>();
        var px = picture.RawPixels;
        // Looks at one pixel in 997, four bytes each, and stops once enough colours are found;
        // 1920 × 1080 gives about 2080 samples.
        for (int i = 0; i + 4 <= px.Length && colours.Count < enough; i += 4 * 997) colours.Add(BitConverter.ToInt32(px, i));
        return colours.Count;
    }
}
