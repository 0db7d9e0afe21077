/*
 * Starts the compiled app as a separate process and judges it by its exit code, its captured
 * output and the screenshot it leaves on disk. Both tests go through RunApp, which gets the dll's
 * location from AppPath, runs it under the dotnet host and returns once the process has ended.
 * Nothing here builds the app, so it must already exist in the same configuration and target
 * framework as the tests.
 */
using System.Diagnostics;
using Roomcraft.Engine;

namespace Roomcraft.Engine.Tests;

/// <summary>The built app, started as the player starts it.</summary>
public sealed class SmokeTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    [SkippableFact]
    public void TheAppOpensItsWindow_AndWritesAScreenshot()
    {
        Skip.If(OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
                && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")),
            "No display (DISPLAY and WAYLAND_DISPLAY are unset); run the tests under xvfb-run -a to include this one.");
        // The GUID gives each run its own folder, so leftovers of an earlier run cannot pass for
        // this run's screenshot.
        var temp = Path.Combine(Path.GetTempPath(), "roomcraft-smoke-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(temp);
        try
        {
            var shot = Path.Combine(temp, "shot.png");
            var run = RunApp("--data-dir", Path.Combine(temp, "data"), "--screenshot", shot, "--frames", "10");
            Assert.True(run.ExitCode == 0, $"The app exited with {run.ExitCode}.\n{run.Output}");
            Assert.True(File.Exists(shot), $"No screenshot was written.\n{run.Output}");

            var picture = Texture2D.Decode(File.ReadAllBytes(shot), "shot");
            Assert.NotNull(picture);
            Assert.Equal((1920, 1080), (picture.Width, picture.Height));
            var colours = new HashSet<int>();
            var px = picture.RawPixels;
            // The step is 97 whole pixels of 4 bytes, so each read starts on a pixel. 97 shares no
            // factor with the width of 1920, so samples drift across the columns: the 20th step
            // lands on pixel 1940, column 20 of the second row. The loop stops at the second
            // colour.
            for (int i = 0; i < px.Length && colours.Count < 2; i += 4 * 97) colours.Add(BitConverter.ToInt32(px, i));
            Assert.True(colours.Count > 1, "The screenshot is a single colour.");
        }
        finally
        {
            // An exception thrown from here would replace the assertion that failed above, so a
            // folder still in use is left behind.
            try
            {
                Directory.Delete(temp, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    [Fact]
    public void AnUnknownOptionPrintsTheUsage_AndExitsWith2()
    {
        var run = RunApp("--no-such-option");
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--no-such-option", run.Output);
        Assert.Contains("--screenshot FILE", run.Output);
    }

    private static (int ExitCode, string Output) RunApp(params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The dll must come first: the host takes it as the program to run and hands it the
        // arguments after it.
        start.ArgumentList.Add(AppPath());
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both pipes are drained while the app runs. If one filled up, the app would block on
        // writing and the wait below would run out.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Patience))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"The app did not exit within {Patience.TotalSeconds} s.");
        }
        process.WaitForExit();
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>The app as built beside this test project (same configuration), found from the repository root.</summary>
    private static string AppPath()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = here.Name;                  // net10.0
        string configuration = here.Parent!.Name;      // Debug or Release
        // The test output folder ends in configuration and framework, such as bin/Debug/net10.0,
        // and those two names are reused under the app's own bin folder once the climb reaches the
        // solution file.
        for (var dir = here; dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Roomcraft.sln"))) continue;
            var app = Path.Combine(dir.FullName, "src", "Roomcraft.App", "bin", configuration, framework, "Roomcraft.App.dll");
            Assert.True(File.Exists(app), $"The app is not built at {app}.");
            return app;
        }
        throw new InvalidOperationException("The repository root (Roomcraft.sln) was not found above " + AppContext.BaseDirectory);
    }
}
