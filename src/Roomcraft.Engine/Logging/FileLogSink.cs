using System.Globalization;
using System.Text;

namespace Roomcraft.Engine;

/// <summary>
/// Appends timestamped lines to a UTF-8 file, flushed line by line so a crash keeps everything written
/// before it. The file is kept under a size: a line that would take it past <see cref="MaxBytes"/> first moves
/// the file to <see cref="PreviousFilePath"/> (replacing the one before) and starts a new one; a file found over
/// the size when the sink opens is moved the same way. Logging must never stop the game: when the file cannot be
/// opened or written, one line goes to standard error and the sink falls silent.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>5 MiB: weeks of ordinary play, and still small enough to open and send.</summary>
    public const long DefaultMaxBytes = 5L * 1024 * 1024;

    /// <summary>Added to the file's name for the previous file.</summary>
    public const string PreviousSuffix = ".1";

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    private readonly object gate = new();
    private readonly string fullPath = "";
    private StreamWriter? writer;
    private long length;
    private bool rotationFailed;

    /// <param name="maxBytes">The size the file is kept under; 0 or less never rotates.</param>
    public FileLogSink(string path, long maxBytes = DefaultMaxBytes)
    {
        FilePath = path ?? "";
        MaxBytes = maxBytes;
        try
        {
            fullPath = Path.GetFullPath(FilePath);
            string? folder = Path.GetDirectoryName(fullPath);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            if (MaxBytes > 0 && File.Exists(fullPath) && new FileInfo(fullPath).Length >= MaxBytes) TryMovePrevious();
            Open();
        }
        catch (Exception ex)
        {
            Logger.ReportToStandardError($"cannot open log file '{FilePath}': {ex.Message}");
        }
    }

    public string FilePath { get; }

    /// <summary>The file the lines before the last rotation are in: <see cref="FilePath"/> + ".1".</summary>
    public string PreviousFilePath => FilePath + PreviousSuffix;

    public long MaxBytes { get; }

    /// <summary>False when the file could not be opened, failed later, or the sink was disposed.</summary>
    public bool IsOpen
    {
        get { lock (gate) return writer is not null; }
    }

    public void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            if (writer is null) return;
            try
            {
                string time = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
                string line = time + " " + LogFormat.Line(level, message);
                long bytes = Utf8NoBom.GetByteCount(line) + Utf8NoBom.GetByteCount(writer.NewLine);
                // A line longer than the limit on its own still goes into a fresh file, whole.
                if (MaxBytes > 0 && length > 0 && length + bytes > MaxBytes && !rotationFailed) Rotate();
                if (writer is null) return;
                writer.WriteLine(line);
                length += bytes;
            }
            catch (Exception ex)
            {
                Logger.ReportToStandardError($"cannot write log file '{FilePath}', file logging stopped: {ex.Message}");
                Close();
            }
        }
    }

    /// <summary>Forces the written lines onto the disk itself (they already reach the OS line by line).</summary>
    public void Flush()
    {
        lock (gate)
        {
            if (writer is null) return;
            try
            {
                writer.Flush();
                ((FileStream)writer.BaseStream).Flush(flushToDisk: true);
            }
            catch (Exception ex)
            {
                Logger.ReportToStandardError($"cannot flush log file '{FilePath}', file logging stopped: {ex.Message}");
                Close();
            }
        }
    }

    public void Dispose()
    {
        lock (gate) Close();
    }

    private void Open()
    {
        // Others may read the log while the game runs.
        var stream = new FileStream(fullPath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        length = stream.Length;
        writer = new StreamWriter(stream, Utf8NoBom) { AutoFlush = true };
    }

    private void Rotate()
    {
        Close();
        TryMovePrevious();
        Open();
    }

    private void TryMovePrevious()
    {
        try
        {
            File.Move(fullPath, fullPath + PreviousSuffix, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Keep logging into the one file rather than lose lines; say so once.
            rotationFailed = true;
            Logger.ReportToStandardError($"cannot move log file '{FilePath}' aside, it keeps growing: {ex.Message}");
        }
    }

    private void Close()
    {
        var closing = writer;
        writer = null;
        try
        {
            closing?.Dispose();
        }
        catch (Exception)
        {
            // The final flush failed too; the failure was (or will be) reported by Write.
        }
    }
}
