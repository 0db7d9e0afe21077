using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Roomcraft.Engine;

/// <summary>
/// One command of an input script. Positions are logical screen pixels with the engine's origin (bottom-left, y up);
/// the script text gives them from the top-left, as a screenshot is read, and the parser converts them.
/// </summary>
public abstract record ScriptCommand
{
    private ScriptCommand()
    {
    }

    /// <summary>Lets this many frames run.</summary>
    public sealed record WaitFrames(int Frames) : ScriptCommand;

    /// <summary>Lets frames run until this much unscaled game time has passed.</summary>
    public sealed record WaitSeconds(double Seconds) : ScriptCommand;

    /// <summary>A single pointer event (down, move or up), delivered in one frame.</summary>
    public sealed record Pointer(PointerPhase Phase, Vector2 Position, int PointerId) : ScriptCommand;

    /// <summary>Pointer 0 down in one frame, up at the same point in the next.</summary>
    public sealed record Tap(Vector2 Position) : ScriptCommand;

    /// <summary>Pointer 0 down at <see cref="From"/>, <see cref="Frames"/> even moves to <see cref="To"/> (one a frame), up there.</summary>
    public sealed record Drag(Vector2 From, Vector2 To, int Frames) : ScriptCommand;

    /// <summary>The key goes down in one frame and up in the next.</summary>
    public sealed record KeyPress(Key Key) : ScriptCommand;

    /// <summary>Writes the last picture to <see cref="Path"/> (a full path).</summary>
    public sealed record Screenshot(string Path) : ScriptCommand;

    /// <summary>Lets frames run until the active scene has this name; fails after <see cref="Timeout"/> seconds.</summary>
    public sealed record WaitScene(string Scene, double Timeout) : ScriptCommand;

    /// <summary>Lets frames run until a log line containing the text is written; fails after <see cref="Timeout"/> seconds.</summary>
    public sealed record WaitLog(string Text, double Timeout) : ScriptCommand;

    /// <summary>The app goes to the background, then quits.</summary>
    public sealed record Quit : ScriptCommand;
}

/// <summary>A command with the line it came from.</summary>
public sealed record ScriptLine(int Number, string Text, ScriptCommand Command);

/// <summary>A bad line of a script (line 0: the file itself).</summary>
public sealed record ScriptError(int Line, string Message);

public sealed class InputScriptException : Exception
{
    public InputScriptException(string scriptName, IReadOnlyList<ScriptError> errors)
        : base(string.Join("\n", errors.Select(e => e.Line > 0 ? $"Script {scriptName} line {e.Line}: {e.Message}" : $"Script {scriptName}: {e.Message}")))
    {
        ScriptName = scriptName;
        Errors = errors;
    }

    public string ScriptName { get; }

    public IReadOnlyList<ScriptError> Errors { get; }
}

/// <summary>
/// A scripted input sequence: one command per line, played by <see cref="InputScriptPlayer"/> inside the frame loop.
/// <code>
/// # comments run from '#' to the end of the line; blank lines are ignored
/// wait 30                   frames
/// wait 1.5s                 seconds of game time
/// down X Y [id]             pointer id (default 0) goes down; also move X Y [id], up X Y [id]
/// tap X Y                   down, then up in the next frame
/// drag X1 Y1 X2 Y2 [frames] down, moves spread over the frames (default 10), up
/// key Escape                down in this frame, up in the next (a name of <see cref="Key"/>)
/// screenshot FILE           relative to the script's folder unless absolute
/// waitscene NAME [seconds]  until the active scene has that name (default time-out 30 s)
/// waitlog TEXT [seconds]    until a log line containing TEXT is written after the command started
/// quit                      the app goes to the background, then quits
/// </code>
/// X and Y are logical pixels of the 1920×1080 picture from its top-left corner. An argument with spaces (or a '#')
/// is written in double quotes; a '#' at the start of a word outside quotes starts a comment.
/// </summary>
public sealed class InputScript
{
    public const int DefaultDragFrames = 10;
    public const double DefaultTimeout = 30;

    private InputScript(string name, string folder, IReadOnlyList<ScriptLine> lines)
    {
        Name = name;
        Folder = folder;
        Lines = lines;
    }

    /// <summary>The script's file name (or the name given to <see cref="Parse"/>), for messages.</summary>
    public string Name { get; }

    /// <summary>The folder relative screenshot paths are resolved against.</summary>
    public string Folder { get; }

    public IReadOnlyList<ScriptLine> Lines { get; }

    /// <summary>Reads a script file; throws <see cref="InputScriptException"/> when it cannot be read or has bad lines.</summary>
    public static InputScript Load(string path)
    {
        string name = Path.GetFileName(path);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new InputScriptException(name, [new ScriptError(0, $"cannot be read: {ex.Message}")]);
        }
        var folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? Directory.GetCurrentDirectory();
        return Parse(text, folder, name);
    }

    /// <summary>Like <see cref="Load"/>, but logs the reason (every bad line) at Error level and returns false.</summary>
    public static bool TryLoad(string path, [NotNullWhen(true)] out InputScript? script)
    {
        try
        {
            script = Load(path);
            return true;
        }
        catch (InputScriptException ex)
        {
            foreach (var line in ex.Message.Split('\n')) Log.Error(line);
            script = null;
            return false;
        }
    }

    /// <summary>Parses script text; every bad line is reported at once in one <see cref="InputScriptException"/>.</summary>
    /// <param name="folder">Relative screenshot paths are resolved against it.</param>
    public static InputScript Parse(string text, string folder, string name = "script")
    {
        folder = Path.GetFullPath(folder);
        var lines = new List<ScriptLine>();
        var errors = new List<ScriptError>();
        var rows = text.ReplaceLineEndings("\n").Split('\n');
        for (int i = 0; i < rows.Length; i++)
        {
            int number = i + 1;
            if (!TryTokenize(rows[i], out var tokens, out var error))
            {
                errors.Add(new ScriptError(number, error));
                continue;
            }
            if (tokens.Count == 0) continue;
            if (TryParseCommand(tokens, folder, out var command, out error))
                lines.Add(new ScriptLine(number, string.Join(' ', tokens.Select(Quote)), command));
            else
                errors.Add(new ScriptError(number, error));
        }
        if (errors.Count > 0) throw new InputScriptException(name, errors);
        return new InputScript(name, folder, lines);
    }

    private static string Quote(string token) => token.Length == 0 || token.Any(char.IsWhiteSpace) || token.Contains('#') ? $"\"{token}\"" : token;

    /// <summary>Splits a line at white space; double quotes keep spaces and '#' in an argument; '#' outside them starts a comment.</summary>
    private static bool TryTokenize(string row, out List<string> tokens, [NotNullWhen(false)] out string? error)
    {
        tokens = new List<string>();
        error = null;
        var current = new StringBuilder();
        bool inToken = false;
        for (int i = 0; i < row.Length; i++)
        {
            char c = row[i];
            if (c == '"')
            {
                int close = row.IndexOf('"', i + 1);
                if (close < 0)
                {
                    error = "a quoted argument is not closed";
                    return false;
                }
                current.Append(row, i + 1, close - i - 1);
                inToken = true;
                i = close;
            }
            else if (c == '#' && !inToken)
            {
                break;
            }
            else if (char.IsWhiteSpace(c))
            {
                if (inToken) tokens.Add(current.ToString());
                current.Clear();
                inToken = false;
            }
            else
            {
                current.Append(c);
                inToken = true;
            }
        }
        if (inToken) tokens.Add(current.ToString());
        return true;
    }

    private static bool TryParseCommand(List<string> t, string folder, [NotNullWhen(true)] out ScriptCommand? command, [NotNullWhen(false)] out string? error)
    {
        command = null;
        error = null;
        string verb = t[0].ToLowerInvariant();
        var args = t.Skip(1).ToList();

        bool Arity(int min, int max, string usage, [NotNullWhen(false)] out string? e)
        {
            e = args.Count >= min && args.Count <= max ? null : $"{verb} takes {usage}";
            return e == null;
        }

        switch (verb)
        {
            case "wait":
                if (!Arity(1, 1, "a number of frames (wait 30) or of seconds (wait 1.5s)", out error)) return false;
                if (args[0].EndsWith('s') || args[0].EndsWith('S'))
                {
                    if (!TrySeconds(args[0], out double s, out error)) return false;
                    command = new ScriptCommand.WaitSeconds(s);
                    return true;
                }
                if (!int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int waitFrames))
                {
                    error = $"'{args[0]}' is not a whole number of frames (write seconds as 1.5s)";
                    return false;
                }
                command = new ScriptCommand.WaitFrames(waitFrames);
                return true;

            case "down":
            case "move":
            case "up":
            {
                if (!Arity(2, 3, "X Y and an optional pointer id", out error)) return false;
                if (!TryPoint(args[0], args[1], out var p, out error)) return false;
                int id = 0;
                if (args.Count == 3 && !int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out id))
                {
                    error = $"the pointer id '{args[2]}' is not a whole number of 0 or more";
                    return false;
                }
                var phase = verb switch { "down" => PointerPhase.Down, "move" => PointerPhase.Move, _ => PointerPhase.Up };
                command = new ScriptCommand.Pointer(phase, p, id);
                return true;
            }

            case "tap":
            {
                if (!Arity(2, 2, "X Y", out error)) return false;
                if (!TryPoint(args[0], args[1], out var p, out error)) return false;
                command = new ScriptCommand.Tap(p);
                return true;
            }

            case "drag":
            {
                if (!Arity(4, 5, "X1 Y1 X2 Y2 and an optional number of frames", out error)) return false;
                if (!TryPoint(args[0], args[1], out var from, out error)) return false;
                if (!TryPoint(args[2], args[3], out var to, out error)) return false;
                int frames = DefaultDragFrames;
                if (args.Count == 5 && (!int.TryParse(args[4], NumberStyles.None, CultureInfo.InvariantCulture, out frames) || frames < 1))
                {
                    error = $"the number of frames '{args[4]}' is not a whole number of 1 or more";
                    return false;
                }
                command = new ScriptCommand.Drag(from, to, frames);
                return true;
            }

            case "key":
            {
                if (!Arity(1, 1, "one key name, for example Escape", out error)) return false;
                // Names only: Enum.TryParse would also take numbers.
                var key = Enum.GetValues<Key>().FirstOrDefault(k => k != Key.None && string.Equals(k.ToString(), args[0], StringComparison.OrdinalIgnoreCase));
                if (key == Key.None)
                {
                    error = $"'{args[0]}' is not a key name (Escape, Enter, Space, A, F1, Alpha1, …)";
                    return false;
                }
                command = new ScriptCommand.KeyPress(key);
                return true;
            }

            case "screenshot":
                if (!Arity(1, 1, "one file name", out error)) return false;
                // "" or "shots/" would resolve to a folder and fail only when the picture is written.
                if (string.IsNullOrWhiteSpace(Path.GetFileName(args[0])))
                {
                    error = $"screenshot needs a file name, not '{args[0]}'";
                    return false;
                }
                try
                {
                    command = new ScriptCommand.Screenshot(Path.GetFullPath(Path.Combine(folder, args[0])));
                }
                catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
                {
                    error = $"'{args[0]}' is not a usable file name: {ex.Message}";
                    return false;
                }
                return true;

            case "waitscene":
            case "waitlog":
            {
                if (!Arity(1, 2, verb == "waitscene" ? "a scene name and an optional time-out in seconds" : "a text and an optional time-out in seconds", out error))
                    return false;
                if (args[0].Length == 0)
                {
                    error = $"{verb} needs a non-empty {(verb == "waitscene" ? "scene name" : "text")}";
                    return false;
                }
                double timeout = DefaultTimeout;
                if (args.Count == 2 && !TrySeconds(args[1], out timeout, out error)) return false;
                command = verb == "waitscene" ? new ScriptCommand.WaitScene(args[0], timeout) : new ScriptCommand.WaitLog(args[0], timeout);
                return true;
            }

            case "quit":
                if (!Arity(0, 0, "no arguments", out error)) return false;
                command = new ScriptCommand.Quit();
                return true;

            default:
                error = $"unknown command '{t[0]}'";
                return false;
        }
    }

    /// <summary>Seconds as "1.5" or "1.5s", zero or more.</summary>
    private static bool TrySeconds(string text, out double seconds, [NotNullWhen(false)] out string? error)
    {
        error = null;
        var number = text.EndsWith('s') || text.EndsWith('S') ? text[..^1] : text;
        if (double.TryParse(number, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out seconds) && double.IsFinite(seconds)) return true;
        error = $"'{text}' is not a number of seconds of 0 or more";
        return false;
    }

    /// <summary>A point given from the top-left of the picture, as the engine's logical point (origin bottom-left).</summary>
    private static bool TryPoint(string xText, string yText, out Vector2 logical, [NotNullWhen(false)] out string? error)
    {
        logical = default;
        error = null;
        if (!TryCoordinate(xText, Screen.LogicalWidth, "X", out float x, out error)) return false;
        if (!TryCoordinate(yText, Screen.LogicalHeight, "Y", out float y, out error)) return false;
        logical = new Vector2(x, Screen.LogicalHeight - y);
        return true;
    }

    private static bool TryCoordinate(string text, int max, string axis, out float value, [NotNullWhen(false)] out string? error)
    {
        error = null;
        if (float.TryParse(text, NumberStyles.AllowDecimalPoint | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value)
            && value >= 0 && value <= max)
            return true;
        error = $"{axis} '{text}' is not a number from 0 to {max} (logical pixels from the top-left)";
        return false;
    }
}
