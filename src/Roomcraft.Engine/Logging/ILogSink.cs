namespace Roomcraft.Engine;

/// <summary>
/// Receives the entries a <see cref="Logger"/> lets through. The logger serialises calls to its sinks,
/// so a sink attached to one logger needs no locking of its own.
/// </summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);

    /// <summary>Pushes anything buffered to its destination; most sinks write through and need nothing.</summary>
    void Flush()
    {
    }
}

internal static class LogFormat
{
    public static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Debug => "[D] ",
        LogLevel.Info => "[I] ",
        LogLevel.Warning => "[W] ",
        LogLevel.Error => "[E] ",
        _ => "[?] ",
    };

    public static string Line(LogLevel level, string message) => Prefix(level) + message;
}
