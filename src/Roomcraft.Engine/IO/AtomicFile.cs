using System.Diagnostics.CodeAnalysis;
using System.Text;

namespace Roomcraft.Engine;

/// <summary>
/// Whole-file writes that never leave half a file: the data goes to a temporary file beside the target, is
/// flushed to disk, and then renamed over the target. Readers see the old file or the new one, never a mix.
/// </summary>
public static class AtomicFile
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    public const string TempSuffix = ".tmp";

    /// <summary>Writes UTF-8 text (no byte-order mark). Throws on failure, leaving the old target untouched.</summary>
    public static void WriteAllText(string path, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        WriteAllBytes(path, Utf8NoBom.GetBytes(text));
    }

    /// <summary>Writes the bytes. Throws on failure, leaving the old target untouched and no temporary file behind.</summary>
    public static void WriteAllBytes(string path, byte[] bytes)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentNullException.ThrowIfNull(bytes);

        string target = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(target) ?? throw new ArgumentException($"'{path}' names no file.", nameof(path));
        Directory.CreateDirectory(folder);

        string temp = TemporaryPathFor(target);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Reads a whole text file; false (never an exception) when it is missing or cannot be read.</summary>
    public static bool TryReadAllText(string path, [NotNullWhen(true)] out string? text)
    {
        text = null;
        if (string.IsNullOrWhiteSpace(path)) return false;
        try
        {
            if (!File.Exists(path)) return false;
            text = File.ReadAllText(path);
            return true;
        }
        catch (Exception ex) when (IsFileError(ex))
        {
            text = null;
            return false;
        }
    }

    /// <summary>
    /// Renames a bad file out of the way, keeping it for inspection: to path + suffix, or path + suffix + ".1",
    /// ".2", … when that is taken. Returns the new path, or null (logged) when there is no file or it cannot move.
    /// </summary>
    public static string? MoveAside(string path, string suffix = ".corrupt")
    {
        if (string.IsNullOrWhiteSpace(path) || string.IsNullOrEmpty(suffix)) return null;
        try
        {
            if (!File.Exists(path)) return null;
            string first = path + suffix;
            for (int n = 0; ; n++)
            {
                string candidate = n == 0 ? first : first + "." + n;
                if (File.Exists(candidate) || Directory.Exists(candidate)) continue;
                try
                {
                    File.Move(path, candidate, overwrite: false);
                    return candidate;
                }
                catch (IOException) when (File.Exists(candidate) && File.Exists(path))
                {
                    // Someone took the name between the check and the move; try the next one.
                }
            }
        }
        catch (Exception ex) when (IsFileError(ex))
        {
            Log.Error($"Cannot move '{path}' aside: {ex.Message}");
            return null;
        }
    }

    /// <summary>A new temporary file for a write of <paramref name="target"/> (a full path).</summary>
    internal static string TemporaryPathFor(string target) =>
        // Same folder as the target, so the rename never crosses a file system.
        target + "." + Guid.NewGuid().ToString("N") + TempSuffix;

    /// <summary>
    /// Whether <paramref name="fileName"/> is a temporary file of this class: "&lt;name&gt;.&lt;32 hex digits&gt;.tmp",
    /// as a write leaves behind when the process is killed between creating it and the rename.
    /// </summary>
    public static bool IsTemporaryFileName(string? fileName)
    {
        const int guidLength = 32;
        if (fileName is null || !fileName.EndsWith(TempSuffix, StringComparison.Ordinal)) return false;
        int guidStart = fileName.Length - TempSuffix.Length - guidLength;
        // At least one character of the target's name before the dot.
        if (guidStart < 2 || fileName[guidStart - 1] != '.') return false;
        for (int i = guidStart; i < guidStart + guidLength; i++)
            if (!char.IsAsciiHexDigitLower(fileName[i])) return false;
        return true;
    }

    /// <summary>
    /// Deletes the temporary files (<see cref="IsTemporaryFileName"/>) in <paramref name="folder"/>, and in its
    /// sub-folders when <paramref name="recursive"/> (links to folders are not followed). Only for a folder no
    /// other writer uses at the time: a temporary file may be a write still in progress. Returns how many went;
    /// one that cannot be deleted is logged and left.
    /// </summary>
    public static int SweepTemporaryFiles(string folder, bool recursive)
    {
        int removed = 0;
        var pending = new Stack<string>();
        pending.Push(folder);
        while (pending.Count > 0)
        {
            string current = pending.Pop();
            try
            {
                var here = new DirectoryInfo(current);
                if (!here.Exists) continue;
                foreach (var file in here.EnumerateFiles("*" + TempSuffix, Unfiltered))
                {
                    if (!IsTemporaryFileName(file.Name)) continue;
                    try
                    {
                        file.Delete();
                        removed++;
                    }
                    catch (Exception ex) when (IsFileError(ex))
                    {
                        Log.Warning($"Cannot remove temporary file '{file.FullName}': {ex.Message}");
                    }
                }
                if (!recursive) continue;
                foreach (var sub in here.EnumerateDirectories("*", Unfiltered))
                    if ((sub.Attributes & FileAttributes.ReparsePoint) == 0) pending.Push(sub.FullName);
            }
            catch (Exception ex) when (IsFileError(ex))
            {
                Log.Warning($"Cannot look for temporary files in '{current}': {ex.Message}");
            }
        }
        return removed;
    }

    // Hidden files too (a name starting with a dot is hidden on Unix); no recursion here, the sweep walks itself.
    private static readonly EnumerationOptions Unfiltered = new()
    {
        AttributesToSkip = 0,
        IgnoreInaccessible = true,
        MatchType = MatchType.Simple,
        MatchCasing = MatchCasing.CaseSensitive,
    };

    private static bool IsFileError(Exception ex) =>
        ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException;

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (IsFileError(ex))
        {
            Log.Warning($"Cannot remove temporary file '{path}': {ex.Message}");
        }
    }
}
