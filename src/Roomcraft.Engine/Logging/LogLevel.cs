namespace Roomcraft.Engine;

/// <summary>Severity of a log entry, lowest first; a logger drops entries below its minimum.</summary>
public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}
