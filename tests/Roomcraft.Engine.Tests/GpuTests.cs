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

    /// <summary>The sample UI canvas drawn in the game font, written beside the cases.</summary>
    public const string UiCanvasPicture = "ui-canvas";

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
        start.ArgumentList.Add("--ui");
        start.ArgumentList.Add(Path.Combine(Folder, UiCanvasPicture + ".png"));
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
    // The picture slid up by a quarter wraps round inside its own rectangle.
    [InlineData("scroll", 32, 40, "00FF00")]
    [InlineData("scroll", 32, 56, "FF0000")]
    [InlineData("scroll", 32, 8, "FF0000")]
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
    // The same stamp on an atlas sprite, 8 pixels wide by its brush scale: the layer covers the sprite's own rectangle.
    [InlineData("paint-atlas", 48, 48, "0000FF")]
    [InlineData("paint-atlas", 41, 48, "FFFFFF")]
    [InlineData("paint-atlas", 16, 16, "FFFFFF")]
    // A sprite shows another camera's target the right way up (the engine's yellow on top).
    [InlineData("target-sprite", 32, 48, "FFEB04")]
    [InlineData("target-sprite", 32, 16, "0000FF")]
    public void ACaseReadsBackItsExpectedColour(string name, int x, int y, string rgb)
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

    [SkippableFact]
    public void ATextureThatDropsItsPixels_AfterTheUploadDraws_AndGivesThemBackUnchanged()
    {
        Skip.IfNot(GpuProbeRun.HasDisplay, GpuProbeRun.NoDisplay);
        var drawn = probe.Picture("dropped-pixels");
        Assert.Equal(new Color32(255, 0, 0, 255), (Color32)drawn.GetPixel(16, 32));
        Assert.Equal(new Color32(0, 0, 255, 255), (Color32)drawn.GetPixel(48, 32));
        var back = probe.Picture("dropped-pixels-restored");
        Assert.Equal((16, 16), (back.Width, back.Height));
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
            {
                var expected = x == 15 && y == 0 ? new Color32(255, 255, 255, 255) : x < 8 ? new Color32(255, 0, 0, 255) : new Color32(0, 0, 255, 255);
                Assert.True(expected.Equals((Color32)back.GetPixel(x, y)), $"pixel ({x}, {y}) read back as {(Color32)back.GetPixel(x, y)}");
            }
    }

    [SkippableFact]
    public void TheSampleCanvasDrawsItsTextButtonsFill_AndClippedList()
    {
        Skip.IfNot(GpuProbeRun.HasDisplay, GpuProbeRun.NoDisplay);
        var picture = probe.Picture(GpuProbeRun.UiCanvasPicture);
        Assert.Equal((1920, 1080), (picture.Width, picture.Height));
        // Sampled well inside each piece (screen pixels, origin bottom-left): the panel, the two buttons' faces, the
        // radial fill's lit right half and its empty top-left quarter, and a list row.
        AssertNear(picture, 1000, 300, "EEE6D6");
        AssertNear(picture, 200, 820, "5DB266");
        AssertNear(picture, 200, 680, "548CD9");
        AssertNear(picture, 390, 400, "FABF33");
        AssertNear(picture, 230, 520, "EEE6D6");
        // Text leaves dark strokes on the light button and row backgrounds: count the distinct colours of a row.
        var rowColours = new HashSet<string>();
        for (int x = 1330; x < 1450; x++) rowColours.Add(Rgb(picture, x, 750));
        Assert.True(rowColours.Count > 3, "A list row shows no text.");
    }

    private static void AssertNear(Texture2D picture, int x, int y, string rgb)
    {
        var c = (Color32)picture.GetPixel(x, y);
        int r = Convert.ToInt32(rgb[..2], 16), g = Convert.ToInt32(rgb[2..4], 16), b = Convert.ToInt32(rgb[4..], 16);
        bool near = Math.Abs(c.R - r) <= 4 && Math.Abs(c.G - g) <= 4 && Math.Abs(c.B - b) <= 4;
        Assert.True(near, $"At ({x}, {y}): expected #{rgb}, got #{Rgb(picture, x, y)}.");
    }

    private static string Rgb(Texture2D picture, int x, int y)
    {
        var c = (Color32)picture.GetPixel(x, y);
        return $"{c.R:X2}{c.G:X2}{c.B:X2}";
    }
}
