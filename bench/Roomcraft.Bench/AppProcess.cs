using System.Diagnostics;
using System.Globalization;

namespace Roomcraft.Bench;

/// <summary>
/// One run of a child process (the real app in its window, or this benchmark in a child role) in a folder of its own,
/// its standard output read line by line with the time each line arrived, counted from just before the process
/// started, and its resident memory sampled from /proc while it runs.
/// </summary>
internal sealed class AppProcess : IDisposable
{
    private readonly Process process;
    private readonly long started;
    private readonly List<(TimeSpan At, string Line)> lines = new();
    private readonly object gate = new();
    private readonly TaskCompletionSource exited = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private AppProcess(string folder, string program, IEnumerable<string> args)
    {
        Folder = folder;
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        process = new Process { StartInfo = start, EnableRaisingEvents = true };
        process.OutputDataReceived += (_, e) => Received(e.Data);
        process.ErrorDataReceived += (_, e) => Received(e.Data);
        process.Exited += (_, _) => exited.TrySetResult();
        started = Stopwatch.GetTimestamp();
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string Folder { get; }

    public string DataDir => Path.Combine(Folder, "data");

    /// <summary>Time since just before the process was started.</summary>
    public TimeSpan Elapsed => Stopwatch.GetElapsedTime(started);

    /// <summary>Why the real app cannot open a window here, or null when it can.</summary>
    public static string? NoDisplay =>
        OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
            ? "no display: run the benchmark under xvfb-run -a -s \"-screen 0 1920x1080x24\""
            : null;

    private static string DotnetHost => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";

    /// <summary>The app, built beside this benchmark (the project builds it first, in the same configuration).</summary>
    public static string AppPath
    {
        get
        {
            var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            string framework = here.Name, configuration = here.Parent!.Name;
            for (var dir = here; dir != null; dir = dir.Parent)
            {
                if (!File.Exists(Path.Combine(dir.FullName, "Roomcraft.sln"))) continue;
                var app = Path.Combine(dir.FullName, "src", "Roomcraft.App", "bin", configuration, framework, "Roomcraft.App.dll");
                if (File.Exists(app)) return app;
                throw new InvalidOperationException($"The app is not built at {app}.");
            }
            throw new InvalidOperationException("The repository root (Roomcraft.sln) was not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>Starts the real app with its data folder, the script and <paramref name="args"/>.</summary>
    public static AppProcess App(string script, params string[] args)
    {
        var folder = NewFolder("app");
        File.WriteAllText(Path.Combine(folder, "visit.txt"), script);
        return new AppProcess(folder, DotnetHost, [AppPath, "--data-dir", Path.Combine(folder, "data"), "--script", Path.Combine(folder, "visit.txt"), .. args]);
    }

    /// <summary>Starts this benchmark again in a child role (see <see cref="Program"/>).</summary>
    public static AppProcess Child(params string[] args)
    {
        var folder = NewFolder("child");
        var self = Path.Combine(AppContext.BaseDirectory, "Roomcraft.Bench.dll");
        return new AppProcess(folder, DotnetHost, [self, Program.ChildRole, .. args]);
    }

    private static string NewFolder(string kind)
    {
        var folder = Path.Combine(Path.GetTempPath(), $"roomcraft-bench-{kind}-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    private void Received(string? line)
    {
        if (line == null) return;
        var at = Elapsed;
        lock (gate) lines.Add((at, line));
    }

    /// <summary>
    /// When the first line containing every fragment arrived, waiting for it up to <paramref name="patience"/>. The
    /// script's own transcript ("Script visit.txt line …", which quotes what a waitlog waits for) is not looked at.
    /// </summary>
    public TimeSpan? WaitForLine(TimeSpan patience, params string[] fragments)
    {
        bool Matches(string line) => !line.Contains("Script visit.txt", StringComparison.Ordinal) && fragments.All(f => line.Contains(f, StringComparison.Ordinal));

        var deadline = Stopwatch.GetTimestamp() + (long)(patience.TotalSeconds * Stopwatch.Frequency);
        while (true)
        {
            lock (gate)
            {
                foreach (var (at, line) in lines)
                    if (Matches(line)) return at;
            }
            if (process.HasExited || Stopwatch.GetTimestamp() > deadline)
            {
                // Output may still be arriving after the exit.
                if (!process.HasExited || !exited.Task.Wait(1000)) return null;
                process.WaitForExit();
                lock (gate)
                    foreach (var (at, line) in lines)
                        if (Matches(line)) return at;
                return null;
            }
            Thread.Sleep(2);
        }
    }

    /// <summary>The child's resident memory in bytes (VmRSS), or null once it has gone or off Linux.</summary>
    public long? ResidentBytes()
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{process.Id}/status"))
            {
                if (!line.StartsWith("VmRSS:", StringComparison.Ordinal)) continue;
                var kb = line["VmRSS:".Length..].Trim().Split(' ')[0];
                return long.Parse(kb, CultureInfo.InvariantCulture) * 1024;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
        {
        }
        return null;
    }

    /// <summary>Waits for the exit; a run that outlasts <paramref name="patience"/> is killed. Returns the exit code.</summary>
    public int WaitForExit(TimeSpan patience)
    {
        if (!process.WaitForExit(patience))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new InvalidOperationException($"The child did not exit within {patience.TotalSeconds} s.\n{Output}");
        }
        process.WaitForExit();
        return process.ExitCode;
    }

    public string Output
    {
        get
        {
            lock (gate) return string.Join('\n', lines.Select(l => l.Line));
        }
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        process.Dispose();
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

/// <summary>A few figures of a sample: median, range and every value, in the order they came.</summary>
internal static class Distribution
{
    public static string Of(IReadOnlyList<double> values, string unit, string format = "F2")
    {
        var sorted = values.Order().ToArray();
        double median = sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
        string F(double v) => v.ToString(format, CultureInfo.InvariantCulture);
        return $"median {F(median)} {unit} ({F(sorted[0])}–{F(sorted[^1])}; runs {string.Join(", ", values.Select(F))})";
    }
}
