using System.Globalization;
using System.Text;

namespace Roomcraft.Engine;

/// <summary>
/// Appends timestamped lines to a UTF-8 file, flushed line by line so a crash keeps everything written
/// before it. Logging must never stop the game: when the file cannot be opened or written, one line goes
/// to standard error and the sink falls silent.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object gate = new();
    private StreamWriter? writer;

    public FileLogSink(string path)
    {
        FilePath = path ?? "";
        try
        {
            string full = Path.GetFullPath(FilePath);
            string? folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            // Others may read (or rotate away) the log while the game runs.
            var stream = new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true };
        }
        catch (Exception ex)
        {
            Logger.ReportToStandardError($"cannot open log file '{FilePath}': {ex.Message}");
        }
    }

    public string FilePath { get; }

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
                writer.WriteLine(time + " " + LogFormat.Line(level, message));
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
