using System.Text;

namespace Roomcraft.Engine;

/// <summary>
/// Confines paths built from data (scene ids, GUIDs, file names read from saves or downloads) to a folder.
/// Checks are purely textual and the same on every platform, so a save that is refused on one is refused on
/// all: both "/" and "\" separate folders, and drive letters, ":" and the characters Windows forbids are refused.
/// </summary>
public static class PathGuard
{
    /// <summary>
    /// Resolves <paramref name="relative"/> below <paramref name="root"/>. False (and a warning in the log) for
    /// empty names, rooted paths, ".." segments, invalid characters, and anything not strictly inside the root.
    /// </summary>
    public static bool TryResolve(string root, string relative, out string fullPath)
    {
        string? refusal = Check(root, relative, out fullPath);
        if (refusal is null) return true;
        Log.Warning($"Refused path '{Printable(relative)}' below '{root}': {refusal}.");
        return false;
    }

    /// <summary>As <see cref="TryResolve"/>, but throws <see cref="UnauthorizedAccessException"/> for a refused name.</summary>
    public static string Resolve(string root, string relative)
    {
        string? refusal = Check(root, relative, out string fullPath);
        if (refusal is not null)
            throw new UnauthorizedAccessException($"Refused path '{Printable(relative)}' below '{root}': {refusal}.");
        return fullPath;
    }

    /// <summary>True for a single plain file or folder name: no separators, no "." or "..", nothing invalid.</summary>
    public static bool IsSafeFileName(string name)
    {
        if (string.IsNullOrWhiteSpace(name) || name is "." or "..") return false;
        foreach (char c in name)
            if (c is '/' or '\\' || IsInvalidChar(c)) return false;
        return true;
    }

    private static string? Check(string root, string relative, out string fullPath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(root);
        fullPath = "";

        if (string.IsNullOrWhiteSpace(relative)) return "empty name";
        if (relative[0] is '/' or '\\') return "rooted path";
        if (relative.Length >= 2 && char.IsAsciiLetter(relative[0]) && relative[1] == ':') return "drive path";
        if (Path.IsPathRooted(relative)) return "rooted path";

        var kept = new List<string>();
        foreach (string segment in relative.Split('/', '\\'))
        {
            if (segment.Length == 0 || segment == ".") continue;
            if (segment == "..") return "parent-folder segment";
            foreach (char c in segment)
                if (IsInvalidChar(c)) return "invalid character";
            kept.Add(segment);
        }
        if (kept.Count == 0) return "names the folder itself";

        string rootFull = Path.GetFullPath(root);
        string prefix = Path.EndsInDirectorySeparator(rootFull) ? rootFull : rootFull + Path.DirectorySeparatorChar;
        string candidate = Path.GetFullPath(Path.Combine(rootFull, string.Join(Path.DirectorySeparatorChar, kept)));

        // The trailing separator keeps "/data/root" from accepting "/data/rootless/x".
        if (candidate.Length <= prefix.Length || !candidate.StartsWith(prefix, StringComparison.Ordinal))
            return "outside the folder";

        fullPath = candidate;
        return null;
    }

    // Control characters and those Windows forbids in names; refused everywhere so data stays portable.
    private static bool IsInvalidChar(char c) => c < ' ' || c is '<' or '>' or ':' or '"' or '|' or '?' or '*';

    private static string Printable(string? text)
    {
        if (text is null) return "(null)";
        var builder = new StringBuilder(text.Length);
        foreach (char c in text)
        {
            if (c < ' ') builder.Append("\\x").Append(((int)c).ToString("x2", System.Globalization.CultureInfo.InvariantCulture));
            else builder.Append(c);
        }
        return builder.ToString();
    }
}
