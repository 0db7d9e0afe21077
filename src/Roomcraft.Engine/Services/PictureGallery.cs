namespace Roomcraft.Engine.Services;

/// <summary>
/// The device gallery on a desktop: a folder of PNG files, by default "Roomcraft" in the user's pictures folder.
/// A name that is taken gets a numbered suffix, so nothing the player saved before is overwritten.
/// </summary>
public sealed class PictureGallery
{
    public const string FolderName = "Roomcraft";

    private readonly object gate = new();

    public PictureGallery(string? folder = null) => Folder = folder ?? DefaultFolder();

    /// <summary>Where pictures go; a test sets its own.</summary>
    public string Folder { get; set; }

    /// <summary>The platform's pictures folder (the home folder's "Pictures" where the platform names none) and "Roomcraft".</summary>
    public static string DefaultFolder()
    {
        string pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        if (string.IsNullOrEmpty(pictures))
            pictures = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");
        return Path.Combine(pictures, FolderName);
    }

    /// <summary>
    /// Writes an encoded picture under <paramref name="fileName"/> (a bare file name) into the gallery, for the album
    /// <paramref name="album"/>; returns the path written, or null after logging the error.
    /// </summary>
    public string? Save(byte[] png, string album, string fileName)
    {
        ArgumentNullException.ThrowIfNull(png);
        if (string.IsNullOrWhiteSpace(fileName) || Path.GetFileName(fileName) != fileName
            || fileName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || fileName is "." or "..")
        {
            Log.Error($"The picture was not saved to the gallery: '{fileName}' is not a file name");
            return null;
        }
        lock (gate)
        {
            try
            {
                Directory.CreateDirectory(Folder);
                string stem = Path.GetFileNameWithoutExtension(fileName), extension = Path.GetExtension(fileName);
                for (int n = 1; ; n++)
                {
                    string path = Path.Combine(Folder, n == 1 ? fileName : $"{stem} ({n}){extension}");
                    FileStream stream;
                    try
                    {
                        // CreateNew: a file that appeared meanwhile is never overwritten.
                        stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
                    }
                    catch (IOException) when (File.Exists(path) && n < 10_000)
                    {
                        continue;
                    }
                    try
                    {
                        using (stream) stream.Write(png);
                    }
                    catch
                    {
                        // A half-written picture is no picture: take it away again.
                        TryDelete(path);
                        throw;
                    }
                    Log.Info($"Picture saved to the gallery album '{album}': {path}");
                    return path;
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                Log.Error($"The picture '{fileName}' could not be saved to the gallery folder '{Folder}': {ex.Message}");
                return null;
            }
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }
}
