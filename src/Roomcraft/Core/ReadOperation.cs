using System.Collections;
using System.Text;
using Roomcraft.Engine;

namespace Roomcraft.Core;

/// <summary>
/// An asynchronous read of the file store. Nothing is read until the caller runs <see cref="Read"/> as a routine;
/// when it has ended, <see cref="data"/> holds the text found, or the caller's default.
/// </summary>
/// <remarks>
/// Looks in the storage folder, then the packaged text resources, then the shipped streaming-assets copy. The
/// shipped copy can be a URL on some platforms (inside an app package); it is then downloaded with a time-out,
/// so the routine always ends.
/// </remarks>
public sealed class ReadOperation
{
    /// <summary>How long a download of the shipped copy may take before the default is kept.</summary>
    public static readonly TimeSpan DownloadTimeout = TimeSpan.FromSeconds(10);

    private static readonly Lazy<HttpClient> Http = new(() => new HttpClient { Timeout = DownloadTimeout });

    /// <summary>The file's name relative to the storage folder.</summary>
    public readonly string file;

    /// <summary>The caller's default until <see cref="Read"/> has found the text.</summary>
    public string? data;

    public ReadOperation(string file, string? defaultData)
    {
        this.file = file ?? "";
        data = defaultData;
    }

    /// <summary>The read, as a routine to run to its end.</summary>
    public IEnumerator Read()
    {
        string? text = StorageManager.ReadNow(file, null);
        if (text != null)
        {
            data = text;
            yield break;
        }

        // ReadNow has logged a refused name already; a refused name reads nothing anywhere.
        if (!StorageManager.TryResolveStorage(file, out string external)) yield break;

        string source;
        if (File.Exists(external)) source = external;
        else if (StorageManager.InternalLocation.Contains("://", StringComparison.Ordinal))
            source = StorageManager.InternalLocation + file.Replace('\\', '/');
        else if (!PathGuard.TryResolve(StorageManager.InternalLocation, file, out source)) yield break;

        if (!source.Contains("://", StringComparison.Ordinal))
        {
            try
            {
                if (File.Exists(source)) data = File.ReadAllText(source, Encoding.UTF8);
            }
            catch (Exception ex) when (StorageManager.IsFileError(ex))
            {
                Log.Exception(ex, $"Cannot read shipped file '{file}'");
            }
            yield break;
        }

        Task<string> download;
        try
        {
            download = Http.Value.GetStringAsync(source);
        }
        catch (Exception ex) when (ex is InvalidOperationException or UriFormatException)
        {
            Log.Warning($"Cannot request '{source}': {ex.Message}; keeping the default.");
            yield break;
        }
        while (!download.IsCompleted) yield return null;

        if (download.IsCompletedSuccessfully) data = download.Result;
        else Log.Warning($"Download of '{source}' failed ({download.Exception?.GetBaseException().Message ?? "timed out"}); keeping the default.");
    }
}
