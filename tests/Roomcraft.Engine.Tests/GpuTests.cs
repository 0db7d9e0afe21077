using System.Diagnostics;
using Roomcraft.Engine;

namespace Roomcraft.Engine.Tests;

/// <summary>
/// Runs the GPU probe once (a child process: Raylib opens one window per process), which draws each case into a
/// 64×64 target two world units tall and reads it back to a PNG; the tests read the pixels. Needs a display.
/// </summary>
public sealed class GpuProbeRun : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);
    private readonly Lazy<(int ExitCode, string Output)> run;

    public GpuProbeRun()
    {
        Folder = Path.Combine(Path.GetTempPath(), "roomcraft-gpu-" + Guid.NewGuid().ToString("N"));
        run = new Lazy<(int, string)>(Run);
    }

    public string Folder { get; }

    public static bool HasDisplay => !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
                                     || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public const string NoDisplay = "No display (DISPLAY and WAYLAND_DISPLAY are unset); run the tests under xvfb-run -a to include the GPU checks.";

    /// <summary>The picture of one case, after the probe ran (once) successfully.</summary>
    public Texture2D Picture(string name)
    {
        var (code, output) = run.Value;
        Assert.True(code == 0, $"The GPU probe exited with {code}.\n{output}");
        var file = Path.Combine(Folder, name + ".png");
        Assert.True(File.Exists(file), $"The probe wrote no {name}.png.\n{output}");
        return Texture2D.Decode(File.ReadAllBytes(file), name) ?? throw new InvalidDataException($"{file} is not a picture.");
    }

    private (int, string) Run()
    {
        Directory.CreateDirectory(Folder);
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ProbePath());
        start.ArgumentList.Add("--out");
        start.ArgumentList.Add(Folder);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Patience))
        {
            process.Kill(entireProcessTree: true);
            return (-1, $"The probe did not exit within {Patience.TotalSeconds} s.");
        }
        process.WaitForExit();
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>The probe as the solution build left it beside this test project (same configuration).</summary>
    private static string ProbePath()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = here.Name;
        string configuration = here.Parent!.Name;
        for (var dir = here; dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Roomcraft.sln"))) continue;
            var probe = Path.Combine(dir.FullName, "tests", "Roomcraft.GpuProbe", "bin", configuration, framework, "Roomcraft.GpuProbe.dll");
            Assert.True(File.Exists(probe), $"The GPU probe is not built at {probe}; build the solution first.");
            return probe;
        }
        throw new InvalidOperationException("The repository root (Roomcraft.sln) was not found above " + AppContext.BaseDirectory);
    }

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

public sealed class GpuTests(GpuProbeRun probe) : IClassFixture<GpuProbeRun>
{
    private const float Tolerance = 8f / 255f;

    /// <summary>Pixels counted from the bottom-left corner of the 64×64 target (32 pixels per world unit).</summary>
    [SkippableTheory]
    // A red sprite drawn into a target reads back red, both when read after the frame's passes and between frames.
    [InlineData("red", 32, 32, "FF0000")]
    [InlineData("red-after", 5, 60, "FF0000")]
    // The new paper shows only inside the reveal circle (centre at pixel 48, radius 12.8 pixels).
    [InlineData("reveal", 48, 32, "00FF00")]
    [InlineData("reveal", 58, 32, "00FF00")]
    [InlineData("reveal", 63, 32, "0000FF")]
    [InlineData("reveal", 32, 32, "0000FF")]
    [InlineData("reveal", 48, 48, "0000FF")]
    // Half full: the liquid's upper half is cut and the background shows.
    [InlineData("clip", 32, 24, "FF0000")]
    [InlineData("clip", 32, 40, "000000")]
    // The half-grey light darkens the lit sprite, not the one on the unlit layer; the tint shader is lit too,
    // and a lamp blended fully to its own colour ignores the night.
    [InlineData("light", 16, 16, "808080")]
    [InlineData("light", 48, 16, "FFFFFF")]
    [InlineData("light", 16, 48, "800000")]
    [InlineData("light", 48, 48, "FFFF00")]
    // The sprite inside the mask shows only in the middle square (pixels 24..40), the one outside only around it.
    [InlineData("mask", 32, 32, "FF0000")]
    [InlineData("mask", 26, 38, "FF0000")]
    [InlineData("mask", 20, 32, "00FF00")]
    [InlineData("mask", 4, 4, "00FF00")]
    // One stamp at local (0.5, 0.5), 16 pixels wide; the stamp at (-0.5, -0.5) was erased again.
    [InlineData("paint", 48, 48, "0000FF")]
    [InlineData("paint", 36, 48, "FFFFFF")]
    [InlineData("paint", 16, 16, "FFFFFF")]
    [InlineData("paint", 32, 32, "FFFFFF")]
    // A sprite shows another camera's target the right way up (the engine's yellow on top).
    [InlineData("target-sprite", 32, 48, "FFEB04")]
    [InlineData("target-sprite", 32, 16, "0000FF")]
    public void A_case_reads_back_its_expected_colour(string name, int x, int y, string rgb)
    {
        Skip.IfNot(GpuProbeRun.HasDisplay, GpuProbeRun.NoDisplay);
        var picture = probe.Picture(name);
        Assert.Equal((64, 64), (picture.Width, picture.Height));
        var expected = new Color(Convert.ToInt32(rgb[..2], 16) / 255f, Convert.ToInt32(rgb[2..4], 16) / 255f, Convert.ToInt32(rgb[4..], 16) / 255f);
        var actual = picture.GetPixel(x, y);
        bool near = Math.Abs(actual.R - expected.R) <= Tolerance && Math.Abs(actual.G - expected.G) <= Tolerance && Math.Abs(actual.B - expected.B) <= Tolerance;
        Assert.True(near, $"{name} at ({x}, {y}): expected #{rgb}, got {(Color32)actual}.");
        Assert.Equal(1f, actual.A);
    }
}
