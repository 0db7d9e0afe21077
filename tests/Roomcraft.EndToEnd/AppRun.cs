using System.Diagnostics;
using Roomcraft.Engine;

namespace Roomcraft.EndToEnd;

/// <summary>
/// One run of the real app, built beside this project, in a folder of its own: the script is written there, the data
/// folder (saves, preferences, the log) is "data" inside it, and the run is waited for with a time-out. What the run
/// left behind is read back afterwards; the folder is deleted on <see cref="Dispose"/>.
/// </summary>
public sealed class AppRun : IDisposable
{
    public static readonly TimeSpan DefaultPatience = TimeSpan.FromMinutes(2);

    public const string ScriptName = "visit.txt";

    private AppRun(string folder)
    {
        Folder = folder;
        DataDir = Path.Combine(folder, "data");
        ScriptPath = Path.Combine(folder, ScriptName);
    }

    /// <summary>Why the app cannot open a window here, or null when it can.</summary>
    public static string? NoDisplay =>
        OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
            ? "No display (DISPLAY and WAYLAND_DISPLAY are unset); run the tests under xvfb-run -a to include this one."
            : null;

    /// <summary>The run's folder; the script's relative screenshot paths land here.</summary>
    public string Folder { get; }

    /// <summary>The app's <c>--data-dir</c>.</summary>
    public string DataDir { get; }

    public string ScriptPath { get; }

    public int ExitCode { get; private set; }

    /// <summary>Standard output and standard error of the app.</summary>
    public string Output { get; private set; } = "";

    /// <summary>The data folder's roomcraft.log ("" when none was written).</summary>
    public string Log => File.Exists(LogPath) ? File.ReadAllText(LogPath) : "";

    private string LogPath => Path.Combine(DataDir, "roomcraft.log");

    /// <summary>Log lines at Error level (each line of the file is "date time [X] message").</summary>
    public IReadOnlyList<string> ErrorLines => Log.Split('\n').Where(l => l.Contains(" [E] ", StringComparison.Ordinal)).ToArray();

    /// <summary>Every file in the data folder, as paths relative to it with '/' separators, in order.</summary>
    public IReadOnlyList<string> SavedFiles => Directory.Exists(DataDir)
        ? Directory.GetFiles(DataDir, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(DataDir, f).Replace(Path.DirectorySeparatorChar, '/'))
            .Order(StringComparer.Ordinal)
            .ToArray()
        : [];

    /// <summary>
    /// Starts the app with <c>--data-dir</c>, <c>--script</c> (the given text) and <paramref name="args"/>, and
    /// waits for it to exit; a run that outlasts <see cref="DefaultPatience"/> is killed and fails the test.
    /// </summary>
    public static AppRun Play(string script, params string[] args) => Play(script, DefaultPatience, args);

    public static AppRun Play(string script, TimeSpan patience, params string[] args)
    {
        var run = new AppRun(Path.Combine(Path.GetTempPath(), "roomcraft-e2e-" + Guid.NewGuid().ToString("N")));
        Directory.CreateDirectory(run.Folder);
        File.WriteAllText(run.ScriptPath, script);
        try
        {
            run.Start(patience, ["--data-dir", run.DataDir, "--script", run.ScriptPath, .. args]);
        }
        catch
        {
            run.Dispose();
            throw;
        }
        return run;
    }

    /// <summary>A saved file's text by its path under the data folder (for example "Storage/x.json"), or null.</summary>
    public string? ReadSaved(string relativePath)
    {
        var path = Path.Combine(DataDir, relativePath);
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }

    /// <summary>A PNG the run wrote, by its path under the run's folder (as the script names it).</summary>
    public Texture2D Picture(string relativePath)
    {
        var path = Path.Combine(Folder, relativePath);
        Assert.True(File.Exists(path), $"No picture at {path}.\n{Describe()}");
        var picture = Texture2D.Decode(File.ReadAllBytes(path), relativePath);
        Assert.True(picture != null, $"{path} is not a readable PNG.");
        return picture;
    }

    /// <summary>The exit code, the output and the log, for assertion messages.</summary>
    public string Describe() => $"Exit code {ExitCode}.\n--- output\n{Output}\n--- roomcraft.log\n{Log}";

    private void Start(TimeSpan patience, IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Folder,
        };
        start.ArgumentList.Add(AppPath());
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(patience))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Output = stdout.Result + stderr.Result;
            Assert.Fail($"The app did not exit within {patience.TotalSeconds} s.\n{Describe()}");
        }
        process.WaitForExit();
        ExitCode = process.ExitCode;
        Output = stdout.Result + stderr.Result;
    }

    /// <summary>The repository's folder (the one holding Roomcraft.sln), found above this test project's output.</summary>
    public static string RepositoryRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Roomcraft.sln"))) return dir.FullName;
            throw new InvalidOperationException("The repository root (Roomcraft.sln) was not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>The app as built beside this test project (same configuration).</summary>
    private static string AppPath()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = here.Name;              // net10.0
        string configuration = here.Parent!.Name;  // Debug or Release
        var app = Path.Combine(RepositoryRoot, "src", "Roomcraft.App", "bin", configuration, framework, "Roomcraft.App.dll");
        Assert.True(File.Exists(app), $"The app is not built at {app}.");
        return app;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Left for the system's temp clean-up.
        }
    }
}
