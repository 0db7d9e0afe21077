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

    private Process? process;
    private Task<string>? stdout;
    private Task<string>? stderr;

    private AppRun(string folder, string? dataDir = null)
    {
        Folder = folder;
        DataDir = dataDir ?? Path.Combine(folder, "data");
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
        var run = Launch(script, null, args);
        run.Finish(patience);
        return run;
    }

    /// <summary>As <see cref="Play(string, string[])"/>, on the data folder of another run (its own folder holds the script and pictures).</summary>
    public static AppRun PlayOn(string dataDir, string script, params string[] args)
    {
        var run = Launch(script, dataDir, args);
        run.Finish(DefaultPatience);
        return run;
    }

    /// <summary>
    /// Starts the app as <see cref="Play(string, string[])"/> does and returns while it runs: follow it with
    /// <see cref="WaitForLog"/>, end it with <see cref="Kill"/>; <see cref="Dispose"/> kills it too.
    /// </summary>
    public static AppRun Begin(string script, params string[] args) => Launch(script, null, args);

    private static AppRun Launch(string script, string? dataDir, string[] args)
    {
        var run = new AppRun(Path.Combine(Path.GetTempPath(), "roomcraft-e2e-" + Guid.NewGuid().ToString("N")), dataDir);
        Directory.CreateDirectory(run.Folder);
        File.WriteAllText(run.ScriptPath, script);
        try
        {
            run.Start(["--data-dir", run.DataDir, "--script", run.ScriptPath, .. args]);
        }
        catch
        {
            run.Dispose();
            throw;
        }
        return run;
    }

    /// <summary>Waits until the run's log holds <paramref name="text"/>; fails the test when the app exits or the time runs out first.</summary>
    public void WaitForLog(string text, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (!Log.Contains(text, StringComparison.Ordinal))
        {
            if (process is not { HasExited: false })
            {
                Collect();
                Assert.Fail($"The app ended before its log said '{text}'.\n{Describe()}");
            }
            if (DateTime.UtcNow > until) Assert.Fail($"The log did not say '{text}' within {timeout.TotalSeconds} s.\n{Describe()}");
            Thread.Sleep(100);
        }
    }

    /// <summary>Kills the app at once, as a crash would end it, and waits for it to be gone.</summary>
    public void Kill()
    {
        if (process is { HasExited: false })
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        Collect();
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

    private void Start(IEnumerable<string> args)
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
        process = Process.Start(start)!;
        stdout = process.StandardOutput.ReadToEndAsync();
        stderr = process.StandardError.ReadToEndAsync();
    }

    private void Finish(TimeSpan patience)
    {
        if (!process!.WaitForExit(patience))
        {
            Kill();
            Assert.Fail($"The app did not exit within {patience.TotalSeconds} s.\n{Describe()}");
        }
        Collect();
    }

    /// <summary>The exit code and the output of an app that has exited.</summary>
    private void Collect()
    {
        if (process is null) return;
        process.WaitForExit();
        ExitCode = process.ExitCode;
        Output = stdout!.Result + stderr!.Result;
        process.Dispose();
        process = null;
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
        Kill();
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
