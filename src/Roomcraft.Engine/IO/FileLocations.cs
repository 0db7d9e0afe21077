namespace Roomcraft.Engine;

/// <summary>
/// Where one engine instance reads and writes: the per-user data folder (saves, preferences, log) and the
/// streaming-assets folder shipped beside the executable. Both can be overridden, so tests and the app's
/// --data-dir option never touch the player's real data.
/// </summary>
public sealed class FileLocations
{
    public const string AppFolderName = "Roomcraft";

    public FileLocations(string? dataFolder = null, string? streamingAssetsFolder = null)
    {
        DataFolder = string.IsNullOrWhiteSpace(dataFolder) ? DefaultDataFolder : Path.GetFullPath(dataFolder);
        StreamingAssetsFolder = string.IsNullOrWhiteSpace(streamingAssetsFolder)
            ? Path.Combine(AppContext.BaseDirectory, "StreamingAssets")
            : Path.GetFullPath(streamingAssetsFolder);
        StorageFolder = Path.Combine(DataFolder, "Storage");
        LogFile = Path.Combine(DataFolder, "roomcraft.log");
        PreferencesFile = Path.Combine(DataFolder, "preferences.json");
        LockFile = Path.Combine(DataFolder, "roomcraft.lock");
    }

    /// <summary>The platform's per-user application-data folder, plus "Roomcraft".</summary>
    public static string DefaultDataFolder
    {
        get
        {
            string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            // Without a home folder (some service accounts, bare containers) there is no per-user location;
            // the temp folder still lets the game run and save for the session.
            if (string.IsNullOrEmpty(root)) root = Path.GetTempPath();
            return Path.Combine(root, AppFolderName);
        }
    }

    public string DataFolder { get; }

    public string StorageFolder { get; }

    public string StreamingAssetsFolder { get; }

    public string LogFile { get; }

    public string PreferencesFile { get; }

    /// <summary>The file whose lock keeps the data folder to one running instance (<see cref="DataFolderLock"/>).</summary>
    public string LockFile { get; }

    /// <summary>Named texts packaged with the game, filled from embedded resources or packs.</summary>
    public TextResources Resources { get; } = new();

    /// <summary>Creates the data and storage folders; logs and returns false when they cannot be made.</summary>
    public bool EnsureFolders()
    {
        try
        {
            Directory.CreateDirectory(DataFolder);
            Directory.CreateDirectory(StorageFolder);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"Cannot create data folder '{StorageFolder}': {ex.Message}. Nothing will be saved.");
            return false;
        }
    }
}
