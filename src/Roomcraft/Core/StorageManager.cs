using System.Diagnostics.CodeAnalysis;
using System.Text;
using Roomcraft.Engine;

namespace Roomcraft.Core;

/// <summary>
/// The game's file store: whole text or byte files under the storage folder of the persistent data folder, read
/// back with fall-backs to the packaged text resources and the shipped streaming-assets copy.
/// </summary>
/// <remarks>
/// Every name comes from data (scene ids, GUIDs, paths of user-made assets), so each is confined to the storage
/// folder: rooted paths, ".." segments and empty names are refused with a log line and nothing is touched. Both
/// "/" and "\" separate folders. Writes are atomic, so a crash leaves the old file or the new one, never half.
/// The locations are read from the running engine on every use, so each engine (and each test) has its own.
/// </remarks>
public static class StorageManager
{
    public const string StorageFolderName = "Storage";

    /// <summary>Suffix of a file that failed to parse and was kept aside.</summary>
    public const string CorruptSuffix = ".corrupt";

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The writable storage folder: the persistent data folder followed by "/Storage/".</summary>
    public static string ExternalLocation => GameEngine.Current.Files.DataFolder + "/" + StorageFolderName + "/";

    /// <summary>The read-only copy shipped with the app: the streaming-assets folder followed by "/Storage/".</summary>
    public static string InternalLocation => GameEngine.Current.Files.StreamingAssetsFolder + "/" + StorageFolderName + "/";

    /// <summary>The folder of the packaged text resources.</summary>
    public const string ResourcesLocation = StorageFolderName + "/";

    // ---- writing ------------------------------------------------------------------------------------------

    /// <summary>
    /// Replaces the whole file (UTF-8, no byte-order mark), creating the folders on the way. A refused name is
    /// logged and nothing is written; a platform failure (disk full, no permission) reaches the caller and leaves
    /// the old file as it was.
    /// </summary>
    public static void Write(string file, string data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Write(file, Utf8NoBom.GetBytes(data));
    }

    /// <summary>Replaces the whole file with the bytes, as <see cref="Write(string, string)"/>.</summary>
    public static void Write(string file, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!TryResolveStorage(file, out string path)) return;
        AtomicFile.WriteAllBytes(path, data);
    }

    // ---- reading ------------------------------------------------------------------------------------------

    /// <summary>
    /// The text of the storage file; without one, the packaged resource "Storage/" + the name without its
    /// extension; else <paramref name="defaultData"/>. A file that cannot be read is logged and gives the default.
    /// </summary>
    public static string? ReadNow(string file, string? defaultData)
    {
        if (!TryResolveStorage(file, out string path)) return defaultData;
        if (File.Exists(path))
        {
            try
            {
                return File.ReadAllText(path, Encoding.UTF8);
            }
            catch (Exception ex) when (IsFileError(ex))
            {
                Log.Exception(ex, $"Cannot read storage file '{file}'");
                return defaultData;
            }
        }
        return TryReadResource(file, out string? text) ? text : defaultData;
    }

    /// <summary>
    /// Reads and parses a JSON document as <see cref="ReadNow"/> finds it. A storage file that cannot be read or
    /// parsed is moved aside (kept as name + ".corrupt") before the default is used, so the next save never
    /// overwrites what the player made. Null only when nothing is found and <paramref name="defaultText"/> is null.
    /// </summary>
    /// <exception cref="FormatException"><paramref name="defaultText"/> itself is not JSON (a programming error).</exception>
    public static JSONNode? ReadJsonNow(string file, string? defaultText)
    {
        if (!TryResolveStorage(file, out string path)) return ParseDefault(defaultText);

        if (File.Exists(path))
        {
            string? problem;
            try
            {
                string text = File.ReadAllText(path, Encoding.UTF8);
                if (TryParse(text, out JSONNode? node, out problem)) return node;
            }
            catch (Exception ex) when (IsFileError(ex))
            {
                problem = ex.Message;
            }
            string? aside = AtomicFile.MoveAside(path, CorruptSuffix);
            Log.Error(aside is null
                ? $"Storage file '{file}' is unreadable ({problem}) and could not be moved aside; using the default."
                : $"Storage file '{file}' is unreadable ({problem}); kept as '{Path.GetFileName(aside)}', using the default.");
            return ParseDefault(defaultText);
        }

        if (TryReadResource(file, out string? packaged))
        {
            if (TryParse(packaged, out JSONNode? node, out string? problem)) return node;
            Log.Error($"Packaged resource '{ResourceName(file)}' is not valid JSON ({problem}); using the default.");
        }
        return ParseDefault(defaultText);
    }

    /// <summary>All bytes of the storage file; null when it is missing, refused or cannot be read (logged).</summary>
    public static byte[]? ReadBytesNow(string file)
    {
        if (!TryResolveStorage(file, out string path)) return null;
        try
        {
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception ex) when (IsFileError(ex))
        {
            Log.Exception(ex, $"Cannot read storage file '{file}'");
            return null;
        }
    }

    /// <summary>An asynchronous read that starts when the caller runs its <see cref="ReadOperation.Read"/> routine.</summary>
    public static ReadOperation Read(string file, string? defaultData) => new(file, defaultData);

    // ---- existence and deletion ---------------------------------------------------------------------------

    /// <summary>
    /// Whether the file exists: a rooted path is taken as it is when it lies inside the storage or the
    /// streaming-assets folder; a relative one is looked up in the shipped copy, then in the storage folder.
    /// </summary>
    public static bool IsFileExist(string path)
    {
        if (IsRootedText(path))
            return TryResolveRooted(path, out string full, ExternalLocation, InternalLocation) && File.Exists(full);
        if (!TryResolveStorage(path, out string external)) return false;
        return (PathGuard.TryResolve(InternalLocation, path, out string shipped) && File.Exists(shipped)) || File.Exists(external);
    }

    /// <summary>
    /// Deletes the file: a rooted path as it is when it lies inside the storage folder, a relative one below the
    /// storage folder. True when a file was deleted; false when there was none or the name was refused.
    /// </summary>
    public static bool Delete(string filePath)
    {
        string path;
        if (IsRootedText(filePath))
        {
            // Shipped files are read-only: only the storage folder accepts a full path here.
            if (!TryResolveRooted(filePath, out path, ExternalLocation)) return false;
        }
        else if (!TryResolveStorage(filePath, out path))
        {
            return false;
        }
        if (!File.Exists(path)) return false;
        File.Delete(path);
        return true;
    }

    /// <summary>Deletes every file directly inside the storage folder; sub-folders and their files stay.</summary>
    public static void EraseEverything()
    {
        string folder = ExternalLocation;
        if (!Directory.Exists(folder)) return;
        DeleteFiles(Directory.GetFiles(folder));
    }

    /// <summary>
    /// Deletes every file below the folder, in all sub-folders; the folders stay. The folder is the storage folder
    /// itself or one inside it, given as a full path or relative to the storage folder. Nothing happens for a
    /// folder that does not exist or lies elsewhere (refused, logged).
    /// </summary>
    public static void EraseEverything(string path)
    {
        string folder;
        if (IsRootedText(path))
        {
            if (!TryResolveRooted(path, out folder, ExternalLocation, allowRoot: true)) return;
        }
        else if (!TryResolveStorage(path, out folder))
        {
            return;
        }
        if (!Directory.Exists(folder)) return;
        DeleteFiles(Directory.GetFiles(folder, "*", SearchOption.AllDirectories));
    }

    /// <summary>Fewer than two files directly inside the storage folder (a missing folder counts as empty).</summary>
    public static bool IsStorageEmpty()
    {
        string folder = ExternalLocation;
        if (!Directory.Exists(folder)) return true;
        return Directory.EnumerateFiles(folder).Take(2).Count() < 2;
    }

    // ---- helpers shared with ReadOperation ----------------------------------------------------------------

    /// <summary>Confines a name from data to the storage folder; a refusal is logged by the guard.</summary>
    internal static bool TryResolveStorage(string? file, out string path) => PathGuard.TryResolve(ExternalLocation, file ?? "", out path);

    /// <summary>The packaged text "Storage/" + the name without its extension, separators as "/".</summary>
    internal static bool TryReadResource(string file, [NotNullWhen(true)] out string? text) => GameEngine.Current.Files.Resources.TryGet(ResourceName(file), out text);

    internal static string ResourceName(string file)
    {
        string name = file.Replace('\\', '/');
        int dot = name.LastIndexOf('.');
        // Only a dot in the last segment starts an extension ("rooms.v2/kitchen" keeps its folder name).
        if (dot > name.LastIndexOf('/')) name = name[..dot];
        return ResourcesLocation + name;
    }

    internal static bool IsFileError(Exception ex) =>
        ex is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException;

    // A file that cannot go (in use, no permission) is logged and the rest are still erased.
    private static void DeleteFiles(string[] files)
    {
        foreach (string file in files)
        {
            try
            {
                File.Delete(file);
            }
            catch (Exception ex) when (IsFileError(ex))
            {
                Log.Error($"Cannot delete '{file}': {ex.Message}");
            }
        }
    }

    private static bool TryParse(string text, out JSONNode? node, out string? problem)
    {
        try
        {
            node = JSONNode.Parse(text);
            problem = null;
            return true;
        }
        catch (FormatException ex)
        {
            node = null;
            problem = ex.Message;
            return false;
        }
    }

    private static JSONNode? ParseDefault(string? defaultText) => defaultText is null ? null : JSONNode.Parse(defaultText);

    private static bool IsRootedText(string? path) =>
        !string.IsNullOrEmpty(path) && (path[0] is '/' or '\\' || Path.IsPathRooted(path));

    /// <summary>A full path accepted only when it lies inside one of the folders (or is the folder, when allowed).</summary>
    private static bool TryResolveRooted(string path, out string full, string folder, bool allowRoot = false) =>
        TryResolveRooted(path, out full, [folder], allowRoot);

    private static bool TryResolveRooted(string path, out string full, string folderA, string folderB) =>
        TryResolveRooted(path, out full, [folderA, folderB], allowRoot: false);

    private static bool TryResolveRooted(string path, out string full, string[] folders, bool allowRoot)
    {
        full = "";
        string candidate;
        try
        {
            candidate = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Log.Warning($"Refused path '{path}': {ex.Message}.");
            return false;
        }
        foreach (string folder in folders)
        {
            string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
            bool inside = candidate.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal);
            if (inside || (allowRoot && candidate == root))
            {
                full = candidate;
                return true;
            }
        }
        Log.Warning($"Refused path '{path}': outside the storage folder.");
        return false;
    }
}
