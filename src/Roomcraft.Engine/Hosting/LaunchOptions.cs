/*
 * Turns the command-line arguments into an immutable record of start-up settings. TryParse walks
 * the arguments once from left to right and replaces the record with a changed copy for each
 * option, so a repeated option keeps its last value. Parsing stops at the first bad argument with
 * a message for the user. Files, folders and scene names are taken as text and not checked for
 * existence here; only the frame count and window size are validated.
 */
using System.Globalization;

namespace Roomcraft.Engine;

/// <summary>What the app was started with. Unset values are null.</summary>
public sealed record LaunchOptions
{
    /// <summary>
    /// Applies through FramesToRun when a screenshot is asked for without a frame count. The usage
    /// text spells out the same number, so change both together.
    /// </summary>
    public const int DefaultScreenshotFrames = 10;

    /// <summary>Where saves go (null: the platform's per-user folder).</summary>
    public string? DataDir { get; init; }

    /// <summary>Write the logical picture to this PNG file and exit.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Run this many frames, then exit (with a screenshot: take it after them).</summary>
    public int? Frames { get; init; }

    /// <summary>
    /// False unless --fullscreen is given, so a window is the default even without --windowed.
    /// </summary>
    public bool Fullscreen { get; init; }

    /// <summary>Window size at start-up, or null for the default.</summary>
    public (int Width, int Height)? Size { get; init; }

    /// <summary>A scene to open directly.</summary>
    public string? Scene { get; init; }

    /// <summary>A scripted input sequence to play.</summary>
    public string? Script { get; init; }

    /// <summary>Frames to run before exiting, or null to run until the window closes.</summary>
    public int? FramesToRun => Frames ?? (Screenshot != null ? DefaultScreenshotFrames : null);

    public const string Usage =
        "Usage: Roomcraft [options]\n" +
        "  --data-dir DIR       where saves go\n" +
        "  --screenshot FILE    write a PNG of the picture and exit (after --frames, default 10)\n" +
        "  --frames N           run N frames, then exit\n" +
        "  --windowed           open in a window (default)\n" +
        "  --fullscreen         open full screen\n" +
        "  --size WxH           window size, for example 1280x720\n" +
        "  --scene NAME         open one scene directly\n" +
        "  --script FILE        play a scripted input sequence\n" +
        "  --help               show this text";

    /// <summary>Reads the command line; false with a message for an unknown option or a bad value.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out LaunchOptions options, out string? error)
    {
        // Set before the loop so that every return has a value; after a failure it holds the
        // options read before the bad one.
        options = new LaunchOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? Value()
            {
                // Advancing the loop's own index consumes the value, so the loop doesn't read it
                // again as an option. A following "--" word is left alone: "--data-dir
                // --fullscreen" reports a missing value for --data-dir.
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (arg)
            {
                case "--windowed":
                    options = options with { Fullscreen = false };
                    break;
                case "--fullscreen":
                    options = options with { Fullscreen = true };
                    break;
                case "--data-dir":
                case "--screenshot":
                case "--scene":
                case "--script":
                case "--frames":
                case "--size":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v))
                    {
                        error = $"{arg} needs a value.";
                        return false;
                    }
                    // An option that takes a value needs its name both in the outer labels and
                    // here; with only the outer label its value would be consumed and dropped.
                    switch (arg)
                    {
                        case "--data-dir": options = options with { DataDir = v }; break;
                        case "--screenshot": options = options with { Screenshot = v }; break;
                        case "--scene": options = options with { Scene = v }; break;
                        case "--script": options = options with { Script = v }; break;
                        case "--frames":
                            // NumberStyles.None admits digits only, so "-5", "+5" and " 5" fail,
                            // as does a number too large for an int.
                            if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                            {
                                error = $"--frames needs a positive whole number, not '{v}'.";
                                return false;
                            }
                            options = options with { Frames = n };
                            break;
                        case "--size":
                            if (!TryParseSize(v, out var size))
                            {
                                error = $"--size needs WIDTHxHEIGHT, for example 1280x720, not '{v}'.";
                                return false;
                            }
                            options = options with { Size = size };
                            break;
                    }
                    break;
                }
                // Stray words without dashes end here too, and matching is case-sensitive.
                default:
                    error = $"Unknown option '{arg}'.";
                    return false;
            }
        }
        return true;
    }

    private static bool TryParseSize(string text, out (int Width, int Height) size)
    {
        size = default;
        int x = text.IndexOfAny(['x', 'X']);
        // Refuses text with no separator (-1) or nothing before it (0).
        if (x <= 0) return false;
        if (!int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w)) return false;
        // The rest must be all digits, so "1280x" and "1280x720x2" both fail.
        if (!int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return false;
        // Both bounds are inclusive: 64x64 and 16384x16384 pass.
        if (w < 64 || h < 64 || w > 16384 || h > 16384) return false;
        size = (w, h);
        return true;
    }
}
