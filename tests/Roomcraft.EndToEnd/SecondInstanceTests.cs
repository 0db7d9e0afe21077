namespace Roomcraft.EndToEnd;

/// <summary>Two windows of the real app on one data folder.</summary>
public sealed class SecondInstanceTests
{
    private const string InUseLine = "[E] The data folder '{0}' is in use by another running Roomcraft; nothing is written to it from here.";

    [SkippableFact]
    public void ASecondAppOnAFolderInUseSays_SoAndQuitsWith4_AndTheFolderIsFreeOnceTheFirstIsGone()
    {
        Skip.If(AppRun.NoDisplay != null, AppRun.NoDisplay);
        // The first window boots the game and then idles until it is killed.
        using var first = AppRun.Begin("wait 1\nwait 600s");
        first.WaitForLog($"Script {AppRun.ScriptName} line 2: wait 600s", TimeSpan.FromMinutes(1));
        var before = Files(first.DataDir);

        using (var second = AppRun.PlayOn(first.DataDir, "quit", "--frames", "30", "--screenshot", "notice.png"))
        {
            Assert.True(second.ExitCode == 4, second.Describe());
            Assert.Contains(string.Format(InUseLine, first.DataDir), second.Output);
            // It showed its notice: a whole picture, not a blank one, in its own folder.
            var notice = second.Picture("notice.png");
            Assert.Equal((1920, 1080), (notice.Width, notice.Height));
            Assert.NotEqual(notice.GetPixel(960, 540), notice.GetPixel(40, 40));
            // Nothing of it in the first's folder: no new file, no line in the first's log.
            Assert.Equal(before, Files(first.DataDir));
            Assert.DoesNotContain("in use by another", first.Log);
        }

        // A crash of the first lets the folder go with its process.
        first.Kill();
        using var third = AppRun.PlayOn(first.DataDir, "wait 5\nquit");
        Assert.True(third.ExitCode == 0, third.Describe());
        Assert.DoesNotContain("in use by another", third.Output);
        Assert.Contains($"Script {AppRun.ScriptName} quits the app", third.Log);
    }

    /// <summary>
    /// The names of the files under the data folder, but the preferences: the first run saves them itself when the
    /// second window takes the focus from it (it pauses). The first keeps writing its log too.
    /// </summary>
    private static string[] Files(string dataDir) =>
        Directory.GetFiles(dataDir, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(dataDir, f).Replace('\\', '/'))
            .Where(f => f != "preferences.json")
            .Order(StringComparer.Ordinal)
            .ToArray();
}
