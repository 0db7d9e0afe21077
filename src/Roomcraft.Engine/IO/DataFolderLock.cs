namespace Roomcraft.Engine;

/// <summary>What <see cref="DataFolderLock.TryAcquire"/> found.</summary>
public enum DataFolderLockState
{
    /// <summary>This instance holds the folder.</summary>
    Held,

    /// <summary>Another running instance holds it: this one must write nothing there.</summary>
    InUse,

    /// <summary>The folder cannot be locked at all (it cannot be made, or locks are not allowed there).</summary>
    Unavailable,
}

/// <summary>
/// Keeps a data folder to one running instance: an exclusive OS lock on a file in the folder
/// (<see cref="FileLocations.LockFile"/>), held until <see cref="Dispose"/>. The OS drops it when the process ends, however it ends, so a crash leaves no stale
/// lock. The file itself stays (it is empty); deleting it on exit would let a waiting instance lock a file that a
/// third one no longer sees.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    private FileStream? stream;

    private DataFolderLock(string path, FileStream stream)
    {
        FilePath = path;
        this.stream = stream;
    }

    public string FilePath { get; }

    public bool IsHeld => stream is not null;

    /// <summary>
    /// Locks the file at <paramref name="lockFile"/> (making it and its folder when they are missing). Only
    /// <see cref="DataFolderLockState.Held"/> gives a lock; <paramref name="problem"/> says why otherwise.
    /// </summary>
    public static DataFolderLockState TryAcquire(string lockFile, out DataFolderLock? held, out string? problem)
    {
        held = null;
        problem = null;
        string path;
        try
        {
            path = Path.GetFullPath(lockFile);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = ex.Message;
            return DataFolderLockState.Unavailable;
        }
        try
        {
            // FileShare.None is an exclusive lock: flock on Unix (between processes and between handles of one
            // process alike), a sharing mode on Windows. Opening an existing file changes nothing in it.
            var opened = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            held = new DataFolderLock(path, opened);
            return DataFolderLockState.Held;
        }
        catch (IOException ex) when (HeldElsewhere(ex))
        {
            problem = ex.Message;
            return DataFolderLockState.InUse;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = ex.Message;
            return DataFolderLockState.Unavailable;
        }
    }

    private static bool HeldElsewhere(IOException ex) => OperatingSystem.IsWindows()
        ? (ex.HResult & 0xFFFF) is 32 or 33 // ERROR_SHARING_VIOLATION, ERROR_LOCK_VIOLATION
        : ex.HResult is 11 or 35;           // EWOULDBLOCK from flock (Linux, macOS)

    public void Dispose()
    {
        var closing = stream;
        stream = null;
        closing?.Dispose();
    }
}
